namespace Tenpin;

/// <summary>The menu sounds the host's callbacks and the gold bar play; their clips join the sound set later.</summary>
public partial class SFXManager
{
    public void Menu_SelectSmall() { }
    public void CoinCollect() { }
}

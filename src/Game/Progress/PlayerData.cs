namespace Tenpin.Progress;

/// <summary>One entry of the saved-players table.</summary>
public sealed class PlayerData
{
    public string playerName = "";
    public PlayerData() { }
    public PlayerData(string name) => playerName = name;
}

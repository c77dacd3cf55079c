namespace Tenpin;

/// <summary>
/// The HUD panel's view: the shot callouts and the ten-pin indicator. This holds the indicator's
/// state; its images and animations join it with the HUD panel.
/// </summary>
public class GameHudViewPresenter
{
    private readonly bool[] _pinDown = new bool[PinsManager.NUM_PINS];
    private bool _expandScoreboardEnabled = true;

    public bool IsCalloutPlaying() => false;

    /// <summary>The indicator shows at once which pins the pins manager reports down.</summary>
    public void SetPinsHud()
    {
        var pins = PinsManager.instance;
        for (int i = 0; i < _pinDown.Length; i++) _pinDown[i] = pins?.IsPinFallen(i) == true;
    }

    /// <summary>The indicator's animation; without its images it shows the new state at once.</summary>
    public void PlayPinsHudAnimation() => SetPinsHud();

    /// <summary>Every pin standing on the indicator.</summary>
    public void ResetPinsHudAnimation() => Array.Clear(_pinDown);

    /// <summary>Whether the indicator shows pin <paramref name="index"/> down.</summary>
    public bool IsPinShownDown(int index) => index >= 0 && index < _pinDown.Length && _pinDown[index];

    public void EnableExpandScoreboardButton(bool enable) => _expandScoreboardEnabled = enable;
    public bool IsExpandScoreboardButtonEnabled() => _expandScoreboardEnabled;

    public void Strike(int numConsecutiveStrikes) { }
    public void Spare() { }
    public void Split() { }
    public void MissPins() { }
    public void GutterBall() { }
}

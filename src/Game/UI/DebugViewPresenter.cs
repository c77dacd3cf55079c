namespace Tenpin.UI;

/// <summary>
/// The developer's test panel: references to its widgets (a label for the frame rate, a toggle per pin,
/// spin buttons and a small score sheet), set in the scene. It has no behaviour of its own.
/// </summary>
public class DebugViewPresenter : Component
{
    public LabelViewPresenter? FPSText;
    public ButtonViewPresenter? ResetButton;
    public ToggleViewPresenter? Pin01Toggle, Pin02Toggle, Pin03Toggle, Pin04Toggle, Pin05Toggle,
                                Pin06Toggle, Pin07Toggle, Pin08Toggle, Pin09Toggle, Pin10Toggle;
    public LabelViewPresenter? SpinText;
    public ButtonViewPresenter? SpinLeftButton, SpinRightButton, NextButton;
    public LabelViewPresenter? FrameText, PlayerText, GameOverText;
    public Scoreboard[] ScoreboardCurrent = Array.Empty<Scoreboard>();

    /// <summary>One bowler's sheet: its frames and the last frame.</summary>
    public sealed class Scoreboard
    {
        public ScoreboardFrame[] Frames = Array.Empty<ScoreboardFrame>();
        public ScoreboardLastFrame? LastFrame;
    }

    public sealed class ScoreboardFrame
    {
        public LabelViewPresenter? Frame, Pins1, Pins2, Score;
    }

    public sealed class ScoreboardLastFrame
    {
        public LabelViewPresenter? Frame, Pins1, Pins2, Pins3, Score;
    }
}

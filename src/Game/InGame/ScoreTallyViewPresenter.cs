namespace Tenpin;

/// <summary>The multiplayer score tally at the end of a game; ScoreText is its caption.</summary>
public class ScoreTallyViewPresenter : MenuPanelViewPresenter
{
    public LabelViewPresenter? ScoreText;
    /// <summary>Set while the tally's tweens wait (for an ad to close).</summary>
    public bool _isAnimationPaused;
}

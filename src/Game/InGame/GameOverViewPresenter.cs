namespace Tenpin;

/// <summary>The single-player game-over screen; Name is its title.</summary>
public class GameOverViewPresenter : MenuPanelViewPresenter
{
    public LabelViewPresenter? Name;
    /// <summary>Set while the gold count-up waits (for an ad to close).</summary>
    public bool _isAnimationPaused;
}

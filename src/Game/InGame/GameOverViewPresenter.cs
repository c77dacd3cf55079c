namespace Tenpin;

/// <summary>The single-player game-over screen; Name is its title.</summary>
public class GameOverViewPresenter : MenuPanelViewPresenter
{
    public LabelViewPresenter? Name;
}

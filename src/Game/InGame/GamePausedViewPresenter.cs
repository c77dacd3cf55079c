namespace Tenpin;

/// <summary>The pause menu over a running game; Name is its title.</summary>
public class GamePausedViewPresenter : MenuPanelViewPresenter
{
    public LabelViewPresenter? Name;
}

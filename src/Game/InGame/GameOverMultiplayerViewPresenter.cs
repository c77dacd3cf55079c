namespace Tenpin;

/// <summary>The winners screen at the end of a game of several bowlers; Name is its title.</summary>
public class GameOverMultiplayerViewPresenter : MenuPanelViewPresenter
{
    public LabelViewPresenter? Name;
}

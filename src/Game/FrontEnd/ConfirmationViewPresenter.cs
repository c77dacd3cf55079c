namespace Tenpin;

/// <summary>A dialog that asks the player to confirm (leave for the shop, restart, back to the main menu), in the front end and in a game.</summary>
public class ConfirmationViewPresenter : MenuPanelViewPresenter
{
    public LabelViewPresenter? Title;
}

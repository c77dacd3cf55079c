using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The dialog about leaderboard eligibility: in the front end an information panel with Back and the
/// game-services button, in a game the bumpers warning with Continue and Back.
/// </summary>
public class LeaderboardViewPresenter : MenuPanelViewPresenter
{
    public ImagesViewPresenter? Icon;
    public LabelViewPresenter? Title;
    public LabelViewPresenter? Info;
    public ButtonViewPresenter? ContinueButton;
    public ButtonViewPresenter? LeaderboardButton;
    public ButtonViewPresenter? BackButton;

    public override void Show(bool show)
    {
        base.Show(show);
        Icon?.Show(show);
        Title?.Show(show);
        Info?.Show(show);
        ContinueButton?.Show(show);
        LeaderboardButton?.Show(show);
        BackButton?.Show(show);
        MakeButtonsInteractable(show);
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        ContinueButton?.MakeInteractable(interactable);
        BackButton?.MakeInteractable(interactable);
    }
}

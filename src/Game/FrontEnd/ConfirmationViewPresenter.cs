using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// A dialog that asks the player to confirm: an icon button, a title, its texts and pictures, an optional
/// badge, Confirm and Back. It serves the game's shop, restart and main-menu questions and the front
/// end's cloud-backup prompts.
/// </summary>
public class ConfirmationViewPresenter : MenuPanelViewPresenter
{
    public ButtonViewPresenter? IconButton;
    public LabelViewPresenter? Title;
    public LabelViewPresenter[]? Info;
    public ImageViewPresenter[]? Images;
    public LabelViewPresenter? NumNotifs;
    public ButtonViewPresenter? ConfirmButton;
    public ButtonViewPresenter? BackButton;

    public override void Show(bool show)
    {
        base.Show(show);
        IconButton?.Show(show);
        Title?.Show(show);
        ConfirmButton?.Show(show);
        BackButton?.Show(show);
        if (Info is not null) foreach (var label in Info) label?.Show(show);
        if (Images is not null) foreach (var image in Images) image?.Show(show);
        NumNotifs?.Show(show);
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        IconButton?.MakeInteractable(interactable);
        ConfirmButton?.MakeInteractable(interactable);
        BackButton?.MakeInteractable(interactable);
    }
}

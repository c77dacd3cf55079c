using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>The first run's training offer: Start plays the tutorial, Skip goes to the main menu.</summary>
public class TrainingViewPresenter : MenuPanelViewPresenter
{
    public ImagesViewPresenter? Icon;
    public LabelViewPresenter? Title;
    public LabelViewPresenter? Info;
    public ButtonViewPresenter? SkipButton;
    public ButtonViewPresenter? StartButton;

    public override void Show(bool show)
    {
        base.Show(show);
        Icon?.Show(show);
        Title?.Show(show);
        Info?.Show(show);
        SkipButton?.Show(show);
        StartButton?.Show(show);
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        SkipButton?.MakeInteractable(interactable);
        StartButton?.MakeInteractable(interactable);
    }
}

using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>The first run's welcome, with its badge and the licence and privacy links; Agree goes on to the training offer.</summary>
public class WelcomeViewPresenter : MenuPanelViewPresenter
{
    public ImagesViewPresenter? Icon;
    public LabelViewPresenter? Title;
    public LabelViewPresenter? NumNotifs;
    public LabelViewPresenter? Info;
    public ButtonViewPresenter? EULAButton;
    public ButtonViewPresenter? PrivacyButton;
    public ButtonViewPresenter? AgreeButton;

    public override void Show(bool show)
    {
        base.Show(show);
        Icon?.Show(show);
        Title?.Show(show);
        NumNotifs?.Show(show);
        Info?.Show(show);
        EULAButton?.Show(show);
        PrivacyButton?.Show(show);
        AgreeButton?.Show(show);
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        EULAButton?.MakeInteractable(interactable);
        PrivacyButton?.MakeInteractable(interactable);
        AgreeButton?.MakeInteractable(interactable);
    }
}

using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The panel that closes the tutorial: a backing with an icon, a title and a text, the Main Menu
/// button, and confetti: a looping shower behind the panel and a burst on each side when it opens.
/// </summary>
public class TutorialCompleteViewPresenter : AnimatedViewPresenter
{
    public RectTransform? RectTransform;
    public ImageViewPresenter? Backing;
    public ImageViewPresenter? Icon;
    public LabelViewPresenter? Title;
    public LabelViewPresenter? Text;
    public ButtonViewPresenter? ButtonMainMenu;
    public ParticleSystem? LoopingParticle;
    public ParticleSystem? BurstParticleLeft;
    public ParticleSystem? BurstParticleRight;

    public override void Show(bool show)
    {
        isVisible = show;
        Backing?.Show(show);
        Icon?.Show(show);
        Title?.Show(show);
        Text?.Show(show);
        ButtonMainMenu?.Show(show);
        if (show)
        {
            LoopingParticle?.Play();
            BurstParticleLeft?.Play();
            BurstParticleRight?.Play();
        }
        else
        {
            LoopingParticle?.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            BurstParticleLeft?.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            BurstParticleRight?.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        }
    }
}

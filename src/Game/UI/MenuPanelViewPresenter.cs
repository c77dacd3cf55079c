namespace Tenpin.UI;

/// <summary>
/// A full-screen menu panel whose window, texts and buttons sit on one backing: showing and hiding the
/// panel shows and hides its backing.
/// </summary>
public abstract class MenuPanelViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing;

    public override void Show(bool show)
    {
        isVisible = show;
        Backing?.Show(show);
    }
}

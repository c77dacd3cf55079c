namespace Tenpin.UI;

/// <summary>One screen change of a navigation history: the panel it showed and the one it replaced (none for the first).</summary>
public sealed class ViewMessage
{
    public AnimatedViewPresenter nextView;
    public AnimatedViewPresenter? previousView;

    public ViewMessage(AnimatedViewPresenter nextView, AnimatedViewPresenter? previousView)
    {
        this.nextView = nextView;
        this.previousView = previousView;
    }
}

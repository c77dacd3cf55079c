using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>A panel with only a Back button, for screens that need the network; no screen opens it.</summary>
public sealed class OnlineViewPresenter : ViewPresenter
{
    public ButtonViewPresenter? BackButton;

    public override void Show(bool show)
    {
        isVisible = show;
        BackButton?.Show(show);
    }
}

namespace Tenpin.UI;

/// <summary>The developer's frame-rate read-out: one label.</summary>
public class DebugFPSViewPresenter : ViewPresenter
{
    public LabelViewPresenter? FPSText;

    public override void Show(bool show)
    {
        isVisible = show;
        FPSText?.Show(show);
    }
}

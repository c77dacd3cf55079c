namespace Tenpin;

/// <summary>The commercial-break offer between frames; Info is its text.</summary>
public class CommercialBreakViewPresenter : MenuPanelViewPresenter
{
    public LabelViewPresenter? Info;
}

using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The tutorial's page panel: the top and bottom backings with their borders, the page icon and
/// counter, one title and one info text per page, the spin-control hint, the three arrows, the
/// pointing hand and page 4's Play button. The page routines fade the parts; this shows and hides them.
/// </summary>
public class TutorialViewPresenter : ViewPresenter
{
    public ImagesViewPresenter? BackingTop;
    public ImagesViewPresenter? BackingBottom;
    public LabelViewPresenter[] Title = Array.Empty<LabelViewPresenter>();
    public ImageViewPresenter? PageIcon;
    public LabelViewPresenter? PageText;
    public LabelViewPresenter[] Info = Array.Empty<LabelViewPresenter>();
    public ImageViewPresenter? Slider;
    public ImageViewPresenter? ArrowUp;
    public ImageViewPresenter? ArrowDown;
    public ImageViewPresenter? ArrowSideways;
    public ImageViewPresenter? Hand;
    public ButtonViewPresenter? PlayButton;

    public override void Show(bool show)
    {
        isVisible = show;
        BackingTop?.Show(show);
        BackingBottom?.Show(show);
        PageIcon?.Show(show);
        PageText?.Show(show);
        Slider?.Show(show);
        ArrowUp?.Show(show);
        ArrowDown?.Show(show);
        ArrowSideways?.Show(show);
        Hand?.Show(show);
        PlayButton?.Show(show);
        foreach (var title in Title) title.Show(show);
        foreach (var info in Info) info.Show(show);
    }

    public void ShowPlayButton(bool show) => PlayButton?.Show(show);

    /// <summary>The page counter ("1/5"): written by code, so it is not translated.</summary>
    public void SetPageNum(string text)
    {
        if (PageText is null) return;
        PageText.DoNotLocalize();
        PageText.SetText(text);
    }
}

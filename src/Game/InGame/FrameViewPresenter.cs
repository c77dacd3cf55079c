using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>One ordinary frame of a score sheet: its number, two pin boxes and the running score.</summary>
public class FrameViewPresenter : ViewPresenter
{
    public LabelViewPresenter? FrameNumber;
    public LabelViewPresenter? PinsOne;
    public LabelViewPresenter? PinsTwo;
    public LabelViewPresenter? Score;

    // the cells show numbers, marks and totals, never translated text
    protected override void Awake()
    {
        FrameNumber?.DoNotLocalize();
        PinsOne?.DoNotLocalize();
        PinsTwo?.DoNotLocalize();
        Score?.DoNotLocalize();
    }

    public override void Show(bool show)
    {
        isVisible = show;
        FrameNumber?.Show(show);
        PinsOne?.Show(show);
        PinsTwo?.Show(show);
        Score?.Show(show);
    }

    public void SetFrameNumber(string num) => FrameNumber?.SetText(num);
    public void SetPinsOne(string text) => PinsOne?.SetText(text);
    public void SetPinsTwo(string text) => PinsTwo?.SetText(text);
    public void SetScore(string score) => Score?.SetText(score);
}

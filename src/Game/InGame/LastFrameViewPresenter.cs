/*
 * Passes visibility and text on to five label slots, skipping a slot that is unassigned.
 * ScoreboardViewPresenter drives it, sending turn 0 to the first pin box, turn 1 to the second and
 * any other turn to the third; the strings arrive finished and are not checked here.
 */
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>The last frame of a score sheet: its number, three pin boxes (the bonus balls) and the score.</summary>
public class LastFrameViewPresenter : ViewPresenter
{
    public LabelViewPresenter? FrameNumber;
    public LabelViewPresenter? PinsOne;
    public LabelViewPresenter? PinsTwo;
    public LabelViewPresenter? PinsThree;
    public LabelViewPresenter? Score;

    protected override void Awake()
    {
        foreach (var label in Labels()) label.toLocalize = 0;
    }

    /// <summary>
    /// Yields just the assigned labels, so Awake's loop needs no null check. A label added to the
    /// class has to be listed here and in Show.
    /// </summary>
    private IEnumerable<LabelViewPresenter> Labels()
    {
        if (FrameNumber is not null) yield return FrameNumber;
        if (PinsOne is not null) yield return PinsOne;
        if (PinsTwo is not null) yield return PinsTwo;
        if (PinsThree is not null) yield return PinsThree;
        if (Score is not null) yield return Score;
    }

    public override void Show(bool show)
    {
        isVisible = show;
        FrameNumber?.Show(show);
        PinsOne?.Show(show);
        PinsTwo?.Show(show);
        PinsThree?.Show(show);
        Score?.Show(show);
    }

    public void SetFrameNumber(string num) => FrameNumber?.SetText(num);
    public void SetPinsOne(string text) => PinsOne?.SetText(text);
    public void SetPinsTwo(string text) => PinsTwo?.SetText(text);
    public void SetPinsThree(string text) => PinsThree?.SetText(text);
    public void SetScore(string score) => Score?.SetText(score);
}

using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// One bowler's score sheet on the HUD's board: nine ordinary frames and the last frame. Shorter games
/// fill the right-hand end of the same sheet, with the used frames numbered from 1.
/// </summary>
public class ScoreboardViewPresenter : ViewPresenter
{
    public FrameViewPresenter[]? Frames;
    public LastFrameViewPresenter? LastFrame;

    public override void Show(bool show)
    {
        isVisible = show;
        LastFrame?.Show(show);
        if (Frames is null) return;
        foreach (var frame in Frames) frame.Show(show);
    }

    public int GetNumFrames() => Frames?.Length ?? 0;

    /// <summary>Box 0 is the first ball's; any other turn the second's. A frame past the ordinary ones is ignored.</summary>
    public void SetFramePins(int frame, int turn, string pins)
    {
        if (Frames is null || frame < 0 || frame >= Frames.Length) return;
        if (turn == 0) Frames[frame].SetPinsOne(pins);
        else Frames[frame].SetPinsTwo(pins);
    }

    public void SetFrameScore(int frame, string score)
    {
        if (Frames is null || frame < 0 || frame >= Frames.Length) return;
        Frames[frame].SetScore(score);
    }

    public void SetLastFramePins(int turn, string pins)
    {
        if (LastFrame is null) return;
        if (turn == 0) LastFrame.SetPinsOne(pins);
        else if (turn == 1) LastFrame.SetPinsTwo(pins);
        else LastFrame.SetPinsThree(pins);
    }

    public void SetLastFrameScore(string score) => LastFrame?.SetScore(score);

    /// <summary>A five-frame game: cells 5 to 8 become frames 1 to 4 and the last frame 5.</summary>
    public void SetFiveFrame()
    {
        if (Frames is null) return;
        for (int i = 5; i <= 8 && i < Frames.Length; i++) Frames[i].SetFrameNumber((i - 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
        LastFrame?.SetFrameNumber("5");
    }

    /// <summary>A three-frame game: only cells 7 and 8 and the last frame carry numbers, 1 to 3.</summary>
    public void SetThreeFrame()
    {
        if (Frames is null) return;
        foreach (var frame in Frames) frame.SetFrameNumber("");
        if (Frames.Length > 7) Frames[7].SetFrameNumber("1");
        if (Frames.Length > 8) Frames[8].SetFrameNumber("2");
        LastFrame?.SetFrameNumber("3");
    }
}

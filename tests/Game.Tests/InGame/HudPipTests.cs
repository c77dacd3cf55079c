/*
 * Drives the picture-in-picture frame on a simulated lane and checks its state together with the
 * opacity of its four border pieces. Each test builds its own LaneFixture, then reads PIP.instance
 * and advances time with Host.Run, so the checks depend on the seconds already run. Two tests call
 * Show directly to pin down timing and reversal; the other two let touches, a shot or the tutorial
 * mode decide.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The picture-in-picture frame of the HUD: its staggered show and hide, a reversal half-way, and when play shows and hides it.</summary>
public class HudPipTests
{
    /// <summary>
    /// Reads the opacity from the piece's own CanvasGroup, 1 being fully shown and 0 gone, so a
    /// stagger between pieces can be seen while GetState still reports one state for the whole
    /// frame.
    /// </summary>
    private static float Alpha(PIP pip, int piece) => pip.BorderRectTransforms[piece].gameObject.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void TheFourPiecesGoOneAfterAnotherAndThePictureTakesTheWholeTransition()
    {
        // Steps of 0.01 s are fine enough to stop inside one piece's 0.1 s slot; a coarse step
        // could jump over the partial alpha checked below.
        using var lane = new LaneFixture(1, 10, frameTime: 0.01);
        var pip = PIP.instance!;
        Assert.Equal(4, pip.BorderRectTransforms.Length);
        Assert.Equal(0.4f, pip.TransitionDuration);
        // shown from the start: a show changes nothing
        pip.Show(true);
        Assert.Equal(PIP.PIP_STATE.SHOWN, pip.GetState());

        // hiding: piece 0 first, each 0.1 s after the one before
        pip.Show(false);
        Assert.Equal(PIP.PIP_STATE.HIDING, pip.GetState());
        lane.Host.Run(0.05);
        Assert.True(Alpha(pip, 0) < 1f && Alpha(pip, 0) > 0f, $"piece 0 at {Alpha(pip, 0)}");
        Assert.Equal(1f, Alpha(pip, 1));
        // Now 0.25 s into the hide: piece 2 began at 0.2 s, while piece 3 waits until 0.3 s and
        // must still be opaque.
        lane.Host.Run(0.2);
        Assert.Equal(0f, Alpha(pip, 0));
        Assert.True(Alpha(pip, 2) < 1f, "piece 2 has not started by 0.25 s");
        Assert.Equal(1f, Alpha(pip, 3));
        Assert.Equal(PIP.PIP_STATE.HIDING, pip.GetState());
        lane.Host.Run(0.2);
        Assert.Equal(PIP.PIP_STATE.HIDDEN, pip.GetState());
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0f, Alpha(pip, i)));
        // a second hide is ignored
        pip.Show(false);
        Assert.Equal(PIP.PIP_STATE.HIDDEN, pip.GetState());

        // showing: the last piece first
        pip.Show(true);
        lane.Host.Run(0.05);
        Assert.True(Alpha(pip, 3) > 0f, "piece 3 is not coming in first");
        Assert.Equal(0f, Alpha(pip, 0));
        lane.Host.Run(0.4);
        Assert.Equal(PIP.PIP_STATE.SHOWN, pip.GetState());
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(1f, Alpha(pip, i)));
    }

    [Fact]
    public void AShowHalfWayThroughAHideTurnsItBackAndTheFrameMovesByWhatItIsTold()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.01);
        var pip = PIP.instance!;
        pip.Show(false);
        lane.Host.Run(0.2);
        pip.Show(true);
        Assert.Equal(PIP.PIP_STATE.SHOWING, pip.GetState());
        // Longer than the full 0.4 s transition, so the show must have ended wherever the reversal
        // began.
        lane.Host.Run(0.45);
        Assert.Equal(PIP.PIP_STATE.SHOWN, pip.GetState());
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(1f, Alpha(pip, i)));

        var rect = pip.GetComponent<RectTransform>()!;
        var before = rect.anchoredPosition;
        // The argument is an offset added to the current height, not a new height: -50 lowers the
        // frame by 50 and leaves x alone.
        pip.SetPosition(-50f);
        Assert.Equal(before - new Vector2(0f, 50f), rect.anchoredPosition);
    }

    [Fact]
    public void PlayHidesThePictureAtTouchDownAndBringsItBackAfterAnInvalidReleaseAndAtTheNextShot()
    {
        using var lane = new LaneFixture(1, 10);
        var pip = PIP.instance!;
        var ball = lane.BallOnScreen();
        lane.Pointer(PointerPhase.Down, ball);
        Assert.Equal(PIP.PIP_STATE.HIDING, pip.GetState());
        // a release that is no throw
        lane.Pointer(PointerPhase.Up, ball);
        Assert.Equal(PIP.PIP_STATE.SHOWING, pip.GetState());
        lane.Host.Run(1);
        Assert.Equal(PIP.PIP_STATE.SHOWN, pip.GetState());

        pip.Show(false);
        lane.Bowl(4);
        // Either state passes, because the show may still be running when Bowl returns.
        Assert.True(pip.GetState() is PIP.PIP_STATE.SHOWING or PIP.PIP_STATE.SHOWN, $"the frame is {pip.GetState()} at the next shot");
    }

    [Fact]
    public void TheTutorialKeepsThePictureHidden()
    {
        using var lane = new LaneFixture(1, 1, mode: Game.GAME_MODE.TUTORIAL);
        // One second outlasts the 0.4 s transition, so a hide begun at the start would have
        // finished.
        lane.Host.Run(1);
        Assert.Equal(PIP.PIP_STATE.HIDDEN, PIP.instance!.GetState());
    }
}

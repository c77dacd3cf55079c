/*
 * Steps the host frame by frame and samples the hand, the ball or the running tweens to time the
 * hints and the scripted shot. Expected durations are read from the controller's fields and
 * divided by the frame time, so they follow its tuning, while distances such as 100 or 150 pixels
 * are literals that must fit the hand's path. Page 1 is tested as the lane starts it. Pages 2 and
 * 4 are entered by stopping the routines, writing the state and calling Next, in that order.
 */
using System.Numerics;
using S = Tenpin.InGame.TutorialAnimationController.TUTORIAL_STATE;

namespace Tenpin.Tests;

/// <summary>The hints' timings and the scripted pocket shot, stepped at a fixed frame time of 0.02 s.</summary>
public class TutorialTimingTests
{
    /// <summary>
    /// Seconds per frame. The lanes must be built with this same value, as the tests turn seconds
    /// into frame counts with it.
    /// </summary>
    private const double Dt = 0.02;

    [Fact]
    public void PageOnesStrokeRestartsEveryStrokeTimeAndAThrowMidStrokeFadesThePageOutAtOnce()
    {
        using var lane = TutorialLane.Lane(Dt);
        var tut = lane.Tutorial();
        lane.WaitForHint(t => t.waitForInputSwipeUp, "page 1");
        var hand = lane.Page().Hand!.GetRectTransform()!;
        var restarts = new List<int>();
        float lastY = hand.anchoredPosition.Y;
        for (int frame = 0; frame < 300; frame++)
        {
            lane.Host.Step();
            float y = hand.anchoredPosition.Y;
            // The hand climbs during a stroke, so a drop of over 100 pixels in one frame is the
            // jump back to the start.
            if (y < lastY - 100f) restarts.Add(frame);
            lastY = y;
        }
        Assert.True(restarts.Count >= 3, $"{restarts.Count} restarts in 6 s");
        // Pairs each restart with the next: restarts at frames 40, 90 and 140 give periods of 50
        // and 50.
        var periods = restarts.Zip(restarts.Skip(1), (a, b) => b - a).ToArray();
        // swipeUpSpeed is used as a duration in seconds. The tolerance allows for whole frames:
        // 1.25 s would be 62.5 frames, and both 62 and 63 pass.
        Assert.All(periods, n => Assert.True(Math.Abs(n - tut.swipeUpSpeed / Dt) < 0.51, $"strokes {string.Join(", ", periods)} frames apart"));

        // well into a stroke, the throw: the title goes that frame and the hand fades from there
        Assert.True(lane.Host.RunUntil(() => hand.anchoredPosition.Y > tut.swipeUpPointerPositionStart.Y + 150f, 2));
        var title = lane.Page().Title[0].GetComponent<Text>()!;
        Assert.Equal(1f, title.alpha, 3);
        lane.SwipeUp();
        Assert.False(tut.waitForInputSwipeUp);
        Assert.Equal(0f, title.alpha);
        float handAlpha = lane.HandAlpha();
        lane.Host.Run(tut.fadeDuration + Dt);
        Assert.True(lane.HandAlpha() < handAlpha && lane.HandAlpha() < 0.01f, $"the hand still shows at {lane.HandAlpha()}");
        // no new stroke starts
        float y0 = hand.anchoredPosition.Y;
        lane.Host.Run(2);
        Assert.Equal(y0, hand.anchoredPosition.Y, 3);
    }

    /// <summary>A tutorial lane on page 4 with its Play button up and the hand on it.</summary>
    private static LaneFixture OnPageFour()
    {
        var lane = TutorialLane.Lane(Dt);
        var tut = lane.Tutorial();
        tut.StopAllCoroutines();
        tut._state = S.POCKET_SHOT;
        tut.Next();
        // Waits for the hand as well as the button, since the callers measure or click with both
        // in place.
        Assert.True(lane.Host.RunUntil(() => lane.Page().PlayButton!.IsVisible() && lane.HandAlpha() > 0.99f, 10), "page 4 never showed Play");
        return lane;
    }

    [Fact]
    public void PageFoursHandPulsesUntilPlayIsPressed()
    {
        using var lane = OnPageFour();
        var hand = lane.Page().Hand!;
        float min = float.MaxValue, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            lane.Host.Step();
            float s = hand.transform.localScale.X;
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        Assert.True(max > 1.14f && min < 1.01f, $"the pulse ran between {min} and {max}");
        var play = lane.Page().PlayButton!;
        Assert.True(play.GetComponent<RectTransform>()!.GetScreenRect().Contains(lane.HandOnScreen()), "the hand is not on Play");

        lane.Click(play);
        Assert.False(play.IsVisible());
        Assert.Equal(1f, hand.transform.localScale.X);
        // The scale is checked again after 0.8 s, because a pulse that was reset but not stopped
        // would have moved it by then.
        lane.Host.Run(0.8);
        Assert.Equal(1f, hand.transform.localScale.X);
    }

    [Fact]
    public void TheScriptedShotPullsBackAtItsSpeedSlidesTheBallHomeAndThrowsOnce()
    {
        using var lane = OnPageFour();
        var tut = lane.Tutorial();
        int launches = 0;
        lane.Game.LaunchBallEvent += (_, _) => launches++;
        float startZ = lane.Game.ballStartZ, radius = lane.Balls.GetBallRadius();
        lane.Click(lane.Page().PlayButton!);

        var xs = new List<float>();
        int pullStart = -1, deepest = -1, frame = 0;
        float minZ = float.MaxValue, xAtLaunch = float.NaN;
        while (launches == 0)
        {
            // Gives up after 1000 frames, 20 s of game time, instead of looping for ever.
            Assert.True(++frame < 1000, "the scripted throw never came");
            lane.Host.Step();
            var p = lane.Balls.GetBallPosition();
            // The launch frame is not sampled, so the checks on position cover just the ball
            // before its throw.
            if (launches > 0) break;
            xs.Add(p.X);
            if (pullStart < 0 && p.Z < startZ - 1e-3f) pullStart = frame;
            // The small margin keeps float noise at the bottom of the pull from moving the deepest
            // frame later.
            if (p.Z < minZ - 1e-5f) { minZ = p.Z; deepest = frame; }
            Assert.True(p.Z <= -radius + 1e-4f, $"the ball went past its depth clamp to {p.Z}");
            // Overwritten on each PULLBACK frame, so it ends as the last x before the throw. If
            // that state is never seen it stays NaN, and the comparison below fails.
            if (lane.Balls.GetBallState() == BallGame.BALL_STATE.PULLBACK) xAtLaunch = p.X;
        }

        // pulled back 0.7 m behind the start at the pull-back speed
        Assert.Equal(startZ - TutorialAnimationController.PULL_BACK_DEPTH, minZ, 2);
        // The field holds seconds despite its name; the count may be off by 1.5 frames.
        Assert.Equal(tut.pocketShotPullBackPointerSpeed / Dt, deepest - pullStart, 1.5);
        // the ball went over to the pocket side and came back without a jump
        Assert.True(xs.Max() > tut.pocketShotBallPositionX - 0.01f, $"the ball only went to {xs.Max()}");
        // 0.02 a frame is a sideways speed of 1 m/s, so a snap back to the middle would show.
        for (int i = 1; i < xs.Count; i++)
            Assert.True(MathF.Abs(xs[i] - xs[i - 1]) < 0.02f, $"the ball jumped from {xs[i - 1]} to {xs[i]} at frame {i}");
        Assert.True(MathF.Abs(xAtLaunch) < 0.02f, $"the ball was let go at x {xAtLaunch}");

        lane.Host.Run(3);
        Assert.Equal(1, launches);
    }

    [Fact]
    public void PageTwosEndlessStrokeEndsWithItsPage()
    {
        using var lane = TutorialLane.Lane(Dt);
        var tut = lane.Tutorial();
        tut.StopAllCoroutines();
        tut._state = S.SWIPE_BACK;
        tut.Next();
        lane.WaitForHint(t => t.waitForInputSwipeBack, "page 2");
        var arrow = lane.Page().ArrowDown!.gameObject;
        var hand = lane.Page().Hand!.gameObject;
        lane.Host.Run(5);
        Assert.True(Tween.IsTweening(arrow) && Tween.IsTweening(hand), "the stroke stopped by itself");

        // A throw without a pull-back is enough to end page 2.
        lane.SwipeUp();
        lane.Host.Run(1);
        Assert.False(Tween.IsTweening(arrow), "the arrow's stroke outlived its page");
        Assert.False(Tween.IsTweening(hand), "the hand's stroke outlived its page");
    }
}

/*
 * Puts the tutorial controller straight into a step by stopping its coroutines and writing its
 * state and flags, so a gesture can be tested without playing the pages before it. The
 * table-driven test sends each row through Held, which builds the lane, and Do, which plays the
 * gesture and steps the host, then compares launches, state and ball position. The remaining tests
 * run page 3's hint for real, walk the state machine past its end, and check the spin control step
 * by step. The controller is reached through a static instance, so a test makes its lane before
 * asking for it.
 */
using System.Numerics;
using S = Tenpin.InGame.TutorialAnimationController.TUTORIAL_STATE;

namespace Tenpin.Tests;

/// <summary>
/// What a gesture does in each step of the tutorial: the throw input honours the flags the page's hint
/// sets, page 4 answers only Play, page 5 only once its showcase is out; and the state machine's ends.
/// </summary>
public class TutorialInputTests
{
    /// <summary>
    /// Up, UpAndBack and All are cumulative, each letting through one more kind of swipe than the
    /// last. Showcase sets no swipe flag and only marks page 5's showcase as out.
    /// </summary>
    public enum Flags { None, Up, UpAndBack, All, Showcase }
    public enum Gesture { SwipeUp, PullBackAndThrow, Tap, Drag }

    /// <summary>A tutorial lane held in <paramref name="state"/> with the given flags, its page routines stopped.</summary>
    private static LaneFixture Held(S state, Flags flags)
    {
        var lane = TutorialLane.Lane();
        var tut = lane.Tutorial();
        // Stopped before the writes below, because a running page routine sets these same flags
        // when its hint starts.
        tut.StopAllCoroutines();
        tut._state = state;
        tut.waitForInputSwipeUp = flags is Flags.Up or Flags.UpAndBack or Flags.All;
        tut.waitForInputSwipeBack = flags is Flags.UpAndBack or Flags.All;
        tut.waitForInputSwipeSideways = tut.waitForStartInputSwipeSideways = flags == Flags.All;
        tut.isGearShowcaseShown = flags == Flags.Showcase;
        // Has to follow the state write: the step decides whether the control is hidden or shown.
        tut.ShowSpinControl();
        return lane;
    }

    private static void Do(LaneFixture lane, Gesture gesture)
    {
        switch (gesture)
        {
            case Gesture.SwipeUp: lane.SwipeUp(); break;
            case Gesture.PullBackAndThrow: lane.PullBackAndThrow(); break;
            case Gesture.Tap: lane.Tap(lane.BallOnScreen()); break;
            case Gesture.Drag:
                lane.Pointer(PointerPhase.Down, lane.BallOnScreen());
                // Moves 12 to 72 pixels to the right in six steps, with no vertical part; the
                // release then comes back on the ball.
                for (int i = 1; i <= 6; i++) lane.Pointer(PointerPhase.Drag, lane.BallOnScreen() + new Vector2(12f * i, 0f));
                lane.Pointer(PointerPhase.Up, lane.BallOnScreen());
                break;
        }
        // 30 frames are 0.6 s at the lane's default frame time, enough for a launch or a change of
        // state to show.
        lane.Host.Step(30);
    }

    /// <summary>
    /// The columns are the row's name, the starting state, the flags, the gesture, whether a ball
    /// is launched, and the state afterwards. A row that launches keeps its state, since the
    /// throw's shot has not ended within the frames Do runs. The one row whose state changes is the
    /// touch on page 5.
    /// </summary>
    public static TheoryData<string, S, Flags, Gesture, bool, S> Cases => new()
    {
        { "a swipe before page 1's hint", S.SWIPE_UP, Flags.None, Gesture.SwipeUp, false, S.SWIPE_UP },
        { "a swipe before page 2's hint", S.SWIPE_BACK, Flags.None, Gesture.PullBackAndThrow, false, S.SWIPE_BACK },
        { "a swipe before page 3's hint", S.SWIPE_SIDEWAYS, Flags.None, Gesture.SwipeUp, false, S.SWIPE_SIDEWAYS },
        { "a swipe on page 1", S.SWIPE_UP, Flags.Up, Gesture.SwipeUp, true, S.SWIPE_UP },
        { "a throw without a pull-back on page 2", S.SWIPE_BACK, Flags.UpAndBack, Gesture.SwipeUp, true, S.SWIPE_BACK },
        { "a pull-back and throw on page 3", S.SWIPE_SIDEWAYS, Flags.All, Gesture.PullBackAndThrow, true, S.SWIPE_SIDEWAYS },
        { "a tap on page 4", S.POCKET_SHOT, Flags.None, Gesture.Tap, false, S.POCKET_SHOT },
        { "a drag on page 4", S.POCKET_SHOT, Flags.None, Gesture.Drag, false, S.POCKET_SHOT },
        { "a swipe on page 4", S.POCKET_SHOT, Flags.None, Gesture.SwipeUp, false, S.POCKET_SHOT },
        { "a touch after the scripted shot, before the showcase", S.UNLOCK_GEAR, Flags.None, Gesture.Tap, false, S.UNLOCK_GEAR },
        { "a touch on page 5", S.UNLOCK_GEAR, Flags.Showcase, Gesture.Tap, false, S.COMPLETED },
        { "a swipe after the end", S.COMPLETED, Flags.None, Gesture.SwipeUp, false, S.COMPLETED },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AGestureActsOnlyWhereItsStepAllowsIt(string name, S state, Flags flags, Gesture gesture, bool launches, S after)
    {
        // The name just labels the row in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        using var lane = Held(state, flags);
        int launched = 0;
        // Subscribed before the gesture and counted rather than flagged, so a double launch fails
        // too.
        lane.Game.LaunchBallEvent += (_, _) => launched++;
        var ballBefore = lane.Balls.GetBallPosition();
        Do(lane, gesture);
        var tut = lane.Tutorial();
        Assert.Equal(launches ? 1 : 0, launched);
        Assert.Equal(after, tut.GetState());
        if (launches) Assert.False(tut.waitForInputSwipeUp || tut.waitForInputSwipeBack, "a throw leaves the hint waiting");
        else if (state != S.UNLOCK_GEAR) Assert.True(Vector3.Distance(ballBefore, lane.Balls.GetBallPosition()) < 0.01f, "a refused gesture moved the ball");
        // The row that starts in COMPLETED had its state written by hand, so the panel is looked
        // for only where the touch itself completes the tutorial.
        if (after == S.COMPLETED && state == S.UNLOCK_GEAR)
            Assert.True(SceneObject.Find(TutorialController.PANEL_COMPLETE)!.GetComponent<TutorialCompleteViewPresenter>()!.IsVisible());
    }

    [Fact]
    public void OnPage3ATouchOnTheSpinControlDimsTheHintAndAPullBackEndsIt()
    {
        using var lane = TutorialLane.Lane();
        var tut = lane.Tutorial();
        tut.StopAllCoroutines();
        tut._state = S.SWIPE_SIDEWAYS;
        // as the new turn does
        tut.ShowSpinControl();
        // Next starts the page of the state just written, so page 3's hint runs although pages 1
        // and 2 were never played.
        tut.Next();
        lane.WaitForHint(t => t.waitForStartInputSwipeSideways, "page 3");
        var arrow = lane.Page().ArrowSideways!;
        lane.Host.Run(0.5);
        Assert.Equal(1f, lane.HandAlpha(), 3);

        // a touch on the control: the hand and arrow at half, the hint goes on
        lane.Pointer(PointerPhase.Down, lane.SpinControlOnScreen(0.05f));
        lane.Pointer(PointerPhase.Up, lane.SpinControlOnScreen(0.05f));
        Assert.False(tut.waitForStartInputSwipeSideways);
        lane.Host.Run(tut.fadeDuration + 0.1);
        Assert.Equal(0.5f, lane.HandAlpha(), 3);
        Assert.Equal(0.5f, TutorialLane.GroupAlpha(arrow), 3);
        lane.Host.Run(2);
        // The hint has moved on to accepting a pull-back and a throw, while the hand stays dimmed.
        Assert.True(tut.waitForInputSwipeUp && tut.waitForInputSwipeBack);
        Assert.Equal(0.5f, lane.HandAlpha(), 3);

        // a pull-back, still held: the hint ends before the throw
        var from = lane.BallOnScreen();
        lane.Pointer(PointerPhase.Down, from);
        // Eight moves of 10 pixels take the finger 80 down without a release, so the flag checked
        // next is cleared by the pull-back and not by a launch.
        for (int i = 1; i <= 8; i++) lane.Pointer(PointerPhase.Drag, from + new Vector2(0, -10 * i));
        Assert.False(tut.waitForInputSwipeBack);
        lane.Host.Run(tut.fadeDuration + 0.1);
        Assert.Equal(0f, lane.HandAlpha(), 3);
        Assert.Equal(0f, TutorialLane.GroupAlpha(arrow), 3);
        lane.Pointer(PointerPhase.Up, from + new Vector2(0, -80));
    }

    [Fact]
    public void TheStepsStopAtTheEndAndTheFirstHasNoNext()
    {
        using var lane = TutorialLane.Lane();
        var tut = lane.Tutorial();
        tut.StopAllCoroutines();
        var reports = new List<string>();
        // The listener is static and would go on recording in later tests, hence the reset in the
        // finally block.
        Analytics.listener = (op, name) => { if (op == nameof(Analytics.TrackScreen)) reports.Add(name); };
        try
        {
            // The state is still SWIPE_UP here. With the routines stopped, a screen report or a
            // hint flag within the next 2 s could only come from this call.
            tut.Next();
            lane.Host.Run(2);
            Assert.Empty(reports);
            Assert.False(tut.waitForInputSwipeUp || tut.waitForInputSwipeBack);
        }
        finally { Analytics.listener = null; }

        var seen = new List<S>();
        // Five advances lead from SWIPE_UP to COMPLETED; the other three show that the last state
        // holds.
        for (int i = 0; i < 8; i++)
        {
            tut.AdvanceTutorialState();
            seen.Add(tut.GetState());
        }
        Assert.Equal(new[] { S.SWIPE_BACK, S.SWIPE_SIDEWAYS, S.POCKET_SHOT, S.UNLOCK_GEAR, S.COMPLETED, S.COMPLETED, S.COMPLETED, S.COMPLETED }, seen);
    }

    [Theory]
    [InlineData(S.SWIPE_UP, false)]
    [InlineData(S.SWIPE_BACK, false)]
    [InlineData(S.SWIPE_SIDEWAYS, true)]
    [InlineData(S.POCKET_SHOT, true)]
    public void TheSpinControlIsHiddenInTheFirstTwoStepsAndResetFromTheThird(S state, bool shown)
    {
        using var lane = TutorialLane.Lane();
        var tut = lane.Tutorial();
        var control = lane.Hud.spinControl!;
        // Moves the control off its middle first, otherwise the zero expected below would prove no
        // reset.
        control.MoveSpinControlInput(0.3f);
        tut._state = state;
        tut.ShowSpinControl();
        Assert.Equal(shown, control.capsuleCollider!.enabled);
        if (shown) Assert.Equal(0f, control.GetSpinControlValue());
    }
}

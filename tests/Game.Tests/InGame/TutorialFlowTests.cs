using System.Numerics;
using S = Tenpin.TutorialAnimationController.TUTORIAL_STATE;

namespace Tenpin.Tests;

/// <summary>The tutorial's five pages played through with pointer events and real throws under physics.</summary>
public class TutorialFlowTests
{
    [Fact]
    public void ProbeTheWholeRun()
    {
        using var lane = TutorialLane.Lane();
        var tut = lane.Tutorial();
        Assert.Equal(S.SWIPE_UP, tut.GetState());
        lane.WaitForHint(t => t.waitForInputSwipeUp, "page 1");
        Console.WriteLine($"hand {lane.HandOnScreen()} ball {lane.BallOnScreen()} spin {lane.SpinControlOnScreen()}");
        lane.SwipeUp();
        lane.WaitForState(S.SWIPE_BACK);
        lane.WaitForHint(t => t.waitForInputSwipeBack, "page 2");
        lane.PullBackAndThrow();
        lane.WaitForState(S.SWIPE_SIDEWAYS);
        lane.WaitForHint(t => t.waitForStartInputSwipeSideways, "page 3");
        Console.WriteLine($"hand {lane.HandOnScreen()} spin {lane.SpinControlOnScreen()}");
        lane.Pointer(PointerPhase.Down, lane.SpinControlOnScreen());
        lane.Pointer(PointerPhase.Drag, lane.SpinControlOnScreen(-0.1f));
        lane.Pointer(PointerPhase.Up, lane.SpinControlOnScreen(-0.1f));
        lane.PullBackAndThrow();
        lane.WaitForState(S.POCKET_SHOT);
        Assert.True(lane.Host.RunUntil(() => lane.Page().PlayButton!.IsVisible() && lane.HandAlpha() > 0.99f, 20));
        Console.WriteLine($"hand {lane.HandOnScreen()} play {lane.Page().PlayButton!.GetComponent<RectTransform>()!.GetScreenRect().center}");
        lane.Click(lane.Page().PlayButton!);
        lane.WaitForState(S.UNLOCK_GEAR);
        Assert.True(lane.Host.RunUntil(() => tut.isGearShowcaseShown, 20));
        lane.Host.Run(1);
        lane.Tap(lane.BallOnScreen() + new Vector2(0, 200));
        Assert.Equal(S.COMPLETED, tut.GetState());
    }
}

using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// What the tutorial tests do on a tutorial lane: the pages' controller and panel, where the hand is on
/// the screen, touches on the spin control and on the lane, and waits for a page's hint to start.
/// </summary>
public static class TutorialLane
{
    public static LaneFixture Lane(double frameTime = 0.02) => MenuLane.Lane(1, 1, mode: Game.GAME_MODE.TUTORIAL, frameTime: frameTime);

    public static TutorialAnimationController Tutorial(this LaneFixture lane) => TutorialAnimationController.instance!;
    public static TutorialViewPresenter Page(this LaneFixture lane) => lane.Tutorial().tvp!;

    /// <summary>The hand's fingertip in screen pixels.</summary>
    public static Vector2 HandOnScreen(this LaneFixture lane)
    {
        var rect = lane.Page().Hand!.GetRectTransform()!;
        var r = rect.GetScreenRect();
        return new Vector2(r.x + r.width * rect.pivot.X, r.y + r.height * rect.pivot.Y);
    }

    public static float HandAlpha(this LaneFixture lane) => lane.Page().Hand!.GetComponent<Image>()!.alpha;
    public static float GroupAlpha(ViewPresenter widget) => widget.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>A point on the spin control, <paramref name="dx"/> world units right of its middle.</summary>
    public static Vector2 SpinControlOnScreen(this LaneFixture lane, float dx = 0f)
    {
        var spinCamera = SceneObject.Find("SpinControlCamera")!.GetComponent<Camera>()!;
        var p = spinCamera.WorldToScreenPoint(lane.Hud.spinControl!.transform.position + new Vector3(dx, 0f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Runs until the page's hint has set <paramref name="flag"/>.</summary>
    public static void WaitForHint(this LaneFixture lane, Func<TutorialAnimationController, bool> flag, string page) =>
        Assert.True(lane.Host.RunUntil(() => flag(lane.Tutorial()), 20), $"the hint of {page} never started");

    /// <summary>Runs until the throw's shot has ended and the next page has been started, in <paramref name="state"/>.</summary>
    public static void WaitForState(this LaneFixture lane, TutorialAnimationController.TUTORIAL_STATE state) =>
        Assert.True(lane.Host.RunUntil(() => lane.Tutorial().GetState() == state, 40), $"the tutorial never reached {state} (at {lane.Tutorial().GetState()})");

    /// <summary>A straight swipe up from the ball, long enough to bowl.</summary>
    public static void SwipeUp(this LaneFixture lane) => lane.SwipeFromBall(new Vector2(0, 60), new Vector2(0, 220));

    /// <summary>A pull-back of 80 pixels, then a swipe up and a release.</summary>
    public static void PullBackAndThrow(this LaneFixture lane) => lane.SwipeFromBall(new Vector2(0, -80), new Vector2(0, 140), new Vector2(0, 220));

    public static void Tap(this LaneFixture lane, Vector2 at)
    {
        lane.Pointer(PointerPhase.Down, at);
        lane.Pointer(PointerPhase.Up, at);
    }
}

using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The throw driven through the engine's pointer events on the real game scene: a swipe's force and
/// direction, the refused swipes, the pull-back's delayed launch, and releases away from the lane.
/// </summary>
public class ThrowInputTests
{
    private const float Dpi = 96f;
    private const float TanMaxAngle = 0.5095254f; // tan 27°

    /// <summary>What a launch handed to the game, seen from outside.</summary>
    private sealed class Launches
    {
        public readonly List<(Vector3 direction, float force, Vector3 velocity)> All = new();
        public Launches(LaneFixture lane)
        {
            lane.Game.LaunchBallEvent += (_, _) =>
                All.Add((lane.Throw.GetLaunchBallDirection(), lane.Throw.GetLaunchBallForce(), lane.Ball.GetRigidbody().velocity));
        }
    }

    // the player's stored sensitivity at its lowest (a first run stores the middle one): the force times 0.7
    private static void LowestSensitivity(LaneFixture _) => PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0f);

    /// <summary>The force of a swipe by the throw's own formula: swipe and pull-back in inches.</summary>
    private static float Force(InputControl t, float swipe, float pullBack, float sensitivityLevel)
    {
        float c = MathF.Min(swipe / (pullBack + 1.6f), 1f);
        float f = t.minInputForce + (t.maxInputForce - t.minInputForce) * c - (1f - c) * 50f / 7f;
        f *= MathF.Min(2f * pullBack / t.maxPullBackLength, 1f) * 0.3f + 0.7f;
        return f * (0.7f + 0.6f * sensitivityLevel);
    }

    /// <summary>The lane point under a screen point (the floor at y = 0), from the game camera's ray.</summary>
    private static Vector3 FloorUnder(Vector2 screen)
    {
        var ray = CameraMain.instance!.GetCamera()!.ScreenPointToRay(screen);
        float t = -ray.origin.Y / ray.direction.Y;
        var p = ray.GetPoint(t);
        return new Vector3(p.X, 0f, p.Z);
    }

    private static float AngleOffLane(Vector3 d) => MathF.Atan2(MathF.Abs(d.X), d.Z) * 180f / MathF.PI;

    public static TheoryData<string, Vector2[]> ValidSwipes => new()
    {
        { "straight up", new[] { new Vector2(0, 60), new Vector2(0, 240) } },
        { "up, then a little right", new[] { new Vector2(0, 60), new Vector2(70, 200) } },
        { "up, then left", new[] { new Vector2(0, 60), new Vector2(-110, 160) } },
        { "a short flick", new[] { new Vector2(0, 60), new Vector2(0, 50) } },
    };

    [Theory]
    [MemberData(nameof(ValidSwipes))]
    public void AValidSwipeLaunchesTheBallWithTheForceOfItsLengthAlongTheAimLine(string name, Vector2[] legs)
    {
        _ = name;
        using var lane = new LaneFixture(1, 10, beforeLoad: LowestSensitivity);
        var launches = new Launches(lane);
        var t = lane.Throw;
        var from = lane.BallOnScreen();
        var start = lane.Balls.GetBallPosition();
        var end = from + legs.Aggregate(Vector2.Zero, (a, b) => a + b);

        lane.Pointer(PointerPhase.Down, from);
        var at = from;
        foreach (var leg in legs)
        {
            for (int i = 1; i <= 6; i++) lane.Pointer(PointerPhase.Drag, at + leg * i / 6f);
            at += leg;
        }
        // the aim line runs from the ball's ground point to the lane point under the finger
        var aim = FloorUnder(end) - new Vector3(start.X, 0f, start.Z);
        var direction = Vector3.Normalize(aim);
        lane.Pointer(PointerPhase.Up, end);

        var launch = Assert.Single(launches.All);
        float swipe = Vector2.Distance(from, end) / Dpi;
        float expected = Math.Clamp(Force(t, swipe, 0f, 0f), t.minInputForce, t.maxInputForce);
        Assert.Equal(expected, launch.force, 3);
        Assert.True(Vector3.Distance(direction, launch.direction) < 1e-3f, $"direction {launch.direction}, expected {direction}");
        // the ball leaves with that speed along that line (the throw changes the ball's velocity)
        Assert.True(Vector3.Distance(launch.velocity, direction * expected) < 0.05f, $"velocity {launch.velocity}");
        Assert.Equal(BallGame.BALL_STATE.THROWN, lane.Balls.GetBallState());
        Assert.Equal(CameraBase.CAMERA_STATE.BALL_THROWN, CameraMain.instance!.GetCameraState());
    }

    [Fact]
    public void AStraightSwipeFromTheCentredBallIsThrownStraightDownTheLane()
    {
        using var lane = new LaneFixture(1, 10);
        var launches = new Launches(lane);
        Assert.InRange(lane.Balls.GetBallPosition().X, -1e-6f, 1e-6f);
        lane.SwipeFromBall(new Vector2(0, 80), new Vector2(0, 200));
        var launch = Assert.Single(launches.All);
        // the aim point lies exactly on the ball's line: nothing but the length of the aim line matters
        Assert.InRange(launch.direction.X, -1e-6f, 1e-6f);
        Assert.Equal(1f, launch.direction.Z, 5);
    }

    public static TheoryData<string, Vector2[], bool> RefusedSwipes => new()
    {
        // name, legs from the ball, whether the swipe itself was strong enough (only its aim is refused)
        { "rises less than half an inch", new[] { new Vector2(200, 10), new Vector2(120, 20) }, false },
        { "shorter than an inch", new[] { new Vector2(0, 40), new Vector2(0, 40) }, false },
        { "aimed 27 degrees or more off the lane", new[] { new Vector2(0, 60), new Vector2(480, 30) }, true },
    };

    [Theory]
    [MemberData(nameof(RefusedSwipes))]
    public void ARefusedSwipeLaunchesNothingAndBringsTheHudBack(string name, Vector2[] legs, bool offAim)
    {
        _ = name;
        using var lane = new LaneFixture(1, 10);
        var launches = new Launches(lane);
        var hud = lane.Hud;
        var from = lane.BallOnScreen();
        var end = from + legs.Aggregate(Vector2.Zero, (a, b) => a + b);
        if (offAim)
        {
            var aim = FloorUnder(end) - new Vector3(0f, 0f, -1f);
            Assert.True(MathF.Abs(aim.X) / aim.Z >= TanMaxAngle, "the case does not aim 27 degrees off");
        }

        lane.SwipeFromBall(legs);

        Assert.Empty(launches.All);
        Assert.True(lane.Game.CanBallBeThrown());
        // the HUD, the picture-in-picture and the spin control come back at once, with the pick-up view
        Assert.True(hud.IsGameHudShown());
        Assert.Contains(PIP.instance!.GetState(), new[] { PIP.PIP_STATE.SHOWING, PIP.PIP_STATE.SHOWN });
        Assert.True(hud.spinControl!.capsuleCollider!.enabled, "the spin control stayed hidden");
        Assert.Equal(CameraMain.instance!.GetPickupBallCameraState(), CameraMain.instance.GetCameraState());
        // the gesture is over: the next touch starts a new one and throws
        lane.Host.Run(1);
        lane.SwipeFromBall(new Vector2(0, 80), new Vector2(0, 200));
        Assert.Single(launches.All);
    }

    [Theory]
    [InlineData(0.40f, true)]   // 0.40 × 0.7 = 0.28
    [InlineData(0.36f, true)]   // 0.36 × 0.7 = 0.252, just over a quarter
    [InlineData(0.357f, false)] // 0.357 × 0.7 = 0.2499, just under
    [InlineData(0.30f, false)]  // 0.30 × 0.7 = 0.21
    public void ASwipeWhoseForceIsNotOverAQuarterIsRefused(float maxForce, bool launches)
    {
        using var lane = new LaneFixture(1, 10, beforeLoad: _ => PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0.5f));
        var seen = new Launches(lane);
        var t = lane.Throw;
        t.minInputForce = 0.1f;
        t.maxInputForce = maxForce;
        // a long straight swipe without pull-back: the full force, times 0.7, times a sensitivity of 1
        Assert.Equal(t.maxInputForce * 0.7f, Force(t, 2.5f, 0f, 0.5f), 5);
        lane.SwipeFromBall(new Vector2(0, 60), new Vector2(0, 200));
        Assert.Equal(launches, seen.All.Count == 1);
        if (launches) Assert.Equal(t.maxInputForce * 0.7f, seen.All[0].force, 5);
    }

    [Fact]
    public void APullBackBehindTheStartLineRollsTheBallForwardBeforeItIsLaunched()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02, beforeLoad: LowestSensitivity);
        var launches = new Launches(lane);
        var t = lane.Throw;
        var from = lane.BallOnScreen();
        float startZ = lane.Game.ballStartZ;
        var zAtLaunch = new List<float>();
        lane.Game.LaunchBallEvent += (_, _) => zAtLaunch.Add(lane.Balls.GetBallPosition().Z);

        // pull back 80 px (below the start line and up in the air), then swipe forward and let go
        lane.Pointer(PointerPhase.Down, from);
        for (int i = 1; i <= 8; i++) lane.Pointer(PointerPhase.Drag, from + new Vector2(0, -10 * i));
        lane.Host.Step(20);
        Assert.Equal(BallGame.BALL_STATE.PULLBACK, lane.Balls.GetBallState());
        var held = lane.Balls.GetBallPosition();
        Assert.True(held.Z < startZ - 0.5f && held.Y > 0.5f, $"the ball is held at {held}");
        for (int i = 1; i <= 15; i++) lane.Pointer(PointerPhase.Drag, from + new Vector2(0, -80 + 25 * i));
        // moving forward again does not bring the ball forward
        Assert.True(lane.Balls.GetBallPosition().Z <= held.Z + 0.01f);
        lane.Pointer(PointerPhase.Up, from + new Vector2(0, 295));

        Assert.Empty(launches.All);
        Assert.True(t.IsDelayingLaunch());
        Assert.True(lane.Host.RunUntil(() => launches.All.Count > 0, 3));
        Assert.True(zAtLaunch[0] >= -1f - 1e-4f, $"launched at z {zAtLaunch[0]}");
        Assert.True(zAtLaunch[0] < -1f + 0.1f);
        // the pull-back counted: the swipe was measured from its deepest point and the force is the full one
        float pullBack = 80f / Dpi - 0.05f, swipe = 375f / Dpi;
        Assert.Equal(Math.Clamp(Force(t, swipe, pullBack, 0f), t.minInputForce, t.maxInputForce), launches.All[0].force, 3);
    }

    [Fact]
    public void AReleaseOverNothingEndsTheGestureAndThrowsAsAReleaseOnTheLaneWould()
    {
        using var lane = new LaneFixture(1, 10);
        var launches = new Launches(lane);
        var from = lane.BallOnScreen();
        lane.Swipe(from, new[] { from + new Vector2(0, 60), from + new Vector2(0, 260) }, releaseAt: new Vector2(-40f, 2000f));
        Assert.Single(launches.All);
    }

    [Fact]
    public void ASpinTouchLetGoOverNothingStillEndsTheSpinInput()
    {
        using var lane = new LaneFixture(1, 10);
        var spinCamera = SceneObject.Find("SpinControlCamera")!.GetComponent<Camera>()!;
        var control = lane.Hud.spinControl!;
        var onControl = spinCamera.WorldToScreenPoint(control.transform.position + new Vector3(0.025f, 0f, 0f));
        lane.Pointer(PointerPhase.Down, new Vector2(onControl.X, onControl.Y));
        Assert.Equal(0.05f, control.GetSpinControlValue(), 3);
        lane.Pointer(PointerPhase.Up, new Vector2(-40f, -40f));
        // the end of the spin input snaps a value this small to nothing
        Assert.Equal(0f, control.GetSpinControlValue());
    }
}

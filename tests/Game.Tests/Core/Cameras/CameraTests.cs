/*
 * Drives the game camera and the front end camera on a headless host and compares view, position,
 * rotation and field of view with the data of each view. A view changes in one of three ways:
 * SetCameraState eases towards it over later frames, SetCameraStateImmediate jumps within the
 * call, and DelaySetCameraImmediate jumps some frames later. Tests of a single rig build a Rig,
 * which has already run one frame; those that need a throw or the game's rules use a LaneFixture
 * and reach the camera through CameraMain.instance. CameraLog records frames during a whole throw,
 * so that jumps can be told from eased moves afterwards. The stored pick-up view goes through
 * PlayerPrefs and has to be there before the rig is built.
 */
using System.Numerics;
using static Tenpin.Core.CameraBase;

namespace Tenpin.Tests;

/// <summary>Notes the game camera's view and place after every frame's updates.</summary>
public class CameraLog : Component
{
    /// <summary>
    /// One entry for each frame in which a game camera exists, oldest first; Changes and the throw
    /// test rely on that order.
    /// </summary>
    public readonly List<(CAMERA_STATE state, Vector3 position)> frames = new();
    protected override void LateUpdate()
    {
        // The second test, on c itself, also leaves out a camera that is there but counts as
        // false.
        if (CameraMain.instance is { } c && c) frames.Add((c.GetCameraState(), c.GetPosition()));
    }

    /// <summary>Each change of view, with how far the rig moved in the frame of the change.</summary>
    public List<(CAMERA_STATE state, float moved)> Changes()
    {
        // Compares each frame with the one before, so the view in the first frame is not reported,
        // and a log of fewer than two frames gives an empty list. An eased switch shows as a small
        // distance here, a cut as a large one.
        var list = new List<(CAMERA_STATE, float)>();
        for (int i = 1; i < frames.Count; i++)
            if (frames[i].state != frames[i - 1].state)
                list.Add((frames[i].state, Vector3.Distance(frames[i].position, frames[i - 1].position)));
        return list;
    }
}

/// <summary>The two camera rigs: the views a throw asks for, eased moves and cuts, delayed and deferred switches, the chase, the shake.</summary>
public class CameraTests
{
    /// <summary>
    /// A game camera alone, without lane or ball. The views callback may edit the view data after
    /// the rig is built but before its first frame.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly CameraMain camera;
        public Rig(Action<List<CameraStateInfo>>? views = null, string? storedView = null)
        {
            host = new HeadlessHost(5) { FrameTime = 1.0 / 60 };
            // Must come before the build, because the camera picks its starting view from this
            // setting.
            if (storedView is not null) PlayerPrefs.SetString(Constants.CAMERA_BALL_PICKUP, storedView);
            camera = host.Runtime.Build(() =>
            {
                var rig = CameraRigs.BuildGameRig();
                views?.Invoke(rig.cameraStateInfo);
                return rig;
            });
            host.Step();
        }
        public CameraStateInfo Info(CAMERA_STATE s) => camera.GetCameraStateInfo(s)!;
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The angle between two rotations is twice the arc cosine of their dot product: a dot of
    /// 0.7071 gives 2 · 45° = 90°. The absolute value is needed because q and -q are the same
    /// rotation, and the clamp because rounding can push the dot just above 1, where Acos returns
    /// NaN.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathX.Rad2Deg;

    /// <summary>
    /// Plays a whole throw through the input and then reads the log: the order of the views first,
    /// then how far the rig moved at each change.
    /// </summary>
    [Fact]
    public void AThrowAsksForPickUpPullBackChaseAndPitEasedAndTheNextBallCutsBackToPickUp()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 1.0 / 60);
        // whatever the throw knocks down, no replay's views come between the throw's and the next ball's
        lane.Replay.disableReplays = true;
        var log = lane.Host.Runtime.Build(() => new SceneObject("Camera Log").AddComponent<CameraLog>());
        var cam = CameraMain.instance!;
        lane.Host.Step(30);
        Assert.Equal(CAMERA_STATE.BALL_PICKUP_1, cam.GetCameraState());
        // pick the ball up, pull it back, swipe it down the lane
        lane.SwipeFromBall(new Vector2(0f, -110f), new Vector2(0f, 420f));
        Assert.True(lane.Host.RunUntil(() => lane.NextShots > 0, 20), "the ball never came back");
        // The wait ends as soon as the next shot is announced; two more frames let the log record
        // the cut that follows it.
        lane.Host.Step(2);

        // (a ball that bounces up out of the pit trigger also asks for the pit's fixed view, eased)
        var changes = log.Changes();
        // The pit's exit view depends on how the ball bounces, so it is dropped from the order
        // check, though it still has to pass the distance check below.
        var asked = changes.Select(c => c.state).Where(s => s != CAMERA_STATE.BALL_EXIT_PIT);
        Assert.True(new[] { CAMERA_STATE.BALL_PULLBACK, CAMERA_STATE.BALL_THROWN, CAMERA_STATE.BALL_ENTER_PIT, CAMERA_STATE.BALL_PICKUP_1 }
            .SequenceEqual(asked), string.Join(", ", changes));
        // the eased switches start from where the rig is; the next ball's cut lands on the pick-up view at once
        foreach (var (state, moved) in changes.SkipLast(1)) Assert.True(moved < 0.3f, $"{state} jumped {moved:0.00} m");
        var pickup = cam.GetCameraStateInfo(CAMERA_STATE.BALL_PICKUP_1)!;
        Assert.True(changes[^1].moved > 5f, "the cut back to the pick-up view did not jump");
        // The frame after the last one in any other view is the first of the final pick-up run,
        // which is where the cut landed.
        int cut = log.frames.FindLastIndex(f => f.state != CAMERA_STATE.BALL_PICKUP_1) + 1;
        var backAt = log.frames[cut].position;
        // X is left out because the pick-up view follows the ball sideways; only height and
        // distance are fixed by the view.
        Assert.True(MathF.Abs(backAt.Z - pickup.worldPosition.Z) < 1e-4f && MathF.Abs(backAt.Y - pickup.worldPosition.Y) < 1e-4f, $"the cut landed at {backAt}");
    }

    [Theory]
    [InlineData(CAMERA_STATE.GEAR)]
    [InlineData(CAMERA_STATE.BALL_EXIT_PIT)]
    [InlineData(CAMERA_STATE.BALL_THROWN_REPLAY_2)]
    public void AnEasedMoveReachesItsView(CAMERA_STATE state)
    {
        // One frame after the request the rig must still be over 0.5 m away, which rules out a
        // jump; after 15 seconds it must have arrived in position, rotation and field of view.
        using var rig = new Rig();
        var info = rig.Info(state);
        rig.camera.SetCameraState(state);
        rig.host.Step();
        Assert.True(Vector3.Distance(rig.camera.GetPosition(), info.worldPosition) > 0.5f, "the move was a jump");
        rig.host.Run(15);
        Assert.True(Vector3.Distance(rig.camera.GetPosition(), info.worldPosition) < 0.01f, $"the rig stopped at {rig.camera.GetPosition()}");
        Assert.True(Degrees(rig.camera.transform.rotation, MathX.Euler(info.worldRotation)) < 0.5f);
        Assert.Equal(info.fieldOfView, rig.camera.GetCamera()!.fieldOfView, 1);
    }

    [Fact]
    public void APendingDelayedSwitchLandsWhenItsTimeComesEvenOverACutMadeMeanwhile()
    {
        // Only this view gets a delay, and it is set before the first frame. The request then
        // waits while the view stays as it was, and a cut made in the meantime does not cancel it.
        using var rig = new Rig(views => views.First(v => v.state == CAMERA_STATE.BALL_PICKUP_2).delay = 0.5f);
        double asked = rig.host.Runtime.Clock.time;
        rig.camera.SetCameraState(CAMERA_STATE.BALL_PICKUP_2);
        rig.host.Run(0.2);
        Assert.Equal(CAMERA_STATE.BALL_PICKUP_1, rig.camera.GetCameraState());
        rig.camera.SetCameraStateImmediate(CAMERA_STATE.GEAR);
        Assert.Equal(CAMERA_STATE.GEAR, rig.camera.GetCameraState());
        // No frame has run since the cut, so the exact match shows that the jump happens inside
        // the call.
        Assert.Equal(rig.Info(CAMERA_STATE.GEAR).worldPosition, rig.camera.GetPosition());
        Assert.True(rig.host.RunUntil(() => rig.camera.GetCameraState() == CAMERA_STATE.BALL_PICKUP_2, 1));
        double switched = rig.host.Runtime.Clock.time;
        // The switch can only land on a frame, so up to two frames of 1/60 s are allowed on top:
        // 0.5 to about 0.533 s. The last term covers rounding.
        Assert.InRange(switched - asked, 0.5, 0.5 + 2.0 / 60 + 1e-6);
    }

    /// <summary>
    /// Frames one to three must still show the old view and the fourth the new one, already in
    /// place; a count one frame longer or shorter fails.
    /// </summary>
    [Fact]
    public void ADeferredCutLandsInTheFourthFrame()
    {
        using var rig = new Rig();
        rig.camera.DelaySetCameraImmediate(CAMERA_STATE.BALL_THROWN_REPLAY_1);
        for (int frame = 1; frame <= 3; frame++)
        {
            rig.host.Step();
            Assert.Equal(CAMERA_STATE.BALL_PICKUP_1, rig.camera.GetCameraState());
        }
        rig.host.Step();
        Assert.Equal(CAMERA_STATE.BALL_THROWN_REPLAY_1, rig.camera.GetCameraState());
        Assert.Equal(rig.Info(CAMERA_STATE.BALL_THROWN_REPLAY_1).worldPosition, rig.camera.GetPosition());
    }

    /// <summary>
    /// A stored name counts if it is a known view, even one like GEAR that is not a pick-up view;
    /// the pick-up index then stays 0. Text that names no view falls back to the first pick-up
    /// view. The index counts from zero, so BALL_PICKUP_3 gives 2.
    /// </summary>
    [Theory]
    [InlineData(null, CAMERA_STATE.BALL_PICKUP_1, 0)]
    [InlineData("BALL_PICKUP_3", CAMERA_STATE.BALL_PICKUP_3, 2)]
    [InlineData("GEAR", CAMERA_STATE.GEAR, 0)]
    [InlineData("the best view", CAMERA_STATE.BALL_PICKUP_1, 0)]
    public void TheGameCameraStartsInTheStoredView(string? stored, CAMERA_STATE view, int pickupIndex)
    {
        using var rig = new Rig(storedView: stored);
        Assert.Equal(view, rig.camera.GetCameraState());
        Assert.Equal(pickupIndex, rig.camera._ballPickupCameraIndex);
        // With nothing stored, the camera also writes its default back to the setting.
        if (stored is null) Assert.Equal("BALL_PICKUP_1", PlayerPrefs.GetString(Constants.CAMERA_BALL_PICKUP, ""));
    }

    [Fact]
    public void TheSwitchViewButtonGoesRoundThePickUpViewsAndRemembersTheChoice()
    {
        using var rig = new Rig();
        var seen = new List<(CAMERA_STATE, string)>();
        // Three presses are one full round: from view 1 to 2, to 3 and back to 1. The setting is
        // read after each press without running a frame, so it has to be saved within the call.
        for (int i = 0; i < 3; i++)
        {
            rig.camera.NextPickupBallCamera();
            seen.Add((rig.camera.GetCameraState(), PlayerPrefs.GetString(Constants.CAMERA_BALL_PICKUP, "")));
        }
        Assert.Equal(new[]
        {
            (CAMERA_STATE.BALL_PICKUP_2, "BALL_PICKUP_2"),
            (CAMERA_STATE.BALL_PICKUP_3, "BALL_PICKUP_3"),
            (CAMERA_STATE.BALL_PICKUP_1, "BALL_PICKUP_1"),
        }, seen);
    }

    /// <summary>
    /// The ball is a bare object moved by hand, so the test alone decides its path. It covers 120 ·
    /// 8/60 = 16 m down the lane, from z = -1 to 15, and then drops 0.4 m.
    /// </summary>
    [Fact]
    public void TheChaseFreezesWhenTheBallDropsBelowTheFollowHeightAndTheCameraSettlesThere()
    {
        using var rig = new Rig();
        var ball = rig.host.Runtime.Build(() => new SceneObject("Ball")).transform;
        ball.position = new Vector3(0.1f, LaneGeometry.BallRadius, -1f);
        rig.camera.SetTarget(ball);
        rig.camera.SetCameraState(CAMERA_STATE.BALL_THROWN);
        var chase = rig.Info(CAMERA_STATE.BALL_THROWN);
        for (int i = 0; i < 120; i++)
        {
            ball.position += new Vector3(0f, 0f, 8f / 60f);
            rig.host.Step();
        }
        // a few frames on the spot, so the last physics step has seen it
        for (int i = 0; i < 5; i++) rig.host.Step();
        var lastOnLane = ball.position;
        // into the pit: the ball drops and goes on rolling, the chase point stays
        ball.position = lastOnLane + new Vector3(0f, -0.4f, 0.3f);
        // Ten more seconds carry the ball another 0.6 m sideways and 1.2 m on. A camera still
        // following would end far outside the 5 cm allowed round the frozen chase point.
        for (int i = 0; i < 600; i++)
        {
            ball.position += new Vector3(0.001f, 0f, 0.002f);
            rig.host.Step();
        }
        var settle = lastOnLane + chase.targetOffsetPosition;
        Assert.True(Vector3.Distance(rig.camera.GetPosition(), settle) < 0.05f, $"the camera is at {rig.camera.GetPosition()}, the chase point at {settle}");
    }

    [Fact]
    public void ThePickUpViewFollowsTheBallAcrossTheLane()
    {
        using var rig = new Rig();
        var ball = rig.host.Runtime.Build(() => new SceneObject("Ball")).transform;
        ball.position = new Vector3(0.35f, LaneGeometry.BallRadius, -1f);
        rig.camera.SetTarget(ball);
        rig.host.Run(3);
        var pickup = rig.Info(CAMERA_STATE.BALL_PICKUP_1);
        // Only X comes from the ball; height and distance stay those of the view.
        Assert.True(Vector3.Distance(new Vector3(0.35f, pickup.worldPosition.Y, pickup.worldPosition.Z), rig.camera.GetPosition()) < 0.01f);
    }

    [Fact]
    public void AtTheEndOfTheGameTheNextShotLeavesTheCameraWhereItIs()
    {
        using var lane = new LaneFixture(1, 10);
        var cam = CameraMain.instance!;
        cam.SetCameraStateImmediate(CAMERA_STATE.BALL_THROWN_REPLAY_3);
        var at = cam.GetPosition();
        lane.Mode.isEndOfGame = true;
        // The handler is called directly and no frame runs before the checks, so they see only
        // what the call itself does.
        cam.NextShot(lane.Game, EventArgs.Empty);
        Assert.Equal(CAMERA_STATE.BALL_THROWN_REPLAY_3, cam.GetCameraState());
        Assert.Equal(at, cam.GetPosition());
        // The same call with the flag cleared does cut to the pick-up view, which shows that the
        // flag alone held the camera before.
        lane.Mode.isEndOfGame = false;
        cam.NextShot(lane.Game, EventArgs.Empty);
        Assert.Equal(CAMERA_STATE.BALL_PICKUP_1, cam.GetCameraState());
    }

    [Fact]
    public void TheFrontEndCameraEasesIntoTheMenuViewAndACutJumpsButTheFieldOfViewEases()
    {
        using var host = new HeadlessHost(5) { FrameTime = 1.0 / 60 };
        var fe = host.Runtime.Build(() =>
        {
            var rig = CameraRigs.BuildFrontEndRig();
            // Moves the rig about 2.24 m away before its first frame, so the opening ease has some
            // way to go and a jump would show.
            rig.transform.position += new Vector3(0f, 1f, -2f);
            return rig;
        });
        host.Step();
        Assert.Same(fe, CameraFE.instance);
        Assert.Equal(CAMERA_STATE.DEFAULT_FE, fe.GetCameraState());
        var menu = fe.GetCameraStateInfo(CAMERA_STATE.DEFAULT_FE)!;
        Assert.True(Vector3.Distance(fe.GetPosition(), menu.worldPosition) > 1f, "the rig jumped to the menu view");
        host.Run(20);
        Assert.True(Vector3.Distance(fe.GetPosition(), menu.worldPosition) < 0.01f);

        var ball = fe.GetCameraStateInfo(CAMERA_STATE.BALL_SELECT)!;
        fe.SetCameraStateImmediate(CAMERA_STATE.BALL_SELECT);
        Assert.Equal(ball.worldPosition, fe.GetPosition());
        Assert.True(Degrees(fe.transform.rotation, MathX.Euler(ball.worldRotation)) < 0.01f);
        // The cut takes position and rotation at once but leaves the lens on the menu's value,
        // which only changes as frames run.
        Assert.Equal(menu.fieldOfView, fe.GetCamera()!.fieldOfView, 3);
        host.Run(10);
        Assert.Equal(ball.fieldOfView, fe.GetCamera()!.fieldOfView, 1);
    }

    [Fact]
    public void AShakeJiggleDiesAwayAndPutsTheCameraBack()
    {
        using var rig = new Rig();
        var shake = rig.camera.cameraShake!;
        var offsets = new List<Vector3>();
        // Called as an event handler would be; it works without a sender.
        rig.camera.ShakeCameraStrike(null, EventArgs.Empty);
        for (int i = 0; i < 20; i++)
        {
            rig.host.Step();
            offsets.Add(shake.transform.localPosition);
        }
        Assert.Contains(offsets, o => o.Length() > 0.001f);
        // The jiggle stays in the picture plane, with Z exactly 0, and never exceeds the strike's
        // magnitude; the small extra is for rounding.
        Assert.All(offsets, o => Assert.True(o.Z == 0f && o.Length() <= rig.camera.strikeShakeMagnitude + 1e-6f));
        // Waits out the whole shake time and a little more, after which the offset must be exactly
        // zero, or every strike would leave the camera slightly displaced.
        rig.host.Run(rig.camera.strikeShakeTime + 0.1);
        Assert.False(shake.IsShaking());
        Assert.Equal(Vector3.Zero, shake.transform.localPosition);
        // The shaken object carries the camera itself, so its local offset moves the picture
        // without touching the rig's own position.
        Assert.Equal(shake.gameObject.GetComponent<Camera>(), rig.camera.GetCamera());
    }
}

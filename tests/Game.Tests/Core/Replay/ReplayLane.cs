using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// A lane whose balls are really rolled (physics steps of 0.02 s, one a frame), for the shot replay:
/// it bowls a pocket strike or a chosen throw, watches the capture end and the replay start, and
/// keeps a value copy of every snapshot the shot recorded.
/// </summary>
public sealed class ReplayLane : IDisposable
{
    public LaneFixture Lane { get; }
    public ReplayManager Replay => Lane.Replay;
    public TransitionsController Shutter => TransitionsController.instance!;
    public TransitionsViewPresenter.SHUTTER_STATE ShutterState => Shutter.Panel!._shutterState;
    /// <summary>Closes of the shutter begun since the lane was made.</summary>
    public int ShutterCloses => _watch.closes;
    public readonly List<string> ReplayEvents = new();
    private readonly ShutterWatch _watch;

    /// <summary>The random seed of the lane: its rack stands as the scripted strikes were tuned on.</summary>
    public const int StrikeSeed = 5;

    public ReplayLane(Game.GAME_MODE mode = Game.GAME_MODE.TEN_PIN, int players = 1, Action<Runtime>? setup = null, Environment.THEME theme = Environment.THEME.STANDARD)
    {
        // a seed whose rack the scripted pocket ball strikes
        Lane = new LaneFixture(players, 10, mode: mode, frameTime: 0.02, setup: setup, theme: theme, seed: StrikeSeed);
        Replay.ReplayEnded += (_, _) => ReplayEvents.Add("Ended");
        Replay.ReplayCancelled += (_, _) => ReplayEvents.Add("Cancelled");
        _watch = new SceneObject("ShutterWatch").AddComponent<ShutterWatch>();
    }

    /// <summary>Counts the frames in which the shutter began to close.</summary>
    private sealed class ShutterWatch : Component
    {
        public int closes;
        private bool _closing;

        protected override void LateUpdate()
        {
            bool closing = TransitionsController.instance?.Panel?._shutterState == TransitionsViewPresenter.SHUTTER_STATE.CLOSING;
            if (closing && !_closing) closes++;
            _closing = closing;
        }
    }

    public void Step(int n = 1) => Lane.Host.Step(n);

    /// <summary>Rolls a ball from <paramref name="start"/> along <paramref name="direction"/>, already rolling.</summary>
    public void Roll(Vector3 start, Vector3 direction, float speed)
    {
        Lane.Balls.SetBallPosition(start);
        Step(1);
        direction = Vector3.Normalize(direction);
        Lane.Game.LaunchBall(direction, speed, ForceMode.VelocityChange);
        Lane.Ball.GetRigidbody().angularVelocity = Vector3.Cross(Vector3.UnitY, direction * speed) / Lane.Balls.GetBallRadius();
        Step(1);
    }

    /// <summary>
    /// A ball into the pocket that strikes (offset 6 cm right of the head pin, 5° to the left), rolled from
    /// <paramref name="runUp"/> metres before it; from the foul line, 3° to the left strikes.
    /// </summary>
    public void RollStrike(float speed = 8f, float runUp = 2.5f, float angle = 5f, float offset = 0.06f)
    {
        float a = angle * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        var atPins = new Vector3(offset, LaneGeometry.BallRadius, LaneGeometry.HeadPinZ);
        Roll(atPins - dir * runUp, dir, speed);
    }

    /// <summary>Steps until <paramref name="until"/> holds; false after <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> until, double seconds = 30)
    {
        for (int i = 0; i < seconds / 0.02; i++)
        {
            if (until()) return true;
            Step(1);
        }
        return until();
    }

    /// <summary>
    /// Steps until the replay starts; <paramref name="deck"/> gets the deck pins' positions as the first
    /// take found them (the state the replay's end puts back).
    /// </summary>
    public bool RunToReplayStart(Vector3[] deck, double seconds = 30)
    {
        for (int n = 0; n < seconds / 0.02 && !Replay.isReplay; n++)
        {
            for (int i = 0; i < deck.Length; i++) deck[i] = Lane.Pins.GetPin(i)!.GetPosition();
            Step(1);
        }
        return Replay.isReplay;
    }

    /// <summary>Runs the shot to the end of its capture.</summary>
    public void RunToEndOfCapture() =>
        Assert.True(RunUntil(() => !Replay.IsCapturing()), "the capture never ended");

    /// <summary>A value copy of one snapshot.</summary>
    public readonly record struct Snap(int Index, Vector3 Position, Quaternion Rotation, bool Show, bool Colliders, bool Kinematic);

    public static Snap Copy(ReplayData d) => new(d.index, d.position, d.rotation, d.show, d.enableColliders, d.rigidbodyKinematic);

    /// <summary>The ball's snapshots and each deck pin's, as values.</summary>
    public (Snap[] ball, Snap[][] pins, Snap[] cushion) Snapshots() => (
        Lane.Balls.GetReplayData().Select(Copy).ToArray(),
        Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => Lane.Pins.GetPinReplayData(i).Select(Copy).ToArray()).ToArray(),
        BallCushion.instance!.GetReplayData().Select(Copy).ToArray());

    public void Dispose() => Lane.Dispose();
}

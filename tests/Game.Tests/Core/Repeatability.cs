using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Tenpin.Tests;

/// <summary>
/// Games and a throw that must play the same way every time: the same seed and the same balls give
/// the same pins, marks, totals and poses, in this process after other games, alone in a fresh
/// process, and again in the same run. <see cref="Run"/> is the work of such a child process (see
/// <see cref="ChildProcess"/>): it plays the named games (or the throw) in turn and prints a line for each.
/// </summary>
public static class Repeatability
{
    /// <summary>Games that once lost a standing pin at the re-spot, depending on the process.</summary>
    public static readonly IReadOnlyDictionary<string, (int frames, int[] balls)> Games = new Dictionary<string, (int, int[])>
    {
        ["three frames"] = (3, new[] { 7, 3, 5, 5, 6, 4, 2 }),
        ["ten frames"] = (10, new[] { 3, 7, 3, 4, 6, 3, 0, 6, 10, 3, 2, 8, 0, 10, 6, 4, 10, 10, 10 }),
    };

    public const string Throw = "throw";

    /// <summary>What one game or throw left: what a player sees, and a digest of every exact pose after each ball.</summary>
    public readonly record struct Record(string Outcome, string Poses)
    {
        public string Line(string name) => name + "\t" + Outcome + "\t" + Poses;
    }

    public static Record PlayGame(string name)
    {
        var (frames, balls) = Games[name];
        using var lane = new LaneFixture(1, frames);
        return Bowl(lane, balls);
    }

    /// <summary>Bowls <paramref name="balls"/> on a lane whose game has just started, to the end of the game.</summary>
    public static Record Bowl(LaneFixture lane, int[] balls)
    {
        var outcome = new StringBuilder();
        var poses = new StringBuilder();
        foreach (int count in balls)
        {
            var standing = StandingPins(lane);
            Assert.True(count <= standing.Length, $"only {standing.Length} pins stand at {lane.Mode.GetFrame()}/{lane.Mode.GetShot()}, {count} must be knocked down");
            var at = lane.Bowl(count);
            outcome.Append($"{at.Frame}/{at.Shot}:{string.Join(",", StandingPins(lane))} ");
            poses.Append(Digest(lane)).Append(' ');
        }
        Assert.True(lane.IsOver, "the game did not end with its last ball");
        for (int f = 0; f < lane.Frames; f++) outcome.Append($"[{lane.FrameMarks(0, f)} {lane.Totals[(0, f)].total}]");
        return new Record(outcome.ToString(), poses.ToString());
    }

    /// <summary>A head-on ball really rolled into the rack: the capture's length, the pins left and the poses when the shot ends.</summary>
    public static Record RollThrow()
    {
        using var r = new ReplayLane();
        var dir = Vector3.UnitZ;
        r.Roll(new Vector3(0.01f, LaneGeometry.BallRadius, LaneGeometry.HeadPinZ - 2.5f), dir, 8f);
        r.RunToEndOfCapture();
        int captured = r.Replay.GetReplayFrame();
        int shots = r.Lane.NextShots;
        Assert.True(r.RunUntil(() => r.Lane.NextShots > shots), "the shot never ended");
        return new Record($"captured {captured} steps, standing {string.Join(",", r.Lane.Pins._standingPins)}", Digest(r.Lane));
    }

    private static int[] StandingPins(LaneFixture lane) =>
        Enumerable.Range(0, PinsManager.NUM_PINS).Where(i => !lane.Pins.IsPinFallen(i)).Select(PinsManager.PinNumber).ToArray();

    // the exact bits of the ball's and both racks' poses, hashed the same way in every process
    private static string Digest(LaneFixture lane)
    {
        var bits = new List<float>();
        void Add(Vector3 p, Quaternion q) => bits.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W });
        Add(lane.Balls.GetBallPosition(), lane.Ball.GetRotation());
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
            foreach (var pin in new[] { lane.Pins.GetPin(i), lane.Pins.GetLoadingPin(i) })
                if (pin is not null) Add(pin.GetPosition(), pin.GetRotation());
        var bytes = new byte[bits.Count * 4];
        for (int i = 0; i < bits.Count; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), bits[i]);
        return Convert.ToHexString(SHA256.HashData(bytes), 0, 8);
    }

    public const string Verb = "repeat";

    /// <summary>Plays the named games (or the throw) in a process of its own: "dotnet Tenpin.Game.Tests.dll repeat NAME...".</summary>
    public static ChildProcess StartChild(params string[] names) => ChildProcess.OfTests([Verb, .. names]);

    /// <summary>The child's records by name, once it has ended.</summary>
    public static Dictionary<string, Record> Lines(ChildProcess child)
    {
        Assert.True(child.WaitForExit(120) == 0, "the child process failed: " + string.Join(" | ", child.ErrorLines));
        var lines = new Dictionary<string, Record>();
        foreach (var line in child.OutputLines)
        {
            var parts = line.Split('\t');
            if (parts.Length == 3) lines[parts[0]] = new Record(parts[1], parts[2]);
        }
        return lines;
    }

    /// <summary>The child's work: each named game (or the throw) in turn, one line each.</summary>
    public static int Run(string[] names)
    {
        Log.Quiet = true;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        foreach (var name in names)
        {
            var record = name == Throw ? RollThrow() : PlayGame(name);
            Console.WriteLine(record.Line(name));
        }
        return 0;
    }
}

using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// One throw of the pin-action table: a ball rolling at <see cref="Speed"/> that crosses the head pin's line on
/// <see cref="Board"/> coming in at <see cref="Angle"/> degrees, for the right hand (1) or the left (−1).
/// </summary>
public readonly record struct PocketThrow(float Speed, float Angle, float Board, int Seed, int Hand)
{
    public bool HeadOn => Board >= 19.5f;
    /// <summary>So light that the ball slips past the head pin into the 3 pin.</summary>
    public bool Light => Board < 16f;
    public bool Pocket => !HeadOn && !Light;
    public override string ToString() => FormattableString.Invariant($"{(Hand > 0 ? "right" : "left")} {Speed} m/s {Angle}° board {Board} seed {Seed}");
    public string Name() => FormattableString.Invariant($"{Speed}:{Angle}:{Board}:{Seed}:{Hand}");
}

/// <summary>What a throw of the table left: the pins standing, as the right hand sees them (a left hand's leave mirrored).</summary>
public sealed record PocketResult(PocketThrow Throw, int[] Standing, bool Split)
{
    public bool Strike => Standing.Length == 0;
    public string Leave => Strike ? "X" : string.Join("-", Standing);
    // the pins of the left side of the rack and of the right, as a right-hander sees it
    private static readonly int[] LeftPins = { 2, 4, 7, 8 }, RightPins = { 3, 6, 9, 10 };
    /// <summary>−1 where more pins stand on the left side than on the right, 1 the other way, 0 where as many.</summary>
    public int Side => Math.Sign(Standing.Count(RightPins.Contains) - Standing.Count(LeftPins.Contains));
    /// <summary>The head pin standing with pins on both sides of it (1-2-10, 1-2-4-10).</summary>
    public bool Washout => Standing.Contains(1) && Standing.Any(LeftPins.Contains) && Standing.Any(RightPins.Contains);
    public string Line() => $"{Throw.Name()}\t{Leave}";
}

/// <summary>
/// The pin-action table: rolling balls thrown through <see cref="Game.LaunchBall"/> on the real game scene into the
/// pocket (boards 17-18) at 1, 3 and 5 degrees, light of it (board 13.5, past the head pin) and head-on (board 20),
/// at 7.5 and 8.5 m/s, by both hands, each with several seeds. "dotnet Tenpin.Game.Tests.dll pinaction" prints one
/// line a throw (for the test that compares two processes).
/// </summary>
public static class PinActionTable
{
    public const string Verb = "pinaction";
    public static readonly float[] Speeds = { 7.5f, 8.5f };
    public static readonly float[] Angles = { 1f, 3f, 5f };
    public static readonly float[] Boards = { 13.5f, 17f, 17.5f, 18f, 20f };
    public static readonly int[] Seeds = { 1, 2, 3, 4 };

    public static IEnumerable<PocketThrow> All() =>
        from hand in new[] { 1, -1 } from v in Speeds from a in Angles from b in Boards from s in Seeds select new PocketThrow(v, a, b, s, hand);

    // the same pin on the other side of the rack
    private static readonly int[] Mirror = { 0, 1, 3, 2, 6, 5, 4, 10, 9, 8, 7 };

    /// <summary>Throws <paramref name="t"/> on a lane of its own, without bumpers, and waits for the game's end of the shot.</summary>
    public static PocketResult Throw(PocketThrow t)
    {
        using var lane = new LaneFixture(1, 10, seed: t.Seed, frameTime: 0.02, beforeLoad: _ => PlayerPrefs.SetInt(Constants.BUMPERS_ON, 0));
        lane.Replay.disableReplays = true;
        bool split = false;
        lane.Game.Split += (_, _) => split = true;
        float a = t.Angle * MathF.PI / 180f;
        var dir = new Vector3(-t.Hand * MathF.Sin(a), 0f, MathF.Cos(a));
        var atPins = new Vector3(ThrowLab.BoardX(t.Board, t.Hand), LaneGeometry.BallRadius, LaneGeometry.HeadPinZ);
        lane.Balls.SetBallPosition(atPins - dir * 2.5f);
        lane.Host.Step(1);
        lane.Game.SetSpin(t.Hand);
        lane.Game.LaunchBall(dir, t.Speed, ForceMode.VelocityChange);
        // rolling, as a ball is by the time it reaches the pins
        lane.Ball.GetRigidbody().angularVelocity = Vector3.Cross(Vector3.UnitY, dir * t.Speed) / lane.Balls.GetBallRadius();
        int shots = lane.NextShots;
        for (double s = 0; lane.NextShots == shots && !lane.IsOver && s < 30; s += 0.02) lane.Host.Step(1);
        Assert.True(lane.NextShots > shots, $"{t}: the shot never ended");
        var standing = lane.Pins._standingPins.Select(p => t.Hand > 0 ? p : Mirror[p]).Order().ToArray();
        return new PocketResult(t, standing, split);
    }

    public static PocketResult[] RunAll(IReadOnlyList<PocketThrow> throws) => ThrowLab.OnThreads(throws, Throw);

    public static int Run()
    {
        Log.Quiet = true;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        foreach (var r in RunAll(All().ToList())) Console.WriteLine(r.Line());
        return 0;
    }

    public static double Rate(IEnumerable<PocketResult> rs, Func<PocketResult, bool> what)
    {
        var list = rs.ToList();
        return list.Count == 0 ? double.NaN : list.Count(what) / (double)list.Count;
    }

    /// <summary>The table a bowler reads: strikes, splits and the leaves for each hand, angle and kind of hit.</summary>
    public static string Table(IReadOnlyList<PocketResult> results)
    {
        var sb = new System.Text.StringBuilder("| hand | hit | angle ° | strikes | splits | washouts | leaves |\n|---|---|---|---|---|---|---|\n");
        var kinds = new (string name, Func<PocketThrow, bool> of)[] { ("pocket", t => t.Pocket), ("light", t => t.Light), ("head-on", t => t.HeadOn) };
        foreach (var hand in new[] { 1, -1 })
            foreach (var (kind, of) in kinds)
                foreach (var angle in Angles)
                {
                    var rs = results.Where(r => r.Throw.Hand == hand && of(r.Throw) && r.Throw.Angle == angle).ToList();
                    var leaves = rs.Where(r => !r.Strike).GroupBy(r => r.Leave).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} x{g.Count()}");
                    sb.AppendLine($"| {(hand > 0 ? "right" : "left")} | {kind} | {angle} | {rs.Count(r => r.Strike)}/{rs.Count} | {rs.Count(r => r.Split)} | {rs.Count(r => r.Washout)} | {string.Join(", ", leaves)} |");
                }
        return sb.ToString();
    }
}

/// <summary>
/// Pin action a bowler believes, read off the pin-action table: a pocket hit at a good angle mostly strikes, a
/// head-on hit splits, a ball past the head pin can wash out, a left hand's pocket is the mirror of a right hand's,
/// and the side a head-on hit leaves does not turn over with a small change of speed; every throw of the table ends
/// alike in another process.
/// </summary>
public class PinActionTableTests
{
    private readonly ITestOutputHelper output;
    public PinActionTableTests(ITestOutputHelper output) => this.output = output;

    private static readonly Lazy<PocketResult[]> Results = new(() => PinActionTable.RunAll(PinActionTable.All().ToList()));

    [Fact]
    public void PocketHitsStrikeHeadOnHitsSplitAndBothHandsAlike()
    {
        var results = Results.Value;
        output.WriteLine(PinActionTable.Table(results));
        var pocket = results.Where(r => r.Throw.Pocket).ToList();
        var headOn = results.Where(r => r.Throw.HeadOn).ToList();

        double good = PinActionTable.Rate(pocket.Where(r => r.Throw.Angle >= 4f), r => r.Strike);
        Assert.True(good is >= 0.6 and <= 0.8, $"good pocket hits at 4-6° strike {good:P0}");
        // a ball that comes in flat deflects off the head pin and the 3 pin, misses the 5 pin and leaves it
        var flat = pocket.Where(r => r.Throw.Angle <= 2f).ToList();
        double low = PinActionTable.Rate(flat, r => r.Strike);
        Assert.True(low <= good - 0.2, $"flat pocket hits at 0-2° strike {low:P0}, hardly fewer than good ones ({good:P0})");
        Assert.Contains(flat, r => r.Standing.Contains(5));
        double splits = PinActionTable.Rate(headOn, r => r.Split);
        Assert.True(splits >= 0.3, $"head-on hits split {splits:P0}");
        double right = PinActionTable.Rate(pocket.Where(r => r.Throw.Hand > 0), r => r.Strike);
        double left = PinActionTable.Rate(pocket.Where(r => r.Throw.Hand < 0), r => r.Strike);
        Assert.True(Math.Abs(right - left) <= 0.1, $"the right hand's pocket strikes {right:P0}, the left's {left:P0}");
        // a ball that slips past the head pin into the 3 pin can leave the head pin with pins on both sides of it
        foreach (var hand in new[] { 1, -1 })
            Assert.True(results.Any(r => r.Throw.Light && r.Throw.Hand == hand && r.Washout), $"hand {hand}: no light hit washed out");

        // a head-on hit once left the right side's pins at one speed and the left side's at the next
        foreach (var hand in new[] { 1, -1 })
        {
            var lean = PinActionTable.Speeds.Select(v =>
            {
                var rs = headOn.Where(r => r.Throw.Hand == hand && r.Throw.Speed == v).ToList();
                return (v, leftSide: PinActionTable.Rate(rs, r => r.Side < 0), rightSide: PinActionTable.Rate(rs, r => r.Side > 0));
            }).ToList();
            foreach (var (v, l, r) in lean) output.WriteLine($"hand {hand}, head-on at {v} m/s: left side {l:P0}, right side {r:P0}");
            bool flips = lean.Any(a => a.leftSide >= 0.75) && lean.Any(a => a.rightSide >= 0.75);
            Assert.False(flips, $"hand {hand}: the side a head-on hit leaves turns over between {PinActionTable.Speeds[0]} and {PinActionTable.Speeds[^1]} m/s");
        }
    }

    [Fact]
    public void EveryThrowOfTheTableEndsAlikeInAnotherProcess()
    {
        using var child = ChildProcess.OfTests([PinActionTable.Verb]);
        var here = Results.Value.Select(r => r.Line()).ToArray();
        Assert.True(child.WaitForExit(600) == 0, "the child process failed: " + string.Join(" | ", child.ErrorLines));
        var there = child.OutputLines.Where(l => l.Contains('\t')).ToArray();
        Assert.Equal(here.Length, there.Length);
        var differ = here.Zip(there).Where(p => p.First != p.Second).Select(p => $"here {p.First} | there {p.Second}").ToList();
        Assert.True(differ.Count == 0, $"{differ.Count} throws differ between the processes:\n{string.Join("\n", differ)}");
    }
}

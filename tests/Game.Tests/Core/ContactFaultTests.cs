/*
 * Runs tables of throws through ThrowLab and fails when a row shows one of the contact faults.
 * Each test lists named, delayed runs; Parallel executes them and pairs each record with its name,
 * and Report prints every row before asserting once, so one bad row does not hide the others. The
 * pin tests launch through Injected, which starts the ball rolling just short of the pins, while
 * the gutter test starts from the ball's normal starting distance.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// Throws that once went wrong, each in a table that must read zero: a pin the ball touched left standing
/// where it stood, a gutter ball that left the gutter or the pit, a pin or ball out past the lane's end or
/// its sides, a pin faster than the hit that moved it allows.
/// </summary>
public class ContactFaultTests
{
    private readonly ITestOutputHelper output;
    public ContactFaultTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A ball already rolling that crosses the head pin's line on <paramref name="board"/>, heading left by <paramref name="angle"/> degrees.</summary>
    private static ThrowRecord Injected(float speed, float angle, float board, int seed)
    {
        // Positive angles head towards negative x. At 4 degrees dir is about (-0.070, 0, 0.998),
        // already unit length, so dir * speed has exactly the requested speed.
        float a = angle * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        var atPins = new Vector3(ThrowLab.BoardX(board, 1f), LaneGeometry.BallRadius, LaneGeometry.HeadPinZ);
        var spec = new ThrowSpec(speed, 0f, board, seed);
        // Backing off 2.5 along dir from the aim point keeps the path running through the
        // requested board at the head pin's line. Up crossed with the velocity, divided by the
        // radius, is the spin of rolling without slipping: travel along +z gives a spin about +x
        // of speed / radius.
        return ThrowLab.Run(spec, atPins - dir * 2.5f, dir, lane =>
            lane.Ball.GetRigidbody().angularVelocity = Vector3.Cross(Vector3.UnitY, dir * speed) / lane.Balls.GetBallRadius());
    }

    private void Report(string what, IEnumerable<(string name, ThrowRecord r)> rows, Func<ThrowRecord, string?> fault)
    {
        var faults = new List<string>();
        foreach (var (name, r) in rows)
        {
            // Null means the row passed; a returned string counts as one fault, however many
            // things went wrong in that throw.
            string? f = fault(r);
            output.WriteLine($"{name}: {r.Leave}, fastest pin {r.FastestPin:0.0} of {r.SpeedAllowed:0.0} m/s, touched unmoved {r.TouchedUnmoved}{(r.Escaped.Length > 0 ? ", " + r.Escaped : "")}{(f is null ? "" : "  <-- " + f)}");
            if (f is not null) faults.Add($"{name}: {f}");
        }
        Assert.True(faults.Count == 0, $"{what}: {faults.Count} faults\n{string.Join("\n", faults)}");
    }

    [Fact]
    public void ABallThatReachesThePinsAlwaysMovesThePinsItTouches()
    {
        var specs = new List<(string, Func<ThrowRecord>)>();
        for (int seed = 1; seed <= 10; seed++)
        {
            // The lambda runs after the loop has ended, and a for variable is shared by all
            // lambdas, so without this copy each run would use seed 11.
            int s = seed;
            specs.Add(($"8.5 m/s at 4° on board 17.5, seed {s}", () => Injected(8.5f, 4f, 17.5f, s)));
        }
        foreach (float board in new[] { 19f, 20f, 21f })
            specs.Add(($"10 m/s straight on board {board}", () => Injected(10f, 0f, board, 3)));
        var rows = Parallel(specs);
        Report("pins touched and left unmoved", rows, r => r.TouchedUnmoved > 0 ? $"{r.TouchedUnmoved} pins touched and left unmoved ({r.UnmovedWhich})" : null);
    }

    [Fact]
    public void FastPocketHitsKeepEveryPinInThePitAndNoPinOutrunsTheHit()
    {
        var specs = new List<(string, Func<ThrowRecord>)>();
        foreach (float speed in new[] { 8f, 10f, 11f, 12f })
            foreach (float board in new[] { 17f, 18f })
            {
                float v = speed, b = board;
                specs.Add(($"{v} m/s at 5° on board {b}", () => Injected(v, 5f, b, 5)));
            }
        var rows = Parallel(specs);
        Report("pins out of the pit or too fast", rows, r =>
            r.Escaped.Length > 0 ? r.Escaped : r.FastestPin > r.SpeedAllowed ? $"a pin at {r.FastestPin:0.0} m/s ({r.FastestWhen})" : null);
    }

    public static IEnumerable<(string, float x0, float angle, float speed, float spin)> GutterThrows()
    {
        // Side mirrors the start, the angle and any non-zero spin, so the twelve rows are six
        // throws and their reflections: the 9 m/s row is x -0.35, -2°, spin 0.5 on the left and x
        // 0.35, 2°, spin -0.5 on the right.
        foreach (int side in new[] { -1, 1 })
            foreach (var (angle, speed, spin) in new[] { (1.2f, 6f, 0f), (1.5f, 8f, 0f), (2f, 9f, -0.5f * side), (0.6f, 7f, -side), (2.5f, 10f, 0f), (3f, 8f, 0.3f * side) })
                yield return ($"{(side < 0 ? "left" : "right")} {speed} m/s {angle}° spin {spin}", side * 0.35f, side * angle, speed, spin);
    }

    [Fact]
    public void GutterBallsStayInTheGutterAndEndInThePit()
    {
        var specs = GutterThrows().Select(g => ($"gutter {g.Item1}", (Func<ThrowRecord>)(() =>
        {
            // Here a positive angle heads towards positive x, the opposite sign to Injected, so
            // that angle and start position share the sign of side.
            float a = g.angle * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            return ThrowLab.Run(new ThrowSpec(g.speed, g.spin, 0f), new Vector3(g.x0, LaneGeometry.BallRadius, GameSceneBuilder.BallStartZ), dir);
        }))).ToList();
        var rows = Parallel(specs);
        Report("gutter balls astray", rows, r =>
            !r.Gutter ? "never went into the gutter" : r.Escaped.Length > 0 ? r.Escaped : r.Standing.Length != 10 ? "knocked pins down" : null);
    }

    private static List<(string, ThrowRecord)> Parallel(List<(string name, Func<ThrowRecord> run)> specs)
    {
        // RunAll accepts only ThrowSpec values, so each one carries a row index in Speed:
        // ThrowSpec(3, 0, 0) runs specs[3]. Small integers are exact in a float, so the cast back
        // is exact. Names are then matched by position, which relies on results coming back in
        // input order.
        var results = ThrowLab.RunAll(Enumerable.Range(0, specs.Count).Select(i => new ThrowSpec(i, 0f, 0f)).ToList(), s => specs[(int)s.Speed].run());
        return specs.Select((s, i) => (s.name, results[i])).ToList();
    }
}

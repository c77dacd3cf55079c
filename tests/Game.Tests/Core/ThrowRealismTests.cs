using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// Throws of the realism grid, through the game from the start line, held to what real bowling shows: the time to
/// the pins, a hook that grows with the spin and comes late, off the oil, easing in over metres, a ball that rolls into the pins a little
/// slower than it left the hand, pocket hits that mostly strike, head-on hits that split, the left-hander's throw
/// the mirror of the right-hander's. The whole grid is "dotnet Tenpin.Game.Tests.dll throws grid".
/// </summary>
public class ThrowRealismTests
{
    private readonly ITestOutputHelper output;
    public ThrowRealismTests(ITestOutputHelper output) => this.output = output;

    private static readonly float[] Speeds = { 7f, 9f };

    // every spin at the pocket, the full spins on the head pin and off the pocket, for both hands
    private static IEnumerable<ThrowSpec> Subset() =>
        from v in Speeds
        from t in new[] { (-1f, 17.5f), (-0.5f, 17.5f), (0f, 17.5f), (0.5f, 17.5f), (1f, 17.5f), (1f, 17f), (1f, 18f), (-1f, 18f), (1f, 20f), (-1f, 20f), (0.5f, 20f), (-0.5f, 20f), (0f, 20f) }
        select new ThrowSpec(v, t.Item1, t.Item2);

    private static readonly Lazy<ThrowRecord[]> Records = new(() => ThrowLab.RunAll(Subset().ToList()));

    private ThrowRecord[] Table()
    {
        var records = Records.Value;
        output.WriteLine(ThrowRecord.Header);
        foreach (var r in records) output.WriteLine(r.Row());
        output.WriteLine(ThrowGrid.Summary(records));
        return records;
    }

    [Fact]
    public void TheBallSkidsThroughTheOilHooksInTheBackEndAndRollsIntoThePins()
    {
        var faults = new List<string>();
        foreach (var r in Table())
        {
            void Check(bool ok, string what) { if (!ok) faults.Add($"{r.Spec}: {what}"); }
            Check(r.SecondsToPins is >= 2.0 and <= 3.0, $"{r.SecondsToPins:0.00} s to the pins");
            Check(r.SpeedAtPins is >= 0.8f and < 1f, $"reached the pins at {r.SpeedAtPins * 100:0} % of its speed");
            if (r.Spec.Spin == 0f) continue;
            Check(r.BreakPointZ > 11f, $"broke at {r.BreakPointZ:0.0} m");
            Check(r.LateHookShare > 0.5f, $"only {r.LateHookShare * 100:0} % of the hook in the last 6 m");
            // an arc, not a corner: the oil thins out, and a fully spun ball eases into its hook over metres (a half
            // spun one has less to turn and rolls sooner)
            if (MathF.Abs(r.Spec.Spin) == 1f) Check(r.HookGrowth >= 4f, $"the hook grew over only {r.HookGrowth:0.0} m");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void MoreSpinHooksMoreAndFullSpinComesInAtAPocketAngle()
    {
        var records = Table();
        foreach (float v in Speeds)
        {
            float Hook(float spin) => records.Single(r => r.Spec.Speed == v && r.Spec.Spin == spin && r.Spec.Board == 17.5f).Hook;
            Assert.True(Hook(0f) < 0.02f, $"{v} m/s: an unspun ball hooked {Hook(0f) * 100:0} cm");
            Assert.True(Hook(0.5f) > Hook(0f) + 0.1f && Hook(1f) > Hook(0.5f) + 0.1f, $"{v} m/s: hooks {Hook(0.5f):0.00} and {Hook(1f):0.00} m at spins 0.5 and 1");
            Assert.True(Hook(-0.5f) > Hook(0f) + 0.1f && Hook(-1f) > Hook(-0.5f) + 0.1f, $"{v} m/s: hooks {Hook(-0.5f):0.00} and {Hook(-1f):0.00} m at spins -0.5 and -1");
            var full = records.Single(r => r.Spec.Speed == v && r.Spec.Spin == 1f && r.Spec.Board == 17.5f);
            Assert.InRange(full.EntryAngle, 4f, 6f);
        }
    }

    [Fact]
    public void ALeftHandersThrowIsTheMirrorOfARightHanders()
    {
        var records = Table();
        foreach (var right in records.Where(r => r.Spec.Spin > 0f))
        {
            var left = records.SingleOrDefault(r => r.Spec with { Spin = -r.Spec.Spin } == right.Spec);
            if (left is null) continue;
            Assert.True(MathF.Abs(left.Hook - right.Hook) < 0.03f, $"{right.Spec}: hooks {right.Hook:0.00} and {left.Hook:0.00} m");
            Assert.True(MathF.Abs(left.EntryAngle - right.EntryAngle) < 0.5f, $"{right.Spec}: entry {right.EntryAngle:0.0}° and {left.EntryAngle:0.0}°");
            Assert.True(Math.Abs(left.SecondsToPins - right.SecondsToPins) < 0.1, $"{right.Spec}: {right.SecondsToPins:0.00} and {left.SecondsToPins:0.00} s");
        }
    }

    [Fact]
    public void PocketHitsMostlyStrikeAndHeadOnHitsSplit()
    {
        var records = Table();
        var pocket = records.Where(r => r.Spec.Board is >= 17f and <= 18f && MathF.Abs(r.Spec.Spin) == 1f).ToList();
        Assert.True(pocket.Count(r => r.Strike) >= 0.6 * pocket.Count, $"{pocket.Count(r => r.Strike)} strikes of {pocket.Count} pocket hits");
        var headOn = records.Where(r => r.Spec.Board == 20f).ToList();
        Assert.True(headOn.Count(r => r.Split) >= 1, $"no split in {headOn.Count} head-on hits");
    }
}

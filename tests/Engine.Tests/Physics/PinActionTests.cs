/*
 * Runs whole bowling throws on the lane built by LaneScene and checks the pins' final poses. A
 * host is created first, then floor, rack and ball; one step runs before LaneScene.Throw sets the
 * ball rolling, and the pins are read once the run is over. The pocket test and the threaded half
 * of the repeatability test go through Throw, while the side-by-side half repeats the same
 * sequence in Setup so that results can be compared exactly.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Engine.Tests;

/// <summary>The lane scene: pins that stand, pocket hits that knock them down, and repeatable throws.</summary>
public class PinActionTests
{
    private readonly ITestOutputHelper output;
    public PinActionTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void TenPinsStandStillForTenSecondsUntouched()
    {
        using var host = LaneScene.Host();
        LaneScene.Floor();
        var pins = LaneScene.Rack();
        host.Run(10.0);
        for (int k = 0; k < 10; k++)
        {
            var moved = Vector3.Distance(pins[k].position, LaneScene.Spot(k));
            // The y part of the pin's up vector is the cosine of its tilt, so 0.99999 allows about
            // a quarter of a degree.
            var tilt = Vector3.Transform(Vector3.UnitY, pins[k].rotation).Y;
            Assert.True(moved < 0.001f, $"pin {k + 1} moved {moved * 1000:F2} mm");
            Assert.True(tilt > 0.99999f, $"pin {k + 1} tilted");
            Assert.True(pins[k].IsSleeping(), $"pin {k + 1} never settled");
        }
    }

    public static TheoryData<float, float> PocketThrows()
    {
        // Six offsets by three angles give 18 throws.
        var data = new TheoryData<float, float>();
        foreach (var offset in new[] { 0.055f, 0.06f, 0.065f, 0.07f, 0.075f, 0.08f })
            foreach (var angle in new[] { 4f, 5f, 6f })
                data.Add(offset, angle);
        return data;
    }

    /// <summary>A rolling 8 m/s ball whose centre passes 5.5–8 cm right of the head pin, coming in at 4–6°.</summary>
    [Theory]
    [MemberData(nameof(PocketThrows))]
    public void APocketHitKnocksDownAtLeastSevenPins(float offset, float angle)
    {
        var pins = Throw(offset, angle, seed: 1);
        int down = LaneScene.CountDown(pins);
        output.WriteLine($"offset {offset * 100:F1} cm, {angle}°: {down} down, standing {Standing(pins)}");
        Assert.True(down >= 7, $"only {down} pins down, standing {Standing(pins)}");
    }

    [Fact]
    public void TheSameThrowInTwoRuntimesEndsTheSame()
    {
        // two runtimes stepped side by side on one thread
        using var a = LaneScene.Host(7);
        using var b = LaneScene.Host(7);
        var pinsA = Setup(a);
        var pinsB = Setup(b);
        // 250 steps of 0.02 s equal the 5 s that Throw runs, which lets these pins be compared
        // with the ones from Throw.
        for (int i = 0; i < 250; i++) { a.Step(1); b.Step(1); }
        // and a third on another thread at the same time as a fourth here
        Vector3[]? onThread = null;
        var t = new Thread(() => onThread = Throw(0.065f, 5f, seed: 7).Select(p => p.position).ToArray());
        t.Start();
        var here = Throw(0.065f, 5f, seed: 7).Select(p => p.position).ToArray();
        // The join must come before onThread is read, as the other thread assigns it last.
        t.Join();
        for (int k = 0; k < 10; k++)
        {
            // Equality is exact, with no tolerance, so any difference in step order or state
            // shared between runtimes would show.
            Assert.Equal(pinsA[k].position, pinsB[k].position);
            Assert.Equal(pinsA[k].rotation, pinsB[k].rotation);
            Assert.Equal(here[k], onThread![k]);
            Assert.Equal(here[k], pinsA[k].position);
        }
        Assert.True(LaneScene.CountDown(pinsA) >= 7);

        static Rigidbody[] Setup(HeadlessHost host)
        {
            // Objects are created without naming a host, so with two runtimes alive the right one
            // must be made current first.
            host.Runtime.MakeCurrent();
            LaneScene.Floor();
            var pins = LaneScene.Rack();
            var ball = LaneScene.Ball(new Vector3(0, LaneScene.BallRadius, 10));
            host.Step(1);
            LaneScene.Throw(ball, 0.065f, 5f, 8f);
            return pins;
        }
    }

    private static Rigidbody[] Throw(float offset, float angle, int seed)
    {
        using var host = LaneScene.Host(seed);
        LaneScene.Floor();
        var pins = LaneScene.Rack();
        var ball = LaneScene.Ball(new Vector3(0, LaneScene.BallRadius, 10));
        host.Step(1);
        LaneScene.Throw(ball, offset, angle, 8f);
        host.Run(5.0);
        return pins; // their transforms stay readable after the runtime is gone
    }

    /// <summary>
    /// Lists standing pins by number, which is rack index plus one: if only indices 6 and 9 stand,
    /// the result is "7-10".
    /// </summary>
    private static string Standing(Rigidbody[] pins) =>
        string.Join("-", Enumerable.Range(0, 10).Where(k => !LaneScene.IsDown(pins[k])).Select(k => k + 1));
}

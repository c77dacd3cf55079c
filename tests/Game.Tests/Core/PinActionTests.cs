using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// The pins on the game's own deck: they stand untouched, a pocket hit knocks most of them down, and
/// the same throw ends the same in runtimes stepped side by side and on other threads.
/// </summary>
public class PinActionTests
{
    private readonly ITestOutputHelper output;
    public PinActionTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void TenPinsStandStillForTenSecondsUntouched()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02);
        var pins = lane.Pins;
        var set = Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => pins.GetPin(i)!.GetPosition()).ToArray();
        lane.Host.Run(10.0);
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            var pin = pins.GetPin(i)!;
            var at = pin.GetPosition();
            // where it was set, on its spot, and it stays there
            var offSpot = new Vector2(at.X - pins.GetPinSpot(i).X, at.Z - pins.GetPinSpot(i).Z).Length();
            var moved = Vector3.Distance(at, set[i]);
            var tilt = Vector3.Transform(Vector3.UnitY, pin.GetRotation()).Y;
            Assert.True(offSpot < 0.001f, $"pin {i + 1} stands {offSpot * 1000:F2} mm off its spot");
            Assert.True(moved < 0.001f, $"pin {i + 1} moved {moved * 1000:F2} mm");
            Assert.True(tilt > 0.99999f, $"pin {i + 1} tilted");
            Assert.True(pin.GetRigidbody().IsSleeping(), $"pin {i + 1} never settled");
            Assert.Equal(0f, pin.GetVelocitySqrMagnitude());
        }
    }

    public static TheoryData<float, float> PocketThrows()
    {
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
        var shot = ShotPhysicsTests.Pocket(offset, angle, seed: 1);
        int down = PinsManager.NUM_PINS - shot.Standing.Length;
        output.WriteLine($"offset {offset * 100:F1} cm, {angle}°: {down} down, standing {string.Join("-", shot.Standing)}");
        Assert.True(down >= 7, $"only {down} pins down, standing {string.Join("-", shot.Standing)}");
    }

    [Fact]
    public void TheSameThrowInTwoRuntimesEndsTheSame()
    {
        const int steps = 150;
        // two games stepped side by side on one thread
        using var a = Throw(seed: 7);
        using var b = Throw(seed: 7);
        for (int i = 0; i < steps; i++) { a.Host.Step(1); b.Host.Step(1); }
        // and a third on another thread at the same time as a fourth here
        (Vector3, Quaternion)[]? onThread = null;
        var t = new Thread(() =>
        {
            using var lane = Throw(seed: 7);
            lane.Host.Step(steps);
            onThread = Poses(lane);
        });
        t.Start();
        (Vector3, Quaternion)[] here;
        using (var lane = Throw(seed: 7))
        {
            lane.Host.Step(steps);
            here = Poses(lane);
        }
        t.Join();

        var pa = Poses(a);
        Assert.Equal(pa, Poses(b));
        Assert.Equal(pa, here);
        Assert.Equal(pa, onThread);
        int down = Enumerable.Range(0, PinsManager.NUM_PINS).Count(i => Vector3.Distance(pa[i].Item1, a.Pins.GetPinSpot(i)) > 0.1f);
        Assert.True(down >= 7, $"only {down} pins were knocked off their spots");

        static LaneFixture Throw(int seed)
        {
            var lane = new LaneFixture(1, 10, seed: seed, frameTime: 0.02);
            lane.Replay.disableReplays = true;
            float a = 5f * MathF.PI / 180f;
            var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            lane.Balls.SetBallPosition(new Vector3(0.065f, LaneGeometry.BallRadius, LaneGeometry.HeadPinZ) - dir * 2.5f);
            lane.Host.Step(1);
            lane.Game.LaunchBall(dir, 8f, ForceMode.VelocityChange);
            lane.Ball.GetRigidbody().angularVelocity = Vector3.Cross(Vector3.UnitY, dir * 8f) / lane.Balls.GetBallRadius();
            return lane;
        }

        static (Vector3, Quaternion)[] Poses(LaneFixture lane)
        {
            lane.Host.Runtime.MakeCurrent();
            return Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => (lane.Pins.GetPin(i)!.GetPosition(), lane.Pins.GetPin(i)!.GetRotation())).ToArray();
        }
    }
}

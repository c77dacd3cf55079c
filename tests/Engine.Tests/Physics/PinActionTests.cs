using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Engine.Tests;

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
            var tilt = Vector3.Transform(Vector3.UnitY, pins[k].rotation).Y;
            Assert.True(moved < 0.002f, $"pin {k + 1} moved {moved * 1000:F2} mm");
            Assert.True(tilt > 0.9999f, $"pin {k + 1} tilted");
        }
    }

    [Theory]
    [InlineData(0.055f, 4f)]
    [InlineData(0.055f, 6f)]
    [InlineData(0.065f, 4f)]
    [InlineData(0.065f, 5f)]
    [InlineData(0.065f, 6f)]
    [InlineData(0.080f, 4f)]
    [InlineData(0.080f, 6f)]
    public void APocketHitKnocksDownAtLeastSevenPins(float offset, float angle)
    {
        using var host = LaneScene.Host();
        LaneScene.Floor();
        var pins = LaneScene.Rack();
        var ball = LaneScene.Ball(new Vector3(0, LaneScene.BallRadius, 10));
        host.Step(1);
        LaneScene.Throw(ball, offset, angle, 8f);
        host.Run(5.0);
        int down = LaneScene.CountDown(pins);
        output.WriteLine($"offset {offset * 100:F1} cm, {angle}°: {down} down, standing {string.Join(",", Enumerable.Range(0, 10).Where(k => !LaneScene.IsDown(pins[k])).Select(k => k + 1))}");
        Assert.True(down >= 7, $"only {down} pins down");
    }
}

/*
 * Times the sweeper on a bare scene object, without a lane, by running a headless host in 0.01 s
 * frames. Handlers on SweepAnimationDone collect what is raised, and must be attached before a
 * sweep starts. The tests then check that nothing arrives early, late or after a reset.
 */
namespace Tenpin.Tests;

/// <summary>The pin setter's sweep timing, which the end of every shot waits for.</summary>
public class PinsSweeperTests
{
    /// <summary>
    /// The time is 0.5 / speed + 2.9, so speed 2 gives 0.25 + 2.9 = 3.15 s; only the half second
    /// scales.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.4)]
    [InlineData(2f, 3.15)]
    [InlineData(0.5f, 3.9)]
    public void ASweepEndsHalfASecondOverTheSpeedPlusTwoPointNineSecondsAfterItStarts(float speed, double seconds)
    {
        using var host = new HeadlessHost(1) { FrameTime = 0.01 };
        var sweeper = new SceneObject("PinSetter").AddComponent<PinsSweeper>();
        sweeper.animationSpeed = speed;
        var done = new List<(int kind, double at)>();
        sweeper.SweepAnimationDone += (_, e) => done.Add((e.Value, host.Runtime.Clock.time));
        host.Step();
        double start = host.Runtime.Clock.time;
        sweeper.SweepPickupReset();
        Assert.True(sweeper.IsSweeping());
        host.Run(seconds - 0.05);
        Assert.Empty(done);
        host.Run(0.1);
        Assert.Single(done);
        Assert.Equal(PinsSweeper.SWEEP_PICKUP_RESET_TRIGGER, done[0].kind);
        // The event can only come on a frame, hence the two frames of slack after the due time.
        Assert.InRange(done[0].at - start, seconds - 1e-6, seconds + 0.02 + 1e-6);
        Assert.False(sweeper.IsSweeping());
    }

    [Fact]
    public void ANewSweepRestartsTheTimingAndAStoppedOneRaisesNothing()
    {
        using var host = new HeadlessHost(1) { FrameTime = 0.01 };
        var sweeper = new SceneObject("PinSetter").AddComponent<PinsSweeper>();
        var kinds = new List<int>();
        sweeper.SweepAnimationDone += (_, e) => kinds.Add(e.Value);
        host.Step();
        sweeper.SweepDownUp();
        host.Run(2);
        sweeper.SweepReset();
        // By now 5 s have passed since the first sweep began, so its event would have shown up
        // here had the restart not dropped it.
        host.Run(3);
        Assert.Empty(kinds);
        host.Run(0.5);
        Assert.Equal(new[] { PinsSweeper.SWEEP_RESET_TRIGGER }, kinds);

        sweeper.SweepDownUp();
        host.Run(1);
        sweeper.Reset();
        host.Run(5);
        Assert.Single(kinds);
    }
}

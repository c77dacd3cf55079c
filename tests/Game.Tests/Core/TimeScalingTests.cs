/*
 * Runs the slow-motion component on a HeadlessHost in steps of 0.01 s and compares the time scale
 * and the physics step with values worked out by hand. Start builds the host and the component,
 * and RunTo steps the host to a moment on the real clock, counted from a start time the test took
 * just before its call. The tests speak to the component through its static calls and read the
 * outcome from Time, so a scene must hold a TimeScaling before any of them asks for a scale.
 */
namespace Tenpin.Tests;

/// <summary>Slow motion ramps on real time, and the physics step follows the time scale.</summary>
public class TimeScalingTests
{
    /// <summary>
    /// A ramp of 1 a second moves the scale 0.01 in a frame this long, so the 0.025 tolerance below
    /// covers two frames.
    /// </summary>
    private const double Frame = 0.01;

    private sealed class StepCounter : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// One step is run here so that the component has been through a frame before a test uses it.
    /// The caller owns the host and disposes of it.
    /// </summary>
    private static (HeadlessHost host, TimeScaling scaling) Start()
    {
        var host = new HeadlessHost(3) { FrameTime = Frame };
        var scaling = new SceneObject("TimeScaling").AddComponent<TimeScaling>();
        host.Step();
        return (host, scaling);
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed since <paramref name="from"/>.</summary>
    private static void RunTo(HeadlessHost host, double from, double seconds)
    {
        while (host.Runtime.Clock.realtimeSinceStartup < from + seconds - 1e-6) host.Step();
    }

    [Fact]
    public void SlowMotionRampsDownHoldsAndRampsBackOnTheRealClock()
    {
        var (host, _) = Start();
        using var _host = host;
        double t0 = host.Runtime.Clock.realtimeSinceStartup;
        TimeScaling.SetTimeScale(0.2f, 1.5f);

        // (real seconds since the call, expected time scale), to within two frames
        // down at 1 a second to 0.2 at 0.8 s, held until 2.3 s, back up at 1 a second to 1 at 3.1 s
        var samples = new (double at, float scale)[]
        {
            (0.4, 0.6f), (0.79, 0.21f), (0.85, 0.2f), (1.5, 0.2f), (2.29, 0.2f), (2.7, 0.6f), (3.2, 1f), (5.0, 1f),
        };
        foreach (var (at, scale) in samples)
        {
            RunTo(host, t0, at);
            Assert.True(Math.Abs(Time.timeScale - scale) < 0.025f, $"at {at} s the scale is {Time.timeScale}, expected {scale}");
            // At scale 0.2 the step is a fifth of the default, which keeps the physics as fine in
            // game time as the motion is slow.
            Assert.Equal(Time.timeScale * Clock.DefaultFixedDelta, Time.fixedDeltaTime, 6);
        }
        Assert.Equal(TimeScaling.SCALE_MODE.NONE, TimeScaling.instance!.scaleMode);
    }

    [Fact]
    public void AResumeScaleBelowTheHeldScaleIsReachedAtOnceAfterTheHold()
    {
        var (host, _) = Start();
        using var _host = host;
        double t0 = host.Runtime.Clock.realtimeSinceStartup;
        // Down from 1 to 0.5 takes 0.5 s and the hold another 0.5 s, so it ends at 1.0 s. By 1.04
        // s a ramp would have reached about 0.46, yet 0.2 is expected.
        TimeScaling.SetTimeScale(0.5f, 0.5f, 0.2f);
        RunTo(host, t0, 0.9);
        Assert.Equal(0.5f, Time.timeScale, 3);
        RunTo(host, t0, 1.04);
        Assert.Equal(0.2f, Time.timeScale, 3);
        RunTo(host, t0, 3);
        Assert.Equal(0.2f, Time.timeScale, 3);
        Assert.Equal(TimeScaling.SCALE_MODE.NONE, TimeScaling.instance!.scaleMode);
    }

    [Fact]
    public void AResetDuringARampGivesNormalSpeedAndStepAtOnce()
    {
        var (host, _) = Start();
        using var _host = host;
        TimeScaling.SetTimeScale(0.1f, 2f, 1f, 0.5f);
        host.Run(0.5);
        Assert.True(Time.timeScale < 1f);
        TimeScaling.ResetScaling();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(Clock.DefaultFixedDelta, Time.fixedDeltaTime);
        // Another second shows that the reset dropped the pending ramp too, and did not just
        // overwrite one frame's scale.
        host.Run(1);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void StoppingTimeKeepsAUsablePhysicsStepAndThePhysicsRunsAgainAfterwards()
    {
        var (host, _) = Start();
        using var _host = host;
        var counter = new SceneObject("counter").AddComponent<StepCounter>();
        TimeScaling.SetTimeScale(0f, -1f, 1f, 4f);
        host.Run(0.5);
        Assert.Equal(0f, Time.timeScale);
        // Scale times default would give 0 here, so a stopped clock must be an exception to that
        // product.
        Assert.True(Time.fixedDeltaTime > 0f);
        int stepsWhileStopped = counter.steps;
        host.Run(1);
        Assert.Equal(stepsWhileStopped, counter.steps);

        TimeScaling.SetTimeScale(1f, -1f, 1f, 4f);
        host.Run(0.5);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(Clock.DefaultFixedDelta, Time.fixedDeltaTime, 6);
        host.Run(0.2);
        Assert.True(counter.steps >= stepsWhileStopped + 9);
    }

    [Fact]
    public void UntilAskedTheTimeScaleIsLeftAlone()
    {
        var (host, _) = Start();
        using var _host = host;
        // Written past the component, which is running but has no request, so it must not pull the
        // scale back to 1.
        Time.timeScale = 0.7f;
        host.Run(1);
        Assert.Equal(0.7f, Time.timeScale);
        Assert.Equal(Clock.DefaultFixedDelta, Time.fixedDeltaTime);
    }
}

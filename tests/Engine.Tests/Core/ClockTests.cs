/*
 * Drives Time through a HeadlessHost whose FrameTime sets how much time each frame adds, so the
 * results don't depend on the machine's speed. Hooks components record what scripts see in update
 * and fixedUpdate, and the tests compare that with the Time properties. Covered are the fixed step
 * length, the pause at time scale zero and the cap on a stalled frame.
 */
namespace Tenpin.Engine.Tests;

public class ClockTests
{
    [Theory]
    [InlineData(0.02f, 1.0 / 60, 50)]
    [InlineData(0.01f, 1.0 / 60, 100)]
    [InlineData(0.05f, 1.0 / 30, 20)]
    [InlineData(1f / 120, 1.0 / 60, 120)]
    public void FixedStepsFollowAWrittenStepLength(float fixedDelta, double frameTime, int stepsPerSecond)
    {
        using var host = new HeadlessHost(1) { FrameTime = frameTime };
        Time.fixedDeltaTime = fixedDelta;
        var seen = new List<float>();
        new SceneObject("o").AddComponent<Hooks>().fixedUpdate = _ => seen.Add(Time.deltaTime);
        host.Run(1.0);
        // One step fewer is accepted because rounding in the summed frame times can leave the last
        // step just short of whole at the end of the second.
        Assert.InRange(seen.Count, stepsPerSecond - 1, stepsPerSecond);
        Assert.All(seen, dt => Assert.Equal(fixedDelta, dt));
        Assert.Equal(seen.Count, Time.fixedStepCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AStepLengthOfZeroOrLessIsRefusedAndTheLastGoodOneKept(float bad)
    {
        using var host = new HeadlessHost(1);
        Time.fixedDeltaTime = 0.01f;
        // The setter ignores the bad value without throwing, so the run below still makes about
        // 100 steps of 0.01 s.
        Time.fixedDeltaTime = bad;
        Assert.Equal(0.01f, Time.fixedDeltaTime);
        host.Run(1.0);
        Assert.InRange(Time.fixedStepCount, 99, 100);
    }

    [Fact]
    public void AStepLengthWrittenInFixedUpdateAppliesToTheNextStepOfTheSameFrame()
    {
        using var host = new HeadlessHost(1) { FrameTime = 0.1 };
        var seen = new List<float>();
        new SceneObject("o").AddComponent<Hooks>().fixedUpdate = _ =>
        {
            seen.Add(Time.deltaTime);
            // After the 0.02 step 0.08 s is left; one step of 0.05 leaves 0.03, too little for
            // another, so two steps run.
            Time.fixedDeltaTime = 0.05f;
        };
        host.Step(1);
        // 0.1 s: one step of 0.02, then steps of 0.05 while a whole one is left
        Assert.Equal(new[] { 0.02f, 0.05f }, seen);
    }

    [Fact]
    public void TimeScaleZeroPausesScaledTimeAndFixedStepsButNotRealTime()
    {
        using var host = new HeadlessHost(1);
        var frameDeltas = new List<float>();
        int fixedSteps = 0;
        var hooks = new SceneObject("o").AddComponent<Hooks>();
        hooks.update = _ => frameDeltas.Add(Time.deltaTime);
        hooks.fixedUpdate = _ => fixedSteps++;
        Time.timeScale = 0f;
        // Thirty frames come to 0.5 s of real time, 1/60 s each, while scaled time stays at 0.
        host.Step(30);
        Assert.All(frameDeltas, d => Assert.Equal(0f, d));
        Assert.Equal(0, fixedSteps);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0.5f, Time.unscaledTime, 4);
        Assert.Equal(0.5f, Time.realtimeSinceStartup, 4);
        Time.timeScale = -3f; // refused as a negative: clamps to a pause
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void AStalledFrameCountsAsAtMostTheMaximumDelta()
    {
        using var host = new HeadlessHost(1) { FrameTime = 5.0 };
        int fixedSteps = 0;
        new SceneObject("o").AddComponent<Hooks>().fixedUpdate = _ => fixedSteps++;
        host.Step(1);
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        // The 5 s frame is cut to 1/3 s, which holds 16 whole steps of 0.02 s (0.32 s). Real time
        // is not cut and still reads 5.
        Assert.Equal(16, fixedSteps);
        Assert.Equal(5f, Time.realtimeSinceStartup);
    }
}

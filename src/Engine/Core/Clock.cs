namespace Tenpin.Engine;

/// <summary>The engine's clocks: scaled game time, unscaled time and the fixed step.</summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;
    /// <summary>A frame longer than this is counted as this long, so a stall never floods the physics.</summary>
    public float maximumDeltaTime = 1f / 3f;

    internal float fixedDeltaTime = DefaultFixedDelta;
    internal bool inFixedStep;
    private float timeScale = 1f;
    private double accumulator;

    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public double realtimeSinceStartup { get; private set; }
    public double fixedTime { get; private set; }
    public float frameDeltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; }
    public int frameCount { get; private set; }
    public int fixedStepCount { get; private set; }

    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDeltaTime;

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set { if (value > 0f && float.IsFinite(value)) fixedDeltaTime = value; }
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : timeScale;
    }

    internal void BeginFrame(double realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0;
        frameCount++;
        realtimeSinceStartup += realDelta;
        float raw = (float)Math.Min(realDelta, maximumDeltaTime);
        unscaledDeltaTime = raw;
        unscaledTime += raw;
        frameDeltaTime = raw * timeScale;
        time += frameDeltaTime;
        smoothDeltaTime = frameCount == 1 ? frameDeltaTime : smoothDeltaTime + (frameDeltaTime - smoothDeltaTime) * 0.2f;
        accumulator += frameDeltaTime;
    }

    /// <summary>Most fixed steps one frame may take; the rest of a longer stall is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 32;

    /// <summary>
    /// Takes one fixed step from the accumulator when a whole step is there, by the step's current value,
    /// so a FixedUpdate that writes <see cref="FixedDeltaTime"/> changes the very next step.
    /// </summary>
    internal bool TakeFixedStep(int takenThisFrame)
    {
        // a tiny tolerance keeps 0.02 s frames from dropping a step to rounding
        if (accumulator + 1e-7 < fixedDeltaTime) return false;
        if (takenThisFrame >= MaxFixedStepsPerFrame)
        {
            accumulator = 0;
            return false;
        }
        accumulator -= fixedDeltaTime;
        return true;
    }

    internal void AdvanceFixed()
    {
        fixedTime += fixedDeltaTime;
        fixedStepCount++;
    }
}

/// <summary>The game's view of the current runtime's clock.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float smoothDeltaTime => C.smoothDeltaTime;
    public static float time => (float)C.time;
    public static float unscaledTime => (float)C.unscaledTime;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static float fixedTime => (float)C.fixedTime;
    public static int frameCount => C.frameCount;
    public static int fixedStepCount => C.fixedStepCount;
    public static bool inFixedTimeStep => C.inFixedStep;
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
}

namespace Tenpin.Engine;

/// <summary>
/// Runs the engine without a window: every frame takes <see cref="FrameTime"/> seconds of a clock the
/// caller controls, so flows and physics run the same way in tests as in the window.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    /// <summary>Real seconds each stepped frame takes.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    public HeadlessHost(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        options.Headless = true;
        Runtime = new Runtime(options);
    }

    public HeadlessHost(int seed) : this(new RuntimeOptions { Seed = seed }) { }

    /// <summary>Steps frames; none once the game has quit (<see cref="Runtime.Quit"/>), as a window would be gone.</summary>
    public void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Step(Math.Max(0, frames));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="timeoutSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        Runtime.MakeCurrent();
        double t = 0;
        while (!condition())
        {
            if (t >= timeoutSeconds || Runtime.QuitRequested) return false;
            Runtime.Frame(FrameTime);
            t += FrameTime;
        }
        return true;
    }

    public void Dispose() => Runtime.Dispose();
}

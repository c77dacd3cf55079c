using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>Sets up the real game scene (a single-player ten-frame game in the standard alley) on a runtime.</summary>
internal static class GameBench
{
    public static void Start(Runtime runtime, Func<bool> step)
    {
        global::Tenpin.Program.AddModules(runtime, new InputModule(null, runtime));
        global::Tenpin.Program.StartGame(runtime);
        for (int i = 0; i < 600 && GameStateManager.instance!.gameState != GameStateManager.GAME_STATE.GAME; i++) step();
        for (int i = 0; i < 30; i++) step();
    }

    /// <summary>The rack stood up and the ball about to hit the pocket at 8 m/s, rolling.</summary>
    public static void SetUpStrike(Runtime runtime, Action step)
    {
        var pins = PinsManager.instance!;
        var balls = BallsManager.instance!;
        pins.Reset();
        step();
        step();
        float a = 5f * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        balls.SetBallPosition(new Vector3(0.065f, 0.108f, 18.288f) - dir * 0.3f);
        step();
        Game.instance!.LaunchBall(dir, 8f, ForceMode.VelocityChange);
        balls.GetBall()!.GetRigidbody().angularVelocity = Vector3.Cross(Vector3.UnitY, dir * 8f) / balls.GetBallRadius();
    }
}

/// <summary>
/// Physics steps during a strike on the real game scene: the ball and the live pins of the deck. Before
/// each measured run the rack is stood up and the ball put 0.3 m before the pocket at 8 m/s, rolling;
/// a run is 25 steps (0.5 s of pin action) and the figures are per step. <see cref="StrikeStep"/> is
/// a whole frame of 0.02 s (one physics step with the game's step work: the pins' and the ball's
/// callbacks, contacts, triggers, the replay capture, then the frame's own work);
/// <see cref="StrikePhysicsStep"/> is the physics world's step alone on the same throw.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class GamePlayStrikeStepBenchmark
{
    private const int Steps = 25;
    private HeadlessHost host = null!;
    private IEngineModule physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = 0.02 };
        GameBench.Start(host.Runtime, () => { host.Step(); return true; });
        // the shot never ends, so every run rolls into the same rack
        Catcher.instance!.enabled = false;
        Pit.instance!.enabled = false;
        physics = PhysicsWorld.Of(host.Runtime);
        for (int i = 0; i < 10; i++)
        {
            SetUpStrike();
            StrikeStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationSetup]
    public void SetUpStrike() => GameBench.SetUpStrike(host.Runtime, () => host.Step());

    [Benchmark(OperationsPerInvoke = Steps)]
    public void StrikeStep()
    {
        for (int i = 0; i < Steps; i++) host.Step();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void StrikePhysicsStep()
    {
        for (int i = 0; i < Steps; i++)
        {
            physics.FixedStep(0.02f);
            physics.AfterFixedStep(0.02f);
        }
    }
}

/// <summary>A drawn frame of the game scene at 1280×720 in a window (needs a display; run under xvfb-run), the ball at rest on the start line.</summary>
[MemoryDiagnoser]
public class GamePlayDrawBenchmark
{
    private Runtime? runtime;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "game bench");
        Raylib.SetTargetFPS(0);
        runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = global::Tenpin.Program.Seed });
        runtime.AddModule(new RenderingModule(runtime));
        GameBench.Start(runtime, () => { Frame(); return true; });
        for (int i = 0; i < 60; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (runtime is null) return;
        runtime.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The game's frame (a physics step every 0.02 s of the 1/60 s frame) drawn and swapped.</summary>
    [Benchmark]
    public void DrawnFrame() => Frame();

    private void Frame()
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        runtime.Frame(1.0 / 60.0);
        Raylib.EndDrawing();
    }
}

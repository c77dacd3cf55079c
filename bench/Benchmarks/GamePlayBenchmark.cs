using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>Sets up the real game scene (a single-player ten-frame game in the standard alley) on a runtime.</summary>
internal static class GameBench
{
    public static void Start(Runtime runtime, Func<bool> step, bool draw = false)
    {
        global::Tenpin.Program.AddModules(runtime, new InputModule(null, runtime), draw);
        global::Tenpin.Program.StartGame(runtime);
        for (int i = 0; i < 600 && GameStateManager.instance!.gameState != GameStateManager.GAME_STATE.GAME; i++) step();
        for (int i = 0; i < 30; i++) step();
    }

    /// <summary>The game drawn in the benchmark window, a second of frames run; null without a display.</summary>
    public static Runtime? StartDrawn(string title, bool msaa = false, Action? beforeWarmUp = null)
    {
        if (!BenchWindow.Open(title, msaa)) return null;
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = global::Tenpin.Program.Seed });
        Start(runtime, () => { DrawnFrame(runtime); return true; }, draw: true);
        beforeWarmUp?.Invoke();
        for (int i = 0; i < 60; i++) DrawnFrame(runtime);
        return runtime;
    }

    /// <summary>One frame of the game drawn and swapped (nothing without a display).</summary>
    public static void DrawnFrame(Runtime? runtime)
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        BenchWindow.Frame(runtime);
    }

    /// <summary>
    /// The game on a headless host stepping 0.02 s frames, with the catcher and the pit switched off: the
    /// shot never ends by itself, so every throw rolls into the same rack.
    /// </summary>
    public static HeadlessHost StartWithoutShotEnd()
    {
        var host = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = 0.02 };
        Start(host.Runtime, () => { host.Step(); return true; });
        Catcher.instance!.enabled = false;
        Pit.instance!.enabled = false;
        return host;
    }

    /// <summary>The rack stood up and the ball about to hit the pocket at 8 m/s, rolling (see <see cref="LaunchAtPocket"/>).</summary>
    public static void SetUpStrike(Runtime runtime, Action step, float runUp = 0.3f, float degrees = 5f)
    {
        runtime.MakeCurrent();
        PinsManager.instance!.Reset();
        step();
        step();
        LaunchAtPocket(step, runUp, degrees);
    }

    /// <summary>
    /// The ball put <paramref name="runUp"/> metres before the pocket on a line <paramref name="degrees"/>
    /// to the lane's left and, a step later, sent along it at 8 m/s, rolling.
    /// </summary>
    public static void LaunchAtPocket(Action step, float runUp, float degrees)
    {
        var balls = BallsManager.instance!;
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        balls.SetBallPosition(new Vector3(0.065f, LaneGeometry.BallRadius, LaneGeometry.HeadPinZ) - dir * runUp);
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
        host = GameBench.StartWithoutShotEnd();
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

/// <summary>
/// A drawn frame of the game scene (the standard alley with its neighbouring lanes, fog and blob shadows)
/// at 1280×720 in a window, swap included, the ball at rest on the start line. Needs a display: run
/// under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>. Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class GamePlayDrawBenchmark
{
    private Runtime? runtime;

    /// <summary>With 4x multisampling (the window's --msaa) or without (as the game opens by default).</summary>
    [Params(false, true)]
    public bool Msaa { get; set; }

    [GlobalSetup]
    public void Setup() => runtime = GameBench.StartDrawn("game bench", Msaa);

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close(runtime);

    /// <summary>The game's frame (a physics step every 0.02 s of the 1/60 s frame) drawn and swapped.</summary>
    [Benchmark]
    public void DrawnFrame() => GameBench.DrawnFrame(runtime);
}

/// <summary>
/// Physics steps while a recorded strike is replayed on the real game scene: the ball, the pins and the
/// cushion placed from their snapshots (with the in-between steps of the slow takes), the curtain's
/// cloth pushed by them, the sound replay. A run is 25 steps of a take and the figures are per step.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class GamePlayReplayStepBenchmark
{
    private const int Steps = 25;
    private HeadlessHost host = null!;
    private ReplayManager replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        // the shot is ended by hand, so the game never moves on past the replay
        host = GameBench.StartWithoutShotEnd();
        replay = ReplayManager.instance!;
        GameBench.SetUpStrike(host.Runtime, () => host.Step());
        host.Step(200);
        replay.EndCapture();
        replay.SetEndFrame();
        ReplayStep();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A take playing with the shutter open; a replay that played out is ended and armed again.</summary>
    [IterationSetup]
    public void EnsurePlaying()
    {
        if (!replay.isReplay || replay.IsEndingReplay())
        {
            for (int i = 0; i < 200 && (replay.IsOrPendingReplay() || replay.IsEndingReplay()); i++) host.Step();
            replay.PlayReplayDelayed(0);
            for (int i = 0; i < 10 && !replay.isReplay; i++) host.Step();
        }
        for (int i = 0; i < 100 && TransitionsController.instance!.IsTransitionInProgress(); i++) host.Step();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void ReplayStep()
    {
        for (int i = 0; i < Steps; i++) host.Step();
    }
}

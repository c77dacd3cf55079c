using BenchmarkDotNet.Attributes;
using Tenpin.Engine;
using static Tenpin.Alleys.Environment;

namespace Tenpin.Benchmarks;

/// <summary>A game of ten frames started in an alley, run until the ball can be thrown and a second more.</summary>
internal static class AlleyBench
{
    public static void Start(Runtime runtime, THEME theme, Action step, bool draw)
    {
        global::Tenpin.Program.AddModules(runtime, new InputModule(null, runtime), draw);
        global::Tenpin.Program.StartGame(runtime, atFrontEnd: () => GameEngine.environment = theme);
        for (int i = 0; i < 900 && GameStateManager.instance!.gameState != GameStateManager.GAME_STATE.GAME; i++) step();
        if (GameStateManager.instance!.gameState != GameStateManager.GAME_STATE.GAME) throw new InvalidOperationException($"the game never started in {theme}");
        for (int i = 0; i < 60; i++) step();
    }
}

/// <summary>
/// The drawn 1280×720 frame from the pick-up view in each alley, the standard hall the baseline, each
/// alley in a window of its own. Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// Goals: every alley within 1.3 times the standard hall's frame; nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class AlleysDrawBenchmark
{
    private Runtime? runtime;

    private void Open(THEME theme)
    {
        if (!BenchWindow.Open("alleys bench " + theme)) return;
        runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = global::Tenpin.Program.Seed });
        AlleyBench.Start(runtime, theme, () => BenchWindow.Frame(runtime), draw: true);
        for (int i = 0; i < 60; i++) BenchWindow.Frame(runtime);
    }

    [GlobalSetup(Target = nameof(Standard))] public void SetupStandard() => Open(THEME.STANDARD);
    [GlobalSetup(Target = nameof(Cosmic))] public void SetupCosmic() => Open(THEME.STANDARD_COSMIC);
    [GlobalSetup(Target = nameof(Champions))] public void SetupChampions() => Open(THEME.STANDARD_CHAMPIONS);
    [GlobalSetup(Target = nameof(Pirate))] public void SetupPirate() => Open(THEME.PIRATE);
    [GlobalSetup(Target = nameof(Candy))] public void SetupCandy() => Open(THEME.CANDY);

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close(runtime);

    private void Frame()
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        BenchWindow.Frame(runtime);
    }

    [Benchmark(Baseline = true)] public void Standard() => Frame();
    [Benchmark] public void Cosmic() => Frame();
    [Benchmark] public void Champions() => Frame();
    [Benchmark] public void Pirate() => Frame();
    [Benchmark] public void Candy() => Frame();
}

/// <summary>
/// Headless, in each alley: a steady frame of the waiting game (its decorations, bears, torches and
/// scrolls running). Goal: nothing allocated per steady frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class AlleysHeadlessBenchmark
{
    [Params(THEME.STANDARD, THEME.STANDARD_COSMIC, THEME.STANDARD_CHAMPIONS, THEME.PIRATE, THEME.CANDY)]
    public THEME Theme;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = 1.0 / 60 };
        AlleyBench.Start(host.Runtime, Theme, () => host.Step(), draw: false);
        for (int i = 0; i < 120; i++) host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = 60)]
    public void SteadyFrame()
    {
        for (int i = 0; i < 60; i++) host.Step();
    }
}

/// <summary>
/// Headless: each alley's scene loaded beside the first scene (built, woken, its props placed) and
/// unloaded again. Goal: an alley loads in under a second.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class AlleysLoadBenchmark
{
    [Params(THEME.STANDARD, THEME.STANDARD_COSMIC, THEME.STANDARD_CHAMPIONS, THEME.PIRATE, THEME.CANDY)]
    public THEME Theme;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = 1.0 / 60 };
        global::Tenpin.Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void LoadAlley()
    {
        host.Runtime.MakeCurrent();
        var scenes = host.Runtime.Scenes;
        scenes.Load(GetSceneName(Theme));
        host.Step();
        scenes.Unload(GetSceneName(Theme));
        host.Step();
    }
}

using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// The game's own start in the window, each run a fresh process: from the first scene to the first drawn
/// frame with the front end loaded (still under the loading screen) and to the first frame it can be
/// played in (state FE). Frames are run as fast as they draw, so the start's fixed waits (a second with
/// the loading screen up before the loads, a second for it to run out after them) cost the frames they
/// take and not their seconds; <see cref="Cleanup"/> says how much of the time went on them and how long
/// it was from the process's start. Goal: under 1.5 s under Xvfb, the fixed waits not counted.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, iterationCount: 1, invocationCount: 1)]
public class StartToFrontEndBenchmark
{
    public enum Until { FrontEndLoaded, Interactive }

    [Params(Until.FrontEndLoaded, Until.Interactive)]
    public Until Frame { get; set; }

    private Runtime? runtime;
    private string dir = "";
    private double waits, sinceProcessStart;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "tenpin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
    }

    [Benchmark]
    public void Start()
    {
        if (!BenchWindow.Open("start")) return;
        runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = global::Tenpin.Program.Seed, DataDir = dir });
        global::Tenpin.Program.AddModules(runtime, new InputModule(null, runtime), draw: true);
        global::Tenpin.Program.Boot(runtime);
        var clock = Stopwatch.StartNew();
        bool waiting = false;
        for (int i = 0; i < 2000 && !Reached(); i++)
        {
            // frames spent in the fixed waits: the loading screen's first second, and its run-out once the loads are done
            bool inWait = LoadingScreenController.instance?.IsLoadingScreenVisible() == true &&
                          (Tenpin.FrontEnd.FE.instance is null ? SceneObject.Find(Constants.SCENE_BOOT_ASSETS) is null : Tenpin.FrontEnd.FE.instance.isLoaded);
            var before = clock.Elapsed.TotalSeconds;
            BenchWindow.Frame(runtime);
            if (inWait || waiting) waits += clock.Elapsed.TotalSeconds - before;
            waiting = inWait;
        }
        sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    private bool Reached() => Frame == Until.FrontEndLoaded
        ? Tenpin.FrontEnd.FE.instance is { isLoaded: true }
        : GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.FE;

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(FormattableString.Invariant($"// {Frame}: {waits:0.000} s of the time were the fixed waits' frames; {sinceProcessStart:0.000} s from the process's start"));
        BenchWindow.Close(runtime);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// The scene flow headless and unpaced (frames of 1/60 s run back to back, so the loading screen's
/// waits cost their 60 frames each): a game loaded from the front end until it is played (state GAME),
/// the way back to the front end (until state FE), and the same game again from its end (only the game
/// scene is reloaded). The loading screen's run-out after each is left to the next iteration's set-up.
/// Goal for the game load: under 1 s.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 8)]
public class SceneFlowBenchmark
{
    public enum Transition { GameFromFrontEnd, FrontEndFromGame, GameAgain }

    [Params(Transition.GameFromFrontEnd, Transition.FrontEndFromGame, Transition.GameAgain)]
    public Transition What { get; set; }

    private HeadlessHost host = null!;
    private string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "tenpin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(new RuntimeOptions { Seed = global::Tenpin.Program.Seed, DataDir = dir });
        global::Tenpin.Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
        global::Tenpin.Program.Boot(host.Runtime);
        Settle(GameStateManager.GAME_STATE.FE);
    }

    /// <summary>Frames until the state is reached and the loading screen has gone.</summary>
    private void Settle(GameStateManager.GAME_STATE state)
    {
        for (int i = 0; i < 3000; i++)
        {
            if (GameStateManager.instance!.gameState == state && LoadingScreenController.instance?.IsLoadingScreenVisible() != true) return;
            host.Step();
        }
        throw new InvalidOperationException($"the state {state} never came");
    }

    private void Until(GameStateManager.GAME_STATE state)
    {
        for (int i = 0; i < 3000 && GameStateManager.instance!.gameState != state; i++) host.Step();
    }

    [IterationSetup]
    public void Before()
    {
        // the last transition's loading screen runs out; then each starts where it starts in the game
        Settle(GameStateManager.instance!.gameState);
        bool inGame = GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME;
        if (What == Transition.GameFromFrontEnd && inGame)
        {
            LoadManager.instance!.LoadFE();
            Settle(GameStateManager.GAME_STATE.FE);
        }
        else if (What != Transition.GameFromFrontEnd && !inGame)
        {
            LoadManager.instance!.LoadGame10Pin(1, 10);
            Settle(GameStateManager.GAME_STATE.GAME);
        }
    }

    [Benchmark]
    public void Load()
    {
        var loader = LoadManager.instance!;
        switch (What)
        {
            case Transition.GameFromFrontEnd:
                loader.LoadGame10Pin(1, 10);
                Until(GameStateManager.GAME_STATE.GAME);
                break;
            case Transition.FrontEndFromGame:
                loader.LoadFE();
                Until(GameStateManager.GAME_STATE.FE);
                break;
            case Transition.GameAgain:
                loader.ReloadGame();
                Until(GameStateManager.GAME_STATE.LOAD);
                Until(GameStateManager.GAME_STATE.GAME);
                break;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

using Tenpin.Flow;
using Tenpin.FrontEnd;
using Tenpin.Online;

namespace Tenpin;

public static class Program
{
    /// <summary>Seed of the random source, so a run can be repeated.</summary>
    public const int Seed = 20_26;

    /// <summary>Exit codes besides 0: an error was logged during the run, the last frame was blank, the data folder is unusable, there is no display, an option or its value is wrong.</summary>
    public const int ExitErrorsLogged = 2, ExitBlankFrame = 3, ExitDataFolder = 4, ExitNoDisplay = WindowHost.NoDisplayExitCode, ExitBadOption = 6;

    /// <summary>
    /// For tests and the smoke run only: once the front end is up, a game of PLAYERS bowlers (1 to 4) and
    /// FRAMES frames (3, 5 or 10) starts as the front end's Play would start it.
    /// </summary>
    public const string StartGameOption = "--start-game";

    public static int Main(string[] args)
    {
        if (GameCommandLine.Parse(args, out var run) is int stop) return stop;
        Layers.Register();
        if (!RuntimeOptions.TryResolveDataDir(run.DataDir, out var dataDir, out var dataError) ||
            !RuntimeOptions.TryPrepareDataDir(dataDir, out dataError))
        {
            Console.Error.WriteLine(dataError + " Choose another with --data-dir or TENPIN_DATA_DIR.");
            return ExitDataFolder;
        }
        var options = new RuntimeOptions
        {
            DataDir = dataDir,
            Debug = run.Debug,
            Headless = false,
            Seed = Seed,
        };
        var window = new WindowOptions
        {
            Msaa = run.Msaa,
            QuitAfter = run.QuitAfter,
            ScreenshotPath = WindowOptions.PicturePath(run.Screenshot),
            RememberPlacement = true,
            Icon = GameIcon.Paint(128),
        };
        using var runtime = new Runtime(options) { RethrowExceptions = false };
        AddModules(runtime, InputModule.ForWindow(runtime), draw: true);
        using var host = new WindowHost(runtime, window);
        if (!host.TryOpen(out var noWindow))
        {
            Console.Error.WriteLine(noWindow);
            return ExitNoDisplay;
        }
        if (run.Publisher) StartPublisher(runtime);
        else if (run.StartGame is var (players, frames)) StartGame(runtime, players, frames);
        else Boot(runtime);
        host.Run();
        if (window.ScreenshotPath is not null && run.FailOnBlank && host.ScreenshotDeviation is double sd)
        {
            Console.WriteLine(FormattableString.Invariant($"screenshot grey deviation {sd:0.0000}"));
            if (sd < 0.01) { Console.Error.WriteLine("The last frame is blank."); return ExitBlankFrame; }
        }
        return runtime.ErrorCount > 0 ? ExitErrorsLogged : 0;
    }

    /// <summary>
    /// The engine's modules a game runs with, input first and the screens last, the physics solved as the
    /// game's pin action is tuned; with <paramref name="draw"/> (a window) the 3D drawing comes before the
    /// screens, so they draw over it.
    /// </summary>
    public static void AddModules(Runtime runtime, InputModule input, bool draw = false)
    {
        runtime.AddModule(input);
        var physics = runtime.AddModule(new PhysicsWorld(runtime));
        physics.subSteps = GameSceneBuilder.PhysicsSubSteps;
        physics.collisionPasses = GameSceneBuilder.PhysicsCollisionPasses;
        physics.solverIterations = GameSceneBuilder.PhysicsIterations;
        physics.relaxationIterations = GameSceneBuilder.PhysicsRelaxation;
        physics.maxDepenetrationVelocity = GameSceneBuilder.PhysicsMaxDepenetration;
        runtime.AddModule(new TweenModule(runtime));
        runtime.AddModule(new AnimationModule(runtime));
        runtime.AddModule(new ParticleModule(runtime));
        if (draw) runtime.AddModule(new RenderingModule(runtime));
        UiModule.Install(runtime);
    }

    /// <summary>Shows the publisher's screen instead of the game (for the publisher's staff only).</summary>
    public const string PublisherOption = "--publisher";

    /// <summary>The publisher's screen alone: no game scene is loaded.</summary>
    public static void StartPublisher(Runtime runtime)
    {
        UiModule.Install(runtime);
        GameScenes.RegisterAll(runtime);
        runtime.Scenes.Load(SettingsEngineScene.SCENE_NAME);
    }

    /// <summary>The game's own start: the first scene, whose application root does the rest (the loading screen, the front end).</summary>
    public static void Boot(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        runtime.Scenes.Load(Constants.SCENE_BOOT);
    }

    /// <summary>
    /// The start the tests and the smoke run use: the game's own start, then, once the front end is up, a
    /// game started as the frames screen's Play starts it (the gold bar slides out, the game loads). The shot
    /// sensitivity starts in the middle, as the front end sets it on a first run.
    /// </summary>
    /// <param name="atFrontEnd">a test's own step once the front end is up, just before the game is asked for.</param>
    public static void StartGame(Runtime runtime, int players = 1, int frames = 10, Action? atFrontEnd = null)
    {
        Boot(runtime);
        if (!PlayerPrefs.HasKey(Constants.SHOTSENSITIVITY_LEVEL)) PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0.5f);
        LoadManager.instance?.StartCoroutine(PlayOnceInFrontEnd(players, frames, atFrontEnd), nameof(PlayOnceInFrontEnd));
    }

    private static System.Collections.IEnumerator PlayOnceInFrontEnd(int players, int frames, Action? atFrontEnd)
    {
        // the loader refuses a load while one runs: the front end's must be over
        yield return new WaitUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.FE &&
                                         LoadManager.instance?.TransitionUnderWay is null);
        atFrontEnd?.Invoke();
        CurrencyBarController.instance?.ShowCurrencyBar(false);
        LoadManager.instance?.LoadGame10Pin(players, frames);
    }
}

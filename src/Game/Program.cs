using Tenpin.Engine;

namespace Tenpin;

public static class Program
{
    /// <summary>Seed of the random source, so a run can be repeated.</summary>
    public const int Seed = 20_26;

    /// <summary>Exit codes besides 0: an error was logged during the run, the last frame was blank, the data folder is unusable, there is no display.</summary>
    public const int ExitErrorsLogged = 2, ExitBlankFrame = 3, ExitDataFolder = 4, ExitNoDisplay = WindowHost.NoDisplayExitCode;

    public static int Main(string[] args)
    {
        Layers.Register();
        if (!RuntimeOptions.TryResolveDataDir(args, out var dataDir, out var dataError) ||
            !RuntimeOptions.TryPrepareDataDir(dataDir, out dataError))
        {
            Console.Error.WriteLine(dataError + " Choose another with --data-dir or TENPIN_DATA_DIR.");
            return ExitDataFolder;
        }
        var options = new RuntimeOptions
        {
            DataDir = dataDir,
            Debug = args.Contains("--debug"),
            Headless = false,
            Seed = Seed,
        };
        var window = WindowOptions.FromArgs(args);
        using var runtime = new Runtime(options) { RethrowExceptions = false };
        AddModules(runtime, InputModule.ForWindow(runtime), draw: true);
        using var host = new WindowHost(runtime, window);
        if (!host.TryOpen(out var noWindow))
        {
            Console.Error.WriteLine(noWindow);
            return ExitNoDisplay;
        }
        if (args.Contains(PublisherOption)) StartPublisher(runtime);
        else StartGame(runtime);
        host.Run();
        if (window.ScreenshotPath is not null && args.Contains("--fail-on-blank") && host.ScreenshotDeviation is double sd)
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

    /// <summary>
    /// Until the application root lands: the first scene, then a single-player ten-frame game in the
    /// standard alley. The shot sensitivity starts in the middle, as the front end sets it on a first run.
    /// </summary>
    public static void StartGame(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        if (!PlayerPrefs.HasKey(Constants.SHOTSENSITIVITY_LEVEL)) PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0.5f);
        runtime.Scenes.Load(Constants.SCENE_BOOT);
        var loader = LoadManager.instance!;
        loader.currentTheme = Environment.THEME.STANDARD;
        loader.LoadGame10Pin(1, 10);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>The front end drawn over the standard alley in the benchmark window, with the banner ad given no fill.</summary>
internal static class FrontEndDrawn
{
    /// <summary>Loads the front end on a fresh runtime and runs frames until its main menu is up with the balls loaded.</summary>
    public static void ToMainMenu(Runtime rt, InputModule input)
    {
        global::Tenpin.Program.AddModules(rt, input, draw: true);
        AdNetwork.For(rt).SetFill(Admob.BANNER_ADUNIT, AdFill.NoFill);
        GameScenes.RegisterAll(rt);
        rt.Scenes.Load(Constants.SCENE_BOOT);
        rt.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
        rt.Scenes.Load(Constants.STANDARD_SCENE_NAME);
        if (rt.Scenes.GetSceneByName(Constants.STANDARD_SCENE_NAME) is { } alley) rt.Scenes.SetActiveScene(alley);
        LoadManager.instance!.LoadFE();
        for (int i = 0; i < 1200 && !(FE.instance is { isLoaded: true } && BallsCarousel.instance!.GetBalls().Count > 0
                                     && LoadingScreenController.instance?.IsLoadingScreenVisible() != true); i++) BenchWindow.Frame(rt);
        // a fresh data folder's first-run dialogs stand over the main menu: out of the way
        ConfirmationController.instance?.GetWelcomeView()?.Show(false);
        ConfirmationController.instance?.GetTrainingView()?.Show(false);
        for (int i = 0; i < 60; i++) BenchWindow.Frame(rt);
    }

    /// <summary>Runs frames through a screen's slide, the camera's flight and every model's full load (a model a frame or so).</summary>
    public static void Settle(Runtime rt)
    {
        for (int i = 0; i < 240; i++) BenchWindow.Frame(rt);
        for (int i = 0; i < 3000 && !AllLoaded(); i++) BenchWindow.Frame(rt);
    }

    private static bool AllLoaded()
    {
        if (GearController.instance?.IsGearBallsVisible() != true) return true;
        foreach (var ball in BallsCarousel.instance!.GetBalls())
            if (!ball.IsFullyLoaded()) return false;
        return true;
    }
}

/// <summary>
/// Drawn 1280×720 frames of the front end over the standard alley (needs a display; run under xvfb-run):
/// the main menu as it stands (the baseline), the ball screen while a finger drags the ring back and
/// forth, the ball screen idle with the equipped ball's outline pulsing, and the alley screen's row
/// gliding between two alleys. Goals: the drag frame at most 1.25× the main menu's, nothing allocated
/// in any steady frame.
/// </summary>
[MemoryDiagnoser]
public class GearScreensBenchmark
{
    private Runtime? runtime;
    private InputModule? input;
    private int frame;
    private GearAlleysViewPresenter? alleys;

    private void Start(Action<GearController> open)
    {
        if (!BenchWindow.Open("gear bench")) return;
        var rt = runtime = new Runtime(new RuntimeOptions
        {
            Headless = false, Seed = global::Tenpin.Program.Seed,
            DataDir = Path.Combine(Path.GetTempPath(), "tenpin-gear-bench-" + Guid.NewGuid().ToString("N")),
        });
        input = new InputModule(null, rt);
        FrontEndDrawn.ToMainMenu(rt, input);
        open(GearController.instance!);
        FrontEndDrawn.Settle(rt);
    }

    private static void Push(AnimatedViewPresenter? view)
    {
        if (view is not null) FEController.instance!.GetNextView(view);
    }

    [GlobalSetup(Target = nameof(MainMenuFrame))]
    public void MainMenu() => Start(_ => { });

    [GlobalSetup(Targets = new[] { nameof(BallRingDragFrame), nameof(BallScreenIdleFrame) })]
    public void BallScreen() => Start(gear =>
    {
        MainMenuController.instance?.Gear(null, EventArgs.Empty);
        for (int i = 0; i < 60; i++) BenchWindow.Frame(runtime!);
        Push(gear.GetBallView());
    });

    [GlobalSetup(Target = nameof(AlleyGlideFrame))]
    public void AlleyScreen() => Start(gear =>
    {
        MainMenuController.instance?.Gear(null, EventArgs.Empty);
        for (int i = 0; i < 60; i++) BenchWindow.Frame(runtime!);
        Push(gear.GetAlleyView());
        alleys = gear.GetAlleyPresenter();
    });

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close(runtime);

    [Benchmark(Baseline = true)]
    public void MainMenuFrame() => Draw();

    /// <summary>A finger held on the ball screen, moving 40 pixels a frame, turning back every 30 frames.</summary>
    [Benchmark]
    public void BallRingDragFrame()
    {
        if (runtime is null || input is null) return;
        int step = frame++ % 60;
        if (frame == 1) input.InjectPointer(PointerPhase.Down, new Vector2(640f, 360f));
        float x = 640f + (step < 30 ? step : 60 - step) * 40f - 600f;
        input.InjectPointer(PointerPhase.Drag, new Vector2(x, 360f));
        Draw();
    }

    [Benchmark]
    public void BallScreenIdleFrame() => Draw();

    /// <summary>The row put halfway off its alley every 90 frames and left to glide back.</summary>
    [Benchmark]
    public void AlleyGlideFrame()
    {
        if (runtime is null || alleys is null) return;
        // just past halfway from a neighbour: the alley shown stays, so only the glide runs
        if (frame++ % 90 == 0) alleys.LerpToDestination(alleys.destinationIndex);
        Draw();
    }

    private void Draw()
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        BenchWindow.Frame(runtime);
    }
}

using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>The game booted on a headless host and brought to the front end, its main menu on top.</summary>
internal static class FrontEndRun
{
    public const double FrameTime = 1.0 / 60.0;

    public static (HeadlessHost host, InputModule input) Boot()
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDir = Directory.CreateTempSubdirectory("tenpin-bench-fe").FullName }) { FrameTime = FrameTime };
        var input = new InputModule(null, host.Runtime);
        global::Tenpin.Program.AddModules(host.Runtime, input);
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
        return (host, input);
    }

    /// <summary>Loads the front end and runs frames until it is ready and its first frame with the menu has run.</summary>
    public static int ToMenu(HeadlessHost host)
    {
        host.Runtime.MakeCurrent();
        LoadManager.instance!.LoadFE();
        int frames = 0;
        while (!(FE.instance is { isLoaded: true } && MainMenuController.instance?.GetMainMenuView()?.IsVisible() == true))
        {
            host.Step();
            if (++frames > 5000) throw new InvalidOperationException("the front end never got ready");
        }
        host.Step();
        return frames + 1;
    }

    /// <summary>Runs frames until the front end the start brings is up and the loader has finished (it refuses a load while one runs).</summary>
    public static void UntilStarted(HeadlessHost host)
    {
        host.Runtime.MakeCurrent();
        bool started = host.RunUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.FE &&
                                            LoadManager.instance?.TransitionUnderWay is null, 120);
        if (!started) throw new InvalidOperationException("the start never reached the front end");
    }

    public static void Click(HeadlessHost host, InputModule input, Component target)
    {
        var at = target.GetComponent<RectTransform>()!.GetScreenRect().center;
        input.InjectPointer(PointerPhase.Down, at);
        input.InjectPointer(PointerPhase.Up, at);
    }
}

/// <summary>
/// The front end's start: from asking the loader for it to the first frame with the main menu up and
/// the front end ready, on a headless host. Cold: a runtime that never had the front end (the start's own
/// load of it, from the first scene); warm: the
/// front end unloaded and asked for again in the same runtime. The simulated frame time of the loader's
/// waits is not real time. Goal: under 1.5 s each.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class FrontEndStartBenchmark
{
    private HeadlessHost? host;

    [IterationSetup(Target = nameof(Cold))]
    public void FreshRuntime() => host = FrontEndRun.Boot().host;

    [IterationSetup(Target = nameof(Warm))]
    public void FrontEndLeft()
    {
        host = FrontEndRun.Boot().host;
        FrontEndRun.UntilStarted(host);
        host.Runtime.Scenes.Unload(Constants.SCENE_FE);
        host.Step(3);
    }

    [IterationCleanup]
    public void Dispose() => host?.Dispose();

    [Benchmark]
    public int Cold() => FrontEndRun.ToMenu(host!);

    [Benchmark]
    public int Warm() => FrontEndRun.ToMenu(host!);
}

/// <summary>
/// A screen change by a click: the Play button on the main menu, from the click to the end of the
/// worst frame of the change (the menu flying off and the setup sliding in, about 1.5 s of frames).
/// Reported: the worst frame's real time in microseconds. Goal: under 100 ms.
/// </summary>
[InvocationCount(1)]
public class FrontEndScreenSwitchBenchmark
{
    private HeadlessHost? host;
    private InputModule? input;

    [IterationSetup]
    public void OnTheMenu()
    {
        (host, input) = FrontEndRun.Boot();
        FrontEndRun.ToMenu(host);
        host.Step(60);
    }

    [IterationCleanup]
    public void Dispose() => host?.Dispose();

    [Benchmark]
    public double PlayClickWorstFrame()
    {
        var h = host!;
        FrontEndRun.Click(h, input!, MainMenuController.instance!.GetMainMenuView()!.PlayButton!);
        double worst = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < 90; i++)
        {
            watch.Restart();
            h.Step();
            worst = Math.Max(worst, watch.Elapsed.TotalMicroseconds);
        }
        return worst;
    }
}

/// <summary>A steady frame of the main menu with its buttons drifting and Play pulsing. Goal: nothing allocated per frame.</summary>
[MemoryDiagnoser]
public class FrontEndSteadyMenuBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        InputModule input;
        (host, input) = FrontEndRun.Boot();
        FrontEndRun.ToMenu(host);
        // out to the settings and back, so the menu's entrance and its idle motion run
        FrontEndRun.Click(host, input, MainMenuController.instance!.GetMainMenuView()!.SettingsButton!);
        host.Step(90);
        FrontEndRun.Click(host, input, SettingsController.instance!.GetSettingsView()!.BackButton!);
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void MenuFrame() => host.Step();
}

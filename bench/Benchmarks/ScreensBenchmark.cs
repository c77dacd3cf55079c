using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;
using Color = Tenpin.Engine.Color;

namespace Tenpin.Benchmarks;

/// <summary>A screen canvas of the game's convention covered by widget presenters: 8 rows of 6, every kind in turn.</summary>
internal static class WidgetScreen
{
    public const int Rows = 8, Columns = 6;

    public static Canvas Build()
    {
        var canvas = global::Tenpin.UI.ScreenCanvas.Create("Widgets", null, global::Tenpin.UI.ScreenCanvas.SCENE_ORDER);
        var root = canvas.gameObject;
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                var cell = UiFactory.CreateRect(root, $"Cell{row}_{col}");
                cell.SetAnchored(new Vector2(0f, 1f), new Vector2(300f, 120f), new Vector2(20f + col * 315f, -15f - row * 133f), new Vector2(0f, 1f));
                var at = cell.gameObject;
                switch ((row * Columns + col) % 8)
                {
                    case 0: Grouped<ButtonViewPresenter>(UiFactory.CreateButton(at, "Button", "Play")); break;
                    case 1:
                        at.AddComponent<CanvasGroup>();
                        UiFactory.CreateText(at, "Label", "Game Over", 40, bold: true);
                        at.AddComponent<LabelViewPresenter>();
                        break;
                    case 2:
                        at.AddComponent<CanvasGroup>();
                        UiFactory.CreateIcon(at, "Coin", IconKind.Coin, 80f).gameObject.AddComponent<ImageViewPresenter>();
                        break;
                    case 3:
                        var panel = UiFactory.CreatePanel(at, "Images", UiTheme.Window);
                        UiFactory.CreateText(panel.gameObject, "Caption", "Winners", 36, bold: true);
                        Grouped<ImagesViewPresenter>(panel);
                        break;
                    case 4: Grouped<ToggleViewPresenter>(UiFactory.CreateToggle(at, "Toggle", "Bumpers", isOn: true)); break;
                    case 5: Grouped<SliderViewPresenter>(UiFactory.CreateSlider(at, "Slider", 0f, 1f, 0.5f)); break;
                    case 6:
                        var field = UiFactory.CreateInputField(at, "Name", "Your name");
                        field.SetTextWithoutNotify("Ann");
                        field.gameObject.AddComponent<InputFieldViewPresenter>();
                        break;
                    default:
                        var bg = UiFactory.CreateImage(at, "Backing", Color.FromBytes(30, 36, 60));
                        var point = UiFactory.CreateButton(bg.gameObject, "Select", "Go", UiTheme.Go);
                        bg.gameObject.AddComponent<DestinationPoints>().SelectButton = Grouped<ButtonViewPresenter>(point);
                        break;
                }
            }
        return canvas;
    }

    private static T Grouped<T>(Component c) where T : ViewPresenter, new()
    {
        c.gameObject.AddComponent<CanvasGroup>();
        return c.gameObject.AddComponent<T>();
    }
}

/// <summary>The first scene (its overlays and root) on a headless runtime with the game's modules.</summary>
internal static class BootBench
{
    public static HeadlessHost Start(double frameTime = 1.0 / 60.0)
    {
        var host = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = frameTime };
        global::Tenpin.Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
        global::Tenpin.Flow.GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(global::Tenpin.Core.Constants.SCENE_BOOT);
        host.Step(2);
        return host;
    }
}

/// <summary>
/// A push of a menu panel over another and the pop back, each the call and the frames of the slides it
/// starts (the old panel's 0.3 s slide-out, then the new one's 0.3 s slide-in: 37 frames of 1/60 s), on
/// the in-game menu's real panels, headless: on a runtime of the screens' own modules (tweens and UI),
/// and over the whole first scene, whose frames carry the rest of the game's per-frame work too.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ScreenStackBenchmark
{
    private const int SlideFrames = 37;

    private sealed class Screens : UIController
    {
        public void Push(AnimatedViewPresenter next) => NextView(next);
        public bool Back() => PreviousView();
        public AnimatedViewPresenter? Current => GetCurrentView();
    }

    private HeadlessHost host = null!;
    private Screens screens = null!;
    private AnimatedViewPresenter pause = null!, confirm = null!;

    [Params(false, true)]
    public bool FirstScene;

    [GlobalSetup]
    public void Setup()
    {
        if (FirstScene) host = BootBench.Start();
        else
        {
            host = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = 1.0 / 60.0 };
            host.Runtime.AddModule(new TweenModule(host.Runtime));
            UiModule.Install(host.Runtime);
        }
        host.Runtime.Build(() =>
        {
            global::Tenpin.InGame.GameMenuPanels.Build(new SceneObject("Menus"));
            return 0;
        });
        var panels = SceneObject.Find("Menus/UI/Canvas - Overlay")!.GetComponentsInChildren<MenuPanelViewPresenter>();
        foreach (var p in panels) p.Show(false);
        pause = panels.First(p => p.name == "Panel_GamePaused");
        confirm = panels.First(p => p.name == "Panel_ConfirmRestart");
        screens = new Screens();
        screens.Push(pause);
        host.Step(SlideFrames);
        for (int i = 0; i < 5; i++) { Push(); Pop(); }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationSetup(Target = nameof(Push))]
    public void PausedAlone()
    {
        if (screens.Current == confirm) Pop();
    }

    [IterationSetup(Target = nameof(Pop))]
    public void ConfirmationOverPause()
    {
        if (screens.Current == pause) Push();
    }

    [Benchmark]
    public void Push()
    {
        host.Runtime.MakeCurrent();
        screens.Push(confirm);
        host.Step(SlideFrames);
    }

    [Benchmark]
    public void Pop()
    {
        host.Runtime.MakeCurrent();
        screens.Back();
        host.Step(SlideFrames);
    }
}

/// <summary>
/// Steady headless frames of the first scene with a full 1280x720 screen of widget presenters (48 widgets,
/// about 180 elements) laid out each frame: nothing should be allocated.
/// </summary>
[MemoryDiagnoser]
public class WidgetScreenBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BootBench.Start();
        host.Runtime.Build(WidgetScreen.Build);
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SteadyFrame() => host.Step();
}

/// <summary>
/// The game's drawn frame at 1280x720 (needs a display; run under xvfb-run) with the full screen of widget
/// presenters over the lane, against the same game without it, both in one run.
/// </summary>
[MemoryDiagnoser]
public class WidgetScreenDrawBenchmark
{
    private Runtime? runtime;
    private Canvas? widgets;

    [GlobalSetup]
    public void Setup()
    {
        if (!BenchWindow.Open("screens bench")) return;
        runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = global::Tenpin.Program.Seed });
        GameBench.Start(runtime, () => { BenchWindow.Frame(runtime); return true; }, draw: true);
        for (int i = 0; i < 200 && global::Tenpin.UI.LoadingScreenController.instance!.IsLoadingScreenVisible(); i++) BenchWindow.Frame(runtime);
        widgets = runtime.Build(WidgetScreen.Build);
        for (int i = 0; i < 30; i++) BenchWindow.Frame(runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close(runtime);

    [Benchmark(Baseline = true)]
    public void LaneAlone() => Draw(false);

    [Benchmark]
    public void LaneUnderWidgets() => Draw(true);

    private void Draw(bool withWidgets)
    {
        if (runtime is null || widgets is null) return;
        runtime.MakeCurrent();
        widgets.gameObject.SetActive(withWidgets);
        BenchWindow.Frame(runtime);
    }
}

/// <summary>
/// One idle cycle of the loading screen (3 dots: 1.35 s, 81 frames of 1/60 s) over the first scene, against
/// the same frames with the screen down: what a cycle allocates beyond the frames themselves.
/// </summary>
[MemoryDiagnoser]
public class LoadingScreenBenchmark
{
    private const int CycleFrames = 81;
    private HeadlessHost up = null!, down = null!;

    [GlobalSetup]
    public void Setup()
    {
        up = BootBench.Start();
        global::Tenpin.UI.LoadingScreenController.instance!.ShowLoadingScreen(true);
        // past the intro, into the cycles
        up.Step(120);
        down = BootBench.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        up.Dispose();
        down.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FramesWithTheScreenDown() => down.Step(CycleFrames);

    [Benchmark]
    public void IdleCycle() => up.Step(CycleFrames);
}

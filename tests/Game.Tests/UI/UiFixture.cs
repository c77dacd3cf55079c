using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The first scene (with its overlays: loading screen, shutter, frame-rate counter) on a headless host
/// with the game's modules, and a screen canvas of the game's convention to build small test screens on.
/// It hears what the screens report to analytics and the warnings logged on its own runtime.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public InputModule Input { get; }
    public Canvas Canvas { get; }
    /// <summary>Analytics reports, in order: (operation, name).</summary>
    public readonly List<(string op, string name)> Reports = new();
    public readonly List<string> Warnings = new();

    public UiFixture(double frameTime = 0.04, bool debug = false, int seed = 3, bool toFrontEnd = true)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = seed, Debug = debug }) { FrameTime = frameTime };
        Input = new InputModule(null, Runtime);
        Program.AddModules(Runtime, Input);
        GameScenes.RegisterAll(Runtime);
        Runtime.Scenes.Load(Constants.SCENE_BOOT);
        // the screens are tried once the start has settled, with the front end's own screens put away so
        // only what a test builds takes the pointer (unless the test wants the very first frames)
        if (toFrontEnd)
        {
            ShellRun.WaitForFrontEnd(Host);
            Runtime.Scenes.Unload(Constants.SCENE_FE);
        }
        Analytics.listener = (op, name) => Reports.Add((op, name));
        Log.Written += OnLog;
        Canvas = Runtime.Build(() => ScreenCanvas.Create("Test Canvas", null, ScreenCanvas.SCENE_ORDER));
    }

    private void OnLog(string level, string message)
    {
        if (level == "warn" && ReferenceEquals(Runtime.CurrentOrNull, Runtime)) Warnings.Add(message);
    }

    public T Build<T>(Func<T> make) => Runtime.Build(make);

    public void Step(int frames = 1) => Host.Step(frames);

    public float FrameTime => (float)Host.FrameTime;

    public LoadingScreenController LoadingScreen => LoadingScreenController.instance!;
    public TransitionsController Shutter => TransitionsController.instance!;

    /// <summary>A stretched panel on the test canvas with the given presenter, built as a scene builds it.</summary>
    public T Panel<T>(string name, Action<T>? design = null) where T : Component, new() => Build(() =>
    {
        var p = ScreenCanvas.Panel(Canvas.gameObject, name).gameObject.AddComponent<T>();
        design?.Invoke(p);
        return p;
    });

    /// <summary>One screen height in canvas units (the canvas is matched on its height of 1080).</summary>
    public const float ScreenHeight = 1080f;

    public static Vector2 At(Component c) => c.GetComponent<RectTransform>()!.anchoredPosition;

    public void Dispose()
    {
        Log.Written -= OnLog;
        Host.Dispose();
    }
}

/// <summary>A full-screen panel that counts the times its buttons were made unusable before a delayed slide.</summary>
public sealed class TestPanel : AnimatedViewPresenter
{
    public int buttonsOff;

    public override void MakeButtonsInteractable(bool interactable)
    {
        if (!interactable) buttonsOff++;
    }
}

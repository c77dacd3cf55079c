using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// The game's drawn frame at 1280×720 in a window, side by side: without the HUD (its panel off, the
/// picture-in-picture camera off), with the HUD and a callout always playing (a turkey, started again
/// whenever one ends), and with the HUD and the picture-in-picture's camera drawing the pin deck. Needs a
/// display: run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>. Goals: the HUD with a callout at most
/// 1.10 times the frame without it, the picture-in-picture at most 1.25 times; nothing allocated per
/// steady frame (a callout's first step, which makes its routine, excepted).
/// </summary>
[MemoryDiagnoser]
public class HudDrawBenchmark
{
    private Runtime? runtime;
    private SceneObject panel = null!;
    private Camera pipCamera = null!;
    private PIPCamera pipCameraSwitch = null!;
    private GameHudViewPresenter view = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = GameBench.StartDrawn("hud bench");
        if (runtime is null) return;
        panel = SceneObject.Find(GameHudController.PANEL_PATH)!;
        view = panel.GetComponent<GameHudViewPresenter>()!;
        var pip = SceneObject.Find("GameAssets/PIPCamera")!;
        pipCamera = pip.GetComponent<Camera>()!;
        pipCameraSwitch = pip.GetComponent<PIPCamera>()!;
        // each kind of frame drawn for a while first: pictures uploaded, the callout's lists grown
        for (int i = 0; i < 120; i++) WithoutHud();
        for (int i = 0; i < 120; i++) HudWithCallout();
        for (int i = 0; i < 120; i++) HudWithPictureInPicture();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close(runtime);

    private void Hud(bool shown, bool picture)
    {
        if (panel.activeSelf != shown) panel.SetActive(shown);
        if (pipCameraSwitch.enabled != picture) pipCameraSwitch.enabled = picture;
        if (!picture && pipCamera.enabled) pipCamera.enabled = false;
    }

    [Benchmark(Baseline = true)]
    public void WithoutHud()
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        Hud(false, false);
        BenchWindow.Frame(runtime);
    }

    [Benchmark]
    public void HudWithCallout()
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        Hud(true, false);
        if (!view.IsCalloutPlaying()) view.Strike(3);
        BenchWindow.Frame(runtime);
    }

    [Benchmark]
    public void HudWithPictureInPicture()
    {
        if (runtime is null) return;
        runtime.MakeCurrent();
        Hud(true, true);
        BenchWindow.Frame(runtime);
    }
}

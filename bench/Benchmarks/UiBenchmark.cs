using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Color = Tenpin.Engine.Color;
using Image = Tenpin.Engine.Image;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>A canvas of 300 UI elements in the game's look: 30 cards of 10 elements (panel, labels, button, icon, fill bar, toggle).</summary>
internal static class UiBenchScene
{
    public static List<RectTransform> Build(out List<Vector2> probes)
    {
        UiSkin.Use(Runtime.Current, UiTheme.Skin());
        var canvas = UiFactory.CreateCanvas("Canvas");
        var moving = new List<RectTransform>();
        probes = new List<Vector2>();
        int count = 0;
        for (int i = 0; i < 30; i++)
        {
            int col = i % 6, row = i / 6;
            var card = UiFactory.CreatePanel(canvas.gameObject, "Card" + i, UiTheme.Window);
            card.rectTransform.SetAnchored(new Vector2(0, 1), new Vector2(200, 136), new Vector2(16 + col * 210, -16 - row * 142), new Vector2(0, 1));
            var title = UiFactory.CreateText(card.gameObject, "Title", "Card <b>" + i + "</b>", 22, TextAnchor.UpperLeft);
            title.rectTransform.SetStretch(12, 0, 12, 8);
            var value = UiFactory.CreateText(card.gameObject, "Value", "1,250", 20, TextAnchor.UpperRight, UiTheme.GoldText);
            value.rectTransform.SetStretch(12, 0, 12, 10);
            var icon = UiFactory.CreateIcon(card.gameObject, "Icon", IconKind.Coin, 28);
            icon.rectTransform.SetAnchored(new Vector2(0, 0), new Vector2(28, 28), new Vector2(12, 12), Vector2.Zero);
            var bar = UiFactory.CreateImage(card.gameObject, "Bar", Color.FromBytes(255, 200, 60), Sprite.Panel(UiTheme.Gold));
            bar.type = ImageType.Filled;
            bar.fillAmount = (i % 10) / 10f;
            bar.rectTransform.SetAnchored(new Vector2(0, 0.5f), new Vector2(176, 10), new Vector2(12, 0), new Vector2(0, 0.5f));
            var button = UiFactory.CreateButton(card.gameObject, "Go", "GO", UiTheme.Go, 20); // panel + label
            button.GetComponent<RectTransform>()!.SetAnchored(new Vector2(1, 0), new Vector2(80, 36), new Vector2(-10, 10), new Vector2(1, 0));
            var toggle = UiFactory.CreateToggle(card.gameObject, "On", "", i % 2 == 0, 18); // root, box, check, label
            toggle.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0), new Vector2(44, 44), new Vector2(-20, 6), new Vector2(0.5f, 0));
            count += 10;
            moving.Add(card.rectTransform);
            probes.Add(button.GetComponent<RectTransform>()!.GetScreenRect().center);
        }
        if (count != 300) throw new InvalidOperationException("expected 300 elements");
        probes.Add(new Vector2(1270, 10)); // nothing there
        return moving;
    }
}

/// <summary>
/// One UI frame of 300 elements without drawing: the layout pass (cached) and hit tests. Steady frames
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmark
{
    private HeadlessHost host = null!;
    private UiModule ui = null!;
    private List<RectTransform> cards = null!;
    private List<Vector2> probes = null!;
    private bool big;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1);
        ui = UiModule.Install(host.Runtime);
        cards = UiBenchScene.Build(out probes);
        host.Step(2);
        ui.LayoutPass();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void HitTests()
    {
        // a mouse move and a click over each of 8 cards, plus one over empty space
        for (int i = 0; i < probes.Count; i += 4)
        {
            var p = probes[i];
            ui.TryHandlePointer(PointerPhase.Move, 0, p, Vector2.Zero);
            ui.TryHandlePointer(PointerPhase.Down, 0, p, Vector2.Zero);
            ui.TryHandlePointer(PointerPhase.Up, 0, p, Vector2.Zero);
        }
    }

    /// <summary>Nothing changed since the last frame: layout is checked, not made again.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrame()
    {
        host.Runtime.MakeCurrent();
        ui.LayoutPass();
        HitTests();
    }

    /// <summary>The layout pass alone, nothing changed.</summary>
    [Benchmark]
    public void LayoutOnly()
    {
        host.Runtime.MakeCurrent();
        ui.LayoutPass();
    }

    /// <summary>One pointer move over the 300 elements (a hit test from the topmost down).</summary>
    [Benchmark]
    public bool OnePointerMove()
    {
        host.Runtime.MakeCurrent();
        frame++;
        return ui.TryHandlePointer(PointerPhase.Move, 0, probes[frame % probes.Count], Vector2.Zero);
    }

    /// <summary>Ten cards move each frame, as tweens move panels.</summary>
    [Benchmark]
    public void AnimatedFrame()
    {
        host.Runtime.MakeCurrent();
        frame++;
        for (int i = 0; i < 10; i++)
        {
            var c = cards[i];
            var p = c.anchoredPosition;
            c.anchoredPosition = new Vector2(p.X, p.Y + ((frame & 1) == 0 ? 3 : -3));
        }
        ui.LayoutPass();
        HitTests();
    }

    /// <summary>The window changes size every frame: every rectangle and text is laid out again.</summary>
    [Benchmark]
    public void ResizedFrame()
    {
        host.Runtime.MakeCurrent();
        big = !big;
        ui.screenSize = big ? new Vector2(1920, 1080) : new Vector2(1280, 720);
        ui.LayoutPass();
        HitTests();
    }
}

/// <summary>The same 300 elements drawn by raylib in a window (needs a display; run under xvfb-run).</summary>
[MemoryDiagnoser]
public class UiDrawBenchmark
{
    private Runtime? runtime;
    private UiModule? ui;

    [GlobalSetup]
    public void Setup()
    {
        if (!BenchWindow.Open("ui bench")) return;
        runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 1 });
        ui = UiModule.Install(runtime);
        UiBenchScene.Build(out _);
        for (int i = 0; i < 3; i++) Draw(); // fonts, icon textures
    }

    [GlobalCleanup]
    public void Cleanup() => BenchWindow.Close(runtime);

    /// <summary>Layout and drawing of the 300 elements, then the buffer swap.</summary>
    [Benchmark]
    public void DrawFrame() => Draw();

    [Benchmark]
    public void EmptyFrame()
    {
        if (runtime is null) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 40, 255));
        Raylib.EndDrawing();
    }

    private void Draw()
    {
        if (runtime is null || ui is null) return;
        runtime.MakeCurrent();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 40, 255));
        ui.Render();
        Raylib.EndDrawing();
    }
}

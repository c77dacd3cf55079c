using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>
/// A modal canvas that darkens what lies beneath it: the 3D view and the lower canvases are drawn darker,
/// the modal canvas itself as it is. Pictures of the same frame without and with the darkening, checked
/// where the floor, the lower canvas's white square and the modal's red square are. Needs a display.
/// </summary>
[Collection(WindowCollection.Name)]
public class CanvasDimTests
{
    private static Picture Shoot(string file, Color dim, out Vector2 floor, out Vector2 white, out Vector2 red)
    {
        string path = Picture.PathFor(file);
        if (File.Exists(path)) File.Delete(path);
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 3 });
        using var host = new WindowHost(runtime, new WindowOptions { KeepForNextHost = true, Width = 1280, Height = 720, QuitAfter = 0.3, ScreenshotPath = path, Title = "Tenpin canvas dim" });
        host.Open();
        runtime.AddModule(new RenderingModule(runtime));
        UiModule.Install(runtime);
        var scene = Rendering.ShapesTestScene.Build();

        var lower = UiFactory.CreateCanvas("Lower", 0);
        var square = UiFactory.CreateImage(lower.gameObject, "White", Color.white);
        square.rectTransform.SetAnchored(Vector2.Zero, new Vector2(120, 120), new Vector2(40, 40), Vector2.Zero);
        var modal = UiFactory.CreateCanvas("Modal", 10);
        modal.dimBelow = dim;
        var box = UiFactory.CreateImage(modal.gameObject, "Red", new Color(1f, 0.1f, 0.1f));
        box.rectTransform.SetAnchored(new Vector2(1, 0), new Vector2(120, 120), new Vector2(-40, 40), new Vector2(1, 0));

        host.Run();
        Assert.Equal(0, runtime.ErrorCount);
        var f = scene.camera.WorldToScreenPoint(new Vector3(-0.6f, 0f, 1.5f));
        floor = new Vector2(f.X, f.Y);
        white = square.rectTransform.GetScreenRect().center;
        red = box.rectTransform.GetScreenRect().center;
        return Picture.Load(path);
    }

    [WindowFact]
    public void AModalCanvasDarkensTheViewAndTheLowerCanvasesButNotItself()
    {
        var plain = Shoot("canvas-dim-off.png", Color.white, out var floor, out var white, out var red);
        var dimmed = Shoot("canvas-dim-on.png", new Color(0.5f, 0.5f, 0.5f), out _, out _, out _);

        float Grey(Picture p, Vector2 at) => Picture.Grey(p.Mean(at, 4));
        Assert.InRange(Grey(dimmed, floor) / Grey(plain, floor), 0.4f, 0.6f);
        Assert.InRange(Grey(dimmed, white) / Grey(plain, white), 0.45f, 0.55f);
        Assert.Equal(plain.Mean(red, 4).r, dimmed.Mean(red, 4).r, 0.02f);
        dimmed.Expect("the modal's own square stays red", red, 4, c => c.r > 0.9f && c.g < 0.2f);
    }
}

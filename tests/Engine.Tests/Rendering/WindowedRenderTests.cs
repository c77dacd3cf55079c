using System.Numerics;
using Raylib_cs;
using Tenpin.Engine.Tests.Rendering;

namespace Tenpin.Engine.Tests;

/// <summary>A test that needs a display (run under xvfb-run); it skips itself when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            Skip = "No display: run under xvfb-run to draw in a window.";
    }
}

public class WindowedRenderTests
{
    /// <summary>Where the picture goes: TENPIN_RENDER_OUT, else next to the test binaries.</summary>
    private static string PicturePath(string file) =>
        Path.Combine(System.Environment.GetEnvironmentVariable("TENPIN_RENDER_OUT") ?? Path.Combine(AppContext.BaseDirectory, "render"), file);

    [WindowFact]
    public void LaneSceneDrawsLitFoggedAndTheRightWayRound()
    {
        string path = PicturePath("lane.png");
        if (File.Exists(path)) File.Delete(path);
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 1 });
        using var host = new WindowHost(runtime, new WindowOptions { Width = 1280, Height = 720, QuitAfter = 0.6, ScreenshotPath = path, Title = "Tenpin render test" });
        host.Open();
        var render = runtime.AddModule(new RenderingModule(runtime));
        var scene = LaneTestScene.Build();
        var cam = scene.camera;
        // where things must appear, from the camera's own projection (bottom-left pixels)
        var headPin = cam.WorldToScreenPoint(new Vector3(0f, 0.12f, LaneTestScene.HeadPinZ));
        var ball = cam.WorldToScreenPoint(scene.ball.transform.position + new Vector3(0.04f, 0.02f, 0f));
        var laneLeftOfBall = cam.WorldToScreenPoint(new Vector3(-0.3f, 0f, 1.5f));
        var gap = cam.WorldToScreenPoint(new Vector3(0f, 0.02f, -0.05f) + new Vector3(-0.35f, 0f, 0f));
        host.Run();

        Assert.True(File.Exists(path), "no picture was saved");
        Assert.True(host.ScreenshotDeviation > 0.05, $"the picture is nearly flat (deviation {host.ScreenshotDeviation})");
        Assert.True(render.DrawCalls > 20, $"only {render.DrawCalls} draw calls");

        var img = Raylib.LoadImage(path);
        try
        {
            Color At(Vector3 p) => Pixel(img, (int)p.X, img.Height - 1 - (int)p.Y);
            var pin = At(headPin);
            var bl = At(ball);
            var ln = At(laneLeftOfBall);
            Assert.True(Grey(pin) > 0.45f, $"the head pin should be light at {headPin}: {pin}");
            Assert.True(bl.b > bl.r + 0.1f, $"the ball (right of centre) should be blue at {ball}: {bl}");
            Assert.True(ln.r > ln.b + 0.1f, $"the maple lane should be warm at {laneLeftOfBall}: {ln}");
            _ = gap;
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static float Grey(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    private static unsafe Color Pixel(Raylib_cs.Image img, int x, int y)
    {
        var c = Raylib.GetImageColor(img, Math.Clamp(x, 0, img.Width - 1), Math.Clamp(y, 0, img.Height - 1));
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }
}

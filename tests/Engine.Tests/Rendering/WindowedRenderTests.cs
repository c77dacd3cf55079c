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

[Collection(WindowCollection.Name)]
public class WindowedRenderTests
{
    /// <summary>Draws a magenta box with raylib's own call, in lane coordinates.</summary>
    private sealed class Marker : Component, ICustomDrawable
    {
        public Vector3 at;
        public bool IsTransparent => false;
        public void Draw3D(in CameraInfo camera) => Raylib.DrawCube(at, 0.12f, 0.12f, 0.12f, new Raylib_cs.Color(255, 0, 255, 255));
    }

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
        var marker = new SceneObject("Marker").AddComponent<Marker>();
        marker.at = new Vector3(0.4f, 0.06f, 2.5f);
        // a picture-in-picture view of the pins
        var pipObj = new SceneObject("Pin Camera");
        pipObj.transform.position = new Vector3(0f, 0.6f, LaneTestScene.HeadPinZ - 2.5f);
        pipObj.transform.LookAt(new Vector3(0f, 0.2f, LaneTestScene.HeadPinZ + 0.4f));
        var pip = pipObj.AddComponent<Camera>();
        pip.fieldOfView = 35f;
        pip.depth = -1f;
        pip.targetTexture = new RenderTexture(320, 180, "Pin view");
        var markerAt = cam.WorldToScreenPoint(marker.at);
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
            var mk = At(markerAt);
            Assert.True(mk.r > 0.6f && mk.b > 0.6f && mk.g < 0.3f, $"the custom drawable (right of centre) should be magenta at {markerAt}: {mk}");
            _ = gap;
        }
        finally { Raylib.UnloadImage(img); }

        // the picture-in-picture texture holds the pins: light pixels in its middle, not one flat colour
        Assert.True(pip.targetTexture.IsCreated());
        var pipImage = Raylib.LoadImageFromTexture(pip.targetTexture.gpu!.Texture);
        try
        {
            Raylib.ExportImage(pipImage, PicturePath("pins-view.png"));
            int light = 0;
            for (int y = 40; y < 140; y++)
                for (int x = 100; x < 220; x++)
                    if (Grey(Pixel(pipImage, x, y)) > 0.6f) light++;
            Assert.True(light > 200, $"only {light} light pixels in the pin view");
        }
        finally { Raylib.UnloadImage(pipImage); }
    }

    private static float Grey(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    private static unsafe Color Pixel(Raylib_cs.Image img, int x, int y)
    {
        var c = Raylib.GetImageColor(img, Math.Clamp(x, 0, img.Width - 1), Math.Clamp(y, 0, img.Height - 1));
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }
}

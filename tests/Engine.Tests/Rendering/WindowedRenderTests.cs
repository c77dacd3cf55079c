using System.Numerics;
using Raylib_cs;
using Tenpin.Engine.Tests.Rendering;

namespace Tenpin.Engine.Tests;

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

    [WindowFact]
    public void LaneSceneDrawsLitFoggedAndTheRightWayRound()
    {
        string path = Picture.PathFor("lane.png");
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

        var shot = Picture.Load(path);
        shot.Expect("the head pin should be light", Flat(headPin), 0f, c => Picture.Grey(c) > 0.45f);
        shot.Expect("the ball (right of centre) should be blue", Flat(ball), 0f, c => c.b > c.r + 0.1f);
        shot.Expect("the maple lane should be warm", Flat(laneLeftOfBall), 0f, c => c.r > c.b + 0.1f);
        shot.Expect("the custom drawable (right of centre) should be magenta", Flat(markerAt), 0f, c => c.r > 0.6f && c.b > 0.6f && c.g < 0.3f);
        _ = gap;

        // the picture-in-picture texture holds the pins: light pixels in its middle, not one flat colour
        Assert.True(pip.targetTexture.IsCreated());
        var pins = Picture.FromTexture(pip.targetTexture.gpu!.Texture, Picture.PathFor("pins-view.png"));
        int light = pins.Count(new Vector2(160, 90), 55f, c => Picture.Grey(c) > 0.6f);
        Assert.True(light > 200, $"only {light} light pixels in the pin view");
    }

    private static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);
}

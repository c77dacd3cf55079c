using System.Numerics;
using Tenpin.Engine.Tests.Rendering;

namespace Tenpin.Engine.Tests;

/// <summary>
/// A UI that stays the same is put on the screen from a texture of its own: over a lit 3D view it looks
/// as when its shapes are drawn straight (soft shadows, see-through panels, a veil, a turned image, text,
/// a clipped list), and a camera's picture shown in it is never left behind when that picture changes.
/// Needs a display.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeptUiTests
{
    private const float Tolerance = 2.5f / 255f;

    /// <summary>
    /// Draws the test scene and UI until <paramref name="done"/> says so (asked every frame, with the frames
    /// drawn so far) and keeps that frame; <paramref name="build"/> adds to the scene and UI.
    /// </summary>
    private static Picture Shoot(string file, bool keep, Func<int, bool> done, Action<ShapesTestScene.Built>? build = null)
    {
        UiDraw.keepUi = keep;
        string path = Picture.PathFor(file);
        if (File.Exists(path)) File.Delete(path);
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 5 });
        try
        {
            // a slow machine's first frames take long: the frames are counted, the time only bounds the test
            var window = new WindowOptions { KeepForNextHost = true, Width = 1280, Height = 720, QuitAfter = 30, ScreenshotPath = path, Title = "Tenpin kept UI" };
            using var host = new WindowHost(runtime, window);
            host.Open();
            // the view drawn whole every frame, so that only the UI's way to the screen differs between pictures
            runtime.AddModule(new RenderingModule(runtime)).keepStillView = false;
            UiModule.Install(runtime);
            var scene = ShapesTestScene.Build();
            Hud();
            CoveredImageTests.Menu(new Vector2(420, 300), new Vector2(260, -120));
            build?.Invoke(scene);
            int frames = 0;
            new SceneObject("Frames").AddComponent<Hooks>().update = _ =>
            {
                // the frame after this one is the last, and its picture is kept
                if (done(++frames)) window.QuitAfter = 0;
            };
            host.Run();
            Assert.Equal(0, runtime.ErrorCount);
        }
        finally { UiDraw.keepUi = true; }
        return Picture.Load(path);
    }

    /// <summary>A game's HUD: see-through panels with soft shadows, a label, a turned badge and a clipped list.</summary>
    private static void Hud()
    {
        var canvas = UiFactory.CreateCanvas("HUD", 0);
        var style = new PanelStyle
        {
            cornerRadius = 16, top = new Color(0.95f, 0.45f, 0.4f, 0.85f), bottom = new Color(0.8f, 0.15f, 0.2f, 0.85f),
            outline = new Color(1f, 1f, 1f, 0.8f), outlineWidth = 2f, shadow = new Color(0, 0, 0, 0.5f), shadowOffset = new Vector2(0, -5),
            shadowSoftness = 12, gloss = new Color(1, 1, 1, 0.12f),
        };
        var banner = UiFactory.CreatePanel(canvas.gameObject, "Banner", style);
        banner.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(560, 110), new Vector2(-200, 80));
        var label = UiFactory.CreateText(banner.gameObject, "Label", "Kept as it was!", 44);
        label.rectTransform.SetStretch(0, 0, 0, 0);
        var badge = UiFactory.CreateImage(canvas.gameObject, "Badge", new Color(0.2f, 0.7f, 1f, 0.7f));
        badge.rectTransform.SetAnchored(new Vector2(0f, 1f), new Vector2(120, 120), new Vector2(120, -140));
        badge.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var list = UiFactory.CreateImage(canvas.gameObject, "List", new Color(0.05f, 0.05f, 0.1f, 0.6f));
        list.rectTransform.SetAnchored(new Vector2(0f, 0f), new Vector2(240, 200), new Vector2(60, 60));
        list.gameObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 6; i++)
        {
            var row = UiFactory.CreateText(list.gameObject, "Row", $"Row {i + 1}", 30);
            row.rectTransform.SetAnchored(new Vector2(0.5f, 1f), new Vector2(260, 40), new Vector2(20, -20 - i * 44));
        }
    }

    [WindowFact]
    public void AStillUiFromItsTextureLooksAsDrawnStraight()
    {
        var straight = Shoot("kept-ui-straight.png", keep: false, frames => frames >= 20);
        int shown = UiDraw.Layer.Shown;
        var kept = Shoot("kept-ui-kept.png", keep: true, _ => UiDraw.Layer.Shown > shown + 5);
        Assert.True(UiDraw.Layer.Shown > shown, "the still UI was never put on the screen from its texture");
        int differing = straight.Differing(kept, Tolerance);
        Assert.True(differing == 0, $"{differing} pixels differ between the UI drawn straight and from its texture");
        // the UI is there at all: the banner's red left of its label, over the view
        kept.Expect("the banner should be red", new Vector2(220, 440), 6, c => c.r > c.g + 0.2f);
    }

    [WindowFact]
    public void ACameraPictureInAKeptUiShowsWhenItChanges()
    {
        int shownAtStart = UiDraw.Layer.Shown, shownWhenChanged = -1, changedAt = -1;
        RectTransform? pictureRect = null;
        var middle = Vector2.Zero;
        void Build(ShapesTestScene.Built scene)
        {
            // a picture-in-picture of the blue sphere, which turns red once the UI has been kept a while
            var camObj = new SceneObject("Sphere Camera");
            camObj.transform.position = scene.sphere.transform.position + new Vector3(0f, 0.2f, -1f);
            camObj.transform.LookAt(scene.sphere.transform.position);
            var cam = camObj.AddComponent<Camera>();
            cam.depth = -1f;
            cam.fieldOfView = 30f;
            cam.targetTexture = new RenderTexture(256, 160, "Sphere view");
            cam.drawsOnlyWhenChanged = true;
            var canvas = UiFactory.CreateCanvas("PIP", 5);
            var picture = new SceneObject("Picture", canvas.gameObject).AddComponent<RawImage>();
            picture.cameraTexture = cam.targetTexture;
            picture.rectTransform.SetAnchored(new Vector2(1f, 1f), new Vector2(256, 160), new Vector2(-160, -110));
            pictureRect = picture.rectTransform;
            var mat = scene.sphere.GetComponent<MeshRenderer>()!.sharedMaterial!;
            var clock = new SceneObject("Clock").AddComponent<Hooks>();
            clock.update = _ =>
            {
                middle = pictureRect!.GetScreenRect().center;
                if (shownWhenChanged >= 0 || UiDraw.Layer.Shown < shownAtStart + 5) return;
                shownWhenChanged = UiDraw.Layer.Shown;
                mat.color = new Color(0.9f, 0.1f, 0.1f);
            };
        }
        // long enough after the change for a stale texture to be put on the screen again
        var shot = Shoot("kept-ui-picture.png", keep: true, frames =>
        {
            if (shownWhenChanged >= 0 && changedAt < 0) changedAt = frames;
            return changedAt >= 0 && frames >= changedAt + 2 * UiLayer.SameFrames + 4;
        }, Build);
        Assert.True(shownWhenChanged > shownAtStart, "the UI was not kept before the picture changed");
        shot.Expect("the picture-in-picture should show the sphere turned red", middle, 6, c => c.r > c.b + 0.3f);
    }
}

using System.Numerics;
using Tenpin.Engine.Tests.Rendering;

namespace Tenpin.Engine.Tests;

/// <summary>
/// The whole drawing stack in one frame: the lit shapes scene, an additive spark burst over the white columns, a
/// canvas of widgets on top, and a second camera whose sparks draw over the canvas. Keeps the picture as
/// ui-over-3d.png with the other window pictures. Needs a display: run under xvfb-run.
/// </summary>
[Collection(WindowCollection.Name)]
public class UiOver3DShowcaseTests
{
    private const int OverlayLayer = 9;
    private static readonly Color PanelTop = Color.FromBytes(40, 120, 150);
    private static readonly Color PanelBottom = Color.FromBytes(40, 120, 150);

    private static ParticleSystem Sparks(string name, Vector3 at, int layer, Color color, float speed, float size)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = at;
        var ps = obj.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 3f;
        ps.main.startLifetime = 3f;
        ps.main.startSpeed = new MinMaxCurve(speed * 0.4f, speed);
        ps.main.startSize = new MinMaxCurve(size * 0.5f, size);
        ps.main.startColor = new MinMaxGradient(color, new Color(color.r, color.g * 0.8f, color.b * 0.6f, color.a));
        ps.main.maxParticles = 400;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new Burst(0f, 160));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = size;
        var r = obj.AddComponent<ParticleSystemRenderer>();
        r.blendMode = ParticleBlendMode.Additive;
        return ps;
    }

    [WindowFact]
    public void CanvasDrawsOverTheLitSceneWithSparksUnderAndOverIt()
    {
        string path = Picture.PathFor("ui-over-3d.png");
        if (File.Exists(path)) File.Delete(path);
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 3 });
        using var host = new WindowHost(runtime, new WindowOptions { KeepForNextHost = true, Width = 1280, Height = 720, QuitAfter = 0.5, ScreenshotPath = path, Title = "Tenpin UI over 3D" });
        host.Open();
        var render = runtime.AddModule(new RenderingModule(runtime));
        var ui = UiModule.Install(runtime);
        UiSkin.Use(runtime, ShowcaseStyles.Skin());

        var scene = ShapesTestScene.Build();
        var cam = scene.camera;
        cam.cullingMask &= ~(1 << OverlayLayer);

        // a burst of warm sparks over the white columns, drawn by the main camera
        var burstAt = ShapesTestScene.ColumnsCentre + new Vector3(0f, 0.45f, 0.2f);
        var burst = Sparks("Warm Sparks", burstAt, 0, new Color(1f, 0.62f, 0.18f), 1.1f, 0.06f);

        // a camera that draws only its own layer, after the canvas: sparks in front of the panel
        var overObj = new SceneObject("Overlay Camera");
        overObj.transform.position = new Vector3(0f, 50f, 0f);
        var over = overObj.AddComponent<Camera>();
        over.drawOverUI = true;
        over.depth = 1f;
        over.clearFlags = CameraClearFlags.Depth;
        over.cullingMask = 1 << OverlayLayer;
        over.fieldOfView = 40f;
        over.nearClipPlane = 0.1f;
        // straight ahead of it, over the panel on the left of the screen
        var overAt = new Vector3(-0.95f, 50.2f, 3f);
        var overSparks = Sparks("Overlay Sparks", overAt, OverlayLayer, new Color(0.35f, 0.9f, 1f), 0.3f, 0.025f);

        var parts = BuildCanvas();
        ui.TryHandlePointer(PointerPhase.Down, 1, parts.pressed.GetComponent<RectTransform>()!.GetScreenRect().center, Vector2.Zero);

        var burstPx = cam.WorldToScreenPoint(burstAt);
        var overPx = over.WorldToScreenPoint(overAt);
        var floorSpot = cam.WorldToScreenPoint(new Vector3(-0.6f, 0f, 1.5f));
        var panelRect = parts.panel.rectTransform.GetScreenRect();
        host.Run();

        Assert.True(File.Exists(path), "no picture was saved");
        Assert.True(host.ScreenshotDeviation > 0.05, $"the picture is nearly flat (deviation {host.ScreenshotDeviation})");
        Assert.Equal(0, runtime.ErrorCount);
        Assert.True(burst.particleCount > 100 && overSparks.particleCount > 100, $"bursts: {burst.particleCount}, {overSparks.particleCount}");
        Assert.True(render.DrawCalls > 20, $"only {render.DrawCalls} draw calls: the 3D pass did not draw");

        var shot = Picture.Load(path);
        // the panel's flat teal, in an empty corner of it
        shot.Expect("the panel should be teal", new Vector2(panelRect.xMin + 30, panelRect.yMin + 150), 3f, Picture.Near(PanelTop, 0.08f));
        // the warm floor left of the sphere, clear of the canvas
        shot.Expect("the floor should be warm", new Vector2(floorSpot.X, floorSpot.Y), 2f, Picture.Warm);
        // sparks over the columns: brighter than the dark room beside them, at the same height
        var burstAtPx = new Vector2(burstPx.X, burstPx.Y);
        float room = Picture.Grey(shot.Mean(burstAtPx + new Vector2(180, 0), 20));
        int sparks = shot.Count(burstAtPx, 20, Picture.BrighterThan(room + 0.3f));
        Assert.True(sparks > 40, $"the burst should light the room above the columns at {burstPx}: {sparks} bright pixels against {room}");
        // the overlay sparks show on the panel: brighter and bluer than its teal
        var overAtPx = new Vector2(overPx.X, overPx.Y);
        Assert.True(panelRect.Contains(overAtPx), $"the overlay sparks should be over the panel: {overPx} in {panelRect}");
        int over3d = shot.Count(overAtPx, 30, Picture.BrighterThan(Picture.Grey(PanelTop) + 0.25f));
        Assert.True(over3d > 80, $"the overlay sparks should draw over the panel at {overPx}: {over3d} bright pixels");
    }

    private sealed record Parts(Image panel, Button pressed);

    /// <summary>A rounded panel on the left with buttons in each state, a slider and text at two sizes.</summary>
    private static Parts BuildCanvas()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var panel = UiFactory.CreatePanel(canvas.gameObject, "Panel", new PanelStyle
        {
            cornerRadius = 22,
            top = PanelTop,
            bottom = PanelBottom,
        });
        panel.rectTransform.SetAnchored(new Vector2(0, 0.5f), new Vector2(400, 600), new Vector2(28, 0), new Vector2(0, 0.5f));

        var heading = UiFactory.CreateText(panel.gameObject, "Heading", "GREAT!", 52, TextAnchor.UpperCenter, ShowcaseStyles.GoldText, bold: true);
        heading.rectTransform.SetStretch(20, 0, 20, 18);
        heading.shadowColor = UiSkin.Current.textShadow;
        var note = UiFactory.CreateText(panel.gameObject, "Note", "Level 4 - every target down", 20, TextAnchor.UpperCenter, UiSkin.Current.text);
        note.rectTransform.SetStretch(20, 0, 20, 84);

        var label = UiFactory.CreateText(panel.gameObject, "PowerLabel", "Power", 24, TextAnchor.MiddleLeft);
        label.rectTransform.SetAnchored(new Vector2(0, 1), new Vector2(120, 44), new Vector2(30, -130), new Vector2(0, 1));
        var slider = UiFactory.CreateSlider(panel.gameObject, "Power", 0, 1, 0.7f);
        slider.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0, 1), new Vector2(230, 44), new Vector2(140, -130), new Vector2(0, 1));

        var buttons = new (string name, string label, PanelStyle style)[]
        {
            ("Again", "AGAIN", ShowcaseStyles.Go), ("Pressed", "PRESSED", ShowcaseStyles.Blue), ("Locked", "LOCKED", ShowcaseStyles.Gold),
        };
        var made = new Button[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            made[i] = UiFactory.CreateButton(panel.gameObject, buttons[i].name, buttons[i].label, buttons[i].style);
            made[i].GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0), new Vector2(300, 70), new Vector2(0, 30 + (2 - i) * 88), new Vector2(0.5f, 0));
        }
        made[2].interactable = false;
        return new Parts(panel, made[1]);
    }
}

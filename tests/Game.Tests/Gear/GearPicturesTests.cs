using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// Every ball cover and pin design side by side under one fixed camera and light, as the carousels show
/// them, checked cell by cell where the camera projects them: the cover's colour on the ball's face,
/// glowing balls brighter than the same cover unlit, the stripes at the neck where a design has them,
/// and the tall pins rising above the standard pins' top.
/// </summary>
[Collection(WindowCollection.Name)]
public class GearPicturesTests
{
    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.1f);

    /// <summary>A studio: dark backdrop, a warm key light over the camera's left shoulder, a soft fill and the hall's reflection.</summary>
    private static Camera Studio(Vector3 lookAt, float distance)
    {
        var s = Runtime.Current.Scenes.ActiveSettings;
        s.fog = false;
        s.ambientLight = new Color(0.26f, 0.26f, 0.28f);
        var cam = new SceneObject("Sheet Camera").AddComponent<Camera>();
        cam.transform.position = lookAt - Vector3.UnitZ * distance;
        cam.transform.LookAt(lookAt);
        cam.fieldOfView = 30f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Backdrop;
        cam.depth = 5f;
        var key = new SceneObject("Key Light");
        key.transform.rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0.45f, -0.55f, 1f)));
        key.AddComponent<Light>().intensity = 0.55f;
        var fill = new SceneObject("Fill Light");
        fill.transform.rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(-0.6f, -0.1f, 1f)));
        var f = fill.AddComponent<Light>();
        f.intensity = 0.25f;
        f.color = new Color(0.8f, 0.85f, 1f);
        return cam;
    }

    private static Cubemap Hall => new(new Color(0.55f, 0.5f, 0.45f), new Color(0.35f, 0.3f, 0.25f), new Color(0.15f, 0.12f, 0.1f), "Hall");

    /// <summary>The balls turned so their finger holes face the camera high on the left.</summary>
    private static readonly Quaternion BallTurn = MathX.FromToRotation(GearLooks.FingerHolesAxis, Vector3.Normalize(new Vector3(-0.4f, 0.5f, -0.75f)));

    private static void Show(SceneObject model, Vector3 at, Quaternion? turn = null)
    {
        model.transform.position = at;
        model.transform.rotation = turn ?? Quaternion.Identity;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
            foreach (var m in r.sharedMaterials)
                if (m is not null && m.HasProperty(ModelLook.shaderCubeId)) m.SetTexture(ModelLook.shaderCubeId, Hall);
    }

    private static float Grey(Color c) => Picture.Grey(c);

    /// <summary>The colour with its brightness taken out (each channel's share), so a lit and a shaded surface of one colour compare alike.</summary>
    private static Vector3 Chroma(Color c) => new Vector3(c.r, c.g, c.b) / MathF.Max(c.r + c.g + c.b, 1e-3f);

    private static void ExpectColour(Picture shot, string what, Vector2 at, float radius, Color want, float tolerance = 0.12f)
    {
        var got = shot.Mean(at, radius);
        if (Grey(want) < 0.12f)
        {
            Assert.True(Grey(got) < 0.3f, $"{shot.Name}: {what} should be dark like {want}, is {got}");
            return;
        }
        var d = Chroma(got) - Chroma(want);
        float off = MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z)));
        Assert.True(off <= tolerance, $"{shot.Name}: {what} should be coloured like {want}, is {got} (off by {off:0.00})");
        float k = Grey(got) / Grey(want);
        Assert.True(k is > 0.35f and < 2.5f, $"{shot.Name}: {what} is {got}, {k:0.00} times as bright as {want}");
    }

    [WindowFact]
    public void EveryBallCoverAndPinDesignShowsItsColoursStripesAndHeight()
    {
        using var w = new GameWindow("Tenpin gear sheet", start: GameWindow.BareRuntime);
        var rt = w.Runtime;

        // ---- the balls: every cover, six to a row, and each glowing cover once more unlit ----
        var looks = GearLooks.Balls.ToList();
        var glowing = looks.Where(l => l.Value.cover == BallLook.COVER.GLOW).ToList();
        const float step = 0.32f;
        int columns = 6;
        int rows = (looks.Count + glowing.Count + columns - 1) / columns;
        var centre = new Vector3(0f, 5f, 0f);
        var cam = rt.Build(() => Studio(centre, 3.4f));
        Vector3 Cell(int i) => centre + new Vector3((i % columns - (columns - 1) * 0.5f) * step, ((rows - 1) * 0.5f - i / columns) * step, 0f);
        var cells = new List<(string name, BallLook look, Vector3 at, SceneObject obj)>();
        rt.Build(() =>
        {
            int i = 0;
            foreach (var (name, look) in looks)
            {
                var ball = GearModels.BuildBallModel(name + "_FE");
                Show(ball, Cell(i), BallTurn);
                cells.Add((name, look, Cell(i++), ball));
            }
            foreach (var (name, look) in glowing)
            {
                var plain = look with { cover = BallLook.COVER.SWIRL };
                var ball = new SceneObject(name + " unlit");
                var r = ball.AddComponent<MeshRenderer>();
                r.sharedMesh = GearLooks.BallMesh();
                r.sharedMaterial = GearLooks.BallMaterial(plain, name + " unlit");
                Show(ball, Cell(i), BallTurn);
                cells.Add((name + " unlit", plain, Cell(i++), ball));
            }
            return 0;
        });
        w.Frames(2);
        var sheet = w.Shoot("gear_balls.png");
        float radiusPx = Picture.ScreenRadius(cam, cells[0].at, LaneGeometry.BallRadius);
        Assert.True(radiusPx > 25f, $"the balls are too small to judge: {radiusPx:0} px");
        foreach (var (name, look, at, _) in cells)
        {
            // the face of the ball low on its right, away from the highlight and the finger holes
            var face = Vector3.Normalize(new Vector3(0.3f, -0.25f, -1f));
            var px = sheet.Project(cam, at + face * LaneGeometry.BallRadius * 0.98f);
            ExpectColour(sheet, $"{name}'s cover", px, 1.5f, GearLooks.CoverColor(look, Vector3.Transform(face, Quaternion.Inverse(BallTurn))));
            // nothing but the backdrop just outside the ball
            var beside = sheet.Project(cam, at + new Vector3(LaneGeometry.BallRadius * 1.3f, 0f, 0f));
            Assert.True(Picture.Near(Backdrop, 0.06f)(sheet.At(beside)), $"{name}: the backdrop beside the ball is {sheet.At(beside)}");
        }
        foreach (var (name, _) in glowing)
        {
            var lit = cells.First(c => c.name == name);
            var unlit = cells.First(c => c.name == name + " unlit");
            float glow = Grey(sheet.Mean(sheet.Project(cam, lit.at), radiusPx * 0.7f));
            float plain = Grey(sheet.Mean(sheet.Project(cam, unlit.at), radiusPx * 0.7f));
            Assert.True(glow > plain * 1.3f + 0.02f, $"{name} glows no brighter than its unlit cover: {glow:0.000} against {plain:0.000}");
        }
        foreach (var c in cells) SceneObject.Destroy(c.obj);
        SceneObject.Destroy(cam.gameObject);

        // ---- the pins: every design, nine to a row, standing on a line ----
        var pins = GearLooks.Pins.ToList();
        columns = 9;
        const float pinStep = 0.3f, rowStep = 0.62f;
        var pinCentre = new Vector3(0f, 10.3f, 0f);
        var pinCam = rt.Build(() => Studio(pinCentre, 3.6f));
        Vector3 Foot(int i) => pinCentre + new Vector3((i % columns - (columns - 1) * 0.5f) * pinStep, (i / columns == 0 ? 0.08f : -rowStep + 0.08f), 0f);
        var pinCells = new List<(string name, PinLook look, Vector3 foot)>();
        rt.Build(() =>
        {
            for (int i = 0; i < pins.Count; i++)
            {
                var model = GearModels.BuildPinModel(pins[i].Key);
                Show(model, Foot(i));
                pinCells.Add((pins[i].Key, pins[i].Value, Foot(i)));
            }
            return 0;
        });
        w.Frames(2);
        var pinSheet = w.Shoot("gear_pins.png");
        float inch = LaneGeometry.Inch;
        foreach (var (name, look, foot) in pinCells)
        {
            float scale = look.tall ? GearLooks.TALL_SCALE : 1f;
            // the front of the pin, a little right of its axis so the highlight is off it
            Vector2 Front(float inches, float radius) => pinSheet.Project(pinCam, foot + new Vector3(radius * 0.5f, inches * scale * inch, -radius * 0.85f));
            if (look.design is PinLook.DESIGN.STRIPES or PinLook.DESIGN.METAL)
            {
                ExpectColour(pinSheet, $"{name}'s body", Front(4.5f, 0.06f), 2f, look.primary);
                ExpectColour(pinSheet, $"{name}'s neck stripe", Front(9.2f, 0.026f), 0.8f, look.secondary);
                ExpectColour(pinSheet, $"{name}'s neck between the stripes", Front(9.75f, 0.024f), 0.8f, look.primary);
            }
            else if (look.design is PinLook.DESIGN.STAR or PinLook.DESIGN.FLAME)
                ExpectColour(pinSheet, $"{name}'s neck stripe", Front(9.2f, 0.026f), 0.8f, look.secondary);
            else
            {
                // candy: both colours of the spiral cross the front of the pin
                int second = 0, body = 0;
                for (float h = 2f; h < 8f; h += 0.25f)
                {
                    var c = pinSheet.At(Front(h, 0.055f));
                    if ((Chroma(c) - Chroma(look.secondary)).Length() < 0.15f) second++;
                    if ((Chroma(c) - Chroma(look.primary)).Length() < 0.15f) body++;
                }
                Assert.True(second >= 4 && body >= 4, $"{name}: the spiral shows {second} of its second colour and {body} of the body up its front");
            }
            // above the standard pins' top only the tall pins stand
            var aboveTop = pinSheet.Project(pinCam, foot + new Vector3(0f, 16.5f * inch, 0f));
            bool pinThere = !Picture.Near(Backdrop, 0.06f)(pinSheet.At(aboveTop));
            Assert.True(pinThere == look.tall, $"{name}: {(look.tall ? "no pin" : "a pin")} above the standard top, {pinSheet.At(aboveTop)}");
        }
    }
}

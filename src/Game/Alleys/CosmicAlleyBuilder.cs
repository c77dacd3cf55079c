using System.Numerics;
using Tenpin.Props;

namespace Tenpin.Alleys;

/// <summary>
/// Builds the cosmic alley: the standard hall at night under blacklight. Dark blue walls, neon strips
/// scrolling along every lane's gutters and cappings (the game lane's strip sounds its lasers), pins
/// glowing on the racks, fans of laser beams sweeping to and fro over the lanes, and lightning crackling
/// between two electrodes over the game lane's masking unit.
/// </summary>
public static class CosmicAlleyBuilder
{
    public static readonly Color NeonCyan = new(0.1f, 0.95f, 1f), NeonMagenta = new(1f, 0.15f, 0.85f), DeepBlue = new(0.05f, 0.06f, 0.24f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Constants.STANDARD_COSMIC_SCENE_NAME, Build);

    public static HallStyle Style()
    {
        var look = new AlleyLook
        {
            lane = LaneLooks.TintedLane("Cosmic Lane", new Color(0.42f, 0.4f, 0.72f), 0.3f),
            gutter = LaneLooks.Plain("Cosmic Gutter", new Color(0.08f, 0.08f, 0.22f), 0.6f, new Color(0.5f, 0.5f, 0.9f)),
            capping = LaneLooks.Plain("Cosmic Capping", new Color(0.06f, 0.05f, 0.16f), 0.4f),
        };
        look.lights.Add(new("Key Light", LightType.Directional, new Vector3(58f, 8f, 0f), Vector3.Zero, new Color(0.45f, 0.4f, 1f), 0.45f, 0f));
        look.lights.Add(new("Fill Light", LightType.Directional, new Vector3(25f, 200f, 0f), Vector3.Zero, new Color(0.7f, 0.2f, 0.9f), 0.25f, 0f));
        look.AddDeckAndLaneLights(new Color(0.75f, 0.7f, 1f), 1.5f, new Color(0.45f, 0.35f, 1f), 0.45f);
        var machine = new PinSetterMachineBuilder.Materials
        {
            masking = LaneLooks.Textured("Cosmic Masking", new Color(0.05f, 0.04f, 0.2f), LaneLooks.MaskingTexture, Vector2.One, 0.35f),
            trim = LaneLooks.Glow("Cosmic Masking Trim", NeonMagenta),
            glow = LaneLooks.Glow("Cosmic Deck Light", new Color(0.7f, 0.6f, 1f)),
        };
        return new HallStyle
        {
            name = "Cosmic",
            fogColor = new Color(0.02f, 0.02f, 0.08f),
            ambientLight = new Color(0.14f, 0.13f, 0.3f),
            skyTop = new Color(0.01f, 0.01f, 0.05f), skyHorizon = new Color(0.03f, 0.03f, 0.1f), skyBottom = new Color(0.02f, 0.02f, 0.05f),
            hudUIColor = new Color(0.35f, 0.95f, 1f),
            wall = DeepBlue,
            ceiling = new Color(0.02f, 0.02f, 0.07f),
            carpet = new Color(0.12f, 0.05f, 0.25f),
            laneBase = new Color(0.02f, 0.02f, 0.05f),
            divider = new Color(0.06f, 0.06f, 0.2f),
            curtain = new Color(0.06f, 0.05f, 0.18f),
            fittings = new Color(0.5f, 0.3f, 1f),
            seats = new Color(0.35f, 0.08f, 0.5f),
            ballReturn = new Color(0.08f, 0.08f, 0.2f),
            rackPins = LaneLooks.Glow("Glowing Pins", new Color(0.85f, 0.95f, 1f)),
            laneFloor = LaneLooks.TintedLane("Cosmic Lanes", new Color(0.38f, 0.36f, 0.66f), 0.3f),
            farEndShade = 0.5f,
            look = look,
            machine = machine,
        };
    }

    public static void Build(Scene scene)
    {
        var root = StandardAlleyBuilder.Build(scene, Style());
        var neon = new SceneObject("Cosmic_Neon_GROUP", root);
        BuildNeonStrips(neon);
        BuildLasers(neon);
        BuildLightning(neon);
    }

    /// <summary>A neon dash texture: bright dashes with soft ends along v, dark between.</summary>
    private static Texture2D DashTexture() =>
        TextureFactory.Stripes(4, 64, new[] { Color.white, new Color(0.15f, 0.15f, 0.15f) }, 4, horizontal: true, softness: 0.3f, "Neon Dashes");

    /// <summary>
    /// Strips along every lane: cyan on the cappings, magenta along the gutters' outer edges. Each colour
    /// is one merged mesh whose dashes scroll toward the pins; the game lane's own strip sounds its lasers.
    /// </summary>
    private static void BuildNeonStrips(SceneObject parent)
    {
        float hw = LaneGeometry.LaneWidth * 0.5f, gw = LaneGeometry.GutterWidth, cw = LaneGeometry.CappingWidth, approach = LaneGeometry.ApproachLength;
        float length = 17.3f + approach, midZ = (17.3f - approach) * 0.5f;
        var strip = MeshBuilder.Box(new Vector3(0.025f, 0.004f, length));
        var cappingStrips = new List<(Mesh, Matrix4x4)>();
        var gutterStrips = new List<(Mesh, Matrix4x4)>();
        var xs = EnvironmentStandard._ballStopXPositions;
        var scales = StandardAlleyBuilder.SideScales();
        for (int i = 0; i < xs.Length; i++)
            foreach (var (side, k) in new[] { (-1, scales[i].left), (1, scales[i].right) })
            {
                if (k < 0.1f) continue;
                cappingStrips.Add((strip, Matrix4x4.CreateTranslation(xs[i] + side * (hw + (gw + cw * 0.5f) * k), 0.035f, midZ)));
                gutterStrips.Add((strip, Matrix4x4.CreateTranslation(xs[i] + side * (hw + gw * k - 0.01f), 0.002f, midZ)));
            }
        var game = new List<(Mesh, Matrix4x4)>();
        foreach (int side in new[] { -1, 1 })
        {
            game.Add((strip, Matrix4x4.CreateTranslation(side * (hw + gw + cw * 0.5f), 0.035f, midZ)));
            game.Add((strip, Matrix4x4.CreateTranslation(side * (hw + gw - 0.01f), 0.002f, midZ)));
        }
        Strip<TextureScroll>(parent, "neon_strips_capping", cappingStrips, NeonCyan, 0.35f);
        Strip<TextureScroll>(parent, "neon_strips_gutters", gutterStrips, NeonMagenta, 0.5f);
        Strip<CosmicTextureScroll>(parent, "neon_strip_game_lane", game, NeonCyan, 0.35f);
    }

    private static void Strip<T>(SceneObject parent, string name, List<(Mesh, Matrix4x4)> pieces, Color colour, float speed) where T : TextureScroll, new()
    {
        var mat = new Material(Shader.Unlit, name) { color = colour };
        if (LaneLooks.Draws)
        {
            mat.mainTexture = DashTexture();
            mat.mainTextureScale = new Vector2(1f, 0.25f);
        }
        var o = StandardAlleyBuilder.Part(parent, name, MeshBuilder.Merge(pieces, name), mat, Vector3.Zero);
        o.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        o.AddComponent<T>().speedY = -speed;
    }

    /// <summary>Fans of laser beams from the ceiling, over the lanes, sweeping slowly to and fro.</summary>
    private static void BuildLasers(SceneObject parent)
    {
        var beams = new[] { (new Vector3(-5.8f, 2.9f, 16f), new Color(0.2f, 1f, 0.3f, 0.55f), 14f), (new Vector3(7.4f, 2.9f, 16f), new Color(1f, 0.2f, 0.3f, 0.55f), -11f), (new Vector3(0.8f, 3f, 18.5f), new Color(0.9f, 0.2f, 1f, 0.5f), 8f) };
        var beamMesh = MeshBuilder.Box(new Vector3(0.015f, 0.015f, 14f));
        int n = 0;
        foreach (var (at, colour, speed) in beams)
        {
            var pivot = new SceneObject("laser_" + n++, parent);
            pivot.transform.position = at;
            pivot.transform.rotation = MathX.Euler(12f, 180f + (at.X < 0f ? -35f : at.X > 2f ? 35f : 0f), 0f);
            var mat = new Material(Shader.Additive, "Laser") { color = colour };
            // the fan's five beams turn together: one mesh, one draw (added light does not mind the order)
            var fan = new List<(Mesh, Matrix4x4)>();
            for (int k = -2; k <= 2; k++)
            {
                var turn = MathX.Euler(0f, k * 6f, 0f);
                fan.Add((beamMesh, Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(Vector3.Transform(new Vector3(0f, 0f, 7f), turn))));
            }
            var fanPart = StandardAlleyBuilder.Part(pivot, "beam", MeshBuilder.Merge(fan, "Laser Fan"), mat, Vector3.Zero);
            fanPart.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
            pivot.AddComponentBeforeAwake<Floater>(f =>
            {
                f.lockTranslationX = f.lockTranslationY = f.lockTranslationZ = true;
                f.lockRotationX = f.lockRotationZ = true;
                f.rotationDistance = new Vector3(0f, MathF.Abs(speed), 0f);
                f.randomRotationDistance = new Vector3(0f, 6f, 0f);
                f.rotationSpeed = new Vector3(0f, 0.5f, 0f);
                f.randomRotationSpeed = new Vector3(0f, 0.3f, 0f);
            });
        }
    }

    /// <summary>
    /// Two glowing electrodes on rods on the housing over the game lane's masking unit, and a bolt that crackles
    /// between them in bursts: it hangs under the left one, and its clip's events send it from the right one back
    /// to it and away again (a bolt with no target draws nothing).
    /// </summary>
    private static void BuildLightning(SceneObject parent)
    {
        const float rod = 0.16f;
        float x = (LaneGeometry.LanePitch - 0.01f) * 0.5f - 0.1f;
        float y = PinSetterMachineBuilder.HousingTopY + rod, z = PinSetterMachineBuilder.MaskingFrontZ + 0.02f;
        var glow = LaneLooks.Glow("Electrode", new Color(0.8f, 0.97f, 1f));
        var metal = LaneLooks.Plain("Electrode Rod", new Color(0.12f, 0.12f, 0.2f), 0.6f, new Color(0.5f, 0.5f, 0.9f));
        var orb = MeshBuilder.Sphere(0.05f, 12, 8);
        var stem = MeshBuilder.Cylinder(0.012f, rod, 8);
        SceneObject Electrode(string name, float at)
        {
            StandardAlleyBuilder.Part(parent, name + "_rod", stem, metal, new Vector3(at, y - rod * 0.5f, z));
            return StandardAlleyBuilder.Part(parent, name, orb, glow, new Vector3(at, y, z));
        }
        var left = Electrode("electrode_left", -x);
        var right = Electrode("electrode_right", x);

        var bolt = new SceneObject("lightning_bolt", left);
        var look = bolt.AddComponent<ParticleSystemRenderer>();
        look.blendMode = ParticleBlendMode.Additive;
        var ps = bolt.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startSpeed = 0f;
        ps.main.startSize = 0.07f;
        ps.main.startLifetime = 5f;
        ps.main.startColor = new Color(0.7f, 0.9f, 1f);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.enabled = false;
        bolt.AddComponentBeforeAwake<LightningBolt>(b =>
        {
            b.zigs = 50;
            b.endLength = 5;
            b.scale = 0.5f;
            b.speed = 9f;
            b.minParticleSize = 0f;
            b.maxParticleSize = 0.04f;
        });
        // two quick bursts, then a pause
        var crackle = new AnimationClip("crackle") { wrapMode = WrapMode.Loop, length = 4.2f };
        foreach (var (on, off) in new[] { (0.4f, 0.85f), (1.05f, 1.3f) })
        {
            crackle.AddEvent(on, nameof(LightningBolt.SetTarget), right);
            crackle.AddEvent(off, nameof(LightningBolt.SetTarget), null);
        }
        var controller = new AnimatorController("lightning");
        controller.AddState("crackle", crackle);
        bolt.AddComponent<Animator>().runtimeAnimatorController = controller;
    }
}

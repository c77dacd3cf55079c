using System.Numerics;

namespace Tenpin;

/// <summary>
/// Builds the standard alley's scene, a plain warm hall around the game's lane: the alley root with
/// the kickback walls and the gutter bumpers at the paths the game looks up, the pin machine, the
/// neighbouring lanes with their pins, the masking unit over the decks, walls, ceiling lights, the
/// pit curtain, and the hall's fog and ambient light.
/// </summary>
public static class StandardAlleyBuilder
{
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Constants.STANDARD_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        // fog only on the gear screens, which start it; it eases in from the default distance, where it is faint
        var s = scene.settings;
        s.fog = false;
        s.fogColor = new Color(0.05f, 0.045f, 0.05f);
        s.fogStartDistance = 3f;
        s.ambientLight = new Color(0.30f, 0.27f, 0.25f);
        s.skyTop = new Color(0.03f, 0.03f, 0.045f);
        s.skyHorizon = new Color(0.07f, 0.06f, 0.07f);
        s.skyBottom = new Color(0.04f, 0.035f, 0.035f);

        float hw = LaneGeometry.LaneWidth * 0.5f, gw = LaneGeometry.GutterWidth, deck = LaneGeometry.DeckEnd;
        float outer = hw + gw + LaneGeometry.CappingWidth;

        var root = new SceneObject("Environment");
        var alley = root.AddComponentBeforeAwake<EnvironmentStandard>(a =>
        {
            a.laneMachine = LanePropsBuilder.BuildLaneMachine;
            a.ballStop = LanePropsBuilder.BuildBallStop;
            a.skybox = LaneLooks.HallCube();
            a.fogEndDistanceDefault = 300f;
            a.fogEndDistanceGear = 22f;
            a.fogEndDistanceGearBalls = 9f;
            a.fogEndDistanceGearPins = 9f;
            a.fogEndDistanceGearAlleys = 16f;
            a.fogDistanceSpeed = 2.5f;
            a.environmentInfo = new EnvironmentInfo
            {
                cameraInfo = new EnvironmentCameraInfo { nearClippingPlane = 0.05f, farClippingPlane = 120f },
                hudUIColor = new Color(1f, 0.86f, 0.55f),
                gearShadowDistance = 20f,
                gameShadowDistance = 40f,
            };
        });

        var colliders = new SceneObject("bowling_alley colliders", root);
        var kickbacks = new SceneObject("KickbackColliders", colliders);
        var dark = LaneLooks.Plain("Kickback", new Color(0.24f, 0.16f, 0.11f), 0.4f, new Color(0.35f, 0.3f, 0.25f));
        foreach (int side in new[] { -1, 1 })
        {
            var k = new SceneObject(side < 0 ? "kickback_left" : "kickback_right", kickbacks) { tag = Constants.KICKBACK_PLATE };
            k.transform.position = new Vector3(side * (hw + gw + 0.04f), 0.3f, 18.85f);
            var size = new Vector3(0.08f, 0.9f, 3.1f);
            k.AddComponent<BoxCollider>().size = size;
            Part(k, "Look", MeshBuilder.Box(size), dark, Vector3.Zero);
        }
        LanePropsBuilder.BuildBumpers(root, colliders);

        PinSetterMachineBuilder.Build(root);
        PitBackBuilder.Build(root, hw, gw, deck);
        BuildTurnLight(root);

        BuildHall(root, outer, deck);
    }

    private static void BuildHall(SceneObject root, float outer, float deck)
    {
        var hall = new SceneObject("Hall", root);
        float approach = LaneGeometry.ApproachLength, length = deck + approach, pitch = LaneGeometry.LanePitch;
        float hw = LaneGeometry.LaneWidth * 0.5f, gw = LaneGeometry.GutterWidth;
        var laneMat = LaneLooks.LaneMaterial();
        var gutterMat = LaneLooks.GutterMaterial();
        var capMat = LaneLooks.CappingMaterial();
        var pinMat = GearLooks.PinMaterial(LaneLooks.HallCube());
        var laneMesh = MeshBuilder.Plane(LaneGeometry.LaneWidth, length, 1, 24);
        var gutterMesh = MeshBuilder.Channel(gw, LaneGeometry.GutterDepth, deck, 12);
        var capMesh = MeshBuilder.Box(new Vector3(LaneGeometry.CappingWidth, 0.1f, 17.3f + approach));
        var pinMesh = GearLooks.FarPinMesh();

        // the neighbouring lanes, two each side, with their own racks: each kind of part merged into one
        // mesh for the hall, so the whole set draws in a few calls
        var floors = new List<(Mesh, Matrix4x4)>();
        var gutters = new List<(Mesh, Matrix4x4)>();
        var cappings = new List<(Mesh, Matrix4x4)>();
        var pits = new List<(Mesh, Matrix4x4)>();
        var racks = new List<(Mesh, Matrix4x4)>();
        var kickbacks = new List<(Mesh, Matrix4x4)>();
        var pitMesh = MeshBuilder.Box(new Vector3(LaneGeometry.LaneWidth + 2f * gw, 0.3f, 1.3f));
        var kickbackMesh = MeshBuilder.Box(new Vector3(0.08f, 0.9f, 3.1f));
        foreach (int li in new[] { -2, -1, 1, 2 })
        {
            float x0 = li * pitch;
            floors.Add((laneMesh, Matrix4x4.CreateTranslation(x0, 0f, (deck - approach) * 0.5f)));
            pits.Add((pitMesh, Matrix4x4.CreateTranslation(x0, -0.2f, deck + 0.65f)));
            foreach (int side in new[] { -1, 1 })
            {
                gutters.Add((gutterMesh, Matrix4x4.CreateTranslation(x0 + side * (hw + gw * 0.5f), 0f, 0f)));
                cappings.Add((capMesh, Matrix4x4.CreateTranslation(x0 + side * (hw + gw + LaneGeometry.CappingWidth * 0.5f), -0.02f, (17.3f - approach) * 0.5f)));
            }
            for (int r = 0; r < 4; r++)
                for (int j = 0; j <= r; j++)
                {
                    var place = Matrix4x4.CreateFromQuaternion(MathX.Euler(0f, (r * 7 + j * 13 + li * 5) * 11f, 0f)) *
                                Matrix4x4.CreateTranslation(LaneGeometry.SpotOffset(r, j) + new Vector3(x0, 0f, LaneGeometry.HeadPinZ));
                    racks.Add((pinMesh, place));
                }
        }
        for (int li = -2; li <= 2; li++)
            foreach (int side in new[] { -1, 1 })
                if (li != 0) kickbacks.Add((kickbackMesh, Matrix4x4.CreateTranslation(li * pitch + side * (hw + gw + 0.04f), 0.3f, 18.85f)));
        Part(hall, "Lane Floors", FarShade(MeshBuilder.Merge(floors, "Lane Floors")), laneMat, Vector3.Zero).AddComponent<PlanarReflection>();
        Part(hall, "Lane Gutters", FarShade(MeshBuilder.Merge(gutters, "Lane Gutters")), gutterMat, Vector3.Zero);
        Part(hall, "Lane Capping", FarShade(MeshBuilder.Merge(cappings, "Lane Capping")), capMat, Vector3.Zero);
        Part(hall, "Lane Pits", MeshBuilder.Merge(pits, "Lane Pits"), LaneLooks.Plain("Pit", new Color(0.04f, 0.04f, 0.05f)), Vector3.Zero);
        Part(hall, "Lane Racks", MeshBuilder.Merge(racks, "Lane Racks"), pinMat, Vector3.Zero);
        var divider = LaneLooks.Plain("Divider", new Color(0.24f, 0.16f, 0.11f), 0.4f, new Color(0.35f, 0.3f, 0.25f));
        Part(hall, "Kickbacks", FarShade(MeshBuilder.Merge(kickbacks, "Kickbacks")), divider, Vector3.Zero);
        var curtain = LaneLooks.Textured("Curtain", new Color(0.2f, 0.2f, 0.24f), LaneLooks.CurtainTexture, new Vector2(60f, 1f), 0.05f);
        Part(hall, "Curtain", MeshBuilder.Box(new Vector3(5.5f * pitch, 1.2f, 0.04f)), curtain, new Vector3(0f, 0.4f, deck + 1.35f));

        // the masking units over the other decks (our own lane's comes with its pin machine)
        PinSetterMachineBuilder.BuildMaskingUnits(hall, new[] { -2f, -1f, 1f, 2f }.Select(li => li * pitch));
        var glow = LaneLooks.Glow("Deck Glow", new Color(1f, 0.94f, 0.82f));

        // walls, ceiling, the floor behind the approaches
        var wall = LaneLooks.Textured("Wall", new Color(0.33f, 0.25f, 0.22f), LaneLooks.WallTexture, new Vector2(6f, 2f));
        float half = 2.5f * pitch + 0.7f;
        var sideWall = MeshBuilder.Box(new Vector3(0.2f, 3.6f, 34f));
        Part(hall, "Walls", FarShade(MeshBuilder.Merge(new[]
        {
            (MeshBuilder.Box(new Vector3(2f * half + 1f, 3.6f, 0.2f)), Matrix4x4.CreateTranslation(0f, 1.3f, deck + 2.1f)),
            (sideWall, Matrix4x4.CreateTranslation(-half, 1.3f, 8f)),
            (sideWall, Matrix4x4.CreateTranslation(half, 1.3f, 8f)),
        }, "Walls")), wall, Vector3.Zero);
        Part(hall, "Ceiling", FarShade(MeshBuilder.Box(new Vector3(2f * half, 0.1f, 34f)), 8f), LaneLooks.Plain("Ceiling", new Color(0.12f, 0.1f, 0.1f)), new Vector3(0f, 3.15f, 8f));
        var carpet = LaneLooks.Textured("Carpet", new Color(0.28f, 0.12f, 0.14f), LaneLooks.CarpetTexture, new Vector2(8f, 3f));
        Part(hall, "Concourse", MeshBuilder.Box(new Vector3(2f * half, 0.1f, 7f)), carpet, new Vector3(0f, -0.06f, -approach - 3.5f));
        Part(hall, "Lane Base", MeshBuilder.Box(new Vector3(2f * half, 0.1f, length + 2.5f)), LaneLooks.Plain("Lane Base", new Color(0.08f, 0.07f, 0.07f)), new Vector3(0f, -0.16f, (deck - approach) * 0.5f + 1f));
        var fitting = MeshBuilder.Box(new Vector3(0.9f, 0.05f, 0.22f));
        var fittings = new List<(Mesh, Matrix4x4)>();
        for (int li = -2; li <= 2; li++)
            foreach (float z in new[] { -1f, 5f, 10.5f, 15.5f })
                fittings.Add((fitting, Matrix4x4.CreateTranslation(li * pitch, 3.08f, z)));
        Part(hall, "Light Fittings", MeshBuilder.Merge(fittings, "Fittings"), glow, Vector3.Zero);
        _ = outer;
    }

    /// <summary>
    /// The hall's light falls off toward its far end: the mesh's vertex colours darken from full light at
    /// the foul line to <see cref="FarEndShade"/> at the pit (a baked gradient, no cost per pixel).
    /// <paramref name="offsetZ"/> is where the mesh's own origin lies along the lane.
    /// </summary>
    private static Mesh FarShade(Mesh mesh, float offsetZ = 0f)
    {
        var v = mesh.vertices;
        var colours = mesh.colors;
        if (colours.Length != v.Length) colours = Enumerable.Repeat(Color.white, v.Length).ToArray();
        for (int i = 0; i < v.Length; i++)
        {
            float k = MathX.SmoothStep(0f, 1f, (v[i].Z + offsetZ - FarShadeFrom) / (LaneGeometry.DeckEnd + 2f - FarShadeFrom));
            float shade = 1f + (FarEndShade - 1f) * k;
            var c = colours[i];
            colours[i] = new Color(c.r * shade, c.g * shade, c.b * shade, c.a);
        }
        mesh.colors = colours;
        return mesh;
    }

    /// <summary>Where the hall starts to darken along the lane, and how much light is left at its far end.</summary>
    public const float FarShadeFrom = 1f, FarEndShade = 0.42f;

    /// <summary>
    /// The turn light on the housing over our lane's masking unit: a dark amber lens that stays, and the
    /// lit bar and its glow at the alley's turn-light path, shown for the second and third ball of a frame.
    /// </summary>
    private static void BuildTurnLight(SceneObject root)
    {
        var at = new Vector3(0f, (PinSetterMachineBuilder.MaskingTopY + PinSetterMachineBuilder.HousingTopY) * 0.5f, PinSetterMachineBuilder.MaskingFrontZ + 0.045f);
        var size = new Vector3(0.62f, 0.1f, 0.02f);
        var common = new SceneObject("Alley_Common_GROUP", root);
        var lights = new SceneObject("alley_common_masking_unit_turn_lights", common);
        Part(lights, "turn_02_lens_GEO", MeshBuilder.Box(size), LaneLooks.Plain("Turn Light Lens", new Color(0.22f, 0.09f, 0.03f), 0.7f, new Color(0.6f, 0.4f, 0.3f)), at);
        var lit = new SceneObject("turn_02_light_GEO_group", lights);
        Part(lit, "turn_02_light_GEO", MeshBuilder.Box(size + new Vector3(0.004f, 0.004f, 0f)), LaneLooks.Glow("Turn Light", new Color(1f, 0.55f, 0.12f)), at - new Vector3(0f, 0f, 0.003f));
        var glow = new Material(Shader.Additive, "Turn Light Glow") { color = new Color(1f, 0.42f, 0.08f, 0.6f) };
        if (LaneLooks.Draws) glow.mainTexture = TextureFactory.SoftDisc(64, 0.1f, "Turn Light Glow");
        var halo = MeshBuilder.Merge(new[] { (MeshBuilder.Plane(1.3f, 0.42f), Matrix4x4.CreateRotationX(-MathF.PI / 2f)) }, "Turn Light Glow");
        Part(lit, "turn_02_glow_GEO", halo, glow, at - new Vector3(0f, 0f, 0.02f)).GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material mat, Vector3 worldPos)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = worldPos;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = mat;
        return o;
    }
}

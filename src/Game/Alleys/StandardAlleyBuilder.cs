using System.Numerics;
using Tenpin.Gear;

namespace Tenpin.Alleys;

/// <summary>
/// Builds the standard alley's scene, a plain warm hall around the game's lane: the alley root with
/// the kickback walls and the gutter bumpers at the paths the game looks up, the pin machine, the
/// neighbouring lanes with their pins, the masking unit over the decks, walls, ceiling lights, the
/// pit curtain, and the hall's fog and ambient light.
/// </summary>
/// <summary>
/// Builds the standard alley's scene, a plain warm hall around the game's lane: the alley root with
/// the kickback walls and the gutter bumpers at the paths the game looks up, the pin machine, the
/// seven neighbouring lanes with their pins, the masking units over the decks, ball returns and seats
/// behind the approaches, walls, ceiling lights, the pit curtain, and the hall's fog and ambient light.
/// The cosmic and champions halls are this hall in another style with their own dressing.
/// </summary>
public static class StandardAlleyBuilder
{
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Constants.STANDARD_SCENE_NAME, Build);

    public static void Build(Scene scene) => Build(scene, new HallStyle());

    /// <summary>Builds the hall in a style and returns its root, for the themed halls to dress.</summary>
    public static SceneObject Build(Scene scene, HallStyle style)
    {
        // fog only on the gear screens, which start it; it eases in from the default distance, where it is faint
        var s = scene.settings;
        s.fog = false;
        s.fogColor = style.fogColor;
        s.fogStartDistance = 3f;
        s.ambientLight = style.ambientLight;
        s.skyTop = style.skyTop;
        s.skyHorizon = style.skyHorizon;
        s.skyBottom = style.skyBottom;

        float hw = LaneGeometry.LaneWidth * 0.5f, gw = LaneGeometry.GutterWidth, deck = LaneGeometry.DeckEnd;

        var root = new SceneObject("Environment");
        root.AddComponentBeforeAwake<EnvironmentStandard>(a =>
        {
            a.laneMachine = LanePropsBuilder.BuildLaneMachine;
            a.ballStop = LanePropsBuilder.BuildBallStop;
            a.ballStopZPosition = LanePropsBuilder.BallStopZ;
            a.skybox = LaneLooks.HallCube();
            a.look = style.look;
            a.fogEndDistanceDefault = 300f;
            a.fogEndDistanceGear = 22f;
            a.fogEndDistanceGearBalls = 9f;
            a.fogEndDistanceGearPins = 9f;
            a.fogEndDistanceGearAlleys = 16f;
            a.fogDistanceSpeed = 2.5f;
            a.environmentInfo = new EnvironmentInfo
            {
                cameraInfo = new EnvironmentCameraInfo { nearClippingPlane = 0.05f, farClippingPlane = 120f },
                hudUIColor = style.hudUIColor,
                gearShadowDistance = 20f,
                gameShadowDistance = 40f,
            };
        });
        BuildStructure(root, style, hw, gw, deck);
        return root;
    }

    /// <summary>What the root finds when it wakes (after the builder): colliders, bumpers, machine, curtain, turn light, the hall.</summary>
    private static void BuildStructure(SceneObject root, HallStyle style, float hw, float gw, float deck)
    {
        var colliders = BuildColliders(root, style.divider, hw, gw);
        LanePropsBuilder.BuildBumpers(root, colliders);
        BuildPitCeiling(colliders, hw, gw, deck);

        PinSetterMachineBuilder.Build(root, style.machine);
        PitBackBuilder.Build(root, hw, gw, deck);
        BuildTurnLight(root);

        BuildHall(root, style, deck);
    }

    /// <summary>The alley's colliders object with the kickback walls beside the game lane's deck, in a colour of the alley.</summary>
    public static SceneObject BuildColliders(SceneObject root, Color kickbackColour, float hw, float gw) =>
        BuildColliders(root, LaneLooks.Plain("Kickback", kickbackColour, 0.4f, new Color(0.35f, 0.3f, 0.25f)), hw, gw);

    /// <summary>The alley's colliders object with the kickback walls beside the game lane's deck, in the alley's material.</summary>
    public static SceneObject BuildColliders(SceneObject root, Material look, float hw, float gw)
    {
        var colliders = new SceneObject("bowling_alley colliders", root);
        var kickbacks = new SceneObject("KickbackColliders", colliders);
        // both plates' looks in one mesh beside their colliders: they never move and nothing finds them
        var plates = new List<(Mesh, Matrix4x4)>();
        var size = new Vector3(0.08f, 0.9f, 3.1f);
        foreach (int side in new[] { -1, 1 })
        {
            var k = new SceneObject(side < 0 ? "kickback_left" : "kickback_right", kickbacks) { tag = Constants.KICKBACK_PLATE };
            k.transform.position = new Vector3(side * (hw + gw + 0.04f), 0.3f, 18.85f);
            k.AddComponent<BoxCollider>().size = size;
            plates.Add((MeshBuilder.Box(size), Matrix4x4.CreateTranslation(k.transform.position)));
        }
        Part(kickbacks, "Look", MeshBuilder.Merge(plates, "Kickback Plates"), look, Vector3.Zero);
        return colliders;
    }

    /// <summary>The ceiling over the pit that keeps a flying pin in; the alley takes it away for tall pins.</summary>
    private static void BuildPitCeiling(SceneObject colliders, float hw, float gw, float deck)
    {
        var ceiling = new SceneObject("pit_collider_ceiling", colliders);
        ceiling.transform.position = new Vector3(0f, PinSetterMachineBuilder.MaskingBottomY + 0.05f, deck + 0.65f);
        ceiling.AddComponent<BoxCollider>().size = new Vector3(2f * (hw + gw), 0.1f, 1.3f);
    }

    /// <summary>
    /// Where each other lane's gutters, capping and deck parts reach: its room each side is up to its
    /// neighbour (half way to another other lane, or the game lane's own half pitch), and where that is
    /// less than a pitch's half the gutter and capping narrow by the same share.
    /// </summary>
    public static (float left, float right)[] SideScales()
    {
        var xs = EnvironmentStandard._ballStopXPositions;
        float half = LaneGeometry.LanePitch * 0.5f, hw = LaneGeometry.LaneWidth * 0.5f;
        float side = LaneGeometry.GutterWidth + LaneGeometry.CappingWidth;
        float Room(int i, int dir)
        {
            float x = xs[i];
            int j = i + dir;
            float next = j < 0 || j >= xs.Length ? x + dir * 2f * half : xs[j];
            // the game lane at 0 keeps its full half pitch
            if ((x < 0f) != (next < 0f) || next == 0f) return MathF.Abs(x) - half;
            return MathF.Abs(next - x) * 0.5f;
        }
        var scales = new (float, float)[xs.Length];
        for (int i = 0; i < xs.Length; i++)
            scales[i] = (Math.Clamp((Room(i, -1) - 0.01f - hw) / side, 0f, 1f), Math.Clamp((Room(i, 1) - 0.01f - hw) / side, 0f, 1f));
        return scales;
    }

    private static void BuildHall(SceneObject root, HallStyle style, float deck)
    {
        var hall = new SceneObject("Hall", root);
        float approach = LaneGeometry.ApproachLength, length = deck + approach;
        float hw = LaneGeometry.LaneWidth * 0.5f, gw = LaneGeometry.GutterWidth, cw = LaneGeometry.CappingWidth;
        var laneMat = style.laneFloor ?? LaneLooks.LaneMaterial();
        var gutterMat = style.laneGutter ?? LaneLooks.GutterMaterial();
        var capMat = LaneLooks.CappingMaterial();
        var pinMat = style.rackPins ?? GearLooks.PinMaterial(LaneLooks.HallCube());
        var laneMesh = MeshBuilder.Plane(LaneGeometry.LaneWidth, length, 1, 24);
        var pinMesh = GearLooks.FarPinMesh();
        var xs = EnvironmentStandard._ballStopXPositions;
        var scales = SideScales();

        // the seven other lanes with their own racks: each kind of part merged into one mesh for the hall,
        // so the whole set draws in a few calls; where two lanes stand close their gutters narrow
        var floors = new List<(Mesh, Matrix4x4)>();
        var gutters = new List<(Mesh, Matrix4x4)>();
        var cappings = new List<(Mesh, Matrix4x4)>();
        var pits = new List<(Mesh, Matrix4x4)>();
        var racks = new List<(Mesh mesh, Vector3 at)>();
        var kickbacks = new List<(Mesh, Matrix4x4)>();
        var kickbackMesh = MeshBuilder.Box(new Vector3(0.08f, 0.9f, 3.1f));
        var units = new List<(float, float)>();
        for (int i = 0; i < xs.Length; i++)
        {
            float x0 = xs[i];
            floors.Add((laneMesh, Matrix4x4.CreateTranslation(x0, 0f, (deck - approach) * 0.5f)));
            var (kl, kr) = scales[i];
            float left = hw + (gw + cw) * kl, right = hw + (gw + cw) * kr;
            pits.Add((MeshBuilder.Box(new Vector3(LaneGeometry.LaneWidth + gw * (kl + kr), 0.3f, 1.3f)), Matrix4x4.CreateTranslation(x0 + gw * (kr - kl) * 0.5f, -0.2f, deck + 0.65f)));
            units.Add((x0 + (right - left) * 0.5f, left + right + 0.02f));
            foreach (var (side, k) in new[] { (-1, kl), (1, kr) })
            {
                float g = gw * k, c = cw * k;
                if (g > 0.01f) gutters.Add((MeshBuilder.Channel(g, LaneGeometry.GutterDepth, deck, 12), Matrix4x4.CreateTranslation(x0 + side * (hw + g * 0.5f), 0f, 0f)));
                if (c > 0.01f) cappings.Add((MeshBuilder.Box(new Vector3(c, 0.1f, 17.3f + approach)), Matrix4x4.CreateTranslation(x0 + side * (hw + g + c * 0.5f), -0.02f, (17.3f - approach) * 0.5f)));
                kickbacks.Add((kickbackMesh, Matrix4x4.CreateTranslation(x0 + side * (hw + g + 0.04f), 0.3f, 18.85f)));
            }
            var rack = new List<(Mesh, Matrix4x4)>();
            for (int r = 0; r < 4; r++)
                for (int j = 0; j <= r; j++)
                {
                    var place = Matrix4x4.CreateFromQuaternion(MathX.Euler(0f, (r * 7 + j * 13 + i * 5) * 11f, 0f)) *
                                Matrix4x4.CreateTranslation(LaneGeometry.SpotOffset(r, j));
                    rack.Add((pinMesh, place));
                }
            racks.Add((MeshBuilder.Merge(rack, "Lane Rack"), new Vector3(x0, 0f, LaneGeometry.HeadPinZ)));
        }
        float shade = style.farEndShade;
        Part(hall, "Lane Floors", FarShade(MeshBuilder.Merge(floors, "Lane Floors"), shade), laneMat, Vector3.Zero).AddComponent<PlanarReflection>();
        Part(hall, "Lane Gutters", FarShade(MeshBuilder.Merge(gutters, "Lane Gutters"), shade), gutterMat, Vector3.Zero);
        Part(hall, "Lane Capping", FarShade(MeshBuilder.Merge(cappings, "Lane Capping"), shade), capMat, Vector3.Zero);
        Part(hall, "Lane Pits", MeshBuilder.Merge(pits, "Lane Pits"), LaneLooks.Plain("Pit", new Color(0.04f, 0.04f, 0.05f)), Vector3.Zero);
        // the racks of each side of our lane in one mesh, so a view of our deck (the picture-in-picture) leaves out a side it does not see
        var rackGroup = new SceneObject("Lane Racks", hall);
        foreach (var (name, left) in new[] { ("Lane Racks Left", true), ("Lane Racks Right", false) })
        {
            var side = racks.Where(r => r.at.X < 0f == left).Select(r => (r.mesh, Matrix4x4.CreateTranslation(r.at))).ToList();
            if (side.Count > 0) Part(rackGroup, name, MeshBuilder.Merge(side, name), pinMat, Vector3.Zero);
        }
        var divider = LaneLooks.Plain("Divider", style.divider, 0.4f, new Color(0.35f, 0.3f, 0.25f));
        Part(hall, "Kickbacks", FarShade(MeshBuilder.Merge(kickbacks, "Kickbacks"), shade), divider, Vector3.Zero);

        // the hall runs from beyond the leftmost lane to beyond the rightmost
        float leftWall = xs[0] - LaneGeometry.LanePitch * 0.5f - 0.7f, rightWall = xs[^1] + LaneGeometry.LanePitch * 0.5f + 0.7f;
        float centre = (leftWall + rightWall) * 0.5f, width = rightWall - leftWall;
        var curtain = LaneLooks.Textured("Curtain", style.curtain, LaneLooks.CurtainTexture, new Vector2(60f, 1f), 0.05f);
        Part(hall, "Curtain", MeshBuilder.Box(new Vector3(width - 1.2f, 1.2f, 0.04f)), curtain, new Vector3(centre, 0.4f, deck + 1.35f));

        // the masking units over the other decks (our own lane's comes with its pin machine)
        PinSetterMachineBuilder.BuildMaskingUnits(hall, units, style.machine);

        // walls, ceiling, the floor behind the approaches
        var wall = LaneLooks.Textured("Wall", style.wall, LaneLooks.WallTexture, new Vector2(6f, 2f));
        var sideWall = MeshBuilder.Box(new Vector3(0.2f, 3.6f, 34f));
        Behind(Part(hall, "Walls", FarShade(MeshBuilder.Merge(new[]
        {
            (MeshBuilder.Box(new Vector3(width + 1f, 3.6f, 0.2f)), Matrix4x4.CreateTranslation(centre, 1.3f, deck + 2.1f)),
            (sideWall, Matrix4x4.CreateTranslation(leftWall, 1.3f, 8f)),
            (sideWall, Matrix4x4.CreateTranslation(rightWall, 1.3f, 8f)),
        }, "Walls"), shade), wall, Vector3.Zero));
        Behind(Part(hall, "Ceiling", FarShade(MeshBuilder.Box(new Vector3(width, 0.1f, 34f)), shade, 8f), LaneLooks.Plain("Ceiling", style.ceiling), new Vector3(centre, 3.15f, 8f)));
        var carpet = LaneLooks.Textured("Carpet", style.carpet, LaneLooks.CarpetTexture, new Vector2(8f, 3f));
        Behind(Part(hall, "Concourse", MeshBuilder.Box(new Vector3(width, 0.1f, 7f)), carpet, new Vector3(centre, -0.06f, -approach - 3.5f)));
        Behind(Part(hall, "Lane Base", MeshBuilder.Box(new Vector3(width, 0.1f, length + 2.5f)), LaneLooks.Plain("Lane Base", style.laneBase), new Vector3(centre, -0.16f, (deck - approach) * 0.5f + 1f)));
        var glow = LaneLooks.Glow("Deck Glow", style.fittings);
        var fitting = MeshBuilder.Box(new Vector3(0.9f, 0.05f, 0.22f));
        var fittings = new List<(Mesh, Matrix4x4)>();
        foreach (float x in xs.Append(0f))
            foreach (float z in new[] { -1f, 5f, 10.5f, 15.5f })
                fittings.Add((fitting, Matrix4x4.CreateTranslation(x, 3.08f, z)));
        Part(hall, "Light Fittings", MeshBuilder.Merge(fittings, "Fittings"), glow, Vector3.Zero);

        BuildBallReturnsAndSeats(hall, style, xs);
    }

    /// <summary>
    /// Behind the approaches: a ball return between each pair of lanes with three balls on its rack, and
    /// a row of seats facing the lanes behind each pair.
    /// </summary>
    private static void BuildBallReturnsAndSeats(SceneObject hall, HallStyle style, float[] others)
    {
        var lanes = others.Append(0f).OrderBy(x => x).ToArray();
        float backZ = -LaneGeometry.ApproachLength;
        var hoods = new List<(Mesh, Matrix4x4)>();
        var balls = new List<(Mesh, Matrix4x4)>();
        var seats = new List<(Mesh, Matrix4x4)>();
        var hood = MeshBuilder.Box(new Vector3(0.42f, 0.5f, 1.1f));
        var rail = MeshBuilder.Box(new Vector3(0.32f, 0.04f, 0.9f));
        var seat = MeshBuilder.Box(new Vector3(0.5f, 0.1f, 0.5f));
        var back = MeshBuilder.Box(new Vector3(0.5f, 0.55f, 0.08f));
        var ballColours = new[] { new Color(0.15f, 0.3f, 0.8f), new Color(0.8f, 0.2f, 0.15f), new Color(0.2f, 0.6f, 0.3f), new Color(0.7f, 0.5f, 0.1f) };
        for (int i = 0; i + 1 < lanes.Length; i += 2)
        {
            float x = (lanes[i] + lanes[i + 1]) * 0.5f;
            hoods.Add((hood, Matrix4x4.CreateTranslation(x, 0.25f, backZ - 1.2f)));
            hoods.Add((rail, Matrix4x4.CreateTranslation(x, 0.52f, backZ - 1.25f)));
            for (int b = 0; b < 3; b++)
                balls.Add((MeshBuilder.Sphere(LaneGeometry.BallRadius, 12, 8, ballColours[(i / 2 + b) % ballColours.Length]), Matrix4x4.CreateTranslation(x, 0.54f + LaneGeometry.BallRadius, backZ - 1.6f + b * 0.24f)));
            for (int k = -2; k <= 2; k++)
            {
                float sx = x + k * 0.6f;
                seats.Add((seat, Matrix4x4.CreateTranslation(sx, 0.42f, backZ - 3.2f)));
                seats.Add((back, Matrix4x4.CreateTranslation(sx, 0.72f, backZ - 3.45f)));
                seats.Add((MeshBuilder.Box(new Vector3(0.06f, 0.4f, 0.06f)), Matrix4x4.CreateTranslation(sx, 0.19f, backZ - 3.2f)));
            }
        }
        Part(hall, "Ball Returns", MeshBuilder.Merge(hoods, "Ball Returns"), LaneLooks.Plain("Ball Return", style.ballReturn, 0.5f, new Color(0.5f, 0.5f, 0.5f)), Vector3.Zero);
        Part(hall, "Return Balls", MeshBuilder.Merge(balls, "Return Balls"), new Material(Shader.Lit, "Return Balls") { color = Color.white }, Vector3.Zero);
        Part(hall, "Seats", MeshBuilder.Merge(seats, "Seats"), LaneLooks.Plain("Seats", style.seats, 0.35f), Vector3.Zero);
    }

    /// <summary>
    /// The hall's light falls off toward its far end: the mesh's vertex colours darken from full light at
    /// the foul line to <see cref="FarEndShade"/> at the pit (a baked gradient, no cost per pixel).
    /// <paramref name="offsetZ"/> is where the mesh's own origin lies along the lane.
    /// </summary>
    public static Mesh FarShade(Mesh mesh, float farEndShade = FarEndShade, float offsetZ = 0f)
    {
        var v = mesh.vertices;
        var colours = mesh.colors;
        if (colours.Length != v.Length) colours = Enumerable.Repeat(Color.white, v.Length).ToArray();
        for (int i = 0; i < v.Length; i++)
        {
            float k = MathX.SmoothStep(0f, 1f, (v[i].Z + offsetZ - FarShadeFrom) / (LaneGeometry.DeckEnd + 2f - FarShadeFrom));
            float shade = 1f + (farEndShade - 1f) * k;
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
    public static void BuildTurnLight(SceneObject root)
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

    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material mat, Vector3 worldPos)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = worldPos;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = mat;
        return o;
    }

    /// <summary>Marks a part that everything else stands in front of (walls, ceiling, the ground under it all): it is drawn after the rest.</summary>
    public static SceneObject Behind(SceneObject part)
    {
        part.GetComponent<MeshRenderer>()!.drawnBehind = true;
        return part;
    }
}

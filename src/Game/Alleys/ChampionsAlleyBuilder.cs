/*
 * Sets up the champions' scene by dressing the standard hall. Build passes the HallStyle from
 * Style to StandardAlleyBuilder.Build, then hangs one arena group under the root it returns and
 * fills that group through four helpers. Each helper gathers pairs of mesh and matrix, then merges
 * them into one part per material. The parts sit at zero because the matrices already carry the
 * hall positions. The helpers do not use each other's results; what they share is the lane
 * positions and the gold look.
 */
using System.Numerics;
using static Tenpin.Engine.MeshBuilder;

namespace Tenpin.Alleys;

/// <summary>
/// Builds the champions' alley: the standard hall as an arena. The hall is dark but for spotlights on
/// the lanes (bright pools of light under soft beams), with banners on the walls, trophies on a shelf
/// over the masking units and gold trims along the cappings and the masking.
/// </summary>
public static class ChampionsAlleyBuilder
{
    /// <summary>
    /// Colours the HUD as well as the base of every material from GoldMaterial, so a change here
    /// shows in both.
    /// </summary>
    public static readonly Color Gold = new(1f, 0.76f, 0.25f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Constants.STANDARD_CHAMPIONS_SCENE_NAME, Build);

    /// <summary>
    /// Starts from a plain Gold material and adds a warm reflection of the hall cube map, so trims
    /// and cups read as metal in a dark hall.
    /// </summary>
    public static Material GoldMaterial(string name)
    {
        var m = LaneLooks.Plain(name, Gold, 0.85f, new Color(1f, 0.9f, 0.6f));
        m.SetColor("_ReflectColor", new Color(1f, 0.85f, 0.5f, 0.35f));
        m.SetTexture("_Cube", LaneLooks.HallCube());
        return m;
    }

    public static HallStyle Style()
    {
        var look = new AlleyLook { lane = LaneLooks.LaneMaterial(), gutter = LaneLooks.GutterMaterial(), capping = LaneLooks.CappingMaterial() };
        look.lights.Add(new("Key Light", LightType.Directional, new Vector3(70f, 5f, 0f), Vector3.Zero, new Color(1f, 0.95f, 0.88f), 0.4f, 0f));
        look.lights.Add(new("Fill Light", LightType.Directional, new Vector3(25f, 200f, 0f), Vector3.Zero, new Color(0.5f, 0.55f, 0.8f), 0.12f, 0f));
        look.AddDeckAndLaneLights(new Color(1f, 0.97f, 0.9f), 2.2f, new Color(1f, 0.95f, 0.85f), 0.75f);
        var machine = new PinSetterMachineBuilder.Materials
        {
            masking = LaneLooks.Textured("Champions Masking", new Color(0.06f, 0.06f, 0.08f), LaneLooks.MaskingTexture, Vector2.One, 0.35f),
            trim = GoldMaterial("Champions Masking Trim"),
        };
        // rackPins, laneFloor and the machine's glow, which the cosmic style sets, keep their
        // defaults here.
        return new HallStyle
        {
            name = "Champions",
            fogColor = new Color(0.02f, 0.02f, 0.025f),
            ambientLight = new Color(0.16f, 0.15f, 0.15f),
            skyTop = new Color(0.01f, 0.01f, 0.015f), skyHorizon = new Color(0.03f, 0.03f, 0.035f), skyBottom = new Color(0.02f, 0.02f, 0.02f),
            hudUIColor = Gold,
            wall = new Color(0.09f, 0.08f, 0.09f),
            ceiling = new Color(0.03f, 0.03f, 0.035f),
            carpet = new Color(0.1f, 0.08f, 0.2f),
            laneBase = new Color(0.03f, 0.03f, 0.03f),
            divider = new Color(0.1f, 0.09f, 0.09f),
            curtain = new Color(0.08f, 0.08f, 0.1f),
            fittings = new Color(0.45f, 0.42f, 0.38f),
            seats = new Color(0.12f, 0.14f, 0.35f),
            ballReturn = new Color(0.1f, 0.1f, 0.12f),
            farEndShade = 0.3f,
            look = look,
            machine = machine,
        };
    }

    public static void Build(Scene scene)
    {
        var root = StandardAlleyBuilder.Build(scene, Style());
        var arena = new SceneObject("Champions_Arena_GROUP", root);
        BuildSpotlights(arena);
        BuildBanners(arena);
        BuildTrophies(arena);
        BuildGoldTrims(arena);
    }

    /// <summary>
    /// The array holds the neighbouring lanes only, so the game lane at x = 0 is appended and comes
    /// last, out of left-to-right order.
    /// </summary>
    private static IEnumerable<float> AllLanes() => EnvironmentStandard._ballStopXPositions.Append(0f);

    /// <summary>Over every lane at the pins and half way down a bright pool of light, under a soft beam from the ceiling over the deck.</summary>
    private static void BuildSpotlights(SceneObject parent)
    {
        // the beams only over the decks, where they are seen against the dark; every pool on the lanes
        var beam = Lathe(new[] { new ProfilePoint(0.7f, 0f), new ProfilePoint(0.1f, 3f) }, 16, capEnds: false, name: "Spot Beam");
        var pool = Plane(1.8f, 1.8f);
        var beams = new List<(Mesh, Matrix4x4)>();
        var pools = new List<(Mesh, Matrix4x4)>();
        foreach (float x in AllLanes())
            foreach (float z in new[] { 8.5f, LaneGeometry.HeadPinZ + 0.3f })
            {
                // The row at 8.5 fails this test, so only the deck row can get a beam. That relies
                // on HeadPinZ + 0.3 being more than 10.
                if (z > 10f) beams.Add((beam, Matrix4x4.CreateTranslation(x, 0f, z)));
                // The small lift keeps the pool from flickering against a surface at height 0.
                pools.Add((pool, Matrix4x4.CreateTranslation(x, 0.004f, z)));
            }
        var beamMat = new Material(Shader.Additive, "Spot Beam") { color = new Color(1f, 0.95f, 0.8f, 0.08f) };
        var poolMat = new Material(Shader.Additive, "Spot Pool") { color = new Color(1f, 0.95f, 0.82f, 0.5f) };
        if (LaneLooks.Draws) poolMat.mainTexture = TextureFactory.SoftDisc(64, 0.2f, "Spot Pool");
        // Both parts are added light, so they must not cast shadows.
        foreach (var (name, pieces, mat) in new[] { ("spot_beams", beams, beamMat), ("spot_pools", pools, poolMat) })
            StandardAlleyBuilder.Part(parent, name, Merge(pieces, name), mat, Vector3.Zero).GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>Banners down the side walls and over the masking units: deep red and blue with gold bands.</summary>
    private static void BuildBanners(SceneObject parent)
    {
        var xs = EnvironmentStandard._ballStopXPositions;
        // Takes the first and last entries as the outermost lanes, so the array must not be empty
        // and must run from left to right. Each wall row hangs 0.58 beyond the outer edge of the
        // last lane's pitch.
        float left = xs[0] - LaneGeometry.LanePitch * 0.5f - 0.58f, right = xs[^1] + LaneGeometry.LanePitch * 0.5f + 0.58f;
        var cloth = Box(new Vector3(0.02f, 1.6f, 0.9f));
        // Slightly thicker and wider than the cloth, so the gold stands 0.0025 proud of each face
        // instead of sharing its plane.
        var band = Box(new Vector3(0.025f, 0.08f, 0.92f));
        var red = new List<(Mesh, Matrix4x4)>();
        var blue = new List<(Mesh, Matrix4x4)>();
        var gold = new List<(Mesh, Matrix4x4)>();
        // Runs on through both loops: the eight wall banners take 0 to 7, so the first masking
        // banner is number 8 and red.
        int n = 0;
        foreach (float wallX in new[] { left, right })
            foreach (float z in new[] { 1f, 5f, 9f, 13f })
            {
                (n++ % 2 == 0 ? red : blue).Add((cloth, Matrix4x4.CreateTranslation(wallX, 1.9f, z)));
                // The cloth spans 1.1 to 2.7 in height, so this band and the next each lie 0.04
                // inside an end.
                gold.Add((band, Matrix4x4.CreateTranslation(wallX, 2.62f, z)));
                gold.Add((band, Matrix4x4.CreateTranslation(wallX, 1.18f, z)));
            }
        // over the masking units, facing the bowlers
        var front = Box(new Vector3(1.1f, 0.55f, 0.02f));
        var frontBand = Box(new Vector3(1.12f, 0.05f, 0.025f));
        foreach (float x in AllLanes())
        {
            (n++ % 2 == 0 ? red : blue).Add((front, Matrix4x4.CreateTranslation(x, 2.68f, PinSetterMachineBuilder.MaskingFrontZ - 0.05f)));
            // The cloth's lower edge is at 2.405, so the band straddles it, 0.01 nearer the
            // bowlers to stay visible.
            gold.Add((frontBand, Matrix4x4.CreateTranslation(x, 2.4f, PinSetterMachineBuilder.MaskingFrontZ - 0.06f)));
        }
        StandardAlleyBuilder.Part(parent, "banners_red", Merge(red, "Banners"), LaneLooks.Plain("Banner Red", new Color(0.55f, 0.05f, 0.06f), 0.15f), Vector3.Zero);
        StandardAlleyBuilder.Part(parent, "banners_blue", Merge(blue, "Banners"), LaneLooks.Plain("Banner Blue", new Color(0.06f, 0.12f, 0.5f), 0.15f), Vector3.Zero);
        StandardAlleyBuilder.Part(parent, "banner_trims", Merge(gold, "Banner Trims"), GoldMaterial("Banner Gold"), Vector3.Zero);
    }

    /// <summary>Rows of gold cups on dark shelves along the masking units' tops, under the banners, a glow behind each middle cup.</summary>
    private static void BuildTrophies(SceneObject parent)
    {
        // Points are radius and height from the foot up. The last one returns to radius 0 at the
        // same height, which closes the cup with a flat top.
        var cup = Lathe(new[]
        {
            new ProfilePoint(0.09f, 0f), new ProfilePoint(0.09f, 0.03f), new ProfilePoint(0.03f, 0.05f), new ProfilePoint(0.025f, 0.16f),
            new ProfilePoint(0.05f, 0.19f), new ProfilePoint(0.1f, 0.26f), new ProfilePoint(0.12f, 0.38f), new ProfilePoint(0.0f, 0.38f),
        }, 16, name: "Trophy");
        var big = Matrix4x4.CreateScale(1.6f);
        var cups = new List<(Mesh, Matrix4x4)>();
        var glows = new List<(Mesh, Matrix4x4)>();
        var glow = Plane(0.7f, 0.5f);
        // y is the shelf's upper face: the boards are 0.04 thick and centred 0.02 below it, so
        // cups with their foot at 0 stand on them.
        float y = PinSetterMachineBuilder.HousingTopY + 0.02f, z = PinSetterMachineBuilder.MaskingFrontZ - 0.2f;
        int n = 0;
        foreach (float x in AllLanes().OrderBy(v => v))
            foreach (float dx in new[] { -0.45f, 0f, 0.45f })
            {
                var at = Matrix4x4.CreateTranslation(x + dx, y, z);
                // Each lane adds exactly three cups, so a remainder of 1 is the middle one; a
                // different number per lane would break this. Scaling comes before the move, so
                // the big cup grows about its foot, to 0.608 high, and stays on the shelf.
                cups.Add((cup, (n++ % 3 == 1 ? big : Matrix4x4.Identity) * at));
                // The plane lies flat, so a quarter turn stands it up facing the bowlers. At 0.12
                // behind the cup's centre it is still just in front of the masking banners.
                if (dx == 0f) glows.Add((glow, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, y + 0.3f, z + 0.12f)));
            }
        // Boards are 0.05 narrower than the pitch, leaving a small gap between neighbours.
        var shelves = AllLanes().Select(x => (Box(new Vector3(LaneGeometry.LanePitch - 0.05f, 0.04f, 0.32f)), Matrix4x4.CreateTranslation(x, y - 0.02f, z))).ToList();
        StandardAlleyBuilder.Part(parent, "trophy_shelves", Merge(shelves, "Shelves"), LaneLooks.Plain("Shelf", new Color(0.05f, 0.04f, 0.04f), 0.5f), Vector3.Zero);
        StandardAlleyBuilder.Part(parent, "trophies", Merge(cups, "Trophies"), GoldMaterial("Trophy Gold"), Vector3.Zero);
        var glowMat = new Material(Shader.Additive, "Trophy Glow") { color = new Color(1f, 0.8f, 0.4f, 0.35f) };
        if (LaneLooks.Draws) glowMat.mainTexture = TextureFactory.SoftDisc(64, 0.1f, "Trophy Glow");
        StandardAlleyBuilder.Part(parent, "trophy_glows", Merge(glows, "Trophy Glows"), glowMat, Vector3.Zero).GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>Gold strips along every capping, the game lane's included.</summary>
    private static void BuildGoldTrims(SceneObject parent)
    {
        float hw = LaneGeometry.LaneWidth * 0.5f, gw = LaneGeometry.GutterWidth, cw = LaneGeometry.CappingWidth, approach = LaneGeometry.ApproachLength;
        var trim = Box(new Vector3(0.02f, 0.006f, 17.3f + approach));
        // Centres the strip so that it runs from -approach to 17.3. With an approach of 4 it would
        // be 21.3 long with its middle at 6.65.
        float midZ = (17.3f - approach) * 0.5f;
        var strips = new List<(Mesh, Matrix4x4)>();
        var xs = EnvironmentStandard._ballStopXPositions;
        var scales = StandardAlleyBuilder.SideScales();
        // Goes one step past the array: the extra turn is the game lane, at x = 0 with both sides
        // at full scale.
        for (int i = 0; i <= xs.Length; i++)
        {
            float x = i < xs.Length ? xs[i] : 0f;
            var (kl, kr) = i < xs.Length ? scales[i] : (1f, 1f);
            // k shrinks the gutter and capping on that side but not the lane, so the strip stays
            // on the capping's middle: hw + gw + cw / 2 at k = 1, and hw plus half of the rest at
            // k = 0.5. Sides at 0.1 or less get no strip.
            foreach (var (side, k) in new[] { (-1, kl), (1, kr) })
                if (k > 0.1f) strips.Add((trim, Matrix4x4.CreateTranslation(x + side * (hw + (gw + cw * 0.5f) * k), 0.034f, midZ)));
        }
        StandardAlleyBuilder.Part(parent, "gold_trims", Merge(strips, "Gold Trims"), GoldMaterial("Capping Gold"), Vector3.Zero);
    }
}

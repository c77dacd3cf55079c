using System.Numerics;

namespace Tenpin.Gear;

/// <summary>
/// The looks of the game's gear, made by code: the table of every ball cover and pin design by model
/// name, the pins turned on a lathe (the standard profile and the tall one) with their collision hulls,
/// the balls with their three finger holes, and the materials and textures of each look. Meshes and
/// materials are made once for each running game; textures only when something will draw them.
/// </summary>
public static class GearLooks
{
    private static Color C(float r, float g, float b) => new(r, g, b);

    // the standard pin's lacquer and stripes (before the tables, which use them)
    public static readonly Color PinWhite = new(0.97f, 0.96f, 0.94f);
    public static readonly Color PinRed = new(0.80f, 0.06f, 0.07f);

    /// <summary>Every ball cover, by the ball's game model name (the display model's name is the same with "_FE").</summary>
    public static readonly IReadOnlyDictionary<string, BallLook> Balls = new Dictionary<string, BallLook>(StringComparer.Ordinal)
    {
        ["ball_classic_blue"] = new(BallLook.COVER.SWIRL, C(0.04f, 0.07f, 0.32f), C(0.22f, 0.30f, 0.85f), C(0.78f, 0.62f, 1f)),
        ["ball_cherry"] = new(BallLook.COVER.SOLID, C(0.72f, 0.04f, 0.08f), C(0.55f, 0.02f, 0.05f), C(1f, 0.5f, 0.5f)),
        ["ball_lemon_drop"] = new(BallLook.COVER.SOLID, C(0.95f, 0.80f, 0.10f), C(0.90f, 0.70f, 0.05f), C(1f, 1f, 0.7f)),
        ["ball_lime_fizz"] = new(BallLook.COVER.SPARKLE, C(0.12f, 0.55f, 0.08f), C(0.35f, 0.80f, 0.12f), C(0.90f, 1f, 0.60f)),
        ["ball_sunset_swirl"] = new(BallLook.COVER.SWIRL, C(0.55f, 0.06f, 0.04f), C(0.95f, 0.42f, 0.08f), C(1f, 0.85f, 0.30f)),
        ["ball_aurora"] = new(BallLook.COVER.GLOW, C(0.02f, 0.10f, 0.16f), C(0.05f, 0.30f, 0.35f), C(0.30f, 1f, 0.85f)),
        ["ball_blaze"] = new(BallLook.COVER.TWO_TONE, C(0.80f, 0.08f, 0.05f), C(0.98f, 0.72f, 0.08f), C(0.08f, 0.06f, 0.05f)),
        ["ball_midnight_pearl"] = new(BallLook.COVER.PEARL, C(0.16f, 0.04f, 0.30f), C(0.55f, 0.35f, 0.85f), C(0.85f, 0.80f, 1f)),
        ["ball_ocean_pearl"] = new(BallLook.COVER.PEARL, C(0.02f, 0.30f, 0.38f), C(0.35f, 0.80f, 0.85f), C(0.85f, 1f, 1f)),
        ["ball_gold_rush"] = new(BallLook.COVER.SPARKLE, C(0.55f, 0.36f, 0.04f), C(0.85f, 0.62f, 0.12f), C(1f, 0.95f, 0.65f)),
        ["ball_galaxy"] = new(BallLook.COVER.SPARKLE, C(0.03f, 0.03f, 0.16f), C(0.28f, 0.08f, 0.42f), C(1f, 1f, 1f)),
        ["ball_bubblegum"] = new(BallLook.COVER.SOLID, C(0.95f, 0.45f, 0.70f), C(0.90f, 0.35f, 0.60f), C(1f, 0.8f, 0.9f)),
        ["ball_inferno"] = new(BallLook.COVER.GLOW, C(0.16f, 0.03f, 0.01f), C(0.45f, 0.08f, 0.02f), C(1f, 0.55f, 0.08f)),
        ["ball_jade_marble"] = new(BallLook.COVER.SWIRL, C(0.02f, 0.20f, 0.10f), C(0.10f, 0.55f, 0.30f), C(0.75f, 1f, 0.85f)),
        ["ball_snow_cap"] = new(BallLook.COVER.TWO_TONE, C(0.94f, 0.95f, 0.97f), C(0.15f, 0.40f, 0.85f), C(0.70f, 0.85f, 1f)),
        ["ball_neon_pulse"] = new(BallLook.COVER.GLOW, C(0.12f, 0.02f, 0.14f), C(0.35f, 0.04f, 0.40f), C(1f, 0.25f, 0.90f)),
        ["ball_obsidian"] = new(BallLook.COVER.SOLID, C(0.05f, 0.05f, 0.06f), C(0.02f, 0.02f, 0.03f), C(0.4f, 0.4f, 0.45f)),
        ["ball_royal_two_tone"] = new(BallLook.COVER.TWO_TONE, C(0.30f, 0.08f, 0.55f), C(0.88f, 0.68f, 0.18f), C(0.98f, 0.95f, 0.85f)),
    };

    /// <summary>Every pin design, by the pin's visible model name.</summary>
    public static readonly IReadOnlyDictionary<string, PinLook> Pins = new Dictionary<string, PinLook>(StringComparer.Ordinal)
    {
        ["pin_standard"] = new(PinLook.DESIGN.STRIPES, PinWhite, PinRed, PinRed),
        ["pin_blue_line"] = new(PinLook.DESIGN.STRIPES, PinWhite, C(0.08f, 0.25f, 0.85f), C(0.08f, 0.25f, 0.85f)),
        ["pin_emerald_crown"] = new(PinLook.DESIGN.STRIPES, PinWhite, C(0.04f, 0.55f, 0.25f), C(0.90f, 0.70f, 0.15f)),
        ["pin_black_tie"] = new(PinLook.DESIGN.STRIPES, PinWhite, C(0.06f, 0.06f, 0.07f), C(0.06f, 0.06f, 0.07f)),
        ["pin_sunburst"] = new(PinLook.DESIGN.STRIPES, C(0.99f, 0.93f, 0.72f), C(0.98f, 0.45f, 0.05f), C(0.95f, 0.72f, 0.10f)),
        ["pin_tower"] = new(PinLook.DESIGN.STRIPES, PinWhite, PinRed, PinRed, tall: true),
        ["pin_hot_flame"] = new(PinLook.DESIGN.FLAME, PinWhite, C(0.90f, 0.15f, 0.03f), C(1f, 0.80f, 0.10f)),
        ["pin_starlight"] = new(PinLook.DESIGN.STAR, C(0.06f, 0.08f, 0.30f), C(0.95f, 0.78f, 0.20f), C(0.95f, 0.78f, 0.20f)),
        ["pin_candy_cane"] = new(PinLook.DESIGN.CANDY, PinWhite, C(0.85f, 0.05f, 0.10f), C(0.85f, 0.05f, 0.10f)),
        ["pin_chrome"] = new(PinLook.DESIGN.METAL, C(0.78f, 0.80f, 0.84f), C(0.10f, 0.10f, 0.12f), C(0.10f, 0.10f, 0.12f)),
        ["pin_skyscraper"] = new(PinLook.DESIGN.STRIPES, PinWhite, C(0.08f, 0.25f, 0.85f), C(0.90f, 0.70f, 0.15f), tall: true),
        ["pin_royal_purple"] = new(PinLook.DESIGN.STRIPES, PinWhite, C(0.40f, 0.10f, 0.65f), C(0.90f, 0.70f, 0.15f)),
        ["pin_golden"] = new(PinLook.DESIGN.METAL, C(0.95f, 0.72f, 0.22f), C(0.25f, 0.12f, 0.03f), C(0.25f, 0.12f, 0.03f)),
        ["pin_ruby_flame"] = new(PinLook.DESIGN.FLAME, C(0.10f, 0.08f, 0.10f), C(0.75f, 0.02f, 0.15f), C(1f, 0.35f, 0.55f)),
        ["pin_rainbow_candy"] = new(PinLook.DESIGN.CANDY, PinWhite, C(0.95f, 0.30f, 0.60f), C(0.15f, 0.75f, 0.80f)),
        ["pin_lighthouse"] = new(PinLook.DESIGN.CANDY, PinWhite, PinRed, PinRed, tall: true),
        ["pin_copper"] = new(PinLook.DESIGN.METAL, C(0.80f, 0.42f, 0.22f), C(0.15f, 0.07f, 0.03f), C(0.15f, 0.07f, 0.03f)),
    };

    /// <summary>The look of a ball model (game or display); the standard ball's for a name the table lacks.</summary>
    public static BallLook BallLookFor(string model)
    {
        var key = model.EndsWith("_FE", StringComparison.Ordinal) ? model[..^3] : model;
        return Balls.TryGetValue(key, out var look) ? look : Balls[GearModels.STANDARD_BALL];
    }

    /// <summary>The look of a pin model; the standard pin's for a name the table lacks.</summary>
    public static PinLook PinLookFor(string model) => Pins.TryGetValue(model, out var look) ? look : Pins[GearModels.STANDARD_PIN];

    // ---------------------------------------------------------------- made once per running game

    // what a running game made of the looks; its objects keep their own drawing copies on them
    private sealed class Made
    {
        public Mesh? pinMesh, farPinMesh, ballMesh, plainBallMesh, plainPinMesh;
        public Material? plainBallMaterial, plainPinMaterial, outlineMaterial;
        public readonly Dictionary<string, Mesh> pinMeshes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Mesh> pinLodMeshes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Material> pinMaterials = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Material> ballMaterials = new(StringComparer.Ordinal);
        public readonly Dictionary<bool, Mesh> outlineMeshes = new();
    }
    private static Made Cache => Instances<Made>.GetOrAdd(() => new Made());
    private static bool Draws => Runtime.CurrentOrNull is { IsHeadless: false };

    // ---------------------------------------------------------------- the pin's profile

    /// <summary>How much taller the tall pins are than the standard 15 in.</summary>
    public const float TALL_SCALE = 1.2f;
    /// <summary>The height of the pin on the tall profile.</summary>
    public static float TallPinHeight => LaneGeometry.PinHeight * TALL_SCALE;

    // (height, diameter) in inches along the standard pin: base, belly (4.766 in at 4.5 in), neck (about 1.8 in), head
    private static readonly float[,] PinOutline =
    {
        { 0.0f, 2.03f }, { 0.4f, 2.55f }, { 1.0f, 3.15f }, { 2.0f, 3.85f }, { 3.0f, 4.38f }, { 4.0f, 4.70f },
        { 4.5f, 4.766f }, { 5.3f, 4.70f }, { 6.2f, 4.42f }, { 7.25f, 3.82f }, { 8.25f, 3.0f }, { 9.0f, 2.32f },
        { 9.6f, 1.95f }, { 10.2f, 1.80f }, { 10.8f, 1.84f }, { 11.6f, 2.12f }, { 12.5f, 2.45f }, { 13.3f, 2.547f },
        { 14.0f, 2.40f }, { 14.5f, 2.0f }, { 14.8f, 1.3f }, { 15.0f, 0f },
    };

    // (height, diameter) in inches of the collision hull: 11 rings of 16 points
    private static readonly (float h, float d)[] HullProfile =
    {
        (0f, 2.031f), (0.75f, 2.828f), (2.25f, 3.906f), (3.375f, 4.510f), (4.5f, 4.766f), (5.875f, 4.563f),
        (7.25f, 3.703f), (8.625f, 2.472f), (13.5f, 2.547f), (14.5f, 2.094f), (15f, 1.0f),
    };

    // heights in inches of the standard pin's two neck stripes and its crown cap
    private static readonly (float from, float to)[] NeckStripes = { (8.95f, 9.45f), (10.05f, 10.55f) };
    private const float CrownFrom = 14.86f;

    // the hulls are only ever handed out as copies, so every game shares them
    private static readonly Lazy<Vector3[]> pinHull = new(() => BuildPinHull(1f));
    private static readonly Lazy<Vector3[]> tallPinHull = new(() => BuildPinHull(TALL_SCALE));

    /// <summary>The pin's collision hull, origin at the centre of its base.</summary>
    public static Vector3[] PinHullPoints(bool tall = false) => (Vector3[])(tall ? tallPinHull : pinHull).Value.Clone();

    private static Vector3[] BuildPinHull(float scale)
    {
        var pts = new List<Vector3>();
        foreach (var (h, d) in HullProfile)
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.Tau / 16f;
                pts.Add(new Vector3(d * 0.5f * LaneGeometry.Inch * MathF.Cos(a), h * scale * LaneGeometry.Inch, d * 0.5f * LaneGeometry.Inch * MathF.Sin(a)));
            }
        return pts.ToArray();
    }

    /// <summary>The standard pin's radius in metres at a height in inches (a smooth curve through the outline).</summary>
    private static float PinRadiusAt(float h)
    {
        int n = PinOutline.GetLength(0);
        for (int i = 0; i < n - 1; i++)
        {
            if (h > PinOutline[i + 1, 0]) continue;
            float h0 = PinOutline[i, 0], h1 = PinOutline[i + 1, 0];
            float t = (h - h0) / (h1 - h0);
            float p0 = PinOutline[Math.Max(0, i - 1), 1], p1 = PinOutline[i, 1], p2 = PinOutline[i + 1, 1], p3 = PinOutline[Math.Min(n - 1, i + 2), 1];
            float d = 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t * t + (-p0 + 3 * p1 - 3 * p2 + p3) * t * t * t);
            return MathF.Max(0f, d) * 0.5f * LaneGeometry.Inch;
        }
        return 0f;
    }

    /// <summary>
    /// The lathe profile of a pin: <paramref name="rings"/> heights along the standard outline (stretched
    /// by <paramref name="scale"/>), plus the edges of the coloured bands (heights in standard inches),
    /// each edge doubled so the colour changes sharply.
    /// </summary>
    private static List<MeshBuilder.ProfilePoint> PinProfile(int rings, float scale, Color body, IReadOnlyList<(float from, float to, Color color)> bands)
    {
        var heights = new List<float>();
        for (int i = 0; i <= rings; i++) heights.Add(15f * (1f - MathF.Cos(i / (float)rings * MathF.PI)) * 0.5f);
        heights.AddRange(new[] { 4.5f, 10.2f, 13.3f }); // the belly, neck and head at their exact sizes
        foreach (var (a, b, _) in bands) { heights.Add(a); heights.Add(b); }
        heights.Sort();
        Color ColorAt(float h)
        {
            foreach (var (a, b, c) in bands) if (h > a + 1e-4f && h < b - 1e-4f) return c;
            return body;
        }
        var profile = new List<MeshBuilder.ProfilePoint>();
        foreach (float h in heights)
        {
            float r = h >= 15f ? 0f : PinRadiusAt(h);
            float y = h * scale * LaneGeometry.Inch;
            bool edge = false;
            foreach (var (a, b, _) in bands) if (MathF.Abs(h - a) < 1e-4f || MathF.Abs(h - b) < 1e-4f) edge = true;
            if (edge)
            {
                profile.Add(new MeshBuilder.ProfilePoint(r, y, ColorAt(h - 0.01f)));
                profile.Add(new MeshBuilder.ProfilePoint(r, y, ColorAt(h + 0.01f)));
            }
            else profile.Add(new MeshBuilder.ProfilePoint(r, y, ColorAt(h)));
        }
        return profile;
    }

    private static (float, float, Color)[] StandardBands(Color stripe, Color crown) =>
        new[] { (NeckStripes[0].from, NeckStripes[0].to, stripe), (NeckStripes[1].from, NeckStripes[1].to, stripe), (CrownFrom, 15.0f, crown) };

    /// <summary>The standard pin: a smooth turned shape, white, two red stripes round the neck and a red crown dot.</summary>
    public static Mesh PinMesh() => Cache.pinMesh ??= MeshBuilder.Lathe(PinProfile(30, 1f, PinWhite, StandardBands(PinRed, PinRed)), 20, name: "Pin");

    /// <summary>
    /// A coarse pin for the racks of the other lanes, seen only from afar (about 12 pixels tall in a
    /// 720-line view): six sides and six rings, 84 triangles. The racks hold some 140 of them, and software
    /// GL sets up every triangle, however few pixels it covers.
    /// </summary>
    public static Mesh FarPinMesh() => Cache.farPinMesh ??= MeshBuilder.Lathe(PinProfile(6, 1f, PinWhite, StandardBands(PinRed, PinRed)), 6, name: "Far Pin");

    /// <summary>The plain white pin the carousel shows while a pin's own model is not loaded.</summary>
    public static Mesh PlainPinMesh() => Cache.plainPinMesh ??= MeshBuilder.Lathe(PinProfile(16, 1f, Color.white, Array.Empty<(float, float, Color)>()), 12, name: "Plain Pin");

    /// <summary>The mesh of a pin design: its bands in vertex colours (the textured designs leave the colour to their texture).</summary>
    public static Mesh PinMesh(string model) => TurnedPin(Cache.pinMeshes, model, 30, 20, model);

    /// <summary>
    /// The same design turned coarser (about a fifth of the vertices), drawn while the pin is small on
    /// screen: down the lane and in the picture-in-picture, where the full one's triangles are all but
    /// sub-pixel and software GL still shades every vertex.
    /// </summary>
    public static Mesh PinLodMesh(string model) => TurnedPin(Cache.pinLodMeshes, model, 14, 12, model + " LOD");

    private static Mesh TurnedPin(Dictionary<string, Mesh> made, string model, int rings, int segments, string name)
    {
        if (made.TryGetValue(model, out var mesh)) return mesh;
        var look = PinLookFor(model);
        mesh = MeshBuilder.Lathe(PinProfile(rings, look.tall ? TALL_SCALE : 1f, BodyVertexColor(look), PinBands(look)), segments, name: name);
        made[model] = mesh;
        return mesh;
    }

    /// <summary>The largest radius on screen, in pixels, at which a pin draws its coarser mesh.</summary>
    public const float PIN_LOD_RADIUS = 40f;

    private static bool IsTextured(PinLook look) => look.design is PinLook.DESIGN.FLAME or PinLook.DESIGN.STAR or PinLook.DESIGN.CANDY;

    private static Color BodyVertexColor(PinLook look) => look.design == PinLook.DESIGN.METAL || IsTextured(look) ? Color.white : look.primary;

    private static (float, float, Color)[] PinBands(PinLook look) => IsTextured(look) ? Array.Empty<(float, float, Color)>() : StandardBands(look.secondary, look.accent);

    /// <summary>A shell a little larger than the pin, turned inside out, that the carousel lights to outline the pin; clear until then.</summary>
    public static Mesh PinOutlineMesh(bool tall)
    {
        var made = Cache;
        if (made.outlineMeshes.TryGetValue(tall, out var mesh)) return mesh;
        var profile = PinProfile(16, tall ? TALL_SCALE : 1f, Color.white, Array.Empty<(float, float, Color)>());
        const float grow = 0.004f;
        for (int i = 0; i < profile.Count; i++)
            profile[i] = new MeshBuilder.ProfilePoint(profile[i].radius > 0f ? profile[i].radius + grow : 0f, profile[i].height, profile[i].color);
        mesh = MeshBuilder.Lathe(profile, 16, name: "Pin Outline");
        var tris = mesh.GetTriangles(0);
        for (int i = 0; i < tris.Length; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        mesh.SetTriangles(tris, 0);
        var normals = mesh.normals;
        for (int i = 0; i < normals.Length; i++) normals[i] = -normals[i];
        mesh.normals = normals;
        made.outlineMeshes[tall] = mesh;
        return mesh;
    }

    /// <summary>The outline's material: clear, with its width at 0 until the carousel pulses it.</summary>
    public static Material PinOutlineMaterial()
    {
        var made = Cache;
        if (made.outlineMaterial is not null) return made.outlineMaterial;
        var m = new Material(Shader.UnlitTransparent, "Pin Outline") { color = new Color(1f, 0.85f, 0.3f, 0f) };
        m.SetFloat(OUTLINE_WIDTH, 0f);
        m.SetColor(OUTLINE_COLOUR, m.color);
        return made.outlineMaterial = m;
    }

    /// <summary>The outline's width and colour properties on the pin's outline material.</summary>
    public const string OUTLINE_WIDTH = "_Outline";
    public const string OUTLINE_COLOUR = "_OutlineColor";

    // ---------------------------------------------------------------- pin materials

    /// <summary>A glossy white pin material (the neighbour lanes' racks).</summary>
    public static Material PinMaterial(Texture? reflection)
    {
        var m = new Material(Shader.Lit, "Pin") { color = Color.white };
        m.SetColor("_SpecColor", Color.white);
        m.SetFloat("_Shininess", 0.75f);
        m.SetColor("_ReflectColor", new Color(1f, 1f, 1f, 0.3f));
        if (reflection is not null) m.SetTexture("_Cube", reflection);
        return m;
    }

    /// <summary>The plain pin's material: soft white, a little gloss.</summary>
    public static Material PlainPinMaterial() => Cache.plainPinMaterial ??= Glossy("Plain Pin", new Color(0.9f, 0.9f, 0.9f), 0.6f, 0.15f);

    /// <summary>The material of a pin design: lacquered white or colour, polished metal, or the design's texture.</summary>
    public static Material PinMaterial(string model)
    {
        var made = Cache;
        if (made.pinMaterials.TryGetValue(model, out var m)) return m;
        var look = PinLookFor(model);
        if (look.design == PinLook.DESIGN.METAL)
        {
            // polished metal: little of its own colour, most of it the hall mirrored in the metal's tint
            m = Glossy(model, look.primary * 0.45f, 0.96f, 1f);
            m.SetColor("_SpecColor", Color.Lerp(look.primary, Color.white, 0.5f));
            m.SetColor("_ReflectColor", new Color(look.primary.r * 1.6f, look.primary.g * 1.6f, look.primary.b * 1.6f, 1f));
        }
        else
        {
            m = Glossy(model, Color.white, 0.78f, 0.3f);
            if (IsTextured(look))
            {
                if (Draws) m.mainTexture = PinTexture(look, model);
                else m.color = look.primary;
            }
        }
        made.pinMaterials[model] = m;
        return m;
    }

    private static Material Glossy(string name, Color color, float shininess, float reflect)
    {
        var m = new Material(Shader.Lit, name) { color = color };
        m.SetColor("_SpecColor", Color.white);
        m.SetFloat("_Shininess", shininess);
        m.SetColor("_ReflectColor", new Color(1f, 1f, 1f, reflect));
        return m;
    }

    /// <summary>
    /// The texture of a textured pin design, laid out as the lathe maps it: across is once round the pin,
    /// up is along the profile from the foot to the top.
    /// </summary>
    private static Texture2D PinTexture(PinLook look, string model)
    {
        const int width = 128, height = 256;
        float scale = look.tall ? TALL_SCALE : 1f;
        var profile = PinProfile(30, scale, Color.white, Array.Empty<(float, float, Color)>());
        // the standard height in inches at each texel row, from the arc length along the profile
        int n = profile.Count;
        var len = new float[n];
        for (int i = 1; i < n; i++)
            len[i] = len[i - 1] + Vector2.Distance(new Vector2(profile[i].radius, profile[i].height), new Vector2(profile[i - 1].radius, profile[i - 1].height));
        var rowHeight = new float[height];
        var rowRadius = new float[height];
        for (int y = 0, i = 0; y < height; y++)
        {
            float at = (y + 0.5f) / height * len[n - 1];
            while (i < n - 2 && len[i + 1] < at) i++;
            float t = len[i + 1] > len[i] ? (at - len[i]) / (len[i + 1] - len[i]) : 0f;
            rowHeight[y] = MathX.Lerp(profile[i].height, profile[i + 1].height, t) / (scale * LaneGeometry.Inch);
            rowRadius[y] = MathX.Lerp(profile[i].radius, profile[i + 1].radius, t) / LaneGeometry.Inch;
        }
        var tex = new Texture2D(width, height, model) { wrapMode = TextureWrapMode.Clamp };
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
                tex.SetPixel(x, y, PinDesignColor(look, (x + 0.5f) / width, rowHeight[y], rowRadius[y]));
        });
        tex.Apply();
        return tex;
    }

    /// <summary>The colour of a pin design at a turn <paramref name="u"/> (0 to 1 round) and a standard height in inches.</summary>
    private static Color PinDesignColor(PinLook look, float u, float h, float radius)
    {
        if (h >= CrownFrom) return look.accent;
        switch (look.design)
        {
            case PinLook.DESIGN.FLAME:
            {
                foreach (var (a, b) in NeckStripes) if (h > a && h < b) return look.secondary;
                float th = u * MathF.Tau;
                // tongues of flame round the pin, ragged by noise, rising from the foot to 5-9 in
                float cx = MathF.Cos(th), cz = MathF.Sin(th);
                float tongue = MathF.Pow(0.5f + 0.5f * MathF.Sin(th * 6f + Perlin.Noise(cx * 1.5f, h * 0.35f, cz * 1.5f) * 2.5f), 1.6f);
                float top = 3.2f + 5.2f * tongue + 0.8f * Perlin.Noise(cx * 3f, 4.1f, cz * 3f);
                if (h > top) return look.primary;
                float k = h / top;
                var c = Color.Lerp(look.accent, look.secondary, MathX.Clamp01((k - 0.25f) * 1.6f));
                return k > 0.92f ? Color.Lerp(c, look.primary, (k - 0.92f) / 0.08f * 0.6f) : c;
            }
            case PinLook.DESIGN.STAR:
            {
                foreach (var (a, b) in NeckStripes) if (h > a && h < b) return look.secondary;
                // rows of stars 1.7 in apart, each row turned half a star from the last
                const float rowStep = 1.7f;
                int row = (int)MathF.Round(h / rowStep);
                float rowH = row * rowStep;
                if (row < 1 || rowH > 13.5f) return look.primary;
                float around = MathF.Max(radius, 0.5f) * MathF.Tau;
                int count = Math.Max(3, (int)(around / 1.6f));
                float cell = (u * count + (row % 2) * 0.5f) % 1f;
                float dx = (cell - 0.5f) * around / count, dy = h - rowH;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float ang = MathF.Atan2(dx, dy);
                float edge = 0.42f * (0.45f + 0.55f * MathF.Pow(0.5f + 0.5f * MathF.Cos(5f * ang), 2.5f));
                return d < edge ? look.secondary : look.primary;
            }
            default: // candy: spiral stripes, body colour between the second and the third
            {
                float t = u * 2f + h / 2.6f; // two turns of each colour round, so the stripes meet where the texture wraps
                int band = (int)MathF.Floor(t * 2f) & 3;
                return band switch { 1 => look.secondary, 3 => look.accent, _ => look.primary };
            }
        }
    }

    // ---------------------------------------------------------------- balls

    public static Mesh BallMesh() => Cache.ballMesh ??= MeshBuilder.Sphere(LaneGeometry.BallRadius, 40, 20, name: "Ball");

    /// <summary>The undrilled ball the carousel shows while a ball's own model is not loaded.</summary>
    public static Mesh PlainBallMesh() => Cache.plainBallMesh ??= MeshBuilder.Sphere(LaneGeometry.BallRadius, 24, 12, name: "Plain Ball");

    public static Material PlainBallMaterial() => Cache.plainBallMaterial ??= Glossy("Plain Ball", new Color(0.55f, 0.57f, 0.62f), 0.7f, 0.2f);

    /// <summary>The material of a ball cover: glossy with the alley's reflection; the cover's texture when the game draws.</summary>
    public static Material BallMaterial(string model)
    {
        var key = model.EndsWith("_FE", StringComparison.Ordinal) ? model[..^3] : model;
        var made = Cache;
        if (made.ballMaterials.TryGetValue(key, out var m)) return m;
        m = BallMaterial(BallLookFor(key), key);
        made.ballMaterials[key] = m;
        return m;
    }

    /// <summary>A new material of a ball cover (the table's are made once through <see cref="BallMaterial(string)"/>).</summary>
    internal static Material BallMaterial(BallLook look, string name)
    {
        float shine = look.cover switch { BallLook.COVER.PEARL => 0.93f, BallLook.COVER.SOLID => 0.86f, _ => 0.89f };
        float reflect = look.cover switch { BallLook.COVER.PEARL => 0.55f, BallLook.COVER.GLOW => 0.25f, _ => 0.4f };
        var m = Glossy(name, Color.white, shine, reflect);
        if (look.cover == BallLook.COVER.GLOW) m.SetColor("_EmissionColor", look.accent * 0.22f);
        if (Draws) m.mainTexture = BallTexture(look, name);
        else m.color = look.secondary;
        return m;
    }

    // the finger holes, round the side that faces the bowler when the ball waits on the start line
    private static readonly Vector3 HoleAxis = Vector3.Normalize(new Vector3(-0.094f, 0.796f, 0.597f));

    private static readonly (Vector3 dir, float radius)[] Holes = MakeHoles();

    private static (Vector3, float)[] MakeHoles()
    {
        var e1 = Vector3.Normalize(Vector3.Cross(HoleAxis, Vector3.UnitX));
        var e2 = Vector3.Cross(HoleAxis, e1);
        return new (Vector3, float)[]
        {
            (Vector3.Normalize(HoleAxis - 0.16f * e2 + 0.1f * e1), 0.11f),
            (Vector3.Normalize(HoleAxis + 0.16f * e2 + 0.1f * e1), 0.11f),
            (Vector3.Normalize(HoleAxis - 0.36f * e1), 0.13f),
        };
    }

    private static readonly Vector3 TwoToneSplit = Vector3.Normalize(0.3f * HoleAxis - Vector3.Normalize(Vector3.Cross(HoleAxis, Vector3.UnitX)));

    /// <summary>The direction from the ball's centre to its middle finger hole.</summary>
    public static Vector3 FingerHolesAxis => HoleAxis;

    /// <summary>
    /// A ball's cover with its three finger holes, laid out by latitude and longitude as the sphere mesh maps it.
    /// </summary>
    private static Texture2D BallTexture(BallLook look, string name)
    {
        // fine enough for the gear screens' close view of a ball at a large window's size, where a coarser
        // cover shows its swirls and holes soft
        const int width = 512, height = 256;
        // clamped, so the poles do not blend with each other; round the ball the texture meets itself anyway
        var tex = new Texture2D(width, height, name) { wrapMode = TextureWrapMode.Clamp };
        Parallel.For(0, height, y =>
        {
            float v = (y + 0.5f) / height;
            float phi = (v - 0.5f) * MathF.PI;
            for (int x = 0; x < width; x++)
            {
                float th = (x + 0.5f) / width * MathF.Tau;
                var d = new Vector3(MathF.Cos(phi) * MathF.Cos(th), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(th));
                tex.SetPixel(x, y, WithHoles(d, CoverColor(look, d)));
            }
        });
        tex.Apply();
        return tex;
    }

    /// <summary>The cover's colour in a direction from the ball's centre.</summary>
    public static Color CoverColor(BallLook look, Vector3 d)
    {
        switch (look.cover)
        {
            case BallLook.COVER.SOLID:
                return look.primary * (0.95f + 0.05f * Perlin.Noise(d.X * 3f, d.Y * 3f, d.Z * 3f));
            case BallLook.COVER.PEARL:
            {
                float m = Perlin.Noise(d.X * 1.6f + 2f, d.Y * 1.6f, d.Z * 1.6f) * 0.5f + 0.5f;
                float bands = 0.5f + 0.5f * MathF.Sin((d.Y * 2.2f + Perlin.Noise(d.X * 2.4f, d.Y * 2.4f, d.Z * 2.4f + 5f) * 2f) * 3f);
                var c = Color.Lerp(look.primary, look.secondary, MathX.SmoothStep(0f, 1f, m) * 0.75f);
                return Color.Lerp(c, look.accent, bands * bands * 0.22f);
            }
            case BallLook.COVER.SPARKLE:
            {
                float m = Perlin.Noise(d.X * 1.8f, d.Y * 1.8f + 3f, d.Z * 1.8f) * 0.5f + 0.5f;
                var c = Color.Lerp(look.primary, look.secondary, m);
                float fleck = Fleck(d * 20f);
                return Color.Lerp(c, look.accent, fleck);
            }
            case BallLook.COVER.TWO_TONE:
            {
                // the seam runs round the ball beside the finger holes
                var split = TwoToneSplit;
                float s = Vector3.Dot(d, split) + 0.09f * Perlin.Noise(d.X * 3f, d.Y * 3f, d.Z * 3f);
                if (MathF.Abs(s) < 0.035f) return look.accent;
                return (s > 0f ? look.primary : look.secondary) * (0.96f + 0.04f * Perlin.Noise(d.X * 4f, d.Y * 4f, d.Z * 4f));
            }
            default: // swirl and glow: veins of the third colour through a marble of the first two
            {
                var q = d * 2.1f;
                float warp = Perlin.Noise(q.X + 3.1f, q.Y, q.Z) * 1.7f;
                float n = MathF.Sin((q.X + q.Y * 0.6f + warp) * 4f + Perlin.Noise(q.X * 2f, q.Y * 2f, q.Z * 2f) * 3f);
                float m = Perlin.Noise(q.X * 1.5f, q.Y * 1.5f + 7f, q.Z * 1.5f) * 0.5f + 0.5f;
                var c = Color.Lerp(look.primary, look.secondary, m);
                return look.cover == BallLook.COVER.GLOW
                    ? Color.Lerp(c, look.accent, MathX.Clamp01((n - 0.35f) * 2.4f))
                    : Color.Lerp(c, look.accent, MathX.Clamp01((n - 0.55f) * 2.2f) * 0.75f);
            }
        }
    }

    /// <summary>Sparkle flecks: one small bright point in each unit cell of space, at a place hashed from the cell.</summary>
    private static float Fleck(Vector3 p)
    {
        var cell = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        uint h = (uint)((int)cell.X * 73856093 ^ (int)cell.Y * 19349663 ^ (int)cell.Z * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        var at = cell + new Vector3((h & 255) / 255f, ((h >> 8) & 255) / 255f, ((h >> 16) & 255) / 255f);
        float size = 0.16f + 0.2f * ((h >> 24) / 255f);
        float dist = Vector3.Distance(p, at);
        return MathX.Clamp01(1.6f * (1f - dist / size));
    }

    private static Color WithHoles(Vector3 d, Color c)
    {
        foreach (var (hd, hr) in Holes)
        {
            float ang = MathF.Acos(Math.Clamp(Vector3.Dot(d, hd), -1f, 1f));
            if (ang < hr) return Color.Lerp(new Color(0.01f, 0.01f, 0.015f), new Color(0.09f, 0.09f, 0.11f), ang / hr * 0.6f);
            if (ang < hr * 1.2f) c = Color.Lerp(c, new Color(0.92f, 0.92f, 1f), 0.4f * (1f - (ang - hr) / (hr * 0.2f)));
        }
        return c;
    }
}

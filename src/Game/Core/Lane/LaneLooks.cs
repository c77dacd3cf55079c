using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The looks of a lane and of the hall around it, made by code: warm maple boards with the foul line,
/// the approach dots, the guide dots and the seven arrows, the gutters, the capping, the pit's curtain
/// and the hall's reflection colours. Textures are made once, and only when something will draw them.
/// </summary>
public static class LaneLooks
{
    // made once for each running game, which keeps its own drawing copies on them
    private sealed class Made
    {
        public readonly MadeAhead<Texture2D> laneTexture = new();
        public Texture2D? curtainTexture, carpetTexture, wallTexture, maskingTexture;
        public Cubemap? hallCube;
        public Material? lane, gutter;
    }
    private static Made Cache => Instances<Made>.GetOrAdd(() => new Made());

    /// <summary>The hall's reflection colours: warm light above, the dark hall around, the maple below.</summary>
    public static Cubemap HallCube()
    {
        return Cache.hallCube ??= new Cubemap(new Color(0.62f, 0.56f, 0.48f), new Color(0.22f, 0.18f, 0.16f), new Color(0.5f, 0.36f, 0.22f), "Hall");
    }

    /// <summary>The glossy floor's shader, and the plain one machines with little graphics memory draw it with.</summary>
    public const string REFLECTION_SHADER = "Realtime Reflections/PlanarReflection with Shadows";
    public const string LOW_END_SHADER = "Mobile/Diffuse";

    /// <summary>The glossy shader of the lanes and gutters, and the plain one they take on machines with little graphics memory.</summary>
    public static readonly Shader ReflectiveFloorShader = Shader.Define(REFLECTION_SHADER, ShaderKind.Lit);
    public static readonly Shader LowEndFloorShader = Shader.Define(LOW_END_SHADER, ShaderKind.LitDiffuse);

    /// <summary>Whether this run draws (a headless run makes no textures).</summary>
    public static bool Draws => !Runtime.Current.IsHeadless;

    /// <summary>
    /// The lane's maple, one material for every lane of the running game: its v runs from the approach's
    /// back (z = −4.6) to the deck's end.
    /// </summary>
    public static Material LaneMaterial() => Cache.lane ??= MakeLaneMaterial();

    private static Material MakeLaneMaterial()
    {
        var m = new Material(ReflectiveFloorShader, "Lane") { color = Draws ? Color.white : new Color(0.84f, 0.66f, 0.46f) };
        if (Draws) m.mainTexture = LaneTexture();
        m.SetColor("_SpecColor", new Color(0.95f, 0.88f, 0.78f));
        m.SetFloat("_Shininess", 0.62f);
        m.SetColor("_ReflectColor", new Color(1f, 0.95f, 0.85f, 0.2f));
        m.SetTexture("_Cube", HallCube());
        return m;
    }

    /// <summary>The lane's maple under another light: the same boards and marks, tinted and as glossy.</summary>
    public static Material TintedLane(string name, Color tint, float reflect = 0.2f)
    {
        var m = new Material(ReflectiveFloorShader, name) { color = Draws ? tint : tint * new Color(0.84f, 0.66f, 0.46f) };
        if (Draws) m.mainTexture = LaneTexture();
        m.SetColor("_SpecColor", new Color(0.95f, 0.9f, 0.85f));
        m.SetFloat("_Shininess", 0.62f);
        m.SetColor("_ReflectColor", new Color(1f, 0.95f, 0.9f, reflect));
        m.SetTexture("_Cube", HallCube());
        return m;
    }

    /// <summary>The gutters' polished channel, one material for every gutter of the running game.</summary>
    public static Material GutterMaterial() => Cache.gutter ??= MakeGutterMaterial();

    private static Material MakeGutterMaterial()
    {
        var m = new Material(ReflectiveFloorShader, "Gutter") { color = new Color(0.36f, 0.34f, 0.34f) };
        m.SetColor("_SpecColor", new Color(0.7f, 0.7f, 0.7f));
        m.SetFloat("_Shininess", 0.5f);
        m.SetColor("_ReflectColor", new Color(0.8f, 0.8f, 0.85f, 0.22f));
        m.SetTexture("_Cube", HallCube());
        return m;
    }

    public static Material CappingMaterial()
    {
        var m = new Material(Shader.Lit, "Capping") { color = new Color(0.30f, 0.19f, 0.12f) };
        m.SetFloat("_Shininess", 0.45f);
        m.SetColor("_SpecColor", new Color(0.45f, 0.38f, 0.3f));
        return m;
    }

    public static Material Plain(string name, Color color, float shininess = 0.2f, Color? spec = null)
    {
        var m = new Material(Shader.Lit, name) { color = color };
        m.SetFloat("_Shininess", shininess);
        m.SetColor("_SpecColor", spec ?? new Color(0.15f, 0.15f, 0.15f));
        return m;
    }

    public static Material Textured(string name, Color color, Func<Texture2D> texture, Vector2 scale, float shininess = 0.15f)
    {
        var m = Plain(name, color, shininess);
        if (Draws)
        {
            m.mainTexture = texture();
            m.mainTextureScale = scale;
        }
        return m;
    }

    public static Material Glow(string name, Color color) => new(Shader.Unlit, name) { color = color };

    public static Texture2D CurtainTexture()
    {
        return Cache.curtainTexture ??= TextureFactory.Stripes(64, 8, new[] { new Color(0.42f, 0.42f, 0.48f), new Color(0.26f, 0.26f, 0.3f) }, 1, horizontal: false, softness: 0.5f, "Curtain");
    }

    public static Texture2D CarpetTexture()
    {
        return Cache.carpetTexture ??= TextureFactory.Noise(128, 128, 16f, new Color(0.75f, 0.75f, 0.8f), Color.white, 3, 5, "Carpet");
    }

    public static Texture2D WallTexture()
    {
        return Cache.wallTexture ??= TextureFactory.Noise(128, 128, 8f, new Color(0.82f, 0.82f, 0.82f), Color.white, 3, 3, "Wall");
    }

    public static Texture2D MaskingTexture()
    {
        return Cache.maskingTexture ??= TextureFactory.Noise(128, 64, 6f, new Color(0.78f, 0.8f, 0.88f), Color.white, 3, 7, "Masking");
    }

    /// <summary>
    /// Maple boards along the lane (39 across), a dark foul line, the approach dots, the guide dots at
    /// 7 ft, the seven arrows at about 15 ft, a touch paler pin deck with marks on the spots.
    /// </summary>
    public static Texture2D LaneTexture() => Cache.laneTexture.Get(MakeLaneTexture);

    /// <summary>Starts painting the lane's maple on a worker thread, when this run draws.</summary>
    public static void PaintAhead()
    {
        if (Draws) Cache.laneTexture.Start(MakeLaneTexture);
    }

    private static Texture2D MakeLaneTexture()
    {
        const int width = 312, height = 3072;
        float length = LaneGeometry.DeckEnd + LaneGeometry.ApproachLength;
        var maple = new Color(0.86f, 0.67f, 0.45f);
        var tex = TextureFactory.Boards(width, height, 39, maple, variation: 0.07f, grain: 0.06f, seed: 11, name: "Lane");
        float ToV(float z) => (z + LaneGeometry.ApproachLength) / length;
        int Row(float z) => (int)(ToV(z) * height);
        int BoardCenter(int board) => (int)((board - 0.5f) / 39f * width);
        void Darken(int x, int y, float k, Color tint)
        {
            if (x < 0 || y < 0 || x >= width || y >= height) return;
            tex.SetPixel(x, y, Color.Lerp(tex.GetPixel(x, y), tint, k));
        }
        var ink = new Color(0.16f, 0.08f, 0.05f);
        var arrowInk = new Color(0.36f, 0.07f, 0.04f);
        for (int y = 0; y < Row(0f); y++)
            for (int x = 0; x < width; x++)
            {
                var c = tex.GetPixel(x, y);
                tex.SetPixel(x, y, new Color(c.r * 1.05f, c.g * 1.04f, c.b, c.a));
            }
        for (int y = Row(0f) - 2; y <= Row(0f) + 2; y++)
            for (int x = 0; x < width; x++) Darken(x, y, 0.92f, new Color(0.05f, 0.05f, 0.06f));
        void Dot(float z, int board, float radiusPx)
        {
            int cx = BoardCenter(board), cy = Row(z);
            float ry = radiusPx * height / length / (width / LaneGeometry.LaneWidth);
            for (int y = (int)(cy - ry - 2); y <= cy + ry + 2; y++)
                for (int x = (int)(cx - radiusPx - 2); x <= cx + radiusPx + 2; x++)
                {
                    float dx = (x - cx) / radiusPx, dy = (y - cy) / MathF.Max(ry, 0.5f);
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d < 1.2f) Darken(x, y, MathX.Clamp01((1.2f - d) * 3f) * 0.85f, ink);
                }
        }
        foreach (int b in new[] { 3, 5, 8, 11, 14, 26, 29, 32, 35, 37 }) Dot(2.13f, b, 3.2f);
        foreach (int b in new[] { 3, 5, 8, 11, 14, 17, 20, 23, 26, 29, 32, 35, 37 }) { Dot(-0.15f, b, 2.6f); Dot(-3.66f, b, 3.2f); Dot(-4.57f, b, 3.2f); }
        foreach (int b in new[] { 5, 10, 15, 20, 25, 30, 35 })
        {
            float off = MathF.Abs(b - 20) / 5f;
            float tipZ = 4.88f - off * 0.305f, baseZ = tipZ - 0.16f;
            int cx = BoardCenter(b);
            float halfW = width / 39f * 0.95f;
            for (int y = Row(baseZ); y <= Row(tipZ); y++)
            {
                float t = (float)(y - Row(baseZ)) / Math.Max(1, Row(tipZ) - Row(baseZ));
                float hw = halfW * (1f - t);
                for (int x = (int)(cx - hw - 1); x <= cx + hw + 1; x++)
                    Darken(x, y, MathX.Clamp01(hw + 0.5f - MathF.Abs(x - cx)) * 0.9f, arrowInk);
            }
        }
        for (int y = Row(LaneGeometry.HeadPinZ - 0.35f); y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = tex.GetPixel(x, y);
                tex.SetPixel(x, y, new Color(c.r * 1.06f, c.g * 1.07f, c.b * 1.08f, c.a));
            }
        for (int i = 0; i < 10; i++)
        {
            var spot = LaneGeometry.Spot(i);
            int cx = (int)((spot.X / LaneGeometry.LaneWidth + 0.5f) * width), cy = Row(spot.Z);
            for (int y = cy - 3; y <= cy + 3; y++)
                for (int x = cx - 3; x <= cx + 3; x++) Darken(x, y, 0.5f, ink);
        }
        tex.Apply();
        return tex;
    }
}

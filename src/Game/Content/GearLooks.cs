using System.Numerics;

namespace Tenpin;

/// <summary>
/// The models of the game's gear, made by code: the standard pin turned on a lathe (white, two red
/// neck stripes, a crown mark), its collision hull, and a marbled ball with three finger holes.
/// Meshes are made once; textures only when something will draw them.
/// </summary>
public static class GearLooks
{
    // made once for each running game, which keeps its own drawing copies on them
    private sealed class Made
    {
        public Mesh? pinMesh, farPinMesh, ballMesh;
        public Texture2D? ballTexture;
    }
    private static Made Cache => Instances<Made>.GetOrAdd(() => new Made());
    // the hull is only ever handed out as a copy, so every game shares one
    private static readonly Lazy<Vector3[]> pinHull = new(BuildPinHull);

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

    /// <summary>The pin's collision hull, origin at the centre of its base.</summary>
    public static Vector3[] PinHullPoints() => (Vector3[])pinHull.Value.Clone();

    private static Vector3[] BuildPinHull()
    {
        var pts = new List<Vector3>();
        foreach (var (h, d) in HullProfile)
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.Tau / 16f;
                pts.Add(new Vector3(d * 0.5f * LaneGeometry.Inch * MathF.Cos(a), h * LaneGeometry.Inch, d * 0.5f * LaneGeometry.Inch * MathF.Sin(a)));
            }
        return pts.ToArray();
    }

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

    /// <summary>The standard pin: a smooth turned shape, white, two red stripes round the neck and a red crown dot.</summary>
    public static Mesh PinMesh()
    {
        return Cache.pinMesh ??= BuildPinMesh(30, 20, "Pin");
    }

    /// <summary>A coarser pin for the racks of the other lanes, seen only from afar (a quarter of the vertices).</summary>
    public static Mesh FarPinMesh()
    {
        return Cache.farPinMesh ??= BuildPinMesh(12, 10, "Far Pin");
    }

    /// <summary>The pin turned from its profile: <paramref name="rings"/> heights plus the stripes' edges, <paramref name="segments"/> round.</summary>
    private static Mesh BuildPinMesh(int rings, int segments, string name)
    {
        var white = new Color(0.97f, 0.96f, 0.94f);
        var red = new Color(0.80f, 0.06f, 0.07f);
        (float from, float to)[] stripes = { (8.95f, 9.45f), (10.05f, 10.55f), (14.86f, 15.0f) };
        var heights = new List<float>();
        for (int i = 0; i <= rings; i++) heights.Add(15f * (1f - MathF.Cos(i / (float)rings * MathF.PI)) * 0.5f);
        heights.AddRange(new[] { 4.5f, 10.2f, 13.3f }); // the belly, neck and head at their exact sizes
        foreach (var (a, b) in stripes) { heights.Add(a); heights.Add(b); }
        heights.Sort();
        Color ColorAt(float h)
        {
            foreach (var (a, b) in stripes) if (h > a + 1e-4f && h < b - 1e-4f) return red;
            return white;
        }
        var profile = new List<MeshBuilder.ProfilePoint>();
        foreach (float h in heights)
        {
            float r = h >= 15f ? 0f : PinRadiusAt(h);
            bool edge = false;
            foreach (var (a, b) in stripes) if (MathF.Abs(h - a) < 1e-4f || MathF.Abs(h - b) < 1e-4f) edge = true;
            if (edge)
            {
                profile.Add(new MeshBuilder.ProfilePoint(r, h * LaneGeometry.Inch, ColorAt(h - 0.01f)));
                profile.Add(new MeshBuilder.ProfilePoint(r, h * LaneGeometry.Inch, ColorAt(h + 0.01f)));
            }
            else profile.Add(new MeshBuilder.ProfilePoint(r, h * LaneGeometry.Inch, ColorAt(h)));
        }
        return MeshBuilder.Lathe(profile, segments, name: name);
    }

    public static Mesh BallMesh()
    {
        return Cache.ballMesh ??= MeshBuilder.Sphere(LaneGeometry.BallRadius, 40, 20, name: "Ball");
    }

    /// <summary>A glossy white pin material.</summary>
    public static Material PinMaterial(Texture? reflection)
    {
        var m = new Material(Shader.Lit, "Pin") { color = Color.white };
        m.SetColor("_SpecColor", Color.white);
        m.SetFloat("_Shininess", 0.75f);
        m.SetColor("_ReflectColor", new Color(1f, 1f, 1f, 0.3f));
        if (reflection is not null) m.SetTexture("_Cube", reflection);
        return m;
    }

    /// <summary>A glossy marbled ball material (the texture only when the game draws).</summary>
    public static Material BallMaterial(Texture? reflection, bool withTexture)
    {
        var m = new Material(Shader.Lit, "Ball") { color = Color.white };
        if (withTexture) m.mainTexture = BallTexture();
        else m.color = new Color(0.1f, 0.35f, 0.8f);
        m.SetColor("_SpecColor", Color.white);
        m.SetFloat("_Shininess", 0.88f);
        m.SetColor("_ReflectColor", new Color(1f, 1f, 1f, 0.4f));
        if (reflection is not null) m.SetTexture("_Cube", reflection);
        return m;
    }

    /// <summary>
    /// A marbled cover in deep blue and violet swirls, with three finger holes grouped round the side
    /// that faces the bowler when the ball waits on the start line: the texture is laid out by latitude
    /// and longitude as the sphere mesh maps it.
    /// </summary>
    public static Texture2D BallTexture()
    {
        var made = Cache;
        if (made.ballTexture is not null) return made.ballTexture;
        const int width = 512, height = 256;
        var tex = new Texture2D(width, height, "Ball");
        var deep = new Color(0.04f, 0.07f, 0.32f);
        var mid = new Color(0.22f, 0.30f, 0.85f);
        var swirl = new Color(0.78f, 0.62f, 1f);
        var axis = Vector3.Normalize(new Vector3(-0.094f, 0.796f, 0.597f));
        var e1 = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitX));
        var e2 = Vector3.Cross(axis, e1);
        var holes = new (Vector3 dir, float radius)[]
        {
            (Vector3.Normalize(axis - 0.16f * e2 + 0.1f * e1), 0.11f),
            (Vector3.Normalize(axis + 0.16f * e2 + 0.1f * e1), 0.11f),
            (Vector3.Normalize(axis - 0.36f * e1), 0.13f),
        };
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            float phi = (v - 0.5f) * MathF.PI;
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, th = u * MathF.Tau;
                var d = new Vector3(MathF.Cos(phi) * MathF.Cos(th), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(th));
                var q = d * 2.1f;
                float warp = Perlin.Noise(q.X + 3.1f, q.Y, q.Z) * 1.7f;
                float n = MathF.Sin((q.X + q.Y * 0.6f + warp) * 4f + Perlin.Noise(q.X * 2f, q.Y * 2f, q.Z * 2f) * 3f);
                float m = Perlin.Noise(q.X * 1.5f, q.Y * 1.5f + 7f, q.Z * 1.5f) * 0.5f + 0.5f;
                var c = Color.Lerp(deep, mid, m);
                c = Color.Lerp(c, swirl, MathX.Clamp01((n - 0.55f) * 2.2f) * 0.75f);
                foreach (var (hd, hr) in holes)
                {
                    float ang = MathF.Acos(Math.Clamp(Vector3.Dot(d, hd), -1f, 1f));
                    if (ang < hr) c = Color.Lerp(new Color(0.01f, 0.01f, 0.015f), new Color(0.09f, 0.09f, 0.11f), ang / hr * 0.6f);
                    else if (ang < hr * 1.2f) c = Color.Lerp(c, new Color(0.92f, 0.92f, 1f), 0.4f * (1f - (ang - hr) / (hr * 0.2f)));
                }
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return made.ballTexture = tex;
    }
}

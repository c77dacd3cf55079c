using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tenpin.Engine;

/// <summary>
/// Small white masks for drawing rounded panels as nine-slices: the filled shape, the outline ring and
/// the soft shadow, each made once per pixel radius and width. The panel's gradient comes from vertex
/// colours, so one mask serves every colour and size.
/// </summary>
internal static class PanelTextures
{
    internal readonly struct Mask
    {
        public readonly UiAtlas.Region region;
        /// <summary>Pixels from the edge of the mask to the start of the stretched middle.</summary>
        public readonly int border;
        /// <summary>Pixels between the mask's edge and the shape's edge (anti-aliasing, blur).</summary>
        public readonly int pad;
        /// <summary>Whether the stretched middle is opaque white (a filled shape; not a ring or a shadow).</summary>
        public readonly bool solidMiddle;
        public Mask(UiAtlas.Region region, int border, int pad, bool solidMiddle) { this.region = region; this.border = border; this.pad = pad; this.solidMiddle = solidMiddle; }
    }

    private enum Kind { Fill, Ring, Shadow }

    private static readonly Dictionary<(Kind, int, int), Mask> cache = new();

    public static Mask Fill(int radius) => Get(Kind.Fill, radius, 0);
    public static Mask Ring(int radius, int width) => Get(Kind.Ring, radius, width);
    public static Mask Shadow(int radius, int softness) => Get(Kind.Shadow, radius, softness);

    private static Mask Get(Kind kind, int radius, int extra)
    {
        radius = Math.Clamp(radius, 0, 256);
        extra = Math.Clamp(extra, 0, 128);
        var key = (kind, radius, extra);
        if (cache.TryGetValue(key, out var m)) return m;
        m = Make(kind, radius, extra);
        cache[key] = m;
        return m;
    }

    /// <summary>Forgets the masks (their atlas pages are freed with the window).</summary>
    public static void Release() => cache.Clear();

    private static Mask Make(Kind kind, int radius, int extra)
    {
        int pad = kind == Kind.Shadow ? extra + 1 : 1;
        int inner = kind switch { Kind.Ring => Math.Max(radius, extra), Kind.Shadow => Math.Max(radius, extra), _ => radius };
        // one straight texel inside each corner piece, so filtering at the seams blends equal texels,
        // then two straight texels in the middle that are stretched
        int border = pad + inner + 1;
        int size = border * 2 + 2;
        var px = UiAtlas.Scratch(size * size);
        // the shape's rectangle runs from pad to size - pad; its middle two rows and columns are the stretched part
        float lo = pad, hi = size - pad;
        var half = new Vector2((hi - lo) * 0.5f);
        var centre = new Vector2(size * 0.5f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float d = RoundedBox(p, half, radius);
                float a = kind switch
                {
                    Kind.Fill => Coverage(d),
                    Kind.Ring => MathF.Min(Coverage(d), Coverage(-(RoundedBox(p, half - new Vector2(extra), MathF.Max(0, radius - extra))))),
                    _ => Soft(d, extra),
                };
                px[y * size + x] = new RColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
            }
        }
        var region = UiAtlas.Add(size, size, px);
        return new Mask(region, border, pad, kind == Kind.Fill);
    }

    private static float Coverage(float d) => MathX.Clamp01(0.5f - d);

    private static float Soft(float d, int softness)
    {
        if (softness <= 0) return Coverage(d);
        float t = MathX.Clamp01(0.5f - d / (softness * 2f));
        return t * t * (3 - 2 * t);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }
}

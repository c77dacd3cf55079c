using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Tenpin.Engine;

/// <summary>
/// A picture painted by code on the CPU (no window needed), pixels from the top left: gradients,
/// anti-aliased discs, rings and rounded rectangles, and text in the UI font; it becomes a
/// <see cref="Sprite"/>. Each shape is laid "over" what is there.
/// </summary>
public sealed class PixelPainter
{
    private readonly Vector4[] px;

    public PixelPainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has a size.");
        Width = width;
        Height = height;
        px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Color GetPixel(int x, int y)
    {
        var v = px[y * Width + x];
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Fills the picture with a gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public PixelPainter VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = Height == 1 ? 0 : y / (float)(Height - 1);
            var c = Color.Lerp(top, bottom, t);
            var v = new Vector4(c.r, c.g, c.b, c.a);
            Array.Fill(px, v, y * Width, Width);
        }
        return this;
    }

    /// <summary>A gradient from <paramref name="left"/> to <paramref name="right"/> laid over the picture.</summary>
    public PixelPainter HorizontalGradient(Color left, Color right)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Blend(x, y, Color.Lerp(left, right, Width == 1 ? 0 : x / (float)(Width - 1)), 1f);
        return this;
    }

    public PixelPainter Disc(float cx, float cy, float radius, Color color) =>
        Shape(cx - radius, cy - radius, cx + radius, cy + radius, color, p => Vector2.Distance(p, new Vector2(cx, cy)) - radius);

    public PixelPainter Ring(float cx, float cy, float radius, float thickness, Color color) =>
        Shape(cx - radius - thickness, cy - radius - thickness, cx + radius + thickness, cy + radius + thickness, color,
              p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - radius) - thickness / 2f);

    public PixelPainter RoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        var half = new Vector2(width / 2f, height / 2f);
        var centre = new Vector2(x, y) + half;
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return Shape(x, y, x + width, y + height, color, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>A convex or star-shaped polygon (points in order), filled with even coverage at its edges.</summary>
    public PixelPainter Polygon(IReadOnlyList<Vector2> points, Color color)
    {
        float x0 = points.Min(p => p.X), x1 = points.Max(p => p.X), y0 = points.Min(p => p.Y), y1 = points.Max(p => p.Y);
        return Shape(x0, y0, x1, y1, color, p => PolygonDistance(points, p));
    }

    /// <summary>
    /// Text in the UI font, <paramref name="size"/> pixels of line height, centred on
    /// (<paramref name="cx"/>, <paramref name="cy"/>). Nothing is painted when the font file is missing.
    /// </summary>
    public PixelPainter Text(string text, int size, bool bold, Color color, float cx, float cy)
    {
        var glyphs = new List<(byte[] cov, int w, int h, float ox, float oy, float pen)>();
        float pen = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!UiFonts.TryGlyphCoverage(bold, size, rune.Value, out var cov, out int w, out int h, out float ox, out float oy, out float adv))
                return this;
            glyphs.Add((cov, w, h, ox, oy, pen));
            pen += adv;
        }
        float left = cx - pen / 2f, top = cy - size / 2f;
        foreach (var (cov, w, h, ox, oy, at) in glyphs)
        {
            int gx = (int)MathF.Round(left + at + ox), gy = (int)MathF.Round(top + oy);
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    byte a = cov[j * w + i];
                    if (a != 0) Blend(gx + i, gy + j, color, a / 255f);
                }
        }
        return this;
    }

    public Sprite ToSprite(string name) => Sprite.FromPixels(Width, Height, ToPixels(), name);

    /// <summary>The picture as 8-bit RGBA pixels, rows from the top.</summary>
    public RColor[] ToPixels()
    {
        var pixels = new RColor[px.Length];
        for (int i = 0; i < px.Length; i++)
        {
            var v = Vector4.Clamp(px[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            pixels[i] = new RColor((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);
        }
        return pixels;
    }

    // ---- painting ----

    private PixelPainter Shape(float x0, float y0, float x1, float y1, Color color, Func<Vector2, float> distance)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float coverage = MathX.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)));
                if (coverage > 0) Blend(x, y, color, coverage);
            }
        return this;
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        ref var d = ref px[y * Width + x];
        float sa = c.a * coverage;
        float outA = sa + d.W * (1 - sa);
        if (outA <= 0) return;
        var rgb = (new Vector3(c.r, c.g, c.b) * sa + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - sa)) / outA;
        d = new Vector4(rgb, outA);
    }

    // signed distance to a polygon (negative inside), by the winding of its edges
    private static float PolygonDistance(IReadOnlyList<Vector2> v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Count - 1; i < v.Count; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * MathX.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}

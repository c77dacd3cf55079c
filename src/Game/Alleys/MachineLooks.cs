namespace Tenpin.Alleys;

/// <summary>
/// Textures of the lane-end machinery, made once by code and only when something will draw them:
/// the strip of graphics on the masking units (four panels stacked, one shown at a time) and the
/// strip of the ball stops' plates.
/// </summary>
public static class MachineLooks
{
    // made once for each running game, which keeps its own drawing copies on them
    private sealed class Made { public readonly MadeAhead<Texture2D> plateStrip = new(); public Texture2D? ballStopStrip; }
    private static Made Cache => Instances<Made>.GetOrAdd(() => new Made());

    private const int Width = 512, Band = 192;

    private static float Smooth(float e0, float e1, float x)
    {
        float t = MathX.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    /// <summary>Four masking-unit graphics, bottom to top: a starry night, flames, pins and a ball, neon waves.</summary>
    public static Texture2D PlateStrip() => Cache.plateStrip.Get(MakePlateStrip);

    /// <summary>Starts painting the masking units' graphics on a worker thread, when this run draws.</summary>
    public static void PaintAhead()
    {
        if (LaneLooks.Draws) Cache.plateStrip.Start(MakePlateStrip);
    }

    private static Texture2D MakePlateStrip()
    {
        var tex = new Texture2D(Width, Band * 4, "Masking Graphics") { wrapMode = TextureWrapMode.Repeat };
        tex.FillInParallel(static (x, y) =>
        {
            int band = y / Band;
            float u = (x + 0.5f) / Width, v = (y % Band + 0.5f) / Band;
            return band switch
            {
                0 => Stars(u, v),
                1 => Flames(u, v),
                2 => PinsAndBall(u, v),
                _ => Neon(u, v),
            };
        });
        tex.Apply();
        return tex;
    }

    /// <summary>A thin light frame inside each panel's edge.</summary>
    private static Color Framed(Color c, float u, float v, Color frame)
    {
        float aspect = (float)Width / Band;
        float d = MathF.Min(MathF.Min(u, 1f - u) * aspect, MathF.Min(v, 1f - v));
        float line = Smooth(0.045f, 0.035f, d) * Smooth(0.015f, 0.025f, d);
        return Color.Lerp(c, frame, line);
    }

    private static Color Stars(float u, float v)
    {
        var c = Color.Lerp(new Color(0.03f, 0.05f, 0.18f), new Color(0.16f, 0.08f, 0.34f), v);
        float aspect = (float)Width / Band;
        // a golden swoosh across the panel
        float arc = 0.42f + 0.28f * MathF.Sin(u * 3.1f + 0.4f);
        float band = MathF.Abs(v - arc);
        c = Color.Lerp(c, new Color(1f, 0.78f, 0.25f), Smooth(0.05f, 0.012f, band) * Smooth(0.05f, 0.25f, u) * Smooth(0.98f, 0.8f, u));
        // stars on a jittered grid
        const int cols = 14, rows = 5;
        float gx = u * cols, gy = v * rows;
        int cx = (int)gx, cy = (int)gy;
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                int sx = cx + ox, sy = cy + oy;
                uint h = Hash(sx, sy);
                if ((h & 3) == 0) continue;
                float px = sx + 0.2f + 0.6f * ((h >> 4) & 255) / 255f, py = sy + 0.2f + 0.6f * ((h >> 12) & 255) / 255f;
                float size = 0.1f + 0.16f * ((h >> 20) & 255) / 255f;
                float dx = (gx - px) * aspect * rows / cols, dy = gy - py;
                float r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
                float star = size * (0.55f + 0.45f * MathF.Cos(5f * a)) - r;
                c = Color.Lerp(c, new Color(1f, 0.92f, 0.6f), Smooth(-0.01f, 0.02f, star));
            }
        return Framed(c, u, v, new Color(1f, 0.8f, 0.35f));
    }

    private static Color Flames(float u, float v)
    {
        var c = Color.Lerp(new Color(0.35f, 0.02f, 0.02f), new Color(0.06f, 0.01f, 0.02f), v);
        float lick = 0.35f + 0.22f * MathF.Sin(u * 41f) * MathF.Sin(u * 13f + 1f) + 0.12f * Perlin(u * 9f, 0.5f);
        float f = Smooth(lick + 0.05f, lick - 0.25f, v);
        var flame = Color.Lerp(new Color(1f, 0.35f, 0.05f), new Color(1f, 0.9f, 0.35f), Smooth(lick, lick - 0.35f, v));
        c = Color.Lerp(c, flame, f);
        return Framed(c, u, v, new Color(1f, 0.75f, 0.3f));
    }

    private static Color PinsAndBall(float u, float v)
    {
        float aspect = (float)Width / Band;
        var c = Color.Lerp(new Color(0.02f, 0.28f, 0.32f), new Color(0.02f, 0.1f, 0.16f), v);
        // speed streaks behind the ball
        float streak = MathF.Abs(MathF.Sin(v * 22f)) < 0.25f && u < 0.34f && MathF.Abs(v - 0.42f) < 0.2f ? Smooth(0f, 0.34f, u) * 0.5f : 0f;
        c = Color.Lerp(c, new Color(0.6f, 0.95f, 1f), streak);
        // the ball
        float bx = (u - 0.4f) * aspect, by = v - 0.42f;
        float ball = MathF.Sqrt(bx * bx + by * by);
        var ballColor = Color.Lerp(new Color(0.95f, 0.15f, 0.12f), new Color(0.45f, 0.02f, 0.04f), Smooth(-0.2f, 0.25f, bx + by));
        c = Color.Lerp(c, ballColor, Smooth(0.25f, 0.235f, ball));
        // three pins, side on
        foreach (float px in new[] { 0.66f, 0.76f, 0.86f })
        {
            float dx = MathF.Abs(u - px) * aspect, h = (v - 0.12f) / 0.8f;
            if (h < 0f || h > 1f) continue;
            float r = PinRadius(h) * 0.8f;
            float inside = Smooth(r + 0.008f, r - 0.004f, dx);
            var pin = new Color(0.97f, 0.97f, 0.95f);
            if (MathF.Abs(h - 0.62f) < 0.02f || MathF.Abs(h - 0.68f) < 0.02f) pin = new Color(0.85f, 0.1f, 0.1f);
            c = Color.Lerp(c, pin, inside);
        }
        return Framed(c, u, v, new Color(0.75f, 1f, 1f));
    }

    /// <summary>The pin's half-width at a fraction of its height, as a share of its height.</summary>
    private static float PinRadius(float h)
    {
        float belly = 0.16f * MathF.Exp(-MathF.Pow((h - 0.3f) / 0.2f, 2f));
        float head = 0.08f * MathF.Exp(-MathF.Pow((h - 0.88f) / 0.09f, 2f));
        float neck = 0.05f;
        return MathF.Max(neck + belly, neck + head) * (h > 0.97f ? MathX.Clamp01((1f - h) / 0.03f) : 1f) * (h < 0.02f ? 0.8f : 1f);
    }

    private static Color Neon(float u, float v)
    {
        var c = Color.Lerp(new Color(0.05f, 0.02f, 0.09f), new Color(0.12f, 0.03f, 0.16f), v);
        float aspect = (float)Width / Band;
        float w1 = 0.5f + 0.22f * MathF.Sin(u * 14f), w2 = 0.5f + 0.22f * MathF.Sin(u * 14f + MathF.PI);
        float d1 = MathF.Abs(v - w1) * 1.2f, d2 = MathF.Abs(v - w2) * 1.2f;
        c = c + new Color(0.1f, 0.9f, 1f, 0f) * (Smooth(0.05f, 0.0f, d1) * 0.9f + Smooth(0.2f, 0f, d1) * 0.25f);
        c = c + new Color(1f, 0.2f, 0.8f, 0f) * (Smooth(0.05f, 0.0f, d2) * 0.9f + Smooth(0.2f, 0f, d2) * 0.25f);
        // dots along the middle
        float dx = (u * 24f % 1f - 0.5f) / 24f * aspect, dy = v - 0.5f;
        c = c + new Color(1f, 1f, 0.8f, 0f) * Smooth(0.02f, 0.012f, MathF.Sqrt(dx * dx + dy * dy)) * 0.8f;
        c = new Color(MathX.Clamp01(c.r), MathX.Clamp01(c.g), MathX.Clamp01(c.b), 1f);
        return Framed(c, u, v, new Color(0.9f, 0.5f, 1f));
    }

    /// <summary>Three ball-stop plate graphics, bottom to top: the hall's red, blue and green boards with a ball badge.</summary>
    public static Texture2D BallStopStrip()
    {
        var made = Cache;
        if (made.ballStopStrip is not null) return made.ballStopStrip;
        const int w = 256, band = 96;
        var tints = new[] { new Color(0.75f, 0.1f, 0.1f), new Color(0.1f, 0.25f, 0.7f), new Color(0.1f, 0.5f, 0.25f) };
        var tex = new Texture2D(w, band * tints.Length, "Ball Stop Graphics");
        for (int y = 0; y < band * tints.Length; y++)
            for (int x = 0; x < w; x++)
            {
                var tint = tints[y / band];
                float u = (x + 0.5f) / w, v = (y % band + 0.5f) / band;
                var c = Color.Lerp(tint, new Color(tint.r * 0.45f, tint.g * 0.45f, tint.b * 0.45f), v);
                // a white chevron pointing down the lane and a ball badge in the middle
                float chevron = MathF.Abs(MathF.Abs(u - 0.5f) * 2.2f - (v - 0.1f));
                c = Color.Lerp(c, new Color(0.95f, 0.95f, 0.9f), Smooth(0.07f, 0.04f, chevron) * Smooth(0.1f, 0.2f, v) * 0.85f);
                float bx = (u - 0.5f) * (w / (float)band), by = v - 0.55f;
                c = Color.Lerp(c, new Color(0.08f, 0.08f, 0.1f), Smooth(0.22f, 0.2f, MathF.Sqrt(bx * bx + by * by)));
                c = Framed(c, u, v * band / Band, new Color(0.95f, 0.95f, 0.95f));
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return made.ballStopStrip = tex;
    }

    private static float Perlin(float x, float y) => Tenpin.Engine.Perlin.Noise(x, y, 0.5f);

    private static uint Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return h;
        }
    }
}

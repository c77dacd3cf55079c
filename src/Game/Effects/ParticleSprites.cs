using System.Numerics;

namespace Tenpin.Effects;

/// <summary>
/// The sprites of the particle effects, drawn by code from distance shapes with smooth edges: sparkles,
/// stars, halos' rays, bubbles, confetti, playing cards, clovers, coins, feathers, sevens, hands and
/// splats. Sheets hold several tiles; each particle shows one of them. Made once for each running game,
/// and only when it draws.
/// </summary>
public static class ParticleSprites
{
    public const int Tile = 64;

    private sealed class Made
    {
        public readonly Dictionary<string, Texture2D> sheets = new(StringComparer.Ordinal);
    }

    /// <summary>Paints one pixel of a tile: x and y run −1 to 1 across it (y up), px is one pixel in those units.</summary>
    private delegate Color Painter(int tile, float x, float y, float px);

    private static Texture2D? Sheet(string name, int tilesX, int tilesY, Painter paint)
    {
        if (!LaneLooks.Draws) return null;
        var made = Instances<Made>.GetOrAdd(() => new Made());
        if (made.sheets.TryGetValue(name, out var done)) return done;
        var tex = new Texture2D(Tile * tilesX, Tile * tilesY, name) { wrapMode = TextureWrapMode.Clamp };
        float px = 2f / Tile;
        for (int ty = 0; ty < tilesY; ty++)
            for (int tx = 0; tx < tilesX; tx++)
                for (int y = 0; y < Tile; y++)
                    for (int x = 0; x < Tile; x++)
                    {
                        float u = (x + 0.5f) / Tile * 2f - 1f, v = (y + 0.5f) / Tile * 2f - 1f;
                        tex.SetPixel(tx * Tile + x, ty * Tile + y, paint(ty * tilesX + tx, u, v, px));
                    }
        tex.Apply();
        made.sheets[name] = tex;
        return tex;
    }

    // ---- the sprites ----

    /// <summary>A four-pointed sparkle: a bright core with long thin rays.</summary>
    public static Texture2D? Sparkle() => Sheet("Sparkle", 1, 1, static (_, x, y, _) =>
    {
        float r2 = x * x + y * y;
        float core = MathF.Exp(-r2 * 14f);
        float rays = MathF.Exp(-MathF.Abs(x) * 30f) * (1f - MathF.Abs(y)) + MathF.Exp(-MathF.Abs(y) * 30f) * (1f - MathF.Abs(x));
        float a = Math.Clamp(core + rays * 0.9f, 0f, 1f) * Fade(MathF.Sqrt(r2));
        return new Color(1f, 1f, 1f, a);
    });

    /// <summary>Rays around a glow, for the halos behind the bigger bursts.</summary>
    public static Texture2D? Rays() => Sheet("Rays", 1, 1, static (_, x, y, _) =>
    {
        float r = MathF.Sqrt(x * x + y * y), angle = MathF.Atan2(y, x);
        float ray = MathF.Pow(0.5f + 0.5f * MathF.Cos(angle * 12f), 6f);
        float a = (ray * 0.8f + MathF.Exp(-r * r * 10f)) * MathF.Pow(Math.Max(0f, 1f - r), 1.5f);
        return new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f));
    });

    /// <summary>A five-pointed star, gold with a lighter heart and a dark rim (white tiles tint with the particle).</summary>
    public static Texture2D? Stars() => Sheet("Stars", 2, 1, static (tile, x, y, px) =>
    {
        float d = Star5(x, y - 0.05f, 0.88f, 0.45f);
        var fill = tile == 0 ? Color.Lerp(new Color(1f, 0.96f, 0.6f), new Color(1f, 0.68f, 0.08f), Math.Clamp(0.9f + d * 1.6f, 0f, 1f))
                             : Color.Lerp(Color.white, new Color(0.8f, 0.86f, 1f), Math.Clamp(0.9f + d * 1.6f, 0f, 1f));
        var rim = tile == 0 ? new Color(0.62f, 0.34f, 0.02f) : new Color(0.5f, 0.55f, 0.75f);
        return Outlined(d, px, fill, rim, 0.07f);
    });

    /// <summary>Glossy drops with a bright highlight: water (tile 0) and two chocolates (tiles 1 and 2), plus a tiny bead of foam (tile 3).</summary>
    public static Texture2D? Drops() => Sheet("Drops", 2, 2, static (tile, x, y, px) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float d = r - 0.8f;
        (Color light, Color dark) = tile switch
        {
            0 => (new Color(0.85f, 0.95f, 1f), new Color(0.35f, 0.6f, 0.85f)),
            1 => (new Color(0.62f, 0.38f, 0.2f), new Color(0.3f, 0.15f, 0.06f)),
            2 => (new Color(0.45f, 0.26f, 0.14f), new Color(0.18f, 0.09f, 0.04f)),
            _ => (Color.white, new Color(0.82f, 0.88f, 0.95f)),
        };
        // lit from the upper left, a rim of light on the lower right
        float shade = Math.Clamp(0.55f - (x - y) * 0.35f - r * 0.2f, 0f, 1f);
        var c = Color.Lerp(dark, light, shade);
        float glint = Cover(Circle(x, y, -0.3f, 0.32f, 0.17f), px);
        float rim = Math.Clamp(1f - MathF.Abs(r - 0.68f) * 8f, 0f, 1f) * Math.Clamp(x + y * -0.5f, 0f, 1f) * 0.5f;
        c = Color.Lerp(c, Color.white, Math.Clamp(glint * 0.9f + rim, 0f, 1f));
        return new Color(c.r, c.g, c.b, Cover(d, px) * (tile == 0 ? 0.85f : 1f));
    });

    /// <summary>A soap bubble: a thin ring with a bright highlight, clear inside.</summary>
    public static Texture2D? Bubble() => Sheet("Bubble", 1, 1, static (_, x, y, px) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float ring = Cover(MathF.Abs(r - 0.82f) - 0.07f, px);
        float inside = Cover(r - 0.82f, px) * 0.12f;
        float glint = Cover(Circle(x, y, -0.35f, 0.38f, 0.16f), px);
        return new Color(1f, 1f, 1f, Math.Clamp(ring * 0.85f + inside + glint, 0f, 1f));
    });

    /// <summary>Eight colours of confetti strips, one a tile.</summary>
    public static Texture2D? Confetti() => Sheet("Confetti", 4, 2, static (tile, x, y, px) =>
    {
        var c = ConfettiColours[tile % ConfettiColours.Length];
        float d = Box(x, y, 0f, 0f, 0.42f, 0.8f, 0.06f);
        // a fold across the strip catches the light
        var shade = Color.Lerp(c * 0.78f, c, 0.5f + 0.5f * MathF.Sin(y * 3f));
        return new Color(shade.r, shade.g, shade.b, Cover(d, px));
    });

    public static readonly Color[] ConfettiColours =
    {
        new(1f, 0.25f, 0.35f), new(1f, 0.62f, 0.12f), new(1f, 0.9f, 0.2f), new(0.35f, 0.88f, 0.35f),
        new(0.2f, 0.85f, 0.95f), new(0.3f, 0.45f, 1f), new(0.72f, 0.38f, 1f), new(1f, 0.45f, 0.8f),
    };

    /// <summary>The four aces: a white card with a rounded border, the suit in the middle and an "A" in two corners.</summary>
    public static Texture2D? Cards() => Sheet("Cards", 2, 2, static (tile, x, y, px) =>
    {
        float card = Box(x, y, 0f, 0f, 0.62f, 0.92f, 0.12f);
        if (card > px) return Color.clear;
        bool red = tile is 1 or 2;
        var ink = red ? new Color(0.85f, 0.08f, 0.1f) : new Color(0.08f, 0.08f, 0.1f);
        var col = Outlined(card, px, new Color(0.98f, 0.97f, 0.93f), new Color(0.55f, 0.55f, 0.6f), 0.04f);
        float suit = Suit(tile, x * 2.4f, y * 2.4f) / 2.4f;
        float a1 = LetterA(x + 0.4f, y - 0.62f, 0.22f), a2 = LetterA(-(x - 0.4f), -(y + 0.62f), 0.22f);
        float mark = MathF.Min(suit, MathF.Min(a1, a2));
        return Over(col, ink.WithAlpha(Cover(mark, px)));
    });

    /// <summary>A four-leaf clover: four heart leaves round a light centre, a short curled stem.</summary>
    public static Texture2D? Clover() => Sheet("Clover", 1, 1, static (_, x, y, px) =>
    {
        float d = float.MaxValue;
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2f + MathF.PI / 4f;
            // a leaf: a heart whose point touches the centre
            float lx = x * MathF.Cos(a) + y * MathF.Sin(a), ly = -x * MathF.Sin(a) + y * MathF.Cos(a);
            d = MathF.Min(d, Heart(ly * 1.55f, (lx - 0.42f) * 1.55f) / 1.55f);
        }
        d = MathF.Min(d, Segment(x, y, 0f, 0f, 0.12f, -0.95f, 0.05f));
        float r = MathF.Sqrt(x * x + y * y);
        float vein = MathF.Min(MathF.Abs(x - y), MathF.Abs(x + y));
        var fill = Color.Lerp(new Color(0.6f, 0.98f, 0.5f), new Color(0.12f, 0.58f, 0.16f), Math.Clamp(r * 1.2f, 0f, 1f));
        if (vein < 0.025f && r > 0.08f && r < 0.7f) fill = Color.Lerp(fill, new Color(0.75f, 1f, 0.7f), 0.6f);
        return Outlined(d, px, fill, new Color(0.04f, 0.3f, 0.08f), 0.05f);
    });

    /// <summary>Silver coins, face on and turning on their edge.</summary>
    public static Texture2D? Coins() => Sheet("Coins", 2, 1, static (tile, x, y, px) =>
    {
        float sx = tile == 0 ? 1f : 0.35f;
        float r = MathF.Sqrt(x * x / (sx * sx) + y * y);
        float d = (r - 0.85f) * sx;
        float shine = 0.5f + 0.5f * MathF.Sin((x - y) * 3f + 1f);
        var metal = Color.Lerp(new Color(0.55f, 0.58f, 0.62f), new Color(0.97f, 0.98f, 1f), shine);
        if (MathF.Abs(r - 0.66f) < 0.05f) metal *= 0.78f;
        return Outlined(d, px, metal.WithAlpha(1f), new Color(0.38f, 0.4f, 0.45f), 0.08f);
    });

    /// <summary>A white feather (tinted by the particle): a curved shaft, a soft vane with a few barbs, a notch.</summary>
    public static Texture2D? Feather() => Sheet("Feather", 1, 1, static (_, x, y, px) =>
    {
        float bend = 0.12f * (y * y - 1f);
        float fx = x - bend;
        float width = 0.42f * MathF.Sqrt(Math.Max(0f, 1f - MathF.Pow((y - 0.05f) / 0.9f, 2f)));
        float vane = MathF.Abs(fx) - width;
        if (y > 0.2f && fx > 0.05f && MathF.Abs(y - 0.4f + fx * 0.5f) < 0.035f) vane = 0.01f; // the notch
        float shaft = Segment(fx, y, 0f, -0.98f, 0f, 0.9f, 0.03f);
        float barbs = 0.9f + 0.1f * MathF.Sin((y + MathF.Abs(fx) * 0.9f) * 26f);
        float edge = Math.Clamp(MathF.Abs(fx) / Math.Max(0.05f, width), 0f, 1f);
        var col = Color.Lerp(Color.white, new Color(0.72f, 0.72f, 0.72f), edge * edge) * barbs;
        float a = Math.Max(Cover(vane, px) * (0.98f - 0.3f * edge * edge), Cover(shaft, px));
        return new Color(col.r, col.g, col.b, a);
    });

    /// <summary>A lucky seven: red with a gold rim.</summary>
    public static Texture2D? Seven() => Sheet("Seven", 1, 1, static (_, x, y, px) =>
    {
        float d = MathF.Min(Box(x, y, 0f, 0.66f, 0.62f, 0.17f, 0.04f), Segment(x, y, 0.5f, 0.55f, -0.22f, -0.85f, 0.17f));
        var fill = Color.Lerp(new Color(1f, 0.32f, 0.25f), new Color(0.78f, 0.02f, 0.06f), Math.Clamp(0.5f - y * 0.5f, 0f, 1f));
        return Outlined(d, px, fill, new Color(1f, 0.78f, 0.15f), 0.1f);
    });

    /// <summary>An open hand, palm out, in golden yellow with a dark outline.</summary>
    public static Texture2D? Hand() => Sheet("Hand", 1, 1, static (_, x, y, px) =>
    {
        float d = Box(x, y, 0.02f, -0.32f, 0.42f, 0.42f, 0.22f);
        float[] fingerX = { -0.33f, -0.1f, 0.13f, 0.36f };
        float[] fingerTop = { 0.62f, 0.86f, 0.9f, 0.7f };
        for (int i = 0; i < 4; i++) d = MathF.Min(d, Segment(x, y, fingerX[i], -0.1f, fingerX[i] * 1.08f, fingerTop[i], 0.105f));
        d = MathF.Min(d, Segment(x, y, -0.35f, -0.45f, -0.8f, 0.0f, 0.11f));
        var fill = Color.Lerp(new Color(1f, 0.9f, 0.4f), new Color(1f, 0.62f, 0.1f), Math.Clamp(0.5f - y * 0.4f, 0f, 1f));
        return Outlined(d, px, fill, new Color(0.55f, 0.25f, 0.02f), 0.07f);
    });

    /// <summary>Splats: a blob with a ragged edge and flung drops, two shapes (white: tinted by the particle).</summary>
    public static Texture2D? Splats() => Sheet("Splats", 2, 1, static (tile, x, y, px) =>
    {
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
        float edge = 0.55f + 0.08f * MathF.Sin(a * (5 + tile * 2) + tile) + 0.05f * MathF.Sin(a * 11f + 2f);
        float d = r - edge;
        for (int k = 0; k < 5; k++)
        {
            float da = k * 1.3f + tile * 0.7f, dr = 0.72f + 0.05f * k;
            d = MathF.Min(d, Circle(x, y, MathF.Cos(da) * dr, MathF.Sin(da) * dr, 0.05f + 0.015f * (k % 3)));
        }
        float shade = 0.85f + 0.15f * Math.Clamp(1f - r, 0f, 1f);
        return new Color(shade, shade, shade, Cover(d, px));
    });

    // ---- shapes: signed distances in tile units, negative inside ----

    private static float Cover(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    private static float Fade(float r) => Math.Clamp((1f - r) * 4f, 0f, 1f);

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static float Box(float x, float y, float cx, float cy, float hx, float hy, float round)
    {
        float qx = MathF.Abs(x - cx) - hx + round, qy = MathF.Abs(y - cy) - hy + round;
        return new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - round;
    }

    private static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        var p = new Vector2(x - ax, y - ay);
        var b = new Vector2(bx - ax, by - ay);
        float h = Math.Clamp(Vector2.Dot(p, b) / Math.Max(1e-6f, b.LengthSquared()), 0f, 1f);
        return (p - b * h).Length() - r;
    }

    /// <summary>A heart with its point down, about one unit across.</summary>
    private static float Heart(float x, float y)
    {
        float lobes = MathF.Min(Circle(x, y, -0.28f, 0.18f, 0.33f), Circle(x, y, 0.28f, 0.18f, 0.33f));
        // the point: the two lower edges of a triangle down to (0, -0.62)
        float tri = MathF.Max(MathF.Max((MathF.Abs(x) * 0.85f + y * 0.53f) - 0.28f, -y - 0.62f), y - 0.2f);
        return MathF.Min(lobes, tri);
    }

    private static float Suit(int tile, float x, float y) => tile switch
    {
        0 => MathF.Min(Heart(x, -y - 0.05f), Segment(x, y, 0f, -0.2f, 0f, -0.65f, 0.06f)), // spade
        1 => Heart(x, y),
        2 => MathF.Abs(x) * 0.78f + MathF.Abs(y) * 0.55f - 0.42f, // diamond
        _ => MathF.Min(MathF.Min(Circle(x, y, 0f, 0.28f, 0.24f), MathF.Min(Circle(x, y, -0.3f, -0.08f, 0.24f), Circle(x, y, 0.3f, -0.08f, 0.24f))),
                       Segment(x, y, 0f, 0f, 0f, -0.62f, 0.07f)), // club
    };

    /// <summary>A capital A of height 2h centred on the origin, drawn as three strokes.</summary>
    private static float LetterA(float x, float y, float h)
    {
        float w = h * 0.12f;
        return MathF.Min(MathF.Min(Segment(x, y, -h * 0.6f, -h, 0f, h, w), Segment(x, y, h * 0.6f, -h, 0f, h, w)),
                         Segment(x, y, -h * 0.3f, -h * 0.15f, h * 0.3f, -h * 0.15f, w));
    }

    /// <summary>A five-pointed star of outer radius r, its inner corners at r·k.</summary>
    private static float Star5(float x, float y, float r, float k)
    {
        // folded into one of ten sectors, then the distance to the edge from the point to the inner corner
        float a = MathF.Atan2(x, y);
        const float sector = MathF.PI / 5f;
        float m = a - sector * 2f * MathF.Floor((a + sector) / (sector * 2f));
        float len = MathF.Sqrt(x * x + y * y);
        var p = new Vector2(MathF.Abs(MathF.Sin(m)) * len, MathF.Cos(m) * len);
        var tip = new Vector2(0f, r);
        var inner = new Vector2(MathF.Sin(sector) * r * k, MathF.Cos(sector) * r * k);
        var e = inner - tip;
        float h = Math.Clamp(Vector2.Dot(p - tip, e) / e.LengthSquared(), 0f, 1f);
        float dist = (p - tip - e * h).Length();
        float side = e.X * (p.Y - tip.Y) - e.Y * (p.X - tip.X);
        return side > 0f ? dist : -dist;
    }

    private static Color Outlined(float d, float px, Color fill, Color rim, float rimWidth)
    {
        float a = Cover(d, px);
        if (a <= 0f) return Color.clear;
        float inner = Cover(d + rimWidth, px);
        var c = Color.Lerp(rim, fill, inner);
        return new Color(c.r, c.g, c.b, a * fill.a);
    }

    private static Color Over(Color under, Color top)
    {
        float a = top.a + under.a * (1f - top.a);
        if (a <= 0f) return Color.clear;
        var c = (new Color(top.r, top.g, top.b) * top.a + new Color(under.r, under.g, under.b) * (under.a * (1f - top.a))) * (1f / a);
        return new Color(c.r, c.g, c.b, a);
    }
}

using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Tenpin.FrontEnd;

/// <summary>
/// The alleys' pictures for the gear screens, painted by code: a look down the lane from the approach,
/// the pins at the far end, each alley in its own colours with its own touch (the hall's ceiling lights,
/// the cosmic neon strips, the arena's spotlights, the cave's torches, the candy garden's sun).
/// </summary>
public static class AlleyPictures
{
    public const int Width = 320, Height = 128;

    private sealed record Look(Color wallTop, Color wallBottom, Color floor, Color lane, Color gutter, Color pins, Color accent);

    private static Look LookOf(Environment.THEME theme) => theme switch
    {
        Environment.THEME.STANDARD_COSMIC => new(C(10, 6, 40), C(24, 14, 70), C(12, 8, 30), C(46, 24, 92), C(0, 230, 255), C(210, 255, 255), C(255, 40, 220)),
        Environment.THEME.STANDARD_CHAMPIONS => new(C(20, 12, 14), C(60, 26, 30), C(40, 22, 22), C(206, 160, 104), C(230, 190, 80), C(250, 250, 245), C(255, 236, 170)),
        Environment.THEME.PIRATE => new(C(26, 26, 32), C(62, 54, 46), C(20, 70, 80), C(150, 108, 66), C(46, 40, 34), C(240, 236, 220), C(255, 150, 40)),
        Environment.THEME.CANDY => new(C(140, 206, 255), C(255, 214, 236), C(140, 220, 150), C(250, 170, 205), C(255, 255, 255), C(255, 255, 255), C(255, 220, 60)),
        _ => new(C(44, 40, 44), C(96, 78, 66), C(70, 50, 40), C(212, 166, 110), C(36, 32, 34), C(250, 250, 250), C(255, 246, 220)),
    };

    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>One picture per alley theme, indexed by the theme's value.</summary>
    public static Sprite?[] All()
    {
        var pictures = new Sprite?[(int)Environment.THEME.TOTAL];
        for (int t = 0; t < pictures.Length; t++) pictures[t] = Paint((Environment.THEME)t);
        return pictures;
    }

    public static Sprite Paint(Environment.THEME theme)
    {
        var look = LookOf(theme);
        var px = new RColor[Width * Height];
        const float horizon = Height * 0.42f;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                px[y * Width + x] = ToRaylib(Pixel(theme, look, x + 0.5f, y + 0.5f, horizon));
        return Sprite.FromPixels(Width, Height, px, "Alley " + theme);
    }

    private static Color Pixel(Environment.THEME theme, Look look, float x, float y, float horizon)
    {
        float cx = Width * 0.5f;
        if (y < horizon)
        {
            var wall = MathS.ColorLerp(look.wallTop, look.wallBottom, y / horizon);
            wall = Accent(theme, look, wall, x, y, horizon);
            // the pins at the far end, a small triangle standing on the horizon
            for (int row = 0; row < 4; row++)
                for (int k = 0; k <= row; k++)
                {
                    float px = cx + (k - row * 0.5f) * 5f, py = horizon - 2f - row * 0.9f;
                    float dx = (x - px) / 1.6f, dy = (y - py) / 4f;
                    if (dx * dx + dy * dy < 1f) return look.pins;
                }
            return wall;
        }
        float t = (y - horizon) / (Height - horizon);
        float half = MathS.Lerp(Width * 0.03f, Width * 0.36f, t);
        float d = MathF.Abs(x - cx);
        if (d < half)
        {
            // the lane's boards and its arrows a third of the way down
            var lane = look.lane;
            if (MathF.Abs(t - 0.55f) < 0.02f && ((int)(x / 8f) % 3 == 0)) lane = MathS.ColorLerp(lane, look.pins, 0.5f);
            float shine = 1f - 0.25f * MathF.Abs(d / half);
            return lane * shine;
        }
        if (d < half * 1.12f) return look.gutter;
        return MathS.ColorLerp(look.floor, look.floor * 0.6f, t);
    }

    private static Color Accent(Environment.THEME theme, Look look, Color wall, float x, float y, float horizon)
    {
        switch (theme)
        {
            case Environment.THEME.STANDARD_COSMIC:
                // neon strips across the far wall
                if (MathF.Abs(y - horizon * 0.35f) < 1.2f) return look.accent;
                if (MathF.Abs(y - horizon * 0.65f) < 1f) return look.gutter;
                return wall;
            case Environment.THEME.STANDARD_CHAMPIONS:
            {
                // two spotlights from the roof onto the pins
                foreach (float sx in Spotlights)
                {
                    float spread = (y + 4f) * 0.35f;
                    if (MathF.Abs(x - sx + (sx - Width * 0.5f) * y / horizon) < spread) return MathS.ColorLerp(wall, look.accent, 0.35f);
                }
                return MathF.Abs(y - horizon + 4f) < 1f ? look.gutter : wall;
            }
            case Environment.THEME.PIRATE:
                // torches on the rock walls
                foreach (float sx in Torches)
                {
                    float r = Vector2.Distance(new Vector2(x, y), new Vector2(sx, horizon * 0.5f));
                    if (r < 14f) return MathS.ColorLerp(wall, look.accent, 1f - r / 14f);
                }
                return wall;
            case Environment.THEME.CANDY:
            {
                // a sun in the corner
                float r = Vector2.Distance(new Vector2(x, y), new Vector2(Width * 0.82f, horizon * 0.4f));
                return r < 11f ? look.accent : wall;
            }
            default:
                // the hall's ceiling lights
                return y < horizon * 0.3f && (int)(x / 20f) % 2 == 0 && (int)(y / 4f) % 3 == 0 ? look.accent : wall;
        }
    }

    private static readonly float[] Spotlights = { Width * 0.3f, Width * 0.7f };
    private static readonly float[] Torches = { Width * 0.12f, Width * 0.88f };

    private static RColor ToRaylib(Color c) =>
        new((byte)Math.Clamp(c.r * 255f, 0f, 255f), (byte)Math.Clamp(c.g * 255f, 0f, 255f), (byte)Math.Clamp(c.b * 255f, 0f, 255f), (byte)255);
}

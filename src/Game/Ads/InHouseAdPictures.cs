/*
 * Paints an interstitial or a banner for one promoted game at the pixel size the caller gives.
 * Both public methods start a PixelPainter with the game's gradient, lay pale discs, the emblem,
 * the texts, the button and the frame over it, and end by turning it into a sprite. Each shape
 * covers what was painted before it, so the order of the calls is the stacking order. Positions
 * are fractions of the width and height, and y grows downward. No picture is kept here.
 */
using System.Numerics;

namespace Tenpin.Ads;

/// <summary>
/// The pictures of the in-house ads, painted by code: the game's colours as a gradient, its emblem, its
/// title and tag line, and a green "Play free" button. Interstitial pictures are named by the game's base
/// name, banner pictures by base name + "iPhone" or "iPad".
/// </summary>
public static class InHouseAdPictures
{
    public static readonly Color Go = Color.FromBytes(52, 182, 76);
    /// <summary>
    /// Painted full size under the lighter Go face, so it shows as a 4 pixel rim round the button.
    /// </summary>
    public static readonly Color GoEdge = Color.FromBytes(16, 96, 40);
    private static readonly Color White = Color.white;
    /// <summary>
    /// Black at 35 percent, for the title's drop shadow.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 0.35f);

    /// <summary>
    /// Positions scale with the size, but font sizes and the button are fixed in pixels, so they
    /// suit sizes near 1200 by 760. There the emblem is centred at (288, 380) with radius 152 and
    /// the text column at x 828.
    /// </summary>
    public static Sprite Interstitial(CrossPromoGame game, Vector2 size)
    {
        int w = (int)size.X, h = (int)size.Y;
        var p = new PixelPainter(w, h).VerticalGradient(game.Top, game.Bottom);
        // soft light behind the emblem, the title and tag line on the right, and a frame round the picture
        p.Disc(w * 0.24f, h * 0.5f, h * 0.31f, new Color(1, 1, 1, 0.10f));
        // Lies over the larger disc, so the middle gets both layers and the light fades outward in
        // two steps.
        p.Disc(w * 0.24f, h * 0.5f, h * 0.25f, new Color(1, 1, 1, 0.08f));
        Emblem(p, game, w * 0.24f, h * 0.5f, h * 0.2f);
        float text = w * 0.69f;
        // The shadow goes first, 4 pixels right and 5 down; painted after the white title it would
        // dull the letters.
        p.Text(game.Title, 84, true, Shade, text + 4, h * 0.32f + 5);
        p.Text(game.Title, 84, true, White, text, h * 0.32f);
        p.Text(game.TagLine, 40, false, new Color(1, 1, 1, 0.92f), text, h * 0.47f);
        PlayButton(p, text, h * 0.68f, 360, 110, 56);
        Frame(p, w, h, 10);
        return p.ToSprite(game.BaseName);
    }

    /// <summary>
    /// Sizes follow the height, so one layout serves both banner shapes. At 960 by 150 the emblem
    /// is centred at x 93 and the button, about 270 wide, at x 772.5.
    /// </summary>
    public static Sprite Banner(CrossPromoGame game, string suffix, Vector2 size)
    {
        int w = (int)size.X, h = (int)size.Y;
        var p = new PixelPainter(w, h).VerticalGradient(game.Top, game.Bottom);
        float r = h * 0.34f;
        // The glow's radius is 0.442 of the height, which keeps it inside the banner's half
        // height.
        p.Disc(h * 0.62f, h * 0.5f, r * 1.3f, new Color(1, 1, 1, 0.12f));
        Emblem(p, game, h * 0.62f, h * 0.5f, r);
        int title = (int)(h * 0.42f);
        p.Text(game.Title, title, true, Shade, w * 0.44f + 3, h * 0.36f + 3);
        p.Text(game.Title, title, true, White, w * 0.44f, h * 0.36f);
        p.Text(game.TagLine, (int)(h * 0.24f), false, new Color(1, 1, 1, 0.9f), w * 0.44f, h * 0.72f);
        // The centre lies 1.25 heights from the right edge and half the button is 0.9, leaving a
        // margin of 0.35 heights.
        PlayButton(p, w - h * 1.25f, h * 0.5f, h * 1.8f, h * 0.56f, (int)(h * 0.3f));
        Frame(p, w, h, 4);
        return p.ToSprite(game.BaseName + suffix);
    }

    /// <summary>
    /// Takes the centre, while RoundedRect takes a top left corner, hence the halves subtracted.
    /// The height must exceed 8, or the inset face vanishes.
    /// </summary>
    private static void PlayButton(PixelPainter p, float cx, float cy, float w, float h, int text)
    {
        p.RoundedRect(cx - w / 2, cy - h / 2 + 5, w, h, h / 2, new Color(0, 0, 0, 0.3f));
        p.RoundedRect(cx - w / 2, cy - h / 2, w, h, h / 2, GoEdge);
        // Inset by 4 on every side with the corner radius cut by 4 too, so the rim stays even
        // round the ends.
        p.RoundedRect(cx - w / 2 + 4, cy - h / 2 + 4, w - 8, h - 8, h / 2 - 4, Go);
        p.RoundedRect(cx - w / 2 + 10, cy - h / 2 + 8, w - 20, h * 0.38f, h / 4, new Color(1, 1, 1, 0.18f));
        p.Text("Play free", text, true, White, cx, cy);
    }

    /// <summary>
    /// Called last so that nothing covers the edge; the four bars lie inside the picture.
    /// </summary>
    private static void Frame(PixelPainter p, int w, int h, float width)
    {
        var edge = new Color(1, 1, 1, 0.55f);
        p.RoundedRect(0, 0, w, width, 0, edge);
        p.RoundedRect(0, h - width, w, width, 0, edge);
        p.RoundedRect(0, 0, width, h, 0, edge);
        p.RoundedRect(w - width, 0, width, h, 0, edge);
    }

    /// <summary>
    /// Measures are fractions of r round the centre (cx, cy), so one drawing serves both picture
    /// kinds. Parts are painted back to front.
    /// </summary>
    private static void Emblem(PixelPainter p, CrossPromoGame game, float cx, float cy, float r)
    {
        var accent = game.Accent;
        switch (game.Emblem)
        {
            case CrossPromoGame.EMBLEM.DARTBOARD:
                p.Disc(cx, cy, r, Color.FromBytes(24, 24, 28));
                // Largest first, or the small rings would be hidden: radii 0.86, 0.66, 0.46 and
                // 0.26 of r, in accent, cream, accent, cream.
                for (int i = 0; i < 4; i++)
                    p.Disc(cx, cy, r * (0.86f - i * 0.2f), i % 2 == 0 ? accent : Color.FromBytes(246, 236, 210));
                p.Disc(cx, cy, r * 0.1f, Color.FromBytes(40, 170, 80));
                // the dart
                p.Polygon(new[] { new Vector2(cx + r * 0.05f, cy - r * 0.05f), new Vector2(cx + r * 0.95f, cy - r * 0.75f), new Vector2(cx + r * 0.85f, cy - r * 0.6f) }, Color.FromBytes(250, 210, 70));
                break;
            case CrossPromoGame.EMBLEM.KART:
                p.RoundedRect(cx - r, cy - r * 0.35f, r * 2, r * 0.6f, r * 0.25f, accent);
                p.RoundedRect(cx - r * 0.35f, cy - r * 0.75f, r * 0.7f, r * 0.5f, r * 0.2f, Color.FromBytes(60, 120, 230));
                p.Disc(cx - r * 0.6f, cy + r * 0.35f, r * 0.32f, Color.FromBytes(30, 30, 34));
                p.Disc(cx + r * 0.6f, cy + r * 0.35f, r * 0.32f, Color.FromBytes(30, 30, 34));
                p.Disc(cx - r * 0.6f, cy + r * 0.35f, r * 0.13f, Color.FromBytes(200, 200, 210));
                p.Disc(cx + r * 0.6f, cy + r * 0.35f, r * 0.13f, Color.FromBytes(200, 200, 210));
                break;
            case CrossPromoGame.EMBLEM.GOLF_FLAG:
                // Reaches 2.3 r below the centre. On a banner that is past the bottom edge, as r
                // is 0.34 of the height.
                p.RoundedRect(cx - r * 1.5f, cy + r * 0.3f, r * 3f, r * 2f, r * 0.9f, accent);
                p.Disc(cx + r * 0.2f, cy + r * 0.35f, r * 0.12f, Color.FromBytes(20, 40, 20));
                // The pole ends 0.35 r below the centre, in the middle of the hole painted just
                // before it.
                p.RoundedRect(cx + r * 0.15f, cy - r * 0.95f, r * 0.08f, r * 1.3f, 0, White);
                p.Polygon(new[] { new Vector2(cx + r * 0.23f, cy - r * 0.95f), new Vector2(cx + r * 0.95f, cy - r * 0.72f), new Vector2(cx + r * 0.23f, cy - r * 0.48f) }, Color.FromBytes(236, 60, 60));
                p.Disc(cx - r * 0.45f, cy + r * 0.3f, r * 0.14f, White);
                break;
            case CrossPromoGame.EMBLEM.CURLING_STONE:
                p.RoundedRect(cx - r, cy - r * 0.25f, r * 2, r * 0.95f, r * 0.45f, Color.FromBytes(120, 124, 132));
                p.RoundedRect(cx - r * 0.95f, cy - r * 0.25f, r * 1.9f, r * 0.22f, r * 0.1f, accent);
                p.RoundedRect(cx - r * 0.2f, cy - r * 0.75f, r * 0.4f, r * 0.55f, r * 0.12f, accent);
                p.RoundedRect(cx - r * 0.2f, cy - r * 0.75f, r * 0.95f, r * 0.22f, r * 0.11f, accent);
                break;
            // FOOTBALL lands here, as would any value without a case of its own.
            default:
                p.Disc(cx, cy, r, White);
                p.Ring(cx, cy, r, r * 0.06f, Color.FromBytes(30, 30, 30));
                var patch = new Vector2[5];
                for (int i = 0; i < 5; i++)
                {
                    // Starts at minus 90 degrees, which is straight up as y grows downward, and
                    // steps by 72 degrees, so one corner of the patch points up.
                    float a = -MathF.PI / 2 + i * MathF.Tau / 5;
                    patch[i] = new Vector2(cx + MathF.Cos(a) * r * 0.36f, cy + MathF.Sin(a) * r * 0.36f);
                }
                p.Polygon(patch, Color.FromBytes(30, 30, 30));
                for (int i = 0; i < 5; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.Tau / 5;
                    // Uses the patch's angles, so each outer spot lines up with one of its
                    // corners.
                    p.Disc(cx + MathF.Cos(a) * r * 0.86f, cy + MathF.Sin(a) * r * 0.86f, r * 0.17f, Color.FromBytes(30, 30, 30));
                }
                break;
        }
    }
}

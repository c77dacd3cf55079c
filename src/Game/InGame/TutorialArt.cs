/*
 * Turns small distance functions into finished sprites. A getter takes the shared lock and, on
 * first use, has Paint sample a shape at each pixel centre; the shape joins capsules, rounded
 * boxes or triangles whose value is negative inside and positive outside. Later calls return the
 * stored sprite, so callers share one object. Shape coordinates are pixels, with y growing
 * downwards from the top row.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Tenpin.InGame;

/// <summary>
/// The tutorial's pictures, drawn by code as signed-distance shapes: the pointing hand (its fingertip at
/// the top centre, which is the hand's pivot), the long arrows for the strokes and the double arrow for
/// the spin control. Each is drawn once per process and shared.
/// </summary>
public static class TutorialArt
{
    public const int HAND_WIDTH = 128, HAND_HEIGHT = 168;
    /// <summary>Where the fingertip is, as a pivot of the hand's rectangle.</summary>
    public static readonly Vector2 HandPivot = new(0.4f, 1f - 6f / HAND_HEIGHT);

    public static readonly Color HandSkin = Color.FromBytes(255, 246, 236);
    public static readonly Color HandShade = Color.FromBytes(238, 214, 196);
    public static readonly Color HandOutline = Color.FromBytes(34, 38, 60);
    public static readonly Color HandCuff = Color.FromBytes(62, 128, 236);
    public static readonly Color ArrowFill = Color.FromBytes(255, 214, 84);
    public static readonly Color ArrowEdge = Color.FromBytes(150, 86, 10);

    /// <summary>
    /// Held across both the null test and the painting, so two threads asking at once cannot build
    /// the same sprite twice.
    /// </summary>
    private static readonly object gate = new();
    private static Sprite? hand, arrowUp, arrowDown, arrowSideways;

    public static Sprite Hand() { lock (gate) return hand ??= Sprite.FromPixels(HAND_WIDTH, HAND_HEIGHT, PaintHand(), "tutorial-hand"); }
    public static Sprite ArrowUp() { lock (gate) return arrowUp ??= Arrow(false, "tutorial-arrow-up"); }
    public static Sprite ArrowDown() { lock (gate) return arrowDown ??= Arrow(true, "tutorial-arrow-down"); }
    public static Sprite ArrowSideways() { lock (gate) return arrowSideways ??= Sprite.FromPixels(256, 96, PaintSideways(256, 96), "tutorial-arrow-sideways"); }

    // ---- shapes ----

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // The clamp keeps the nearest point on the segment, which gives the round ends. The two
        // ends must differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        // The half size already includes the rounding, so a larger radius cuts the corners without
        // growing the box.
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A triangle pointing up with its tip at <paramref name="tip"/>.</summary>
    private static float Triangle(Vector2 p, Vector2 tip, float halfWidth, float height)
    {
        // the distance to the three edges of a convex triangle, negative inside
        var a = tip;
        var b = tip + new Vector2(halfWidth, height);
        var c = tip + new Vector2(-halfWidth, height);
        float d = float.MaxValue;
        bool inside = true;
        foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
        {
            var e = v - u;
            var w = p - u;
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * h).Length());
            // With y downwards the corners run tip, right, left, so an inside point gives no
            // negative cross product. A negative width or height would break this test.
            if (e.X * w.Y - e.Y * w.X < 0f) inside = false;
        }
        return inside ? -d : d;
    }

    /// <summary>
    /// The smaller distance wins, so where parts overlap deeply no outline shows at the seam: -3
    /// and -12 give -12.
    /// </summary>
    private static float Union(float a, float b) => MathF.Min(a, b);

    public static RColor ToRl(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
    /// <summary>
    /// The clamp comes before the cast because a byte would wrap: 1.2 gives 306, which would become
    /// 50 instead of 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- painting ----

    /// <summary>Fills the shape with a vertical gradient inside an outline, anti-aliased on both edges.</summary>
    private static RColor[] Paint(int w, int h, Func<Vector2, float> shape, Color top, Color bottom, Color outline, float outlineWidth,
                                  Func<Vector2, Color?>? detail = null)
    {
        var pixels = new RColor[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = shape(p);
            // Coverage fades over one pixel centred on the edge: d = 0 gives half alpha, d = -0.5
            // or less gives full. Skipped pixels keep the array's default, which is transparent.
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0f) continue;
            // The same ramp moved inwards by the outline width. With a width of 5, d = -2 is pure
            // outline, -5 an even mix and -5.5 pure fill.
            float inner = Math.Clamp(0.5f - (d + outlineWidth), 0f, 1f);
            var fill = Color.Lerp(top, bottom, y / (float)h);
            // Detail replaces only the fill, so the outline still runs round it.
            if (detail?.Invoke(p) is { } c) fill = c;
            var col = Color.Lerp(outline, fill, inner);
            pixels[y * w + x] = ToRl(col.WithAlpha(cover));
        }
        return pixels;
    }

    private static float HandShape(Vector2 p)
    {
        // The tip lies at x 51, y 19 - 13 = 6. HandPivot repeats this as about 51/128 and, counted
        // from the bottom, 1 - 6/168, so the two must change together.
        float finger = Capsule(p, new Vector2(51f, 19f), new Vector2(51f, 86f), 13f);
        float palm = RoundBox(p, new Vector2(66f, 112f), new Vector2(34f, 32f), 16f);
        float folded = Union(Union(
            Capsule(p, new Vector2(74f, 86f), new Vector2(74f, 96f), 11f),
            Capsule(p, new Vector2(88f, 90f), new Vector2(88f, 100f), 10.5f)),
            Capsule(p, new Vector2(100f, 96f), new Vector2(100f, 106f), 9.5f));
        float thumb = Capsule(p, new Vector2(34f, 118f), new Vector2(22f, 92f), 11f);
        float cuff = RoundBox(p, new Vector2(66f, 152f), new Vector2(30f, 12f), 4f);
        return Union(Union(Union(finger, palm), Union(folded, thumb)), cuff);
    }

    private static RColor[] PaintHand() =>
        Paint(HAND_WIDTH, HAND_HEIGHT, HandShape, HandSkin, HandShade, HandOutline, 5f, p =>
        {
            // the cuff in the game's blue, and creases where the folded fingers meet
            if (p.Y > 141f) return HandCuff;
            // Neighbouring fingers overlap here (one reaches x 85, the next starts at 77.5), so
            // the union alone would leave no full line between them.
            if (MathF.Abs(p.X - 81f) < 1.6f && p.Y > 86f && p.Y < 104f) return HandOutline;
            if (MathF.Abs(p.X - 94f) < 1.6f && p.Y > 92f && p.Y < 110f) return HandOutline;
            return null;
        });

    private static Sprite Arrow(bool down, string name)
    {
        const int w = 96, h = 256;
        // The head ends at y 70 and the shaft starts at 66; the overlap joins them.
        var up = Paint(w, h, p => Union(Triangle(p, new Vector2(48f, 6f), 42f, 64f), RoundBox(p, new Vector2(48f, 158f), new Vector2(17f, 92f), 8f)),
                       ArrowFill, Color.FromBytes(255, 170, 40), ArrowEdge, 5f);
        if (!down) return Sprite.FromPixels(w, h, up, name);
        var flipped = new RColor[w * h];
        // Whole rows are mirrored after painting, so the gradient turns too and the tip keeps
        // ArrowFill.
        for (int y = 0; y < h; y++) Array.Copy(up, y * w, flipped, (h - 1 - y) * w, w);
        return Sprite.FromPixels(w, h, flipped, name);
    }

    private static RColor[] PaintSideways(int w, int h)
    {
        float mid = h * 0.5f;
        // Swapping x and y lays the upright triangle on its side, and w - p.X mirrors it. At width
        // 256 the heads span 6 to 66 and 190 to 250, overlapping the shaft's 50 to 206.
        return Paint(w, h, p =>
        {
            // a double arrow: the up-arrow's head turned to each side, joined by the shaft
            var left = Triangle(new Vector2(p.Y, p.X), new Vector2(mid, 6f), 40f, 60f);
            var right = Triangle(new Vector2(p.Y, w - p.X), new Vector2(mid, 6f), 40f, 60f);
            var shaft = RoundBox(p, new Vector2(w * 0.5f, mid), new Vector2(w * 0.5f - 50f, 15f), 6f);
            return Union(Union(left, right), shaft);
        }, ArrowFill, Color.FromBytes(255, 170, 40), ArrowEdge, 5f);
    }
}

/*
 * The first read of Shared runs the private constructor, which paints the pictures one after
 * another; later reads return that same finished object. Paint gives each picture its own square
 * canvas, lets a lambda draw on it and turns the result into a sprite. Inside a lambda the order
 * of calls is the layering: usually an ink silhouette, then a slightly smaller light fill that
 * leaves the ink showing as an outline, then details. Coordinates are pixels, with y growing
 * downwards. The helpers after the constructor hold shapes that are computed or drawn more than
 * once.
 */
using System.Numerics;

namespace Tenpin.InGame;

/// <summary>
/// The callouts' pictures, painted by code once per run of the program and shared (they never change):
/// mostly white shapes that each part's colour tints, with their own shading and outlines.
/// </summary>
public sealed class CalloutArt
{
    /// <summary>
    /// Static fields initialise in textual order, so creating the object directly here would paint
    /// before Ink and Shade are set; the lazy wrapper delays it. Threads that arrive together wait
    /// for one constructor run, and an exception from it is kept and thrown again at later reads.
    /// </summary>
    private static readonly Lazy<CalloutArt> shared = new(() => new CalloutArt(), LazyThreadSafetyMode.ExecutionAndPublication);
    public static CalloutArt Shared => shared.Value;

    /// <summary>
    /// Canvas side in pixels. Most shapes use literal coordinates that assume 160 (80 is the
    /// middle), so changing this alone moves or crops pictures instead of scaling them.
    /// </summary>
    private const int S = 160;
    private static readonly Color Ink = Color.FromBytes(40, 30, 50);
    private static readonly Color Shade = new(0.78f, 0.78f, 0.82f, 1f);

    public readonly Sprite Star, Bolt, Disc, Slash, Bar, Ball, ArrowLeft, ArrowRight, SplitPins, Turkey, Clover, Hand, Can, Window,
        TentaclesLeft, TentaclesRight, BagBack, BagFront, Aces, Dozen, Trophy, Gutter;

    private CalloutArt()
    {
        Star = Paint("Star", p => StarShape(p, S / 2f, S / 2f, S * 0.48f, S * 0.22f, 8, Color.white));
        Bolt = Paint("Bolt", p =>
        {
            var pts = new[] { V(95, 4), V(40, 88), V(76, 88), V(58, 156), V(124, 62), V(86, 62), V(112, 4) };
            p.Polygon(pts, Ink);
            p.Polygon(Inset(pts, 5f), Color.white);
        });
        Disc = Paint("Disc", p =>
        {
            p.Disc(80, 80, 78, Ink);
            p.Disc(80, 80, 72, Color.white);
            p.Disc(80, 60, 44, new Color(1f, 1f, 1f, 0.35f));
        });
        Slash = Paint("Slash", p =>
        {
            p.Polygon(new[] { V(118, 2), V(150, 2), V(42, 158), V(10, 158) }, Ink);
            p.Polygon(new[] { V(120, 8), V(140, 8), V(40, 152), V(20, 152) }, Color.white);
        });
        Bar = Paint("Bar", p => p.RoundedRect(0, 40, S, 80, 40, Color.white));
        Ball = Paint("Ball", p =>
        {
            p.Disc(80, 80, 78, Ink);
            p.Disc(80, 80, 72, Color.white);
            p.Disc(60, 55, 10, Ink);
            p.Disc(88, 48, 10, Ink);
            p.Disc(78, 78, 11, Ink);
            p.Disc(55, 40, 16, new Color(1f, 1f, 1f, 0.5f));
        });
        ArrowRight = Paint("ArrowRight", p =>
        {
            var pts = new[] { V(4, 56), V(96, 56), V(96, 20), V(156, 80), V(96, 140), V(96, 104), V(4, 104) };
            p.Polygon(pts, Ink);
            p.Polygon(Inset(pts, 5f), Color.white);
        });
        ArrowLeft = Paint("ArrowLeft", p =>
        {
            // The right arrow with every x replaced by 160 - x (the tip goes from 156 to 4), so a
            // change to one list of corners belongs in the other too.
            var pts = new[] { V(156, 56), V(64, 56), V(64, 20), V(4, 80), V(64, 140), V(64, 104), V(156, 104) };
            p.Polygon(pts, Ink);
            p.Polygon(Inset(pts, 5f), Color.white);
        });
        SplitPins = Paint("SplitPins", p =>
        {
            Pin(p, 38, 80);
            Pin(p, 122, 80);
        });
        Turkey = Paint("Turkey", p =>
        {
            var tail = new[] { Color.FromBytes(230, 70, 50), Color.FromBytes(255, 170, 40), Color.FromBytes(255, 220, 80), Color.FromBytes(170, 90, 40) };
            for (int i = 0; i < 7; i++)
            {
                // Seven feathers fan out from 27 to 153 degrees in steps of 21; the fourth (i = 3)
                // stands at 90 degrees, centred on (80, 50). The sine is subtracted because up
                // means a smaller y.
                float a = MathF.PI * (0.15f + i * 0.7f / 6f);
                p.Disc(80 + MathF.Cos(a) * 50, 100 - MathF.Sin(a) * 50, 24, tail[i % tail.Length]);
            }
            // The body comes after the tail so that it covers the feathers' inner ends.
            p.Disc(80, 104, 40, Color.FromBytes(140, 80, 40));
            p.Disc(80, 66, 22, Color.FromBytes(160, 96, 50));
            p.Disc(73, 62, 4, Ink);
            p.Disc(87, 62, 4, Ink);
            p.Polygon(new[] { V(74, 70), V(86, 70), V(80, 82) }, Color.FromBytes(255, 190, 40));
            p.Disc(86, 80, 5, Color.FromBytes(220, 40, 40));
        });
        Clover = Paint("Clover", p =>
        {
            // Leaf centres are 48 apart and the white discs 58 wide, so they overlap. Painting ink
            // and white leaf by leaf lets each new ink rim cut across its neighbours; all the ink
            // first would melt the four leaves into one white blob.
            foreach (var (x, y) in new[] { (56f, 56f), (104f, 56f), (56f, 104f), (104f, 104f) })
            {
                p.Disc(x, y, 34, Ink);
                p.Disc(x, y, 29, Color.white);
            }
            p.RoundedRect(76, 100, 10, 58, 5, Ink);
        });
        Hand = Paint("Hand", p =>
        {
            p.RoundedRect(34, 70, 92, 86, 30, Ink);
            p.RoundedRect(39, 75, 82, 76, 26, Color.white);
            // Left edges are 22 apart, exactly a finger's width, so neighbours touch and their 3
            // pixel ink margins join into one 6 pixel line. The fingers reach down past y 70 into
            // the palm, which is why the palm is painted first.
            float[] xs = { 38, 60, 82, 104 };
            float[] tops = { 22, 8, 10, 26 };
            for (int i = 0; i < 4; i++)
            {
                p.RoundedRect(xs[i], tops[i], 22, 80, 11, Ink);
                p.RoundedRect(xs[i] + 3, tops[i] + 3, 16, 76, 8, Color.white);
            }
            p.Polygon(new[] { V(124, 92), V(156, 60), V(158, 74), V(128, 116) }, Ink);
        });
        Can = Paint("Can", p =>
        {
            p.RoundedRect(30, 4, 100, 152, 22, Ink);
            p.RoundedRect(35, 9, 90, 142, 18, Color.white);
            p.RoundedRect(35, 56, 90, 44, 4, Shade);
            p.RoundedRect(48, 12, 16, 136, 8, new Color(1f, 1f, 1f, 0.6f));
        });
        Window = Paint("Window", p =>
        {
            p.RoundedRect(0, 10, S, 140, 26, Ink);
            p.RoundedRect(6, 16, S - 12, 128, 22, Color.white);
            p.RoundedRect(18, 30, S - 36, 100, 12, Color.FromBytes(30, 24, 40));
        });
        TentaclesLeft = Paint("TentaclesLeft", p => Tentacles(p, mirror: false));
        TentaclesRight = Paint("TentaclesRight", p => Tentacles(p, mirror: true));
        BagBack = Paint("BagBack", p =>
        {
            p.Disc(80, 100, 58, Ink);
            p.Disc(80, 100, 53, Color.white);
        });
        BagFront = Paint("BagFront", p =>
        {
            p.RoundedRect(22, 70, 116, 86, 40, Ink);
            p.RoundedRect(27, 75, 106, 76, 36, Color.white);
            p.Text("$", 60, true, Color.FromBytes(60, 120, 40), 80, 114);
        });
        Aces = Paint("Aces", p =>
        {
            Card(p, 18, 18);
            // Painted second, so it lies on top and hides the first card where they overlap, from
            // x 62 to 98.
            Card(p, 62, 10);
        });
        Dozen = Paint("Dozen", p =>
        {
            p.RoundedRect(6, 40, 148, 90, 24, Ink);
            p.RoundedRect(11, 45, 138, 80, 20, Color.white);
            // Two rows of six make the twelve. Centres run from x 28 to 133 in steps of 21, which
            // leaves 1 pixel between discs of radius 10 and stays inside the box.
            for (int i = 0; i < 6; i++)
            {
                p.Disc(28 + i * 21, 68, 10, Color.FromBytes(255, 248, 230));
                p.Disc(28 + i * 21, 100, 10, Color.FromBytes(255, 248, 230));
            }
            p.Text("12", 56, true, Ink, 80, 24);
        });
        Trophy = Paint("Trophy", p =>
        {
            p.RoundedRect(36, 10, 88, 80, 36, Ink);
            p.RoundedRect(41, 15, 78, 70, 32, Color.white);
            // The handles are centred on the cup's side edges, x 36 and 124, so half of each ring
            // stands outside the cup.
            p.Ring(36, 44, 22, 8, Ink);
            p.Ring(124, 44, 22, 8, Ink);
            p.RoundedRect(70, 88, 20, 36, 6, Ink);
            p.RoundedRect(44, 120, 72, 30, 8, Ink);
            p.RoundedRect(48, 124, 64, 22, 6, Color.white);
            p.Text("300", 34, true, Ink, 80, 50);
        });
        Gutter = Paint("Gutter", p =>
        {
            p.RoundedRect(4, 60, 152, 70, 30, Ink);
            p.RoundedRect(10, 66, 140, 58, 26, Color.white);
            p.RoundedRect(10, 66, 140, 20, 10, Shade);
            p.Disc(80, 82, 24, Ink);
            p.Disc(80, 82, 20, Color.FromBytes(60, 70, 110));
        });
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static Sprite Paint(string name, Action<PixelPainter> paint)
    {
        var p = new PixelPainter(S, S);
        paint(p);
        return p.ToSprite("Callout " + name);
    }

    /// <summary>The polygon's points pulled towards its centre, for an outline of the same shape.</summary>
    private static Vector2[] Inset(Vector2[] pts, float by)
    {
        // The centre is the plain average of the corners, and each corner moves the same distance
        // towards it, so the border's width varies along the edges. The right arrow's centre is
        // about (78.3, 80), taking its tip from (156, 80) to (151, 80). No corner may lie on the
        // centre, since normalising a zero vector gives NaN.
        var c = pts.Aggregate(Vector2.Zero, (a, b) => a + b) / pts.Length;
        return pts.Select(q => q + Vector2.Normalize(c - q) * by).ToArray();
    }

    private static void StarShape(PixelPainter p, float cx, float cy, float outer, float inner, int points, Color color)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Corners alternate between the outer and inner radius, starting straight up. With 8
            // points there are 16 corners 22.5 degrees apart: the first at (80, 3.2), the second
            // near (93.5, 47.5).
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        p.Polygon(pts, Ink);
        // Scaling to 90% makes the outline thicker at the tips (7.7 pixels for radius 76.8) than
        // in the notches (3.5 for 35.2).
        var inside = pts.Select(q => new Vector2(cx, cy) + (q - new Vector2(cx, cy)) * 0.9f).ToArray();
        p.Polygon(inside, color);
    }

    /// <summary>
    /// Reaches from cy - 68 to cy + 62 and 26 to either side of cx. The head is painted over the
    /// neck's top end, and the red stripes sit on the neck just below it.
    /// </summary>
    private static void Pin(PixelPainter p, float cx, float cy)
    {
        p.Disc(cx, cy + 36, 26, Ink);
        p.Disc(cx, cy + 36, 22, Color.white);
        p.RoundedRect(cx - 10, cy - 40, 20, 70, 10, Ink);
        p.RoundedRect(cx - 7, cy - 38, 14, 66, 7, Color.white);
        p.Disc(cx, cy - 52, 16, Ink);
        p.Disc(cx, cy - 52, 12, Color.white);
        p.RoundedRect(cx - 8, cy - 30, 16, 5, 2, Color.FromBytes(220, 40, 40));
        p.RoundedRect(cx - 8, cy - 22, 16, 5, 2, Color.FromBytes(220, 40, 40));
    }

    private static void Tentacles(PixelPainter p, bool mirror)
    {
        for (int k = 0; k < 3; k++)
        {
            for (int i = 0; i < 9; i++)
            {
                // Runs from 0 at the top disc to 1 at the ninth, taking y from 12 to 150 while the
                // radius shrinks from 15 to 7. Adding k to the sine's angle keeps the three arms
                // from swaying in step.
                float u = i / 8f;
                float x = 40 + k * 34 + MathF.Sin(u * 5f + k) * 16 + u * 30 * (mirror ? 1 : -1);
                float y = 12 + u * 138;
                p.Disc(mirror ? S - x : x, y, 15 - u * 8, Color.white);
                p.Disc(mirror ? S - x : x, y + 3, 4, Shade);
            }
        }
    }

    private static void Card(PixelPainter p, float x, float y)
    {
        p.RoundedRect(x, y, 80, 120, 10, Ink);
        p.RoundedRect(x + 4, y + 4, 72, 112, 8, Color.white);
        p.Text("A", 44, true, Ink, x + 40, y + 40);
        p.Disc(x + 40, y + 86, 12, Ink);
        // The triangle's base is as wide as the disc, 24 pixels, so the two merge into one pointed
        // pip.
        p.Polygon(new[] { new Vector2(x + 28, y + 84), new Vector2(x + 52, y + 84), new Vector2(x + 40, y + 70) }, Ink);
    }
}

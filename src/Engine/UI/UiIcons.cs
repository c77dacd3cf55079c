/*
 * Draws the UI's icons from formulas: a shape function gives the signed distance from a point to
 * the icon's outline, negative inside, and a paint function gives the colour there. Layers picks
 * the shapes for a kind, and Render samples them at each pixel centre and blends them bottom to
 * top. The result leaves by two paths: Get wraps a fixed-size picture in a shared Sprite under a
 * lock, while AtlasRegion renders at a size near the one wanted and keeps it in the UI atlas.
 * Shapes live in a square from -1 to 1 with y upward and are combined by Min (union), Max
 * (intersection) and Max with a negated distance (cut out).
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Tenpin.Engine;

/// <summary>
/// A kind is the key of both icon caches and picks its case in UiIcons.Layers, so a new member
/// needs a case there or it comes out as a plain disc.
/// </summary>
public enum IconKind
{
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    ChevronLeft, ChevronRight, ChevronUp, ChevronDown,
    Check, Cross, Plus, Minus,
    Play, Pause, Star, Gear, Lock, Circle, Ring,
    /// <summary>A gold coin in its own colours (not tinted white).</summary>
    Coin,
    Info, Person, People, Trophy, Music, Speaker, Video, Bag, Target, Cloud,
    /// <summary>A bowling ball with its finger holes, a pin, a lane seen from its approach, an airplane and a map marker.</summary>
    Ball, Pin, Alley, Airplane, Location,
    /// <summary>A round arrow coming back to where it began (play again) and a house (the main menu).</summary>
    Restart, Home,
}

/// <summary>
/// Icons drawn by code as signed-distance shapes into small textures. All but the coin are white so an
/// image colour tints them. Icons are made once per process and shared.
/// </summary>
public static class UiIcons
{
    public const int Resolution = 128;
    private static readonly Dictionary<IconKind, Sprite> cache = new();
    /// <summary>
    /// Guards the sprite cache only; the atlas regions below have no lock and rely on being used
    /// from one thread.
    /// </summary>
    private static readonly object gate = new();

    public static Sprite Get(IconKind kind)
    {
        // Lookup, rendering and insertion happen under one lock, so two threads asking for the
        // same kind get the same Sprite and it is rendered once.
        lock (gate)
        {
            if (cache.TryGetValue(kind, out var s)) return s;
            s = Sprite.FromPixels(Resolution, Resolution, Render(kind, Resolution), "icon-" + kind);
            s.icon = kind;
            cache[kind] = s;
            return s;
        }
    }

    /// <summary>
    /// Must stay in ascending order: AtlasRegion takes the first entry that is large enough and
    /// treats the last as the largest.
    /// </summary>
    private static readonly int[] Buckets = { 16, 24, 32, 48, 64, 96, 128, 192 };
    private static readonly Dictionary<(IconKind, int), UiAtlas.Region> regions = new();

    /// <summary>The icon drawn at a size close above <paramref name="pixels"/>, kept in the UI atlas (window thread only).</summary>
    internal static UiAtlas.Region AtlasRegion(IconKind kind, float pixels)
    {
        // Requests beyond the largest bucket keep this value, so 300 pixels still gives the 192
        // picture.
        int b = Buckets[^1];
        // The 0.9 lets a picture be enlarged slightly before the next size is taken: 35 pixels
        // needs 31.5 and gets 32, 36 needs 32.4 and gets 48.
        foreach (var size in Buckets) if (size >= pixels * 0.9f) { b = size; break; }
        if (regions.TryGetValue((kind, b), out var r)) return r;
        r = UiAtlas.Add(b, b, Render(kind, b));
        regions[(kind, b)] = r;
        return r;
    }

    /// <summary>
    /// Has to go together with UiAtlas.Release, as in UiModule.Shutdown; otherwise later lookups
    /// would return places in an atlas that has been freed. The sprites made by Get are not
    /// touched.
    /// </summary>
    internal static void ReleaseRegions() => regions.Clear();

    /// <summary>
    /// Returns the signed distance in icon units: below zero inside, zero on the outline, above
    /// zero outside. Render turns it into coverage, so a result that is not close to a true
    /// distance near the outline blurs or hardens the edge.
    /// </summary>
    private delegate float Shape(Vector2 p);
    private delegate Color Paint(Vector2 p);

    private readonly struct Layer
    {
        public readonly Shape shape;
        public readonly Paint paint;
        public Layer(Shape shape, Paint paint) { this.shape = shape; this.paint = paint; }
    }

    /// <summary>
    /// Returns size * size pixels, top row first. It reads layers[0] without a check, so Layers
    /// must hand back at least one layer.
    /// </summary>
    internal static RColor[] Render(IconKind kind, int size)
    {
        var layers = Layers(kind);
        var px = new RColor[size * size];
        // The width of one pixel in icon units, since the square is 2 wide: 0.015625 at size 128.
        float pixel = 2f / size;
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                // Samples the pixel's centre and flips y, because rows run downward while shapes
                // have y upward. At size 128 the first pixel lands on (-0.992, 0.992).
                var p = new Vector2((i + 0.5f) / size * 2f - 1f, 1f - (j + 0.5f) / size * 2f);
                // straight-alpha "over" compositing; fully clear pixels keep the bottom layer's colour so
                // filtering at the edges does not darken them
                var bottom = layers[0].paint(p);
                float r = bottom.r, g = bottom.g, b = bottom.b, a = 0f;
                foreach (var l in layers)
                {
                    // Spreads the edge over one pixel for smoothing: a distance of zero gives 0.5,
                    // half a pixel inside gives 1 and half a pixel outside gives 0.
                    float cov = MathX.Clamp01(0.5f - l.shape(p) / pixel);
                    if (cov <= 0) continue;
                    var c = l.paint(p);
                    float sa = c.a * cov;
                    float outA = sa + a * (1 - sa);
                    // Guards the division, as a paint with zero alpha over a still clear pixel
                    // leaves outA at zero. For the coin's 0.45 white gloss over an opaque pixel,
                    // outA is 1 and each channel becomes 0.45 + 0.55 times what was there.
                    if (outA > 0)
                    {
                        r = (c.r * sa + r * a * (1 - sa)) / outA;
                        g = (c.g * sa + g * a * (1 - sa)) / outA;
                        b = (c.b * sa + b * a * (1 - sa)) / outA;
                    }
                    // Stored only after the three channels, which still need the alpha from before
                    // this layer.
                    a = outA;
                }
                px[j * size + i] = UiDraw.ToRl(new Color(r, g, b, a));
            }
        }
        return px;
    }

    private static Layer[] Layers(IconKind kind)
    {
        Paint white = static _ => Color.white;
        const float w = 0.13f;
        Layer One(Shape s) => new(s, white);
        switch (kind)
        {
            case IconKind.ArrowLeft: return new[] { One(p => Arrow(p)) };
            // Only the left arrow is modelled; the other directions mirror or turn the sample
            // point instead, which leaves distances unchanged. For ArrowUp the point (0, 0.62)
            // becomes (-0.62, 0), the left arrow's tip.
            case IconKind.ArrowRight: return new[] { One(p => Arrow(new Vector2(-p.X, p.Y))) };
            case IconKind.ArrowUp: return new[] { One(p => Arrow(new Vector2(-p.Y, p.X))) };
            case IconKind.ArrowDown: return new[] { One(p => Arrow(new Vector2(p.Y, p.X))) };
            case IconKind.ChevronLeft: return new[] { One(p => Chevron(p)) };
            case IconKind.ChevronRight: return new[] { One(p => Chevron(new Vector2(-p.X, p.Y))) };
            case IconKind.ChevronUp: return new[] { One(p => Chevron(new Vector2(-p.Y, p.X))) };
            case IconKind.ChevronDown: return new[] { One(p => Chevron(new Vector2(p.Y, p.X))) };
            case IconKind.Check:
                return new[] { One(p => MathF.Min(Segment(p, new(-0.62f, 0.02f), new(-0.2f, -0.42f)), Segment(p, new(-0.2f, -0.42f), new(0.64f, 0.5f))) - w) };
            case IconKind.Cross:
                return new[] { One(p => MathF.Min(Segment(p, new(-0.52f, -0.52f), new(0.52f, 0.52f)), Segment(p, new(-0.52f, 0.52f), new(0.52f, -0.52f))) - w) };
            case IconKind.Plus:
                return new[] { One(p => MathF.Min(Segment(p, new(-0.62f, 0), new(0.62f, 0)), Segment(p, new(0, -0.62f), new(0, 0.62f))) - w) };
            case IconKind.Minus:
                return new[] { One(p => Segment(p, new(-0.62f, 0), new(0.62f, 0)) - w) };
            case IconKind.Play:
                return new[] { One(p => Polygon(p, PlayTriangle) - 0.07f) };
            case IconKind.Pause:
                return new[] { One(p => MathF.Min(Box(p, new(-0.3f, 0), new(0.12f, 0.58f), 0.07f), Box(p, new(0.3f, 0), new(0.12f, 0.58f), 0.07f))) };
            case IconKind.Star:
                return new[] { One(p => Polygon(p, StarPoints(0.95f, 0.42f, new Vector2(0, -0.04f))) - 0.02f) };
            case IconKind.Gear: return new[] { One(Gear) };
            case IconKind.Lock: return new[] { One(Lock) };
            case IconKind.Circle: return new[] { One(p => p.Length() - 0.9f) };
            // Taking the absolute distance to a circle and subtracting half a width makes a band,
            // here from radius 0.59 to 0.89.
            case IconKind.Ring: return new[] { One(p => MathF.Abs(p.Length() - 0.74f) - 0.15f) };
            case IconKind.Coin: return CoinLayers();
            case IconKind.Info:
                return new[] { One(p => MathF.Min((p - new Vector2(0, 0.5f)).Length() - 0.15f, Box(p, new(0, -0.2f), new(0.13f, 0.42f), 0.05f))) };
            case IconKind.Person: return new[] { One(p => Person(p, 1f)) };
            case IconKind.People:
                // Dividing the point by 0.72 shrinks the figure, and Person multiplies its
                // distance by the same 0.72; without that the edges would be smoothed over the
                // wrong width.
                return new[] { One(p => MathF.Min(Person((p - new Vector2(-0.36f, 0.05f)) / 0.72f, 0.72f), Person((p - new Vector2(0.36f, -0.05f)) / 0.72f, 0.72f))) };
            case IconKind.Trophy: return new[] { One(Trophy) };
            case IconKind.Music:
                return new[] { One(p => MathF.Min(Ellipse(p, new Vector2(-0.24f, -0.5f), new Vector2(0.28f, 0.2f), 0.4f),
                                                  MathF.Min(Segment(p, new(0.0f, -0.48f), new(0.0f, 0.66f)) - 0.08f, Segment(p, new(0.0f, 0.62f), new(0.46f, 0.32f)) - 0.1f))) };
            case IconKind.Speaker:
                // The sound wave is a band round (0.05, 0) kept only where x exceeds 0.25 + 0.9 *
                // |y|, which leaves a short arc to the right of the cone.
                return new[] { One(p => MathF.Min(Polygon(p, SpeakerCone) - 0.04f,
                                                  MathF.Max(MathF.Abs((p - new Vector2(0.05f, 0)).Length() - 0.62f) - 0.07f, 0.25f - p.X + MathF.Abs(p.Y) * 0.9f))) };
            case IconKind.Video:
                return new[] { One(p => MathF.Max(Box(p, Vector2.Zero, new(0.82f, 0.56f), 0.14f), -(Polygon(p, VideoTriangle) - 0.02f))) };
            case IconKind.Bag:
                // The handle is a ring cut off below y = 0.26. The bag's top edge is at 0.28, so
                // the two overlap and no gap shows between them.
                return new[] { One(p => MathF.Min(Box(p, new(0, -0.22f), new(0.62f, 0.5f), 0.12f),
                                                  MathF.Max(MathF.Abs((p - new Vector2(0, 0.3f)).Length() - 0.3f) - 0.08f, 0.26f - p.Y))) };
            case IconKind.Target:
                return new[] { One(p => MathF.Min(MathF.Abs(p.Length() - 0.7f) - 0.1f, p.Length() - 0.22f)) };
            case IconKind.Cloud:
                return new[] { One(p => MathF.Min(MathF.Min((p - new Vector2(-0.38f, -0.12f)).Length() - 0.32f, (p - new Vector2(0.08f, 0.1f)).Length() - 0.44f),
                                                  MathF.Min((p - new Vector2(0.5f, -0.14f)).Length() - 0.3f, Box(p, new(0.05f, -0.24f), new(0.55f, 0.2f), 0.18f)))) };
            case IconKind.Ball:
                // The finger holes are cut out at radius 0.12. The lowest one has its distance
                // scaled by 0.85, which widens it to about 0.14.
                return new[] { One(p => MathF.Max(p.Length() - 0.88f,
                                                  -MathF.Min(MathF.Min((p - new Vector2(-0.2f, 0.38f)).Length(), (p - new Vector2(0.14f, 0.42f)).Length()),
                                                             (p - new Vector2(-0.02f, 0.1f)).Length() * 0.85f) + 0.12f)) };
            case IconKind.Pin:
                return new[] { One(p => MathF.Min(MathF.Min((p - new Vector2(0, 0.62f)).Length() - 0.22f, Box(p, new(0, 0.3f), new(0.11f, 0.2f), 0.05f)),
                                                  Ellipse(p, new Vector2(0, -0.32f), new Vector2(0.36f, 0.56f), 0f))) };
            case IconKind.Alley:
                return new[] { One(p => MathF.Max(Polygon(p, LaneShape) - 0.03f, -(Segment(p, new(0, -0.7f), new(0, 0.62f)) - 0.035f))) };
            case IconKind.Airplane: return new[] { One(p => Polygon(p, AirplaneShape) - 0.03f) };
            case IconKind.Location:
                return new[] { One(p => MathF.Max(MathF.Min((p - new Vector2(0, 0.28f)).Length() - 0.52f, Polygon(p, MarkerTip) - 0.02f),
                                                  -((p - new Vector2(0, 0.28f)).Length() - 0.2f))) };
            case IconKind.Restart: return new[] { One(Restart) };
            case IconKind.Home:
                // The door reaches down to -0.88, just past the walls' lower edge at -0.86, so it
                // opens at the bottom instead of leaving a thin sill.
                return new[] { One(p => MathF.Max(MathF.Min(Polygon(p, HomeRoof) - 0.04f, Box(p, new(0, -0.42f), new(0.54f, 0.44f), 0.05f)),
                                                  -Box(p, new(0, -0.58f), new(0.15f, 0.3f), 0.04f))) };
            default: return new[] { One(p => p.Length() - 0.9f) };
        }
    }

    private static readonly Vector2[] HomeRoof = { new(-0.86f, 0.02f), new(0f, 0.84f), new(0.86f, 0.02f) };

    /// <summary>Three quarters of a ring running clockwise from the upper right round to the upper left, with the arrow's head at its end.</summary>
    private static float Restart(Vector2 p)
    {
        // Here r is the radius of the ring's middle line and half is half its thickness.
        const float r = 0.56f, half = 0.13f;
        float ring = MathF.Abs(p.Length() - r) - half;
        // the gap at the top, between 60 and 110 degrees, cut out as a wedge
        var from = new Vector2(MathF.Cos(60f * MathF.PI / 180f), MathF.Sin(60f * MathF.PI / 180f));
        var to = new Vector2(MathF.Cos(110f * MathF.PI / 180f), MathF.Sin(110f * MathF.PI / 180f));
        // Two cross products with unit vectors, each the distance from one side of the wedge; both
        // are positive only between 60 and 110 degrees. At (0, 0.56) they are 0.28 and 0.19, so
        // the Max below pushes that point outside the arc. The ring that remains spans 310
        // degrees.
        float inGap = MathF.Min(from.X * p.Y - from.Y * p.X, p.X * to.Y - p.Y * to.X);
        float arc = MathF.Max(ring, inGap);
        // the head at the arc's end (110 degrees), pointing on round the circle
        var at = to * r;
        // The outward direction turned a quarter clockwise, which is the way the arc is heading at
        // its end.
        var along = new Vector2(to.Y, -to.X);
        // The tip lies 0.36 ahead of the arc's end, about 33 of the gap's 50 degrees, so it does
        // not touch the arc's start. The base sits 0.08 behind the end to overlap the ring.
        var head = new[] { at + along * 0.36f, at - along * 0.08f + to * 0.3f, at - along * 0.08f - to * 0.3f };
        return MathF.Min(arc, Polygon(p, head) - 0.02f);
    }

    private static readonly Vector2[] LaneShape = { new(-0.72f, -0.86f), new(0.72f, -0.86f), new(0.2f, 0.82f), new(-0.2f, 0.82f) };
    private static readonly Vector2[] MarkerTip = { new(-0.45f, 0.02f), new(0.45f, 0.02f), new(0f, -0.9f) };
    /// <summary>
    /// Corners in order round the outline, mirrored about x = 0; Polygon joins the last back to the
    /// first. Moving a corner on one side needs the same move on the other to keep the plane
    /// symmetrical.
    /// </summary>
    private static readonly Vector2[] AirplaneShape =
    {
        new(0f, 0.9f), new(0.1f, 0.72f), new(0.1f, 0.22f), new(0.86f, -0.12f), new(0.86f, -0.26f), new(0.1f, -0.08f), new(0.08f, -0.56f),
        new(0.32f, -0.74f), new(0.32f, -0.84f), new(0f, -0.76f), new(-0.32f, -0.84f), new(-0.32f, -0.74f), new(-0.08f, -0.56f),
        new(-0.1f, -0.08f), new(-0.86f, -0.26f), new(-0.86f, -0.12f), new(-0.1f, 0.22f), new(-0.1f, 0.72f),
    };

    private static readonly Vector2[] SpeakerCone = { new(-0.8f, -0.24f), new(-0.42f, -0.24f), new(0.02f, -0.62f), new(0.02f, 0.62f), new(-0.42f, 0.24f), new(-0.8f, 0.24f) };
    private static readonly Vector2[] VideoTriangle = { new(-0.2f, -0.3f), new(0.34f, 0f), new(-0.2f, 0.3f) };

    /// <summary>A head over rounded shoulders; <paramref name="scale"/> keeps the distance in the icon's units.</summary>
    private static float Person(Vector2 p, float scale) =>
        MathF.Min((p - new Vector2(0, 0.36f)).Length() - 0.3f, MathF.Max(Box(p, new(0, -0.52f), new(0.62f, 0.36f), 0.32f), -0.9f - p.Y)) * scale;

    private static float Trophy(Vector2 p)
    {
        // The circle rounds off the lower part of the box into a bowl, ending near y = -0.11.
        float cup = MathF.Max(Box(p, new(0, 0.3f), new(0.44f, 0.42f), 0.06f), (p - new Vector2(0, 0.55f)).Length() - 0.66f);
        float handles = MathF.Min(MathF.Abs((p - new Vector2(-0.44f, 0.38f)).Length() - 0.22f) - 0.07f,
                                  MathF.Abs((p - new Vector2(0.44f, 0.38f)).Length() - 0.22f) - 0.07f);
        // Trims the handles flat at 0.7 from the middle; the rings alone would reach 0.73.
        handles = MathF.Max(handles, MathF.Abs(p.X) - 0.7f);
        // Runs from -0.58 to -0.06, so it overlaps both the cup above and the foot below.
        float stem = Box(p, new(0, -0.32f), new(0.1f, 0.26f), 0.02f);
        float foot = Box(p, new(0, -0.68f), new(0.4f, 0.12f), 0.05f);
        return MathF.Min(MathF.Min(cup, handles), MathF.Min(stem, foot));
    }

    private static readonly Vector2[] PlayTriangle = { new(-0.38f, -0.58f), new(0.6f, 0f), new(-0.38f, 0.58f) };
    private static readonly Vector2[] CoinStar = StarPoints(0.4f, 0.17f, Vector2.Zero);
    private static readonly Vector2[] CoinStarShadow = StarPoints(0.4f, 0.17f, new Vector2(0.025f, -0.04f));

    /// <summary>
    /// Layers are listed bottom to top and the order matters: rim, face, engraved ring, star
    /// shadow, star, gloss. The face's radius of 0.8 inside 0.96 leaves the rim showing. Each
    /// gradient maps its shape's height onto 0 to 1, so the face runs from y = -0.8 to 0.8.
    /// </summary>
    private static Layer[] CoinLayers()
    {
        var rimTop = Color.FromBytes(255, 214, 92);
        var rimBottom = Color.FromBytes(168, 104, 14);
        var faceTop = Color.FromBytes(255, 226, 110);
        var faceBottom = Color.FromBytes(236, 160, 28);
        var emboss = Color.FromBytes(186, 118, 12, 230);
        var shine = Color.FromBytes(255, 246, 196);
        return new[]
        {
            new Layer(p => p.Length() - 0.96f, p => Color.Lerp(rimBottom, rimTop, (p.Y + 1) * 0.5f)),
            new Layer(p => p.Length() - 0.8f, p => Color.Lerp(faceBottom, faceTop, (p.Y + 0.8f) / 1.6f)),
            new Layer(p => MathF.Abs(p.Length() - 0.69f) - 0.03f, _ => emboss),
            new Layer(p => Polygon(p, CoinStarShadow) - 0.03f, _ => emboss),
            new Layer(p => Polygon(p, CoinStar) - 0.03f, p => Color.Lerp(Color.FromBytes(255, 200, 70), shine, (p.Y + 0.4f) / 0.8f)),
            new Layer(p => Ellipse(p, new Vector2(-0.34f, 0.5f), new Vector2(0.3f, 0.16f), -0.6f), _ => new Color(1, 1, 1, 0.45f)),
        };
    }

    // ---- shapes ----

    private static float Arrow(Vector2 p) =>
        MathF.Min(Segment(p, new(0.66f, 0), new(-0.58f, 0)),
                  MathF.Min(Segment(p, new(-0.62f, 0), new(-0.1f, 0.52f)), Segment(p, new(-0.62f, 0), new(-0.1f, -0.52f)))) - 0.12f;

    /// <summary>
    /// Points left with its corner at (-0.32, 0); Layers turns the sample point for the other
    /// directions.
    /// </summary>
    private static float Chevron(Vector2 p) =>
        MathF.Min(Segment(p, new(0.22f, 0.6f), new(-0.32f, 0)), Segment(p, new(-0.32f, 0), new(0.22f, -0.6f))) - 0.14f;

    private static float Gear(Vector2 p)
    {
        float body = p.Length() - 0.6f;
        float teeth = float.MaxValue;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // Turns the point back by the tooth's angle so that one box on the x axis serves for
            // all eight teeth. With k = 2 the point (0, 0.72) becomes (0.72, 0), the box's centre.
            // The box starts at 0.52, inside the body's radius of 0.6, so the teeth join it.
            var q = new Vector2(c * p.X + s * p.Y, -s * p.X + c * p.Y);
            teeth = MathF.Min(teeth, Box(q, new(0.72f, 0), new(0.2f, 0.15f), 0.05f));
        }
        float outer = MathF.Min(body, teeth);
        float hole = p.Length() - 0.24f;
        return MathF.Max(outer, -hole);
    }

    private static float Lock(Vector2 p)
    {
        float body = Box(p, new(0, -0.28f), new(0.56f, 0.44f), 0.1f);
        float arc = MathF.Max(MathF.Abs((p - new Vector2(0, 0.28f)).Length() - 0.34f) - 0.1f, 0.24f - p.Y);
        // Carries the half ring down into the body: the legs start above the arc's cut at 0.24 and
        // end at 0.05, below the body's top edge at 0.16.
        float legs = MathF.Min(Segment(p, new(-0.34f, 0.3f), new(-0.34f, 0.05f)), Segment(p, new(0.34f, 0.3f), new(0.34f, 0.05f))) - 0.1f;
        float shape = MathF.Min(body, MathF.Min(arc, legs));
        float keyhole = MathF.Min((p - new Vector2(0, -0.2f)).Length() - 0.11f, Box(p, new(0, -0.38f), new(0.045f, 0.14f), 0.02f));
        return MathF.Max(shape, -keyhole);
    }

    /// <summary>
    /// Distance to the line from a to b, zero on the line itself, so callers subtract a half width
    /// to give it thickness. The two ends must differ, since the squared length is a divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        // How far along the line the nearest point lies, held to 0..1 so that points past an end
        // measure to that end. For the minus sign, x = 0.9 gives 1.23, held to 1, and a distance
        // of 0.28.
        float h = MathX.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// Here half is the half size with the rounding included, so a larger radius does not make the
    /// box grow; round should not exceed the smaller half.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        // The first term measures outside the shrunken box, the second is negative inside it. For
        // a half size of (0.12, 0.58) and rounding 0.07, a point 0.12 to the side gives q = (0.07,
        // -0.51) and a result of 0, exactly on the edge.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
    }

    /// <summary>
    /// The angle is in radians, counterclockwise. The outline and the sign are exact but the
    /// distance is an estimate: scaling by the smaller radius makes it too short near the ends of
    /// the long axis, where edges come out a little softer.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 c, Vector2 radii, float angle)
    {
        var d = p - c;
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        var q = new Vector2(cs * d.X + sn * d.Y, -sn * d.X + cs * d.Y) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>
    /// Works for concave outlines such as the star, and for corners listed in either direction.
    /// Neighbouring corners must differ, because each edge's squared length is a divisor.
    /// </summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        // Kept squared through the loop, so only one square root is taken at the end.
        float d = Vector2.Dot(p - v[0], p - v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * MathX.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge that a horizontal ray from the point crosses; an odd
            // number of flips leaves it negative, meaning inside. Pairing >= with < counts a
            // corner shared by two edges once, not twice.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    private static Vector2[] StarPoints(float outer, float inner, Vector2 offset)
    {
        var pts = new Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            // Starts straight up and steps 36 degrees counterclockwise, with even corners on the
            // outer radius and odd ones on the inner: k = 0 is the top point at 90 degrees, k = 1
            // the notch at 126.
            float a = MathF.PI / 2f + k * MathF.PI / 5f;
            float r = (k & 1) == 0 ? outer : inner;
            pts[k] = offset + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }
}

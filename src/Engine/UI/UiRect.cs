/*
 * Holds a rectangle as a corner plus a size and derives every edge, corner and centre from those
 * four mutable fields on each read, so nothing cached can go stale. Sizes are stored as given,
 * without a check for negatives. Hit tests, intersection and equality all work on the same four
 * values.
 */
using System.Numerics;

namespace Tenpin.Engine;

/// <summary>An axis-aligned rectangle (x, y is the bottom-left corner; y grows upwards).</summary>
public struct UiRect : IEquatable<UiRect>
{
    public float x, y, width, height;

    public UiRect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public UiRect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// Does not reorder its arguments: xMin 5 with xMax 2 gives a width of -3, and Contains is then
    /// false for any point.
    /// </summary>
    public static UiRect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 position => new(x, y);

    /// <summary>
    /// All four edges count as inside, so a point on a border shared by two rectangles is in both.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(UiRect o) => o.x < xMax && o.xMax > x && o.y < yMax && o.yMax > y;

    /// <summary>The common part of two rectangles (zero size when they do not meet).</summary>
    public static UiRect Intersect(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Clamping stops a gap from becoming a negative size: x spans 0..2 and 5..6 give x0 = 5,
        // x1 = 2, so width 0 at x = 5.
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Point of the rectangle at normalized coordinates (0,0 bottom-left, 1,1 top-right).</summary>
    public readonly Vector2 NormalizedToPoint(Vector2 n) => new(x + width * n.X, y + height * n.Y);

    /// <summary>
    /// Exact float comparison with no tolerance; GetHashCode must keep using these same fields.
    /// </summary>
    public readonly bool Equals(UiRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is UiRect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);
    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})");
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tenpin.Engine;

/// <summary>
/// Point-cloud hulls made from the same points share their mass, inertia and bounds. Working those out
/// samples the hull's surface and is dear for a hull of many points, and a rack of pins or a carousel of
/// them builds the same hull over and over: the first build of a point set (and of each shift of it) is
/// kept as a pattern that is never put in a body, and every body gets its own copy of the pattern, with
/// the very values a fresh build would give. Patterns are kept for the whole process; the table is
/// emptied if ever it holds many, as hulls are few in the game.
/// </summary>
internal static class HullShapes
{
    private const int MaxPatterns = 256;

    private sealed class Pattern(PointCloudShape plain)
    {
        public readonly PointCloudShape plain = plain;
        public readonly Dictionary<(int, int, int), PointCloudShape> shifted = new();
    }

    // equal point sets, compared bit for bit (a hull of -0 and one of +0 may weigh differently in the last bit)
    private readonly struct Key(JVector[] points) : IEquatable<Key>
    {
        public readonly JVector[] points = points;
        private readonly int hash = Hash(points);

        private static int Hash(JVector[] points)
        {
            var h = new HashCode();
            h.AddBytes(MemoryMarshal.AsBytes(points.AsSpan()));
            return h.ToHashCode();
        }

        public bool Equals(Key other) => hash == other.hash &&
            MemoryMarshal.AsBytes(points.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.points.AsSpan()));
        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => hash;
    }

    private static readonly object gate = new();
    private static readonly Dictionary<Key, Pattern> patterns = new();
    // which pattern each handed-out copy came from, so a shift of it can be found too
    private static readonly ConditionalWeakTable<PointCloudShape, Pattern> origins = new();

    /// <summary>A hull of <paramref name="points"/>, which the caller must not change afterwards; throws as a new shape would.</summary>
    public static PointCloudShape Of(JVector[] points)
    {
        var key = new Key(points);
        lock (gate)
        {
            if (!patterns.TryGetValue(key, out var pattern))
            {
                if (patterns.Count >= MaxPatterns) patterns.Clear();
                pattern = new Pattern(new PointCloudShape(points));
                patterns.Add(key, pattern);
            }
            return Hand(pattern, pattern.plain);
        }
    }

    /// <summary>
    /// <paramref name="shape"/> with its points moved by <paramref name="shift"/>: a copy of the kept pattern
    /// when it came from <see cref="Of"/>, else the shape itself shifted.
    /// </summary>
    public static PointCloudShape Shifted(PointCloudShape shape, JVector shift)
    {
        lock (gate)
        {
            if (origins.TryGetValue(shape, out var pattern))
            {
                var bits = (BitConverter.SingleToInt32Bits(shift.X), BitConverter.SingleToInt32Bits(shift.Y), BitConverter.SingleToInt32Bits(shift.Z));
                if (!pattern.shifted.TryGetValue(bits, out var moved))
                {
                    moved = pattern.plain.Clone();
                    moved.Shift = shift;
                    pattern.shifted.Add(bits, moved);
                }
                return Hand(pattern, moved);
            }
        }
        shape.Shift = shift;
        return shape;
    }

    private static PointCloudShape Hand(Pattern pattern, PointCloudShape model)
    {
        var copy = model.Clone();
        origins.AddOrUpdate(copy, pattern);
        return copy;
    }
}

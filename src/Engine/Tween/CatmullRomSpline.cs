using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// A Catmull-Rom curve that passes through every given point, travelled at an even speed: a progress u
/// from 0 to 1 is measured along its length. Beyond the ends it runs on along the end tangents, so an
/// easing that overshoots carries past the last point.
/// </summary>
public sealed class CatmullRomSpline
{
    private const int SamplesPerSegment = 16;
    private readonly Vector3[] points;
    private readonly float[] cumulative; // arc length at each sample
    private readonly float totalLength;

    public CatmullRomSpline(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException("A spline needs at least two points.", nameof(points));
        this.points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Spline point {i} is not a finite position.", nameof(points));
            this.points[i] = p;
        }
        int samples = Segments * SamplesPerSegment;
        cumulative = new float[samples + 1];
        var prev = this.points[0];
        for (int i = 1; i <= samples; i++)
        {
            var p = EvaluateRaw(i / (float)samples);
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        totalLength = cumulative[samples];
    }

    public int Segments => points.Length - 1;
    public float Length => totalLength;
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>The point at the fraction <paramref name="u"/> of the curve's length.</summary>
    public Vector3 Evaluate(float u)
    {
        if (u <= 0f) return points[0] + StartTangent() * (u * totalLength);
        if (u >= 1f) return points[^1] + EndTangent() * ((u - 1f) * totalLength);
        if (totalLength <= 0f) return points[0];
        float target = u * totalLength;
        int lo = 0, hi = cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] < target) lo = mid; else hi = mid;
        }
        float span = cumulative[hi] - cumulative[lo];
        float f = span > 0f ? (target - cumulative[lo]) / span : 0f;
        int samples = cumulative.Length - 1;
        return EvaluateRaw((lo + f) / samples);
    }

    /// <summary>The point at a progress measured in segments (each segment an equal share), without length evening.</summary>
    public Vector3 EvaluateRaw(float s)
    {
        s = Math.Clamp(s, 0f, 1f) * Segments;
        int i = Math.Min((int)s, Segments - 1);
        float t = s - i;
        var p1 = points[i];
        var p2 = points[i + 1];
        var p0 = i > 0 ? points[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 < points.Length ? points[i + 2] : 2f * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 StartTangent()
    {
        var d = EvaluateRaw(1e-3f) - points[0];
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private Vector3 EndTangent()
    {
        var d = points[^1] - EvaluateRaw(1f - 1e-3f);
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }
}

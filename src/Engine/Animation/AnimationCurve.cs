namespace Tenpin.Engine;

/// <summary>How a key's tangents are set when a curve is built from plain (time, value) keys.</summary>
public enum TangentMode
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>Each key's value holds until the next key.</summary>
    Step,
    /// <summary>Smooth curve through the keys (the slope at a key follows its two neighbours; flat at the ends).</summary>
    Smooth,
}

/// <summary>One key of a curve: a value at a time with the slopes on either side (an infinite out-slope holds the value).</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>
/// A float over time, as cubic Hermite segments between keys. Before the first key and after the last
/// it holds their values.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = Sorted(keys);
    }

    public IReadOnlyList<Keyframe> Keys => keys;
    public int length => keys.Length;
    public Keyframe this[int index] => keys[index];

    public float StartTime => keys.Length > 0 ? keys[0].time : 0f;
    public float EndTime => keys.Length > 0 ? keys[^1].time : 0f;

    /// <summary>Builds a curve from (time, value) keys with tangents set by <paramref name="mode"/>.</summary>
    public static AnimationCurve FromKeys(TangentMode mode, params (float time, float value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var ks = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) ks[i] = new Keyframe(points[i].time, points[i].value);
        var curve = new AnimationCurve(ks);
        curve.SetTangents(mode);
        return curve;
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        FromKeys(TangentMode.Linear, (timeStart, valueStart), (timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        FromKeys(TangentMode.Linear, (timeStart, value), (timeEnd, value));

    /// <summary>A smooth start and stop between two values.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        FromKeys(TangentMode.Smooth, (timeStart, valueStart), (timeEnd, valueEnd));

    public void AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keys) { key };
        keys = Sorted(list.ToArray());
    }

    /// <summary>Sets every key's tangents by the mode.</summary>
    public void SetTangents(TangentMode mode)
    {
        int n = keys.Length;
        for (int i = 0; i < n; i++)
        {
            ref var k = ref keys[i];
            switch (mode)
            {
                case TangentMode.Step:
                    k.inTangent = float.PositiveInfinity;
                    k.outTangent = float.PositiveInfinity;
                    break;
                case TangentMode.Linear:
                    k.inTangent = i > 0 ? Slope(keys[i - 1], k) : 0f;
                    k.outTangent = i < n - 1 ? Slope(k, keys[i + 1]) : 0f;
                    break;
                default:
                    float m = i > 0 && i < n - 1 ? Slope(keys[i - 1], keys[i + 1]) : 0f;
                    k.inTangent = m;
                    k.outTangent = m;
                    break;
            }
        }
    }

    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || !(time > keys[0].time)) return keys[0].value; // NaN lands on the first key
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f, h10 = t3 - 2f * t2 + t, h01 = -2f * t3 + 3f * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float Slope(Keyframe a, Keyframe b)
    {
        float dt = b.time - a.time;
        return dt > 0f ? (b.value - a.value) / dt : 0f;
    }

    private static Keyframe[] Sorted(Keyframe[]? input)
    {
        if (input is null || input.Length == 0) return Array.Empty<Keyframe>();
        // a stable sort: two keys at one time make a jump, in the order given
        return input.Where(static k => float.IsFinite(k.time) && float.IsFinite(k.value)).OrderBy(static k => k.time).ToArray();
    }
}

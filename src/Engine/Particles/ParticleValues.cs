namespace Tenpin.Engine;

/// <summary>Colours along 0..1: colour keys and alpha keys, each interpolated linearly and held past the ends.</summary>
public sealed class Gradient
{
    private (float time, Color color)[] colorKeys = { (0f, Color.white), (1f, Color.white) };
    private (float time, float alpha)[] alphaKeys = { (0f, 1f), (1f, 1f) };

    public IReadOnlyList<(float time, Color color)> ColorKeys => colorKeys;
    public IReadOnlyList<(float time, float alpha)> AlphaKeys => alphaKeys;

    /// <summary>Sets the keys (the colour keys' own alpha is ignored); empty lists mean white and opaque.</summary>
    public void SetKeys(IEnumerable<(float time, Color color)> colors, IEnumerable<(float time, float alpha)> alphas)
    {
        colorKeys = colors.Where(k => float.IsFinite(k.time)).OrderBy(k => k.time).ToArray();
        alphaKeys = alphas.Where(k => float.IsFinite(k.time) && float.IsFinite(k.alpha)).OrderBy(k => k.time).ToArray();
        if (colorKeys.Length == 0) colorKeys = new[] { (0f, Color.white) };
        if (alphaKeys.Length == 0) alphaKeys = new[] { (0f, 1f) };
    }

    /// <summary>A gradient whose colours carry their own alpha, one key list for both.</summary>
    public static Gradient FromColors(params (float time, Color color)[] keys)
    {
        var g = new Gradient();
        g.SetKeys(keys, keys.Select(k => (k.time, k.color.a)));
        return g;
    }

    public Color Evaluate(float t)
    {
        var c = colorKeys;
        Color rgb;
        if (!(t > c[0].time)) rgb = c[0].color;
        else if (t >= c[^1].time) rgb = c[^1].color;
        else
        {
            int i = 1;
            while (c[i].time < t) i++;
            var (t0, c0) = c[i - 1];
            var (t1, c1) = c[i];
            rgb = Color.LerpUnclamped(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        var a = alphaKeys;
        float alpha;
        if (!(t > a[0].time)) alpha = a[0].alpha;
        else if (t >= a[^1].time) alpha = a[^1].alpha;
        else
        {
            int i = 1;
            while (a[i].time < t) i++;
            var (t0, a0) = a[i - 1];
            var (t1, a1) = a[i];
            alpha = a0 + (a1 - a0) * (t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }
}

public enum MinMaxMode { Constant, TwoConstants, Curve }

/// <summary>A particle setting: a constant, a random value between two constants, or a curve (times a multiplier).</summary>
public struct MinMaxCurve
{
    public MinMaxMode mode;
    public float constantMin;
    public float constantMax;
    public AnimationCurve? curve;
    public float curveMultiplier;

    public MinMaxCurve(float constant) { mode = MinMaxMode.Constant; constantMin = constantMax = constant; curve = null; curveMultiplier = 1f; }
    public MinMaxCurve(float min, float max) { mode = MinMaxMode.TwoConstants; constantMin = min; constantMax = max; curve = null; curveMultiplier = 1f; }
    public MinMaxCurve(float multiplier, AnimationCurve curve) { mode = MinMaxMode.Curve; constantMin = constantMax = multiplier; this.curve = curve; curveMultiplier = multiplier; }

    public float constant { readonly get => constantMax; set { constantMin = constantMax = value; mode = MinMaxMode.Constant; } }

    /// <summary>The value at <paramref name="t"/> (0..1, for curves) with a random draw <paramref name="random01"/> (for two constants).</summary>
    public readonly float Evaluate(float t, float random01 = 0.5f) => mode switch
    {
        MinMaxMode.TwoConstants => constantMin + (constantMax - constantMin) * random01,
        MinMaxMode.Curve => (curve?.Evaluate(t) ?? 1f) * curveMultiplier,
        _ => constantMax,
    };

    /// <summary>The largest value it can give over the cycle (a curve sampled along 0..1).</summary>
    internal readonly float Peak()
    {
        if (mode != MinMaxMode.Curve) return Math.Max(constantMin, constantMax);
        if (curve is null) return curveMultiplier;
        float peak = float.NegativeInfinity;
        for (int i = 0; i <= 32; i++) peak = Math.Max(peak, curve.Evaluate(i / 32f) * curveMultiplier);
        return peak;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

public enum MinMaxGradientMode { Color, TwoColors, Gradient }

/// <summary>A particle colour: a constant, a random blend of two colours, or a gradient.</summary>
public struct MinMaxGradient
{
    public MinMaxGradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradient;

    public MinMaxGradient(Color color) { mode = MinMaxGradientMode.Color; colorMin = colorMax = color; gradient = null; }
    public MinMaxGradient(Color min, Color max) { mode = MinMaxGradientMode.TwoColors; colorMin = min; colorMax = max; gradient = null; }
    public MinMaxGradient(Gradient gradient) { mode = MinMaxGradientMode.Gradient; colorMin = colorMax = Color.white; this.gradient = gradient; }

    public Color color { readonly get => colorMax; set { colorMin = colorMax = value; mode = MinMaxGradientMode.Color; } }

    public readonly Color Evaluate(float t, float random01 = 0.5f) => mode switch
    {
        MinMaxGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, random01),
        MinMaxGradientMode.Gradient => gradient?.Evaluate(t) ?? Color.white,
        _ => colorMax,
    };

    public static implicit operator MinMaxGradient(Color color) => new(color);
}

/// <summary>A burst of particles at a time of the system's cycle, repeated <see cref="cycleCount"/> times (0: until the cycle ends).</summary>
public struct Burst
{
    public float time;
    public int minCount;
    public int maxCount;
    public int cycleCount;
    public float repeatInterval;

    public Burst(float time, int count) : this(time, count, count, 1, 0.01f) { }

    public Burst(float time, int minCount, int maxCount, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = Math.Max(0f, time);
        this.minCount = Math.Max(0, minCount);
        this.maxCount = Math.Max(this.minCount, maxCount);
        this.cycleCount = Math.Max(0, cycleCount);
        this.repeatInterval = Math.Max(0.0001f, repeatInterval);
    }
}

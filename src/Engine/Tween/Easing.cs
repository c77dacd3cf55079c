/*
 * Maps the progress of a tween to an eased progress with closed-form curves and no stored state,
 * so a call depends on its arguments alone. Interpolate scales the result of Evaluate onto a
 * range; it passes no overshoot or period, so back and elastic take their defaults there. Evaluate
 * picks the formula by the Ease value and hands bounce to BounceOut and elastic to ElasticIn and
 * ElasticOut, which share ElasticShape for their constants. In-out curves squeeze the in form into
 * the first half and the out form into the second, meeting at 0.5.
 */
namespace Tenpin.Engine;

/// <summary>The easing curves of the tween system: each family eases in, out or in and out.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
}

/// <summary>
/// The standard easing equations, on a progress t from 0 to 1 (0 maps to 0 and 1 to 1).
/// Back takes an overshoot factor (1 gives the classic 1.70158 pull-back, about 10 %); elastic takes
/// an amplitude factor (1 is the plain curve, more swings wider) and a period (0.3 of the run).
/// </summary>
public static class Easing
{
    public const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Both the default argument and the fallback ElasticShape uses for a period that is not
    /// positive and finite.
    /// </summary>
    public const float ElasticPeriod = 0.3f;

    /// <summary>
    /// Progress is not clamped here: InQuad at 1.5 gives 2.25, while expo holds its end value on
    /// one side and elastic on both. The overshoot argument multiplies the pull-back for back,
    /// serves as the amplitude for elastic, and is ignored by the other families.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = 1f, float period = ElasticPeriod)
    {
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);

            case Ease.InQuart: return t * t * t * t;
            // An even power loses the sign of its base, so this subtracts from 1, where OutCubic
            // can add its negative cube.
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = 1f - t; return 1f - 8f * u * u * u * u; }

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = 1f - t; return 1f - 16f * u * u * u * u * u; }

            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));

            // The power alone would give 2^-10, about 0.001, at the start, so zero is returned
            // outright.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);

            // The floor at zero keeps the root from turning into NaN once t passes 1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
                    : 0.5f * (1f + MathF.Sqrt(MathF.Max(0f, 1f - Square(2f * t - 2f))));

            case Ease.InBack: { float s = BackOvershoot * overshoot; return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = BackOvershoot * overshoot; float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                // Each half is scaled by 0.5, which would halve the dip; the larger factor brings
                // it back to about 10 %.
                float s = BackOvershoot * overshoot * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return 0.5f * u * u * ((s + 1f) * u - s); }
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }

            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * BounceOut(2f * t - 1f) + 0.5f;

            case Ease.InElastic: return ElasticIn(t, overshoot, period);
            case Ease.OutElastic: return ElasticOut(t, overshoot, period);
            case Ease.InOutElastic:
                // The period is stretched because each half covers its run in half the time: 0.3
                // becomes 0.45 of a half, or 0.225 of the whole.
                return t < 0.5f
                    ? 0.5f * ElasticIn(2f * t, overshoot, period * 1.5f)
                    : 0.5f + 0.5f * ElasticOut(2f * t - 1f, overshoot, period * 1.5f);

            default: return t;
        }
    }

    /// <summary>Eases from <paramref name="from"/> to <paramref name="to"/>; the result may leave the range for back and elastic.</summary>
    public static float Interpolate(Ease ease, float from, float to, float t) => from + (to - from) * Evaluate(ease, t);

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static float BounceOut(float t)
    {
        // Four parabolas that meet at height 1, where the bounces touch; t = 0.5 falls in the
        // second and gives 0.0156 + 0.75 = 0.7656.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // the elastic curves with amplitude a (at least 1) and period p, as fractions of the run
    private static float ElasticIn(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        ElasticShape(amplitude, period, out float a, out float p, out float s);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * 2f * MathF.PI / p));
    }

    private static float ElasticOut(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        ElasticShape(amplitude, period, out float a, out float p, out float s);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * 2f * MathF.PI / p) + 1f;
    }

    /// <summary>
    /// The shift s solves a·sin(2πs/p) = 1, which makes the swing join the end values without a
    /// jump. Amplitude 2 with period 0.3 gives s = 0.025. Keeping a at 1 or more keeps 1/a within
    /// the domain of Asin.
    /// </summary>
    private static void ElasticShape(float amplitude, float period, out float a, out float p, out float s)
    {
        a = float.IsFinite(amplitude) ? MathF.Max(1f, amplitude) : 1f;
        p = period > 0f && float.IsFinite(period) ? period : ElasticPeriod;
        s = a <= 1f ? p / 4f : p / (2f * MathF.PI) * MathF.Asin(1f / a);
    }
}

/*
 * Checks the easing curves of `Easing.Evaluate` against a separate implementation of the same
 * equations. A theory takes its rows from the `Ease` enum itself, five times per curve, and
 * compares both results at each. `Reference` works in doubles and calls itself for the bounce
 * curves that are built from another one. A second test sweeps whole curves to see that the
 * overshoot argument makes them reach further past the target.
 */
namespace Tenpin.Engine.Tests;

public class EasingTests
{
    // The textbook equations in their (t, b, c, d) form: elapsed time, start, change, duration.
    private static double Reference(Ease e, double t, double b = 0, double c = 1, double d = 1)
    {
        // The pull of the back curves; at this value `OutBack` peaks about 10 % past the target,
        // which the peak test below also expects.
        const double s0 = 1.70158;
        switch (e)
        {
            case Ease.Linear: return c * t / d + b;
            case Ease.InQuad: t /= d; return c * t * t + b;
            case Ease.OutQuad: t /= d; return -c * t * (t - 2) + b;
            // The in-out curves rescale time to 0..2, so 1 is the middle and each half has its own
            // formula. At t = 0.75 the scaled time is 1.5, then 0.5 after the decrement, which
            // gives 0.875.
            case Ease.InOutQuad: t /= d / 2; if (t < 1) return c / 2 * t * t + b; t--; return -c / 2 * (t * (t - 2) - 1) + b;
            case Ease.InCubic: t /= d; return c * t * t * t + b;
            case Ease.OutCubic: t = t / d - 1; return c * (t * t * t + 1) + b;
            case Ease.InOutCubic: t /= d / 2; if (t < 1) return c / 2 * t * t * t + b; t -= 2; return c / 2 * (t * t * t + 2) + b;
            case Ease.InQuart: t /= d; return c * t * t * t * t + b;
            // An even power loses the sign of the shifted time (-1..0), hence the negated form,
            // where the odd powers add 1 instead. Halfway this is 1 - 0.0625 = 0.9375.
            case Ease.OutQuart: t = t / d - 1; return -c * (t * t * t * t - 1) + b;
            case Ease.InOutQuart: t /= d / 2; if (t < 1) return c / 2 * t * t * t * t + b; t -= 2; return -c / 2 * (t * t * t * t - 2) + b;
            case Ease.InQuint: t /= d; return c * t * t * t * t * t + b;
            case Ease.OutQuint: t = t / d - 1; return c * (t * t * t * t * t + 1) + b;
            case Ease.InOutQuint: t /= d / 2; if (t < 1) return c / 2 * t * t * t * t * t + b; t -= 2; return c / 2 * (t * t * t * t * t + 2) + b;
            case Ease.InSine: return -c * Math.Cos(t / d * (Math.PI / 2)) + c + b;
            case Ease.OutSine: return c * Math.Sin(t / d * (Math.PI / 2)) + b;
            case Ease.InOutSine: return -c / 2 * (Math.Cos(Math.PI * t / d) - 1) + b;
            // The power never reaches zero: at t = 0 it would still give 2^-10, about 0.001, which
            // the five-decimal comparison would notice. The ends are therefore returned exactly.
            case Ease.InExpo: return t == 0 ? b : c * Math.Pow(2, 10 * (t / d - 1)) + b;
            case Ease.OutExpo: return t == d ? b + c : c * (-Math.Pow(2, -10 * t / d) + 1) + b;
            case Ease.InOutExpo:
                if (t == 0) return b;
                if (t == d) return b + c;
                t /= d / 2;
                if (t < 1) return c / 2 * Math.Pow(2, 10 * (t - 1)) + b;
                // The prefix decrement takes effect before the multiplication, so the exponent
                // counts from the middle: t = 0.75 becomes 1.5, then 0.5, and the result is
                // 0.984375.
                return c / 2 * (-Math.Pow(2, -10 * --t) + 2) + b;
            case Ease.InCirc: t /= d; return -c * (Math.Sqrt(1 - t * t) - 1) + b;
            case Ease.OutCirc: t = t / d - 1; return c * Math.Sqrt(1 - t * t) + b;
            case Ease.InOutCirc: t /= d / 2; if (t < 1) return -c / 2 * (Math.Sqrt(1 - t * t) - 1) + b; t -= 2; return c / 2 * (Math.Sqrt(1 - t * t) + 1) + b;
            case Ease.InBack: { double s = s0; t /= d; return c * t * t * ((s + 1) * t - s) + b; }
            case Ease.OutBack: { double s = s0; t = t / d - 1; return c * (t * t * ((s + 1) * t + s) + 1) + b; }
            case Ease.InOutBack:
            {
                double s = s0 * 1.525;
                t /= d / 2;
                if (t < 1) return c / 2 * (t * t * ((s + 1) * t - s)) + b;
                t -= 2;
                return c / 2 * (t * t * ((s + 1) * t + s) + 2) + b;
            }
            case Ease.OutBounce:
                // Four arcs of one parabola, each shifted to its own low point. 7.5625 is 2.75
                // squared, so the first arc lands on the target at t = 1/2.75. At t = 0.5 the
                // second arc gives 0.015625 + 0.75 = 0.765625.
                t /= d;
                if (t < 1 / 2.75) return c * (7.5625 * t * t) + b;
                if (t < 2 / 2.75) { t -= 1.5 / 2.75; return c * (7.5625 * t * t + .75) + b; }
                if (t < 2.5 / 2.75) { t -= 2.25 / 2.75; return c * (7.5625 * t * t + .9375) + b; }
                t -= 2.625 / 2.75;
                return c * (7.5625 * t * t + .984375) + b;
            // Mirrors the out curve in time and value. The inner call gets a start of 0, so that b
            // is added once, here.
            case Ease.InBounce: return c - Reference(Ease.OutBounce, d - t, 0, c, d) + b;
            case Ease.InOutBounce:
                if (t < d / 2) return Reference(Ease.InBounce, t * 2, 0, c, d) * .5 + b;
                return Reference(Ease.OutBounce, t * 2 - d, 0, c, d) * .5 + c * .5 + b;
            case Ease.InElastic:
            {
                // Start and end are returned exactly, as the damped wave is still about -0.0005 at
                // t = 0. The second test follows the division, so it compares with 1, not with d.
                if (t == 0) return b;
                t /= d;
                if (t == 1) return b + c;
                double p = d * .3, a = c, s = p / 4;
                t -= 1;
                return -(a * Math.Pow(2, 10 * t) * Math.Sin((t * d - s) * (2 * Math.PI) / p)) + b;
            }
            case Ease.OutElastic:
            {
                if (t == 0) return b;
                t /= d;
                if (t == 1) return b + c;
                double p = d * .3, a = c, s = p / 4;
                return a * Math.Pow(2, -10 * t) * Math.Sin((t * d - s) * (2 * Math.PI) / p) + c + b;
            }
            case Ease.InOutElastic:
            {
                if (t == 0) return b;
                t /= d / 2;
                // Time was divided by half the duration, so the end is 2 here.
                if (t == 2) return b + c;
                double p = d * (.3 * 1.5), a = c, s = p / 4;
                if (t < 1) { t -= 1; return -.5 * (a * Math.Pow(2, 10 * t) * Math.Sin((t * d - s) * (2 * Math.PI) / p)) + b; }
                t -= 1;
                return a * Math.Pow(2, -10 * t) * Math.Sin((t * d - s) * (2 * Math.PI) / p) * .5 + c + b;
            }
        }
        // Reached for a curve without a case above; since the theory lists the whole enum, a newly
        // added curve fails until it gets its equation here.
        throw new ArgumentOutOfRangeException(nameof(e));
    }

    public static IEnumerable<object[]> EveryCurveAtQuarters()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
            foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
                yield return new object[] { e, t };
    }

    [Theory]
    [MemberData(nameof(EveryCurveAtQuarters))]
    public void CurvesFollowTheStandardEquations(Ease ease, float t)
    {
        Assert.Equal(Reference(ease, t), Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void OvershootWidensBackAndElastic()
    {
        // back: the largest pull past the target grows with the overshoot factor
        float Peak(Ease e, float k)
        {
            // Starts from 0 and samples 201 evenly spaced times, both ends included, so the result
            // is the highest sample, not the exact maximum.
            float m = 0;
            for (int i = 0; i <= 200; i++) m = Math.Max(m, Easing.Evaluate(e, i / 200f, k));
            return m;
        }
        Assert.True(Peak(Ease.OutBack, 2f) > Peak(Ease.OutBack, 1f) + 0.05f);
        Assert.True(Peak(Ease.OutElastic, 1.5f) > Peak(Ease.OutElastic, 1f) + 0.05f);
        Assert.InRange(Peak(Ease.OutBack, 1f), 1.09f, 1.11f); // the classic 10 %
    }
}

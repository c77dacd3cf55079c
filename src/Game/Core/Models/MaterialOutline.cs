using System.Collections;
using System.Numerics;

namespace Tenpin;

/// <summary>
/// The gear screens' outline on a ball or pin model: a material float eased to a width, or pulsed
/// between two widths, as routines of the model's own component.
/// </summary>
public static class MaterialOutline
{
    /// <summary>Eases the float towards <paramref name="target"/> every frame at <paramref name="speed"/>, then sets it exactly.</summary>
    public static IEnumerator AnimateWidth(Func<float> get, Action<float> set, float target, float speed)
    {
        float v = get();
        while (true)
        {
            if (MathF.Abs(v - target) < 0.001f)
            {
                set(target);
                yield break;
            }
            v = MathS.Lerp(v, target, Time.deltaTime * speed);
            set(v);
            yield return null;
        }
    }

    /// <summary>Pulses the float between <paramref name="pulseMax"/> and <paramref name="pulseMin"/> until stopped (one routine for the whole pulse).</summary>
    public static IEnumerator Pulse(Component owner, Func<float> get, Action<float> set, float pulseMax, float pulseMin, float speed)
    {
        float target = pulseMax;
        float v = get();
        while (true)
        {
            if (MathF.Abs(v - target) < 0.001f)
            {
                set(target);
                v = target;
                target = target == pulseMax ? pulseMin : pulseMax;
            }
            else
            {
                v = MathS.Lerp(v, target, Time.deltaTime * speed);
                set(v);
            }
            yield return null;
        }
    }
}

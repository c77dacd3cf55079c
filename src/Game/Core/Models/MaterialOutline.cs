using System.Collections;
using System.Numerics;

namespace Tenpin;

/// <summary>
/// The gear screens' outline on a ball or pin model: a material float eased to a width, or pulsed
/// between two widths, as routines of the model's own component.
/// </summary>
public static class MaterialOutline
{
    /// <summary>How close a width must come to its target to be set there and count as arrived.</summary>
    public const float SETTLE = 0.001f;

    public static bool Settled(float width, float target) => MathF.Abs(width - target) < SETTLE;

    /// <summary>The pulse routine a model runs, with what it was started with, so asking for the same pulse again keeps it going.</summary>
    public struct PulseRun
    {
        private Routine? routine;
        private int nameId;
        private float max, min, speed;

        public readonly bool IsRunning(int id, float pulseMax, float pulseMin, float pulseSpeed) =>
            routine is { IsRunning: true } && nameId == id && max == pulseMax && min == pulseMin && speed == pulseSpeed;

        public void Started(Routine r, int id, float pulseMax, float pulseMin, float pulseSpeed)
        {
            routine = r; nameId = id; max = pulseMax; min = pulseMin; speed = pulseSpeed;
        }
    }

    /// <summary>Eases the float towards <paramref name="target"/> every frame at <paramref name="speed"/>, then sets it exactly.</summary>
    public static IEnumerator AnimateWidth(Func<float> get, Action<float> set, float target, float speed)
    {
        float v = get();
        while (true)
        {
            if (Settled(v, target))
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
            if (Settled(v, target))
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

using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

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

    /// <summary>A ball or pin model whose materials carry the outline's width.</summary>
    public interface IOutlined
    {
        float GetMaterialFloat(int nameId);
        void SetMaterialFloat(int nameId, float value);
    }

    /// <summary>Pulses the model's outline; a pulse of the same width and speed that is running already goes on as it is.</summary>
    public static void StartPulse<T>(T model, ref PulseRun run, int nameId, float pulseMax, float pulseMin, float speed) where T : Component, IOutlined
    {
        if (run.IsRunning(nameId, pulseMax, pulseMin, speed)) return;
        model.StopAllCoroutines();
        run.Started(model.StartCoroutine(Pulse(model, Getter(model, nameId), Setter(model, nameId), pulseMax, pulseMin, speed)),
            nameId, pulseMax, pulseMin, speed);
    }

    // made apart from the callers, so a call that starts nothing makes nothing
    private static Func<float> Getter<T>(T model, int nameId) where T : IOutlined => () => model.GetMaterialFloat(nameId);
    private static Action<float> Setter<T>(T model, int nameId) where T : IOutlined => v => model.SetMaterialFloat(nameId, v);

    /// <summary>Eases the model's outline out; one that is off already is left without a routine.</summary>
    public static void TurnOff<T>(T model, int nameId, float speed) where T : Component, IOutlined
    {
        model.StopAllCoroutines();
        float width = model.GetMaterialFloat(nameId);
        if (Settled(width, 0f))
        {
            if (width != 0f) model.SetMaterialFloat(nameId, 0f);
            return;
        }
        model.StartCoroutine(AnimateWidth(Getter(model, nameId), Setter(model, nameId), 0f, speed));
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

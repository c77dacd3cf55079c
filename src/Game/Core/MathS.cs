using System.Numerics;

namespace Tenpin.Core;

/// <summary>The game's interpolation helpers; <c>value</c> is the interpolation parameter.</summary>
public static class MathS
{
    /// <summary>from below 0, to above 1, the straight blend in between.</summary>
    public static float Lerp(float from, float to, float value)
    {
        if (value < 0f) return from;
        if (value > 1f) return to;
        return from + (to - from) * value;
    }

    public static float LerpUnclamped(float from, float to, float value) => (1f - value) * from + value * to;

    /// <summary>Hermite ease between from and to, clamped like <see cref="Lerp"/>.</summary>
    public static float SmoothStep(float from, float to, float value)
    {
        if (value < 0f) return from;
        if (value > 1f) return to;
        float s = value * value * (3f - 2f * value);
        return (1f - s) * from + s * to;
    }

    public static Color ColorLerp(Color c1, Color c2, float value)
    {
        if (value > 1f) return c2;
        if (value < 0f) return c1;
        return new Color(c1.r + (c2.r - c1.r) * value, c1.g + (c2.g - c1.g) * value,
                         c1.b + (c2.b - c1.b) * value, c1.a + (c2.a - c1.a) * value);
    }

    public static Vector2 Vector2Lerp(Vector2 a, Vector2 b, float value)
    {
        if (value > 1f) return b;
        if (value < 0f) return a;
        return new Vector2(a.X + (b.X - a.X) * value, a.Y + (b.Y - a.Y) * value);
    }

    public static Vector3 Vector3Lerp(Vector3 a, Vector3 b, float value)
    {
        if (value > 1f) return b;
        if (value < 0f) return a;
        return new Vector3(a.X + (b.X - a.X) * value, a.Y + (b.Y - a.Y) * value, a.Z + (b.Z - a.Z) * value);
    }

    // ---- easing between two values, t the progress from 0 to 1 ----

    /// <summary>Eases out: fast at the start, settling at <paramref name="to"/>.</summary>
    public static float Sinerp(float from, float to, float t) => Lerp(from, to, MathF.Sin(t * MathF.PI * 0.5f));

    /// <summary>Eases in: slow at the start, fast at the end.</summary>
    public static float Coserp(float from, float to, float t) => Lerp(from, to, 1f - MathF.Cos(t * MathF.PI * 0.5f));

    /// <summary>Eases in and out.</summary>
    public static float Hermite(float from, float to, float t) => Lerp(from, to, t * t * (3f - 2f * t));

    /// <summary>Overshoots <paramref name="to"/> and settles back on it, like a spring; not clamped.</summary>
    public static float Berp(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        t = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
        return from + (to - from) * t;
    }

    /// <summary>
    /// Springs from <paramref name="start"/> to <paramref name="end"/> with a wobble that overshoots and
    /// dies away as t reaches 1; not clamped.
    /// </summary>
    public static float Boing(float start, float end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float k = (1f + 1.4f * (1f - t)) * (t + MathF.Sin(8f * MathF.PI * t * t * t * t) * MathF.Pow(1f - t, 2.2f));
        return start + (end - start) * k;
    }

    /// <summary>A bounce that dies away: 0 at rest, peaks that shrink towards t = 1.</summary>
    public static float Bounce(float t) => MathF.Abs(MathF.Sin(6.28f * (t + 1f) * (t + 1f)) * (1f - t));
}

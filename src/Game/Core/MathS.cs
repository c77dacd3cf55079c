using System.Numerics;

namespace Tenpin;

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
}

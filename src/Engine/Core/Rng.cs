using System.Numerics;

namespace Tenpin.Engine;

/// <summary>The one random source of the game; seed it to make a run repeatable.</summary>
public sealed class Rng
{
    private System.Random random;
    public Rng(int seed) => random = new System.Random(seed);
    public void Seed(int seed) => random = new System.Random(seed);

    public float Value => (float)random.NextDouble();
    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();
    /// <summary>An int in [min, max), or min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>Static access to the current runtime's random source.</summary>
public static class Rand
{
    public static float value => Runtime.Current.Random.Value;
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static Vector3 insideUnitSphere => Runtime.Current.Random.InsideUnitSphere();
    public static Vector2 insideUnitCircle => Runtime.Current.Random.InsideUnitCircle();
    public static void InitState(int seed) => Runtime.Current.Random.Seed(seed);
}

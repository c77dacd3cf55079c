using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tenpin.Engine;

/// <summary>Procedural textures made on the CPU: noise, stripes, wooden boards, soft discs.</summary>
public static class TextureFactory
{
    /// <summary>Fractal noise between two colours; <paramref name="scale"/> features across the texture. Tiles seamlessly when scale is whole.</summary>
    public static Texture2D Noise(int width, int height, float scale, Color a, Color b, int octaves = 4, int seed = 0, string name = "Noise")
    {
        var tex = new Texture2D(width, height, name);
        float ox = seed * 17.31f, oy = seed * 5.77f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (float)x / width, v = (float)y / height;
                float n = Fbm(u * scale + ox, v * scale + oy, octaves);
                tex.SetPixel(x, y, Color.LerpUnclamped(a, b, MathX.Clamp01(n * 0.5f + 0.5f)));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Bands of colours in turn; horizontal bands stack along v, vertical ones along u. <paramref name="softness"/> blurs each edge (0..0.5 of a band).</summary>
    public static Texture2D Stripes(int width, int height, IReadOnlyList<Color> colors, int bands, bool horizontal = true, float softness = 0.05f, string name = "Stripes")
    {
        if (colors.Count == 0) throw new ArgumentException("Stripes need at least one colour.", nameof(colors));
        bands = Math.Max(1, bands);
        softness = Math.Clamp(softness, 0f, 0.5f);
        var tex = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float t = (horizontal ? (y + 0.5f) / height : (x + 0.5f) / width) * bands;
                int band = (int)MathF.Floor(t);
                float f = t - band;
                var c0 = colors[band % colors.Count];
                var c1 = colors[(band + 1) % colors.Count];
                var cPrev = colors[((band - 1) % colors.Count + colors.Count) % colors.Count];
                Color c = c0;
                if (softness > 0 && f > 1f - softness) c = Color.Lerp(c0, c1, (f - (1f - softness)) / (2f * softness));
                else if (softness > 0 && f < softness) c = Color.Lerp(cPrev, c0, 0.5f + f / (2f * softness));
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Wooden boards side by side across u (boards run along v): each board's tone varies slightly around
    /// <paramref name="baseColor"/>, with a fine grain along the board and a thin darker seam between boards.
    /// </summary>
    public static Texture2D Boards(int width, int height, int boards, Color baseColor, float variation = 0.06f, float grain = 0.05f, int seed = 1, string name = "Boards")
    {
        boards = Math.Max(1, boards);
        var tex = new Texture2D(width, height, name);
        var rng = new Rng(seed);
        var tone = new float[boards];
        var phase = new float[boards];
        for (int i = 0; i < boards; i++) { tone[i] = rng.Range(-1f, 1f) * variation; phase[i] = rng.Range(0f, 100f); }
        // a lane's worth of boards is millions of noise samples: the rows are painted side by side
        tex.FillInParallel((x, y) => BoardPixel(x, y, width, height, boards, tone, phase, baseColor, grain));
        tex.Apply();
        return tex;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color BoardPixel(int x, int y, int width, int height, int boards, float[] tone, float[] phase, Color baseColor, float grain)
    {
        float bu = (x + 0.5f) / width * boards;
        int bi = Math.Min(boards - 1, (int)bu);
        float within = bu - bi;
        float v = (float)y / height;
        float g = Fbm(within * 3f + phase[bi], v * 60f + phase[bi], 3) * grain
                + Perlin.Noise(within * 40f + phase[bi], v * 4f, 0.3f) * grain * 0.5f;
        float k = 1f + tone[bi] + g;
        float seam = MathX.Clamp01(MathF.Min(within, 1f - within) * width / boards * 0.9f); // ~1 px darker at the edge
        k *= 0.82f + 0.18f * seam;
        return new Color(baseColor.r * k, baseColor.g * k, baseColor.b * k, baseColor.a);
    }

    /// <summary>A round soft disc: white, alpha 1 in the middle falling smoothly to 0 at the edge (blob shadows, glows).</summary>
    public static Texture2D SoftDisc(int size = 64, float hardness = 0.25f, string name = "SoftDisc")
    {
        var tex = new Texture2D(size, size, name) { wrapMode = TextureWrapMode.Clamp };
        hardness = Math.Clamp(hardness, 0f, 0.95f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var d = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f).Length();
                float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - MathX.SmoothStep(0f, 1f, (d - hardness) / (1f - hardness));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Fractal Perlin noise in about [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int octaves)
    {
        float sum = 0, amp = 1, norm = 0, f = 1;
        for (int i = 0; i < Math.Max(1, octaves); i++)
        {
            sum += Perlin.Noise(x * f, y * f, 0.5f + i * 1.7f) * amp;
            norm += amp; amp *= 0.5f; f *= 2f;
        }
        return sum / norm;
    }
}

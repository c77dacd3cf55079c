using System.Numerics;

namespace Tenpin.Engine;

public enum TextureWrapMode { Repeat, Clamp }
/// <summary>Point: nearest texel. Bilinear: smooth within the nearest mip level (the default; cheap under software GL). Trilinear: blends mip levels too.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>Base of every texture. Textures live on the CPU; the GPU copy is made when something draws with them in a window.</summary>
public abstract class Texture
{
    public string name = "";
    public abstract int width { get; }
    public abstract int height { get; }
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    public FilterMode filterMode = FilterMode.Bilinear;
    public override string ToString() => name;
}

/// <summary>
/// An RGBA image made by our code. Pixel (0, 0) is the bottom-left corner (texture coordinate (0, 0)).
/// Call <see cref="Apply"/> after changing pixels so the GPU copy follows.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int w, h;
    internal readonly byte[] pixels; // RGBA8, rows bottom to top
    internal int version;
    internal GpuTexture? gpu;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} cannot be made.");
        w = width; h = height;
        pixels = new byte[width * height * 4];
        this.name = name;
    }

    public override int width => w;
    public override int height => h;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        int i = (y * w + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, w - 1); y = Math.Clamp(y, 0, h - 1);
        int i = (y * w + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Bilinear sample at texture coordinates (repeating).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * w - 0.5f, y = v * h - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color Wrap(int px, int py) => GetPixel(((px % w) + w) % w, ((py % h) + h) % h);
        var a = Color.LerpUnclamped(Wrap(x0, y0), Wrap(x0 + 1, y0), fx);
        var b = Color.LerpUnclamped(Wrap(x0, y0 + 1), Wrap(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(a, b, fy);
    }

    /// <summary>Fills every pixel from a function of (x, y).</summary>
    public void Fill(Func<int, int, Color> pixel)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) SetPixel(x, y, pixel(x, y));
    }

    /// <summary>
    /// Fills every pixel from a function of (x, y) that keeps no state from one pixel to the next, the rows
    /// painted side by side on worker threads (large textures made by code).
    /// </summary>
    public void FillInParallel(Func<int, int, Color> pixel) =>
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++) SetPixel(x, y, pixel(x, y));
        });

    /// <summary>Hands the changed pixels to the GPU copy at the next draw.</summary>
    public void Apply() => version++;

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A texture a camera draws into (the picture-in-picture view). The GPU side is made when first drawn into.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int w, h;
    internal GpuRenderTarget? gpu;

    public RenderTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width}x{height} cannot be made.");
        w = width; h = height;
        this.name = name;
        wrapMode = TextureWrapMode.Clamp;
        filterMode = FilterMode.Bilinear;
    }

    public override int width => w;
    public override int height => h;

    /// <summary>True once a camera has drawn into it in this window.</summary>
    public bool IsCreated() => gpu is not null && gpu.IsLive;

    /// <summary>Frees the GPU side; it is made again when a camera next draws into it.</summary>
    public void Release()
    {
        gpu?.Dispose();
        gpu = null;
    }

    /// <summary>The GL texture holding the picture (rows bottom to top), to draw it from; 0 before the first draw.</summary>
    internal uint ColorTextureId => gpu is not null && gpu.IsLive ? gpu.ShownTextureId : 0;

    /// <summary>The GL texture cameras draw into; 0 before the first draw.</summary>
    internal uint TargetTextureId => gpu is not null && gpu.IsLive ? gpu.target.Texture.Id : 0;
}

/// <summary>
/// The reflection surroundings a lit material shows: our stand-in for an environment cube map,
/// a gradient of three colours by the reflected direction's height.
/// </summary>
public sealed class Cubemap : Texture
{
    public Color top, horizon, bottom;

    public Cubemap(Color top, Color horizon, Color bottom, string name = "")
    {
        this.top = top; this.horizon = horizon; this.bottom = bottom; this.name = name;
    }

    public override int width => 1;
    public override int height => 1;

    /// <summary>The colour seen along a direction in the lane frame.</summary>
    public Color Sample(Vector3 direction)
    {
        float y = direction.LengthSquared() > 0 ? Vector3.Normalize(direction).Y : 0f;
        return y >= 0 ? Color.Lerp(horizon, top, y) : Color.Lerp(horizon, bottom, -y);
    }
}

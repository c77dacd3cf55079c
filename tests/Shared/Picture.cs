using System.Numerics;
using Raylib_cs;
using Camera = Tenpin.Engine.Camera;
using Color = Tenpin.Engine.Color;

namespace Tenpin.Testing;

/// <summary>
/// A picture the window drew, read back for checks: colours at screen points (pixels, origin bottom left,
/// as <see cref="Camera.WorldToScreenPoint"/> gives them) and over small discs around them, so a test
/// can ask for the ball's colour where the camera projects the ball, not just for a frame that varies.
/// </summary>
public sealed class Picture
{
    private readonly Color[] pixels; // row 0 is the bottom row of the picture
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    private Picture(string name, int width, int height, Color[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    /// <summary>Where the window tests keep their pictures: TENPIN_PICTURES_OUT, else artifacts/pictures in the working copy.</summary>
    public static string PathFor(string file)
    {
        var env = System.Environment.GetEnvironmentVariable("TENPIN_PICTURES_OUT");
        if (!string.IsNullOrEmpty(env)) return Path.Combine(env, file);
        return WorkingCopy.Root is { } root
            ? Path.Combine(root, "artifacts", "pictures", file)
            : Path.Combine(Path.GetTempPath(), "tenpin-pictures", file);
    }

    /// <summary>Reads a saved picture (a PNG the window host wrote).</summary>
    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not saved");
        var img = Raylib.LoadImage(path);
        try { return FromImage(Path.GetFileName(path), img, topRowFirst: true); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Reads what a camera drew into a render texture (GL keeps its bottom row first) and saves it as a PNG.</summary>
    public static Picture FromTexture(Raylib_cs.Texture2D texture, string path)
    {
        var img = Raylib.LoadImageFromTexture(texture);
        try
        {
            var picture = FromImage(Path.GetFileName(path), img, topRowFirst: false);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Raylib.ImageFlipVertical(ref img);
            Raylib.ExportImage(img, path);
            return picture;
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static unsafe Picture FromImage(string name, Raylib_cs.Image img, bool topRowFirst)
    {
        int w = img.Width, h = img.Height;
        Assert.True(w > 0 && h > 0, $"{name} is empty");
        var colors = Raylib.LoadImageColors(img);
        try
        {
            var px = new Color[w * h];
            for (int y = 0; y < h; y++)
            {
                int src = (topRowFirst ? h - 1 - y : y) * w;
                for (int x = 0; x < w; x++)
                {
                    var c = colors[src + x];
                    px[y * w + x] = Color.FromBytes(c.R, c.G, c.B, c.A);
                }
            }
            return new Picture(name, w, h, px);
        }
        finally { Raylib.UnloadImageColors(colors); }
    }

    /// <summary>The colour at a screen point (clamped to the picture).</summary>
    public Color At(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor(p.X), 0, Width - 1), y = Math.Clamp((int)MathF.Floor(p.Y), 0, Height - 1);
        return pixels[y * Width + x];
    }

    /// <summary>The pixels within <paramref name="radius"/> of a screen point (at least the one under it).</summary>
    private IEnumerable<Color> Disc(Vector2 at, float radius)
    {
        int r = Math.Max(0, (int)MathF.Floor(radius));
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
                if (dx * dx + dy * dy <= radius * radius || (dx == 0 && dy == 0))
                    yield return At(at + new Vector2(dx, dy));
    }

    public Color Mean(Vector2 at, float radius)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        foreach (var c in Disc(at, radius)) { r += c.r; g += c.g; b += c.b; n++; }
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>The share of the pixels within <paramref name="radius"/> of a screen point that pass the test.</summary>
    public float Share(Vector2 at, float radius, Func<Color, bool> test)
    {
        int n = 0, hits = 0;
        foreach (var c in Disc(at, radius)) { n++; if (test(c)) hits++; }
        return (float)hits / n;
    }

    /// <summary>How many pixels within <paramref name="radius"/> of a screen point pass the test.</summary>
    public int Count(Vector2 at, float radius, Func<Color, bool> test) => Disc(at, radius).Count(test);

    /// <summary>How many of all the picture's pixels pass the test.</summary>
    public int CountAll(Func<Color, bool> test) => pixels.Count(test);

    /// <summary>How many pixels differ from the same pixel of a picture of the same size by more than <paramref name="tolerance"/> in a channel (alpha included).</summary>
    public int Differing(Picture other, float tolerance = 0f)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException($"{other.Name} is {other.Width}x{other.Height}, {Name} {Width}x{Height}.");
        int n = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            Color a = pixels[i], b = other.pixels[i];
            if (MathF.Max(MathF.Max(MathF.Abs(a.r - b.r), MathF.Abs(a.g - b.g)), MathF.Max(MathF.Abs(a.b - b.b), MathF.Abs(a.a - b.a))) > tolerance) n++;
        }
        return n;
    }

    /// <summary>Fails unless at least <paramref name="share"/> of the pixels round a screen point pass the test.</summary>
    public void Expect(string what, Vector2 at, float radius, Func<Color, bool> test, float share = 0.6f)
    {
        float got = Share(at, radius, test);
        Assert.True(got >= share,
            FormattableString.Invariant($"{Name}: {what} at ({at.X:0}, {at.Y:0}): {got:P0} of the pixels within {radius:0.#} px match, want {share:P0}; their mean is {Mean(at, radius)}"));
    }

    /// <summary>Where a camera projects a world point on this picture; fails when it is behind the camera or off the picture.</summary>
    public Vector2 Project(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        Assert.True(s.Z > camera.nearClipPlane && s.X >= 0 && s.X < Width && s.Y >= 0 && s.Y < Height,
            FormattableString.Invariant($"{Name}: {world} projects to ({s.X:0}, {s.Y:0}, z {s.Z:0.##}), not on the picture"));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The radius in pixels a sphere round a world point shows with, seen from a camera.</summary>
    public static float ScreenRadius(Camera camera, Vector3 centre, float worldRadius)
    {
        var a = camera.WorldToScreenPoint(centre);
        var b = camera.WorldToScreenPoint(centre + camera.transform.up * worldRadius);
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary><see cref="Expect"/> at the point a camera projects a world point to.</summary>
    public void ExpectSeen(Camera camera, string what, Vector3 world, Func<Color, bool> test, float radius = 2f, float share = 0.6f) =>
        Expect(what, Project(camera, world), radius, test, share);

    // ---- colour tests ----
    public static float Grey(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>White, or cream under a warm light: bright, with blue close to the strongest channel (a pin, a light handle).</summary>
    public static bool Light(Color c) => Grey(c) > 0.5f && c.b > 0.7f * MathF.Max(c.r, c.g);

    /// <summary>Warm wood: red over blue and not dark (the maple lane).</summary>
    public static bool Warm(Color c) => c.r > c.b + 0.1f && Grey(c) > 0.3f;

    /// <summary>Blue well over red and green (the ball's cover, a blue button).</summary>
    public static bool Blue(Color c) => c.b > c.r + 0.08f && c.b > c.g + 0.08f;

    /// <summary>Within <paramref name="tolerance"/> of a colour in each channel.</summary>
    public static Func<Color, bool> Near(Color want, float tolerance) => c =>
        MathF.Abs(c.r - want.r) <= tolerance && MathF.Abs(c.g - want.g) <= tolerance && MathF.Abs(c.b - want.b) <= tolerance;

    public static Func<Color, bool> BrighterThan(float grey) => c => Grey(c) > grey;
}

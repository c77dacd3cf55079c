using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tenpin.Engine;

/// <summary>Advance widths in ems (font size 1).</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint, bool bold);
}

/// <summary>The headless stand-in: every character 0.55 em wide, so layouts run without a window.</summary>
internal sealed class ApproximateMetrics : IGlyphMetrics
{
    public static readonly ApproximateMetrics Instance = new();
    public float Advance(int codepoint, bool bold) => 0.55f;
}

/// <summary>A glyph rasterized at one of the atlas sizes: where it sits in the UI atlas and how it is placed.</summary>
internal readonly struct GlyphEntry
{
    public readonly UiAtlas.Region region;
    public readonly float offsetX, offsetY, advance;
    public GlyphEntry(UiAtlas.Region region, float offsetX, float offsetY, float advance)
    {
        this.region = region; this.offsetX = offsetX; this.offsetY = offsetY; this.advance = advance;
    }
}

/// <summary>
/// The UI font, DejaVu Sans regular and bold. Glyphs are rasterized by raylib (stb_truetype) at a few
/// fixed sizes as they are first drawn and kept in the UI atlas. Font sizes in the UI are em sizes;
/// DejaVu's line box is 1.164 em with the baseline 0.928 em down.
/// </summary>
public static class UiFonts
{
    public const float LineHeightEm = 1.164f;
    public const float AscentEm = 0.928f;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    private const int MetricsSize = 72;

    /// <summary>Folder holding the font files; when unset the game data folder and the system fonts are searched.</summary>
    public static string? Directory { get; set; }

    /// <summary>Line-box heights (pixels) at which glyphs are rasterized; drawing scales the nearest larger one.</summary>
    private static readonly int[] BoxSizes = { 14, 18, 23, 29, 37, 47, 60, 76, 96, 122, 156 };
    private static readonly byte[]?[] fileData = new byte[]?[2];
    private static readonly bool[] fileMissing = new bool[2];
    private static readonly Dictionary<long, GlyphEntry> glyphs = new();
    private static readonly object gate = new();
    private static RealMetrics? metrics;

    internal static bool WindowReady => Raylib.IsWindowReady();

    /// <summary>Path of the regular or bold font file, or null when none is found.</summary>
    public static string? FindFontFile(bool bold)
    {
        string file = bold ? BoldFile : RegularFile;
        foreach (var dir in SearchFolders())
        {
            var p = Path.Combine(dir, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static IEnumerable<string> SearchFolders()
    {
        if (!string.IsNullOrEmpty(Directory)) yield return Directory;
        var baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "GameData", "Fonts");
        for (var d = new DirectoryInfo(baseDir); d is not null; d = d.Parent)
            yield return Path.Combine(d.FullName, "src", "Game", "GameData", "Fonts");
        yield return "/usr/share/fonts/truetype/dejavu";
    }

    internal static IGlyphMetrics Metrics => metrics ??= new RealMetrics();

    private static byte[]? Data(int weight)
    {
        if (fileData[weight] is { } d) return d;
        if (fileMissing[weight]) return null;
        var path = FindFontFile(weight == 1);
        if (path is not null)
        {
            try
            {
                var bytes = AtomicFile.ReadAllBytes(path, FontFileCheck.MaxBytes);
                // the rasterizer trusts the file: a damaged one is never handed to it
                if (FontFileCheck.IsUsable(bytes, out var why)) return fileData[weight] = bytes;
                Log.Warn($"UI font {path} is damaged ({why}); using raylib's built-in font.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"UI font {path} could not be read: {e.Message}");
            }
        }
        else Log.Warn($"UI font {(weight == 1 ? BoldFile : RegularFile)} not found; using raylib's built-in font.");
        fileMissing[weight] = true;
        return null;
    }

    /// <summary>The atlas size to draw a glyph whose line box is <paramref name="boxPixels"/> tall.</summary>
    internal static int BucketFor(float boxPixels)
    {
        foreach (var s in BoxSizes) if (s >= boxPixels * 0.92f) return s;
        return BoxSizes[^1];
    }

    /// <summary>
    /// The glyph at an atlas size (window thread only). False when the font file is missing: the caller
    /// then draws with raylib's built-in font.
    /// </summary>
    internal static bool TryGlyph(bool bold, int bucket, int codepoint, out GlyphEntry entry)
    {
        int weight = bold ? 1 : 0;
        long key = ((long)weight << 40) | ((long)bucket << 24) | (uint)(codepoint & 0xFFFFFF);
        if (glyphs.TryGetValue(key, out entry)) return true;
        if (Data(weight) is null) { entry = default; return false; }
        entry = Rasterize(weight, bucket, codepoint, toAtlas: true);
        glyphs[key] = entry;
        return true;
    }

    private static unsafe GlyphEntry Rasterize(int weight, int size, int codepoint, bool toAtlas)
    {
        var info = LoadGlyph(weight, size, codepoint);
        if (info == null) return default;
        try
        {
            var g = info[0];
            var region = default(UiAtlas.Region);
            int w = g.Image.Width, h = g.Image.Height;
            if (toAtlas && w > 0 && h > 0 && g.Image.Data != null)
            {
                var px = UiAtlas.Scratch(w * h);
                var src = (byte*)g.Image.Data;
                for (int i = 0; i < w * h; i++) px[i] = new RColor((byte)255, (byte)255, (byte)255, src[i]);
                region = UiAtlas.Add(w, h, px);
            }
            return new GlyphEntry(region, g.OffsetX, g.OffsetY, g.AdvanceX);
        }
        finally { FreeGlyph(info); }
    }

    /// <summary>One glyph rasterized by raylib at a line height of <paramref name="size"/> pixels; null when the font file is missing.</summary>
    private static unsafe GlyphInfo* LoadGlyph(int weight, int size, int codepoint)
    {
        var data = Data(weight);
        if (data is null) return null;
        int cp = codepoint;
        lock (gate)
        {
            fixed (byte* d = data) return Raylib.LoadFontData(d, data.Length, size, &cp, 1, FontType.Default);
        }
    }

    private static unsafe void FreeGlyph(GlyphInfo* info)
    {
        lock (gate) Raylib.UnloadFontData(info, 1);
    }

    /// <summary>
    /// One glyph rasterized on the CPU (no window needed) for pictures painted by code: its coverage
    /// (rows from the top), size, placement from the pen at the top of a line box <paramref name="size"/>
    /// pixels tall, and advance. False when the font file is missing.
    /// </summary>
    internal static unsafe bool TryGlyphCoverage(bool bold, int size, int codepoint, out byte[] coverage, out int width, out int height,
                                                 out float offsetX, out float offsetY, out float advance)
    {
        coverage = Array.Empty<byte>();
        width = height = 0;
        offsetX = offsetY = advance = 0;
        var info = LoadGlyph(bold ? 1 : 0, size, codepoint);
        if (info == null) return false;
        try
        {
            var g = info[0];
            width = g.Image.Width;
            height = g.Image.Height;
            offsetX = g.OffsetX;
            offsetY = g.OffsetY;
            advance = g.AdvanceX;
            if (width > 0 && height > 0 && g.Image.Data != null)
            {
                coverage = new byte[width * height];
                new ReadOnlySpan<byte>(g.Image.Data, width * height).CopyTo(coverage);
            }
            else width = height = 0;
            return true;
        }
        finally { FreeGlyph(info); }
    }

    /// <summary>Forgets the glyphs (their atlas pages are freed with the window).</summary>
    internal static void ReleaseGpu()
    {
        glyphs.Clear();
    }

    /// <summary>Advances read from the font at 72 pixels, cached per character.</summary>
    private sealed class RealMetrics : IGlyphMetrics
    {
        private readonly float[][] table = { new float[0x2800], new float[0x2800] };
        private readonly Dictionary<int, float>[] extra = { new(), new() };

        public float Advance(int codepoint, bool bold)
        {
            int w = bold ? 1 : 0;
            if (codepoint >= 0 && codepoint < 0x2800)
            {
                float v = table[w][codepoint];
                if (v > 0) return v;
                v = Measure(w, codepoint);
                table[w][codepoint] = v;
                return v;
            }
            if (extra[w].TryGetValue(codepoint, out var e)) return e;
            e = Measure(w, codepoint);
            extra[w][codepoint] = e;
            return e;
        }

        private static float Measure(int weight, int codepoint)
        {
            if (Data(weight) is null) return 0.55f;
            var g = Rasterize(weight, MetricsSize, codepoint, toAtlas: false);
            float r = g.advance / (MetricsSize / LineHeightEm);
            return r > 0 ? r : 0.3f;
        }
    }
}

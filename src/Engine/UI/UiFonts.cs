using Raylib_cs;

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

/// <summary>
/// The UI font, DejaVu Sans regular and bold, loaded by raylib at a few atlas sizes once a window is open.
/// Font sizes in the UI are em sizes; DejaVu's line box is 1.164 em with the baseline 0.928 em down.
/// </summary>
public static class UiFonts
{
    public const float LineHeightEm = 1.164f;
    public const float AscentEm = 0.928f;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Folder holding the font files; when unset the game data folder and the system fonts are searched.</summary>
    public static string? Directory { get; set; }

    private static readonly int[] BoxSizes = { 16, 22, 30, 40, 54, 72, 100, 140 };
    private static readonly Font?[,] atlases = new Font?[2, 8];
    private static readonly bool[] fileMissing = new bool[2];
    private static RealMetrics? metrics;
    private static int[]? codepoints;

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

    /// <summary>The atlas to draw a glyph whose line box is <paramref name="boxPixels"/> tall.</summary>
    internal static Font Atlas(bool bold, float boxPixels)
    {
        int i = 0;
        while (i < BoxSizes.Length - 1 && BoxSizes[i] < boxPixels * 0.92f) i++;
        return Load(bold ? 1 : 0, i);
    }

    private static Font Load(int weight, int bucket)
    {
        if (atlases[weight, bucket] is { } f) return f;
        Font font;
        var path = fileMissing[weight] ? null : FindFontFile(weight == 1);
        if (path is null)
        {
            if (!fileMissing[weight]) Log.Warn($"UI font {(weight == 1 ? BoldFile : RegularFile)} not found; using raylib's built-in font.");
            fileMissing[weight] = true;
            font = Raylib.GetFontDefault();
        }
        else
        {
            var cps = codepoints ??= BuildCodepoints();
            font = Raylib.LoadFontEx(path, BoxSizes[bucket], cps, cps.Length);
            if (font.Texture.Id == 0) font = Raylib.GetFontDefault();
            else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        atlases[weight, bucket] = font;
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x152, 0x153, 0x178, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026,
            0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715,
        });
        return list.ToArray();
    }

    /// <summary>Advances read from the loaded font (the 72-pixel atlas), cached per character.</summary>
    private sealed class RealMetrics : IGlyphMetrics
    {
        private readonly float[][] table = { new float[0x2800], new float[0x2800] };
        private readonly Dictionary<int, float>[] extra = { new(), new() };

        public unsafe float Advance(int codepoint, bool bold)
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

        private static unsafe float Measure(int weight, int codepoint)
        {
            var font = Load(weight, 5);
            if (font.GlyphCount <= 0 || font.Glyphs == null) return 0.55f;
            int idx = Raylib.GetGlyphIndex(font, codepoint);
            if (idx < 0 || idx >= font.GlyphCount) return 0.55f;
            var g = font.Glyphs[idx];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[idx].Width;
            float em = font.BaseSize / LineHeightEm;
            float r = adv / em;
            return r > 0 ? r : 0.3f;
        }
    }
}

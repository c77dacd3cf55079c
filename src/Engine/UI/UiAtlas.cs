using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tenpin.Engine;

/// <summary>
/// Texture pages that hold everything the UI draws by code (panel masks, icons, glyphs, a white block),
/// so that consecutive elements share one texture and raylib draws them in one call. Entries are
/// added as they are first needed and never move.
/// </summary>
internal static class UiAtlas
{
    public const int PageSize = 1024;
    private const int Gap = 1;

    internal readonly struct Region
    {
        public readonly Raylib_cs.Texture2D texture;
        /// <summary>Pixels of the page the entry covers.</summary>
        public readonly Rectangle rect;
        public Region(Raylib_cs.Texture2D texture, Rectangle rect) { this.texture = texture; this.rect = rect; }
        public bool isValid => texture.Id != 0;
    }

    private sealed class Page
    {
        public Raylib_cs.Texture2D texture;
        public int x, y, shelfHeight;
    }

    private static readonly List<Page> pages = new();
    private static Region white;
    private static RColor[] scratch = new RColor[64 * 64];

    /// <summary>A small block of white pixels; sample its centre for flat colour.</summary>
    public static Region White
    {
        get
        {
            if (white.isValid) return white;
            var px = new RColor[4 * 4];
            Array.Fill(px, new RColor((byte)255, (byte)255, (byte)255, (byte)255));
            white = Add(4, 4, px);
            return white;
        }
    }

    /// <summary>Copies a block of straight-alpha pixels (rows from the top) into a page.</summary>
    public static unsafe Region Add(int w, int h, ReadOnlySpan<RColor> pixels)
    {
        if (w <= 0 || h <= 0) return default;
        if (w > PageSize - 2 * Gap || h > PageSize - 2 * Gap) return default;
        Page? page = pages.Count > 0 ? pages[^1] : null;
        if (page is not null && page.x + w + Gap > PageSize)
        {
            page.x = Gap;
            page.y += page.shelfHeight + Gap;
            page.shelfHeight = 0;
        }
        if (page is null || page.y + h + Gap > PageSize)
        {
            page = NewPage();
            if (page is null) return default;
        }
        int x = page.x, y = page.y;
        page.x += w + Gap;
        page.shelfHeight = Math.Max(page.shelfHeight, h);
        var rect = new Rectangle(x, y, w, h);
        fixed (RColor* p = pixels) Raylib.UpdateTextureRec(page.texture, rect, p);
        GpuContext.TextureChanged();
        return new Region(page.texture, rect);
    }

    /// <summary>A scratch buffer for building an entry's pixels.</summary>
    public static Span<RColor> Scratch(int count)
    {
        // grown by doubling: a panel tweened in size asks for a slightly larger mask every frame at first
        if (scratch.Length < count) scratch = new RColor[Math.Max(count, scratch.Length * 2)];
        return scratch.AsSpan(0, count);
    }

    private static Page? NewPage()
    {
        var img = Raylib.GenImageColor(PageSize, PageSize, new RColor((byte)255, (byte)255, (byte)255, (byte)0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        GpuContext.TextureChanged();
        if (tex.Id == 0) return null;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var p = new Page { texture = tex, x = Gap, y = Gap };
        pages.Add(p);
        return p;
    }

    public static void Release()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p.texture);
        GpuContext.TextureChanged();
        pages.Clear();
        white = default;
    }
}

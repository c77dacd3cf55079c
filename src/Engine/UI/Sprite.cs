using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tenpin.Engine;

/// <summary>
/// What an image shows: a region of a texture (also a live render texture from the 3D side), pixels made
/// by code (icons, uploaded when a window first draws them), or a code-drawn rounded panel.
/// </summary>
public sealed class Sprite
{
    public string name;
    private Raylib_cs.Texture2D textureValue;
    private bool hasTexture;
    private RColor[]? pixels;
    private int pixelWidth, pixelHeight;
    private bool uploadFailed;
    /// <summary>Set for the code-drawn icons: they are drawn from the UI atlas at the size shown.</summary>
    internal IconKind? icon;
    private static readonly List<Sprite> uploaded = new();

    /// <summary>The region shown, in texture pixels (top-left origin, as raylib counts).</summary>
    public Rectangle rect { get; private set; }
    /// <summary>9-slice borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    /// <summary>Set for a code-drawn panel; the texture fields are then unused.</summary>
    public PanelStyle? panel { get; }
    /// <summary>The texture is stored bottom row first (render textures).</summary>
    public bool flipY { get; }

    private Sprite(string name, Rectangle rect, Vector4 border, PanelStyle? panel, bool flipY)
    {
        this.name = name;
        this.rect = rect;
        this.border = border;
        this.panel = panel;
        this.flipY = flipY;
    }

    /// <summary>Size of the region in pixels (0 for a panel).</summary>
    public Vector2 size => new(rect.Width, rect.Height);
    public bool isPanel => panel is not null;
    public bool hasBorder => border != Vector4.Zero;

    /// <summary>A region of a texture the caller owns (the whole texture when no region is given).</summary>
    public static Sprite Create(Raylib_cs.Texture2D texture, Rectangle? region = null, Vector4 border = default, string name = "")
    {
        var s = new Sprite(name, region ?? new Rectangle(0, 0, texture.Width, texture.Height), border, null, false)
        {
            textureValue = texture,
            hasTexture = true,
        };
        return s;
    }

    // the texture is a render texture that other code draws into
    internal bool live;

    /// <summary>The colour texture of a render texture (drawn the right way up).</summary>
    public static Sprite FromRenderTexture(RenderTexture2D target, string name = "")
    {
        var t = target.Texture;
        return new Sprite(name, new Rectangle(0, 0, t.Width, t.Height), default, null, true) { textureValue = t, hasTexture = true, live = true };
    }

    /// <summary>
    /// A sprite from pixels made by code (rows from the top, straight alpha). The pixels stay readable for
    /// alpha hit tests; the texture is made the first time a window draws the sprite.
    /// </summary>
    public static Sprite FromPixels(int width, int height, RColor[] pixels, string name = "", Vector4 border = default)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
            throw new ArgumentException("The pixel array does not match the size.", nameof(pixels));
        return new Sprite(name, new Rectangle(0, 0, width, height), border, null, false)
        {
            pixels = pixels,
            pixelWidth = width,
            pixelHeight = height,
        };
    }

    /// <summary>A rounded panel drawn by code at any size.</summary>
    public static Sprite Panel(PanelStyle style, string name = "panel") =>
        new(name, default, default, style ?? throw new ArgumentNullException(nameof(style)), false);

    /// <summary>Points the sprite at a new texture (a render texture re-created at another size).</summary>
    public void SetTexture(Raylib_cs.Texture2D texture)
    {
        textureValue = texture;
        hasTexture = true;
        rect = new Rectangle(0, 0, texture.Width, texture.Height);
    }

    public bool isReadable => pixels is not null;

    /// <summary>Alpha at a point of the region (u, v from the bottom-left, 0..1); 1 when the pixels are not readable.</summary>
    public float GetAlpha(Vector2 uv)
    {
        if (pixels is null) return 1f;
        int x = Math.Clamp((int)(rect.X + MathX.Clamp01(uv.X) * rect.Width), 0, pixelWidth - 1);
        int y = Math.Clamp((int)(rect.Y + (1 - MathX.Clamp01(uv.Y)) * rect.Height), 0, pixelHeight - 1);
        return pixels[y * pixelWidth + x].A / 255f;
    }

    /// <summary>The texture to draw; uploads code-made pixels on first use. False when there is none.</summary>
    internal bool TryGetTexture(out Raylib_cs.Texture2D texture)
    {
        if (hasTexture)
        {
            if (live) UiDraw.DrawsLiveTexture();
            texture = textureValue;
            return texture.Id != 0;
        }
        texture = default;
        if (pixels is null || uploadFailed || !UiFonts.WindowReady) return false;
        uint id = MipChain.Upload(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()), pixelWidth, pixelHeight, true, out int levels);
        if (id == 0) { uploadFailed = true; return false; }
        var t = new Raylib_cs.Texture2D { Id = id, Width = pixelWidth, Height = pixelHeight, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        textureValue = t;
        hasTexture = true;
        lock (uploaded) uploaded.Add(this);
        texture = textureValue;
        return true;
    }

    /// <summary>Frees the textures made from code pixels (the window is closing); they are made again if needed.</summary>
    internal static void ReleaseUploaded()
    {
        lock (uploaded)
        {
            foreach (var s in uploaded)
            {
                if (s.hasTexture && s.textureValue.Id != 0) Raylib.UnloadTexture(s.textureValue);
                s.textureValue = default;
                s.hasTexture = false;
            }
            uploaded.Clear();
            GpuContext.TextureChanged();
        }
    }

    public override string ToString() => name;
}

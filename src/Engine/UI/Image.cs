using System.Numerics;
using Raylib_cs;

namespace Tenpin.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle, a sprite (texture region, code-made icon, or code-drawn rounded panel), with
/// fill amount, preserved aspect and an alpha threshold for hit tests.
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    private float fillAmountValue = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Pixels with alpha below this do not catch the pointer (0 turns the test off).</summary>
    public float alphaHitTestMinimumThreshold;

    public float fillAmount { get => fillAmountValue; set => fillAmountValue = float.IsFinite(value) ? MathX.Clamp01(value) : fillAmountValue; }

    private bool hidesBelowValue;

    /// <summary>
    /// An opaque panel drawn next over this flat-colour image (a menu's window over its veil). While that
    /// panel is drawn at full strength, unturned, the part of this image under its body (inside its rounded
    /// corners) is not drawn: it would be covered anyway, and a large veil's hidden middle is a good part of
    /// a menu's fill under software GL.
    /// </summary>
    public Image? coveredBy;

    /// <summary>
    /// Says the image is opaque wherever it draws (a flat colour or an opaque sprite). While it is drawn at
    /// full strength over the whole window, what lies under it is not drawn: the 3D view and the canvases
    /// below its own (a full-screen backdrop such as a loading screen).
    /// </summary>
    public bool hidesWhatIsBelow
    {
        get => hidesBelowValue;
        set
        {
            if (value == hidesBelowValue) return;
            hidesBelowValue = value;
            if (value) Registry.screenCovers.Add(this);
            else Registry.screenCovers.Remove(this);
        }
    }

    protected internal override void OnDestroy()
    {
        if (hidesBelowValue) Registry.screenCovers.Remove(this);
    }

    /// <summary>
    /// Whether the image hides the whole screen this frame: it is drawn, unclipped and unfaded, and its
    /// rectangle lies square over every pixel of <paramref name="screen"/>.
    /// </summary>
    internal bool CoversScreen(Vector2 screen)
    {
        if (!hidesBelowValue || !live || preserveAspect || type == ImageType.Filled && fillAmountValue < 1f) return false;
        if (color.a * renderTint.a < 0.999f || !GroupsUnmasked(out float groups)) return false;
        if (groups < 0.999f) return false;
        Span<Vector3> c4 = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(c4);
        // square to the screen: corners 0-1 share x, 1-2 share y
        const float eps = 0.5f;
        if (MathF.Abs(c4[0].X - c4[1].X) > eps || MathF.Abs(c4[1].Y - c4[2].Y) > eps) return false;
        float x0 = MathF.Min(c4[0].X, c4[2].X), x1 = MathF.Max(c4[0].X, c4[2].X);
        float y0 = MathF.Min(c4[0].Y, c4[2].Y), y1 = MathF.Max(c4[0].Y, c4[2].Y);
        return x0 <= eps && y0 <= eps && x1 >= screen.X - eps && y1 >= screen.Y - eps;
    }

    /// <summary>The part of the rectangle the sprite covers (aspect kept when asked), in local units.</summary>
    public UiRect GetDrawingRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite is null || sprite.isPanel || type == ImageType.Sliced) return r;
        var s = sprite.size;
        if (s.X <= 0 || s.Y <= 0 || r.width <= 0 || r.height <= 0) return r;
        float spriteRatio = s.X / s.Y, rectRatio = r.width / r.height;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new UiRect(r.x, r.y + (r.height - h) * rectTransform.pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new UiRect(r.x + (r.width - w) * rectTransform.pivot.X, r.y, w, r.height);
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (alphaHitTestMinimumThreshold <= 0) return true;
        if (alphaHitTestMinimumThreshold > 1) return false;
        if (sprite is null) return true;
        var r = GetDrawingRect();
        if (!r.Contains(localPoint)) return false;
        if (sprite.panel is { } panel)
            return panel.Coverage(r, localPoint) >= alphaHitTestMinimumThreshold;
        var uv = new Vector2((localPoint.X - r.x) / r.width, (localPoint.Y - r.y) / r.height);
        return sprite.GetAlpha(uv) >= alphaHitTestMinimumThreshold;
    }

    internal override void Draw(in UiDrawArgs args)
    {
        var c = DrawColor(color, args);
        if (c.a <= 0.001f) return;
        var local = GetDrawingRect();
        if (local.width <= 0 || local.height <= 0) return;
        var frame = UiDraw.Begin(rectTransform, local, args.screenHeight);
        try
        {
            // a panel's shadow reaches a little past its rectangle
            float margin = sprite?.panel is { } ps ? (MathF.Abs(ps.shadowOffset.Y) + ps.shadowSoftness) * frame.scaleY + 2 : 1;
            if (UiDraw.IsVisible(frame, margin)) DrawIn(frame, c, args.screenHeight);
        }
        finally { UiDraw.End(frame); }
    }

    /// <summary>
    /// Where <see cref="coveredBy"/> hides this image (drawing pixels, inside its rounded corners), or null
    /// while it does not: absent, hidden, see-through, turned or not a solid panel. Both are drawn under the
    /// same groups, so the panel's strength is this image's times the ratio of their own alphas. A panel
    /// found hiding a veil is the one the 3D view asks about next (<see cref="UiRegistry.solidPanel"/>).
    /// </summary>
    private Rectangle? CoveredRect(Color drawn, float screenHeight)
    {
        if (coveredBy is not { } cover || !cover || !cover.isActiveAndEnabled) return null;
        if (color.a <= 0f) return null;
        var hole = cover.SolidBody(drawn.a / (color.a * renderTint.a), screenHeight);
        if (hole is not null) Registry.solidPanel = cover;
        return hole;
    }

    /// <summary>
    /// Where this panel image is opaque when drawn under groups of strength <paramref name="groups"/>: its
    /// rectangle inside its rounded corners' radius (and a pixel more for the smoothed edge), in drawing
    /// pixels; null when it is no solid panel, is faded, partly filled or turned.
    /// </summary>
    private Rectangle? SolidBody(float groups, float screenHeight)
    {
        if (sprite?.panel is not { } style) return null;
        if (type == ImageType.Filled && fillAmount < 1f) return null;
        float alpha = color.a * renderTint.a * groups;
        if (alpha < 0.999f || style.top.a < 0.999f || style.bottom.a < 0.999f) return null;
        var local = GetDrawingRect();
        if (local.width <= 0 || local.height <= 0) return null;
        var frame = UiDraw.Begin(rectTransform, local, screenHeight);
        UiDraw.End(frame);
        if (frame.rotated) return null;
        float inset = MathF.Ceiling(MathF.Min(style.cornerRadius * MathF.Min(frame.scaleX, frame.scaleY), MathF.Min(frame.rect.Width, frame.rect.Height) * 0.5f)) + 1f;
        var r = frame.rect;
        float x0 = MathF.Ceiling(r.X + inset), y0 = MathF.Ceiling(r.Y + inset);
        float x1 = MathF.Floor(r.X + r.Width - inset), y1 = MathF.Floor(r.Y + r.Height - inset);
        if (x1 <= x0 || y1 <= y0) return null;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Where this panel image will be opaque when the canvases draw this frame (see <see cref="SolidBody"/>),
    /// asked before they do: null as well when it is not drawn (inactive, in a switched-off canvas) or a mask
    /// may clip it.
    /// </summary>
    internal Rectangle? SolidBodyThisFrame(float screenHeight)
    {
        if (!live || canvas is null || !GroupsUnmasked(out float groups)) return null;
        // laid out now as the canvases will lay it out (nothing but its rectangles places a panel)
        rectTransform.EnsureLayout();
        return SolidBody(groups, screenHeight);
    }

    // the strength of the canvas groups over this image; false when a mask or a switched-off canvas is over it
    private bool GroupsUnmasked(out float groups)
    {
        groups = 1f;
        bool groupsDone = false;
        for (var o = gameObject; o is not null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case CanvasGroup g when g.enabled && !groupsDone:
                        groups *= g.alpha;
                        groupsDone = g.ignoreParentGroups;
                        break;
                    case Mask m when m.isActiveAndEnabled:
                        return false;
                    case Canvas c when !c.enabled:
                        return false;
                }
            }
        }
        return true;
    }

    /// <summary>A flat rectangle drawn as the four bands around <paramref name="hole"/>.</summary>
    private static void FillAround(Rectangle r, Rectangle hole, Color c)
    {
        float rx1 = r.X + r.Width, ry1 = r.Y + r.Height;
        float hx0 = MathF.Max(hole.X, r.X), hy0 = MathF.Max(hole.Y, r.Y);
        float hx1 = MathF.Min(hole.X + hole.Width, rx1), hy1 = MathF.Min(hole.Y + hole.Height, ry1);
        if (hx1 <= hx0 || hy1 <= hy0) { UiDraw.FillRect(r, c); return; }
        UiDraw.FillRect(new Rectangle(r.X, r.Y, r.Width, hy0 - r.Y), c);
        UiDraw.FillRect(new Rectangle(r.X, hy1, r.Width, ry1 - hy1), c);
        UiDraw.FillRect(new Rectangle(r.X, hy0, hx0 - r.X, hy1 - hy0), c);
        UiDraw.FillRect(new Rectangle(hx1, hy0, rx1 - hx1, hy1 - hy0), c);
    }

    private void DrawIn(in ElementFrame f, Color c, float screenHeight)
    {
        var dst = f.rect;
        bool filled = type == ImageType.Filled && fillAmountValue < 1f;
        if (filled && fillAmountValue <= 0f) return;
        float scale = MathF.Min(f.scaleX, f.scaleY);

        if (filled && fillMethod == FillMethod.Radial360)
        {
            if (sprite is null) { UiDraw.PanelRadial(dst, FlatStyle, c, fillAmountValue, fillOrigin, fillClockwise); return; }
            if (sprite.panel is { } ps) { UiDraw.PanelRadial(dst, ps, c, fillAmountValue, fillOrigin, fillClockwise); return; }
            if (sprite.icon is { } ik)
            {
                var region = UiIcons.AtlasRegion(ik, MathF.Max(dst.Width, dst.Height));
                if (region.isValid) UiDraw.TextureRadial(region.texture, region.rect, dst, c, fillAmountValue, fillOrigin, fillClockwise);
                return;
            }
            if (sprite.TryGetTexture(out var rt)) UiDraw.TextureRadial(rt, Source(sprite), dst, c, fillAmountValue, fillOrigin, fillClockwise);
            return;
        }

        var part = filled ? FillPart(dst) : dst;
        if (sprite is null)
        {
            if (!filled && !f.rotated && CoveredRect(c, screenHeight) is { } hole) FillAround(part, hole, c);
            else UiDraw.FillRect(part, c);
            return;
        }
        if (sprite.panel is { } style)
        {
            if (filled) UiDraw.PanelClipped(dst, style, c, scale, part);
            else UiDraw.Panel(dst, style, c, scale);
            return;
        }
        if (sprite.icon is { } kind)
        {
            var region = UiIcons.AtlasRegion(kind, MathF.Max(dst.Width, dst.Height));
            if (!region.isValid) return;
            var src = filled ? FillSource(new Rectangle(0, 0, region.rect.Width, region.rect.Height)) : new Rectangle(0, 0, region.rect.Width, region.rect.Height);
            UiDraw.AtlasQuad(region, src, part, UiDraw.ToRl(c));
            return;
        }
        if (!sprite.TryGetTexture(out var tex)) return;
        if (filled) UiDraw.Texture(tex, ToTexture(sprite, FillSource(sprite.rect)), part, c);
        else if (type == ImageType.Sliced && sprite.hasBorder) UiDraw.Sliced(tex, Source(sprite), sprite.border, dst, c, scale);
        else UiDraw.Texture(tex, Source(sprite), dst, c);
    }

    private static readonly PanelStyle FlatStyle = new() { cornerRadius = 0 };

    private static Rectangle Source(Sprite s) => ToTexture(s, s.rect);

    /// <summary>A region given with rows from the top of the picture, as raylib's source rectangle.</summary>
    private static Rectangle ToTexture(Sprite s, Rectangle r)
    {
        if (!s.flipY) return r;
        // render textures keep the bottom row first: a negative height flips the region back
        float total = s.rect.Y + s.rect.Height;
        return new Rectangle(r.X, total - (r.Y + r.Height), r.Width, -r.Height);
    }

    /// <summary>The drawn part of the frame rectangle (y-down) for a horizontal or vertical fill.</summary>
    private Rectangle FillPart(Rectangle d)
    {
        float a = fillAmountValue;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = d.Width * a;
            return fillOrigin == 1 ? new Rectangle(d.X + d.Width - w, d.Y, w, d.Height) : new Rectangle(d.X, d.Y, w, d.Height);
        }
        float h = d.Height * a;
        return fillOrigin == 1 ? new Rectangle(d.X, d.Y, d.Width, h) : new Rectangle(d.X, d.Y + d.Height - h, d.Width, h);
    }

    private Rectangle FillSource(Rectangle s)
    {
        float a = fillAmountValue;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = s.Width * a;
            return fillOrigin == 1 ? new Rectangle(s.X + s.Width - w, s.Y, w, s.Height) : new Rectangle(s.X, s.Y, w, s.Height);
        }
        float h = s.Height * a;
        return fillOrigin == 1 ? new Rectangle(s.X, s.Y, s.Width, h) : new Rectangle(s.X, s.Y + s.Height - h, s.Width, h);
    }
}

/// <summary>Shows a texture as it is, typically a live render texture from a camera (picture-in-picture).</summary>
public sealed class RawImage : Graphic
{
    public Raylib_cs.Texture2D texture;
    /// <summary>When set, its colour texture is shown the right way up (render textures are stored upside down).</summary>
    public RenderTexture2D? renderTexture;
    /// <summary>When set, the picture a camera draws into it (nothing before its first draw).</summary>
    public RenderTexture? cameraTexture;
    /// <summary>Part of the texture shown, in 0..1 (x, y from the bottom-left).</summary>
    public UiRect uvRect = new(0, 0, 1, 1);

    internal override void Draw(in UiDrawArgs args)
    {
        Raylib_cs.Texture2D tex;
        bool flip;
        if (cameraTexture is { } ct)
        {
            uint id = ct.ColorTextureId;
            if (id == 0) return;
            tex = new Raylib_cs.Texture2D { Id = id, Width = ct.width, Height = ct.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            flip = true;
        }
        else if (renderTexture is { } rt)
        {
            tex = rt.Texture;
            flip = true;
            UiDraw.DrawsLiveTexture();
        }
        else { tex = texture; flip = false; }
        if (tex.Id == 0) return;
        var c = DrawColor(color, args);
        if (c.a <= 0.001f) return;
        var local = rectTransform.rect;
        var frame = UiDraw.Begin(rectTransform, local, args.screenHeight);
        try
        {
            float w = tex.Width, h = tex.Height;
            // uv y counts from the bottom; raylib's source rectangle from the top (render textures: from the bottom)
            Rectangle src = flip
                ? new Rectangle(uvRect.x * w, uvRect.y * h, uvRect.width * w, -uvRect.height * h)
                : new Rectangle(uvRect.x * w, (1 - uvRect.yMax) * h, uvRect.width * w, uvRect.height * h);
            if (UiDraw.IsVisible(frame, 1)) UiDraw.Texture(tex, src, frame.rect, c);
        }
        finally { UiDraw.End(frame); }
    }
}

/// <summary>Clips the object's children to its rectangle (a screen scissor); its own graphic shows unless told not to.</summary>
public class Mask : Component
{
    public bool showMaskGraphic = true;
}

/// <summary>Clips children to the rectangle, without any graphic of its own.</summary>
public sealed class RectMask2D : Mask
{
    public RectMask2D() => showMaskGraphic = false;
}

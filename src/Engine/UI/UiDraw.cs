using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tenpin.Engine;

/// <summary>The drawing frame of one element: its rectangle in raylib's y-down pixels and its scale.</summary>
internal struct ElementFrame
{
    public Rectangle rect;
    public float scaleX, scaleY;
    public bool rotated;
}

/// <summary>Raylib drawing for the UI pass. Only called while a window is open, on the window's thread.</summary>
internal static class UiDraw
{
    private static readonly Vector2[] fan = new Vector2[16];
    private static readonly Rectangle[] clipStack = new Rectangle[32];
    private static int clipDepth;

    public static RColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    // ---- element frames ----

    /// <summary>Maps a local rectangle of the element to the drawing frame, turning the frame when the element is rotated.</summary>
    public static ElementFrame Begin(RectTransform rt, UiRect local, float screenHeight)
    {
        var m = rt.transform.localToWorldMatrix;
        float ax = m.M11, ay = m.M12, bx = m.M21, by = m.M22, tx = m.M41, ty = m.M42;
        ElementFrame f;
        if (MathF.Abs(ay) < 1e-5f && MathF.Abs(bx) < 1e-5f)
        {
            float x0 = tx + local.xMin * ax, x1 = tx + local.xMax * ax;
            float y0 = ty + local.yMin * by, y1 = ty + local.yMax * by;
            f.rect = new Rectangle(MathF.Min(x0, x1), screenHeight - MathF.Max(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
            f.scaleX = MathF.Abs(ax);
            f.scaleY = MathF.Abs(by);
            f.rotated = false;
            return f;
        }
        float sx = MathF.Sqrt(ax * ax + ay * ay), sy = MathF.Sqrt(bx * bx + by * by);
        float angle = MathF.Atan2(ay, ax) * (180f / MathF.PI);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(tx, screenHeight - ty, 0);
        Rlgl.Rotatef(-angle, 0, 0, 1);
        f.rect = new Rectangle(local.xMin * sx, -local.yMax * sy, local.width * sx, local.height * sy);
        f.scaleX = sx;
        f.scaleY = sy;
        f.rotated = true;
        return f;
    }

    public static void End(in ElementFrame f)
    {
        if (!f.rotated) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    // ---- clipping ----

    private static float viewWidth = float.MaxValue, viewHeight = float.MaxValue;

    /// <summary>Size of the screen being drawn, for skipping elements that lie outside it.</summary>
    public static void SetView(float width, float height) { viewWidth = width; viewHeight = height; }

    /// <summary>False when an unrotated frame (grown by <paramref name="margin"/>) lies wholly outside the screen or the clip.</summary>
    public static bool IsVisible(in ElementFrame f, float margin)
    {
        if (f.rotated) return true;
        var r = f.rect;
        float x0 = r.X - margin, y0 = r.Y - margin, x1 = r.X + r.Width + margin, y1 = r.Y + r.Height + margin;
        float cx0 = 0, cy0 = 0, cx1 = viewWidth, cy1 = viewHeight;
        if (clipDepth > 0)
        {
            var c = clipStack[Math.Min(clipDepth, clipStack.Length) - 1];
            cx0 = c.X; cy0 = c.Y; cx1 = c.X + c.Width; cy1 = c.Y + c.Height;
        }
        return x1 > cx0 && x0 < cx1 && y1 > cy0 && y0 < cy1;
    }

    /// <summary>Narrows drawing to a screen rectangle (pixels, origin bottom-left), inside any clip already set.</summary>
    public static void PushClip(UiRect screenRect, float screenHeight)
    {
        var r = new Rectangle(screenRect.x, screenHeight - screenRect.yMax, screenRect.width, screenRect.height);
        if (clipDepth > 0) r = Intersect(clipStack[clipDepth - 1], r);
        if (clipDepth < clipStack.Length) clipStack[clipDepth] = r;
        clipDepth++;
        Apply(r);
    }

    public static void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) Raylib.EndScissorMode();
        else Apply(clipStack[Math.Min(clipDepth, clipStack.Length) - 1]);
    }

    public static void ResetClip()
    {
        if (clipDepth > 0) Raylib.EndScissorMode();
        clipDepth = 0;
    }

    public static bool HasClip => clipDepth > 0;
    public static Rectangle CurrentClip => clipDepth > 0 ? clipStack[Math.Min(clipDepth, clipStack.Length) - 1] : default;

    private static void Apply(Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- shapes ----

    /// <summary>A rounded panel with gradient, outline, shadow and gloss, multiplied by <paramref name="tint"/>.</summary>
    public static void Panel(Rectangle r, PanelStyle s, Color tint, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0 || tint.a <= 0) return;
        float maxRad = MathF.Min(r.Width, r.Height) * 0.5f;
        int rad = Px(MathF.Min(s.cornerRadius * scale, maxRad));
        var top = s.top * tint;
        var bottom = s.bottom * tint;

        if (s.shadow.a > 0)
        {
            var sh = s.shadow * new Color(1, 1, 1, tint.a);
            int soft = Math.Max(1, Px(s.shadowSoftness * scale * 0.5f));
            var sr = new Rectangle(r.X + s.shadowOffset.X * scale, r.Y - s.shadowOffset.Y * scale, r.Width, r.Height);
            // the middle of the shadow lies under an opaque body: not drawn
            bool hidden = top.a >= 0.999f && bottom.a >= 0.999f && MathF.Abs(s.shadowOffset.X * scale) <= soft && MathF.Abs(s.shadowOffset.Y * scale) <= soft + rad;
            NineSlice(PanelTextures.Shadow(rad, soft), sr, sh, sh, hidden);
        }

        NineSlice(PanelTextures.Fill(rad), r, top, bottom);

        float ow = s.outlineWidth * scale;
        if (s.gloss.a > 0)
        {
            float inset = s.outline.a > 0 ? ow : 0;
            var gr = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, (r.Height - 2 * inset) * 0.5f);
            if (gr.Width > 1 && gr.Height > 1)
            {
                var g = s.gloss * new Color(1, 1, 1, tint.a);
                NineSlice(PanelTextures.Fill(Math.Max(0, rad - Px(inset))), gr, g, g.WithAlpha(0));
            }
        }

        if (s.outline.a > 0 && ow > 0)
        {
            var o = s.outline * tint;
            // the middle of an outline ring is empty
            NineSlice(PanelTextures.Ring(rad, Math.Max(1, Px(ow))), r, o, o, skipMiddle: true);
        }
    }

    /// <summary>A panel body (with its outline) cut to <paramref name="clip"/>, for horizontal and vertical fills.</summary>
    public static void PanelClipped(Rectangle r, PanelStyle s, Color tint, float scale, Rectangle clip)
    {
        if (r.Width <= 0 || r.Height <= 0 || tint.a <= 0) return;
        int rad = Px(MathF.Min(s.cornerRadius * scale, MathF.Min(r.Width, r.Height) * 0.5f));
        NineSlice(PanelTextures.Fill(rad), r, s.top * tint, s.bottom * tint, clip, true);
        float ow = s.outlineWidth * scale;
        if (s.outline.a > 0 && ow > 0)
        {
            var o = s.outline * tint;
            NineSlice(PanelTextures.Ring(rad, Math.Max(1, Px(ow))), r, o, o, clip, true);
        }
    }

    private static int Px(float v) => (int)MathF.Round(MathF.Max(0, v), MidpointRounding.AwayFromZero);

    /// <summary>
    /// Draws a panel mask over <paramref name="r"/> (grown by the mask's margin) as nine quads, coloured
    /// from <paramref name="top"/> at the rectangle's top edge to <paramref name="bottom"/> at its bottom.
    /// </summary>
    private static void NineSlice(in PanelTextures.Mask m, Rectangle r, Color top, Color bottom, bool skipMiddle = false) =>
        NineSlice(m, r, top, bottom, default, false, skipMiddle);

    /// <summary>The same, cut to <paramref name="clip"/> (a fill), without a scissor.</summary>
    private static void NineSlice(in PanelTextures.Mask m, Rectangle r, Color top, Color bottom, Rectangle clip, bool clipped, bool skipMiddle = false)
    {
        var region = m.region;
        if (!region.isValid) return;
        var tex = region.texture;
        float pad = m.pad;
        float x0 = r.X - pad, y0 = r.Y - pad, x3 = r.X + r.Width + pad, y3 = r.Y + r.Height + pad;
        float b = m.border;
        float bx = MathF.Min(b, (x3 - x0) * 0.5f), by = MathF.Min(b, (y3 - y0) * 0.5f);
        Span<float> xs = stackalloc float[] { x0, x0 + bx, x3 - bx, x3 };
        Span<float> ys = stackalloc float[] { y0, y0 + by, y3 - by, y3 };
        var rr = region.rect;
        float tw = tex.Width, th = tex.Height;
        Span<float> us = stackalloc float[] { rr.X / tw, (rr.X + b) / tw, (rr.X + rr.Width - b) / tw, (rr.X + rr.Width) / tw };
        Span<float> vs = stackalloc float[] { rr.Y / th, (rr.Y + b) / th, (rr.Y + rr.Height - b) / th, (rr.Y + rr.Height) / th };
        float cx0 = clipped ? clip.X : float.MinValue, cx1 = clipped ? clip.X + clip.Width : float.MaxValue;
        float cy0 = clipped ? clip.Y : float.MinValue, cy1 = clipped ? clip.Y + clip.Height : float.MaxValue;
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.Begin(DrawMode.Quads);
        // after Begin: a change of mode would reset the texture
        Rlgl.SetTexture(tex.Id);
        for (int j = 0; j < 3; j++)
        {
            float qy0 = MathF.Max(ys[j], cy0), qy1 = MathF.Min(ys[j + 1], cy1);
            if (qy1 <= qy0) continue;
            float v0 = Lerp(vs[j], vs[j + 1], ys[j], ys[j + 1], qy0), v1 = Lerp(vs[j], vs[j + 1], ys[j], ys[j + 1], qy1);
            var c0 = ToRl(Color.LerpUnclamped(top, bottom, Norm(qy0, r)));
            var c1 = ToRl(Color.LerpUnclamped(top, bottom, Norm(qy1, r)));
            for (int i = 0; i < 3; i++)
            {
                if (skipMiddle && i == 1 && j == 1) continue;
                float qx0 = MathF.Max(xs[i], cx0), qx1 = MathF.Min(xs[i + 1], cx1);
                if (qx1 <= qx0) continue;
                float u0 = Lerp(us[i], us[i + 1], xs[i], xs[i + 1], qx0), u1 = Lerp(us[i], us[i + 1], xs[i], xs[i + 1], qx1);
                QuadVertex(qx0, qy0, u0, v0, c0);
                QuadVertex(qx0, qy1, u0, v1, c1);
                QuadVertex(qx1, qy1, u1, v1, c1);
                QuadVertex(qx1, qy0, u1, v0, c0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Norm(float y, Rectangle r) => r.Height > 0 ? MathX.Clamp01((y - r.Y) / r.Height) : 0;

    private static float Lerp(float a, float b, float p0, float p1, float p) => p1 > p0 ? a + (b - a) * ((p - p0) / (p1 - p0)) : a;

    /// <summary>A flat rectangle from the atlas's white block (same texture as the panels, so no extra draw call).</summary>
    public static void FillRect(Rectangle r, Color c)
    {
        if (c.a <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var w = UiAtlas.White;
        if (!w.isValid) { Raylib.DrawRectangleRec(r, ToRl(c)); return; }
        var tex = w.texture;
        float u = (w.rect.X + w.rect.Width * 0.5f) / tex.Width, v = (w.rect.Y + w.rect.Height * 0.5f) / tex.Height;
        var rc = ToRl(c);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        // after Begin: a change of mode would reset the texture
        Rlgl.SetTexture(tex.Id);
        QuadVertex(r.X, r.Y, u, v, rc);
        QuadVertex(r.X, r.Y + r.Height, u, v, rc);
        QuadVertex(r.X + r.Width, r.Y + r.Height, u, v, rc);
        QuadVertex(r.X + r.Width, r.Y, u, v, rc);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A region of an atlas page over <paramref name="dst"/>.</summary>
    public static void AtlasQuad(in UiAtlas.Region region, Rectangle dst, RColor c)
    {
        if (!region.isValid || dst.Width <= 0 || dst.Height <= 0) return;
        var tex = region.texture;
        var rr = region.rect;
        float u0 = rr.X / tex.Width, v0 = rr.Y / tex.Height, u1 = (rr.X + rr.Width) / tex.Width, v1 = (rr.Y + rr.Height) / tex.Height;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        // after Begin: a change of mode would reset the texture
        Rlgl.SetTexture(tex.Id);
        QuadVertex(dst.X, dst.Y, u0, v0, c);
        QuadVertex(dst.X, dst.Y + dst.Height, u0, v1, c);
        QuadVertex(dst.X + dst.Width, dst.Y + dst.Height, u1, v1, c);
        QuadVertex(dst.X + dst.Width, dst.Y, u1, v0, c);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Part of an atlas region (source in the region's own pixels) over <paramref name="dst"/>.</summary>
    public static void AtlasQuad(in UiAtlas.Region region, Rectangle src, Rectangle dst, RColor c)
    {
        var rr = region.rect;
        AtlasQuad(new UiAtlas.Region(region.texture, new Rectangle(rr.X + src.X, rr.Y + src.Y, src.Width, src.Height)), dst, c);
    }

    private static void QuadVertex(float x, float y, float u, float v, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>A panel body cut to a radial fill (no outline or shadow).</summary>
    public static void PanelRadial(Rectangle r, PanelStyle s, Color tint, float amount, int origin, bool clockwise)
    {
        var top = s.top * tint;
        var bottom = s.bottom * tint;
        int n = RadialFan(fan, amount, origin, clockwise);
        if (n < 2) return;
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        for (int i = 0; i < n - 1; i++)
        {
            Vertex(c, r, top, bottom);
            Vertex(FanPoint(r, fan[i]), r, top, bottom);
            Vertex(FanPoint(r, fan[i + 1]), r, top, bottom);
        }
        Rlgl.End();
    }

    private static Vector2 FanPoint(Rectangle r, Vector2 n) =>
        new(r.X + (n.X + 1) * 0.5f * r.Width, r.Y + (1 - (n.Y + 1) * 0.5f) * r.Height);

    /// <summary>
    /// Points of a radial fill on the square [-1,1]², centre excluded, in sweep order. Origins: 0 bottom,
    /// 1 right, 2 top, 3 left; clockwise as seen on screen.
    /// </summary>
    internal static int RadialFan(Span<Vector2> pts, float amount, int origin, bool clockwise)
    {
        amount = MathX.Clamp01(amount);
        if (amount <= 0) return 0;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = clockwise ? -1f : 1f;
        float sweep = amount * 360f;
        int n = 0;
        pts[n++] = SquarePoint(start);
        // corners lie at 45 + 90k degrees
        float firstCornerOffset;
        {
            float rel = dir > 0 ? Mod(45f - start, 90f) : Mod(start - 45f, 90f);
            firstCornerOffset = rel <= 0.0001f ? 90f : rel;
        }
        for (float off = firstCornerOffset; off < sweep - 0.0001f; off += 90f) pts[n++] = SquarePoint(start + dir * off);
        pts[n++] = SquarePoint(start + dir * sweep);
        return n;
    }

    private static float Mod(float a, float m) { float r = a % m; return r < 0 ? r + m : r; }

    private static Vector2 SquarePoint(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float k = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(c / k, s / k);
    }

    // ---- textures ----

    public static void Texture(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, Color c)
    {
        if (c.a <= 0 || dst.Width <= 0 || dst.Height <= 0) return;
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, ToRl(c));
    }

    public static void Sliced(Raylib_cs.Texture2D tex, Rectangle src, Vector4 border, Rectangle dst, Color c, float scale)
    {
        if (c.a <= 0) return;
        var info = new NPatchInfo
        {
            Source = src,
            Left = (int)border.X,
            Bottom = (int)border.Y,
            Right = (int)border.Z,
            Top = (int)border.W,
            Layout = NPatchLayout.NinePatch,
        };
        // borders are in texture pixels; DrawTextureNPatch keeps them at that size on screen
        _ = scale;
        Raylib.DrawTextureNPatch(tex, info, dst, Vector2.Zero, 0, ToRl(c));
    }

    /// <summary>A radial fill of a texture region over <paramref name="dst"/>.</summary>
    public static void TextureRadial(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, Color c, float amount, int origin, bool clockwise)
    {
        if (c.a <= 0 || tex.Width <= 0 || tex.Height <= 0) return;
        int n = RadialFan(fan, amount, origin, clockwise);
        if (n < 2) return;
        var rc = ToRl(c);
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.Begin(DrawMode.Triangles);
        // after Begin: a change of mode would reset the texture
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        for (int i = 0; i < n - 1; i++)
        {
            TexVertex(tex, src, dst, Vector2.Zero);
            TexVertex(tex, src, dst, fan[i]);
            TexVertex(tex, src, dst, fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void TexVertex(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, Vector2 n)
    {
        float u = (n.X + 1) * 0.5f, v = 1 - (n.Y + 1) * 0.5f;
        // a negative height (render textures) counts rows from the bottom
        float sy = src.Height < 0 ? src.Y - src.Height : src.Y;
        Rlgl.TexCoord2f((src.X + u * src.Width) / tex.Width, (sy + v * src.Height) / tex.Height);
        Rlgl.Vertex2f(dst.X + u * dst.Width, dst.Y + v * dst.Height);
    }

    // ---- geometry helpers ----

    private static void Vertex(Vector2 p, Rectangle r, Color top, Color bottom)
    {
        float t = r.Height > 0 ? MathX.Clamp01((p.Y - r.Y) / r.Height) : 0f;
        var c = ToRl(Color.LerpUnclamped(top, bottom, t));
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}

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
    private static readonly Vector2[] contourA = new Vector2[96];
    private static readonly Vector2[] contourB = new Vector2[96];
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

    /// <summary>Clips to part of an element for a horizontal or vertical fill (only for unrotated frames).</summary>
    public static void PushClipFrame(Rectangle r)
    {
        if (clipDepth > 0) r = Intersect(clipStack[clipDepth - 1], r);
        if (clipDepth < clipStack.Length) clipStack[clipDepth] = r;
        clipDepth++;
        Apply(r);
    }

    // ---- shapes ----

    public static void FillRect(Rectangle r, Color c)
    {
        if (c.a <= 0) return;
        Raylib.DrawRectangleRec(r, ToRl(c));
    }

    /// <summary>A rounded panel with gradient, outline, shadow and gloss, multiplied by <paramref name="tint"/>.</summary>
    public static void Panel(Rectangle r, PanelStyle s, Color tint, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0 || tint.a <= 0) return;
        float rad = MathF.Max(0, MathF.Min(s.cornerRadius * scale, MathF.Min(r.Width, r.Height) * 0.5f));
        int segs = Math.Clamp((int)MathF.Round(rad / 3f), 2, 10);
        var top = s.top * tint;
        var bottom = s.bottom * tint;

        if (s.shadow.a > 0)
        {
            var sh = s.shadow * new Color(1, 1, 1, tint.a);
            float soft = MathF.Max(1f, s.shadowSoftness * scale);
            var sr = new Rectangle(r.X + s.shadowOffset.X * scale, r.Y - s.shadowOffset.Y * scale, r.Width, r.Height);
            int n = Contour(contourA, sr, rad, segs, -soft * 0.5f);
            FillFan(contourA, n, sr, sh, sh);
            Contour(contourB, sr, rad, segs, soft * 0.5f);
            Ring(contourA, contourB, n, sr, sh, sh, sh.WithAlpha(0), sh.WithAlpha(0));
        }

        int count = Contour(contourA, r, rad, segs, 0);
        FillFan(contourA, count, r, top, bottom);

        if (s.gloss.a > 0)
        {
            float inset = s.outlineWidth * scale;
            var gr = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, (r.Height - 2 * inset) * 0.5f);
            if (gr.Width > 0 && gr.Height > 0)
            {
                var g = s.gloss * new Color(1, 1, 1, tint.a);
                int gn = Contour(contourB, gr, MathF.Max(0, rad - inset), segs, 0);
                FillFan(contourB, gn, gr, g, g.WithAlpha(0));
            }
        }

        Color edgeTop = top, edgeBottom = bottom;
        float ow = s.outlineWidth * scale;
        if (s.outline.a > 0 && ow > 0)
        {
            var o = s.outline * tint;
            Contour(contourB, r, rad, segs, -ow);
            Ring(contourB, contourA, count, r, o, o, o, o);
            // soften the inner edge of the outline
            Contour(contourA, r, rad, segs, -ow - 1f);
            Ring(contourA, contourB, count, r, o.WithAlpha(0), o.WithAlpha(0), o, o);
            Contour(contourA, r, rad, segs, 0);
            edgeTop = o; edgeBottom = o;
        }
        // anti-aliased outer edge
        Contour(contourB, r, rad, segs, 1f);
        Ring(contourA, contourB, count, r, edgeTop, edgeBottom, edgeTop.WithAlpha(0), edgeBottom.WithAlpha(0));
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

    public static void Texture(Texture2D tex, Rectangle src, Rectangle dst, Color c)
    {
        if (c.a <= 0 || dst.Width <= 0 || dst.Height <= 0) return;
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, ToRl(c));
    }

    public static void Sliced(Texture2D tex, Rectangle src, Vector4 border, Rectangle dst, Color c, float scale)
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
    public static void TextureRadial(Texture2D tex, Rectangle src, Rectangle dst, Color c, float amount, int origin, bool clockwise)
    {
        if (c.a <= 0 || tex.Width <= 0 || tex.Height <= 0) return;
        int n = RadialFan(fan, amount, origin, clockwise);
        if (n < 2) return;
        var rc = ToRl(c);
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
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

    private static void TexVertex(Texture2D tex, Rectangle src, Rectangle dst, Vector2 n)
    {
        float u = (n.X + 1) * 0.5f, v = 1 - (n.Y + 1) * 0.5f;
        // a negative height (render textures) counts rows from the bottom
        float sy = src.Height < 0 ? src.Y - src.Height : src.Y;
        Rlgl.TexCoord2f((src.X + u * src.Width) / tex.Width, (sy + v * src.Height) / tex.Height);
        Rlgl.Vertex2f(dst.X + u * dst.Width, dst.Y + v * dst.Height);
    }

    // ---- geometry helpers ----

    /// <summary>
    /// The outline of a rounded rectangle grown by <paramref name="grow"/> (negative shrinks), with the
    /// same number of points whatever the growth, so two outlines can be joined into a ring.
    /// </summary>
    private static int Contour(Vector2[] dst, Rectangle r, float radius, int segs, float grow)
    {
        float x0 = r.X - grow, y0 = r.Y - grow, x1 = r.X + r.Width + grow, y1 = r.Y + r.Height + grow;
        if (x1 < x0) { float m = (x0 + x1) * 0.5f; x0 = x1 = m; }
        if (y1 < y0) { float m = (y0 + y1) * 0.5f; y0 = y1 = m; }
        float rad = MathF.Max(0, radius + grow);
        rad = MathF.Min(rad, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
        int n = 0;
        AddCorner(dst, ref n, x0 + rad, y0 + rad, rad, 180f, segs);
        AddCorner(dst, ref n, x1 - rad, y0 + rad, rad, 270f, segs);
        AddCorner(dst, ref n, x1 - rad, y1 - rad, rad, 0f, segs);
        AddCorner(dst, ref n, x0 + rad, y1 - rad, rad, 90f, segs);
        return n;
    }

    private static void AddCorner(Vector2[] dst, ref int n, float cx, float cy, float rad, float startDeg, int segs)
    {
        for (int i = 0; i <= segs; i++)
        {
            float a = (startDeg + 90f * i / segs) * (MathF.PI / 180f);
            dst[n++] = new Vector2(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad);
        }
    }

    private static void FillFan(Vector2[] pts, int n, Rectangle r, Color top, Color bottom)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            Vertex(c, r, top, bottom);
            Vertex(a, r, top, bottom);
            Vertex(b, r, top, bottom);
        }
        Rlgl.End();
    }

    private static void Ring(Vector2[] inner, Vector2[] outer, int n, Rectangle r, Color innerTop, Color innerBottom, Color outerTop, Color outerBottom)
    {
        Rlgl.CheckRenderBatchLimit(6 * n);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(inner[i], r, innerTop, innerBottom);
            Vertex(outer[i], r, outerTop, outerBottom);
            Vertex(outer[j], r, outerTop, outerBottom);
            Vertex(inner[i], r, innerTop, innerBottom);
            Vertex(outer[j], r, outerTop, outerBottom);
            Vertex(inner[j], r, innerTop, innerBottom);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, Rectangle r, Color top, Color bottom)
    {
        float t = r.Height > 0 ? MathX.Clamp01((p.Y - r.Y) / r.Height) : 0f;
        var c = ToRl(Color.LerpUnclamped(top, bottom, t));
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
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

/// <summary>
/// Raylib drawing for the UI pass. Only called while a window is open, on the window's thread. Every
/// shape is handed to raylib's batch already turned (rotated elements) and cut to the clip rectangle, so
/// neither a clip nor a rotation flushes the batch: the whole UI goes to the GPU in one batch a frame
/// (see <see cref="BeginPass"/>), which under software GL keeps the UI from waiting on the 3D view. The
/// shapes are first written to a record (<see cref="UiLayer"/>): a UI that stays the same comes from a
/// texture of its own instead of being drawn again.
/// </summary>
internal static unsafe class UiDraw
{
    private static readonly Vector2[] fan = new Vector2[16];
    private static readonly Rectangle[] clipStack = new Rectangle[32];
    private static int clipDepth;

    public static RColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    // ---- the pass's own batch ----

    // a pass that fills one buffer goes on in the next without waiting for the first to be drawn; the
    // switches to the flat program and back hand over a buffer each, so there are several of them, each
    // of a size a screen's UI mostly fits in (the pause menu is about 730 quads, the game's HUD 220)
    private const int BatchBuffers = 8, BatchQuads = 1024;
    private static RenderBatch* batch;
    private static int batchContext = -1;

    // ---- flat fill ----

    // A software rasteriser spends most of a textured fragment on the texture fetch: a large quad whose every
    // texel is opaque white (a flat rectangle, the middle of a panel's body) comes out the same without it,
    // at about half the cost. Such quads from this size up are drawn with a program that takes the colour
    // alone; smaller ones stay in the textured run (each switch hands the batch over).
    internal const float FlatMinimumPixels = 128f * 128f;
    private const string FlatVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
out vec4 fragColor;
uniform mat4 mvp;
void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }";
    // the default program's texel times colDiffuse times the vertex colour, with the texel exactly white
    private const string FlatFragment = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
uniform vec4 colDiffuse;
void main() { finalColor = colDiffuse * fragColor; }";
    private static Raylib_cs.Shader flatProgram;
    private static int flatContext = -1;
    private static bool flatOn;

    /// <summary>Whether large opaque-white quads take the flat program (off only to compare pictures in tests).</summary>
    internal static bool flatFill = true;

    /// <summary>How many quads the last passes drew with the flat program (for tests).</summary>
    internal static int FlatQuads { get; private set; }

    /// <summary>Elements left out so far because something drawn later covers them (see <see cref="SetHidden"/>).</summary>
    internal static int HiddenElements { get; private set; }

    /// <summary>Switches the pass's batch to the flat program or back to the default one (a switch draws what is batched).</summary>
    private static void UseFlat(bool on)
    {
        if (on == flatOn) return;
        if (on)
        {
            if (flatContext != GpuContext.Generation)
            {
                // a program of an older window died with it
                flatProgram = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
                flatContext = GpuContext.Generation;
            }
            if (flatProgram.Id == 0 || flatProgram.Id == Rlgl.GetShaderIdDefault()) return;
            Raylib.BeginShaderMode(flatProgram);
        }
        else Raylib.EndShaderMode();
        flatOn = on;
    }

    // ---- the kept UI ----

    /// <summary>Whether a UI that stays the same is put on the screen from a texture of its own (off only to compare pictures in tests).</summary>
    internal static bool keepUi = true;

    internal static readonly UiLayer Layer = new();

    // the pass's shapes go to the layer's record, not yet to raylib
    private static bool recording;

    /// <summary>Makes the UI's own batch the active one (a batch of its own, so no vertex buffer the 3D view used this frame is written again).</summary>
    public static void BeginPass()
    {
        if (batch is null || batchContext != GpuContext.Generation)
        {
            // a batch of an older window died with it
            if (batch is null) batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
            *batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
            batchContext = GpuContext.Generation;
        }
        Rlgl.SetRenderBatchActive(batch);
        // a screen whose pixels are not its drawing units (a scaled window) draws straight
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        recording = keepUi && w > 0 && h > 0 && w == Raylib.GetScreenWidth() && h == Raylib.GetScreenHeight();
        if (recording) Layer.Begin(w, h);
    }

    /// <summary>Draws what the pass batched and hands drawing back to raylib's own batch.</summary>
    public static void EndPass()
    {
        if (recording)
        {
            recording = false;
            Layer.End(drawRecord);
        }
        ResetClip();
        UseFlat(false);
        Rlgl.SetRenderBatchActive(null);
    }

    /// <summary>Frees the batch (the window is closing).</summary>
    public static void Release()
    {
        if (flatContext == GpuContext.Generation && Raylib.IsWindowReady() && flatProgram.Id != 0 && flatProgram.Id != Rlgl.GetShaderIdDefault())
            Raylib.UnloadShader(flatProgram);
        flatContext = -1;
        flatOn = false;
        Layer.Release();
        Layer.Forget();
        if (batch is null) return;
        if (batchContext == GpuContext.Generation && Raylib.IsWindowReady()) Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
        batchContext = -1;
    }

    private static readonly Action drawRecord = DrawRecord;

    /// <summary>Draws the pass's record so far through raylib's batch (the record closed: its shapes go straight).</summary>
    private static void DrawRecord()
    {
        var shapes = Layer.Shapes;
        var vertices = Layer.Vertices;
        int first = 0;
        for (int s = 0; s < shapes.Length; s++)
        {
            ref readonly var sh = ref shapes[s];
            BeginShape(sh.texture, (DrawMode)sh.mode, sh.count, sh.flat != 0);
            for (int i = first; i < first + sh.count; i++)
            {
                ref readonly var v = ref vertices[i];
                Vertex(v.x, v.y, v.u, v.v, v.r, v.g, v.b, v.a);
            }
            EndShape();
            first += sh.count;
        }
        UseFlat(false);
    }

    /// <summary>
    /// What is drawn next samples a texture that other code draws into (a render texture of its own, not a
    /// camera's): the pass draws straight, as a kept UI would not know when that picture changed.
    /// </summary>
    public static void DrawsLiveTexture()
    {
        if (recording) StopRecording();
    }

    /// <summary>Something is drawn by raylib's own functions: what the pass recorded is drawn now and the rest of the pass draws straight.</summary>
    private static void StopRecording()
    {
        recording = false;
        DrawRecord();
        Layer.Forget();
    }

    // ---- element frames ----

    // the turn of the element being drawn: screen = (tx, ty) + R(local), R turning by (cos, sin)
    private static bool turned;
    private static float turnCos, turnSin, turnX, turnY;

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
        // y runs down the screen, so the turn goes the other way
        float angle = -MathF.Atan2(ay, ax);
        turned = true;
        turnCos = MathF.Cos(angle);
        turnSin = MathF.Sin(angle);
        turnX = tx;
        turnY = screenHeight - ty;
        f.rect = new Rectangle(local.xMin * sx, -local.yMax * sy, local.width * sx, local.height * sy);
        f.scaleX = sx;
        f.scaleY = sy;
        f.rotated = true;
        return f;
    }

    public static void End(in ElementFrame f)
    {
        if (f.rotated) turned = false;
    }

    // ---- clipping ----

    private static float viewWidth = float.MaxValue, viewHeight = float.MaxValue;
    private static Rectangle hidden;
    private static bool hiddenSet;

    /// <summary>
    /// A part of the screen that something drawn later covers with solid colour (a menu's window over the
    /// canvases below its own), or null: an element wholly inside it is not drawn.
    /// </summary>
    public static void SetHidden(Rectangle? rect)
    {
        hiddenSet = rect.HasValue;
        hidden = rect.GetValueOrDefault();
    }

    /// <summary>Size of the screen being drawn, for skipping elements that lie outside it.</summary>
    public static void SetView(float width, float height) { viewWidth = width; viewHeight = height; }

    /// <summary>False when an unrotated frame (grown by <paramref name="margin"/>) lies wholly outside the screen or the clip.</summary>
    public static bool IsVisible(in ElementFrame f, float margin)
    {
        if (f.rotated) return true;
        var r = f.rect;
        float x0 = r.X - margin, y0 = r.Y - margin, x1 = r.X + r.Width + margin, y1 = r.Y + r.Height + margin;
        if (hiddenSet && x0 >= hidden.X && y0 >= hidden.Y && x1 <= hidden.X + hidden.Width && y1 <= hidden.Y + hidden.Height)
        {
            HiddenElements++;
            return false;
        }
        float cx0 = 0, cy0 = 0, cx1 = viewWidth, cy1 = viewHeight;
        if (clipDepth > 0)
        {
            var c = clipStack[Math.Min(clipDepth, clipStack.Length) - 1];
            cx0 = c.X; cy0 = c.Y; cx1 = c.X + c.Width; cy1 = c.Y + c.Height;
        }
        return x1 > cx0 && x0 < cx1 && y1 > cy0 && y0 < cy1;
    }

    // the clip in whole pixels, as a scissor would cut (x0, y0, x1, y1)
    private static bool clipping;
    private static float clipX0, clipY0, clipX1, clipY1;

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
        if (clipDepth == 0)
        {
            clipping = false;
            ScissorFollows();
        }
        else Apply(clipStack[Math.Min(clipDepth, clipStack.Length) - 1]);
    }

    public static void ResetClip()
    {
        clipDepth = 0;
        clipping = false;
        ScissorFollows();
    }

    public static bool HasClip => clipDepth > 0;
    public static Rectangle CurrentClip => clipDepth > 0 ? clipStack[Math.Min(clipDepth, clipStack.Length) - 1] : default;

    private static void Apply(Rectangle r)
    {
        clipping = true;
        clipX0 = MathF.Floor(r.X);
        clipY0 = MathF.Floor(r.Y);
        clipX1 = MathF.Max(clipX0, MathF.Ceiling(r.X + r.Width));
        clipY1 = MathF.Max(clipY0, MathF.Ceiling(r.Y + r.Height));
        ScissorFollows();
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- raylib's own drawing (the default font, a widget of the game's) ----

    // a scissor is set only while something raylib draws by itself needs the clip, and the turn is pushed
    // onto raylib's matrix only for it
    private static bool scissorOn;
    private static float scissorX0, scissorY0, scissorX1, scissorY1;
    private static bool nativeTurned;

    /// <summary>
    /// Call around drawing with raylib's own functions (up to <see cref="EndNative"/>): they then honour
    /// the clip (a scissor, which flushes the batch) and the element's turn. Shapes drawn through this
    /// class need neither.
    /// </summary>
    public static void BeginNative()
    {
        if (recording) StopRecording();
        UseFlat(false);
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(turnX, turnY, 0);
            Rlgl.Rotatef(MathF.Atan2(turnSin, turnCos) * (180f / MathF.PI), 0, 0, 1);
            nativeTurned = true;
        }
        if (!clipping || (scissorOn && scissorX0 == clipX0 && scissorY0 == clipY0 && scissorX1 == clipX1 && scissorY1 == clipY1)) return;
        scissorOn = true;
        scissorX0 = clipX0; scissorY0 = clipY0; scissorX1 = clipX1; scissorY1 = clipY1;
        Raylib.BeginScissorMode((int)clipX0, (int)clipY0, (int)(clipX1 - clipX0), (int)(clipY1 - clipY0));
    }

    /// <summary>Ends raylib's own drawing: the shapes of this class go on being turned by it alone.</summary>
    public static void EndNative()
    {
        if (!nativeTurned) return;
        Rlgl.PopMatrix();
        nativeTurned = false;
    }

    /// <summary>A scissor set for raylib's own drawing goes once the clip it was set for has changed.</summary>
    private static void ScissorFollows()
    {
        if (!scissorOn) return;
        if (clipping && scissorX0 == clipX0 && scissorY0 == clipY0 && scissorX1 == clipX1 && scissorY1 == clipY1) return;
        scissorOn = false;
        Raylib.EndScissorMode();
    }

    // ---- vertices: turned, then cut to the clip ----

    private struct Corner
    {
        public float x, y, u, v, r, g, b, a;
        public Corner(float x, float y, float u, float v, RColor c) { this.x = x; this.y = y; this.u = u; this.v = v; r = c.R; g = c.G; b = c.B; a = c.A; }

        public static Corner Lerp(in Corner p, in Corner q, float t) => new()
        {
            x = p.x + (q.x - p.x) * t, y = p.y + (q.y - p.y) * t, u = p.u + (q.u - p.u) * t, v = p.v + (q.v - p.v) * t,
            r = p.r + (q.r - p.r) * t, g = p.g + (q.g - p.g) * t, b = p.b + (q.b - p.b) * t, a = p.a + (q.a - p.a) * t,
        };
    }

    private static void Turn(ref Corner c)
    {
        if (!turned) return;
        float x = c.x, y = c.y;
        c.x = turnX + x * turnCos - y * turnSin;
        c.y = turnY + x * turnSin + y * turnCos;
    }

    /// <summary>
    /// A quad from (x0, y0) to (x1, y1) in the element's frame with its texture coordinates, the top
    /// colour along y0 and the bottom colour along y1.
    /// </summary>
    private static void Quad(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RColor top, RColor bottom, bool white = false)
    {
        if (!turned)
        {
            if (clipping)
            {
                // cut the rectangle; what it carries runs linearly across it
                float cx0 = MathF.Max(x0, clipX0), cx1 = MathF.Min(x1, clipX1), cy0 = MathF.Max(y0, clipY0), cy1 = MathF.Min(y1, clipY1);
                if (cx1 <= cx0 || cy1 <= cy0) return;
                if (cx0 != x0 || cx1 != x1 || cy0 != y0 || cy1 != y1)
                {
                    float du = x1 > x0 ? (u1 - u0) / (x1 - x0) : 0f, dv = y1 > y0 ? (v1 - v0) / (y1 - y0) : 0f;
                    float nu0 = u0 + (cx0 - x0) * du, nu1 = u0 + (cx1 - x0) * du, nv0 = v0 + (cy0 - y0) * dv, nv1 = v0 + (cy1 - y0) * dv;
                    if (cy0 != y0 || cy1 != y1)
                    {
                        var a = new Corner(0, y0, 0, 0, top);
                        var b = new Corner(0, y1, 0, 0, bottom);
                        float h = y1 - y0;
                        var ct = h > 0 ? Corner.Lerp(a, b, (cy0 - y0) / h) : a;
                        var cb = h > 0 ? Corner.Lerp(a, b, (cy1 - y0) / h) : b;
                        top = Bytes(ct);
                        bottom = Bytes(cb);
                    }
                    x0 = cx0; x1 = cx1; y0 = cy0; y1 = cy1; u0 = nu0; u1 = nu1; v0 = nv0; v1 = nv1;
                }
            }
            bool flat = white && flatFill && (x1 - x0) * (y1 - y0) >= FlatMinimumPixels;
            BeginShape(texture, DrawMode.Quads, 4, flat);
            QuadVertex(x0, y0, u0, v0, top);
            QuadVertex(x0, y1, u0, v1, bottom);
            QuadVertex(x1, y1, u1, v1, bottom);
            QuadVertex(x1, y0, u1, v0, top);
            EndShape();
            return;
        }
        Span<Corner> poly = stackalloc Corner[4];
        poly[0] = new Corner(x0, y0, u0, v0, top);
        poly[1] = new Corner(x0, y1, u0, v1, bottom);
        poly[2] = new Corner(x1, y1, u1, v1, bottom);
        poly[3] = new Corner(x1, y0, u1, v0, top);
        TurnedShape(texture, DrawMode.Quads, poly);
    }

    /// <summary>A triangle in the element's frame (radial fills), turned and cut like the quads.</summary>
    private static void Triangle(uint texture, in Corner p, in Corner q, in Corner r)
    {
        Span<Corner> poly = stackalloc Corner[3];
        poly[0] = p; poly[1] = q; poly[2] = r;
        TurnedShape(texture, DrawMode.Triangles, poly);
    }

    /// <summary>A quad or a triangle turned with the element and, under a clip, cut to it.</summary>
    private static void TurnedShape(uint texture, DrawMode mode, Span<Corner> poly)
    {
        for (int i = 0; i < poly.Length; i++) Turn(ref poly[i]);
        if (clipping)
        {
            Polygon(texture, poly);
            return;
        }
        BeginShape(texture, mode, poly.Length, false);
        for (int i = 0; i < poly.Length; i++) Emit(poly[i]);
        EndShape();
    }

    /// <summary>A convex polygon cut to the clip and drawn as a fan of triangles.</summary>
    private static void Polygon(uint texture, ReadOnlySpan<Corner> poly)
    {
        // each edge of the clip at most adds one corner
        Span<Corner> a = stackalloc Corner[poly.Length + 4], b = stackalloc Corner[poly.Length + 4];
        poly.CopyTo(a);
        int n = poly.Length;
        n = Cut(a, n, b, 0, clipX0, +1f);
        n = Cut(b, n, a, 0, clipX1, -1f);
        n = Cut(a, n, b, 1, clipY0, +1f);
        n = Cut(b, n, a, 1, clipY1, -1f);
        if (n < 3) return;
        BeginShape(texture, DrawMode.Triangles, 3 * (n - 2), false);
        for (int i = 1; i + 1 < n; i++)
        {
            Emit(a[0]);
            Emit(a[i]);
            Emit(a[i + 1]);
        }
        EndShape();
    }

    /// <summary>Keeps the part of a polygon on the inner side of one clip edge (x or y at <paramref name="at"/>, inside where the sign says).</summary>
    private static int Cut(ReadOnlySpan<Corner> from, int n, Span<Corner> to, int axis, float at, float inside)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref from[i];
            ref readonly var q = ref from[(i + 1) % n];
            float dp = ((axis == 0 ? p.x : p.y) - at) * inside, dq = ((axis == 0 ? q.x : q.y) - at) * inside;
            if (dp >= 0) to[m++] = p;
            if ((dp >= 0) != (dq >= 0)) to[m++] = Corner.Lerp(p, q, dp / (dp - dq));
        }
        return m;
    }

    private static RColor Bytes(in Corner c) => new((byte)(c.r + 0.5f), (byte)(c.g + 0.5f), (byte)(c.b + 0.5f), (byte)(c.a + 0.5f));

    /// <summary>Starts a shape of <paramref name="count"/> vertices: in the record, or in raylib's batch (on the flat program when <paramref name="flat"/>).</summary>
    private static void BeginShape(uint texture, DrawMode mode, int count, bool flat)
    {
        if (recording)
        {
            Layer.AddShape(texture, mode, count, flat);
            return;
        }
        UseFlat(flat);
        if (flat && flatOn) FlatQuads++;
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.Begin(mode);
        // after Begin: a change of mode would reset the texture
        Rlgl.SetTexture(texture);
    }

    private static void EndShape()
    {
        if (!recording) Rlgl.End();
    }

    private static void Emit(in Corner c) =>
        Vertex(c.x, c.y, c.u, c.v, (byte)(c.r + 0.5f), (byte)(c.g + 0.5f), (byte)(c.b + 0.5f), (byte)(c.a + 0.5f));

    private static void QuadVertex(float x, float y, float u, float v, RColor c) => Vertex(x, y, u, v, c.R, c.G, c.B, c.A);

    private static void Vertex(float x, float y, float u, float v, byte r, byte g, byte b, byte a)
    {
        if (recording)
        {
            Layer.AddVertex(x, y, u, v, r, g, b, a);
            return;
        }
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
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
                // the middle of a filled shape's mask: its stretched texels (and the straight one of each corner
                // piece around them, which filtering at its edges reaches) are opaque white
                Quad(tex.Id, qx0, qy0, qx1, qy1, u0, v0, u1, v1, c0, c1, white: m.solidMiddle && i == 1 && j == 1);
            }
        }
    }

    private static float Norm(float y, Rectangle r) => r.Height > 0 ? MathX.Clamp01((y - r.Y) / r.Height) : 0;

    private static float Lerp(float a, float b, float p0, float p1, float p) => p1 > p0 ? a + (b - a) * ((p - p0) / (p1 - p0)) : a;

    /// <summary>A flat rectangle from the atlas's white block (same texture as the panels, so no extra draw call).</summary>
    public static void FillRect(Rectangle r, Color c)
    {
        if (c.a <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var w = UiAtlas.White;
        if (!w.isValid)
        {
            BeginNative();
            Raylib.DrawRectangleRec(r, ToRl(c));
            EndNative();
            return;
        }
        var tex = w.texture;
        float u = (w.rect.X + w.rect.Width * 0.5f) / tex.Width, v = (w.rect.Y + w.rect.Height * 0.5f) / tex.Height;
        var rc = ToRl(c);
        Quad(tex.Id, r.X, r.Y, r.X + r.Width, r.Y + r.Height, u, v, u, v, rc, rc, white: true);
    }

    /// <summary>A region of an atlas page over <paramref name="dst"/>.</summary>
    public static void AtlasQuad(in UiAtlas.Region region, Rectangle dst, RColor c)
    {
        if (!region.isValid || dst.Width <= 0 || dst.Height <= 0) return;
        var tex = region.texture;
        var rr = region.rect;
        float u0 = rr.X / tex.Width, v0 = rr.Y / tex.Height, u1 = (rr.X + rr.Width) / tex.Width, v1 = (rr.Y + rr.Height) / tex.Height;
        Quad(tex.Id, dst.X, dst.Y, dst.X + dst.Width, dst.Y + dst.Height, u0, v0, u1, v1, c, c);
    }

    /// <summary>Part of an atlas region (source in the region's own pixels) over <paramref name="dst"/>.</summary>
    public static void AtlasQuad(in UiAtlas.Region region, Rectangle src, Rectangle dst, RColor c)
    {
        var rr = region.rect;
        AtlasQuad(new UiAtlas.Region(region.texture, new Rectangle(rr.X + src.X, rr.Y + src.Y, src.Width, src.Height)), dst, c);
    }

    /// <summary>A character of raylib's built-in font (the text's fallback when no font file is found), as raylib places it.</summary>
    public static void DefaultFontGlyph(int codepoint, Vector2 at, float size, RColor c)
    {
        var font = Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.GlyphCount <= 0) return;
        int index = Raylib.GetGlyphIndex(font, codepoint);
        float k = size / font.BaseSize, pad = font.GlyphPadding;
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        var dst = new Rectangle(at.X + glyph.OffsetX * k - pad * k, at.Y + glyph.OffsetY * k - pad * k, (rec.Width + 2f * pad) * k, (rec.Height + 2f * pad) * k);
        Texture(font.Texture, new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad), dst, c);
    }

    /// <summary>A panel body cut to a radial fill (no outline or shadow).</summary>
    public static void PanelRadial(Rectangle r, PanelStyle s, Color tint, float amount, int origin, bool clockwise)
    {
        var top = s.top * tint;
        var bottom = s.bottom * tint;
        int n = RadialFan(fan, amount, origin, clockwise);
        if (n < 2) return;
        uint white = Rlgl.GetTextureIdDefault();
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var centre = Vertex(c, r, top, bottom);
        for (int i = 0; i < n - 1; i++)
            Triangle(white, centre, Vertex(FanPoint(r, fan[i]), r, top, bottom), Vertex(FanPoint(r, fan[i + 1]), r, top, bottom));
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

    /// <summary>A region of a texture over <paramref name="dst"/>, as raylib's DrawTexturePro places it (a negative source size flips it).</summary>
    public static void Texture(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, Color c) => Texture(tex, src, dst, ToRl(c), c.a);

    private static void Texture(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, RColor c, float alpha = 1f)
    {
        if (alpha <= 0 || dst.Width <= 0 || dst.Height <= 0 || tex.Id == 0) return;
        bool flipX = src.Width < 0;
        if (flipX) src.Width = -src.Width;
        if (src.Height < 0) src.Y -= src.Height;
        float w = tex.Width, h = tex.Height;
        float u0 = src.X / w, u1 = (src.X + src.Width) / w, v0 = src.Y / h, v1 = (src.Y + src.Height) / h;
        if (flipX) (u0, u1) = (u1, u0);
        Quad(tex.Id, dst.X, dst.Y, dst.X + dst.Width, dst.Y + dst.Height, u0, v0, u1, v1, c, c);
    }

    /// <summary>A texture region over <paramref name="dst"/> as a nine-patch whose borders keep their size in texture pixels, as raylib's DrawTextureNPatch draws it.</summary>
    public static void Sliced(Raylib_cs.Texture2D tex, Rectangle src, Vector4 border, Rectangle dst, Color c, float scale)
    {
        // borders are in texture pixels and keep that size on screen
        _ = scale;
        if (c.a <= 0 || tex.Id == 0) return;
        var rc = ToRl(c);
        float pw = (int)dst.Width <= 0 ? 0f : dst.Width, ph = (int)dst.Height <= 0 ? 0f : dst.Height;
        if (src.Width < 0) src.X -= src.Width;
        if (src.Height < 0) src.Y -= src.Height;
        float left = (int)border.X, bottom = (int)border.Y, right = (int)border.Z, top = (int)border.W;
        bool centre = true, middle = true;
        if (pw <= left + right) { centre = false; left = left / (left + right) * pw; right = pw - left; }
        if (ph <= top + bottom) { middle = false; top = top / (top + bottom) * ph; bottom = ph - top; }
        float w = tex.Width, h = tex.Height;
        Span<float> xs = stackalloc float[] { dst.X, dst.X + left, dst.X + pw - right, dst.X + pw };
        Span<float> ys = stackalloc float[] { dst.Y, dst.Y + top, dst.Y + ph - bottom, dst.Y + ph };
        Span<float> us = stackalloc float[] { src.X / w, (src.X + left) / w, (src.X + src.Width - right) / w, (src.X + src.Width) / w };
        Span<float> vs = stackalloc float[] { src.Y / h, (src.Y + top) / h, (src.Y + src.Height - bottom) / h, (src.Y + src.Height) / h };
        for (int j = 0; j < 3; j++)
        {
            if (j == 1 && !middle) continue;
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && !centre) continue;
                Quad(tex.Id, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], rc, rc);
            }
        }
    }

    /// <summary>A radial fill of a texture region over <paramref name="dst"/>.</summary>
    public static void TextureRadial(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, Color c, float amount, int origin, bool clockwise)
    {
        if (c.a <= 0 || tex.Width <= 0 || tex.Height <= 0) return;
        int n = RadialFan(fan, amount, origin, clockwise);
        if (n < 2) return;
        var rc = ToRl(c);
        var centre = TexVertex(tex, src, dst, Vector2.Zero, rc);
        for (int i = 0; i < n - 1; i++)
            Triangle(tex.Id, centre, TexVertex(tex, src, dst, fan[i], rc), TexVertex(tex, src, dst, fan[i + 1], rc));
    }

    private static Corner TexVertex(Raylib_cs.Texture2D tex, Rectangle src, Rectangle dst, Vector2 n, RColor c)
    {
        float u = (n.X + 1) * 0.5f, v = 1 - (n.Y + 1) * 0.5f;
        // a negative height (render textures) counts rows from the bottom
        float sy = src.Height < 0 ? src.Y - src.Height : src.Y;
        return new Corner(dst.X + u * dst.Width, dst.Y + v * dst.Height, (src.X + u * src.Width) / tex.Width, (sy + v * src.Height) / tex.Height, c);
    }

    // ---- geometry helpers ----

    private static Corner Vertex(Vector2 p, Rectangle r, Color top, Color bottom)
    {
        float t = r.Height > 0 ? MathX.Clamp01((p.Y - r.Y) / r.Height) : 0f;
        return new Corner(p.X, p.Y, 0f, 0f, ToRl(Color.LerpUnclamped(top, bottom, t)));
    }
}

using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Tenpin.Engine;

/// <summary>
/// The few GL calls raylib's rlgl does not offer (front-face winding, depth-only clears, the depth
/// test function, a flush, copying one texture into another, frame buffers of render buffers and copies between
/// frame buffers), taken straight from the system's GL library. Missing entry points are skipped.
/// </summary>
internal static unsafe class GlNative
{
    public const uint GL_CW = 0x0900, GL_CCW = 0x0901;
    public const uint GL_DEPTH_BUFFER_BIT = 0x0100, GL_STENCIL_BUFFER_BIT = 0x0400, GL_COLOR_BUFFER_BIT = 0x4000;
    public const uint GL_LEQUAL = 0x0203;

    private static delegate* unmanaged<uint, void> frontFace;
    private static delegate* unmanaged<uint, void> clear;
    private static delegate* unmanaged<uint, void> depthFunc;
    private static delegate* unmanaged<void> flush;
    private static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> copyImage;
    private static delegate* unmanaged<int, uint*, void> genFramebuffers, deleteFramebuffers, genRenderbuffers, deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    private static delegate* unmanaged<uint, uint, int, int, void> renderbufferStorage;
    private static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private static delegate* unmanaged<uint, int*, void> getIntegerv;
    private static delegate* unmanaged<uint, uint, uint, int*, void> getAttachmentParameter;
    private static bool loaded;

    public static bool HasFrontFace => frontFace != null;
    public static bool HasDepthFunc => depthFunc != null;

    public static void Load()
    {
        if (loaded) return;
        loaded = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFrontFace", out var f)) frontFace = (delegate* unmanaged<uint, void>)f;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var c)) clear = (delegate* unmanaged<uint, void>)c;
            if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var d)) depthFunc = (delegate* unmanaged<uint, void>)d;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl)) flush = (delegate* unmanaged<void>)fl;
            // core since GL 4.3, and where the context is older, the same call of ARB_copy_image
            if (NativeLibrary.TryGetExport(lib, "glCopyImageSubData", out var ci)) copyImage = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)ci;
            LoadFramebufferCalls(lib);
            break;
        }
    }

    public static void FrontFace(uint mode) { if (frontFace != null) frontFace(mode); }
    public static void DepthFunc(uint f) { if (depthFunc != null) depthFunc(f); }
    /// <summary>Hands what was drawn so far to the GL without waiting for it (a software rasteriser's threads start on it).</summary>
    public static void Flush() { if (flush != null) flush(); }

    public static bool HasCopyImage => copyImage != null;

    private static void LoadFramebufferCalls(IntPtr lib)
    {
        IntPtr F(string name) => NativeLibrary.TryGetExport(lib, name, out var f) ? f : IntPtr.Zero;
        IntPtr gf = F("glGenFramebuffers"), df = F("glDeleteFramebuffers"), gr = F("glGenRenderbuffers"), dr = F("glDeleteRenderbuffers");
        IntPtr bf = F("glBindFramebuffer"), br = F("glBindRenderbuffer"), rs = F("glRenderbufferStorage");
        IntPtr fr = F("glFramebufferRenderbuffer"), cs = F("glCheckFramebufferStatus"), bl = F("glBlitFramebuffer");
        IntPtr gi = F("glGetIntegerv"), ga = F("glGetFramebufferAttachmentParameteriv");
        // all of them or none
        if (gf == 0 || df == 0 || gr == 0 || dr == 0 || bf == 0 || br == 0 || rs == 0 || fr == 0 || cs == 0 || bl == 0 || gi == 0 || ga == 0) return;
        getIntegerv = (delegate* unmanaged<uint, int*, void>)gi;
        getAttachmentParameter = (delegate* unmanaged<uint, uint, uint, int*, void>)ga;
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)gf; deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)df;
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gr; deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)dr;
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bf; bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)br;
        renderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)rs;
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)fr;
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)cs;
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)bl;
    }

    public static bool HasFramebufferBlit => blitFramebuffer != null;

    private const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    private const uint GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    private const uint GL_RGBA8 = 0x8058, GL_DEPTH24_STENCIL8 = 0x88F0, GL_NEAREST = 0x2600;

    /// <summary>
    /// A frame buffer of two render buffers, 8-bit RGBA colour and 24-bit depth with 8 of stencil (the
    /// formats of a window's own, so that copies between the two are plain copies); false, with nothing left
    /// made, when the GL cannot make it complete.
    /// </summary>
    public static bool MakeFramebuffer(int width, int height, out uint framebuffer, out uint color, out uint depth)
    {
        framebuffer = color = depth = 0;
        if (!HasFramebufferBlit) return false;
        uint fb, c, d;
        genFramebuffers(1, &fb); genRenderbuffers(1, &c); genRenderbuffers(1, &d);
        bindRenderbuffer(GL_RENDERBUFFER, c);
        renderbufferStorage(GL_RENDERBUFFER, GL_RGBA8, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, d);
        renderbufferStorage(GL_RENDERBUFFER, GL_DEPTH24_STENCIL8, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, 0);
        bindFramebuffer(GL_FRAMEBUFFER, fb);
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, c);
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_STENCIL_ATTACHMENT, GL_RENDERBUFFER, d);
        bool complete = checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        bindFramebuffer(GL_FRAMEBUFFER, 0);
        if (!complete)
        {
            DeleteFramebuffer(fb, c, d);
            return false;
        }
        (framebuffer, color, depth) = (fb, c, d);
        return true;
    }

    public static void DeleteFramebuffer(uint framebuffer, uint color, uint depth)
    {
        if (!HasFramebufferBlit) return;
        deleteFramebuffers(1, &framebuffer);
        deleteRenderbuffers(1, &color);
        deleteRenderbuffers(1, &depth);
    }

    /// <summary>
    /// Whether the window's own frame buffer takes copies from one made by <see cref="MakeFramebuffer"/>: a
    /// depth copy needs the same depth and stencil sizes (24 and 8), and no copy goes into a multisampled one.
    /// </summary>
    public static bool WindowTakesCopies()
    {
        if (!HasFramebufferBlit) return false;
        const uint GL_SAMPLE_BUFFERS = 0x80A8, GL_DEPTH = 0x1801, GL_STENCIL = 0x1802;
        const uint GL_DEPTH_SIZE = 0x8216, GL_STENCIL_SIZE = 0x8217;
        int samples = -1, depthBits = -1, stencilBits = -1;
        bindFramebuffer(GL_FRAMEBUFFER, 0);
        getIntegerv(GL_SAMPLE_BUFFERS, &samples);
        getAttachmentParameter(GL_DRAW_FRAMEBUFFER, GL_DEPTH, GL_DEPTH_SIZE, &depthBits);
        getAttachmentParameter(GL_DRAW_FRAMEBUFFER, GL_STENCIL, GL_STENCIL_SIZE, &stencilBits);
        return samples == 0 && depthBits == 24 && stencilBits == 8;
    }

    /// <summary>Draws into a frame buffer (0: the window's).</summary>
    public static void BindFramebuffer(uint framebuffer) { if (bindFramebuffer != null) bindFramebuffer(GL_FRAMEBUFFER, framebuffer); }

    /// <summary>
    /// Copies a rectangle of a frame buffer's colour or depth (<paramref name="mask"/>: GL_COLOR_BUFFER_BIT
    /// or GL_DEPTH_BUFFER_BIT) to the same place in the window's, which is bound to draw into afterwards.
    /// </summary>
    public static void CopyToWindow(uint framebuffer, int x, int y, int width, int height, uint mask)
    {
        if (blitFramebuffer == null) return;
        bindFramebuffer(GL_READ_FRAMEBUFFER, framebuffer);
        bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        blitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, mask, GL_NEAREST);
        bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    /// <summary>Copies level 0 of one 2D texture into another of the same size and format (no-op when the call is missing).</summary>
    public static void CopyTexture(uint from, uint to, int width, int height)
    {
        const uint GL_TEXTURE_2D = 0x0DE1;
        if (copyImage != null) copyImage(from, GL_TEXTURE_2D, 0, 0, 0, 0, to, GL_TEXTURE_2D, 0, 0, 0, 0, width, height, 1);
    }

    /// <summary>
    /// Clears the depth buffer, and the colour buffer too when <paramref name="color"/> is set (to the clear
    /// colour given before); false when the call is not available. The stencil goes with the depth: nothing
    /// draws with it, and where the two share their words (24 bits of depth, 8 of stencil) a software
    /// rasteriser fills whole words far faster than it keeps the stencil's bits in each of them.
    /// </summary>
    public static bool ClearDepth(bool color = false)
    {
        if (clear == null) return false;
        clear(GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT | (color ? GL_COLOR_BUFFER_BIT : 0));
        return true;
    }
}

/// <summary>
/// GPU objects belong to one GL context. Each window's drawing module starts a new generation; objects
/// of an older one are made again on use. Objects collected by the GC hand their names back here and
/// the drawing module deletes them on the drawing thread.
/// </summary>
internal static class GpuContext
{
    public static int Generation { get; private set; }
    public static void NewContext() => Generation++;

    /// <summary>
    /// Counts the changes to what textures hold (one made, freed, written into or drawn into): a picture
    /// kept from earlier frames that sampled textures is stale once this moves.
    /// </summary>
    public static int TextureChanges { get; private set; }
    public static void TextureChanged() => TextureChanges++;

    private static readonly ConcurrentQueue<(int kind, uint a, uint b, uint c, uint d, uint e, uint f, int generation)> dead = new();

    public static void Retire(int kind, uint a, uint b, uint c, uint d, uint e, uint f, int generation) => dead.Enqueue((kind, a, b, c, d, e, f, generation));

    public static void DeleteRetired()
    {
        while (dead.TryDequeue(out var x))
        {
            if (x.generation != Generation) continue;
            if (x.kind == 0)
            {
                Rlgl.UnloadVertexArray(x.a);
                Rlgl.UnloadVertexBuffer(x.b); Rlgl.UnloadVertexBuffer(x.c); Rlgl.UnloadVertexBuffer(x.d);
                Rlgl.UnloadVertexBuffer(x.e); Rlgl.UnloadVertexBuffer(x.f);
            }
            else if (x.kind == 1)
            {
                Rlgl.UnloadTexture(x.a);
                TextureChanged();
            }
        }
        // what the driver has freed (the objects above, a closed scene's, its own scratch) goes back to the
        // system; looked at every few seconds, as the heap's figures take a walk over its free lists
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (now < nextHeapLook) return;
        nextHeapLook = now + (long)(System.Diagnostics.Stopwatch.Frequency * NativeHeap.LookEvery);
        NativeHeap.TrimIfWorthIt();
    }

    private static long nextHeapLook;
}

/// <summary>A mesh's vertex array on the GPU (positions, texture coordinates, normals, colours, indices).</summary>
internal sealed unsafe class GpuMesh
{
    public uint vao, vboPos, vboUv, vboNormal, vboColor, ebo;
    public int generation = -1;
    public int version = -1, topology = -1, vertexCount;
    public int[] subOffset = Array.Empty<int>(), subCount = Array.Empty<int>();
    private byte[] colorScratch = Array.Empty<byte>();

    public bool IsLive => vao != 0 && generation == GpuContext.Generation;

    /// <summary>Brings the GPU copy up to date with the mesh; null when there is nothing to draw.</summary>
    public static GpuMesh? Sync(Mesh m)
    {
        if (m.vertexCount == 0) return null;
        var g = m.gpu;
        if (g is null || !g.IsLive || g.topology != m.topologyVersion)
        {
            g?.Free();
            g ??= new GpuMesh();
            g.Create(m);
            m.gpu = g;
        }
        else if (g.version != m.version) g.Update(m);
        return g;
    }

    private void FillColors(Mesh m)
    {
        int n = m.vertexCount;
        if (colorScratch.Length != n * 4) colorScratch = new byte[n * 4];
        var c = m.ColorsRaw;
        if (c.Length == 0) { Array.Fill(colorScratch, (byte)255); return; }
        for (int i = 0; i < n; i++)
        {
            colorScratch[i * 4] = Texture2D.ToByte(c[i].r); colorScratch[i * 4 + 1] = Texture2D.ToByte(c[i].g);
            colorScratch[i * 4 + 2] = Texture2D.ToByte(c[i].b); colorScratch[i * 4 + 3] = Texture2D.ToByte(c[i].a);
        }
    }

    private void Create(Mesh m)
    {
        int n = m.vertexCount;
        generation = GpuContext.Generation;
        vertexCount = n;
        FillColors(m);
        int subs = m.subMeshCount, total = 0;
        subOffset = new int[subs]; subCount = new int[subs];
        for (int s = 0; s < subs; s++) { subOffset[s] = total; subCount[s] = m.SubmeshIndices(s).Length; total += subCount[s]; }
        var idx = new ushort[Math.Max(1, total)];
        for (int s = 0, k = 0; s < subs; s++)
            foreach (int t in m.SubmeshIndices(s)) idx[k++] = (ushort)t;

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (System.Numerics.Vector3* p = m.Positions)
        {
            vboPos = Rlgl.LoadVertexBuffer(p, n * 12, false);
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(0);
        }
        fixed (System.Numerics.Vector2* p = m.UvRaw)
        {
            vboUv = Rlgl.LoadVertexBuffer(p, n * 8, false);
            Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(1);
        }
        fixed (System.Numerics.Vector3* p = m.NormalsRaw)
        {
            vboNormal = Rlgl.LoadVertexBuffer(p, n * 12, false);
            Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(2);
        }
        fixed (byte* p = colorScratch)
        {
            vboColor = Rlgl.LoadVertexBuffer(p, n * 4, false);
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
            Rlgl.EnableVertexAttribute(3);
        }
        fixed (ushort* p = idx) ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
        Rlgl.DisableVertexArray();
        version = m.version;
        topology = m.topologyVersion;
    }

    private void Update(Mesh m)
    {
        int n = vertexCount;
        fixed (System.Numerics.Vector3* p = m.Positions) Rlgl.UpdateVertexBuffer(vboPos, p, n * 12, 0);
        fixed (System.Numerics.Vector2* p = m.UvRaw) Rlgl.UpdateVertexBuffer(vboUv, p, n * 8, 0);
        fixed (System.Numerics.Vector3* p = m.NormalsRaw) Rlgl.UpdateVertexBuffer(vboNormal, p, n * 12, 0);
        FillColors(m);
        fixed (byte* p = colorScratch) Rlgl.UpdateVertexBuffer(vboColor, p, n * 4, 0);
        version = m.version;
    }

    private void Free()
    {
        if (IsLive)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vboPos); Rlgl.UnloadVertexBuffer(vboUv); Rlgl.UnloadVertexBuffer(vboNormal);
            Rlgl.UnloadVertexBuffer(vboColor); Rlgl.UnloadVertexBuffer(ebo);
        }
        vao = 0;
    }

    ~GpuMesh()
    {
        if (vao != 0) GpuContext.Retire(0, vao, vboPos, vboUv, vboNormal, vboColor, ebo, generation);
    }
}

/// <summary>
/// Mipmap levels made on the CPU. Under software GL a texture whose levels the driver made itself (by
/// drawing into them) is flushed out of the frame's queued work every time it is bound afterwards, which
/// stalls the frame; levels handed over with the picture cost nothing later.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a picture of this size has, down to 1x1 (each level half the last, rounded down).</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>
    /// The picture (RGBA8, four bytes a pixel, rows in either order) followed by each smaller level. A
    /// level is the one before filtered down as a linear blit does it: every texel samples the level
    /// before at its own centre with bilinear weights, so a halved size averages two-by-two blocks and an
    /// odd one leans to the nearer texels.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        var chain = new byte[Size(width, height, out levels)];
        Build(rgba, width, height, chain);
        return chain;
    }

    /// <summary>The bytes of a picture with all its levels.</summary>
    public static long Size(int width, int height, out int levels)
    {
        levels = Levels(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        return total;
    }

    /// <summary>The same, into <paramref name="chain"/> (<see cref="Size"/> bytes).</summary>
    private static void Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> chain)
    {
        int levels = Levels(width, height);
        rgba[..(width * height * 4)].CopyTo(chain);
        int at = 0, lw = width, lh = height;
        for (int i = 1; i < levels; i++)
        {
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2), next = at + lw * lh * 4;
            var xs = Taps(lw, nw);
            var ys = Taps(lh, nh);
            for (int y = 0; y < nh; y++)
            {
                var (y0, y1, fy) = ys[y];
                int r0 = at + y0 * lw * 4, r1 = at + y1 * lw * 4;
                for (int x = 0; x < nw; x++)
                {
                    var (x0, x1, fx) = xs[x];
                    int o = next + (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        float top = chain[r0 + x0 * 4 + k] + (chain[r0 + x1 * 4 + k] - chain[r0 + x0 * 4 + k]) * fx;
                        float bottom = chain[r1 + x0 * 4 + k] + (chain[r1 + x1 * 4 + k] - chain[r1 + x0 * 4 + k]) * fx;
                        chain[o + k] = (byte)(top + (bottom - top) * fy + 0.5f);
                    }
                }
            }
            at = next; lw = nw; lh = nh;
        }
    }

    /// <summary>For each texel of a row (or column) of <paramref name="to"/>: the two texels of <paramref name="from"/> either side of its centre and the weight of the second.</summary>
    private static (int a, int b, float t)[] Taps(int from, int to)
    {
        var taps = new (int, int, float)[to];
        for (int i = 0; i < to; i++)
        {
            float u = Math.Clamp((i + 0.5f) * from / to - 0.5f, 0f, from - 1);
            int a = (int)u;
            taps[i] = (a, Math.Min(from - 1, a + 1), u - a);
        }
        return taps;
    }

    /// <summary>A GL texture of the picture with its levels (only level 0 without <paramref name="mipmapped"/>); 0 when none could be made.</summary>
    public static unsafe uint Upload(ReadOnlySpan<byte> rgba, int width, int height, bool mipmapped, out int levels)
    {
        GpuContext.TextureChanged();
        if (!mipmapped)
        {
            levels = 1;
            fixed (byte* p = rgba) return Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        // the levels live only until the driver has its copy: outside the managed heap, so that large
        // pictures leave no holes in it
        long size = Size(width, height, out levels);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            Build(rgba, width, height, new Span<byte>(chain, checked((int)size)));
            return Rlgl.LoadTexture(chain, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        }
        finally { NativeMemory.Free(chain); }
    }
}

/// <summary>A texture's GPU copy with mipmaps.</summary>
internal sealed unsafe class GpuTexture
{
    public uint id;
    public int generation = -1, version = -1;

    public bool IsLive => id != 0 && generation == GpuContext.Generation;

    public static uint Sync(Texture2D t)
    {
        var g = t.gpu ??= new GpuTexture();
        if (!g.IsLive || g.version != t.version)
        {
            // a changed picture gets a new texture with all its levels; the old one goes once nothing draws with it
            if (g.IsLive) Rlgl.UnloadTexture(g.id);
            bool mipmapped = t.filterMode != FilterMode.Point;
            g.id = MipChain.Upload(t.pixels, t.width, t.height, mipmapped, out _);
            g.generation = GpuContext.Generation;
            g.version = t.version;
            g.Parameters(t, mipmapped);
        }
        return g.id;
    }

    private void Parameters(Texture2D t, bool mipmapped)
    {
        int wrap = t.wrapMode == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
        // bilinear reads the nearest mip level only: close to trilinear on screen and much cheaper in software
        int mag = t.filterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int min = t.filterMode switch
        {
            FilterMode.Point => Rlgl.TEXTURE_FILTER_NEAREST,
            FilterMode.Trilinear => mipmapped ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR,
            _ => mipmapped ? Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR,
        };
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
    }

    ~GpuTexture()
    {
        if (id != 0) GpuContext.Retire(1, id, 0, 0, 0, 0, 0, generation);
    }
}

/// <summary>A render texture's frame buffer with its colour texture and depth buffer.</summary>
internal sealed unsafe class GpuRenderTarget : IDisposable
{
    public RenderTexture2D target;
    public int generation = -1;

    // Under software GL, sampling a texture that is a framebuffer's colour waits for everything drawn before
    // it to be rasterised: the UI drawing a camera's picture stalled the frame on the whole 3D view. So the
    // picture is copied into a plain texture at the start of the frame after it was drawn (when the drawing
    // before has long finished), and shown from there until the camera draws again; in the frame it draws,
    // the picture is shown from the target itself.
    private uint shownId;
    // drawn into this frame: the copy is made at the start of the next
    private bool copyDue;
    private TextureFilter filter;
    private static readonly List<GpuRenderTarget> copiesDue = new();

    public bool IsLive => target.Id != 0 && generation == GpuContext.Generation;

    /// <summary>The GL texture to sample the picture from.</summary>
    public uint ShownTextureId => shownId != 0 && !copyDue ? shownId : target.Texture.Id;

    /// <summary>A camera has just drawn into the target.</summary>
    public void Drawn()
    {
        GpuContext.TextureChanged();
        if (!GlNative.HasCopyImage || copyDue) return;
        copyDue = true;
        copiesDue.Add(this);
    }

    /// <summary>Starts a frame of drawing: the pictures drawn in the frame before are copied to be shown.</summary>
    public static void BeginFrame()
    {
        for (int i = 0; i < copiesDue.Count; i++)
        {
            var g = copiesDue[i];
            g.copyDue = false;
            if (!g.IsLive) continue;
            if (g.shownId == 0)
            {
                g.shownId = Rlgl.LoadTexture(null, g.target.Texture.Width, g.target.Texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                if (g.shownId == 0) continue;
                var t = new RlTexture { Id = g.shownId, Width = g.target.Texture.Width, Height = g.target.Texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureFilter(t, g.filter);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            }
            GlNative.CopyTexture(g.target.Texture.Id, g.shownId, g.target.Texture.Width, g.target.Texture.Height);
            GpuContext.TextureChanged();
        }
        copiesDue.Clear();
    }

    public static GpuRenderTarget Sync(RenderTexture t)
    {
        var g = t.gpu;
        if (g is null || !g.IsLive)
        {
            g ??= new GpuRenderTarget();
            g.target = Raylib.LoadRenderTexture(t.width, t.height);
            GpuContext.TextureChanged();
            // the copy of an older window died with it
            g.shownId = 0;
            g.generation = GpuContext.Generation;
            g.filter = t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;
            Raylib.SetTextureFilter(g.target.Texture, g.filter);
            Raylib.SetTextureWrap(g.target.Texture, TextureWrap.Clamp);
            t.gpu = g;
        }
        return g;
    }

    public RlTexture Texture => target.Texture;

    public void Dispose()
    {
        if (IsLive)
        {
            Raylib.UnloadRenderTexture(target);
            if (shownId != 0) Rlgl.UnloadTexture(shownId);
            GpuContext.TextureChanged();
        }
        target = default;
        shownId = 0;
        copyDue = false;
        copiesDue.Remove(this);
    }
}

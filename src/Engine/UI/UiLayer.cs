using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tenpin.Engine;

/// <summary>
/// The UI kept in a texture of its own while it stays the same. Each frame the UI pass hands its shapes
/// here instead of to raylib (<see cref="UiDraw"/>); when they are the very shapes of the frames before,
/// sampling the same textures, the texture drawn from them is put on the screen instead, over the parts
/// of the screen the UI covers. Under software GL that is a few copies where the pass was hundreds of
/// blended shapes. A UI that changes every frame is drawn straight to the screen as before.
/// </summary>
internal sealed unsafe class UiLayer
{
    /// <summary>Frames the shapes must have stayed the same before they are drawn into the texture (a UI that moves for a while is drawn straight, as before).</summary>
    public const int SameFrames = 3;

    // the texture is put on the screen tile by tile, only where the UI drew
    public const int Tile = 32;

    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float x, y, u, v;
        public byte r, g, b, a;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Shape
    {
        public uint texture;
        public int mode, count, flat;
    }

    /// <summary>What a frame's UI was drawn from, beside its shapes: when any of it moves, the shapes draw anew.</summary>
    private struct Inputs : IEquatable<Inputs>
    {
        public int width, height, textureChanges, generation;
        public bool flatFill;
        public readonly bool Equals(Inputs o) =>
            width == o.width && height == o.height && textureChanges == o.textureChanges && generation == o.generation && flatFill == o.flatFill;
    }

    private sealed class Record
    {
        public Shape[] shapes = new Shape[256];
        public Vertex[] vertices = new Vertex[1024];
        public int shapeCount, vertexCount;
        public Inputs inputs;

        public bool SameAs(Record o) =>
            inputs.Equals(o.inputs) && shapeCount == o.shapeCount && vertexCount == o.vertexCount &&
            MemoryMarshal.AsBytes(shapes.AsSpan(0, shapeCount)).SequenceEqual(MemoryMarshal.AsBytes(o.shapes.AsSpan(0, shapeCount))) &&
            MemoryMarshal.AsBytes(vertices.AsSpan(0, vertexCount)).SequenceEqual(MemoryMarshal.AsBytes(o.vertices.AsSpan(0, vertexCount)));
    }

    private Record now = new(), last = new();
    private bool lastValid;
    private int same;
    // the texture and whether it holds the shapes of the last frame
    private RenderTexture2D target;
    private int targetGeneration = -1;
    // a GL that could not make the frame buffer is not asked again every frame
    private int failedGeneration = -1;
    private bool holds;
    private bool[] tiles = Array.Empty<bool>();
    private int tilesX, tilesY;

    /// <summary>How many frames were put on the screen from the texture (for tests).</summary>
    public int Shown { get; private set; }

    public ReadOnlySpan<Shape> Shapes => now.shapes.AsSpan(0, now.shapeCount);
    public ReadOnlySpan<Vertex> Vertices => now.vertices.AsSpan(0, now.vertexCount);

    /// <summary>Starts a frame's record for a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        now.shapeCount = now.vertexCount = 0;
        now.inputs = new Inputs
        {
            width = width, height = height, textureChanges = GpuContext.TextureChanges, generation = GpuContext.Generation,
            flatFill = UiDraw.flatFill,
        };
    }

    public void AddShape(uint texture, DrawMode mode, int count, bool flat)
    {
        if (now.shapeCount == now.shapes.Length) Array.Resize(ref now.shapes, now.shapes.Length * 2);
        now.shapes[now.shapeCount++] = new Shape { texture = texture, mode = (int)mode, count = count, flat = flat ? 1 : 0 };
    }

    public void AddVertex(float x, float y, float u, float v, byte r, byte g, byte b, byte a)
    {
        if (now.vertexCount == now.vertices.Length) Array.Resize(ref now.vertices, now.vertices.Length * 2);
        now.vertices[now.vertexCount++] = new Vertex { x = x, y = y, u = u, v = v, r = r, g = g, b = b, a = a };
    }

    /// <summary>
    /// Ends the frame's record and puts it on the screen: from the texture when the shapes are those of the
    /// frames before (drawn into it first when they have just stood still long enough), otherwise straight
    /// through <paramref name="draw"/>, which draws the record.
    /// </summary>
    public void End(Action draw)
    {
        // the textures sampled must also be what they were the frame before, and unchanged through the pass
        bool unchanged = lastValid && now.SameAs(last) && now.inputs.textureChanges == GpuContext.TextureChanges;
        same = unchanged ? Math.Min(same + 1, SameFrames) : 0;
        if (!unchanged) holds = false;
        if (same >= SameFrames && now.shapeCount > 0 && (holds || DrawInto(draw)))
        {
            holds = true;
            Put();
            Shown++;
        }
        else draw();
        (now, last) = (last, now);
        lastValid = true;
    }

    /// <summary>The record is dropped (the frame drew some of its UI by other means): the next frames start over.</summary>
    public void Forget()
    {
        lastValid = false;
        holds = false;
        same = 0;
    }

    /// <summary>Draws the record into the texture: colour blended as on the screen, coverage added up, so that the texture holds the UI premultiplied.</summary>
    private bool DrawInto(Action draw)
    {
        int w = now.inputs.width, h = now.inputs.height;
        if (!Ensure(w, h)) return false;
        Raylib.BeginTextureMode(target);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        MarkTiles(w, h);
        return true;
    }

    /// <summary>A frame buffer of colour alone at the size given (the UI draws without depth), unless it is so already.</summary>
    private bool Ensure(int w, int h)
    {
        if (target.Id != 0 && targetGeneration == GpuContext.Generation && target.Texture.Width == w && target.Texture.Height == h) return true;
        if (failedGeneration == GpuContext.Generation) return false;
        Release();
        failedGeneration = GpuContext.Generation;
        uint fb = Rlgl.LoadFramebuffer();
        if (fb == 0) return false;
        uint colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (colour != 0) Rlgl.FramebufferAttach(fb, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (colour == 0 || !Rlgl.FramebufferComplete(fb))
        {
            if (colour != 0) Rlgl.UnloadTexture(colour);
            Rlgl.UnloadFramebuffer(fb);
            return false;
        }
        target = new RenderTexture2D
        {
            Id = fb,
            Texture = new Raylib_cs.Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        targetGeneration = GpuContext.Generation;
        failedGeneration = -1;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>Notes the tiles of the screen that the record's shapes reach into.</summary>
    private void MarkTiles(int w, int h)
    {
        tilesX = (w + Tile - 1) / Tile;
        tilesY = (h + Tile - 1) / Tile;
        if (tiles.Length < tilesX * tilesY) tiles = new bool[tilesX * tilesY];
        Array.Clear(tiles);
        int first = 0;
        for (int s = 0; s < now.shapeCount; s++)
        {
            int n = now.shapes[s].count;
            if (n == 0) continue;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = first; i < first + n; i++)
            {
                ref readonly var v = ref now.vertices[i];
                x0 = MathF.Min(x0, v.x); x1 = MathF.Max(x1, v.x);
                y0 = MathF.Min(y0, v.y); y1 = MathF.Max(y1, v.y);
            }
            first += n;
            int tx0 = Math.Clamp((int)MathF.Floor(x0) / Tile, 0, tilesX - 1), tx1 = Math.Clamp((int)MathF.Ceiling(x1) / Tile, 0, tilesX - 1);
            int ty0 = Math.Clamp((int)MathF.Floor(y0) / Tile, 0, tilesY - 1), ty1 = Math.Clamp((int)MathF.Ceiling(y1) / Tile, 0, tilesY - 1);
            if (x1 < 0 || y1 < 0 || x0 > w || y0 > h) continue;
            for (int ty = ty0; ty <= ty1; ty++)
                for (int tx = tx0; tx <= tx1; tx++) tiles[ty * tilesX + tx] = true;
        }
    }

    /// <summary>Puts the texture on the screen over the marked tiles, a row's neighbouring tiles as one quad.</summary>
    private void Put()
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int ty = 0; ty < tilesY; ty++)
        {
            for (int tx = 0; tx < tilesX; tx++)
            {
                if (!tiles[ty * tilesX + tx]) continue;
                int run = tx;
                while (run + 1 < tilesX && tiles[ty * tilesX + run + 1]) run++;
                float x0 = tx * Tile, x1 = Math.Min(w, (run + 1) * Tile), y0 = ty * Tile, y1 = Math.Min(h, (ty + 1) * Tile);
                // the texture's rows run from the bottom up
                float u0 = x0 / w, u1 = x1 / w, v0 = 1f - y0 / h, v1 = 1f - y1 / h;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(target.Texture.Id);
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                Rlgl.End();
                tx = run;
            }
        }
        Raylib.EndBlendMode();
    }

    /// <summary>Frees the texture (the window is closing, or its size changed).</summary>
    public void Release()
    {
        if (target.Id != 0 && targetGeneration == GpuContext.Generation && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(target);
        target = default;
        targetGeneration = -1;
        holds = false;
    }
}

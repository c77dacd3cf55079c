using System.Numerics;
using Raylib_cs;

namespace Tenpin.Engine;

public enum ParticleBlendMode { Alpha, Additive }

/// <summary>Billboard: a square facing the camera. Stretched: drawn long along the particle's motion on screen (sparks, streaks).</summary>
public enum ParticleRenderMode { Billboard, Stretched }

/// <summary>
/// Draws the particle system on its object as camera-facing billboards, in the lane frame (the renderer
/// has mirrored z already), into raylib's batch in the transparent pass: soft round discs, or a sprite of <see cref="texture"/> (one tile of a
/// <see cref="tilesX"/> × <see cref="tilesY"/> sheet per particle, picked at its birth), turned by the
/// particle's rotation. Alpha-blended particles are drawn far to near. Sizes are kept between
/// <see cref="minParticleSize"/> and <see cref="maxParticleSize"/>, as fractions of the view height.
/// </summary>
public sealed class ParticleSystemRenderer : Component, ICustomDrawable
{
    public float minParticleSize;
    public float maxParticleSize = 0.5f;
    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched mode: the length grows by this many sizes per metre per second of speed.</summary>
    public float velocityScale = 0.05f;
    /// <summary>The sprite drawn for each particle; none: a soft round disc.</summary>
    public Texture2D? texture;
    /// <summary>The sprite sheet's tiles across and up (1 × 1: the whole texture).</summary>
    public int tilesX = 1, tilesY = 1;
    /// <summary>One tile of the sheet for every particle; −1: a tile each, picked at the particle's birth.</summary>
    public int tile = -1;

    private float[] keys = Array.Empty<float>();
    private int[] drawOrder = Array.Empty<int>();
    private static Raylib_cs.Texture2D? softTexture;
    private const int QuadsPerBatch = 256;

    public bool IsTransparent => true;

    /// <summary>Whether a particle is in a camera's view, as the drawing tells.</summary>
    private readonly struct ViewTest
    {
        private readonly Vector3 eye, fwd, right, up;
        public readonly float tanHalf, maxFrac;
        private readonly float tanSide, far, streak;

        public ViewTest(ParticleSystemRenderer r, in CameraInfo camera)
        {
            eye = camera.position; fwd = camera.forward; right = camera.right; up = camera.up;
            float fov = camera.fieldOfView > 0f && camera.fieldOfView < 179f ? camera.fieldOfView : 60f;
            tanHalf = MathF.Tan(fov * MathX.Deg2Rad * 0.5f);
            tanSide = camera.aspect > 0f ? tanHalf * camera.aspect : float.PositiveInfinity;
            far = camera.farClipPlane > 0f ? camera.farClipPlane : float.PositiveInfinity;
            maxFrac = Math.Max(Math.Max(0f, r.minParticleSize), r.maxParticleSize);
            streak = r.renderMode == ParticleRenderMode.Stretched ? 4f : 1f;
        }

        /// <summary>False when the particle, even at its largest, lies behind the eye, past the far plane or off a side of the view.</summary>
        public bool Shows(Vector3 position, out float depth)
        {
            var d = position - eye;
            depth = Vector3.Dot(d, fwd);
            if (depth <= 0.01f || depth > far) return false;
            // half the largest size the clamp allows at this depth (a streak may run several times longer)
            float reach = maxFrac * depth * tanHalf * streak;
            return MathF.Abs(Vector3.Dot(d, up)) <= depth * tanHalf + reach && MathF.Abs(Vector3.Dot(d, right)) <= depth * tanSide + reach;
        }
    }

    /// <summary>Whether the camera would be shown any particle (none live, or all out of its view: nothing).</summary>
    internal bool ShowsAny(in CameraInfo camera) => ShownBounds(camera, out _, out _);

    /// <summary>
    /// The box in the world that holds every quad the camera would be shown, each as large as it is drawn
    /// whichever way it turns or streaks; false when it would be shown none.
    /// </summary>
    internal bool ShownBounds(in CameraInfo camera, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        if (!isActiveAndEnabled) return false;
        var ps = GetComponent<ParticleSystem>();
        if (ps is null || ps.particleCount == 0) return false;
        var live = ps.Live;
        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var view = new ViewTest(this, camera);
        float minFrac = Math.Max(0f, minParticleSize);
        bool stretched = renderMode == ParticleRenderMode.Stretched;
        bool any = false;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var pos = local ? Vector3.Transform(p.position, m) : p.position;
            if (!view.Shows(pos, out float depth)) continue;
            any = true;
            float span = 2f * depth * view.tanHalf;
            float half = 0.5f * Math.Clamp(ps.GetCurrentSize(p) / span, minFrac, view.maxFrac) * span;
            if (!(half > 0f)) continue;
            float along = half;
            if (stretched)
            {
                var vel = local ? Vector3.TransformNormal(p.velocity, m) : p.velocity;
                along = half * (1f + vel.Length() * Math.Max(0f, velocityScale));
            }
            // the quad's corners lie within its half diagonal of its centre
            var reach = new Vector3(MathF.Sqrt(half * half + along * along));
            min = Vector3.Min(min, pos - reach);
            max = Vector3.Max(max, pos + reach);
        }
        return any;
    }

    public void Draw3D(in CameraInfo camera)
    {
        if (!isActiveAndEnabled) return;
        var ps = GetComponent<ParticleSystem>();
        if (ps is null || ps.particleCount == 0 || !Raylib.IsWindowReady()) return;
        uint texId = texture is not null ? GpuTexture.Sync(texture) : EnsureTexture().Id;
        var live = ps.Live;
        int n = live.Length;
        if (keys.Length < n) { keys = new float[Math.Max(n, keys.Length * 2)]; drawOrder = new int[keys.Length]; }

        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var fwd = camera.forward;
        var right = camera.right;
        var up = camera.up;
        var view = new ViewTest(this, camera);
        float tanHalf = view.tanHalf;
        float maxFrac = view.maxFrac;
        // only what the view can show is sorted and drawn
        int shown = 0;
        for (int i = 0; i < n; i++)
        {
            if (!view.Shows(local ? Vector3.Transform(live[i].position, m) : live[i].position, out float depth)) continue;
            keys[shown] = -depth; // far first
            drawOrder[shown] = i;
            shown++;
        }
        if (shown == 0) return;
        if (blendMode == ParticleBlendMode.Alpha) Array.Sort(keys, drawOrder, 0, shown);
        n = shown;

        float minFrac = Math.Max(0f, minParticleSize);
        int tx = Math.Max(1, tilesX), ty = Math.Max(1, tilesY);
        uint tiles = (uint)(tx * ty);
        float tw = 1f / tx, th = 1f / ty;
        bool stretched = renderMode == ParticleRenderMode.Stretched;

        // systems in a row share raylib's batch: only a change of blend mode flushes it
        Rlgl.SetBlendMode(blendMode == ParticleBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
        int inBatch = 0;
        for (int j = 0; j < n; j++)
        {
            ref readonly var p = ref live[drawOrder[j]];
            float depth = -keys[j];
            float size = ps.GetCurrentSize(p);
            float span = 2f * depth * tanHalf;
            size = Math.Clamp(size / span, minFrac, maxFrac) * span;
            if (!(size > 0f)) continue;
            var c = ps.GetCurrentColor(p);
            if (c.a <= 0f) continue;
            if (inBatch == 0)
            {
                Rlgl.CheckRenderBatchLimit(4 * QuadsPerBatch);
                Rlgl.SetTexture(texId);
                Rlgl.Begin((int)DrawMode.Quads);
            }
            var pos = local ? Vector3.Transform(p.position, m) : p.position;
            Vector3 r, u;
            if (stretched)
            {
                // along the motion as the camera sees it, as wide as the size and longer the faster it goes
                var vel = local ? Vector3.TransformNormal(p.velocity, m) : p.velocity;
                var across = vel - fwd * Vector3.Dot(vel, fwd);
                float speed = across.Length();
                var along = speed > 1e-4f ? across / speed : up;
                u = along * (size * 0.5f * (1f + speed * Math.Max(0f, velocityScale)));
                r = Vector3.Cross(fwd, along) * (size * 0.5f);
            }
            else if (p.rotation != 0f)
            {
                float a = p.rotation * MathX.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
                r = (right * cos + up * sin) * (size * 0.5f);
                u = (up * cos - right * sin) * (size * 0.5f);
            }
            else
            {
                r = right * (size * 0.5f);
                u = up * (size * 0.5f);
            }
            float u0 = 0f, v0 = 0f;
            if (tiles > 1)
            {
                uint pick = tile >= 0 ? (uint)tile % tiles : p.randomSeed % tiles;
                u0 = pick % (uint)tx * tw;
                v0 = pick / (uint)tx * th;
            }
            Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            // texture rows run bottom to top, so the top of the quad takes the tile's top
            Vertex(pos - r + u, u0, v0 + th);
            Vertex(pos - r - u, u0, v0);
            Vertex(pos + r - u, u0 + tw, v0);
            Vertex(pos + r + u, u0 + tw, v0 + th);
            if (++inBatch == QuadsPerBatch) { Rlgl.End(); inBatch = 0; }
        }
        if (inBatch > 0) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A white disc whose alpha falls off smoothly to its rim, made on first use while a window is open.</summary>
    private static Raylib_cs.Texture2D EnsureTexture()
    {
        if (softTexture is Raylib_cs.Texture2D t) return t;
        const int size = 64;
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d2 = Math.Min(1f, dx * dx + dy * dy);
                float a = (1f - d2) * (1f - d2);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)MathF.Round(a * 255f)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        softTexture = tex;
        return tex;
    }

    internal static void ReleaseTexture()
    {
        if (softTexture is not Raylib_cs.Texture2D t) return;
        softTexture = null;
        if (Raylib.IsWindowReady()) Raylib.UnloadTexture(t);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Tenpin.Engine;

public enum ParticleBlendMode { Alpha, Additive }

/// <summary>
/// Draws the particle system on its object as camera-facing soft round billboards, in the lane frame
/// (the renderer has mirrored z already). Alpha-blended particles are drawn far to near. Sizes are kept
/// between <see cref="minParticleSize"/> and <see cref="maxParticleSize"/>, as fractions of the view height.
/// </summary>
public sealed class ParticleSystemRenderer : Component, ICustomDrawable
{
    public float minParticleSize;
    public float maxParticleSize = 0.5f;
    public ParticleBlendMode blendMode = ParticleBlendMode.Alpha;

    private float[] keys = Array.Empty<float>();
    private int[] drawOrder = Array.Empty<int>();
    private static Texture2D? softTexture;
    private const int QuadsPerBatch = 256;

    public bool IsTransparent => true;

    public void Draw3D(in CameraInfo camera)
    {
        if (!isActiveAndEnabled) return;
        var ps = GetComponent<ParticleSystem>();
        if (ps is null || ps.particleCount == 0 || !Raylib.IsWindowReady()) return;
        var tex = EnsureTexture();
        var live = ps.Live;
        int n = live.Length;
        if (keys.Length < n) { keys = new float[Math.Max(n, keys.Length * 2)]; drawOrder = new int[keys.Length]; }

        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var fwd = camera.forward;
        for (int i = 0; i < n; i++)
        {
            var w = local ? Vector3.Transform(live[i].position, m) : live[i].position;
            keys[i] = -Vector3.Dot(w - camera.position, fwd); // far first
            drawOrder[i] = i;
        }
        if (blendMode == ParticleBlendMode.Alpha) Array.Sort(keys, drawOrder, 0, n);

        float fov = camera.fieldOfView > 0f && camera.fieldOfView < 179f ? camera.fieldOfView : 60f;
        float tanHalf = MathF.Tan(fov * MathX.Deg2Rad * 0.5f);
        float minFrac = Math.Max(0f, minParticleSize), maxFrac = Math.Max(minFrac, maxParticleSize);
        var right = camera.right;
        var up = camera.up;

        Rlgl.DrawRenderBatchActive(); // state changes below must not reach what was queued before
        if (blendMode == ParticleBlendMode.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int inBatch = 0;
        for (int j = 0; j < n; j++)
        {
            ref readonly var p = ref live[drawOrder[j]];
            float depth = -keys[j];
            if (depth <= 0.01f) continue; // behind the eye
            float size = ps.GetCurrentSize(p);
            float view = 2f * depth * tanHalf;
            size = Math.Clamp(size / view, minFrac, maxFrac) * view;
            if (!(size > 0f)) continue;
            var c = ps.GetCurrentColor(p);
            if (c.a <= 0f) continue;
            if (inBatch == 0)
            {
                Rlgl.CheckRenderBatchLimit(4 * QuadsPerBatch);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin((int)DrawMode.Quads);
            }
            var pos = local ? Vector3.Transform(p.position, m) : p.position;
            var r = right * (size * 0.5f);
            var u = up * (size * 0.5f);
            Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            Vertex(pos - r + u, 0f, 0f);
            Vertex(pos - r - u, 0f, 1f);
            Vertex(pos + r - u, 1f, 1f);
            Vertex(pos + r + u, 1f, 0f);
            if (++inBatch == QuadsPerBatch) { Rlgl.End(); inBatch = 0; }
        }
        if (inBatch > 0) Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        if (blendMode == ParticleBlendMode.Additive) Raylib.EndBlendMode();
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A white disc whose alpha falls off smoothly to its rim, made on first use while a window is open.</summary>
    private static Texture2D EnsureTexture()
    {
        if (softTexture is Texture2D t) return t;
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
        if (softTexture is not Texture2D t) return;
        softTexture = null;
        if (Raylib.IsWindowReady()) Raylib.UnloadTexture(t);
    }
}

using System.Numerics;

namespace Tenpin.Engine;

/// <summary>What a camera does with its target before drawing.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>Extra buffers a camera is asked to keep (recorded; our shaders do not read them).</summary>
public enum DepthTextureMode { None, Depth }

/// <summary>A rectangle in normalised (viewport) or pixel units, origin bottom left.</summary>
public struct ViewportRect : IEquatable<ViewportRect>
{
    public float x, y, width, height;
    public ViewportRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public static ViewportRect full => new(0, 0, 1, 1);
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public bool Equals(ViewportRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is ViewportRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(ViewportRect a, ViewportRect b) => a.Equals(b);
    public static bool operator !=(ViewportRect a, ViewportRect b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"({x}, {y}, {width}, {height})");
}

/// <summary>
/// A perspective camera in the lane frame: it looks along its object's +z with +y up. Screen points are
/// pixels with the origin at the bottom left, y up; viewport points run 0..1 over the camera's rect.
/// The z of a screen or viewport point is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = LayerMask.Everything;
    /// <summary>Layers this camera's pointer rays can hit (within the culling mask).</summary>
    public int eventMask = LayerMask.Everything;
    /// <summary>Draw order: lower depth draws first.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;
    /// <summary>The part of the target it draws to, normalised, origin bottom left.</summary>
    public ViewportRect rect = ViewportRect.full;
    /// <summary>Casts pointer rays into the 3D world (the input module's 3D hits go through cameras with this set).</summary>
    public bool sendPointerEvents;
    /// <summary>Draws after the UI canvases, over them.</summary>
    public bool drawOverUI;
    public DepthTextureMode depthTextureMode;
    /// <summary>
    /// A camera that draws into a texture draws once every this many frames (1: every frame); the texture
    /// keeps its last picture in between. Switched on, it draws in its first frame.
    /// </summary>
    public int drawInterval = 1;
    internal int framesSinceDrawn = int.MaxValue;
    /// <summary>
    /// A camera that draws into a texture draws (when due by <see cref="drawInterval"/>) only if its picture
    /// would change: the camera moved, or something it sees moved or changed its look, a light on it
    /// changed, or particles are live in its layers. The texture keeps its last picture meanwhile.
    /// </summary>
    public bool drawsOnlyWhenChanged;
    internal ulong drawnSignature;
    internal bool hasDrawnSignature;

    protected internal override void OnEnable()
    {
        framesSinceDrawn = int.MaxValue;
        hasDrawnSignature = false;
        RenderWorld.Of(gameObject.runtime).cameras.Add(this);
    }
    protected internal override void OnDisable() => RenderWorld.Of(gameObject.runtime).cameras.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderWorld.Current.cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].isActiveAndEnabled && cams[i].gameObject.tag == MainCameraTag) return cams[i];
            return null;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => RenderWorld.Current.cameras;
    public static int allCamerasCount => RenderWorld.Current.cameras.Count;

    // ---- sizes ----
    /// <summary>Size of what the camera draws into: its texture, else the screen.</summary>
    internal (int w, int h) TargetSize()
    {
        if (targetTexture is not null) return (targetTexture.width, targetTexture.height);
        return (Screen.width, Screen.height);
    }

    /// <summary>The camera's rect in pixels of its target.</summary>
    public ViewportRect pixelRect
    {
        get
        {
            var (w, h) = TargetSize();
            float x0 = Math.Clamp(rect.x, 0f, 1f), y0 = Math.Clamp(rect.y, 0f, 1f);
            float x1 = Math.Clamp(rect.x + rect.width, 0f, 1f), y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
            return new ViewportRect(x0 * w, y0 * h, MathF.Max(0f, x1 - x0) * w, MathF.Max(0f, y1 - y0) * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    public float aspect
    {
        get
        {
            var pr = pixelRect;
            return pr.height > 0 ? pr.width / pr.height : 1f;
        }
    }

    private float TanHalf => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);

    // ---- projections ----
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = transform;
        var c = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        float z = c.Z;
        float tz = MathF.Abs(z) < 1e-12f ? 1e-12f : z;
        float th = TanHalf;
        return new Vector3(0.5f + 0.5f * c.X / (tz * th * aspect), 0.5f + 0.5f * c.Y / (tz * th), z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = transform;
        float th = TanHalf, z = viewport.Z;
        var c = new Vector3((2f * viewport.X - 1f) * th * aspect * z, (2f * viewport.Y - 1f) * th * z, z);
        return t.position + Vector3.Transform(c, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = pixelRect;
        return new Vector3(pr.width > 0 ? (screen.X - pr.x) / pr.width : 0f, pr.height > 0 ? (screen.Y - pr.y) / pr.height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + viewport.X * pr.width, pr.y + viewport.Y * pr.height, viewport.Z);
    }

    /// <summary>A ray from the near plane through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0f)));
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = transform;
        float th = TanHalf;
        var d = new Vector3((2f * viewport.X - 1f) * th * aspect, (2f * viewport.Y - 1f) * th, 1f);
        var rot = t.rotation;
        return new Ray(t.position + Vector3.Transform(d * nearClipPlane, rot), Vector3.Transform(d, rot));
    }

    // ---- matrices (row-vector System.Numerics form, GL clip space) ----
    /// <summary>World (lane frame) to GL eye space: the camera's inverse pose followed by the z mirror.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation)) * RenderMath.MirrorZ;
        }
    }

    /// <summary>GL eye space to clip space for this camera's field of view, aspect and clip planes.</summary>
    public Matrix4x4 projectionMatrix => RenderMath.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    internal CameraInfo Info()
    {
        var t = transform;
        return new CameraInfo(t.position, t.rotation, cullingMask, fieldOfView, aspect, farClipPlane);
    }

    /// <summary>True when a sphere in the lane frame lies at least partly inside the view volume.</summary>
    internal bool SphereInView(Vector3 center, float radius)
    {
        var t = transform;
        var c = Vector3.Transform(center - t.position, Quaternion.Inverse(t.rotation));
        if (c.Z + radius < nearClipPlane || c.Z - radius > farClipPlane) return false;
        float th = TanHalf, tw = th * aspect;
        // distance to the side planes through the eye: plane normal (1, 0, -tw) / len
        float lx = MathF.Sqrt(1f + tw * tw), ly = MathF.Sqrt(1f + th * th);
        if ((MathF.Abs(c.X) - c.Z * tw) / lx > radius) return false;
        if ((MathF.Abs(c.Y) - c.Z * th) / ly > radius) return false;
        return true;
    }

    /// <summary>
    /// False when a box (bounds placed by <paramref name="world"/>) lies wholly outside one of the view
    /// volume's planes. A long mesh's sphere is far larger than the mesh: a row of seats behind the bowler,
    /// merged across the hall, has one that reaches into the view while every seat is behind the eye.
    /// </summary>
    internal bool BoxInView(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var t = transform;
        var inv = Quaternion.Inverse(t.rotation);
        var eye = t.position;
        float th = TanHalf, tw = th * aspect, near = nearClipPlane, far = farClipPlane;
        // a bit per plane the corner is outside of: near, far, left, right, bottom, top
        int allOutside = 0b111111;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector3.Transform(Vector3.Transform(corner, world) - eye, inv);
            int outside = 0;
            if (c.Z < near) outside |= 1;
            if (c.Z > far) outside |= 2;
            if (-c.X > c.Z * tw) outside |= 4;
            if (c.X > c.Z * tw) outside |= 8;
            if (-c.Y > c.Z * th) outside |= 16;
            if (c.Y > c.Z * th) outside |= 32;
            allOutside &= outside;
            if (allOutside == 0) return true;
        }
        return false;
    }
}

internal static class RenderMath
{
    /// <summary>The lane frame is left-handed: drawing flips z into GL's right-handed eye space.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>GL perspective (clip z in -w..w) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(1e-4f, near);
        if (far <= near) far = near + 1e-3f;
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
        var m = new Matrix4x4
        {
            M11 = f / (aspect > 0 ? aspect : 1f),
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }
}

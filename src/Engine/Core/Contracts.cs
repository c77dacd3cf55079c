using System.Numerics;

namespace Tenpin.Engine;

/// <summary>A ray in the lane frame.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The collider component that was hit.</summary>
    public Component collider;
    public SceneObject gameObject => collider.gameObject;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
}

/// <summary>Casts rays into the physics world; the physics module provides it.</summary>
public interface IRaycaster
{
    bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false);
}

public enum PointerPhase { Down, Drag, Up, Move }

/// <summary>
/// The UI layer: it sees every pointer event before the 3D world. Returning true on Down takes the
/// whole gesture (its drags and its Up) away from the 3D world.
/// </summary>
public interface IPointerUiLayer
{
    bool TryHandlePointer(PointerPhase phase, int pointerId, Vector2 position, Vector2 delta);
}

/// <summary>The camera a custom drawable is drawn for, in the lane frame.</summary>
public readonly struct CameraInfo
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    public readonly int cullingMask;
    public readonly float fieldOfView;
    /// <summary>Width over height of the view, and how far it reaches (0: not known, nothing is left out by them).</summary>
    public readonly float aspect;
    public readonly float farClipPlane;
    public CameraInfo(Vector3 position, Quaternion rotation, int cullingMask, float fieldOfView, float aspect = 0f, float farClipPlane = 0f)
    {
        this.position = position; this.rotation = rotation; this.cullingMask = cullingMask; this.fieldOfView = fieldOfView;
        this.aspect = aspect; this.farClipPlane = farClipPlane;
    }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
}

/// <summary>
/// A component that draws itself in 3D (particles, trails). The renderer calls it for every camera
/// whose mask has the object's layer, inside the camera's 3D mode with the lane frame already
/// mirrored, so it draws in lane coordinates. Transparent drawables draw after the opaque pass, one
/// after another into raylib's batch, with depth writes and back-face culling off; a drawable may
/// change the blend mode (the pass sets alpha blending again after the last) but leaves the rest as it
/// found it, so several in a row draw without flushing the batch between them.
/// </summary>
public interface ICustomDrawable
{
    bool IsTransparent { get; }
    void Draw3D(in CameraInfo camera);
}

/// <summary>The 32 named layers. Names are registered by the game; numbers are what colliders, masks and cameras use.</summary>
public static class LayerMask
{
    private static readonly string?[] names = CreateDefaults();

    private static string?[] CreateDefaults()
    {
        var n = new string?[32];
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        return n;
    }

    /// <summary>Gives a layer number a name (done once at start-up by the game).</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (names) names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        lock (names)
            for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = ~0;
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Tenpin.Engine.PhysicsMath;

namespace Tenpin.Engine;

/// <summary>
/// A collision volume on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// object or above it (several colliders make one compound body); without one it is static. Sizes are in
/// the object's local units and follow its world scale. The object's layer and tag apply.
/// Switching <see cref="Component.enabled"/> off removes it from the world (its contacts and overlaps end).
/// </summary>
public abstract class Collider : Component
{
    private bool triggerValue;
    private PhysicsMaterial? materialValue;
    private Vector3 centerValue;

    // ---- engine side ----
    internal PhysicsWorld? world;
    internal readonly int id = System.Threading.Interlocked.Increment(ref nextId);
    private static int nextId;
    internal bool registered;            // live in the world's collider list
    internal bool dirty;                 // needs (re)attaching at the next resolve
    internal Rigidbody? owner;           // the rigid body it is attached to (dynamic or kinematic)
    internal ColliderAttachment attachment;
    internal Jitter2.Dynamics.RigidBody? ownBody; // static or kinematic colliders get a body of their own
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal int syncedVersion = -1;
    internal Vector3 builtScale;
    internal Vector3 builtLocalPos;      // relative to the owner's transform (dynamic parts)
    internal Quaternion builtLocalRot = Quaternion.Identity;
    internal bool kinematicMoving;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger { get => triggerValue; set { if (triggerValue == value) return; triggerValue = value; Changed(); } }

    /// <summary>The surface material; null uses the defaults. The same instance is shared, not copied.</summary>
    public PhysicsMaterial? material { get => materialValue; set { materialValue = value; PhysicsMaterial.Touch(); } }
    /// <summary>Same as <see cref="material"/>.</summary>
    public PhysicsMaterial? sharedMaterial { get => material; set => material = value; }

    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 center { get => centerValue; set { if (!IsFinite(value) || centerValue == value) return; centerValue = value; Changed(); } }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            world?.EnsureResolved();
            return owner is { } o && o ? o : null;
        }
    }

    public int layer => gameObject.layer;

    /// <summary>The world-space box around the collider (empty at its position while switched off).</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        world?.EnsureResolved();
        if (shapes.Count == 0)
        {
            min = max = gameObjectOrNull is null ? Vector3.Zero : transform.position;
            return;
        }
        var b = shapes[0].WorldBoundingBox;
        min = N(b.Min); max = N(b.Max);
        for (int i = 1; i < shapes.Count; i++)
        {
            var o = shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, N(o.Min)); max = Vector3.Max(max, N(o.Max));
        }
    }

    /// <summary>The point of the collider's world bounds nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        GetBounds(out var min, out var max);
        return Vector3.Clamp(position, min, max);
    }

    /// <summary>Call after changing a size so the world rebuilds the volume.</summary>
    protected void Changed() => world?.MarkDirty(this);

    /// <summary>
    /// Adds the collider's shapes for the given world scale. <paramref name="framePos"/>/<paramref name="frameRot"/>
    /// place the collider's object in the frame the shapes are built for; each output pose is in that frame.
    /// Shapes that bake their pose into their points report the identity pose.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 framePos, Quaternion frameRot, List<ShapePose> output);

    /// <summary>True when the collider can only be static (triangle meshes).</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void OnEnable() => PhysicsWorld.Of(gameObject.runtime).AddCollider(this);
    protected internal override void OnDisable() => world?.RemoveCollider(this, destroyed: false);
    protected internal override void OnDestroy() => world?.RemoveCollider(this, destroyed: true);

    protected Vector3 ScaledCenter(Vector3 scale) => centerValue * scale;

    internal static Vector3 Place(Vector3 framePos, Quaternion frameRot, Vector3 local) => framePos + Vector3.Transform(local, frameRot);
}

internal enum ColliderAttachment { None, Static, Kinematic, Dynamic }

internal readonly struct ShapePose
{
    public readonly RigidBodyShape shape;
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    public readonly bool baked;
    public ShapePose(RigidBodyShape shape, Vector3 position, Quaternion rotation, bool baked = false)
    {
        this.shape = shape; this.position = position; this.rotation = rotation; this.baked = baked;
    }
}

/// <summary>A sphere; its world radius is <see cref="radius"/> times the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;
    public float radius { get => radiusValue; set { if (!float.IsFinite(value) || value == radiusValue) return; radiusValue = Math.Abs(value); Changed(); } }

    internal override void BuildShapes(Vector3 scale, Vector3 framePos, Quaternion frameRot, List<ShapePose> output)
    {
        float r = Math.Max(1e-4f, radiusValue * MaxAbs(scale));
        output.Add(new ShapePose(new SphereShape(r), Place(framePos, frameRot, ScaledCenter(scale)), frameRot));
    }
}

/// <summary>A box of <see cref="size"/> (full extents) in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;
    public Vector3 size { get => sizeValue; set { if (!IsFinite(value) || value == sizeValue) return; sizeValue = Abs(value); Changed(); } }

    internal override void BuildShapes(Vector3 scale, Vector3 framePos, Quaternion frameRot, List<ShapePose> output)
    {
        var s = Vector3.Max(Abs(sizeValue * scale), new Vector3(1e-4f));
        output.Add(new ShapePose(new BoxShape(J(s)), Place(framePos, frameRot, ScaledCenter(scale)), frameRot));
    }
}

/// <summary>Which local axis a capsule or cylinder runs along: 0 = x, 1 = y, 2 = z.</summary>
public abstract class AxisCollider : Collider
{
    private int directionValue = 1;
    private float radiusValue = 0.5f, heightValue = 2f;

    public int direction { get => directionValue; set { int v = Math.Clamp(value, 0, 2); if (v == directionValue) return; directionValue = v; Changed(); } }
    public float radius { get => radiusValue; set { if (!float.IsFinite(value) || value == radiusValue) return; radiusValue = Math.Abs(value); Changed(); } }
    /// <summary>Full height along <see cref="direction"/> (for a capsule, including both caps).</summary>
    public float height { get => heightValue; set { if (!float.IsFinite(value) || value == heightValue) return; heightValue = Math.Abs(value); Changed(); } }

    internal static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal void WorldSize(Vector3 scale, out float r, out float h)
    {
        var a = Abs(scale);
        float along = directionValue switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = directionValue switch { 0 => Math.Max(a.Y, a.Z), 2 => Math.Max(a.X, a.Y), _ => Math.Max(a.X, a.Z) };
        r = Math.Max(1e-4f, radiusValue * across);
        h = Math.Max(1e-4f, heightValue * along);
    }

    /// <summary>World-space end points of the axis segment and the world radius (for cloth collisions).</summary>
    public void GetWorldSegment(out Vector3 a, out Vector3 b, out float worldRadius)
    {
        var t = transform;
        WorldSize(t.lossyScale, out worldRadius, out float h);
        var axis = directionValue switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var c = t.TransformPoint(center);
        var dir = Vector3.Normalize(t.TransformDirection(axis));
        float half = Math.Max(0f, h * 0.5f - (this is CapsuleCollider ? worldRadius : 0f));
        a = c - dir * half; b = c + dir * half;
    }
}

/// <summary>A capsule: a cylinder with half-sphere caps, <see cref="AxisCollider.height"/> tall in all.</summary>
public sealed class CapsuleCollider : AxisCollider
{
    internal override void BuildShapes(Vector3 scale, Vector3 framePos, Quaternion frameRot, List<ShapePose> output)
    {
        WorldSize(scale, out float r, out float h);
        output.Add(new ShapePose(new CapsuleShape(r, Math.Max(0f, h - 2f * r)), Place(framePos, frameRot, ScaledCenter(scale)), frameRot * AxisRotation(direction)));
    }
}

/// <summary>A cylinder with flat ends.</summary>
public sealed class CylinderCollider : AxisCollider
{
    public CylinderCollider() => height = 1f;

    internal override void BuildShapes(Vector3 scale, Vector3 framePos, Quaternion frameRot, List<ShapePose> output)
    {
        WorldSize(scale, out float r, out float h);
        output.Add(new ShapePose(new CylinderShape(h, r), Place(framePos, frameRot, ScaledCenter(scale)), frameRot * AxisRotation(direction)));
    }
}

/// <summary>The convex hull of a point cloud given in the object's local space.</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] pointsValue = Array.Empty<Vector3>();

    /// <summary>The points (local space); the hull needs at least four that span a volume. A copy is kept.</summary>
    public Vector3[] points
    {
        get => (Vector3[])pointsValue.Clone();
        set { pointsValue = value is null ? Array.Empty<Vector3>() : Array.FindAll(value, IsFinite); Changed(); }
    }

    internal override void BuildShapes(Vector3 scale, Vector3 framePos, Quaternion frameRot, List<ShapePose> output)
    {
        if (pointsValue.Length < 4) { Log.Warn($"Convex hull on '{name}' needs at least four points; it is left out."); return; }
        var pts = new JVector[pointsValue.Length];
        var c = ScaledCenter(scale);
        for (int i = 0; i < pts.Length; i++) pts[i] = J(Place(framePos, frameRot, pointsValue[i] * scale + c));
        try { output.Add(new ShapePose(HullShapes.Of(pts), Vector3.Zero, Quaternion.Identity, baked: true)); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warn($"Convex hull on '{name}' spans no volume; it is left out.");
        }
    }
}

/// <summary>A static triangle mesh (vertices in the object's local space, three indices a triangle). Never part of a moving body.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] verticesValue = Array.Empty<Vector3>();
    private int[] trianglesValue = Array.Empty<int>();

    public Vector3[] vertices { get => (Vector3[])verticesValue.Clone(); set { verticesValue = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); Changed(); } }
    public int[] triangles { get => (int[])trianglesValue.Clone(); set { trianglesValue = value is null ? Array.Empty<int>() : (int[])value.Clone(); Changed(); } }

    /// <summary>Sets both arrays at once (one rebuild).</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        verticesValue = (Vector3[])meshVertices.Clone();
        trianglesValue = (int[])meshTriangles.Clone();
        Changed();
    }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(Vector3 scale, Vector3 framePos, Quaternion frameRot, List<ShapePose> output)
    {
        if (verticesValue.Length < 3 || trianglesValue.Length < 3) return;
        var tris = new List<JTriangle>(trianglesValue.Length / 3);
        var c = ScaledCenter(scale);
        for (int i = 0; i + 2 < trianglesValue.Length; i += 3)
        {
            int a = trianglesValue[i], b = trianglesValue[i + 1], d = trianglesValue[i + 2];
            if ((uint)a >= verticesValue.Length || (uint)b >= verticesValue.Length || (uint)d >= verticesValue.Length) continue;
            var pa = Place(framePos, frameRot, verticesValue[a] * scale + c);
            var pb = Place(framePos, frameRot, verticesValue[b] * scale + c);
            var pd = Place(framePos, frameRot, verticesValue[d] * scale + c);
            if (!IsFinite(pa) || !IsFinite(pb) || !IsFinite(pd)) continue;
            if (Vector3.Cross(pb - pa, pd - pa).LengthSquared() < 1e-14f) continue;
            tris.Add(new JTriangle(J(pa), J(pb), J(pd)));
        }
        if (tris.Count == 0) { Log.Warn($"Mesh collider on '{name}' has no usable triangles."); return; }
        var mesh = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), ignoreDegenerated: true);
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) output.Add(new ShapePose(s, Vector3.Zero, Quaternion.Identity, baked: true));
    }
}

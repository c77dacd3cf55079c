using System.Numerics;

namespace Tenpin.Engine;

/// <summary>One sphere the cloth collides with, or a tapered capsule between two spheres.</summary>
public struct ClothSphereColliderPair
{
    public SphereCollider? first, second;
    public ClothSphereColliderPair(SphereCollider? first, SphereCollider? second = null) { this.first = first; this.second = second; }
}

/// <summary>
/// A hanging cloth: a grid of particles (position-based, Verlet) in the object's local x–y plane,
/// <see cref="width"/> wide and hanging <see cref="height"/> down from the object's origin, its top row
/// fixed to the object. It collides one way with the spheres and capsules it is given (it does not push
/// them), whether or not those colliders are switched on (cloth-only colliders usually sit on inactive
/// objects), and is stepped with the physics. Switching it off and on restarts it from its rest shape.
/// </summary>
public sealed class Cloth : Component
{
    private int columnsValue = 12, rowsValue = 10;
    private float widthValue = 1f, heightValue = 1f;
    private Vector3[] pos = Array.Empty<Vector3>(), prev = Array.Empty<Vector3>(), rest = Array.Empty<Vector3>();
    private Vector3[] local = Array.Empty<Vector3>(), normalsValue = Array.Empty<Vector3>();
    private float[] invMass = Array.Empty<float>();
    private int[] trianglesValue = Array.Empty<int>();
    private (int a, int b, float length, bool bend)[] links = Array.Empty<(int, int, float, bool)>();
    private Matrix4x4 lastWorld;
    private bool built;
    // a cloth that has come to rest is not stepped until it is moved or something reaches it
    private const float RestSpeed = 5e-5f;   // metres a vertex may move in a step and still be at rest
    private const int RestSteps = 10;        // steps at rest before the cloth stops being stepped
    private bool resting, touched;
    private int quietSteps;
    private Vector3 restLo, restHi, lastGravity;
    private PhysicsWorld? world;

    /// <summary>Grid size in vertices (at least 2 each way); changing it rebuilds the cloth.</summary>
    public int columns { get => columnsValue; set { columnsValue = Math.Clamp(value, 2, 256); built = false; } }
    public int rows { get => rowsValue; set { rowsValue = Math.Clamp(value, 2, 256); built = false; } }
    public float width { get => widthValue; set { if (value > 0 && float.IsFinite(value)) { widthValue = value; built = false; } } }
    public float height { get => heightValue; set { if (value > 0 && float.IsFinite(value)) { heightValue = value; built = false; } } }

    /// <summary>0..1: how much of each stretch the solver removes per iteration.</summary>
    public float stretchingStiffness = 1f;
    /// <summary>0..1: stiffness of the links two vertices apart.</summary>
    public float bendingStiffness = 0.3f;
    /// <summary>0..1: share of the velocity lost per step.</summary>
    public float damping = 0.02f;
    public bool useGravity = true;
    public Vector3 externalAcceleration;
    /// <summary>Extra distance kept from collider surfaces.</summary>
    public float thickness = 0.01f;
    public int solverIterations = 6;
    public ClothSphereColliderPair[] sphereColliders = Array.Empty<ClothSphereColliderPair>();
    public CapsuleCollider[] capsuleColliders = Array.Empty<CapsuleCollider>();

    /// <summary>The cloth has come to rest and is not stepped until its object moves or a collider reaches it.</summary>
    public bool isResting => resting;

    /// <summary>Current vertex positions in the object's local space (a copy).</summary>
    public Vector3[] vertices { get { EnsureBuilt(); return (Vector3[])local.Clone(); } }
    /// <summary>Current vertex positions in local space without copying (for drawing; read only).</summary>
    public ReadOnlySpan<Vector3> Vertices { get { EnsureBuilt(); return local; } }
    /// <summary>Vertex normals in local space (for drawing; read only).</summary>
    public ReadOnlySpan<Vector3> Normals { get { EnsureBuilt(); return normalsValue; } }
    /// <summary>Triangle indices of the grid, three per triangle (read only).</summary>
    public ReadOnlySpan<int> Triangles { get { EnsureBuilt(); return trianglesValue; } }
    /// <summary>Vertex positions in world space (read only).</summary>
    public ReadOnlySpan<Vector3> WorldVertices { get { EnsureBuilt(); return pos; } }

    /// <summary>Forgets the object's motion since the last step: the cloth moves with it rigidly, without swinging.</summary>
    public void ClearTransformMotion()
    {
        if (!built) return;
        var now = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(lastWorld, out var inv)) return;
        var map = inv * now;
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = Vector3.Transform(pos[i], map);
            prev[i] = pos[i];
        }
        lastWorld = now;
        UpdateLocal();
    }

    /// <summary>Puts the cloth back into its rest shape at the object's pose, at rest.</summary>
    public void Reset()
    {
        built = false;
        EnsureBuilt();
    }

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.Of(gameObject.runtime);
        world.AddCloth(this);
        Reset();
    }

    protected internal override void OnDisable() => world?.RemoveCloth(this);

    private void EnsureBuilt()
    {
        if (built) return;
        built = true;
        resting = false;
        quietSteps = 0;
        int nx = columnsValue, ny = rowsValue, n = nx * ny;
        pos = new Vector3[n]; prev = new Vector3[n]; rest = new Vector3[n]; local = new Vector3[n]; normalsValue = new Vector3[n];
        invMass = new float[n];
        var m = transform.localToWorldMatrix;
        for (int y = 0; y < ny; y++)
        for (int x = 0; x < nx; x++)
        {
            int i = y * nx + x;
            rest[i] = new Vector3((x / (float)(nx - 1) - 0.5f) * widthValue, -y / (float)(ny - 1) * heightValue, 0f);
            pos[i] = prev[i] = Vector3.Transform(rest[i], m);
            invMass[i] = y == 0 ? 0f : 1f;
        }
        var l = new List<(int, int, float, bool)>();
        void Link(int a, int b, bool bend) => l.Add((a, b, Vector3.Distance(rest[a], rest[b]), bend));
        for (int y = 0; y < ny; y++)
        for (int x = 0; x < nx; x++)
        {
            int i = y * nx + x;
            if (x + 1 < nx) Link(i, i + 1, false);
            if (y + 1 < ny) Link(i, i + nx, false);
            if (x + 1 < nx && y + 1 < ny) { Link(i, i + nx + 1, false); Link(i + 1, i + nx, false); }
            if (x + 2 < nx) Link(i, i + 2, true);
            if (y + 2 < ny) Link(i, i + 2 * nx, true);
        }
        links = l.ToArray();
        var tris = new List<int>();
        for (int y = 0; y + 1 < ny; y++)
        for (int x = 0; x + 1 < nx; x++)
        {
            int i = y * nx + x;
            tris.Add(i); tris.Add(i + nx); tris.Add(i + 1);
            tris.Add(i + 1); tris.Add(i + nx); tris.Add(i + nx + 1);
        }
        trianglesValue = tris.ToArray();
        lastWorld = m;
        UpdateLocal();
    }

    /// <summary>One physics step (called by the physics world after the bodies moved).</summary>
    internal void Simulate(float dt)
    {
        if (!isActiveAndEnabled) return;
        EnsureBuilt();
        var m = transform.localToWorldMatrix;
        var g = (useGravity ? world?.gravity ?? new Vector3(0, -9.81f, 0) : Vector3.Zero) + externalAcceleration;
        if (resting)
        {
            if (m == lastWorld && g == lastGravity && !AnyColliderReaches(restLo, restHi)) return;
            resting = false;
            quietSteps = 0;
        }
        lastGravity = g;
        touched = false;
        const int substeps = 2;
        float h = dt / substeps;
        float keep = 1f - Math.Clamp(damping, 0f, 1f);
        for (int s = 0; s < substeps; s++)
        {
            // the fixed row follows the object, blended across the sub-steps
            float f = (s + 1) / (float)substeps;
            for (int i = 0; i < pos.Length; i++)
            {
                if (invMass[i] == 0f)
                {
                    var a = Vector3.Transform(rest[i], lastWorld);
                    var b = Vector3.Transform(rest[i], m);
                    prev[i] = pos[i];
                    pos[i] = Vector3.Lerp(a, b, f);
                    continue;
                }
                var p = pos[i];
                var v = (p - prev[i]) * keep;
                prev[i] = p;
                pos[i] = p + v + g * (h * h);
            }
            float stretch = Math.Clamp(stretchingStiffness, 0f, 1f), bend = Math.Clamp(bendingStiffness, 0f, 1f);
            for (int it = 0; it < Math.Max(1, solverIterations); it++)
            {
                foreach (var (a, b, length, isBend) in links)
                {
                    float wa = invMass[a], wb = invMass[b], w = wa + wb;
                    if (w == 0f) continue;
                    var d = pos[b] - pos[a];
                    float len = d.Length();
                    if (len < 1e-9f) continue;
                    float k = isBend ? bend : stretch;
                    var corr = d * ((len - length) / (len * w) * k);
                    pos[a] += corr * wa;
                    pos[b] -= corr * wb;
                }
                Collide();
            }
        }
        bool moved = m != lastWorld;
        lastWorld = m;
        UpdateLocal();
        CheckRest(moved);
    }

    /// <summary>After a step: a cloth whose vertices all but stood still for a while, touched by nothing, is at rest.</summary>
    private void CheckRest(bool moved)
    {
        float most = 0f;
        for (int i = 0; i < pos.Length; i++) most = Math.Max(most, Vector3.DistanceSquared(pos[i], prev[i]));
        if (moved || touched || most > RestSpeed * RestSpeed) { quietSteps = 0; return; }
        if (++quietSteps < RestSteps) return;
        resting = true;
        restLo = new Vector3(float.MaxValue);
        restHi = new Vector3(float.MinValue);
        for (int i = 0; i < pos.Length; i++) { restLo = Vector3.Min(restLo, pos[i]); restHi = Vector3.Max(restHi, pos[i]); }
    }

    private bool AnyColliderReaches(Vector3 lo, Vector3 hi)
    {
        foreach (var pair in sphereColliders)
        {
            var s1 = pair.first;
            if (s1 is null || !s1) continue;
            Sphere(s1, out var c1, out float r1);
            var c2 = c1;
            float r2 = r1;
            if (pair.second is { } s2 && s2) Sphere(s2, out c2, out r2);
            if (Reaches(lo, hi, c1, c2, Math.Max(r1, r2))) return true;
        }
        foreach (var cap in capsuleColliders)
        {
            if (cap is null || !cap) continue;
            cap.GetWorldSegment(out var a, out var b, out float r);
            if (Reaches(lo, hi, a, b, r)) return true;
        }
        return false;
    }

    private void Collide()
    {
        // the cloth's box: a collider that cannot reach it costs no per-vertex tests
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < pos.Length; i++) { lo = Vector3.Min(lo, pos[i]); hi = Vector3.Max(hi, pos[i]); }
        foreach (var pair in sphereColliders)
        {
            var s1 = pair.first;
            if (s1 is null || !s1) continue;
            Sphere(s1, out var c1, out float r1);
            var s2 = pair.second;
            var c2 = c1;
            float r2 = r1;
            if (s2 is not null && s2) Sphere(s2, out c2, out r2);
            if (!Reaches(lo, hi, c1, c2, Math.Max(r1, r2))) continue;
            touched = true;
            for (int i = 0; i < pos.Length; i++) if (invMass[i] > 0f) PushOutOfSegment(ref pos[i], c1, c2, r1, r2);
        }
        foreach (var cap in capsuleColliders)
        {
            if (cap is null || !cap) continue;
            cap.GetWorldSegment(out var a, out var b, out float r);
            if (!Reaches(lo, hi, a, b, r)) continue;
            touched = true;
            for (int i = 0; i < pos.Length; i++) if (invMass[i] > 0f) PushOutOfSegment(ref pos[i], a, b, r, r);
        }
    }

    /// <summary>Whether the swept sphere from <paramref name="a"/> to <paramref name="b"/> touches the box of the cloth.</summary>
    private bool Reaches(Vector3 lo, Vector3 hi, Vector3 a, Vector3 b, float radius)
    {
        var reach = new Vector3(radius + thickness);
        var min = Vector3.Min(a, b) - reach;
        var max = Vector3.Max(a, b) + reach;
        return min.X <= hi.X && max.X >= lo.X && min.Y <= hi.Y && max.Y >= lo.Y && min.Z <= hi.Z && max.Z >= lo.Z;
    }

    private static void Sphere(SphereCollider s, out Vector3 c, out float r)
    {
        var t = s.transform;
        c = t.TransformPoint(s.center);
        r = s.radius * PhysicsMath.MaxAbs(t.lossyScale);
    }

    private void PushOutOfSegment(ref Vector3 p, Vector3 a, Vector3 b, float ra, float rb)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        var c = a + ab * t;
        float r = ra + (rb - ra) * t + thickness;
        var d = p - c;
        float dist2 = d.LengthSquared();
        if (dist2 >= r * r) return;
        float dist = MathF.Sqrt(dist2);
        p = dist > 1e-9f ? c + d * (r / dist) : c + Vector3.UnitZ * r;
    }

    private void UpdateLocal()
    {
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var inv)) return;
        for (int i = 0; i < pos.Length; i++) { local[i] = Vector3.Transform(pos[i], inv); normalsValue[i] = Vector3.Zero; }
        for (int k = 0; k + 2 < trianglesValue.Length; k += 3)
        {
            int a = trianglesValue[k], b = trianglesValue[k + 1], c = trianglesValue[k + 2];
            var n = Vector3.Cross(local[b] - local[a], local[c] - local[a]);
            normalsValue[a] += n; normalsValue[b] += n; normalsValue[c] += n;
        }
        for (int i = 0; i < normalsValue.Length; i++)
        {
            float l = normalsValue[i].Length();
            normalsValue[i] = l > 1e-12f ? normalsValue[i] / l : Vector3.UnitZ;
        }
    }
}

using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// Triangle geometry in an object's local frame (lane-frame axes): positions, normals, texture
/// coordinates, vertex colours and one triangle list per sub-mesh (one material each). Triangles
/// wind counter-clockwise about their outward normal by the usual cross product,
/// (b − a) × (c − a) · n &gt; 0; the renderer accounts for the mirrored drawing.
/// Lives on the CPU; the GPU copy follows edits at the next draw. At most 65535 vertices.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public string name;
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normalsArr = Array.Empty<Vector3>();
    private Vector2[] uvArr = Array.Empty<Vector2>();
    private Color[] colorsArr = Array.Empty<Color>();
    private int[][] submeshes = { Array.Empty<int>() };
    private readonly List<BlendShape> blendShapes = new();
    internal Vector3 boundsMin, boundsMax;
    internal int version;        // bumped by every change of vertex data
    internal int topologyVersion; // bumped when counts or triangles change
    internal GpuMesh? gpu;
    /// <summary>
    /// Each sub-mesh is left out of a view on its own when its part of the mesh is out of it, while the
    /// lighting is still chosen for the whole mesh: for a large static mesh made of stretches (a cave's
    /// walls) of which a view sees only some.
    /// </summary>
    public bool submeshesCulledApart;
    private Vector4[] submeshSpheres = Array.Empty<Vector4>();
    private int submeshSpheresVersion = -1, submeshSpheresTopology = -1;

    internal sealed class BlendShape
    {
        public string name = "";
        public Vector3[] deltaVertices = Array.Empty<Vector3>();
        public Vector3[]? deltaNormals;
    }

    public Mesh(string name = "Mesh") => this.name = name;

    public int vertexCount => positions.Length;
    public int subMeshCount
    {
        get => submeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            var n = new int[value][];
            for (int i = 0; i < value; i++) n[i] = i < submeshes.Length ? submeshes[i] : Array.Empty<int>();
            submeshes = n;
            topologyVersion++;
        }
    }

    /// <summary>The positions (a copy). Setting them keeps the triangles when the count is unchanged.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set => SetVertices(value);
    }

    public Vector3[] normals { get => (Vector3[])normalsArr.Clone(); set { normalsArr = CheckLength(value, nameof(normals)); version++; } }
    public Vector2[] uv { get => (Vector2[])uvArr.Clone(); set { uvArr = CheckLength(value, nameof(uv)); version++; } }
    public Color[] colors { get => (Color[])colorsArr.Clone(); set { colorsArr = CheckLength(value, nameof(colors)); version++; } }

    /// <summary>Every triangle of every sub-mesh; setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (submeshes.Length == 1) return (int[])submeshes[0].Clone();
            var all = new List<int>();
            foreach (var s in submeshes) all.AddRange(s);
            return all.ToArray();
        }
        set
        {
            submeshes = new[] { CheckTriangles(value) };
            topologyVersion++;
            version++;
        }
    }

    /// <summary>Copies new positions in; no array is kept from the caller, so a buffer can be reused every step.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> v)
    {
        if (v.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices.");
        if (v.Length != positions.Length)
        {
            positions = new Vector3[v.Length];
            topologyVersion++;
            if (normalsArr.Length != v.Length) normalsArr = Resize(normalsArr, v.Length);
            if (uvArr.Length != v.Length) uvArr = Resize(uvArr, v.Length);
            if (colorsArr.Length != 0 && colorsArr.Length != v.Length) colorsArr = Resize(colorsArr, v.Length, Color.white);
            for (int i = 0; i < submeshes.Length; i++)
                foreach (int t in submeshes[i])
                    if (t >= v.Length) { submeshes[i] = Array.Empty<int>(); break; }
        }
        v.CopyTo(positions);
        version++;
        RecalculateBounds();
    }

    public void SetVertices(List<Vector3> v) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v));

    /// <summary>Copies the positions into a caller's list (no new array).</summary>
    public void GetVertices(List<Vector3> into)
    {
        into.Clear();
        into.AddRange(positions);
    }

    public void SetTriangles(int[] tris, int submesh)
    {
        if ((uint)submesh >= (uint)submeshes.Length) throw new ArgumentOutOfRangeException(nameof(submesh));
        submeshes[submesh] = CheckTriangles(tris);
        topologyVersion++;
        version++;
    }

    public int[] GetTriangles(int submesh)
    {
        if ((uint)submesh >= (uint)submeshes.Length) throw new ArgumentOutOfRangeException(nameof(submesh));
        return (int[])submeshes[submesh].Clone();
    }

    internal int[] SubmeshIndices(int i) => submeshes[i];
    internal Vector3[] Positions => positions;
    internal Vector3[] NormalsRaw => normalsArr;
    internal Vector2[] UvRaw => uvArr;
    internal Color[] ColorsRaw => colorsArr;

    /// <summary>Sets all of a mesh's data at once (the builders use this).</summary>
    internal void SetAll(Vector3[] p, Vector3[] n, Vector2[] t, Color[]? c, int[][] subs)
    {
        if (p.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices.");
        positions = p;
        normalsArr = n.Length == p.Length ? n : Resize(n, p.Length);
        uvArr = t.Length == p.Length ? t : Resize(t, p.Length);
        colorsArr = c is null ? Array.Empty<Color>() : c.Length == p.Length ? c : Resize(c, p.Length, Color.white);
        submeshes = new int[subs.Length][];
        for (int i = 0; i < subs.Length; i++) submeshes[i] = CheckTriangles(subs[i]);
        topologyVersion++;
        version++;
        RecalculateBounds();
    }

    /// <summary>Rewrites positions and colours in place (same count; the drawing module's own batches).</summary>
    internal void SetBatch(Vector3[] p, Color[] c)
    {
        positions = p;
        colorsArr = c;
        version++;
    }

    /// <summary>A sphere in the mesh's own frame around the vertices a sub-mesh's triangles use (radius 0 when it has none).</summary>
    internal Vector4 SubmeshSphere(int submesh)
    {
        if (submeshSpheresVersion != version || submeshSpheresTopology != topologyVersion)
        {
            if (submeshSpheres.Length != submeshes.Length) submeshSpheres = new Vector4[submeshes.Length];
            for (int s = 0; s < submeshes.Length; s++)
            {
                var idx = submeshes[s];
                if (idx.Length == 0) { submeshSpheres[s] = Vector4.Zero; continue; }
                var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
                foreach (int i in idx) { mn = Vector3.Min(mn, positions[i]); mx = Vector3.Max(mx, positions[i]); }
                submeshSpheres[s] = new Vector4((mn + mx) * 0.5f, ((mx - mn) * 0.5f).Length());
            }
            submeshSpheresVersion = version;
            submeshSpheresTopology = topologyVersion;
        }
        return submeshSpheres[submesh];
    }

    public void RecalculateBounds()
    {
        if (positions.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var p in positions) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        boundsMin = mn; boundsMax = mx;
    }

    /// <summary>Smooth normals from the triangles (vertices that are not shared keep hard edges).</summary>
    public void RecalculateNormals()
    {
        // the mesh owns its normals, so a mesh reshaped every frame refills them in place
        var n = normalsArr.Length == positions.Length ? normalsArr : new Vector3[positions.Length];
        Array.Clear(n);
        foreach (var sub in submeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                int a = sub[i], b = sub[i + 1], c = sub[i + 2];
                var f = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normalsArr = n;
        version++;
    }

    // ---- blend shapes ----
    public int blendShapeCount => blendShapes.Count;

    /// <summary>Adds a shape as offsets from the base vertices (and normals, if given); weight 100 applies it fully.</summary>
    public void AddBlendShape(string shapeName, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != positions.Length) throw new ArgumentException("A blend shape needs one offset per vertex.", nameof(deltaVertices));
        if (deltaNormals is not null && deltaNormals.Length != positions.Length) throw new ArgumentException("A blend shape needs one normal offset per vertex.", nameof(deltaNormals));
        blendShapes.Add(new BlendShape { name = shapeName, deltaVertices = (Vector3[])deltaVertices.Clone(), deltaNormals = (Vector3[]?)deltaNormals?.Clone() });
        version++;
    }

    public string GetBlendShapeName(int index) => blendShapes[index].name;

    public int GetBlendShapeIndex(string shapeName)
    {
        for (int i = 0; i < blendShapes.Count; i++) if (blendShapes[i].name == shapeName) return i;
        return -1;
    }

    internal BlendShape GetBlendShape(int i) => blendShapes[i];

    /// <summary>A full copy (the GPU copy is not shared).</summary>
    public Mesh Clone(string? newName = null)
    {
        var m = new Mesh(newName ?? name);
        m.positions = (Vector3[])positions.Clone();
        m.normalsArr = (Vector3[])normalsArr.Clone();
        m.uvArr = (Vector2[])uvArr.Clone();
        m.colorsArr = (Color[])colorsArr.Clone();
        m.submeshes = new int[submeshes.Length][];
        for (int i = 0; i < submeshes.Length; i++) m.submeshes[i] = (int[])submeshes[i].Clone();
        foreach (var b in blendShapes)
            m.blendShapes.Add(new BlendShape { name = b.name, deltaVertices = (Vector3[])b.deltaVertices.Clone(), deltaNormals = (Vector3[]?)b.deltaNormals?.Clone() });
        m.boundsMin = boundsMin; m.boundsMax = boundsMax;
        m.submeshesCulledApart = submeshesCulledApart;
        return m;
    }

    /// <summary>Writes blend-shaped positions and normals of <paramref name="source"/> into this mesh (same vertex count).</summary>
    internal void ApplyBlend(Mesh source, float[] weights)
    {
        var p = positions; var n = normalsArr;
        var sp = source.positions; var sn = source.normalsArr;
        Array.Copy(sp, p, sp.Length);
        Array.Copy(sn, n, sn.Length);
        bool normalsTouched = false;
        for (int s = 0; s < weights.Length && s < source.blendShapes.Count; s++)
        {
            float w = weights[s] * 0.01f;
            if (w == 0f) continue;
            var shape = source.blendShapes[s];
            var dv = shape.deltaVertices;
            for (int i = 0; i < p.Length; i++) p[i] += dv[i] * w;
            if (shape.deltaNormals is { } dn)
            {
                for (int i = 0; i < n.Length; i++) n[i] += dn[i] * w;
                normalsTouched = true;
            }
        }
        if (normalsTouched)
            for (int i = 0; i < n.Length; i++) if (n[i].LengthSquared() > 0) n[i] = Vector3.Normalize(n[i]);
        version++;
        RecalculateBounds();
    }

    private T[] CheckLength<T>(T[] v, string what)
    {
        ArgumentNullException.ThrowIfNull(v, what);
        if (v.Length != positions.Length) throw new ArgumentException($"The mesh has {positions.Length} vertices; {what} has {v.Length} entries.");
        return (T[])v.Clone();
    }

    private int[] CheckTriangles(int[] tris)
    {
        ArgumentNullException.ThrowIfNull(tris);
        if (tris.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.");
        foreach (int t in tris)
            if ((uint)t >= (uint)positions.Length) throw new ArgumentException($"Triangle index {t} is outside the mesh's {positions.Length} vertices.");
        return (int[])tris.Clone();
    }

    private static T[] Resize<T>(T[] a, int n, T fill = default!)
    {
        var r = new T[n];
        Array.Copy(a, r, Math.Min(a.Length, n));
        for (int i = a.Length; i < n; i++) r[i] = fill;
        return r;
    }

    public override string ToString() => name;
}

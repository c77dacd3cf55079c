using System.Numerics;

namespace Tenpin.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>A coarser mesh drawn while the object's bounding sphere spans at most <see cref="maxScreenRadius"/> pixels.</summary>
public readonly struct MeshLod
{
    public readonly Mesh mesh;
    public readonly float maxScreenRadius;
    public MeshLod(Mesh mesh, float maxScreenRadius) { this.mesh = mesh ?? throw new ArgumentNullException(nameof(mesh)); this.maxScreenRadius = maxScreenRadius; }
}

/// <summary>
/// Draws a mesh at its object's transform with one material per sub-mesh. <see cref="sharedMaterial"/>
/// and <see cref="sharedMesh"/> are the shared assets; <see cref="material"/>, <see cref="materials"/> and
/// <see cref="mesh"/> give this renderer its own copies the first time they are read, so writing
/// through them changes this object only.
/// </summary>
public class MeshRenderer : Component, IAnimatableProperties
{
    private Mesh? shared;
    private Mesh? own;
    private Material?[] sharedMats = Array.Empty<Material?>();
    private bool ownsMaterials;
    private float[] blendWeights = Array.Empty<float>();
    private bool blendDirty;
    private Mesh? blended;
    private Mesh? blendSource;
    private int blendSourceVersion = -1;
    private int blendSourceTopology = -1;

    // what a screen camera drew of it last frame and for how many frames that has stayed the same (the still view)
    internal ulong stillState;
    internal int stillFrames;

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    /// <summary>
    /// A see-through film lying on an opaque surface (a lane's oil): nothing ever passes between the two, so
    /// whatever is seen over it is in front of it. A screen camera's kept still view may take it in while it
    /// stays the same and no blob shadow or earlier blended draw meets it.
    /// </summary>
    public bool liesOnSurface;

    /// <summary>
    /// A surface that everything else stands in front of (a hall's walls and ceiling, the ground under it
    /// all): the opaque pass draws it after its other meshes, so that what stands before it has filled the
    /// depth and the part of it they hide is not shaded. Its sphere holds the eye, so by distance it would
    /// come early.
    /// </summary>
    public bool drawnBehind;
    private MeshLod[] lodList = Array.Empty<MeshLod>();

    /// <summary>
    /// Coarser meshes for when the object is small on screen, smallest radius first: each camera draws
    /// the first whose radius limit the object is within, else the mesh itself. Software GL pays for every
    /// triangle, so small props seen from afar should come with one. Levels are drawn as they are (no blend shapes).
    /// </summary>
    public MeshLod[] lods
    {
        get => (MeshLod[])lodList.Clone();
        set
        {
            var l = (MeshLod[])(value ?? Array.Empty<MeshLod>()).Clone();
            Array.Sort(l, static (a, b) => a.maxScreenRadius.CompareTo(b.maxScreenRadius));
            lodList = l;
        }
    }

    /// <summary>The mesh a camera draws for a radius on screen in pixels.</summary>
    internal Mesh? MeshForScreenRadius(float pixels)
    {
        var l = lodList;
        for (int i = 0; i < l.Length; i++) if (pixels <= l[i].maxScreenRadius) return l[i].mesh;
        return DrawnMesh;
    }

    /// <summary>The mesh as assigned (no copy).</summary>
    public Mesh? sharedMesh
    {
        get => own ?? shared;
        set { shared = value; own = null; blendDirty = true; }
    }

    /// <summary>This renderer's own copy of its mesh, made on first read; edit its vertices freely.</summary>
    public Mesh? mesh
    {
        get
        {
            if (own is null && shared is not null) { own = shared.Clone(shared.name + " (Instance)"); blendDirty = true; }
            return own;
        }
        set { own = null; shared = value; blendDirty = true; }
    }

    /// <summary>The first material as assigned (no copy). Assigning one makes the next read of <see cref="material"/> copy again.</summary>
    public Material? sharedMaterial
    {
        get => sharedMats.Length > 0 ? sharedMats[0] : null;
        set
        {
            if (sharedMats.Length == 0) sharedMats = new Material?[1];
            sharedMats[0] = value;
            ownsMaterials = false;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])sharedMats.Clone();
        set { sharedMats = (Material?[])(value ?? Array.Empty<Material?>()).Clone(); ownsMaterials = false; }
    }

    /// <summary>This object's own copy of its first material, made on first read.</summary>
    public Material? material
    {
        get
        {
            MakeOwnMaterials();
            return sharedMats.Length > 0 ? sharedMats[0] : null;
        }
        set => sharedMaterial = value;
    }

    /// <summary>This object's own copies of all its materials, made on first read.</summary>
    public Material?[] materials
    {
        get
        {
            MakeOwnMaterials();
            return (Material?[])sharedMats.Clone();
        }
        set => sharedMaterials = value;
    }

    /// <summary>How many materials the renderer has.</summary>
    public int materialCount => sharedMats.Length;

    /// <summary>Shared material <paramref name="index"/> (or this object's own copy once it has made them); null past the last. Allocates nothing.</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)sharedMats.Length ? sharedMats[index] : null;

    /// <summary>This object's own copy of material <paramref name="index"/>, the copies made on first use; null past the last.</summary>
    public Material? GetMaterial(int index)
    {
        MakeOwnMaterials();
        return (uint)index < (uint)sharedMats.Length ? sharedMats[index] : null;
    }

    private void MakeOwnMaterials()
    {
        if (ownsMaterials) return;
        for (int i = 0; i < sharedMats.Length; i++)
            if (sharedMats[i] is { } m) sharedMats[i] = new Material(m) { name = m.name + " (Instance)" };
        ownsMaterials = true;
    }

    // ---- animation clips: "material._Name" reads and writes this object's own copy of its first material ----
    private const string MaterialPrefix = "material.";
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> animatedIds = new(StringComparer.Ordinal);

    private static bool MaterialProperty(string property, out int id)
    {
        id = 0;
        if (!property.StartsWith(MaterialPrefix, StringComparison.Ordinal) || property.Length == MaterialPrefix.Length) return false;
        id = animatedIds.GetOrAdd(property, static p => Shader.PropertyToID(p.Substring(MaterialPrefix.Length)));
        return true;
    }

    public bool TrySetFloat(string property, float value)
    {
        if (!MaterialProperty(property, out int id) || material is not { } m) return false;
        m.SetFloat(id, value);
        return true;
    }

    public bool TryGetFloat(string property, out float value)
    {
        value = 0f;
        if (!MaterialProperty(property, out int id) || sharedMaterial is not { } m) return false;
        value = m.GetFloat(id);
        return true;
    }

    public bool TrySetColor(string property, Color value)
    {
        if (!MaterialProperty(property, out int id) || material is not { } m) return false;
        m.SetColor(id, value);
        return true;
    }

    public bool TryGetColor(string property, out Color value)
    {
        value = Color.white;
        if (!MaterialProperty(property, out int id) || sharedMaterial is not { } m) return false;
        value = m.GetColor(id);
        return true;
    }

    // ---- blend shapes ----
    /// <summary>Weight of a blend shape of the mesh, 0 to 100.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        if (!float.IsFinite(weight)) weight = 0f;
        if (index >= blendWeights.Length) Array.Resize(ref blendWeights, index + 1);
        if (blendWeights[index] == weight) return;
        blendWeights[index] = weight;
        blendDirty = true;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < blendWeights.Length ? blendWeights[index] : 0f;

    /// <summary>What is drawn: the mesh with its blend shapes applied.</summary>
    internal Mesh? DrawnMesh
    {
        get
        {
            var src = own ?? shared;
            if (src is null || src.blendShapeCount == 0) return src;
            bool any = false;
            for (int i = 0; i < blendWeights.Length; i++) if (blendWeights[i] != 0f) { any = true; break; }
            if (!any) return src;
            if (blended is null || !ReferenceEquals(blendSource, src) || blendSourceTopology != src.topologyVersion)
            {
                blended = src.Clone(src.name + " (Blended)");
                blendSource = src;
                blendSourceTopology = src.topologyVersion;
                blendDirty = true;
            }
            if (blendDirty || blendSourceVersion != src.version)
            {
                blended.ApplyBlend(src, blendWeights);
                blendSourceVersion = src.version;
                blendDirty = false;
            }
            return blended;
        }
    }

    internal Material? MaterialFor(int submesh) =>
        sharedMats.Length == 0 ? null : sharedMats[Math.Min(submesh, sharedMats.Length - 1)];
    internal int MaterialCount => sharedMats.Length;

    /// <summary>A sphere around the drawn mesh in the lane frame.</summary>
    internal bool WorldSphere(out Vector3 center, out float radius)
    {
        var m = own ?? shared;
        if (m is null || m.vertexCount == 0) { center = default; radius = 0; return false; }
        var world = transform.localToWorldMatrix;
        var lc = (m.boundsMin + m.boundsMax) * 0.5f;
        float lr = ((m.boundsMax - m.boundsMin) * 0.5f).Length();
        ToWorld(world, lc, lr, out center, out radius);
        // blend shapes may push vertices out of the base bounds
        if (m.blendShapeCount > 0) radius *= 2f;
        return true;
    }

    /// <summary>
    /// Whether the mesh's bounds, placed by <paramref name="world"/>, reach into the camera's view (true for a
    /// mesh whose blend shapes may move its vertices out of its bounds).
    /// </summary>
    internal bool BoundsInView(Camera cam, in Matrix4x4 world)
    {
        var m = own ?? shared;
        if (m is null || m.blendShapeCount > 0) return true;
        return cam.BoxInView(m.boundsMin, m.boundsMax, world);
    }

    /// <summary>A sphere in the lane frame around one sub-mesh of the drawn mesh placed by <paramref name="world"/>.</summary>
    internal static void SubmeshWorldSphere(Mesh mesh, int submesh, in Matrix4x4 world, out Vector3 center, out float radius)
    {
        var s = mesh.SubmeshSphere(submesh);
        ToWorld(world, new Vector3(s.X, s.Y, s.Z), s.W, out center, out radius);
    }

    /// <summary>A sphere in a mesh's own frame placed by <paramref name="world"/>: its centre moved, its radius grown by the largest scale.</summary>
    internal static void ToWorld(in Matrix4x4 world, Vector3 localCenter, float localRadius, out Vector3 center, out float radius)
    {
        center = Vector3.Transform(localCenter, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        radius = localRadius * MathF.Max(sx, MathF.Max(sy, sz));
    }

    /// <summary>True when some enabled camera that draws this object's layer has it in view.</summary>
    public bool isVisible
    {
        get
        {
            if (!isActiveAndEnabled || !WorldSphere(out var c, out var r)) return false;
            var cams = RenderWorld.Of(gameObject.runtime).cameras;
            int bit = 1 << gameObject.layer;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].isActiveAndEnabled && (cams[i].cullingMask & bit) != 0 && cams[i].SphereInView(c, r)) return true;
            return false;
        }
    }
}

/// <summary>
/// A soft dark disc on the floor under an object (a cheap shadow for small objects). It sits at the
/// object's x and z (plus the offset) on <see cref="floorHeight"/> and fades as the object rises.
/// </summary>
public sealed class BlobShadow : Component
{
    public float radius = 0.15f;
    /// <summary>Darkness at the centre, 0 to 1, with the object on the floor.</summary>
    public float opacity = 0.6f;
    public float floorHeight;
    /// <summary>Offset in x and z from the object.</summary>
    public Vector2 offset;
    /// <summary>Height above the floor at which the shadow has faded away; it also grows up to half again as the object rises.</summary>
    public float fadeHeight = 1.5f;
    /// <summary>Followed instead of the own object when set.</summary>
    public Transform? target;

    // where the screen camera drew it last frame and for how many frames that has stayed the same (the still view)
    internal ulong stillState;
    internal int stillFrames;

    internal bool Placement(out Vector3 center, out float size, out float alpha)
    {
        var t = target is not null && target.gameObject ? target : transform;
        var p = t.position;
        float h = MathF.Max(0f, p.Y - floorHeight);
        float k = fadeHeight > 0 ? MathX.Clamp01(h / fadeHeight) : 0f;
        alpha = opacity * (1f - k);
        size = radius * (1f + 0.5f * k);
        center = new Vector3(float.IsFinite(p.X) ? p.X + offset.X : 0f, floorHeight + 0.002f, float.IsFinite(p.Z) ? p.Z + offset.Y : 0f);
        return alpha > 0.003f && size > 0f;
    }
}

using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The meshes of a ball or pin model, raised together to the dock plank the body rides over: the
/// model's height eases towards the plank's top under the body in the physics step, and its vertices are
/// moved in each mesh's frame as the body is posed when drawn. The raise is straight up in the world, so a
/// model that turns under it is moved again: the drawn model always sits that height above its body, and
/// back on it once the ride is reset.
/// </summary>
public sealed class PlankRide
{
    /// <summary>One mesh of the model: its drawing copy, the vertices it started from and the raise they carry now.</summary>
    public sealed class MeshData
    {
        public Mesh mesh = null!;
        public Transform meshTransform = null!;
        public Vector3[] originalMeshVerts = Array.Empty<Vector3>();
        public Vector3[] newMeshVerts = Array.Empty<Vector3>();
        /// <summary>The raise written into the vertices, in the mesh's own frame (zero: the vertices it started from).</summary>
        public Vector3 bakedRaise;
    }

    private readonly List<MeshData> _meshData = new();
    private float _meshOffsetHeight;
    /// <summary>The share of the gap to the plank closed per physics step.</summary>
    public float plankHeightLerpSpeed = 0.7f;
    /// <summary>How far (in a mesh's own units) the written raise may be from the one wanted before the vertices are written again.</summary>
    public const float RaiseTolerance = 1e-4f;

    public float MeshOffsetHeight => _meshOffsetHeight;

    /// <summary>Takes the meshes of <paramref name="renderers"/> (their own copies) as the model; the offset starts at 0.</summary>
    public void Gather(IEnumerable<MeshRenderer> renderers)
    {
        // a mesh taken again must not keep a raise as its starting shape
        ResetOffset();
        _meshData.Clear();
        foreach (var r in renderers)
        {
            var m = r.mesh;
            if (m is null) continue;
            var verts = m.vertices;
            _meshData.Add(new MeshData { mesh = m, meshTransform = r.transform, originalMeshVerts = verts, newMeshVerts = new Vector3[verts.Length] });
        }
    }

    /// <summary>No raise: the model is put back on its body.</summary>
    public void ResetOffset()
    {
        _meshOffsetHeight = 0f;
        foreach (var md in _meshData)
        {
            if (md.bakedRaise == Vector3.Zero) continue;
            md.mesh.SetVertices(md.originalMeshVerts);
            md.bakedRaise = Vector3.Zero;
        }
    }

    /// <summary>One physics step of the ride: a plank within a metre below <paramref name="from"/> draws the model's height towards its top.</summary>
    public void Ride(Vector3 from, int dockPlankMask)
    {
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 1f, dockPlankMask, false))
            _meshOffsetHeight = MathS.Lerp(_meshOffsetHeight, hit.point.Y, plankHeightLerpSpeed);
    }

    /// <summary>
    /// Moves the model to the height for the body as it is posed now (called after the frame's physics, before
    /// drawing): a mesh is written again only when its raise has changed, by the height or by the body turning.
    /// </summary>
    public void Place()
    {
        if (_meshOffsetHeight == 0f)
        {
            ResetOffset();
            return;
        }
        foreach (var md in _meshData)
        {
            // world up in the mesh's frame as it is turned now
            var raise = md.meshTransform.InverseTransformPoint(md.meshTransform.position + Vector3.UnitY * _meshOffsetHeight);
            if (Vector3.Distance(raise, md.bakedRaise) <= RaiseTolerance) continue;
            for (int i = 0; i < md.originalMeshVerts.Length; i++) md.newMeshVerts[i] = md.originalMeshVerts[i] + raise;
            md.mesh.SetVertices(md.newMeshVerts);
            md.bakedRaise = raise;
        }
    }
}

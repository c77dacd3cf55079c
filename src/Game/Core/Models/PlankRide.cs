using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The meshes of a ball or pin model, raised together to the dock plank the body rides over: the
/// model's height eases towards the plank's top under the body, its vertices moved in each mesh's frame.
/// </summary>
public sealed class PlankRide
{
    /// <summary>One mesh of the model: its drawing copy and the vertices it started from.</summary>
    public sealed class MeshData
    {
        public Mesh mesh = null!;
        public Transform meshTransform = null!;
        public Vector3[] originalMeshVerts = Array.Empty<Vector3>();
        public Vector3[] newMeshVerts = Array.Empty<Vector3>();
    }

    private readonly List<MeshData> _meshData = new();
    private float _meshOffsetHeight;
    /// <summary>The share of the gap to the plank closed per physics step.</summary>
    public float plankHeightLerpSpeed = 0.7f;

    public float MeshOffsetHeight => _meshOffsetHeight;

    /// <summary>Takes the meshes of <paramref name="renderers"/> (their own copies) as the model; the offset starts at 0.</summary>
    public void Gather(IEnumerable<MeshRenderer> renderers)
    {
        _meshOffsetHeight = 0f;
        _meshData.Clear();
        foreach (var r in renderers)
        {
            var m = r.mesh;
            if (m is null) continue;
            var verts = m.vertices;
            _meshData.Add(new MeshData { mesh = m, meshTransform = r.transform, originalMeshVerts = verts, newMeshVerts = new Vector3[verts.Length] });
        }
    }

    public void ResetOffset() => _meshOffsetHeight = 0f;

    /// <summary>One step of the ride: a plank within a metre below <paramref name="from"/> draws the model's height towards its top.</summary>
    public void Ride(Vector3 from, int dockPlankMask)
    {
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 1f, dockPlankMask, false)) return;
        float before = _meshOffsetHeight;
        _meshOffsetHeight = MathS.Lerp(_meshOffsetHeight, hit.point.Y, plankHeightLerpSpeed);
        if (MathX.Approximately(before, _meshOffsetHeight)) return;
        foreach (var md in _meshData)
        {
            var raised = md.meshTransform.InverseTransformPoint(md.meshTransform.position + Vector3.UnitY * _meshOffsetHeight);
            for (int i = 0; i < md.originalMeshVerts.Length; i++) md.newMeshVerts[i] = md.originalMeshVerts[i] + raised;
            md.mesh.SetVertices(md.newMeshVerts);
        }
    }
}

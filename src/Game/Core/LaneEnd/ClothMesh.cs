using System.Numerics;

namespace Tenpin.Core;

/// <summary>Draws a cloth as a mesh that follows its vertices every frame.</summary>
public class ClothMesh : Component
{
    private Cloth? _cloth;
    private Mesh? _mesh;
    private Vector3[] _drawn = Array.Empty<Vector3>();

    protected override void Start()
    {
        _cloth = GetComponent<Cloth>();
        var renderer = GetComponent<MeshRenderer>();
        if (_cloth is null || renderer is null) return;
        var verts = _cloth.Vertices;
        _mesh = new Mesh("Curtain Cloth");
        _mesh.SetVertices(verts);
        var uv = new Vector2[verts.Length];
        int nx = _cloth.columns, ny = _cloth.rows;
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++) uv[y * nx + x] = new Vector2(x / (float)(nx - 1), y / (float)(ny - 1));
        _mesh.uv = uv;
        // the face turned to the lane (the cloth's grid winds toward the back of the pit)
        var tris = _cloth.Triangles;
        var front = new int[tris.Length];
        for (int i = 0; i < tris.Length; i += 3)
        {
            front[i] = tris[i]; front[i + 1] = tris[i + 2]; front[i + 2] = tris[i + 1];
        }
        _mesh.SetTriangles(front, 0);
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
        renderer.sharedMesh = _mesh;
    }

    protected override void LateUpdate()
    {
        if (_cloth is null || _mesh is null) return;
        // a cloth at rest leaves the mesh as it is (not uploaded again, and views of it need not be drawn again)
        var verts = _cloth.Vertices;
        if (verts.SequenceEqual(_drawn)) return;
        if (_drawn.Length != verts.Length) _drawn = new Vector3[verts.Length];
        verts.CopyTo(_drawn);
        _mesh.SetVertices(verts);
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
    }
}

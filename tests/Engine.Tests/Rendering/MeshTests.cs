/*
 * Checks generated meshes, a renderer's handling of them, procedural textures, blob shadows and
 * per-runtime device settings. Mesh builders feed a shared winding and normal test, while other
 * tests edit a renderer's own mesh or blend weights and compare what is drawn with the shared
 * mesh. Two further classes cover the choice of detail level and the merging of overlapping
 * solids. The merge test builds the same heap with and without buried triangles, then casts rays
 * at both through a small intersection helper, so that any visible difference shows up as a
 * different hit distance.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class MeshTests
{
    /// <summary>
    /// The flag says whether every normal should point away from the average vertex. It is false
    /// where that cannot hold: in the merged row the centre lies between two boxes, at x = 1.5, so
    /// the face at x = 0.5 with its normal along +X points towards it.
    /// </summary>
    public static IEnumerable<object[]> Builders() => new[]
    {
        new object[] { "box", MeshBuilder.Box(new Vector3(1f, 0.5f, 2f)), true },
        new object[] { "plane", MeshBuilder.Plane(1f, 18f, 3, 24), false },
        new object[] { "cylinder", MeshBuilder.Cylinder(0.1f, 0.4f, 16), true },
        new object[] { "sphere", MeshBuilder.Sphere(0.1f, 24, 12), true },
        new object[] { "torus", MeshBuilder.Torus(0.5f, 0.1f, 24, 8), false },
        new object[] { "channel", MeshBuilder.Channel(0.3f, 0.05f, 18f, 8, lengthSegments: 4), false },
        new object[] { "vase", Vase(), true },
        new object[] { "merged, one piece mirrored", MeshBuilder.Merge(new[]
        {
            (MeshBuilder.Box(Vector3.One), Matrix4x4.Identity),
            (MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f)),
        }), false },
    };

    /// <summary>
    /// Winding and normals are stored separately, so a builder can get one right and the other
    /// wrong. This test catches a triangle that would be culled from the side it is lit on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builders))]
    public void EveryTriangleFacesTheWayItsNormalsPoint(string what, Mesh mesh, bool closedAroundItsCentre)
    {
        var p = mesh.vertices; var n = mesh.normals; var t = mesh.triangles;
        Assert.True(t.Length > 0, what);
        var center = Vector3.Zero;
        foreach (var v in p) center += v;
        center /= p.Length;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product gives the side from which the corners run counter-clockwise. The
            // mirrored box has a scale of -1 on X, which reverses that order, so Merge must turn
            // its triangles round to pass.
            var face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            // A triangle with almost no area, as can occur where a ring shrinks to a point, has no
            // reliable direction and is skipped.
            if (face.LengthSquared() < 1e-14f) continue;
            // The sum of the three normals is enough, without normalising, because only the sign
            // of the dot product is used.
            var normals = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{what}: triangle {i / 3} winds against its normals");
        }
        if (closedAroundItsCentre)
            for (int i = 0; i < p.Length; i++)
                if ((p[i] - center).LengthSquared() > 1e-8f)
                    Assert.True(Vector3.Dot(n[i], p[i] - center) > -1e-4f, $"{what}: normal {i} points inwards");
    }

    /// <summary>A turned vase 0.4 m tall, widest (0.15 m across) at 0.1 m, with a hard-edged blue band round its neck.</summary>
    private static Mesh Vase()
    {
        var white = Color.white;
        var blue = new Color(0.1f, 0.2f, 0.8f);
        // Points run from the foot upwards as radius, height and colour. Heights 0.3 and 0.34 each
        // appear twice with the same radius but different colours; with a single point there,
        // white would blend into blue along the neck.
        return MeshBuilder.Lathe(new[]
        {
            new MeshBuilder.ProfilePoint(0.05f, 0f, white), new MeshBuilder.ProfilePoint(0.075f, 0.1f, white),
            new MeshBuilder.ProfilePoint(0.05f, 0.25f, white), new MeshBuilder.ProfilePoint(0.03f, 0.3f, white),
            new MeshBuilder.ProfilePoint(0.03f, 0.3f, blue), new MeshBuilder.ProfilePoint(0.03f, 0.34f, blue),
            new MeshBuilder.ProfilePoint(0.03f, 0.34f, white), new MeshBuilder.ProfilePoint(0.04f, 0.4f, white),
        }, 16, name: "Vase");
    }

    [Fact]
    public void ALathedProfileKeepsItsSizesAndItsHardColourEdges()
    {
        var vase = Vase();
        var p = vase.vertices; var c = vase.colors;
        Assert.Equal(0.4f, p.Max(v => v.Y), 4);
        // The widest profile point has radius 0.075, half of the 0.15 m width, so the distance
        // from the Y axis must peak there.
        Assert.Equal(0.075f, p.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z)), 3);
        bool anyBlue = false;
        for (int i = 0; i < p.Length; i++)
            if (c[i].b > c[i].r + 0.5f) { anyBlue = true; Assert.InRange(p[i].Y, 0.3f - 1e-4f, 0.34f + 1e-4f); }
        Assert.True(anyBlue, "the band is missing");
    }

    [Fact]
    public void ARenderersOwnMeshCanBeEditedWithoutTouchingTheSharedOne()
    {
        using var host = new HeadlessHost(1);
        var shared = MeshBuilder.Box(Vector3.One);
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.sharedMesh = shared; b.sharedMesh = shared;
        // Reading mesh gives this renderer a copy of its own, which it keeps and draws from then
        // on; b still draws the shared one.
        var own = a.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.mesh);
        var verts = own.vertices;
        // Taken before the edit, since SetVertices must raise the version for anything caching the
        // mesh to notice the change.
        int before = own.version;
        for (int i = 0; i < verts.Length; i++) verts[i] += new Vector3(0, 0.25f, 0);
        own.SetVertices(verts);
        Assert.True(own.version > before);
        // A unit box reaches 0.5 above its centre. The shared mesh stays there, while the edited
        // one reaches 0.5 + 0.25 = 0.75.
        Assert.Equal(0.5f, shared.vertices.Max(v => v.Y), 5);
        Assert.Equal(0.75f, a.DrawnMesh!.vertices.Max(v => v.Y), 5);
        Assert.Same(shared, b.DrawnMesh);
        Assert.Equal(own.triangles, shared.triangles);
    }

    [Fact]
    public void BlendShapeWeightsMoveTheDrawnVerticesAndLeaveTheMeshAlone()
    {
        using var host = new HeadlessHost(1);
        var mesh = MeshBuilder.Plane(1f, 1f, 1, 1);
        // A shape holds one offset per vertex, here 1 up for each, so the height of a drawn vertex
        // reads directly as the weight divided by 100.
        var up = Enumerable.Repeat(new Vector3(0, 1f, 0), mesh.vertexCount).ToArray();
        mesh.AddBlendShape("Grow", up);
        var r = new SceneObject("Swelling").AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        // With no weight set there is nothing to blend, so the renderer draws the shared mesh
        // itself; the same must hold again once the weight returns to 0.
        Assert.Same(mesh, r.DrawnMesh);
        r.SetBlendShapeWeight(0, 50f);
        Assert.All(r.DrawnMesh!.vertices, v => Assert.Equal(0.5f, v.Y, 5));
        Assert.All(mesh.vertices, v => Assert.Equal(0f, v.Y, 5));
        r.SetBlendShapeWeight(0, 100f);
        Assert.All(r.DrawnMesh!.vertices, v => Assert.Equal(1f, v.Y, 5));
        Assert.Equal(100f, r.GetBlendShapeWeight(0));
        // an edit of the base mesh shows through the shape
        mesh.SetVertices(mesh.vertices.Select(v => v + new Vector3(0, 2f, 0)).ToArray());
        Assert.All(r.DrawnMesh!.vertices, v => Assert.Equal(3f, v.Y, 5));
        r.SetBlendShapeWeight(0, 0f);
        Assert.Same(mesh, r.DrawnMesh);
        Assert.Equal(0, mesh.GetBlendShapeIndex("Grow"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("Shrink"));
    }

    [Fact]
    public void BadGeometryIsRefusedAndTheMeshKeepsWhatItHad()
    {
        // A box has 24 vertices, four for each of six faces, so that faces meeting at an edge can
        // keep separate normals.
        var mesh = MeshBuilder.Box(Vector3.One);
        var tris = mesh.triangles;
        // Each refusal has its own cause: index 99 is past the last vertex, two indices make no
        // triangle, and three colours or two offsets do not match 24 vertices. The last call
        // exceeds the vertex limit by one.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 99 }, 0));
        Assert.Throws<ArgumentException>(() => mesh.triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => mesh.colors = new Color[3]);
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("x", new Vector3[2]));
        Assert.Throws<ArgumentException>(() => mesh.SetVertices(new Vector3[Mesh.MaxVertices + 1]));
        // Checked after all the refusals, so a call that stored part of its input before throwing
        // would be found here.
        Assert.Equal(tris, mesh.triangles);
        Assert.Equal(24, mesh.vertexCount);
    }

    [Fact]
    public void ProceduralBoardsVaryFromBoardToBoardButStayCloseToTheirWood()
    {
        var maple = new Color(0.84f, 0.66f, 0.46f);
        // 390 pixels across 39 boards makes each board 10 wide, so b * 10 + 5 below samples near
        // the middle of a board, away from its edges.
        var tex = TextureFactory.Boards(390, 64, 39, maple, variation: 0.07f, grain: 0.05f, seed: 3);
        var boardMeans = new List<float>();
        for (int b = 0; b < 39; b++)
        {
            float sum = 0;
            // Averaging the whole column evens out the grain, leaving mainly the difference
            // between boards.
            for (int y = 0; y < 64; y++) sum += tex.GetPixel(b * 10 + 5, y).r;
            boardMeans.Add(sum / 64f);
        }
        Assert.True(boardMeans.Max() - boardMeans.Min() > 0.03f, "the boards all look alike");
        Assert.All(boardMeans, m => Assert.InRange(m, maple.r * 0.85f, maple.r * 1.15f));

        // Four stripes over 40 rows are 10 rows each and the two colours repeat, so rows 5, 15 and
        // 25 are white, red and white. Zero softness keeps the edges from blending.
        var stripes = TextureFactory.Stripes(4, 40, new[] { Color.white, Color.red }, 4, softness: 0f);
        Assert.Equal(Color.white, stripes.GetPixel(0, 5));
        Assert.Equal(Color.red, stripes.GetPixel(0, 15));
        Assert.Equal(Color.white, stripes.GetPixel(0, 25));
    }

    [Theory]
    [InlineData(0.1f, 0.6f, 0.2f)]       // on the floor: full strength, full size
    [InlineData(0.85f, 0.3f, 0.25f)]     // half the fade height up: half as dark, a quarter bigger
    [InlineData(3f, 0f, 0.3f)]           // far above: gone
    public void ABlobShadowFadesAndSpreadsAsItsObjectRises(float height, float alpha, float size)
    {
        using var host = new HeadlessHost(1);
        var ball = new SceneObject("Sphere");
        var shadow = ball.AddComponent<BlobShadow>();
        // Height counts from the floor at 0.1, not from zero. At 0.85 the object is 0.75 up, half
        // of 1.5, so opacity falls from 0.6 to 0.3 and the radius grows from 0.2 to 0.25.
        shadow.radius = 0.2f; shadow.opacity = 0.6f; shadow.fadeHeight = 1.5f; shadow.floorHeight = 0.1f;
        ball.transform.position = new Vector3(0.3f, height, 9f);
        bool shown = shadow.Placement(out var center, out var s, out var a);
        Assert.Equal(alpha > 0, shown);
        Assert.Equal(alpha, a, 3);
        // Size matters only while something is drawn. The centre is still filled in when the
        // shadow has faded out, so it is checked in every case.
        if (shown) Assert.Equal(size, s, 3);
        Assert.Equal(0.3f, center.X, 4);
        Assert.Equal(9f, center.Z, 4);
        // A NaN position must not reach the drawing code, so the X of the centre falls back to 0.
        ball.transform.position = new Vector3(float.NaN, 0.2f, 9f);
        shadow.Placement(out center, out _, out _);
        Assert.Equal(0f, center.X);
    }

    [Fact]
    public void DeviceReadOutsAreNeverZeroAndBelongToTheirRuntime()
    {
        using var host = new HeadlessHost(1);
        // A density of 0 means the device did not report one; it reads as 96, so code dividing by
        // dpi stays finite.
        Screen.SetHeadless(1920, 1080, 0f);
        Assert.Equal(1920, Screen.width);
        Assert.Equal(96f, Screen.dpi);
        Screen.SetHeadless(1280, 720, 320f);
        Assert.Equal(320f, Screen.dpi);
        Assert.Equal(SystemInfo.DefaultGraphicsMemoryMb, SystemInfo.graphicsMemorySize);
        SystemInfo.OverrideGraphicsMemory(512);
        Assert.Equal(512, SystemInfo.graphicsMemorySize);
        // A negative distance is stored as 0 rather than refused, unlike the zero screen width
        // below, which throws.
        QualitySettings.shadowDistance = -3f;
        Assert.Equal(0f, QualitySettings.shadowDistance);
        QualitySettings.shadowDistance = 25f;
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetHeadless(0, 720));

        // Creating a second host makes its runtime current, so the static settings now read that
        // runtime's defaults: 40 instead of 25, and the default memory instead of 512.
        using var other = new HeadlessHost(2);
        Assert.Equal(1280, Screen.width);
        Assert.Equal(40f, QualitySettings.shadowDistance);
        Assert.Equal(SystemInfo.DefaultGraphicsMemoryMb, SystemInfo.graphicsMemorySize);
        // The static classes follow the current runtime, and the first one still holds its own
        // distance of 25.
        host.Runtime.MakeCurrent();
        Assert.Equal(25f, QualitySettings.shadowDistance);
    }
}

public class MeshLodTests
{
    /// <summary>
    /// Each level's number is the largest screen radius it may cover, limit included: 14 still
    /// draws "far", 20 falls to "middle", and 41 is past both limits, so the full mesh is used.
    /// </summary>
    [Theory]
    [InlineData(5f, "far")]
    [InlineData(14f, "far")]
    [InlineData(20f, "middle")]
    [InlineData(41f, "full")]
    public void TheSmallestLevelThatCoversTheScreenSizeIsDrawn(float pixels, string expected)
    {
        using var host = new HeadlessHost(1);
        // The meshes are empty because only their names are compared.
        var full = new Mesh("full");
        var r = new SceneObject("Pin").AddComponent<MeshRenderer>();
        r.sharedMesh = full;
        r.lods = new[] { new MeshLod(new Mesh("middle"), 40f), new MeshLod(new Mesh("far"), 14f) }; // any order
        Assert.Equal(expected, r.MeshForScreenRadius(pixels)!.name);
        // The levels were given largest first, yet the smallest comes back at index 0, so they are
        // sorted when assigned.
        Assert.Equal("far", r.lods[0].mesh.name);
    }
}

public class MergeSolidsTests
{
    /// <summary>
    /// Each boulder is a position, a scale and a turn about Y in degrees, applied to a sphere of
    /// radius 1. The flag says whether some triangles end up inside another boulder.
    /// </summary>
    public static IEnumerable<object[]> Heaps() => new[]
    {
        // two boulders half buried in each other, one turned and squashed, a third apart from both
        new object[] { new[] { (Vector3.Zero, Vector3.One, 0f), (new Vector3(0.8f, 0.2f, 0f), new Vector3(1.4f, 0.8f, 1.1f), 35f), (new Vector3(-4f, 0f, 0f), Vector3.One, 0f) }, true },
        // one boulder wholly inside a larger one: nothing of it is left
        new object[] { new[] { (Vector3.Zero, new Vector3(2f, 2f, 2f), 0f), (new Vector3(0.3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), 20f) }, true },
        // touching only at a point: nothing is buried
        new object[] { new[] { (Vector3.Zero, Vector3.One, 0f), (new Vector3(2f, 0f, 0f), Vector3.One, 0f) }, false },
    };

    [Theory]
    [MemberData(nameof(Heaps))]
    public void BuriedTrianglesAreLeftOutAndEveryViewFromOutsideSeesTheSame(ValueTuple<Vector3, Vector3, float>[] boulders, bool buries)
    {
        var sphere = MeshBuilder.Sphere(1f, 12, 8);
        // With these matrices the leftmost acts first: scale, then turn, then move. Moving earlier
        // would make the turn swing the boulder round the origin.
        var pieces = boulders.Select(b => (sphere, Matrix4x4.CreateScale(b.Item2) * Matrix4x4.CreateRotationY(b.Item3 * MathF.PI / 180f) * Matrix4x4.CreateTranslation(b.Item1))).ToList();
        var all = MeshBuilder.Merge(pieces, "all");
        var solids = MeshBuilder.MergeSolids(new[] { pieces }, "solids");
        int allTris = all.SubmeshIndices(0).Length / 3, kept = solids.SubmeshIndices(0).Length / 3;
        // Buried heaps must lose more than 5% of their triangles, so dropping one or two is not
        // enough; the touching pair must lose none.
        if (buries) Assert.True(kept < allTris * 0.95f, $"{kept} of {allTris} triangles kept");
        else Assert.Equal(allTris, kept);

        // rays from a sphere round the heap toward points among the boulders meet both meshes at the same place
        var rng = new Random(3);
        int hits = 0;
        for (int r = 0; r < 400; r++)
        {
            // The heaps reach about 5 from the origin at most, so a start 9 away is outside every
            // boulder.
            var from = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f)) * 9f;
            var to = new Vector3(rng.NextSingle() * 6f - 4.5f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            var dir = Vector3.Normalize(to - from);
            float a = NearestHit(all, from, dir), b = NearestHit(solids, from, dir);
            // When both rays miss, infinity minus infinity is NaN and the first comparison is
            // false, so that case needs its own test. A hit against a miss still fails.
            Assert.True(MathF.Abs(a - b) < 1e-4f || (float.IsPositiveInfinity(a) && float.IsPositiveInfinity(b)), $"ray {r}: {a} against {b}");
            if (!float.IsPositiveInfinity(a)) hits++;
        }
        // Two misses count as agreement, so without this floor the test could pass with rays that
        // never touched the heap.
        Assert.True(hits > 100, $"only {hits} rays met the heap");
    }

    /// <summary>
    /// Returns the distance to the first triangle met, which relies on dir having length 1, or
    /// infinity for a miss. Back faces count too, so a wrongly removed outer triangle shows as a
    /// longer distance to the surface behind it.
    /// </summary>
    private static float NearestHit(Mesh mesh, Vector3 from, Vector3 dir)
    {
        var p = mesh.vertices;
        var idx = mesh.SubmeshIndices(0);
        float best = float.PositiveInfinity;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // Moller-Trumbore, both sides of the triangle
            var a = p[idx[i]]; var e1 = p[idx[i + 1]] - a; var e2 = p[idx[i + 2]] - a;
            var h = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, h);
            // A determinant near zero means the ray runs along the triangle's plane, or the
            // triangle has no area; dividing by it would give meaningless results.
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, h) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            // u and v are the weights of the second and third corners, so the point is inside only
            // if neither is negative and together they do not exceed 1.
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, q) / det;
            // Hits behind the start have a negative t and are ignored.
            if (t > 0f && t < best) best = t;
        }
        return best;
    }
}

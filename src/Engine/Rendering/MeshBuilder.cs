using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// Procedural meshes. Every builder works in the lane frame's axes (x right, y up, z forward) and
/// winds each triangle about its outward normal, so the meshes draw the right way round however
/// they are used. Colours given here become vertex colours (multiplied with the material colour).
/// </summary>
public static class MeshBuilder
{
    /// <summary>A point of a lathe profile: distance from the axis, height, and the ring's colour.</summary>
    public readonly struct ProfilePoint
    {
        public readonly float radius, height;
        public readonly Color color;
        public ProfilePoint(float radius, float height, Color color) { this.radius = radius; this.height = height; this.color = color; }
        public ProfilePoint(float radius, float height) : this(radius, height, Color.white) { }
    }

    /// <summary>Collects vertices and triangles; each triangle is turned to face the way its vertex normals point.</summary>
    internal sealed class Parts
    {
        public readonly List<Vector3> p = new();
        public readonly List<Vector3> n = new();
        public readonly List<Vector2> t = new();
        public readonly List<Color> c = new();
        public readonly List<int> tris = new();

        public int V(Vector3 pos, Vector3 normal, Vector2 uv, Color col)
        {
            p.Add(pos); n.Add(normal); t.Add(uv); c.Add(col);
            return p.Count - 1;
        }

        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            var want = n[a] + n[b] + n[c];
            if (Vector3.Dot(face, want) < 0) (b, c) = (c, b);
            tris.Add(a); tris.Add(b); tris.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build(string name, bool withColors)
        {
            var m = new Mesh(name);
            m.SetAll(p.ToArray(), n.ToArray(), t.ToArray(), withColors ? c.ToArray() : null, new[] { tris.ToArray() });
            return m;
        }
    }

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box")
    {
        var parts = new Parts();
        var h = size * 0.5f;
        var col = color ?? Color.white;
        void Face(Vector3 normal, Vector3 u, Vector3 v, float du, float dv)
        {
            var center = normal * Vector3.Dot(h, Vector3.Abs(normal));
            int a = parts.V(center - u - v, normal, new Vector2(0, 0), col);
            int b = parts.V(center + u - v, normal, new Vector2(du, 0), col);
            int c = parts.V(center + u + v, normal, new Vector2(du, dv), col);
            int d = parts.V(center - u + v, normal, new Vector2(0, dv), col);
            parts.Quad(a, b, c, d);
        }
        Face(Vector3.UnitY, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, size.X, size.Z);
        Face(-Vector3.UnitY, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, size.X, size.Z);
        Face(Vector3.UnitX, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, size.Z, size.Y);
        Face(-Vector3.UnitX, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, size.Z, size.Y);
        Face(Vector3.UnitZ, Vector3.UnitX * h.X, Vector3.UnitY * h.Y, size.X, size.Y);
        Face(-Vector3.UnitZ, Vector3.UnitX * h.X, Vector3.UnitY * h.Y, size.X, size.Y);
        return parts.Build(name, color.HasValue);
    }

    /// <summary>A flat rectangle in the x-z plane facing +y, centred on the origin; texture u runs along x, v along z.</summary>
    public static Mesh Plane(float width, float length, int segmentsX = 1, int segmentsZ = 1, Color? color = null, string name = "Plane")
    {
        segmentsX = Math.Max(1, segmentsX); segmentsZ = Math.Max(1, segmentsZ);
        var parts = new Parts();
        var col = color ?? Color.white;
        for (int j = 0; j <= segmentsZ; j++)
            for (int i = 0; i <= segmentsX; i++)
            {
                float u = (float)i / segmentsX, v = (float)j / segmentsZ;
                parts.V(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u, v), col);
            }
        int row = segmentsX + 1;
        for (int j = 0; j < segmentsZ; j++)
            for (int i = 0; i < segmentsX; i++)
            {
                int a = j * row + i;
                parts.Quad(a, a + 1, a + row + 1, a + row);
            }
        return parts.Build(name, color.HasValue);
    }

    /// <summary>A cylinder along y, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null, bool caps = true, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var parts = new Parts();
        var col = color ?? Color.white;
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            parts.V(dir * radius + new Vector3(0, y0, 0), dir, new Vector2((float)i / segments, 0), col);
            parts.V(dir * radius + new Vector3(0, y1, 0), dir, new Vector2((float)i / segments, 1), col);
        }
        for (int i = 0; i < segments; i++) parts.Quad(2 * i, 2 * i + 2, 2 * i + 3, 2 * i + 1);
        if (caps)
        {
            Cap(parts, radius, y1, Vector3.UnitY, segments, col);
            Cap(parts, radius, y0, -Vector3.UnitY, segments, col);
        }
        return parts.Build(name, color.HasValue);
    }

    private static void Cap(Parts parts, float radius, float y, Vector3 normal, int segments, Color col)
    {
        int center = parts.V(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f), col);
        int first = parts.p.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            parts.V(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)), col);
        }
        for (int i = 0; i < segments; i++) parts.Tri(center, first + i, first + i + 1);
    }

    /// <summary>A sphere centred on the origin; u runs around y (longitude), v from the bottom pole (0) to the top (1).</summary>
    public static Mesh Sphere(float radius, int longitude = 32, int latitude = 16, Color? color = null, string name = "Sphere")
    {
        longitude = Math.Max(3, longitude); latitude = Math.Max(2, latitude);
        var parts = new Parts();
        var col = color ?? Color.white;
        for (int j = 0; j <= latitude; j++)
        {
            float v = (float)j / latitude;
            float phi = (v - 0.5f) * MathF.PI;
            for (int i = 0; i <= longitude; i++)
            {
                float u = (float)i / longitude;
                float th = u * MathF.Tau;
                var d = new Vector3(MathF.Cos(phi) * MathF.Cos(th), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(th));
                parts.V(d * radius, d, new Vector2(u, v), col);
            }
        }
        int row = longitude + 1;
        for (int j = 0; j < latitude; j++)
            for (int i = 0; i < longitude; i++)
            {
                int a = j * row + i;
                if (j > 0) parts.Tri(a, a + 1, a + row + 1);
                if (j < latitude - 1) parts.Tri(a, a + row + 1, a + row);
            }
        return parts.Build(name, color.HasValue);
    }

    /// <summary>A ring in the x-z plane around the origin.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 12, Color? color = null, string name = "Torus")
    {
        majorSegments = Math.Max(3, majorSegments); minorSegments = Math.Max(3, minorSegments);
        var parts = new Parts();
        var col = color ?? Color.white;
        for (int i = 0; i <= majorSegments; i++)
        {
            float a = i * MathF.Tau / majorSegments;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= minorSegments; j++)
            {
                float b = j * MathF.Tau / minorSegments;
                var n = radial * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                parts.V(radial * majorRadius + n * minorRadius, n, new Vector2((float)i / majorSegments, (float)j / minorSegments), col);
            }
        }
        int row = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                int a = i * row + j;
                parts.Quad(a, a + row, a + row + 1, a + 1);
            }
        return parts.Build(name, color.HasValue);
    }

    /// <summary>
    /// Turns a profile (radius, height, colour) about the y axis: vases, knobs, bottles. Two points at the
    /// same place make a hard colour edge with a smooth surface. Ends with a radius above zero get a flat cap.
    /// v runs along the profile (0 at its first point), u around the axis.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<ProfilePoint> profile, int segments = 32, bool capEnds = true, string name = "Lathe")
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        segments = Math.Max(3, segments);
        var parts = new Parts();
        int n = profile.Count;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = new Vector2(MathF.Max(0f, profile[i].radius), profile[i].height);
        var len = new float[n];
        for (int i = 1; i < n; i++) len[i] = len[i - 1] + Vector2.Distance(pts[i], pts[i - 1]);
        float total = MathF.Max(len[n - 1], 1e-6f);

        for (int i = 0; i < n; i++)
        {
            // the surface direction from the nearest distinct neighbours
            int a = i, b = i;
            while (a > 0 && Vector2.DistanceSquared(pts[a], pts[i]) < 1e-12f) a--;
            while (b < n - 1 && Vector2.DistanceSquared(pts[b], pts[i]) < 1e-12f) b++;
            var tan = pts[b] - pts[a];
            if (tan.LengthSquared() < 1e-12f) tan = Vector2.UnitY;
            tan = Vector2.Normalize(tan);
            var n2 = new Vector2(tan.Y, -tan.X); // outward when the profile climbs
            if (pts[i].X < 1e-6f) n2 = new Vector2(0, i == 0 ? -1 : 1);
            for (int s = 0; s <= segments; s++)
            {
                float ang = s * MathF.Tau / segments;
                float ca = MathF.Cos(ang), sa = MathF.Sin(ang);
                var pos = new Vector3(pts[i].X * ca, pts[i].Y, pts[i].X * sa);
                var nn = Vector3.Normalize(new Vector3(n2.X * ca, n2.Y, n2.X * sa));
                parts.V(pos, nn, new Vector2((float)s / segments, len[i] / total), profile[i].color);
            }
        }
        int row = segments + 1;
        for (int i = 0; i < n - 1; i++)
        {
            if (Vector2.DistanceSquared(pts[i], pts[i + 1]) < 1e-12f) continue; // a colour edge
            for (int s = 0; s < segments; s++)
            {
                int a = i * row + s;
                bool bottomPole = pts[i].X < 1e-6f, topPole = pts[i + 1].X < 1e-6f;
                if (!bottomPole) parts.Tri(a, a + 1, a + row + 1);
                if (!topPole) parts.Tri(a, a + row + 1, a + row);
            }
        }
        if (capEnds)
        {
            if (pts[0].X > 1e-6f) Cap(parts, pts[0].X, pts[0].Y, -Vector3.UnitY, segments, profile[0].color);
            if (pts[n - 1].X > 1e-6f) Cap(parts, pts[n - 1].X, pts[n - 1].Y, Vector3.UnitY, segments, profile[n - 1].color);
        }
        return parts.Build(name, true);
    }

    /// <summary>
    /// A rounded channel along z (a trough): its rim at y = 0 from x = −width/2 to +width/2, its bottom
    /// <paramref name="depth"/> below, from z = 0 to <paramref name="length"/>. Only the inside is drawn.
    /// u runs across, v along the length in metres.
    /// </summary>
    public static Mesh Channel(float width, float depth, float length, int segments = 12, Color? color = null, int lengthSegments = 1, string name = "Channel")
    {
        segments = Math.Max(2, segments);
        lengthSegments = Math.Max(1, lengthSegments);
        var parts = new Parts();
        var col = color ?? Color.white;
        float hw = width * 0.5f;
        for (int j = 0; j <= lengthSegments; j++)
        {
            float z = length * j / lengthSegments;
            for (int i = 0; i <= segments; i++)
            {
                float th = i * MathF.PI / segments;
                float x = hw * MathF.Cos(th), y = -depth * MathF.Sin(th);
                var inward = Vector3.Normalize(new Vector3(-x / (hw * hw), -y / (depth * depth), 0));
                parts.V(new Vector3(x, y, z), inward, new Vector2((float)i / segments, z), col);
            }
        }
        int row = segments + 1;
        for (int j = 0; j < lengthSegments; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = j * row + i;
                parts.Quad(a, a + row, a + row + 1, a + 1);
            }
        return parts.Build(name, color.HasValue);
    }

    /// <summary>Joins meshes (each with its own placement) into one, so a static set of parts draws in one call.</summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform)> pieces, string name = "Merged") => Merge(new[] { pieces }, name);

    /// <summary>
    /// Joins groups of closed convex solids (each mesh placed by its transform) as <see cref="Merge(IReadOnlyList{IEnumerable{ValueTuple{Mesh, Matrix4x4}}}, string)"/>
    /// does, leaving out every triangle that lies wholly inside another piece. Where rough boulders overlap
    /// most of each one is buried in its neighbours: no view from outside the solids sees those triangles,
    /// yet software GL would transform and set up every one of them each frame.
    /// </summary>
    public static Mesh MergeSolids(IReadOnlyList<IEnumerable<(Mesh mesh, Matrix4x4 transform)>> groups, string name)
    {
        var pieces = new List<(Mesh mesh, Matrix4x4 world, Matrix4x4 toLocal, Vector3 center, float radius, int group)>();
        for (int g = 0; g < groups.Count; g++)
            foreach (var (mesh, world) in groups[g])
            {
                MeshRenderer.ToWorld(world, (mesh.boundsMin + mesh.boundsMax) * 0.5f, ((mesh.boundsMax - mesh.boundsMin) * 0.5f).Length(), out var c, out float r);
                Matrix4x4.Invert(world, out var inv);
                pieces.Add((mesh, world, inv, c, r, g));
            }
        var solids = new Dictionary<Mesh, ConvexSolid>();
        var kept = new List<(Mesh, Matrix4x4)>[groups.Count];
        for (int g = 0; g < kept.Length; g++) kept[g] = new();
        var near = new List<int>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var (mesh, world, _, center, radius, group) = pieces[i];
            near.Clear();
            for (int j = 0; j < pieces.Count && near.Count < 64; j++)
                if (j != i && Vector3.DistanceSquared(center, pieces[j].center) < (radius + pieces[j].radius) * (radius + pieces[j].radius)) near.Add(j);
            if (near.Count == 0) { kept[group].Add((mesh, world)); continue; }
            // for each vertex, the neighbours it lies inside (a bit each); a triangle whose three vertices all lie
            // inside one convex neighbour lies wholly inside it
            var pos = mesh.Positions;
            var inside = new ulong[pos.Length];
            for (int v = 0; v < pos.Length; v++)
            {
                var w = Vector3.Transform(pos[v], world);
                for (int k = 0; k < near.Count; k++)
                {
                    var other = pieces[near[k]];
                    if (Vector3.DistanceSquared(w, other.center) >= other.radius * other.radius) continue;
                    if (!solids.TryGetValue(other.mesh, out var solid)) solids[other.mesh] = solid = new ConvexSolid(other.mesh);
                    if (solid.Contains(Vector3.Transform(w, other.toLocal))) inside[v] |= 1UL << k;
                }
            }
            kept[group].Add((WithoutBuried(mesh, inside), world));
        }
        return Merge(kept, name);
    }

    /// <summary>The mesh without its triangles whose three vertices share a bit of <paramref name="inside"/>, unused vertices dropped.</summary>
    private static Mesh WithoutBuried(Mesh mesh, ulong[] inside)
    {
        var remap = new int[inside.Length];
        Array.Fill(remap, -1);
        var p = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>(); var c = new List<Color>();
        var mp = mesh.Positions; var mn = mesh.NormalsRaw; var mt = mesh.UvRaw; var mc = mesh.ColorsRaw;
        var subs = new int[mesh.subMeshCount][];
        bool any = false;
        for (int s = 0; s < subs.Length; s++)
        {
            var idx = mesh.SubmeshIndices(s);
            var tris = new List<int>(idx.Length);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                if ((inside[idx[i]] & inside[idx[i + 1]] & inside[idx[i + 2]]) != 0) { any = true; continue; }
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[i + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = p.Count;
                        p.Add(mp[v]);
                        n.Add(mn.Length > 0 ? mn[v] : Vector3.UnitY);
                        t.Add(mt.Length > 0 ? mt[v] : Vector2.Zero);
                        c.Add(mc.Length > 0 ? mc[v] : Color.white);
                    }
                    tris.Add(remap[v]);
                }
            }
            subs[s] = tris.ToArray();
        }
        if (!any) return mesh;
        var r = new Mesh(mesh.name);
        r.SetAll(p.ToArray(), n.ToArray(), t.ToArray(), c.ToArray(), subs);
        return r;
    }

    /// <summary>A closed convex mesh as the planes of its faces, each facing away from the middle of its bounds.</summary>
    private sealed class ConvexSolid
    {
        private readonly Vector4[] planes;
        private readonly Vector3 middle;
        // within this distance of the middle a point is inside every face; beyond the bounds' radius it is outside
        private readonly float inner, outer;

        public ConvexSolid(Mesh mesh)
        {
            middle = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
            outer = ((mesh.boundsMax - mesh.boundsMin) * 0.5f).Length();
            var pos = mesh.Positions;
            var list = new List<Vector4>();
            inner = float.MaxValue;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var idx = mesh.SubmeshIndices(s);
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    var a = pos[idx[i]];
                    var nrm = Vector3.Cross(pos[idx[i + 1]] - a, pos[idx[i + 2]] - a);
                    if (nrm.LengthSquared() < 1e-20f) continue;
                    nrm = Vector3.Normalize(nrm);
                    float d = Vector3.Dot(nrm, a - middle);
                    if (d < 0) { nrm = -nrm; d = -d; }
                    list.Add(new Vector4(nrm, d));
                    inner = MathF.Min(inner, d);
                }
            }
            planes = list.ToArray();
        }

        /// <summary>Strictly inside (a point on a face, or within a hair of it, is not).</summary>
        public bool Contains(Vector3 local)
        {
            var q = local - middle;
            float d2 = q.LengthSquared();
            float margin = outer * 1e-4f;
            if (d2 >= outer * outer) return false;
            if (d2 < (inner - margin) * (inner - margin)) return true;
            foreach (var pl in planes)
                if (Vector3.Dot(new Vector3(pl.X, pl.Y, pl.Z), q) > pl.W - margin) return false;
            return true;
        }
    }

    /// <summary>
    /// Joins groups of meshes (each with its own placement) into one mesh with a sub-mesh per group, whose
    /// groups can be culled apart (<see cref="Mesh.submeshesCulledApart"/>).
    /// </summary>
    public static Mesh Merge(IReadOnlyList<IEnumerable<(Mesh mesh, Matrix4x4 transform)>> groups, string name)
    {
        var p = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>(); var c = new List<Color>();
        var subs = new int[groups.Count][];
        for (int g = 0; g < groups.Count; g++)
        {
            var tris = new List<int>();
            foreach (var piece in groups[g]) Add(piece.mesh, piece.transform, tris);
            subs[g] = tris.ToArray();
        }
        var r = new Mesh(name);
        r.SetAll(p.ToArray(), n.ToArray(), t.ToArray(), c.ToArray(), subs);
        return r;

        void Add(Mesh mesh, Matrix4x4 m, List<int> tris)
        {
            int baseIndex = p.Count;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var mp = mesh.Positions; var mn = mesh.NormalsRaw; var mt = mesh.UvRaw; var mc = mesh.ColorsRaw;
            for (int i = 0; i < mp.Length; i++)
            {
                p.Add(Vector3.Transform(mp[i], m));
                var nn = Vector3.TransformNormal(mn[i], nm);
                n.Add(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
                t.Add(mt[i]);
                c.Add(mc.Length > 0 ? mc[i] : Color.white);
            }
            bool flip = m.GetDeterminant() < 0;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var idx = mesh.SubmeshIndices(s);
                for (int i = 0; i + 2 < idx.Length; i += 3)
                {
                    tris.Add(baseIndex + idx[i]);
                    tris.Add(baseIndex + (flip ? idx[i + 2] : idx[i + 1]));
                    tris.Add(baseIndex + (flip ? idx[i + 1] : idx[i + 2]));
                }
            }
        }
    }
}

using System.Numerics;

namespace Tenpin.Engine.Tests.Rendering;

/// <summary>
/// A plain scene for the windowed drawing tests: a warm checkered floor running away from the camera
/// into dark fog, rows of coloured boxes, spheres and tori on both sides, a blue sphere close by on the
/// right, and a group of white columns at the far end under their own light; a key, a fill and point
/// lights, a reflection colour and blob shadows. Everything that moves through the drawing paths is
/// here: lit per pixel and per vertex, textured, vertex-coloured, merged, layered lights.
/// </summary>
public static class ShapesTestScene
{
    /// <summary>The layer of the white columns; one point light lights that layer alone.</summary>
    public const int ColumnLayer = 8;
    /// <summary>The middle of the group of white columns, at half their height.</summary>
    public static readonly Vector3 ColumnsCentre = new(0f, 0.3f, 12f);
    public const float SphereRadius = 0.25f;
    public const float FloorWidth = 6f;
    public const float FloorLength = 40f;

    public sealed class Built
    {
        public Camera camera = null!;
        /// <summary>The blue sphere right of the middle of the view.</summary>
        public SceneObject sphere = null!;
        public List<SceneObject> columns = new();
    }

    /// <summary>Builds the scene in the active scene.</summary>
    public static Built Build()
    {
        var rt = Runtime.Current;
        var s = rt.Scenes.ActiveSettings;
        s.fog = true;
        s.fogColor = new Color(0.05f, 0.05f, 0.07f);
        s.fogStartDistance = 8f;
        s.fogEndDistance = 36f;
        s.ambientLight = new Color(0.3f, 0.28f, 0.26f);
        return rt.Build(Make);
    }

    private static Built Make()
    {
        var s = Runtime.Current.Scenes.ActiveSettings;
        var built = new Built();
        var sky = new Cubemap(new Color(0.6f, 0.6f, 0.65f), new Color(0.3f, 0.28f, 0.25f), new Color(0.2f, 0.15f, 0.1f), "Room");

        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.transform.position = new Vector3(0f, 1.2f, -2.5f);
        camObj.transform.LookAt(new Vector3(0f, 0f, 5f));
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = s.fogColor;
        built.camera = cam;

        Directional("Key Light", MathX.Euler(50f, 10f, 0f), new Color(1f, 0.92f, 0.8f), 0.6f);
        Directional("Fill Light", MathX.Euler(25f, 200f, 0f), new Color(0.55f, 0.65f, 0.9f), 0.25f);
        foreach (float z in new[] { 0f, 5f, 10f })
            Point("Room Light", new Vector3(0f, 2.5f, z), new Color(1f, 0.9f, 0.75f), 0.5f, 6f);
        Point("Column Light", ColumnsCentre + new Vector3(0f, 0.8f, -1.5f), Color.white, 1.2f, 4f).cullingMask = 1 << ColumnLayer;

        // ---- the floor: a warm checker, lit per vertex like any large surface ----
        var floorMat = new Material(Shader.Lit, "Floor") { mainTexture = Checker(256, 2048, 12, 80), };
        floorMat.SetColor("_SpecColor", new Color(0.4f, 0.35f, 0.3f));
        floorMat.SetFloat("_Shininess", 0.5f);
        floorMat.SetColor("_ReflectColor", new Color(1f, 0.95f, 0.85f, 0.2f));
        floorMat.SetTexture("_Cube", sky);
        Part("Floor", MeshBuilder.Plane(FloorWidth, FloorLength, 4, 48), floorMat, new Vector3(0f, 0f, FloorLength / 2f - 4f));

        // ---- rows of shapes on both sides, their boxes merged into one mesh ----
        var colours = new[] { new Color(0.85f, 0.2f, 0.2f), new Color(0.2f, 0.7f, 0.3f), new Color(0.9f, 0.75f, 0.2f), new Color(0.6f, 0.3f, 0.8f) };
        var boxes = new List<(Mesh, Matrix4x4)>();
        var box = MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.5f));
        var ball = MeshBuilder.Sphere(0.25f, 24, 12);
        var ring = MeshBuilder.Torus(0.25f, 0.08f, 24, 10);
        for (int i = 0; i < 8; i++)
        {
            float z = 3f + i * 2.5f;
            var colour = colours[i % colours.Length];
            boxes.Add((MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.5f), colour), Matrix4x4.CreateTranslation(-2.2f, 0.25f, z)));
            var lit = Lit("Shape " + i, colour, 0.6f);
            Part("Sphere " + i, ball, lit, new Vector3(2.2f, 0.25f, z)).AddComponent<BlobShadow>().radius = 0.3f;
            var r = Part("Ring " + i, ring, lit, new Vector3(-1.4f, 0.4f, z + 1.2f));
            r.transform.rotation = MathX.Euler(90f, 0f, 0f);
        }
        Part("Boxes", MeshBuilder.Merge(boxes, "Boxes"), Lit("Box", Color.white, 0.3f), Vector3.Zero);
        Part("Crate", box, Lit("Crate", new Color(0.55f, 0.4f, 0.25f), 0.2f), new Vector3(-0.9f, 0.25f, 6f));

        // ---- the white columns at the far end ----
        var white = Lit("White", new Color(0.96f, 0.95f, 0.93f), 0.7f);
        white.SetColor("_ReflectColor", new Color(1f, 1f, 1f, 0.3f));
        white.SetTexture("_Cube", sky);
        var column = MeshBuilder.Cylinder(0.06f, 0.6f, 16);
        for (int row = 0; row < 3; row++)
            for (int i = 0; i <= row; i++)
            {
                var at = new Vector3((i - row * 0.5f) * 0.3f, ColumnsCentre.Y, ColumnsCentre.Z + row * 0.26f);
                var c = Part("Column", column, white, at);
                c.layer = ColumnLayer;
                var sh = c.AddComponent<BlobShadow>();
                sh.radius = 0.1f; sh.opacity = 0.5f;
                built.columns.Add(c);
            }

        // ---- the blue sphere near the camera, right of the middle ----
        var blue = Lit("Blue", new Color(0.1f, 0.3f, 0.9f), 0.85f);
        blue.SetColor("_ReflectColor", new Color(1f, 1f, 1f, 0.4f));
        blue.SetTexture("_Cube", sky);
        built.sphere = Part("Blue Sphere", MeshBuilder.Sphere(SphereRadius, 36, 18), blue, new Vector3(0.45f, SphereRadius, 1.2f));
        var shadow = built.sphere.AddComponent<BlobShadow>();
        shadow.radius = 0.35f; shadow.opacity = 0.7f;
        return built;
    }

    private static void Directional(string name, Quaternion rotation, Color color, float intensity)
    {
        var o = new SceneObject(name);
        o.transform.rotation = rotation;
        var l = o.AddComponent<Light>();
        l.color = color; l.intensity = intensity;
    }

    private static Light Point(string name, Vector3 at, Color color, float intensity, float range)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var l = o.AddComponent<Light>();
        l.type = LightType.Point; l.color = color; l.intensity = intensity; l.range = range;
        return l;
    }

    private static Material Lit(string name, Color color, float shininess)
    {
        var m = new Material(Shader.Lit, name) { color = color };
        m.SetColor("_SpecColor", new Color(0.6f, 0.6f, 0.6f));
        m.SetFloat("_Shininess", shininess);
        return m;
    }

    private static SceneObject Part(string name, Mesh mesh, Material mat, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh; r.sharedMaterial = mat;
        return o;
    }

    /// <summary>Orange and cream squares, <paramref name="across"/> by <paramref name="along"/>.</summary>
    private static Texture2D Checker(int width, int height, int across, int along)
    {
        var tex = new Texture2D(width, height, "Checker");
        var a = new Color(0.9f, 0.55f, 0.3f);
        var b = new Color(0.95f, 0.8f, 0.6f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                tex.SetPixel(x, y, ((x * across / width) + (y * along / height)) % 2 == 0 ? a : b);
        tex.Apply();
        return tex;
    }
}

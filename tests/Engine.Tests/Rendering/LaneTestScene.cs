using System.Numerics;

namespace Tenpin.Engine.Tests.Rendering;

/// <summary>
/// A lane-sized test scene for the windowed drawing test and the frame benchmark: a maple lane with
/// gutters and neighbouring lanes, ten pins on their spots, a ball on the approach, warm key light,
/// a brighter pin deck, fog and blob shadows.
/// </summary>
public static class LaneTestScene
{
    public const float LaneWidth = 1.0541f;
    public const float HeadPinZ = 18.288f;
    public const float RowSpacing = 0.264f;
    public const float PinSpacing = 0.3048f;
    public const float BallRadius = 0.108f;
    public const float GutterWidth = 0.235f;
    public const float ApproachLength = 4.6f;
    public const float DeckEnd = 19.2f;
    public const float LanePitch = 1.72f;
    public const int PinLayer = 8;

    public sealed class Built
    {
        public Camera camera = null!;
        public SceneObject ball = null!;
        public List<SceneObject> pins = new();
    }

    /// <summary>The ten pin spots, head pin first, rows from the bowler's left.</summary>
    public static IEnumerable<Vector3> PinSpots()
    {
        for (int row = 0; row < 4; row++)
            for (int i = 0; i <= row; i++)
                yield return new Vector3((i - row * 0.5f) * PinSpacing, 0f, HeadPinZ + row * RowSpacing);
    }

    /// <summary>Builds the scene in the active scene; <paramref name="neighbours"/> lanes of the hall on each side of ours.</summary>
    public static Built Build(int neighbours = 2)
    {
        var rt = Runtime.Current;
        var s = rt.Scenes.ActiveSettings;
        s.fog = true;
        s.fogColor = new Color(0.055f, 0.05f, 0.06f);
        s.fogStartDistance = 9f;
        s.fogEndDistance = 42f;
        s.ambientLight = new Color(0.30f, 0.27f, 0.25f);
        s.skyTop = new Color(0.03f, 0.03f, 0.045f);
        s.skyHorizon = new Color(0.07f, 0.06f, 0.07f);
        s.skyBottom = new Color(0.04f, 0.035f, 0.035f);
        return rt.Build(() => Make(Math.Clamp(neighbours, 0, 4)));
    }

    private static Built Make(int neighbours)
    {
        var s = Runtime.Current.Scenes.ActiveSettings;
        var built = new Built();
        var hall = new Cubemap(new Color(0.55f, 0.5f, 0.45f), new Color(0.25f, 0.2f, 0.17f), new Color(0.35f, 0.25f, 0.15f), "Hall");

        // ---- camera and lights ----
        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.transform.position = new Vector3(0f, 1.0f, -2.4f);
        camObj.transform.LookAt(new Vector3(0f, 0f, 6.0f));
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 80f;
        cam.sendPointerEvents = true;
        // a closed hall: nothing of a sky shows, so clear to the colour the fog fades into
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = s.fogColor;
        built.camera = cam;

        var key = new SceneObject("Key Light");
        key.transform.rotation = MathX.Euler(55f, 8f, 0f);
        var kl = key.AddComponent<Light>();
        kl.color = new Color(1f, 0.9f, 0.76f); kl.intensity = 0.55f;

        // low from the pin end: its reflection is the glossy sheen down the lane's middle
        var sheen = new SceneObject("Sheen Light");
        sheen.transform.rotation = MathX.Euler(16f, 180f, 0f);
        var sl = sheen.AddComponent<Light>();
        sl.color = new Color(1f, 0.92f, 0.8f); sl.intensity = 0.4f;

        var fill = new SceneObject("Fill Light");
        fill.transform.rotation = MathX.Euler(25f, 200f, 0f);
        var fl = fill.AddComponent<Light>();
        fl.color = new Color(0.55f, 0.65f, 0.9f); fl.intensity = 0.22f;

        var deck = new SceneObject("Pin Deck Light");
        deck.transform.position = new Vector3(0f, 1.1f, HeadPinZ - 0.7f);
        var dl = deck.AddComponent<Light>();
        dl.type = LightType.Point; dl.color = new Color(1f, 0.97f, 0.9f); dl.intensity = 1.0f; dl.range = 3.2f;
        // the masking unit's lights on the pins alone, so the deck itself does not wash out
        var pinLight = new SceneObject("Pin Light");
        pinLight.transform.position = new Vector3(0f, 0.9f, HeadPinZ - 1.6f);
        var pl = pinLight.AddComponent<Light>();
        pl.type = LightType.Point; pl.color = new Color(1f, 0.98f, 0.95f); pl.intensity = 1.3f; pl.range = 4.5f; pl.cullingMask = 1 << PinLayer;

        // lights over the lane: pools of light and a sheen on the finish that moves with the camera
        foreach (float z in new[] { -0.5f, 5f, 10.5f, 15.5f })
        {
            var over = new SceneObject("Lane Light");
            over.transform.position = new Vector3(0f, 2.7f, z);
            var ol = over.AddComponent<Light>();
            ol.type = LightType.Point; ol.color = new Color(1f, 0.88f, 0.72f); ol.intensity = 0.55f; ol.range = 6.5f;
        }

        // ---- materials ----
        float laneLength = DeckEnd + ApproachLength;
        var laneTex = LaneTexture(512, 4096, laneLength);
        var lane = new Material(Shader.Lit, "Lane")
        {
            mainTexture = laneTex,
        };
        lane.SetColor("_SpecColor", new Color(0.55f, 0.5f, 0.42f));
        lane.SetFloat("_Shininess", 0.55f);
        lane.SetColor("_ReflectColor", new Color(1f, 0.95f, 0.85f, 0.22f));
        lane.SetTexture("_Cube", hall);

        var gutter = new Material(Shader.Lit, "Gutter") { color = new Color(0.32f, 0.3f, 0.3f) };
        gutter.SetColor("_SpecColor", new Color(0.6f, 0.6f, 0.6f));
        gutter.SetFloat("_Shininess", 0.4f);
        gutter.SetColor("_ReflectColor", new Color(0.8f, 0.8f, 0.85f, 0.25f));
        gutter.SetTexture("_Cube", hall);

        var capping = new Material(Shader.Lit, "Capping") { color = new Color(0.24f, 0.15f, 0.1f) };
        capping.SetFloat("_Shininess", 0.35f);
        capping.SetColor("_SpecColor", new Color(0.4f, 0.35f, 0.3f));

        var dark = new Material(Shader.Lit, "Dark") { color = new Color(0.07f, 0.07f, 0.08f) };
        dark.SetColor("_SpecColor", new Color(0.1f, 0.1f, 0.1f));

        var curtain = new Material(Shader.Lit, "Curtain")
        {
            color = new Color(0.2f, 0.2f, 0.24f),
            mainTexture = TextureFactory.Stripes(64, 8, new[] { new Color(0.5f, 0.5f, 0.55f), new Color(0.32f, 0.32f, 0.36f) }, 1, horizontal: false, softness: 0.5f),
            mainTextureScale = new Vector2(40f, 1f),
        };
        curtain.SetColor("_SpecColor", Color.black);

        var masking = new Material(Shader.Lit, "Masking Unit") { color = new Color(0.16f, 0.2f, 0.34f) };
        masking.SetColor("_SpecColor", new Color(0.3f, 0.3f, 0.35f));
        var glow = new Material(Shader.Unlit, "Deck Glow") { color = new Color(1f, 0.93f, 0.8f) };
        // the big dim surfaces take baked colour gradients instead of textures
        var wall = new Material(Shader.Lit, "Wall") { color = new Color(0.36f, 0.25f, 0.22f) };
        wall.SetColor("_SpecColor", new Color(0.05f, 0.05f, 0.05f));

        var pinMat = new Material(Shader.Lit, "Pin") { color = new Color(0.96f, 0.95f, 0.93f) };
        pinMat.SetColor("_SpecColor", Color.white);
        pinMat.SetFloat("_Shininess", 0.7f);
        pinMat.SetColor("_ReflectColor", new Color(1f, 1f, 1f, 0.35f));
        pinMat.SetTexture("_Cube", hall);

        var ballMat = new Material(Shader.Lit, "Ball") { mainTexture = BallTexture(512, 256) };
        ballMat.SetColor("_SpecColor", Color.white);
        ballMat.SetFloat("_Shininess", 0.85f);
        ballMat.SetColor("_ReflectColor", new Color(1f, 1f, 1f, 0.45f));
        ballMat.SetTexture("_Cube", hall);

        // ---- meshes ----
        // large surfaces are lit per vertex: a vertex every half metre or so along the lane
        var laneMesh = MeshBuilder.Plane(LaneWidth, laneLength, 3, 48, name: "Lane");
        var gutterMesh = MeshBuilder.Channel(GutterWidth, 0.05f, laneLength - 1.1f, 6, lengthSegments: 24, name: "Gutter");
        var capMesh = MeshBuilder.Box(new Vector3(0.1f, 0.06f, laneLength), name: "Capping");
        // as much detail as each is seen with: full for close views, coarser while a pin is small on screen
        var pinMesh = PinMesh(16, 28);
        var pinLods = new[] { new MeshLod(PinMesh(7, 10, hardStripes: false), 14f), new MeshLod(PinMesh(11, 18), 40f) };
        var ballMesh = MeshBuilder.Sphere(BallRadius, 36, 18, name: "Ball");

        // the lanes of the hall: ours in the middle, two each side. Their fixed parts are merged into one
        // mesh per material, so the whole hall's floor, gutters and walls take a handful of draw calls.
        var statics = new Dictionary<Material, List<(Mesh, Matrix4x4)>>();
        void Static(Mesh mesh, Material mat, Vector3 at)
        {
            if (!statics.TryGetValue(mat, out var list)) statics[mat] = list = new();
            list.Add((mesh, Matrix4x4.CreateTranslation(at)));
        }
        var pitMesh = MeshBuilder.Box(new Vector3(LaneWidth + 2 * GutterWidth, 0.3f, 1.3f));
        var curtainMesh = MeshBuilder.Box(new Vector3(LaneWidth + 2 * GutterWidth + 0.2f, 1.1f, 0.04f));
        var kickMesh = MeshBuilder.Box(new Vector3(0.06f, 0.7f, 2.6f));
        var pinsRoot = new SceneObject("Pins");
        for (int li = -neighbours; li <= neighbours; li++)
        {
            float x0 = li * LanePitch;
            float zc = laneLength * 0.5f - ApproachLength;
            Static(laneMesh, lane, new Vector3(x0, 0f, zc));
            float gx = LaneWidth * 0.5f + GutterWidth * 0.5f;
            Static(gutterMesh, gutter, new Vector3(x0 - gx, 0f, 0f));
            Static(gutterMesh, gutter, new Vector3(x0 + gx, 0f, 0f));
            float cx = gx + GutterWidth * 0.5f + 0.05f;
            Static(capMesh, capping, new Vector3(x0 - cx, -0.02f, zc));
            Static(capMesh, capping, new Vector3(x0 + cx, -0.02f, zc));
            Static(pitMesh, dark, new Vector3(x0, -0.18f, DeckEnd + 0.65f));
            Static(curtainMesh, curtain, new Vector3(x0, 0.4f, DeckEnd + 1.25f));
            Static(kickMesh, dark, new Vector3(x0 - (cx + 0.03f), 0.3f, DeckEnd - 0.2f));
            Static(kickMesh, dark, new Vector3(x0 + cx + 0.03f, 0.3f, DeckEnd - 0.2f));

            foreach (var spot in PinSpots())
            {
                var pin = new SceneObject("Pin", pinsRoot) { layer = PinLayer };
                pin.transform.localPosition = spot + new Vector3(x0, 0f, 0f);
                pin.transform.localRotation = MathX.Euler(0f, spot.X * 300f, 0f);
                var pr = pin.AddComponent<MeshRenderer>();
                pr.sharedMesh = pinMesh; pr.sharedMaterial = pinMat;
                pr.lods = pinLods;
                var sh = pin.AddComponent<BlobShadow>();
                sh.radius = 0.11f; sh.opacity = 0.55f;
                if (li == 0) built.pins.Add(pin);
            }
        }
        var hallRoot = new SceneObject("Lanes");
        foreach (var (mat, pieces) in statics)
            Part(mat.name, hallRoot, MeshBuilder.Merge(pieces, mat.name), mat, Vector3.Zero);

        float hallWidth = (2 * neighbours + 1) * LanePitch;
        // masking unit over the pin decks, with the deck lights' glow under its front edge
        var mask = new SceneObject("Masking Unit");
        Part("Panel", mask, Gradient(MeshBuilder.Box(new Vector3(hallWidth, 0.75f, 0.3f)), new Color(0.45f, 0.5f, 0.7f), new Color(1.2f, 1.15f, 1.1f)), masking, new Vector3(0, 1.55f, HeadPinZ - 0.9f));
        Part("Glow", mask, MeshBuilder.Box(new Vector3(hallWidth, 0.04f, 0.32f)), glow, new Vector3(0, 1.16f, HeadPinZ - 0.9f));
        var wallTone = (low: new Color(1f, 0.95f, 0.9f), high: new Color(0.3f, 0.3f, 0.4f));
        Part("Back", mask, Gradient(MeshBuilder.Box(new Vector3(hallWidth + 2f, 3.5f, 0.2f)), wallTone.low, wallTone.high), wall, new Vector3(0, 1.3f, DeckEnd + 2.0f));
        Part("Wall L", mask, Gradient(MeshBuilder.Box(new Vector3(0.2f, 3.5f, 30f)), wallTone.low, wallTone.high), wall, new Vector3(-(hallWidth * 0.5f + 0.6f), 1.3f, 10f));
        Part("Wall R", mask, Gradient(MeshBuilder.Box(new Vector3(0.2f, 3.5f, 30f)), wallTone.low, wallTone.high), wall, new Vector3(hallWidth * 0.5f + 0.6f, 1.3f, 10f));

        // the ceiling with the lane light fittings, merged into one mesh
        Part("Ceiling", mask, MeshBuilder.Box(new Vector3(hallWidth + 2f, 0.1f, 30f)), wall, new Vector3(0, 3.15f, 8f));
        var fitting = MeshBuilder.Box(new Vector3(0.9f, 0.05f, 0.22f));
        var fittings = new List<(Mesh, Matrix4x4)>();
        for (int li = -neighbours; li <= neighbours; li++)
            foreach (float z in new[] { -0.5f, 5f, 10.5f, 15.5f })
                fittings.Add((fitting, Matrix4x4.CreateTranslation(li * LanePitch, 3.08f, z)));
        Part("Fittings", mask, MeshBuilder.Merge(fittings, "Fittings"), glow, Vector3.Zero);

        // the ball, holes up towards the bowler
        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(0.16f, BallRadius, -0.1f);
        ball.transform.rotation = MathX.Euler(-35f, 20f, 0f);
        var br = ball.AddComponent<MeshRenderer>();
        br.sharedMesh = ballMesh; br.sharedMaterial = ballMat;
        var bs = ball.AddComponent<BlobShadow>();
        bs.radius = 0.2f; bs.opacity = 0.7f;
        built.ball = ball;
        return built;
    }

    /// <summary>Vertex colours from <paramref name="bottom"/> at the mesh's lowest point to <paramref name="top"/> at its highest.</summary>
    private static Mesh Gradient(Mesh m, Color bottom, Color top)
    {
        var v = m.vertices;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in v) { lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y); }
        var c = new Color[v.Length];
        for (int i = 0; i < v.Length; i++) c[i] = Color.Lerp(bottom, top, hi > lo ? (v[i].Y - lo) / (hi - lo) : 0f);
        m.colors = c;
        return m;
    }

    private static SceneObject Part(string name, SceneObject parent, Mesh mesh, Material mat, Vector3 localPos)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = localPos;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh; r.sharedMaterial = mat;
        return o;
    }

    /// <summary>The standard pin's profile turned on the lathe, white with two red stripes round the neck.</summary>
    public static Mesh PinMesh(int segments, int rings, bool hardStripes = true)
    {
        const float inch = 0.0254f;
        // (height, diameter) in inches along the standard pin
        float[,] outline =
        {
            { 0.0f, 2.03f }, { 0.4f, 2.55f }, { 1.0f, 3.15f }, { 2.0f, 3.85f }, { 3.0f, 4.38f }, { 4.0f, 4.70f },
            { 4.5f, 4.766f }, { 5.3f, 4.70f }, { 6.2f, 4.42f }, { 7.25f, 3.82f }, { 8.25f, 3.0f }, { 9.0f, 2.32f },
            { 9.6f, 1.95f }, { 10.2f, 1.80f }, { 10.8f, 1.84f }, { 11.6f, 2.12f }, { 12.5f, 2.45f }, { 13.3f, 2.547f },
            { 14.0f, 2.40f }, { 14.5f, 2.0f }, { 14.8f, 1.3f }, { 15.0f, 0f },
        };
        int n = outline.GetLength(0);
        float RadiusAt(float h)
        {
            for (int i = 0; i < n - 1; i++)
                if (h <= outline[i + 1, 0])
                {
                    // Catmull-Rom through the neighbours for a smooth turned shape
                    float h0 = outline[i, 0], h1 = outline[i + 1, 0];
                    float t = (h - h0) / (h1 - h0);
                    float p0 = outline[Math.Max(0, i - 1), 1], p1 = outline[i, 1], p2 = outline[i + 1, 1], p3 = outline[Math.Min(n - 1, i + 2), 1];
                    float d = 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t * t + (-p0 + 3 * p1 - 3 * p2 + p3) * t * t * t);
                    return MathF.Max(0f, d) * 0.5f * inch;
                }
            return 0f;
        }
        var white = new Color(1f, 1f, 1f);
        var red = new Color(0.78f, 0.05f, 0.06f);
        (float from, float to)[] stripes = { (8.95f, 9.45f), (10.05f, 10.55f) };
        var heights = new List<float>();
        for (int i = 0; i <= rings; i++) heights.Add(15f * (1f - MathF.Cos((float)i / rings * MathF.PI)) * 0.5f);
        heights.AddRange(new[] { 4.5f, 10.2f, 13.3f }); // the belly, neck and head at their exact sizes
        if (hardStripes) foreach (var (a, b) in stripes) { heights.Add(a); heights.Add(b); }
        else foreach (var (a, b) in stripes) heights.Add((a + b) * 0.5f); // a soft red ring for pins seen from afar
        heights.Sort();
        var profile = new List<MeshBuilder.ProfilePoint>();
        Color ColorAt(float h)
        {
            foreach (var (a, b) in stripes) if (h > a + 1e-4f && h < b - 1e-4f) return red;
            return white;
        }
        foreach (float h in heights)
        {
            float r = h >= 15f ? 0f : RadiusAt(h);
            bool edge = false;
            if (hardStripes) foreach (var (a, b) in stripes) if (MathF.Abs(h - a) < 1e-4f || MathF.Abs(h - b) < 1e-4f) edge = true;
            if (edge)
            {
                // a hard colour edge: the same point twice, colour before and after
                profile.Add(new MeshBuilder.ProfilePoint(r, h * inch, ColorAt(h - 0.01f)));
                profile.Add(new MeshBuilder.ProfilePoint(r, h * inch, ColorAt(h + 0.01f)));
            }
            else profile.Add(new MeshBuilder.ProfilePoint(r, h * inch, ColorAt(h)));
        }
        return MeshBuilder.Lathe(profile, segments, name: "Pin");
    }

    /// <summary>Maple boards along the lane with the foul line, dots, arrows and a lighter pin deck; v runs from the approach's start to the deck's end.</summary>
    public static Texture2D LaneTexture(int width, int height, float length)
    {
        var maple = new Color(0.84f, 0.66f, 0.46f);
        var tex = TextureFactory.Boards(width, height, 39, maple, variation: 0.07f, grain: 0.06f, seed: 11, name: "Lane");
        float ToV(float z) => (z + ApproachLength) / length;
        int Row(float z) => (int)(ToV(z) * height);
        int BoardCenter(int board) => (int)((board - 0.5f) / 39f * width); // board 1 at the right is x = width - ...
        void Darken(int x, int y, float k, Color tint)
        {
            var c = tex.GetPixel(x, y);
            tex.SetPixel(x, y, Color.Lerp(c, tint, k));
        }
        var ink = new Color(0.16f, 0.08f, 0.05f);
        var arrowInk = new Color(0.35f, 0.06f, 0.04f);
        // approach: slightly paler boards
        for (int y = 0; y < Row(0f); y++)
            for (int x = 0; x < width; x++)
            {
                var c = tex.GetPixel(x, y);
                tex.SetPixel(x, y, new Color(c.r * 1.05f, c.g * 1.04f, c.b * 1.0f));
            }
        // foul line
        for (int y = Row(0f) - 2; y <= Row(0f) + 2; y++)
            for (int x = 0; x < width; x++) Darken(x, y, 0.9f, new Color(0.05f, 0.05f, 0.06f));
        // dots 2.13 m down the lane and on the approach
        void Dot(float z, int board, float radiusPx)
        {
            int cx = BoardCenter(board), cy = Row(z);
            float ry = radiusPx * height / length / (width / LaneWidth);
            for (int y = (int)(cy - ry - 2); y <= cy + ry + 2; y++)
                for (int x = (int)(cx - radiusPx - 2); x <= cx + radiusPx + 2; x++)
                {
                    float dx = (x - cx) / radiusPx, dy = (y - cy) / MathF.Max(ry, 0.5f);
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d < 1.2f) Darken(x, y, MathX.Clamp01((1.2f - d) * 3f) * 0.85f, ink);
                }
        }
        foreach (int b in new[] { 3, 5, 8, 11, 14, 26, 29, 32, 35, 37 }) Dot(2.13f, b, 3.2f);
        foreach (int b in new[] { 3, 5, 8, 11, 14, 17, 20, 23, 26, 29, 32, 35, 37 }) { Dot(-0.15f, b, 2.6f); Dot(-3.66f, b, 3.2f); Dot(-4.57f, b, 3.2f); }
        // the seven arrows, a V pointing to the pins
        int[] arrowBoards = { 5, 10, 15, 20, 25, 30, 35 };
        foreach (int b in arrowBoards)
        {
            float off = MathF.Abs(b - 20) / 5f;
            float tipZ = 4.88f - off * 0.305f, baseZ = tipZ - 0.16f;
            int cx = BoardCenter(b);
            float halfW = width / 39f * 0.95f;
            for (int y = Row(baseZ); y <= Row(tipZ); y++)
            {
                float t = (float)(y - Row(baseZ)) / Math.Max(1, Row(tipZ) - Row(baseZ));
                float hw = halfW * (1f - t);
                for (int x = (int)(cx - hw - 1); x <= cx + hw + 1; x++)
                {
                    float edge = MathX.Clamp01(hw + 0.5f - MathF.Abs(x - cx));
                    Darken(x, y, edge * 0.9f, arrowInk);
                }
            }
        }
        // the pin deck is a touch paler, with small marks on the spots
        for (int y = Row(HeadPinZ - 0.35f); y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = tex.GetPixel(x, y);
                tex.SetPixel(x, y, new Color(c.r * 1.06f, c.g * 1.07f, c.b * 1.08f));
            }
        foreach (var spot in PinSpots())
        {
            int cx = (int)((spot.X / LaneWidth + 0.5f) * width);
            int cy = Row(spot.Z);
            for (int y = cy - 3; y <= cy + 3; y++)
                for (int x = cx - 3; x <= cx + 3; x++) Darken(x, y, 0.5f, ink);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A marbled ball cover (latitude-longitude) with three finger holes around the top.</summary>
    public static Texture2D BallTexture(int width, int height)
    {
        var tex = new Texture2D(width, height, "Ball");
        var deep = new Color(0.05f, 0.12f, 0.45f);
        var mid = new Color(0.1f, 0.45f, 0.85f);
        var swirl = new Color(0.75f, 0.88f, 1f);
        var holes = new (Vector3 dir, float radius)[]
        {
            (Vector3.Normalize(new Vector3(-0.16f, 1f, 0.05f)), 0.095f),
            (Vector3.Normalize(new Vector3(0.16f, 1f, 0.05f)), 0.095f),
            (Vector3.Normalize(new Vector3(0f, 1f, -0.42f)), 0.12f),
        };
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            float phi = (v - 0.5f) * MathF.PI;
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, th = u * MathF.Tau;
                var d = new Vector3(MathF.Cos(phi) * MathF.Cos(th), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(th));
                var q = d * 2.2f;
                float warp = Perlin.Noise(q.X + 3.1f, q.Y, q.Z) * 1.6f;
                float n = MathF.Sin((q.X + q.Y * 0.6f + warp) * 4f + Perlin.Noise(q.X * 2f, q.Y * 2f, q.Z * 2f) * 3f);
                float m = Perlin.Noise(q.X * 1.5f, q.Y * 1.5f + 7f, q.Z * 1.5f) * 0.5f + 0.5f;
                var c = Color.Lerp(deep, mid, m);
                c = Color.Lerp(c, swirl, MathX.Clamp01((n - 0.55f) * 2.2f) * 0.8f);
                foreach (var (hd, hr) in holes)
                {
                    float ang = MathF.Acos(Math.Clamp(Vector3.Dot(d, hd), -1f, 1f));
                    if (ang < hr) c = Color.Lerp(new Color(0.01f, 0.01f, 0.015f), new Color(0.08f, 0.08f, 0.1f), ang / hr * 0.6f);
                    else if (ang < hr * 1.18f) c = Color.Lerp(c, new Color(0.9f, 0.92f, 1f), 0.35f * (1f - (ang - hr) / (hr * 0.18f)));
                }
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }
}

using System.Numerics;
using Raylib_cs;
using Tenpin.Engine.Tests.Rendering;

namespace Tenpin.Engine.Tests;

[Collection(WindowCollection.Name)]
public class WindowedRenderTests
{
    /// <summary>Draws a magenta box with raylib's own call, in world coordinates.</summary>
    private sealed class Marker : Component, ICustomDrawable
    {
        public Vector3 at;
        public bool IsTransparent => false;
        public void Draw3D(in CameraInfo camera) => Raylib.DrawCube(at, 0.12f, 0.12f, 0.12f, new Raylib_cs.Color(255, 0, 255, 255));
    }

    /// <summary>Counts the camera passes that draw it.</summary>
    private sealed class DrawCounter : Component, ICustomDrawable
    {
        public int draws;
        public bool IsTransparent => false;
        public void Draw3D(in CameraInfo camera) => draws++;
    }

    /// <summary>Opens the test window on a new windowed runtime with the drawing module.</summary>
    private static WindowHost OpenWindow(string title, out Runtime runtime, out RenderingModule rendering)
    {
        runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 1 });
        var host = new WindowHost(runtime, new WindowOptions { KeepForNextHost = true, Width = 1280, Height = 720, Title = title });
        host.Open();
        rendering = runtime.AddModule(new RenderingModule(runtime));
        return host;
    }

    /// <summary>A lit mesh of one colour standing at <paramref name="at"/>.</summary>
    private static MeshRenderer Part(string name, Mesh mesh, Color color, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = new Material(Shader.Lit, name) { color = color };
        return r;
    }

    /// <summary>Runs and draws one frame of the runtime in the window.</summary>
    private static void DrawFrame(Runtime runtime)
    {
        Raylib.BeginDrawing();
        runtime.Frame(1.0 / 60.0);
        Raylib.EndDrawing();
    }

    /// <summary>Runs and draws a frame and reads back the screen.</summary>
    private static Picture ShootScreen(WindowHost host, Runtime runtime, string file)
    {
        string path = Picture.PathFor(file);
        Raylib.BeginDrawing();
        runtime.Frame(1.0 / 60.0);
        host.SaveScreenshot(path);
        Raylib.EndDrawing();
        return Picture.Load(path);
    }

    /// <summary>Runs a frame and reads back what a texture camera drew.</summary>
    private static Picture DrawView(Runtime runtime, Camera cam, string file)
    {
        DrawFrame(runtime);
        return Picture.FromTexture(cam.targetTexture!.gpu!.Texture, Picture.PathFor(file));
    }

    [WindowFact]
    public void ATextureCameraDrawsOnceEveryIntervalAndAtOnceWhenSwitchedOn()
    {
        using var host = OpenWindow("Tenpin camera interval test", out var runtime, out _);
        var counter = new SceneObject("Counter").AddComponent<DrawCounter>();
        var cam = new SceneObject("Texture Camera").AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(64, 64, "Interval view");
        cam.drawInterval = 3;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) DrawFrame(runtime);
        }
        Frames(7);
        Assert.Equal(3, counter.draws); // frames 1, 4 and 7
        Frames(1);
        Assert.Equal(3, counter.draws);
        // switched off and on again, it draws in its first frame back
        cam.enabled = false;
        Frames(1);
        cam.enabled = true;
        Frames(1);
        Assert.Equal(4, counter.draws);
        // on the screen it draws every frame whatever its interval
        cam.targetTexture = null;
        Frames(3);
        Assert.Equal(7, counter.draws);
    }

    [WindowFact]
    public void ATextureCameraThatDrawsOnlyWhenChangedDrawsWhatChangesItsPicture()
    {
        using var host = OpenWindow("Tenpin camera change test", out var runtime, out var render);
        SceneObject Box(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.transform.position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.5f));
            r.sharedMaterial = new Material(Shader.Lit, name) { color = Color.white };
            return o;
        }
        var seen = Box("Seen", new Vector3(0f, 0f, 5f));
        var behind = Box("Behind", new Vector3(0f, 0f, -5f));
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point; lamp.range = 4f;
        lamp.transform.position = new Vector3(0f, 1f, 4f);
        var far = new SceneObject("Far Lamp").AddComponent<Light>();
        far.type = LightType.Point; far.range = 1f;
        far.transform.position = new Vector3(0f, 1f, -20f);
        var cam = new SceneObject("Texture Camera").AddComponent<Camera>();
        cam.transform.position = Vector3.Zero;
        cam.transform.LookAt(new Vector3(0f, 0f, 5f));
        cam.targetTexture = new RenderTexture(64, 64, "Change view");
        cam.drawsOnlyWhenChanged = true;
        bool Drew()
        {
            DrawFrame(runtime);
            return render.DrawCalls > 0;
        }
        Assert.True(Drew());
        Assert.False(Drew());
        var steps = new (string what, Action change, bool draws)[]
        {
            ("nothing", () => { }, false),
            ("a box out of view moves", () => behind.transform.position += new Vector3(0.3f, 0f, 0f), false),
            ("a light that reaches nothing in view dims", () => far.intensity = 0.5f, false),
            ("the box in view moves", () => seen.transform.position += new Vector3(0.1f, 0f, 0f), true),
            ("the box in view changes colour", () => seen.GetComponent<MeshRenderer>()!.sharedMaterial!.color = Color.red, true),
            ("the light on it dims", () => lamp.intensity = 0.5f, true),
            ("the camera turns", () => cam.transform.LookAt(new Vector3(0.2f, 0f, 5f)), true),
            ("the fog comes on", () => runtime.Scenes.ActiveSettings.fog = !runtime.Scenes.ActiveSettings.fog, true),
            ("the box in view is switched off", () => seen.SetActive(false), true),
        };
        foreach (var (what, change, draws) in steps)
        {
            change();
            Assert.True(draws == Drew(), what);
            // once drawn, the same picture is not drawn again
            Assert.False(Drew(), what + ", the frame after");
        }
    }

    [WindowFact]
    public void ACameraPictureIsShownFromACopyOnceTheFrameItWasDrawnInIsOver()
    {
        using var host = OpenWindow("Tenpin camera picture copy test", out var runtime, out _);
        var box = new SceneObject("Box");
        box.transform.position = new Vector3(0f, 0f, 3f);
        var r = box.AddComponent<MeshRenderer>();
        r.sharedMesh = MeshBuilder.Box(new Vector3(1f, 1f, 1f));
        var mat = new Material(Shader.Unlit, "Box") { color = Color.red };
        r.sharedMaterial = mat;
        var cam = new SceneObject("Texture Camera").AddComponent<Camera>();
        cam.transform.LookAt(new Vector3(0f, 0f, 3f));
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        var texture = new RenderTexture(64, 64, "Copied view");
        cam.targetTexture = texture;
        cam.drawsOnlyWhenChanged = true;
        Picture Shown(string file)
        {
            var t = new Raylib_cs.Texture2D { Id = texture.ColorTextureId, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Picture.FromTexture(t, Picture.PathFor(file));
        }
        var centre = new Vector2(32, 32);
        foreach (var (colour, test) in new (Color, Func<Color, bool>)[] { (Color.red, c => c.r > 0.8f && c.g < 0.2f), (Color.blue, c => c.b > 0.8f && c.r < 0.2f) })
        {
            mat.color = colour;
            DrawFrame(runtime);
            // the frame the camera drew in shows the target it drew into
            Assert.Equal(texture.TargetTextureId, texture.ColorTextureId);
            DrawFrame(runtime);
            DrawFrame(runtime);
            // after it, a copy of the same picture
            Assert.NotEqual(0u, texture.ColorTextureId);
            Assert.NotEqual(texture.TargetTextureId, texture.ColorTextureId);
            var shown = Shown("camera-copy-" + colour.r + ".png");
            shown.Expect("the box in the copy", centre, 6f, test);
            Assert.Equal(0, shown.Differing(Picture.FromTexture(texture.gpu!.Texture, Picture.PathFor("camera-target.png"))));
        }
    }

    [WindowFact]
    public void ShapesDrawLitFoggedAndTheRightWayRound()
    {
        string path = Picture.PathFor("shapes.png");
        if (File.Exists(path)) File.Delete(path);
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 1 });
        using var host = new WindowHost(runtime, new WindowOptions { KeepForNextHost = true, Width = 1280, Height = 720, QuitAfter = 0.6, ScreenshotPath = path, Title = "Tenpin render test" });
        host.Open();
        var render = runtime.AddModule(new RenderingModule(runtime));
        var scene = ShapesTestScene.Build();
        var cam = scene.camera;
        var marker = new SceneObject("Marker").AddComponent<Marker>();
        marker.at = new Vector3(1f, 0.06f, 2.5f);
        // a picture-in-picture view of the white columns
        var pipObj = new SceneObject("Column Camera");
        pipObj.transform.position = ShapesTestScene.ColumnsCentre + new Vector3(0f, 0.3f, -2.5f);
        pipObj.transform.LookAt(ShapesTestScene.ColumnsCentre + new Vector3(0f, 0f, 0.3f));
        var pip = pipObj.AddComponent<Camera>();
        pip.fieldOfView = 35f;
        pip.depth = -1f;
        pip.targetTexture = new RenderTexture(320, 180, "Column view");
        host.Run();

        Assert.True(File.Exists(path), "no picture was saved");
        Assert.True(host.ScreenshotDeviation > 0.05, $"the picture is nearly flat (deviation {host.ScreenshotDeviation})");
        Assert.True(render.DrawCalls > 20, $"only {render.DrawCalls} draw calls");

        // where things must appear, from the camera's own projection (bottom-left pixels)
        var shot = Picture.Load(path);
        shot.ExpectSeen(cam, "the front white column should be light", ShapesTestScene.ColumnsCentre, c => Picture.Grey(c) > 0.45f);
        shot.ExpectSeen(cam, "the sphere (right of the middle) should be blue", scene.sphere.transform.position, Picture.Blue,
            radius: Picture.ScreenRadius(cam, scene.sphere.transform.position, ShapesTestScene.SphereRadius) * 0.5f);
        shot.ExpectSeen(cam, "the floor left of the sphere should be warm", new Vector3(-0.6f, 0f, 1.5f), Picture.Warm);
        shot.ExpectSeen(cam, "the custom drawable (right of the middle) should be magenta", marker.at, c => c.r > 0.6f && c.b > 0.6f && c.g < 0.3f);
        // far down the floor the fog has nearly swallowed it: darker and closer to the fog colour than near by
        var near = shot.Mean(shot.Project(cam, new Vector3(-0.6f, 0f, 1.5f)), 4f);
        var far = shot.Mean(shot.Project(cam, new Vector3(-0.6f, 0f, 30f)), 1f);
        Assert.True(Picture.Grey(far) < Picture.Grey(near) - 0.15f, $"the far floor {far} should be fogged darker than the near floor {near}");

        // the picture-in-picture texture holds the columns: light pixels in its middle, not one flat colour
        Assert.True(pip.targetTexture.IsCreated());
        var columns = Picture.FromTexture(pip.targetTexture.gpu!.Texture, Picture.PathFor("columns-view.png"));
        int light = columns.Count(new Vector2(160, 90), 55f, c => Picture.Grey(c) > 0.6f);
        Assert.True(light > 200, $"only {light} light pixels in the column view");
    }

    [WindowFact]
    public void MaterialsWithoutATextureDrawAsWithAWhiteOne()
    {
        using var host = OpenWindow("Tenpin plain material test", out var runtime, out _);
        var mats = new List<Material>();
        void Part(string name, Mesh mesh, Shader shader, Color color, Vector3 at)
        {
            var o = new SceneObject(name);
            o.transform.position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = mesh;
            var m = new Material(shader, name) { color = color };
            m.SetColor(Shader.EmissionColorId, new Color(0.05f, 0.02f, 0f));
            mats.Add(m);
            r.sharedMaterial = m;
        }
        // a floor that fills the view (lit per vertex), a sphere of middling size (lit per pixel), an unlit
        // box, a lit and an unlit see-through panel and an additive glow over them
        Part("Floor", MeshBuilder.Plane(12f, 40f, 24, 80), Shader.Lit, new Color(0.8f, 0.6f, 0.4f), new Vector3(0f, -0.5f, 10f));
        Part("Sphere", MeshBuilder.Sphere(0.5f, 24, 16), Shader.Lit, new Color(0.3f, 0.5f, 0.9f), new Vector3(-0.6f, 0f, 3.5f));
        Part("Box", MeshBuilder.Box(new Vector3(0.6f, 0.6f, 0.6f)), Shader.Unlit, new Color(0.9f, 0.8f, 0.2f), new Vector3(1.2f, 0f, 6f));
        Part("Lit Panel", MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.05f)), Shader.LitTransparent, new Color(0.2f, 0.9f, 0.3f, 0.5f), new Vector3(0.3f, 0.3f, 4f));
        Part("Panel", MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.05f)), Shader.UnlitTransparent, new Color(0.9f, 0.2f, 0.6f, 0.4f), new Vector3(-0.3f, -0.3f, 3.5f));
        Part("Glow", MeshBuilder.Box(new Vector3(1.2f, 0.3f, 0.05f)), Shader.Additive, new Color(0.3f, 0.2f, 0.1f), new Vector3(0f, 0.1f, 3f));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.Euler(50f, 30f, 0f);
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point; lamp.range = 6f;
        lamp.transform.position = new Vector3(0.5f, 1.5f, 4f);
        runtime.Scenes.ActiveSettings.fog = true;
        var cam = new SceneObject("Texture Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0.4f, 0f);
        cam.transform.LookAt(new Vector3(0f, 0f, 5f));
        cam.targetTexture = new RenderTexture(256, 256, "Plain view");
        Picture Draw(string file) => DrawView(runtime, cam, file);
        var plain = Draw("plain-materials.png");
        var white = new Texture2D(4, 4, "White");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) white.SetPixel(x, y, Color.white);
        white.Apply();
        foreach (var m in mats) m.mainTexture = white;
        var textured = Draw("white-textured-materials.png");
        int lit = plain.CountAll(c => Picture.Grey(c) > 0.1f);
        Assert.True(lit > plain.Width * plain.Height / 3, $"only {lit} pixels show anything");
        Assert.Equal(0, plain.Differing(textured, 1.5f / 255f));
    }
    [WindowFact]
    public void AnOutlineAndFogStillShowOnAnObjectLitPerPixel()
    {
        using var host = OpenWindow("Tenpin outline and fog test", out var runtime, out _);
        // a sphere of middling size on screen, lit per pixel, in front of a black background
        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(0f, 0f, 3f);
        var r = ball.AddComponent<MeshRenderer>();
        r.sharedMesh = MeshBuilder.Sphere(0.5f, 32, 16);
        var mat = new Material(Shader.Lit, "Ball") { color = new Color(0.2f, 0.3f, 0.8f) };
        r.sharedMaterial = mat;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.Euler(40f, 20f, 0f);
        var settings = runtime.Scenes.ActiveSettings;
        settings.fog = false;
        var cam = new SceneObject("Texture Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.targetTexture = new RenderTexture(256, 256, "Ball view");
        Picture Draw(string file)
        {
            DrawFrame(runtime);
            return Picture.FromTexture(cam.targetTexture.gpu!.Texture, Picture.PathFor(file));
        }
        bool Red(Color c) => c.r > 0.5f && c.r > c.b + 0.2f;
        bool Green(Color c) => c.g > 0.6f && c.r < 0.3f && c.b < 0.3f;
        var centre = new Vector2(128, 128);
        var plain = Draw("ball-plain.png");
        Assert.Equal(0, plain.Count(centre, 100f, Red));
        Assert.Equal(0, plain.Count(centre, 100f, Green));

        mat.SetFloat(Shader.OutlineId, 1f);
        mat.SetColor(Shader.OutlineColorId, new Color(1f, 0.1f, 0.1f, 1f));
        var outlined = Draw("ball-outlined.png");
        int rim = outlined.Count(centre, 100f, Red);
        Assert.True(rim > 100, $"only {rim} pixels of the outline show");

        mat.SetFloat(Shader.OutlineId, 0f);
        settings.fog = true;
        settings.fogStartDistance = 0f;
        settings.fogEndDistance = 2f;
        settings.fogColor = new Color(0.1f, 0.9f, 0.1f);
        var fogged = Draw("ball-fogged.png");
        int green = fogged.Count(centre, 20f, Green);
        Assert.True(green > 500, $"only {green} pixels of the ball are lost in the fog");
    }

    /// <summary>
    /// Lit draws take the program with the fewest light slots that hold their lights, the slots past them
    /// filled with a light that adds nothing: each count draws the same pixels as the program with all the
    /// slots, per pixel and per vertex, textured and plain, with fog and an outline and without.
    /// </summary>
    [WindowTheory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void FewerLightSlotsDrawTheSamePixelsAsAllOfThem(int lights, bool fog)
    {
        using var host = OpenWindow("Tenpin light slots test", out var runtime, out var rendering);
        var white = new Texture2D(4, 4, "Checks");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) white.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : new Color(0.7f, 0.8f, 0.9f));
        white.Apply();
        void Part(string name, Mesh mesh, Color color, Vector3 at, bool textured, float outline = 0f)
        {
            var o = new SceneObject(name);
            o.transform.position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = mesh;
            var m = new Material(Shader.Lit, name) { color = color, mainTexture = textured ? white : null };
            m.SetColor(Shader.SpecColorId, new Color(0.6f, 0.6f, 0.6f));
            m.SetFloat(Shader.ShininessId, 0.3f);
            m.SetColor(Shader.ReflectColorId, new Color(0.2f, 0.2f, 0.3f, 0.5f));
            if (outline > 0f)
            {
                m.SetFloat(Shader.OutlineId, outline);
                m.SetColor(Shader.OutlineColorId, new Color(1f, 0.3f, 0.1f, 1f));
            }
            r.sharedMaterial = m;
        }
        // a floor that fills the view (lit per vertex) and spheres of middling size (lit per pixel)
        Part("Floor", MeshBuilder.Plane(12f, 40f, 24, 80), new Color(0.8f, 0.6f, 0.4f), new Vector3(0f, -0.5f, 10f), textured: true);
        Part("Plain Floor", MeshBuilder.Plane(12f, 40f, 24, 80), new Color(0.5f, 0.7f, 0.4f), new Vector3(0f, -0.6f, 10f), textured: false);
        Part("Ball", MeshBuilder.Sphere(0.45f, 24, 16), new Color(0.3f, 0.5f, 0.9f), new Vector3(-0.6f, 0f, 3.5f), textured: true);
        Part("Plain Ball", MeshBuilder.Sphere(0.45f, 24, 16), new Color(0.9f, 0.5f, 0.3f), new Vector3(0.6f, 0f, 3.5f), textured: false);
        Part("Outlined Ball", MeshBuilder.Sphere(0.3f, 24, 16), new Color(0.6f, 0.6f, 0.6f), new Vector3(0f, 0.6f, 4f), textured: false, outline: 0.5f);
        // a sun and point lamps around the spheres, each reaching everything in view
        for (int i = 0; i < lights; i++)
        {
            var l = new SceneObject("Light " + i).AddComponent<Light>();
            l.intensity = 0.4f;
            l.color = new Color(0.5f + 0.06f * i, 1f - 0.08f * i, 0.4f + 0.07f * i);
            if (i == 0) { l.transform.rotation = MathX.Euler(50f, 30f, 0f); continue; }
            l.type = LightType.Point;
            l.range = 40f;
            l.transform.position = new Vector3(MathF.Cos(i) * 2f, 1f + 0.2f * i, 4f + MathF.Sin(i) * 2f);
        }
        runtime.Scenes.ActiveSettings.fog = fog;
        var cam = new SceneObject("Texture Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0.4f, 0f);
        cam.transform.LookAt(new Vector3(0f, 0f, 5f));
        cam.targetTexture = new RenderTexture(256, 256, "Slots view");
        var fewest = DrawView(runtime, cam, $"slots-{lights}-fewest.png");
        int fewestPrograms = rendering.ProgramsMade;
        rendering.allLightSlots = true;
        var all = DrawView(runtime, cam, $"slots-{lights}-all.png");
        int shown = fewest.CountAll(c => Picture.Grey(c) > 0.1f);
        Assert.True(shown > all.Width * all.Height / 3, $"only {shown} pixels show anything");
        Assert.Equal(0, fewest.Differing(all));
        // the whole programs lit per pixel came on top of the smaller ones, unless the lights needed all the
        // slots already (those lit per vertex are told their number of lights)
        bool needAll = RenderingModule.PixelLightSlots.First(n => n >= lights) == Light.MaxLights;
        Assert.Equal(needAll, rendering.ProgramsMade == fewestPrograms);
    }

    /// <summary>
    /// A mesh whose sub-meshes are culled apart leaves out the stretches out of view and draws the rest as
    /// before: its lighting (per vertex or per pixel, the lights) is still chosen for the whole mesh.
    /// </summary>
    [WindowFact]
    public void SubmeshesCulledApartLeaveOutWhatIsOutOfViewAndDrawTheRestTheSame()
    {
        using var host = OpenWindow("Tenpin sub-mesh culling test", out var runtime, out var rendering);
        // a stretch of boulders in front of the camera, one behind it and one far off to the side
        var ball = MeshBuilder.Sphere(0.6f, 16, 10);
        var mesh = MeshBuilder.Merge(new[]
        {
            new[] { (ball, Matrix4x4.CreateTranslation(-0.5f, 0f, 4f)), (ball, Matrix4x4.CreateTranslation(0.6f, 0.2f, 5f)) },
            new[] { (ball, Matrix4x4.CreateTranslation(0f, 0f, -6f)) },
            new[] { (ball, Matrix4x4.CreateTranslation(40f, 0f, 5f)) },
        }, "Stretches");
        var o = new SceneObject("Rock");
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterial = new Material(Shader.Lit, "Rock") { color = new Color(0.6f, 0.5f, 0.4f) };
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.Euler(50f, 30f, 0f);
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point; lamp.range = 5f;
        lamp.transform.position = new Vector3(40f, 1f, 5f);
        var cam = new SceneObject("Texture Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.targetTexture = new RenderTexture(256, 256, "Stretches view");
        (Picture, int) Draw(string file) => (DrawView(runtime, cam, file), rendering.DrawCalls);
        var (whole, wholeCalls) = Draw("stretches-whole.png");
        mesh.submeshesCulledApart = true;
        var (apart, apartCalls) = Draw("stretches-apart.png");
        Assert.Equal(wholeCalls - 2, apartCalls);
        int shown = whole.CountAll(c => Picture.Grey(c) > 0.05f);
        Assert.True(shown > 2000, $"only {shown} pixels show the rock");
        Assert.Equal(0, whole.Differing(apart));
    }
    /// <summary>
    /// Surfaces marked as lying behind everything go last in the opaque pass and the picture is the same:
    /// what stands before them still shows, and one of them standing before something still hides it.
    /// </summary>
    [WindowFact]
    public void SurfacesDrawnBehindTheRestLeaveThePictureAsItWas()
    {
        using var host = OpenWindow("Tenpin drawn-behind test", out var runtime, out var rendering);
        // a room round the camera, a box standing in it, and a ball behind a screen that is marked too
        var floor = Part("Floor", MeshBuilder.Box(new Vector3(20f, 0.1f, 20f)), new Color(0.5f, 0.4f, 0.3f), new Vector3(0f, -1f, 4f));
        var wall = Part("Wall", MeshBuilder.Box(new Vector3(20f, 6f, 0.2f)), new Color(0.3f, 0.3f, 0.6f), new Vector3(0f, 1f, 12f));
        var screen = Part("Screen", MeshBuilder.Box(new Vector3(1.2f, 1.2f, 0.1f)), new Color(0.9f, 0.9f, 0.2f), new Vector3(1.2f, 0f, 5f));
        Part("Box", MeshBuilder.Box(new Vector3(1f, 1f, 1f)), new Color(0.8f, 0.1f, 0.1f), new Vector3(-1.2f, -0.4f, 6f));
        Part("Ball", MeshBuilder.Sphere(0.4f, 16, 10), new Color(0.1f, 0.9f, 0.1f), new Vector3(1.2f, 0f, 6.5f));
        new SceneObject("Sun").AddComponent<Light>().transform.rotation = MathX.Euler(50f, 30f, 0f);
        var cam = new SceneObject("Texture Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.targetTexture = new RenderTexture(256, 256, "Behind view");
        var before = DrawView(runtime, cam, "behind-before.png");
        int calls = rendering.DrawCalls;
        floor.drawnBehind = wall.drawnBehind = screen.drawnBehind = true;
        var after = DrawView(runtime, cam, "behind-after.png");
        Assert.Equal(calls, rendering.DrawCalls);
        Assert.True(after.CountAll(c => c.r > 0.4f && c.g < 0.2f) > 300, "the box before the wall does not show");
        Assert.Equal(0, after.CountAll(c => c.g > 0.5f && c.r < 0.3f));
        Assert.Equal(0, before.Differing(after));
    }

    [WindowFact]
    public void ACameraOverAnotherClearsTheDepthWhereItDrawsAsAWholeClearWould()
    {
        using var host = OpenWindow("Tenpin depth clear test", out var runtime, out _);
        const int overLayer = 9;
        var target = new RenderTexture(256, 256, "Over view");
        // a wall right in front of the first camera fills its view and the depth buffer with near values
        var wall = new SceneObject("Wall");
        wall.AddComponent<MeshRenderer>().sharedMesh = MeshBuilder.Box(new Vector3(8f, 8f, 0.1f));
        wall.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Unlit, "Wall") { color = new Color(0.2f, 0.3f, 0.8f) };
        wall.transform.position = new Vector3(0f, 0f, 1f);
        var under = new SceneObject("Under Camera").AddComponent<Camera>();
        under.clearFlags = CameraClearFlags.SolidColor;
        under.backgroundColor = Color.black;
        under.cullingMask = ~(1 << overLayer);
        under.targetTexture = target;
        // far off, a second camera over part of the texture sees a ball 5 m away, up and to the side of its
        // centre and partly out of its view: behind the wall's depth unless that is cleared there
        var overObj = new SceneObject("Over Camera");
        overObj.transform.position = new Vector3(100f, 0f, 0f);
        var over = overObj.AddComponent<Camera>();
        over.clearFlags = CameraClearFlags.Depth;
        over.cullingMask = 1 << overLayer;
        over.depth = 1f;
        over.rect = new ViewportRect(0.25f, 0.2f, 0.75f, 0.8f);
        over.targetTexture = target;
        var ballMat = new Material(Shader.Unlit, "Ball") { color = new Color(1f, 0.5f, 0.1f) };
        var ball = new SceneObject("Ball") { layer = overLayer };
        ball.AddComponent<MeshRenderer>().sharedMesh = MeshBuilder.Sphere(0.5f, 16, 10);
        ball.GetComponent<MeshRenderer>()!.sharedMaterial = ballMat;
        ball.transform.position = new Vector3(102.5f, 1.7f, 5f);
        // and a burst of streaks low on the other side, held still
        var burst = new SceneObject("Burst") { layer = overLayer };
        burst.transform.position = new Vector3(98.8f, -1.2f, 6f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.main.simulationSpeed = 0f;
        ps.emission.enabled = false;
        ps.main.startSize = 0.3f;
        ps.main.startSpeed = 4f;
        ps.main.startColor = new Color(0.2f, 1f, 0.3f);
        burst.GetComponent<ParticleSystemRenderer>()!.renderMode = ParticleRenderMode.Stretched;
        ps.Emit(30);
        var cleared = DrawView(runtime, under, "depth-clear-where-drawn.png");
        // a camera after them that keeps the depth it is given makes the one over the wall clear all of it
        var keeper = new SceneObject("Keeping Camera").AddComponent<Camera>();
        keeper.clearFlags = CameraClearFlags.Nothing;
        keeper.cullingMask = 0;
        keeper.depth = 2f;
        keeper.targetTexture = target;
        var whole = DrawView(runtime, under, "depth-clear-whole.png");
        int shown = whole.CountAll(Picture.Near(new Color(1f, 0.5f, 0.1f), 0.1f));
        Assert.True(shown > 400, $"only {shown} pixels show the ball");
        int streaks = whole.CountAll(c => c.g > c.b + 0.2f && c.g > c.r + 0.2f);
        Assert.True(streaks > 100, $"only {streaks} pixels show the burst");
        Assert.Equal(0, whole.Differing(cleared));
    }

    /// <summary>
    /// A screen camera that stands still keeps the meshes that stay the same in a frame buffer of its own and
    /// draws only what moves over them: the picture is the one the whole view draws, with a moving ball
    /// partly behind a still post, its blob shadow and a pane of glass in front, and it shows at once a still
    /// mesh that changes its look. A view mostly moving is drawn whole.
    /// </summary>
    [WindowFact]
    public void AStillViewKeptApartDrawsWhatTheWholeViewWould()
    {
        using var host = OpenWindow("Tenpin still view test", out var runtime, out var rendering);
        var checks = new Texture2D(4, 4, "Checks");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) checks.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : new Color(0.6f, 0.7f, 0.8f));
        checks.Apply();
        MeshRenderer Part(string name, Mesh mesh, Shader shader, Color color, Vector3 at)
        {
            var o = new SceneObject(name);
            o.transform.position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = mesh;
            r.sharedMaterial = new Material(shader, name) { color = color, mainTexture = shader == Shader.Lit ? checks : null };
            return r;
        }
        Part("Floor", MeshBuilder.Plane(12f, 40f, 12, 40), Shader.Lit, new Color(0.8f, 0.6f, 0.4f), new Vector3(0f, -0.5f, 10f));
        var wall = Part("Wall", MeshBuilder.Box(new Vector3(6f, 3f, 0.2f)), Shader.Lit, new Color(0.3f, 0.5f, 0.7f), new Vector3(0f, 1f, 9f));
        var post = Part("Post", MeshBuilder.Box(new Vector3(0.3f, 2f, 0.3f)), Shader.Lit, new Color(0.9f, 0.9f, 0.2f), new Vector3(0f, 0.5f, 4f));
        var ball = Part("Ball", MeshBuilder.Sphere(0.35f, 24, 16), Shader.Lit, new Color(0.9f, 0.2f, 0.2f), new Vector3(-0.8f, -0.15f, 5f));
        Part("Glass", MeshBuilder.Box(new Vector3(1.2f, 0.8f, 0.02f)), Shader.UnlitTransparent, new Color(0.2f, 1f, 0.4f, 0.35f), new Vector3(0.9f, 0.1f, 2.5f));
        var shadow = ball.gameObject.AddComponent<BlobShadow>();
        shadow.radius = 0.3f;
        shadow.floorHeight = -0.5f;
        shadow.target = ball.transform;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.Euler(50f, 30f, 0f);
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point; lamp.range = 12f; lamp.intensity = 0.6f;
        lamp.transform.position = new Vector3(1f, 2f, 3f);
        var cam = new SceneObject("Screen Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.transform.position = new Vector3(0f, 0.6f, 0f);
        cam.transform.LookAt(new Vector3(0f, 0f, 6f));
        Picture Shoot(string file) => ShootScreen(host, runtime, file);
        // the ball rolls across behind the post every frame; everything else stands
        void Roll(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                ball.transform.position += new Vector3(0.02f, 0f, 0f);
                DrawFrame(runtime);
            }
        }
        Roll(2 * StillView.StillFrames + 5);
        Assert.True(rendering.StillViewShown, "the still part of the view was not kept");
        Assert.Equal(1, rendering.StillViewsDrawn);
        ball.transform.position += new Vector3(0.02f, 0f, 0f);
        var kept = Shoot("still-view-kept.png");
        Assert.True(rendering.StillViewShown);
        rendering.keepStillView = false;
        var whole = Shoot("still-view-whole.png");
        Assert.False(rendering.StillViewShown);
        int red = whole.CountAll(c => c.r > 0.4f && c.g < 0.25f && c.b < 0.25f);
        Assert.True(red > 500, $"only {red} pixels show the ball");
        // the kept part is drawn into a frame buffer of its own, which the GL rasterises the other way up
        // from the window: now and then a shade's last bits round the other way
        const float lastBit = 2.5f / 255f;
        Assert.Equal(0, kept.Differing(whole, lastBit));

        // a still mesh that changes is drawn as it is now from the first frame on
        rendering.keepStillView = true;
        Roll(2 * StillView.StillFrames + 5);
        int drawnBefore = rendering.StillViewsDrawn;
        wall.sharedMaterial!.color = new Color(0.8f, 0.3f, 0.8f);
        ball.transform.position += new Vector3(0.02f, 0f, 0f);
        var changed = Shoot("still-view-changed.png");
        Assert.True(rendering.StillViewShown);
        Assert.Equal(drawnBefore + 1, rendering.StillViewsDrawn);
        rendering.keepStillView = false;
        var changedWhole = Shoot("still-view-changed-whole.png");
        Assert.True(changedWhole.CountAll(Picture.Near(new Color(0.8f, 0.3f, 0.8f), 0.25f)) > 1000, "the wall's new colour does not show");
        Assert.Equal(0, changed.Differing(changedWhole, lastBit));

        // with most of the view moving (the wall and the post sway too) the copies would not pay: drawn whole
        rendering.keepStillView = true;
        for (int i = 0; i < 2 * StillView.StillFrames + 5; i++)
        {
            wall.transform.position += new Vector3(0f, 0f, i % 2 == 0 ? 0.01f : -0.01f);
            post.transform.position += new Vector3(0f, 0f, i % 2 == 0 ? 0.01f : -0.01f);
            ball.transform.position += new Vector3(0.02f, 0f, 0f);
            DrawFrame(runtime);
        }
        Assert.False(rendering.StillViewShown, "a view mostly moving was drawn over a kept still part");
    }

    /// <summary>
    /// A see-through film lying on the floor and a still object's blob shadow are drawn into the kept still
    /// view while they stay the same and nothing blended that stays out meets them: the frame is the one the
    /// whole view draws, with a ball rolling over the floor beside one film and across another, whose
    /// moving shadow keeps that one out.
    /// </summary>
    [WindowFact]
    public void AStillViewTakesInFilmsAndShadowsOnTheFloorThatNothingBlendsOver()
    {
        using var host = OpenWindow("Tenpin still view films test", out var runtime, out var rendering);
        MeshRenderer Part(string name, Mesh mesh, Shader shader, Color color, Vector3 at)
        {
            var o = new SceneObject(name);
            o.transform.position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = mesh;
            r.sharedMaterial = new Material(shader, name) { color = color };
            return r;
        }
        Part("Floor", MeshBuilder.Plane(12f, 40f, 12, 40), Shader.Lit, new Color(0.8f, 0.6f, 0.4f), new Vector3(0f, -0.5f, 10f));
        Part("Wall", MeshBuilder.Box(new Vector3(6f, 3f, 0.2f)), Shader.Lit, new Color(0.3f, 0.5f, 0.7f), new Vector3(0f, 1f, 9f));
        var film = Part("Film", MeshBuilder.Plane(1.2f, 2f), Shader.LitTransparent, new Color(0.2f, 0.9f, 1f, 0.45f), new Vector3(1.6f, -0.499f, 6f));
        var puddle = Part("Puddle", MeshBuilder.Plane(1.4f, 1.2f), Shader.LitTransparent, new Color(1f, 0.3f, 0.9f, 0.45f), new Vector3(-0.4f, -0.499f, 5f));
        film.liesOnSurface = puddle.liesOnSurface = true;
        var ball = Part("Ball", MeshBuilder.Sphere(0.35f, 24, 16), Shader.Lit, new Color(0.9f, 0.2f, 0.2f), new Vector3(-1.4f, -0.15f, 5f));
        var shadow = ball.gameObject.AddComponent<BlobShadow>();
        shadow.radius = 0.3f;
        shadow.floorHeight = -0.5f;
        shadow.target = ball.transform;
        var stone = Part("Stone", MeshBuilder.Sphere(0.2f, 16, 12), Shader.Lit, new Color(0.5f, 0.5f, 0.55f), new Vector3(0.9f, -0.3f, 8f));
        var stoneShadow = stone.gameObject.AddComponent<BlobShadow>();
        stoneShadow.radius = 0.25f;
        stoneShadow.floorHeight = -0.5f;
        new SceneObject("Sun").AddComponent<Light>().transform.rotation = MathX.Euler(50f, 30f, 0f);
        var cam = new SceneObject("Screen Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.transform.position = new Vector3(0f, 0.6f, 0f);
        cam.transform.LookAt(new Vector3(0f, 0f, 6f));
        for (int i = 0; i < 3 * StillView.StillFrames + 5; i++)
        {
            ball.transform.position += new Vector3(0.02f, 0f, 0f);
            DrawFrame(runtime);
        }
        var kept = ShootScreen(host, runtime, "still-view-films-kept.png");
        Assert.True(rendering.StillViewShown, "the still part of the view was not kept");
        // the film beside the ball's way is taken in, the puddle under its shadow stays out; the still
        // stone's shadow is taken in, the rolling ball's stays out
        Assert.Equal(1, rendering.FilmsInStillView);
        Assert.Equal(1, rendering.ShadowsInStillView);
        rendering.keepStillView = false;
        var whole = ShootScreen(host, runtime, "still-view-films-whole.png");
        Assert.True(whole.CountAll(Picture.Near(new Color(0.5f, 0.75f, 0.75f), 0.2f)) > 500, "the film does not show");
        int differing = kept.Differing(whole, 2.5f / 255f);
        Assert.True(differing == 0, $"{differing} pixels differ");
        Assert.Equal(0, runtime.ErrorCount);
    }

    /// <summary>
    /// Under a menu's solid window (over a veil) the kept still view is not copied where the window's body
    /// covers it: the frame is the one the whole view draws under the same menu, with a ball rolling under
    /// the window and across its edge; once the window fades, the view shows through it from the first
    /// faded frame.
    /// </summary>
    [WindowFact]
    public void AStillViewUnderAMenuWindowIsLeftOutOnlyWhereTheWindowHidesIt()
    {
        using var host = OpenWindow("Tenpin still view under a window test", out var runtime, out var rendering);
        UiModule.Install(runtime);
        Part("Floor", MeshBuilder.Plane(12f, 40f, 12, 40), new Color(0.8f, 0.6f, 0.4f), new Vector3(0f, -0.5f, 10f));
        Part("Wall", MeshBuilder.Box(new Vector3(6f, 3f, 0.2f)), new Color(0.3f, 0.5f, 0.7f), new Vector3(0f, 1f, 9f));
        var ball = Part("Ball", MeshBuilder.Sphere(0.35f, 24, 16), new Color(0.9f, 0.2f, 0.2f), new Vector3(-1.6f, -0.15f, 5f));
        new SceneObject("Sun").AddComponent<Light>().transform.rotation = MathX.Euler(50f, 30f, 0f);
        var cam = new SceneObject("Screen Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.transform.position = new Vector3(0f, 0.6f, 0f);
        cam.transform.LookAt(new Vector3(0f, 0f, 6f));

        var (_, window) = CoveredImageTests.Menu(new Vector2(560, 360), new Vector2(-120, -40));

        void Roll(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                ball.transform.position += new Vector3(0.01f, 0f, 0f);
                DrawFrame(runtime);
            }
        }
        const float lastBit = 2.5f / 255f;
        foreach (float alpha in new[] { 1f, 0.6f })
        {
            // the fade comes after frames of the solid window, whose pictures the window's buffers still hold
            window.color = new Color(1f, 1f, 1f, 1f);
            rendering.keepStillView = true;
            Roll(2 * StillView.StillFrames + 5);
            window.color = new Color(1f, 1f, 1f, alpha);
            var kept = ShootScreen(host, runtime, $"still-under-window-kept-{alpha}.png");
            Assert.True(rendering.StillViewShown, "the still part of the view was not kept");
            int leftOut = rendering.StillCopyLeftOut;
            if (alpha == 1f) Assert.True(leftOut > 480 * 280, $"only {leftOut} pixels were left out under the window");
            else Assert.Equal(0, leftOut);
            rendering.keepStillView = false;
            var whole = ShootScreen(host, runtime, $"still-under-window-whole-{alpha}.png");
            int differing = kept.Differing(whole, lastBit);
            Assert.True(differing == 0, $"{differing} pixels differ with the window at alpha {alpha}");
        }
        Assert.Equal(0, runtime.ErrorCount);
    }

    /// <summary>
    /// The screen is cleared to black once a frame, by the first camera on it when that one clears all of
    /// it, else before anything draws: after a frame all red, no camera, one over a quarter of the screen,
    /// or one that keeps the colour leave the rest black, and a camera over the whole screen fills it.
    /// </summary>
    [WindowTheory]
    [InlineData("none", 0f)]
    [InlineData("quarter", 0.25f)]
    [InlineData("depth only", 0f)]
    [InlineData("nothing", 0f)]
    [InlineData("whole", 1f)]
    public void TheScreenIsClearedOnceAFrameByTheFirstCameraOrToBlack(string view, float greenShare)
    {
        using var host = OpenWindow("Tenpin screen clear test", out var runtime, out _);
        var cam = new SceneObject("Screen Camera").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(1f, 0f, 0f);
        cam.cullingMask = 0;
        Picture Shoot(string file) => ShootScreen(host, runtime, file);
        var red = Shoot("screen-clear-red.png");
        Assert.Equal(red.Width * red.Height, red.CountAll(Picture.Near(new Color(1f, 0f, 0f), 0.05f)));
        cam.backgroundColor = new Color(0f, 1f, 0f);
        switch (view)
        {
            case "none": cam.enabled = false; break;
            case "quarter": cam.rect = new ViewportRect(0.5f, 0.5f, 0.5f, 0.5f); break;
            case "depth only": cam.clearFlags = CameraClearFlags.Depth; break;
            case "nothing": cam.clearFlags = CameraClearFlags.Nothing; break;
        }
        var next = Shoot($"screen-clear-{view.Replace(' ', '-')}.png");
        int all = next.Width * next.Height;
        int green = next.CountAll(Picture.Near(new Color(0f, 1f, 0f), 0.05f));
        int black = next.CountAll(Picture.Near(Color.black, 0.05f));
        Assert.InRange(green, (int)(greenShare * all * 0.98f), (int)MathF.Ceiling(greenShare * all * 1.02f));
        Assert.Equal(all, green + black);
    }
}

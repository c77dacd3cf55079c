using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Tenpin.Engine;

/// <summary>
/// Draws the 3D world: every enabled camera in depth order at Render, the cameras flagged
/// <see cref="Camera.drawOverUI"/> at RenderOverlay. Per camera: clear, opaque meshes front to back,
/// opaque custom drawables, the sky, blob shadows, then transparent meshes back to front and transparent
/// drawables. The lane frame is left-handed, so the view carries a z mirror and front faces wind the
/// other way while drawing; everything else (lights, fog, custom drawables) works in lane coordinates.
/// GPU objects are made on first use, so meshes, materials and textures can be built headless.
/// </summary>
public sealed unsafe partial class RenderingModule : IEngineModule
{
    private readonly Runtime runtime;
    private bool initialized;
    private Program unlit = null!, unlitPlain = null!, sky = null!;
    // every program that draws meshes: each takes the camera's uniforms
    private readonly List<Program> meshPrograms = new();
    // the lit programs, made on first use: one per kind and number of light slots
    private readonly Program?[,] litPrograms = new Program?[LitKinds, PixelLightSlots.Length];
    private SceneSettings cameraSettings = null!;
    private Camera cameraDrawn = null!;
    private Mesh skyTriangle = null!;
    private readonly Mesh shadowBatch = new("BlobShadows");
    private Vector3[] shadowPos = Array.Empty<Vector3>();
    private Color[] shadowCol = Array.Empty<Color>();
    private int shadowCapacity;
    private Texture2D blobTexture = null!;

    // gathered once per frame
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<BlobShadow> shadows = new();
    private readonly List<ICustomDrawable> drawables = new();
    private readonly List<Component> drawableOwners = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparent = new();
    // what everything stands in front of comes after the rest
    private static readonly Comparison<DrawItem> FrontToBack = static (a, b) =>
        a.behind != b.behind ? a.behind.CompareTo(b.behind) : a.distance.CompareTo(b.distance);
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.distance.CompareTo(a.distance);
    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.depth.CompareTo(b.depth);
    private readonly Vector4[] lightPos = new Vector4[Light.MaxLights];
    private readonly Vector4[] lightCol = new Vector4[Light.MaxLights];

    // per camera
    private Matrix4x4 viewProj;
    private Vector3 eye;
    // the darkening of the camera being drawn (white: none)
    private Vector3 tint = Vector3.One;
    private uint currentProgram;
    private const int MaxGatheredLights = 64;
    private readonly Vector4[] lightPosAll = new Vector4[MaxGatheredLights];
    private readonly Vector4[] lightColAll = new Vector4[MaxGatheredLights];
    private readonly int[] lightLayers = new int[MaxGatheredLights];
    private int lightCount;
    private float perVertexPixels;
    private bool fogOn;

    /// <summary>Draw calls the last frame's pictures are made of (meshes, sky and shadows; a kept still view counts the draws it was made with).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>The drawing programs made so far (the lit ones are made as draws first need them).</summary>
    public int ProgramsMade => initialized ? meshPrograms.Count + 1 : 0;
    /// <summary>Mesh renderers left out of the last frame by their camera's view volume.</summary>
    public int CulledLastFrame { get; private set; }

    /// <summary>
    /// The numbers of lights a program lit per pixel is made for, whose light loop runs on every pixel: a
    /// draw takes the smallest that holds its lights and fills the slots past them with a light that adds
    /// nothing. Each program costs the GL driver more than a megabyte, so there are a few of them rather
    /// than one per count (the alleys light most of their draws with four or five lights, some with none).
    /// A program lit per vertex takes its number of lights as a uniform.
    /// </summary>
    internal static readonly int[] PixelLightSlots = { 0, 4, 5, Light.MaxLights };

    /// <summary>Makes every draw lit per pixel take all <see cref="Light.MaxLights"/> slots (to check the smaller programs against).</summary>
    internal bool allLightSlots;

    // a lit program's kind is made of these: for a material without a texture, without the outline and fog
    // steps (lit per pixel only), lit per vertex; none of them is the whole program lit per pixel
    private const int LitPlain = 1, LitBare = 2, LitPerVertex = 4, LitKinds = 8;

    private struct DrawItem
    {
        public MeshRenderer renderer;
        public GpuMesh gpu;
        public int submesh;
        public Material material;
        public Matrix4x4 world;
        // the renderer's sphere in the lane frame
        public Vector3 center;
        public float radius;
        public float distance;
        // drawn after the opaque draws not so marked (MeshRenderer.drawnBehind)
        public bool behind;
        public bool perVertex;
        // unchanged long enough to be drawn into the kept still view
        public bool still;
        // a blended film the kept still view takes in (see TakeSurfacesIntoStillView)
        public bool inStillView;
        public ulong lights;
    }

    private sealed class Program
    {
        public RlShader shader;
        public int mvp, model, normal, color, uvST, emission, specColor, shininess, reflect, envTop, envHorizon, envBottom;
        public int viewPos, ambient, lightCount, lightPos, lightColor, fogParams, fogColor, additive, texture;
        public int camRight, camUp, camForward, skyTop, skyHorizon, skyBottom, sceneTint, outlineWidth, outlineColor;
        public uint Id => shader.Id;
        public bool isLit;
        /// <summary>The lights a lit program takes at most, and whether it always takes all of them (its loop's fixed bound).</summary>
        public int lightSlots;
        public bool fixedLights;
        public ulong uploadedLights = ulong.MaxValue;

        public Program(string vs, string fs)
        {
            shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("A drawing program did not compile.");
            int L(string n) => Raylib.GetShaderLocation(shader, n);
            mvp = L("mvp"); model = L("matModel"); normal = L("matNormal"); color = L("colDiffuse"); uvST = L("uvST");
            emission = L("emission"); specColor = L("specColor"); shininess = L("shininess"); reflect = L("reflectColor");
            envTop = L("envTop"); envHorizon = L("envHorizon"); envBottom = L("envBottom");
            viewPos = L("viewPos"); ambient = L("ambient"); lightCount = L("lightCount"); lightPos = L("lightPos"); lightColor = L("lightColor");
            fogParams = L("fogParams"); fogColor = L("fogColor"); additive = L("additive"); texture = L("texture0");
            camRight = L("camRight"); camUp = L("camUp"); camForward = L("camForward");
            skyTop = L("skyTop"); skyHorizon = L("skyHorizon"); skyBottom = L("skyBottom");
            sceneTint = L("sceneTint");
            outlineWidth = L("outlineWidth"); outlineColor = L("outlineColor");
        }
    }

    /// <summary>
    /// Lit objects are lit per pixel only while their bounding sphere's radius on screen lies between
    /// <see cref="PerPixelMinimumRadius"/> pixels and this fraction of the view height. Larger ones (floors,
    /// walls) and smaller ones (far props, whose tiny triangles a software rasteriser shades in whole
    /// 4x4 blocks) are lit per vertex, which keeps a frame cheap under software GL.
    /// </summary>
    public const float PerVertexFraction = 0.25f;
    public const float PerPixelMinimumRadius = 24f;

    /// <summary>
    /// The share of a camera's opaque draws (the nearest, as they go front to back) handed to the GL before
    /// the rest, when it has at least <see cref="EarlyFlushMinimumDraws"/> of them. Measured under software GL
    /// on 3 and 6 threads: a third was the fastest split, more than one flush a pass was slower.
    /// </summary>
    private const float EarlyFlushShare = 0.3f;
    private const int EarlyFlushMinimumDraws = 16;

    ModuleOrder IEngineModule.Order => ModuleOrder.Rendering;

    public RenderingModule(Runtime? runtime = null) => this.runtime = runtime ?? Runtime.Current;

    private void EnsureInit()
    {
        if (initialized) return;
        initialized = true;
        GpuContext.NewContext();
        GlNative.Load();
        // the driver's screen-sized buffers and textures go back to the system when freed
        NativeHeap.KeepLargeBlocksApart();
        unlit = new Program(GlShaders.UnlitVertex, GlShaders.UnlitFragment);
        sky = new Program(GlShaders.SkyVertex, GlShaders.SkyFragment);
        unlitPlain = new Program(GlShaders.UnlitVertex, GlShaders.WithoutTexture(GlShaders.UnlitFragment));
        meshPrograms.Clear();
        Array.Clear(litPrograms);
        meshPrograms.Add(unlit);
        meshPrograms.Add(unlitPlain);
        skyTriangle = new Mesh("Sky");
        skyTriangle.SetAll(new[] { new Vector3(-1, -1, 0), new Vector3(3, -1, 0), new Vector3(-1, 3, 0) },
            new Vector3[3], new Vector2[3], null, new[] { new[] { 0, 1, 2 } });
        blobTexture = TextureFactory.SoftDisc(64, 0.15f, "BlobShadow");
    }

    public void Render()
    {
        if (!RenderWorld.HasWindow(runtime)) return;
        EnsureInit();
        GpuContext.DeleteRetired();
        GpuRenderTarget.BeginFrame();
        DrawCalls = 0;
        CulledLastFrame = 0;
        cameraOrder.Clear();
        var world = RenderWorld.Of(runtime);
        // under a full-screen opaque cover the cameras that draw on the screen below the UI would be hidden
        bool covered = world.screenCovered?.Invoke() == true;
        var cams = world.cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.isActiveAndEnabled && !(covered && !cam.drawOverUI && cam.targetTexture is null)) cameraOrder.Add(cam);
        }
        if (cameraOrder.Count == 0)
        {
            ClearGathered();
            RenderWorld.ClearScreenIfPending(runtime);
            return;
        }
        Gather();
        cameraOrder.Sort(ByDepth);
        ChooseStillCamera();
        if (FirstOnScreenClearsAll()) world.screenClearPending = false;
        else RenderWorld.ClearScreenIfPending(runtime);
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (cam.drawOverUI || !DueThisFrame(cam)) continue;
            DrawCamera(cam);
        }
    }

    /// <summary>
    /// Whether the first camera to draw on the screen this frame clears the whole of it (colour and depth; a
    /// sky camera gives every pixel its colour with the sky), so that the screen's own clear would be drawn over
    /// before anything else is.
    /// </summary>
    private bool FirstOnScreenClearsAll()
    {
        for (int i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            if (cam.drawOverUI || cam.targetTexture is not null) continue;
            if (cam.clearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) return false;
            int tw = Raylib.GetRenderWidth(), th = Raylib.GetRenderHeight();
            return ViewportPixels(cam, tw, th) == (0, 0, tw, th);
        }
        return false;
    }

    /// <summary>
    /// Whether a camera draws this frame: the screen's every frame, a texture's once every
    /// <see cref="Camera.drawInterval"/>, and one that <see cref="Camera.drawsOnlyWhenChanged"/> only when
    /// its picture would differ from the one in its texture.
    /// </summary>
    private bool DueThisFrame(Camera cam)
    {
        var rt = cam.targetTexture;
        if (rt is null) return true;
        if (cam.drawInterval > 1 && cam.framesSinceDrawn < cam.drawInterval - 1)
        {
            cam.framesSinceDrawn++;
            return false;
        }
        if (cam.drawsOnlyWhenChanged)
        {
            bool known = ViewSignature(cam, out ulong signature);
            if (known && cam.hasDrawnSignature && signature == cam.drawnSignature && rt.IsCreated())
            {
                if (cam.framesSinceDrawn < int.MaxValue) cam.framesSinceDrawn++;
                return false;
            }
            cam.drawnSignature = signature;
            cam.hasDrawnSignature = known;
        }
        cam.framesSinceDrawn = 0;
        return true;
    }

    /// <summary>The part in pixels of a target of <paramref name="tw"/> x <paramref name="th"/> a camera draws to: its corner and size.</summary>
    private static (int x, int y, int w, int h) ViewportPixels(Camera cam, int tw, int th)
    {
        var r = cam.rect;
        int px = (int)MathF.Round(Math.Clamp(r.x, 0f, 1f) * tw), py = (int)MathF.Round(Math.Clamp(r.y, 0f, 1f) * th);
        int px1 = (int)MathF.Round(Math.Clamp(r.x + r.width, 0f, 1f) * tw), py1 = (int)MathF.Round(Math.Clamp(r.y + r.height, 0f, 1f) * th);
        return (px, py, px1 - px, py1 - py);
    }

    public void RenderOverlay()
    {
        if (!initialized || !RenderWorld.HasWindow(runtime)) return;
        for (int i = 0; i < cameraOrder.Count; i++)
            if (cameraOrder[i].drawOverUI && cameraOrder[i]) DrawCamera(cameraOrder[i]);
    }

    public void Shutdown()
    {
        if (!initialized || !Raylib.IsWindowReady()) return;
        foreach (var p in meshPrograms) Raylib.UnloadShader(p.shader);
        meshPrograms.Clear();
        Array.Clear(litPrograms);
        Raylib.UnloadShader(sky.shader);
        still.Dispose();
        still.camera = null;
        initialized = false;
    }

    // ---- gathering ----
    private void ClearGathered()
    {
        renderers.Clear(); lights.Clear(); shadows.Clear(); drawables.Clear(); drawableOwners.Clear();
    }

    private void Gather()
    {
        ClearGathered();
        var scenes = runtime.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        }
        // directional lights first: they matter most and the shader takes the first few
        int dir = 0;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].type == LightType.Directional) { (lights[dir], lights[i]) = (lights[i], lights[dir]); dir++; }
    }

    private void Walk(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer r: renderers.Add(r); break;
                case Light l: lights.Add(l); break;
                case BlobShadow b: shadows.Add(b); break;
            }
            if (c is ICustomDrawable d) { drawables.Add(d); drawableOwners.Add(c); }
        }
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i]);
    }

    // ---- one camera ----
    private void DrawCamera(Camera cam)
    {
        var rt = cam.targetTexture;
        int tw, th;
        if (rt is not null)
        {
            var target = GpuRenderTarget.Sync(rt);
            Raylib.BeginTextureMode(target.target);
            tw = rt.width; th = rt.height;
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            tw = Raylib.GetRenderWidth(); th = Raylib.GetRenderHeight();
        }
        var (px, py, pw, ph) = ViewportPixels(cam, tw, th);
        if (pw <= 0 || ph <= 0)
        {
            if (rt is not null) Raylib.EndTextureMode();
            return;
        }
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(px, py, pw, ph);
        bool partial = px != 0 || py != 0 || pw != tw || ph != th;
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(px, py, pw, ph); }

        var settings = runtime.Scenes.ActiveSettings;
        // a modal layer over the screen darkens what the screen's cameras draw (not a picture-in-picture's texture)
        var w = RenderWorld.Of(runtime);
        tint = rt is null ? new Vector3(w.sceneTint.r, w.sceneTint.g, w.sceneTint.b) : Vector3.One;
        bool trackStill = rt is null && !partial && cam == stillCamera;
        bool keepStill = trackStill && still.CameraStill(cam, CameraState(cam, pw, ph, settings));
        stillOpaque = 0;
        var stillHash = new Hash();
        stillHash.Add(still.cameraState);

        var ct = cam.transform;
        eye = ct.position;
        var rot = ct.rotation;
        float aspect = (float)pw / ph;
        var view = cam.worldToCameraMatrix;
        var proj = RenderMath.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        viewProj = view * proj;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        GlNative.FrontFace(GlNative.HasFrontFace ? GlNative.GL_CW : GlNative.GL_CCW);
        GlNative.DepthFunc(GlNative.GL_LEQUAL);
        if (GlNative.HasFrontFace) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();

        bool skyFirst = cam.clearFlags == CameraClearFlags.Skybox && !GlNative.HasDepthFunc;

        PrepareLights();
        cameraSettings = settings;
        cameraDrawn = cam;
        foreach (var p in meshPrograms) SetCameraUniforms(p, settings, cam);
        fogOn = settings.fog;
        // objects whose sphere spans more than this many pixels are lit per vertex
        float tanHalf = MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
        perVertexPixels = PerVertexFraction * ph;
        float pixelsPerUnit = ph * 0.5f / tanHalf;
        currentProgram = 0;

        // sort this camera's meshes
        opaque.Clear(); transparent.Clear();
        int mask = cam.cullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var rend = renderers[i];
            if (((1 << rend.gameObject.layer) & mask) == 0 || rend.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            if (!rend.WorldSphere(out var center, out var radius)) continue;
            var world = rend.transform.localToWorldMatrix;
            if (!cam.SphereInView(center, radius) || !rend.BoundsInView(cam, world)) { CulledLastFrame++; continue; }
            float dist = Vector3.Distance(center, eye);
            float onScreen = dist <= radius ? float.MaxValue : radius / dist * pixelsPerUnit;
            var mesh = rend.MeshForScreenRadius(onScreen);
            if (mesh is null) continue;
            var gpu = GpuMesh.Sync(mesh);
            if (gpu is null) continue;
            // per-pixel lighting only where it shows and pays: objects of middling size on screen
            bool perVertex = onScreen > perVertexPixels || onScreen < PerPixelMinimumRadius;
            bool apart = mesh.submeshesCulledApart && mesh.blendShapeCount == 0 && gpu.subCount.Length > 1;
            // the lights that reach it, for its lit materials (the same for each of its sub-meshes)
            bool anyLit = false;
            for (int m = 0; m < rend.MaterialCount && !anyLit; m++) anyLit = rend.MaterialFor(m)?.shader.isLit == true;
            ulong rendLights = anyLit ? LightMask(center, radius, rend.gameObject.layer) : 0;
            bool isStill = trackStill && TrackStill(rend, mesh, world, perVertex, rendLights, ref stillHash);
            for (int s = 0; s < gpu.subCount.Length; s++)
            {
                var mat = rend.MaterialFor(s);
                if (mat is null || gpu.subCount[s] == 0) continue;
                if (apart)
                {
                    MeshRenderer.SubmeshWorldSphere(mesh, s, world, out var sc, out var sr);
                    if (!cam.SphereInView(sc, sr)) continue;
                }
                var item = new DrawItem { renderer = rend, gpu = gpu, submesh = s, material = mat, world = world, center = center, radius = radius,
                    distance = dist, behind = rend.drawnBehind, perVertex = perVertex, still = isStill,
                    lights = mat.shader.isLit ? rendLights : 0 };
                (mat.shader.isTransparent ? transparent : opaque).Add(item);
                if (isStill && !mat.shader.isTransparent) stillOpaque++;
            }
        }
        opaque.Sort(FrontToBack);
        transparent.Sort(BackToFront);

        var info = new CameraInfo(eye, rot, mask, cam.fieldOfView, aspect, cam.farClipPlane);
        if (keepStill) TakeSurfacesIntoStillView(info, pw, ph, ref stillHash);
        // a kept view holds the cleared view, the still meshes and the sky: only the rest is drawn over it
        bool kept = keepStill && ShowStillView(cam, rot, aspect, settings, tw, th, info, stillHash.value);
        if (!kept)
        {
            ClearView(cam, settings);
            if (skyFirst) DrawSky(cam, rot, aspect, settings);
        }
        if (cam.clearFlags == CameraClearFlags.Depth) ClearDepthWhereDrawn(cam, info, px, py, pw, ph, partial);

        DrawOpaque(kept ? DrawnOver.Moving : DrawnOver.All);

        DrawCustom(info, mask, transparentPass: false);

        if (cam.clearFlags == CameraClearFlags.Skybox && !skyFirst && !kept) DrawSky(cam, rot, aspect, settings);

        // blended passes
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawShadows(mask, kept ? DrawnOver.Moving : DrawnOver.All);
        DrawTransparent(kept ? DrawnOver.Moving : DrawnOver.All);
        DrawCustom(info, mask, transparentPass: true);

        // back to raylib's defaults for the 2D drawing that follows
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        GlNative.FrontFace(GlNative.GL_CCW);
        if (partial) Rlgl.DisableScissorTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, tw, th);
        if (rt is not null)
        {
            Raylib.EndTextureMode();
            rt.gpu!.Drawn();
        }
    }

    /// <summary>
    /// The depth clear of a camera that draws over the picture below it (the spin control, the callouts'
    /// bursts): only the part of the view its meshes and particles can reach on screen is cleared, or nothing
    /// when it has nothing to draw. A whole-screen depth clear between two cameras costs a software
    /// rasteriser a pass over every pixel, and such a camera draws over a corner of the screen, or at rest
    /// over none of it. Its draws test the depth only where they draw, so they see what a whole clear would
    /// have left them. The whole view is cleared when what it draws is not bounded (its blob shadows, custom
    /// drawables other than particles), or when a camera after it keeps the depth it leaves.
    /// </summary>
    private void ClearDepthWhereDrawn(Camera cam, in CameraInfo info, int px, int py, int pw, int ph, bool partial)
    {
        bool whole = false;
        for (int i = 0; i < cameraOrder.Count && !whole; i++) whole = cameraOrder[i].clearFlags == CameraClearFlags.Nothing;
        var box = new ScreenBox(px, py, pw, ph);
        if (whole || !DrawnBox(info, ref box, shadowsInBox: false, stillOpaqueLeftOut: false))
        {
            if (!GlNative.ClearDepth()) ClearColor(cam.backgroundColor);
            return;
        }
        if (!box.Pixels(out int cx, out int cy, out int cw, out int ch)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(cx, cy, cw, ch);
        if (!GlNative.ClearDepth()) ClearColor(cam.backgroundColor);
        if (partial) Rlgl.Scissor(px, py, pw, ph);
        else Rlgl.DisableScissorTest();
    }

    /// <summary>The part of a view (in pixels of its target) that a set of world boxes reaches as the camera projects them.</summary>
    private struct ScreenBox
    {
        public readonly int px, py, pw, ph;
        public float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        public bool any;

        public ScreenBox(int px, int py, int pw, int ph) { this.px = px; this.py = py; this.pw = pw; this.ph = ph; }

        /// <summary>Widens the box to hold <paramref name="other"/> too.</summary>
        public void Take(in ScreenBox other)
        {
            if (!other.any) return;
            any = true;
            x0 = MathF.Min(x0, other.x0); y0 = MathF.Min(y0, other.y0);
            x1 = MathF.Max(x1, other.x1); y1 = MathF.Max(y1, other.y1);
        }

        /// <summary>Whether the two boxes, each with its pixel of margin, share a pixel.</summary>
        public readonly bool Meets(in ScreenBox other) =>
            any && other.any && x0 - 1 <= other.x1 + 1 && other.x0 - 1 <= x1 + 1 && y0 - 1 <= other.y1 + 1 && other.y0 - 1 <= y1 + 1;

        /// <summary>The box with a pixel of margin, within the view; false when it holds no pixel.</summary>
        public readonly bool Pixels(out int x, out int y, out int w, out int h)
        {
            int cx0 = Math.Max(px, (int)MathF.Floor(x0) - 1), cy0 = Math.Max(py, (int)MathF.Floor(y0) - 1);
            int cx1 = Math.Min(px + pw, (int)MathF.Ceiling(x1) + 1), cy1 = Math.Min(py + ph, (int)MathF.Ceiling(y1) + 1);
            (x, y, w, h) = (cx0, cy0, cx1 - cx0, cy1 - cy0);
            return any && w > 0 && h > 0;
        }
    }

    /// <summary>
    /// Widens <paramref name="box"/> to hold a box in the world as this camera projects it: its corners, all of
    /// which must lie in front of the eye (false when one does not).
    /// </summary>
    private bool BoxOnScreen(Vector3 lo, Vector3 hi, ref ScreenBox box)
    {
        box.any = true;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) != 0 ? hi.X : lo.X, (k & 2) != 0 ? hi.Y : lo.Y, (k & 4) != 0 ? hi.Z : lo.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProj);
            if (!(clip.W > 1e-4f)) return false;
            float x = box.px + (clip.X / clip.W * 0.5f + 0.5f) * box.pw, y = box.py + (clip.Y / clip.W * 0.5f + 0.5f) * box.ph;
            if (!float.IsFinite(x) || !float.IsFinite(y)) return false;
            box.x0 = MathF.Min(box.x0, x); box.x1 = MathF.Max(box.x1, x);
            box.y0 = MathF.Min(box.y0, y); box.y1 = MathF.Max(box.y1, y);
        }
        return true;
    }

    /// <summary>
    /// Widens <paramref name="box"/> to hold what the camera being drawn draws: its particles, its blob shadows
    /// (or, without <paramref name="shadowsInBox"/>, none may be in view), its meshes' spheres (the still opaque
    /// ones left out when asked). False when what it draws is not bounded: a custom drawable other than
    /// particles, a blob shadow, or a box reaching behind the eye.
    /// </summary>
    private bool DrawnBox(in CameraInfo info, ref ScreenBox box, bool shadowsInBox, bool stillOpaqueLeftOut)
    {
        int mask = info.cullingMask;
        for (int i = 0; i < drawables.Count; i++)
        {
            var owner = drawableOwners[i];
            if (!owner || ((1 << owner.gameObject.layer) & mask) == 0) continue;
            if (drawables[i] is not ParticleSystemRenderer p) return false;
            if (p.ShownBounds(info, out var lo, out var hi) && !BoxOnScreen(lo, hi, ref box)) return false;
        }
        for (int i = 0; i < shadows.Count; i++)
        {
            var b = shadows[i];
            if (((1 << b.gameObject.layer) & mask) == 0) continue;
            if (stillOpaqueLeftOut && ShadowKept(i)) continue;
            if (!shadowsInBox) return false;
            if (!b.Placement(out var center, out var size, out _)) continue;
            var reach = new Vector3(size, 0.05f, size);
            if (!BoxOnScreen(center - reach, center + reach, ref box)) return false;
        }
        for (int i = 0; i < opaque.Count + transparent.Count; i++)
        {
            var it = i < opaque.Count ? opaque[i] : transparent[i - opaque.Count];
            if (stillOpaqueLeftOut && (it.still && i < opaque.Count || it.inStillView)) continue;
            var reach = new Vector3(it.radius);
            if (!BoxOnScreen(it.center - reach, it.center + reach, ref box)) return false;
        }
        return true;
    }

    /// <summary>A camera's clear of its whole view, by its clear flags.</summary>
    private void ClearView(Camera cam, SceneSettings settings)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                ClearColor(cam.backgroundColor);
                break;
            case CameraClearFlags.Skybox:
                // the sky is drawn after the opaque pass wherever nothing was (see below), so every pixel gets
                // its colour anyway: only the depth is cleared, which under software GL saves a screen's fill
                if (!GlNative.HasDepthFunc || !GlNative.ClearDepth()) ClearColor(settings.skybox is Cubemap sc ? sc.horizon : settings.skyHorizon);
                break;
        }
    }

    private void ClearColor(Color c)
    {
        c = new Color(c.r * tint.X, c.g * tint.Y, c.b * tint.Z, c.a);
        Rlgl.ClearColor(Texture2D.ToByte(c.r), Texture2D.ToByte(c.g), Texture2D.ToByte(c.b), Texture2D.ToByte(c.a));
        if (!GlNative.ClearDepth(color: true)) Rlgl.ClearScreenBuffers();
    }

    private void SetCameraUniforms(Program p, SceneSettings s, Camera cam)
    {
        Rlgl.EnableShader(p.Id);
        var e = eye;
        Rlgl.SetUniform(p.viewPos, &e, (int)ShaderUniformDataType.Vec3, 1);
        var amb = new Vector3(s.ambientLight.r, s.ambientLight.g, s.ambientLight.b);
        Rlgl.SetUniform(p.ambient, &amb, (int)ShaderUniformDataType.Vec3, 1);
        float span = MathF.Max(1e-3f, s.fogEndDistance - s.fogStartDistance);
        var fog = new Vector3(s.fogStartDistance, 1f / span, s.fog ? 1f : 0f);
        Rlgl.SetUniform(p.fogParams, &fog, (int)ShaderUniformDataType.Vec3, 1);
        var fc = new Vector3(s.fogColor.r, s.fogColor.g, s.fogColor.b);
        Rlgl.SetUniform(p.fogColor, &fc, (int)ShaderUniformDataType.Vec3, 1);
        var t = tint;
        Rlgl.SetUniform(p.sceneTint, &t, (int)ShaderUniformDataType.Vec3, 1);
        int unit = 0;
        Rlgl.SetUniform(p.texture, &unit, (int)ShaderUniformDataType.Int, 1);
        if (p.isLit) p.uploadedLights = ulong.MaxValue; // nothing uploaded for this camera yet
        Rlgl.DisableShader();
    }

    /// <summary>Which of the gathered lights reach a sphere on a layer: directional ones always, point lights within their range.</summary>
    private ulong LightMask(Vector3 center, float radius, int layer)
    {
        ulong mask = 0;
        int taken = 0;
        int bit = 1 << layer;
        for (int i = 0; i < lightCount && taken < Light.MaxLights; i++)
        {
            if ((lightLayers[i] & bit) == 0) continue;
            if (lightPosAll[i].W != 0f)
            {
                float reach = lightColAll[i].W + radius;
                if (Vector3.DistanceSquared(new Vector3(lightPosAll[i].X, lightPosAll[i].Y, lightPosAll[i].Z), center) > reach * reach) continue;
            }
            mask |= 1UL << i;
            taken++;
        }
        return mask;
    }

    /// <summary>Reads the lights of this frame once per camera.</summary>
    private void PrepareLights()
    {
        lightCount = Math.Min(lights.Count, MaxGatheredLights);
        for (int i = 0; i < lightCount; i++)
        {
            var l = lights[i];
            var t = l.transform;
            float k = MathF.Max(0f, l.intensity);
            lightLayers[i] = l.cullingMask;
            if (l.type == LightType.Directional)
            {
                lightPosAll[i] = new Vector4(-t.forward, 0f);
                lightColAll[i] = new Vector4(l.color.r * k, l.color.g * k, l.color.b * k, 1f);
            }
            else
            {
                lightPosAll[i] = new Vector4(t.position, 1f);
                lightColAll[i] = new Vector4(l.color.r * k, l.color.g * k, l.color.b * k, MathF.Max(1e-3f, l.range));
            }
        }
    }

    /// <summary>
    /// Hands a program the lights of a mask and their count, unless it has them already; the slots past them
    /// of a program with a fixed number get a light of position and colour zero, which adds nothing.
    /// </summary>
    private void UploadLights(Program p, ulong mask)
    {
        if (p.uploadedLights == mask) return;
        int n = 0;
        for (int i = 0; i < lightCount && n < p.lightSlots; i++)
        {
            if ((mask & (1UL << i)) == 0) continue;
            lightPos[n] = lightPosAll[i];
            lightCol[n] = lightColAll[i];
            n++;
        }
        Rlgl.SetUniform(p.lightCount, &n, (int)ShaderUniformDataType.Int, 1);
        if (p.fixedLights)
            for (; n < p.lightSlots; n++) lightPos[n] = lightCol[n] = Vector4.Zero;
        if (n > 0)
        {
            fixed (Vector4* lp = lightPos) Rlgl.SetUniform(p.lightPos, lp, (int)ShaderUniformDataType.Vec4, n);
            fixed (Vector4* lc = lightCol) Rlgl.SetUniform(p.lightColor, lc, (int)ShaderUniformDataType.Vec4, n);
        }
        p.uploadedLights = mask;
    }

    /// <summary>The lit program of a kind for a draw of <paramref name="lights"/> lights, made (and handed this camera's uniforms) on first use.</summary>
    private Program LitProgram(int kind, int lights)
    {
        bool perVertex = (kind & LitPerVertex) != 0;
        int slot = 0;
        if (!perVertex)
        {
            if (allLightSlots) slot = PixelLightSlots.Length - 1;
            else while (PixelLightSlots[slot] < lights) slot++;
        }
        var p = litPrograms[kind, slot];
        if (p is not null) return p;
        int n = perVertex ? Light.MaxLights : PixelLightSlots[slot];
        var fragment = perVertex ? GlShaders.LitVertexFragment : GlShaders.LitFragment;
        if ((kind & LitPlain) != 0) fragment = GlShaders.WithoutTexture(fragment);
        if ((kind & LitBare) != 0) fragment = GlShaders.WithoutOutlineOrFog(fragment);
        if (!perVertex) fragment = GlShaders.WithLights(fragment, n);
        p = new Program(perVertex ? GlShaders.LitVertexVertex : GlShaders.MeshVertex, fragment) { isLit = true };
        p.lightSlots = n;
        p.fixedLights = !perVertex;
        litPrograms[kind, slot] = p;
        meshPrograms.Add(p);
        SetCameraUniforms(p, cameraSettings, cameraDrawn);
        currentProgram = 0;
        return p;
    }

    private void DrawItemNow(in DrawItem it)
    {
        var mat = it.material;
        bool plain = mat.mainTexture is null;
        Program p;
        if (!mat.shader.isLit) p = plain ? unlitPlain : unlit;
        else
        {
            int kind = (plain ? LitPlain : 0) | (it.perVertex ? LitPerVertex : !fogOn && mat.OutlineWidth <= 0f ? LitBare : 0);
            p = LitProgram(kind, BitOperations.PopCount(it.lights));
        }
        if (currentProgram != p.Id) { Rlgl.EnableShader(p.Id); currentProgram = p.Id; }
        if (p.isLit) UploadLights(p, it.lights);

        var world = it.world;
        Rlgl.SetUniformMatrix(p.mvp, Matrix4x4.Transpose(world * viewProj));
        Rlgl.SetUniformMatrix(p.model, Matrix4x4.Transpose(world));
        Matrix4x4.Invert(world, out var inv);
        Rlgl.SetUniformMatrix(p.normal, inv);
        SetMaterialUniforms(p, mat);
        Rlgl.EnableVertexArray(it.gpu.vao);
        Rlgl.DrawVertexArrayElements(it.gpu.subOffset[it.submesh], it.gpu.subCount[it.submesh], null);
        Rlgl.DisableVertexArray();
        DrawCalls++;
    }

    private void SetMaterialUniforms(Program p, Material mat)
    {
        var c = mat.color.ToVector4();
        Rlgl.SetUniform(p.color, &c, (int)ShaderUniformDataType.Vec4, 1);
        var st = new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y);
        Rlgl.SetUniform(p.uvST, &st, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(TextureId(mat.mainTexture));
        if (p.isLit)
        {
            var em = mat.Emission; var e3 = new Vector3(em.r, em.g, em.b);
            Rlgl.SetUniform(p.emission, &e3, (int)ShaderUniformDataType.Vec3, 1);
            bool diffuse = mat.shader.kind == ShaderKind.LitDiffuse;
            var sc = diffuse ? Color.black : mat.Specular; var s3 = new Vector3(sc.r, sc.g, sc.b);
            Rlgl.SetUniform(p.specColor, &s3, (int)ShaderUniformDataType.Vec3, 1);
            float sh = MathF.Max(1f, mat.Shininess * 128f);
            Rlgl.SetUniform(p.shininess, &sh, (int)ShaderUniformDataType.Float, 1);
            var rc = diffuse ? Vector4.Zero : mat.Reflection.ToVector4();
            Rlgl.SetUniform(p.reflect, &rc, (int)ShaderUniformDataType.Vec4, 1);
            Vector3 top, hor, bot;
            if (mat.ReflectionCube is Cubemap cube)
            {
                top = new(cube.top.r, cube.top.g, cube.top.b); hor = new(cube.horizon.r, cube.horizon.g, cube.horizon.b); bot = new(cube.bottom.r, cube.bottom.g, cube.bottom.b);
            }
            else SkyColors(runtime.Scenes.ActiveSettings, out top, out hor, out bot);
            Rlgl.SetUniform(p.envTop, &top, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(p.envHorizon, &hor, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(p.envBottom, &bot, (int)ShaderUniformDataType.Vec3, 1);
            if (p.outlineWidth >= 0)
            {
                float ow = mat.OutlineWidth;
                Rlgl.SetUniform(p.outlineWidth, &ow, (int)ShaderUniformDataType.Float, 1);
                if (ow > 0f)
                {
                    var oc = mat.GetColor(Shader.OutlineColorId).ToVector4();
                    Rlgl.SetUniform(p.outlineColor, &oc, (int)ShaderUniformDataType.Vec4, 1);
                }
            }
        }
        else
        {
            float add = mat.shader.kind == ShaderKind.Additive ? 1f : 0f;
            Rlgl.SetUniform(p.additive, &add, (int)ShaderUniformDataType.Float, 1);
        }
    }

    /// <summary>The scene's sky gradient: its skybox when that is a <see cref="Cubemap"/>, else its three sky colours.</summary>
    private static void SkyColors(SceneSettings s, out Vector3 top, out Vector3 horizon, out Vector3 bottom)
    {
        Color t = s.skyTop, h = s.skyHorizon, b = s.skyBottom;
        if (s.skybox is Cubemap c) { t = c.top; h = c.horizon; b = c.bottom; }
        top = new Vector3(t.r, t.g, t.b);
        horizon = new Vector3(h.r, h.g, h.b);
        bottom = new Vector3(b.r, b.g, b.b);
    }

    private static uint TextureId(Texture? t) => t switch
    {
        Texture2D t2 => GpuTexture.Sync(t2),
        RenderTexture rt when rt.ColorTextureId != 0 => rt.ColorTextureId,
        _ => Rlgl.GetTextureIdDefault(),
    };

    private void DrawSky(Camera cam, Quaternion rot, float aspect, SceneSettings s)
    {
        var gpu = GpuMesh.Sync(skyTriangle)!;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(sky.Id);
        float th = MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
        var right = Vector3.Transform(Vector3.UnitX, rot) * th * aspect;
        var up = Vector3.Transform(Vector3.UnitY, rot) * th;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Rlgl.SetUniform(sky.camRight, &right, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(sky.camUp, &up, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(sky.camForward, &fwd, (int)ShaderUniformDataType.Vec3, 1);
        SkyColors(s, out var top, out var hor, out var bot);
        Rlgl.SetUniform(sky.skyTop, &top, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(sky.skyHorizon, &hor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(sky.skyBottom, &bot, (int)ShaderUniformDataType.Vec3, 1);
        var t = tint;
        Rlgl.SetUniform(sky.sceneTint, &t, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.EnableVertexArray(gpu.vao);
        Rlgl.DrawVertexArrayElements(0, 3, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        currentProgram = 0;
        Rlgl.EnableDepthMask();
        if (GlNative.HasFrontFace) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>Every blob shadow of the camera's layers as one batch of soft quads (one draw call).</summary>
    private void DrawShadows(int mask, DrawnOver which)
    {
        if (shadows.Count == 0) return;
        int n = 0;
        for (int i = 0; i < shadows.Count; i++)
        {
            var b = shadows[i];
            if (which != DrawnOver.All && ShadowKept(i) != (which == DrawnOver.Still)) continue;
            if (((1 << b.gameObject.layer) & mask) == 0 || !b.Placement(out var center, out var size, out var alpha)) continue;
            if (n >= shadowCapacity) GrowShadowBatch();
            float lift = 0.002f + 0.0003f * Vector3.Distance(center, eye);
            var c = center + new Vector3(0, lift, 0);
            int v = n * 4;
            shadowPos[v] = c + new Vector3(-size, 0, -size);
            shadowPos[v + 1] = c + new Vector3(size, 0, -size);
            shadowPos[v + 2] = c + new Vector3(size, 0, size);
            shadowPos[v + 3] = c + new Vector3(-size, 0, size);
            var col = new Color(0f, 0f, 0f, MathX.Clamp01(alpha));
            shadowCol[v] = shadowCol[v + 1] = shadowCol[v + 2] = shadowCol[v + 3] = col;
            n++;
        }
        if (n == 0) return;
        for (int i = n * 4; i < shadowCapacity * 4; i++) shadowPos[i] = Vector3.Zero;
        shadowBatch.SetBatch(shadowPos, shadowCol);
        var gpu = GpuMesh.Sync(shadowBatch)!;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableShader(unlit.Id);
        currentProgram = unlit.Id;
        var st = new Vector4(1, 1, 0, 0);
        Rlgl.SetUniform(unlit.uvST, &st, (int)ShaderUniformDataType.Vec4, 1);
        float add = 0f;
        Rlgl.SetUniform(unlit.additive, &add, (int)ShaderUniformDataType.Float, 1);
        var white = Vector4.One;
        Rlgl.SetUniform(unlit.color, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(unlit.mvp, Matrix4x4.Transpose(viewProj));
        Rlgl.SetUniformMatrix(unlit.model, Matrix4x4.Identity);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(GpuTexture.Sync(blobTexture));
        Rlgl.EnableVertexArray(gpu.vao);
        Rlgl.DrawVertexArrayElements(0, n * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        currentProgram = 0;
        DrawCalls++;
    }

    private void GrowShadowBatch()
    {
        shadowCapacity = Math.Max(16, shadowCapacity * 2);
        Array.Resize(ref shadowPos, shadowCapacity * 4);
        Array.Resize(ref shadowCol, shadowCapacity * 4);
        var uv = new Vector2[shadowCapacity * 4];
        var nrm = new Vector3[shadowCapacity * 4];
        var tris = new int[shadowCapacity * 6];
        for (int q = 0; q < shadowCapacity; q++)
        {
            uv[q * 4] = new(0, 0); uv[q * 4 + 1] = new(1, 0); uv[q * 4 + 2] = new(1, 1); uv[q * 4 + 3] = new(0, 1);
            for (int k = 0; k < 4; k++) nrm[q * 4 + k] = Vector3.UnitY;
            // wound about +y (counter-clockwise seen from above by the cross product)
            tris[q * 6] = q * 4; tris[q * 6 + 1] = q * 4 + 3; tris[q * 6 + 2] = q * 4 + 2;
            tris[q * 6 + 3] = q * 4; tris[q * 6 + 4] = q * 4 + 2; tris[q * 6 + 5] = q * 4 + 1;
        }
        shadowBatch.SetAll(shadowPos, nrm, uv, shadowCol, new[] { tris });
    }

    private void DrawCustom(in CameraInfo info, int mask, bool transparentPass)
    {
        bool any = false;
        for (int i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            var owner = drawableOwners[i];
            if (d.IsTransparent != transparentPass || !owner || ((1 << owner.gameObject.layer) & mask) == 0) continue;
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
            }
            try { d.Draw3D(info); }
            catch (Exception e) when (!runtime.RethrowExceptions) { runtime.components.Report(owner, "Draw3D", e); }
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            if (GlNative.HasFrontFace) Rlgl.EnableBackfaceCulling();
        }
    }
}

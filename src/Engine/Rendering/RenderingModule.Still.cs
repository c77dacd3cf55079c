using System.Numerics;
using Raylib_cs;

namespace Tenpin.Engine;

public sealed partial class RenderingModule
{
    private readonly StillView still = new();
    // the screen camera whose still part is kept this frame (null: none)
    private Camera? stillCamera;
    // the still opaque draws of the camera being drawn
    private int stillOpaque;
    // whether this window's frame buffer takes the kept view's copies, asked once a GL context
    private bool windowTakesCopies;
    private int windowChecked = -1;

    /// <summary>Keeps the still part of the screen's view in a frame buffer of its own (see <see cref="StillView"/>); on unless told otherwise.</summary>
    internal bool keepStillView = true;

    /// <summary>How many times the still part of a view was drawn into its frame buffer.</summary>
    internal int StillViewsDrawn { get; private set; }

    /// <summary>Whether the last frame's screen view was drawn over its kept still part.</summary>
    internal bool StillViewShown { get; private set; }

    /// <summary>Pixels of the last frame's kept view not copied to the window: the UI's solid panel covers them.</summary>
    internal int StillCopyLeftOut { get; private set; }

    private enum DrawnOver { All, Still, Moving }

    /// <summary>
    /// The first camera on the screen keeps its still part when it clears the whole view (its picture is
    /// then made of this frame's draws only) and no camera after it reads the depth it leaves.
    /// </summary>
    private void ChooseStillCamera()
    {
        stillCamera = null;
        StillViewShown = false;
        StillCopyLeftOut = 0;
        filmsInStillView = shadowsInStillView = 0;
        Array.Clear(shadowKept);
        if (windowChecked != GpuContext.Generation)
        {
            // a multisampled window, or one whose depth is not 24 bits with 8 of stencil, takes no copies
            windowChecked = GpuContext.Generation;
            windowTakesCopies = GlNative.WindowTakesCopies();
        }
        if (keepStillView && windowTakesCopies && GlNative.HasDepthFunc)
        {
            bool depthKept = false;
            for (int i = 0; i < cameraOrder.Count; i++) depthKept |= cameraOrder[i].clearFlags == CameraClearFlags.Nothing;
            for (int i = 0; i < cameraOrder.Count && !depthKept; i++)
            {
                var cam = cameraOrder[i];
                if (cam.drawOverUI || cam.targetTexture is not null) continue;
                if (cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) stillCamera = cam;
                break;
            }
        }
        if (still.camera is not null && still.camera != stillCamera)
        {
            // the frame buffer goes with the camera it was for
            still.Dispose();
            still.camera = null;
        }
    }

    /// <summary>Everything of a camera and the scene that its whole picture depends on, the meshes aside.</summary>
    private ulong CameraState(Camera cam, int pw, int ph, SceneSettings s)
    {
        var h = new Hash();
        h.Add(pw); h.Add(ph);
        h.Add(tint);
        AddCameraAndScene(ref h, cam, s);
        return h.value;
    }

    /// <summary>
    /// Notes what a mesh renderer draws this frame (its mesh, where it stands, its materials' values and the
    /// lights on it); true when that has stayed the same for <see cref="StillView.StillFrames"/> frames, and it
    /// then goes into the still part's hash. A material showing a camera's picture is never still.
    /// </summary>
    private bool TrackStill(MeshRenderer rend, Mesh mesh, in Matrix4x4 world, bool perVertex, ulong lights, ref Hash stillHash)
    {
        var h = new Hash();
        h.Add(mesh); h.Add(mesh.version);
        h.Add(world);
        h.Add(perVertex ? 1 : 0);
        bool lit = false, live = false;
        for (int m = 0; m < rend.MaterialCount; m++)
        {
            var mat = rend.MaterialFor(m);
            if (mat is null) continue;
            Add(ref h, mat);
            lit |= mat.shader.isLit;
            live |= mat.mainTexture is RenderTexture;
        }
        if (lit)
        {
            for (int i = 0; i < lightCount; i++)
            {
                if ((lights & (1UL << i)) == 0) continue;
                h.Add(i); h.Add(lightPosAll[i]); h.Add(lightColAll[i]);
            }
        }
        if (!SameLongEnough(ref rend.stillState, ref rend.stillFrames, h.value) || live) return false;
        stillHash.Add(rend); stillHash.Add(h.value);
        return true;
    }

    /// <summary>
    /// Counts the frames <paramref name="now"/> has stayed what <paramref name="state"/> held; true once that
    /// is <see cref="StillView.StillFrames"/> frames (a renderer's or a blob shadow's still state).
    /// </summary>
    private static bool SameLongEnough(ref ulong state, ref int frames, ulong now)
    {
        if (now != state)
        {
            state = now;
            frames = 0;
            return false;
        }
        if (frames < StillView.StillFrames) frames++;
        return frames >= StillView.StillFrames;
    }

    /// <summary>
    /// Puts the kept still part of the view on the screen: drawn again first when what it is of has changed,
    /// then its colour copied over the whole view and its depth where what moves, the blended passes and the
    /// custom drawables draw. False when less than half the opaque draws are still (the copies would cost
    /// more than they save: a flickering light on most of the view) or no frame buffer can be made (the view
    /// is then drawn whole).
    /// </summary>
    private bool ShowStillView(Camera cam, Quaternion rot, float aspect, SceneSettings settings, int tw, int th, in CameraInfo info, ulong signature)
    {
        if (stillOpaque == 0 || stillOpaque * 2 < opaque.Count) return false;
        if (!still.Ensure(tw, th))
        {
            // this GL cannot make one: the view is drawn whole from now on
            keepStillView = false;
            return false;
        }
        // a frame buffer made anew holds nothing yet (its signature is 0)
        if (still.signature != signature)
        {
            int before = DrawCalls;
            GlNative.BindFramebuffer(still.Framebuffer);
            ClearView(cam, settings);
            DrawOpaque(DrawnOver.Still);
            if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(cam, rot, aspect, settings);
            if (filmsInStillView + shadowsInStillView > 0)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                DrawShadows(info.cullingMask, DrawnOver.Still);
                DrawTransparent(DrawnOver.Still);
                Rlgl.EnableDepthMask();
                Rlgl.DisableColorBlend();
            }
            Rlgl.DrawRenderBatchActive();
            GlNative.BindFramebuffer(0);
            still.signature = signature;
            still.drawCalls = DrawCalls - before;
            StillViewsDrawn++;
        }
        else DrawCalls += still.drawCalls;
        CopyColourAround(ScreenHidden(tw, th), tw, th);
        if (DepthNeeded(info, tw, th, out int x, out int y, out int w, out int h))
            GlNative.CopyToWindow(still.Framebuffer, x, y, w, h, GlNative.GL_DEPTH_BUFFER_BIT);
        StillViewShown = true;
        return true;
    }

    /// <summary>
    /// The part of the window (frame buffer pixels from the bottom left, rounded inward) that the UI's solid
    /// panel will cover this frame; null when none will.
    /// </summary>
    private (int x, int y, int w, int h)? ScreenHidden(int tw, int th)
    {
        if (RenderWorld.Of(runtime).screenHidden?.Invoke() is not { } r) return null;
        // the UI lays out in the window's size, the frame buffer may have more pixels
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float sx = sw > 0 ? (float)tw / sw : 1f, sy = sh > 0 ? (float)th / sh : 1f;
        int x0 = Math.Max(0, (int)MathF.Ceiling(r.X * sx)), x1 = Math.Min(tw, (int)MathF.Floor((r.X + r.Width) * sx));
        int y0 = Math.Max(0, (int)MathF.Ceiling(th - (r.Y + r.Height) * sy)), y1 = Math.Min(th, (int)MathF.Floor(th - r.Y * sy));
        return x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>The kept view's colour copied to the window but where <paramref name="hole"/> is: the UI draws opaque there.</summary>
    private void CopyColourAround((int x, int y, int w, int h)? hole, int tw, int th)
    {
        const uint colour = GlNative.GL_COLOR_BUFFER_BIT;
        if (hole is not var (hx, hy, hw, hh))
        {
            GlNative.CopyToWindow(still.Framebuffer, 0, 0, tw, th, colour);
            return;
        }
        StillCopyLeftOut = hw * hh;
        if (hy > 0) GlNative.CopyToWindow(still.Framebuffer, 0, 0, tw, hy, colour);
        if (hy + hh < th) GlNative.CopyToWindow(still.Framebuffer, 0, hy + hh, tw, th - hy - hh, colour);
        if (hx > 0) GlNative.CopyToWindow(still.Framebuffer, 0, hy, hx, hh, colour);
        if (hx + hw < tw) GlNative.CopyToWindow(still.Framebuffer, hx + hw, hy, tw - hx - hw, hh, colour);
    }

    /// <summary>
    /// The part of the screen (in pixels) where anything drawn over the kept view can reach: the moving opaque
    /// draws, the blended ones, the blob shadows and the particles; the whole view when a custom drawable
    /// other than particles draws or a box reaches behind the eye; false when nothing does.
    /// </summary>
    private bool DepthNeeded(in CameraInfo info, int tw, int th, out int x, out int y, out int w, out int h)
    {
        x = y = 0; w = tw; h = th;
        var box = new ScreenBox(0, 0, tw, th);
        if (!DrawnBox(info, ref box, shadowsInBox: true, stillOpaqueLeftOut: true)) return true;
        return box.Pixels(out x, out y, out w, out h);
    }

    // blended draws and blob shadows of this frame's screen camera that its kept still view takes in
    private int filmsInStillView, shadowsInStillView;
    private bool[] shadowKept = new bool[16];

    /// <summary>Whether this frame's kept still view took in blob shadow <paramref name="i"/>.</summary>
    private bool ShadowKept(int i) => i < shadowKept.Length && shadowKept[i];

    /// <summary>The blended films the last frame's kept still view took in.</summary>
    internal int FilmsInStillView => StillViewShown ? filmsInStillView : 0;

    /// <summary>The blob shadows the last frame's kept still view took in.</summary>
    internal int ShadowsInStillView => StillViewShown ? shadowsInStillView : 0;

    /// <summary>
    /// Marks the blob shadows and blended films (<see cref="MeshRenderer.liesOnSurface"/>) the kept still
    /// view takes in: those that have stayed the same for <see cref="StillView.StillFrames"/> frames and meet
    /// on screen nothing blended that stays out and is drawn before them (a custom drawable, a shadow, a
    /// blended draw; for a film, any shadow that stays out). Drawn into the kept view they come before the
    /// moving meshes and the custom drawables instead of after them; they lie on the floor, so what is over
    /// them is in front of them and hides them as before, and the order of the blends does not show where
    /// nothing else blends.
    /// </summary>
    private void TakeSurfacesIntoStillView(in CameraInfo info, int pw, int ph, ref Hash stillHash)
    {
        int mask = info.cullingMask;
        if (shadowKept.Length < shadows.Count) shadowKept = new bool[Math.Max(16, shadows.Count * 2)];
        var left = new ScreenBox(0, 0, pw, ph);
        bool leftUnbounded = false;
        for (int i = 0; i < drawables.Count && !leftUnbounded; i++)
        {
            var owner = drawableOwners[i];
            if (!owner || ((1 << owner.gameObject.layer) & mask) == 0) continue;
            if (drawables[i] is not ParticleSystemRenderer p || p.ShownBounds(info, out var lo, out var hi) && !BoxOnScreen(lo, hi, ref left))
                leftUnbounded = true;
        }
        // the shadows, in the order their batch draws them
        for (int i = 0; i < shadows.Count; i++)
        {
            var b = shadows[i];
            if (((1 << b.gameObject.layer) & mask) == 0 || !b.Placement(out var center, out var size, out var alpha)) continue;
            var h = new Hash();
            h.Add(center); h.Add(size); h.Add(alpha);
            bool same = SameLongEnough(ref b.stillState, ref b.stillFrames, h.value);
            var box = new ScreenBox(0, 0, pw, ph);
            var reach = new Vector3(size, 0.05f, size);
            bool bounded = BoxOnScreen(center - reach, center + reach, ref box);
            if (same && bounded && !leftUnbounded && !box.Meets(left))
            {
                shadowKept[i] = true;
                shadowsInStillView++;
                stillHash.Add(b); stillHash.Add(h.value);
                continue;
            }
            if (!bounded) leftUnbounded = true;
            else left.Take(box);
        }
        for (int i = 0; i < transparent.Count; i++)
        {
            var it = transparent[i];
            var box = new ScreenBox(0, 0, pw, ph);
            bool bounded = it.renderer.liesOnSurface && it.renderer.sharedMesh is { } film
                ? BoxOnScreen(film, it.world, ref box)
                : BoxOnScreen(it.center - new Vector3(it.radius), it.center + new Vector3(it.radius), ref box);
            if (it.still && it.renderer.liesOnSurface && bounded && !leftUnbounded && !box.Meets(left))
            {
                it.inStillView = true;
                transparent[i] = it;
                filmsInStillView++;
                stillHash.Add(it.renderer); stillHash.Add(it.submesh);
                continue;
            }
            if (!bounded) leftUnbounded = true;
            else left.Take(box);
        }
        stillHash.Add(shadowsInStillView); stillHash.Add(filmsInStillView);
    }

    // a flat film's sphere is far larger than the film: its mesh's bounds, placed, say where it draws
    private bool BoxOnScreen(Mesh mesh, in Matrix4x4 world, ref ScreenBox box)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) != 0 ? mesh.boundsMax.X : mesh.boundsMin.X, (k & 2) != 0 ? mesh.boundsMax.Y : mesh.boundsMin.Y, (k & 4) != 0 ? mesh.boundsMax.Z : mesh.boundsMin.Z);
            var p = Vector3.Transform(corner, world);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return BoxOnScreen(lo, hi, ref box);
    }

    /// <summary>The camera's blended draws back to front, or only those the kept still view takes in or leaves out.</summary>
    private void DrawTransparent(DrawnOver which)
    {
        for (int i = 0; i < transparent.Count; i++)
        {
            var it = transparent[i];
            if (which != DrawnOver.All && it.inStillView != (which == DrawnOver.Still)) continue;
            Rlgl.SetBlendMode(it.material.shader.kind == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawItemNow(it);
        }
        Rlgl.DisableShader();
        currentProgram = 0;
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// The camera's opaque draws, or those still or moving only, front to back. A software rasteriser starts
    /// on a frame's triangles only once they are flushed: the nearest part of the pass goes early, so its
    /// threads fill it while this thread hands over the rest.
    /// </summary>
    private void DrawOpaque(DrawnOver which)
    {
        int count = which switch { DrawnOver.All => opaque.Count, DrawnOver.Still => stillOpaque, _ => opaque.Count - stillOpaque };
        int early = count >= EarlyFlushMinimumDraws ? (int)(count * EarlyFlushShare) : -1;
        int drawn = 0;
        for (int i = 0; i < opaque.Count; i++)
        {
            var it = opaque[i];
            if (which != DrawnOver.All && it.still != (which == DrawnOver.Still)) continue;
            if (drawn++ == early) GlNative.Flush();
            DrawItemNow(it);
        }
        Rlgl.DisableShader();
        currentProgram = 0;
    }
}

namespace Tenpin.Engine;

/// <summary>
/// The still part of a screen camera's view, kept in a frame buffer of its own: the meshes that have not
/// changed for a while (the hall, the lane, props) and the sky, drawn once while the camera stands still.
/// Each frame its colour is copied to the screen, its depth where anything else draws, and only what moves
/// (the ball, flying pins, what changes its look) is drawn over it. Under software GL a copy costs a
/// fraction of shading the view again. The picture is the one the whole view would draw: what moves is
/// tested against the same depths, and everything blended is drawn over both as before.
/// </summary>
internal sealed class StillView : IDisposable
{
    /// <summary>Frames a mesh (or the camera) must stay the same to count as still.</summary>
    public const int StillFrames = 20;

    private uint framebuffer, color, depth;
    private int width, height, generation = -1;

    /// <summary>What the kept picture is of (0 with none), and the draws it was made of.</summary>
    public ulong signature;
    public int drawCalls;
    /// <summary>The camera it is kept for, its state the last frame, and for how many frames that has not changed.</summary>
    public Camera? camera;
    public ulong cameraState;
    public int cameraStillFrames;

    public bool IsLive => framebuffer != 0 && generation == GpuContext.Generation;
    public uint Framebuffer => framebuffer;

    /// <summary>Makes the frame buffer at the size given, unless it is so already; false when it cannot be made.</summary>
    public bool Ensure(int w, int h)
    {
        if (IsLive && width == w && height == h) return true;
        Dispose();
        if (!GlNative.MakeFramebuffer(w, h, out framebuffer, out color, out depth)) return false;
        (width, height, generation) = (w, h, GpuContext.Generation);
        return true;
    }

    /// <summary>Notes the camera's state this frame; true when it has stood still long enough to keep its view.</summary>
    public bool CameraStill(Camera cam, ulong state)
    {
        if (cam != camera || state != cameraState)
        {
            camera = cam;
            cameraState = state;
            cameraStillFrames = 0;
            return false;
        }
        if (cameraStillFrames < StillFrames) cameraStillFrames++;
        return cameraStillFrames >= StillFrames;
    }

    public void Dispose()
    {
        if (IsLive) GlNative.DeleteFramebuffer(framebuffer, color, depth);
        framebuffer = color = depth = 0;
        signature = 0;
    }
}

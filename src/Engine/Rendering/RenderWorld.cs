using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Tenpin.Engine;

/// <summary>
/// Drawing state that belongs to one runtime: its enabled cameras (for Camera.main and pointer rays),
/// the quality settings and the stand-in screen of a headless run.
/// </summary>
internal sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<Runtime, RenderWorld> table = new();

    public static RenderWorld Of(Runtime runtime) => table.GetValue(runtime, static _ => new RenderWorld());
    public static RenderWorld Current => Of(Runtime.Current);

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public readonly List<Camera> cameras = new();

    public float shadowDistance = 40f;

    /// <summary>What the screen's cameras multiply their picture by: white, or a modal canvas's darkening (set by the UI).</summary>
    public Color sceneTint = Color.white;

    /// <summary>Asked before the cameras draw: whether the UI hides the whole screen this frame (set by the UI).</summary>
    public Func<bool>? screenCovered;

    /// <summary>
    /// Asked before the cameras draw: a rectangle of the screen (pixels from the top left, in the UI's
    /// screen size) that an opaque panel of the UI will cover this frame, or null (set by the UI).
    /// </summary>
    public Func<Rectangle?>? screenHidden;

    /// <summary>
    /// Set as a windowed frame begins to draw: the screen still holds the last frame and is to be cleared to
    /// black before anything draws on it. The cameras take it over when the first of them on the screen
    /// clears all of it anyway, so that each pixel is cleared once a frame (under a software rasteriser a
    /// whole-screen clear is a pass over every pixel).
    /// </summary>
    public bool screenClearPending;

    /// <summary>Clears the screen to black, its depth with it, if the frame has not done so yet.</summary>
    public static void ClearScreenIfPending(Runtime runtime)
    {
        var w = Of(runtime);
        if (!w.screenClearPending) return;
        w.screenClearPending = false;
        if (!HasWindow(runtime)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(0, 0, 0, 255);
        if (!GlNative.ClearDepth(color: true)) Rlgl.ClearScreenBuffers();
    }

    // the screen a headless run pretends to have
    public int headlessWidth = 1280;
    public int headlessHeight = 720;
    public float headlessDpi = 96f;
    public int? graphicsMemoryOverride;

    // the window's density, read once
    public float windowDpi;

    /// <summary>True when this runtime draws into a raylib window that is open.</summary>
    public static bool HasWindow(Runtime runtime) => !runtime.IsHeadless && Raylib.IsWindowReady();
}

/// <summary>The screen (the window, or the stand-in screen of a headless run).</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int width
    {
        get
        {
            var r = Runtime.Current;
            return RenderWorld.HasWindow(r) ? Raylib.GetScreenWidth() : RenderWorld.Of(r).headlessWidth;
        }
    }

    /// <summary>Height in pixels.</summary>
    public static int height
    {
        get
        {
            var r = Runtime.Current;
            return RenderWorld.HasWindow(r) ? Raylib.GetScreenHeight() : RenderWorld.Of(r).headlessHeight;
        }
    }

    /// <summary>Dots per inch: the monitor's when it reports its size, else 96. Never 0.</summary>
    public static float dpi
    {
        get
        {
            var r = Runtime.Current;
            var w = RenderWorld.Of(r);
            if (!RenderWorld.HasWindow(r)) return w.headlessDpi;
            if (w.windowDpi <= 0) w.windowDpi = MonitorDpi();
            return w.windowDpi;
        }
    }

    /// <summary>Sets the screen a headless run pretends to have (tests).</summary>
    public static void SetHeadless(int width, int height, float dpi = 96f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        var w = RenderWorld.Current;
        w.headlessWidth = width;
        w.headlessHeight = height;
        w.headlessDpi = dpi > 0 && float.IsFinite(dpi) ? dpi : 96f;
    }

    private static float MonitorDpi()
    {
        int m = Raylib.GetCurrentMonitor();
        int px = Raylib.GetMonitorWidth(m), mm = Raylib.GetMonitorPhysicalWidth(m);
        if (px <= 0 || mm <= 0) return 96f;
        float d = px / (mm / 25.4f);
        return float.IsFinite(d) && d >= 30f && d <= 1200f ? d : 96f;
    }
}

/// <summary>What the machine offers.</summary>
public static class SystemInfo
{
    /// <summary>What we report when the driver does not say: a mid-range desktop.</summary>
    public const int DefaultGraphicsMemoryMb = 1024;

    /// <summary>Graphics memory in megabytes.</summary>
    public static int graphicsMemorySize => RenderWorld.Current.graphicsMemoryOverride ?? DefaultGraphicsMemoryMb;

    /// <summary>Makes this runtime report another amount of graphics memory (null puts the default back), so tests can take the low-memory branches.</summary>
    public static void OverrideGraphicsMemory(int? megabytes)
    {
        if (megabytes is <= 0) throw new ArgumentOutOfRangeException(nameof(megabytes));
        RenderWorld.Current.graphicsMemoryOverride = megabytes;
    }
}

/// <summary>Drawing quality the game sets per scene.</summary>
public static class QualitySettings
{
    /// <summary>How far from the camera real-time shadows are drawn, in metres. Negative values read as 0.</summary>
    public static float shadowDistance
    {
        get => RenderWorld.Current.shadowDistance;
        set => RenderWorld.Current.shadowDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }
}

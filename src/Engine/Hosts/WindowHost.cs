using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tenpin.Engine;

public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Tenpin";
    public int TargetFps { get; set; } = 60;
    /// <summary>Closes the window after this many seconds (smoke runs).</summary>
    public double? QuitAfter { get; set; }
    /// <summary>Saves a picture of the window just before quitting.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>4x multisampling ("--msaa"); off by default because under software GL it costs more than the rest of a frame's drawing.</summary>
    public bool Msaa { get; set; }
    /// <summary>
    /// Leaves the window open when the host is disposed, for the next host of this process to take over
    /// (resized and retitled). Opening a second native window after closing one crashes now and then
    /// inside the graphics driver, so a process that shows several runtimes one after another keeps one.
    /// </summary>
    public bool KeepForNextHost { get; set; }
    /// <summary>
    /// The window opens where it was when the last run ended (size, place, full screen), kept in the
    /// runtime's preferences; a stored place no monitor shows opens the default window.
    /// </summary>
    public bool RememberPlacement { get; set; }
    /// <summary>The window's icon, for the task bar and the window's frame.</summary>
    public PixelPainter? Icon { get; set; }

    /// <summary>The full path of the picture to save, or none (a path that cannot be used is warned about).</summary>
    public static string? PicturePath(string? value)
    {
        if (value is null) return null;
        try { return Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warn($"--screenshot '{value}' is not a usable path; no picture is saved.");
            return null;
        }
    }
}

/// <summary>
/// Runs the engine in a raylib window: 60 fps cap, resizable, the fixed-step loop, clean shut-down when
/// the window closes. Escape is the back key, so raylib's own exit key is switched off. SIGTERM, SIGINT
/// and SIGHUP close the window like its close button: the frame ends and the caller shuts down cleanly.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public Runtime Runtime { get; }
    public WindowOptions Window { get; }
    /// <summary>Grey standard deviation of the last saved picture (0 is one flat colour).</summary>
    public double? ScreenshotDeviation { get; private set; }
    /// <summary>The exit code of a process whose window cannot be opened.</summary>
    public const int NoDisplayExitCode = 5;

    private bool open;
    private volatile bool closeRequested;
    private readonly List<PosixSignalRegistration> signals = new();

    public WindowHost(Runtime runtime, WindowOptions? window = null)
    {
        Runtime = runtime;
        Window = window ?? new WindowOptions();
    }

    /// <summary>Opens the window; <see cref="InvalidOperationException"/> ("no display: ...") when it cannot be opened.</summary>
    public void Open()
    {
        if (!TryOpen(out var error)) throw new InvalidOperationException(error);
    }

    /// <summary>Opens the window; false, with one line for the player ("no display: ..."), when there is no display to open it on.</summary>
    public bool TryOpen([NotNullWhen(false)] out string? error)
    {
        error = null;
        if (open) return true;
        lock (windowGate)
        {
            if (windowOwner is not null)
            {
                error = "the game window is already open in this process.";
                return false;
            }
            if (windowKept)
            {
                // a window left by an earlier host of this process: take it over
                windowOwner = this;
                // an earlier host may have left it full screen: each host starts from a window
                if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                Raylib.SetWindowTitle(Window.Title);
                if (Raylib.GetScreenWidth() != Window.Width || Raylib.GetScreenHeight() != Window.Height)
                    Raylib.SetWindowSize(Window.Width, Window.Height);
                Raylib.SetTargetFPS(Window.TargetFps);
                open = true;
                if (Window.RememberPlacement) RestorePlacement();
                CloseOnSignals();
                return true;
            }
        }
        // raylib goes on after a failed start and crashes, so the display is tried first
        if (DisplayProblem(out var probe) is string problem)
        {
            error = "no display: " + problem;
            return false;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Window.Msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try { WindowStartWatch.Open(() => Raylib.InitWindow(Window.Width, Window.Height, Window.Title)); }
        finally { probe.Dispose(); }
        if (!Raylib.IsWindowReady())
        {
            error = "no display: the game window could not be opened.";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Window.TargetFps);
        if (Window.Icon is { } icon) SetIcon(icon);
        open = true;
        lock (windowGate) { windowOwner = this; windowKept = true; }
        if (Window.RememberPlacement) RestorePlacement();
        CloseOnSignals();
        return true;
    }

    private static unsafe void SetIcon(PixelPainter icon)
    {
        var pixels = icon.ToPixels();
        fixed (Raylib_cs.Color* data = pixels)
        {
            // the window system takes a copy
            var image = new Raylib_cs.Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    // ---- full screen and the window's place ----

    /// <summary>The window covers its monitor, without borders.</summary>
    public bool IsFullScreen => open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // the window's last place and size as a window (full screen hides them), kept when the game ends
    private DesktopRect windowed;

    /// <summary>The monitors as the window system has them, the window's own first.</summary>
    public static IReadOnlyList<DesktopRect> Monitors()
    {
        var list = new List<DesktopRect>();
        int count = Raylib.GetMonitorCount();
        int current = count > 0 ? Math.Clamp(Raylib.GetCurrentMonitor(), 0, count - 1) : 0;
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var m = new DesktopRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (m.Width <= 0 || m.Height <= 0) continue;
            if (i == current) list.Insert(0, m); else list.Add(m);
        }
        return list;
    }

    /// <summary>Switches between the window and borderless full screen on the monitor the window is on; the choice is kept.</summary>
    public void ToggleFullScreen() => Switch(keepWindowed: false);

    // keepWindowed: the window's place as a window is already known (a start that restores full screen)
    private void Switch(bool keepWindowed)
    {
        if (!open) return;
        bool leaving = IsFullScreen;
        if (!leaving && !keepWindowed) windowed = WindowRect();
        Raylib.ToggleBorderlessWindowed();
        // back as the window it was, once the window system has left full screen (a move made just
        // before switching may never have reached the library)
        placeAfterFrame = leaving && windowed.Width > 0 && windowed.Height > 0;
        if (Window.RememberPlacement) Runtime.Prefs.SetInt(WindowPlacement.FullScreenKey, IsFullScreen ? 1 : 0);
    }

    // a start that is to be full screen switches once the window has been placed and a frame drawn
    private bool fullScreenAfterFirstFrame;
    private bool placeAfterFrame;

    private static DesktopRect WindowRect()
    {
        var at = Raylib.GetWindowPosition();
        return new DesktopRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void RestorePlacement()
    {
        var prefs = Runtime.Prefs;
        // kept as whole numbers; a value of another kind (a hand-edited file) reads as what it holds, or as nothing
        double? Stored(string key)
        {
            if (!prefs.HasKey(key)) return null;
            int whole = prefs.GetInt(key, int.MinValue);
            return whole != int.MinValue ? whole : prefs.GetFloat(key, float.NaN);
        }
        var p = WindowPlacement.Resolve(Stored(WindowPlacement.XKey), Stored(WindowPlacement.YKey), Stored(WindowPlacement.WidthKey),
            Stored(WindowPlacement.HeightKey), prefs.GetInt(WindowPlacement.FullScreenKey, 0) == 1, Monitors(), Window.Width, Window.Height);
        if (Raylib.GetScreenWidth() != p.Window.Width || Raylib.GetScreenHeight() != p.Window.Height)
            Raylib.SetWindowSize(p.Window.Width, p.Window.Height);
        Raylib.SetWindowPosition(p.Window.X, p.Window.Y);
        windowed = p.Window;
        fullScreenAfterFirstFrame = p.FullScreen;
    }

    /// <summary>Keeps the window's place as a window and whether it is full screen, for the next start.</summary>
    private void KeepPlacement()
    {
        var prefs = Runtime.Prefs;
        var w = IsFullScreen ? windowed : WindowRect();
        if (w.Width <= 0 || w.Height <= 0) return;
        prefs.SetInt(WindowPlacement.XKey, w.X);
        prefs.SetInt(WindowPlacement.YKey, w.Y);
        prefs.SetInt(WindowPlacement.WidthKey, w.Width);
        prefs.SetInt(WindowPlacement.HeightKey, w.Height);
        prefs.SetInt(WindowPlacement.FullScreenKey, IsFullScreen ? 1 : 0);
    }

    /// <summary>The host's own keys, once a frame has read the input: F11 or Alt+Enter switch full screen.</summary>
    internal void AfterFrame()
    {
        if (placeAfterFrame && !IsFullScreen)
        {
            placeAfterFrame = false;
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
        }
        if (fullScreenAfterFirstFrame)
        {
            fullScreenAfterFirstFrame = false;
            if (!IsFullScreen) Switch(keepWindowed: true);
        }
        if (FullScreenAsked()) ToggleFullScreen();
    }

    /// <summary>F11, or Alt with Enter, asked for full screen (or the window back) in this frame.</summary>
    private static bool FullScreenAsked() =>
        Input.GetKeyDown(KeyCode.F11) ||
        ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && (Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt)));

    // the one native window of this process and the host drawing into it
    private static readonly object windowGate = new();
    private static WindowHost? windowOwner;
    private static bool windowKept;

    /// <summary>
    /// Why no window can be opened, when that can be told beforehand (on Linux raylib draws through X11).
    /// When the display takes a connection, that connection is handed back open: an X server that is
    /// left without clients resets, and for a moment refuses the next one, which would be raylib's.
    /// </summary>
    private static unsafe string? DisplayProblem(out DisplayProbe probe)
    {
        probe = default;
        if (!OperatingSystem.IsLinux()) return null;
        var name = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set; start the game in a desktop session.";
        // the library stays loaded: the window opens through it next, and unloading it is not safe
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed.";
        var openDisplay = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var display = openDisplay(0);
        if (display == 0) return $"the X display '{name}' cannot be opened.";
        probe = new DisplayProbe(display, closeDisplay);
        return null;
    }

    /// <summary>The display check's X connection, closed once the window has its own.</summary>
    private readonly unsafe struct DisplayProbe(nint display, delegate* unmanaged<nint, int> close) : IDisposable
    {
        public void Dispose()
        {
            if (display != 0) close(display);
        }
    }

    private void CloseOnSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // runs on another thread: only the flag is set here, the frame loop ends itself
                    context.Cancel = true;
                    closeRequested = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>Runs frames until the window closes, a terminating signal arrives, the game quits or the quit time passes.</summary>
    public void Run()
    {
        if (!open) Open();
        var watch = Stopwatch.StartNew();
        double last = 0;
        while (!closeRequested && !Runtime.QuitRequested && !Raylib.WindowShouldClose())
        {
            double now = watch.Elapsed.TotalSeconds;
            double dt = now - last;
            last = now;
            bool quitting = Window.QuitAfter is double q && now >= q;
            // the frame clears the screen as it draws
            Raylib.BeginDrawing();
            Runtime.Frame(dt);
            if (quitting && Window.ScreenshotPath is not null) SaveScreenshot(Window.ScreenshotPath);
            Raylib.EndDrawing();
            if (quitting) break;
            AfterFrame();
        }
    }

    /// <summary>
    /// Saves the current back buffer as a PNG and measures how much it varies. A picture that cannot be
    /// written is warned about and leaves <see cref="ScreenshotDeviation"/> unset.
    /// </summary>
    public unsafe void SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warn($"The picture '{path}' cannot be saved: {e.Message}");
                return;
            }
            if (!Raylib.ExportImage(img, path))
            {
                Log.Warn($"The picture '{path}' cannot be saved.");
                return;
            }
            ScreenshotDeviation = GreyDeviation(img);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static unsafe double GreyDeviation(Raylib_cs.Image img)
    {
        var colors = Raylib.LoadImageColors(img);
        try
        {
            int n = img.Width * img.Height;
            if (n == 0) return 0;
            double sum = 0, sum2 = 0;
            for (int i = 0; i < n; i += 7)
            {
                var c = colors[i];
                double g = (0.299 * c.R + 0.587 * c.G + 0.114 * c.B) / 255.0;
                sum += g; sum2 += g * g;
            }
            int m = (n + 6) / 7;
            double mean = sum / m;
            return Math.Sqrt(Math.Max(0, sum2 / m - mean * mean));
        }
        finally { Raylib.UnloadImageColors(colors); }
    }

    public void Dispose()
    {
        foreach (var s in signals) s.Dispose();
        signals.Clear();
        // the preferences are written as the runtime goes: the window's place goes with them
        if (open && Window.RememberPlacement) KeepPlacement();
        Runtime.Dispose();
        if (!open) return;
        open = false;
        lock (windowGate)
        {
            windowOwner = null;
            if (Window.KeepForNextHost) return;
            windowKept = false;
        }
        Raylib.CloseWindow();
    }
}

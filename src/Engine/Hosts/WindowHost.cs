using System.Diagnostics;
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

    /// <summary>Reads --quit-after SECONDS, --screenshot PATH and --msaa.</summary>
    public static WindowOptions FromArgs(string[] args)
    {
        var o = new WindowOptions { Msaa = args.Contains("--msaa") };
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--quit-after" && double.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var q)) o.QuitAfter = q;
            if (args[i] == "--screenshot") o.ScreenshotPath = Path.GetFullPath(args[i + 1]);
        }
        return o;
    }
}

/// <summary>
/// Runs the engine in a raylib window: 60 fps cap, resizable, the fixed-step loop, clean shut-down when
/// the window closes. Escape is the back key, so raylib's own exit key is switched off.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public Runtime Runtime { get; }
    public WindowOptions Window { get; }
    /// <summary>Grey standard deviation of the last saved picture (0 is one flat colour).</summary>
    public double? ScreenshotDeviation { get; private set; }
    private bool open;

    public WindowHost(Runtime runtime, WindowOptions? window = null)
    {
        Runtime = runtime;
        Window = window ?? new WindowOptions();
    }

    public void Open()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Window.Msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Window.Width, Window.Height, Window.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Window.TargetFps);
        open = true;
    }

    /// <summary>Runs frames until the window closes (or the quit time passes).</summary>
    public void Run()
    {
        if (!open) Open();
        var watch = Stopwatch.StartNew();
        double last = 0;
        while (!Raylib.WindowShouldClose())
        {
            double now = watch.Elapsed.TotalSeconds;
            double dt = now - last;
            last = now;
            bool quitting = Window.QuitAfter is double q && now >= q;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Runtime.Frame(dt);
            if (quitting && Window.ScreenshotPath is not null) SaveScreenshot(Window.ScreenshotPath);
            Raylib.EndDrawing();
            if (quitting) break;
        }
    }

    /// <summary>Saves the current back buffer as a PNG and measures how much it varies.</summary>
    public unsafe void SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Raylib.ExportImage(img, path);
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
        Runtime.Dispose();
        if (open) { Raylib.CloseWindow(); open = false; }
    }
}

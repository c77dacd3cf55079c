using Raylib_cs;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>The 1280×720 window the drawing benchmarks draw in, without a frame-rate cap.</summary>
internal static class BenchWindow
{
    /// <summary>Opens the window; false when there is no display to open it on (run under xvfb-run).</summary>
    public static bool Open(string title, bool msaa = false)
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux()) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, title);
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>The benchmark's runtime and then the window.</summary>
    public static void Close(Runtime? runtime)
    {
        if (runtime is null) return;
        runtime.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>One frame of <paramref name="runtime"/> drawn and swapped.</summary>
    public static void Frame(Runtime runtime, double dt = 1.0 / 60.0)
    {
        Raylib.BeginDrawing();
        runtime.Frame(dt);
        Raylib.EndDrawing();
    }
}

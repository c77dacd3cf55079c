using System.Numerics;
using Raylib_cs;

namespace Tenpin.Tests;

/// <summary>A test that needs a display (run under xvfb-run); it skips itself when there is none.</summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            Skip = "No display: run under xvfb-run to draw in a window.";
    }
}

/// <summary>
/// The game in a real 1280x720 window, stepped frame by frame by the test, with an injected finger and
/// pictures saved on request. The pictures go to TENPIN_PICTURES_OUT, else next to the test binaries.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly WindowHost host;
    private readonly float dt;
    public Runtime Runtime { get; }
    public InputModule Input { get; }
    public readonly List<(string path, double deviation)> Pictures = new();

    public GameWindow(string title, float frameTime = 1f / 60f)
    {
        dt = frameTime;
        Runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = Program.Seed });
        host = new WindowHost(Runtime, new WindowOptions { Width = 1280, Height = 720, Title = title });
        host.Open();
        Input = new InputModule(null, Runtime);
        Program.AddModules(Runtime, Input);
        Runtime.AddModule(new RenderingModule(Runtime));
        Program.StartGame(Runtime);
    }

    public static string PicturePath(string file) =>
        Path.Combine(System.Environment.GetEnvironmentVariable("TENPIN_PICTURES_OUT") ?? Path.Combine(AppContext.BaseDirectory, "pictures"), file);

    /// <summary>Draws one frame; with a file name, saves it as a picture.</summary>
    public void Frame(string? picture = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Runtime.Frame(dt);
        if (picture is not null)
        {
            var path = PicturePath(picture);
            host.SaveScreenshot(path);
            Pictures.Add((path, host.ScreenshotDeviation ?? 0));
        }
        Raylib.EndDrawing();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Draws frames until <paramref name="until"/> holds, at most <paramref name="max"/>; whether it holds.</summary>
    public bool FramesUntil(Func<bool> until, int max)
    {
        for (int i = 0; i < max && !until(); i++) Frame();
        return until();
    }

    public void Pointer(PointerPhase phase, Vector2 at)
    {
        Input.InjectPointer(phase, at);
        Frame();
    }

    /// <summary>Every picture saved and none of them flat.</summary>
    public void AssertPicturesHaveContent(int expected)
    {
        Assert.Equal(expected, Pictures.Count);
        foreach (var (path, deviation) in Pictures)
        {
            Assert.True(File.Exists(path), $"{path} was not saved");
            Assert.True(deviation > 0.05, $"{path} is nearly flat ({deviation})");
        }
    }

    public void Dispose() => host.Dispose();
}

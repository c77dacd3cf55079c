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
/// The game in its window, with a scripted finger: pictures of the ball picked up at the foul line,
/// the ball rolling and the pins scattering. The pictures go to TENPIN_PICTURES_OUT, else next to the
/// test binaries.
/// </summary>
public class WindowPicturesTests
{
    private static string PicturePath(string file) =>
        Path.Combine(System.Environment.GetEnvironmentVariable("TENPIN_PICTURES_OUT") ?? Path.Combine(AppContext.BaseDirectory, "pictures"), file);

    [GameWindowFact]
    public void TheGameDrawsTheBallPickedUpRollingAndThePinsScattering()
    {
        if (SaveLoadManager.HasInstance) SaveLoadManager.instance.Destroy();
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = Program.Seed });
        using var host = new WindowHost(runtime, new WindowOptions { Width = 1280, Height = 720, Title = "Tenpin pictures" });
        host.Open();
        var input = new InputModule(null, runtime);
        Program.AddModules(runtime, input);
        runtime.AddModule(new RenderingModule(runtime));
        Program.StartGame(runtime);
        const float dt = 1f / 60f;
        var shots = new List<(string path, double deviation)>();

        void Frame(string? picture = null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            runtime.Frame(dt);
            if (picture is not null)
            {
                var path = PicturePath(picture);
                host.SaveScreenshot(path);
                shots.Add((path, host.ScreenshotDeviation ?? 0));
            }
            Raylib.EndDrawing();
        }
        void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
        void Pointer(PointerPhase phase, Vector2 at) { input.InjectPointer(phase, at); Frame(); }

        for (int i = 0; i < 600 && GameStateManager.instance!.gameState != GameStateManager.GAME_STATE.GAME; i++) Frame();
        Assert.Equal(GameStateManager.GAME_STATE.GAME, GameStateManager.instance!.gameState);
        Frames(30);
        // the ball picked up at the foul line and slid a little to the right
        var cam = CameraMain.instance!.GetCamera()!;
        var b = cam.WorldToScreenPoint(BallsManager.instance!.GetBallPosition());
        var from = new Vector2(b.X, b.Y);
        Pointer(PointerPhase.Down, from);
        for (int i = 1; i <= 8; i++) Pointer(PointerPhase.Drag, from + new Vector2(5f * i, 0f));
        Frames(20);
        Frame("ball_pickup.png");
        // a swipe forward, back towards the pocket, and the ball rolling
        var held = from + new Vector2(40f, 0f);
        for (int i = 1; i <= 6; i++) Pointer(PointerPhase.Drag, held + new Vector2(-4f * i, 12f * i));
        for (int i = 1; i <= 6; i++) Pointer(PointerPhase.Drag, held + new Vector2(-24f - 3f * i, 72f + 30f * i));
        Pointer(PointerPhase.Up, held + new Vector2(-42f, 252f));
        for (int i = 0; i < 400 && BallsManager.instance!.GetBallPosition().Z < 9f; i++) Frame();
        Frame("ball_rolling.png");
        for (int i = 0; i < 400 && PinsManager.instance!.GetNumStandingPins() == 10; i++) Frame();
        Frames(8);
        Frame("pins_scattering.png");

        Assert.Equal(3, shots.Count);
        foreach (var (path, deviation) in shots)
        {
            Assert.True(File.Exists(path), $"{path} was not saved");
            Assert.True(deviation > 0.05, $"{path} is nearly flat ({deviation})");
        }
        Assert.True(PinsManager.instance!.GetNumStandingPins() < 10, "the ball hit no pin");
    }
}

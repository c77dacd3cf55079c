using Raylib_cs;
using Tenpin.Engine;
using static Tenpin.Alleys.Environment;

namespace Tenpin.Benchmarks;

/// <summary>
/// Pictures of the same moments in every alley, taken the same way each run (a fixed seed, a fixed frame
/// time), so that two builds can be compared picture by picture: the pick-up view at rest, the pin
/// action of a strike with the picture-in-picture on the deck, the pins down after it; and the main menu
/// with the gear hub. Needs a display; run under xvfb-run:
/// <c>dotnet bench/Benchmarks/bin/Release/net10.0/Tenpin.Benchmarks.dll pictures FOLDER [--size 1280x720]</c>.
/// </summary>
internal static class PicturesRun
{
    private const double Dt = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("pictures FOLDER [--size WxH]"); return 2; }
        string folder = Directory.CreateDirectory(args[0]).FullName;
        int w = 1280, h = 720;
        if (args.Length >= 3 && args[1] == "--size")
        {
            var p = args[2].Split('x');
            w = int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture);
            h = int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux()) return 5;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "pictures");
        Raylib.SetTargetFPS(0);
        var alleys = new (string name, THEME theme)[]
        {
            ("standard", THEME.STANDARD), ("cosmic", THEME.STANDARD_COSMIC), ("champions", THEME.STANDARD_CHAMPIONS),
            ("pirate", THEME.PIRATE), ("candy", THEME.CANDY),
        };
        foreach (var (name, theme) in alleys) Alley(folder, name, theme);
        FrontEnd(folder);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>One frame drawn, and when <paramref name="picture"/> is given, saved before the swap.</summary>
    private static void Frame(Runtime runtime, string? picture = null)
    {
        runtime.MakeCurrent();
        Raylib.BeginDrawing();
        runtime.Frame(Dt);
        if (picture is not null)
        {
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, picture);
            Raylib.UnloadImage(img);
            Console.WriteLine(picture);
        }
        Raylib.EndDrawing();
    }

    private static void Alley(string folder, string name, THEME theme)
    {
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = global::Tenpin.Program.Seed });
        try
        {
            global::Tenpin.Program.AddModules(runtime, new InputModule(null, runtime), draw: true);
            AdNetwork.For(runtime).SetFill(Admob.BANNER_ADUNIT, AdFill.NoFill);
            global::Tenpin.Program.StartGame(runtime, atFrontEnd: () =>
            {
                GameEngine.environment = theme;
                runtime.Random.Seed(7);
            });
            for (int i = 0; i < 900 && GameStateManager.instance!.gameState != GameStateManager.GAME_STATE.GAME; i++) Frame(runtime);
            for (int i = 0; i < 179; i++) Frame(runtime);
            Frame(runtime, Path.Combine(folder, name + "-rest.png"));
            Catcher.instance!.enabled = false;
            Pit.instance!.enabled = false;
            GameBench.LaunchAtPocket(() => Frame(runtime), 5f, 2f);
            for (int i = 0; i < 44; i++) Frame(runtime);
            Frame(runtime, Path.Combine(folder, name + "-strike.png"));
            for (int i = 0; i < 119; i++) Frame(runtime);
            Frame(runtime, Path.Combine(folder, name + "-after.png"));
        }
        finally { runtime.Dispose(); }
    }

    private static void FrontEnd(string folder)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            Headless = false, Seed = global::Tenpin.Program.Seed,
            DataDir = Directory.CreateTempSubdirectory("tenpin-pictures-").FullName,
        });
        try
        {
            FrontEndDrawn.ToMainMenu(rt, new InputModule(null, rt));
            FrontEndDrawn.Settle(rt);
            Frame(rt, Path.Combine(folder, "main-menu.png"));
            MainMenuController.instance?.Gear(null, EventArgs.Empty);
            FrontEndDrawn.Settle(rt);
            Frame(rt, Path.Combine(folder, "gear-hub.png"));
        }
        finally { rt.Dispose(); }
    }
}

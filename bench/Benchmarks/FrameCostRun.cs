using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tenpin.Engine;
using static Tenpin.Alleys.Environment;

namespace Tenpin.Benchmarks;

/// <summary>
/// What a drawn frame costs against an empty one (clear and swap), side by side in one window and one run:
/// blocks of empty frames between blocks of the game scene in each alley, at rest and in a strike, and of
/// the other screens (main menu, gear hub, ball and alley carousels, pause, tally, game over). Each block
/// prints its median and 95th percentile and both as ratios to the median of the empty blocks around it,
/// the processor time of its average frame (the GL driver's threads included, steadier than the clock when
/// the machine is busy), the draw calls of its average frame and the share of its frames drawn over a kept
/// still view.
/// At two window sizes the frame is split into a fixed part and a part that grows with the pixels. Needs
/// a display; run under xvfb-run (pin it with taskset for repeatable figures):
/// <c>dotnet bench/Benchmarks/bin/Release/net10.0/Tenpin.Benchmarks.dll frames [--frames N] [--sizes 1280x720,640x360] [--only standard,screens] [--pictures DIR]</c>
/// (with --pictures, the screen at the end of each block is saved there, to see what was measured).
/// Goals: every alley within 6 times the empty frame at rest and in a strike; every other screen within 1.3
/// times the game scene (the standard hall at rest).
/// </summary>
internal static class FrameCostRun
{
    private const double Dt = 1.0 / 60.0;

    private sealed class Block
    {
        public string scene = "";
        public int size;
        public double median, p95, emptyMedian, emptyP95;
        public double allocPerFrame;
        /// <summary>Processor time of the whole process (the GL driver's threads included) per counted frame: steadier than the clock on a loaded machine.</summary>
        public double cpuPerFrame;
        public double drawCalls;
        /// <summary>The share of the block's frames drawn over a kept still view.</summary>
        public double kept;
        public string load = "";
    }

    private static int blockFrames = 600;
    private static (int w, int h)[] sizes = { (1280, 720), (640, 360) };
    private static readonly List<Block> blocks = new();
    private static double[] lastEmpty = { 0, 0 };
    private static string? pictures;

    public static int Run(string[] args)
    {
        var only = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames": blockFrames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--sizes": sizes = args[i + 1].Split(',').Select(ParseSize).ToArray(); break;
                case "--only": foreach (var s in args[i + 1].Split(',')) only.Add(s); break;
                case "--pictures": pictures = args[i + 1]; Directory.CreateDirectory(pictures); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        if (!OpenWindow()) { Console.Error.WriteLine("no display: run under xvfb-run"); return 5; }
        Console.WriteLine($"frames per block {blockFrames}, sizes {string.Join(", ", sizes.Select(s => $"{s.w}x{s.h}"))}, load {Load()}, cpus {System.Environment.ProcessorCount}");
        var alleys = new (string name, THEME theme)[]
        {
            ("standard", THEME.STANDARD), ("cosmic", THEME.STANDARD_COSMIC), ("champions", THEME.STANDARD_CHAMPIONS),
            ("pirate", THEME.PIRATE), ("candy", THEME.CANDY),
        };
        foreach (var (name, theme) in alleys)
        {
            if (only.Count > 0 && !only.Contains(name)) continue;
            Alley(name, theme, withScreens: name == "standard" && (only.Count == 0 || only.Contains("screens")));
        }
        if (only.Count == 0 || only.Contains("screens")) FrontEndScreens();
        Raylib.CloseWindow();
        Print();
        return 0;
    }

    private static (int, int) ParseSize(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    private static bool OpenWindow()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux()) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(sizes[0].w, sizes[0].h, "frame cost");
        Raylib.SetTargetFPS(0);
        return Raylib.IsWindowReady();
    }

    private static void Resize(int size, Runtime? runtime)
    {
        var (w, h) = sizes[size];
        if (Raylib.GetScreenWidth() == w && Raylib.GetScreenHeight() == h) return;
        Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 30 && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h); i++) EmptyFrame();
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)
            throw new InvalidOperationException($"the window would not take {w}x{h}");
        // the layout and the render targets follow the new size
        if (runtime is not null) for (int i = 0; i < 30; i++) BenchWindow.Frame(runtime, Dt);
    }

    private static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.EndDrawing();
    }

    private static readonly double[] times = new double[100_000];

    /// <summary>Times <see cref="blockFrames"/> calls of <paramref name="frame"/> (each draws and swaps one frame); a false return is not counted.</summary>
    /// <summary>...and the bytes allocated per call, and in how many calls anything was (a steady cost or a one-off).</summary>
    private static (double median, double p95, double alloc, int allocating) Time(Func<bool> frame)
    {
        int n = 0, calls = 0, allocating = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        while (n < blockFrames && calls < blockFrames * 4)
        {
            calls++;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            bool keep = frame();
            long t1 = Stopwatch.GetTimestamp();
            if (GC.GetAllocatedBytesForCurrentThread() != a0) allocating++;
            if (!keep) continue;
            times[n++] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times, 0, n);
        return (times[n / 2], times[Math.Min(n - 1, (int)(n * 0.95))], (double)bytes / Math.Max(1, calls), allocating);
    }

    private static void Empty(int size)
    {
        var (med, p95, _, _) = Time(() => { EmptyFrame(); return true; });
        lastEmpty = new[] { med, p95 };
    }

    /// <summary>A block of the scene between two blocks of empty frames.</summary>
    private static void Measure(string scene, int size, Func<bool> frame)
    {
        var before = lastEmpty;
        var render = Runtime.Current.GetModule<RenderingModule>();
        long draws = 0;
        int kept = 0;
        int drawn = 0;
        var cpu0 = System.Environment.CpuUsage.TotalTime;
        var (med, p95, alloc, allocating) = Time(() =>
        {
            bool keep = frame();
            if (keep && render is not null) { draws += render.DrawCalls; drawn++; if (render.StillViewShown) kept++; }
            return keep;
        });
        double cpu = (System.Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds / Math.Max(1, drawn);
        if (pictures is not null)
        {
            // one more frame of the scene, read back before the swap
            Raylib.BeginDrawing();
            Runtime.Current.Frame(Dt);
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.Combine(pictures, $"{sizes[size].w}x{sizes[size].h} {scene}.png"));
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }
        Empty(size);
        var after = lastEmpty;
        var b = new Block
        {
            scene = scene, size = size, median = med, p95 = p95, allocPerFrame = alloc, cpuPerFrame = cpu, load = Load(),
            drawCalls = drawn > 0 ? (double)draws / drawn : double.NaN,
            kept = drawn > 0 ? (double)kept / drawn : double.NaN,
            emptyMedian = (before[0] + after[0]) * 0.5, emptyP95 = (before[1] + after[1]) * 0.5,
        };
        blocks.Add(b);
        Console.WriteLine(FormattableString.Invariant(
            $"  {sizes[size].w}x{sizes[size].h} {scene,-26} median {med,7:0.00} ms  p95 {p95,7:0.00} ms  empty {b.emptyMedian,5:0.00} ms  x{med / b.emptyMedian,5:0.0}  cpu {cpu,6:0.00} ms  draws {b.drawCalls,5:0}  kept {b.kept,4:P0}  alloc {alloc,6:0} B/frame in {allocating,3} load {b.load}"));
    }

    private static Runtime NewRuntime() => new(new RuntimeOptions { Headless = false, Seed = global::Tenpin.Program.Seed });

    private static void Alley(string name, THEME theme, bool withScreens)
    {
        Resize(0, null);
        var runtime = NewRuntime();
        try
        {
            AlleyBench.Start(runtime, theme, () => BenchWindow.Frame(runtime, Dt), draw: true);
            // the shot never ends by itself: every throw rolls into the same rack
            Catcher.instance!.enabled = false;
            Pit.instance!.enabled = false;
            // every size at rest before the first strike: a strike's pins, fallen and still settling, would
            // otherwise lie on the deck (and move) in the next size's block at rest
            for (int size = 0; size < sizes.Length; size++)
            {
                Resize(size, runtime);
                for (int i = 0; i < 120; i++) BenchWindow.Frame(runtime, Dt);
                Empty(size);
                Measure(name + " at rest", size, () => { BenchWindow.Frame(runtime, Dt); return true; });
            }
            for (int size = 0; size < sizes.Length; size++)
            {
                Resize(size, runtime);
                for (int i = 0; i < 120; i++) BenchWindow.Frame(runtime, Dt);
                Empty(size);
                int since = int.MaxValue;
                Measure(name + " in a strike", size, () =>
                {
                    if (since >= StrikeFrames)
                    {
                        // the rack stood up and the ball sent from 5 m before the pocket (not timed)
                        GameBench.SetUpStrike(runtime, () => BenchWindow.Frame(runtime, Dt), 5f, 2f);
                        since = 0;
                        return false;
                    }
                    since++;
                    BenchWindow.Frame(runtime, Dt);
                    return true;
                });
                if (withScreens) InGameScreens(runtime, size);
            }
        }
        finally { runtime.Dispose(); }
    }

    private const int StrikeFrames = 150;

    /// <summary>The pause menu, the tally and the game-over screen over the standard hall's game.</summary>
    private static void InGameScreens(Runtime runtime, int size)
    {
        runtime.MakeCurrent();
        // the screens come up over the game as it waits for a throw, as at rest: the rack standing and the
        // ball on the approach (the strikes before left it rolling in the pit, where the picture-in-picture
        // saw it move and drew again every frame), and the camera come to rest over it (it eases back from
        // the strike's view for several seconds)
        PinsManager.instance!.Reset();
        BallsManager.instance!.ResetBallStart();
        var menu = GameMenuController.instance!;
        Func<bool> frame = () => { BenchWindow.Frame(runtime, Dt); return true; };
        for (int i = 0; i < 120; i++) frame();
        CameraAtRest(frame);
        menu.ShowPauseMenu();
        for (int i = 0; i < 120; i++) frame();
        Measure("pause", size, frame);
        menu.Resume(null, EventArgs.Empty);
        for (int i = 0; i < 120; i++) frame();
        var tally = menu.GetScoreTallyView()!;
        menu.GetNextView(tally);
        tally.SetActivePlayer(0, "P1", 160);
        tally.TallyScore(0, 160, 910f, 1f);
        tally.ShowWinner(1f);
        for (int i = 0; i < 60; i++) frame();
        // the game-over ad the tally asks for is closed as a player closes it: the tally is what is measured
        CloseAds(runtime);
        for (int i = 0; i < 180; i++) frame();
        Measure("tally", size, frame);
        menu.Back(null, EventArgs.Empty);
        for (int i = 0; i < 120; i++) frame();
        if (size == sizes.Length - 1)
        {
            // the game's end is once only: both sizes are drawn of the one game-over screen
            PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, 0);
            menu.SetGameScores(187, 150);
            Game.instance!.TriggerEndGameEvent();
            var over = menu.GetGameOverView()!;
            for (int i = 0; i < 1200 && !over.isStagingDone; i++) { CloseAds(runtime); frame(); }
            CloseAds(runtime);
            for (int i = 0; i < 120; i++) frame();
            for (int s = sizes.Length - 1; s >= 0; s--)
            {
                Resize(s, runtime);
                for (int i = 0; i < 60; i++) frame();
                Empty(s);
                Measure("game over", s, frame);
            }
        }
    }

    /// <summary>Runs frames until every enabled camera has stood still for half a second (at most 20 seconds).</summary>
    private static void CameraAtRest(Func<bool> frame)
    {
        // the front end's rig is no main camera: every camera the frame draws is watched
        var last = new List<Matrix4x4>();
        var now = new List<Matrix4x4>();
        for (int i = 0, still = 0; i < 1200 && still < 30; i++)
        {
            frame();
            now.Clear();
            foreach (var cam in RenderWorld.Current.cameras) now.Add(cam.transform.localToWorldMatrix);
            still = now.SequenceEqual(last) ? still + 1 : 0;
            (last, now) = (now, last);
        }
    }

    /// <summary>Closes a showing ad (the network's or the in-house one) as a player closes it.</summary>
    private static void CloseAds(Runtime runtime)
    {
        AdNetwork.For(runtime).CloseShowing();
        if (AdInterstitialController.instance is { } inHouse && inHouse.IsVisible()) inHouse.CloseAd(null, EventArgs.Empty);
    }

    /// <summary>The front end over the standard hall: the main menu, the gear hub and its ball and alley carousels.</summary>
    private static void FrontEndScreens()
    {
        Resize(0, null);
        var rt = new Runtime(new RuntimeOptions
        {
            Headless = false, Seed = global::Tenpin.Program.Seed,
            DataDir = Directory.CreateTempSubdirectory("tenpin-frame-cost-").FullName,
        });
        try
        {
            FrontEndDrawn.ToMainMenu(rt, new InputModule(null, rt));
            Func<bool> frame = () => { BenchWindow.Frame(rt, Dt); return true; };
            var gear = GearController.instance!;
            var steps = new (string scene, Action open)[]
            {
                ("main menu", () => { }),
                ("gear hub", () => MainMenuController.instance?.Gear(null, EventArgs.Empty)),
                ("ball carousel", () => FEController.instance!.GetNextView(gear.GetBallView()!)),
                ("alley carousel", () => { FEController.instance!.GetPreviousView(); for (int i = 0; i < 90; i++) frame(); FEController.instance!.GetNextView(gear.GetAlleyView()!); }),
            };
            foreach (var (scene, open) in steps)
            {
                open();
                FrontEndDrawn.Settle(rt);
                // the front end's camera eases into each screen's view for several seconds (the ball carousel's
                // still moves it by most of a pixel after five): measured as a player browses it, at rest
                CameraAtRest(frame);
                for (int size = 0; size < sizes.Length; size++)
                {
                    Resize(size, rt);
                    for (int i = 0; i < 60; i++) frame();
                    Empty(size);
                    Measure(scene, size, frame);
                }
                Resize(0, rt);
            }
        }
        finally { rt.Dispose(); }
    }

    private static void Print()
    {
        Console.WriteLine();
        for (int size = 0; size < sizes.Length; size++)
        {
            var (w, h) = sizes[size];
            Console.WriteLine($"{w}x{h}: milliseconds and times the empty frame (the median of the empty blocks either side)");
            Console.WriteLine("  scene                       median    p95   empty  x median  x p95   x game  cpu ms  x game cpu   draws   kept   B/frame  load");
            var gameBlock = blocks.FirstOrDefault(b => b.size == size && b.scene == "standard at rest");
            double game = gameBlock?.median ?? double.NaN, gameCpu = gameBlock?.cpuPerFrame ?? double.NaN;
            foreach (var b in blocks.Where(b => b.size == size))
                Console.WriteLine(FormattableString.Invariant(
                    $"  {b.scene,-26} {b.median,7:0.00} {b.p95,7:0.00} {b.emptyMedian,6:0.00}  {b.median / b.emptyMedian,7:0.0} {b.p95 / b.emptyMedian,6:0.0}  {b.median / game,6:0.00}  {b.cpuPerFrame,6:0.00}  {b.cpuPerFrame / gameCpu,10:0.00}  {b.drawCalls,6:0}  {b.kept,5:P0}  {b.allocPerFrame,8:0}  {b.load}"));
        }
        if (sizes.Length < 2) return;
        // frame = fixed + per-pixel x pixels, fitted through the medians at the first two sizes
        double a0 = sizes[0].w * (double)sizes[0].h, a1 = sizes[1].w * (double)sizes[1].h;
        Console.WriteLine();
        Console.WriteLine($"the frame split into a fixed part and a part growing with the pixels (fitted at {sizes[0].w}x{sizes[0].h} and {sizes[1].w}x{sizes[1].h}; shares at the first size)");
        Console.WriteLine("  scene                       fixed ms  ms per Mpixel  per-pixel share");
        var emptyFit = Fit(blocks.Where(b => b.size == 0).Select(b => b.emptyMedian).DefaultIfEmpty(double.NaN).Average(),
                           blocks.Where(b => b.size == 1).Select(b => b.emptyMedian).DefaultIfEmpty(double.NaN).Average(), a0, a1);
        Console.WriteLine(FormattableString.Invariant($"  {"empty",-26} {emptyFit.f,8:0.00}  {emptyFit.p,13:0.00}  {emptyFit.share,14:0%}"));
        foreach (var scene in blocks.Select(b => b.scene).Distinct())
        {
            var b0 = blocks.FirstOrDefault(b => b.scene == scene && b.size == 0);
            var b1 = blocks.FirstOrDefault(b => b.scene == scene && b.size == 1);
            if (b0 is null || b1 is null) continue;
            var fit = Fit(b0.median, b1.median, a0, a1);
            Console.WriteLine(FormattableString.Invariant($"  {scene,-26} {fit.f,8:0.00}  {fit.p,13:0.00}  {fit.share,14:0%}"));
        }
    }

    private static (double f, double p, double share) Fit(double t0, double t1, double a0, double a1)
    {
        double p = (t0 - t1) / (a0 - a1);
        double f = t0 - p * a0;
        return (f, p * 1e6, p * a0 / t0);
    }
}

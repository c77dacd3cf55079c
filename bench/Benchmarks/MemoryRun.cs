using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// The memory a drawn game holds: a single-player ten-frame game in the standard hall, started as the
/// game starts one and bowled to its end by throws straight at the pocket, in the game's window with the
/// game's modules. Prints what the process holds (resident, anonymous, the native heap, the managed heap)
/// once the game is up, 30 s into it and after the game-over screen. Needs a display; run under xvfb-run:
/// <c>dotnet bench/Benchmarks/bin/Release/net10.0/Tenpin.Benchmarks.dll memory</c>. Goal: under 300 MB
/// resident after the whole game. At the end it shows what a trim of the C heap and a collection that hands
/// back the managed heap's free pages would still take off.
/// </summary>
internal static class MemoryRun
{
    private const double Dt = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        _ = args;
        if (!BenchWindow.Open("memory")) { Console.Error.WriteLine("no display: run under xvfb-run"); return 5; }
        Console.WriteLine("load " + Load());
        var dir = Directory.CreateTempSubdirectory("tenpin-memory-").FullName;
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = global::Tenpin.Program.Seed, DataDir = dir }) { RethrowExceptions = false };
        int balls = 0;
        bool over = false;
        double gameTime = 0;
        bool reported30 = false;
        void Frame()
        {
            BenchWindow.Frame(runtime, Dt);
            gameTime += Dt;
            if (!reported30 && gameTime >= 30)
            {
                reported30 = true;
                Report("30 s into the game");
            }
        }
        try
        {
            global::Tenpin.Program.AddModules(runtime, InputModule.ForWindow(runtime), draw: true);
            global::Tenpin.Program.StartGame(runtime, 1, 10);
            for (int i = 0; i < 3000 && GameStateManager.instance?.gameState != GameStateManager.GAME_STATE.GAME; i++) BenchWindow.Frame(runtime, Dt);
            if (GameStateManager.instance?.gameState != GameStateManager.GAME_STATE.GAME) throw new InvalidOperationException("the game never started");
            Report("the game up");
            Game.instance!.EndOfGame += (_, _) => over = true;
            for (int frame = 0; !over && frame < 60 * 60 * 20; frame++)
            {
                Frame();
                if (balls > 25) throw new InvalidOperationException("the game never ended");
                // the mid-game ad and the commercial break's offer are closed as a player closes them
                AdNetwork.For(runtime).CloseShowing();
                if (AdInterstitialController.instance is { } inHouse && inHouse.IsVisible()) inHouse.CloseAd(null, EventArgs.Empty);
                if (GameMenuController.instance?.GetCommercialBreakView() is { } offer && offer.IsVisible())
                {
                    if (offer.isAnswerable) GameMenuController.instance.ContinueCommercialGold(null, EventArgs.Empty);
                    continue;
                }
                if (!Game.instance!.CanBallBeThrown() || GameMenuController.instance?.CurrentView() is not null) continue;
                // a second's wait on the approach, as a player takes
                for (int i = 0; i < 60; i++) Frame();
                if (!Game.instance.CanBallBeThrown()) continue;
                Throw();
                balls++;
            }
            if (!over) throw new InvalidOperationException("the game never ended");
            for (int i = 0; i < 600; i++) Frame();
            Console.WriteLine($"{balls} balls bowled, score {ScoreManager.instance?.GetScore(1, 10)}");
            Console.WriteLine(FormattableString.Invariant($"the game's end handed the free memory back in {ManagedHeap.LastHandBackSeconds * 1000:0.0} ms"));
            Console.WriteLine($"drawing programs made in the game: {runtime.GetModule<RenderingModule>()?.ProgramsMade}");
            Report("after the whole game");
            StillToGain("after the whole game");
        }
        finally
        {
            runtime.Dispose();
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>The ball from its start line at 7.5 m/s, aimed a little left of the head pin and rolling.</summary>
    private static void Throw()
    {
        var balls = BallsManager.instance!;
        var start = balls.GetBall()!.transform.position;
        var target = new Vector3(0.065f, start.Y, LaneGeometry.HeadPinZ);
        var dir = Vector3.Normalize(target - start);
        Game.instance!.LaunchBall(dir, 7.5f, ForceMode.VelocityChange);
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>
    /// What is left to gain, in the same process: the C heap's free blocks (and how often the drawing module
    /// trimmed it in the game), then what a trim now and a collection that hands back every free page of the
    /// managed heap would take off the figures.
    /// </summary>
    private static void StillToGain(string when)
    {
        try
        {
            var mi = MallInfo();
            Console.WriteLine(FormattableString.Invariant(
                $"C heap: {(ulong)mi.fordblks / 1048576.0:0.0} MB free in its blocks of {(ulong)mi.arena / 1048576.0:0.0} MB; trimmed {NativeHeap.Trims} times in the game"));
            MallocTrim(0);
            Report(when + ", the C heap trimmed now");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
        Report(when + ", and the managed heap's free pages handed back");
    }

    private static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>One line of what the process holds now, after a full collection.</summary>
    private static void Report(string when)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var status = File.ReadAllLines("/proc/self/status");
        string Field(string name) => status.FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.Ordinal))?.Split(':')[1].Trim() ?? "?";
        // resident kilobytes by the kind of mapping: the C heap's main arena, unnamed anonymous memory (the
        // managed heap, thread arenas, stacks), the runtime's double-mapped code and stubs, shared memory
        // (the window's image) and files
        var kinds = new Dictionary<string, long>();
        string kind = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                string mapping = parts.Length > 5 ? parts[5].Trim() : "";
                kind = mapping switch
                {
                    "[heap]" => "[heap]",
                    "" => "anonymous",
                    _ when mapping.Contains("doublemapper", StringComparison.Ordinal) => "code (double-mapped)",
                    _ when mapping.StartsWith("/SYSV", StringComparison.Ordinal) || mapping.StartsWith("/dev/shm", StringComparison.Ordinal) || mapping.StartsWith("/memfd", StringComparison.Ordinal) => "shared memory",
                    _ when mapping.StartsWith('[') => "other",
                    _ => "files",
                };
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                kinds[kind] = kinds.GetValueOrDefault(kind) + kb;
            }
        }
        string malloc = "?";
        try
        {
            var mi = MallInfo();
            malloc = $"{(ulong)mi.uordblks / 1048576.0:0.0} MB in use, {(ulong)mi.fordblks / 1048576.0:0.0} MB free + {(ulong)mi.hblkhd / 1048576.0:0.0} MB mapped";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        var gc = GC.GetGCMemoryInfo();
        string Mb(string k) => FormattableString.Invariant($"{kinds.GetValueOrDefault(k) / 1024.0:0.0}");
        Console.WriteLine(FormattableString.Invariant(
            $"{when}: VmRSS {Field("VmRSS")} (anon {Field("RssAnon")}, file {Field("RssFile")}, shared {Field("RssShmem")}), VmHWM {Field("VmHWM")}; [heap] {Mb("[heap]")} MB, unnamed anonymous {Mb("anonymous")} MB, double-mapped code {Mb("code (double-mapped)")} MB, shared memory {Mb("shared memory")} MB, files {Mb("files")} MB; malloc {malloc}; managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB (committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB); JIT-compiled {System.Runtime.JitInfo.GetCompiledMethodCount()} methods; load {Load()}"));
    }
}

/*
 * Starts the game as a child process and judges it from outside, by its exit code, its output
 * lines and the files it leaves. Some tests expect a start to be refused with a single error line;
 * the others let the game run and look at how it ends. Each run gets a temporary data folder of
 * its own, which is removed afterwards. Running is the shared way to a game known to be drawing
 * frames, and it takes the preferences file as the sign of that.
 */
namespace Tenpin.Tests;

/// <summary>
/// The game as a player starts it: a process of its own (the windowed ones need a display, not this
/// process's window). Its windows share the display with the window tests, so they take turns with them.
/// </summary>
[Collection(WindowCollection.Name)]
public class ProgramTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// The change column picks what is altered in an otherwise valid start: DISPLAY sets that
    /// variable, ARGS replaces the arguments and FILE puts a plain file where the data folder
    /// should be. The last column is only the beginning of the expected line, since the folder case
    /// goes on with a random path.
    /// </summary>
    [Theory]
    [InlineData("no display at all", "DISPLAY", null, Program.ExitNoDisplay, "no display: DISPLAY is not set")]
    [InlineData("a display nobody serves", "DISPLAY", ":8931", Program.ExitNoDisplay, "no display: the X display ':8931' cannot be opened")]
    [InlineData("--data-dir last", "ARGS", "--data-dir", Program.ExitDataFolder, "The data folder is missing after --data-dir.")]
    [InlineData("--data-dir empty", "ARGS", "--data-dir|", Program.ExitDataFolder, "The data folder given with --data-dir is empty.")]
    [InlineData("--data-dir then an option", "ARGS", "--data-dir|--debug", Program.ExitDataFolder, "The data folder is missing after --data-dir.")]
    [InlineData("the data folder is a file", "FILE", null, Program.ExitDataFolder, "The data folder '")]
    public void TheGameThatCannotStartSaysWhyInOneLine(string why, string change, string? value, int exitCode, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "tenpin-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var args = new List<string> { "--data-dir", dir, "--quit-after", "1" };
            // A copy, so a case that sets DISPLAY leaves the shared dictionary as it was. The data
            // folder cases keep both displays null, so they also show that the folder's error is
            // reported ahead of the missing display.
            var env = new Dictionary<string, string?>(NoDisplay) { [RuntimeOptions.DataDirVariable] = null };
            switch (change)
            {
                case "DISPLAY": env["DISPLAY"] = value; break;
                // The bar separates arguments: "--data-dir" gives one argument with nothing after
                // it, while "--data-dir|" gives two, the second empty. They come after
                // --quit-after so that the option under test can be the last one.
                case "ARGS": args = ["--quit-after", "1", .. value!.Split('|')]; break;
                case "FILE":
                    var file = Path.Combine(dir, "taken");
                    File.WriteAllText(file, "a file");
                    // Index 1 is the value that follows --data-dir in the default arguments.
                    args[1] = file;
                    break;
            }
            using var game = ChildProcess.Game(args, env);
            Assert.Equal(exitCode, game.WaitForExit(60));
            var said = Assert.Single(game.ErrorLines);
            Assert.StartsWith(line, said);
            Assert.Empty(game.OutputLines);
            // no folder was made from an option
            Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "--debug")), why);
            Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "--quit-after")), why);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ADisplayWithoutOpenGlStopsTheGameWithOneLineInsteadOfACrash()
    {
        // a display that answers, so only the window system finds out that no window can open on it
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        // With -displayfd 1 the server picks a free display number and writes it to its standard
        // output; -extension GLX turns OpenGL support off.
        var server = new System.Diagnostics.ProcessStartInfo("/usr/bin/Xvfb", "-displayfd 1 -nolisten tcp -extension GLX -screen 0 640x480x24")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var xvfb = System.Diagnostics.Process.Start(server)!;
        var dir = Path.Combine(Path.GetTempPath(), "tenpin-nogl-" + Guid.NewGuid().ToString("N"));
        try
        {
            xvfb.ErrorDataReceived += (_, _) => { };
            // Reading and dropping the error output keeps the server from blocking on a full pipe.
            xvfb.BeginErrorReadLine();
            // Waits until the server reports its number, so the game is not started before there
            // is a display to name. The result is null if the server ends first.
            var number = xvfb.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number), "the test display did not start");
            using var game = ChildProcess.Game(["--data-dir", dir, "--quit-after", "1"],
                new Dictionary<string, string?> { ["DISPLAY"] = ":" + number, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(Program.ExitNoDisplay, game.WaitForExit(60));
            // the reason is the window system's: no OpenGL on it (or, on a busy machine, a refused connection)
            var said = Assert.Single(game.ErrorLines);
            Assert.StartsWith("no display: ", said);
            Assert.True(said.Contains("GLX", StringComparison.Ordinal) || said.Contains("open display", StringComparison.Ordinal), said);
        }
        finally
        {
            // The game is declared inside the try, so it is already disposed when its display is
            // taken away here.
            xvfb.Kill();
            xvfb.WaitForExit();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The game started on the data folder and running its frames (the first frame writes the
    /// preferences). A start that the display refused (it happens on a loaded test machine) is tried again.
    /// </summary>
    private static ChildProcess Running(string dir)
    {
        // At most three attempts, and only an exit with ExitNoDisplay earns another; any other
        // outcome fails at once. Assert.Fail throws, so the loop needs no end condition.
        for (int attempt = 1; ; attempt++)
        {
            var game = ChildProcess.Game(["--data-dir", dir]);
            var prefs = Path.Combine(dir, PrefsStore.FileName);
            var started = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(prefs) && !game.Process.HasExited && started.Elapsed.TotalSeconds < 90) Thread.Sleep(50);
            if (!game.Process.HasExited && File.Exists(prefs)) return game;
            // Here -1 stands for a game still running after 90 seconds without having written its
            // preferences.
            int code = game.Process.HasExited ? game.WaitForExit(10) : -1;
            var said = string.Join(" | ", game.ErrorLines);
            game.Dispose();
            if (code != Program.ExitNoDisplay || attempt == 3) Assert.Fail($"the game did not start (exit code {code}): {said}");
            // A preferences file left by this attempt would make the next one look started before
            // its first frame.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void ATerminatingSignalClosesTheGameLikeItsWindowAndWritesThePreferences()
    {
        var signals = new[] { 15, 2, 1 };        // SIGTERM, SIGINT, SIGHUP
        var dirs = signals.Select(s => Path.Combine(Path.GetTempPath(), $"tenpin-signal-{s}-" + Guid.NewGuid().ToString("N"))).ToArray();
        var games = new List<ChildProcess>();
        try
        {
            // Each game is signalled as soon as it is up, and the exits are awaited in a second
            // loop, so the shut-downs can overlap.
            for (int i = 0; i < signals.Length; i++)
            {
                games.Add(Running(dirs[i]));
                Thread.Sleep(300);
                // The delete has to come before the signal: the file from the first frame would
                // otherwise satisfy the check below even if the shut-down wrote nothing.
                File.Delete(Path.Combine(dirs[i], PrefsStore.FileName));
                games[i].Signal(signals[i]);
            }
            for (int i = 0; i < games.Count; i++)
            {
                Assert.Equal(0, games[i].WaitForExit(60));
                // nothing changed since the file was deleted: only the shut-down wrote it again
                Assert.True(File.Exists(Path.Combine(dirs[i], PrefsStore.FileName)), $"signal {signals[i]}");
            }
        }
        finally
        {
            foreach (var g in games) g.Dispose();
            // A folder that was never made, because an earlier start failed, raises
            // DirectoryNotFoundException, which is an IOException; ignoring it lets the real
            // failure show.
            foreach (var dir in dirs) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void APictureThatCannotBeSavedIsWarnedAboutAndTheRunEndsAsWithoutIt()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tenpin-picture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A path below a plain file can be neither created nor written, so saving the picture
            // must fail.
            var notAFolder = Path.Combine(dir, "file");
            File.WriteAllText(notAFolder, "a file where the picture's folder should be");
            using var game = ChildProcess.Game(["--data-dir", dir, "--quit-after", "0.5",
                "--screenshot", Path.Combine(notAFolder, "shot.png"), "--fail-on-blank"]);
            // Exit code 0 is expected even with --fail-on-blank: the failed save shows up only as
            // the warning checked next.
            Assert.Equal(0, game.WaitForExit(90));
            Assert.Contains(game.ErrorLines, l => l.StartsWith("[warn] The picture '", StringComparison.Ordinal) && l.Contains("cannot be saved"));
            Assert.DoesNotContain(game.ErrorLines, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}

namespace Tenpin.Tests;

/// <summary>
/// Starts that once crashed or hung: each now ends in bounded time with one line that says why, and the
/// exit code the README gives. The game runs as a process of its own; the windowed one shares the display
/// with the window tests, so they take turns.
/// </summary>
[Collection(WindowCollection.Name)]
public class StartFaultTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private static string NewFolder(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tenpin-{what}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    [InlineData("--quit-after")]
    [InlineData("--quit-after|abc")]
    [InlineData("--quit-after|NaN")]
    [InlineData("--quit-after|1e308")]
    [InlineData("--quit-after|-5")]
    public void ABadQuitAfterStopsTheRunAtOnceInsteadOfNeverEndingOrEndingAtOnce(string args)
    {
        var dir = NewFolder("quit");
        try
        {
            using var game = ChildProcess.Game(["--data-dir", dir, .. args.Split('|')], NoDisplay);
            Assert.Equal(Program.ExitBadOption, game.WaitForExit(30));
            Assert.Contains("--quit-after", Assert.Single(game.ErrorLines));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ANamedPipeAsThePreferencesIsKeptAsideInsteadOfHoldingTheStart()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = NewFolder("fifo");
        try
        {
            var prefs = Path.Combine(dir, PrefsStore.FileName);
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", prefs)) mkfifo.WaitForExit();
            // without a display the run ends once the preferences are read: it must get there
            using var game = ChildProcess.Game(["--data-dir", dir, "--quit-after", "1"], NoDisplay);
            Assert.Equal(Program.ExitNoDisplay, game.WaitForExit(60));
            Assert.Contains(game.ErrorLines, l => l.StartsWith("no display: ", StringComparison.Ordinal));
            Assert.Single(Directory.GetFiles(dir, PrefsStore.FileName + ".unreadable-*"));
            // what the run wrote in its place at the end is a plain file again
            if (File.Exists(prefs)) using (AtomicFile.OpenRegularFile(prefs)) { }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A copy of the game as the tests built it, with its own data files, to damage.</summary>
    private static string InstallCopy()
    {
        var from = AppContext.BaseDirectory;
        var to = NewFolder("install");
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            bool test = name.Contains("Tests", StringComparison.Ordinal) || name.StartsWith("xunit", StringComparison.Ordinal) ||
                        name.Contains("TestPlatform", StringComparison.Ordinal) || name.StartsWith("testhost", StringComparison.Ordinal);
            if (!test && (name.EndsWith(".dll", StringComparison.Ordinal) || name.EndsWith(".so", StringComparison.Ordinal) || name.StartsWith("Tenpin.", StringComparison.Ordinal)))
                File.Copy(file, Path.Combine(to, name));
        }
        foreach (var file in Directory.GetFiles(Path.Combine(from, "GameData"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, "GameData", Path.GetRelativePath(Path.Combine(from, "GameData"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    [WindowFact]
    public void DamagedShippedFontsAreRefusedAndTheGameDrawsWithTheBuiltInFont()
    {
        var install = InstallCopy();
        var dir = NewFolder("font");
        try
        {
            var rng = new Random(8);
            foreach (var font in new[] { UiFonts.RegularFile, UiFonts.BoldFile })
            {
                var junk = new byte[400_000];
                rng.NextBytes(junk);
                File.WriteAllBytes(Path.Combine(install, "GameData", "Fonts", font), junk);
            }
            using var game = new ChildProcess(Path.Combine(install, "Tenpin.dll"), ["--data-dir", dir, "--quit-after", "3"]);
            Assert.Equal(0, game.WaitForExit(120));
            Assert.Equal(2, game.ErrorLines.Count(l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains("built-in font", StringComparison.Ordinal)));
            Assert.DoesNotContain(game.ErrorLines, l => l.Contains("Unhandled", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(install, true);
            Directory.Delete(dir, true);
        }
    }
}

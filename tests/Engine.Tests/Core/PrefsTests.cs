/*
 * Checks how player preferences are kept in a file in the data folder and how that folder is
 * chosen. Most tests open a host on a temporary folder, change values through the static
 * PlayerPrefs, step frames so that the store writes, and then read the file back with a separate
 * PrefsStore. That second store matters, because it can know only what reached the disk. The
 * remaining tests use a store directly for range checks, or call RuntimeOptions to prepare and
 * resolve the folder.
 */
namespace Tenpin.Engine.Tests;

public class PrefsTests
{
    private static HeadlessHost HostOn(string dir) => new(new RuntimeOptions { Seed = 1, DataDir = dir });

    [Fact]
    public void ADataFolderThatIsAFileIsRefusedWithItsReasonAndAMissingOneIsMade()
    {
        using var tmp = new TempDir();
        var file = Path.Combine(tmp.Path, "taken");
        File.WriteAllText(file, "not a folder");
        Assert.False(RuntimeOptions.TryPrepareDataDir(file, out var error));
        Assert.Contains(file, error);
        Assert.Equal("not a folder", File.ReadAllText(file));
        // A folder cannot be made below a plain file, so this fails while creating the path rather
        // than on the path itself.
        Assert.False(RuntimeOptions.TryPrepareDataDir(Path.Combine(file, "below"), out error));
        Assert.NotNull(error);

        // Two missing levels, so the parent has to be made as well.
        var fresh = Path.Combine(tmp.Path, "a", "b");
        Assert.True(RuntimeOptions.TryPrepareDataDir(fresh, out error));
        Assert.Null(error);
        Assert.True(Directory.Exists(fresh));
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        using var dir = new TempDir();
        // The first host must be disposed before the second opens the folder. No frame is stepped
        // here, so the values reach the file without an end of frame.
        using (var host = HostOn(dir.Path))
        {
            PlayerPrefs.SetInt("coins", 42);
            PlayerPrefs.SetFloat("volume", 0.25f);
            // JSON has no number for NaN or infinity, so these two need a form of their own in the
            // file to come back unchanged.
            PlayerPrefs.SetFloat("odd", float.NaN);
            PlayerPrefs.SetFloat("far", float.NegativeInfinity);
            PlayerPrefs.SetString("name", "Zoë \"the\" player");
            PlayerPrefs.SetInt("changed kind", 1);
            PlayerPrefs.SetString("changed kind", "text");
            PlayerPrefs.SetInt("deleted", 7);
            PlayerPrefs.DeleteKey("deleted");
        }
        using (var host = HostOn(dir.Path))
        {
            Assert.Null(host.Runtime.Prefs.KeptAsidePath);
            Assert.Equal(42, PlayerPrefs.GetInt("coins"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
            Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
            Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("far"));
            Assert.Equal("Zoë \"the\" player", PlayerPrefs.GetString("name"));
            Assert.Equal("text", PlayerPrefs.GetString("changed kind"));
            // A key holds one kind of value at a time: setting the string removed the int, so the
            // default -1 comes back.
            Assert.Equal(-1, PlayerPrefs.GetInt("changed kind", -1));
            Assert.False(PlayerPrefs.HasKey("deleted"));
        }
    }

    [Fact]
    public void AChangeIsWrittenAtTheEndOfTheFrameItHappenedIn()
    {
        using var dir = new TempDir();
        using var host = HostOn(dir.Path);
        var file = Path.Combine(dir.Path, PrefsStore.FileName);
        new SceneObject("o").AddComponent<Hooks>().update = _ =>
        {
            if (Time.frameCount == 2) PlayerPrefs.SetInt("score", 300);
        };
        host.Step(1);
        // Frame 1 changed nothing, so no file is made. The change comes in frame 2, and the file
        // must be there when that step returns.
        Assert.False(File.Exists(file));
        host.Step(1);
        Assert.Equal(300, new PrefsStore(dir.Path).GetInt("score"));
        var written = File.GetLastWriteTimeUtc(file);
        // The time stamp is moved back an hour so that a rewrite shows even if it happens within
        // the file system's time resolution.
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));
        host.Step(3); // no change, no write
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
    }

    // the cases go to the test by name: the test runner writes every case's arguments out when it
    // lists the tests, and a 4 MB file written out byte by byte takes it most of a minute
    private static readonly Dictionary<string, Func<byte[]>> unreadable = new()
    {
        ["empty"] = () => [],
        ["truncated"] = () => Text("{\"ints\": {\"a\": 1, \"b\""),
        ["garbage"] = () => Text("not json at all"),
        ["random bytes"] = () => [0x9f, 0x00, 0xff, 0x7b, 0x22, 0xc3],
        ["wrong shape"] = () => Text("[1, 2, 3]"),
        ["wrong kind of int"] = () => Text("{\"ints\": {\"a\": \"seven\"}}"),
        ["fraction as int"] = () => Text("{\"ints\": {\"a\": 1.5}}"),
        ["null float"] = () => Text("{\"floats\": {\"f\": null}}"),
        ["number as string"] = () => Text("{\"strings\": {\"s\": 5}}"),
        ["duplicate member"] = () => Text("{\"ints\": {\"a\": 1, \"a\": 2}}"),
        ["duplicate section"] = () => Text("{\"ints\": {\"a\": 1}, \"ints\": {\"b\": 2}}"),
        ["over the size bound"] = () =>
        {
            // One byte past the limit is the smallest size that has to be refused.
            var huge = new byte[AtomicFile.ReadLimit + 1];
            Text("{\"strings\": {\"s\": \"").CopyTo(huge, 0);
            huge.AsSpan(16, huge.Length - 20).Fill((byte)'x');
            Text("\"}}").CopyTo(huge, huge.Length - 4);
            return huge;
        },
    };

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    public static TheoryData<string> UnreadableFiles() => new(unreadable.Keys);

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsideAndNeverOverwritten(string kind)
    {
        var content = unreadable[kind]();
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, PrefsStore.FileName);
        File.WriteAllBytes(file, content);
        using var host = HostOn(dir.Path);
        var store = host.Runtime.Prefs;
        // These are the key names used in the cases above. None may be present, even where part of
        // the file is good, as in "duplicate section": a file is taken whole or not at all.
        Assert.False(store.HasKey("a") || store.HasKey("b") || store.HasKey("f") || store.HasKey("s"), kind);
        Assert.NotNull(store.KeptAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.KeptAsidePath!));
        PlayerPrefs.SetInt("fresh", 1);
        host.Step(1);
        // Compared again after a write, since saving the new value must go to the normal file and
        // leave the kept copy alone.
        Assert.Equal(content, File.ReadAllBytes(store.KeptAsidePath!));
        Assert.Equal(1, new PrefsStore(dir.Path).GetInt("fresh"));
        Assert.True(File.Exists(file));
    }

    [Theory]
    [InlineData("1e30", 0.5f, 1f)]
    [InlineData("-5", 0.5f, 0f)]
    [InlineData("-1e30", 0.5f, 0f)]
    [InlineData("0.25", 0.5f, 0.25f)]
    [InlineData("\"NaN\"", 0.5f, 0.5f)]
    [InlineData("\"-Infinity\"", 0.5f, 0.5f)]
    [InlineData(null, 0.5f, 0.5f)]
    public void AFloatReadBackWithARangeStaysInIt(string? stored, float defaultValue, float expected)
    {
        using var dir = new TempDir();
        dir.File(PrefsStore.FileName, stored is null ? "{}" : "{\"floats\": {\"level\": " + stored + "}}");
        var store = new PrefsStore(dir.Path);
        // An out-of-range or non-finite value is still a readable file, so nothing is set aside.
        Assert.Null(store.KeptAsidePath);
        // Finite values are clamped, so 1e30 gives 1 and -5 gives 0. Values that are not finite
        // give the default instead: "-Infinity" returns 0.5, not the lower bound 0.
        Assert.Equal(expected, store.GetFloat("level", defaultValue, 0f, 1f));
    }

    [Theory]
    [InlineData(-7, 0)]
    [InlineData(int.MaxValue, 10)]
    [InlineData(4, 4)]
    public void AnIntReadBackWithARangeStaysInIt(int stored, int expected)
    {
        // A store without a folder still answers from the values set on it, which is enough to
        // test the range.
        var store = new PrefsStore(null);
        store.SetInt("n", stored);
        // The stored value is clamped to 0..10, so -7 becomes 0. The default 3 is used only when
        // the key is absent, as the next line checks.
        Assert.Equal(expected, store.GetInt("n", 3, 0, 10));
        Assert.Equal(3, store.GetInt("absent", 3, 0, 10));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsRetriedOnTheNextChangeOrAfterAWhileNotEveryFrame()
    {
        using var dir = new TempDir();
        var file = System.IO.Path.Combine(dir.Path, PrefsStore.FileName);
        Directory.CreateDirectory(file);                    // a folder where the file belongs
        // tests run side by side: only this test's lines (its thread) count
        var warnings = new List<string>();
        int thread = System.Environment.CurrentManagedThreadId;
        void OnLog(string level, string message)
        {
            if (level == "warn" && System.Environment.CurrentManagedThreadId == thread) warnings.Add(message);
        }
        // The event is static, so the handler has to come off in the finally block even when an
        // assertion throws, or it would outlive this test.
        Log.Written += OnLog;
        try
        {
            using var host = HostOn(dir.Path);
            double now = 100;
            // The retry delay is measured on this clock, which moves only when the test changes
            // now. Stepping frames alone therefore never uses up the delay.
            host.Runtime.RealClock = () => now;
            // A folder in the file's place is not an unreadable file, so nothing is moved aside at
            // the start.
            Assert.Null(host.Runtime.Prefs.KeptAsidePath);
            PlayerPrefs.SetInt("a", 1);
            host.Step(1);
            Assert.True(host.Runtime.Prefs.LastWriteFailed);
            Assert.Single(warnings);

            // the folder goes; frames without a change do not try again until the delay has passed
            Directory.Delete(file);
            host.Step(30);
            // This stops half a second short of the delay counted from the failure at 100. The
            // next advance of 1 goes half a second past it, and the pending change is written
            // without a new one.
            now += PrefsStore.RetrySeconds - 0.5;
            host.Step(1);
            Assert.False(File.Exists(file));
            now += 1;
            host.Step(1);
            Assert.Equal(1, new PrefsStore(dir.Path).GetInt("a"));
            Assert.False(host.Runtime.Prefs.LastWriteFailed);

            // a new failure, then a change: written at the end of the frame of the change
            File.Delete(file);
            Directory.CreateDirectory(file);
            PlayerPrefs.SetInt("a", 2);
            host.Step(1);
            Assert.True(host.Runtime.Prefs.LastWriteFailed);
            Directory.Delete(file);
            // The clock has not moved since the second failure and nothing changed, so this frame
            // must not write although the way is free again.
            host.Step(1);
            Assert.False(File.Exists(file));
            PlayerPrefs.SetInt("b", 3);
            host.Step(1);
            // The change to "b" triggers the write, but the file must also hold the earlier value
            // of "a" that failed to get there.
            Assert.Equal(2, new PrefsStore(dir.Path).GetInt("a"));
            Assert.Equal(2, warnings.Count);                // once per run of failures
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void TheDataFolderComesFromTheOptionThenTheVariableAndAMissingValueIsRefused()
    {
        var home = System.IO.Path.GetFullPath("/tmp/home-data");
        // Stands in for the environment, so the result does not depend on the variables of the
        // machine running the test. Names other than these two read as unset.
        Func<string, string?> Vars(string? dataDir) => name => name switch
        {
            RuntimeOptions.DataDirVariable => dataDir,
            "XDG_DATA_HOME" => home,
            _ => null,
        };
        // A null dir means the arguments must be refused. An option with a bad value is refused
        // even when the variable holds a usable folder; it does not fall back to it.
        var cases = new (string[] args, string? variable, string? dir)[]
        {
            (["--data-dir", "/tmp/a"], "/tmp/b", "/tmp/a"),
            (["--debug", "--data-dir", "/tmp/a", "--msaa"], null, "/tmp/a"),
            ([], "/tmp/b", "/tmp/b"),
            ([], "", System.IO.Path.Combine(home, "tenpin")),        // an empty variable is not set
            ([], "  ", System.IO.Path.Combine(home, "tenpin")),
            (["--data-dir"], "/tmp/b", null),                        // the option last
            (["--data-dir", ""], "/tmp/b", null),
            (["--data-dir", " "], null, null),
            (["--data-dir", "--debug"], null, null),                 // another option is no folder
            (["--data-dir", "a\0b"], null, null),
            ([], "a\0b", null),
        };
        foreach (var (args, variable, dir) in cases)
        {
            // Passed to the assertions as their message, because all cases share one test and a
            // failure would not otherwise tell which one it was.
            var what = $"[{string.Join(" ", args)}] {RuntimeOptions.DataDirVariable}='{variable}'";
            bool ok = RuntimeOptions.TryResolveDataDir(args, out var resolved, out var error, Vars(variable));
            if (dir is null)
            {
                Assert.False(ok, what);
                Assert.False(string.IsNullOrWhiteSpace(error), what);
            }
            else
            {
                Assert.True(ok, what);
                Assert.Null(error);
                Assert.Equal(System.IO.Path.GetFullPath(dir), resolved);
            }
        }
    }
}

/*
 * Checks how AtomicFile and PrefsStore treat files on a real disk, each test in a TempDir of its
 * own. The first follows temporary files named after their target: a new PrefsStore clears those
 * of its preferences file, and a write clears those of the file it is writing. The others check
 * that reads give up with InvalidDataException on content over the bound and on a named pipe.
 */
namespace Tenpin.Engine.Tests;

public class AtomicFileTests
{
    private static string[] Temporaries(string dir) => Directory.GetFiles(dir, ".*.tmp");

    [Fact]
    public void TemporariesLeftByADeadWriterGoAtStartAndBeforeTheNextWriteButALiveOneStays()
    {
        using var dir = new TempDir();
        var prefs = Path.Combine(dir.Path, PrefsStore.FileName);
        var other = Path.Combine(dir.Path, "other.bin");
        File.WriteAllText(Path.Combine(dir.Path, "." + PrefsStore.FileName + "." + Guid.NewGuid().ToString("N") + ".tmp"), "half");
        // Same name pattern as the abandoned file above; what sets this one apart is the stream
        // held open on it below.
        var live = Path.Combine(dir.Path, "." + PrefsStore.FileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var otherLeft = Path.Combine(dir.Path, ".other.bin." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(otherLeft, "half");
        var unrelated = dir.File(".keep.tmp", "not ours");

        using (new FileStream(live, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            // starting on the folder clears what a dead writer of the preferences left, not the file being written now
            _ = new PrefsStore(dir.Path);
            Assert.Equal([live], Temporaries(dir.Path).Where(f => f.Contains(PrefsStore.FileName)));
        }
        // The preferences store clears only its own target's leftovers, so other.bin's stays until
        // other.bin is written.
        Assert.True(File.Exists(otherLeft));

        AtomicFile.WriteAllBytes(other, [1, 2, 3]);
        Assert.False(File.Exists(otherLeft));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(other));
        AtomicFile.WriteAllText(prefs, "{}");
        // Closing the stream left the live file on disk with no holder, so this write removes it
        // too. The .keep.tmp file survives because its name contains no target name.
        Assert.Equal([unrelated], Temporaries(dir.Path));
    }

    [Fact]
    public void ReadingStopsAtTheBound()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "f");
        File.WriteAllBytes(path, new byte[1000]);
        Assert.Equal(1000, AtomicFile.ReadAllBytes(path, 1000).Length);
        // The bound is inclusive: 1000 bytes pass a bound of 1000 and fail one of 999.
        Assert.Throws<InvalidDataException>(() => AtomicFile.ReadAllBytes(path, 999));
        // The first three bytes are the UTF-8 byte order mark, which must not show up in the text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", AtomicFile.ReadAllText(path));
        if (OperatingSystem.IsLinux())
        {
            // a link to an endless device is refused, not read until memory runs out
            var link = Path.Combine(dir.Path, "endless");
            File.CreateSymbolicLink(link, "/dev/zero");
            Assert.Throws<InvalidDataException>(() => AtomicFile.ReadAllBytes(link, 1 << 20));
        }
    }

    [Fact]
    public async Task ANamedPipeIsRefusedAtOnceNeverWaitedOn()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var pipe = Path.Combine(dir.Path, "prefs.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) await mkfifo.WaitForExitAsync();
        // Opening a pipe that has no writer can block, so the read runs on another thread and the
        // delay turns a hang into a failure.
        var read = Task.Run(() => AtomicFile.ReadAllText(pipe));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        await Assert.ThrowsAsync<InvalidDataException>(() => read);
    }
}

/*
 * Kills a child process that saves in a loop, again and again on one folder, and checks that the
 * next start finds a whole save. The child prints its gold after a save, the handler keeps the
 * newest amount in last, and the amount then loaded starts the next round.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Tenpin.Tests;

public class SaveCrashTests(ITestOutputHelper output)
{
    [Fact]
    public void AProcessKilledAtRandomPointsOfItsSavesLosesNothingThatWasSaved()
    {
        using var fx = new SaveFixture();
        var random = new Random(15);
        long committed = 0;
        int kills = 0, killsInsideAWrite = 0;
        for (; kills < 24; kills++)
        {
            // Written by the output handler while the test runs on, hence the Interlocked access.
            long last = committed;
            using var child = ChildProcess.OfTests(ChildProcess.SaveLoop, fx.Dir);
            using var saved = new SemaphoreSlim(0);
            child.OutputLine += line =>
            {
                Interlocked.Exchange(ref last, long.Parse(line, CultureInfo.InvariantCulture));
                saved.Release();
            };
            Assert.True(saved.Wait(TimeSpan.FromSeconds(60)), "the child never saved: " + string.Join(" | ", child.ErrorLines));
            Thread.Sleep(random.Next(0, 120));
            child.Kill();
            // Counted only to show in the output how often a kill hit a write.
            if (Directory.GetFiles(fx.Dir, ".*.tmp").Length > 0) killsInsideAWrite++;

            // the next start: the save holds the last amount reported, or the one whose save ended just before the kill
            committed = Interlocked.Read(ref last);
            var m = fx.Restart();
            Assert.Equal(SaveLoad.Source.File, SaveLoad.loadedFrom);
            // If 41 was reported, 41 or 42 is right: the save of 42 may have finished unreported.
            Assert.InRange(m.currency, committed, committed + 1);
            Assert.Equal(3000, m.unlockedBalls!.Count(id => id.Length > 0));
            Assert.Empty(Directory.GetFiles(fx.Dir, ".*.tmp"));
            Assert.Empty(Directory.GetFiles(fx.Dir, SaveLoad.saveLoadFilename + ".*-*"));
            committed = m.currency;
        }
        output.WriteLine($"{kills} kills, {killsInsideAWrite} of them inside a write (a temporary file was left); last gold {committed}");
        Assert.True(committed > kills);
    }
}

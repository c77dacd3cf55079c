namespace Tenpin.Tests;

/// <summary>A shipped data file far larger than any real one is refused with a line, read no further than its bound.</summary>
public class ShippedDataBoundsTests
{
    [Theory]
    [InlineData(GearCatalogue.BALL_LIST)]
    [InlineData(GearCatalogue.PIN_LIST)]
    [InlineData("Ads/AdInterstitialData")]
    [InlineData("Localization/Localization")]
    public void AHugeShippedFileIsRefusedAndTheBuiltInFallbackStandsIn(string relative)
    {
        var root = Path.Combine(Path.GetTempPath(), "tenpin-bounds-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 50 MB of one cell, with no line end
        using (var fs = File.Create(path)) fs.SetLength(50L * 1024 * 1024);
        var said = new List<string>();
        // only this thread's lines: other tests read the same file names from folders of their own at the same time
        int thread = System.Environment.CurrentManagedThreadId;
        void Hear(string level, string line)
        {
            if (System.Environment.CurrentManagedThreadId == thread && line.Contains(relative, StringComparison.Ordinal))
                lock (said) said.Add(line);
        }
        Log.Written += Hear;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { GameDataDir = root });
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(GameDataFolder.ReadText(relative));
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 * GameDataFolder.TextLimit);
            Assert.Single(said);
        }
        finally
        {
            Log.Written -= Hear;
            Directory.Delete(root, true);
        }
    }
}

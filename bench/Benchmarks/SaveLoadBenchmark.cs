using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// Loading the player's progress from a save that holds 10,000 unlocked ball ids (far more than the
/// catalogue will ever have): read the file, decrypt, parse, check the digests, fill the holder.
/// Goal: under 20 ms.
/// </summary>
[MemoryDiagnoser]
public class SaveLoadBenchmark
{
    private string dir = null!;
    private HeadlessHost host = null!;
    private SaveLoadManager progress = null!;

    [Params(10_000)]
    public int UnlockedIds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        dir = Path.Combine(Path.GetTempPath(), "tenpin-bench-save-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = 1 });
        GameConfig.Reload();
        progress = SaveLoadManager.instance;
        progress.LoadData();
        for (int i = 0; i < UnlockedIds; i++) progress.UnlockBall("Ball_" + i.ToString("D5", CultureInfo.InvariantCulture));
        progress.currency = 123_456;
        progress.SaveData();
        Load();
        if (progress.unlockedBalls!.Count < UnlockedIds || SaveLoad.loadedFrom != SaveLoad.Source.File)
            throw new InvalidOperationException("the save did not load back");
    }

    [Benchmark]
    public int Load()
    {
        host.Runtime.MakeCurrent();
        SaveLoad.Reset();
        progress.LoadData();
        return progress.unlockedBalls!.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

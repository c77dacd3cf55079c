using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>The first scene booted on a data folder of its own, run until the ad network has started.</summary>
public abstract class AdBench
{
    protected HeadlessHost host = null!;
    private BootFolder folder = null!;

    protected Admob Boot(float rewardSeconds = AdNetwork.DefaultRewardSeconds)
    {
        folder = new BootFolder(null);
        host = new HeadlessHost(new RuntimeOptions { DataDir = folder.Dir, Seed = 1 });
        BootFolder.Boot(host.Runtime);
        AdNetwork.For(host.Runtime).rewardSeconds = rewardSeconds;
        host.Step(120);
        var admob = Admob.instance ?? throw new InvalidOperationException("no ad wrapper");
        if (!admob._isInitialized) throw new InvalidOperationException("the ad network did not start");
        return admob;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        folder.Dispose();
    }
}

/// <summary>
/// The ad wrapper's hand-over of the network's callbacks, as it runs once a frame with no traffic: every
/// flag read and cleared, nothing to do. Goal: under 0.05 ms and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class AdHandOverBenchmark : AdBench
{
    private Admob admob = null!;

    [GlobalSetup]
    public void Setup() => admob = Boot();

    [Benchmark]
    public void HandOverWithNoTraffic()
    {
        host.Runtime.MakeCurrent();
        admob.HandOver();
    }
}

/// <summary>
/// Steady headless frames of the first scene with the network's banner up, with an interstitial over it,
/// and with a rewarded ad counting down (frames a microsecond long, so its figure does not change).
/// Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class AdSteadyFrameBenchmark : AdBench
{
    public enum Up { Banner, Interstitial, RewardedCounting }

    [Params(Up.Banner, Up.Interstitial, Up.RewardedCounting)]
    public Up What { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var admob = Boot(rewardSeconds: 1e6f);
        var network = AdNetwork.For(host.Runtime);
        switch (What)
        {
            case Up.Interstitial:
                admob.RequestInterstitialGameOver();
                host.Step(30);
                if (!admob.InterstitialGameOverShowAd()) throw new InvalidOperationException("no interstitial");
                break;
            case Up.RewardedCounting:
                if (!admob.RewardedVideoShowAd()) throw new InvalidOperationException("no rewarded ad");
                break;
        }
        host.Step(30);
        if (network.BannerStrip is null && What == Up.Banner) throw new InvalidOperationException("no banner");
        if (network.Showing is null && What != Up.Banner) throw new InvalidOperationException("no full-screen ad");
        host.FrameTime = 1e-6;
        host.Step(60);
    }

    [Benchmark]
    public void SteadyFrame() => host.Step();
}

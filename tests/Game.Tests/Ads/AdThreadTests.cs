using System.Diagnostics;

namespace Tenpin.Tests;

/// <summary>
/// The network calls back on its own thread while frames run. What it hands over reaches the game
/// only on the game's thread: a loaded ad waits in the main-thread queue for the next frame, a close or
/// a failed show waits as a flag, and thousands of cycles of both lose none.
/// </summary>
public class AdThreadTests
{
    [Fact]
    public void ALoadedAdAndAClosedOneReachTheGameOnlyInTheNextFrameOnItsThread()
    {
        using var fx = new AdFixture();
        fx.Ready();
        int main = System.Environment.CurrentManagedThreadId;
        var lines = new List<(string line, int thread)>();
        void Hear(string level, string message)
        {
            if (message.Contains("could not be shown", StringComparison.Ordinal)) lock (lines) lines.Add((message, System.Environment.CurrentManagedThreadId));
        }
        Log.Written += Hear;
        try
        {
            fx.Admob.RequestInterstitialGameOver();
            // frame by frame until the network's thread has the answer: it has run, the slot is still empty
            Assert.True(fx.StepUntil(() => fx.Runtime.MainThread.Pending > 0, 20), "no answer was handed to the game's thread");
            Assert.False(fx.Admob.InterstitialGameOverIsLoaded());
            fx.Host.Step();
            Assert.True(fx.Admob.InterstitialGameOverIsLoaded());

            Assert.True(fx.Admob.InterstitialGameOverShowAd());
            fx.Step(2);
            Assert.True(AudioListener.pause);
            Assert.True(fx.Network.CloseShowing());
            Assert.True(fx.Network.WaitForCallbacks());
            Assert.True(AudioListener.pause, "the close was handled off the game's thread");
            fx.Host.Step();
            Assert.False(AudioListener.pause);

            // a failed show is called back on the network's thread and handled on the game's
            fx.Settle();
            fx.Network.SetFill(Admob.INTERSTITIAL_GAMEOVER_ADUNIT, AdFill.ShowError);
            Assert.True(fx.Admob.InterstitialGameOverShowAd());
            fx.Step(2);
        }
        finally { Log.Written -= Hear; }
        var (_, thread) = Assert.Single(lines);
        Assert.Equal(main, thread);
    }

    /// <summary>Makes each frame take a little real time, so that the network's callbacks land while frames run.</summary>
    private sealed class SlowFrame : Component
    {
        protected override void Update()
        {
            var t = Stopwatch.StartNew();
            while (t.Elapsed.TotalMilliseconds < 0.05) Thread.SpinWait(20);
        }
    }

    [Fact]
    public void ThousandsOfLoadsShowsAndClosesWithCallbacksDuringFramesLoseNothing()
    {
        using var fx = new AdFixture();
        fx.Network.answerSeconds = 0f;
        fx.Ready();
        fx.Runtime.Build(() => new SceneObject("Slow").AddComponent<SlowFrame>());
        var ads = fx.Admob;
        const string unit = "tenpin-interstitial-gameover-0002";
        Assert.Equal(unit, Admob.INTERSTITIAL_GAMEOVER_ADUNIT);
        ads.RequestInterstitialGameOver();
        const int cycles = 2000;
        int first = fx.Network.LoadCount(unit);
        for (int i = 0; i < cycles; i++)
        {
            // no waiting for the network's thread: its callbacks come when they come (on a loaded machine
            // the thread may wait for a core longer than 200 quick frames take, so real time bounds it too)
            int frames = 0;
            var waited = Stopwatch.StartNew();
            while (!ads.InterstitialGameOverIsLoaded())
            {
                fx.Host.Step();
                Assert.True(++frames < 200 || waited.Elapsed.TotalSeconds < 10, $"cycle {i}: the ad never loaded");
            }
            Assert.True(ads.InterstitialGameOverShowAd());
            fx.Host.Step();
            Assert.True(fx.Network.CloseShowing());
        }
        fx.Settle();
        // every close was handled: each asked for the next ad, and nothing waits
        Assert.Equal(first + cycles, fx.Network.LoadCount(unit));
        Assert.False(ads.IsShowPending());
        Assert.False(AudioListener.pause);
        Assert.True(ads.InterstitialGameOverIsLoaded());
    }
}

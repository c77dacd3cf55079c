/*
 * Drives a simulated ad network frame by frame on a headless host and checks what it reports, on
 * which thread, and what it does to the screen and to input. A test builds a Rig, loads an ad,
 * steps frames until the answer has come, then shows or closes the ad and reads the network's
 * state. Ad events arrive on the network's callback thread while the test thread steps the host,
 * so a result may be read after a Step or Settle, which wait for that thread. Times are counted in
 * frames of 0.05 seconds, so changing the frame time shifts the step counts throughout.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>
/// The simulated ad network on a headless runtime: starting, loads answered per ad unit as the test
/// sets them, callbacks on the network's own thread and work handed back to the game's thread, the
/// full-screen overlays taking the pointer, the rewarded count and the banner strip.
/// </summary>
public class AdNetworkTests
{
    /// <summary>
    /// Owns the host and the modules on it. Its constructor runs on the test's thread, the same one
    /// that steps the frames, which is why MainThread can stand for the game's thread in the
    /// assertions.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(5) { FrameTime = 0.05 };
        public readonly InputModule Input;
        public readonly AdNetwork Network;
        public readonly int MainThread = Environment.CurrentManagedThreadId;

        public Rig()
        {
            Input = Host.Runtime.AddModule(new InputModule(null, Host.Runtime));
            UiModule.Install(Host.Runtime);
            Network = AdNetwork.For(Host.Runtime);
        }

        /// <summary>Steps frames, letting the callback thread finish what each frame handed it.</summary>
        public void Step(int frames = 1)
        {
            // Waits after each frame rather than once at the end, so that callbacks a frame raised
            // have finished before the next frame begins, and locals they set can be read as soon
            // as Step returns.
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                Assert.True(Network.WaitForCallbacks(), "the callback thread did not finish");
            }
        }

        /// <summary>Steps until the network has answered everything asked.</summary>
        public void Settle()
        {
            // Gives up after 100 frames, 5 seconds of game time, so a load that is never answered
            // fails the caller's assertion instead of hanging the run. One more frame follows even
            // when nothing was due.
            for (int i = 0; i < 100 && Network.AnswersDue > 0; i++) Step();
            Step();
        }

        public void Click(Vector2 at)
        {
            // Press and release go into separate frames, so the UI sees the pointer go down before
            // it comes up.
            Input.InjectPointer(PointerPhase.Down, at);
            Step();
            Input.InjectPointer(PointerPhase.Up, at);
            Step();
        }

        public static Vector2 Centre(RectTransform rt) => rt.GetScreenRect().center;

        public GameObjectHit HitAt(Vector2 at) => new(Host.Runtime.GetModule<UiModule>()!.Raycast(at).gameObject);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Object is null when the raycast met nothing, as it does in the middle of the screen under a
    /// banner.
    /// </summary>
    private readonly record struct GameObjectHit(SceneObject? Object);

    /// <summary>What the callback thread delivered, with the thread it came on.</summary>
    private sealed class Heard
    {
        /// <summary>
        /// A concurrent queue, because the callback thread adds while the test thread reads. Add
        /// notes the thread it runs on, so call it directly inside the callback and not from work
        /// handed on to another thread.
        /// </summary>
        public readonly ConcurrentQueue<(string what, int thread)> Events = new();
        public void Add(string what) => Events.Enqueue((what, Environment.CurrentManagedThreadId));
        public string[] Names => Events.Select(e => e.what).ToArray();
    }

    /// <summary>
    /// Loads an ad that is expected to succeed and returns it. The units passed here have no fill
    /// set, so this relies on the network's default answer being an ad. IsType also fails on null,
    /// which covers a callback that never came.
    /// </summary>
    private static T Loaded<T>(Rig rig, string unit, Action<string, Action<T?, AdError?>> load) where T : class
    {
        T? ad = null;
        AdError? error = null;
        load(unit, (a, e) => { ad = a; error = e; });
        rig.Settle();
        Assert.Null(error);
        return Assert.IsType<T>(ad);
    }

    [Fact]
    public void StartingCompletesAfterItsDelayOnTheCallbackThreadAndHandedBackWorkRunsOnTheGamesThreadInALaterFrame()
    {
        using var rig = new Rig();
        // Zero means "not called yet" for both thread ids, and -1 does so for the frame.
        int startedOn = 0, mainOn = 0, mainFrame = -1;
        rig.Network.Start(() =>
        {
            startedOn = Environment.CurrentManagedThreadId;
            rig.Network.RunOnMainThread(() =>
            {
                mainOn = Environment.CurrentManagedThreadId;
                mainFrame = rig.Host.Runtime.Clock.frameCount;
            });
        });
        // Five frames are 0.25 seconds, before the start delay has passed; ten more make 0.75
        // seconds, by which time both the callback and the work it handed back must have run.
        rig.Step(5);
        Assert.False(rig.Network.IsStarted);
        Assert.Equal(0, startedOn);
        rig.Step(10);
        Assert.True(rig.Network.IsStarted);
        Assert.Equal(rig.Network.CallbackThreadId, startedOn);
        Assert.NotEqual(rig.MainThread, startedOn);
        Assert.Equal(rig.MainThread, mainOn);
        Assert.True(mainFrame > 0);
    }

    public static TheoryData<AdFormat, AdFill> Fills()
    {
        var d = new TheoryData<AdFormat, AdFill>();
        // Crosses three formats with whatever values AdFill has, so a new fill value adds three
        // cases by itself, and the test below would expect NETWORK_ERROR from it unless told
        // otherwise.
        foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner })
            foreach (var fill in Enum.GetValues<AdFill>()) d.Add(format, fill);
        return d;
    }

    [Theory]
    [MemberData(nameof(Fills))]
    public void EachLoadIsAnsweredAsItsAdUnitIsSetAndEveryShowSaysWhetherItShowed(AdFormat format, AdFill fill)
    {
        using var rig = new Rig();
        const string unit = "unit-under-test";
        rig.Network.SetFill(unit, fill);
        // The second unit gets a different fill and is not loaded, which shows that fills and load
        // counts are kept per unit.
        rig.Network.SetFill("other", AdFill.NoFill);
        var heard = new Heard();
        object? ad = null;
        AdError? error = null;
        BannerAd? banner = null;
        switch (format)
        {
            case AdFormat.Interstitial: InterstitialAd.Load(unit, (a, e) => { ad = a; error = e; heard.Add("loaded"); }); break;
            case AdFormat.Rewarded: RewardedAd.Load(unit, (a, e) => { ad = a; error = e; heard.Add("loaded"); }); break;
            default:
                banner = new BannerAd(unit);
                banner.Loaded += () => heard.Add("loaded");
                // Success and failure both log "loaded", which here means "answered", so a single
                // event is expected whatever the fill.
                banner.LoadFailed += e => { error = e; heard.Add("loaded"); };
                banner.Load();
                break;
        }
        // No frame has run since the load, so an answer at this point would mean that the callback
        // was raised inside the call.
        Assert.Empty(heard.Events);
        rig.Settle();
        var (what, thread) = Assert.Single(heard.Events);
        Assert.Equal(rig.Network.CallbackThreadId, thread);
        Assert.Equal(1, rig.Network.LoadCount(unit));
        Assert.Equal(0, rig.Network.LoadCount("other"));

        // ShowError counts as a successful load: the ad arrives without an error and fails later,
        // when it is shown.
        bool loads = fill is AdFill.Fill or AdFill.ShowError;
        Assert.Equal(loads ? null : fill == AdFill.NoFill ? AdError.NO_FILL : AdError.NETWORK_ERROR, error?.Code);
        // A banner has no separate show to check: a successful load alone puts its strip up, and a
        // failed one leaves none.
        if (format == AdFormat.Banner)
        {
            Assert.Equal(loads, banner!.IsVisible);
            Assert.Equal(loads, rig.Network.BannerStrip is not null);
            return;
        }
        Assert.Equal(loads, ad is not null);
        if (ad is not FullScreenAd full) return;

        full.ShowFailed += e => heard.Add("failed " + e.Code);
        full.Opened += () => heard.Add("opened");
        bool showed = ad is InterstitialAd i ? i.Show() : ((RewardedAd)ad).Show(_ => heard.Add("reward"));
        // Show returns its result at once, but Opened and ShowFailed come through the callback
        // thread, so a step is needed before the last event is read. One frame is far too short
        // for a reward to come after "opened".
        rig.Step();
        Assert.Equal(fill == AdFill.Fill, showed);
        Assert.Equal(showed, rig.Network.Showing is not null);
        Assert.Equal(showed ? "opened" : "failed " + AdError.SHOW_FAILED, heard.Names[^1]);
        Assert.All(heard.Events, e => Assert.Equal(rig.Network.CallbackThreadId, e.thread));
    }

    [Fact]
    public void AnInterstitialTakesEveryPointerEventBelowItAndItsCloseButtonClosesIt()
    {
        using var rig = new Rig();
        var under = rig.Host.Runtime.Build(() =>
        {
            var c = UiFactory.CreateCanvas("Game Canvas", 50);
            var b = UiFactory.CreateButton(c.gameObject, "Game Button", "Play");
            b.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0, 0), new Vector2(200, 80), new Vector2(10, 10));
            return b;
        });
        int gameClicks = 0;
        under.Clicked += () => gameClicks++;
        var gameButton = Rig.Centre(under.GetComponent<RectTransform>()!);

        var ad = Loaded<InterstitialAd>(rig, "interstitial", InterstitialAd.Load);
        var heard = new Heard();
        ad.Opened += () => heard.Add("opened");
        ad.Closed += () => heard.Add("closed");
        Assert.True(ad.CanShow());
        Assert.True(ad.Show());
        // An ad can be shown once: CanShow turns false as soon as Show has succeeded, before a
        // frame has run.
        Assert.False(ad.CanShow());
        rig.Step();
        Assert.True(ad.IsShowing);

        rig.Click(gameButton);
        Assert.Equal(0, gameClicks);
        Assert.Equal("Veil", rig.HitAt(gameButton).Object?.name);

        // a second show of the same ad, or of another while one is up, shows nothing and says so
        var other = Loaded<InterstitialAd>(rig, "interstitial", InterstitialAd.Load);
        AdError? refused = null;
        other.ShowFailed += e => refused = e;
        Assert.False(other.Show());
        Assert.False(ad.Show());
        // Show has already returned false; the step is for ShowFailed, which sets the refused
        // error on the callback thread.
        rig.Step();
        Assert.Equal(AdError.ANOTHER_AD_SHOWING, refused?.Code);

        var close = rig.Network.CloseButton;
        Assert.NotNull(close);
        rig.Click(Rig.Centre(close!.GetComponent<RectTransform>()!));
        Assert.Null(rig.Network.Showing);
        Assert.Null(rig.Network.Veil);
        // No second "opened" is in the list, so the refused show of the same ad raised nothing
        // that looks like a success.
        Assert.Equal(new[] { "opened", "closed" }, heard.Names);

        // The same click at the same point now reaches the button, which proves that the zero
        // counted earlier was the ad's doing and not a missed position.
        rig.Click(gameButton);
        Assert.Equal(1, gameClicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardedAdGrantsItsRewardOnceAtTheEndOfItsCountAndClosingItEarlierGrantsNothing(bool watchToTheEnd)
    {
        using var rig = new Rig();
        rig.Network.rewardSeconds = 3f;
        var ad = Loaded<RewardedAd>(rig, "rewarded", RewardedAd.Load);
        var heard = new Heard();
        ad.Closed += () => heard.Add("closed");
        Assert.True(ad.Show(r => heard.Add("reward " + r.Amount)));
        rig.Step();
        Assert.Equal("Reward in 3", rig.Network.CountdownText?.text);
        Assert.Null(rig.Network.CloseButton);

        // With the frame before, 21 frames or 1.05 seconds have run, leaving about 1.95 of the 3
        // seconds. The text still says 2, so it rounds the remaining time up.
        rig.Step(20); // one second of the count
        Assert.Equal("Reward in 2", rig.Network.CountdownText?.text);
        Assert.InRange(rig.Network.CountdownLeft, 1.9f, 2.05f);
        Assert.Null(rig.Network.CloseButton);

        if (watchToTheEnd)
        {
            // Brings the total to 66 frames, 3.3 seconds, just past the count. The close button
            // appears with the reward and was missing before it.
            rig.Step(45);
            Assert.Equal("Reward earned", rig.Network.CountdownText?.text);
            Assert.NotNull(rig.Network.CloseButton);
            // Two more seconds with the ad still up show that the reward is not granted again.
            rig.Step(40);
            Assert.Equal(new[] { "reward 1" }, heard.Names);
            rig.Click(Rig.Centre(rig.Network.CloseButton!.GetComponent<RectTransform>()!));
            Assert.Equal(new[] { "reward 1", "closed" }, heard.Names);
        }
        else
        {
            // Escape closes it early, and the game does not see the key
            var probe = rig.Host.Runtime.Build(() => new SceneObject("Probe").AddComponent<BackKeyProbe>());
            rig.Input.InjectKey(KeyCode.Escape, true);
            rig.Step();
            // Releases the key so that the press further down is a new one. The 80 frames after it
            // last 4 seconds, longer than the 2 seconds left on the count, so a reward that
            // closing had failed to cancel would show up in the list.
            rig.Input.InjectKey(KeyCode.Escape, false);
            rig.Step(80);
            Assert.Equal(new[] { "closed" }, heard.Names);
            Assert.Equal(0, probe.seen);
            // with no ad up, Escape reaches the game again
            rig.Input.InjectKey(KeyCode.Escape, true);
            rig.Step();
            Assert.Equal(1, probe.seen);
        }
        Assert.Null(rig.Network.Showing);
    }

    private sealed class BackKeyProbe : Component
    {
        public int seen;
        protected internal override void Update()
        {
            // Counts frames in which the game sees the back key, so a press the ad has taken
            // leaves the count unchanged.
            if (Input.backKeyDown) seen++;
        }
    }

    [Fact]
    public void TheBannerIsAStripAcrossTheFullWidthAtTheTopThatTakesThePointerOnlyOnItself()
    {
        using var rig = new Rig();
        var banner = new BannerAd("banner");
        banner.Load();
        rig.Settle();
        var strip = rig.Network.BannerStrip!.GetScreenRect();
        var screen = UiModule.ScreenSize;
        Assert.Equal(0f, strip.x, 0.5f);
        Assert.Equal(screen.X, strip.width, 0.5f);
        // Screen y grows upwards, so a strip at the top has its upper edge at the screen's height.
        // The probe point 5 below that edge lies inside the strip, whose height is at least 40.
        Assert.Equal(screen.Y, strip.y + strip.height, 0.5f);
        Assert.InRange(strip.height, 40f, 0.15f * screen.Y);
        Assert.Equal("Banner", rig.HitAt(new Vector2(screen.X * 0.5f, screen.Y - 5)).Object?.name);
        Assert.Null(rig.HitAt(new Vector2(screen.X * 0.5f, screen.Y * 0.5f)).Object);

        banner.Hide();
        Assert.Null(rig.Network.BannerStrip);
        // Show brings the strip back without another load or a frame, so hiding keeps the loaded
        // banner; Destroy below is the call that ends it.
        banner.Show();
        Assert.NotNull(rig.Network.BannerStrip);
        banner.Destroy();
        Assert.Null(rig.Network.BannerStrip);
    }

    [Fact]
    public void AnAdLetGoRaisesNothingMoreAndCannotShow()
    {
        using var rig = new Rig();
        var ad = Loaded<InterstitialAd>(rig, "interstitial", InterstitialAd.Load);
        var heard = new Heard();
        ad.Opened += () => heard.Add("opened");
        ad.ShowFailed += e => heard.Add("failed");
        ad.Destroy();
        Assert.False(ad.CanShow());
        Assert.False(ad.Show());
        // Three frames leave time for a late callback. Not even "failed" may arrive, unlike a
        // refused show of an ad that has not been destroyed.
        rig.Step(3);
        Assert.Empty(heard.Events);
        Assert.Null(rig.Network.Showing);
    }

    [Fact]
    public void ThousandsOfLoadsAndShowsLoseNoCallbackAndKeepTheirOrder()
    {
        using var rig = new Rig();
        // With no delay a load is answered within the next single step, so the loop needs no
        // Settle.
        rig.Network.answerSeconds = 0f;
        const int cycles = 2000;
        var heard = new ConcurrentQueue<string>();
        int loaded = 0;
        for (int i = 0; i < cycles; i++)
        {
            // Declared inside the loop so that each callback captures its own variable and a late
            // answer cannot overwrite the ad of another cycle.
            InterstitialAd? ad = null;
            InterstitialAd.Load("interstitial", (a, _) => { ad = a; Interlocked.Increment(ref loaded); });
            rig.Step();
            Assert.NotNull(ad);
            ad!.Opened += () => heard.Enqueue("o");
            ad.Closed += () => heard.Enqueue("c");
            Assert.True(ad.Show());
            // Closes straight after showing, with no frame between, so "opened" and "closed" can
            // be queued together. The joined string must read "ococ..." over 4000 letters, and one
            // lost or swapped callback breaks it.
            Assert.True(rig.Network.CloseShowing());
        }
        // No step follows the last close, so its callbacks must be waited for here before the
        // queue is read.
        Assert.True(rig.Network.WaitForCallbacks());
        Assert.Equal(cycles, loaded);
        Assert.Equal(string.Concat(Enumerable.Repeat("oc", cycles)), string.Concat(heard));
        // The list of loads is capped at LoadsKept, while the count per unit still covers all 2000
        // loads.
        Assert.Equal(AdNetwork.LoadsKept, rig.Network.Loads.Count);
        Assert.Equal(cycles, rig.Network.LoadCount("interstitial"));
    }
}

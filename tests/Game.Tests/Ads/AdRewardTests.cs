using static Tenpin.Ads.AdMediation;

namespace Tenpin.Tests;

/// <summary>
/// Rewarded ads from the offer to the gold: the free-gold video watched to its end, its one alert and
/// the gold granted once and saved; repeated, stray and forged rewards that grant nothing; and the
/// commercial break in a game, watched or not to be had.
/// </summary>
public class AdRewardTests
{
    private static long Gold => SaveLoadManager.instance.currency;

    /// <summary>Runs a callback as the network's thread would: on another thread, to its end.</summary>
    private static void OffTheGamesThread(Action callback)
    {
        var t = new Thread(() => callback());
        t.Start();
        t.Join();
    }

    private static int Alerts(string title) => HostCanvas.instance?.Open.Count(m => m.title == title) ?? 0;

    /// <summary>Watches the free-gold video to its end and closes it; the alert it leaves.</summary>
    private static HostModal WatchFreeGold(AdFixture fx, Action? duringCount = null)
    {
        Assert.True(fx.Mediation.ShowAd(LOCATION.FREEGOLD));
        Assert.IsType<RewardedAd>(fx.Network.Showing);
        fx.Step();
        duringCount?.Invoke();
        Assert.True(fx.StepUntil(() => fx.Network.CloseButton is not null), "the video never let itself be closed");
        fx.Click(fx.Network.CloseButton!);
        fx.Step();
        Assert.Null(fx.Network.Showing);
        Assert.Equal(1, Alerts(Admob.REWARD_TITLE));
        return fx.Alert!;
    }

    [Fact]
    public void TheFreeGoldVideoWatchedToItsEndGrantsItsGoldOnceWhenTheAlertIsConfirmedAndSavesIt()
    {
        using var fx = new AdFixture();
        fx.Ready();
        long before = Gold;
        var alert = WatchFreeGold(fx);
        Assert.Contains("You earned 50 gold.", alert.Texts);
        Assert.Equal(before, Gold);
        Assert.False(AudioListener.pause);
        // the next video is asked for at once
        Assert.Equal(2, fx.Network.LoadCount(Admob.REWARDED_ADUNIT));

        // a double click on the alert's button
        var ok = alert.buttons[0].GetComponent<RectTransform>()!.GetScreenRect().center;
        fx.Input.InjectPointer(PointerPhase.Down, ok);
        fx.Input.InjectPointer(PointerPhase.Up, ok);
        fx.Input.InjectPointer(PointerPhase.Down, ok);
        fx.Input.InjectPointer(PointerPhase.Up, ok);
        fx.Step(3);
        Assert.Equal(before + CurrencyBarController.creditsForAds, Gold);
        Assert.Null(fx.Alert);

        // what was saved is what was granted
        SaveLoadManager.instance.currency = 0;
        SaveLoadManager.instance.LoadData();
        Assert.Equal(before + CurrencyBarController.creditsForAds, Gold);
    }

    [Fact]
    public void ARepeatedOrStrayRewardOrAForgedRewardCallbackGrantsNothing()
    {
        using var fx = new AdFixture();
        fx.Ready();
        long before = Gold;
        var reward = new AdReward("reward", 1);
        var ads = fx.Admob;
        // a second reward while the show is waiting: one alert all the same
        var alert = WatchFreeGold(fx, () => OffTheGamesThread(() => ads.HandleUserEarnedReward(reward)));
        fx.Click(alert.buttons[0]);
        fx.Step();
        Assert.Equal(before + CurrencyBarController.creditsForAds, Gold);

        // a reward with no show waiting
        OffTheGamesThread(() => ads.HandleUserEarnedReward(reward));
        fx.Step(2);
        Assert.Equal(0, Alerts(Admob.REWARD_TITLE));
        Assert.Contains(fx.Warnings, w => w.Contains("no show waiting", StringComparison.Ordinal));

        // the host's callback without its alert
        GameEngine.instance!.GetComponent<NativeHandler>()!.VideoReward();
        fx.Step();
        Assert.Equal(before + CurrencyBarController.creditsForAds, Gold);
    }

    [Fact]
    public void ACommercialBreakRewardWithNoGameMenuIsDroppedWithALine()
    {
        using var fx = new AdFixture();
        fx.Network.rewardSeconds = 0f;
        fx.Ready();
        fx.Admob.RequestCommercialBreak();
        fx.Settle();
        Assert.True(fx.Admob.CommercialBreakShowAd());
        fx.Step();
        Assert.True(fx.Network.CloseShowing());
        fx.Step(2);
        Assert.Contains(fx.Warnings, w => w.Contains("no game menu", StringComparison.Ordinal));
        Assert.False(fx.Admob.IsShowPending());
    }

    /// <summary>A single-player game on the simulated network, its ads answered at once.</summary>
    private static LaneFixture Game(int frames, Action<AdNetwork> set) => new(1, frames, setup: rt =>
    {
        var n = AdNetwork.For(rt);
        n.startSeconds = 0.1f;
        n.answerSeconds = 0.05f;
        n.rewardSeconds = 0f;
        set(n);
    });

    private static void Step(LaneFixture lane, AdNetwork network, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(network.WaitForCallbacks());
            lane.Host.Step();
            Assert.True(network.WaitForCallbacks());
        }
    }

    [Theory]
    [InlineData(10, AdFill.Fill)]
    [InlineData(5, AdFill.Fill)]
    [InlineData(10, AdFill.NoFill)]
    public void ACommercialBreakWatchedSetsTheMultiplierAndGoesOnEvenWhenRewardAndCloseComeInOneFrame(int frames, AdFill fill)
    {
        var network = (AdNetwork?)null;
        using var lane = Game(frames, n => { network = n; n.SetFill(Admob.COMMERCIALBREAK_ADUNIT, fill); n.SetFill(Admob.COMMERCIALBREAKFRAMES5_ADUNIT, fill); });
        Step(lane, network!, 10);
        lane.Hud.ShowGameHud(false, false);
        lane.Hud.HideFrameCallouts();

        // the offer is taken (a reward counts only for this game's own request)
        lane.Menu.ShowCommercialBreak(true);
        var offer = lane.Menu.GetCommercialBreakView()!;
        (frames == 5 ? offer.ConfirmButton : offer.Confirm3XButton)!.OnButtonClicked();
        if (fill == AdFill.Fill)
        {
            // the count is over at once: the reward is on its way, and the close follows before the next frame
            Assert.True(network!.CloseShowing());
            Assert.True(network.WaitForCallbacks());
            Assert.False(lane.Menu.isActive_AdMultiplier);
            Step(lane, network, 1);
            Assert.True(lane.Menu.isActive_AdMultiplier);
            Assert.Null(HostCanvas.instance?.Top);
        }
        else
        {
            Step(lane, network!, 1);
            Assert.False(lane.Menu.isActive_AdMultiplier);
            Assert.Equal(NO_VIDEO_TITLE, HostCanvas.instance?.Top?.title);
        }
        Assert.True(lane.Hud.IsGameHudShown());
        Assert.True(lane.Hud.AreFrameCalloutsVisible());
        Assert.False(AudioListener.pause);
    }

    [Theory]
    [InlineData("network")]
    [InlineData("in-house")]
    public void TheGameOverScreenWaitingForAnAdGoesOnWhenTheAdCloses(string source)
    {
        var network = (AdNetwork?)null;
        using var lane = Game(10, n => network = n);
        if (source == "in-house") PlayerPrefs.SetString("GAMEOVER", "OSTREL");
        Step(lane, network!, 10);
        AdMediation.instance!.LoadMediationFromPreferences();
        var over = lane.Menu.GetGameOverView()!;
        // the screen asks for its ad as it opens and waits for it
        lane.Menu.GetNextView(over);
        Step(lane, network!, 20);
        Assert.True(over.IsVisible());
        Assert.True(over._isAnimationPaused);
        if (source == "network") Assert.True(network!.CloseShowing());
        else
        {
            Assert.True(AdInterstitialController.instance!.IsVisible());
            lane.Host.Runtime.GetModule<InputModule>()!.InjectKey(KeyCode.Escape, true);
        }
        Step(lane, network!, 2);
        Assert.False(over._isAnimationPaused);
        Assert.False(AdInterstitialController.instance!.IsVisible());
        // the back key went to the ad, not to the game-over screen
        Assert.Equal(over, lane.Menu.CurrentView());
    }
}

namespace Tenpin.Tests;

/// <summary>
/// Free gold from the shop by clicks: a video watched to its end gives its alert and 50 gold, saved and
/// read back after a restart, twice makes 100; no video to be had gives its alert and nothing; the
/// host's reward callback with no video behind it gives nothing.
/// </summary>
public class ShopTests
{
    private static ShopViewPresenter Hub => ShopController.instance!.GetShopView()!;
    private static GoldPacksViewPresenter GoldPacks => ShopController.instance!.GetShopGPView()!;
    private static long Gold => SaveLoadManager.instance.currency;

    private static void OpenHub(FrontEndFixture fx)
    {
        Assert.True(fx.StepUntil(() => Admob.instance?._isInitialized == true, 200), "the ads never came up");
        fx.Click(fx.Menu.ShopButton!);
        Assert.Same(Hub, fx.Current);
        fx.Settle();
    }

    /// <summary>Watches the video the button asks for to its end, closes it and confirms its alert.</summary>
    private static void WatchFreeGold(FrontEndFixture fx, ButtonViewPresenter button)
    {
        fx.Click(button);
        fx.Step();
        Assert.IsType<RewardedAd>(fx.Network.Showing);
        Assert.True(fx.StepUntil(() => fx.Network.CloseButton is not null, 200), "the video never let itself be closed");
        fx.Click(fx.Network.CloseButton!);
        fx.Step();
        var alert = fx.Dialog!;
        Assert.Equal(Admob.REWARD_TITLE, alert.title);
        Assert.Contains("You earned 50 gold.", alert.Texts);
        fx.Click(alert.buttons[0]);
        fx.Step(2);
        Assert.Null(fx.Dialog);
    }

    [Fact]
    public void AVideoWatchedFromTheHubOrTheGoldPacksGivesFiftyGoldEachAndTheGoldIsSaved()
    {
        using var fx = new FrontEndFixture();
        OpenHub(fx);
        long before = Gold;
        WatchFreeGold(fx, Hub.WatchAdsButton!);
        Assert.Equal(before + 50, Gold);
        Assert.True(fx.StepUntil(() => fx.Network.LoadCount(Admob.REWARDED_ADUNIT) >= 2 && fx.Runtime.MainThread.Pending == 0, 200));
        fx.Seconds(1f);

        fx.Click(Hub.GoldPacksButton!);
        Assert.Same(GoldPacks, fx.Current);
        fx.Settle();
        WatchFreeGold(fx, GoldPacks.AdButton!);
        Assert.Equal(before + 100, Gold);
        Assert.Same(GoldPacks, fx.Current);

        fx.Restart();
        Assert.Equal(before + 100, Gold);
    }

    [Fact]
    public void WithNoVideoTheAlertSaysSoAndNoGoldComesAndAStrayRewardGivesNothing()
    {
        using var fx = new FrontEndFixture(start: false);
        fx.Network.SetFill(Admob.REWARDED_ADUNIT, AdFill.NoFill);
        fx.ToFrontEnd();
        OpenHub(fx);
        fx.Seconds(1f);
        long before = Gold;
        fx.Click(Hub.WatchAdsButton!);
        fx.Step();
        Assert.Null(fx.Network.Showing);
        Assert.Equal(AdMediation.NO_VIDEO_TITLE, fx.Dialog?.title);
        Assert.Contains(AdMediation.NO_VIDEO_TEXT, fx.Dialog!.Texts);
        fx.Click(fx.Dialog.buttons[0]);
        fx.Step(2);
        Assert.Equal(before, Gold);
        Assert.Same(Hub, fx.Current);

        // the host's reward callback with no video watched
        GameEngine.instance!.GetComponent<NativeHandler>()!.VideoReward();
        fx.Step(2);
        Assert.Equal(before, Gold);
    }
}

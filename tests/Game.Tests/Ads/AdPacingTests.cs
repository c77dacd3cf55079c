/*
 * Steps the fixture's clock frame by frame and checks ad timing by polling what is visible and by
 * counting loads per ad unit on the simulated network. Slot names the six full-screen ads; Unit,
 * Request and Show translate a slot into its ad unit and the matching Admob calls. ShowAndClose
 * chains them into one load, show and close, and returns how many loads the close caused, which
 * the reload, retry and banner tests build on. The last test uses a lane instead of the ad
 * fixture, to see what a real game asks for.
 */
using static Tenpin.Ads.AdMediation;

namespace Tenpin.Tests;

/// <summary>
/// When ads are asked for and asked again, on the stepped clock: the start-up ad, the game-over
/// frequency, the banner rotation, the retries of failed loads, the loads asked again after a close,
/// the banners around a full-screen ad and the loads a game asks for when it is made.
/// </summary>
public class AdPacingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStartUpAdComesThreeSecondsAfterTheStartOnlyWhenTheFirstBootIsBehind(bool firstBootDone)
    {
        // The flag has to be stored before the start; in the false case the key stays absent, as
        // on a fresh install.
        using var fx = new AdFixture(prefs: () => { if (firstBootDone) PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1); });
        double? shownAt = null;
        // Four seconds run past the three-second delay, so a missing ad is really missing and not
        // just late. Only the first frame in which the ad is visible is recorded.
        while (fx.Runtime.Clock.time < 4.0)
        {
            fx.Step();
            if (shownAt is null && AdInterstitialController.instance?.IsVisible() == true) shownAt = fx.Runtime.Clock.time;
        }
        if (firstBootDone)
        {
            Assert.NotNull(shownAt);
            // the picture loads in the frame after the ask
            Assert.InRange(shownAt!.Value, STARTUP_DELAY, STARTUP_DELAY + 3 * fx.FrameTime);
        }
        else Assert.Null(shownAt);
        // On the first boot the start-up interstitial is not even loaded, while the rewarded ad
        // and the banner are loaded in both cases.
        Assert.Equal(firstBootDone ? 1 : 0, fx.Network.LoadCount(Admob.INTERSTITIAL_STARTUP_ADUNIT));
        Assert.Equal(1, fx.Network.LoadCount(Admob.REWARDED_ADUNIT));
        Assert.Equal(1, fx.Network.LoadCount(Admob.BANNER_ADUNIT));
    }

    [Theory]
    [InlineData(null, "111111")]
    [InlineData(1, "111111")]
    [InlineData(2, "010101")]
    [InlineData(3, "001001")]
    [InlineData(0, "000000")]
    [InlineData(-3, "001001")]
    public void TheGameOverAdShowsOnEveryNthRequestOfTheRun(int? n, string shows)
    {
        // A null n leaves the preference unset, which acts like 1. For n = 3 the six requests show
        // at the third and sixth, giving "001001"; -3 gives the same pattern, and 0 shows no ad at
        // all.
        using var fx = new AdFixture(prefs: () => { if (n is { } v) PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, v); });
        fx.Ready();
        var seen = "";
        for (int i = 0; i < 6; i++)
        {
            bool shown = fx.Mediation.ShowAd(LOCATION.GAMEOVER);
            fx.Step(2);
            Assert.Equal(shown, fx.InHouse.IsVisible());
            // The ad has to be closed before the next request, or its lasting visibility would be
            // taken for a new show.
            if (shown) fx.InHouse.CloseAd(null, EventArgs.Empty);
            seen += shown ? "1" : "0";
        }
        Assert.Equal(shows, seen);
        // Refused requests count as well, which is what lets the count reach the next multiple.
        Assert.Equal(6, fx.Mediation.gameOverAttempt);
    }

    [Fact]
    public void TheInHouseBannerChangesEveryFiveSecondsFromItsSeededStartThroughTheListInOrder()
    {
        var list = AdFixture.Table(("SkyKarts", "com.example.skykarts"), ("PuttParty", "com.example.puttparty"), ("PenaltyKing", "com.example.penaltyking"));
        // a run seed whose rotation starts at the third banner
        int seed = Enumerable.Range(1, 200).First(s => new Rng(AdController.RotationSeed(s)).Range(0, 3) == 2);
        using var fx = new AdFixture(seed: seed, bannerList: list);
        var changes = new List<(double at, int ad, string picture)>();
        // No real index is -1, so the first banner shown also counts as a change. Frames before a
        // banner has its name are skipped.
        int next = -1;
        while (fx.Runtime.Clock.time < 21.0)
        {
            fx.Step();
            // every change moves the next banner on
            if (AdBannerController.instance is not { adName.Length: > 0 } banner || banner.nextAd == next) continue;
            next = banner.nextAd;
            changes.Add((fx.Runtime.Clock.time, banner.currentAd, banner.View!.LinkButton!.GetImage(0)!.sprite!.name));
        }
        // Starting at 2, the rotation wraps to 0 and goes on through 1 to 2. The fourth change
        // falls about 15 seconds after the first, well inside the 21 seconds run above.
        Assert.Equal(new[] { 2, 0, 1, 2 }, changes.Take(4).Select(c => c.ad));
        Assert.Equal(new[] { "PenaltyKingiPad", "SkyKartsiPad", "PuttPartyiPad", "PenaltyKingiPad" }, changes.Take(4).Select(c => c.picture));
        // The clock moves in whole frames, so a change can come up to one frame late; the 1e-6
        // only absorbs rounding.
        for (int i = 1; i < 4; i++) Assert.InRange(changes[i].at - changes[i - 1].at, 5.0 - 1e-6, 5.0 + fx.FrameTime + 1e-6);
    }

    /// <summary>
    /// Public because it is a parameter type of public test methods. The three switches below send
    /// any value without its own case to the five-frame break, so a new slot needs a case in each
    /// of them.
    /// </summary>
    public enum Slot { GameOver, Startup, MidGame, Rewarded, CommercialBreak, CommercialBreakFrames5 }

    private static string Unit(Slot s) => s switch
    {
        Slot.GameOver => Admob.INTERSTITIAL_GAMEOVER_ADUNIT,
        Slot.Startup => Admob.INTERSTITIAL_STARTUP_ADUNIT,
        Slot.MidGame => Admob.INTERSTITIAL_MIDGAME_ADUNIT,
        Slot.Rewarded => Admob.REWARDED_ADUNIT,
        Slot.CommercialBreak => Admob.COMMERCIALBREAK_ADUNIT,
        _ => Admob.COMMERCIALBREAKFRAMES5_ADUNIT,
    };

    private static void Request(Admob ads, Slot s)
    {
        switch (s)
        {
            case Slot.GameOver: ads.RequestInterstitialGameOver(); break;
            case Slot.Startup: ads.RequestInterstitialStartup(); break;
            case Slot.MidGame: ads.RequestInterstitialMidGame(); break;
            case Slot.Rewarded: ads.RequestRewardedAd(); break;
            case Slot.CommercialBreak: ads.RequestCommercialBreak(); break;
            default: ads.RequestCommercialBreakFrames5(); break;
        }
    }

    private static bool Show(Admob ads, Slot s) => s switch
    {
        Slot.GameOver => ads.InterstitialGameOverShowAd(),
        Slot.Startup => ads.InterstitialStartupShowAd(),
        Slot.MidGame => ads.InterstitialMidGameShowAd(),
        Slot.Rewarded => ads.RewardedVideoShowAd(),
        Slot.CommercialBreak => ads.CommercialBreakShowAd(),
        _ => ads.CommercialBreakFrames5ShowAd(),
    };

    /// <summary>Loads the slot's ad, shows it and closes it; the loads of its unit asked by the close.</summary>
    private static int ShowAndClose(AdFixture fx, Slot s, Action? beforeClose = null)
    {
        Request(fx.Admob, s);
        fx.Settle();
        Assert.True(Show(fx.Admob, s));
        fx.Step();
        Assert.True(AudioListener.pause, "the sound plays on under the ad");
        // Counted while the ad is up, so the loads made by the request and the boot stay out of
        // the result. The beforeClose step runs after this and before the close, so it can change
        // the fill that the reload will meet.
        int before = fx.Network.LoadCount(Unit(s));
        beforeClose?.Invoke();
        Assert.True(fx.Network.CloseShowing());
        fx.Settle();
        Assert.False(AudioListener.pause);
        return fx.Network.LoadCount(Unit(s)) - before;
    }

    [Theory]
    [InlineData(Slot.GameOver, 1)]
    [InlineData(Slot.Startup, 0)]
    [InlineData(Slot.MidGame, 1)]
    [InlineData(Slot.Rewarded, 1)]
    [InlineData(Slot.CommercialBreak, 0)]
    [InlineData(Slot.CommercialBreakFrames5, 0)]
    public void AClosedAdIsAskedForAgainOnlyWhereTheGameShowsItAgain(Slot slot, int asked)
    {
        using var fx = new AdFixture();
        fx.Ready();
        Assert.Equal(asked, ShowAndClose(fx, slot));
    }

    [Theory]
    [InlineData(Slot.GameOver, false, 4)]               // the first failure of the run, then three retries
    [InlineData(Slot.GameOver, true, 3)]                // after a close: the new ask and two retries
    [InlineData(Slot.Rewarded, true, 3)]
    [InlineData(Slot.CommercialBreak, true, 4)]         // after a commercial break: the next ask and three retries
    public void FailedLoadsAreRetriedUpToTheLimitLeftByTheLastClose(Slot slot, bool closedOne, int loads)
    {
        using var fx = new AdFixture();
        fx.Ready();
        var unit = Unit(slot);
        int asked;
        // Closing a game-over or rewarded ad reloads it, so the fill is switched to failing just
        // before the close, and the count covers that reload with its retries: 1 + 2 = 3. A
        // commercial break is not reloaded on close, so it takes the other branch and is asked for
        // by hand: 1 + 3 = 4.
        if (closedOne && slot != Slot.CommercialBreak)
        {
            // the close asks again, and that load fails
            asked = ShowAndClose(fx, slot, () => fx.Network.SetFill(unit, AdFill.LoadError));
        }
        else
        {
            // This first round must still load normally; the failing fill is set only after it.
            if (closedOne) ShowAndClose(fx, slot);
            fx.Network.SetFill(unit, AdFill.LoadError);
            int before = fx.Network.LoadCount(unit);
            Request(fx.Admob, slot);
            fx.Settle();
            asked = fx.Network.LoadCount(unit) - before;
        }
        // Two further seconds pass before checking that no load is waiting for an answer, so
        // retries that went on without end would show up here.
        fx.Seconds(2f);
        Assert.Equal(loads, asked);
        Assert.False(fx.Network.AnswersDue > 0, "the slot is still being retried");
    }

    [Theory]
    [InlineData(1, AdFill.Fill)]
    [InlineData(1, AdFill.NoFill)]
    [InlineData(0, AdFill.Fill)]
    public void OneBannerShowsAtATimeAndTheNetworksComesBackAfterAFullScreenAd(int useNetworkBanner, AdFill bannerFill)
    {
        // Both settings precede the boot, which asks for the banner itself.
        using var fx = new AdFixture(prefs: () => PlayerPrefs.SetInt(Constants.USE_ADMOB_BANNERS, useNetworkBanner),
                                     beforeBoot: f => f.Network.SetFill(Admob.BANNER_ADUNIT, bannerFill));
        fx.Ready();
        bool network = useNetworkBanner == 1;
        bool networkShows = network && bannerFill == AdFill.Fill;
        Assert.Equal(network ? 1 : 0, fx.Network.LoadCount(Admob.BANNER_ADUNIT));
        Assert.Equal(networkShows, fx.Network.BannerStrip is not null);
        Assert.Equal(!networkShows, fx.Banner.View!.LinkButton!.IsVisible());

        // For the row (1, NoFill) the in-house banner is visible before this call and hidden after
        // it, with no network strip either, so neither banner is left.
        ShowAndClose(fx, Slot.Rewarded);
        Assert.Equal(networkShows, fx.Network.BannerStrip is not null);
        // a network banner view is asked to show again even when it never loaded: the in-house banner stays away then
        Assert.Equal(!network, fx.Banner.View!.LinkButton!.IsVisible());
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(5, true)]
    public void AGameAsksForItsInterstitialsAndItsCommercialBreakInTheFrameItIsMade(int frames, bool fiveFrameBreak)
    {
        AdNetwork? network = null;
        using var lane = new LaneFixture(1, frames, setup: rt => network = AdNetwork.For(rt));
        // the lane starts as a returning player, whose start-up interstitial is asked for when the network is up, before any game
        var made = network!.Loads.Where(l => l.AdUnitId != Admob.REWARDED_ADUNIT && l.AdUnitId != Admob.BANNER_ADUNIT
                                             && l.AdUnitId != Admob.INTERSTITIAL_STARTUP_ADUNIT).ToList();
        Assert.Equal(new[]
        {
            Admob.INTERSTITIAL_GAMEOVER_ADUNIT, Admob.INTERSTITIAL_MIDGAME_ADUNIT,
            fiveFrameBreak ? Admob.COMMERCIALBREAKFRAMES5_ADUNIT : Admob.COMMERCIALBREAK_ADUNIT,
        }, made.Select(l => l.AdUnitId));
        // One distinct frame number means that the three loads were asked for in the same frame.
        Assert.Single(made.Select(l => l.Frame).Distinct());
    }
}

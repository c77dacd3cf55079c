/*
 * Checks the two controllers that promote other games, from encrypted list text to a picture on
 * screen, a tap and a close. An AdFixture is given a list or preference and brought up with Ready,
 * after which fx.Banner and fx.InHouse hold the parsed names and links. LoadAd only starts a
 * picture loading, so frames are stepped before the view is looked at. Closing the interstitial
 * moves its rotation on, so the name and link of the ad on screen must be read first.
 */
using static Tenpin.Ads.AdMediation;

namespace Tenpin.Tests;

/// <summary>
/// The in-house banner and interstitial: the shipped lists and their sources, reading a list (the link
/// column, rows left out), bad lists, the interstitial's rotation with its picture loaded and released,
/// one picture at a time, taps that build the store link and report the ad, a picture that does not
/// load, and an in-house ad that served a commercial break.
/// </summary>
public class InHouseAdsTests
{
    private static string RepoFile(string relative) => WorkingCopy.File(relative);

    [Theory]
    [InlineData(AdBannerController.FILE_NAME)]
    [InlineData(AdInterstitialController.FILE_NAME)]
    public void TheShippedListIsItsSourceEncryptedWithTheSharedKey(string list)
    {
        var shipped = File.ReadAllText(Path.Combine(GameDataPath.DefaultRoot, "Ads", list));
        Assert.True(DecryptEncrypt.TryDecrypt(shipped, AdFixture.ShippedKey(), out var table));
        // The encrypted table has no line end after its last row, so the source's is trimmed
        // before the exact comparison. An edit to the .tsv that is not encrypted again fails here.
        Assert.Equal(File.ReadAllText(RepoFile($"tools/ads/{list}.tsv")).TrimEnd('\n'), table);
        // every promoted game has its pictures
        foreach (var row in table.Split('\n').Skip(1))
            Assert.Contains(InHouseAdAssets.Games, g => g.BaseName == row.Split('\t')[0]);
    }

    public sealed record ListCase(string Why, string Table, string[] Names, string[] Links)
    {
        public override string ToString() => Why;
    }

    /// <summary>
    /// The link column is found by its heading, not its position. In the third case SkyKarts has an
    /// empty last cell, PuttParty has only two cells, and the line end after PenaltyKing leaves a
    /// blank row, so one name and one link remain. Names and Links run in step: the same index in
    /// both is one game.
    /// </summary>
    public static TheoryData<ListCase> Lists() => new()
    {
        new("the Android column after another", "Name\tiOS\tAndroid\nSkyKarts\t7\tcom.a.sky\nPuttParty\t8\tcom.a.putt",
            new[] { "SkyKarts", "PuttParty" }, new[] { "com.a.sky", "com.a.putt" }),
        new("no Android column: the base name is the link", "Name\tiOS\nSkyKarts\t7\nPuttParty\t8",
            new[] { "SkyKarts", "PuttParty" }, new[] { "SkyKarts", "PuttParty" }),
        new("an empty Android cell and a short row are left out", "Name\tiOS\tAndroid\nSkyKarts\t7\t\nPuttParty\t8\nPenaltyKing\t9\tcom.a.pk\n",
            new[] { "PenaltyKing" }, new[] { "com.a.pk" }),
        new("a header alone promotes nothing", "Name\tiOS\tAndroid", Array.Empty<string>(), Array.Empty<string>()),
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void AListKeepsTheRowsThatHaveALinkOnThisPlatform(ListCase c)
    {
        using var fx = new AdFixture(bannerList: c.Table, interstitialList: c.Table);
        fx.Ready();
        Assert.Equal(c.Names, fx.InHouse.listOfAdNames);
        Assert.Equal(c.Names.Select(n => n + AdBannerController.TABLET), fx.Banner.listOfAdNames);
        Assert.Equal(c.Links, fx.InHouse.listOfLinks);
        Assert.Equal(c.Links, fx.Banner.listOfLinks);
        Assert.DoesNotContain(fx.Warnings, w => w.StartsWith("In-house ads", StringComparison.Ordinal));
        if (c.Names.Length > 0) return;
        // nothing to promote: asking and tapping do nothing
        Assert.False(fx.InHouse.LoadAd());
        Assert.False(fx.Banner.LoadAd());
        fx.Click(fx.Banner.View!.LinkButton!);
        Assert.DoesNotContain(fx.Reports, r => r.name.StartsWith(AdController.EVENT_PREFIX, StringComparison.Ordinal));
        Assert.False(fx.Mediation.ShowAd(LOCATION.STARTUP));
    }

    [Theory]
    [InlineData("missing", AdFixture.Missing)]
    [InlineData("not Base64", "%%% not a list %%%")]
    [InlineData("written under another key", "another key")]
    [InlineData("empty once decrypted", "")]
    public void ABadListGivesNoAdsAndOneLine(string why, string text)
    {
        _ = why;
        // Here "another key" is a marker, not list text: it becomes a sound table encrypted under
        // a different key, so the key is the only thing wrong with it.
        if (text == "another key") text = DecryptEncrypt.Encrypt(AdFixture.Table(("SkyKarts", "com.a.sky")), "Zz9Yy8Xx7Ww6Vv5Uu4Tt3Ss2Rr1Qq0Pp");
        else if (text == "") text = DecryptEncrypt.Encrypt("", AdFixture.ShippedKey());
        using var fx = new AdFixture(listText: text);
        fx.Ready();
        Assert.Equal(0, fx.Banner.Count);
        Assert.Equal(0, fx.InHouse.Count);
        var lines = fx.Warnings.Where(w => w.StartsWith("In-house ads", StringComparison.Ordinal)).ToList();
        // Each controller warns once about its own file, so the same bad text gives two lines,
        // told apart by file name.
        Assert.Single(lines, l => l.Contains(AdBannerController.FILE_NAME, StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains(AdInterstitialController.FILE_NAME, StringComparison.Ordinal));
        Assert.False(fx.Mediation.ShowAd(LOCATION.GAMEOVER));
        fx.Step(3);
        Assert.False(fx.InHouse.IsVisible());
    }

    [Fact]
    public void TheInterstitialShowsItsPictureInTurnAndGivesItBackWhenClosed()
    {
        using var fx = new AdFixture(seed: 11);
        fx.Ready();
        var ads = fx.InHouse;
        var assets = fx.Runtime.Assets;
        var seen = new List<string>();
        // One round for the random first ad, then Count more, which take the order from the second
        // ad once through the whole list.
        for (int round = 0; round < ads.Count + 1; round++)
        {
            // Read before loading, as the close moves both on: with four ads, 2 and 0 become 0 and
            // 1.
            int current = ads.currentAd, next = ads.nextAd;
            string name = ads.GetAdName(current);
            Assert.True(ads.LoadAd());
            // one picture at a time: a second ask while it loads, or while it is up, does nothing more
            Assert.False(ads.LoadAd());
            fx.Step(2);
            Assert.True(ads.IsVisible());
            Assert.False(ads.LoadAd());
            Assert.Equal(name, ads.View!.LinkButton!.GetImage(0)!.sprite!.name);
            // The refused asks took no reference of their own, or the count would be 2 and the
            // close would leave the picture loaded.
            Assert.Equal(1, assets.GetRefCount(name));
            seen.Add(name);

            fx.Click(ads.View.CloseButton!);
            Assert.False(ads.IsVisible());
            Assert.Equal(0, assets.GetRefCount(name));
            Assert.False(assets.IsLoaded(name));
            Assert.Equal(next, ads.currentAd);
            Assert.Equal((next + 1) % ads.Count, ads.nextAd);
        }
        // after the random first two the list runs in order
        var order = ads.listOfAdNames;
        // Starts at 2 because the ads at 0 and 1 were random picks. If seen[1] is the last of four
        // names, at index 3, then (3 + 1) % 4 = 0 and seen[2] must be the first.
        for (int i = 2; i < seen.Count; i++) Assert.Equal(order[(order.IndexOf(seen[i - 1]) + 1) % order.Count], seen[i]);
    }

    [Fact]
    public void ATapOpensNothingButTheStoreLinkIsBuiltWithItsMediumAndTheAdIsReported()
    {
        // the in-house banner in place of the network's
        using var fx = new AdFixture(prefs: () => PlayerPrefs.SetInt(Constants.USE_ADMOB_BANNERS, 0));
        fx.Ready();
        var ads = fx.InHouse;
        // Taken before the tap, which closes the ad and moves currentAd on.
        string name = ads.GetAdName(ads.currentAd), link = ads.GetLinkAddr(ads.currentAd);
        Assert.True(ads.LoadAd());
        fx.Step(2);
        fx.Click(ads.View!.LinkButton!);
        Assert.False(ads.IsVisible());
        var url = GooglePlay.GetLink(link, "Tenpin", AdInterstitialController.MEDIUM_STARTUP, "", AdController.CAMPAIGN);
        // Spelled out to pin the encoding: the campaign fields travel as one referrer value, so
        // their own = becomes %3D, & becomes %26 and a space %20. A bare & would end the referrer
        // early.
        Assert.Equal("market://details?id=" + link + "&referrer=utm_source%3DTenpin%26utm_medium%3DInterstitial%20-%20Startup%26utm_content%3D%26utm_campaign%3DCross-Promo", url);
        Assert.Contains(fx.Warnings, w => w.Contains(url, StringComparison.Ordinal));
        Assert.Empty(UrlOpener.Opened);
        Assert.Contains((nameof(Analytics.LogEventCustom), "cross_promo_" + name), fx.Reports);

        // the banner's tap names the banner on screen
        fx.Banner.LoadAd();
        var banner = fx.Banner.adName;
        fx.Click(fx.Banner.View!.LinkButton!);
        // The %26 after Banner ends the field, so a medium that merely begins with Banner would
        // not match. currentAd is read after the tap, so the tap must leave the banner's ad in
        // place.
        Assert.Contains(fx.Warnings, w => w.Contains("utm_medium%3DBanner%26", StringComparison.Ordinal) &&
                                          w.Contains(fx.Banner.GetLinkAddr(fx.Banner.currentAd), StringComparison.Ordinal));
        Assert.Contains((nameof(Analytics.LogEventCustom), "cross_promo_" + banner), fx.Reports);
    }

    [Fact]
    public void APictureThatDoesNotLoadEndsTheAdAsAClose()
    {
        using var fx = new AdFixture(interstitialList: AdFixture.Table(("MysteryGame", "com.a.mystery"), ("SkyKarts", "com.a.sky")));
        fx.Ready();
        var ads = fx.InHouse;
        // The first ad is a random pick, so ads are shown and closed until the one without a
        // picture is current.
        while (ads.GetAdName(ads.currentAd) != "MysteryGame")
        {
            Assert.True(ads.LoadAd());
            fx.Step(2);
            ads.CloseAd(null, EventArgs.Empty);
        }
        // LoadAd answers true even for a picture that cannot load; the failure shows in the log,
        // not in the answer.
        Assert.True(ads.LoadAd());
        fx.Step(3);
        Assert.False(ads.IsVisible());
        Assert.Contains(fx.Warnings, w => w.Contains("'MysteryGame' did not load", StringComparison.Ordinal));
        // it is over: the next ask shows the next ad
        Assert.True(ads.LoadAd());
        fx.Step(2);
        Assert.True(ads.IsVisible());
    }

    [Fact]
    public void AnInHouseAdThatServedACommercialBreakGoesOnWithTheGameWhenItCloses()
    {
        // With OSTREL as this placement's list, ShowAd below brings up the in-house interstitial.
        using var lane = new LaneFixture(1, 10, setup: _ => PlayerPrefs.SetString("COMMERCIAL_BREAK", "OSTREL"));
        lane.Host.Step(5);
        var ads = AdInterstitialController.instance!;
        lane.Hud.ShowGameHud(false, false);
        lane.Hud.HideFrameCallouts();
        Assert.True(AdMediation.instance!.ShowAd(LOCATION.COMMERCIAL_BREAK));
        lane.Host.Step(3);
        Assert.True(ads.IsVisible());
        Assert.False(lane.Hud.IsGameHudShown());
        ads.CloseAd(null, EventArgs.Empty);
        // No frame is stepped in between: the close itself brings back the HUD and the callouts.
        Assert.True(lane.Hud.IsGameHudShown());
        Assert.True(lane.Hud.AreFrameCalloutsVisible());

        // the next in-house ad, for the game over, does not go on with the game again
        lane.Hud.ShowGameHud(false, false);
        // Asked of the controller directly, not through the commercial break placement. A mark
        // left over from the break would bring the HUD back on this close too.
        Assert.True(ads.LoadAd());
        lane.Host.Step(3);
        ads.CloseAd(null, EventArgs.Empty);
        Assert.False(lane.Hud.IsGameHudShown());
    }
}

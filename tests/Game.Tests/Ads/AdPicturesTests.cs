/*
 * Runs the game in a window, takes screenshots with Shoot and judges them by colour at chosen
 * points. At turns a fraction of a component's rectangle into a screen point, and the small colour
 * tests say what should be found there. Screen y grows upwards, so the top edge is at 720. The
 * first test goes through the network banner, interstitial and rewarded ad and then the in-house
 * interstitial, closing each full-screen ad before the next; the second turns the network banner
 * off and goes through the in-house pictures.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The ads drawn over a game in a 1280x720 window, checked at known pixels: the network's banner as a
/// full-width strip across the top, its interstitial over the dimmed game with its close button, its
/// rewarded ad in the middle of its count (no close button yet), and the in-house interstitial's picture
/// with its close button over its own dimming backing.
/// </summary>
[Collection(WindowCollection.Name)]
public class AdPicturesTests
{
    /// <summary>
    /// The fractions run from the lower edge up, so fy 0.97 lies near the top of the component and
    /// 0.04 near the bottom, whatever its size on screen.
    /// </summary>
    private static Vector2 At(Component c, float fx, float fy) =>
        c.GetComponent<RectTransform>()!.GetScreenRect().NormalizedToPoint(new Vector2(fx, fy));

    /// <summary>
    /// Press and release land on the centre with no frame between them, so callers must run a frame
    /// or two before they look at the effect.
    /// </summary>
    private static void Click(GameWindow w, Component target)
    {
        var at = target.GetComponent<RectTransform>()!.GetScreenRect().center;
        w.Pointer(PointerPhase.Down, at);
        w.Pointer(PointerPhase.Up, at);
    }

    /// <summary>
    /// The tests compare channels with each other, not with fixed colours, so they tolerate
    /// shading. For example (0.2, 0.6, 0.6) is teal, while a grey such as (0.5, 0.5, 0.5) passes
    /// neither this nor the purple and red tests.
    /// </summary>
    private static bool Teal(Color c) => c.g > c.r + 0.15f && c.b > c.r + 0.15f;
    private static bool Purple(Color c) => c.b > c.g + 0.15f && c.r > c.g;
    private static bool Dark(Color c) => Picture.Grey(c) < 0.15f;
    private static bool Red(Color c) => c.r > c.g + 0.25f && c.r > c.b + 0.2f;

    /// <summary>Points of the lane's picture away from the middle, where a full-screen ad's card does not reach.</summary>
    private static readonly Vector2[] Margins = { new(40, 360), new(1240, 360), new(640, 30), new(100, 100) };

    /// <summary>
    /// Sums the grey of the four margin points in both pictures. A sum of 1.0 without the ad must
    /// fall below 0.45 with it. The first assertion guards the comparison: with a game that is
    /// almost black, the ratio would say nothing about the dimming.
    /// </summary>
    private static void ExpectDimmed(Picture p, Picture without)
    {
        float before = Margins.Sum(m => Picture.Grey(without.Mean(m, 4))), after = Margins.Sum(m => Picture.Grey(p.Mean(m, 4)));
        Assert.True(before > 0.3f, $"{without.Name}: the game behind is too dark to judge");
        Assert.True(after < 0.45f * before, $"{p.Name}: the game behind is not dimmed: {before:0.00} → {after:0.00}");
    }

    [WindowFact]
    public void TheBannerAndTheFullScreenAdsDrawOverTheGame()
    {
        AdNetwork? network = null;
        using var w = new GameWindow("Tenpin ads", ads: true, start: rt =>
        {
            // The count is set to 5 seconds before the game starts, so that the figure read
            // further down is known.
            network = AdNetwork.For(rt);
            network.rewardSeconds = 5f;
            Program.StartGame(rt);
        });
        Assert.True(w.FramesUntilInPlay());
        Assert.True(w.FramesUntil(() => network!.BannerStrip is not null && Admob.instance!.InterstitialGameOverIsLoaded(), 300), "the ads never loaded");
        w.Frames(10);

        // the banner: a strip across the full width at the top, the game below it
        var banner = w.Shoot("ads_banner.png");
        var strip = network!.BannerStrip!.GetScreenRect();
        Assert.Equal(1280f, strip.width, 1f);
        Assert.Equal(720f, strip.yMax, 1f);
        Assert.InRange(strip.height, 50f, 70f);
        // The outer points sit 6 pixels from either edge to prove the full width, and the inner
        // two keep clear of the text in the middle.
        foreach (var x in new[] { 6f, 320f, 960f, 1274f })
            banner.Expect($"the strip at x {x}", new Vector2(x, strip.yMin + 6), 3, Teal);
        Assert.True(banner.Count(strip.center, 30, Picture.BrighterThan(0.85f)) > 20, "the banner's text is missing");
        Assert.False(Teal(banner.Mean(new Vector2(640, strip.yMin - 12), 3)), "the strip reaches below its height");
        // the HUD's top row stays in sight below the strip: the score preview's white cells and the pause button
        var hud = GameHudController.instance!.gameHudViewPresenter!;
        var preview = hud.ScorePreview_Frame!.GetComponent<RectTransform>()!.GetScreenRect();
        var pause = hud.ButtonPause!.GetComponent<RectTransform>()!.GetScreenRect();
        // The preview and the pause button must end 4 to 30 pixels below the strip: neither
        // covered by it nor pushed far down.
        Assert.InRange(preview.yMax, strip.yMin - 30f, strip.yMin - 4f);
        Assert.InRange(pause.yMax, strip.yMin - 30f, strip.yMin - 4f);
        banner.Expect("the score preview's cell below the strip", preview.NormalizedToPoint(new Vector2(0.5f, 0.3f)), 3, Picture.BrighterThan(0.8f));

        // the network's interstitial over the dimmed game
        var without = w.Shoot("ads_none.png");
        Assert.True(Admob.instance!.InterstitialGameOverShowAd());
        w.Frames(2);
        var p = w.Shoot("ads_interstitial.png");
        ExpectDimmed(p, without);
        var close = network.CloseButton!;
        // A fifth of the way across, the point lies on the disc and beside the cross, which is
        // checked separately by counting bright pixels at the centre.
        p.Expect("the close button's dark disc", At(close, 0.2f, 0.5f), 2, Dark);
        Assert.True(p.Count(At(close, 0.5f, 0.5f), 10, Picture.BrighterThan(0.85f)) > 15, "the close button has no cross");
        var card = network.Veil!.gameObject.parent!.FindChild("Card")!.GetComponent<RectTransform>()!;
        p.Expect("the card", At(card, 0.5f, 0.12f), 4, Purple);
        Click(w, close);
        w.Frames(2);
        Assert.Null(network.Showing);

        // the free-gold video in the middle of its count: the count shows, the close button does not yet
        Assert.True(w.FramesUntil(() => Admob.instance.RewardedVideoIsLoaded(), 120));
        Assert.True(AdMediation.instance!.ShowAd(AdMediation.LOCATION.FREEGOLD));
        // Tied to rewardSeconds: changing either one changes the figure in the text expected next.
        w.Frames(130);
        Assert.Equal("Reward in 3", network.CountdownText!.text);
        p = w.Shoot("ads_rewarded_counting.png");
        ExpectDimmed(p, without);
        var count = network.CountdownText!.GetComponent<RectTransform>()!;
        p.Expect("the count's dark pill", At(count, 0.03f, 0.5f), 2, Dark);
        Assert.True(p.Count(At(count, 0.5f, 0.5f), 14, Picture.BrighterThan(0.8f)) > 25, "the count's figures are missing");
        Assert.Null(network.CloseButton);
        // There is no button to click during the count, so the ad is closed through the network
        // itself.
        network.CloseShowing();
        w.Frames(3);

        // the in-house interstitial: its picture, its red close button, the game dimmed behind
        var inHouse = AdInterstitialController.instance!;
        // Looked up before LoadAd, because currentAd at this moment names the picture about to be
        // shown, and its colours are what the points are compared with.
        var game = InHouseAdAssets.Games.First(g => g.BaseName == inHouse.GetAdName(inHouse.currentAd));
        Assert.True(inHouse.LoadAd());
        Assert.True(w.FramesUntil(() => inHouse.IsVisible(), 30));
        w.Frames(2);
        p = w.Shoot("ads_inhouse.png");
        ExpectDimmed(p, without);
        var picture = inHouse.View!.LinkButton!;
        p.Expect("the picture's top colour", At(picture, 0.5f, 0.97f), 3, Picture.Near(game.Top, 0.12f));
        p.Expect("the picture's bottom colour", At(picture, 0.9f, 0.04f), 3, Picture.Near(game.Bottom, 0.12f));
        p.Expect("the green play button", At(picture, 0.57f, 0.32f), 3, c => c.g > c.r + 0.2f && c.g > c.b + 0.2f);
        p.Expect("the close button", At(inHouse.View.CloseButton!, 0.2f, 0.5f), 3, Red);
        Assert.True(p.Count(At(inHouse.View.CloseButton!, 0.5f, 0.5f), 10, Picture.BrighterThan(0.85f)) > 15, "the close button has no cross");
        Click(w, inHouse.View.CloseButton!);
        w.Frames(2);
        Assert.False(inHouse.IsVisible());
    }

    [WindowFact]
    public void TheInHouseBannerAndEveryInterstitialPictureDrawInTheirGamesColours()
    {
        using var w = new GameWindow("Tenpin in-house ads", ads: true, start: rt =>
        {
            // Stored before StartGame, so the in-house banner is used from the start.
            PlayerPrefs.SetInt(Constants.USE_ADMOB_BANNERS, 0);
            Program.StartGame(rt);
        });
        Assert.True(w.FramesUntilInPlay());
        var banner = AdBannerController.instance!;
        // Waiting for the network to be initialized as well gives weight to the later check that
        // it has no strip: by then it is up and could have had one.
        Assert.True(w.FramesUntil(() => banner.adName.Length > 0 && Admob.instance!._isInitialized, 600), "no banner was shown");
        w.Frames(3);
        var p = w.Shoot("ads_inhouse_banner.png");
        var strip = banner.View!.LinkButton!;
        var rect = strip.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(720f, rect.yMax, 1f);
        // Only the centre and the top edge are checked, since this banner, unlike the network's
        // strip, is not required to span the window.
        Assert.Equal(640f, rect.center.X, 1f);
        // The banner's name is the game's base name with the tablet suffix, so the suffix has to
        // be added to find the game and its colours.
        var game = InHouseAdAssets.Games.First(g => g.BaseName + AdBannerController.TABLET == banner.adName);
        p.Expect("the banner's top colour", At(strip, 0.25f, 0.9f), 2, Picture.Near(game.Top, 0.12f));
        p.Expect("the banner's play button", At(strip, 0.815f, 0.5f), 2, c => c.g > c.r + 0.2f && c.g > c.b + 0.2f);
        Assert.Null(AdNetwork.For(w.Runtime).BannerStrip);

        var ads = AdInterstitialController.instance!;
        // Makes as many passes as there are ads, reading the current ad afresh in each one. The ad
        // is closed at the end of a pass, so the next wait for visibility cannot be met by the
        // previous picture.
        for (int i = 0; i < ads.Count; i++)
        {
            var shown = InHouseAdAssets.Games.First(g => g.BaseName == ads.GetAdName(ads.currentAd));
            Assert.True(ads.LoadAd());
            Assert.True(w.FramesUntil(() => ads.IsVisible(), 30));
            p = w.Shoot($"ads_inhouse_{shown.BaseName}.png");
            var picture = ads.View!.LinkButton!;
            p.Expect($"{shown.BaseName}'s top colour", At(picture, 0.5f, 0.97f), 3, Picture.Near(shown.Top, 0.12f));
            Assert.True(p.Count(At(picture, 0.69f, 0.68f), 20, Picture.BrighterThan(0.9f)) > 40, $"{shown.BaseName}'s title is missing");
            Click(w, ads.View.CloseButton!);
            w.Frames(2);
        }
    }
}

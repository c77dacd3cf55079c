/*
 * Runs the main menu inside a FrontEndFixture, which supplies clicks, keys and stepped time, and
 * reads the outcome from the views, the controllers, PlayerPrefs and the recorded links. Seconds
 * advances by a given time and so can look into the middle of a transition, while Settle lets it
 * finish. Tests about timing fix frameTime and look shortly before and shortly after a deadline.
 * Restart builds a new front end over the kept preferences, so views have to be fetched again
 * after it.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The main menu on the real front end: the preferences it keeps, the rate/info slot and its links,
/// the leave and entrance timings, the Play button's idle steps, the cloud cover's dots, and the gold
/// bar around the two game setups.
/// </summary>
public class MainMenuTests
{
    /// <summary>
    /// Looked up on each use, so it follows the controller that a Restart puts in place.
    /// </summary>
    private static MainMenuController Controller => MainMenuController.instance!;

    /// <summary>
    /// Values outside 0 to 1 are held to the nearer end, so 7 reads as 1 and -2 as 0. NaN compares
    /// false with both ends and would pass a plain clamp, so it has its own case and reads as the
    /// default 0.5, like a missing value.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void TheStoredSensitivityIsReadHeldToItsRangeAndStartsTheSettingsSlider(float? stored, float read)
    {
        using var fx = new FrontEndFixture(prefs: () =>
        {
            // Written before the front end starts, since the controller reads it then; the null
            // case leaves the key absent.
            if (stored is { } v) PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, v);
        });
        Assert.Equal(read, Controller.GetShotSensitivity());
        var slider = SettingsController.instance!.GetSettingsView()!.ShotSensitivity!;
        // The stored value is a fraction of the slider's range, so 0.8 puts the slider at 0.8 of
        // its maximum.
        Assert.Equal(read * slider.GetMaxValue(), slider.GetComponent<Slider>()!.value, 4);
        if (stored is null) Assert.Equal(0.5f, PlayerPrefs.GetFloat(Constants.SHOTSENSITIVITY_LEVEL));
    }

    [Fact]
    public void RatingOpensTheStorePageAndTheInfoButtonTakesTheSlotForGood()
    {
        using var fx = new FrontEndFixture();
        var menu = fx.Menu;
        Assert.Same(menu.RateButton, menu.infoRateButton);
        Assert.True(menu.RateButton!.IsVisible());
        Assert.False(menu.InfoButton!.IsVisible());
        // Taken while the rate button still holds the slot, to compare with the info button's
        // place once it has taken over.
        var slot = FrontEndFixture.Centre(menu.RateButton);
        fx.Click(menu.RateButton);
        var rating = Controller.GetRatingView()!;
        Assert.Same(rating, fx.Current);
        fx.Settle();
        // The second click of the pair must not open the page again: exactly one link is expected.
        fx.DoubleClick(rating.RateButton!);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.lanewright.tenpin" }, UrlOpener.Opened);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.RATED_GAME));
        Assert.Same(menu, fx.Current);
        fx.Settle();
        Assert.True(menu.InfoButton.IsVisible());
        Assert.False(menu.RateButton.IsVisible());
        Assert.Equal(slot, FrontEndFixture.Centre(menu.InfoButton));

        fx.Restart();
        menu = fx.Menu;
        Assert.Same(menu.InfoButton, menu.infoRateButton);
        Assert.True(menu.InfoButton!.IsVisible());
        Assert.False(menu.RateButton!.IsVisible());
        fx.Click(menu.InfoButton);
        var info = Controller.GetInfoView()!;
        Assert.Same(info, fx.Current);
        fx.Settle();
        fx.Click(info.TrelveButton!);
        var link = Assert.Single(UrlOpener.Opened);
        Assert.StartsWith("https://play.google.com/store/apps/details?id=com.lanewright.penaltyking&referrer=", link);
        // The referrer is itself a query string packed into one parameter, so its equals sign
        // arrives escaped as %3D.
        Assert.Contains("utm_source%3DTenpin", link);
    }

    [Fact]
    public void TheMenuLeavesInThreeQuartersOfASecondAndComesBackInHalfASecondToItsRestPlaces()
    {
        using var fx = new FrontEndFixture(frameTime: 0.02);
        var menu = fx.Menu;
        var buttons = new[] { menu.PlayButton!, menu.ShopButton!, menu.GearButton!, menu.PassAndPlayButton!, menu.SettingsButton!, menu.RateButton! };
        var rest = buttons.Select(UiFixture.At).ToArray();
        var frames = GameModeFramesController.instance!.GetGameModeFramesView()!;
        fx.Click(menu.PlayButton!);
        // no second action while the menu leaves
        Assert.False(menu.ShopButton!.GetComponent<Button>()!.IsInteractable());
        // The leave is due at 0.75 s: at 0.68 s the menu is still up with its buttons on the move,
        // and at 0.78 s it has gone and the setup shows.
        fx.Seconds(0.68f);
        Assert.True(menu.IsVisible());
        Assert.False(frames.IsVisible());
        Assert.NotEqual(rest[1], UiFixture.At(menu.ShopButton));
        fx.Seconds(0.1f);
        Assert.False(menu.IsVisible());
        Assert.True(frames.IsVisible());
        fx.Settle();

        fx.Press(KeyCode.Escape);
        // the setup slides out, then the menu flies in
        fx.Seconds(0.3f);
        Assert.True(menu.IsVisible());
        Assert.NotEqual(rest[3], UiFixture.At(menu.PassAndPlayButton!));
        fx.Seconds(0.5f);
        for (int i = 0; i < buttons.Length; i++)
        {
            // at rest, give or take the idle drift
            Assert.InRange(Vector2.Distance(rest[i], UiFixture.At(buttons[i])), 0f, 6.5f);
            Assert.Equal(1f, buttons[i].gameObject.transform.localScale.X, 1);
        }
        Assert.True(menu.PlayButton!.GetComponent<Button>()!.IsInteractable());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void PlaysIdleStepsNeverWanderTwiceInARowAndAWanderCutShortIsFollowedByAPulse(int seed)
    {
        using var fx = new FrontEndFixture(seed: seed, frameTime: 0.1);
        var menu = fx.Menu;
        // the first screen came up under the loading screen, without its entrance: go and come back
        fx.Click(menu.SettingsButton!);
        fx.Settle();
        fx.Press(KeyCode.Escape);
        var steps = new List<bool>();
        // The flag is true while the Play button wanders and false while it pulses.
        bool last = menu.isPlayButtonHighlighting;
        float scale = 1f;
        for (int i = 0; i < 900; i++)
        {
            fx.Step();
            scale = MathF.Max(scale, menu.PlayButton!.gameObject.transform.localScale.X);
            if (menu.isPlayButtonHighlighting != last) steps.Add(last = menu.isPlayButtonHighlighting);
        }
        Assert.True(steps.Count >= 3, "the Play button hardly moved");
        // The largest scale seen over 900 steps of 0.1 s, which is 90 s of idling, is the peak of
        // the pulse.
        Assert.Equal(1.05f, scale, 2);
        for (int i = 1; i < steps.Count; i++) Assert.NotEqual(steps[i - 1], steps[i]);

        // cut a wander short: the next entrance begins with a pulse
        Assert.True(fx.StepUntil(() => menu.isPlayButtonHighlighting, 400), "no wander");
        fx.Click(menu.SettingsButton!);
        fx.Settle();
        fx.Press(KeyCode.Escape);
        fx.Seconds(1.5f);
        Assert.False(menu.isPlayButtonHighlighting);
    }

    [Fact]
    public void TheCloudCoversDotsLightHalfASecondApartAndStartAgainAfterTheirCycle()
    {
        using var fx = new FrontEndFixture(frameTime: 0.02);
        var cover = Controller.GetCloudBlockerView()!;
        Assert.False(cover.IsVisible());
        fx.Fe.GetNextView(cover);
        fx.Seconds(1.2f);
        Assert.True(cover.IsVisible());
        // Starts the cycle afresh, so the sample times below count from here and not from when the
        // cover was opened.
        cover.PlayAnimation();
        float Alpha(int k) => cover.Dots[k].GetComponent<Image>()!.color.a;
        int n = cover.Dots.Length;
        var lit = new List<(float t, int dots)>();
        for (float t = 0.25f; t < (n + 1) * 0.5f + 1f; t += 0.5f)
        {
            // Advances only by the gap since the last sample: 0.25 s first, then 0.5 s. The
            // quarter-second offset keeps the samples midway between two changes, clear of the
            // moment a dot lights.
            fx.Seconds(t - (lit.Count == 0 ? 0f : lit[^1].t));
            lit.Add((t, Enumerable.Range(0, n).Count(k => Alpha(k) > 0.99f)));
        }
        // 0.25 s: none; each half second one more; the last one half a second before the cycle of (n + 1)
        // half seconds starts again with none
        Assert.Equal(3, n);
        // With three dots the cycle lasts 4 x 0.5 = 2 s, so the samples at 2.25 s and 2.75 s
        // already fall in the second round and read 0 and 1.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, lit.Select(l => l.dots).ToArray());
    }

    [Fact]
    public void TheGoldTabClearsTheMenuAwayOrSendsTheHubOff()
    {
        using var fx = new FrontEndFixture(frameTime: 0.02);
        var menu = fx.Menu;
        // as the bar's tab asks before it pushes the gold packs
        Controller.CurrencyBar();
        Assert.False(menu.PlayButton!.GetComponent<Button>()!.IsInteractable());
        // At 0.7 s the menu is still visible though its buttons have shrunk almost to nothing; by
        // 0.8 s it is hidden.
        fx.Seconds(0.7f);
        Assert.True(menu.IsVisible());
        Assert.True(menu.SettingsButton!.gameObject.transform.localScale.X < 0.05f);
        fx.Seconds(0.1f);
        Assert.False(menu.IsVisible());

        fx.Restart();
        var hub = ShopController.instance!.GetShopView()!;
        fx.Click(fx.Menu.ShopButton!);
        fx.Settle();
        // Measured after Settle, so it is the button's rest place and not a point on its way in.
        var backRest = UiFixture.At(hub.BackButton!);
        MainMenuController.instance!.CurrencyBar();
        fx.Seconds(0.55f);
        // the hub's Back has popped and slid off, and the hub is gone half a second after
        Assert.True(UiFixture.At(hub.BackButton!).X < backRest.X - 100f);
        Assert.False(fx.Menu.IsVisible());
        Assert.False(hub.IsVisible());
    }

    [Fact]
    public void TheGoldBarLeavesWithTheMenuForTheTwoSetupsAndComesBackWithIt()
    {
        using var fx = new FrontEndFixture();
        var bar = CurrencyBarController.instance!;
        var menu = fx.Menu;
        bar.ShowCurrencyBar(true);
        // The back button is a function because it is looked up at the moment of the click, once
        // the setup has been opened, while the opening button is at hand from the start.
        var setups = new (ButtonViewPresenter open, Func<ButtonViewPresenter> back)[]
        {
            (menu.PlayButton!, () => ((GameModeFramesViewPresenter)GameModeFramesController.instance!.GetGameModeFramesView()!).BackButton!),
            (menu.PassAndPlayButton!, () => PassAndPlayController.instance!._passAndPlayViewPresenter!.BackButton!),
        };
        foreach (var (open, back) in setups)
        {
            fx.Click(open);
            // Checked before Settle: the bar's state has to change with the click itself, not when
            // the transition ends.
            Assert.False(bar.isShown);
            fx.Settle();
            fx.Click(back());
            Assert.True(bar.isShown);
            fx.Settle();
            // Opened a second time to leave by Escape, which must bring the bar back just as the
            // Back button does.
            fx.Click(open);
            fx.Settle();
            fx.Press(KeyCode.Escape);
            Assert.True(bar.isShown);
            fx.Settle();
        }
        // the other screens keep it
        fx.Click(menu.SettingsButton!);
        Assert.True(bar.isShown);
    }
}

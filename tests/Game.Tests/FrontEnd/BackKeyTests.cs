/*
 * Drives the front end with injected clicks and key presses and checks which view is on top, which
 * are visible and whether a host dialog is up. Each test builds its own FrontEndFixture, so
 * history and preferences start fresh. Open and EscapeBackTo carry the common round trip: act,
 * check the top view at once, let the slides settle, then check visibility. Host dialogs are
 * tracked apart from the view history, so a view can stay current while the quit dialog stands
 * over it.
 */
namespace Tenpin.Tests;

/// <summary>
/// The Escape key over every screen the front end can have on top, and the panels' own Back buttons:
/// what each closes, what comes back, what the key leaves alone, and the quit dialog on the menu.
/// </summary>
public class BackKeyTests
{
    /// <summary>
    /// These shortcuts ask the controllers again on each use, so they work only once a fixture has
    /// brought the front end up.
    /// </summary>
    private static SettingsViewPresenter Settings => SettingsController.instance!.GetSettingsView()!;
    private static ShopViewPresenter Hub => ShopController.instance!.GetShopView()!;
    private static GoldPacksViewPresenter GoldPacks => ShopController.instance!.GetShopGPView()!;

    /// <summary>
    /// The click lasts one frame and the new screen must already be current then. Visibility is
    /// checked only after Settle, when the slide and entrance are over.
    /// </summary>
    private static void Open(FrontEndFixture fx, ButtonViewPresenter button, AnimatedViewPresenter screen)
    {
        fx.Click(button);
        Assert.Same(screen, fx.Current);
        fx.Settle();
        Assert.True(screen.IsVisible());
    }

    /// <summary>
    /// The missing dialog matters as much as the view: it shows that the key closed the screen and
    /// did not also ask about quitting.
    /// </summary>
    private static void EscapeBackTo(FrontEndFixture fx, AnimatedViewPresenter from, AnimatedViewPresenter to)
    {
        fx.Press(KeyCode.Escape);
        Assert.Same(to, fx.Current);
        fx.Settle();
        Assert.True(to.IsVisible(), to.GetName() + " is not back");
        Assert.False(from.IsVisible(), from.GetName() + " is still up");
        Assert.Null(fx.Dialog);
    }

    /// <summary>Each screen reached from the menu, opened by its button and closed by Escape, then opened again and closed by its Back.</summary>
    [Fact]
    public void EveryScreenOfTheMenuOpensByItsButtonAndClosesByEscapeAndByItsBack()
    {
        using var fx = new FrontEndFixture();
        var menu = fx.Menu;
        var main = MainMenuController.instance!;
        var frames = GameModeFramesController.instance!.GetGameModeFramesView()!;
        var passAndPlay = PassAndPlayController.instance!.GetPassAndPlayView()!;
        // The buttons are wrapped in functions and looked up when they are clicked, while the
        // screens are fetched as the table is built.
        var screens = new (Func<ButtonViewPresenter> open, AnimatedViewPresenter screen, Func<ButtonViewPresenter> back)[]
        {
            (() => menu.PlayButton!, frames, () => ((GameModeFramesViewPresenter)frames).BackButton!),
            (() => menu.PassAndPlayButton!, passAndPlay, () => ((PassAndPlayViewPresenter)passAndPlay).BackButton!),
            (() => menu.ShopButton!, Hub, () => Hub.BackButton!),
            (() => menu.SettingsButton!, Settings, () => Settings.BackButton!),
            (() => menu.RateButton!, main.GetRatingView()!, () => main.GetRatingView()!.CloseButton!),
        };
        // Each screen is opened twice, so the second opening also proves that closing by Escape
        // left its menu button and the screen usable.
        foreach (var (open, screen, back) in screens)
        {
            Open(fx, open(), screen);
            EscapeBackTo(fx, screen, menu);
            Open(fx, open(), screen);
            fx.Click(back());
            Assert.Same(menu, fx.Current);
            fx.Settle();
            Assert.True(menu.IsVisible());
            Assert.False(screen.IsVisible());
        }
    }

    [Fact]
    public void TheGoldPacksGoBackToTheHubOrToTheSettingsWithTheirSwitchesArmedAgain()
    {
        using var fx = new FrontEndFixture();
        Open(fx, fx.Menu.ShopButton!, Hub);
        Open(fx, Hub.GoldPacksButton!, GoldPacks);
        EscapeBackTo(fx, GoldPacks, Hub);
        EscapeBackTo(fx, Hub, fx.Menu);

        // the gold packs over the settings, as the currency bar's tab opens them
        Open(fx, fx.Menu.SettingsButton!, Settings);
        // Called by hand because GetNextView below puts the gold packs on top directly, without
        // the currency bar's tab.
        SettingsController.instance!.RemoveToggles();
        fx.Fe.GetNextView(GoldPacks);
        fx.Settle();
        // This click is aimed at the bumpers switch while the gold packs are on top. The
        // preference must read 1 after it, so that the 0 expected after the return can come only
        // from a click the switch handled.
        fx.Click(Settings.Bumpers!);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.BUMPERS_ON));
        EscapeBackTo(fx, GoldPacks, Settings);
        fx.Click(Settings.Bumpers!);
        Assert.Equal(0, PlayerPrefs.GetInt(Constants.BUMPERS_ON));

        // and by its Back button, the same
        SettingsController.instance!.RemoveToggles();
        // The second half relies on the 0 the first half left: one click after the return must
        // turn it to 1, and a switch that was still disarmed would leave 0.
        fx.Fe.GetNextView(GoldPacks);
        fx.Settle();
        fx.Click(GoldPacks.BackButton!);
        Assert.Same(Settings, fx.Current);
        fx.Settle();
        fx.Click(Settings.Bumpers!);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.BUMPERS_ON));
    }

    [Fact]
    public void TheKeyOnTheMenuAsksAboutQuittingAndOkQuits()
    {
        using var fx = new FrontEndFixture();
        fx.Press(KeyCode.Escape);
        // The quit dialog is not a view, so the menu stays current beneath it.
        Assert.Same(fx.Menu, fx.Current);
        var dialog = fx.Dialog!;
        Assert.Equal(FE.QUIT_TITLE, dialog.title);
        Assert.Contains(FE.QUIT_MESSAGE, dialog.Texts);
        fx.Click(dialog.ButtonShowing("Cancel")!);
        Assert.Null(fx.Dialog);
        Assert.False(fx.Runtime.QuitRequested);
        Assert.True(fx.Menu.IsVisible());

        // Asking again after Cancel shows that the refusal left the key working.
        fx.Press(KeyCode.Escape);
        fx.Click(fx.Dialog!.ButtonShowing("OK")!);
        // the host's answer reaches the game's root on the next frame
        fx.Step();
        Assert.True(fx.Runtime.QuitRequested);
    }

    [Fact]
    public void OnTheFirstRunTheKeyAsksAboutQuittingOverTheWelcomeAndLeavesTheTrainingOfferAlone()
    {
        // Started by hand, because the fixture's own start would answer the welcome and the
        // training offer before the test could see them.
        using var fx = new FrontEndFixture(start: false);
        fx.ToFrontEnd(answerFirstRun: false);
        var dialogs = ConfirmationController.instance!;
        var welcome = dialogs.GetWelcomeView()!;
        Assert.Same(welcome, fx.Current);
        fx.Press(KeyCode.Escape);
        Assert.Same(welcome, fx.Current);
        Assert.Equal(FE.QUIT_TITLE, fx.Dialog?.title);
        // Cancel must come first: the welcome's own button lies beneath the dialog.
        fx.Click(fx.Dialog!.ButtonShowing("Cancel")!);
        fx.Click(welcome.AgreeButton!);
        fx.Settle();
        var training = dialogs.GetTrainingView()!;
        Assert.Same(training, fx.Current);
        // Pressed twice, so that neither the first press nor a repeat closes the offer or brings
        // up the quit dialog.
        fx.Press(KeyCode.Escape);
        fx.Press(KeyCode.Escape);
        Assert.Same(training, fx.Current);
        Assert.Null(fx.Dialog);
        fx.Click(training.SkipButton!);
        Assert.Same(fx.Menu, fx.Current);
    }

    [Fact]
    public void TheKeyOnlyClosesAnInterstitialAndLeavesTheCloudCoverAndTheBackupOfferAlone()
    {
        using var fx = new FrontEndFixture();
        Open(fx, fx.Menu.ShopButton!, Hub);
        var inHouse = AdInterstitialController.instance!;
        // LoadAd only has to report success here; the ad is looked for after one more frame.
        Assert.True(inHouse.LoadAd());
        fx.Step();
        Assert.True(inHouse.IsVisible());
        fx.Press(KeyCode.Escape);
        Assert.False(inHouse.IsVisible());
        // One press closes one thing: the ad goes and the hub beneath it stays. The next Escape
        // then closes the hub as usual.
        Assert.Same(Hub, fx.Current);
        EscapeBackTo(fx, Hub, fx.Menu);

        // screens no button opens yet: put on top as their flows would
        var ignored = new[] { (AnimatedViewPresenter?)MainMenuController.instance!.GetCloudBlockerView(), ConfirmationController.instance?.GetAndroidBackupView(),
                              ConfirmationController.instance?.GetTrainingView(), ConfirmationController.instance?.GetIOSBackupView() };
        // OfType drops the null entries, so a view its controller does not have is passed over
        // without failing the test.
        foreach (var view in ignored.OfType<AnimatedViewPresenter>())
        {
            fx.Fe.GetNextView(view);
            fx.Settle();
            fx.Press(KeyCode.Escape);
            Assert.Same(view, fx.Current);
            Assert.Null(fx.Dialog);
            // The key left the view in place, so it is taken off by hand; otherwise the next view
            // would be stacked on top of it.
            fx.Fe.GetPreviousView();
            fx.Settle();
        }
    }

    [Fact]
    public void WithTheHistoryEmptyTheKeyDoesNothing()
    {
        using var fx = new FrontEndFixture();
        // The menu is the only view in the history, so going back from it leaves no current view
        // at all.
        fx.Fe.GetPreviousView();
        fx.Settle();
        Assert.Null(fx.Current);
        fx.Press(KeyCode.Escape);
        // With no view on top the key must neither bring one back nor ask about quitting, even
        // when repeated.
        fx.Press(KeyCode.Escape);
        Assert.Null(fx.Current);
        Assert.Null(fx.Dialog);
        Assert.False(fx.Runtime.QuitRequested);
    }

    [Fact]
    public void ADoubleClickOnAnyBackLeavesTheMenuOnTopWithTheQuitDialogReachable()
    {
        using var fx = new FrontEndFixture();
        var main = MainMenuController.instance!;
        // Unlike the table in the round-trip test, this one fetches the buttons once, before any
        // screen has been opened.
        var pairs = new (ButtonViewPresenter open, AnimatedViewPresenter screen, ButtonViewPresenter back)[]
        {
            (fx.Menu.SettingsButton!, Settings, Settings.BackButton!),
            (fx.Menu.ShopButton!, Hub, Hub.BackButton!),
            (fx.Menu.PassAndPlayButton!, PassAndPlayController.instance!.GetPassAndPlayView()!, ((PassAndPlayViewPresenter)PassAndPlayController.instance.GetPassAndPlayView()!).BackButton!),
            (fx.Menu.RateButton!, main.GetRatingView()!, main.GetRatingView()!.CloseButton!),
        };
        foreach (var (open, screen, back) in pairs)
        {
            Open(fx, open, screen);
            // Both clicks arrive in one frame, before the screen has slid away. If the second also
            // went back, it would take the menu off and leave the history empty, where Escape does
            // nothing.
            fx.DoubleClick(back);
            Assert.Same(fx.Menu, fx.Current);
            fx.Settle();
        }
        // Asked after all the screens have had their double click, so one extra step back in any
        // of them would show here too.
        fx.Press(KeyCode.Escape);
        Assert.Equal(FE.QUIT_TITLE, fx.Dialog?.title);
    }
}

/*
 * Drives the first-boot, backup and leaderboard dialogs of a booted front end through simulated
 * clicks and checks which view is on top afterwards. FrontEnd brings the game to a loaded front
 * end, running an optional callback first so that preferences and settings are in place before the
 * load. The tests then take the controllers from their static instances and click through the
 * fixture. A view change is visible in CurrentView straight after the click, while visibility is
 * checked only once the host has run on. Preferences decide what opens, so tests that don't want
 * the welcome store FIRST_BOOT beforehand.
 */
namespace Tenpin.Tests;

/// <summary>
/// The first run's dialogs on the real front end, by clicks: the welcome with its badge over the
/// training offer, Agree, then Skip or Start, neither again once answered; the licence and privacy
/// links; the backup prompts' answers; the leaderboard panel's Back; nothing left hooked after teardown.
/// </summary>
public class FirstBootDialogTests
{
    /// <summary>
    /// The callback has to run between booting and LoadFE, because the front end decides on loading
    /// whether to open the welcome. Reaching the FE state is not enough; FE.instance must also
    /// report itself loaded, and the extra second lets the opening views settle before a test looks
    /// at them.
    /// </summary>
    private static SaveFixture FrontEnd(Action<SaveFixture>? before = null)
    {
        var fx = new SaveFixture(boot: true);
        before?.Invoke(fx);
        LoadManager.instance!.LoadFE();
        Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE && FE.instance is { isLoaded: true }, 20),
            "the front end never came");
        // the front end's own leaderboard controller hides its panel (made here while the front end lacks one)
        if (LeaderboardController.instance?.GetLeaderboardView() is null) _ = new LeaderboardController();
        fx.Host.Run(1);
        return fx;
    }

    /// <summary>
    /// No host step runs between the two clicks, so the second arrives before any animation could
    /// hide the button. A handler that acted twice would load two games or leave two views instead
    /// of one.
    /// </summary>
    private static void DoubleClick(SaveFixture fx, Component target)
    {
        fx.Click(target);
        fx.Click(target);
    }

    /// <summary>
    /// Both answers must store FIRST_BOOT as 1, but they part afterwards: Start leads into the
    /// tutorial with one load, Skip stays on the front end with none. The key must be absent at
    /// first, which shows that opening the welcome alone does not count as an answer.
    /// </summary>
    [Theory]
    [InlineData("Skip")]
    [InlineData("Start")]
    public void TheFirstRunOpensTheWelcomeOverTheTrainingOfferAndItsAnswerIsKept(string answer)
    {
        using var fx = FrontEnd();
        var fe = FEController.instance!;
        var dialogs = ConfirmationController.instance!;
        var welcome = dialogs.GetWelcomeView()!;
        var training = dialogs.GetTrainingView()!;
        Assert.Same(welcome, fe.CurrentView());
        Assert.Equal("1", welcome.NumNotifs!.GetText());
        Assert.True(welcome.IsVisible());
        Assert.False(PlayerPrefs.HasKey(Constants.FIRST_BOOT));

        DoubleClick(fx, welcome.AgreeButton!);
        Assert.Same(training, fe.CurrentView());
        fx.Host.Run(1);
        Assert.True(training.IsVisible());
        Assert.False(welcome.IsVisible());

        // Counting begins before the double click, so a second load started by the second click
        // would make this 2.
        int loads = 0;
        LoadManager.instance!.GameLoaded += (_, _) => loads++;
        DoubleClick(fx, answer == "Skip" ? training.SkipButton! : training.StartButton!);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.FIRST_BOOT));
        Assert.NotSame(training, fe.CurrentView());
        if (answer == "Start")
        {
            Assert.False(CurrencyBarController.instance!.isShown);
            Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 20), "the tutorial never started");
            Assert.Equal(Game.GAME_MODE.TUTORIAL, LoadManager.instance.currentGameMode);
            fx.Host.Run(2);
            Assert.Equal(1, loads);
        }
        else
        {
            fx.Host.Run(1);
            Assert.False(training.IsVisible());
            Assert.Equal(0, loads);
        }

        // the next front end opens neither
        if (answer == "Skip")
        {
            // After Skip the front end is still up, so a game is loaded first to make the
            // following LoadFE a real change of scene. After Start the tutorial already serves
            // that purpose.
            LoadManager.instance.LoadGame10Pin(1, 3);
            Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 20));
        }
        LoadManager.instance.LoadFE();
        Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE && FE.instance is { isLoaded: true }, 20));
        var again = ConfirmationController.instance!;
        // A different controller proves the dialogs were built anew; otherwise the checks below
        // would only look at the old, already answered views.
        Assert.NotSame(dialogs, again);
        Assert.NotSame(again.GetWelcomeView(), FEController.instance!.CurrentView());
        Assert.NotSame(again.GetTrainingView(), FEController.instance.CurrentView());
        Assert.False(again.GetWelcomeView()!.IsVisible());
    }

    /// <summary>
    /// A null eula marks the case without a site, where each button must raise an alert and log the
    /// setting's name. With a site set, the page's path is appended to it and no alert may come.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("https://publisher.example/", "https://publisher.example/EULA/")]
    public void TheLicenceAndPrivacyButtonsOpenThePublishersPagesOrSayWhyNotAndLeaveTheWelcomeUp(string site, string? eula)
    {
        using var fx = FrontEnd(f => f.Configure(ConfirmationController.PUBLISHER_SITE_SETTING, site));
        var welcome = ConfirmationController.instance!.GetWelcomeView()!;
        // The list of opened pages is shared, so only entries added after this count belong to
        // this test.
        int before = UrlOpener.Opened.Count;
        var alerts = new List<string>();
        foreach (var button in new[] { welcome.EULAButton!, welcome.PrivacyButton! })
        {
            fx.Click(button);
            if (HostCanvas.instance?.Top is not { } alert) continue;
            alerts.Add(string.Join(" / ", alert.Texts));
            // Pressing the alert's first button closes it before the next link is clicked, so the
            // second alert is not mistaken for the first and none is left on the canvas at the
            // end.
            fx.Click(alert.buttons[0]);
        }
        var opened = UrlOpener.Opened.Skip(before).ToArray();
        if (eula is null)
        {
            Assert.Empty(opened);
            Assert.Contains(fx.LogLines, l => l.Contains(ConfirmationController.PUBLISHER_SITE_SETTING));
            Assert.Equal(new[]
            {
                $"{ConfirmationController.EULA_TITLE} / {ConfirmationController.NO_PAGE_TEXT} / OK",
                $"{ConfirmationController.PRIVACY_TITLE} / {ConfirmationController.NO_PAGE_TEXT} / OK",
            }, alerts);
        }
        else
        {
            Assert.Equal(new[] { eula, "https://publisher.example/privacy/" }, opened);
            Assert.Empty(alerts);
        }
        Assert.Same(welcome, FEController.instance!.CurrentView());
        Assert.Null(HostCanvas.instance?.Top);
    }

    /// <summary>
    /// The prompt is pushed by hand over whatever view is current, and that view is remembered to
    /// tell closing from staying. Signed in, confirming closes the prompt; signed out, it opens a
    /// sign-in window above the prompt, which must then be declined with Back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABackupPromptDeclinedIsRememberedAndConfirmedSignsInOrClosesWhenSignedIn(bool signedIn)
    {
        using var fx = FrontEnd(f => PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1));
        var fe = FEController.instance!;
        var prompt = ConfirmationController.instance!.GetAndroidBackupView()!;
        Assert.False(prompt.IsVisible());
        var under = fe.CurrentView();
        fe.GetNextView(prompt);
        fx.Host.Run(1);
        if (signedIn)
        {
            // signed in over the prompt: no game-services window comes up
            GooglePlay.SignIn(false);
            fx.Host.Step(4);
            Assert.Null(HostCanvas.instance?.Top);
        }
        fx.Click(prompt.ConfirmButton!);
        fx.Host.Step(2);
        if (signedIn) Assert.Same(under, fe.CurrentView());
        else
        {
            // the game-services window asks to sign in; the prompt stays
            Assert.Same(prompt, fe.CurrentView());
            Assert.NotNull(HostCanvas.instance!.Top);
            HostCanvas.instance.Close(HostCanvas.instance.Top!);
            fx.Host.Step(2);
            DoubleClick(fx, prompt.BackButton!);
            Assert.Same(under, fe.CurrentView());
            // The default of -1 separates a stored refusal, 0, from a key that was never written.
            Assert.Equal(0, PlayerPrefs.GetInt(Constants.CLOUD_BACKUP, -1));
        }
    }

    /// <summary>
    /// The double click on Back must remove one view only; a second pop would go past the screen
    /// underneath. The second half pushes the training offer and then the panel, tears both
    /// controllers down, and expects clicks to leave the view stack alone.
    /// </summary>
    [Fact]
    public void TheLeaderboardPanelsBackReturnsToTheScreenUnderItAndATornDownControllerHearsNoClick()
    {
        using var fx = FrontEnd(f => PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1));
        var fe = FEController.instance!;
        var leaderboard = LeaderboardController.instance!;
        var panel = leaderboard.GetLeaderboardView()!;
        Assert.Null(panel.ContinueButton);
        var under = fe.CurrentView();
        fe.GetNextView(panel);
        fx.Host.Run(1);
        DoubleClick(fx, panel.BackButton!);
        Assert.Same(under, fe.CurrentView());

        // torn down, the dialogs' and the panel's buttons do nothing
        var dialogs = ConfirmationController.instance!;
        fe.GetNextView(dialogs.GetTrainingView()!);
        fe.GetNextView(panel);
        fx.Host.Run(1);
        leaderboard.Teardown();
        dialogs.Teardown();
        fx.Click(panel.BackButton!);
        Assert.Same(panel, fe.CurrentView());
        // The panel's own Back no longer works here, so the view is popped directly to bring the
        // training offer to the top for its click.
        fe.GetPreviousView();
        fx.Host.Run(1);
        fx.Click(dialogs.GetTrainingView()!.StartButton!);
        Assert.Same(dialogs.GetTrainingView(), fe.CurrentView());
    }
}

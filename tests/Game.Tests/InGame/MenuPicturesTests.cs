using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The in-game menus over a game in a real 1280x720 window, and the front end's dialogs, each checked at
/// known pixels: the window's navy backing, the lane around it, the gold digits of the reward, the green
/// go and red back buttons.
/// </summary>
[Collection(WindowCollection.Name)]
public class MenuPicturesTests
{
    private static bool Navy(Color c) => c.b > c.r + 0.08f && c.b < 0.5f && Picture.Grey(c) < 0.3f;
    private static bool GreenButton(Color c) => c.g > 0.4f && c.g > c.r + 0.15f && c.g > c.b + 0.15f;
    private static bool RedButton(Color c) => c.r > 0.5f && c.r > c.g + 0.3f && c.r > c.b + 0.3f;
    private static bool GoldDigit(Color c) => c.r > 0.75f && c.g > 0.6f && c.b < 0.5f;

    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;

    private static UiRect Box(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>A point of a button's face clear of its caption: right of the middle, near its lower edge.</summary>
    private static Vector2 Below(Component button)
    {
        var b = Box(button);
        return new Vector2(b.center.X + b.width * 0.3f, b.y + b.height * 0.2f);
    }

    private static UiRect WindowOf(ViewPresenter panel) =>
        panel.gameObject.FindChild("Backing")!.FindChild("Window")!.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>The navy window inside its left edge, the green and red buttons, and the lane (warm, under the light veil) beside the window.</summary>
    private static void ExpectPanel(Picture shot, string what, ViewPresenter panel, ButtonViewPresenter? go, ButtonViewPresenter? back)
    {
        var window = WindowOf(panel);
        shot.Expect(what + ": the window's backing", new Vector2(window.x + 30f, window.center.Y), 4f, Navy);
        if (go is not null) shot.Expect(what + ": the green button", Below(go), 3f, GreenButton);
        if (back is not null) shot.Expect(what + ": the red button", Below(back), 3f, RedButton);
    }

    [WindowFact]
    public void TheMenusOverTheGameShowTheirWindowsButtonsAndTheLaneAroundThem()
    {
        using var w = new GameWindow("Tenpin menus");
        PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, 0);
        Assert.True(w.FramesUntilInPlay());
        w.Frames(20);
        var menu = GameMenuController.instance!;

        // the pause menu over the running game (bumpers off, as the warning needs)
        PlayerPrefs.SetInt(Constants.BUMPERS_ON, 0);
        GameHudController.instance!.PauseGame(null, EventArgs.Empty);
        w.Frames(40);
        var pause = menu.GetPauseView()!;
        var shot = w.Shoot("menu_pause.png");
        ExpectPanel(shot, "pause", pause, pause.ResumeButton, pause.MainMenuButton);
        var window = WindowOf(pause);
        shot.Expect("the lane below the pause window", new Vector2(window.center.X, window.y - 18f), 4f, Picture.Warm);

        // its restart dialog, and the leaderboard warning
        pause.RestartButton!.OnButtonClicked();
        w.Frames(40);
        var restart = menu.GetConfirmationRestartView()!;
        ExpectPanel(w.Shoot("menu_confirm_restart.png"), "restart dialog", restart, restart.ConfirmButton, restart.BackButton);
        restart.BackButton!.OnButtonClicked();
        w.Frames(40);
        menu._eligibleForLeaderboards = true;
        pause.Bumpers!.SetIsOn(true);
        w.Frames(40);
        var warning = menu.GetLeaderboardController().GetLeaderboardView()!;
        Assert.Same(warning, menu.CurrentView());
        ExpectPanel(w.Shoot("menu_leaderboard_warning.png"), "leaderboard warning", warning, warning.ContinueButton, warning.BackButton);
        warning.BackButton!.OnButtonClicked();
        w.Frames(40);
        pause.ResumeButton!.OnButtonClicked();
        w.Frames(40);

        // the commercial-break offers, 3X in this 10-frame game and 2X as in a 5-frame one
        var offer = menu.GetCommercialBreakView()!;
        menu.ShowCommercialBreak(true);
        w.Frames(40);
        ExpectPanel(w.Shoot("menu_commercial_3x.png"), "3X offer", offer, offer.Confirm3XButton, offer.ContinueButton);
        offer.ContinueButton!.OnButtonClicked();
        w.Frames(40);
        LoadManager.instance!.gameNumFrames = 5;
        menu.ShowCommercialBreak(true);
        w.Frames(40);
        ExpectPanel(w.Shoot("menu_commercial_2x.png"), "2X offer", offer, offer.ConfirmButton, offer.ContinueButton);
        offer.ContinueButton!.OnButtonClicked();
        LoadManager.instance.gameNumFrames = 10;
        w.Frames(40);

        // the game over for a 187 with the x2 setting: mid-count, then done
        PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_TWO, 1);
        menu.SetGameScores(187, 150);
        Game.instance!.TriggerEndGameEvent();
        var over = menu.GetGameOverView()!;
        w.FramesUntil(() => over.GetDisplayedScore() >= 120, 300);
        var counting = w.Shoot("menu_gameover_counting.png");
        counting.Expect("game over mid-count: the window's backing", new Vector2(WindowOf(over).x + 30f, WindowOf(over).center.Y), 4f, Navy);
        w.FramesUntil(() => over.isStagingDone, 900);
        w.Frames(30);
        var done = w.Shoot("menu_gameover_done.png");
        ExpectPanel(done, "game over", over, over.PlayAgain, over.MainMenuButton);
        Assert.Equal(36, over.GetDisplayedGold());
        Assert.True(done.Count(Centre(over.NumGold!), 20f, GoldDigit) > 30, "the gold digits are missing");
        PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_TWO, 0);

        // the tally of four bowlers, and the winners screen
        var tally = menu.GetScoreTallyView()!;
        menu.GetPreviousView();
        w.Frames(40);
        menu.GetNextView(tally);
        tally.ShowScore();
        int[] scores = { 180, 150, 150, 90 };
        string[] ranks = { "1st", "2nd", "2nd", "4th" };
        for (int p = 0; p < 4; p++)
        {
            tally.SetActivePlayer(p, "Player " + (p + 1), scores[p]);
            tally.SetPlayerRanking(p, ranks[p]);
        }
        tally.SetIsWinner(0);
        for (int p = 0; p < 4; p++) tally.TallyScore(p, scores[p], scores[p] / 180f * 910f, scores[p] / 180f * 2f);
        w.Frames(200);
        var bars = w.Shoot("menu_tally.png");
        bars.Expect("tally: the window's backing", new Vector2(WindowOf(tally).x + 30f, WindowOf(tally).center.Y), 4f, Navy);
        var first = tally.PlayerBars[0].BarRect!.GetScreenRect();
        bars.Expect("the first bar in its bowler's blue", new Vector2(first.center.X, first.y + 12f), 3f, Picture.Blue);
        // what shows of each bar inside its track stands in proportion to its score
        float Shown(int p)
        {
            var track = tally.PlayerBars[p].Backing!.GetComponent<RectTransform>()!.GetScreenRect();
            var bar = tally.PlayerBars[p].BarRect!.GetScreenRect();
            return Math.Clamp(bar.yMax, track.yMin, track.yMax) - Math.Max(bar.yMin, track.yMin);
        }
        for (int p = 1; p < 4; p++)
            Assert.InRange(Shown(p) / Shown(0), scores[p] / 180f - 0.03f, scores[p] / 180f + 0.03f);
        var lowest = tally.PlayerBars[3].BarRect!.GetScreenRect();
        bars.Expect("the lowest score's bar shows too", new Vector2(lowest.center.X, MathF.Max(lowest.yMax - 8f, lowest.yMin)), 3f, c => Picture.Grey(c) > 0.2f);
        Assert.True(bars.Count(Centre(tally.PlayerBars[0].Crown!), 12f, GoldDigit) > 20, "the winner's crown is missing");

        var winners = menu.GetGameOverMultiplayerView()!;
        tally.Continue!.OnButtonClicked();
        w.Frames(40);
        Assert.Same(winners, menu.CurrentView());
        winners.SetWinner(new[] { true, false, true, false }, GameMenuPanels.BarColours, new[] { "Ann", "Bob", "Cy", "Di" });
        w.Frames(90);
        ExpectPanel(w.Shoot("menu_winners.png"), "winners", winners, winners.PlayAgain, winners.MainMenuButton);
    }

    [WindowFact]
    public void TheFrontEndDialogsShowTheirWindowsBadgeAndButtons()
    {
        using var w = new GameWindow("Tenpin dialogs", startGame: false, firstRun: true);
        // the first scene brings the front end of a first run: the main menu under the two dialogs
        Assert.True(w.FramesUntil(() => FE.instance is { isLoaded: true } && LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 900));
        var feController = FEController.instance!;
        var dialogs = ConfirmationController.instance!;
        var leaderboard = LeaderboardController.instance!;
        w.Frames(40);
        var welcome = dialogs.GetWelcomeView()!;
        Assert.Same(welcome, feController.CurrentView());
        var shot = w.Shoot("dialog_welcome.png");
        ExpectPanel(shot, "welcome", welcome, welcome.AgreeButton, null);
        Assert.True(shot.Count(Centre(welcome.NumNotifs!), 10f, RedButton) > 10, "the badge is missing");
        welcome.AgreeButton!.OnButtonClicked();
        w.Frames(40);
        var training = dialogs.GetTrainingView()!;
        ExpectPanel(w.Shoot("dialog_training.png"), "training", training, training.StartButton, training.SkipButton);
        training.SkipButton!.OnButtonClicked();
        w.Frames(40);
        // the main menu leaves with its own animation before the panel slides in
        feController.GetNextView(leaderboard.GetLeaderboardView()!);
        w.Frames(150);
        var info = leaderboard.GetLeaderboardView()!;
        ExpectPanel(w.Shoot("dialog_leaderboard.png"), "leaderboard panel", info, null, info.BackButton);
    }
}

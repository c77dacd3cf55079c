/*
 * Plays whole games on a lane with its in-game menu and follows the game-over view from the last
 * ball to the button that leaves it. MenuLane.Lane takes a callback for preferences and save data,
 * which must be set before the game ends because the reward is worked out then. The reward is
 * credited at once, while the count-up only displays it, so tests check currency straight after
 * bowling and the displayed numbers after StagingDone. Ads can hold the count-up back or cover the
 * buttons, so tests that step the ads close them before going on.
 */
namespace Tenpin.Tests;

/// <summary>
/// The single-player end through the real game flow: the reward credited and saved once, the game-over
/// screen's count-up with its multiplier texts and timings, its wait for an ad, and its buttons.
/// </summary>
public class GameOverTests
{
    /// <summary>
    /// Pinfalls ball by ball. The running totals are 30, 57, 77, 96, 105, 133, 153, 172, 181 and
    /// 187, so strikes in a row, spares and open frames are all in play.
    /// </summary>
    private static readonly int[] Game187 = { 10, 10, 10, 7, 3, 9, 0, 10, 10, 8, 2, 9, 0, 2, 4 };

    /// <summary>
    /// A game without strikes or spares for first below 10: two balls a frame, nothing but the
    /// first scoring, so the total equals first. Open(10, 9) gives 9 and nineteen zeros.
    /// </summary>
    private static int[] Open(int frames, int first) => new[] { first }.Concat(Enumerable.Repeat(0, 2 * frames - 1)).ToArray();

    private static void Multipliers(bool x2, bool x4)
    {
        PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_TWO, x2 ? 1 : 0);
        PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_FOUR, x4 ? 1 : 0);
    }

    /// <summary>Runs the staging to its end: the screen's buttons are all in.</summary>
    private static void StagingDone(LaneFixture lane) =>
        Assert.True(lane.Host.RunUntil(() => lane.Menu.GetGameOverView()!.isStagingDone, 60), "the count-up never ended");

    /// <summary>
    /// The base is the score divided by ten in whole numbers, so 9 earns 0. The two stored
    /// multipliers give 2, or 4 together, and x4 without x2 counts for nothing. The break adds 3,
    /// or 2 in a five-frame game, and stands alone when there is no x2: 18 × (2 + 3) = 90, and 4 ×
    /// 2 = 8.
    /// </summary>
    public static TheoryData<string, int[], int, bool, bool, bool, int, int> Rewards => new()
    {
        // name, balls, frames, x2, x4, commercial-break reward → score, reward
        { "187, nothing", Game187, 10, false, false, false, 187, 18 },
        { "187, x2", Game187, 10, true, false, false, 187, 36 },
        { "187, x2 and x4", Game187, 10, true, true, false, 187, 72 },
        { "187, x2 and the break", Game187, 10, true, false, true, 187, 90 },
        { "187, x4 alone", Game187, 10, false, true, false, 187, 18 },
        { "0, every multiplier", Open(10, 0), 10, true, true, true, 0, 0 },
        { "1", Open(10, 1), 10, true, true, false, 1, 0 },
        { "9", Open(10, 9), 10, false, false, false, 9, 0 },
        { "45 in five frames, the break alone", Enumerable.Repeat(new[] { 5, 4 }, 5).SelectMany(f => f).ToArray(), 5, false, false, true, 45, 8 },
    };

    /// <summary>
    /// The stored currency starts at 100, so the credited amount can be read as the difference. The
    /// end is then raised twice more to show that crediting happens once, and only after that is
    /// the count-up run, which must land on the same reward.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewards))]
    public void TheRewardIsATenthOfTheScoreTimesTheMultiplierCreditedSavedAndCountedUpToOnce(string name, int[] balls, int frames,
                                                                                          bool x2, bool x4, bool adBonus, int score, int reward)
    {
        _ = name;
        using var lane = MenuLane.Lane(1, frames, _ => Multipliers(x2, x4));
        var progress = SaveLoadManager.instance;
        progress.currency = 100;
        if (adBonus) lane.WatchCommercialBreak();
        lane.BowlGame(new[] { balls });
        var menu = lane.Menu;
        var over = menu.GetGameOverView()!;
        Assert.Same(over, menu.CurrentView());
        Assert.Equal(score, over._playerScore);
        Assert.Equal(score / 10, over._baseGold);
        Assert.Equal(100 + reward, progress.currency);
        Assert.Equal(1, progress.GetGamesPlayed());

        // raised again (a second handler, a second end): nothing more is credited
        menu.OnGameEnd(lane.Game, EventArgs.Empty);
        lane.Game.TriggerEndGameEvent();
        Assert.Equal(100 + reward, progress.currency);

        StagingDone(lane);
        Assert.Equal(score, over.GetDisplayedScore());
        Assert.Equal(reward, over.GetDisplayedGold());
        var bar = CurrencyBarController.instance!;
        Assert.True(bar.isShown);
        Assert.Equal(100 + reward, bar.displayedGold);

        // what was saved is read back
        progress.currency = 0;
        progress.LoadData();
        Assert.Equal(100 + reward, progress.currency);
    }

    /// <summary>
    /// The number in the last text is the full multiplier, so it gives the gold: "x1 x2 x4! x5!" on
    /// a base of 9 ends at 45. An empty string means no multiplier is shown and the base stands.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, string, int> Texts => new()
    {
        // x2, x4, commercial-break reward, frames → the multiplier texts in order, the gold shown (base 9, or 4 in 5 frames)
        { false, false, false, 3, "", 9 },
        { false, true, false, 3, "", 9 },
        { true, false, false, 3, "x1 x2", 18 },
        { true, true, false, 3, "x1 x2 x3! x4!", 36 },
        { false, false, true, 3, "x2 x3", 27 },
        { false, true, true, 3, "x2 x3", 27 },
        { true, false, true, 3, "x1 x2 x4! x5!", 45 },
        { true, true, true, 3, "x1 x2 x3! x4! x6!! x7!!", 63 },
        { false, false, true, 5, "x1 x2", 8 },
        { false, true, true, 5, "x1 x2", 8 },
        { true, false, true, 5, "x1 x2 x3! x4!", 16 },
        { true, true, true, 5, "x1 x2 x3! x4! x5!! x6!!", 24 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheCountUpShowsEachMultiplierInTurnAndEndsAtTheReward(bool x2, bool x4, bool adBonus, int frames, string texts, int gold)
    {
        using var lane = MenuLane.Lane(1, frames, _ => Multipliers(x2, x4));
        if (adBonus) lane.WatchCommercialBreak();
        // 90 in three frames (base 9), 45 in five (base 4)
        var balls = frames == 3 ? Enumerable.Repeat(10, 5).ToArray() : Enumerable.Repeat(new[] { 5, 4 }, 5).SelectMany(f => f).ToArray();
        lane.BowlGame(new[] { balls });
        StagingDone(lane);
        var over = lane.Menu.GetGameOverView()!;
        Assert.Equal(texts, string.Join(" ", over.multiplierTexts));
        Assert.Equal(gold, over.GetDisplayedGold());
        // the coins and icons shown are those the texts counted
        int coins = over.GoldMultiplierCoins.Count(c => c.transform.localScale.X > 0.5f);
        int icons = over.AdMultiplierIcons.Count(c => c.transform.localScale.X > 0.5f);
        Assert.Equal(x2 ? (x4 ? 4 : 2) : 0, coins);
        Assert.Equal(adBonus ? (frames == 5 ? 2 : 3) : 0, icons);
    }

    /// <summary>
    /// The view is sampled after every 10 ms step, and the times are then read from the samples.
    /// They are measured from the first non-null score, not from the end of the game, so a delay
    /// before the count-up does not shift them.
    /// </summary>
    [Fact]
    public void TheCountUpOf187KeepsItsTimesAndCelebratesANewBestOnce()
    {
        // frames of 10 ms, so the times are read to a frame
        using var lane = MenuLane.Lane(1, 10, l => SaveLoadManager.instance.SetHighScore(150, Environment.THEME.STANDARD), frameTime: 0.01);
        Assert.True(lane.Menu.IsEligibleForLeaderboards());
        lane.BowlGame(new[] { Game187 });
        var over = lane.Menu.GetGameOverView()!;
        Assert.Equal(4.7f, over.GameOverDuration, 4);

        var seen = new List<(double t, int? score, int? gold, float best)>();
        double start = Time.time;
        // The limit of 20 seconds ends the loop if staging never finishes; the lookups below then
        // fail on the samples that are missing.
        while (!over.isStagingDone && Time.time - start < 20)
        {
            lane.Host.Step();
            seen.Add((Time.time - start, over.GetDisplayedScore(), over.GetDisplayedGold(), over.PlayerHighScore!.transform.localScale.X));
        }
        // Gives the time of the earliest sample that meets the condition. It throws when none
        // does, so a step of the count-up that never happens fails the test.
        double First(Func<(double t, int? score, int? gold, float best), bool> when) => seen.First(when).t;
        double count = First(s => s.score is not null);
        // the intro counts to 56 in 0.66 s (eased, so the last step comes a little before) and ends 1.13 s after
        // its count began; the rest of the score takes 1.54 s from there, the gold starts 0.47 s after that
        // and counts its 18 in 0.846 s
        Assert.InRange(First(s => s.score == 56) - count, 0.58, 0.67);
        Assert.DoesNotContain(seen, s => s.t - count < 1.12 && s.score > 56);
        Assert.InRange(First(s => s.score == 187) - count, 1.13 + 1.40, 1.13 + 1.55);
        Assert.InRange(First(s => s.gold is not null) - count, 1.13 + 1.54 + 0.45, 1.13 + 1.54 + 0.49);
        Assert.InRange(First(s => s.gold == 18) - First(s => s.gold is not null), 0.76, 0.86);
        // 151 beats the stored 150: the best's label pulses once
        Assert.True(over.IsNewHighScore());
        Assert.Equal(187, over.GetShownHighScore());
        double pulse = First(s => s.best > 1.0001f);
        // The pulse may follow the first score above 150 by at most two 10 ms frames.
        Assert.InRange(pulse - First(s => s.score > 150), 0.0, 0.02);
        Assert.Contains(seen, s => s.best > 1.29f);
        Assert.DoesNotContain(seen.Where(s => s.t > pulse + 1.2), s => s.best > 1.01f);
    }

    /// <summary>
    /// Five strikes over three frames score 90, well above the stored best of 10, yet a three-frame
    /// game is not eligible. The shown best therefore has to stay at 10.
    /// </summary>
    [Fact]
    public void AGameThatDoesNotCountCelebratesNoNewBest()
    {
        using var lane = MenuLane.Lane(1, 3, l => SaveLoadManager.instance.SetHighScore(10, Environment.THEME.STANDARD));
        Assert.False(lane.Menu.IsEligibleForLeaderboards());
        lane.BowlGame(new[] { Enumerable.Repeat(10, 5).ToArray() });
        StagingDone(lane);
        var over = lane.Menu.GetGameOverView()!;
        Assert.False(over.IsNewHighScore());
        Assert.Equal(10, over.GetShownHighScore());
    }

    /// <summary>
    /// Four strikes leave one ball to bowl in a three-frame game. The loading screen is raised
    /// before that ball, so the game-over view is pushed while it is covered and must still begin
    /// counting.
    /// </summary>
    [Fact]
    public void AGameOverPushedUnderTheLoadingScreenStillStagesItsCountUp()
    {
        using var lane = MenuLane.Lane(1, 3);
        for (int i = 0; i < 4; i++) lane.Bowl(10);
        var loading = LoadingScreenController.instance!;
        loading.YieldShowLoadingScreen(true);
        lane.Host.Step(2);
        Assert.True(loading.IsLoadingScreenVisible());
        lane.Bowl(10);
        Assert.True(lane.Host.RunUntil(() => lane.Menu.GetGameOverView()!.GetDisplayedScore() is not null, 5), "the count-up never started");
    }

    /// <summary>
    /// The preference alone separates the two cases. A null displayed score means counting has not
    /// begun, so with an ad up the view must be both paused and without a score after 40 steps.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheScreenWaitsForItsAdOnlyWhileOneIsShown(bool adShown)
    {
        using var lane = MenuLane.Lane(1, 3, l => PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, adShown ? 1 : 0), gameOverAd: true);
        lane.AdSteps(10);
        for (int i = 0; i < 4; i++) lane.Bowl(10);
        // the start-up ad, come over the game meanwhile, is closed before the game ends
        lane.CloseAds();
        lane.Bowl(10);
        var over = lane.Menu.GetGameOverView()!;
        lane.AdSteps(40);
        if (adShown)
        {
            Assert.True(over._isAnimationPaused);
            Assert.Null(over.GetDisplayedScore());
            // The ad may be showing through the network or through the game's own interstitial, so
            // either one satisfies this. The interstitial needs its own CloseAd call, and the
            // steps after it let the view hear of the closing.
            Assert.True(lane.Network().CloseShowing() || AdInterstitialController.instance?.IsVisible() == true);
            if (AdInterstitialController.instance?.IsVisible() == true) AdInterstitialController.instance.CloseAd(null, EventArgs.Empty);
            lane.AdSteps(3);
        }
        Assert.False(over._isAnimationPaused);
        Assert.True(lane.Host.RunUntil(() => over.GetDisplayedScore() is not null, 3), "the count-up did not start");
    }

    /// <summary>
    /// Play Again must load one game although it is clicked twice, and the two ways to the front
    /// end must load none. The old game is kept for comparison, because Game.instance may still be
    /// that one just after the click.
    /// </summary>
    [Theory]
    [InlineData("PlayAgain")]
    [InlineData("MainMenuButton")]
    [InlineData("Escape")]
    public void TheEndScreensButtonsActOnceAndLeadToANewGameOrTheFrontEnd(string way)
    {
        using var lane = MenuLane.Lane(1, 3);
        lane.BowlGame(new[] { Enumerable.Repeat(10, 5).ToArray() });
        var menu = lane.Menu;
        var over = menu.GetGameOverView()!;
        StagingDone(lane);
        lane.CloseAds();
        var game = lane.Game;
        int loads = 0;
        lane.Loader.GameLoaded += (_, _) => loads++;
        if (way == "Escape") lane.BackKey();
        else lane.DoubleClick(way == "PlayAgain" ? over.PlayAgain! : over.MainMenuButton!);
        if (way == "PlayAgain")
        {
            Assert.True(lane.Host.RunUntil(() => Game.instance is { } g && g != game && GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 15));
            lane.Host.Run(1);
            Assert.Equal(1, loads);
            Assert.Equal(1, GameMode.instance!.GetFrame());
            Assert.Null(menu.CurrentView());
            Assert.False(over.IsVisible());
            Assert.False(CurrencyBarController.instance!.isShown);
            Assert.True(lane.Hud.IsGameHudShown());
        }
        else
        {
            Assert.True(lane.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE, 15));
            lane.Host.Run(1);
            Assert.Equal(0, loads);
            Assert.Null(GameMenuController.instance);
            Assert.Null(Game.instance);
        }
        // Whichever way the screen is left, time must run at normal speed again.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The balance is read after the game's own reward has been credited, so the difference is the
    /// video's grant alone. Closing succeeds once and then finds nothing showing, which proves the
    /// double click queued no second video.
    /// </summary>
    [Fact]
    public void FreeGoldAsksForOneVideoHoweverOftenItIsClicked()
    {
        using var lane = MenuLane.Lane(1, 3);
        lane.AdSteps(10);
        lane.BowlGame(new[] { Enumerable.Repeat(10, 5).ToArray() });
        StagingDone(lane);
        var over = lane.Menu.GetGameOverView()!;
        lane.CloseAds();
        long before = SaveLoadManager.instance.currency;
        lane.DoubleClick(over.FreeGold!);
        lane.AdSteps(2);
        Assert.True(lane.Network().CloseShowing());
        Assert.False(lane.Network().CloseShowing());
        lane.AdSteps(5);
        // the reward's alert, and its grant once
        var alert = HostCanvas.instance!.Top!;
        Assert.Equal(Admob.REWARD_TITLE, alert.title);
        alert.buttons[0].Press();
        lane.AdSteps(2);
        Assert.Equal(before + CurrencyBarController.creditsForAds, SaveLoadManager.instance.currency);
    }
}

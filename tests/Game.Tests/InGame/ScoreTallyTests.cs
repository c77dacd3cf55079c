/*
 * Bowls whole three-frame games through MenuLane.BowlGame, then lets time run and reads the score
 * tally that has become the menu's current view. Bar heights are offsets from -910, an empty bar,
 * up to 0, the full bar of the best score, and the rank label's appearance marks the moment a bar
 * has finished. The two timing tests first wait for the shot's shutter to open and measure
 * Time.time from there, so their frame time is set to 0.02 s. The last test goes on from the
 * tally's Continue button to the winners screen and out by either of its buttons.
 */
namespace Tenpin.Tests;

/// <summary>
/// The end of a pass-and-play game through the real game flow: the tally's ranks, crowns, bars and
/// times, its game-over ad, the winners screen and its buttons; such a game earns and saves nothing.
/// </summary>
public class ScoreTallyTests
{
    // final scores of three-frame games
    private static readonly int[] S90 = Enumerable.Repeat(10, 5).ToArray();
    /// <summary>
    /// The third strike opens the last frame, so the frames are worth 10+10+10, 10+10+5 and 10+5+5:
    /// 30+25+20 = 75.
    /// </summary>
    private static readonly int[] S75 = { 10, 10, 10, 5, 5 };
    /// <summary>
    /// Two balls a frame with no strike or spare, so no bonus: three frames of 9.
    /// </summary>
    private static readonly int[] S27 = { 5, 4, 5, 4, 5, 4 };
    private static readonly int[] S6 = { 1, 1, 1, 1, 1, 1 };
    private static readonly int[] S0 = { 0, 0, 0, 0, 0, 0 };

    /// <summary>
    /// Equal scores share a rank and use up the ranks after it: 90, 75, 75, 27 gives 1st, 2nd, 2nd,
    /// 4th with no 3rd. A crown goes by the best score rather than by being above zero, so two
    /// bowlers on 0 both win.
    /// </summary>
    public static TheoryData<string, int[][], string, string> Tallies => new()
    {
        // name, balls of each bowler → ranks, winners
        { "one best, a tie for second", new[] { S90, S75, S75, S27 }, "1st 2nd 2nd 4th", "1 0 0 0" },
        { "a tie for first", new[] { S27, S27, S6 }, "1st 1st 3rd", "1 1 0" },
        { "all zeros", new[] { S0, S0 }, "1st 1st", "1 1" },
    };

    [Theory]
    [MemberData(nameof(Tallies))]
    public void EachBowlerGetsARankTiesShareItAndEveryBestScoreWearsACrown(string name, int[][] balls, string ranks, string winners)
    {
        // The name only labels the case in the test list; the test itself has no use for it.
        _ = name;
        int n = balls.Length;
        using var lane = MenuLane.Lane(n, 3);
        var progress = SaveLoadManager.instance;
        // A balance other than zero, so that both a reward and a reset would show in the check at
        // the end.
        progress.currency = 70;
        lane.BowlGame(balls);
        var menu = lane.Menu;
        var tally = menu.GetScoreTallyView()!;
        Assert.Same(tally, menu.CurrentView());
        // Longer than the 10 seconds the best bar needs, so the bars have stopped and the ranks
        // are out.
        lane.Host.Run(11);

        Assert.Equal(ranks, string.Join(" ", tally.PlayerBars.Take(n).Select(b => b.GetRankText())));
        Assert.Equal(winners, string.Join(" ", tally.PlayerBars.Take(n).Select(b => b.Crown!.IsVisible() ? 1 : 0)));
        Assert.Equal(winners, string.Join(" ", menu.isWinner.Select(w => w ? 1 : 0)));
        for (int p = 0; p < n; p++)
        {
            Assert.Equal(menu.GetTallyScore(p).ToString(System.Globalization.CultureInfo.InvariantCulture), tally.PlayerBars[p].GetScoreText());
            Assert.True(tally.PlayerBars[p].Rank!.IsVisible());
        }
        // the slots beyond the bowlers show nothing, not even an empty track; the bowlers' bars stand in the middle
        foreach (var empty in tally.PlayerBars.Skip(n))
        {
            Assert.False(empty.PlayerName!.IsVisible());
            Assert.False(empty.Score!.IsVisible());
            Assert.False(empty.Rank!.IsVisible());
            Assert.False(empty.Crown!.IsVisible());
            Assert.False(empty.Backing!.IsVisible() || empty.Fill!.IsVisible(), "an unused slot shows its track");
        }
        Assert.All(tally.PlayerBars.Take(n), b => Assert.True(b.Backing!.IsVisible() && b.Fill!.IsVisible()));
        // TrackX is added to the slot's own anchored position to get where a bar really stands;
        // the mean of these over the bowlers is 0 when the group is centred.
        Assert.Equal(0f, tally.PlayerBars.Take(n).Average(b => b.TrackX + b.GetComponent<RectTransform>()!.anchoredPosition.X), 0.01f);
        // Picks out the all-zeros case, the one with exactly two winners and no third bowler. With
        // a best score of 0 there is nothing to rise to, and the bars stay at the bottom.
        if (winners == "1 1") Assert.All(tally.PlayerBars.Take(n), b => Assert.Equal(-910f, b.GetBarHeight(), 1));
        // no gold, no game counted, nothing saved
        Assert.Equal(70, progress.currency);
        Assert.Equal(0, progress.GetGamesPlayed());
        Assert.Null(menu.GetGameOverView()!.GetDisplayedScore());
    }

    [Fact]
    public void TheBestBarRises910UnitsInTenSecondsAndTheOthersAtTheSameSpeedForLess()
    {
        using var lane = MenuLane.Lane(2, 3, frameTime: 0.02);
        lane.BowlGame(new[] { S90, S75 });
        var tally = lane.Menu.GetScoreTallyView()!;
        var (best, second) = (tally.PlayerBars[0], tally.PlayerBars[1]);
        Assert.Equal((910f, 10f), lane.Menu.BarOf(90));
        // Height and time are both scaled by score over best score, so the speed is the same 91
        // units a second: 75 of 90 gives about 758 units in 8.33 s.
        var (h, t) = lane.Menu.BarOf(75);
        Assert.Equal(910f * 75f / 90f, h, 2);
        Assert.Equal(10f * 75f / 90f, t, 3);

        // the bars wait for the shutter of the last shot to open
        Assert.True(lane.Host.RunUntil(() => TransitionsController.instance?.IsTransitionInProgress() != true, 3));
        // Set one frame back, so that the frame which ended the wait counts as the first of the
        // bars' time.
        double start = Time.time - 0.02;
        double? secondDone = null, bestDone = null, caption = null;
        while (Time.time - start < 11)
        {
            lane.Host.Step();
            double at = Time.time - start;
            // Only the first frame with the rank visible is kept; the value is good to one 0.02 s
            // frame, which the ranges below allow for.
            if (secondDone is null && second.Rank!.IsVisible()) secondDone = at;
            if (bestDone is null && best.Rank!.IsVisible()) bestDone = at;
            if (caption is null && tally.isWinnerShown) caption = at;
        }
        Assert.InRange(secondDone!.Value, 8.33 + 0.025 - 0.05, 8.33 + 0.025 + 0.06);
        Assert.InRange(bestDone!.Value, 9.95, 10.06);
        // the caption counts from the tally's start, shutter or not
        Assert.InRange(caption!.Value, 9.3, 10.05);
        Assert.Equal(0f, best.GetBarHeight(), 1);
        // The second bar ends at about -152, short of the top by the sixth of 910 that its score
        // lacks.
        Assert.Equal(-910f + 910f * 75f / 90f, second.GetBarHeight(), 1);
        Assert.Equal("90", best.GetScoreText());
        Assert.Equal("75", second.GetScoreText());
    }

    [Fact]
    public void TheGameOverAdHoldsTheBarsButNotTheWinnersCaption()
    {
        // The preference is written in the set-up callback with a count of 1, so this first
        // finished game already brings the ad.
        using var lane = MenuLane.Lane(2, 3, l => PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, 1), frameTime: 0.02, gameOverAd: true);
        lane.AdSteps(10);
        lane.BowlGame(new[] { S90, S75 });
        var tally = lane.Menu.GetScoreTallyView()!;
        Assert.True(lane.Host.RunUntil(() => TransitionsController.instance?.IsTransitionInProgress() != true, 3));
        double start = Time.time - 0.02;
        // a tenth of the best bar's time: the ad
        while (!tally._isAnimationPaused && Time.time - start < 3) lane.AdSteps();
        Assert.True(tally._isAnimationPaused);
        // A tenth of 10 s is 1 s after the bars set off, give or take a few frames.
        Assert.InRange(Time.time - start, 0.95, 1.1);
        float held = tally.PlayerBars[0].GetBarHeight();
        while (Time.time - start < 10.2) lane.AdSteps();
        // Compared without a tolerance: over nine seconds the bar may not move at all, while the
        // winners' caption comes up on its own clock.
        Assert.Equal(held, tally.PlayerBars[0].GetBarHeight());
        Assert.True(tally.isWinnerShown);
        Assert.True(lane.Network().CloseShowing());
        lane.AdSteps(3);
        Assert.False(tally._isAnimationPaused);
        // About 9 s of the rise are still to come after the pause, so ten seconds are enough for
        // the bar to reach the top.
        lane.Host.Run(10);
        Assert.Equal(0f, tally.PlayerBars[0].GetBarHeight(), 1);
    }

    [Theory]
    [InlineData("PlayAgain")]
    [InlineData("MainMenuButton")]
    public void ContinueLeadsToTheWinnersWhoseNamesTakeTurnsUntilTheScreenGoes(string way)
    {
        using var lane = MenuLane.Lane(3, 3);
        // Four names for three bowlers. Ann and Bob tie on 27 and Cy has 6, so the winners screen
        // may show only the first two, in turn.
        lane.Hud.playerNames = new[] { "Ann", "Bob", "Cy", "Di" };
        lane.BowlGame(new[] { S27, S27, S6 });
        var menu = lane.Menu;
        var tally = menu.GetScoreTallyView()!;
        var winners = menu.GetGameOverMultiplayerView()!;
        lane.Settle();
        lane.CloseAds();
        lane.DoubleClick(tally.Continue!);
        Assert.Same(winners, menu.CurrentView());
        lane.Host.Run(8);
        Assert.Equal(new[] { "Ann", "Bob", "Ann" }, winners.namesShown.Take(3).ToArray());

        var game = lane.Game;
        lane.CloseAds();
        lane.DoubleClick(way == "PlayAgain" ? winners.PlayAgain! : winners.MainMenuButton!);
        // Counted after the click; the same count once the new game is up proves that the names
        // stopped changing with the screen.
        int shown = winners.namesShown.Count;
        if (way == "PlayAgain")
        {
            // The old game may still report the GAME state just after the click, so the wait also
            // asks for a different Game instance.
            Assert.True(lane.Host.RunUntil(() => Game.instance is { } g && g != game && GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 15));
            Assert.Equal(shown, winners.namesShown.Count);
            Assert.Equal(1, GameMode.instance!.GetFrame());
            Assert.False(winners.IsVisible());
            Assert.All(tally.PlayerBars, b => Assert.Equal(-910f, b.GetBarHeight(), 1));
        }
        else Assert.True(lane.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE, 15));
    }
}

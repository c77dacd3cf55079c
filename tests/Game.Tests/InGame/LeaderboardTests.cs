namespace Tenpin.Tests;

/// <summary>
/// Which games count for the leaderboards and when a finished game's scores are posted: once, only
/// after its end, on a sign-in at its game-over screen, to the boards of its own alley.
/// </summary>
public class LeaderboardTests
{
    private static readonly int[] Perfect = Enumerable.Repeat(10, 12).ToArray();
    private static readonly int[] Open150 = Enumerable.Repeat(5, 21).ToArray();

    private static IEnumerable<long> Board(string id) => LocalGameServices.instance.Board(id).Select(p => p.score);

    private static void SignIn(LaneFixture lane)
    {
        GooglePlay.SignIn(false);
        lane.Host.Step(4);
        Assert.True(GooglePlay.IsSignedIn());
    }

    public static TheoryData<int, int, bool, bool> Eligibility => new()
    {
        // players, frames, bumpers on → counts
        { 1, 10, false, true },
        { 3, 10, false, true },
        { 1, 10, true, false },
        { 1, 5, false, false },
        { 1, 3, false, false },
    };

    [Theory]
    [MemberData(nameof(Eligibility))]
    public void OnlyTenFrameGamesWithoutBumpersCount(int players, int frames, bool bumpersOn, bool counts)
    {
        using var lane = MenuLane.Lane(players, frames, l => PlayerPrefs.SetInt(Constants.BUMPERS_ON, bumpersOn ? 1 : 0));
        Assert.Equal(counts, lane.Menu.IsEligibleForLeaderboards());
    }

    [Fact]
    public void UnapprovedGearDoesNotCountAndALostEligibilityLastsUntilAGameIsLoadedFromTheFrontEnd()
    {
        using var lane = MenuLane.Lane(1, 10);
        Assert.True(lane.Menu.IsEligibleForLeaderboards());
        // bumpers switched on through the warning: lost, and a restart keeps it lost
        lane.Menu.DisqualifyLeaderboards(true);
        Assert.False(lane.Menu.IsEligibleForLeaderboards());
        lane.PlayAgain();
        Assert.False(lane.Menu.IsEligibleForLeaderboards());
        // off again and a game loaded from the front end: counted again
        PlayerPrefs.SetInt(Constants.BUMPERS_ON, 0);
        lane.PlayAgain(viaMenu: true);
        Assert.True(GameMenuController.instance!.IsEligibleForLeaderboards());

        // a ball that is not approved gear
        var balls = BallsAssetsManager.instance!;
        int unapproved = Enumerable.Range(0, balls.ballXMLs.Count).FirstOrDefault(i => !balls.GetBallInfo_ApprovedTKQA(i), -1);
        Assert.True(unapproved >= 0, "the catalogue has no unapproved ball");
        balls.SelectPrefabFromID(balls.ballXMLs[unapproved].id);
        lane.Menu.Teardown();
        var fresh = new GameMenuController();
        Assert.False(fresh.IsEligibleForLeaderboards());
        fresh.Teardown();
    }

    [Fact]
    public void AGameFinishedSignedInPostsOnceHoweverOftenTheSignInComesBack()
    {
        using var lane = MenuLane.Lane(1, 10);
        SignIn(lane);
        // a sign-in in the middle of the game posts nothing: the game has not ended
        lane.Bowl(5);
        lane.Menu.PostLeaderboardScores();
        Assert.Empty(Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD));
        lane.BowlGame(new[] { Open150.Skip(1).ToArray() });
        Assert.Equal(new long[] { 150 }, Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD));
        SignIn(lane);
        GooglePlay.ProcessManualAuthentication(GameServicesStatus.Success);
        lane.Host.Step(4);
        Assert.Single(Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD));
        Assert.Empty(Board(GameCenter.LEADERBOARD_PERFECTGAME_STANDARD));
    }

    [Fact]
    public void ASignInOnTheGameOverScreenPostsTheFinishedGameAndACosmic300PostsBothBoards()
    {
        using var lane = MenuLane.Lane(1, 10, l => l.Loader.currentTheme = Environment.THEME.STANDARD_COSMIC);
        lane.BowlGame(new[] { Perfect });
        Assert.Same(lane.Menu.GetGameOverView(), lane.Menu.CurrentView());
        Assert.Empty(Board(GameCenter.LEADERBOARD_HIGHSCORE_COSMIC));
        SignIn(lane);
        SignIn(lane);
        Assert.Equal(new long[] { 300 }, Board(GameCenter.LEADERBOARD_HIGHSCORE_COSMIC));
        Assert.Equal(new long[] { 1 }, Board(GameCenter.LEADERBOARD_PERFECTGAME_COSMIC));
        Assert.Empty(Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD));
        Assert.Equal(1, SaveLoadManager.instance.GetNumPerfectGames(Environment.THEME.STANDARD_COSMIC));
    }

    [Fact]
    public void AGameOfSeveralBowlersPostsNothingThoughItCounts()
    {
        using var lane = MenuLane.Lane(2, 10);
        SignIn(lane);
        Assert.True(lane.Menu.IsEligibleForLeaderboards());
        lane.BowlGame(new[] { Perfect, Open150 });
        lane.Menu.PostLeaderboardScores();
        Assert.Empty(Board(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD));
        // the game mode still keeps bowler 1's best for the alley
        Assert.Equal(300, SaveLoadManager.instance.GetHighScore(Environment.THEME.STANDARD));
    }
}

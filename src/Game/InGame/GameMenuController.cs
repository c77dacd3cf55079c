namespace Tenpin;

/// <summary>
/// The in-game menu's controller. This holds the leaderboard eligibility of the game and the final
/// scores handed to the game-over view; the pause, tally and game-over panels join it later.
/// </summary>
public class GameMenuController
{
    public static GameMenuController? instance;

    /// <summary>
    /// Whether the game counts for high scores and leaderboards: a 10-frame game with bumpers off.
    /// Switching bumpers on during the game clears it.
    /// </summary>
    public bool _eligibleForLeaderboards;

    private int _score = -1;
    private int _highScore = -1;

    public GameMenuController()
    {
        instance = this;
        var loader = LoadManager.instance;
        bool tenFrames = loader && loader!.gameNumFrames == 10;
        bool bumpersOn = PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 1;
        _eligibleForLeaderboards = tenFrames && !bumpersOn;
    }

    public void Teardown()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Hands the final score and the alley's stored best to the game-over view.</summary>
    public void SetGameScores(int score, int highScore)
    {
        _score = score;
        _highScore = highScore;
    }

    /// <summary>The final score last handed over; -1 before the game ends.</summary>
    public int GetGameScore() => _score;
    public int GetGameHighScore() => _highScore;
}

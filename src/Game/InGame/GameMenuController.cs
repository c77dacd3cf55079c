namespace Tenpin;

/// <summary>
/// The in-game menu's controller. This holds the leaderboard eligibility of the game, the final
/// scores handed to the game-over view and the menu's stack of views; the pause, tally and game-over
/// panels join it later.
/// </summary>
public class GameMenuController
{
    /// <summary>The views of the in-game menu.</summary>
    public enum VIEW
    {
        PAUSE,
        GAME_OVER_SINGLE,
        GAME_OVER_MULTI,
        CONFIRM_LEAVE,
        CONFIRM_RESTART,
        CONFIRM_MAIN_MENU,
        LEADERBOARD,
    }

    public static GameMenuController? instance => Instances<GameMenuController>.Get();

    /// <summary>
    /// Whether the game counts for high scores and leaderboards: a 10-frame game with bumpers off.
    /// Switching bumpers on during the game clears it.
    /// </summary>
    public bool _eligibleForLeaderboards;

    private int _score = -1;
    private int _highScore = -1;
    private bool _leaderboardsPosted;
    private readonly List<VIEW> _views = new();
    private Game? _game;

    public GameMenuController()
    {
        Instances<GameMenuController>.Set(this);
        var loader = LoadManager.instance;
        bool tenFrames = loader?.gameNumFrames == 10;
        bool bumpersOn = PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 1;
        _eligibleForLeaderboards = tenFrames && !bumpersOn;
        if (loader) loader!.GameLoaded += OnGameLoaded;
    }

    public void Teardown()
    {
        LoadManager.instance?.GameLoaded -= OnGameLoaded;
        if (_game) _game!.EndOfGame -= OnEndOfGame;
        _game = null;
        Instances<GameMenuController>.Clear(this);
    }

    /// <summary>Joins the next game load again (a game played again).</summary>
    public void OnRestart()
    {
        if (LoadManager.instance is not { } loader) return;
        loader.GameLoaded -= OnGameLoaded;
        loader.GameLoaded += OnGameLoaded;
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        LoadManager.instance?.GameLoaded -= OnGameLoaded;
        if (_game) _game!.EndOfGame -= OnEndOfGame;
        _views.Clear();
        _leaderboardsPosted = false;
        _game = Game.instance;
        if (_game) _game!.EndOfGame += OnEndOfGame;
    }

    private void OnEndOfGame(object? sender, EventArgs e)
    {
        int players = LoadManager.instance?.gameNumPlayers ?? 1;
        _views.Add(players > 1 ? VIEW.GAME_OVER_MULTI : VIEW.GAME_OVER_SINGLE);
    }

    // ---- the view stack ----

    /// <summary>The view on top of the menu's stack, or none when the stack is empty.</summary>
    public VIEW? CurrentView() => _views.Count > 0 ? _views[^1] : null;

    /// <summary>Pops the top view; true when a view below was shown again.</summary>
    public bool GetPreviousView()
    {
        if (_views.Count == 0) return false;
        _views.RemoveAt(_views.Count - 1);
        return _views.Count > 0;
    }

    /// <summary>Puts a view on top of the stack.</summary>
    public void GetNextView(VIEW view) => _views.Add(view);

    /// <summary>The pause view goes on top of the stack.</summary>
    public void Pause() => GetNextView(VIEW.PAUSE);

    public void SetToggles() { }
    public void AddToggles() { }
    public void RemoveToggles() { }

    /// <summary>Pops one view and asks the scene loader for the front end.</summary>
    public void ReturnToMainMenu()
    {
        GetPreviousView();
        LoadManager.instance?.LoadFE();
    }

    /// <summary>Hands the final score and the alley's stored best to the game-over view.</summary>
    public void SetGameScores(int score, int highScore)
    {
        _score = score;
        _highScore = highScore;
    }

    /// <summary>
    /// Posts the finished game to the alley's leaderboards, once per game and only for a game that counts:
    /// bowler 1's score to the high-score board and, after a 300 game, the alley's perfect-game count to
    /// its perfect-games board.
    /// </summary>
    public void PostLeaderboardScores()
    {
        // a game finished while signed out is posted when the player signs in on its game-over view
        if (_leaderboardsPosted || !_eligibleForLeaderboards || _score < 0 || !GooglePlay.IsSignedIn()) return;
        _leaderboardsPosted = true;
        var theme = LoadManager.instance?.currentTheme ?? Environment.THEME.STANDARD;
        GooglePlay.PostScore(_score, GameCenter.HighScoreLeaderboard(theme));
        if (_score == 300) GooglePlay.PostScore(SaveLoadManager.instance.GetNumPerfectGames(theme), GameCenter.PerfectGameLeaderboard(theme));
    }

    /// <summary>The final score last handed over; -1 before the game ends.</summary>
    public int GetGameScore() => _score;
    public int GetGameHighScore() => _highScore;
}

namespace Tenpin;

/// <summary>
/// The in-game menu's controller: the panels that open over a running game (pause, score tally, game
/// over for one and for several bowlers, the three confirmations, the commercial-break offer) and their
/// view stack; the leaderboard eligibility of the game and the final scores handed to the game-over view.
/// </summary>
public class GameMenuController : UIController
{
    public const string PANEL_PATH = "GameAssets/UI/Canvas - Overlay/Panel_";

    public static GameMenuController? instance => Instances<GameMenuController>.Get();

    /// <summary>
    /// Whether the game counts for high scores and leaderboards: a 10-frame game with bumpers off, played
    /// with an approved ball and an approved pin. Switching bumpers on during the game clears it.
    /// </summary>
    public bool _eligibleForLeaderboards;

    /// <summary>Set when a commercial-break ad granted its reward: this game's gold reward gets the ad multiplier.</summary>
    public bool isActive_AdMultiplier;

    private readonly GamePausedViewPresenter? _gamePausedViewPresenter;
    private readonly ScoreTallyViewPresenter? _scoreTallyViewPresenter;
    private readonly GameOverViewPresenter? _gameOverViewPresenter;
    private readonly GameOverMultiplayerViewPresenter? _gameOverMultiplayerViewPresenter;
    private readonly ConfirmationViewPresenter? _confirmationViewPresenter;
    private readonly ConfirmationViewPresenter? _confirmRestartViewPresenter;
    private readonly ConfirmationViewPresenter? _confirmMainMenuViewPresenter;
    private readonly CommercialBreakViewPresenter? _commercialBreakViewPresenter;

    private int _score = -1;
    private int _highScore = -1;
    private bool _leaderboardsPosted;
    private Game? _game;

    public GameMenuController()
    {
        Instances<GameMenuController>.Set(this);
        _gamePausedViewPresenter = FindPanel<GamePausedViewPresenter>(PANEL_PATH + "GamePaused");
        _scoreTallyViewPresenter = FindPanel<ScoreTallyViewPresenter>(PANEL_PATH + "ScoreTally");
        _gameOverViewPresenter = FindPanel<GameOverViewPresenter>(PANEL_PATH + "GameOver");
        _gameOverMultiplayerViewPresenter = FindPanel<GameOverMultiplayerViewPresenter>(PANEL_PATH + "GameOverMulti");
        _confirmationViewPresenter = FindPanel<ConfirmationViewPresenter>(PANEL_PATH + "Confirmation");
        _confirmRestartViewPresenter = FindPanel<ConfirmationViewPresenter>(PANEL_PATH + "ConfirmRestart");
        _confirmMainMenuViewPresenter = FindPanel<ConfirmationViewPresenter>(PANEL_PATH + "ConfirmMainMenu");
        _commercialBreakViewPresenter = FindPanel<CommercialBreakViewPresenter>(PANEL_PATH + "CommercialBreak");

        var loader = LoadManager.instance;
        bool tenFrames = loader?.gameNumFrames == 10;
        bool bumpersOn = PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 1;
        _eligibleForLeaderboards = tenFrames && !bumpersOn && IsGearApproved();
        if (loader) loader!.GameLoaded += OnGameLoaded;
    }

    /// <summary>The selected ball and pin are both approved for the leaderboards (without the gear managers, they are not).</summary>
    private static bool IsGearApproved() =>
        BallsAssetsManager.instance is { } balls && balls.GetBallInfo_ApprovedTKQA(balls.selectedBallIndex) &&
        PinsAssetsManager.instance is { } pins && pins.GetPinInfo_ApprovedTKQA(pins.selectedPinIndex);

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
        // a game played again starts with no menu open
        while (PreviousView()) { }
        _leaderboardsPosted = false;
        _game = Game.instance;
        if (_game) _game!.EndOfGame += OnEndOfGame;
    }

    private void OnEndOfGame(object? sender, EventArgs e)
    {
        int players = LoadManager.instance?.gameNumPlayers ?? 1;
        var view = players > 1 ? (AnimatedViewPresenter?)_gameOverMultiplayerViewPresenter : _gameOverViewPresenter;
        if (view) GetNextView(view!);
    }

    // ---- the view stack ----

    /// <summary>The view on top of the menu's stack, or none when the stack is empty.</summary>
    public AnimatedViewPresenter? CurrentView() => GetCurrentView();

    /// <summary>Pushes <paramref name="view"/> and shows it as the current screen.</summary>
    public void GetNextView(AnimatedViewPresenter view) => NextView(view);

    /// <summary>Pops the top view; true when a view below was shown again.</summary>
    public bool GetPreviousView() => PreviousView();

    public GamePausedViewPresenter? GetPauseView() => _gamePausedViewPresenter;
    public ScoreTallyViewPresenter? GetScoreTallyView() => _scoreTallyViewPresenter;
    public GameOverViewPresenter? GetGameOverView() => _gameOverViewPresenter;
    public GameOverMultiplayerViewPresenter? GetGameOverMultiplayerView() => _gameOverMultiplayerViewPresenter;
    public ConfirmationViewPresenter? GetConfirmationView() => _confirmationViewPresenter;
    public ConfirmationViewPresenter? GetConfirmationRestartView() => _confirmRestartViewPresenter;
    public ConfirmationViewPresenter? GetConfirmationMainMenuView() => _confirmMainMenuViewPresenter;
    public CommercialBreakViewPresenter? GetCommercialBreakView() => _commercialBreakViewPresenter;

    /// <summary>The pause view goes on top of the stack.</summary>
    public void ShowPauseMenu()
    {
        if (_gamePausedViewPresenter) NextView(_gamePausedViewPresenter!);
    }

    /// <summary>The game-over view's gold count-up goes on (after an ad closed).</summary>
    public void ResumeGameOverAnimations()
    {
        if (_gameOverViewPresenter) _gameOverViewPresenter!._isAnimationPaused = false;
    }

    /// <summary>The score tally's tweens go on (after an ad closed).</summary>
    public void ResumeScoreTallyAnimations()
    {
        if (_scoreTallyViewPresenter) _scoreTallyViewPresenter!._isAnimationPaused = false;
    }

    /// <summary>Set when the pause came from the bumpers tip, so a bumpers change made there is reported.</summary>
    public bool pauseFromProTip;

    /// <summary>
    /// The commercial-break offer. Until its panel can be answered, an offer made counts as declined at
    /// once: play goes on as after a decline, so a game never waits on a panel nobody can close.
    /// </summary>
    public void ShowCommercialBreak(bool show)
    {
        if (show) GameHudController.instance?.ContinueGameFromCommercialBreak();
    }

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

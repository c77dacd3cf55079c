using System.Globalization;
using Tenpin.Ads;
using Tenpin.Audio;
using Tenpin.Effects;
using Tenpin.Flow;
using Tenpin.FrontEnd;
using Tenpin.Gear;
using Tenpin.Progress;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The in-game menu's controller: the panels that open over a running game (pause, score tally, game
/// over for one and for several bowlers, the three confirmations, the commercial-break offer and the
/// leaderboard warning) and their view stack; the start and end of each game, the gold reward, the
/// leaderboard eligibility and posting. The game scene's root makes it once and keeps it through
/// restarts.
/// </summary>
public partial class GameMenuController : UIController, IGameMenus
{
    public const string PANEL_PATH = "GameAssets/UI/Canvas - Overlay/Panel_";

    public static GameMenuController? instance => Instances<GameMenuController>.Get();

    private readonly GamePausedViewPresenter? _gamePausedViewPresenter;
    private readonly ScoreTallyViewPresenter? _scoreTallyViewPresenter;
    private readonly GameOverViewPresenter? _gameOverViewPresenter;
    private readonly GameOverMultiplayerViewPresenter? _gameOverMultiplayerViewPresenter;
    private readonly ConfirmationViewPresenter? _confirmationViewPresenter;
    private readonly ConfirmationViewPresenter? _confirmRestartViewPresenter;
    private readonly ConfirmationViewPresenter? _confirmMainMenuViewPresenter;
    private readonly CommercialBreakViewPresenter? _commercialBreakViewPresenter;
    private readonly LeaderboardController _leaderboardController;

    public readonly int maxPlayers;
    public int numPlayers;
    public int highestScore;
    public readonly float animateTime;
    public readonly float maxDistance;
    public bool[] isWinner = Array.Empty<bool>();
    public readonly int ON_ID;
    public readonly int OFF_ID;

    /// <summary>
    /// Whether the game counts for high scores and leaderboards: a 10-frame game with bumpers off, played
    /// with an approved ball and an approved pin. Switching bumpers on during the game clears it for good.
    /// </summary>
    public bool _eligibleForLeaderboards;
    /// <summary>This game's scores have been posted.</summary>
    public bool _postedLeaderboardScores;
    /// <summary>
    /// Set when a commercial-break video granted its reward: this game's gold gets the bonus. A reward
    /// that no offer of this game asked for is not taken.
    /// </summary>
    public bool isActive_AdMultiplier
    {
        get => _adMultiplier;
        set => _adMultiplier = value && _commercialBreakRequested;
    }
    private bool _adMultiplier;
    /// <summary>The pause menu was opened over the bumpers tip.</summary>
    public bool pauseFromProTip;

    private int _score = -1;
    private int _highScore = -1;
    private Game? _game;
    // this game's gold has been credited (the end raised twice credits it once)
    private bool _rewardCredited;
    // the game whose end was handled, so a second raise (or a handler subscribed twice) does nothing
    private Game? _endedGame;
    // this game's end kept a new best or a perfect game in the records
    private bool _recordsKept;
    // a commercial-break offer of this game is waiting for its answer or its video
    private bool _commercialBreakRequested;
    // Free gold asked for an ad on this showing of the game-over view
    private bool _freeGoldAsked;
    private readonly int[] _scores = new int[4];

    // the first scene's and the boot assets' objects, which outlive the menu
    private readonly LoadManager _loader;
    private readonly GameEngine _engine;
    private readonly SFXManager _sfx;
    private readonly MusicManager _music;
    private readonly AdMediation _ads;
    private readonly CurrencyBarController _currencyBar;
    private readonly ParticleEffectsManager _particles;
    private readonly SaveLoadManager _progress;
    // made just before the menu by the same owner, and torn down with it
    private readonly GameHudController _hud;

    public GameMenuController()
    {
        maxPlayers = 4;
        animateTime = 10f;
        maxDistance = 910f;
        ON_ID = Animator.StringToHash(Constants.ON);
        OFF_ID = Animator.StringToHash(Constants.OFF);
        _loader = Instances<LoadManager>.Require(this);
        _engine = Instances<GameEngine>.Require(this);
        _sfx = Instances<SFXManager>.Require(this);
        _music = Instances<MusicManager>.Require(this);
        _ads = Instances<AdMediation>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        _particles = Instances<ParticleEffectsManager>.Require(this);
        _progress = SaveLoadManager.instance;
        _hud = Instances<GameHudController>.Require(this);

        Instances<GameMenuController>.Set(this);
        Instances<IGameMenus>.Set(this);
        Messages.Listen<BackKeyPressed>(OnBackKey);
        Messages.Listen<FinalScore>(OnFinalScore);
        Messages.Listen<RecordsKept>(OnRecordsKept);

        _gamePausedViewPresenter = FindPanel<GamePausedViewPresenter>(PANEL_PATH + "GamePaused");
        _scoreTallyViewPresenter = FindPanel<ScoreTallyViewPresenter>(PANEL_PATH + "ScoreTally");
        _gameOverViewPresenter = FindPanel<GameOverViewPresenter>(PANEL_PATH + "GameOver");
        _gameOverMultiplayerViewPresenter = FindPanel<GameOverMultiplayerViewPresenter>(PANEL_PATH + "GameOverMulti");
        _confirmationViewPresenter = FindPanel<ConfirmationViewPresenter>(PANEL_PATH + "Confirmation");
        _confirmRestartViewPresenter = FindPanel<ConfirmationViewPresenter>(PANEL_PATH + "ConfirmRestart");
        _confirmMainMenuViewPresenter = FindPanel<ConfirmationViewPresenter>(PANEL_PATH + "ConfirmMainMenu");
        _commercialBreakViewPresenter = FindPanel<CommercialBreakViewPresenter>(PANEL_PATH + "CommercialBreak");

        _leaderboardController = new LeaderboardController();
        GameCenter.SignedIn += OnSignedIn;

        SetUpSliders();
        WireButtons(true);
        SetToggles();
        if (_gamePausedViewPresenter is { } pause)
        {
            SetToggleTrigger(pause.Bumpers);
            SetToggleTrigger(pause.ToggleParticleFX);
        }

        numPlayers = _loader.gameNumPlayers;
        _loader.GameLoaded += OnGameLoaded;

        bool tenFrames = _loader.gameNumFrames == 10;
        bool bumpersOn = PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 1;
        _eligibleForLeaderboards = tenFrames && !bumpersOn && IsGearApproved();
    }

    /// <summary>The selected ball and pin are both approved for the leaderboards.</summary>
    private bool IsGearApproved()
    {
        var balls = Instances<BallsAssetsManager>.Require(this);
        var pins = Instances<PinsAssetsManager>.Require(this);
        return balls.GetBallInfo_ApprovedTKQA(balls.selectedBallIndex) && pins.GetPinInfo_ApprovedTKQA(pins.selectedPinIndex);
    }

    public void Teardown()
    {
        _gamePausedViewPresenter?.MusicVolume?.RemoveOnValueChangedListeners();
        _gamePausedViewPresenter?.SFXVolume?.RemoveOnValueChangedListeners();
        _gamePausedViewPresenter?.ShotSensitivity?.RemoveOnValueChangedListeners();
        RemoveToggles();
        WireButtons(false);
        GameCenter.SignedIn -= OnSignedIn;
        if (_game)
        {
            _game!.EndOfGame -= OnGameEnd;
            _game.StartOfGame -= OnGameStart;
        }
        _game = null;
        _loader.GameLoaded -= OnGameLoaded;
        _leaderboardController.Teardown();
        Messages.Unlisten<BackKeyPressed>(OnBackKey);
        Messages.Unlisten<FinalScore>(OnFinalScore);
        Messages.Unlisten<RecordsKept>(OnRecordsKept);
        Instances<IGameMenus>.Clear(this);
        Instances<GameMenuController>.Clear(this);
    }

    private void WireButtons(bool on)
    {
        if (_gamePausedViewPresenter is { } pause)
        {
            Hook(pause.IconButton, Resume, on);
            Hook(pause.ResumeButton, Resume, on);
            Hook(pause.RestartButton, ConfirmRestart, on);
            Hook(pause.MainMenuButton, ConfirmMainMenu, on);
        }
        if (_scoreTallyViewPresenter is { } tally) Hook(tally.Continue, Continue, on);
        if (_gameOverViewPresenter is { } over)
        {
            Hook(over.FreeGold, Ads, on);
            Hook(over.PlayAgain, Restart, on);
            Hook(over.MainMenuButton, MainMenu, on);
            Hook(over.Facebook, FB, on);
            Hook(over.GameCentre, SNS, on);
            Hook(over.GooglePlay, SNS, on);
        }
        if (_gameOverMultiplayerViewPresenter is { } winners)
        {
            Hook(winners.PlayAgain, Restart, on);
            Hook(winners.MainMenuButton, MainMenu, on);
        }
        WireDialog(_confirmationViewPresenter, Confirm, on);
        WireDialog(_confirmRestartViewPresenter, Restart, on);
        WireDialog(_confirmMainMenuViewPresenter, MainMenu, on);
        if (_commercialBreakViewPresenter is { } offer)
        {
            Hook(offer.ConfirmButton, ConfirmCommercialGold, on);
            Hook(offer.Confirm3XButton, ConfirmCommercialGold, on);
            Hook(offer.ContinueButton, ContinueCommercialGold, on);
        }
    }

    private void WireDialog(ConfirmationViewPresenter? dialog, EventHandler confirm, bool on)
    {
        if (dialog is null) return;
        Hook(dialog.IconButton, BellIcon, on);
        Hook(dialog.ConfirmButton, confirm, on);
        Hook(dialog.BackButton, Back, on);
    }

    private static void Hook(ButtonViewPresenter? button, EventHandler handler, bool on)
    {
        if (button is null) return;
        button.Clicked -= handler;
        if (on) button.Clicked += handler;
    }

    // ---- the game's start and end ----

    /// <summary>Joins the next game load again (a game played again).</summary>
    public void OnRestart()
    {
        _loader.GameLoaded -= OnGameLoaded;
        _loader.GameLoaded += OnGameLoaded;
    }

    public void OnGameLoaded(object? sender, EventArgs e)
    {
        _loader.GameLoaded -= OnGameLoaded;
        if (_game)
        {
            _game!.EndOfGame -= OnGameEnd;
            _game.StartOfGame -= OnGameStart;
        }
        _game = Game.instance;
        if (!_game) return;
        _game!.EndOfGame += OnGameEnd;
        _game.StartOfGame += OnGameStart;
    }

    public void OnGameStart(object? sender, StringEventArgs e)
    {
        // a game played again starts with no menu open; an offer made as this game loaded (at its first
        // frame) stays for its answer
        bool keepOffer = OfferWaitsIn(sender as Game ?? Game.instance);
        while (PreviousView()) { }
        HideGameMenu();
        if (keepOffer) _commercialBreakViewPresenter!.Show(true);
        _scoreTallyViewPresenter?.ResetBars();
        _postedLeaderboardScores = false;
        if (!keepOffer) _commercialBreakRequested = false;
        isActive_AdMultiplier = false;
        _rewardCredited = false;
        _freeGoldAsked = false;
        _score = _highScore = -1;
        _recordsKept = false;
        numPlayers = _loader.gameNumPlayers;
        Analytics.LogEventCustom("level_start_" + LevelSuffix());
    }

    private string ModeName() => _loader.currentGameMode.ToString();

    private string LevelSuffix() =>
        ModeName() + "_" + numPlayers.ToString(CultureInfo.InvariantCulture) + "_" + Frames.ToString(CultureInfo.InvariantCulture);

    private int Frames => _loader.gameNumFrames;

    public void OnGameEnd(object? sender, EventArgs e)
    {
        // one end per game, whatever raises it again
        var ended = sender as Game ?? Game.instance;
        if (ended is not null && ReferenceEquals(ended, _endedGame)) return;
        _endedGame = ended;

        _hud.ShowGameHud(false, false);
        // a pause menu still open over the last shot is covered: its switches stop answering
        RemoveToggles();
        if (numPlayers <= 1)
        {
            _freeGoldAsked = false;
            SetUpGameOver();
            if (_gameOverViewPresenter) NextView(_gameOverViewPresenter!);
            _progress.AddGamesPlayed();
            _progress.SaveData();
        }
        else
        {
            // a game of several bowlers earns nothing and counts no game, but a best or a perfect game it kept
            // for bowler 1 is saved as a single bowler's would be
            if (_recordsKept) _progress.SaveData();
            if (_scoreTallyViewPresenter is { } tally)
            {
                NextView(tally);
                tally.ShowScore();
                RankPlayers();
                SetUpScoreTally();
                AnimateTallies();
            }
        }
        Analytics.LogEventCustom("level_end_" + LevelSuffix());
        // play has stopped and the closing screen only begins to come in: the memory the whole game's
        // collections left committed goes back now, not at the next load
        Runtime.Current.HandBackFreeMemory();
    }

    /// <summary>Hides every panel at once.</summary>
    public void HideGameMenu()
    {
        _gamePausedViewPresenter?.Show(false);
        _scoreTallyViewPresenter?.Show(false);
        _gameOverViewPresenter?.Show(false);
        _gameOverMultiplayerViewPresenter?.Show(false);
        _confirmationViewPresenter?.Show(false);
        _confirmRestartViewPresenter?.Show(false);
        _confirmMainMenuViewPresenter?.Show(false);
        _commercialBreakViewPresenter?.Show(false);
        _leaderboardController.GetLeaderboardView()?.Show(false);
    }

    public void ResetMenus() => _scoreTallyViewPresenter?.ResetBars();

    // ---- the gold reward ----

    /// <summary>The gold multiplier of the settings and the commercial break: 0 (none) or 2 to 7.</summary>
    public static int RewardMultiplier(bool x2, bool x4, bool adBonus, int frames)
    {
        int m = x2 ? (x4 ? 4 : 2) : 0;
        if (adBonus) m += frames == 5 ? 2 : 3;
        return m;
    }

    /// <summary>The gold of a final score: a tenth of it, rounded down, times the multiplier when there is one.</summary>
    public static int Reward(int score, int multiplier)
    {
        int baseGold = Math.Max(0, score) / 10;
        return multiplier >= 2 ? baseGold * multiplier : baseGold;
    }

    /// <summary>Computes this game's gold, credits it once and hands the game-over view what it counts up.</summary>
    public void SetUpGameOver()
    {
        int score = ScoreManager.instance?.GetScore(1, Frames) ?? -1;
        if (score < 0) score = Math.Max(_score, 0);
        int baseGold = score / 10;
        bool x2 = PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_TWO, 0) == 1;
        bool x4 = PlayerPrefs.GetInt(Constants.GOLDMULTIPLIER_FOUR, 0) == 1;
        int m = RewardMultiplier(x2, x4, isActive_AdMultiplier, Frames);
        int reward = Reward(score, m);

        if (_gameOverViewPresenter is { } over)
        {
            over._playerScore = score;
            over.SetAlleyText(AlleyName(_loader.currentTheme));
        }
        _currencyBar.StoreCurrentGold();
        SetGoldReward(baseGold, reward);
        _currencyBar.ShowCurrencyBar(true);
        PostLeaderboardScores();
        Analytics.LogEventPostScore(ModeName(), score, Frames);
    }

    public static string AlleyName(Environment.THEME theme) => theme switch
    {
        Environment.THEME.PIRATE => Constants.PIRATE_ALLEY,
        Environment.THEME.CANDY => Constants.CANDY_ALLEY,
        Environment.THEME.STANDARD_COSMIC => Constants.COSMIC_ALLEY,
        Environment.THEME.STANDARD_CHAMPIONS => Constants.CHAMPIONS_ALLEY,
        _ => Constants.STANDARD_ALLEY,
    };

    /// <summary>Credits the reward to the saved gold (once per game) and saves; the view counts up from the base.</summary>
    public void SetGoldReward(int baseGold, int multipliedGold)
    {
        if (_gameOverViewPresenter is { } over) over._baseGold = baseGold;
        if (_rewardCredited) return;
        _rewardCredited = true;
        _progress.currency += multipliedGold;
        Analytics.LogEventEarnVirtualCurrency(Constants.CURRENCY, multipliedGold);
        _progress.SaveData();
    }

    /// <summary>Hands the final score and the alley's stored best to the game-over view.</summary>
    public void SetGameScores(int score, int highScore)
    {
        _score = score;
        _highScore = highScore;
        if (_gameOverViewPresenter is { } over)
        {
            over._playerScore = score;
            over.SetPlayerHighScore(highScore);
        }
    }

    /// <summary>The final score last handed over; -1 before the game ends.</summary>
    public int GetGameScore() => _score;
    public int GetGameHighScore() => _highScore;

    // ---- leaderboards ----

    public bool IsEligibleForLeaderboards() => _eligibleForLeaderboards;

    bool IGameMenus.EligibleForRecords => _eligibleForLeaderboards;

    private void OnFinalScore(FinalScore final) => SetGameScores(final.Score, final.Best);
    private void OnRecordsKept(RecordsKept _) => _recordsKept = true;

    private void OnSignedIn() => PostLeaderboardScores();

    /// <summary>
    /// Posts the finished game to the alley's leaderboards, once per game and only for a single-player
    /// game that counts and has ended: bowler 1's score to the high-score board and, after a 300 game,
    /// the alley's perfect-game count to its perfect-games board.
    /// </summary>
    public void PostLeaderboardScores()
    {
        // a game finished while signed out is posted when the player signs in on its game-over view
        if (!_eligibleForLeaderboards || _postedLeaderboardScores || !GooglePlay.IsSignedIn()) return;
        if (numPlayers > 1 || _endedGame is null || !ReferenceEquals(_endedGame, _game)) return;
        _postedLeaderboardScores = true;
        int score = _score >= 0 ? _score : ScoreManager.instance?.GetScore(1, Frames) ?? 0;
        var theme = _loader.currentTheme;
        if (GameCenter.HighScoreLeaderboard(theme) is { Length: > 0 } board) GooglePlay.PostScore(score, board);
        if (score == 300 && GameCenter.PerfectGameLeaderboard(theme) is { Length: > 0 } perfect)
            GooglePlay.PostScore(_progress.GetNumPerfectGames(theme), perfect);
    }

    // ---- the view stack ----

    /// <summary>The view on top of the menu's stack, or none when the stack is empty.</summary>
    public AnimatedViewPresenter? CurrentView() => GetCurrentView();

    /// <summary>Pushes <paramref name="view"/> and shows it as the current screen.</summary>
    public void GetNextView(AnimatedViewPresenter view) => NextView(view);

    /// <summary>Pops the top view; true when a view below was shown again.</summary>
    public bool GetPreviousView() => PreviousView();

    /// <summary>
    /// Whether the player's touches are kept from the lane: a menu panel, a dialog or the warning is up,
    /// or the commercial-break offer is on screen. The game runs on behind them.
    /// </summary>
    public bool IsBlockingInput() =>
        GetCurrentView() is not null || _commercialBreakViewPresenter?.IsVisible() == true;

    private bool IsCurrent(ViewPresenter? view) => view is not null && ReferenceEquals(GetCurrentView(), view);

    public GamePausedViewPresenter? GetPauseView() => _gamePausedViewPresenter;
    public ScoreTallyViewPresenter? GetScoreTallyView() => _scoreTallyViewPresenter;
    public GameOverViewPresenter? GetGameOverView() => _gameOverViewPresenter;
    public GameOverMultiplayerViewPresenter? GetGameOverMultiplayerView() => _gameOverMultiplayerViewPresenter;
    public ConfirmationViewPresenter? GetConfirmationView() => _confirmationViewPresenter;
    public ConfirmationViewPresenter? GetConfirmationRestartView() => _confirmRestartViewPresenter;
    public ConfirmationViewPresenter? GetConfirmationMainMenuView() => _confirmMainMenuViewPresenter;
    public CommercialBreakViewPresenter? GetCommercialBreakView() => _commercialBreakViewPresenter;
    public LeaderboardController GetLeaderboardController() => _leaderboardController;
    public float GetBarMaxDistance() => maxDistance;

    /// <summary>The game-over view's count-up goes on (after its ad closed).</summary>
    public void ResumeGameOverAnimations() => _gameOverViewPresenter?.ResumeAnimations();

    /// <summary>The score tally's tweens go on (after its ad closed).</summary>
    public void ResumeScoreTallyAnimations() => _scoreTallyViewPresenter?.ResumeAnimations();

    // ---- the end screens' and dialogs' buttons ----

    private bool IsDialog(object? sender, out ConfirmationViewPresenter? dialog)
    {
        dialog = null;
        foreach (var d in new[] { _confirmationViewPresenter, _confirmRestartViewPresenter, _confirmMainMenuViewPresenter })
            if (d is not null && (ReferenceEquals(sender, d.ConfirmButton) || ReferenceEquals(sender, d.BackButton) || ReferenceEquals(sender, d.IconButton)))
            {
                dialog = d;
                return true;
            }
        return false;
    }

    /// <summary>The panel a button belongs to: it acts only while that panel is the view on top.</summary>
    private bool FromCurrentView(object? sender)
    {
        if (sender is null) return true; // called by code
        if (IsDialog(sender, out var dialog)) return IsCurrent(dialog);
        if (_gameOverViewPresenter is { } over && (ReferenceEquals(sender, over.PlayAgain) || ReferenceEquals(sender, over.MainMenuButton) ||
            ReferenceEquals(sender, over.FreeGold) || ReferenceEquals(sender, over.Facebook) || ReferenceEquals(sender, over.GooglePlay) ||
            ReferenceEquals(sender, over.GameCentre)))
            return IsCurrent(over);
        if (_gameOverMultiplayerViewPresenter is { } winners && (ReferenceEquals(sender, winners.PlayAgain) || ReferenceEquals(sender, winners.MainMenuButton)))
            return IsCurrent(winners);
        if (_scoreTallyViewPresenter is { } tally && ReferenceEquals(sender, tally.Continue)) return IsCurrent(tally);
        if (_gamePausedViewPresenter is { } pause && (ReferenceEquals(sender, pause.IconButton) || ReferenceEquals(sender, pause.ResumeButton) ||
            ReferenceEquals(sender, pause.RestartButton) || ReferenceEquals(sender, pause.MainMenuButton)))
            return IsCurrent(pause);
        return true;
    }

    /// <summary>Play again (both end screens) and the restart dialog's Confirm: the same game again.</summary>
    public void Restart(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender) || GetCurrentView() is null) return;
        _sfx.Menu_SelectPlay();
        _currencyBar.ShowCurrencyBar(false);
        while (PreviousView()) { }
        RemoveToggles();
        _hud.ShowGameHud(true, false);
        _hud.ShowGameHudBottomBacking(true);
        TimeScaling.ResetScaling();
        _loader.ReloadGame();
    }

    /// <summary>Main menu (both end screens) and the main-menu dialog's Confirm.</summary>
    public void MainMenu(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender) || GetCurrentView() is null) return;
        _sfx.Menu_SelectStandard();
        ReturnToMainMenu();
    }

    /// <summary>Hides the currency bar, pops one view and loads the front end.</summary>
    public void ReturnToMainMenu()
    {
        // the front end is asked for once, however many ways ask for it
        if (_leavingForFrontEnd) return;
        _leavingForFrontEnd = true;
        _currencyBar.ShowCurrencyBar(false);
        GetPreviousView();
        RemoveToggles();
        TimeScaling.ResetScaling();
        _loader.LoadFE();
    }

    private bool _leavingForFrontEnd;

    public void FB(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender)) return;
        _sfx.Menu_SelectSmall();
        _engine.VisitFacebookFanpage();
    }

    public void SNS(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender)) return;
        _sfx.Menu_SelectSmall();
        GooglePlay.ShowWindow();
    }

    /// <summary>Free gold: a rewarded video; once per showing of the game-over view when one is shown.</summary>
    public void Ads(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender) || _freeGoldAsked) return;
        _sfx.Menu_SelectSmall();
        _freeGoldAsked = _ads.ShowAd(AdMediation.LOCATION.FREEGOLD);
    }

    /// <summary>The shop dialog's Confirm: the front end opens on the shop's gold packs.</summary>
    public void Confirm(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender) || _leavingForFrontEnd) return;
        _leavingForFrontEnd = true;
        RemoveToggles();
        TimeScaling.ResetScaling();
        // the shop's gold packs open once the front end can be asked for them; until then the main menu
        _loader.LoadFE();
    }

    /// <summary>Back on any of the three dialogs: the dialog goes; over the pause menu its toggles are armed again.</summary>
    public void Back(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender)) return;
        _sfx.Menu_ReturnStandard();
        PreviousView();
        if (GetCurrentView() is { } top && ReferenceEquals(top, _gamePausedViewPresenter))
        {
            SetToggles();
            AddToggles();
        }
    }

    public void BellIcon(object? sender, EventArgs e) => _sfx.Menu_SelectSmall();
}

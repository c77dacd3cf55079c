namespace Tenpin;

/// <summary>
/// The in-game HUD's controller: the score preview strip, the HUD's visibility, the turn shown and the
/// spin control's touches. This holds what the game flow, the throw input and the score keeper drive;
/// the panel's views, the score sheets, the callouts and the pin indicator join it when the HUD panel is built.
/// </summary>
public class GameHudController : UIController
{
    /// <summary>The game scene's spin control, found by its tag when a game is loaded.</summary>
    public SpinControl? spinControl;
    /// <summary>The HUD panel's view presenter.</summary>
    public GameHudViewPresenter gameHudViewPresenter = new();

    /// <summary>Cells of the score preview strip: enough for the widest preview the score keeper fills.</summary>
    public const int SCORE_PREVIEW_CELLS = 4;

    public static GameHudController? instance => Instances<GameHudController>.Get();

    /// <summary>Set while the pin indicator animation plays.</summary>
    public bool isPinsHudPlaying;
    /// <summary>Index (from 0) of the bowler whose score sheet is shown.</summary>
    public int currentPlayer;
    public bool scoreboardExpanded;

    private readonly (int frame, string score)[] _previewCells = new (int, string)[SCORE_PREVIEW_CELLS];
    private int _previewSize;
    private bool _gameHudShown = true;
    private bool _bottomBackingShown;
    private bool _scoreboardShown = true;
    private bool _expandScoreboardEnabled = true;
    private int _frameShot;
    private int _lastFrameCallouts;

    private bool _proTipsVisible;
    private bool _frameCalloutsVisible;

    public GameHudController()
    {
        Instances<GameHudController>.Set(this);
        LoadManager.instance?.GameLoaded += OnGameLoaded;
    }

    /// <summary>Unhooks the controller when the game assets scene goes.</summary>
    public void Teardown()
    {
        LoadManager.instance?.GameLoaded -= OnGameLoaded;
        spinControl = null;
        Instances<GameHudController>.Clear(this);
    }

    /// <summary>Prepares the HUD for a game played again.</summary>
    public void OnRestart()
    {
        if (LoadManager.instance is { } loader)
        {
            loader.GameLoaded -= OnGameLoaded;
            loader.GameLoaded += OnGameLoaded;
        }
        scoreboardExpanded = false;
        ShowCurrentPlayerScoreSheet(0);
        ShowGameHud(true, false);
        ShowGameHudBottomBacking(true);
        ShowScoreboard(true);
        spinControl = null;
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        LoadManager.instance?.GameLoaded -= OnGameLoaded;
        spinControl = SceneObject.FindWithTag(Constants.SPIN_CONTROL)?.GetComponent<SpinControl>();
    }

    public bool IsCalloutPlaying() => gameHudViewPresenter.IsCalloutPlaying();

    // ---- the spin control ----
    public void BeginSpinControlInput(float inputPositionX) => spinControl?.BeginSpinControlInput(inputPositionX);
    public void MoveSpinControlInput(float inputPositionX) => spinControl?.MoveSpinControlInput(inputPositionX);
    public void EndSpinControlInput() => spinControl?.EndSpinControl();
    public void ShowSpinControl(bool show) => spinControl?.Show(show);
    public void ResetSpinControl() => spinControl?.Reset();

    // ---- banners and tips ----
    public bool IsProTipsVisible() => _proTipsVisible;
    public void HideProTips() => _proTipsVisible = false;
    public void ShowFrameCallouts() => _frameCalloutsVisible = true;
    public void HideFrameCallouts() => _frameCalloutsVisible = false;
    public bool AreFrameCalloutsVisible() => _frameCalloutsVisible;

    /// <summary>Toggles the score sheet between expanded and collapsed.</summary>
    public void ExpandScoreboard()
    {
        scoreboardExpanded = !scoreboardExpanded;
        ShowCurrentPlayerScoreSheet(currentPlayer);
    }

    /// <summary>Pauses the game: the pause view goes on the in-game menu.</summary>
    public void PauseGame(object? sender, EventArgs e)
    {
        if (scoreboardExpanded) ExpandScoreboard();
        GameMenuController.instance?.ShowPauseMenu();
    }

    // ---- the debug HUD's read-outs (shown only with the debug HUD on) ----
    public float lastLaunchPercentage;
    public void ShowLaunchPercentage(float percent) => lastLaunchPercentage = percent;
    public void ShowLaunchMaxText(float percent) { }
    public void ShowLaunchForceSwipeFactor(float factor) { }
    public void ShowLaunchPosition(System.Numerics.Vector3 position) { }
    public void ShowLaunchDirection(float direction) { }
    public void ShowLaunchForce(float force) { }
    public void ShowBallSpeed(float speed) { }
    public void ShowBallAngularVelocity(float velocity) { }
    public void ShowElapsedTime(float elapsedTime) { }

    /// <summary>Writes a frame number and a score text into one cell of the preview strip.</summary>
    public void ScorePreview(int previewIndex, int frame, string score)
    {
        if (previewIndex < 0 || previewIndex >= SCORE_PREVIEW_CELLS) return;
        _previewCells[previewIndex] = (frame, score);
    }

    /// <summary>Shows that many cells of the preview strip.</summary>
    public void ScorePreviewSize(int numFrames) => _previewSize = Math.Clamp(numFrames, 0, SCORE_PREVIEW_CELLS);

    public int GetScorePreviewSize() => _previewSize;

    /// <summary>The cells shown now, frame number and text, left to right.</summary>
    public IReadOnlyList<(int frame, string score)> GetScorePreview() => _previewCells.Take(_previewSize).ToArray();

    public void ShowGameHud(bool show, bool animate) => _gameHudShown = show;
    public void ShowReplayImage(bool show) => _replayImageShown = show;
    public bool IsReplayImageShown() => _replayImageShown;
    private bool _replayImageShown;
    public bool IsGameHudShown() => _gameHudShown;
    public void ShowGameHudBottomBacking(bool show) => _bottomBackingShown = show;
    public bool IsGameHudBottomBackingShown() => _bottomBackingShown;
    public void ShowScoreboard(bool show) => _scoreboardShown = show;
    public bool IsScoreboardShown() => _scoreboardShown;
    public void EnableExpandScoreboardButton(bool enable) => _expandScoreboardEnabled = enable;
    public bool IsExpandScoreboardButtonEnabled() => _expandScoreboardEnabled;

    /// <summary>Shows only that bowler's score sheet (index from 0).</summary>
    public void ShowCurrentPlayerScoreSheet(int player) => currentPlayer = player;

    /// <summary>The ball number of the turn, for the alley's turn lights.</summary>
    public void FrameShot(int shot)
    {
        _frameShot = shot;
        Environment.instance?.UpdateTurnLights(shot);
    }
    public int GetFrameShot() => _frameShot;

    /// <summary>The start-of-frame callouts for the frame (from 1) about to be bowled.</summary>
    public void FrameCallouts(int frame)
    {
        _lastFrameCallouts = frame;
        _frameCalloutsVisible = frame <= (LoadManager.instance?.gameNumFrames ?? 0);
    }
    public int GetLastFrameCallouts() => _lastFrameCallouts;

    /// <summary>
    /// Play goes on after the commercial-break offer (its ad closed, or none could be shown): the HUD comes
    /// back without animation, then the frame banner or the bumpers tip (the 7th frame ever played).
    /// </summary>
    public void ContinueGameFromCommercialBreak()
    {
        ShowGameHud(true, false);
        if (PlayerPrefs.GetInt(GameMode.FRAMES_PLAYED, 0) == 7) _proTipsVisible = true;
        else ShowFrameCallouts();
    }

    public void StopCalloutParticles() { }

    // ---- the bowlers' names and colours, for the end-of-game screens ----
    public string[] playerNames = { "P1 Name", "P2 Name", "P3 Name", "P4 Name" };
    public static readonly Color[] DefaultPlayerColors =
    {
        Color.FromBytes(64, 156, 255), Color.FromBytes(255, 84, 84), Color.FromBytes(92, 214, 104), Color.FromBytes(255, 196, 48),
    };
    public string GetPlayerName(int index) => (uint)index < (uint)playerNames.Length ? playerNames[index] : "";
    public string[] GetPlayerNames() => playerNames;
    public Color[] GetPlayerColors() => DefaultPlayerColors;
}

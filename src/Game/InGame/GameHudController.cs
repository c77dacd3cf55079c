namespace Tenpin;

/// <summary>
/// The in-game HUD's controller: the score preview strip, the HUD's visibility and the turn shown.
/// This holds what the game flow and the score keeper drive; the panel's views, the score sheets, the
/// callouts and the pin indicator join it when the HUD panel is built.
/// </summary>
public class GameHudController
{
    /// <summary>Cells of the score preview strip: enough for the widest preview the score keeper fills.</summary>
    public const int SCORE_PREVIEW_CELLS = 4;

    public static GameHudController? instance;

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

    public GameHudController() => instance = this;

    /// <summary>Unhooks the controller when the game assets scene goes.</summary>
    public void Teardown()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool IsCalloutPlaying() => false;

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
    public void FrameShot(int shot) => _frameShot = shot;
    public int GetFrameShot() => _frameShot;

    /// <summary>The start-of-frame callouts for the frame (from 1) about to be bowled.</summary>
    public void FrameCallouts(int frame) => _lastFrameCallouts = frame;
    public int GetLastFrameCallouts() => _lastFrameCallouts;

    public void StopCalloutParticles() { }
}

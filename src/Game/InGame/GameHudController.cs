/*
 * Turns load, score, frame and button events into calls on one HUD panel, and holds what those
 * calls depend on: whose sheet shows, whether the board is out and how far it slides. The
 * constructor finds the panel, sets the layout and hooks the buttons, then waits for GameLoaded;
 * that handler connects ScoreManager and Game, clears the sheets and greets the first frame.
 * OnRestart arms the same wait again for the next loaded scene, and Teardown undoes the
 * subscriptions and the registration. Panel calls are null-conditional or follow a null check, so
 * a HUD without its panel does nothing visible.
 */
using System.Globalization;
using Tenpin.Ads;
using Tenpin.Audio;
using Tenpin.Effects;
using Tenpin.Flow;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The logic of the in-game HUD: which bowler's sheet shows and which cell receives each mark and total,
/// the board sliding over the lane, the score preview strip, the pause button, the greeting of each
/// frame (with the bumpers tip and the commercial-break offer), the shot callouts and the pin indicator
/// (both played by the HUD panel), the spin control of the throw and the alley's turn lights. Everything
/// visible belongs to the HUD panel, "GameAssets/UI/Canvas - Overlay/Panel_GameHud".
/// </summary>
public partial class GameHudController : UIController
{
    public const string PANEL_PATH = "GameAssets/UI/Canvas - Overlay/Panel_GameHud";

    private float _expandTime;
    /// <summary>
    /// The distance Slide moves the board in the current game. It starts at the value for one
    /// bowler and a long game, and SetScoreboard may replace it before the first slide. Slide uses
    /// the same number in both directions, so a change while the board is out would bring it back
    /// to the wrong place.
    /// </summary>
    private float _scoreboardDisplacement;
    private float _scoreboardDisplacementHalf;
    private float _buttonDisplacement;
    private float _scoreboardDisplacementMulti;
    private float _buttonDisplacementMulti;
    private float _scoreboardDisplacementFive;
    private float _buttonDisplacementFive;
    private GameHudViewPresenter? _gameHudViewPresenter;
    /// <summary>
    /// Says which way the next toggle goes. Slide sets it as soon as the move is requested, so it
    /// describes where the board is heading and not that the movement has ended.
    /// </summary>
    private bool _scoreboardExpanded;
    /// <summary>Index (from 0) of the bowler whose score sheet is shown.</summary>
    public int currentPlayer;
    /// <summary>Set while the pin indicator animation plays.</summary>
    public bool isPinsHudPlaying;
    /// <summary>
    /// Indexed by bowler from 0. The placeholders stay for a bowler with no saved name, and the
    /// length of four bounds how many names SetPlayerNames reads.
    /// </summary>
    public string[] playerNames;
    private SpinControl? _spinControl;
    /// <summary>
    /// Remembers, while the board is out, that the bumpers tip was showing when it opened, so that
    /// the collapse knows to put up a frame banner.
    /// </summary>
    private bool _showFrameCalloutScoreboard;
    /// <summary>The bumpers tip belongs to the player's eighth frame ever.</summary>
    public const int showProTipBumperFrames = 8;

    public static GameHudController? instance => Instances<GameHudController>.Get();

    /// <summary>The game scene's spin control, found when a game is loaded.</summary>
    public SpinControl? spinControl => _spinControl;
    public bool scoreboardExpanded => _scoreboardExpanded;
    /// <summary>The HUD panel.</summary>
    public GameHudViewPresenter? gameHudViewPresenter => _gameHudViewPresenter;

    private int _frameShot;

    // the first scene's and the boot assets' objects, which outlive the HUD
    private readonly LoadManager _loader;
    private readonly SFXManager _sfx;
    private readonly AdMediation _ads;
    private readonly ParticleEffectsManager _particles;
    // the HUD's owner; a HUD built on its own has none
    private readonly GameAssets? _assets;
    // the HUD panel's picture-in-picture frame
    private readonly PIP? _pip;

    public GameHudController()
    {
        _expandTime = 0.3f;
        _scoreboardDisplacement = 625f;
        _scoreboardDisplacementHalf = 460f;
        _buttonDisplacement = 480f;
        _scoreboardDisplacementMulti = 409f;
        _buttonDisplacementMulti = 350f;
        _scoreboardDisplacementFive = 219f;
        _buttonDisplacementFive = 206f;
        playerNames = new[] { "P1 Name", "P2 Name", "P3 Name", "P4 Name" };
        // The Require calls come before the instance is registered below, so a HUD that can't get
        // its managers is not left behind as the current one.
        _loader = Instances<LoadManager>.Require(this);
        _sfx = Instances<SFXManager>.Require(this);
        _ads = Instances<AdMediation>.Require(this);
        _particles = Instances<ParticleEffectsManager>.Require(this);
        _assets = GameAssets.instance; // optional
        Instances<GameHudController>.Set(this);
        Instances<IGameHud>.Set(this);
        ListenToLane(true);
        _gameHudViewPresenter = SceneObject.Find(PANEL_PATH)?.GetComponent<GameHudViewPresenter>();
        // found on the panel, where it is before its own set-up has run
        _pip = SceneObject.Find(PANEL_PATH + "/PIP")?.GetComponent<PIP>();
        // The order matters here: SetScoreboard moves the panel and the picture-in-picture frame
        // found just above, and the names must be loaded before ShowCurrentPlayerScoreSheet writes
        // one of them on the panel.
        SetScoreboard();
        SetPlayerNames();
        ShowCurrentPlayerScoreSheet(currentPlayer);
        if (_gameHudViewPresenter is { } view)
        {
            if (view.ButtonLeft is { } left) left.Clicked += PlayerLeft;
            if (view.ButtonRight is { } right) right.Clicked += PlayerRight;
            if (view.ScorePreview_Button is { } preview) preview.Clicked += ExpandScoreboardLocal;
            if (view.ButtonPause is { } pause) pause.Clicked += PauseGame;
        }
        Setup();
    }

    private int NumPlayers => _loader.gameNumPlayers;
    private int NumFrames => _loader.gameNumFrames;
    /// <summary>
    /// Without a GameAssets owner the comparison is with null and gives false, so the debug
    /// read-out of the spin stays unsubscribed.
    /// </summary>
    private bool ShowDebugHud => _assets?.showDebugHUD == true;

    /// <summary>
    /// Arms the handler for one game load. Removing before adding keeps a single subscription even
    /// when OnRestart comes before the earlier load has fired; two would run OnGameLoaded twice and
    /// double the score handlers.
    /// </summary>
    private void Setup()
    {
        _loader.GameLoaded -= OnGameLoaded;
        _loader.GameLoaded += OnGameLoaded;
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        // The spin control belongs to the game scene, so it can be looked up only once that scene
        // is loaded. If the tag or the component isn't found, the field stays null and the spin
        // methods do nothing.
        _spinControl = SceneObject.FindWithTag(Constants.SPIN_CONTROL)?.GetComponent<SpinControl>();
        // The handler unhooks itself after one load; Setup has to run again before another load is
        // noticed.
        _loader.GameLoaded -= OnGameLoaded;
        if (ScoreManager.instance is { } scores)
        {
            scores.ScoreUpdate += OnScoreboardScoreUpdate;
            scores.PinsDisplayUpdate += OnScoreboardPinsDisplayUpdate;
        }
        if (Game.instance is { } game)
        {
            game.FrameUpdate += OnFrameUpdate;
            if (ShowDebugHud) game.SpinUpdate += OnSpinUpdate;
        }
        // The cells are blanked before the HUD is shown, so marks and totals of an earlier game
        // don't appear with the new one.
        ResetScoreboard();
        ShowGameHud(true, false);
        ShowGameHudBottomBacking(true);
        ShowScoreboard(true);
        if (!PlayState.IsTutorial) FrameCallouts(GameMode.instance?.GetFrame() ?? 1);
    }

    /// <summary>A game played again in place: the board collapses, the first bowler's sheet shows, the HUD comes back.</summary>
    public void OnRestart()
    {
        Setup();
        // the game scene has been replaced: the slide is undone without asking the game whose turn it is
        if (_scoreboardExpanded) Slide(collapse: true);
        // Comes after the slide, because Slide shows the sheet of whatever currentPlayer holds;
        // the two lines here then settle on the first bowler.
        currentPlayer = 0;
        ShowCurrentPlayerScoreSheet(0);
        ShowGameHud(true, false);
        ShowGameHudBottomBacking(true);
        ShowScoreboard(true);
        // The old scene's control is dropped. Until OnGameLoaded finds the new one, spin input is
        // ignored and GetSpinControlValue returns 0.
        _spinControl = null;
    }

    /// <summary>
    /// Mirrors the constructor and OnGameLoaded: whatever was hooked is unhooked, and the instance
    /// is withdrawn last. Skipping it would leave the buttons and the loader holding this HUD and
    /// calling it after its game has ended.
    /// </summary>
    public void Teardown()
    {
        if (_gameHudViewPresenter is { } view)
        {
            if (view.ButtonLeft is { } left) left.Clicked -= PlayerLeft;
            if (view.ButtonRight is { } right) right.Clicked -= PlayerRight;
            if (view.ScorePreview_Button is { } preview) preview.Clicked -= ExpandScoreboardLocal;
            if (view.ButtonPause is { } pause) pause.Clicked -= PauseGame;
        }
        if (ScoreManager.instance is { } scores)
        {
            scores.ScoreUpdate -= OnScoreboardScoreUpdate;
            scores.PinsDisplayUpdate -= OnScoreboardPinsDisplayUpdate;
        }
        if (Game.instance is { } game)
        {
            game.FrameUpdate -= OnFrameUpdate;
            // Removed whether or not the debug setting had it added: taking away a handler that
            // isn't subscribed has no effect in C#.
            game.SpinUpdate -= OnSpinUpdate;
        }
        _loader.GameLoaded -= OnGameLoaded;
        _spinControl = null;
        ListenToLane(false);
        Instances<IGameHud>.Clear(this);
        Instances<GameHudController>.Clear(this);
    }

    // ---- score sheets and players ----

    public void ShowCurrentPlayerScoreSheet() => ShowCurrentPlayerScoreSheet(currentPlayer);

    /// <summary>
    /// Shows one sheet and hides those of the other bowlers in the game, then stores the index. The
    /// name is skipped for an index outside playerNames, but currentPlayer is stored whatever the
    /// value, even without a panel, so callers should pass 0 to NumPlayers - 1.
    /// </summary>
    public void ShowCurrentPlayerScoreSheet(int player)
    {
        var view = _gameHudViewPresenter;
        if (view is not null)
        {
            for (int i = 0; i < NumPlayers; i++) view.ShowScoreSheet(i == player, i);
            if (NumPlayers > 1) view.SetPlayerColor(player);
            if (player >= 0 && player < playerNames.Length) view.SetPlayerName(playerNames[player]);
        }
        currentPlayer = player;
    }

    private void OnFrameUpdate(object? sender, IntIntEventArgs e)
    {
        // The event counts bowlers from 1 and the sheets count from 0: bowler 2 gives index 1.
        currentPlayer = e.Value1 - 1;
        ShowCurrentPlayerScoreSheet(currentPlayer);
    }

    /// <summary>The sheet cell of a frame (from 0): shorter games fill the right-hand end of the sheet.</summary>
    private int Cell(int frameIndex) => frameIndex + 10 - NumFrames;

    private void OnScoreboardPinsDisplayUpdate(object? sender, IntIntIntStringEventArgs e)
    {
        var view = _gameHudViewPresenter;
        // Bowler and frame arrive from 0 here, unlike in OnFrameUpdate. A bowler without a sheet
        // on the panel is ignored.
        if (view is null || e.ValueInt1 < 0 || e.ValueInt1 >= view.GetNumScoreboards()) return;
        int c = Cell(e.ValueInt2);
        string mark = e.ValueString ?? "";
        // GetNumFrames gives the number of ordinary cells, with the last frame kept apart. Were it
        // 9, the first frame of a five-frame game would go to cell 0 + 10 - 5 = 5, and its fifth
        // to 9, which is the last-frame box. Frames beyond that land in the same box, told apart
        // by their turn number.
        if (c < view.GetNumFrames(e.ValueInt1)) SetFramePins(e.ValueInt1, c, e.ValueInt3, mark);
        else SetLastFramePins(e.ValueInt1, e.ValueInt3, mark);
    }

    private void OnScoreboardScoreUpdate(object? sender, IntIntIntEventArgs e)
    {
        var view = _gameHudViewPresenter;
        if (view is null || e.Value1 < 0 || e.Value1 >= view.GetNumScoreboards()) return;
        int c = Cell(e.Value2);
        int cells = view.GetNumFrames(e.Value1);
        string total = e.Value3.ToString(CultureInfo.InvariantCulture);
        // Stricter than the marks: a total is written to the last-frame box only when the cell
        // equals the count, and a frame further on writes no total at all.
        if (c < cells) SetFrameScore(e.Value1, c, total);
        else if (c == cells) SetLastFrameScore(e.Value1, total);
        // A new total brings its bowler's sheet to the front, even if the arrows had been used to
        // look at another one.
        ShowCurrentPlayerScoreSheet(e.Value1);
    }

    private void ResetScoreboard()
    {
        var view = _gameHudViewPresenter;
        if (view is null) return;
        for (int p = 0; p < view.GetNumScoreboards(); p++)
        {
            for (int f = 0; f < view.GetNumFrames(p); f++)
            {
                view.SetFramePins(p, f, 0, "");
                view.SetFramePins(p, f, 1, "");
                view.SetFrameScore(p, f, "");
            }
            // The last frame has three mark boxes, for its possible bonus balls, where an ordinary
            // cell has the two cleared above.
            for (int turn = 0; turn < 3; turn++) view.SetLastFramePins(p, turn, "");
            view.SetLastFrameScore(p, "");
        }
        view.ResetScorePreview();
    }

    private void PlayerLeft(object? sender, EventArgs e) => ChangeCurrentPlayer(-1);
    private void PlayerRight(object? sender, EventArgs e) => ChangeCurrentPlayer(1);

    private void ChangeCurrentPlayer(int addNum)
    {
        // The arrows wrap around. With three bowlers last is 2: right from 2 gives 3 and returns
        // to 0, left from 0 gives -1 and goes to 2. Math.Max keeps last at 0 when the loader
        // reports no bowlers.
        int last = Math.Max(0, NumPlayers - 1);
        int next = currentPlayer + addNum;
        if (next < 0) next = last;
        else if (next > last) next = 0;
        ShowCurrentPlayerScoreSheet(next);
    }

    /// <summary>
    /// Despite its name this is a toggle: it collapses a board that is out and expands one that is
    /// in. It first returns to the sheet of the bowler whose turn it is, counted from 1 by
    /// GameMode, so a sheet picked with the arrows isn't kept.
    /// </summary>
    public void ExpandScoreboard()
    {
        currentPlayer = (GameMode.instance?.GetPlayer() ?? 1) - 1;
        Slide(collapse: _scoreboardExpanded);
    }

    /// <summary>The board slides in or out by the distance of this game, and the greeting follows it.</summary>
    private void Slide(bool collapse)
    {
        // Expanding uses negative distances and collapsing positive ones. In a ten-frame game for
        // several bowlers that is -409 for the board and -350 for the button going out, and +409
        // and +350 coming back.
        float s = collapse ? 1f : -1f;
        _gameHudViewPresenter?.MoveScoreboard(s * _scoreboardDisplacement, s * _buttonDisplacement, _expandTime);
        ShowCurrentPlayerScoreSheet(currentPlayer);
        _scoreboardExpanded = !collapse;
        if (NumPlayers > 1)
        {
            _gameHudViewPresenter?.ShowScoreboardArrows(_scoreboardExpanded);
            _gameHudViewPresenter?.ShowPlayerTabs(true);
        }
        if (_scoreboardExpanded)
        {
            // The tip has to be tested while it is still visible; callers that also hide it, such
            // as ExpandScoreboardLocal, must do so after the slide.
            if (IsProTipsVisible()) _showFrameCalloutScoreboard = true;
            HideFrameCallouts();
        }
        else
        {
            // A tip interrupted by the board returns as a frame banner, not as the tip. The flag
            // is then cleared so that a later collapse doesn't raise a banner again.
            if (_showFrameCalloutScoreboard) ShowFrameCallouts();
            _showFrameCalloutScoreboard = false;
        }
    }

    private void ExpandScoreboardLocal(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectSmall();
        ExpandScoreboard();
        // Reads the state after the toggle: the picture-in-picture frame goes away when the board
        // has just opened and returns when it has just closed.
        _pip?.Show(!_scoreboardExpanded);
        _gameHudViewPresenter?.ShowScorePreview(false, true);
        HideFrameCallouts();
        // Must stay after ExpandScoreboard, because Slide checks whether the tip is visible to
        // decide on a banner for the collapse.
        HideProTips();
        ShowGameHudBottomBacking(false);
    }

    public bool IsScoreboardExpanded() => _scoreboardExpanded;

    private void SetScoreboard()
    {
        // A lone bowler keeps the panel where it is; a game of five frames or fewer only shortens
        // the board's slide from 625 to 460, and the button still moves by 480.
        if (NumPlayers <= 1)
        {
            if (NumFrames <= 5) _scoreboardDisplacement = _scoreboardDisplacementHalf;
            return;
        }
        // The difference between the two button distances, 350 - 480 = -130, shifts the
        // picture-in-picture frame, the preview and the board together. It has to be worked out
        // before _buttonDisplacement is overwritten below.
        float d = _buttonDisplacementMulti - _buttonDisplacement;
        _pip?.SetPosition(d);
        _gameHudViewPresenter?.SetScorePreviewPosition(d);
        _gameHudViewPresenter?.SetScoreboardPosition(_scoreboardDisplacementMulti, d);
        if (NumFrames == 10)
        {
            _scoreboardDisplacement = _scoreboardDisplacementMulti;
            _buttonDisplacement = _buttonDisplacementMulti;
        }
        else if (NumFrames == 5)
        {
            _scoreboardDisplacement = _scoreboardDisplacementFive;
            _buttonDisplacement = _buttonDisplacementFive;
        }
    }

    private void SetPlayerNames()
    {
        if (NumPlayers > 1)
        {
            for (int i = 0; i < playerNames.Length; i++)
            {
                // Keys count from 1, so bowler 0 reads "Player1Name". A missing key leaves the
                // placeholder, which is still sent to the panel.
                string key = "Player" + (i + 1) + "Name";
                if (PlayerPrefs.HasKey(key)) playerNames[i] = PlayerPrefs.GetString(key, playerNames[i]);
                _gameHudViewPresenter?.SetMultiplayerNames(i, playerNames[i]);
            }
        }
        else if (PlayerPrefs.HasKey("OwnerName")) playerNames[0] = PlayerPrefs.GetString("OwnerName", playerNames[0]);
    }

    public string GetPlayerName(int index) => playerNames[index];
    /// <summary>
    /// Hands out the live array and not a copy: a name changed by the caller appears the next time
    /// its sheet is shown.
    /// </summary>
    public string[] GetPlayerNames() => playerNames;
    public Color[] GetPlayerColors() => _gameHudViewPresenter?.GetPlayerColors() ?? Array.Empty<Color>();

    public void ScorePreview(int previewIndex, int frame, string score) => _gameHudViewPresenter?.ScorePreview(previewIndex, frame, score);
    public void ScorePreviewSize(int numFrames) => _gameHudViewPresenter?.ScorePreviewSize(numFrames);

    public void ShowScoreSheet(bool show, int player) => _gameHudViewPresenter?.ShowScoreSheet(show, player);
    public void ShowScoreboardArrows(bool show) => _gameHudViewPresenter?.ShowScoreboardArrows(show);
    public void SetFramePins(int player, int frame, int turn, string pins) => _gameHudViewPresenter?.SetFramePins(player, frame, turn, pins);
    public void SetFrameScore(int player, int frame, string score) => _gameHudViewPresenter?.SetFrameScore(player, frame, score);
    public void SetLastFramePins(int player, int turn, string pins) => _gameHudViewPresenter?.SetLastFramePins(player, turn, pins);
    public void SetLastFrameScore(int player, string score) => _gameHudViewPresenter?.SetLastFrameScore(player, score);

    // ---- HUD visibility ----

    public void ShowGameHud(bool show, bool animate)
    {
        var view = _gameHudViewPresenter;
        if (view is null) return;
        // In the tutorial the whole panel is hidden, even when the caller asks to show it.
        if (PlayState.IsTutorial) view.Show(false);
        else view.ShowGameplayHUD(show, animate);
        // The arrows switch between bowlers on the open board, so they need both a second bowler
        // and an expanded board.
        view.ShowScoreboardArrows(NumPlayers >= 2 && _scoreboardExpanded);
    }

    public void ShowGameHudBottomBacking(bool show)
    {
        if (NumPlayers > 1) _gameHudViewPresenter?.ShowBottomBacking(show);
    }

    public void ShowScoreboard(bool show)
    {
        var view = _gameHudViewPresenter;
        if (PlayState.IsTutorial || view is null) return;
        view.Background?.Show(show);
        view.ShowScorePreview(show, true);
        int frames = NumFrames;
        // There is a board for 10, 5 and 3 frames. For another length the background and preview
        // have already followed the request, but the three boards stay as they were.
        if (frames is not (10 or 5 or 3)) return;
        view.Scoreboard?.Show(frames == 10);
        view.ScoreboardFiveFrames?.Show(frames == 5);
        view.ScoreboardThreeFrames?.Show(frames == 3);
    }

    public void EnableExpandScoreboardButton(bool enable) => _gameHudViewPresenter?.EnableExpandScoreboardButton(enable);

    public void ShowReplayImage(bool show) => _gameHudViewPresenter?.ShowReplayImage(show);

    // ---- frame banners, the pro tip, the commercial break ----

    private int FramesPlayed => GameMode.instance?.GetFramesPlayed() ?? PlayerPrefs.GetInt(GameMode.FRAMES_PLAYED, 0);

    /// <summary>The greeting of the frame (from 1) about to be bowled.</summary>
    public void FrameCallouts(int frame)
    {
        var view = _gameHudViewPresenter;
        int frames = NumFrames;
        // True when seven frames have been played, 8 - 1, so that the tip greets the eighth.
        // FramesPlayed comes from GameMode, or from the saved count when there is no game mode.
        bool proTip = FramesPlayed == showProTipBumperFrames - 1;
        // Chooses between the tip and the numbered banner, so the tip replaces the banner and
        // never adds to it. The number is passed from 0: frame 3 gives 2.
        void Banner(int textFrame)
        {
            if (proTip) view?.ShowProTipBumpers(true);
            else
            {
                view?.SetGameFrameText(textFrame);
                view?.ShowGameFrame(true);
            }
        }

        // Tested before the mid-game case, so the fifth frame of a five-frame game gets the
        // last-frame banner and no ad.
        if (frame == frames)
        {
            if (proTip) view?.ShowProTipBumpers(true);
            else view?.ShowLastFrame(true);
            return;
        }
        // the bonus balls of a short game's last frame count on as frames 4 and 5: no frame greeting,
        // no mid-game ad and no offer past the last frame
        if (frame > frames) return;
        // Reached in games longer than five frames. It returns before the commercial-break test,
        // so a break configured for frame 5 isn't offered on top of the mid-game ad.
        if (frame == 5)
        {
            _ads.ShowAd(AdMediation.LOCATION.MIDGAME);
            Banner(4);
            return;
        }
        bool single = NumPlayers == 1;
        // The break needs this switch set to 1, a lone bowler and a saved frame number equal to
        // this frame. The saved numbers default to 0, which a frame counted from 1 doesn't match.
        // With CommercialBreak at 3, the offer replaces the greeting of frame 3.
        bool useBreak = PlayerPrefs.GetInt("UseCommercialBreak", 0) == 1;
        // the tutorial's single frame is followed by greetings for frame 2 after every shot: no offer there
        if (!PlayState.IsTutorial && single && useBreak &&
            ((frames == 5 && PlayerPrefs.GetInt("CommercialBreakFrame5", 0) == frame) || PlayerPrefs.GetInt("CommercialBreak", 0) == frame))
        {
            ShowCommercialBreak(true);
            return;
        }
        if (frame >= frames) return;
        Banner(frame - 1);
    }

    public void ShowFrameCallouts()
    {
        var view = _gameHudViewPresenter;
        if (view is null) return;
        // Picks the banner from the current frame: in a ten-frame game frames 1 to 9 get the
        // ordinary one and 10 the last-frame one. Without a game mode the frame counts as 1.
        if ((GameMode.instance?.GetFrame() ?? 1) < NumFrames) view.ShowGameFrame(true);
        else view.ShowLastFrame(true);
    }

    public void HideFrameCallouts()
    {
        var view = _gameHudViewPresenter;
        if (view is null) return;
        // The hide call is made just for a banner that is visible, which lets callers use this
        // method without knowing whether one is up.
        if (view.GameFrame?.IsVisible() == true) view.ShowGameFrame(false);
        if (view.LastFrame?.IsVisible() == true) view.ShowLastFrame(false);
    }

    public bool IsProTipsVisible() => _gameHudViewPresenter?.ProTipsTitleText?.IsVisible() == true;

    public void HideProTips()
    {
        if (IsProTipsVisible()) _gameHudViewPresenter?.ShowProTipBumpers(false);
    }

    public void ShowCommercialBreak(bool show)
    {
        // The HUD is hidden whichever value is passed, since the offer itself belongs to the menu.
        // ContinueGameFromCommercialBreak is what brings the HUD back.
        _gameHudViewPresenter?.ShowGameplayHUD(false, false);
        GameMenuController.instance?.ShowCommercialBreak(show);
    }

    /// <summary>
    /// Play goes on after the commercial-break offer: the HUD comes back at once, then the bumpers tip
    /// (the eighth frame ever) or the frame banner.
    /// </summary>
    public void ContinueGameFromCommercialBreak()
    {
        var view = _gameHudViewPresenter;
        view?.ShowGameplayHUD(true, false);
        // Repeats the choice that FrameCallouts left unmade when it returned with the offer, with
        // the same test and the same frame number from 0.
        if (FramesPlayed == showProTipBumperFrames - 1) view?.ShowProTipBumpers(true);
        else
        {
            view?.SetGameFrameText((GameMode.instance?.GetFrame() ?? 1) - 1);
            view?.ShowGameFrame(true);
        }
    }

    // ---- pause and the camera ----

    public void PauseGame(object? sender, EventArgs e)
    {
        var menu = GameMenuController.instance;
        menu?.ShowPauseMenu();
        menu?.SetToggles();
        menu?.AddToggles();
        // A visible tip is exchanged for the frame banner and the menu is told through
        // pauseFromProTip; otherwise the banners are put away for the pause. The test must come
        // before HideProTips, which would make it false.
        if (IsProTipsVisible())
        {
            HideProTips();
            ShowFrameCallouts();
            menu?.pauseFromProTip = true;
        }
        else HideFrameCallouts();
        CollapseForPlay();
        _sfx.Menu_Pause();
    }

    /// <summary>
    /// Puts an open board back and restores what opening it had hidden. The check at the top is
    /// essential: ExpandScoreboard is a toggle and would open a board that is already closed.
    /// </summary>
    private void CollapseForPlay()
    {
        if (!_scoreboardExpanded) return;
        ExpandScoreboard();
        _pip?.Show(true);
        ShowGameHud(true, true);
        ShowGameHudBottomBacking(true);
        ShowScoreboard(true);
        EnableExpandScoreboardButton(true);
    }

    private void SwitchView(object? sender, EventArgs e)
    {
        CameraMain.instance?.NextPickupBallCamera();
        HideFrameCallouts();
        HideProTips();
        CollapseForPlay();
        _sfx.Menu_SelectSmall();
    }

    // ---- shot results and the pin indicator ----

    public void Strike(int numConsecutiveStrikes) => _gameHudViewPresenter?.Strike(numConsecutiveStrikes);
    public void Spare() => _gameHudViewPresenter?.Spare();
    public void Split() => _gameHudViewPresenter?.Split();
    public void MissPins() => _gameHudViewPresenter?.MissPins();
    public void GutterBall() => _gameHudViewPresenter?.GutterBall();
    public void PerfectGame() => _gameHudViewPresenter?.PerfectGame();
    public void HideShotCallouts() => _gameHudViewPresenter?.HideAllCallOuts();
    public bool IsCalloutPlaying() => _gameHudViewPresenter?.IsCalloutPlaying() == true;
    public void ShowPinIndicators() => _gameHudViewPresenter?.PlayPinsHudAnimation();
    public void SetPinIndicators() => _gameHudViewPresenter?.SetPinsHud();
    public void ResetPinIndicators() => _gameHudViewPresenter?.ResetPinsHudAnimation();

    public void StopCalloutParticles()
    {
        _particles.StopParticleType(ParticleEffectsManager.PARTICLE_TYPE.Particles_Spare_Callout_Burst);
        _particles.StopParticleType(ParticleEffectsManager.PARTICLE_TYPE.Particles_Strike_AcesHigh_Callout_Burst);
        _particles.StopParticleType(ParticleEffectsManager.PARTICLE_TYPE.Particles_Strike_Callout_Burst);
        // Runs through the enum by number, both ends included, so it relies on the callout bursts
        // from Clover to Turkey being declared next to each other. A value inserted between them
        // is stopped too; one moved outside is missed.
        for (int t = (int)ParticleEffectsManager.PARTICLE_TYPE.Particles_Strike_Clover_Callout_Burst;
             t <= (int)ParticleEffectsManager.PARTICLE_TYPE.Particles_Strike_Turkey_Callout_Burst; t++)
            _particles.StopParticleType((ParticleEffectsManager.PARTICLE_TYPE)t);
    }

    // ---- the spin control ----

    public void BeginSpinControlInput(float inputPositionX) => _spinControl?.BeginSpinControlInput(inputPositionX);
    public void MoveSpinControlInput(float inputPositionX) => _spinControl?.MoveSpinControlInput(inputPositionX);
    public void EndSpinControlInput() => _spinControl?.EndSpinControl();
    public void ShowSpinControl(bool show) => _spinControl?.Show(show);
    public void ResetSpinControl() => _spinControl?.Reset();
    /// <summary>
    /// Gives 0 when no spin control has been found, so a throw made without one reads as having no
    /// spin.
    /// </summary>
    public float GetSpinControlValue() => _spinControl?.GetSpinControlValue() ?? 0f;

    /// <summary>The ball number of the turn, for the alley's turn lights.</summary>
    public void FrameShot(int shot)
    {
        // Kept apart from the lights, so GetFrameShot answers correctly even when there is no
        // Environment to update.
        _frameShot = shot;
        Environment.instance?.UpdateTurnLights(shot);
    }

    public int GetFrameShot() => _frameShot;

    // ---- the developer's read-outs ----

    public void ShowBallSpeed(float speed) => _gameHudViewPresenter?.ShowBallSpeed(speed);
    public void ShowBallAngularVelocity(float velocity) => _gameHudViewPresenter?.ShowBallAngularVelocity(velocity);
    public void ShowElapsedTime(float elapsedTime) => _gameHudViewPresenter?.ShowElapsedTime(elapsedTime);
    public void ShowLaunchPosition(System.Numerics.Vector3 position) => _gameHudViewPresenter?.ShowLaunchPosition(position);
    public void ShowLaunchDirection(float direction) => _gameHudViewPresenter?.ShowLaunchDirection(direction);
    public void ShowLaunchForce(float force) => _gameHudViewPresenter?.ShowLaunchForce(force);
    public void ShowLaunchForceSpeedFactor(float factor) => _gameHudViewPresenter?.ShowLaunchForceSpeedFactor(factor);
    public void ShowLaunchForceSwipeFactor(float factor) => _gameHudViewPresenter?.ShowLaunchForceSwipeFactor(factor);
    public void ShowLaunchPercentage(float percent) => _gameHudViewPresenter?.ShowLaunchForcePrecentage(percent);
    public void ShowLaunchMaxText(float percent) => _gameHudViewPresenter?.ShowLaunchForceMaxText(percent);

    private void OnSpinUpdate(object? sender, FloatEventArgs e)
    {
        if (_gameHudViewPresenter?.SpinText is not { } label) return;
        label.DoNotLocalize();
        label.SetText(e.Value.ToString(CultureInfo.InvariantCulture));
    }

    public void SetAngleStart(string text)
    {
        if (_gameHudViewPresenter?.AngleStartText is not { } label) return;
        label.DoNotLocalize();
        label.SetText(text);
    }
}

/*
 * Puts HUD widgets on screen, hides them and animates them when the controller asks. Awake finds
 * the companion components and records the designed scales and sizes, which Start and the later
 * calls measure against. Show sets the whole panel for a single or multiplayer game, while
 * ShowGameplayHUD moves the pause button and score strip between hidden and shown through a small
 * state machine. Tweens belong to this game object and callout routines run as its coroutines, so
 * OnDestroy can end both. Single widgets may be missing and are then skipped, but entries inside
 * the widget arrays must not be null.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The in-game HUD panel, "Panel_GameHud" of the game's overlay canvas: the four score sheets on the
/// board that slides over the lane, the score preview strip, the pause button, the multiplayer header,
/// the frame banners and the bumpers tip, the shot callouts, the replay badge, the ten-pin indicator
/// and the developer's read-outs. The HUD controller decides; this panel shows.
/// </summary>
public partial class GameHudViewPresenter : ViewPresenter
{
    public enum GAMEPLAY_HUD_STATE { HIDDEN = 0, SHOWN = 1, ANIMATING = 2 }

    // ---- board and sheets ----
    public SceneObject? ScoreboardObject;
    /// <summary>
    /// Awake overwrites this with the rectangle of ScoreboardObject, or with null if that object is
    /// missing, so a value assigned earlier is lost.
    /// </summary>
    public RectTransform? ScoreboardRect;
    public ImageViewPresenter? Background;
    public ImageViewPresenter? BottomBacking;
    public ImageViewPresenter? Scoreboard;
    public ImageViewPresenter? ScoreboardFiveFrames;
    public ImageViewPresenter? ScoreboardThreeFrames;
    public ImageViewPresenter? PlayerIcon;
    public ImagesViewPresenter? MultiplayerIcon;
    public LabelViewPresenter? PlayerName;
    public ButtonViewPresenter? ButtonLeft;
    public ButtonViewPresenter? ButtonRight;
    /// <summary>
    /// Indexed by player, counting from 0. The setters that write pins and scores reach a sheet
    /// through Sheet(), which ignores a player without one.
    /// </summary>
    public ScoreboardViewPresenter[]? ScoreSheet;
    public Color ColorP1 = Color.FromBytes(230, 64, 64);
    public Color ColorP2 = Color.FromBytes(58, 132, 240);
    public Color ColorP3 = Color.FromBytes(70, 190, 90);
    public Color ColorP4 = Color.FromBytes(245, 176, 40);
    /// <summary>
    /// Filled from ColorP1 to ColorP4 in Awake. Assigning one of those fields later does not change
    /// the colours used here.
    /// </summary>
    private Color[] _playerColors = new Color[4];

    // ---- score preview strip ----
    private int _scoreboardTweenID_scale = -1;
    /// <summary>
    /// Holds the id of the latest fade, as the field above does for the scale, so that
    /// ShowScorePreview can cancel both before it starts a new pair. The value is -1 until a first
    /// tween exists.
    /// </summary>
    private int _scoreboardTweenID_alpha = -1;
    /// <summary>
    /// Follows the score preview strip, not the board that slides. It changes as soon as a
    /// transition is asked for, so during a fade it already holds the end result.
    /// </summary>
    private bool _scoreboardShowing = true;
    public ButtonViewPresenter? ScorePreview_Button;
    public ImagesViewPresenter? ScorePreview_Frame;
    public ImageViewPresenter[] ScorePreview_Dividers = Array.Empty<ImageViewPresenter>();
    public LabelViewPresenter[] ScorePreview_FrameText = Array.Empty<LabelViewPresenter>();
    public LabelViewPresenter[] ScorePreview_ScoreText = Array.Empty<LabelViewPresenter>();
    private RectTransform? _scorePreview_ButtonRect;
    private RectTransform? _scorePreview_FrameRect;
    private RectTransform?[] _scorePreview_DividerRects = Array.Empty<RectTransform?>();
    private Vector3 _scorePreview_ButtonOriginalScale = Vector3.One;
    private Vector2 _scorePreviewFrame_fullSizeDelta;
    /// <summary>
    /// One size serves every divider: Awake takes it from the first, and ScorePreviewSize gives it
    /// back to each divider that should be seen.
    /// </summary>
    private Vector2 _scorePreviewDivider_fullSizeDeltas;
    private Vector2[] _playerFrames_originalAnchoredPositions = Array.Empty<Vector2>();
    private CanvasGroup? _scorePreview_CanvasGroup;
    /// <summary>
    /// The share of the strip's full width that one cell takes, for instance 0.1 with ten cells.
    /// </summary>
    private float _scorePreviewFrame_singleFrameX = 1f;

    // ---- multiplayer header ----
    public ImagesViewPresenter[] PlayerFrames = Array.Empty<ImagesViewPresenter>();
    public LastFrameViewPresenter[] MultiplayerScores = Array.Empty<LastFrameViewPresenter>();
    public LabelViewPresenter[] PlayerNames = Array.Empty<LabelViewPresenter>();

    // ---- gameplay HUD ----
    public ButtonViewPresenter? ButtonPause;
    public ButtonViewPresenter? ButtonCamera;
    public float GameplayHUDTransitionDuration = 0.25f;
    /// <summary>
    /// Multiplies the designed scale to give the hidden one. At 1.5 the button and strip grow by
    /// half as they fade out, and shrink back to their designed size as they fade in.
    /// </summary>
    public float GameplayHUDTransitionScale = 1.5f;
    private GAMEPLAY_HUD_STATE _gameplayHUDState = GAMEPLAY_HUD_STATE.SHOWN;
    /// <summary>
    /// The state last asked for. It differs from _gameplayHUDState while a transition runs, and
    /// ShowGameplayHUDComplete compares the two to decide whether to turn round.
    /// </summary>
    private GAMEPLAY_HUD_STATE _targetGameplayHUDState = GAMEPLAY_HUD_STATE.SHOWN;
    private RectTransform? _buttonPauseRectTransform;
    private Vector3 _buttonPauseOriginalScale = Vector3.One;
    private RectTransform? _buttonCameraRectTransform;
    private Vector3 _buttonCameraOriginalScale = Vector3.One;
    public RectTransform? BottomRect;

    // ---- pro tip ----
    public ButtonViewPresenter? ProTipsBlockerButton;
    public ImageViewPresenter? ProTipsBumpersBackgroundImage;
    public LabelViewPresenter? ProTipsTitleText;
    public LabelViewPresenter? ProTipsBodyText;
    public ImageViewPresenter? ProTipsPausePointerImage;

    // ---- banners ----
    public ButtonViewPresenter? GameFrame;
    public ButtonViewPresenter? ButtonContinue;
    public ButtonViewPresenter? LastFrame;
    public LabelViewPresenter[] CalloutText = Array.Empty<LabelViewPresenter>();

    // ---- shot callouts ----
    public ImagesViewPresenter? ReplayImage;
    private RectTransform? _replay_Rect;
    public ImagesViewPresenter[]? strikeList;
    public ImagesViewPresenter? PerfectGameImage;
    public ImagesViewPresenter? SpareImage;
    public ImagesViewPresenter? SplitImage;
    public ImagesViewPresenter? MissImage;
    public ImagesViewPresenter[] GutterBallImage = Array.Empty<ImagesViewPresenter>();
    private readonly string[] frameCallouts =
    {
        "Strikora!", "Frame 2", "Frame 3", "Frame 4", "Frame 5", "Frame 6", "Frame 7", "Frame 8", "Frame 9", "Frame 10", "Frame 11", "Frame 12",
    };

    // ---- others ----
    private SceneObject? _panel;
    /// <summary>
    /// Start copies the theme number here, and GutterBall uses it as the index of the picture to
    /// show.
    /// </summary>
    public int environment;
    private CalloutTweens? _calloutTweens;
    private PIP? _pip;
    // the first scene's objects, which outlive the HUD
    private LoadManager _loader = null!;
    private SFXManager _sfx = null!;
    // the HUD's owner; a HUD built on its own has none
    private GameAssets? _assets;
    public int debugCalloutIndex;
    private readonly int debugCalloutCount = 17;
    public bool isCalloutDebugging;

    /// <summary>
    /// Records the designed scales and sizes before anything in Start changes them. They are the
    /// reference for every later transition, so taking them after a hide would make the enlarged
    /// scale the normal one.
    /// </summary>
    protected override void Awake()
    {
        _panel = gameObject;
        _loader = Instances<LoadManager>.Require(this);
        _sfx = Instances<SFXManager>.Require(this);
        _assets = GameAssets.instance; // optional
        PlayerName?.DoNotLocalize();
        ScoreboardRect = ScoreboardObject?.GetComponent<RectTransform>();
        _playerColors = new[] { ColorP1, ColorP2, ColorP3, ColorP4 };
        _calloutTweens = transform.Find("Callouts")?.gameObject.GetComponent<CalloutTweens>();
        _pip = transform.Find("PIP")?.gameObject.GetComponent<PIP>();
        _buttonPauseRectTransform = ButtonPause?.GetComponent<RectTransform>();
        if (_buttonPauseRectTransform is not null) _buttonPauseOriginalScale = _buttonPauseRectTransform.transform.localScale;
        _buttonCameraRectTransform = ButtonCamera?.GetComponent<RectTransform>();
        if (_buttonCameraRectTransform is not null) _buttonCameraOriginalScale = _buttonCameraRectTransform.transform.localScale;
        _scorePreview_ButtonRect = ScorePreview_Button?.GetComponent<RectTransform>();
        if (_scorePreview_ButtonRect is not null) _scorePreview_ButtonOriginalScale = _scorePreview_ButtonRect.transform.localScale;
        // the widgets' own set-up runs after this one: their rectangles are taken from their objects
        _scorePreview_FrameRect = ScorePreview_Frame?.GetComponent<RectTransform>();
        _scorePreview_CanvasGroup = ScorePreview_Frame?.gameObject.GetComponent<CanvasGroup>();
        if (_scorePreview_FrameRect is not null) _scorePreviewFrame_fullSizeDelta = _scorePreview_FrameRect.sizeDelta;
        // Avoids dividing by zero when there are no cells: the whole width then counts as one
        // cell.
        _scorePreviewFrame_singleFrameX = ScorePreview_ScoreText.Length > 0 ? 1f / ScorePreview_ScoreText.Length : 1f;
        // Keeps one entry per divider, null where a divider has no rectangle, so the index still
        // matches the divider's place in the strip.
        _scorePreview_DividerRects = Array.ConvertAll(ScorePreview_Dividers, d => d.GetComponent<RectTransform>());
        if (_scorePreview_DividerRects.Length > 0 && _scorePreview_DividerRects[0] is { } d0) _scorePreviewDivider_fullSizeDeltas = d0.sizeDelta;
        _replay_Rect = ReplayImage?.transform.Find("ContentAnchor")?.gameObject.GetComponent<RectTransform>();
        _oneOverPinIndicatorTransitionIn = 1f / PinIndicatorTransitionInDuration;
        _oneOverPinIndicatorTransitionOut = 1f / PinIndicatorTransitionOutDuration;
    }

    /// <summary>
    /// Sets the opening picture: banners, callouts, tip and pins are hidden first, then Show turns
    /// on what this kind of game needs. The strip starts with blank scores and one uncovered cell.
    /// The player tabs are laid out last and left hidden until ShowPlayerTabs.
    /// </summary>
    protected override void Start()
    {
        BottomRect = BottomBacking?.GetRectTransform();
        HideFrameCallouts();
        HideAllCallOuts();
        ShowProTipBumpers(false);
        SetHudColors();
        ShowPinIndicatorFrame(false);
        ShowAllPinIndicators(false);
        Show(true);
        SetFrameNumbers();
        environment = (int)PlayState.Theme;
        BuildPinIndicatorArrays();
        IndicatorBackingOff = IndicatorBacking.WithAlpha(0f);
        for (int i = 0; i < ScorePreview_ScoreText.Length; i++) ScorePreview(i, 1, "");
        ScorePreviewSize(1);
        LayOutPlayerTabs();
    }

    /// <summary>
    /// Cancels the tweens by the object they were started on and stops the callout routines,
    /// because their callbacks would otherwise go on writing to widgets that are being destroyed.
    /// </summary>
    protected override void OnDestroy()
    {
        Tween.Cancel(gameObject);
        StopAllCoroutines();
    }

    /// <summary>
    /// Read from the loader at each use and not stored. The tabs are placed only once, in Start, so
    /// the number of players has to be settled before then.
    /// </summary>
    private int NumPlayers => _loader.gameNumPlayers;
    private int NumFrames => _loader.gameNumFrames;
    private bool IsMultiplayer => NumPlayers > 1;

    // ---- visibility ----

    public override void Show(bool show)
    {
        isVisible = show;
        Background?.Show(show);
        Scoreboard?.Show(show);
        ScoreboardFiveFrames?.Show(show);
        ScoreboardThreeFrames?.Show(show);
        PlayerIcon?.Show(show);
        MultiplayerIcon?.Show(show);
        PlayerName?.Show(show);
        ButtonLeft?.Show(show);
        ButtonRight?.Show(show);
        ShowGameplayHUD(show, false);
        // Everything was switched by the same flag above, so this takes back what does not belong
        // to the mode, even when show is true. It has to come after those calls, or they would
        // bring the widgets back.
        if (!IsMultiplayer)
        {
            BottomBacking?.Show(false);
            MultiplayerIcon?.Show(false);
            ButtonLeft?.Show(false);
            ButtonRight?.Show(false);
            foreach (var tab in PlayerFrames) tab.Show(false);
            foreach (var name in PlayerNames) name.Show(false);
        }
        else
        {
            ScorePreview_Button?.Show(false);
            PlayerIcon?.Show(false);
        }
        if (ScoreSheet is not null)
            foreach (var sheet in ScoreSheet) sheet.Show(show);
        _pip?.Show(show && !PlayState.IsTutorial);
        ShowDebugReadouts(show && DebugHud);
    }

    public GAMEPLAY_HUD_STATE GetGameplayHUDState() => _gameplayHUDState;

    /// <summary>
    /// Without animation the end state is applied at once, and both state fields are set to it.
    /// With animation, a call during a running transition only records the new target, so two
    /// transitions started here never overlap, and the last request wins.
    /// </summary>
    public void ShowGameplayHUD(bool show, bool animate)
    {
        var target = show ? GAMEPLAY_HUD_STATE.SHOWN : GAMEPLAY_HUD_STATE.HIDDEN;
        if (!animate)
        {
            if (_buttonPauseRectTransform is not null)
                _buttonPauseRectTransform.transform.localScale = show ? _buttonPauseOriginalScale : _buttonPauseOriginalScale * GameplayHUDTransitionScale;
            ButtonPause?.Show(show);
            // The camera button stays out of sight whichever way the HUD goes: it is hidden here,
            // and the animated path holds its scale at zero and its alpha at 0.
            ButtonCamera?.Show(false);
            ShowScorePreview(show, false);
            if (IsMultiplayer)
            {
                Background?.Show(show);
                MultiplayerIcon?.Show(show);
                PlayerName?.Show(show);
                BottomBacking?.Show(show);
            }
            _gameplayHUDState = target;
            _targetGameplayHUDState = target;
            return;
        }
        if (_gameplayHUDState == GAMEPLAY_HUD_STATE.ANIMATING)
        {
            _targetGameplayHUDState = target;
            return;
        }
        if (show) AnimateGameplayHUDIn();
        else AnimateGameplayHUDOut();
    }

    private void AnimateGameplayHUDIn()
    {
        if (_gameplayHUDState == GAMEPLAY_HUD_STATE.SHOWN) return;
        _gameplayHUDState = GAMEPLAY_HUD_STATE.ANIMATING;
        _targetGameplayHUDState = GAMEPLAY_HUD_STATE.SHOWN;
        ShowScorePreview(true, true);
        ButtonPause?.Show(true);
        // Taps are refused until ShowGameplayHUDComplete, so the game cannot be paused with a
        // button that is still fading in.
        ButtonPause?.MakeInteractable(false);
        TweenPauseButton(_buttonPauseOriginalScale, 1f, true);
        if (IsMultiplayer)
        {
            Background?.Show(true);
            MultiplayerIcon?.Show(true);
            PlayerName?.Show(true);
        }
    }

    private void AnimateGameplayHUDOut()
    {
        if (_gameplayHUDState == GAMEPLAY_HUD_STATE.HIDDEN) return;
        _gameplayHUDState = GAMEPLAY_HUD_STATE.ANIMATING;
        _targetGameplayHUDState = GAMEPLAY_HUD_STATE.HIDDEN;
        ShowScorePreview(false, true);
        if (IsMultiplayer)
            for (int i = 0; i < PlayerFrames.Length && i < NumPlayers; i++) PlayerFrames[i].Show(false);
        ButtonPause?.MakeInteractable(false);
        TweenPauseButton(_buttonPauseOriginalScale * GameplayHUDTransitionScale, 0f, false);
        if (IsMultiplayer)
        {
            Background?.Show(false);
            MultiplayerIcon?.Show(false);
            PlayerName?.Show(false);
            BottomBacking?.Show(false);
        }
    }

    /// <summary>
    /// Runs scale and fade together from wherever the button is now. Without a button there is
    /// nothing to wait for, so the completion is called directly; otherwise the state would stay
    /// ANIMATING and later animated requests would only be recorded.
    /// </summary>
    private void TweenPauseButton(Vector3 scale, float alpha, bool shown)
    {
        if (_buttonPauseRectTransform is null || ButtonPause is null)
        {
            ShowGameplayHUDComplete(shown);
            return;
        }
        var from = _buttonPauseRectTransform.transform.localScale;
        Tween.Value(gameObject, from, scale, GameplayHUDTransitionDuration, UpdatePauseCameraScale).SetEase(Ease.OutSine);
        // Only the fade carries the completion. Both tweens have the same duration, and hanging it
        // on each would finish the transition twice.
        Tween.Value(gameObject, ButtonPause.GetCanvasGroupAlpha(0), alpha, GameplayHUDTransitionDuration, SetPauseCameraAlpha)
            .SetEase(Ease.OutSine).SetOnComplete(() => ShowGameplayHUDComplete(shown));
    }

    public void UpdatePauseCameraScale(Vector3 scale)
    {
        if (_buttonPauseRectTransform is not null) _buttonPauseRectTransform.transform.localScale = scale;
        if (_buttonCameraRectTransform is not null) _buttonCameraRectTransform.transform.localScale = Vector3.Zero;
    }

    public void SetPauseCameraAlpha(float alpha)
    {
        ButtonPause?.SetCanvasGroupAlpha(alpha);
        ButtonCamera?.SetCanvasGroupAlpha(0f);
    }

    /// <summary>
    /// Settles the state, then follows a request that came in meanwhile. If the HUD was hiding and
    /// ShowGameplayHUD(true, true) was called halfway, the state becomes HIDDEN here while the
    /// target is SHOWN, so AnimateGameplayHUDIn starts at once. When both agree, nothing more
    /// happens.
    /// </summary>
    public void ShowGameplayHUDComplete(bool shown)
    {
        _gameplayHUDState = shown ? GAMEPLAY_HUD_STATE.SHOWN : GAMEPLAY_HUD_STATE.HIDDEN;
        if (ButtonPause is not null)
        {
            ButtonPause.isVisible = shown;
            ButtonPause.MakeInteractable(shown);
        }
        ButtonCamera?.MakeInteractable(false);
        if (_targetGameplayHUDState == _gameplayHUDState) return;
        if (_targetGameplayHUDState == GAMEPLAY_HUD_STATE.SHOWN) AnimateGameplayHUDIn();
        else AnimateGameplayHUDOut();
    }

    // ---- score preview strip ----

    public bool IsScorePreviewShowing() => _scoreboardShowing;

    /// <summary>
    /// The direct path sets scale, alpha and touch blocking in one go. The animated path does
    /// nothing if the strip is already in, or on its way to, the requested state, and otherwise
    /// replaces the running tweens with new ones that start from the current values.
    /// </summary>
    public void ShowScorePreview(bool show, bool animate)
    {
        if (!animate)
        {
            _scoreboardShowing = show;
            if (_scorePreview_ButtonRect is not null)
                _scorePreview_ButtonRect.transform.localScale = show ? _scorePreview_ButtonOriginalScale : _scorePreview_ButtonOriginalScale * GameplayHUDTransitionScale;
            if (_scorePreview_CanvasGroup is not null)
            {
                _scorePreview_CanvasGroup.alpha = show ? 1f : 0f;
                _scorePreview_CanvasGroup.blocksRaycasts = show;
            }
            ScorePreview_Button?.Show(show && !IsMultiplayer);
            return;
        }
        if (show == _scoreboardShowing) return;
        _scoreboardShowing = show;
        Tween.Cancel(_scoreboardTweenID_scale);
        Tween.Cancel(_scoreboardTweenID_alpha);
        // The strip's button is not used with several players, so there is nothing to animate. The
        // flag has already been updated by now, which keeps IsScorePreviewShowing in step with the
        // requests.
        if (IsMultiplayer) return;
        if (show) ScorePreview_Button?.Show(true);
        // When hiding, the button is not switched off, only scaled and faded. Refusing input here
        // and raycasts below keeps the fading strip from taking taps.
        ScorePreview_Button?.MakeInteractable(show);
        if (_scorePreview_CanvasGroup is not null) _scorePreview_CanvasGroup.blocksRaycasts = show;
        if (_scorePreview_ButtonRect is not null)
        {
            var rect = _scorePreview_ButtonRect;
            var to = show ? _scorePreview_ButtonOriginalScale : _scorePreview_ButtonOriginalScale * GameplayHUDTransitionScale;
            _scoreboardTweenID_scale = Tween.Value(gameObject, rect.transform.localScale, to, GameplayHUDTransitionDuration, v => rect.transform.localScale = v)
                .SetEase(show ? Ease.InSine : Ease.OutSine);
        }
        if (_scorePreview_CanvasGroup is not null)
        {
            var group = _scorePreview_CanvasGroup;
            _scoreboardTweenID_alpha = Tween.Value(gameObject, group.alpha, show ? 1f : 0f, GameplayHUDTransitionDuration, v => group.alpha = v)
                .SetEase(Ease.OutSine);
        }
    }

    /// <summary>
    /// Shifts the strip by a distance and does not set a place: two calls with 10 move it by 20,
    /// and -20 brings it back.
    /// </summary>
    public void SetScorePreviewPosition(float dis)
    {
        if (_scorePreview_ButtonRect is null) return;
        _scorePreview_ButtonRect.anchoredPosition += new Vector2(0f, dis);
    }

    public void SetScorePreviewColor(Color color) => ScorePreview_Frame?.SetColor(0, color);

    public void EnableExpandScoreboardButton(bool enable) => ScorePreview_Button?.MakeInteractable(enable);

    public void ShowBottomBacking(bool show) => BottomBacking?.Show(show);

    /// <summary>
    /// Writes one cell of the strip, counting cells from 0, while the frame number is printed as
    /// given. An index without both a frame label and a score label is ignored, so callers may run
    /// past the end.
    /// </summary>
    public void ScorePreview(int previewIndex, int frame, string score)
    {
        if (previewIndex < 0 || previewIndex >= ScorePreview_ScoreText.Length || previewIndex >= ScorePreview_FrameText.Length) return;
        ScorePreview_FrameText[previewIndex].SetText(frame.ToString(CultureInfo.InvariantCulture));
        ScorePreview_ScoreText[previewIndex].SetText(score);
    }

    /// <summary>
    /// Uncovers the first numFrames cells by narrowing the frame. With ten cells and a full width
    /// of 500, 3 gives 500 * 0.3 = 150, and dividers 0 and 1 are shown, since n cells have n - 1
    /// gaps. The clamp keeps the width between nothing and the full strip.
    /// </summary>
    public void ScorePreviewSize(int numFrames)
    {
        if (_scorePreview_FrameRect is not null)
            _scorePreview_FrameRect.sizeDelta = new Vector2(_scorePreviewFrame_fullSizeDelta.X * Math.Clamp(_scorePreviewFrame_singleFrameX * numFrames, 0f, 1f),
                                                            _scorePreviewFrame_fullSizeDelta.Y);
        for (int i = 0; i < _scorePreview_DividerRects.Length; i++)
            if (_scorePreview_DividerRects[i] is { } r) r.sizeDelta = i < numFrames - 1 ? _scorePreviewDivider_fullSizeDeltas : Vector2.Zero;
    }

    /// <summary>How many cells of the strip its frame uncovers now.</summary>
    public int GetScorePreviewSize()
    {
        if (_scorePreview_FrameRect is null || _scorePreviewFrame_fullSizeDelta.X <= 0f) return 0;
        // Undoes the sum in ScorePreviewSize: a width of 150 over 500 * 0.1 gives 3. Rounding is
        // needed because the float result may fall just under the whole number, which a plain cast
        // would cut to 2.
        return (int)MathF.Round(_scorePreview_FrameRect.sizeDelta.X / (_scorePreviewFrame_fullSizeDelta.X * _scorePreviewFrame_singleFrameX));
    }

    /// <summary>
    /// Numbers the cells 1, 2, 3 and so on with blank scores, then covers all but the first. Start,
    /// in contrast, writes frame 1 in every cell.
    /// </summary>
    public void ResetScorePreview()
    {
        for (int i = 0; i < ScorePreview_ScoreText.Length; i++) ScorePreview(i, i + 1, "");
        ScorePreviewSize(1);
    }

    // ---- sheets and players ----

    public void ShowScoreSheet(bool show, int player)
    {
        if (ScoreSheet is null || player < 0 || player >= ScoreSheet.Length) return;
        ScoreSheet[player].Show(show);
    }

    public void ShowScoreboardArrows(bool show)
    {
        ButtonLeft?.Show(show);
        ButtonRight?.Show(show);
    }

    public void SetPlayerName(string name) => PlayerName?.SetText(name);

    public void SetMultiplayerNames(int index, string name)
    {
        if (index < 0 || index >= PlayerNames.Length) return;
        PlayerNames[index].DoNotLocalize();
        PlayerNames[index].SetText(name);
    }

    /// <summary>
    /// Players count from 0, so 0 takes ColorP1. A player without a colour leaves the widgets as
    /// they are.
    /// </summary>
    public void SetPlayerColor(int player)
    {
        if (player < 0 || player >= _playerColors.Length) return;
        var color = _playerColors[player];
        if (MultiplayerIcon?.GetImage(0) is not null) MultiplayerIcon.SetColor(0, color);
        if (ScorePreview_Frame?.GetImage(0) is not null) ScorePreview_Frame.SetColor(0, color);
        if (BottomBacking?.GetCanvasGroup() is not null || BottomBacking is not null)
        {
            var image = BottomBacking!.gameObject.GetComponent<Image>();
            // Keeps the backing's own alpha, so that only its hue follows the player and its
            // transparency stays as designed.
            if (image is not null) image.color = color.WithAlpha(image.color.a);
        }
    }

    /// <summary>
    /// Hands out the array itself, not a copy, so a caller that writes to it changes the colours
    /// SetPlayerColor uses.
    /// </summary>
    public Color[] GetPlayerColors() => _playerColors;

    public int GetNumScoreboards() => ScoreSheet?.Length ?? 0;
    public int GetNumFrames(int player) => ScoreSheet is not null && player >= 0 && player < ScoreSheet.Length ? ScoreSheet[player].GetNumFrames() : 0;

    public void SetFramePins(int player, int frame, int turn, string pins) => Sheet(player)?.SetFramePins(frame, turn, pins);
    public void SetFrameScore(int player, int frame, string score) => Sheet(player)?.SetFrameScore(frame, score);
    public void SetLastFramePins(int player, int turn, string pins) => Sheet(player)?.SetLastFramePins(turn, pins);
    public void SetLastFrameScore(int player, string score) => Sheet(player)?.SetLastFrameScore(score);

    /// <summary>
    /// The shared range check of the setters above: an unknown player gives null and the call is
    /// dropped. Frame and turn are passed on to the sheet unchecked.
    /// </summary>
    private ScoreboardViewPresenter? Sheet(int player) =>
        ScoreSheet is not null && player >= 0 && player < ScoreSheet.Length ? ScoreSheet[player] : null;

    /// <summary>
    /// Switches the sheets to their short layouts for games of five or three frames. With another
    /// number of frames they keep the layout they have.
    /// </summary>
    public void SetFrameNumbers()
    {
        if (ScoreSheet is null) return;
        int frames = NumFrames;
        foreach (var sheet in ScoreSheet)
        {
            if (frames == 5) sheet.SetFiveFrame();
            else if (frames == 3) sheet.SetThreeFrame();
        }
    }

    /// <summary>
    /// Re-centres the tabs for fewer than four players, working from their designed places. It must
    /// run only once: a second run would take the moved places for the designed ones and shift the
    /// tabs again.
    /// </summary>
    private void LayOutPlayerTabs()
    {
        _playerFrames_originalAnchoredPositions = new Vector2[PlayerFrames.Length];
        for (int i = 0; i < PlayerFrames.Length; i++)
            _playerFrames_originalAnchoredPositions[i] = PlayerFrames[i].GetRectTransform()?.anchoredPosition ?? Vector2.Zero;
        var p = _playerFrames_originalAnchoredPositions;
        void Place(int tab, Vector2 at)
        {
            if (tab < PlayerFrames.Length && PlayerFrames[tab].GetRectTransform() is { } r) r.anchoredPosition = at;
        }
        // Two players take the places of the second and third tab. For three, with tabs designed
        // at x = -300, -100, 100 and 300, the outer two land at -300 - (-100) = -200 and 300 - 100
        // = 200 around a middle tab at 0. Other numbers of players keep the designed places.
        if (NumPlayers == 2 && p.Length >= 3)
        {
            Place(0, p[1]);
            Place(1, p[2]);
        }
        else if (NumPlayers == 3 && p.Length >= 4)
        {
            Place(0, p[0] - p[1]);
            Place(1, Vector2.Zero);
            Place(2, p[3] - p[2]);
        }
        foreach (var tab in PlayerFrames) tab.Show(false);
    }

    /// <summary>Shows the tabs of the players of this game.</summary>
    public void ShowPlayerTabs(bool show)
    {
        // Tabs beyond the number of players stay hidden even when show is true, and in a
        // single-player game all of them do.
        for (int i = 0; i < PlayerFrames.Length; i++) PlayerFrames[i].Show(show && IsMultiplayer && i < NumPlayers);
        for (int i = 0; i < PlayerNames.Length; i++) PlayerNames[i].Show(show && IsMultiplayer && i < NumPlayers);
    }

    // ---- board ----

    public void SetScoreboardPosition(float yBacking, float yButton)
    {
        if (ScoreboardRect is null) return;
        ScoreboardRect.anchoredPosition = new Vector2(ScoreboardRect.anchoredPosition.X, yBacking);
    }

    /// <summary>
    /// Slides the board by yBacking from its place, or from the end of a slide still running. If it
    /// is going from 0 to 200 and has reached 80 when -200 is asked for, the new end is 200 - 200 =
    /// 0 and the board turns back from 80. Starting the sum at 80 would leave it at -120.
    /// </summary>
    public void MoveScoreboard(float yBacking, float yButton, float time)
    {
        if (ScoreboardRect is null) return;
        var rect = ScoreboardRect;
        var from = rect.anchoredPosition;
        // a slide asked for while one runs goes on from where that one was going, so quick taps never
        // leave the board between its places
        if (Tween.IsTweening(_scoreboardSlideTweenId))
        {
            Tween.Cancel(_scoreboardSlideTweenId);
            from = _scoreboardSlideTarget;
        }
        var to = from + new Vector2(0f, yBacking);
        _scoreboardSlideTarget = to;
        // Starts from the visible position and not from the old target, so the board does not jump
        // when a slide is replaced.
        _scoreboardSlideTweenId = Tween.Value(gameObject, rect.anchoredPosition, to, time, v => rect.anchoredPosition = v).SetEase(Ease.OutSine);
    }

    private int _scoreboardSlideTweenId = -1;
    /// <summary>
    /// Where the latest slide ends. It is read only while that slide is running; otherwise the
    /// board's real position is used.
    /// </summary>
    private Vector2 _scoreboardSlideTarget;

    // ---- banners and the pro tip ----

    public void ShowGameFrame(bool show) => GameFrame?.Show(show);
    public void ShowLastFrame(bool show) => LastFrame?.Show(show);

    /// <summary>
    /// Counts frames from 0: index 4 gives "Frame 5", while index 0 gives the opening text in place
    /// of a number. Outside 0 to 11 the banner keeps its text.
    /// </summary>
    public void SetGameFrameText(int frame)
    {
        if (GameFrame is null || frame < 0 || frame >= frameCallouts.Length) return;
        // the banner writes its own text: the key of the frame, translated
        GameFrame.DoNotLocalize();
        var key = frameCallouts[frame];
        // Falls back to the key, which is readable English, when there is no text service or it
        // returns null.
        GameFrame.SetText(0, WidgetText.Service?.GetText(key) ?? key);
    }

    public void HideFrameCallouts()
    {
        GameFrame?.Show(false);
        LastFrame?.Show(false);
        foreach (var text in CalloutText) text.Show(false);
    }

    public void ShowProTipBumpers(bool show)
    {
        ProTipsBlockerButton?.Show(false);
        ProTipsBumpersBackgroundImage?.Show(show);
        ProTipsTitleText?.Show(show);
        ProTipsBodyText?.Show(show);
        ProTipsPausePointerImage?.Show(show);
    }

    // ---- shot callouts ----

    public void Strike(int numConsecutiveStrikes)
    {
        // a run outside 1 to 12 has no picture and no routine
        if (_calloutTweens is null || numConsecutiveStrikes < 1 || numConsecutiveStrikes > 12) return;
        // Runs count from 1 and pictures from 0, so a third strike in a row shows strikeList[2]
        // and plays Turkey. After the check above, the last arm of the switch can only mean 12.
        ShowStrike(numConsecutiveStrikes - 1, true);
        Run(numConsecutiveStrikes switch
        {
            1 => _calloutTweens.Strike(),
            2 => _calloutTweens.Double(),
            3 => _calloutTweens.Turkey(),
            4 => _calloutTweens.Clover(),
            5 => _calloutTweens.HighFive(),
            6 => _calloutTweens.SixPack(),
            7 => _calloutTweens.LuckySeven(),
            8 => _calloutTweens.Octopus(),
            9 => _calloutTweens.GoldenTurkey(),
            10 => _calloutTweens.DimeBag(),
            11 => _calloutTweens.AcesHigh(),
            _ => _calloutTweens.DirtyDozen(),
        });
    }

    public void Spare()
    {
        SpareImage?.Show(true);
        if (_calloutTweens is not null) Run(_calloutTweens.Spare());
    }

    public void Split()
    {
        SplitImage?.Show(true);
        if (_calloutTweens is not null) Run(_calloutTweens.Split());
    }

    public void MissPins()
    {
        MissImage?.Show(true);
        if (_calloutTweens is not null) Run(_calloutTweens.Miss());
    }

    public void GutterBall()
    {
        // Each theme has its own gutter picture. A theme number beyond the list shows none, but
        // the callout routine still runs.
        if (environment >= 0 && environment < GutterBallImage.Length) GutterBallImage[environment].Show(true);
        if (_calloutTweens is not null) Run(_calloutTweens.Gutter());
    }

    public void PerfectGame()
    {
        PerfectGameImage?.Show(true);
        if (_calloutTweens is not null) Run(_calloutTweens.PerfectGame());
    }

    private void Run(IEnumerator routine) => StartCoroutine(routine);

    public void ShowStrike(int index, bool show)
    {
        if (strikeList is null || index < 0 || index >= strikeList.Length) return;
        strikeList[index].Show(show);
    }

    public void ShowStrike(bool show)
    {
        if (strikeList is null) return;
        foreach (var strike in strikeList) strike.Show(show);
    }

    /// <summary>
    /// Hides the pictures only. A routine already started through Run is not stopped by this.
    /// </summary>
    public void HideAllCallOuts()
    {
        ReplayImage?.Show(false);
        ShowStrike(false);
        PerfectGameImage?.Show(false);
        SpareImage?.Show(false);
        SplitImage?.Show(false);
        MissImage?.Show(false);
        foreach (var gutter in GutterBallImage) gutter.Show(false);
    }

    public void ShowReplayImage(bool show) => ReplayImage?.Show(show);

    /// <summary>
    /// False also when there is no callout component, so a caller waiting for callouts to end is
    /// not held up.
    /// </summary>
    public bool IsCalloutPlaying() => _calloutTweens?.IsCalloutPlaying() == true;

    public CalloutTweens? GetCalloutTweens() => _calloutTweens;

    // ---- the alley's colours ----

    public void SetHudColors()
    {
        // Needs an alley to take the colour from; without one the pause button keeps the colour it
        // has.
        if (Environment.instance is { } alley) ButtonPause?.SetSpriteColor(alley.GetHudUIColor());
    }
}

using System.Collections;
using System.Numerics;
using Tenpin.Audio;
using Tenpin.FrontEnd;
using Tenpin.Gear;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The scripted tutorial's state machine and its pages. Each step fades its page in, shows the gesture
/// with the pointing hand and an arrow until the player does it (the throw input clears the flags
/// below), and fades the page out again; page 4 plays a scripted pocket shot and page 5 shows off a
/// ball and a pin before the completion panel. The throw input, the pin collision logic and the main
/// camera read the state.
/// </summary>
public class TutorialAnimationController : TutorialGuide
{
    /// <summary>How far page 5 moves its top row down, to make room for the currency bar (canvas units).</summary>
    public const float UNLOCK_GEAR_TOP_OFFSET = 105f;
    public const float BACKING_ALPHA = 0.7f;

    public static readonly Vector3 TutorialBallPosition = new(0f, 0.1092179f, 6.69f);
    public static readonly Vector3 TutorialPinPosition = new(0.31f, 0f, 6.69f);

    // ---- timing and placing of the hand (the tutorial scene's builder sets the values) ----
    public float fadeDuration = 0.3f;
    public float swipeUpSpeed = 1.5f;

    public Vector2 swipeUpPointerAnchorMinMaxY;
    public Vector2 swipeUpPointerPositionStart;
    public float swipeUpPointerPositionYEnd;
    public Vector3 swipeUpArrowScaleStart;
    public Vector3 swipeUpArrowScaleEnd;

    public Vector2 swipeBackPointerAnchorMinMaxY;
    public Vector2 swipeBackPointerPositionStart;
    public float swipeBackPointerPositionYEnd;
    public Vector3 swipeBackArrowScaleStart;
    public Vector3 swipeBackArrowScaleEnd;

    public Vector2 swipeSidewaysPointerAnchorMinMaxY;
    public Vector2 swipeSidewaysStartPosition;
    public float swipeSidewaysPointerLeft;
    public float swipeSidewaysPointerRight;

    public Vector2 pocketShotMoveBallXPointerAnchorMinMaxY;
    public Vector2 pocketShotMoveBallXPointerStart;
    public float pocketShotMoveBallXPointerEndX;
    public float pocketShotMoveBallXPointerSpeed;
    public float pocketShotBallPositionX;
    public Vector2 pocketShotPlayPointerAnchorMinMaxY;
    public Vector2 pocketShotPlayPointerStart;
    public Vector2 pocketShotSpinControlPointerStart;
    public float pocketShotSpinControlPointerEndX;
    public float pocketShotSpinControlPointerSpeed;
    public Vector2 pocketShotPullBackPointerStart;
    public float pocketShotPullBackPointerEndY;
    public float pocketShotPullBackPointerSpeed;
    public Vector2 pocketShotThrowPointerEnd;
    public float pocketShotThrowPointerSpeed;
    public float pocketShotControlDelay;

    // ---- cached at start ----
    private RectTransform? _panelTransform;
    private RectTransform? _topBacking, _topBorder, _bottomBacking, _bottomBorder;
    private RectTransform[] _titles = Array.Empty<RectTransform>();
    private RectTransform[] _info = Array.Empty<RectTransform>();
    private RectTransform? _slider, _pageText, _pointerTransform;
    private SceneObject? _pointer;
    private RectTransform? _arrowUpTransform, _arrowDownTransform;
    // the first scene's and the boot assets' objects, which outlive the tutorial
    private SFXManager _sfx = null!;
    private TransitionsController _transitions = null!;
    private CurrencyBarController _currencyBar = null!;
    private BallsAssetsManager _ballAssets = null!;
    private PinsAssetsManager _pinAssets = null!;
    // the tutorial object's own controller, which starts the pages
    private TutorialController _tutorial = null!;
    // the game's HUD outlives the tutorial; a tutorial scene loaded on its own has none
    private GameHudController? _hud;

    // ---- state ----
    public TUTORIAL_STATE _state = TUTORIAL_STATE.SWIPE_UP;
    /// <summary>The step waits for a touch that starts on the spin control.</summary>
    public bool waitForStartInputSwipeSideways;
    public TutorialViewPresenter? tvp;


    // the tweens that would outlive their page: page 2's stroke, page 4's pulse, page 1's stroke
    private int _handStrokeTween = -1, _arrowStrokeTween = -1, _handPulseTween = -1;
    private int _handFadeTween = -1, _arrowFadeTween = -1;

    public static new TutorialAnimationController? instance => Instances<TutorialAnimationController>.Get();

    protected override void Awake()
    {
        base.Awake();
        Instances<TutorialAnimationController>.Set(this);
    }

    protected override void OnDestroy()
    {
        Instances<TutorialAnimationController>.Clear(this);
        base.OnDestroy();
        CancelHandTweens();
        Tween.Cancel(gameObject);
    }

    /// <summary>Finds the page panel, caches its parts and makes every one of them clear; Play waits for page 4.</summary>
    protected override void Start()
    {
        _sfx = Instances<SFXManager>.Require(this);
        _transitions = Instances<TransitionsController>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        _ballAssets = Instances<BallsAssetsManager>.Require(this);
        _pinAssets = Instances<PinsAssetsManager>.Require(this);
        _tutorial = Instances<TutorialController>.Require(this);
        _hud = GameHudController.instance; // optional
        tvp = SceneObject.Find(TutorialController.PANEL_TUTORIAL)?.GetComponent<TutorialViewPresenter>();
        if (tvp is null) return;
        _panelTransform = tvp.GetComponent<RectTransform>();
        _topBacking = tvp.BackingTop?.GetImage(0)?.rectTransform;
        _topBorder = tvp.BackingTop?.GetImage(1)?.rectTransform;
        _bottomBacking = tvp.BackingBottom?.GetImage(0)?.rectTransform;
        _bottomBorder = tvp.BackingBottom?.GetImage(1)?.rectTransform;
        _titles = Array.ConvertAll(tvp.Title, l => l.GetComponent<RectTransform>()!);
        _info = Array.ConvertAll(tvp.Info, l => l.GetComponent<RectTransform>()!);
        _slider = tvp.Slider?.GetRectTransform();
        _pageText = tvp.PageText?.GetComponent<RectTransform>();
        _pointerTransform = tvp.Hand?.GetRectTransform();
        _pointer = tvp.Hand?.gameObject;
        _arrowUpTransform = tvp.ArrowUp?.GetRectTransform();
        _arrowDownTransform = tvp.ArrowDown?.GetRectTransform();

        SetAlpha(_topBacking, 0f);
        SetAlpha(_topBorder, 0f);
        SetAlpha(_bottomBacking, 0f);
        SetAlpha(_bottomBorder, 0f);
        foreach (var t in _titles) SetAlpha(t, 0f);
        foreach (var t in _info) SetAlpha(t, 0f);
        SetAlpha(_slider, 0f);
        SetGroupAlpha(tvp.PageIcon, 0f);
        SetAlpha(_pageText, 0f);
        SetAlpha(_pointerTransform, 0f);
        SetGroupAlpha(tvp.ArrowUp, 0f);
        SetGroupAlpha(tvp.ArrowDown, 0f);
        SetGroupAlpha(tvp.ArrowSideways, 0f);
        tvp.ShowPlayButton(false);
    }

    // ---- the flow ----

    /// <summary>Hides the HUD and starts the opening, which leads into page 1.</summary>
    public void PlayTutorial()
    {
        _hud?.ShowGameHud(false, false);
        StartCoroutine(TutorialCoroutine());
    }

    public override TUTORIAL_STATE GetState() => _state;

    public override void AdvanceTutorialState()
    {
        if (_state < TUTORIAL_STATE.COMPLETED) _state++;
    }

    /// <summary>Starts the page of the current state (nothing on the first, which the opening runs).</summary>
    public override void Next()
    {
        switch (_state)
        {
            case TUTORIAL_STATE.SWIPE_BACK: SwipeBack(); break;
            case TUTORIAL_STATE.SWIPE_SIDEWAYS: SwipeSideways(); break;
            case TUTORIAL_STATE.POCKET_SHOT: PocketShot(); break;
            case TUTORIAL_STATE.UNLOCK_GEAR: UnlockGear(); break;
            case TUTORIAL_STATE.COMPLETED: TutorialDone(); break;
        }
    }

    /// <summary>Hidden in the first two steps, reset from the spin step on.</summary>
    public override void ShowSpinControl()
    {
        if (_hud is not { } hud) return;
        if (_state is TUTORIAL_STATE.SWIPE_UP or TUTORIAL_STATE.SWIPE_BACK) hud.ShowSpinControl(false);
        else hud.ResetSpinControl();
    }

    public override void EndWaitForSwipeSideways() => waitForStartInputSwipeSideways = false;

    public void SwipeBack() => StartCoroutine(SwipeBackCoroutine());
    public void SwipeSideways() => StartCoroutine(SwipeSidewaysCoroutine());
    public void PocketShot() => StartCoroutine(PocketShotCoroutine());
    public void UnlockGear() => StartCoroutine(UnlockGearCoroutine());
    public void StartPocketShot() => StartCoroutine(PocketShotDemo());

    /// <summary>The end: the page's top row goes, the completion panel comes with its particles.</summary>
    public void TutorialDone()
    {
        _sfx.Menu_SelectStandard();
        float f = fadeDuration;
        FadeBackings(0f, 0f, f);
        FadeGroup(tvp?.PageIcon, 0f, f);
        Fade(_pageText, 0f, f);
        Fade(Title(4), 0f, f);
        _tutorial.ShowTutorialComplete(true);
        Analytics.TrackScreen("Tutorial_Completed");
    }

    // ---- the routines ----

    public IEnumerator TutorialCoroutine()
    {
        yield return StartCoroutine(BeginCortouine());
        yield return new WaitForSeconds(1f);
        yield return StartCoroutine(SwipeUpCoroutine());
    }

    public IEnumerator BeginCortouine()
    {
        int last = FadeBackings(BACKING_ALPHA, 1f, fadeDuration);
        while (Tween.IsTweening(last)) yield return null;
    }

    public IEnumerator SwipeUpCoroutine()
    {
        yield return PageStart("Tutorial_1");
        yield return WaitFor(FadePageIn(0, false, true));
        waitForInputSwipeUp = true;
        float f = fadeDuration;
        while (waitForInputSwipeUp)
        {
            PlaceHand(swipeUpPointerAnchorMinMaxY, swipeUpPointerPositionStart);
            if (_arrowUpTransform is not null) _arrowUpTransform.transform.localScale = swipeUpArrowScaleStart;
            CancelHandTweens();
            Fade(_pointerTransform, 1f, f);
            FadeGroup(tvp?.ArrowUp, 1f, f);
            _handStrokeTween = MovePointerY(swipeUpPointerPositionYEnd, swipeUpSpeed);
            if (_arrowUpTransform is not null) _arrowStrokeTween = Tween.Scale(_arrowUpTransform.gameObject, swipeUpArrowScaleEnd, swipeUpSpeed).id;
            _handFadeTween = Fade(_pointerTransform, 0f, f, swipeUpSpeed - f);
            _arrowFadeTween = FadeGroup(tvp?.ArrowUp, 0f, f, swipeUpSpeed - f);
            // the stroke runs its full time unless the ball goes in the middle of it (frame times
            // summed as floats fall a hair short of the stroke time: allow for that)
            float elapsed = 0f;
            while (waitForInputSwipeUp && elapsed < swipeUpSpeed - 1e-4f)
            {
                yield return null;
                elapsed += Time.deltaTime;
            }
        }
        CancelHandTweens();
        Fade(_pointerTransform, 0f, f);
        FadeGroup(tvp?.ArrowUp, 0f, f);
        FadePageOut(0, titleDelay: -1f);
    }

    public IEnumerator SwipeBackCoroutine()
    {
        yield return PageStart("Tutorial_2");
        yield return WaitFor(FadePageIn(1, true, true));
        float f = fadeDuration;
        PlaceHand(swipeBackPointerAnchorMinMaxY, swipeBackPointerPositionStart);
        if (_arrowDownTransform is not null) _arrowDownTransform.transform.localScale = swipeBackArrowScaleStart;
        Fade(_pointerTransform, 1f, f);
        FadeGroup(tvp?.ArrowDown, 1f, f);
        _handStrokeTween = MovePointerY(swipeBackPointerPositionYEnd, 2f, Ease.InOutExpo, -1);
        if (_arrowDownTransform is not null)
            _arrowStrokeTween = Tween.Scale(_arrowDownTransform.gameObject, swipeBackArrowScaleEnd, 2f).SetEase(Ease.InOutExpo).SetPingPong(-1).id;
        waitForInputSwipeUp = true;
        waitForInputSwipeBack = true;
        while (waitForInputSwipeUp || waitForInputSwipeBack) yield return null;
        Fade(_pointerTransform, 0f, f);
        FadeGroup(tvp?.ArrowDown, 0f, f);
        yield return WaitFor(FadePageOut(1, f * 0.5f));
        // the endless stroke and its arrow end with their page
        CancelTween(ref _handStrokeTween);
        CancelTween(ref _arrowStrokeTween);
    }

    public IEnumerator SwipeSidewaysCoroutine()
    {
        yield return PageStart("Tutorial_3");
        yield return WaitFor(FadePageIn(2, true, true, slider: true));
        float f = fadeDuration;
        PlaceHand(swipeSidewaysPointerAnchorMinMaxY, swipeSidewaysStartPosition);
        Fade(_pointerTransform, 1f, f);
        yield return WaitFor(FadeGroup(tvp?.ArrowSideways, 1f, f));
        waitForInputSwipeUp = true;
        waitForInputSwipeBack = true;
        waitForInputSwipeSideways = true;
        waitForStartInputSwipeSideways = true;
        _hud?.BeginSpinControlInput(0f);
        bool right = true, dimmed = false;
        while (SidewaysHintGoesOn())
        {
            // the press, then the swing while the player still has not thrown
            _handPulseTween = _pointer is null ? -1 : Tween.Scale(_pointer, new Vector3(1.1f), 1f).SetEase(Ease.InOutSine).SetPingPong(1).id;
            while (SidewaysHintGoesOn() && Tween.IsTweening(_handPulseTween))
            {
                DimWhenTouched(ref dimmed);
                yield return null;
            }
            if (!SidewaysHintGoesOn()) break;
            _handStrokeTween = MovePointerX(right ? swipeSidewaysPointerRight : swipeSidewaysPointerLeft, 2f, Ease.InOutSine, 1);
            while (SidewaysHintGoesOn() && Tween.IsTweening(_handStrokeTween))
            {
                DimWhenTouched(ref dimmed);
                yield return null;
            }
            right = !right;
        }
        CancelTween(ref _handPulseTween);
        CancelTween(ref _handStrokeTween);
        if (_pointer is not null) _pointer.transform.localScale = Vector3.One;
        _hud?.EndSpinControlInput();
        Fade(_pointerTransform, 0f, f);
        FadeGroup(tvp?.ArrowSideways, 0f, f);
        yield return WaitFor(FadePageOut(2, f * 0.5f, slider: true));
    }

    private bool SidewaysHintGoesOn() => waitForInputSwipeUp && waitForInputSwipeBack;

    /// <summary>Once the player has touched the spin control the hand and its arrow step back to half alpha.</summary>
    private void DimWhenTouched(ref bool dimmed)
    {
        if (dimmed || waitForStartInputSwipeSideways) return;
        dimmed = true;
        Fade(_pointerTransform, 0.5f, fadeDuration);
        FadeGroup(tvp?.ArrowSideways, 0.5f, fadeDuration);
    }

    public IEnumerator PocketShotCoroutine()
    {
        yield return PageStart("Tutorial_4");
        yield return StartCoroutine(WhileTransitioning());
        _hud?.BeginSpinControlInput(0f);
        tvp?.ShowPlayButton(true);
        yield return WaitFor(FadePageIn(3, true, false));
        PlaceHand(pocketShotPlayPointerAnchorMinMaxY, pocketShotPlayPointerStart);
        Fade(_pointerTransform, 1f, fadeDuration);
        if (_pointer is not null) _handPulseTween = Tween.Scale(_pointer, new Vector3(1.15f), 1f).SetEase(Ease.OutSine).SetPingPong(-1).id;
    }

    /// <summary>The scripted pocket shot that Play starts: the hand moves the ball, sets spin, pulls back and throws.</summary>
    public IEnumerator PocketShotDemo()
    {
        float f = fadeDuration, d = pocketShotControlDelay;
        CancelTween(ref _handPulseTween);
        if (_pointer is not null) _pointer.transform.localScale = Vector3.One;
        yield return WaitFor(Fade(_pointerTransform, 0f, f));
        yield return new WaitForSeconds(1f);

        // the ball over to the pocket side
        PlaceHand(pocketShotMoveBallXPointerAnchorMinMaxY, pocketShotMoveBallXPointerStart);
        yield return WaitFor(Fade(_pointerTransform, 1f, f));
        int hand = MovePointerX(pocketShotMoveBallXPointerEndX, pocketShotMoveBallXPointerSpeed, Ease.InOutSine);
        Tween.Value(gameObject, 0f, pocketShotBallPositionX, pocketShotMoveBallXPointerSpeed, UpdateBallPositionX).SetEase(Ease.InOutSine);
        yield return WaitFor(hand);

        // spin on the control
        yield return WaitFor(Fade(_pointerTransform, 0f, f));
        PlaceHand(swipeSidewaysPointerAnchorMinMaxY, pocketShotSpinControlPointerStart);
        yield return WaitFor(Fade(_pointerTransform, 1f, f));
        hand = MovePointerX(pocketShotSpinControlPointerEndX, pocketShotSpinControlPointerSpeed, Ease.InOutSine);
        Tween.Value(gameObject, 0f, -0.25f, pocketShotSpinControlPointerSpeed, UpdateSpinControlValue).SetEase(Ease.InOutSine);
        yield return WaitFor(hand);
        _hud?.EndSpinControlInput();
        yield return WaitFor(Fade(_pointerTransform, 0f, f));
        yield return new WaitForSeconds(d);

        // the pull-back: the ball goes back and up as the hand comes down
        PlaceHand(swipeBackPointerAnchorMinMaxY, new Vector2(pocketShotMoveBallXPointerEndX, swipeBackPointerPositionStart.Y));
        yield return WaitFor(Fade(_pointerTransform, 1f, f));
        float pull = pocketShotPullBackPointerSpeed, throwTime = pocketShotThrowPointerSpeed;
        MovePointerY(pocketShotPullBackPointerEndY, pull);
        float p = 0f;
        while (true)
        {
            p -= Time.deltaTime * PULL_BACK_DEPTH / pull;
            PlaceBallPulledBack(pocketShotBallPositionX, p);
            if (p <= -PULL_BACK_DEPTH) break;
            yield return null;
        }

        // the throw: the ball slides back to the centre line as it comes forward
        if (_pointerTransform is not null)
            Tween.To(_pointer, () => _pointerTransform.anchoredPosition, v => _pointerTransform.anchoredPosition = v, pocketShotThrowPointerEnd, throwTime);
        Fade(_pointerTransform, 0f, f, MathF.Max(0f, throwTime - 0.4f * f));
        while (p <= 0f)
        {
            PlaceBallPulledBack(pocketShotBallPositionX * MathF.Abs(p) / PULL_BACK_DEPTH, p);
            p += Time.deltaTime * PULL_BACK_DEPTH / throwTime;
            yield return null;
        }
        Game.instance?.TutorialThrow();
        yield return new WaitForSeconds(d);

        // page 4 goes
        Fade(Title(3), 0f, f, f * 0.5f);
        Fade(Info(3), 0f, f);
        int last = FadeBackings(0f, 0f, f * 0.5f);
        FadeGroup(tvp?.PageIcon, 0f, f);
        Fade(_pageText, 0f, f);
        yield return WaitFor(last);
        yield return new WaitForSeconds(3f * d);
    }

    /// <summary>How far behind its start the scripted pull-back takes the ball (metres).</summary>
    public const float PULL_BACK_DEPTH = 0.7f;

    private static void PlaceBallPulledBack(float x, float p)
    {
        var balls = BallsManager.instance;
        var game = Game.instance;
        if (balls is null || game is null) return;
        float radius = balls.GetBallRadius();
        float y = radius + balls.GetBallPullBackHeight(MathF.Abs(p));
        float z = MathF.Min(game.ballStartZ + p, -radius);
        balls.MoveBallPosition(new Vector3(x, y, z));
        balls.SetBallState(BallGame.BALL_STATE.PULLBACK);
    }

    public IEnumerator UnlockGearCoroutine()
    {
        yield return PageStart("Tutorial_5");
        PlaceShowcase();
        var down = new Vector2(0f, -UNLOCK_GEAR_TOP_OFFSET);
        MoveBy(_topBacking, down);
        MoveBy(_topBorder, down);
        MoveBy(tvp?.PageIcon?.GetRectTransform(), down);
        MoveBy(_pageText, down);
        MoveBy(Title(4), down);
        int last = FadePageIn(4, true, false);
        _currencyBar.ShowCurrencyBar(true);
        isGearShowcaseShown = true;
        yield return WaitFor(last);
    }

    /// <summary>The showcase ball and pin stand where the rack stood, without gravity or colliders; the rack goes.</summary>
    private void PlaceShowcase()
    {
        if (_ballAssets.GetNextTutorialBall() is { } ball && ball)
        {
            ball.SetPosition(TutorialBallPosition);
            ball.Activate(false, true, false);
        }
        PinsManager.instance?.HideAllPins();
        if (_pinAssets.GetNextTutorialPin() is { } pin && pin)
        {
            pin.SetPosition(TutorialPinPosition);
            pin.Activate(false, true, false);
        }
    }

    public IEnumerator WhileTransitioning()
    {
        while (_transitions.IsTransitionInProgress()) yield return null;
    }

    // ---- tween step handlers ----

    public void UpdatePointerPositionX(float x)
    {
        if (_pointerTransform is null) return;
        _pointerTransform.anchoredPosition = new Vector2(x, _pointerTransform.anchoredPosition.Y);
    }

    public void UpdatePointerPositionY(float y)
    {
        if (_pointerTransform is null) return;
        _pointerTransform.anchoredPosition = new Vector2(_pointerTransform.anchoredPosition.X, y);
    }

    public void UpdateSpinControlValue(float value) => _hud?.MoveSpinControlInput(value);

    public void UpdateBallPositionX(float x)
    {
        var balls = BallsManager.instance;
        if (balls is null || balls.GetBall() is null) return;
        var p = balls.GetBallPosition();
        balls.MoveBallPosition(new Vector3(x, p.Y, p.Z));
    }

    // ---- the pages' common fades ----

    /// <summary>Reports the page and waits half a shutter transition.</summary>
    private IEnumerator PageStart(string screenName)
    {
        Analytics.TrackScreen(screenName);
        float half = _transitions.GetHalfTransitionDuration();
        if (half > 0f) yield return new WaitForSeconds(half);
    }

    /// <summary>Fades page <paramref name="page"/> in and returns the tween its hint waits for.</summary>
    private int FadePageIn(int page, bool backings, bool infoDelayed, bool slider = false)
    {
        float f = fadeDuration;
        if (backings) FadeBackings(BACKING_ALPHA, 1f, f);
        FadeGroup(tvp?.PageIcon, 1f, f);
        _tutorial.SetPageText((page + 1) + "/5");
        Fade(_pageText, 1f, f);
        Fade(Title(page), 1f, f);
        int info = Fade(Info(page), 1f, f, infoDelayed ? f * 0.5f : 0f);
        if (!slider) return info;
        return Fade(_slider, 1f, f, f * 0.5f);
    }

    /// <summary>Fades pages 1 to 3 out; a negative title delay clears the title at once. Returns the title's fade.</summary>
    private int FadePageOut(int page, float titleDelay, bool slider = false)
    {
        float f = fadeDuration;
        int title = -1;
        if (titleDelay < 0f) SetAlpha(Title(page), 0f);
        else title = Fade(Title(page), 0f, f, titleDelay);
        Fade(Info(page), 0f, f);
        FadeGroup(tvp?.PageIcon, 0f, f);
        Fade(_pageText, 0f, f);
        if (slider) Fade(_slider, 0f, f);
        FadeBackings(0f, 0f, f * 0.5f);
        return title;
    }

    /// <summary>Both backings and both borders; returns the bottom border's fade.</summary>
    private int FadeBackings(float backing, float border, float time)
    {
        Fade(_topBacking, backing, time);
        Fade(_bottomBacking, backing, time);
        Fade(_topBorder, border, time);
        return Fade(_bottomBorder, border, time);
    }

    private RectTransform? Title(int page) => page < _titles.Length ? _titles[page] : null;
    private RectTransform? Info(int page) => page < _info.Length ? _info[page] : null;

    private static int Fade(RectTransform? rect, float to, float time, float delay = 0f)
    {
        if (rect?.GetComponentInChildren<Graphic>() is not { } g) return -1;
        return Tween.Alpha(g, to, time).SetDelay(delay).id;
    }

    private static int FadeGroup(ViewPresenter? widget, float to, float time, float delay = 0f)
    {
        if (widget?.GetComponent<CanvasGroup>() is not { } group) return -1;
        return Tween.Alpha(group, to, time).SetDelay(delay).id;
    }

    private static void SetAlpha(RectTransform? rect, float alpha)
    {
        if (rect?.GetComponentInChildren<Graphic>() is { } g) g.alpha = alpha;
    }

    private static void SetGroupAlpha(ViewPresenter? widget, float alpha)
    {
        if (widget?.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
    }

    private static void MoveBy(RectTransform? rect, Vector2 offset)
    {
        if (rect is not null) rect.anchoredPosition += offset;
    }

    /// <summary>A routine that waits while tween <paramref name="id"/> runs (at once when none).</summary>
    private static IEnumerator WaitFor(int id)
    {
        while (Tween.IsTweening(id)) yield return null;
    }

    // ---- the hand ----

    /// <summary>The hand's vertical anchors from (min y, max y), its x anchors kept, and its position.</summary>
    private void PlaceHand(Vector2 anchorMinMaxY, Vector2 position)
    {
        var rect = _pointerTransform;
        if (rect is null) return;
        rect.anchorMin = new Vector2(rect.anchorMin.X, anchorMinMaxY.X);
        rect.anchorMax = new Vector2(rect.anchorMax.X, anchorMinMaxY.Y);
        rect.anchoredPosition = position;
    }

    private int MovePointerY(float to, float time, Ease ease = Ease.Linear, int pingPong = 0)
    {
        if (_pointerTransform is null) return -1;
        var h = Tween.Value(_pointer, _pointerTransform.anchoredPosition.Y, to, time, UpdatePointerPositionY).SetEase(ease);
        if (pingPong != 0) h.SetPingPong(pingPong);
        return h.id;
    }

    private int MovePointerX(float to, float time, Ease ease = Ease.Linear, int pingPong = 0)
    {
        if (_pointerTransform is null) return -1;
        var h = Tween.Value(_pointer, _pointerTransform.anchoredPosition.X, to, time, UpdatePointerPositionX).SetEase(ease);
        if (pingPong != 0) h.SetPingPong(pingPong);
        return h.id;
    }

    private void CancelHandTweens()
    {
        CancelTween(ref _handStrokeTween);
        CancelTween(ref _arrowStrokeTween);
        CancelTween(ref _handPulseTween);
        CancelTween(ref _handFadeTween);
        CancelTween(ref _arrowFadeTween);
    }

    private static void CancelTween(ref int id)
    {
        if (id >= 0 && Tween.IsTweening(id)) Tween.Cancel(id);
        id = -1;
    }
}

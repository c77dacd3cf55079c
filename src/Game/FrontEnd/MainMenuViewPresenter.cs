/*
 * Builds the main menu's buttons and runs their life on screen: entrance, idle drift and leave.
 * Build makes the buttons, OnViewCreated wraps the ones in use as motion objects with tween-id
 * arrays, and Start finds the camera and currency bar. AnimationCoroutine brings the buttons in,
 * and each big button's last entrance move starts an idle step that chains to the next. An action
 * such as Play or Shop calls BeginLeave first, then starts the pressed button's animation and the
 * others' exits, and ends with YieldHide. Entrance, idle and leave write to the same id arrays, so
 * the old tweens must be cancelled before a new phase fills them.
 */
using System.Collections;
using System.Numerics;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The main menu: the big Play, Shop, Gear and Pass and Play buttons, the small Settings, rate/info and
/// game-services buttons. It flies in when it comes back on top, the big buttons then drift (and Play
/// pulses) until the next action, and every action sends the pressed button up and the others away
/// before the panel hides.
/// </summary>
public sealed class MainMenuViewPresenter : AnimatedViewPresenter
{
    public ButtonViewPresenter? PlayButton, GearButton, ShopButton, PassAndPlayButton, SettingsButton,
        GameCentre, GooglePlay, FacebookButton, RateButton, InfoButton;

    /// <summary>
    /// Radii are in canvas units and bound each axis separately, so a button can stray up to the
    /// radius sideways and up or down at once.
    /// </summary>
    public float playButton_idleRadius = 6f;
    public float shopButton_idleRadius = 4f;
    public float gearButton_idleRadius = 4f;
    public float passAndPlayButton_idleRadius = 2f;
    /// <summary>Seconds of one idle wander.</summary>
    public float idleAnimDuration = 14f;
    /// <summary>Seconds of one half of the Play button's pulse.</summary>
    public float idleScaleDuration = 2f;

    /// <summary>
    /// Must stay 8 while GenerateRandomIdleSpline fills fixed indices: 0 and 1 for rest, 2 to 5
    /// random, 6 and 7 for rest.
    /// </summary>
    public const int idleSplineSize = 8;
    /// <summary>
    /// Slots per button. The big buttons need three (x, y and scale on entry), while a pressed
    /// small button needs four, all filled by SettingsSelected and SlotSelected.
    /// </summary>
    private const int _playTweenCount = 3, _shopTweenCount = 3, _gearTweenCount = 3, _passAndPlayTweenCount = 3;
    private const int _settingsTweenCount = 4, _infoRateTweenCount = 4, _appleGoogleTweenCount = 4;

    private ButtonViewPresenter? _infoRateButton;
    private ButtonViewPresenter? _appleGoogleButton;
    private MenuButtonMotion? _play, _gear, _shop, _passAndPlay, _settings, _infoRate, _appleGoogle;
    private int[] _playButtonTweenID = Array.Empty<int>(), _shopButtonTweenID = Array.Empty<int>(),
        _gearButtonTweenID = Array.Empty<int>(), _passAndPlayButtonTweenID = Array.Empty<int>(),
        _settingsButtonTweenID = Array.Empty<int>(), _infoRateButtonTweenID = Array.Empty<int>(),
        _appleGoogleButtonTweenID = Array.Empty<int>();
    private RectTransformRotator? _settingsRotator;
    /// <summary>
    /// The speed found at creation, kept because the press animation drives the rotator's live
    /// speed far away from it.
    /// </summary>
    private float _settingsRotationSpeed;
    /// <summary>
    /// One buffer shared by the four wandering buttons and overwritten by each new path, so Wander
    /// copies the points out straight away.
    /// </summary>
    private Vector3[] _splineVectors = Array.Empty<Vector3>();
    private bool _isPlayButtonHighlighting;
    /// <summary>
    /// The idle steps held as delegates, so that each step can pass itself as the completion
    /// callback of the tween it starts.
    /// </summary>
    private Action? _playIdle, _shopIdle, _gearIdle, _passAndPlayIdle;
    // the scene's camera rig and the first scene's currency bar; the front end's controllers are made
    // after the panels start and are looked up when the menu needs them
    private CameraFE _camera = null!;
    private CurrencyBarController _currencyBar = null!;

    /// <summary>Whether the Play button's last idle step was a wander.</summary>
    public bool isPlayButtonHighlighting => _isPlayButtonHighlighting;
    /// <summary>The button in the rate/info slot.</summary>
    public ButtonViewPresenter? infoRateButton => _infoRateButton;

    /// <summary>Purple of the Pass and Play button.</summary>
    public static PanelStyle PassAndPlayStyle => UiSkin.ButtonStyle(Color.FromBytes(196, 132, 255), Color.FromBytes(124, 64, 214), Color.FromBytes(62, 24, 120));

    /// <summary>Lays the menu out on <paramref name="canvas"/>: the big buttons left and right of the middle, the small round ones in a row below.</summary>
    public static MainMenuViewPresenter Build(SceneObject canvas)
    {
        var panel = FrontEndWidgets.Panel(canvas, "MainMenu");
        var menu = panel.AddComponent<MainMenuViewPresenter>();
        menu.PlayButton = FrontEndWidgets.Button(panel, "PlayButton", "Play", UiTheme.Go, new(560f, 250f), new(-320f, 70f), 110, IconKind.Play);
        menu.ShopButton = FrontEndWidgets.Button(panel, "ShopButton", "Shop", UiTheme.Gold, new(440f, 160f), new(320f, 160f), 64, IconKind.Coin);
        menu.GearButton = FrontEndWidgets.Button(panel, "GearButton", "Gear", UiTheme.Neutral, new(440f, 160f), new(320f, -20f), 64, IconKind.Ball);
        menu.PassAndPlayButton = FrontEndWidgets.Button(panel, "PassAndPlayButton", "Pass and Play", PassAndPlayStyle, new(600f, 140f), new(-320f, -160f), 52, IconKind.People);
        menu.SettingsButton = FrontEndWidgets.RoundButton(panel, "SettingsButton", UiTheme.Neutral, 150f, new(-180f, -370f), IconKind.Gear);
        var gearIcon = menu.SettingsButton.gameObject.transform.Find("Icon")?.gameObject;
        if (gearIcon is not null) gearIcon.AddComponent<RectTransformRotator>().speed = -40f;
        // Rate and Info are built on the same spot. OnViewCreated picks the one that fills the
        // slot, and Show then acts on that one only.
        menu.RateButton = FrontEndWidgets.RoundButton(panel, "RateButton", UiTheme.Gold, 150f, new(0f, -370f), IconKind.Star);
        menu.InfoButton = FrontEndWidgets.RoundButton(panel, "InfoButton", UiTheme.Neutral, 150f, new(0f, -370f), IconKind.Info);
        menu.GooglePlay = FrontEndWidgets.RoundButton(panel, "GooglePlay", UiTheme.Go, 150f, new(180f, -370f), IconKind.Trophy);
        // the other platforms' services buttons share the game-services slot and never show
        menu.GameCentre = FrontEndWidgets.RoundButton(panel, "GameCentre", UiTheme.Neutral, 150f, new(180f, -370f), IconKind.Trophy);
        menu.FacebookButton = FrontEndWidgets.RoundButton(panel, "FacebookButton", UiTheme.Neutral, 150f, new(360f, -370f), IconKind.People);
        return menu;
    }

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        showAnimDuration = 0.5f;
        hideAnimDuration = 0.75f;
        // The motions come from the button fields, so those must be filled before this runs. A
        // missing button gives a null motion, which the animation methods skip.
        _play = Motion(PlayButton);
        _gear = Motion(GearButton);
        _shop = Motion(ShopButton);
        _passAndPlay = Motion(PassAndPlayButton);
        _playButtonTweenID = MenuButtonMotion.NoTweens(_playTweenCount);
        _gearButtonTweenID = MenuButtonMotion.NoTweens(_gearTweenCount);
        _shopButtonTweenID = MenuButtonMotion.NoTweens(_shopTweenCount);
        _passAndPlayButtonTweenID = MenuButtonMotion.NoTweens(_passAndPlayTweenCount);
        _settings = Motion(SettingsButton);
        _settingsButtonTweenID = MenuButtonMotion.NoTweens(_settingsTweenCount);
        _settingsRotator = SettingsButton?.GetComponentInChildren<RectTransformRotator>();
        _settingsRotationSpeed = _settingsRotator?.speed ?? 0f;

        // Only a stored value of 1 counts as rated; a missing key or another number leaves the
        // Rate button in the slot.
        bool rated = PlayerPrefs.HasKey(Constants.RATED_GAME) && PlayerPrefs.GetInt(Constants.RATED_GAME) == 1;
        _infoRateButton = rated ? InfoButton : RateButton;
        _infoRate = Motion(_infoRateButton);
        _infoRateButtonTweenID = MenuButtonMotion.NoTweens(_infoRateTweenCount);

        _appleGoogleButton = GooglePlay;
        _appleGoogle = Motion(_appleGoogleButton);
        _appleGoogleButtonTweenID = MenuButtonMotion.NoTweens(_appleGoogleTweenCount);
        // Needed before the first wander, since the field starts as an empty array and writing
        // index 0 would throw.
        _splineVectors = new Vector3[idleSplineSize];

        _playIdle = PlayButton_IdleTween;
        _shopIdle = ShopButton_IdleTween;
        _gearIdle = GearButton_IdleTween;
        _passAndPlayIdle = PassAndPlayButton_IdleTween;
    }

    /// <summary>
    /// Hides the two slot buttons and the services buttons once the buttons themselves are set up (the
    /// panel is made before them); the menu's own show then brings back the ones in the slots.
    /// </summary>
    protected override void Start()
    {
        _camera = Instances<CameraFE>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        InfoButton?.Show(false);
        RateButton?.Show(false);
        GameCentre?.Show(false);
        GooglePlay?.Show(false);
        FacebookButton?.Show(false);
        // The panel may have been shown before this ran, and the calls above have just hidden its
        // slot buttons, so the visible state is applied again.
        if (isVisible) Show(true);
    }

    /// <summary>
    /// Gives null both for a missing button and for one without a RectTransform, so callers need a
    /// single null check.
    /// </summary>
    private static MenuButtonMotion? Motion(ButtonViewPresenter? button) =>
        button?.GetComponent<RectTransform>() is { } rect ? new MenuButtonMotion(rect) : null;

    protected override void OnViewDestroyed()
    {
        CancelTweens();
        // Cancelling by object also reaches a tween whose id slot has since been overwritten,
        // which CancelTweens can no longer find.
        foreach (var m in new[] { _play, _gear, _shop, _passAndPlay, _settings, _infoRate, _appleGoogle })
            if (m is not null) Tween.Cancel(m.gameObject);
        base.OnViewDestroyed();
    }

    public override void Show(bool show)
    {
        // Visibility is passed on button by button. The services and rate/info buttons go through
        // their slot fields, so the unused alternatives stay as Start left them.
        isVisible = show;
        PlayButton?.Show(show);
        GearButton?.Show(show);
        ShopButton?.Show(show);
        PassAndPlayButton?.Show(show);
        SettingsButton?.Show(show);
        _appleGoogleButton?.Show(show);
        _infoRateButton?.Show(show);
        if (show && Environment.instance is { } alley) alley.FadeFog(); // optional
    }

    /// <summary>Showing is the base's; hiding is left to the leave animations, and the next screen waits their length.</summary>
    public override float ShowAnimated(bool show, float yieldDuration) =>
        show ? base.ShowAnimated(true, yieldDuration) : hideAnimDuration;

    public override void MakeButtonsInteractable(bool interactable)
    {
        PlayButton?.MakeInteractable(interactable);
        GearButton?.MakeInteractable(interactable);
        ShopButton?.MakeInteractable(interactable);
        PassAndPlayButton?.MakeInteractable(interactable);
        SettingsButton?.MakeInteractable(interactable);
        // Rate and Info are both set although one is hidden, so the state is already right when
        // GameRated swaps them.
        RateButton?.MakeInteractable(interactable);
        InfoButton?.MakeInteractable(interactable);
        GooglePlay?.MakeInteractable(interactable);
        // These two stay disabled whatever the argument, as they never take part in the menu.
        GameCentre?.MakeInteractable(false);
        FacebookButton?.MakeInteractable(false);
    }

    public void CancelTweens()
    {
        // Works only through the stored ids and moves nothing back to rest; the leave animations
        // start from wherever the buttons stopped.
        MenuButtonMotion.Cancel(_playButtonTweenID);
        MenuButtonMotion.Cancel(_shopButtonTweenID);
        MenuButtonMotion.Cancel(_gearButtonTweenID);
        MenuButtonMotion.Cancel(_passAndPlayButtonTweenID);
        MenuButtonMotion.Cancel(_settingsButtonTweenID);
        MenuButtonMotion.Cancel(_infoRateButtonTweenID);
        MenuButtonMotion.Cancel(_appleGoogleButtonTweenID);
    }

    private float W => ScreenSize().X;
    private float H => ScreenSize().Y;

    /// <summary>
    /// Measured on each call, so offsets given as fractions of W and H follow the current canvas
    /// size. Without a canvas the UI module's screen size is used.
    /// </summary>
    private Vector2 ScreenSize()
    {
        var canvas = _rectTransform?.canvas;
        return canvas is not null ? new Vector2(canvas.rectTransform.rect.width, canvas.rectTransform.rect.height) : UiModule.ScreenSize;
    }

    // ---- entrance ----

    public override IEnumerator AnimationCoroutine(bool show)
    {
        // Hiding has no work here because Play, Shop and the other actions start their own leave
        // tweens.
        if (!show) yield break;
        Show(true);
        // Leftover leave or idle tweens would pull against the entrance, and their ids are about
        // to be overwritten.
        CancelTweens();
        _camera.SetCameraState(CameraFE.CAMERA_STATE.DEFAULT_FE);
        float d = showAnimDuration, w = W, h = H;
        // Times are fractions of d, and the idle starts from the axis that ends last. Play's x
        // ends at 0.5d + 0.1d = 0.6d and its y at 0.5d, so x starts it; Gear's x ends at 0.95d and
        // its y at 1.0d, so y does. Keep the flag in step when changing a time or delay.
        Enter(_play, _playButtonTweenID, new Vector2(-0.5f * w, 0.25f * h), 0.5f * d, 0.1f * d, 0.5f * d, 0f, 0.6f * d, 0f, Ease.OutQuad, xStartsIdle: true, _playIdle);
        Enter(_shop, _shopButtonTweenID, new Vector2(0.4f * w, 0.2f * h), 0.5f * d, 0.25f * d, 0.5f * d, 0.3f * d, 0.5f * d, 0.3f * d, Ease.OutQuad, xStartsIdle: false, _shopIdle);
        Enter(_gear, _gearButtonTweenID, new Vector2(-0.3f * w, -0.15f * h), 0.5f * d, 0.45f * d, 0.5f * d, 0.5f * d, 0.5f * d, 0.5f * d, Ease.OutQuad, xStartsIdle: false, _gearIdle);
        // Both axes end together here: x at 0.75d + 0.25d and y at 1.0d, so the whole entrance
        // just fits in d.
        Enter(_passAndPlay, _passAndPlayButtonTweenID, new Vector2(0.6f * w, 0.8f * h), 0.75f * d, 0.25f * d, 1.0f * d, 0f, 0.8f * d, 0f, Ease.Linear, xStartsIdle: true, _passAndPlayIdle);

        // Puts back the normal turn in case the last press's spin was cancelled before its
        // completion could do so.
        if (_settingsRotator is not null) _settingsRotator.speed = _settingsRotationSpeed;
        // The three rises end one after another, from left to right. The last takes 0.7d plus a
        // 0.3d settle, exactly d.
        Rise(_settings, _settingsButtonTweenID, 0.5f * d);
        Rise(_infoRate, _infoRateButtonTweenID, 0.6f * d);
        Rise(_appleGoogle, _appleGoogleButtonTweenID, 0.7f * d);

        float t = 0f;
        // The tweens run by themselves; this loop only keeps the coroutine alive for d seconds,
        // about 30 frames at 60 a second with d = 0.5.
        while (t < d)
        {
            t += Time.deltaTime;
            yield return null;
        }
    }

    private void Enter(MenuButtonMotion? m, int[] ids, Vector2 offset, float xTime, float xDelay, float yTime, float yDelay,
                       float scaleTime, float scaleDelay, Ease scaleEase, bool xStartsIdle, Action? idle)
    {
        if (m is null) return;
        // Shrunk and moved to the start at once, because a delayed tween would otherwise leave the
        // button in full view at rest until it begins.
        m.scale = 0f;
        var start = m.rest + offset;
        m.position = start;
        var x = m.MoveX(start.X, m.rest.X, xTime, Ease.OutQuad, xDelay);
        var y = m.MoveY(start.Y, m.rest.Y, yTime, Ease.OutQuad, yDelay);
        // The idle wander moves both axes and takes over slot 0, so it must wait for the later of
        // the two moves.
        if (idle is not null) (xStartsIdle ? x : y).SetOnComplete(idle);
        ids[0] = x;
        ids[1] = y;
        ids[2] = m.Scale(1f, scaleTime, scaleEase, scaleDelay);
    }

    private void Rise(MenuButtonMotion? m, int[] ids, float time)
    {
        if (m is null) return;
        float h = H;
        // Rises from half a screen below to slightly above rest, then settles. With a height of
        // 1000 that is from rest - 500 to rest + 10 and back to rest.
        var above = m.rest + new Vector2(0f, 0.01f * h);
        m.position = m.rest - new Vector2(0f, 0.5f * h);
        float d = showAnimDuration;
        // The second leg's id goes into the same array when it starts, so CancelTweens can stop
        // that leg too.
        ids[0] = m.Move(m.position, above, time, Ease.OutQuad).SetOnComplete(() => ids[1] = m.Move(above, m.rest, 0.3f * d, Ease.InOutQuad));
        // The scale is not reset first: a button that sank away grows from 0, while a pressed
        // Settings button returns from 1.1.
        ids[2] = m.Scale(1f, 0.8f * d, Ease.Linear);
    }

    // ---- idle ----

    /// <summary>Rebuilds the wander path: rest twice, four random points within the radius, rest twice.</summary>
    public Vector3[] GenerateRandomIdleSpline(Vector2 rootPosition, float idleRadius)
    {
        var root = new Vector3(rootPosition, 0f);
        _splineVectors[0] = _splineVectors[1] = root;
        for (int i = 2; i < 6; i++)
        {
            // Maps a random value from 0 to 1 onto +radius to -radius: with radius 6, 0.25 gives 6
            // - 3 = 3. The axes are drawn separately, so the points fill a square, not a circle.
            float a = idleRadius - 2f * idleRadius * Rand.value;
            float b = idleRadius - 2f * idleRadius * Rand.value;
            _splineVectors[i] = root + new Vector3(a, b, 0f);
        }
        _splineVectors[6] = _splineVectors[7] = root;
        // This is the shared buffer, not a fresh array, so use or copy the points before the next
        // call.
        return _splineVectors;
    }

    private int Wander(MenuButtonMotion m, float radius, Action? next)
    {
        // The path starts and ends at rest, so consecutive wanders join without a jump and the
        // drift does not add up.
        var path = GenerateRandomIdleSpline(m.rest, radius);
        // the spline runs in local positions: the rest's local position is the anchored rest plus the anchor's offset
        var offset = m.gameObject.transform.localPosition - new Vector3(m.rect.anchoredPosition, 0f);
        // Each button has its own path array, so refilling the shared buffer for another button
        // leaves this one's points alone. It must hold at least as many points as the path.
        var local = m.path;
        for (int i = 0; i < path.Length; i++) local[i] = path[i] + offset;
        var wander = Tween.MoveSplineLocal(m.gameObject, local, idleAnimDuration);
        if (next is not null) wander.SetOnComplete(next);
        return wander;
    }

    private void ShopButton_IdleTween()
    {
        // Replaces the finished tween's id in slot 0 and hands itself over as the next step, so
        // the drift repeats until it is cancelled.
        if (_shop is not null) _shopButtonTweenID[0] = Wander(_shop, shopButton_idleRadius, _shopIdle);
    }

    private void GearButton_IdleTween()
    {
        if (_gear is not null) _gearButtonTweenID[0] = Wander(_gear, gearButton_idleRadius, _gearIdle);
    }

    private void PassAndPlayButton_IdleTween()
    {
        if (_passAndPlay is not null) _passAndPlayButtonTweenID[0] = Wander(_passAndPlay, passAndPlayButton_idleRadius, _passAndPlayIdle);
    }

    /// <summary>A wander (with even chance, never twice in a row) or one slow pulse, then the next step.</summary>
    private void PlayButton_IdleTween()
    {
        if (_play is null) return;
        // The flag is set by a wander and cleared by a pulse, so a pulse always follows a wander,
        // while after a pulse the chance of a wander is even.
        if (!_isPlayButtonHighlighting && Rand.value > 0.5f)
        {
            _isPlayButtonHighlighting = true;
            _playButtonTweenID[0] = Wander(_play, playButton_idleRadius, _playIdle);
            return;
        }
        // Grows by 5% and comes back, two halves of 2 s each by default, so it ends at the size it
        // started from.
        _playButtonTweenID[0] = Tween.Scale(_play.gameObject, new Vector3(1.05f, 1.05f, 1f), idleScaleDuration)
            .SetEase(Ease.InBounce).SetPingPong(1).SetOnComplete(_playIdle!);
        _isPlayButtonHighlighting = false;
    }

    // ---- leave animations ----

    private void Selected(MenuButtonMotion? m, int[] ids, float grow)
    {
        if (m is null) return;
        float h = hideAnimDuration;
        // Swells on the spot, then shrinks to nothing. With h = 0.75 and grow = 0.3 it swells for
        // 0.225 s and is gone at 0.675 s; grow = 0.4 ends exactly at h, so a larger value would
        // outlast the hide time.
        ids[0] = m.Scale(1.1f, grow * h, Ease.OutExpo);
        ids[1] = m.Scale(0f, 0.6f * h, Ease.InExpo, grow * h);
    }

    private void PlaySelected() => Selected(_play, _playButtonTweenID, 0.3f);
    private void ShopSelected() => Selected(_shop, _shopButtonTweenID, 0.3f);
    private void GearSelected() => Selected(_gear, _gearButtonTweenID, 0.3f);

    private void PassAndPlaySelected()
    {
        Selected(_passAndPlay, _passAndPlayButtonTweenID, 0.4f);
        StartCoroutine(PassAndPlayWaitForComplete());
    }

    /// <summary>
    /// Waits out the leave time before setting the pass-and-play screen to ten frames with both
    /// add-player options shown. Without a controller it does nothing.
    /// </summary>
    private IEnumerator PassAndPlayWaitForComplete()
    {
        float t = 0f;
        while (t < hideAnimDuration)
        {
            t += Time.deltaTime;
            yield return null;
        }
        if (PassAndPlayController.instance is { } pp)
        {
            pp.SelectTenFrame(true);
            pp.ShowAddP3(true);
            pp.ShowAddP4(true);
        }
    }

    private void SettingsSelected()
    {
        if (_settings is not { } m) return;
        float h = hideAnimDuration, hh = H;
        var up = m.rest + new Vector2(0f, 0.05f * hh);
        var ids = _settingsButtonTweenID;
        ids[0] = m.Move(m.position, up, 0.5f * h, Ease.OutExpo);
        ids[1] = m.Scale(1.1f, 0.5f * h, Ease.InOutExpo);
        if (_settingsRotator is { } rotator)
        {
            float speed = _settingsRotationSpeed;
            // Winds the icon from -40 towards -200000 and back, and its completion restores the
            // exact speed. The tween runs on the icon's object, and slot 2 is how CancelTweens
            // reaches it.
            ids[2] = Tween.Value(rotator.gameObject, speed, speed * 5000f, h, v => rotator.speed = v)
                .SetEase(Ease.InExpo).SetPingPong(1).SetOnComplete(() => rotator.speed = speed);
        }
        // Starts from the raised point, not the current position, because it is set up now but
        // begins at 0.5h, when the first move has arrived there.
        ids[3] = m.Move(up, m.rest - new Vector2(0f, 0.5f * hh), 0.5f * h, Ease.InOutExpo, 0.5f * h);
    }

    private void SlotSelected(MenuButtonMotion? m, int[] ids)
    {
        if (m is null) return;
        float h = hideAnimDuration, hh = H;
        var up = m.rest + new Vector2(0f, 0.05f * hh);
        ids[0] = m.Move(m.position, up, 0.5f * h, Ease.OutExpo);
        ids[1] = m.Scale(1.1f, 0.5f * h, Ease.InOutExpo);
        // Unlike Settings, a pressed slot button also shrinks to nothing as it drops.
        ids[2] = m.Scale(0f, 0.5f * h, Ease.InExpo, 0.5f * h);
        ids[3] = m.Move(up, m.rest - new Vector2(0f, 0.5f * hh), 0.5f * h, Ease.InOutExpo, 0.5f * h);
    }

    private void RatingOstrelSelected() => SlotSelected(_infoRate, _infoRateButtonTweenID);
    private void AppleGoogleSelected() => SlotSelected(_appleGoogle, _appleGoogleButtonTweenID);

    /// <summary>Moves by <paramref name="by"/> from where the button is and shrinks away.</summary>
    private void FlyOff(MenuButtonMotion? m, int[] ids, Vector2 by, float time)
    {
        if (m is null) return;
        // Taken from the live position, so a button caught in mid-drift leaves without a jump. The
        // end point shifts by the same small amount.
        var from = m.position;
        ids[0] = m.Move(from, from + by, time, Ease.InExpo);
        ids[1] = m.Scale(0f, time, Ease.Linear);
    }

    /// <summary>
    /// These three helpers use 0.75 of the hide time, about 0.56 s, while Play, Shop and Gear call
    /// FlyOff directly with the full time.
    /// </summary>
    private void PlayHide() => FlyOff(_play, _playButtonTweenID, new Vector2(0.1f * W, -0.25f * H), 0.75f * hideAnimDuration);
    private void ShopHide() => FlyOff(_shop, _shopButtonTweenID, new Vector2(-0.4f * W, -0.2f * H), 0.75f * hideAnimDuration);
    private void GearHide() => FlyOff(_gear, _gearButtonTweenID, new Vector2(0.3f * W, 0.15f * H), 0.75f * hideAnimDuration);

    private void PassAndPlayHide()
    {
        if (_passAndPlay is not { } m) return;
        float h = hideAnimDuration;
        var from = m.position;
        var ids = _passAndPlayButtonTweenID;
        // The axes are separate so that y can start 0.2h later, which bends the path. It ends at
        // 0.8h, inside the hide time.
        ids[0] = m.MoveX(from.X, from.X + 0.4f * W, 0.6f * h, Ease.InQuad);
        ids[1] = m.MoveY(from.Y, from.Y + 0.4f * H, 0.6f * h, Ease.InQuad, 0.2f * h);
        ids[2] = m.Scale(0f, 0.6f * h, Ease.Linear);
    }

    private void SinkAway(MenuButtonMotion? m, int[] ids, float depth)
    {
        if (m is null) return;
        float h = hideAnimDuration;
        // The target is measured from rest, so the button ends at the same depth wherever it was
        // stopped.
        ids[0] = m.Move(m.position, m.rest - new Vector2(0f, depth * H), 0.4f * h, Ease.InQuad);
        ids[1] = m.Scale(0f, 0.4f * h, Ease.InQuad);
    }

    private void SettingsHide() => SinkAway(_settings, _settingsButtonTweenID, 0.5f);
    private void RatingOstrelHide() => SinkAway(_infoRate, _infoRateButtonTweenID, 0.4f);
    private void AppleGoogleHide() => SinkAway(_appleGoogle, _appleGoogleButtonTweenID, 0.5f);

    /// <summary>
    /// Must come first in a leave: it blocks a second press, stops the idle chains from starting
    /// new steps, and frees the id slots for the leave tweens.
    /// </summary>
    private void BeginLeave()
    {
        MakeButtonsInteractable(false);
        CancelTweens();
    }

    /// <summary>
    /// Pass false for the pressed button's own group; otherwise its sink would run against its
    /// selected animation and overwrite ids in the same array.
    /// </summary>
    private void SmallButtonsHide(bool settings = true, bool slot = true, bool services = true)
    {
        if (settings) SettingsHide();
        if (slot) RatingOstrelHide();
        if (services) AppleGoogleHide();
    }

    public void Play()
    {
        BeginLeave();
        PlaySelected();
        float h = hideAnimDuration;
        FlyOff(_shop, _shopButtonTweenID, new Vector2(-0.4f * W, -0.2f * H), h);
        FlyOff(_gear, _gearButtonTweenID, new Vector2(0.3f * W, 0.15f * H), h);
        PassAndPlayHide();
        SmallButtonsHide();
        // Only Play and Pass and Play put the currency bar away; the other actions leave it as it
        // is.
        _currencyBar.ShowCurrencyBar(false);
        YieldHide();
    }

    public void Shop()
    {
        BeginLeave();
        ShopSelected();
        float h = hideAnimDuration;
        FlyOff(_play, _playButtonTweenID, new Vector2(0.1f * W, -0.25f * H), h);
        FlyOff(_gear, _gearButtonTweenID, new Vector2(-0.05f * W, 0.15f * H), h);
        PassAndPlayHide();
        SmallButtonsHide();
        YieldHide();
    }

    public void Gear()
    {
        BeginLeave();
        GearSelected();
        float h = hideAnimDuration;
        FlyOff(_play, _playButtonTweenID, new Vector2(0.5f * W, -0.25f * H), h);
        FlyOff(_shop, _shopButtonTweenID, new Vector2(-0.4f * W, 0.2f * H), h);
        PassAndPlayHide();
        SmallButtonsHide();
        YieldHide();
    }

    public void PassAndPlay()
    {
        BeginLeave();
        PassAndPlaySelected();
        PlayHide();
        ShopHide();
        GearHide();
        SmallButtonsHide();
        _currencyBar.ShowCurrencyBar(false);
        YieldHide();
    }

    public void Settings()
    {
        BeginLeave();
        SettingsSelected();
        PlayHide();
        ShopHide();
        GearHide();
        PassAndPlayHide();
        SmallButtonsHide(settings: false);
        YieldHide();
    }

    public void RatingOstrel()
    {
        BeginLeave();
        RatingOstrelSelected();
        PlayHide();
        ShopHide();
        GearHide();
        PassAndPlayHide();
        SmallButtonsHide(slot: false);
        YieldHide();
    }

    public void AppleGoogle()
    {
        BeginLeave();
        AppleGoogleSelected();
        PlayHide();
        ShopHide();
        GearHide();
        PassAndPlayHide();
        SmallButtonsHide(services: false);
        YieldHide();
    }

    /// <summary>The currency tab: the menu clears away when it is on top, the shop hub leaves when that is.</summary>
    public void CurrencyBar()
    {
        var fe = FEController.instance;
        // Without a front-end controller this comparison is false, so the menu's buttons are not
        // animated away.
        if (fe?.CurrentView() == this)
        {
            BeginLeave();
            PlayHide();
            ShopHide();
            GearHide();
            PassAndPlayHide();
            SmallButtonsHide();
        }
        else if (ShopController.instance is { } shop && fe?.CurrentView() == shop.GetShopView())
        {
            shop.ShopViewBackSelected();
        }
        // Runs after either branch, and also when neither view is on top.
        YieldHide();
    }

    /// <summary>After rating, the slot holds the Info button, at the slot's rest position.</summary>
    public void GameRated()
    {
        // Swaps the slot for this menu only and stores nothing; a newly created menu chooses from
        // the saved rating. Info appears with the next Show(true).
        if (InfoButton is null) return;
        var rest = _infoRate?.rest;
        _infoRateButton = InfoButton;
        _infoRate = Motion(InfoButton);
        // The old slot's rest position is carried over so that the entrance and exit paths stay
        // the same. If the slot had no motion yet, the new one keeps its own.
        if (_infoRate is not null && rest is { } r) _infoRate.rest = r;
    }
}

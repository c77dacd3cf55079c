using System.Collections;
using System.Numerics;
using Tenpin.Audio;

namespace Tenpin.UI;

/// <summary>
/// The shutter wipe over everything: two large panels slide together along a diagonal until they meet
/// in the middle of the screen while three narrow stripes sweep across; after the change behind it the
/// stripes sweep off and the panels part again. One close or one open takes
/// <see cref="halfTransitionDuration"/> of game time; a request made while the shutter moves waits as
/// the one pending request (the last one given) and is carried out when the movement ends.
/// </summary>
public class TransitionsViewPresenter : ViewPresenter
{
    public enum SHUTTER_STATE
    {
        /// <summary>No request is pending.</summary>
        NONE = 0,
        OPEN = 1,
        CLOSED = 2,
        OPENING = 3,
        CLOSING = 4,
    }

    /// <summary>The canvas; its size in its own units gives the screen diagonal.</summary>
    public RectTransform? CanvasTransform;
    /// <summary>The parent of the two shutters, turned to <see cref="transitionRotation"/> before every close.</summary>
    public RectTransform? ShutterTransform;
    public ImageViewPresenter[] Shutters = Array.Empty<ImageViewPresenter>();
    public ImageViewPresenter[] Stripes = Array.Empty<ImageViewPresenter>();
    /// <summary>Degrees of the wipe's diagonal.</summary>
    public float transitionRotation = 45f;
    /// <summary>Seconds of one close or one open.</summary>
    public float halfTransitionDuration = 0.6f;
    /// <summary>Share of a half during which the shutters move.</summary>
    public float shuttersDurationPercent = 0.6f;
    /// <summary>Share of a half during which the stripes move.</summary>
    public float stripesDurationPercent = 0.6f;

    private float _shutterDuration;
    private float _stripesDuration;
    private float _shutterDelay;
    private float _stripesDelay;
    private float _stripesSFXPitch = 1f;
    private WaitForSeconds? _halfTransitionDurationDelay;
    private WaitForSeconds? _stripesDelayWait;
    internal SHUTTER_STATE _shutterState = SHUTTER_STATE.OPEN;
    internal SHUTTER_STATE _targetState = SHUTTER_STATE.NONE;

    private SceneObject? _gameObject;
    private SceneObject[] _shutterObjects = Array.Empty<SceneObject>();
    private SceneObject[] _stripeObjects = Array.Empty<SceneObject>();
    private RectTransform[] _shutterRects = Array.Empty<RectTransform>();
    private RectTransform[] _stripeRects = Array.Empty<RectTransform>();
    /// <summary>The screen diagonal in canvas units.</summary>
    private float _maxScreenDimension;

    // made once, so a wipe starts its tweens without allocating
    private Action<Vector2>? _moveShutters;
    private Action<Vector2>[] _moveStripes = Array.Empty<Action<Vector2>>();
    private RectTransform? _ownRect;
    // made before the overlays in the first scene
    private SFXManager _sfx = null!;

    // each stripe's curve in and out: it leaves on the side opposite to the one it came from
    private static readonly Ease[] StripeEaseIn = { Ease.OutSine, Ease.OutCubic, Ease.OutExpo };
    private static readonly Ease[] StripeEaseOut = { Ease.OutExpo, Ease.OutCubic, Ease.OutSine };

    protected override void Awake()
    {
        OnValidate();
        _sfx = Instances<SFXManager>.Require(this);
        _gameObject = gameObject;
        _shutterObjects = Array.ConvertAll(Shutters, s => s.gameObject);
        _stripeObjects = Array.ConvertAll(Stripes, s => s.gameObject);
        _shutterRects = Array.ConvertAll(_shutterObjects, RectOf);
        _stripeRects = Array.ConvertAll(_stripeObjects, RectOf);
        _moveShutters = p => UpdateShuttersAnchorPos(p.X, p.Y);
        _moveStripes = new Action<Vector2>[_stripeRects.Length];
        for (int i = 0; i < _stripeRects.Length; i++)
        {
            var rect = _stripeRects[i];
            _moveStripes[i] = p => rect.anchoredPosition = p;
        }
        _ownRect = GetComponent<RectTransform>();
        if (_ownRect is not null) _ownRect.DimensionsChanged += Resize;
        Resize();
    }

    protected override void OnDestroy()
    {
        if (_ownRect is not null) _ownRect.DimensionsChanged -= Resize;
    }

    /// <summary>Works out the timings from the designer's values and keeps two shutters and three stripes.</summary>
    public void OnValidate()
    {
        if (Shutters.Length > 2) Shutters = Shutters[..2];
        if (Stripes.Length > 3) Stripes = Stripes[..3];
        _shutterDuration = shuttersDurationPercent * halfTransitionDuration;
        _stripesDuration = stripesDurationPercent * halfTransitionDuration;
        _shutterDelay = halfTransitionDuration - _shutterDuration;
        _stripesDelay = halfTransitionDuration - _stripesDuration;
        _stripesSFXPitch = _stripesDuration > 0f ? 1f / _stripesDuration : 1f;
        _halfTransitionDurationDelay = new WaitForSeconds(halfTransitionDuration);
        _stripesDelayWait = new WaitForSeconds(_stripesDelay);
    }

    private static RectTransform RectOf(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>Shows or hides every shutter and stripe; the panel's own visibility flag stays as it is.</summary>
    public override void Show(bool show)
    {
        foreach (var s in Shutters) s.Show(show);
        foreach (var s in Stripes) s.Show(show);
    }

    public void Hide() => Show(false);

    public void CloseShutter()
    {
        if (IsAnimating()) _targetState = SHUTTER_STATE.CLOSED;
        else CloseShutterAnimation();
    }

    public void OpenShutter()
    {
        if (IsAnimating()) _targetState = SHUTTER_STATE.OPEN;
        else OpenShutterAnimation();
    }

    /// <summary>True while the shutter moves or a request waits.</summary>
    public bool IsTransitionInProgress() => IsAnimating() || _targetState != SHUTTER_STATE.NONE;

    private bool IsAnimating() => _shutterState is SHUTTER_STATE.OPENING or SHUTTER_STATE.CLOSING;

    public void CloseShutterAnimation()
    {
        if (_shutterState == SHUTTER_STATE.CLOSED) return;
        _shutterState = SHUTTER_STATE.CLOSING;
        if (ShutterTransform is not null)
            ShutterTransform.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, transitionRotation * MathX.Deg2Rad);
        float d = _maxScreenDimension;
        UpdateShuttersAnchorPos(-d * 0.5f, 0f);
        for (int i = 0; i < _stripeRects.Length; i++)
        {
            var rect = _stripeRects[i];
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, i == 1 ? d : -d);
        }
        Show(true);
        if (_gameObject is not null)
            Tween.Value(_gameObject, new Vector2(-d * 0.5f, 0f), Vector2.Zero, _shutterDuration, _moveShutters!).SetEase(Ease.InSine);
        for (int i = 0; i < _stripeRects.Length; i++)
        {
            var from = _stripeRects[i].anchoredPosition;
            Tween.Value(_stripeObjects[i], from, new Vector2(from.X, 0f), _stripesDuration, _moveStripes[i])
                .SetDelay(_stripesDelay).SetEase(StripeEaseIn[Math.Min(i, 2)]);
        }
        StartCoroutine(DelayStripesSFX());
        StartCoroutine(ShutterClosedDelay());
    }

    public void OpenShutterAnimation()
    {
        if (_shutterState == SHUTTER_STATE.OPEN) return;
        _shutterState = SHUTTER_STATE.OPENING;
        float d = _maxScreenDimension;
        for (int i = 0; i < _stripeRects.Length; i++)
        {
            var from = _stripeRects[i].anchoredPosition;
            var to = new Vector2(from.X, from.Y + (i == 1 ? -d : d));
            Tween.Value(_stripeObjects[i], from, to, _stripesDuration, _moveStripes[i]).SetEase(StripeEaseOut[Math.Min(i, 2)]);
        }
        _sfx.TransitionOut(_stripesSFXPitch);
        if (_gameObject is not null && _shutterRects.Length > 0)
            Tween.Value(_gameObject, _shutterRects[0].anchoredPosition, new Vector2(-d, 0f), _shutterDuration, _moveShutters!)
                .SetDelay(_shutterDelay).SetEase(Ease.InSine);
        StartCoroutine(ShutterOpenedDelay());
    }

    public void ShutterClosed()
    {
        _shutterState = SHUTTER_STATE.CLOSED;
        ShutterOpenOrCloseComplete();
    }

    public void ShutterOpened()
    {
        Show(false);
        _shutterState = SHUTTER_STATE.OPEN;
        ShutterOpenOrCloseComplete();
    }

    /// <summary>Carries out the pending request, if any, and clears it.</summary>
    public void ShutterOpenOrCloseComplete()
    {
        var target = _targetState;
        if (target == SHUTTER_STATE.OPEN) OpenShutterAnimation();
        else if (target == SHUTTER_STATE.CLOSED) CloseShutterAnimation();
        _targetState = SHUTTER_STATE.NONE;
    }

    /// <summary>The first shutter to (x, y), the second mirrored to (−x, −y).</summary>
    public void UpdateShuttersAnchorPos(float x, float y)
    {
        if (_shutterRects.Length > 0) _shutterRects[0].anchoredPosition = new Vector2(x, y);
        if (_shutterRects.Length > 1) _shutterRects[1].anchoredPosition = new Vector2(-x, -y);
    }

    public IEnumerator DelayStripesSFX()
    {
        yield return _stripesDelayWait;
        _sfx.TransitionIn(_stripesSFXPitch);
    }

    public IEnumerator ShutterClosedDelay()
    {
        yield return _halfTransitionDurationDelay;
        ShutterClosed();
    }

    public IEnumerator ShutterOpenedDelay()
    {
        yield return _halfTransitionDurationDelay;
        ShutterOpened();
    }

    /// <summary>The screen diagonal again, and every shutter and stripe sized to it.</summary>
    private void Resize()
    {
        if (CanvasTransform is null) return;
        var size = CanvasTransform.rect.size;
        float d = MathF.Sqrt(size.X * size.X + size.Y * size.Y);
        _maxScreenDimension = d;
        foreach (var r in _shutterRects) r.sizeDelta = new Vector2(d * 0.5f, d);
        foreach (var r in _stripeRects) r.sizeDelta = new Vector2(r.sizeDelta.X, d);
    }
}

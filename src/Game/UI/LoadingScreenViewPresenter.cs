using System.Numerics;
using Tenpin.Audio;
using Tenpin.Services;

namespace Tenpin.UI;

/// <summary>
/// The animated overlay every scene change happens behind: a backing drops in from above, three stripes
/// rise into place and the letters of the word and a row of dots pop up; while loading goes on the
/// stripes fade and the dots pulse in cycles; asked to go, the screen finishes its cycle and clears away
/// (letters shrink, stripes fly up, backing falls). It counts as visible from a show until that hide has
/// completed, and its backing catches the pointer while it is on screen.
/// </summary>
public class LoadingScreenViewPresenter : ViewPresenter
{
    public ImageViewPresenter? Backing;
    /// <summary>Three stripes, each with a canvas group that carries its transparency.</summary>
    public ImageViewPresenter[] Stripes = Array.Empty<ImageViewPresenter>();
    /// <summary>The dots; at least one, as each cycle ends with the last dot's pulse.</summary>
    public ImageViewPresenter[] Dots = Array.Empty<ImageViewPresenter>();
    /// <summary>The letters of the word, one label each.</summary>
    public LabelViewPresenter[] LoadingText = Array.Empty<LabelViewPresenter>();

    public const float showAnimDuration = 1.0f;
    public const float idleAnimFactor = 1.0f;
    public const float hideAnimDuration = 1.0f;

    private RectTransform? _backingRect;
    private RectTransform[] _stripeRects = Array.Empty<RectTransform>();
    private RectTransform[] _dotRects = Array.Empty<RectTransform>();
    private RectTransform[] _textRects = Array.Empty<RectTransform>();
    private CanvasGroup?[] _stripeCanvasGroups = Array.Empty<CanvasGroup?>();
    private Vector2 _backingAnchoredPosition;
    private Vector2[] _stripeAnchoredPositions = Array.Empty<Vector2>();
    private Vector2[] _dotAnchoredPositions = Array.Empty<Vector2>();
    private Vector2[] _textAnchoredPositions = Array.Empty<Vector2>();
    private int[] _stripeTweenIDs = Array.Empty<int>();
    private int[] _stripeAlphaIDs = Array.Empty<int>();
    private int[] _dotTweenIDs = Array.Empty<int>();
    private int[] _textTweenIDs = Array.Empty<int>();
    /// <summary>The backing's last slide, cancelled with the fades when a show comes during the hide.</summary>
    private int _backingTweenID;

    /// <summary>The scene loader has asked the screen to go.</summary>
    public bool isHiding;
    /// <summary>
    /// The screen's own random stream, from the run's seed: its flourishes never shift the numbers the
    /// game draws for the pins, so a throw ends the same whether or not the screen was shown before it.
    /// </summary>
    private Rng? _random;
    private float _idlePitch = 1f;
    // made before the overlays in the first scene
    private SFXManager _sfx = null!;

    // made once, so the idle cycles start their tweens without allocating
    private Action<Vector2>? _moveBacking;
    private Action<Vector2>[] _moveStripes = Array.Empty<Action<Vector2>>();
    private Action? _loadingIdle, _loadingIdleOnComplete, _onHideComplete, _loadingIdleSFX;

    protected override void Awake()
    {
        if (Stripes.Length > 3) Stripes = Stripes[..3];
        _sfx = Instances<SFXManager>.Require(this);
        var options = Runtime.Current.Options;
        _random = new Rng(options.Seed ?? System.Environment.TickCount);
        _backingRect = Backing ? Backing!.GetComponent<RectTransform>() : null;
        _stripeRects = Array.ConvertAll(Stripes, s => s.GetComponent<RectTransform>()!);
        _dotRects = Array.ConvertAll(Dots, s => s.GetComponent<RectTransform>()!);
        _textRects = Array.ConvertAll(LoadingText, s => s.GetComponent<RectTransform>()!);
        _stripeCanvasGroups = Array.ConvertAll(Stripes, s => s.GetComponent<CanvasGroup>());
        _backingAnchoredPosition = _backingRect?.anchoredPosition ?? Vector2.Zero;
        _stripeAnchoredPositions = Array.ConvertAll(_stripeRects, r => r.anchoredPosition);
        _dotAnchoredPositions = Array.ConvertAll(_dotRects, r => r.anchoredPosition);
        _textAnchoredPositions = Array.ConvertAll(_textRects, r => r.anchoredPosition);
        _stripeTweenIDs = new int[Stripes.Length];
        _stripeAlphaIDs = new int[Stripes.Length];
        _dotTweenIDs = new int[Dots.Length];
        _textTweenIDs = new int[LoadingText.Length];

        var backing = _backingRect;
        _moveBacking = p => { if (backing is not null) backing.anchoredPosition = p; };
        _moveStripes = new Action<Vector2>[_stripeRects.Length];
        for (int i = 0; i < _stripeRects.Length; i++)
        {
            var rect = _stripeRects[i];
            _moveStripes[i] = p => rect.anchoredPosition = p;
        }
        _loadingIdle = LoadingIdle;
        _loadingIdleOnComplete = LoadingIdleOnComplete;
        _onHideComplete = OnHideComplete;
        _loadingIdleSFX = LoadingIdleSFX;

        // the panel is laid out in the scene as it should first appear: hidden, its parts switched off
        if (!isVisible) ShowParts(false);
    }

    /// <summary>
    /// Showing puts every part up and starts the intro; hiding only asks the screen to go at the end of
    /// its current idle cycle.
    /// </summary>
    public override void Show(bool show)
    {
        if (!show)
        {
            HideAnimation();
            return;
        }
        isVisible = true;
        ShowParts(true);
        LoadingAnimation();
        Analytics.TrackScreen("Loading");
    }

    /// <summary>Shows or hides the screen and returns the seconds the caller waits before its next step.</summary>
    public float YieldShowLoadingScreen(bool show)
    {
        Show(show);
        return 1.0f;
    }

    public void HideAnimation() => isHiding = true;

    private void ShowParts(bool show)
    {
        Backing?.Show(show);
        foreach (var s in Stripes) s.Show(show);
        foreach (var d in Dots) d.Show(show);
        foreach (var l in LoadingText) l.Show(show);
    }

    /// <summary>Height of the screen in the panel's units: the canvas height.</summary>
    private float Height()
    {
        var canvas = (_backingRect ?? GetComponent<RectTransform>())?.canvas;
        return canvas is not null ? canvas.rectTransform.rect.height : UiModule.ScreenSize.Y;
    }

    private float R() => _random!.Value;

    // ---- the intro ----

    public void LoadingAnimation()
    {
        isHiding = false;
        CancelTweens();
        // a show during the hide: the backing's exit and the stripes' fades go too, so the screen stays up
        CancelHideTweens();

        float h = Height();
        var up = new Vector2(0f, 1.2f * h);
        if (Backing)
        {
            _backingRect!.anchoredPosition = _backingAnchoredPosition + up;
            _backingTweenID = Tween.Value(Backing!.gameObject, _backingAnchoredPosition + up, _backingAnchoredPosition, 0.25f, _moveBacking!);
        }
        TranstionInSFX(4f);
        for (int i = 0; i < _stripeRects.Length; i++)
            _stripeRects[i].anchoredPosition = _stripeAnchoredPositions[i] - up;
        for (int i = 0; i < Stripes.Length; i++)
        {
            if (_stripeCanvasGroups[i] is not { } group) continue;
            _stripeAlphaIDs[i] = Tween.Alpha(group, 1f, 0.15f + 0.15f * i + 0.15f * R()).SetDelay(0.05f * i * R());
        }
        DrawStripeTimes(out var d, out var w);
        for (int k = 0; k < _stripeRects.Length && k < 3; k++)
            _stripeTweenIDs[k] = Tween.Value(Stripes[k].gameObject, _stripeAnchoredPositions[k] - up, _stripeAnchoredPositions[k], d[k], _moveStripes[k]).SetDelay(w[k]);
        TranstionInSFX(1f / d[0]);
        DelayedSound(w[1], 1f / d[1], true);
        DelayedSound(w[2], 1f / d[2], true);

        // the letters, then the dots, pop up 25 ms apart; the first idle cycle follows the last
        int n = LoadingText.Length + Dots.Length;
        for (int k = 0; k < n; k++)
        {
            var part = PopPart(k);
            part.transform.localScale = Vector3.Zero;
            var pop = Tween.Scale(part, 1f, 0.5f).SetEase(Ease.OutElastic).SetDelay(0.25f + 0.025f * k);
            if (k == n - 1) pop.SetOnComplete(_loadingIdle!);
            RecordPop(k, pop.id);
        }
    }

    /// <summary>Durations and delays of the three stripes' moves, drawn afresh each time.</summary>
    private void DrawStripeTimes(out float[] d, out float[] w)
    {
        d = new[] { 0.15f + 0.15f * R(), 0.30f + 0.15f * R(), 0.45f + 0.15f * R() };
        w = new[] { 0f, 0.1f + 0.1f * R(), 0.2f + 0.2f * R() };
    }

    private SceneObject PopPart(int k) => k < LoadingText.Length ? LoadingText[k].gameObject : Dots[k - LoadingText.Length].gameObject;

    private void RecordPop(int k, int id)
    {
        if (k < LoadingText.Length) _textTweenIDs[k] = id;
        else _dotTweenIDs[k - LoadingText.Length] = id;
    }

    // ---- the idle cycle ----

    public void LoadingIdle()
    {
        _idlePitch = 1f;
        for (int i = 0; i < Stripes.Length; i++)
        {
            if (_stripeCanvasGroups[i] is not { } group) continue;
            _stripeTweenIDs[i] = Tween.Alpha(group, 0f, 0.3f).SetEase(Ease.OutQuad).SetPingPong().SetDelay(0.25f + 0.25f * i);
        }
        for (int i = 0; i < Dots.Length; i++)
        {
            float delay = 0.25f + 0.25f * i;
            var pulse = Tween.Scale(Dots[i].gameObject, 1.3f, 0.3f).SetEase(Ease.InOutQuad).SetPingPong().SetDelay(delay);
            if (i == Dots.Length - 1) pulse.SetOnComplete(_loadingIdleOnComplete!);
            _dotTweenIDs[i] = pulse.id;
            Tween.DelayedCall(gameObject, delay, _loadingIdleSFX!);
        }
    }

    /// <summary>The end of a cycle: another one, or the hide when the screen was asked to go.</summary>
    public void LoadingIdleOnComplete()
    {
        if (!isHiding)
        {
            LoadingIdle();
            return;
        }
        HideText();
        HideStripes();
        HideBacking();
    }

    // ---- the hide ----

    public void HideText()
    {
        int n = LoadingText.Length + Dots.Length;
        for (int k = 0; k < n; k++)
            RecordPop(k, Tween.Scale(PopPart(k), 0f, 0.1f).SetEase(Ease.InQuad).SetDelay(0.5f * k / n));
    }

    public void HideStripes()
    {
        float h = Height();
        DrawStripeTimes(out var d, out var w);
        for (int k = 0; k < _stripeRects.Length && k < 3; k++)
            _stripeTweenIDs[k] = Tween.Value(Stripes[k].gameObject, _stripeRects[k].anchoredPosition,
                _stripeAnchoredPositions[k] + new Vector2(0f, 1.2f * h), d[k], _moveStripes[k]).SetDelay(w[k]);
        TranstionOutSFX(1f / d[0]);
        DelayedSound(w[1], 1f / d[1], false);
        DelayedSound(w[2], 1f / d[2], false);
        for (int i = 0; i < Stripes.Length; i++)
        {
            if (_stripeCanvasGroups[i] is not { } group) continue;
            _stripeAlphaIDs[i] = Tween.Alpha(group, 0f, 0.15f + 0.15f * i + 0.15f * R()).SetDelay(0.05f * i * R());
        }
    }

    public void HideBacking()
    {
        if (Backing)
        {
            var from = _backingRect!.anchoredPosition;
            _backingTweenID = Tween.Value(Backing!.gameObject, from, _backingAnchoredPosition - new Vector2(0f, 2f * Height()), 0.5f, _moveBacking!)
                .SetOnComplete(_onHideComplete!);
        }
        else Tween.DelayedCall(gameObject, 0.5f, _onHideComplete!);
        TranstionOutSFX(2f);
    }

    /// <summary>The screen has gone: every part hidden and the screen no longer counts as visible.</summary>
    public void OnHideComplete()
    {
        isVisible = false;
        ShowParts(false);
        isHiding = false;
    }

    // ---- tweens ----

    public void CancelTweens()
    {
        CancelTweens_Stripes();
        CancelTweens_Text();
        CancelTweens_Dots();
    }

    public void CancelTweens_Stripes() => CancelAll(_stripeTweenIDs);
    public void CancelTweens_Text() => CancelAll(_textTweenIDs);
    public void CancelTweens_Dots() => CancelAll(_dotTweenIDs);

    private void CancelHideTweens()
    {
        CancelAll(_stripeAlphaIDs);
        if (Tween.IsTweening(_backingTweenID)) Tween.Cancel(_backingTweenID);
    }

    private static void CancelAll(int[] ids)
    {
        for (int i = 0; i < ids.Length; i++)
            if (Tween.IsTweening(ids[i])) Tween.Cancel(ids[i]);
    }

    // ---- sounds ----

    public void TranstionInSFX(float pitch) => _sfx.TransitionIn(pitch);
    public void TranstionOutSFX(float pitch) => _sfx.TransitionOut(pitch);
    public void LoadingIdleSFX() => _sfx.LoadingIdle(_idlePitch);

    private void DelayedSound(float delay, float pitch, bool inward) =>
        Tween.DelayedCall(gameObject, delay, inward ? () => TranstionInSFX(pitch) : () => TranstionOutSFX(pitch));
}

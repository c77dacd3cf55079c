/*
 * Drives the frame through a four-state cycle, with Show as the only way to start a change,
 * whether called directly or through a PipShown message. Awake records the scene's scales and
 * alphas as the shown pose, and Show tweens the pieces and the picture towards that pose or away
 * from it. The picture's alpha tween doubles as the clock: its completion calls ShowComplete,
 * which settles the state. The tween ids are kept so that a reversal or OnDestroy can stop what is
 * running.
 */
using System.Numerics;

namespace Tenpin.UI;

/// <summary>
/// The picture-in-picture frame of the HUD: a second view of the pin deck in a masked picture inside a
/// border of several pieces. Showing pops the pieces in one after another, the last first, while the
/// picture grows and fades in; hiding pops them out, the first first. A request that does not change the
/// direction is ignored; one that does takes over from where the running animation has got to.
/// </summary>
public class PIP : Component
{
    public enum PIP_STATE { SHOWING = 0, SHOWN = 1, HIDING = 2, HIDDEN = 3 }

    public static PIP? instance => Instances<PIP>.Get();

    public RectTransform[] BorderRectTransforms = Array.Empty<RectTransform>();
    public RectTransform? PictureRectTransform;
    public float TransitionDuration = 0.4f;
    public float BorderTransitionScale = 1.3f;
    public float PictureTransitionScale = 0.6f;
    /// <summary>The raw image that shows the camera's picture.</summary>
    public RawImage? picture;

    /// <summary>
    /// Starts as shown because the scene layout is taken as the shown pose, so a first Show(true)
    /// does nothing.
    /// </summary>
    private PIP_STATE _state = PIP_STATE.SHOWN;
    private PIP_STATE _targetState = PIP_STATE.SHOWN;
    private RectTransform? _rectTransform;
    private Vector3[] _borderScales = Array.Empty<Vector3>();
    private float[] _borderAlphas = Array.Empty<float>();
    private CanvasGroup?[] _borderCanvasGroups = Array.Empty<CanvasGroup?>();
    private Vector3 _pictureScale = Vector3.One;
    private float _pictureAlpha = 1f;
    private CanvasGroup? _pictureCanvasGroup;
    private int[] _borderScaleTweenIds = Array.Empty<int>();
    private int[] _borderAlphaTweenIds = Array.Empty<int>();
    /// <summary>
    /// -1 stands for no tween started yet, here and in the border id arrays.
    /// </summary>
    private int _pictureScaleTweenId = -1;
    private int _pictureAlphaTweenId = -1;

    protected override void Awake()
    {
        Instances<PIP>.Set(this);
        Messages.Listen<PipShown>(OnPipShown);
        _rectTransform = GetComponent<RectTransform>();
        // The per-piece arrays get their length here while Show loops over BorderRectTransforms
        // again, so that array must not grow after Awake.
        int n = BorderRectTransforms.Length;
        _borderScales = new Vector3[n];
        _borderAlphas = new float[n];
        _borderCanvasGroups = new CanvasGroup?[n];
        _borderScaleTweenIds = new int[n];
        _borderAlphaTweenIds = new int[n];
        for (int i = 0; i < n; i++)
        {
            _borderScales[i] = BorderRectTransforms[i].transform.localScale;
            _borderCanvasGroups[i] = BorderRectTransforms[i].gameObject.GetComponent<CanvasGroup>();
            // A piece without a canvas group gets an alpha of 1 that goes unused, as Show only
            // scales such a piece.
            _borderAlphas[i] = _borderCanvasGroups[i]?.alpha ?? 1f;
            _borderScaleTweenIds[i] = -1;
            _borderAlphaTweenIds[i] = -1;
        }
        if (PictureRectTransform is not null)
        {
            _pictureScale = PictureRectTransform.transform.localScale;
            _pictureCanvasGroup = PictureRectTransform.gameObject.GetComponent<CanvasGroup>();
            _pictureAlpha = _pictureCanvasGroup?.alpha ?? 1f;
        }
    }

    protected override void OnDestroy()
    {
        Messages.Unlisten<PipShown>(OnPipShown);
        Instances<PIP>.Clear(this);
        // The tweens write to transforms and canvas groups they captured, so they are stopped
        // along with the object they were started on.
        Tween.Cancel(gameObject);
        for (int i = 0; i < _borderScaleTweenIds.Length; i++)
        {
            Tween.Cancel(_borderAlphaTweenIds[i]);
            Tween.Cancel(_borderScaleTweenIds[i]);
        }
        Tween.Cancel(_pictureScaleTweenId);
        Tween.Cancel(_pictureAlphaTweenId);
    }

    public PIP_STATE GetState() => _state;

    /// <summary>Whether the camera's picture is wanted: anything but fully hidden.</summary>
    public bool IsPictureWanted() => _state != PIP_STATE.HIDDEN;

    private void OnPipShown(PipShown m) => Show(m.Show);

    public void Show(bool show)
    {
        if (show)
        {
            // A show already under way or finished returns here, so repeated requests don't
            // restart the animation; the hide branch mirrors this.
            if (_state is not (PIP_STATE.HIDING or PIP_STATE.HIDDEN)) return;
            _state = PIP_STATE.SHOWING;
            _targetState = PIP_STATE.SHOWN;
        }
        else
        {
            if (_state is not (PIP_STATE.SHOWING or PIP_STATE.SHOWN)) return;
            _state = PIP_STATE.HIDING;
            _targetState = PIP_STATE.HIDDEN;
        }
        int n = BorderRectTransforms.Length;
        // Each piece gets an equal share of the duration and they run back to back: with four
        // pieces and 0.4 s, each takes 0.1 s and the last ends together with the picture.
        float d = n > 0 ? TransitionDuration / n : TransitionDuration;
        for (int i = 0; i < n; i++)
        {
            if (Tween.IsTweening(_borderAlphaTweenIds[i]))
            {
                Tween.Cancel(_borderAlphaTweenIds[i]);
                Tween.Cancel(_borderScaleTweenIds[i]);
            }
            // These locals belong to one pass of the loop, so each tween's callback keeps its own
            // piece and group; capturing the loop variable instead would leave all callbacks with
            // its final value.
            var piece = BorderRectTransforms[i].transform;
            var group = _borderCanvasGroups[i];
            // shown: the last piece comes first; hidden: the first piece goes first
            float delay = show ? d * (n - 1 - i) : d * i;
            // Hidden pieces end larger than at rest, at 1.3 times their recorded scale by default,
            // while the picture below ends smaller, at 0.6 times. Multiplying the recorded scale
            // rather than the current one keeps repeated hides from compounding.
            var scale = show ? _borderScales[i] : _borderScales[i] * BorderTransitionScale;
            // Starting from the current scale lets a reversed animation continue without a jump.
            _borderScaleTweenIds[i] = Tween.Value(gameObject, piece.localScale, scale, d, v => piece.localScale = v)
                .SetDelay(delay).SetEase(show ? Ease.InSine : Ease.OutSine);
            if (group is not null)
                _borderAlphaTweenIds[i] = Tween.Value(gameObject, group.alpha, show ? _borderAlphas[i] : 0f, d, v => group.alpha = v)
                    .SetDelay(delay).SetEase(show ? Ease.OutSine : Ease.InSine);
        }
        if (Tween.IsTweening(_pictureAlphaTweenId))
        {
            Tween.Cancel(_pictureAlphaTweenId);
            Tween.Cancel(_pictureScaleTweenId);
        }
        if (PictureRectTransform is { } pictureRect)
        {
            var target = show ? _pictureScale : _pictureScale * PictureTransitionScale;
            _pictureScaleTweenId = Tween.Value(gameObject, pictureRect.transform.localScale, target, TransitionDuration, v => pictureRect.transform.localScale = v)
                .SetEase(show ? Ease.OutSine : Ease.InSine);
        }
        // Without a canvas group there is no alpha to read, so the tween runs over a nominal
        // range.
        float from = _pictureCanvasGroup?.alpha ?? (show ? 0f : 1f);
        var group0 = _pictureCanvasGroup;
        // This tween is started even when there is no picture or group to fade, because its
        // completion is what moves the state on; without it the state would stay at SHOWING or
        // HIDING.
        _pictureAlphaTweenId = Tween.Value(gameObject, from, show ? _pictureAlpha : 0f, TransitionDuration, v => { if (group0 is not null) group0.alpha = v; })
            .SetEase(Ease.OutSine).SetOnComplete(() => ShowComplete(show));
    }

    public void ShowComplete(bool shown)
    {
        _state = shown ? PIP_STATE.SHOWN : PIP_STATE.HIDDEN;
        // Show sets state and target as a pair, so they normally agree here; if the target is the
        // other end, the opposite animation starts at once.
        if (_targetState != _state) Show(_targetState == PIP_STATE.SHOWN);
    }

    /// <summary>Moves the frame up by <paramref name="dis"/> anchored units.</summary>
    public void SetPosition(float dis)
    {
        if (_rectTransform is null) return;
        // The shift adds to the current position, so calls accumulate: two calls with 50 raise the
        // frame by 100, and a negative value lowers it.
        _rectTransform.anchoredPosition += new Vector2(0f, dis);
    }
}

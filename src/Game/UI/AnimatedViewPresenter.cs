using System.Collections;
using System.Numerics;
using Tenpin.Audio;

namespace Tenpin.UI;

/// <summary>
/// Base of the full-screen panels of the front end and of the in-game menus. A panel slides up into
/// its home position from one screen height below and slides back down when it leaves, with a roll
/// sound each way; under the loading screen it shows and hides at once, silently. Screen controllers
/// ask for both with <see cref="ShowAnimated"/> and hold the entering panel back by the duration the
/// leaving one returns.
/// </summary>
public abstract class AnimatedViewPresenter : ViewPresenter
{
    /// <summary>Seconds of the slide-in.</summary>
    public float showAnimDuration = 0.3f;
    /// <summary>Seconds of the slide-out.</summary>
    public float hideAnimDuration = 0.3f;

    protected RectTransform? _rectTransform;
    /// <summary>Where the panel rests while shown: its anchored position when it was created.</summary>
    protected Vector2 _anchoredPosition;
    private float _showAnimDurationReciprocal;
    private float _hideAnimDurationReciprocal;

    // a show waiting for the panel before it to leave, and the slide-out running now, so that a
    // screen change taken back before its slides are over still ends on the screen the stack holds
    private Routine? _delayedShow;
    private Routine? _slideOut;
    private Routine? _showAfterSlideOut;

    // the first scene's objects, which outlive every panel
    private SFXManager _sfx = null!;
    private LoadingScreenController _loadingScreen = null!;

    protected override void Awake() => OnViewCreated();

    protected override void OnDestroy() => OnViewDestroyed();

    /// <summary>Takes the home position and the slide rates; an override calls this first.</summary>
    protected virtual void OnViewCreated()
    {
        _sfx = Instances<SFXManager>.Require(this);
        _loadingScreen = Instances<LoadingScreenController>.Require(this);
        _rectTransform = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        _anchoredPosition = _rectTransform.anchoredPosition;
        // a duration of 0 or less completes the slide in its first moving frame
        if (!(showAnimDuration > 0f)) showAnimDuration = float.Epsilon;
        if (!(hideAnimDuration > 0f)) hideAnimDuration = float.Epsilon;
        _showAnimDurationReciprocal = 1f / showAnimDuration;
        _hideAnimDurationReciprocal = 1f / hideAnimDuration;
    }

    /// <summary>Cancels the panel's tweens; an override calls this last.</summary>
    protected virtual void OnViewDestroyed() => Tween.Cancel(gameObject);

    /// <summary>
    /// Asks for the panel to be shown or hidden after <paramref name="yieldDuration"/> seconds and returns
    /// how long the requested slide takes (0 when nothing moves): the wait to give the panel shown next.
    /// </summary>
    public virtual float ShowAnimated(bool show, float yieldDuration)
    {
        if (isVisible == show)
        {
            if (show) ShowWhenSlidOut();
            else StopDelayedShow();
            return 0f;
        }
        // a new hide replaces a show asked for during the last slide-out
        if (!show) StopShowAfterSlideOut();
        if (_loadingScreen.IsLoadingScreenVisible())
        {
            StopDelayedShow();
            Show(show);
            return 0f;
        }
        // a later show replaces one still waiting
        if (show) StopDelayedShow();
        var slide = StartCoroutine(yieldDuration > 0f ? ShowAnimatedCoroutine(show, yieldDuration) : AnimationCoroutine(show));
        if (show && yieldDuration > 0f) _delayedShow = slide;
        else if (!show && yieldDuration <= 0f) _slideOut = slide;
        return show ? showAnimDuration : hideAnimDuration;
    }

    /// <summary>Waits <paramref name="yieldDuration"/> seconds of frame time, then slides when the panel still needs to move.</summary>
    public virtual IEnumerator ShowAnimatedCoroutine(bool show, float yieldDuration)
    {
        float elapsed = 0f;
        while (elapsed < yieldDuration)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (isVisible == show) yield break;
        MakeButtonsInteractable(false);
        PlayAnimation(show);
    }

    public virtual void PlayAnimation(bool show) => StartCoroutine(AnimationCoroutine(show));

    /// <summary>The slide: in from one screen height below home, or out from home to there.</summary>
    public virtual IEnumerator AnimationCoroutine(bool show)
    {
        var rect = _rectTransform!;
        var below = _anchoredPosition - new Vector2(0f, ScreenHeight());
        float t = 0f;
        if (show)
        {
            Show(true);
            _sfx.MenuRollIn(_showAnimDurationReciprocal);
            rect.anchoredPosition = below;
            yield return null;
            while (true)
            {
                t = Math.Clamp(t + Time.deltaTime * _showAnimDurationReciprocal, 0f, 1f);
                float s = MathS.Sinerp(0f, 1f, MathS.Sinerp(0f, 1f, t));
                rect.anchoredPosition = below * (1f - s) + _anchoredPosition * s;
                if (t >= 1f) yield break;
                yield return null;
            }
        }
        // the slide-out sound takes its pitch from the show duration as well
        _sfx.MenuRollOut(_showAnimDurationReciprocal);
        yield return null;
        while (true)
        {
            t = Math.Clamp(t + Time.deltaTime * _hideAnimDurationReciprocal, 0f, 1f);
            float c = MathS.Coserp(0f, 1f, MathS.Coserp(0f, 1f, t));
            rect.anchoredPosition = _anchoredPosition * (1f - c) + below * c;
            if (t >= 1f) break;
            yield return null;
        }
        Show(false);
    }

    /// <summary>Hook for panels that switch their buttons; called with false just before a delayed slide starts.</summary>
    public virtual void MakeButtonsInteractable(bool interactable) { }

    /// <summary>Hides the panel without a slide once <see cref="hideAnimDuration"/> has passed (for panels that animate their own departure).</summary>
    public void YieldHide() => StartCoroutine(YieldHideRoutine());

    private IEnumerator YieldHideRoutine()
    {
        float t = 0f;
        while (t < hideAnimDuration)
        {
            t += Time.deltaTime;
            yield return null;
        }
        if (isVisible) Show(false);
    }

    /// <summary>One screen height in the panel's units: the canvas height, so a slide starts off screen at any window size.</summary>
    protected float ScreenHeight()
    {
        var canvas = _rectTransform?.canvas;
        return canvas is not null ? canvas.rectTransform.rect.height : UiModule.ScreenSize.Y;
    }

    private void StopDelayedShow()
    {
        _delayedShow?.Stop();
        _delayedShow = null;
    }

    private void StopShowAfterSlideOut()
    {
        _showAfterSlideOut?.Stop();
        _showAfterSlideOut = null;
    }

    /// <summary>A show asked of a panel that is still sliding out brings it back once the slide-out ends.</summary>
    private void ShowWhenSlidOut()
    {
        if (_slideOut is not { IsRunning: true } slideOut || _showAfterSlideOut is { IsRunning: true }) return;
        _showAfterSlideOut = StartCoroutine(ShowAfterSlideOut(slideOut));
    }

    private IEnumerator ShowAfterSlideOut(Routine slideOut)
    {
        yield return slideOut;
        _showAfterSlideOut = null;
        if (!isVisible) ShowAnimated(true, 0f);
    }
}

/*
 * Animates a rack of pin indicators with coroutines over parallel arrays that share the index of
 * PinIndicator. BuildPinIndicatorArrays must fill them first. PlayPinsHudAnimation restores the
 * remembered look and starts the rack coroutine, which starts one coroutine for each fallen pin,
 * waits long enough for them to end, and finishes in PinsHudAnimationComplete. That method stores
 * the faded alphas for the next showing and clears the controller's isPinsHudPlaying. SetPinsHud
 * marks the pins without animation, and ResetPinsHudAnimation clears both look and memory.
 */
using System.Collections;
using System.Numerics;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The ten-pin indicator of the HUD: after a shot the rack grows, each fallen pin flashes dark in the
/// order it fell with a rising boop, the rack holds, then shrinks away. Under a shot callout the fallen
/// pins are marked at once instead. The look of the first ball carries into the second.
/// </summary>
public partial class GameHudViewPresenter
{
    public SceneObject? PinIndicatorsGO;
    private RectTransform? _pinsIndicatorRect;
    private Vector3 _pinsIndicatorOriginalScale = Vector3.One;
    public ImagesViewPresenter? PinIndicatorFrame;
    public ImagesViewPresenter[] PinIndicator = Array.Empty<ImagesViewPresenter>();
    public ImagesViewPresenter[] PinIndicatorEffect = Array.Empty<ImagesViewPresenter>();

    public Color IndicatorBacking = Color.FromBytes(250, 250, 255);
    public Color IndicatorBackingOff = Color.FromBytes(250, 250, 255, 0);
    public Color IndicatorInnerBorder = Color.FromBytes(200, 210, 230);
    public Color IndicatorBorderOn = Color.FromBytes(255, 255, 255);
    public Color IndicatorBorderOff = Color.FromBytes(40, 44, 60);

    public float PinIndicatorTransitionInDuration = 0.25f;
    public float PinIndicatorHitInDuration = 0.15f;
    public float PinIndicatorTransitionOutDuration = 0.25f;
    public float PinIndicatorStaticOutDuration = 2.15f;
    public float PinIndicatorHitOutDuration = 0.15f;
    public float PinIndicatorHitScale = 1.2f;
    /// <summary>
    /// The reciprocal of the duration, 1 / 0.25 = 4: adding deltaTime * 4 takes t from 0 to 1 in a
    /// quarter of a second. It has to be kept in step with PinIndicatorTransitionInDuration, which
    /// sets the waits.
    /// </summary>
    private float _oneOverPinIndicatorTransitionIn = 4f;
    private float _oneOverPinIndicatorTransitionOut = 4f;

    /// <summary>
    /// Counts the pins that have sounded since the last reset and picks the boop. It isn't cleared
    /// between showings: after seven pins, which pass 0 to 6, the next fallen pin passes 7.
    /// </summary>
    private int _pinIndicatorFallenPins;
    private RectTransform?[] _pinIndicatorRectTransforms = Array.Empty<RectTransform?>();
    private Vector3[] _pinIndicatorOriginalScales = Array.Empty<Vector3>();
    private Image?[] _pinIndicatorBackings = Array.Empty<Image?>();
    private CanvasGroup?[] _pinIndicatorBackingsCanvasGroup = Array.Empty<CanvasGroup?>();
    /// <summary>
    /// The alpha of each backing when the rack was last put away: 1 for a standing pin, 0 for one
    /// that has faded out. It carries the look from one showing to the next.
    /// </summary>
    private float[] _previousPinIndicatorBackingsAlpha = Array.Empty<float>();
    private Image?[] _pinIndicatorOuterBorders = Array.Empty<Image?>();
    private Image?[] _pinIndicatorInnerBorderEffect = Array.Empty<Image?>();
    private CanvasGroup?[] _pinIndicatorInnerBorderEffectCanvasGroup = Array.Empty<CanvasGroup?>();
    private Image?[] _pinIndicatorOuterBorderEffect = Array.Empty<Image?>();
    private CanvasGroup?[] _pinIndicatorOuterBorderEffectCanvasGroup = Array.Empty<CanvasGroup?>();
    private float[] _previousPinIndicatorOuterBorderEffectAlpha = Array.Empty<float>();
    private RectTransform?[] _pinIndicatorNumbers = Array.Empty<RectTransform?>();
    private RectTransform?[] _pinIndicatorEffectRects = Array.Empty<RectTransform?>();

    private void BuildPinIndicatorArrays()
    {
        _pinsIndicatorRect = PinIndicatorsGO?.GetComponent<RectTransform>();
        // The resting scale must be read before the first animation, which sets the rack to zero;
        // taken later, it could make every later showing invisible.
        if (_pinsIndicatorRect is not null) _pinsIndicatorOriginalScale = _pinsIndicatorRect.transform.localScale;
        int n = PinIndicator.Length;
        _pinIndicatorRectTransforms = new RectTransform?[n];
        _pinIndicatorOriginalScales = new Vector3[n];
        _pinIndicatorBackings = new Image?[n];
        _pinIndicatorBackingsCanvasGroup = new CanvasGroup?[n];
        _previousPinIndicatorBackingsAlpha = new float[n];
        _pinIndicatorOuterBorders = new Image?[n];
        _pinIndicatorNumbers = new RectTransform?[n];
        _pinIndicatorInnerBorderEffect = new Image?[n];
        _pinIndicatorInnerBorderEffectCanvasGroup = new CanvasGroup?[n];
        _pinIndicatorOuterBorderEffect = new Image?[n];
        _pinIndicatorOuterBorderEffectCanvasGroup = new CanvasGroup?[n];
        _previousPinIndicatorOuterBorderEffectAlpha = new float[n];
        _pinIndicatorEffectRects = new RectTransform?[n];
        for (int i = 0; i < n; i++)
        {
            var pin = PinIndicator[i];
            _pinIndicatorRectTransforms[i] = pin.GetRectTransform();
            _pinIndicatorOriginalScales[i] = pin.transform.localScale;
            _pinIndicatorBackings[i] = pin.GetImage(0);
            _pinIndicatorBackingsCanvasGroup[i] = _pinIndicatorBackings[i]?.gameObject.GetComponent<CanvasGroup>();
            _previousPinIndicatorBackingsAlpha[i] = 1f;
            _pinIndicatorOuterBorders[i] = pin.GetImage(1);
            _pinIndicatorNumbers[i] = pin.GetTextRect(0);
            // There may be fewer effects than indicators. The entries left over stay null, and the
            // small setters below skip null, so such a pin fades without a flash.
            if (i >= PinIndicatorEffect.Length) continue;
            var effect = PinIndicatorEffect[i];
            _pinIndicatorEffectRects[i] = effect.GetRectTransform();
            // The image order differs from the indicator's: here 0 is the outer border and 1 the
            // inner one, while on the pin 0 is the backing and 1 the outer border.
            _pinIndicatorOuterBorderEffect[i] = effect.GetImage(0);
            _pinIndicatorOuterBorderEffectCanvasGroup[i] = _pinIndicatorOuterBorderEffect[i]?.gameObject.GetComponent<CanvasGroup>();
            _pinIndicatorInnerBorderEffect[i] = effect.GetImage(1);
            _pinIndicatorInnerBorderEffectCanvasGroup[i] = _pinIndicatorInnerBorderEffect[i]?.gameObject.GetComponent<CanvasGroup>();
        }
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null) group.alpha = alpha;
    }

    private static void SetColor(Image? image, Color color)
    {
        if (image is not null) image.color = color;
    }

    private void SetEffectScale(int i, float scale)
    {
        if (_pinIndicatorEffectRects[i] is { } r) r.transform.localScale = new Vector3(scale);
    }

    private void SetEffectColor(int i, Color color)
    {
        SetColor(_pinIndicatorOuterBorderEffect[i], color);
        SetColor(_pinIndicatorInnerBorderEffect[i], color);
    }

    private void SetEffectAlpha(int i, float alpha)
    {
        SetAlpha(_pinIndicatorOuterBorderEffectCanvasGroup[i], alpha);
        SetAlpha(_pinIndicatorInnerBorderEffectCanvasGroup[i], alpha);
    }

    /// <summary>Every pin standing again: at each new turn and each new game.</summary>
    public void ResetPinsHudAnimation()
    {
        // Restarts the rising boops from their first step.
        _pinIndicatorFallenPins = 0;
        for (int i = 0; i < _pinIndicatorBackings.Length; i++)
        {
            SetColor(_pinIndicatorBackings[i], IndicatorBacking);
            SetColor(_pinIndicatorOuterBorders[i], IndicatorBorderOn);
            SetAlpha(_pinIndicatorBackingsCanvasGroup[i], 1f);
            SetEffectScale(i, 1f);
            SetEffectColor(i, IndicatorBorderOn);
            SetEffectAlpha(i, 0f);
            // The remembered look is reset along with the visible one; otherwise
            // PlayPinsHudAnimation would bring the faded pins of the previous turn back.
            _previousPinIndicatorBackingsAlpha[i] = 1f;
            _previousPinIndicatorOuterBorderEffectAlpha[i] = 0f;
        }
    }

    /// <summary>The fallen pins go dark at once (a callout plays over the lane); nothing shows, nothing is remembered.</summary>
    public void SetPinsHud()
    {
        var pins = PinsManager.instance;
        if (pins is null) return;
        for (int i = 0; i < _pinIndicatorBackings.Length; i++)
        {
            // Standing pins are skipped and not relit, so pins already marked stay dark until
            // ResetPinsHudAnimation.
            if (!pins.IsPinFallen(i)) continue;
            SetColor(_pinIndicatorBackings[i], IndicatorBackingOff);
            SetColor(_pinIndicatorOuterBorders[i], IndicatorBorderOff);
            SetAlpha(_pinIndicatorBackingsCanvasGroup[i], 0f);
            SetEffectScale(i, 0f);
            SetEffectAlpha(i, 0f);
            SetEffectColor(i, IndicatorBorderOff);
        }
    }

    public void PlayPinsHudAnimation()
    {
        if (GameHudController.instance is { } hud) hud.isPinsHudPlaying = true;
        // The rack is shrunk to nothing before it is shown, so it doesn't appear at full size for
        // a frame before it starts to grow.
        if (_pinsIndicatorRect is not null) _pinsIndicatorRect.transform.localScale = Vector3.Zero;
        ShowPinIndicatorFrame(true);
        ShowAllPinIndicators(true);
        for (int i = 0; i < _pinIndicatorBackings.Length; i++)
        {
            // Has to follow the Show calls above, which light the groups. Pins that fell earlier
            // thus open already dark, and standing ones at full alpha.
            SetAlpha(_pinIndicatorBackingsCanvasGroup[i], _previousPinIndicatorBackingsAlpha[i]);
            // showing lit every group under the indicators: the effects take the remembered look too
            SetEffectAlpha(i, _previousPinIndicatorOuterBorderEffectAlpha[i]);
        }
        StartCoroutine(PinHudAnimationCoroutine(), nameof(PinHudAnimationCoroutine));
    }

    private void SetRackScale(float s)
    {
        // Scales from the stored resting size and not from the current one, so repeated showings
        // don't add up: s = 1 always returns the rack to its own scale.
        if (_pinsIndicatorRect is not null) _pinsIndicatorRect.transform.localScale = _pinsIndicatorOriginalScale * s;
    }

    /// <summary>The rack: it grows, starts each fallen pin in turn, holds, and shrinks away.</summary>
    public IEnumerator PinHudAnimationCoroutine()
    {
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime * _oneOverPinIndicatorTransitionIn;
            SetRackScale(MathS.Sinerp(0f, 1f, MathS.Sinerp(0f, 1f, t)));
            // Tested after the scale is written, so the step that reaches the end is applied
            // before the loop is left. The other loops here work the same way.
            if (t >= 1f) break;
            yield return null;
        }
        int started = 0;
        var pins = PinsManager.instance;
        for (int n = 0; n < PinIndicator.Length; n++)
        {
            // Asks for the pins in the order they fell and stops at the first answer that isn't a
            // valid index. Without a PinsManager the answer is -1, and the rack simply grows,
            // holds and shrinks.
            int p = pins?.GetFallenPinOrder(n) ?? -1;
            if (p < 0 || p >= PinIndicator.Length) break;
            // The starts are staggered: the first pin waits 0.25 s, the second 0.40 s and the
            // third 0.25 + 0.15 * 2 = 0.55 s.
            StartCoroutine(PinHudAnimationCoroutine(p, PinIndicatorTransitionInDuration + PinIndicatorHitInDuration * n));
            started++;
        }
        // Must outlast the pins, whose final alphas are stored at the end. For three pins it waits
        // 2.15 + 0.25 + 0.15 * 3 = 2.85 s; the third starts at 0.55 s and takes two passes of 0.25
        // s, so it is done at about 1.05 s.
        yield return new WaitForSeconds(PinIndicatorStaticOutDuration + PinIndicatorTransitionInDuration + PinIndicatorHitOutDuration * started);
        yield return null;
        t = 0f;
        while (true)
        {
            t += Time.deltaTime * _oneOverPinIndicatorTransitionOut;
            SetRackScale(1f - MathS.Coserp(0f, 1f, MathS.Coserp(0f, 1f, t)));
            if (t >= 1f) break;
            yield return null;
        }
        PinsHudAnimationComplete();
    }

    /// <summary>One fallen pin: after its delay it boops, flashes larger while its backing fades dark, and settles.</summary>
    public IEnumerator PinHudAnimationCoroutine(int index, float delay)
    {
        yield return new WaitForSeconds(delay);
        // The count is passed before it is raised, so the first pin after a reset plays step 0.
        _sfx.PinIndicatorBoop(_pinIndicatorFallenPins);
        _pinIndicatorFallenPins++;
        var rect = _pinIndicatorRectTransforms[index];
        var scale = _pinIndicatorOriginalScales[index];
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime * _oneOverPinIndicatorTransitionIn;
            float h = MathS.Hermite(0f, 1f, MathS.Hermite(0f, 1f, t));
            float s = MathS.Sinerp(0f, 1f, MathS.Sinerp(0f, 1f, t));
            float c = MathS.Coserp(0f, 1f, MathS.Coserp(0f, 1f, t));
            // The pin swells from its own scale to 1.2 times that, while the effect behind it
            // grows from 1 to 3 and fades out with the backing.
            if (rect is not null) rect.transform.localScale = scale * (1f + (PinIndicatorHitScale - 1f) * h);
            SetAlpha(_pinIndicatorBackingsCanvasGroup[index], 1f - c);
            SetColor(_pinIndicatorOuterBorders[index], IndicatorBorderOn * (1f - s) + IndicatorBorderOff * s);
            SetEffectScale(index, 1f + 2f * h);
            SetEffectAlpha(index, 1f - c);
            if (t >= 1f) break;
            yield return null;
        }
        t = 0f;
        while (true)
        {
            t += Time.deltaTime * _oneOverPinIndicatorTransitionIn;
            // The second pass only brings the size back from 1.2 to 1; the backing and border keep
            // the dark look reached in the first.
            if (rect is not null) rect.transform.localScale = scale * (1f + (PinIndicatorHitScale - 1f) * (1f - MathS.Coserp(0f, 1f, MathS.Coserp(0f, 1f, t))));
            if (t >= 1f) break;
            yield return null;
        }
    }

    public void PinsHudAnimationComplete()
    {
        for (int i = 0; i < _pinIndicatorBackings.Length; i++)
        {
            // Copied while the rack is still shown, before the indicators are hidden below. An
            // indicator without a group is remembered as standing: backing 1, effect 0.
            _previousPinIndicatorBackingsAlpha[i] = _pinIndicatorBackingsCanvasGroup[i]?.alpha ?? 1f;
            _previousPinIndicatorOuterBorderEffectAlpha[i] = _pinIndicatorOuterBorderEffectCanvasGroup[i]?.alpha ?? 0f;
        }
        ShowAllPinIndicators(false);
        ShowPinIndicatorFrame(false);
        // The flash left the effects of the fallen pins at three times their size, so they return
        // to 1 for the next showing.
        for (int i = 0; i < _pinIndicatorEffectRects.Length; i++) SetEffectScale(i, 1f);
        if (GameHudController.instance is { } hud) hud.isPinsHudPlaying = false;
    }

    public void ShowPinIndicatorFrame(bool show) => PinIndicatorFrame?.Show(show);

    /// <summary>Every indicator and, for as many entries, every effect.</summary>
    public void ShowAllPinIndicators(bool show)
    {
        for (int i = 0; i < PinIndicator.Length; i++)
        {
            PinIndicator[i].Show(show);
            if (i < PinIndicatorEffect.Length) PinIndicatorEffect[i].Show(show);
        }
    }

    /// <summary>
    /// Whether the indicator shows pin <paramref name="index"/> down (its backing faded out); while the rack
    /// is put away, the look it keeps for its next showing.
    /// </summary>
    public bool IsPinShownDown(int index)
    {
        if (index < 0 || index >= _pinIndicatorBackingsCanvasGroup.Length) return false;
        // The container's alpha tells whether the rack is on show. If it is, the live backing
        // decides; if not, the remembered value does.
        bool shown = PinIndicator[index].gameObject.GetComponent<CanvasGroup>() is { } container && container.alpha > 0f;
        float alpha = shown ? _pinIndicatorBackingsCanvasGroup[index]?.alpha ?? 1f : _previousPinIndicatorBackingsAlpha[index];
        // The halfway point of the fade is the limit: a backing at 0.4 counts as down, one at 0.5
        // still as standing.
        return alpha < 0.5f;
    }
}

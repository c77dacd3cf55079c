/*
 * Plays the callouts of a spare, a split, a miss and a gutter ball as coroutines. Each raises
 * _isCalloutPlaying, starts its sounds, puts its pictures in their opening state and lowers the
 * flag when done; split, miss and gutter then call End() so that the HUD hides the callouts. The
 * first three redraw once a frame from a local clock t, with cues placed at fractions of D or
 * counted back from D in multiples of T. The parts, resting positions and reciprocals they use are
 * made in Awake, which has to have run first.
 */
using System.Collections;
using System.Numerics;
using PT = Tenpin.Effects.ParticleEffectsManager.PARTICLE_TYPE;

namespace Tenpin.UI;

/// <summary>The callouts of a spare, a split, a miss and a gutter ball.</summary>
public partial class CalloutTweens
{
    /// <summary>The screen width in canvas units: a part sent "off screen" travels this far.</summary>
    private float ScreenWidth()
    {
        // The chain gives null when this object has no RectTransform or no canvas; the width then
        // comes from UiModule, so the split and miss routines still have a distance to slide by.
        var canvas = GetComponent<RectTransform>()?.canvas;
        return canvas is not null ? canvas.rectTransform.rect.width : UiModule.ScreenSize.X;
    }

    /// <summary>
    /// With D at 1.5 and T at 0.2, the slash lands between 0.15 and 0.35 s, the ting sounds at
    /// 0.225 s, the icon and slash swell and fade from 1.1 s, and the word fades from 1.3 s.
    /// </summary>
    private IEnumerator SpareRoutine()
    {
        _isCalloutPlaying = true;
        _sfx.AnnounceSpare();
        _sfx.WhooshIn();
        _sfx.WhooshHeavy();
        Burst(PT.Particles_Spare_Callout_Burst);
        _spareIcon.Alpha(1f);
        _spareIcon.Scale(0f);
        _spareSlash.ImageColor = _spareSlash.ImageColor.WithAlpha(1f);
        _spareSlash.Alpha(0f);
        _spareSlash.ScaleOriginal(2f);
        _spareText.ImageColor = _spareText.ImageColor.WithAlpha(1f);
        _spareText.Alpha(1f);
        _spareText.Scale(0f);
        // One-shot flags: the time tests that guard these sounds stay true on later frames, so
        // without the flags the sounds would start again every frame.
        bool ting = false, outPlayed = false;
        float t = 0f;
        yield return null;
        while (true)
        {
            // t0 is the clock before this frame and t the clock after it. Closing a window on t0
            // gives the frame that crosses its end one last draw, so the slash, for one, is drawn
            // with progress at or past 1.
            float t0 = t;
            t += Time.deltaTime;
            // the pops take their own time in seconds, whatever the callout's length
            if (t0 < 0.4f * D) _spareIcon.Scale(B(2.5f * t));
            // Window and pop differ in length: 2f * t reaches 1 at 0.5 s, while the window stays
            // open until 0.75 s for a D of 1.5. A D under 1 can close it before the pop is
            // complete.
            if (t0 < 0.5f * D) _spareText.Scale(B(2f * t));
            if (t >= 0.1f * D && t0 < 0.1f * D + T)
            {
                float s = S2((t - 0.1f * D) * _oneOverTransitionDuration);
                _spareSlash.Alpha(s);
                _spareSlash.ScaleOriginal(s);
            }
            if (!ting && t >= 0.15f * D) { _sfx.SpareTing(); ting = true; }
            if (t >= D - 2f * T)
            {
                if (!outPlayed) { _sfx.WhooshOut(); _sfx.TingOut(); outPlayed = true; }
                // This exit spans two transitions, hence the division by 2T: at 1.3 s the progress
                // is (1.3 - 1.5 + 0.4) / 0.4 = 0.5. The word below fades in the last transition
                // alone.
                float c = C2((t - D + 2f * T) / (2f * T));
                _spareIcon.Alpha(1f - c);
                _spareIcon.Scale(1f + c);
                _spareSlash.Alpha(1f - c);
                _spareSlash.ScaleOriginal(1f + c);
            }
            if (t >= D - T) _spareText.Alpha(1f - C2((t - D + T) * _oneOverTransitionDuration));
            // Tested after the drawing, so the frame that passes D still sets the final alphas.
            if (t > D) break;
            yield return null;
        }
        // the spare's pictures are left shown at alpha 0 until the next callout ends
        _isCalloutPlaying = false;
    }

    /// <summary>
    /// Entry, hold and exit share one clock. With D at 1.5 and T at 0.2, the arrows take 0.45 s to
    /// come in, the hold lasts until 1.05 s, when the arrows leave, and the icon and word follow
    /// from 1.3 s.
    /// </summary>
    private IEnumerator SplitRoutine()
    {
        _isCalloutPlaying = true;
        _sfx.AnnounceSplit();
        _sfx.WhooshIn();
        _sfx.Shing();
        float w = ScreenWidth();
        _splitIcon.Scale(0f);
        var textStartColor = _splitTextImage.ImageColor.WithAlpha(0f);
        _splitTextImage.ImageColor = textStartColor;
        // The left arrow starts a screen width to the right of its resting place and the right
        // arrow mirrors it, so they pass each other on the way in. On exit each carries on in the
        // same direction.
        var leftStart = _splitArrowLeftPosition + new Vector3(w, 0f, 0f);
        var rightStart = _splitArrowRightPosition - new Vector3(w, 0f, 0f);
        _splitArrowLeft.Anchored(leftStart);
        _splitArrowRight.Anchored(rightStart);
        float t = 0f, prevTransitionT = 0f, transitionT = 0f, prevArrowT = 0f, arrowTransitionT = 0f;
        float arrowTransitionDuration = 0.3f * D, oneOverArrowTransitionDuration = 1f / arrowTransitionDuration;
        yield return null;

        // entry: the icon pops and the word fades in while the arrows cross in from the far sides
        while (true)
        {
            t += Time.deltaTime;
            if (prevTransitionT < 1f)
            {
                // The previous value trails the counter by one frame, so the step that first
                // reaches 1 is followed by one more before the guard closes. The arrows below work
                // the same way.
                prevTransitionT = transitionT;
                transitionT += Time.deltaTime * _oneOverTransitionDuration;
                _splitIcon.Scale(B(transitionT));
                _splitTextImage.ImageColor = textStartColor.WithAlpha(textStartColor.a + C2(transitionT));
            }
            if (prevArrowT < 1f)
            {
                prevArrowT = arrowTransitionT;
                arrowTransitionT += Time.deltaTime * oneOverArrowTransitionDuration;
                float s = S2(arrowTransitionT);
                _splitArrowLeft.X(leftStart.X, _splitArrowLeftPosition.X, s);
                _splitArrowRight.X(rightStart.X, _splitArrowRightPosition.X, s);
            }
            if (!(prevArrowT < 1f || prevTransitionT < 1f)) break;
            yield return null;
        }

        // hold
        bool inOut = false;
        // The hold ends at whichever exit starts first. With T at 0.5 that is the icon's, at 1.0
        // s, and the D - 1.2T sound falls inside the hold at 0.9 s; with T at 0.2 it falls at 1.26
        // s, in the exit loop. Both loops share inOut so that it plays once.
        while (t < D - T && t < 0.7f * D)
        {
            yield return null;
            t += Time.deltaTime;
            if (!inOut && t > D - 1.2f * T) { _sfx.WhooshInOut(); inOut = true; }
        }
        // Read again because the fade out subtracts from the alpha the fade in ended on, no longer
        // from 0.
        textStartColor = _splitTextImage.ImageColor;
        transitionT = 0f;
        arrowTransitionT = 0f;
        bool whooshOut = false, shingOut = false;
        yield return null;

        // exit: the arrows fly apart, then the icon and the word go
        while (true)
        {
            t += Time.deltaTime;
            if (t > D - T && transitionT < 1f)
            {
                transitionT += Time.deltaTime * _oneOverTransitionDuration;
                float c = C2(transitionT);
                _splitIcon.Scale(1f - c);
                _splitTextImage.ImageColor = textStartColor.WithAlpha(textStartColor.a - c);
                if (!whooshOut) { _sfx.WhooshOut(); whooshOut = true; }
            }
            if (t > 0.7f * D && arrowTransitionT < 1f)
            {
                arrowTransitionT += Time.deltaTime * oneOverArrowTransitionDuration;
                float c = C2(arrowTransitionT);
                _splitArrowLeft.X(_splitArrowLeftPosition.X, _splitArrowLeftPosition.X - w, c);
                _splitArrowRight.X(_splitArrowRightPosition.X, _splitArrowRightPosition.X + w, c);
                if (!shingOut) { _sfx.ShingOut(); shingOut = true; }
            }
            if (!inOut && t > D - 1.2f * T) { _sfx.WhooshInOut(); inOut = true; }
            // The two exits start at different times, so the loop waits for both counters instead
            // of comparing t with D.
            if (transitionT >= 1f && arrowTransitionT >= 1f) break;
            yield return null;
        }
        _isCalloutPlaying = false;
        End();
    }

    /// <summary>
    /// In the first half the icon rolls in from the left and the top line slides in from the right;
    /// in the second each goes on and leaves by the opposite side.
    /// </summary>
    private IEnumerator MissRoutine()
    {
        _isCalloutPlaying = true;
        _sfx.AnnounceMiss();
        _sfx.CalloutMiss();
        float w = ScreenWidth();
        var iconStart = _missIconPosition - new Vector3(w, 0f, 0f);
        var topStart = _missTopLinePosition + new Vector3(w, 0f, 0f);
        var bottomStart = _missBottomLinePosition + new Vector3(w, 0f, 0f);
        _missIcon.Anchored(iconStart);
        _missIcon.RotateZ(0f);
        _missTopLine.Anchored(topStart);
        _missBottomLine.Anchored(bottomStart);
        _missText.Scale(1f);
        bool rolled = false;
        const float ballRotation = -720f;
        float t = 0f;
        yield return null;
        while (t < D)
        {
            float t0 = t;
            t += Time.deltaTime;
            if (t0 < 0.5f * D)
            {
                // Dividing by D - T makes the icon and top line arrive early: with D at 1.5 and T
                // at 0.2 progress is 1 at 0.65 s, and they rest until the second half begins at
                // 0.75 s.
                float p = S2(2f * t / (D - T));
                _missIcon.X(iconStart.X, _missIconPosition.X, p);
                _missIcon.RotateZ(MathS.Lerp(0f, ballRotation, p));
                _missTopLine.X(topStart.X, _missTopLinePosition.X, p);
            }
            else
            {
                float q = C2(2f * (t - 0.5f * D) * _oneOverCalloutDuration);
                _missIcon.X(_missIconPosition.X, _missIconPosition.X + w, q);
                // The angle starts from 0 again without a visible jump, because -720 degrees is
                // two whole turns.
                _missIcon.RotateZ(MathS.Lerp(0f, ballRotation, q));
                _missTopLine.X(_missTopLinePosition.X, _missTopLinePosition.X - w, q);
            }
            // The bottom line trails the top one: for a D of 1.5 it comes in from 0.3 to 0.9 s and
            // leaves from 0.9 to 1.5 s, the factor 2.5 turning 0.4D into a progress of 1.
            if (t >= 0.2f * D && t0 < 0.6f * D)
                _missBottomLine.X(bottomStart.X, _missBottomLinePosition.X, S2(2.5f * (t - 0.2f * D) * _oneOverCalloutDuration));
            else if (t >= 0.6f * D)
                _missBottomLine.X(_missBottomLinePosition.X, _missBottomLinePosition.X - w, C2(2.5f * (t - 0.6f * D) * _oneOverCalloutDuration));
            if (!rolled && t >= 0.25f * D) { _sfx.RollIn(); rolled = true; }
            // The last frame does not wait, so the clean-up and End() follow in the same frame.
            if (t < D) yield return null;
        }
        _missText.Scale(0f);
        _isCalloutPlaying = false;
        End();
    }

    /// <summary>
    /// Nothing moves here: the pictures are shown at full scale, held for one wait of
    /// _calloutDuration and scaled back to 0.
    /// </summary>
    private IEnumerator GutterRoutine()
    {
        _isCalloutPlaying = true;
        _sfx.AnnounceGutter();
        _sfx.CalloutGutter();
        _gutterIcon.Scale(1f);
        _gutterText.Scale(1f);
        yield return new WaitForSeconds(_calloutDuration);
        _gutterIcon.Scale(0f);
        _gutterText.Scale(0f);
        _isCalloutPlaying = false;
        End();
    }
}

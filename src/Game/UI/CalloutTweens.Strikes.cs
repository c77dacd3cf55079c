/*
 * Animates the callouts of a single strike and of two in a row. Each coroutine raises
 * _isCalloutPlaying, starts its sounds and particles, sets the opening alphas and scales, then
 * redraws from a local clock until it passes D, when it lowers the flag and calls End() to have
 * the callouts hidden. Entry windows close on t0, the clock before the frame, so the frame that
 * crosses the end of one still draws it. Both rely on the parts and reciprocals that Awake
 * prepares.
 */
using System.Collections;
using System.Numerics;
using PT = Tenpin.Effects.ParticleEffectsManager.PARTICLE_TYPE;

namespace Tenpin.UI;

/// <summary>The callouts of one strike and of two in a row.</summary>
public partial class CalloutTweens
{
    /// <summary>
    /// With D at 1.5 and T at 0.2, the icon settles by 0.2 s, the lightning and word pop until 0.75
    /// s, the exit swell starts at 1.1 s and the fade at 1.3 s. When D is under 4T the pop and the
    /// swell overlap, and the swell, written later in the frame, wins.
    /// </summary>
    private IEnumerator StrikeRoutine()
    {
        _isCalloutPlaying = true;
        _sfx.AnnounceStrike();
        _sfx.WhooshIn();
        Burst(PT.Particles_Strike_Callout_Burst);
        // The burst has its own length. With a factor of 0 the test t0 >= db holds from the first
        // frame, so the infinite reciprocal below is not used.
        float db = D * strikeBurstDurationFactor;
        // An earlier strike has moved and scaled the burst, so it is reset first. The start is
        // kept because each frame works out the position from it, not from the previous position.
        var burstStart = PlaceStrikeBurst();
        float oneOverBurst = 1f / db;
        _strikeIcon.Alpha(1f);
        _strikeIcon.ScaleOriginal(2f);
        _strikeLightning.Alpha(1f);
        _strikeLightning.Scale(0f);
        // the word's colour is raised to full alpha (held there, not pushed past it)
        var c = _strikeText.ImageColor;
        _strikeText.ImageColor = c.WithAlpha(Math.Min(1f, c.a + 1f));
        _strikeText.Scale(0f);
        bool ting = false, tingHigher = false, outPlayed = false;
        float t = 0f;
        yield return null;
        while (true)
        {
            float t0 = t;
            t += Time.deltaTime;
            if (strikeBurst is not null)
            {
                var burst = strikeBurst.transform;
                if (t0 >= db)
                {
                    if (burst.localScale != Vector3.Zero) burst.localScale = Vector3.Zero;
                }
                else
                {
                    // Grows in a straight line over the first tenth of the burst: with db at 1.5,
                    // t = 0.075 gives 10 * 0.075 / 1.5 = 0.5 of strikeBurstScaleFactor.
                    if (t0 < 0.1f * db) burst.localScale = new Vector3(10f * t * oneOverBurst * strikeBurstScaleFactor);
                    burst.position = burstStart + burst.forward * S2(t * oneOverBurst) * strikeBurstTranslateDistance;
                }
            }
            if (t0 < T)
            {
                float a = t * _oneOverTransitionDuration;
                _strikeIcon.Alpha(S2(a));
                // Comes down from double size to the original as B goes from 0 to 1.
                _strikeIcon.ScaleOriginal(2f - B(a));
                _strikeLightning.Alpha(C2(a));
            }
            if (t0 < D * 0.5f)
            {
                float x = 2f * t * _oneOverCalloutDuration;
                if (!ting && x > 0.1f * D) { _sfx.StrikeTing(); ting = true; }
                else if (!tingHigher && x > 0.3f * D) { _sfx.StrikeTingHigher(); tingHigher = true; }
                _strikeLightning.ScaleOriginal(B(B(x)));
                _strikeText.Scale(B(x));
            }
            if (t >= D - 2f * T)
            {
                if (!outPlayed) { _sfx.WhooshOut(); _sfx.TingOut(); outPlayed = true; }
                // y falls from 1 to 0 over the last two transitions, which plays the entry's curve
                // backwards: 2 - B(y) takes the word from scale 1 up to 2. At 1.3 s, y is 1 - 0.2
                // / 0.4 = 0.5.
                float y = 1f - (t - D + 2f * T) / (2f * T);
                _strikeLightning.ScaleOriginal(2f - B(B(y)));
                _strikeText.Scale(2f - B(y));
            }
            if (t >= D - T)
            {
                float fade = 1f - C2((t - D + T) * _oneOverTransitionDuration);
                _strikeIcon.Alpha(fade);
                _strikeLightning.Alpha(fade);
                _strikeText.Alpha(fade);
            }
            if (t > D) break;
            yield return null;
        }
        _isCalloutPlaying = false;
        End();
    }

    /// <summary>
    /// With D at 1.5 and T at 0.2, the second lightning pops until 0.75 s and the first from 0.1 to
    /// 0.85 s. They leave in the same order, from 1.2 s and 1.3 s, the icon and word going with the
    /// first.
    /// </summary>
    private IEnumerator DoubleRoutine()
    {
        _isCalloutPlaying = true;
        _sfx.AnnounceDouble();
        _sfx.WhooshIn();
        Burst(PT.Particles_Strike_Double_Callout_Burst);
        _doubleIcon.Alpha(1f);
        _doubleIcon.Scale(2f);
        _doubleLightning0.Alpha(1f);
        _doubleLightning0.Scale(0f);
        _doubleLightning1.Alpha(1f);
        _doubleLightning1.Scale(0f);
        _doubleText.Alpha(1f);
        _doubleText.Scale(0f);
        bool ting = false, tingHigher = false, ting2 = false, ting2Higher = false, tingOut = false, exit = false;
        float t = 0f;
        yield return null;
        while (true)
        {
            float t0 = t;
            t += Time.deltaTime;
            if (t0 < 1.5f * T)
            {
                if (t0 < T)
                {
                    float a = t * _oneOverTransitionDuration;
                    _doubleIcon.Alpha(S2(a));
                    _doubleIcon.Scale(2f - B(a));
                    _doubleLightning1.Alpha(S2(a));
                }
                // This fade starts half a transition late and lasts a whole one, which is why the
                // enclosing window runs to 1.5T.
                if (t >= 0.5f * T) _doubleLightning0.Alpha(S2((t - 0.5f * T) * _oneOverTransitionDuration));
            }
            if (t0 < (D + T) * 0.5f)
            {
                if (t0 < D * 0.5f)
                {
                    if (!ting && t >= 0.1f * D) { _sfx.Whoosh(); _sfx.StrikeTing(); ting = true; }
                    else if (!tingHigher && t >= 0.3f * D) { _sfx.StrikeTingHigher(); tingHigher = true; }
                    float x = 2f * t * _oneOverCalloutDuration;
                    _doubleLightning1.ScaleOriginal(B(B(x)));
                    _doubleText.Scale(B(x));
                }
                if (t >= T * 0.5f)
                {
                    // the first lightning and its tings run half an entry behind the second
                    if (!ting2 && t >= T * 0.5f + 0.1f * D) { _sfx.Whoosh(); _sfx.DoubleTing(); ting2 = true; }
                    else if (!ting2Higher && t >= T * 0.5f + 0.3f * D) { _sfx.DoubleTingHigher(); ting2Higher = true; }
                    _doubleLightning0.ScaleOriginal(B(B(2f * (t - T * 0.5f) * _oneOverCalloutDuration)));
                }
            }
            if (t >= D - 1.5f * T)
            {
                // Closes the second lightning's exit, one transition long, half a transition
                // before the end; the block below goes on to D.
                if (t0 < D - 0.5f * T)
                {
                    if (!tingOut) { _sfx.TingOut(); tingOut = true; }
                    float g = (t - D + 1.5f * T) * _oneOverTransitionDuration;
                    _doubleLightning1.Alpha(1f - C2(g));
                    _doubleLightning1.ScaleOriginal(1f + g);
                }
                if (t >= D - T)
                {
                    if (!exit) { _sfx.WhooshOut(); _sfx.TingOut(); exit = true; }
                    float e = (t - D + T) * _oneOverTransitionDuration;
                    float ce = C2(e);
                    _doubleIcon.Alpha(1f - ce);
                    _doubleIcon.Scale(1f + ce);
                    _doubleLightning0.Alpha(1f - ce);
                    // The lightnings grow by the plain progress e or g, while the icon and word
                    // grow by the eased value that also drives their fade.
                    _doubleLightning0.ScaleOriginal(1f + e);
                    _doubleText.Alpha(1f - ce);
                    _doubleText.Scale(1f + ce);
                }
            }
            if (t > D) break;
            yield return null;
        }
        _isCalloutPlaying = false;
        End();
    }
}

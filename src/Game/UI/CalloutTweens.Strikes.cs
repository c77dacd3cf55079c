using System.Collections;
using System.Numerics;
using PT = Tenpin.Effects.ParticleEffectsManager.PARTICLE_TYPE;
using Tenpin.InGame;

namespace Tenpin.UI;

/// <summary>The twelve callouts of a run of strikes, and the perfect game that follows the twelfth.</summary>
public partial class CalloutTweens
{
    private enum GhostKind { Turkey, Clover, HighFive, SixPack, LuckySeven, Octopus, GoldenTurkey, DimeBag, AcesHigh, DirtyDozen, PerfectGame }

    private IEnumerator StrikeRoutine()
    {
        _isCalloutPlaying = true;
        Sfx?.AnnounceStrike();
        Sfx?.WhooshIn();
        Burst(PT.Particles_Strike_Callout_Burst);
        float db = D * strikeBurstDurationFactor;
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
                    if (t0 < 0.1f * db) burst.localScale = new Vector3(10f * t * oneOverBurst * strikeBurstScaleFactor);
                    burst.position = burstStart + burst.forward * S2(t * oneOverBurst) * strikeBurstTranslateDistance;
                }
            }
            if (t0 < T)
            {
                float a = t * _oneOverTransitionDuration;
                _strikeIcon.Alpha(S2(a));
                _strikeIcon.ScaleOriginal(2f - B(a));
                _strikeLightning.Alpha(C2(a));
            }
            if (t0 < D * 0.5f)
            {
                float x = 2f * t * _oneOverCalloutDuration;
                if (!ting && x > 0.1f * D) { Sfx?.StrikeTing(); ting = true; }
                else if (!tingHigher && x > 0.3f * D) { Sfx?.StrikeTingHigher(); tingHigher = true; }
                _strikeLightning.ScaleOriginal(B(B(x)));
                _strikeText.Scale(B(x));
            }
            if (t >= D - 2f * T)
            {
                if (!outPlayed) { Sfx?.WhooshOut(); Sfx?.TingOut(); outPlayed = true; }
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

    private IEnumerator DoubleRoutine()
    {
        _isCalloutPlaying = true;
        Sfx?.AnnounceDouble();
        Sfx?.WhooshIn();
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
                if (t >= 0.5f * T) _doubleLightning0.Alpha(S2((t - 0.5f * T) * _oneOverTransitionDuration));
            }
            if (t0 < (D + T) * 0.5f)
            {
                if (t0 < D * 0.5f)
                {
                    if (!ting && t >= 0.1f * D) { Sfx?.Whoosh(); Sfx?.StrikeTing(); ting = true; }
                    else if (!tingHigher && t >= 0.3f * D) { Sfx?.StrikeTingHigher(); tingHigher = true; }
                    float x = 2f * t * _oneOverCalloutDuration;
                    _doubleLightning1.ScaleOriginal(B(B(x)));
                    _doubleText.Scale(B(x));
                }
                if (t >= T * 0.5f)
                {
                    // the first lightning and its tings run half an entry behind the second
                    if (!ting2 && t >= T * 0.5f + 0.1f * D) { Sfx?.Whoosh(); Sfx?.DoubleTing(); ting2 = true; }
                    else if (!ting2Higher && t >= T * 0.5f + 0.3f * D) { Sfx?.DoubleTingHigher(); ting2Higher = true; }
                    _doubleLightning0.ScaleOriginal(B(B(2f * (t - T * 0.5f) * _oneOverCalloutDuration)));
                }
            }
            if (t >= D - 1.5f * T)
            {
                if (t0 < D - 0.5f * T)
                {
                    if (!tingOut) { Sfx?.TingOut(); tingOut = true; }
                    float g = (t - D + 1.5f * T) * _oneOverTransitionDuration;
                    _doubleLightning1.Alpha(1f - C2(g));
                    _doubleLightning1.ScaleOriginal(1f + g);
                }
                if (t >= D - T)
                {
                    if (!exit) { Sfx?.WhooshOut(); Sfx?.TingOut(); exit = true; }
                    float e = (t - D + T) * _oneOverTransitionDuration;
                    float ce = C2(e);
                    _doubleIcon.Alpha(1f - ce);
                    _doubleIcon.Scale(1f + ce);
                    _doubleLightning0.Alpha(1f - ce);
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

    private Ghost GhostOf(GhostKind kind) => kind switch
    {
        GhostKind.Turkey => _turkey,
        GhostKind.Clover => _clover,
        GhostKind.GoldenTurkey => _goldenTurkey,
        GhostKind.AcesHigh => _acesHigh,
        GhostKind.DirtyDozen => _dirtyDozen,
        GhostKind.PerfectGame => _perfectGame,
        GhostKind.HighFive => new Ghost(None, None, _highFiveText, _highFiveTextClone),
        GhostKind.SixPack => new Ghost(None, None, _sixPackText, _sixPackTextClone),
        GhostKind.LuckySeven => new Ghost(_luckySevenFrame, _luckySevenFrameClone, _luckySevenText, _luckySevenTextClone),
        GhostKind.Octopus => new Ghost(None, None, _octopusText, _octopusTextClone),
        _ => new Ghost(None, None, _dimeBagText, _dimeBagTextClone),
    };

    private static void Opening(GhostKind kind)
    {
        var sfx = Sfx;
        switch (kind)
        {
            case GhostKind.Turkey: sfx?.AnnounceTurkey(); break;
            case GhostKind.Clover: sfx?.AnnounceClover(); break;
            case GhostKind.HighFive: sfx?.AnnounceHighFive(); break;
            case GhostKind.SixPack: sfx?.AnnounceSixPack(); break;
            case GhostKind.LuckySeven: sfx?.AnnounceLuckySeven(); break;
            case GhostKind.Octopus: sfx?.AnnounceOctopus(); break;
            case GhostKind.GoldenTurkey: sfx?.AnnounceGoldenTurkey(); break;
            case GhostKind.DimeBag: sfx?.AnnounceDimeBag(); break;
            case GhostKind.AcesHigh: sfx?.AnnounceAcesHigh(); break;
            case GhostKind.DirtyDozen: sfx?.AnnounceDirtyDozen(); break;
            case GhostKind.PerfectGame: sfx?.AnnouncePerfectGame(); break;
        }
        sfx?.WhooshIn();
    }

    private static PT BurstOf(GhostKind kind) => kind switch
    {
        GhostKind.Turkey => PT.Particles_Strike_Turkey_Callout_Burst,
        GhostKind.Clover => PT.Particles_Strike_Clover_Callout_Burst,
        GhostKind.HighFive => PT.Particles_Strike_HighFive_Callout_Burst,
        GhostKind.SixPack => PT.Particles_Strike_SixPack_Callout_Burst,
        GhostKind.LuckySeven => PT.Particles_Strike_LuckySeven_Callout_Burst,
        GhostKind.Octopus => PT.Particles_Strike_Octopus_Callout_Burst,
        GhostKind.GoldenTurkey => PT.Particles_Strike_GoldenTurkey_Callout_Burst,
        GhostKind.DimeBag => PT.Particles_Strike_DimeBag_Callout_Burst,
        GhostKind.AcesHigh => PT.Particles_Strike_AcesHigh_Callout_Burst,
        GhostKind.DirtyDozen => PT.Particles_Strike_DirtyDozen_Callout_Burst,
        _ => PT.Particles_Strike_PerfectGame_Callout_Burst,
    };

    /// <summary>
    /// The pattern of ten strike callouts and the perfect game: the word (and a picture) pops in, a clone
    /// of each doubles in size and fades out over it, the picture holds, and the word swells away at the end.
    /// </summary>
    private IEnumerator GhostRoutine(GhostKind kind)
    {
        var g = GhostOf(kind);
        bool turkeyLike = kind is GhostKind.Turkey or GhostKind.GoldenTurkey;
        bool popAndHold = kind is GhostKind.Turkey or GhostKind.GoldenTurkey or GhostKind.Clover or GhostKind.AcesHigh or GhostKind.DirtyDozen or GhostKind.PerfectGame;

        _isCalloutPlaying = true;
        Opening(kind);
        Burst(BurstOf(kind));
        float[] canDelay = Array.Empty<float>(), canDelayFactorT = Array.Empty<float>(), dimeDelays = Array.Empty<float>();
        const float rollDistance = 200f, dimeDropHeight = 700f;
        switch (kind)
        {
            case GhostKind.HighFive:
                _highFiveHand0.Scale(0f);
                _highFiveHand1.ScaleOriginal(2f);
                _highFiveHand1.Alpha(0f);
                g.Text.Alpha(1f);
                g.TextClone.Scale(0f);
                g.TextClone.Alpha(1f);
                StartCoroutine(TweenStars(_highFiveStars));
                break;
            case GhostKind.SixPack:
                g.Text.Alpha(1f);
                g.TextClone.Scale(0f);
                g.TextClone.Alpha(1f);
                canDelay = new float[_sixPackCans.Length];
                canDelayFactorT = new float[_sixPackCans.Length];
                for (int i = 0; i < _sixPackCans.Length; i++)
                {
                    canDelay[i] = T * Rand.value;
                    canDelayFactorT[i] = 1f / (D - canDelay[i]);
                    _sixPackCans[i].Scale(0f);
                }
                break;
            case GhostKind.LuckySeven:
                g.Image.Scale(0f);
                g.ImageClone.Scale(1f);
                g.ImageClone.Alpha(0f);
                g.Text.Alpha(1f);
                g.TextClone.Scale(1f);
                g.TextClone.Alpha(0f);
                for (int j = 1; j < _luckySevens.Length; j++)
                    _luckySevens[j].Anchored(_luckySevenPositions[j] + new Vector3(0f, rollDistance, 0f));
                break;
            case GhostKind.Octopus:
                _octopusIconLeft.Scale(0f);
                _octopusIconRight.Scale(0f);
                g.Text.Scale(0f);
                g.TextClone.Scale(0f);
                g.Text.Alpha(1f);
                g.TextClone.Alpha(1f);
                break;
            case GhostKind.DimeBag:
                g.Text.Scale(0f);
                g.TextClone.Scale(0f);
                g.Text.Alpha(1f);
                g.TextClone.Alpha(1f);
                foreach (var part in _dimeBag) part.Scale(0f);
                if (_dimeBagCoins.Length > 0) _dimeBagCoins[0].Scale(1f);
                dimeDelays = new float[_dimeBagCoins.Length];
                for (int j = 1; j < _dimeBagCoins.Length; j++)
                {
                    _dimeBagCoins[j].Anchored(_dimeBagCoinPositions[j] + new Vector3(0f, dimeDropHeight, 0f));
                    _dimeBagCoins[j].Scale(0f);
                    dimeDelays[j] = T * j * _oneOverDimeCoinLength;
                }
                break;
            default:
                g.Image.Scale(0f);
                if (turkeyLike)
                {
                    g.ImageClone.Scale(1f);
                    g.ImageClone.Alpha(0f);
                }
                else
                {
                    g.ImageClone.Scale(0f);
                    g.ImageClone.Alpha(1f);
                }
                g.Text.Scale(0f);
                g.Text.Alpha(1f);
                g.TextClone.Scale(0f);
                g.TextClone.Alpha(1f);
                if (kind == GhostKind.GoldenTurkey) StartCoroutine(TweenStars(_goldenTurkeyStars));
                if (kind == GhostKind.PerfectGame) StartCoroutine(TweenStars(_perfectGameStars));
                break;
        }
        bool ghostPlayed = false, inOutPlayed = false, outPlayed = false;
        float t = 0f;
        yield return null;
        while (true)
        {
            float t0 = t;
            t += Time.deltaTime;
            float a = t * _oneOverTransitionDuration, b = (t - T) * _oneOverTransitionDuration;

            // 1. entry, 2. hold and ghost
            if (t0 < T)
            {
                g.Text.Scale(a);
                if (popAndHold || kind == GhostKind.LuckySeven) g.Image.Scale(C2(a));
                if (kind == GhostKind.HighFive)
                {
                    float c = C2(a);
                    _highFiveHand0.ScaleOriginal(c);
                    _highFiveHand1.Alpha(c);
                    _highFiveHand1.ScaleOriginal(2f - c);
                }
                if (kind == GhostKind.DimeBag)
                {
                    float c = C2(a);
                    for (int i = 0; i < _dimeBag.Length; i++) _dimeBag[i].ScaleVector(_dimeBagOriginalScales[i] * c);
                }
            }
            else
            {
                if (popAndHold) g.Image.Scale(H(t));
                if (kind == GhostKind.LuckySeven)
                {
                    float h = H(t);
                    g.Image.Scale(h);
                    if (_luckySevens.Length > 0) _luckySevens[0].Scale(h);
                }
                if (t0 < 2f * T)
                {
                    if (!ghostPlayed)
                    {
                        if (kind == GhostKind.Turkey) Sfx?.TurkeyGobble();
                        if (kind == GhostKind.GoldenTurkey) Sfx?.TurkeyGobbleGolden();
                        Sfx?.WhooshGhost();
                        Sfx?.Ping();
                        ghostPlayed = true;
                    }
                    if (turkeyLike)
                    {
                        g.ImageClone.Scale(1f + S2(b));
                        g.ImageClone.Alpha(1f - S2(b));
                        g.TextClone.Scale(1f + b);
                        g.TextClone.Alpha(1f - b);
                    }
                    else
                    {
                        if (popAndHold || kind == GhostKind.LuckySeven)
                        {
                            g.ImageClone.Scale(1f + b);
                            g.ImageClone.Alpha(1f - C2(b));
                        }
                        g.TextClone.Scale(1f + b);
                        g.TextClone.Alpha(1f - C2(b));
                    }
                }
            }

            // 3. the kind's own parts
            switch (kind)
            {
                case GhostKind.SixPack:
                    for (int i = 0; i < _sixPackCans.Length; i++)
                    {
                        if (t < canDelay[i]) continue;
                        float u = (t - canDelay[i]) * canDelayFactorT[i];
                        if (u < 0.25f) _sixPackCans[i].Scale(B(S2(4f * u)));
                        else if ((t0 - canDelay[i]) * canDelayFactorT[i] > 0.75f) _sixPackCans[i].Scale(C2(1f - 4f * (u - 0.75f)));
                        else _sixPackCans[i].Scale(1f);
                    }
                    break;
                case GhostKind.LuckySeven:
                    for (int j = 1; j < _luckySevens.Length; j++)
                    {
                        float dj = 0.3f * T * j;
                        var h = _luckySevenPositions[j];
                        if (t > T + dj && t0 < 2f * T + dj)
                            _luckySevens[j].Local(h + new Vector3(0f, rollDistance - 2f * rollDistance * (t - T - dj) * _oneOverTransitionDuration, 0f));
                        else if (t > 2f * T + dj && t0 < 3f * T + dj)
                            _luckySevens[j].Local(h + new Vector3(0f, rollDistance * (1f - S2((t - 2f * T - dj) * _oneOverTransitionDuration)), 0f));
                    }
                    break;
                case GhostKind.Octopus:
                    if (t0 < D - T)
                    {
                        float p = (t - T) * _oneOverCalloutMinusTransition;
                        _octopusIconLeft.Scale(B(B(MathS.Sinerp(0f, 1f, p))));
                        _octopusIconRight.Scale(B(B(B(p))));
                    }
                    break;
                case GhostKind.DimeBag:
                    if (t0 >= T && t0 < D - T)
                        for (int j = 1; j < _dimeBagCoins.Length; j++)
                        {
                            if (!(t >= T + dimeDelays[j] && t0 < 3f * T + dimeDelays[j])) continue;
                            float u = (t - T - dimeDelays[j]) / (2f * T);
                            _dimeBagCoins[j].Scale(Math.Clamp(4f * u, 0f, 1f));
                            _dimeBagCoins[j].Anchored(_dimeBagCoinPositions[j] + new Vector3(0f, dimeDropHeight * (1f - B(MathS.Sinerp(0f, 1f, u))), 0f));
                        }
                    break;
            }

            // 4. the turn towards the exit
            if (!inOutPlayed && t >= D - 1.2f * T)
            {
                Sfx?.WhooshInOut();
                Sfx?.Tong();
                inOutPlayed = true;
            }

            // 5. exit
            if (t >= D - T)
            {
                if (!outPlayed) { Sfx?.WhooshOut(); outPlayed = true; }
                float e = (t - D + T) * _oneOverTransitionDuration;
                float ce = C2(e);
                g.Text.Scale(1f + e);
                switch (kind)
                {
                    case GhostKind.HighFive:
                        g.Text.Alpha(1f - ce);
                        _highFiveHand0.ScaleOriginal(1f - ce);
                        _highFiveHand1.Alpha(1f - ce);
                        _highFiveHand1.ScaleOriginal(1f + ce);
                        break;
                    case GhostKind.Octopus:
                        g.Text.Alpha(1f - ce);
                        _octopusIconLeft.Scale(1f - B(ce));
                        _octopusIconRight.Scale(1f - B(MathS.Coserp(0f, 1f, e)));
                        break;
                    case GhostKind.DimeBag:
                        float k = 1f - ce;
                        for (int i = 0; i < _dimeBag.Length; i++) _dimeBag[i].ScaleVector(_dimeBagOriginalScales[i] * k);
                        if (_dimeBagCoins.Length > 0) _dimeBagCoins[0].Scale(k);
                        g.Text.Alpha(k);
                        break;
                    default:
                        g.Text.Alpha(1f - ce);
                        break;
                }
            }
            if (t > D) break;
            yield return null;
        }

        // end step: the kind's parts back to scale 0
        switch (kind)
        {
            case GhostKind.Turkey or GhostKind.GoldenTurkey: break;
            case GhostKind.HighFive or GhostKind.SixPack: g.Text.Scale(0f); break;
            case GhostKind.LuckySeven: g.Image.Scale(0f); g.Text.Scale(0f); break;
            case GhostKind.Octopus: _octopusIconLeft.Scale(0f); _octopusIconRight.Scale(0f); g.Text.Scale(0f); break;
            case GhostKind.DimeBag: break;
            default: g.Image.Scale(0f); g.Text.Scale(0f); break;
        }
        _isCalloutPlaying = false;
        End();
        // twelve in a row: the perfect game follows in the same step
        if (kind == GhostKind.DirtyDozen) GameHudController.instance?.PerfectGame();
    }
}

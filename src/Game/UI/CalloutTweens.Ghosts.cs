using System.Collections;
using System.Numerics;
using PT = Tenpin.Effects.ParticleEffectsManager.PARTICLE_TYPE;
using Tenpin.Audio;
using Tenpin.InGame;

namespace Tenpin.UI;

/// <summary>
/// The callouts of a run of three to twelve strikes, and the perfect game that follows the twelfth: they
/// all keep one timeline, and a row for each callout names its parts, its burst and its announcer line,
/// how its clones start, and its own pieces on that timeline.
/// </summary>
public partial class CalloutTweens
{
    private enum GhostKind { Turkey, Clover, HighFive, SixPack, LuckySeven, Octopus, GoldenTurkey, DimeBag, AcesHigh, DirtyDozen, PerfectGame }

    /// <summary>How far above its place each lucky seven starts, and each coin of the dime bag.</summary>
    private const float SevensRoll = 200f, CoinsDrop = 700f;

    /// <summary>
    /// One callout of the timeline: its parts (a callout without a picture has none there), burst and
    /// announcer line, how its clones and its word start, and its own pieces, each left out where it has none.
    /// </summary>
    private sealed record GhostCallout(Ghost Parts, PT Burst, Action<SFXManager> Announce)
    {
        /// <summary>The picture's clone starts over it, full size and unseen, rather than under it, at nothing and seen.</summary>
        public bool PictureCloneOver { get; init; }
        /// <summary>The word's clone starts over it rather than under it.</summary>
        public bool WordCloneOver { get; init; }
        /// <summary>The word is put at nothing before the first frame; otherwise the entry's first frame sizes it.</summary>
        public bool WordFromNothing { get; init; } = true;
        /// <summary>The turkeys' ghost: the picture's clone eases away and the word's clone fades evenly.</summary>
        public bool TurkeyGhost { get; init; }
        /// <summary>A call that sounds just before the ghost's whoosh.</summary>
        public Action<SFXManager>? Call { get; init; }
        /// <summary>The picture and the word stay as the exit leaves them; otherwise the end puts both back at nothing.</summary>
        public bool LeftAsItEnds { get; init; }
        /// <summary>The own parts' pose before the first frame, after the clones' and the word's.</summary>
        public Action? Start { get; init; }
        /// <summary>Each frame of the entry, with the entry's progress.</summary>
        public Action<float>? Entry { get; init; }
        /// <summary>Each frame after the entry, with the picture's hold.</summary>
        public Action<float>? Hold { get; init; }
        /// <summary>Every frame, with the clock before and after it.</summary>
        public Action<float, float>? Each { get; init; }
        /// <summary>Each frame of the exit, with its progress and the progress eased.</summary>
        public Action<float, float>? Exit { get; init; }
        /// <summary>The own parts after the last frame.</summary>
        public Action? End { get; init; }
        /// <summary>The perfect game's callout starts in the step this one ends in.</summary>
        public bool PerfectGameFollows { get; init; }
    }

    private GhostCallout Row(GhostKind kind) => kind switch
    {
        GhostKind.Turkey => new(_turkey, PT.Particles_Strike_Turkey_Callout_Burst, s => s.AnnounceTurkey())
            { PictureCloneOver = true, TurkeyGhost = true, Call = s => s.TurkeyGobble(), LeftAsItEnds = true },
        GhostKind.Clover => new(_clover, PT.Particles_Strike_Clover_Callout_Burst, s => s.AnnounceClover()),
        GhostKind.HighFive => HighFiveRow(),
        GhostKind.SixPack => SixPackRow(),
        GhostKind.LuckySeven => LuckySevenRow(),
        GhostKind.Octopus => OctopusRow(),
        GhostKind.GoldenTurkey => new(_goldenTurkey, PT.Particles_Strike_GoldenTurkey_Callout_Burst, s => s.AnnounceGoldenTurkey())
            { PictureCloneOver = true, TurkeyGhost = true, Call = s => s.TurkeyGobbleGolden(), LeftAsItEnds = true, Start = Twinkle(_goldenTurkeyStars) },
        GhostKind.DimeBag => DimeBagRow(),
        GhostKind.AcesHigh => new(_acesHigh, PT.Particles_Strike_AcesHigh_Callout_Burst, s => s.AnnounceAcesHigh()),
        GhostKind.DirtyDozen => new(_dirtyDozen, PT.Particles_Strike_DirtyDozen_Callout_Burst, s => s.AnnounceDirtyDozen()) { PerfectGameFollows = true },
        _ => new(_perfectGame, PT.Particles_Strike_PerfectGame_Callout_Burst, s => s.AnnouncePerfectGame()) { Start = Twinkle(_perfectGameStars) },
    };

    private Action Twinkle(CalloutPart[] stars) => () => StartCoroutine(TweenStars(stars));

    /// <summary>The white hand grows in as the blue one shrinks onto it and comes in sight; at the exit they part. Stars twinkle.</summary>
    private GhostCallout HighFiveRow() => new(new Ghost(None, None, _highFiveText, _highFiveTextClone), PT.Particles_Strike_HighFive_Callout_Burst, s => s.AnnounceHighFive())
    {
        WordFromNothing = false,
        Start = () =>
        {
            _highFiveHand0.Scale(0f);
            _highFiveHand1.ScaleOriginal(2f);
            _highFiveHand1.Alpha(0f);
            StartCoroutine(TweenStars(_highFiveStars));
        },
        Entry = a =>
        {
            float c = C2(a);
            _highFiveHand0.ScaleOriginal(c);
            _highFiveHand1.Alpha(c);
            _highFiveHand1.ScaleOriginal(2f - c);
        },
        Exit = (_, ce) =>
        {
            _highFiveHand0.ScaleOriginal(1f - ce);
            _highFiveHand1.Alpha(1f - ce);
            _highFiveHand1.ScaleOriginal(1f + ce);
        },
    };

    /// <summary>Each can pops up after a random wait of up to one transition, stands, and drops away over the last quarter of its time.</summary>
    private GhostCallout SixPackRow()
    {
        var cans = _sixPackCans;
        var delay = new float[cans.Length];
        var rate = new float[cans.Length];
        return new(new Ghost(None, None, _sixPackText, _sixPackTextClone), PT.Particles_Strike_SixPack_Callout_Burst, s => s.AnnounceSixPack())
        {
            WordFromNothing = false,
            Start = () =>
            {
                for (int i = 0; i < cans.Length; i++)
                {
                    delay[i] = T * Rand.value;
                    rate[i] = 1f / (D - delay[i]);
                    cans[i].Scale(0f);
                }
            },
            Each = (t0, t) =>
            {
                for (int i = 0; i < cans.Length; i++)
                {
                    if (t < delay[i]) continue;
                    float u = (t - delay[i]) * rate[i];
                    if (u < 0.25f) cans[i].Scale(B(S2(4f * u)));
                    else if ((t0 - delay[i]) * rate[i] > 0.75f) cans[i].Scale(C2(1f - 4f * (u - 0.75f)));
                    else cans[i].Scale(1f);
                }
            },
        };
    }

    /// <summary>The frame is the picture; the first seven holds with it, and the others roll down from above, each 0.3 of a transition after the last.</summary>
    private GhostCallout LuckySevenRow() => new(new Ghost(_luckySevenFrame, _luckySevenFrameClone, _luckySevenText, _luckySevenTextClone), PT.Particles_Strike_LuckySeven_Callout_Burst, s => s.AnnounceLuckySeven())
    {
        PictureCloneOver = true,
        WordCloneOver = true,
        WordFromNothing = false,
        Start = () =>
        {
            for (int j = 1; j < _luckySevens.Length; j++)
                _luckySevens[j].Anchored(_luckySevenPositions[j] + new Vector3(0f, SevensRoll, 0f));
        },
        Hold = h =>
        {
            if (_luckySevens.Length > 0) _luckySevens[0].Scale(h);
        },
        Each = (t0, t) =>
        {
            for (int j = 1; j < _luckySevens.Length; j++)
            {
                float dj = 0.3f * T * j;
                var h = _luckySevenPositions[j];
                if (t > T + dj && t0 < 2f * T + dj)
                    _luckySevens[j].Local(h + new Vector3(0f, SevensRoll - 2f * SevensRoll * (t - T - dj) * _oneOverTransitionDuration, 0f));
                else if (t > 2f * T + dj && t0 < 3f * T + dj)
                    _luckySevens[j].Local(h + new Vector3(0f, SevensRoll * (1f - S2((t - 2f * T - dj) * _oneOverTransitionDuration)), 0f));
            }
        },
    };

    /// <summary>The tentacles bounce out until the exit, each at its own pace, then draw back in.</summary>
    private GhostCallout OctopusRow() => new(new Ghost(None, None, _octopusText, _octopusTextClone), PT.Particles_Strike_Octopus_Callout_Burst, s => s.AnnounceOctopus())
    {
        Start = () =>
        {
            _octopusIconLeft.Scale(0f);
            _octopusIconRight.Scale(0f);
        },
        Each = (t0, t) =>
        {
            if (t0 < D - T)
            {
                float p = (t - T) * _oneOverCalloutMinusTransition;
                _octopusIconLeft.Scale(B(B(MathS.Sinerp(0f, 1f, p))));
                _octopusIconRight.Scale(B(B(B(p))));
            }
        },
        Exit = (e, ce) =>
        {
            _octopusIconLeft.Scale(1f - B(ce));
            _octopusIconRight.Scale(1f - B(MathS.Coserp(0f, 1f, e)));
        },
        End = () =>
        {
            _octopusIconLeft.Scale(0f);
            _octopusIconRight.Scale(0f);
        },
    };

    /// <summary>The bag grows in and the first coin stands in it; the others drop in one after another after the entry; at the exit the bag and that coin shrink away.</summary>
    private GhostCallout DimeBagRow()
    {
        var coins = _dimeBagCoins;
        var delay = new float[coins.Length];
        return new(new Ghost(None, None, _dimeBagText, _dimeBagTextClone), PT.Particles_Strike_DimeBag_Callout_Burst, s => s.AnnounceDimeBag())
        {
            LeftAsItEnds = true,
            Start = () =>
            {
                foreach (var part in _dimeBag) part.Scale(0f);
                if (coins.Length > 0) coins[0].Scale(1f);
                for (int j = 1; j < coins.Length; j++)
                {
                    coins[j].Anchored(_dimeBagCoinPositions[j] + new Vector3(0f, CoinsDrop, 0f));
                    coins[j].Scale(0f);
                    delay[j] = T * j * _oneOverDimeCoinLength;
                }
            },
            Entry = a =>
            {
                float c = C2(a);
                for (int i = 0; i < _dimeBag.Length; i++) _dimeBag[i].ScaleVector(_dimeBagOriginalScales[i] * c);
            },
            Each = (t0, t) =>
            {
                if (t0 >= T && t0 < D - T)
                    for (int j = 1; j < coins.Length; j++)
                    {
                        if (!(t >= T + delay[j] && t0 < 3f * T + delay[j])) continue;
                        float u = (t - T - delay[j]) / (2f * T);
                        coins[j].Scale(Math.Clamp(4f * u, 0f, 1f));
                        coins[j].Anchored(_dimeBagCoinPositions[j] + new Vector3(0f, CoinsDrop * (1f - B(MathS.Sinerp(0f, 1f, u))), 0f));
                    }
            },
            Exit = (_, ce) =>
            {
                float k = 1f - ce;
                for (int i = 0; i < _dimeBag.Length; i++) _dimeBag[i].ScaleVector(_dimeBagOriginalScales[i] * k);
                if (coins.Length > 0) coins[0].Scale(k);
            },
        };
    }

    /// <summary>
    /// The timeline of every row, T being the transition and D the callout's length. At the start: the
    /// announcer and a whoosh, the burst, the clones' and the word's pose, then the row's own. Over [0, T]
    /// the word and the picture pop in. From T the picture holds, and over [T, 2T] both clones swell and
    /// fade off their originals, to a whoosh and a ping (after the row's call). At D − 1.2T a whoosh and a
    /// tong turn towards the exit; over [D − T, D] the word swells and fades away, to a whoosh. Past D the
    /// end step, and the callout is over.
    /// </summary>
    private IEnumerator GhostRoutine(GhostKind kind)
    {
        var row = Row(kind);
        var g = row.Parts;
        _isCalloutPlaying = true;
        row.Announce(_sfx);
        _sfx.WhooshIn();
        Burst(row.Burst);
        StartPose(row);
        row.Start?.Invoke();
        bool ghostPlayed = false, inOutPlayed = false, outPlayed = false;
        float t = 0f;
        yield return null;
        while (true)
        {
            float t0 = t;
            t += Time.deltaTime;
            float a = t * _oneOverTransitionDuration, b = (t - T) * _oneOverTransitionDuration;

            if (t0 < T)
            {
                g.Text.Scale(a);
                g.Image.Scale(C2(a));
                row.Entry?.Invoke(a);
            }
            else
            {
                float h = H(t);
                g.Image.Scale(h);
                row.Hold?.Invoke(h);
                if (t0 < 2f * T)
                {
                    if (!ghostPlayed)
                    {
                        row.Call?.Invoke(_sfx);
                        _sfx.WhooshGhost();
                        _sfx.Ping();
                        ghostPlayed = true;
                    }
                    GhostOff(row, b);
                }
            }

            row.Each?.Invoke(t0, t);

            if (!inOutPlayed && t >= D - 1.2f * T)
            {
                _sfx.WhooshInOut();
                _sfx.Tong();
                inOutPlayed = true;
            }

            if (t >= D - T)
            {
                if (!outPlayed) { _sfx.WhooshOut(); outPlayed = true; }
                float e = (t - D + T) * _oneOverTransitionDuration;
                float ce = C2(e);
                g.Text.Scale(1f + e);
                g.Text.Alpha(1f - ce);
                row.Exit?.Invoke(e, ce);
            }
            if (t > D) break;
            yield return null;
        }

        if (!row.LeftAsItEnds)
        {
            g.Image.Scale(0f);
            g.Text.Scale(0f);
        }
        row.End?.Invoke();
        _isCalloutPlaying = false;
        End();
        if (row.PerfectGameFollows) GameHudController.instance?.PerfectGame();
    }

    /// <summary>The picture at nothing and the word seen, each clone over or under its original as the row says.</summary>
    private static void StartPose(GhostCallout row)
    {
        var g = row.Parts;
        g.Image.Scale(0f);
        g.ImageClone.Scale(row.PictureCloneOver ? 1f : 0f);
        g.ImageClone.Alpha(row.PictureCloneOver ? 0f : 1f);
        if (row.WordFromNothing) g.Text.Scale(0f);
        g.Text.Alpha(1f);
        g.TextClone.Scale(row.WordCloneOver ? 1f : 0f);
        g.TextClone.Alpha(row.WordCloneOver ? 0f : 1f);
    }

    /// <summary>The clones at <paramref name="b"/> of the ghost: from their originals' size to twice it, fading out.</summary>
    private static void GhostOff(GhostCallout row, float b)
    {
        var g = row.Parts;
        if (row.TurkeyGhost)
        {
            g.ImageClone.Scale(1f + S2(b));
            g.ImageClone.Alpha(1f - S2(b));
            g.TextClone.Scale(1f + b);
            g.TextClone.Alpha(1f - b);
        }
        else
        {
            g.ImageClone.Scale(1f + b);
            g.ImageClone.Alpha(1f - C2(b));
            g.TextClone.Scale(1f + b);
            g.TextClone.Alpha(1f - C2(b));
        }
    }
}

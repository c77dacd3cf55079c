namespace Tenpin.Audio;

/// <summary>
/// The alleys' music, written in code: two tracks per alley, each sixteen whole bars of chords, bass,
/// drums and a tune. Standard: lounge funk; cosmic: synthwave; champions: arena rock; pirate cave: a
/// 6/8 shanty; candy garden: bubblegum pop.
/// </summary>
internal static class MusicTracks
{
    private const int Bars = 16;

    /// <summary>A chord: its root (a MIDI note) and the notes above the root.</summary>
    private readonly record struct Chord(int Root, int[] Notes)
    {
        public int[] Voicing(int around)
        {
            var v = new int[Notes.Length];
            for (int i = 0; i < v.Length; i++)
            {
                int n = Root + Notes[i];
                while (n < around - 6) n += 12;
                while (n > around + 6) n -= 12;
                v[i] = n;
            }
            return v;
        }
    }

    private static Chord Maj(int root) => new(root, new[] { 0, 4, 7 });
    private static Chord Min(int root) => new(root, new[] { 0, 3, 7 });
    private static Chord Maj7(int root) => new(root, new[] { 0, 4, 7, 11 });
    private static Chord Min7(int root) => new(root, new[] { 0, 3, 7, 10 });
    private static Chord Min9(int root) => new(root, new[] { 0, 3, 10, 14 });
    private static Chord Dom9(int root) => new(root, new[] { 0, 4, 10, 14 });
    private static Chord Dom7(int root) => new(root, new[] { 0, 4, 7, 10 });
    private static Chord Five(int root) => new(root, new[] { 0, 7 });

    /// <summary>The progression of each bar: the A section's four bars twice, then the B section's twice.</summary>
    private static Chord[] Form(Chord[] a, Chord[] b)
    {
        var bars = new Chord[Bars];
        for (int i = 0; i < Bars; i++) bars[i] = i < 8 ? a[i % a.Length] : b[(i - 8) % b.Length];
        return bars;
    }

    /// <summary>
    /// A tune over the chords: on the given rhythm (beats within a bar), chord tones on the strong beats and
    /// steps of the scale between them, moving mostly by step; the last bar comes home to the first chord's root.
    /// </summary>
    private static void Tune(MusicScore score, MusicScore.Voice voice, Chord[] bars, int[] scale, double[][] rhythms,
                             int centre, float gain, int seed, double noteBeats = 0.9)
    {
        var rng = new Random(seed);
        int note = centre;
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var rhythm = rhythms[(bar + (bar >= 8 ? 1 : 0)) % rhythms.Length];
            var chord = bars[bar].Voicing(centre);
            for (int k = 0; k < rhythm.Length; k++)
            {
                double beat = bar * score.BeatsPerBar + rhythm[k];
                double next = k + 1 < rhythm.Length ? rhythm[k + 1] : score.BeatsPerBar;
                // the strong beats: one and three, or one and four of a 6/8 bar
                bool strong = Math.Abs(rhythm[k] % (score.BeatsPerBar == 6 ? 3 : 2)) < 1e-6;
                if (strong) note = Nearest(chord, note + rng.Next(-3, 4));
                else note = StepInScale(scale, note, rng.Next(0, 3) == 0 ? 2 : 1, rng.Next(2) == 0 ? -1 : 1, centre);
                if (bar == bars.Length - 1 && k == rhythm.Length - 1) note = Nearest(bars[0].Voicing(centre), centre);
                score.Note(voice, note, beat, Math.Min(noteBeats * (next - rhythm[k]), 2.5), gain * (strong ? 1f : 0.85f));
            }
        }
    }

    private static int Nearest(int[] chord, int target)
    {
        int best = chord[0], dist = int.MaxValue;
        foreach (int c in chord)
            for (int o = -24; o <= 24; o += 12)
                if (Math.Abs(c + o - target) < dist) { dist = Math.Abs(c + o - target); best = c + o; }
        return best;
    }

    private static int StepInScale(int[] scale, int from, int steps, int dir, int centre)
    {
        // keep the tune within an octave and a half of its centre
        if (from > centre + 9) dir = -1;
        if (from < centre - 7) dir = 1;
        int n = from;
        for (int s = 0; s < steps; s++)
        {
            do n += dir; while (Array.IndexOf(scale, ((n % 12) + 12) % 12) < 0);
        }
        return n;
    }

    private static int[] Scale(int tonic, bool minor)
    {
        int[] steps = minor ? new[] { 0, 2, 3, 5, 7, 8, 10 } : new[] { 0, 2, 4, 5, 7, 9, 11 };
        return steps.Select(s => (tonic + s) % 12).ToArray();
    }

    // ---------------------------------------------------------------- the alleys

    public static AudioClip Make(string label, int track)
    {
        var score = label switch
        {
            "MusicCosmic" => Synthwave(track),
            "MusicChampion" => ArenaRock(track),
            "MusicPirate" => Shanty(track),
            "MusicCandy" => BubblegumPop(track),
            _ => LoungeFunk(track),
        };
        return score.ToClip(SoundCatalogue.MemberKey(label, track));
    }

    /// <summary>The standard hall: a laid-back funk with an electric piano, a plucked bass and a swung beat.</summary>
    private static MusicScore LoungeFunk(int track)
    {
        var s = new MusicScore(track == 0 ? 98 : 104, 4, Bars);
        var bars = track == 0
            ? Form(new[] { Min9(50), Dom9(55), Min9(50), Dom9(55) }, new[] { Maj7(53), Min7(52), Min9(50), Dom7(57) })
            : Form(new[] { Maj7(48), Min9(57), Min9(50), Dom9(55) }, new[] { Maj7(53), Dom9(55), Min7(52), Dom7(57) });
        var piano = MusicScore.EPiano();
        var bass = MusicScore.Pluck(0.5, 0.996, 1);
        var vibes = MusicScore.Glock();
        var kick = MusicScore.Kick(0.9);
        var snare = MusicScore.Snare(0.1);
        var hat = MusicScore.Hat(0.025);
        double swing = 0.08;
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4;
            var ch = bars[bar];
            // comping: a short chord on the "and" of one and on three, a longer one before four
            s.Chord(piano, ch.Voicing(64), b0 + 0.5 + swing, 0.7, 0.5f);
            s.Chord(piano, ch.Voicing(64), b0 + 2, 0.45, 0.42f);
            s.Chord(piano, ch.Voicing(64), b0 + 3.5 + swing, 0.5, 0.45f);
            // the bass: root, octave pops and a walk into the next bar
            int r = ch.Root - 24 + (ch.Root > 53 ? -12 : 0) + 12;
            double[] bassAt = { 0, 0.75, 1.5 + swing, 2, 2.75, 3.5 + swing };
            int[] bassNote = { r, r, r + 12, r + 7, r + 10, r + 12 };
            for (int k = 0; k < bassAt.Length; k++) s.Note(bass, bassNote[k], b0 + bassAt[k], 0.45, k == 0 ? 0.9f : 0.7f);
            // drums
            s.Hit(kick, b0, 0.9f);
            s.Hit(kick, b0 + 1.75, 0.6f);
            s.Hit(kick, b0 + 2.5 + swing, 0.7f);
            s.Hit(snare, b0 + 1, 0.6f);
            s.Hit(snare, b0 + 3, 0.6f);
            for (int k = 0; k < 8; k++) s.Hit(hat, b0 + k * 0.5 + (k % 2 == 1 ? swing : 0), k % 2 == 0 ? 0.35f : 0.22f);
            if (bar % 4 == 3) s.Hit(snare, b0 + 3.75, 0.3f);
        }
        Tune(s, vibes, bars, Scale(track == 0 ? 2 : 0, track == 0), new[]
        {
            new[] { 0.0, 1.5, 2.0, 3.0 }, new[] { 0.5, 1.0, 2.5, 3.5 }, new[] { 0.0, 2.0, 2.5 }, new[] { 1.0, 1.5, 2.0, 3.0, 3.5 },
        }, 74, 0.32f, 10 + track);
        return s;
    }

    /// <summary>The cosmic hall: synthwave with saw pads, a running arpeggio, an octave bass and a gated snare.</summary>
    private static MusicScore Synthwave(int track)
    {
        var s = new MusicScore(track == 0 ? 108 : 114, 4, Bars);
        var bars = track == 0
            ? Form(new[] { Min(57), Maj(53), Maj(48), Maj(55) }, new[] { Maj(53), Maj(55), Min(57), Min(57) })
            : Form(new[] { Min(50), Maj(58), Maj(53), Maj(48) }, new[] { Min(55), Maj(58), Maj(48), Min(50) });
        var pad = MusicScore.Saws(1400, 0.008, 0.3, 0.4, 3);
        var arp = MusicScore.SquareBlip(0.08);
        var bass = MusicScore.Saws(600, 0.004, 0.005, 0.03);
        var lead = MusicScore.Saws(2600, 0.006, 0.02, 0.08);
        var kick = MusicScore.Kick(1.1);
        var snare = MusicScore.Snare(0.28, 14);
        var hat = MusicScore.Hat(0.02, 15);
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4;
            var ch = bars[bar];
            s.Chord(pad, ch.Voicing(62), b0, 4, 0.5f);
            var v = ch.Voicing(72);
            for (int k = 0; k < 16; k++) s.Note(arp, v[k % v.Length] + (k / v.Length % 2) * 12, b0 + k * 0.25, 0.22, 0.16f, toWide: true);
            int r = ch.Root - 24;
            for (int k = 0; k < 8; k++) s.Note(bass, r + (k % 2) * 12, b0 + k * 0.5, 0.45, 0.55f);
            for (int k = 0; k < 4; k++) s.Hit(kick, b0 + k, 0.85f);
            s.Hit(snare, b0 + 1, 0.55f);
            s.Hit(snare, b0 + 3, 0.55f);
            for (int k = 0; k < 8; k++) s.Hit(hat, b0 + k * 0.5 + 0.25, 0.25f);
        }
        Tune(s, lead, bars, Scale(track == 0 ? 9 : 2, true), new[]
        {
            new[] { 0.0, 1.0, 1.5, 2.0 }, new[] { 0.0, 2.0, 3.0 }, new[] { 0.5, 1.0, 2.0, 2.5, 3.0 }, new[] { 0.0, 3.0 },
        }, 69, 0.22f, 20 + track);
        return s;
    }

    /// <summary>The champions' arena: driving power chords, an eighth-note bass, big drums and a singing lead.</summary>
    private static MusicScore ArenaRock(int track)
    {
        var s = new MusicScore(track == 0 ? 126 : 132, 4, Bars);
        var bars = track == 0
            ? Form(new[] { Five(52), Five(48), Five(50), Five(57) }, new[] { Five(48), Five(50), Five(52), Five(52) })
            : Form(new[] { Five(57), Five(53), Five(48), Five(55) }, new[] { Five(50), Five(53), Five(55), Five(55) });
        var guitar = MusicScore.PowerChord();
        var bass = MusicScore.Pluck(0.7, 0.995, 3);
        var lead = MusicScore.Saws(3000, 0.004, 0.03, 0.1);
        var kick = MusicScore.Kick(1.2);
        var snare = MusicScore.Snare(0.16, 24);
        var hat = MusicScore.Hat(0.04, 25);
        var crash = MusicScore.Crash(26);
        var tomHi = MusicScore.Tom(170, 27);
        var tomLo = MusicScore.Tom(110, 28);
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4;
            var ch = bars[bar];
            int root = ch.Root - 12;
            for (int k = 0; k < 8; k++) s.Note(guitar, root, b0 + k * 0.5, k % 4 == 3 ? 0.3 : 0.45, k % 2 == 0 ? 0.42f : 0.32f, toWide: true);
            for (int k = 0; k < 8; k++) s.Note(bass, root - 12, b0 + k * 0.5, 0.45, 0.7f);
            s.Hit(kick, b0, 0.9f);
            s.Hit(kick, b0 + 1.5, 0.7f);
            s.Hit(kick, b0 + 2, 0.9f);
            s.Hit(snare, b0 + 1, 0.75f);
            s.Hit(snare, b0 + 3, 0.75f);
            for (int k = 0; k < 8; k++) s.Hit(hat, b0 + k * 0.5, 0.22f);
            if (bar % 8 == 0) s.Hit(crash, b0, 0.5f, toWide: true);
            if (bar % 4 == 3)
            {
                s.Hit(tomHi, b0 + 3, 0.6f);
                s.Hit(tomHi, b0 + 3.25, 0.5f);
                s.Hit(tomLo, b0 + 3.5, 0.6f);
                s.Hit(tomLo, b0 + 3.75, 0.55f);
            }
        }
        Tune(s, lead, bars, Scale(track == 0 ? 4 : 9, true), new[]
        {
            new[] { 0.0, 1.0, 2.0, 3.0 }, new[] { 0.0, 1.5, 2.0 }, new[] { 0.0, 0.5, 1.0, 2.0, 3.0 }, new[] { 0.0, 2.0 },
        }, 71, 0.25f, 30 + track);
        return s;
    }

    /// <summary>The pirate cave: a 6/8 shanty, accordion oom-pah, a fiddle tune, a frame drum and a tambourine.</summary>
    private static MusicScore Shanty(int track)
    {
        // six eighth notes to the bar
        var s = new MusicScore(track == 0 ? 200 : 210, 6, Bars);
        var bars = track == 0
            ? Form(new[] { Min(50), Maj(48), Min(50), Maj(57) }, new[] { Min(50), Maj(53), Maj(48), Maj(57) })
            : Form(new[] { Min(57), Maj(55), Min(57), Maj(52) }, new[] { Maj(53), Maj(48), Maj(55), Maj(52) });
        var accordion = MusicScore.Reed();
        var fiddle = MusicScore.Fiddle();
        var bass = MusicScore.Pluck(0.4, 0.995, 5);
        var drum = MusicScore.Tom(85, 34);
        var tam = MusicScore.Tambourine(35);
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 6;
            var ch = bars[bar];
            int r = ch.Root - 12;
            // oom-pah: bass on one and four, the chord on the beats between
            s.Note(bass, r, b0, 1.6, 0.8f);
            s.Note(bass, r + 7, b0 + 3, 1.6, 0.7f);
            s.Chord(accordion, ch.Voicing(62), b0 + 1, 1.7, 0.32f);
            s.Chord(accordion, ch.Voicing(62), b0 + 4, 1.7, 0.32f);
            s.Hit(drum, b0, 0.75f);
            s.Hit(drum, b0 + 3, 0.6f);
            s.Hit(drum, b0 + 5, 0.35f);
            s.Hit(tam, b0 + 1.5, 0.25f);
            s.Hit(tam, b0 + 4.5, 0.25f);
        }
        Tune(s, fiddle, bars, Scale(track == 0 ? 2 : 9, true), new[]
        {
            new[] { 0.0, 2.0, 3.0, 4.0, 5.0 }, new[] { 0.0, 1.0, 2.0, 4.0 }, new[] { 0.0, 3.0, 4.0, 5.0 }, new[] { 0.0, 2.0, 4.0 },
        }, 72, 0.3f, 40 + track);
        return s;
    }

    /// <summary>The candy garden: bubblegum pop with bright plucks, a glockenspiel tune, claps and a shaker.</summary>
    private static MusicScore BubblegumPop(int track)
    {
        var s = new MusicScore(track == 0 ? 124 : 128, 4, Bars);
        var bars = track == 0
            ? Form(new[] { Maj(48), Maj(55), Min(57), Maj(53) }, new[] { Maj(53), Maj(55), Min(52), Min(57) })
            : Form(new[] { Maj(53), Maj(48), Maj(55), Min(57) }, new[] { Min(50), Maj(55), Maj(48), Maj(55) });
        var pluck = MusicScore.Pluck(0.9, 0.993, 7);
        var glock = MusicScore.Glock();
        var bass = MusicScore.Pluck(0.6, 0.996, 8);
        var kick = MusicScore.Kick(1.0);
        var clap = MusicScore.Clap(44);
        var shaker = MusicScore.Shaker(45);
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4;
            var ch = bars[bar];
            var v = ch.Voicing(67);
            for (int k = 0; k < 8; k++) s.Chord(pluck, v, b0 + k * 0.5, 0.45, k % 2 == 0 ? 0.4f : 0.3f);
            int r = ch.Root - 24 + 12;
            for (int k = 0; k < 8; k++) s.Note(bass, k % 2 == 0 ? r : r + 12, b0 + k * 0.5, 0.4, 0.6f);
            for (int k = 0; k < 4; k++) s.Hit(kick, b0 + k, 0.8f);
            s.Hit(clap, b0 + 1, 0.5f);
            s.Hit(clap, b0 + 3, 0.5f);
            for (int k = 0; k < 16; k++) s.Hit(shaker, b0 + k * 0.25, k % 2 == 0 ? 0.22f : 0.14f);
        }
        Tune(s, glock, bars, Scale(track == 0 ? 0 : 5, false), new[]
        {
            new[] { 0.0, 0.5, 1.0, 2.0, 3.0 }, new[] { 0.0, 1.0, 1.5, 2.0, 2.5 }, new[] { 0.0, 1.0, 2.0, 3.0, 3.5 }, new[] { 0.0, 2.0 },
        }, 79, 0.3f, 50 + track);
        return s;
    }
}

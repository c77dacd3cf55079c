/*
 * Synthesizes short interface and callout sounds in code: each public method builds a new sound
 * from the tones, bells, knocks and noise of Synth and SoundKit, and ends with a Normalize that
 * sets its loudness relative to the others, from 0.25 to 0.5. Click, Chime and TwoNotes are the
 * shared recipes, and Hz lets pitches be written as MIDI notes. The methods keep no state between
 * calls and can be called in any order; noise parts take fixed seeds, so a sound's character is
 * set by its numbers here.
 */
namespace Tenpin.Audio;

/// <summary>
/// The sounds of the screens and the shot callouts: clicks, swishes, coin chimes, the tings of the
/// strikes, whooshes, gobbles and the tallies' ticks. Short and bright, they bypass the alley's reverb.
/// </summary>
internal static class InterfaceSounds
{
    /// <summary>
    /// On the MIDI scale 69 is 440 Hz and 12 steps double the frequency, so a gap of 7 between two
    /// notes is a fifth, about 1.5 times the pitch.
    /// </summary>
    private static double Hz(double midi) => Synth.MidiToHz(midi);

    /// <summary>
    /// A sine that drops 15 percent onto its pitch gives the tap: for 1700 Hz it starts at 1955 Hz.
    /// The 0.01 s crack adds the hard edge, its share set by crack. The level of 1 is only an
    /// intermediate one, since callers normalize again.
    /// </summary>
    private static SoundBuffer Click(double hz, double seconds, int seed, float crack = 0.35f)
    {
        var tone = SoundKit.Blip(Waveform.Sine, hz * 1.15, hz, seconds, seconds / 4);
        return tone.Add(SoundKit.Crack(seed, 0.01, 3000, 0.0015), crack).Normalize(1f);
    }

    /// <summary>Bell-like notes one after another.</summary>
    private static SoundBuffer Chime(double[] midis, double step, double ring, float gainFall = 0.08f, float brightness = 0.5f)
    {
        var notes = new List<(SoundBuffer, double)>();
        // Note i starts at i * step while earlier notes still ring. With a step of 0.06 and a ring
        // of 0.6, four notes start at 0, 0.06, 0.12 and 0.18 s and blend into a chord.
        for (int i = 0; i < midis.Length; i++) notes.Add((SoundKit.Bell(Hz(midis[i]), ring, ring / 3, null, brightness), i * step));
        return SoundKit.Sequence(notes, gainFall);
    }

    /// <summary>
    /// The second note starts at three quarters of the first, so the two overlap without a gap, and
    /// it lasts 1.3 times as long to sound like an ending. With each at 0.08 s it starts at 0.06 s
    /// and ends at 0.164 s.
    /// </summary>
    private static SoundBuffer TwoNotes(Waveform wave, double a, double b, double each)
    {
        var first = SoundKit.Blip(wave, a, a, each, each / 2.5);
        var second = SoundKit.Blip(wave, b, b, each * 1.3, each / 2);
        return SoundKit.Sequence(new[] { (first, 0.0), (second, each * 0.75) });
    }

    // ---- menus ----
    public static SoundBuffer MenuSelectSmall() => Click(1700, 0.045, 1).Normalize(0.45f);
    public static SoundBuffer MenuReturnSmall() => Click(1150, 0.05, 2).Normalize(0.42f);
    /// <summary>
    /// Select rises a fifth (81 to 88) and return falls a fifth (86 to 79), so the direction tells
    /// them apart; keep that contrast when retuning.
    /// </summary>
    public static SoundBuffer MenuSelectStandard() => TwoNotes(Waveform.Triangle, Hz(81), Hz(88), 0.08).Normalize(0.45f);
    public static SoundBuffer MenuReturnStandard() => TwoNotes(Waveform.Triangle, Hz(86), Hz(79), 0.08).Normalize(0.42f);
    public static SoundBuffer MenuSelectPlay() => Chime(new double[] { 84, 88, 91, 96 }, 0.06, 0.6, 0.05f).Normalize(0.5f);
    public static SoundBuffer CoinCollect() => Chime(new double[] { 95, 100 }, 0.07, 0.5, 0f, 0.7f).Normalize(0.45f);
    /// <summary>
    /// Roll in and roll out are mirror images: the two frequencies trade places and the last
    /// argument goes from 0.75 to 0.25. Change both together; the transitions below pair up in the
    /// same way.
    /// </summary>
    public static SoundBuffer MenuRollIn() => SoundKit.Swish(500, 2600, 0.32, 3, 1.4, 0.75).Normalize(0.35f);
    public static SoundBuffer MenuRollOut() => SoundKit.Swish(2600, 500, 0.32, 4, 1.4, 0.25).Normalize(0.35f);
    public static SoundBuffer Toggle0() => Click(700, 0.035, 5, 0.5f).Normalize(0.42f);
    public static SoundBuffer Toggle1() => Click(1250, 0.035, 6, 0.5f).Normalize(0.42f);
    public static SoundBuffer TransitionIn() => SoundKit.Swish(250, 1800, 0.5, 7, 0.9, 0.7).Normalize(0.35f);
    public static SoundBuffer TransitionOut() => SoundKit.Swish(1800, 250, 0.5, 8, 0.9, 0.3).Normalize(0.35f);

    /// <summary>A soft breathing pad while the loading screen waits.</summary>
    public static SoundBuffer LoadingIdle()
    {
        var a = Synth.Tone(Waveform.Sine, Hz(57), 2.0);
        var b = Synth.Tone(Waveform.Sine, Hz(64), 2.0);
        var c = Synth.Tone(Waveform.Triangle, Hz(69), 2.0).LowPass(900);
        // A sine at -π/2 is at its lowest point, so the single swell over the 2 s begins and ends
        // quiet, which hides the join if the pad repeats.
        return SoundKit.Swell(a.Add(b, 0.7f).Add(c, 0.3f), 1, 0.2f, -Math.PI / 2).Normalize(0.25f);
    }

    // ---- front end ----
    public static SoundBuffer MenuSelectShop()
    {
        var ding = SoundKit.Bell(Hz(93), 0.7, 0.3, new[] { 1.0, 2.0, 3.0, 4.2 }, 0.5f);
        var drawer = SoundKit.Knock(260, 0.03, 0.2, 9, 0.6f);
        return Synth.Layer((drawer, 0.6f, 0), (ding, 1f, 0.04)).Normalize(0.45f);
    }

    public static SoundBuffer MenuSelectGear()
    {
        var latch = SoundKit.Knock(520, 0.02, 0.15, 10, 0.7f, new[] { 1.0, 2.7, 5.1 });
        var chime = Chime(new double[] { 88, 95 }, 0.05, 0.45, 0.1f);
        return Synth.Layer((latch, 0.7f, 0), (chime, 0.8f, 0.03)).Normalize(0.45f);
    }

    /// <summary>
    /// The notes fall where those of CoinCollect rise, so spending and earning are told apart by
    /// ear.
    /// </summary>
    public static SoundBuffer CoinSpend() => Chime(new double[] { 100, 98, 95, 91 }, 0.055, 0.35, 0.12f, 0.7f).Normalize(0.42f);

    public static SoundBuffer Locked()
    {
        var buzz = Synth.Tone(Waveform.Square, 110, 0.28).LowPass(700).Envelope(new Adsr(0.005, 0.05, 0.6f, 0.08));
        var thunk = SoundKit.Knock(180, 0.04, 0.28, 11, 0.4f);
        return buzz.Add(thunk, 0.7f).Normalize(0.4f);
    }

    public static SoundBuffer Unlock()
    {
        var arp = Chime(new double[] { 84, 88, 91, 96, 100 }, 0.05, 0.7, 0.04f, 0.6f);
        var sparkle = SoundKit.Swish(4000, 9000, 0.7, 12, 2, 0.6);
        return arp.Add(sparkle, 0.15f).Normalize(0.48f);
    }

    // ---- in the game ----
    public static SoundBuffer MenuPause() => SoundKit.Blip(Waveform.Sine, Hz(69), Hz(64), 0.22, 0.08).Normalize(0.4f);

    /// <summary>The gutter's sad slide down.</summary>
    public static SoundBuffer CalloutGutter()
    {
        var slide = Synth.Tone(Waveform.Triangle, 392, 0.7, 196).LowPass(1500);
        var wobble = Synth.Tone(Waveform.Sine, 6, 0.7);
        // The 6 Hz sine moves the gain between 0.6 and 1.0, about four times in 0.7 s. The loop
        // indexes wobble by the length of slide, so both tones must keep the same duration.
        for (int i = 0; i < slide.Length; i++) slide.Samples[i] *= 0.8f + 0.2f * wobble.Samples[i];
        return slide.Envelope(new Adsr(0.01, 0.1, 0.8f, 0.25)).Normalize(0.4f);
    }

    public static SoundBuffer CalloutMiss() => TwoNotes(Waveform.Triangle, Hz(67), Hz(60), 0.12).Normalize(0.4f);
    public static SoundBuffer GoldTally() => SoundKit.Bell(2600, 0.12, 0.04, new[] { 1.0, 2.4 }, 0.4f).Normalize(0.3f);
    public static SoundBuffer HighScoreTally() => SoundKit.Bell(3300, 0.14, 0.05, new[] { 1.0, 1.5, 2.4 }, 0.5f).Normalize(0.3f);
    public static SoundBuffer ScoreTally() => Click(2100, 0.035, 13, 0.25f).Normalize(0.32f);
    public static SoundBuffer PinIndicatorBoop() => SoundKit.Blip(Waveform.Sine, 620, 680, 0.13, 0.06).Normalize(0.35f);

    /// <summary>A snare roll that builds into the callout.</summary>
    public static SoundBuffer RollIn()
    {
        const double len = 0.6;
        var b = new SoundBuffer(Synth.Frames(len, SoundKit.Rate), SoundKit.Rate);
        for (int i = 0; i < 24; i++)
        {
            var hit = Synth.Noise(NoiseColor.White, 0.05, 14 + i).BandPass(2500, 0.7).Decay(0.012).Normalize(1f);
            // Hits start 0.024 s apart, the last at 0.552 s, and grow from 0.3 to 1.0. Dividing by
            // 23, the last index, is what brings the final hit to full gain; a new hit count must
            // change the loop bound, the 23 and the 25 together. The seed 14 + i gives each hit
            // its own noise, so the roll does not sound like one repeated sample.
            b.Add(hit, 0.3f + 0.7f * i / 23f, i * len / 25);
        }
        return b.Normalize(0.4f);
    }

    public static SoundBuffer Ping() => SoundKit.Bell(Hz(96), 0.6, 0.25, new[] { 1.0, 2.76, 5.4 }, 0.4f).Normalize(0.42f);

    public static SoundBuffer Shing()
    {
        var metal = SoundKit.Bell(Hz(98), 0.7, 0.3, new[] { 1.0, 1.41, 2.33, 3.9 }, 0.7f);
        var air = SoundKit.Swish(5000, 8000, 0.5, 15, 1.5, 0.15);
        return metal.Add(air, 0.4f).Normalize(0.42f);
    }

    /// <summary>The shing played backwards into silence: it swells to its end.</summary>
    public static SoundBuffer ShingOut()
    {
        var b = Shing();
        // The reversal works in place on the buffer Shing has just built. The strike of the bell
        // now comes last, so the short fade-out keeps it from ending in a click.
        Array.Reverse(b.Samples);
        return b.FadeIn(0.05).FadeOut(0.01).Normalize(0.38f);
    }

    public static SoundBuffer SpareTing() =>
        SoundKit.Bell(Hz(88), 1.0, 0.45, null, 0.55f).Add(SoundKit.Bell(Hz(95), 1.0, 0.4, null, 0.5f), 0.7f).Normalize(0.45f);

    /// <summary>
    /// Three bells a fifth and an octave apart (84, 91, 96), the upper ones quieter, make this
    /// fuller than the two bells of SpareTing.
    /// </summary>
    public static SoundBuffer StrikeTing() =>
        SoundKit.Bell(Hz(84), 1.1, 0.5, null, 0.6f).Add(SoundKit.Bell(Hz(91), 1.1, 0.45, null, 0.5f), 0.6f)
            .Add(SoundKit.Bell(Hz(96), 1.1, 0.4, null, 0.4f), 0.4f).Normalize(0.48f);

    public static SoundBuffer TingOut() => SoundKit.Bell(Hz(91), 1.3, 0.55, null, 0.4f).Normalize(0.38f);
    public static SoundBuffer Tong() => SoundKit.Bell(Hz(67), 1.1, 0.5, new[] { 1.0, 2.0, 2.9, 4.1 }, 0.5f).Normalize(0.45f);

    /// <summary>A turkey's gobble: a throaty warble in quick bursts.</summary>
    public static SoundBuffer TurkeyGobble(bool golden)
    {
        const double len = 0.7;
        var voice = Synth.Tone(Waveform.Saw, 320, len, 260);
        var warble = Synth.Tone(Waveform.Sine, 28, len);
        var bursts = Synth.Tone(Waveform.Sine, 9, len);
        // The buffer takes its length from voice, and the loop reads warble and bursts at the same
        // index, so all three tones must share len.
        var b = new SoundBuffer(voice.Length, SoundKit.Rate);
        // a frequency-wobbled saw, read back through the warble
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            // The pitch swings 18 percent around 300 Hz, about 246 to 354 Hz at the start, while
            // the centre sinks by 20 percent towards the end.
            double f = 300 * (1 + 0.18 * warble.Samples[i]) * (1 - 0.2 * i / b.Length);
            // The phase is summed sample by sample because f keeps changing; working it out from
            // the elapsed time would make the wave jump. Wrapping it to 0..1 lets the next step
            // map it straight to a saw between -1 and 1.
            p += f / SoundKit.Rate;
            p -= Math.Floor(p);
            // The 9 Hz sine acts as a gate: raised by 0.3 and cut off at zero, it is open for
            // about 60 percent of each cycle, which makes roughly six bursts in 0.7 s.
            b.Samples[i] = (float)(2 * p - 1) * MathF.Max(0f, bursts.Samples[i] + 0.3f);
        }
        // The result is not assigned, so this step relies on the calls changing b itself. Bringing
        // b to full level first fixes the balance with the golden chime.
        b.BandPass(1100, 1.2).Envelope(new Adsr(0.01, 0.05, 0.9f, 0.12)).Normalize(1f);
        // The last of the three notes starts at 0.16 s and rings for 0.5 s, so the chime ends
        // within the 0.7 s gobble.
        if (golden) b.Add(Chime(new double[] { 96, 100, 103 }, 0.08, 0.5, 0.1f), 0.35f);
        return b.Normalize(0.42f);
    }

    public static SoundBuffer Whoosh() => SoundKit.Swish(400, 1600, 0.4, 16, 1.0, 0.5).Normalize(0.38f);

    public static SoundBuffer WhooshGhost()
    {
        var air = SoundKit.Swish(1200, 3500, 0.6, 17, 2.0, 0.5);
        var tone = Synth.Tone(Waveform.Sine, 880, 0.6, 660).Envelope(new Adsr(0.2, 0.1, 0.6f, 0.25));
        return air.Add(tone, 0.15f).Normalize(0.34f);
    }

    public static SoundBuffer WhooshHeavy()
    {
        var air = SoundKit.Swish(150, 700, 0.55, 18, 0.8, 0.55);
        // Little of the noise is left after the 150 Hz filter, so it is brought to full level
        // before being mixed in at half.
        var rumble = Synth.Noise(NoiseColor.Brown, 0.55, 19).LowPass(150).Envelope(new Adsr(0.2, 0.1, 0.7f, 0.2)).Normalize(1f);
        return air.Add(rumble, 0.5f).Normalize(0.4f);
    }

    /// <summary>
    /// The three whooshes share one band, 300 to 2000 Hz; the direction of the sweep and the last
    /// argument (0.85, 0.5, 0.15) set them apart.
    /// </summary>
    public static SoundBuffer WhooshIn() => SoundKit.Swish(300, 2000, 0.45, 20, 1.0, 0.85).Normalize(0.38f);
    public static SoundBuffer WhooshInOut() => SoundKit.Swish(300, 2000, 0.55, 21, 1.0, 0.5).Normalize(0.38f);
    public static SoundBuffer WhooshOut() => SoundKit.Swish(2000, 300, 0.45, 22, 1.0, 0.15).Normalize(0.38f);
}

namespace Tenpin.Audio;

/// <summary>
/// One music track being written: a tempo, a metre and a number of whole bars, two buses (the centre
/// for drums, bass and lead; the wide one for chords, heard a touch later on the right) and the
/// instruments that play into them. Each note is rendered once and reused wherever it repeats.
/// </summary>
internal sealed class MusicScore
{
    /// <summary>Music is made at 32 kHz: everything it plays lies well below 16 kHz, and it is made in a third less time.</summary>
    public const int Rate = 32000;

    /// <summary>
    /// Every track's clip starts with this much silence, never heard: the music player starts a track that far in,
    /// and starts the next one early on a second voice, in this silence, so that its music begins on the very
    /// sample the last track's ends. It is longer than the longest frame the clock counts (a third of a second).
    /// </summary>
    public const double LeadIn = 0.35;

    /// <summary><see cref="LeadIn"/> in samples.</summary>
    public const int LeadInSamples = (int)(LeadIn * Rate);

    public delegate float[] Voice(double hz, int samples);

    private readonly float[] centre, wide;
    private readonly Dictionary<(Voice, long), float[]> rendered = new();
    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int Bars { get; }
    public double BeatSeconds => 60.0 / Bpm;
    public int Length => centre.Length;

    public MusicScore(double bpm, int beatsPerBar, int bars)
    {
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        int n = (int)Math.Round(bars * beatsPerBar * 60.0 / bpm * Rate);
        centre = new float[n];
        wide = new float[n];
    }

    public int At(double beat) => (int)Math.Round(beat * BeatSeconds * Rate);

    /// <summary>A ready sound (a drum) at a beat; what runs past the track's end is cut.</summary>
    public void Hit(SoundBuffer sound, double beat, float gain, bool toWide = false) => Mix(toWide ? wide : centre, sound.Samples, At(beat), gain);

    /// <summary>
    /// A note of <paramref name="voice"/> at a beat, <paramref name="beats"/> long. A pitch is rendered once, as long
    /// as its longest note so far (in whole beats), and a shorter note is cut from it with a short release.
    /// </summary>
    public void Note(Voice voice, double midi, double beat, double beats, float gain, bool toWide = false)
    {
        int samples = Math.Max(64, (int)Math.Round(beats * BeatSeconds * Rate));
        double hz = Synth.MidiToHz(midi);
        var key = (voice, (long)Math.Round(hz * 1000));
        if (!rendered.TryGetValue(key, out var sound) || sound.Length < samples)
            rendered[key] = sound = voice(hz, Math.Max(samples, (int)Math.Round(Math.Ceiling(beats) * BeatSeconds * Rate)));
        MixCut(toWide ? wide : centre, sound, At(beat), gain, samples);
    }

    private static void MixCut(float[] bus, float[] sound, int at, float gain, int samples)
    {
        int release = Math.Min(samples / 2, (int)(0.015 * Rate));
        int n = Math.Min(Math.Min(samples, sound.Length), bus.Length - at);
        int fadeFrom = samples - release;
        for (int i = Math.Max(0, -at); i < n; i++)
        {
            float g = i < fadeFrom || samples >= sound.Length ? gain : gain * (samples - i) / release;
            bus[at + i] += sound[i] * g;
        }
    }

    /// <summary>Several notes at once.</summary>
    public void Chord(Voice voice, IReadOnlyList<int> midis, double beat, double beats, float gain, bool toWide = true)
    {
        float each = gain / MathF.Sqrt(midis.Count);
        foreach (var m in midis) Note(voice, m, beat, beats, each, toWide);
    }

    private static void Mix(float[] bus, float[] sound, int at, float gain)
    {
        int n = Math.Min(sound.Length, bus.Length - at);
        for (int i = Math.Max(0, -at); i < n; i++) bus[at + i] += sound[i] * gain;
    }

    /// <summary>
    /// The finished track: the wide bus a few milliseconds later on the right, whole bars long after the
    /// <see cref="LeadIn"/>, without an offset, its first and last few milliseconds eased so that one track runs
    /// into the next without a click.
    /// Every track is brought to the same loudness (<paramref name="rms"/>), its peak kept under
    /// <paramref name="peak"/>, so no alley's music is louder than another's.
    /// </summary>
    public AudioClip ToClip(string name, float peak = 0.6f, float rms = 0.08f)
    {
        int n = centre.Length, delay = (int)(0.011 * Rate);
        var right = new float[n];
        for (int i = 0; i < n; i++)
        {
            float c = centre[i];
            // what the delay pushes past the end comes round to the start: the bar lines stay where they are
            right[i] = c + wide[i >= delay ? i - delay : i - delay + n];
            centre[i] = c + wide[i];
        }
        // a kick on every beat pushes the whole track a little to one side
        SoundKit.RemoveOffset(centre, Rate, 1, loop: false);
        SoundKit.RemoveOffset(right, Rate, 1, loop: false);
        float p = 0f;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            float l = centre[i], r = right[i];
            p = Math.Max(p, Math.Max(Math.Abs(l), Math.Abs(r)));
            sum += (double)l * l + (double)r * r;
        }
        float level = (float)Math.Sqrt(sum / (2.0 * Math.Max(1, n)));
        float g = p > 1e-6f ? Math.Min(peak / p, level > 1e-6f ? rms / level : 1f) : 1f;
        int fade = (int)(0.004 * Rate);
        var data = new float[(LeadInSamples + n) * 2];
        for (int i = 0; i < n; i++)
        {
            float e = i < fade ? g * i / fade : i >= n - fade ? g * (n - 1 - i) / fade : g;
            data[2 * (LeadInSamples + i)] = centre[i] * e;
            data[2 * (LeadInSamples + i) + 1] = right[i] * e;
        }
        return AudioClip.FromSamples(name, data, 2, Rate);
    }

    // ---------------------------------------------------------------- instruments

    private static float[] Buffer(int samples) => new float[samples];

    /// <summary>A short release at a note's end, so nothing stops with a click.</summary>
    private static void Release(float[] s, double seconds = 0.02)
    {
        int r = Math.Min(s.Length, (int)(seconds * Rate));
        for (int i = 0; i < r; i++) s[s.Length - 1 - i] *= (float)i / r;
    }

    /// <summary>Adds a decaying sine (by recurrence) to <paramref name="s"/>.</summary>
    private static void Sine(float[] s, double hz, float gain, double decay, double attack = 0.002)
    {
        double w = 2 * Math.PI * Math.Min(hz, Rate * 0.45) / Rate, k = 2 * Math.Cos(w), y1 = 0, y2 = -Math.Sin(w);
        double fall = Math.Exp(-1.0 / (decay * Rate)), env = 1, a = attack * Rate;
        for (int i = 0; i < s.Length; i++)
        {
            double y = k * y1 - y2;
            y2 = y1; y1 = y;
            s[i] += (float)(y * gain * (i < a ? i / a : env));
            if (i >= a) env *= fall;
        }
    }

    /// <summary>A plucked string (a delay line that loses its highs each pass): bass, guitar, harp-like plucks.</summary>
    public static Voice Pluck(double brightness, double sustain, int seed) => (hz, samples) =>
    {
        var s = Buffer(samples);
        int period = Math.Max(2, (int)Math.Round(Rate / hz));
        var line = new float[period];
        var rng = new Random(seed + period);
        for (int i = 0; i < period; i++) line[i] = (float)(rng.NextDouble() * 2 - 1);
        // a softer pluck starts from smoothed noise
        for (int pass = 0; pass < (int)((1 - brightness) * 4); pass++)
            for (int i = 1; i < period; i++) line[i] = 0.5f * (line[i] + line[i - 1]);
        float keep = (float)sustain;
        int p = 0;
        float prev = 0;
        for (int i = 0; i < samples; i++)
        {
            float x = line[p];
            float y = keep * 0.5f * (x + prev);
            prev = x;
            line[p] = y;
            s[i] = x;
            if (++p == period) p = 0;
        }
        Release(s);
        return s;
    };

    /// <summary>An electric piano: a sine with a touch of its octave, a bell-like tine at the attack and a slow tremolo.</summary>
    public static Voice EPiano() => (hz, samples) =>
    {
        var s = Buffer(samples);
        Sine(s, hz, 1f, 1.4);
        Sine(s, hz * 2, 0.25f, 0.5);
        Sine(s, hz * 7.1, 0.12f, 0.03);
        for (int i = 0; i < samples; i++) s[i] *= 0.9f + 0.1f * MathF.Sin(2 * MathF.PI * 4.5f * i / Rate);
        Release(s, 0.04);
        return s;
    };

    /// <summary>Detuned saws through a low pass that opens with the note: the pads and leads of synth music.</summary>
    public static Voice Saws(double cutoffHz, double detune, double attack, double release, int voices = 2) => (hz, samples) =>
    {
        var s = Buffer(samples);
        for (int v = 0; v < voices; v++)
        {
            double f = hz * (1 + detune * (v - (voices - 1) / 2.0)), p = v * 0.37;
            for (int i = 0; i < samples; i++)
            {
                p += f / Rate;
                if (p >= 1) p -= 1;
                s[i] += (float)(2 * p - 1);
            }
        }
        OnePole(s, cutoffHz);
        OnePole(s, cutoffHz);
        Shape(s, attack, release);
        return s;
    };

    /// <summary>A square-ish reed (two squares an octave apart, beating a little) with a bellows' swell: an accordion.</summary>
    public static Voice Reed() => (hz, samples) =>
    {
        var s = Buffer(samples);
        double p1 = 0, p2 = 0.25, p3 = 0.5;
        for (int i = 0; i < samples; i++)
        {
            p1 += hz / Rate; if (p1 >= 1) p1 -= 1;
            p2 += hz * 1.004 / Rate; if (p2 >= 1) p2 -= 1;
            p3 += hz * 2.002 / Rate; if (p3 >= 1) p3 -= 1;
            s[i] = (p1 < 0.5 ? 0.5f : -0.5f) + (p2 < 0.5 ? 0.4f : -0.4f) + (p3 < 0.5 ? 0.2f : -0.2f);
        }
        OnePole(s, 2200);
        OnePole(s, 3000);
        Shape(s, 0.03, 0.06);
        return s;
    };

    /// <summary>A bowed string: a saw with a vibrato that grows, through a body resonance.</summary>
    public static Voice Fiddle() => (hz, samples) =>
    {
        var s = Buffer(samples);
        double p = 0;
        for (int i = 0; i < samples; i++)
        {
            double t = (double)i / Rate;
            double vib = 1 + 0.006 * Math.Min(1, t * 4) * Math.Sin(2 * Math.PI * 5.5 * t);
            p += hz * vib / Rate;
            if (p >= 1) p -= 1;
            s[i] = (float)(2 * p - 1);
        }
        var b = new SoundBuffer(s, Rate).BandPass(hz * 3, 0.7);
        var body = new SoundBuffer(s.ToArray(), Rate).LowPass(2500);
        b.Add(body, 0.4f);
        Shape(b.Samples, 0.04, 0.05);
        return b.Samples;
    };

    /// <summary>A distorted power chord: root, fifth and octave of saws, driven into a soft clip.</summary>
    public static Voice PowerChord() => (hz, samples) =>
    {
        var s = Buffer(samples);
        double p1 = 0, p2 = 0.3, p3 = 0.6;
        for (int i = 0; i < samples; i++)
        {
            p1 += hz / Rate; if (p1 >= 1) p1 -= 1;
            p2 += hz * 1.4983 / Rate; if (p2 >= 1) p2 -= 1;
            p3 += hz * 2.003 / Rate; if (p3 >= 1) p3 -= 1;
            s[i] = MathF.Tanh(3f * (float)((2 * p1 - 1) + 0.8 * (2 * p2 - 1) + 0.6 * (2 * p3 - 1)));
        }
        OnePole(s, 3200);
        OnePole(s, 4000);
        Shape(s, 0.004, 0.05);
        return s;
    };

    /// <summary>A glockenspiel bar: bright inharmonic partials, ringing.</summary>
    public static Voice Glock() => (hz, samples) =>
    {
        var s = Buffer(samples);
        Sine(s, hz, 1f, 0.6, 0.001);
        Sine(s, hz * 2.76, 0.4f, 0.2, 0.001);
        Sine(s, hz * 5.4, 0.2f, 0.08, 0.001);
        Release(s);
        return s;
    };

    /// <summary>A clean square lead (an arpeggiator's blip), quickly dying.</summary>
    public static Voice SquareBlip(double decay) => (hz, samples) =>
    {
        var s = Buffer(samples);
        double p = 0, fall = Math.Exp(-1.0 / (decay * Rate)), env = 1;
        for (int i = 0; i < samples; i++)
        {
            p += hz / Rate;
            if (p >= 1) p -= 1;
            s[i] = (float)((p < 0.5 ? 1 : -1) * env);
            env *= fall;
        }
        OnePole(s, 4000);
        Shape(s, 0.002, 0.01);
        return s;
    };

    private static void OnePole(float[] s, double hz)
    {
        float a = (float)(1 - Math.Exp(-2 * Math.PI * hz / Rate)), y = 0;
        for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
    }

    private static void Shape(float[] s, double attack, double release)
    {
        int a = Math.Min(s.Length / 2, (int)(attack * Rate)), r = Math.Min(s.Length / 2, (int)(release * Rate));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        for (int i = 0; i < r; i++) s[s.Length - 1 - i] *= (float)i / r;
    }

    // ---------------------------------------------------------------- drums

    public static SoundBuffer Kick(double punch = 1)
    {
        var body = Synth.Tone(Waveform.Sine, 150 * punch, 0.35, 42, rate: Rate).Decay(0.14, 0.001);
        var click = Synth.Noise(NoiseColor.White, 0.01, 3, Rate).HighPass(3000).Decay(0.002);
        return body.Add(click, 0.3f).Normalize(1f);
    }

    public static SoundBuffer Snare(double decay = 0.12, int seed = 4)
    {
        var rattle = Synth.Noise(NoiseColor.White, 0.3, seed, Rate).BandPass(2400, 0.6).Decay(decay, 0.001).Normalize(1f);
        var skin = Synth.Tone(Waveform.Sine, 200, 0.15, 170, rate: Rate).Decay(0.05);
        return rattle.Add(skin, 0.5f).Normalize(0.9f);
    }

    public static SoundBuffer Hat(double decay = 0.03, int seed = 5) =>
        Synth.Noise(NoiseColor.White, Math.Max(0.06, decay * 5), seed, Rate).HighPass(7000).Decay(decay, 0.0005).Normalize(0.6f);

    public static SoundBuffer Clap(int seed = 6)
    {
        var b = new SoundBuffer(Synth.Frames(0.25, Rate), Rate);
        for (int k = 0; k < 3; k++) b.Add(Synth.Noise(NoiseColor.White, 0.2, seed + k, Rate).BandPass(1300, 0.9).Decay(k < 2 ? 0.008 : 0.06), 1f, k * 0.011);
        return b.Normalize(0.9f);
    }

    public static SoundBuffer Crash(int seed = 7) =>
        Synth.Noise(NoiseColor.White, 1.6, seed, Rate).HighPass(3500).Decay(0.55, 0.001).Normalize(0.6f);

    public static SoundBuffer Tom(double hz, int seed = 8)
    {
        var body = Synth.Tone(Waveform.Sine, hz * 1.5, 0.4, hz, rate: Rate).Decay(0.16, 0.001);
        var skin = Synth.Noise(NoiseColor.Pink, 0.1, seed, Rate).LowPass(1500).Decay(0.02);
        return body.Add(skin, 0.3f).Normalize(0.9f);
    }

    public static SoundBuffer Tambourine(int seed = 9)
    {
        var b = Synth.Noise(NoiseColor.White, 0.2, seed, Rate).HighPass(6000).Decay(0.05, 0.001);
        var jingle = Synth.Tone(Waveform.Sine, 7200, 0.2, rate: Rate).Decay(0.04).Gain(0.3f);
        return b.Add(jingle).Normalize(0.5f);
    }

    public static SoundBuffer Shaker(int seed = 10) =>
        Synth.Noise(NoiseColor.White, 0.08, seed, Rate).BandPass(6000, 1.2).Envelope(new Adsr(0.015, 0.02, 0.4f, 0.04)).Normalize(0.4f);
}

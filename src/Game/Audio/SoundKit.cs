namespace Tenpin.Audio;

/// <summary>
/// The building blocks our sounds are made of, over the engine's synthesizer: ringing partials, knocks,
/// cracks, thuds, swishes, bells and blips. Everything is deterministic for its seed.
/// </summary>
internal static class SoundKit
{
    public const int Rate = Synth.DefaultRate;

    /// <summary>A sine that rings at <paramref name="hz"/> and dies away with the time constant <paramref name="decay"/>.</summary>
    public static SoundBuffer Partial(double hz, double seconds, double decay, double attack = 0.001, float gain = 1f)
    {
        var b = new SoundBuffer(Synth.Frames(seconds, Rate), Rate);
        AddPartial(b, hz, decay, attack, gain, 0);
        return b;
    }

    /// <summary>Adds a ringing sine (a two-term recurrence, so no sine per sample) from sample <paramref name="start"/>.</summary>
    public static void AddPartial(SoundBuffer b, double hz, double decay, double attack, float gain, int start)
    {
        var s = b.Samples;
        double w = 2 * Math.PI * Math.Min(hz, Rate * 0.45) / Rate;
        double k = 2 * Math.Cos(w), y1 = 0, y2 = -Math.Sin(w);
        double fall = Math.Exp(-1.0 / (Math.Max(1e-4, decay) * Rate));
        double env = 1, a = Math.Max(1, attack * Rate);
        for (int i = start; i < s.Length; i++)
        {
            double y = k * y1 - y2;
            y2 = y1; y1 = y;
            int n = i - start;
            double g = n < a ? n / a : env;
            if (n >= a) env *= fall;
            s[i] += (float)(y * g * gain);
            if (env < 1e-5) break;
        }
    }

    /// <summary>A body that knocks: a few inharmonic partials over a short noisy strike.</summary>
    public static SoundBuffer Knock(double hz, double decay, double seconds, int seed, float strike = 0.4f, double[]? ratios = null)
    {
        ratios ??= new[] { 1.0, 1.58, 2.37, 3.3 };
        var b = new SoundBuffer(Synth.Frames(seconds, Rate), Rate);
        for (int i = 0; i < ratios.Length; i++)
            AddPartial(b, hz * ratios[i], decay / (1 + 0.7 * i), 0.0005, 1f / (1 + i), 0);
        if (strike > 0) b.Add(Crack(seed, 0.02, hz * 2).Gain(strike));
        return b.Normalize(0.9f);
    }

    /// <summary>A sharp noise burst: the crack of hard wood or plastic.</summary>
    public static SoundBuffer Crack(int seed, double seconds, double highPassHz, double decay = 0.004) =>
        Synth.Noise(NoiseColor.White, seconds, seed).HighPass(highPassHz).Decay(decay, 0.0002).Normalize(0.9f);

    /// <summary>Several small knocks scattered over <paramref name="spread"/> seconds, each quieter: the rattle of things falling.</summary>
    public static SoundBuffer Rattle(int seed, int count, double spread, double hz, double seconds)
    {
        var b = new SoundBuffer(Synth.Frames(seconds, Rate), Rate);
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            double at = spread * Math.Pow(rng.NextDouble(), 1.3);
            double f = hz * (0.8 + 0.5 * rng.NextDouble());
            var k = Knock(f, 0.012 + 0.01 * rng.NextDouble(), 0.08, seed * 31 + i, 0.6f);
            b.Add(k, (float)(0.35 + 0.65 * rng.NextDouble()) / (1 + 0.25f * i), at);
        }
        return b.Normalize(0.9f);
    }

    /// <summary>A heavy low thud: a falling sine with a breath of low noise.</summary>
    public static SoundBuffer Thud(double hz, double seconds, int seed, double decay = 0.08, float noise = 0.35f)
    {
        var body = Synth.Tone(Waveform.Sine, hz * 1.6, seconds, hz).Decay(decay, 0.002);
        var air = Synth.Noise(NoiseColor.Brown, seconds, seed).LowPass(hz * 4).Decay(decay * 0.6, 0.001).Normalize(1f);
        return body.Add(air, noise).Normalize(0.9f);
    }

    /// <summary>Air moving past: band-passed noise whose centre glides, swelling and fading.</summary>
    public static SoundBuffer Swish(double startHz, double endHz, double seconds, int seed, double q = 1.2, double peakAt = 0.5)
    {
        var b = Synth.Noise(NoiseColor.Pink, seconds, seed).Filter(FilterType.BandPass, startHz, endHz, q);
        double attack = seconds * Math.Clamp(peakAt, 0.05, 0.95);
        b.Envelope(new Adsr(attack, 0, 1f, seconds - attack));
        return b.Normalize(0.9f);
    }

    /// <summary>A struck bell or glass: inharmonic partials, the higher ones dying first.</summary>
    public static SoundBuffer Bell(double hz, double seconds, double decay, double[]? ratios = null, float brightness = 0.6f)
    {
        ratios ??= new[] { 1.0, 2.0, 2.76, 4.07, 5.4 };
        var b = new SoundBuffer(Synth.Frames(seconds, Rate), Rate);
        for (int i = 0; i < ratios.Length; i++)
            AddPartial(b, hz * ratios[i], decay / (1 + 0.6 * i), 0.0008, (float)Math.Pow(brightness, i), 0);
        return b.FadeOut(Math.Min(0.02, seconds / 4)).Normalize(0.9f);
    }

    /// <summary>A short tone that glides, with a quick attack and a clean end.</summary>
    public static SoundBuffer Blip(Waveform wave, double startHz, double endHz, double seconds, double decay = 0.06)
    {
        var b = Synth.Tone(wave, startHz, seconds, endHz).Decay(decay, 0.002);
        if (wave != Waveform.Sine) b.LowPass(Math.Max(startHz, endHz) * 4);
        return b.FadeOut(Math.Min(0.01, seconds / 4)).Normalize(0.9f);
    }

    /// <summary>Notes one after another (an arpeggio or a jingle): each a bell or blip at its start time.</summary>
    public static SoundBuffer Sequence(IReadOnlyList<(SoundBuffer note, double at)> notes, float gainFall = 0f)
    {
        var parts = new (SoundBuffer, float, double)[notes.Count];
        for (int i = 0; i < notes.Count; i++) parts[i] = (notes[i].note, 1f - gainFall * i, notes[i].at);
        return Synth.Layer(parts).Normalize(0.9f);
    }

    /// <summary>A noise bed for a loop, made loopable by a crossfade of its end into its start.</summary>
    public static SoundBuffer LoopBed(NoiseColor color, double seconds, int seed, double lowPassHz, double crossfade = 0.25) =>
        Synth.Noise(color, seconds + crossfade, seed).LowPass(lowPassHz).Normalize(0.9f).Loopable(crossfade);

    /// <summary>Scales a sound to an RMS level (how loud it sounds), its peak kept at or under <paramref name="maxPeak"/>.</summary>
    public static SoundBuffer Loudness(SoundBuffer b, float rms, float maxPeak)
    {
        float level = b.Rms, peak = b.Peak;
        if (level < 1e-9f) return b;
        return b.Gain(Math.Min(rms / level, maxPeak / peak));
    }

    /// <summary>The corner of the high pass that takes the offset out of every finished sound: far below anything heard.</summary>
    public const double OffsetCutoffHz = 10;

    /// <summary>
    /// A finished sound without its offset (DC), at its peak as before: see <see cref="RemoveOffset"/>.
    /// </summary>
    public static SoundBuffer WithoutOffset(SoundBuffer b, bool loop)
    {
        float peak = b.Peak;
        RemoveOffset(b.Samples, b.SampleRate, 1, loop);
        return peak > 0f ? b.Normalize(peak) : b;
    }

    /// <summary>
    /// Takes the offset out of each channel of interleaved <paramref name="samples"/> through a gentle one-pole high pass.
    /// A one-shot is filtered from silence, so it starts without a step; a loop is filtered in the state its own end
    /// leaves (its end still runs into its start) and what is left of its mean is taken off as a constant.
    /// </summary>
    public static void RemoveOffset(float[] samples, int rate, int channels, bool loop)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * OffsetCutoffHz / rate);
        for (int c = 0; c < channels; c++)
        {
            double low = 0;
            if (loop)
                for (int i = c; i < samples.Length; i += channels) low += a * (samples[i] - low);
            double sum = 0;
            int n = 0;
            for (int i = c; i < samples.Length; i += channels)
            {
                low += a * (samples[i] - low);
                samples[i] -= (float)low;
                sum += samples[i];
                n++;
            }
            if (!loop || n == 0) continue;
            float mean = (float)(sum / n);
            for (int i = c; i < samples.Length; i += channels) samples[i] -= mean;
        }
    }

    /// <summary>Slow swell and fall of a sound's level (a sine between <paramref name="low"/> and 1, whole cycles over the buffer).</summary>
    public static SoundBuffer Swell(SoundBuffer b, int cycles, float low, double phase = 0)
    {
        var s = b.Samples;
        double w = 2 * Math.PI * cycles / s.Length;
        for (int i = 0; i < s.Length; i++)
            s[i] *= (float)(low + (1 - low) * (0.5 + 0.5 * Math.Sin(w * i + phase)));
        return b;
    }
}

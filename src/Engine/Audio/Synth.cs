namespace Tenpin.Engine;

public enum NoiseColor { White, Pink, Brown }

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>How a tone's pitch moves from its start to its end frequency.</summary>
public enum Sweep { Exponential, Linear }

/// <summary>Attack, decay, sustain level and release; the sustain lasts what the sound's length leaves.</summary>
public readonly record struct Adsr(double Attack, double Decay, float Sustain, double Release);

/// <summary>
/// Small building blocks for making the game's sounds in code: noise, tones with pitch sweeps,
/// envelopes, filters and layering. Everything works on mono <see cref="SoundBuffer"/>s and is
/// deterministic for a given seed.
/// </summary>
public static class Synth
{
    public const int DefaultRate = AudioMixer.DefaultSampleRate;

    public static int Frames(double seconds, int rate) => Math.Max(1, (int)Math.Round(Math.Max(0, seconds) * rate));

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>Noise at roughly unit peak: white (flat), pink (-3 dB/octave) or brown (-6 dB/octave).</summary>
    public static SoundBuffer Noise(NoiseColor color, double seconds, int seed = 1, int rate = DefaultRate)
    {
        var buf = new SoundBuffer(Frames(seconds, rate), rate);
        var s = buf.Samples;
        uint state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (state == 0) state = 1;
        float White()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
        switch (color)
        {
            case NoiseColor.White:
                for (int i = 0; i < s.Length; i++) s[i] = White();
                break;
            case NoiseColor.Pink:
                {
                    // Paul Kellet's refined pink filter
                    float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
                    for (int i = 0; i < s.Length; i++)
                    {
                        float w = White();
                        b0 = 0.99886f * b0 + w * 0.0555179f;
                        b1 = 0.99332f * b1 + w * 0.0750759f;
                        b2 = 0.96900f * b2 + w * 0.1538520f;
                        b3 = 0.86650f * b3 + w * 0.3104856f;
                        b4 = 0.55000f * b4 + w * 0.5329522f;
                        b5 = -0.7616f * b5 - w * 0.0168980f;
                        s[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f) * 0.2f;
                        b6 = w * 0.115926f;
                    }
                    break;
                }
            default:
                {
                    float y = 0;
                    for (int i = 0; i < s.Length; i++)
                    {
                        y = (y + 0.02f * White()) * 0.998f;
                        s[i] = y * 3.5f;
                    }
                    break;
                }
        }
        return buf.Normalize(color == NoiseColor.White ? 1f : 0.9f);
    }

    /// <summary>
    /// A tone of <paramref name="seconds"/> that glides from <paramref name="startHz"/> to
    /// <paramref name="endHz"/> (same as the start when omitted). Square and saw are band-limited.
    /// </summary>
    public static SoundBuffer Tone(Waveform wave, double startHz, double seconds, double? endHz = null,
                                   Sweep sweep = Sweep.Exponential, int rate = DefaultRate, double phase = 0)
    {
        var buf = new SoundBuffer(Frames(seconds, rate), rate);
        var s = buf.Samples;
        double f0 = Math.Clamp(startHz, 0.01, rate * 0.49), f1 = Math.Clamp(endHz ?? startHz, 0.01, rate * 0.49);
        double p = phase - Math.Floor(phase);
        int n = s.Length;
        bool linear = sweep == Sweep.Linear || f0 == f1;
        // an exponential glide multiplies the frequency by the same ratio every sample
        double ratio = n > 1 ? Math.Pow(f1 / f0, 1.0 / (n - 1)) : 1, expF = f0;
        for (int i = 0; i < n; i++)
        {
            double t = n > 1 ? (double)i / (n - 1) : 0;
            double f = linear ? f0 + (f1 - f0) * t : expF;
            expF *= ratio;
            double dt = f / rate;
            s[i] = wave switch
            {
                Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
                Waveform.Saw => (float)(2 * p - 1 - PolyBlep(p, dt)),
                Waveform.Square => (float)((p < 0.5 ? 1 : -1) + PolyBlep(p, dt) - PolyBlep((p + 0.5) % 1.0, dt)),
                _ => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            };
            p += dt;
            if (p >= 1) p -= 1;
        }
        return buf;
    }

    // softens the jump of a saw or square wave over one sample so it does not alias
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>A tone with an envelope: the usual single note of a jingle or a UI sound.</summary>
    public static SoundBuffer Note(Waveform wave, double hz, double seconds, Adsr envelope, int rate = DefaultRate) =>
        Tone(wave, hz, seconds, rate: rate).Envelope(envelope);

    /// <summary>Lays several sounds into one buffer, each at its start time with its gain; as long as the latest end.</summary>
    public static SoundBuffer Layer(params (SoundBuffer sound, float gain, double atSeconds)[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("Nothing to layer.", nameof(parts));
        int rate = parts[0].sound.SampleRate;
        int len = 1;
        foreach (var (snd, _, at) in parts)
        {
            if (snd.SampleRate != rate) throw new ArgumentException("Layered sounds must share one sample rate.", nameof(parts));
            len = Math.Max(len, (int)Math.Round(Math.Max(0, at) * rate) + snd.Length);
        }
        var outBuf = new SoundBuffer(len, rate);
        foreach (var (snd, gain, at) in parts) outBuf.Add(snd, gain, at);
        return outBuf;
    }

    /// <summary>A stereo clip from two buffers of the same rate (the shorter is padded with silence).</summary>
    public static AudioClip Stereo(string name, SoundBuffer left, SoundBuffer right)
    {
        if (left.SampleRate != right.SampleRate) throw new ArgumentException("Both sides must share one sample rate.");
        int n = Math.Max(left.Length, right.Length);
        var data = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            data[2 * i] = i < left.Length ? left.Samples[i] : 0f;
            data[2 * i + 1] = i < right.Length ? right.Samples[i] : 0f;
        }
        return AudioClip.FromSamples(name, data, 2, left.SampleRate);
    }
}

public enum FilterType { LowPass, HighPass, BandPass }

/// <summary>
/// A mono sound being made. The shaping methods change the buffer in place and return it, so they chain:
/// <c>Synth.Noise(NoiseColor.Brown, 2).LowPass(180).Gain(0.8f).ToClip("roll")</c>.
/// </summary>
public sealed class SoundBuffer
{
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Length => Samples.Length;
    public double Seconds => (double)Samples.Length / SampleRate;

    public SoundBuffer(int length, int sampleRate = Synth.DefaultRate)
    {
        if (length < 1) throw new ArgumentOutOfRangeException(nameof(length));
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = new float[length];
        SampleRate = sampleRate;
    }

    /// <summary>A buffer over <paramref name="samples"/> itself (not a copy); an empty array becomes one silent sample.</summary>
    public SoundBuffer(float[] samples, int sampleRate = Synth.DefaultRate)
    {
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = samples.Length > 0 ? samples : new float[1];
        SampleRate = sampleRate;
    }

    public static SoundBuffer Silence(double seconds, int rate = Synth.DefaultRate) => new(Synth.Frames(seconds, rate), rate);

    public SoundBuffer Copy()
    {
        var c = new SoundBuffer(Length, SampleRate);
        Samples.CopyTo(c.Samples, 0);
        return c;
    }

    public SoundBuffer Gain(float gain)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= gain;
        return this;
    }

    /// <summary>Mixes <paramref name="other"/> in from <paramref name="atSeconds"/>; what runs past the end is cut.</summary>
    public SoundBuffer Add(SoundBuffer other, float gain = 1f, double atSeconds = 0)
    {
        int start = (int)Math.Round(Math.Max(0, atSeconds) * SampleRate);
        int n = Math.Min(other.Length, Length - start);
        for (int i = 0; i < n; i++) Samples[start + i] += other.Samples[i] * gain;
        return this;
    }

    /// <summary>Multiplies sample by sample (amplitude modulation); past <paramref name="other"/>'s end the sound is silent.</summary>
    public SoundBuffer Multiply(SoundBuffer other)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= i < other.Length ? other.Samples[i] : 0f;
        return this;
    }

    /// <summary>Shapes the sound with an ADSR envelope: the release ends at the last sample.</summary>
    public SoundBuffer Envelope(Adsr e)
    {
        double a = Math.Max(0, e.Attack) * SampleRate, d = Math.Max(0, e.Decay) * SampleRate, r = Math.Max(0, e.Release) * SampleRate;
        double relStart = Math.Max(0, Length - r);
        float sus = Math.Clamp(e.Sustain, 0f, 1f);
        double Level(double i) => i < a ? i / a : i < a + d ? 1 - (1 - sus) * ((i - a) / d) : sus;
        double releaseFrom = Level(relStart);
        for (int i = 0; i < Samples.Length; i++)
        {
            // the release falls from wherever the envelope is when it begins
            double g = i >= relStart && r > 0 ? releaseFrom * (1 - (i - relStart) / r) : Level(i);
            Samples[i] *= (float)Math.Max(0, g);
        }
        return this;
    }

    /// <summary>
    /// An exponential envelope: a linear attack, then a decay by the time constant
    /// <paramref name="decaySeconds"/> (the level falls to 1/e every time constant): knocks, thuds, clicks.
    /// </summary>
    public SoundBuffer Decay(double decaySeconds, double attackSeconds = 0.001)
    {
        double a = Math.Max(0, attackSeconds) * SampleRate;
        double k = Math.Exp(-1.0 / (Math.Max(1e-5, decaySeconds) * SampleRate));
        double g = 1;
        for (int i = 0; i < Samples.Length; i++)
        {
            if (i < a) Samples[i] *= (float)(i / a);
            else { Samples[i] *= (float)g; g *= k; }
        }
        return this;
    }

    public SoundBuffer FadeIn(double seconds)
    {
        int n = Math.Min(Length, Synth.Frames(seconds, SampleRate));
        for (int i = 0; i < n; i++) Samples[i] *= (float)i / n;
        return this;
    }

    public SoundBuffer FadeOut(double seconds)
    {
        int n = Math.Min(Length, Synth.Frames(seconds, SampleRate));
        for (int i = 0; i < n; i++) Samples[Length - 1 - i] *= (float)i / n;
        return this;
    }

    /// <summary>A one-pole low pass (6 dB/octave): gentle darkening.</summary>
    public SoundBuffer OnePoleLowPass(double cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz);
        float y = 0;
        for (int i = 0; i < Samples.Length; i++) Samples[i] = y += a * (Samples[i] - y);
        return this;
    }

    /// <summary>A one-pole high pass (6 dB/octave): takes out rumble and offset.</summary>
    public SoundBuffer OnePoleHighPass(double cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz);
        float y = 0;
        for (int i = 0; i < Samples.Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] -= y;
        }
        return this;
    }

    private float OnePoleCoefficient(double hz) =>
        (float)(1 - Math.Exp(-2 * Math.PI * Math.Clamp(hz, 1, SampleRate * 0.49) / SampleRate));

    public SoundBuffer LowPass(double cutoffHz, double q = 0.7071) => Filter(FilterType.LowPass, cutoffHz, cutoffHz, q);
    public SoundBuffer HighPass(double cutoffHz, double q = 0.7071) => Filter(FilterType.HighPass, cutoffHz, cutoffHz, q);
    public SoundBuffer BandPass(double centreHz, double q = 1.0) => Filter(FilterType.BandPass, centreHz, centreHz, q);

    /// <summary>A two-pole (biquad) filter whose frequency glides exponentially from start to end: swishes and whooshes.</summary>
    public SoundBuffer Filter(FilterType type, double startHz, double endHz, double q = 0.7071)
    {
        var bq = new Biquad();
        int n = Samples.Length;
        double f0 = Math.Clamp(startHz, 10, SampleRate * 0.45), f1 = Math.Clamp(endHz, 10, SampleRate * 0.45);
        for (int i = 0; i < n; i += 32)
        {
            double t = n > 1 ? (double)i / (n - 1) : 0;
            bq.Set(type, f0 == f1 ? f0 : f0 * Math.Pow(f1 / f0, t), Math.Max(0.05, q), SampleRate);
            int end = Math.Min(n, i + 32);
            for (int j = i; j < end; j++) Samples[j] = bq.Process(Samples[j]);
        }
        return this;
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public SoundBuffer Normalize(float peak = 0.9f)
    {
        float p = Peak;
        if (p > 1e-9f) Gain(peak / p);
        return this;
    }

    /// <summary>Soft saturation (tanh): thickens and rounds off a layered hit.</summary>
    public SoundBuffer Saturate(float drive = 2f)
    {
        float norm = MathF.Tanh(Math.Max(0.01f, drive));
        for (int i = 0; i < Samples.Length; i++) Samples[i] = MathF.Tanh(Samples[i] * drive) / norm;
        return this;
    }

    /// <summary>
    /// Returns a new buffer shorter by <paramref name="crossfadeSeconds"/> whose end runs into its start
    /// without a click, for looped sounds (the rolling rumble, an ambience, a music bed).
    /// </summary>
    public SoundBuffer Loopable(double crossfadeSeconds)
    {
        int x = Math.Clamp(Synth.Frames(crossfadeSeconds, SampleRate), 1, Length / 2);
        var outBuf = new SoundBuffer(Length - x, SampleRate);
        Array.Copy(Samples, x, outBuf.Samples, 0, Length - x);
        // the last x samples of the result fade out while the first x of the original fade in
        int tail = outBuf.Length - x;
        for (int i = 0; i < x; i++)
        {
            float t = (i + 0.5f) / x;
            float fadeIn = MathF.Sin(t * MathF.PI / 2), fadeOut = MathF.Cos(t * MathF.PI / 2);
            outBuf.Samples[tail + i] = outBuf.Samples[tail + i] * fadeOut + Samples[i] * fadeIn;
        }
        return outBuf;
    }

    public float Peak
    {
        get
        {
            float p = 0;
            foreach (var s in Samples) p = Math.Max(p, Math.Abs(s));
            return p;
        }
    }

    public float Rms
    {
        get
        {
            double sum = 0;
            foreach (var s in Samples) sum += (double)s * s;
            return (float)Math.Sqrt(sum / Samples.Length);
        }
    }

    /// <summary>A mono clip over a copy of this sound.</summary>
    public AudioClip ToClip(string name) => AudioClip.FromSamples(name, Samples, 1, SampleRate);
}

/// <summary>A two-pole filter after the usual cookbook formulas (direct form I).</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public void Set(FilterType type, double hz, double q, int rate)
    {
        double w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double nb0, nb1, nb2;
        switch (type)
        {
            case FilterType.LowPass: nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = nb0; break;
            case FilterType.HighPass: nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = nb0; break;
            default: nb0 = alpha; nb1 = 0; nb2 = -alpha; break;
        }
        double a0 = 1 + alpha;
        b0 = (float)(nb0 / a0); b1 = (float)(nb1 / a0); b2 = (float)(nb2 / a0);
        a1 = (float)(-2 * cos / a0); a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

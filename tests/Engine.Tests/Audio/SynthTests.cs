/*
 * Checks the sound synthesis through measurable properties of the generated samples: pitch by
 * counting zero crossings, level by peak and RMS, and envelopes by reading single samples. Most
 * tests feed a signal whose right answer can be worked out by hand, such as a pure sine or a
 * constant 1, into one operation and compare within a tolerance. The last test chains the
 * operations into whole effects and turns them into clips. Noise is made with fixed seeds, so
 * every run sees the same samples.
 */
namespace Tenpin.Engine.Tests.Audio;

public class SynthTests
{
    private const int Rate = Synth.DefaultRate;

    /// <summary>
    /// Counts the steps from below zero to zero or above, which happen once per cycle in a simple
    /// periodic wave. It looks at pairs of samples, so it starts at index 1 at the earliest, and
    /// the default upper bound is cut to the array's length.
    /// </summary>
    private static int RisingZeroCrossings(float[] s, int from = 0, int to = int.MaxValue)
    {
        int n = 0;
        for (int i = Math.Max(1, from); i < Math.Min(s.Length, to); i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void TonesHaveTheirPitchAndStayInRange(Waveform wave)
    {
        var t = Synth.Tone(wave, 440, 1.0);
        Assert.Equal(Rate, t.Length);
        // One second at 440 Hz holds 440 cycles. A rise at the very first sample has no sample
        // before it and is not counted, so the count may be one short.
        Assert.InRange(RisingZeroCrossings(t.Samples), 439, 441);
        // The limit lies above 1 because a waveform may overshoot its nominal level a little.
        Assert.InRange(t.Peak, 0.9f, 1.3f);
    }

    [Theory]
    [InlineData(Sweep.Linear, 500)]       // mean of 200..800
    [InlineData(Sweep.Exponential, 433)]  // (800 - 200) / ln 4
    public void PitchSweepsGlideFromStartToEnd(Sweep sweep, int cycles)
    {
        var t = Synth.Tone(Waveform.Sine, 200, 1.0, endHz: 800, sweep: sweep);
        Assert.InRange(RisingZeroCrossings(t.Samples), cycles - 2, cycles + 2);
        // Rate / 20 samples are 50 ms: 200 Hz gives 10 cycles in that time and 800 Hz gives 40.
        // The pitch is already moving inside each window, hence the slack. The total count alone
        // would not show that the glide runs in the right direction.
        Assert.InRange(RisingZeroCrossings(t.Samples, 0, Rate / 20), 9, 11);           // ~200 Hz at the start
        Assert.InRange(RisingZeroCrossings(t.Samples, Rate - Rate / 20), 38, 41);      // ~800 Hz at the end
    }

    /// <summary>
    /// Each row holds a label, the filter, the frequency of the test sine, and the lowest and
    /// highest amplitude allowed afterwards. The one-pole rows test a decade from the cutoff, where
    /// a first-order slope leaves about a tenth, hence 0.05 to 0.15. The swept row uses a 3000 Hz
    /// tone that passes at first and is cut once the cutoff has come down towards 200 Hz.
    /// </summary>
    public static TheoryData<string, Func<SoundBuffer, SoundBuffer>, double, float, float> Filters => new()
    {
        { "low pass passes lows", b => b.LowPass(500), 100, 0.95f, 1.05f },
        { "low pass cuts highs", b => b.LowPass(500), 5000, 0f, 0.02f },
        { "high pass passes highs", b => b.HighPass(500), 5000, 0.95f, 1.05f },
        { "high pass cuts lows", b => b.HighPass(500), 100, 0f, 0.05f },
        { "band pass passes its centre", b => b.BandPass(1000, 2), 1000, 0.9f, 1.05f },
        { "band pass cuts below", b => b.BandPass(1000, 2), 100, 0f, 0.1f },
        { "band pass cuts above", b => b.BandPass(1000, 2), 10000, 0f, 0.1f },
        { "one-pole low pass", b => b.OnePoleLowPass(500), 5000, 0.05f, 0.15f },
        { "one-pole high pass", b => b.OnePoleHighPass(500), 50, 0.05f, 0.15f },
        { "swept low pass ends closed", b => b.Filter(FilterType.LowPass, 8000, 200), 3000, 0f, 0.05f },
    };

    [Theory, MemberData(nameof(Filters))]
    public void FiltersPassAndCutWhereTheyShould(string what, Func<SoundBuffer, SoundBuffer> filter, double hz, float min, float max)
    {
        var b = filter(Synth.Tone(Waveform.Sine, hz, 0.5));
        // amplitude over the last fifth, after the filter has settled
        var tail = new SoundBuffer(b.Samples[(b.Length * 4 / 5)..]);
        // A sine's RMS is its amplitude divided by the square root of 2, so multiplying gives the
        // amplitude back.
        Assert.InRange(tail.Rms * MathF.Sqrt(2), min, max);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void NoiseColoursGetDarkerAndRepeatBySeed()
    {
        // how much the signal moves from sample to sample, relative to its level: high for bright noise
        static double Brightness(SoundBuffer b)
        {
            double d = 0;
            for (int i = 1; i < b.Length; i++) d += Math.Abs(b.Samples[i] - b.Samples[i - 1]);
            // Dividing by the RMS takes loudness out of the measure, so the colours can be
            // compared whatever their levels.
            return d / b.Length / b.Rms;
        }
        var white = Synth.Noise(NoiseColor.White, 1, seed: 3);
        var pink = Synth.Noise(NoiseColor.Pink, 1, seed: 3);
        var brown = Synth.Noise(NoiseColor.Brown, 1, seed: 3);
        Assert.True(Brightness(white) > 2 * Brightness(pink), "pink is darker than white");
        Assert.True(Brightness(pink) > 2 * Brightness(brown), "brown is darker than pink");
        foreach (var n in new[] { white, pink, brown }) Assert.InRange(n.Peak, 0.89f, 1.0f);
        Assert.Equal(white.Samples, Synth.Noise(NoiseColor.White, 1, seed: 3).Samples);
        Assert.NotEqual(white.Samples, Synth.Noise(NoiseColor.White, 1, seed: 4).Samples);
    }

    [Theory]
    [InlineData(0.05, 0.5)]   // half-way up the attack
    [InlineData(0.10, 1.0)]   // top
    [InlineData(0.15, 0.75)]  // half-way down the decay
    [InlineData(0.50, 0.5)]   // sustain
    [InlineData(0.90, 0.25)]  // half-way through the release
    public void AdsrShapesTheLevel(double at, float level)
    {
        // The input is a constant 1, so the output samples are the envelope itself. With 0.1 s
        // attack, 0.1 s decay, sustain 0.5 and 0.2 s release over one second, the release starts
        // at 0.8 s; at 0.9 s half of it is done and the level is 0.5 / 2 = 0.25.
        var b = new SoundBuffer(Enumerable.Repeat(1f, Rate).ToArray()).Envelope(new Adsr(0.1, 0.1, 0.5f, 0.2));
        Assert.Equal(level, b.Samples[(int)(at * Rate)], 2);
        Assert.True(b.Samples[^1] < 0.001f);
    }

    [Fact]
    public void ExponentialDecayFallsByETimesPerTimeConstant()
    {
        // The attack takes Rate / 100 samples, so Rate / 200 is half-way up. The decay is timed
        // from the end of the attack: one time constant (Rate / 10 samples) later the level is
        // 1/e, about 0.368, and after two it is about 0.135.
        var b = new SoundBuffer(Enumerable.Repeat(1f, Rate).ToArray()).Decay(0.1, attackSeconds: 0.01);
        Assert.Equal(0.5f, b.Samples[Rate / 200], 2);
        Assert.Equal(1f / MathF.E, b.Samples[Rate / 100 + Rate / 10], 3);
        Assert.Equal(1f / (MathF.E * MathF.E), b.Samples[Rate / 100 + Rate / 5], 3);
    }

    [Fact]
    public void ALoopableSoundRunsIntoItsStartWithoutAJump()
    {
        var tone = Synth.Tone(Waveform.Sine, 440, 0.5013); // not a whole number of cycles
        float rawJump = Math.Abs(tone.Samples[^1] - tone.Samples[0]);
        var loop = tone.Loopable(0.02);
        // The steepest step a full-scale 440 Hz sine takes between neighbouring samples. A loop
        // point that jumps no more than about this much moves no faster than the tone itself. The
        // raw tone stops after about 220.57 cycles, far from its starting value.
        float maxStep = (float)(2 * Math.PI * 440 / Rate);
        Assert.True(rawJump > 2 * maxStep, "the raw tone clicks at its loop point");
        Assert.True(Math.Abs(loop.Samples[^1] - loop.Samples[0]) <= maxStep * 1.2f);
        // The 0.02 s given to the blend are taken off the length.
        Assert.Equal(tone.Length - (int)(0.02 * Rate), loop.Length);
    }

    [Fact]
    public void LayeringPlacesEachPartAtItsTime()
    {
        var click = new SoundBuffer(new[] { 1f, 1f });
        // Each part is a sound, its gain and its start in seconds. Two parts start together at
        // 0.01 s, so their gains add up to 1.25 there, which also shows that the mix is not
        // clipped. The length reaches to the end of the last part: Rate / 100 + 2 samples.
        var b = Synth.Layer((click, 0.5f, 0.0), (click, 0.25f, 0.01), (click, 1f, 0.01));
        Assert.Equal(Rate / 100 + 2, b.Length);
        Assert.Equal(0.5f, b.Samples[1]);
        Assert.Equal(1.25f, b.Samples[Rate / 100]);
        Assert.Equal(0f, b.Samples[100]);
        // The two sides differ in length, and the clip takes the longer one.
        var stereo = Synth.Stereo("st", click, b);
        Assert.Equal((2, b.Length), (stereo.channels, stereo.samples));
    }

    [Fact]
    public void TheGamesKindsOfSoundCanBeMadeAndStayInRange()
    {
        var rumble = Synth.Noise(NoiseColor.Brown, 2.0, seed: 1).LowPass(160).Add(Synth.Tone(Waveform.Sine, 42, 2.0), 0.3f).Loopable(0.1).Normalize(0.8f);
        var clatter = Synth.Layer(
            (Synth.Noise(NoiseColor.White, 0.25, seed: 2).BandPass(2500, 3).Decay(0.04), 0.7f, 0.0),
            (Synth.Tone(Waveform.Triangle, 1850, 0.25).Decay(0.06), 0.3f, 0.0),
            (Synth.Noise(NoiseColor.Pink, 0.2, seed: 5).BandPass(1600, 4).Decay(0.03), 0.6f, 0.03)).Normalize(0.9f);
        var thud = Synth.Layer(
            (Synth.Tone(Waveform.Sine, 110, 0.3, endHz: 45).Decay(0.07), 1f, 0.0),
            (Synth.Noise(NoiseColor.Brown, 0.3, seed: 3).LowPass(300).Decay(0.05), 0.5f, 0.0)).Saturate(1.5f).Normalize(0.9f);
        var click = Synth.Tone(Waveform.Square, 2200, 0.02).Decay(0.004, 0).HighPass(400).Normalize(0.6f);
        var swish = Synth.Noise(NoiseColor.Pink, 0.35, seed: 4).Filter(FilterType.BandPass, 400, 5000, 1.5).Envelope(new Adsr(0.12, 0.05, 0.8f, 0.18)).Normalize(0.7f);
        // The return values of the Add calls below are dropped, so Add and Normalize have to
        // change this buffer itself; otherwise it would stay silent and fail the level checks.
        // Eight notes, 0.25 s apart, fill the 2 s.
        var music = SoundBuffer.Silence(2.0);
        int[] notes = { 60, 64, 67, 72, 67, 64, 60, 55 };
        for (int i = 0; i < notes.Length; i++)
            music.Add(Synth.Note(Waveform.Triangle, Synth.MidiToHz(notes[i]), 0.24, new Adsr(0.01, 0.08, 0.4f, 0.1)), 0.3f, i * 0.25);
        music.Add(Synth.Noise(NoiseColor.White, 0.05, seed: 9).HighPass(6000).Decay(0.01), 0.2f, 0.5).Normalize(0.7f);

        foreach (var (name, s) in new[] { ("rumble", rumble), ("clatter", clatter), ("thud", thud), ("click", click), ("swish", swish), ("music", music) })
        {
            var clip = s.ToClip(name);
            Assert.All(s.Samples, x => Assert.True(float.IsFinite(x)));
            // The lowest Normalize target above is 0.6 and the highest 0.9; the upper limit leaves
            // a little room for rounding in the clip.
            Assert.InRange(clip.Peak(), 0.5f, 0.91f);
            Assert.True(s.Rms > 0.02f, name);
        }
        Assert.Equal(2.0 - 0.1, rumble.Seconds, 3);
    }
}

/*
 * Synthesises the themed alleys' sounds in code, from tones, seeded noise and the knocks, thuds,
 * bells and cracks of SoundKit. The argument i picks a variant by shifting pitch, seed or both,
 * and the fixed seeds make a variant come out the same on each build. Splash, Crunch and Crackle
 * return their mix normalised to 1, so callers can weigh it with plain factors and then set the
 * final level with their own Normalize. Buffer operations such as Add, Filter and Multiply change
 * the buffer they are called on, so the order of a chain matters. Loops are rendered longer by
 * fade seconds, which Loopable uses for the crossfade, so it comes last.
 */
namespace Tenpin.Audio;

/// <summary>
/// The themed alleys' own sounds: the cosmic alley's zaps, shimmers and divider hum; the candy garden's
/// chocolate, gummy bears and kickback coins; the pirate cave's sand, stone, wood, water, torches,
/// skeleton, coins, parrot and the cave's wind.
/// </summary>
internal static class AlleySounds
{
    private const int Rate = SoundKit.Rate;

    // ---------------------------------------------------------------- cosmic

    /// <summary>A laser zap: a square wave diving fast, with a ring.</summary>
    public static SoundBuffer LaserStrip(int i)
    {
        // Variants start lower and end higher, so the dive gets shallower: 2400 to 280 Hz for i =
        // 0, but 1800 to 360 Hz for i = 2.
        var zap = Synth.Tone(Waveform.Square, 2400 - 300 * i, 0.18, 280 + 40 * i).LowPass(5000).Decay(0.07, 0.001);
        var ring = Synth.Tone(Waveform.Sine, 1200 + 200 * i, 0.18, 600).Decay(0.05);
        return zap.Add(ring, 0.4f).FadeOut(0.01).Normalize(0.35f);
    }

    /// <summary>A shimmer: a cluster of high sines trembling.</summary>
    public static SoundBuffer Shimmer(int i)
    {
        const double len = 0.9;
        var b = new SoundBuffer(Synth.Frames(len, Rate), Rate);
        double[] notes = { 3136, 3951, 4699, 5274 };
        // The weights fall as 1, 1/2, 1/3, 1/4, and i rotates the notes, so each variant from 0 to
        // 3 has another note loudest. For i = 1 that is 3951 Hz, raised by 1 percent to about 3990
        // Hz.
        for (int k = 0; k < notes.Length; k++)
            b.Add(Synth.Tone(Waveform.Sine, notes[(k + i) % notes.Length] * (1 + 0.01 * i), len), 1f / (1 + k));
        SoundKit.Swell(b, 9 + 2 * i, 0.2f);
        return b.Envelope(new Adsr(0.15, 0.1, 0.7f, 0.45)).Normalize(0.15f);
    }

    /// <summary>The neon lane divider's pulsing hum, whole cycles, so it loops.</summary>
    public static SoundBuffer LaneDividerLoop()
    {
        const double len = 4.0, fade = 0.5;
        // The 55 and 55.5 Hz saws beat against each other once every 2 seconds. In the 4 seconds
        // of len these tones make 220, 222 and 330 whole cycles, and the 880 Hz shine 3520, so
        // they meet in phase at the seam; a new pitch should keep that.
        var low = Synth.Tone(Waveform.Saw, 55, len + fade).Add(Synth.Tone(Waveform.Saw, 55.5, len + fade), 0.8f).Add(Synth.Tone(Waveform.Saw, 82.5, len + fade), 0.5f);
        low.Filter(FilterType.LowPass, 300, 300, 2);
        var shine = Synth.Tone(Waveform.Sine, 880, len + fade).Gain(0.05f);
        // the filter settles over the first moments: the crossfade takes its end into a settled start
        return SoundKit.Swell(low.Add(shine), 9, 0.55f).Normalize(0.15f).Loopable(fade);
    }

    // ---------------------------------------------------------------- candy garden

    /// <summary>Little bubbles: short rising sines at random moments.</summary>
    private static void AddBubbles(SoundBuffer b, int seed, int count, double lowHz, double highHz, float gain)
    {
        // Each bubble draws its time, pitch, length and gain from this one generator in that
        // order, so adding or moving a draw changes the bubbles that follow.
        var rng = new Random(seed);
        for (int k = 0; k < count; k++)
        {
            // The 0.08 seconds keep starts away from the end of the buffer; the clamp makes
            // bubbles start at 0 when the buffer is shorter than that.
            double at = rng.NextDouble() * Math.Max(0, b.Seconds - 0.08);
            double f = lowHz + (highHz - lowHz) * rng.NextDouble();
            var bubble = Synth.Tone(Waveform.Sine, f, 0.05 + 0.04 * rng.NextDouble(), f * 1.8).Decay(0.02, 0.002);
            b.Add(bubble, gain * (float)(0.5 + 0.5 * rng.NextDouble()), at);
        }
    }

    public static SoundBuffer ChocolateFountainLoop()
    {
        const double len = 4.0, fade = 0.4;
        // Each layer is normalised before mixing because filtering changes its level; only then do
        // 0.6 and 0.25 set the real balance of flow and pour.
        var flow = Synth.Noise(NoiseColor.Brown, len + fade, 2000).LowPass(420).Normalize(1f);
        var pour = Synth.Noise(NoiseColor.Pink, len + fade, 2001).BandPass(700, 1.5).Normalize(1f);
        var b = flow.Gain(0.6f).Add(pour, 0.25f);
        AddBubbles(b, 2002, 26, 180, 520, 0.35f);
        return b.Normalize(0.1f).Loopable(fade);
    }

    /// <summary>A thick splash: a low burst of noise, a plop and bubbles.</summary>
    private static SoundBuffer Splash(int seed, double size)
    {
        // A larger size gives a longer, brighter burst, a lower plop and more bubbles. Size 1
        // lasts 0.65 seconds with a 1800 Hz cutoff and 12 bubbles; size 0.45 lasts 0.485 seconds
        // with 1305 Hz and 7 bubbles, the count being cut to a whole number.
        double len = 0.35 + 0.3 * size;
        var burst = Synth.Noise(NoiseColor.Pink, len, seed).LowPass(900 + 900 * size).Decay(0.06 + 0.08 * size, 0.003).Normalize(1f);
        var plop = Synth.Tone(Waveform.Sine, 170 + 60 * (1 - size), 0.2, 320).Decay(0.05);
        var b = burst.Add(plop, 0.6f);
        AddBubbles(b, seed + 1, (int)(4 + 8 * size), 250, 700, 0.25f);
        return b.FadeOut(0.03).Normalize(1f);
    }

    /// <summary>
    /// Splash already comes back at level 1, but the added thud changes the peak, so the mix is
    /// normalised again to its final level.
    /// </summary>
    public static SoundBuffer ChocolateSplashBall(int i) => Splash(2100 + i, 1.0).Add(SoundKit.Thud(70 + 8 * i, 0.4, 2110 + i), 0.5f).Normalize(0.4f);
    public static SoundBuffer ChocolateSplashPin(int i) => Splash(2200 + i, 0.45).Normalize(0.3f);
    public static SoundBuffer BallHitFountain(int i) => SoundKit.Thud(85 + 10 * i, 0.4, 2300 + i).Add(Splash(2310 + i, 0.6), 0.5f).Normalize(0.38f);
    public static SoundBuffer PinHitFountain(int i) => SoundKit.Knock(700 + 60 * i, 0.025, 0.3, 2400 + i, 0.4f).Add(Splash(2410 + i, 0.3), 0.5f).Normalize(0.3f);

    /// <summary>A gummy bear's jump: a boing that wobbles up.</summary>
    public static SoundBuffer GummyJump(int i)
    {
        const double len = 0.4;
        var b = new SoundBuffer(Synth.Frames(len, Rate), Rate);
        double p = 0, f0 = 170 + 25 * i, f1 = 480 + 60 * i;
        for (int n = 0; n < b.Length; n++)
        {
            double t = (double)n / b.Length;
            // The square root makes the pitch rise fast at first: for i = 0, a quarter of the way
            // through, it is already at about 286 Hz, the geometric middle of 170 and 480. The
            // sine adds a 13 Hz wobble of 6 percent either way; t * len turns the fraction back
            // into seconds.
            double f = f0 * Math.Pow(f1 / f0, Math.Sqrt(t)) * (1 + 0.06 * Math.Sin(2 * Math.PI * 13 * t * len));
            // Phase is summed frame by frame because the pitch keeps changing; computing it as
            // frequency times time would bend the pitch wrongly.
            p += f / Rate;
            b.Samples[n] = (float)Math.Sin(2 * Math.PI * p);
        }
        return b.Decay(0.16, 0.004).FadeOut(0.02).Normalize(0.36f);
    }

    /// <summary>Coins clinking: small bright metal rings.</summary>
    public static SoundBuffer KickbackCoin(int i)
    {
        // The second clink starts 40 ms after the first for i = 0 and 10 ms later with each
        // variant. CoinShuffle mixes these same coins, so a change here is heard there too.
        var a = SoundKit.Bell(3100 + 250 * i, 0.35, 0.12, new[] { 1.0, 1.52, 2.43, 3.3 }, 0.6f);
        var b = SoundKit.Bell(3900 + 180 * i, 0.3, 0.1, new[] { 1.0, 1.47, 2.6 }, 0.5f);
        return Synth.Layer((a, 1f, 0), (b, 0.6f, 0.04 + 0.01 * i)).Normalize(0.34f);
    }

    // ---------------------------------------------------------------- pirate cave

    /// <summary>Sand giving way: a gritty crunch over a soft thud.</summary>
    private static SoundBuffer Crunch(int seed, double len, float weight)
    {
        var grit = Synth.Noise(NoiseColor.White, len, seed).BandPass(2200, 0.7).Normalize(1f);
        var grains = Synth.Noise(NoiseColor.White, len, seed + 1).LowPass(60).Normalize(1f);
        // Noise below about 60 Hz with its negative half cut to zero becomes a slow, irregular
        // gate. Multiplying the grit by it leaves gaps of silence between bursts, which makes the
        // hiss sound grainy.
        for (int n = 0; n < grains.Length; n++) grains.Samples[n] = MathF.Max(0f, grains.Samples[n]) * 1.5f;
        grit.Multiply(grains).Decay(len / 3, 0.004);
        // The thud takes the third seed in a row, after grit and grains, which is why callers step
        // their seeds by 10 per variant.
        return grit.Add(SoundKit.Thud(80, len, seed + 2, len / 4), weight).FadeOut(0.02).Normalize(1f);
    }

    public static SoundBuffer BallHitSand(int i) => Crunch(3000 + 10 * i, 0.35, 0.7f).Normalize(0.36f);
    public static SoundBuffer PinHitSand(int i) => Crunch(3100 + 10 * i, 0.22, 0.25f).Normalize(0.26f);

    /// <summary>
    /// Shared by the ball and pin hits so that stone keeps one character at both pitches; each call
    /// makes a new array.
    /// </summary>
    private static double[] StoneRatios() => new[] { 1.0, 1.87, 2.93, 4.4 };

    public static SoundBuffer BallHitStone(int i) =>
        SoundKit.Knock(240 + 30 * i, 0.03, 0.4, 3200 + i, 0.8f, StoneRatios()).Add(SoundKit.Thud(90, 0.4, 3210 + i, 0.05), 0.6f).Normalize(0.4f);

    public static SoundBuffer PinHitStone(int i) => SoundKit.Knock(520 + 50 * i, 0.02, 0.3, 3300 + i, 0.7f, StoneRatios()).Normalize(0.3f);

    public static SoundBuffer BallHitWood(int i) =>
        SoundKit.Knock(210 + 25 * i, 0.06, 0.45, 3400 + i, 0.5f, new[] { 1.0, 2.3, 3.9 }).Add(SoundKit.Thud(80, 0.4, 3410 + i), 0.5f).Normalize(0.4f);

    /// <summary>A plank under the ball: a creak and the clack of the next board.</summary>
    public static SoundBuffer BallOverPlank(int i)
    {
        const double len = 0.45;
        var creak = new SoundBuffer(Synth.Frames(len, Rate), Rate);
        var rng = new Random(3500 + i);
        double p = 0;
        for (int n = 0; n < creak.Length; n++)
        {
            // a slow saw whose pitch stutters: wood fibres rubbing
            double f = (85 + 20 * i) * (1 + 0.3 * (rng.NextDouble() - 0.5));
            p += f / Rate;
            // Keeping only the fraction holds the phase from 0 up to 1, so the next line yields a
            // saw between -1 and 1.
            p -= Math.Floor(p);
            creak.Samples[n] = (float)(2 * p - 1);
        }
        creak.BandPass(600 + 80 * i, 3).Envelope(new Adsr(0.05, 0.1, 0.6f, 0.2)).Normalize(1f);
        var clack = SoundKit.Knock(330 + 30 * i, 0.03, 0.25, 3510 + i, 0.6f);
        return Synth.Layer((creak, 0.6f, 0), (clack, 1f, 0.3)).Normalize(0.36f);
    }

    /// <summary>A wave breaking on the cave's shore: a rising and falling wash with foam.</summary>
    public static SoundBuffer WaterAmbient(int i)
    {
        double len = 2.2 + 0.4 * i;
        var wash = Synth.Noise(NoiseColor.Pink, len, 3600 + i).Filter(FilterType.LowPass, 400, 1400 + 200 * i, 0.7).Normalize(1f);
        var foam = Synth.Noise(NoiseColor.White, len, 3610 + i).HighPass(2500).Normalize(1f);
        // The envelope times are shares of len, so the wave keeps its shape as variants get
        // longer. For i = 0 they add up to 0.95 of the length, leaving a short hold; for i = 1
        // they fill it exactly.
        var b = wash.Add(foam, 0.12f).Envelope(new Adsr(len * (0.35 + 0.05 * i), len * 0.2, 0.55f, len * 0.4));
        return b.Normalize(0.045f);
    }

    public static SoundBuffer WaterSplash(int i)
    {
        var burst = Synth.Noise(NoiseColor.White, 0.6, 3700 + i).LowPass(4000).Decay(0.09, 0.002).Normalize(1f);
        var plunge = Synth.Tone(Waveform.Sine, 220 + 30 * i, 0.25, 520).Decay(0.06);
        var b = burst.Add(plunge, 0.5f);
        AddBubbles(b, 3710 + i, 8, 400, 1200, 0.2f);
        // The fade follows the bubbles because one may start close to the end and would otherwise
        // be cut off sharply.
        return b.FadeOut(0.04).Normalize(0.38f);
    }

    /// <summary>The skeleton's teeth chattering: a quick run of tiny bony clicks.</summary>
    public static SoundBuffer SkeletonTeethKnock(int i)
    {
        var b = new SoundBuffer(Synth.Frames(0.35, Rate), Rate);
        // Clicks start 45 ms apart and each lasts 40 ms. The seven of i = 2 end at 0.31 seconds;
        // an eighth would end at 0.355, past the 0.35 second buffer, so more clicks need a longer
        // one.
        int clicks = 5 + i;
        for (int k = 0; k < clicks; k++)
            b.Add(SoundKit.Knock(1500 + 120 * ((k + i) % 3), 0.008, 0.04, 3800 + 10 * i + k, 0.6f), 1f - 0.08f * k, k * 0.045);
        return b.Normalize(0.32f);
    }

    public static SoundBuffer MetalCupHit(int i) =>
        SoundKit.Bell(880 + 110 * i, 0.9, 0.35, new[] { 1.0, 2.41, 4.07, 6.32 }, 0.6f).Add(SoundKit.Crack(3900 + i, 0.02, 3000), 0.3f).Normalize(0.36f);

    public static SoundBuffer CoinShuffle(int i)
    {
        var b = new SoundBuffer(Synth.Frames(0.7, Rate), Rate);
        var rng = new Random(4000 + i);
        // The three coins are rendered once and reused for all 9 + 2 * i clinks; random gain and
        // start time hide the repetition.
        var coins = new[] { KickbackCoin(0), KickbackCoin(1), KickbackCoin(2) };
        for (int k = 0; k < 9 + 2 * i; k++)
            b.Add(coins[k % 3], (float)(0.3 + 0.7 * rng.NextDouble()), 0.5 * rng.NextDouble());
        return b.Normalize(0.34f);
    }

    public static SoundBuffer SandDusting(int i) =>
        Synth.Noise(NoiseColor.White, 0.6, 4100 + i).HighPass(3000).Envelope(new Adsr(0.03, 0.1, 0.5f, 0.4)).Normalize(0.16f);

    /// <summary>The parrot's squawk: a harsh nasal screech, its pitch jumping.</summary>
    public static SoundBuffer ParrotSquawk(int i)
    {
        double len = 0.28 + 0.06 * i;
        var b = new SoundBuffer(Synth.Frames(len, Rate), Rate);
        var rng = new Random(4200 + i);
        double p = 0, f = 950 + 150 * i;
        for (int n = 0; n < b.Length; n++)
        {
            // The pitch jumps every 240 frames to between 0.85 and 1.25 times the base, or 807.5
            // to 1187.5 Hz for i = 0. Frame 0 draws too, so the starting value of f is never
            // heard.
            if (n % 240 == 0) f = (950 + 150 * i) * (0.85 + 0.4 * rng.NextDouble());
            double t = (double)n / b.Length;
            // Half a sine over the whole squawk bends the pitch up by 25 percent at the middle and
            // back again at the end.
            p += f * (1 + 0.25 * Math.Sin(Math.PI * t)) / Rate;
            p -= Math.Floor(p);
            b.Samples[n] = (float)(2 * p - 1);
        }
        // The copy is needed because BandPass changes its buffer: both bands must be cut from the
        // raw saw, not one from the other.
        var nasal = b.Copy().BandPass(2300, 3);
        return b.BandPass(1300, 2).Add(nasal, 1.2f).Saturate(2.5f).Envelope(new Adsr(0.01, 0.05, 0.8f, 0.08)).Normalize(0.25f);
    }

    /// <summary>The cave: a low wind that swells and drips falling into pools, as a loop.</summary>
    public static SoundBuffer PirateCaveAmbience()
    {
        const double len = 6.0, fade = 0.5;
        var wind = Synth.Noise(NoiseColor.Brown, len + fade, 4300).BandPass(260, 1.2).Normalize(1f);
        var hollow = Synth.Noise(NoiseColor.Pink, len + fade, 4301).BandPass(520, 6).Normalize(1f);
        // The swell is applied before the drips are added, so it shapes the wind and leaves the
        // drips at a steady level.
        var b = SoundKit.Swell(wind.Add(hollow, 0.25f), 2, 0.45f);
        var rng = new Random(4302);
        for (int k = 0; k < 5; k++)
        {
            var drip = Synth.Tone(Waveform.Sine, 1700 + 400 * rng.NextDouble(), 0.12, 900).Decay(0.03, 0.001);
            // Drips fall in slots 1.1 seconds apart with up to 0.3 seconds of jitter, so they
            // never overlap. The last starts by 5.0 seconds and ends by 5.12, clear of the extra
            // half second rendered for the crossfade.
            b.Add(drip, 0.25f, 0.3 + (len - 0.5) * k / 5 + 0.3 * rng.NextDouble());
        }
        return b.Normalize(0.04f).Loopable(fade);
    }

    /// <summary>A torch catching: a soft whoomph and a burst of crackle.</summary>
    public static SoundBuffer TorchIgnition()
    {
        var whoomph = Synth.Noise(NoiseColor.Pink, 0.8, 4400).Filter(FilterType.LowPass, 300, 1500, 0.8).Envelope(new Adsr(0.12, 0.2, 0.4f, 0.45)).Normalize(1f);
        return whoomph.Add(Crackle(4401, 0.8, 18), 0.4f).Normalize(0.4f);
    }

    public static SoundBuffer TorchBurningLoop()
    {
        const double len = 3.0, fade = 0.3;
        var roar = Synth.Noise(NoiseColor.Pink, len + fade, 4500).LowPass(700).Normalize(1f);
        // The crackle covers len + fade like the roar, so pops also reach the part used by the
        // crossfade. Its 40 pops in 3.3 seconds are about 12 a second, sparser than the 22 or so
        // of the ignition.
        var b = SoundKit.Swell(roar, 5, 0.7f).Add(Crackle(4501, len + fade, 40), 0.5f);
        return b.Normalize(0.2f).Loopable(fade);
    }

    /// <summary>Tiny sharp pops at random moments: burning wood.</summary>
    private static SoundBuffer Crackle(int seed, double len, int pops)
    {
        var b = new SoundBuffer(Synth.Frames(len, Rate), Rate);
        var rng = new Random(seed);
        // Each pop has its own noise seed, so no two are alike. Starts stop 0.02 seconds before
        // the end, which leaves room for a whole pop of 0.015 seconds.
        for (int k = 0; k < pops; k++)
            b.Add(SoundKit.Crack(seed + k, 0.015, 1500 + 2500 * rng.NextDouble(), 0.002), (float)(0.2 + 0.8 * rng.NextDouble()), rng.NextDouble() * (len - 0.02));
        return b.Normalize(1f);
    }
}

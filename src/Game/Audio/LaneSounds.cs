namespace Tenpin.Audio;

/// <summary>
/// The sounds of the lane: the ball's drop, roll and thuds, the pins' clatter graded by strength, the
/// gutter and the cushion, the pin setter's and sweeper's machinery, the bumpers and the oil machine.
/// </summary>
internal static class LaneSounds
{
    // ---- the rolling loops: a low rumble the pitch of the voice turns into speed ----

    private const double RollLength = 2.4, RollFade = 0.3;

    /// <summary>
    /// A rolling loop: a low-passed rumble under resonances of pink noise (centre, sharpness, level), breathing
    /// slowly as the boards pass, made seamless by a crossfade of its end into its start.
    /// </summary>
    private static SoundBuffer Roll(int seed, double rumbleHz, float rumbleGain, int swells, float swellLow, params (double hz, double q, float gain)[] resonances)
    {
        var b = Synth.Noise(NoiseColor.Brown, RollLength + RollFade, seed).LowPass(rumbleHz).Normalize(1f).Gain(rumbleGain);
        for (int i = 0; i < resonances.Length; i++)
        {
            var (hz, q, gain) = resonances[i];
            b.Add(Synth.Noise(NoiseColor.Pink, RollLength + RollFade, seed + 1 + i).BandPass(hz, q).Normalize(1f), gain);
        }
        return SoundKit.Swell(b, swells, swellLow).Normalize(0.11f).Loopable(RollFade);
    }

    /// <summary>The lane: the wood's low body and a little grain.</summary>
    public static SoundBuffer BallRoll() => Roll(11, 200, 0.7f, 3, 0.8f, (95, 2.5, 0.45f), (420, 1.5, 0.08f));

    /// <summary>The gutter: hollower, the channel ringing at two narrow resonances.</summary>
    public static SoundBuffer BallRollGutter() => Roll(21, 260, 0.5f, 4, 0.75f, (190, 7, 0.55f), (455, 9, 0.3f));

    public static SoundBuffer BallRollSand()
    {
        const double len = RollLength, fade = RollFade;
        var rumble = Synth.Noise(NoiseColor.Brown, len + fade, 31).LowPass(180).Normalize(1f);
        var sand = Synth.Noise(NoiseColor.White, len + fade, 32).BandPass(2600, 0.8).Normalize(1f);
        // grains: the hiss comes and goes in tiny bursts
        var grains = Synth.Noise(NoiseColor.White, len + fade, 33).LowPass(40).Normalize(1f);
        for (int i = 0; i < grains.Length; i++) grains.Samples[i] = MathF.Max(0f, grains.Samples[i]) * 1.6f;
        sand.Multiply(grains);
        return rumble.Gain(0.5f).Add(sand, 0.6f).Normalize(0.17f).Loopable(fade);
    }

    // ---- the ball's thuds ----

    /// <summary>The ball set down on the approach: one short, heavy thump of wood.</summary>
    public static SoundBuffer BallDrop(int i)
    {
        double hz = 68 + 9 * i;
        var thud = SoundKit.Thud(hz, 0.3, 100 + i, 0.045);
        var board = SoundKit.Knock(185 + 25 * i, 0.03, 0.2, 110 + i, 0.5f);
        var bounce = SoundKit.Thud(hz * 1.1, 0.15, 120 + i, 0.025);
        return Synth.Layer((thud, 1f, 0), (board, 0.45f, 0.002), (bounce, 0.2f, 0.06 + 0.01 * i)).FadeOut(0.02).Normalize(0.32f);
    }

    public static SoundBuffer BallHitCushion(int i)
    {
        var thud = SoundKit.Thud(58 + 7 * i, 0.45, 200 + i, 0.11, 0.6f);
        var pad = Synth.Noise(NoiseColor.Pink, 0.3, 210 + i).LowPass(700).Decay(0.05, 0.004).Normalize(1f);
        return thud.Add(pad, 0.3f).Normalize(0.38f);
    }

    public static SoundBuffer BallHitCushionGutter(int i)
    {
        var thud = SoundKit.Thud(62 + 6 * i, 0.45, 300 + i, 0.1, 0.5f);
        var clunk = SoundKit.Knock(240 + 30 * i, 0.04, 0.3, 310 + i, 0.4f, new[] { 1.0, 2.1, 3.4 });
        return thud.Add(clunk, 0.4f).Normalize(0.38f);
    }

    public static SoundBuffer BallEnterGutter(int i)
    {
        var clunk = SoundKit.Knock(150 + 20 * i, 0.06, 0.5, 400 + i, 0.5f, new[] { 1.0, 1.9, 3.1 });
        var thud = SoundKit.Thud(75 + 8 * i, 0.4, 410 + i, 0.07);
        var ring = Synth.Noise(NoiseColor.Pink, 0.5, 420 + i).BandPass(200 + 15 * i, 6).Decay(0.12).Normalize(1f);
        return Synth.Layer((thud, 1f, 0), (clunk, 0.6f, 0.003), (ring, 0.35f, 0.005)).Normalize(0.4f);
    }

    public static SoundBuffer BallPitGutter(int i)
    {
        var thud = SoundKit.Thud(52 + 6 * i, 0.6, 500 + i, 0.12, 0.5f);
        var knock = SoundKit.Knock(130 + 15 * i, 0.05, 0.3, 510 + i, 0.4f);
        var settle = SoundKit.Rattle(520 + i, 3, 0.25, 500, 0.4);
        return Synth.Layer((thud, 1f, 0), (knock, 0.5f, 0.004), (settle, 0.15f, 0.08)).Normalize(0.42f);
    }

    /// <summary>The ball striking a pin: a bright clack over the ball's weight.</summary>
    public static SoundBuffer BallPinHit(int i)
    {
        var crack = SoundKit.Crack(600 + i, 0.05, 1800, 0.006);
        var clack = SoundKit.Knock(820 + 90 * i, 0.035, 0.35, 610 + i, 0.7f, new[] { 1.0, 1.71, 2.63, 3.9 });
        var weight = SoundKit.Thud(95 + 10 * i, 0.3, 620 + i, 0.05, 0.3f);
        return Synth.Layer((crack, 0.6f, 0), (clack, 1f, 0.0005), (weight, 0.55f, 0)).Normalize(0.36f);
    }

    // ---- the pins: graded sets, softest first ----

    /// <summary>
    /// Pin against pin, strength <paramref name="i"/> of <paramref name="count"/>: the weakest a light tick,
    /// the strongest a crack, a hollow knock and a rattle together, each louder than the one before.
    /// </summary>
    public static SoundBuffer PinHit(int i, int count)
    {
        double s = count > 1 ? (double)i / (count - 1) : 1;
        int seed = 700 + 13 * i;
        double hz = 1150 - 350 * s;
        // the strong hits ring longer and rattle more rather than crack harder: loud, yet without a spike
        var knock = SoundKit.Knock(hz, 0.022 + 0.05 * s, 0.5, seed, 0.25f + 0.3f * (float)s, new[] { 1.0, 1.63, 2.5, 3.7 });
        var parts = new List<(SoundBuffer, float, double)> { (knock, 1f, 0) };
        if (s > 0.3) parts.Add((SoundKit.Crack(seed + 1, 0.05, 2200, 0.003 + 0.004 * s), (float)(0.2 + 0.3 * s), 0));
        if (s > 0.5) parts.Add((SoundKit.Rattle(seed + 2, 4 + (int)(8 * s), 0.15 + 0.3 * s, 900, 0.55), (float)(0.35 + 0.5 * s), 0.008));
        if (s > 0.8) parts.Add((SoundKit.Knock(hz * 0.62, 0.05, 0.35, seed + 3, 0.3f), 0.5f, 0.004));
        return SoundKit.Loudness(Synth.Layer(parts.ToArray()), (float)(0.008 + 0.024 * s), 0.34f);
    }

    /// <summary>A pin falling on the lane or the deck: a duller knock with some of the boards' thud, graded.</summary>
    public static SoundBuffer PinHitLane(int i, int count)
    {
        double s = count > 1 ? (double)i / (count - 1) : 1;
        int seed = 800 + 17 * i;
        var knock = SoundKit.Knock(520 - 120 * s, 0.025 + 0.03 * s, 0.4, seed, 0.35f + 0.4f * (float)s, new[] { 1.0, 1.8, 2.9 });
        var board = SoundKit.Thud(120 - 20 * s, 0.3, seed + 1, 0.035 + 0.03 * s, 0.4f);
        var parts = new List<(SoundBuffer, float, double)> { (knock, 1f, 0), (board, (float)(0.3 + 0.4 * s), 0) };
        if (s > 0.5) parts.Add((SoundKit.Rattle(seed + 2, 2 + (int)(4 * s), 0.2 + 0.2 * s, 650, 0.5), (float)(0.2 + 0.3 * s), 0.03));
        return SoundKit.Loudness(Synth.Layer(parts.ToArray()), (float)(0.008 + 0.016 * s), 0.3f);
    }

    /// <summary>The faintest touches of a pin on the deck, graded.</summary>
    public static SoundBuffer PinHitSoft(int i, int count)
    {
        double s = count > 1 ? (double)i / (count - 1) : 1;
        var tick = SoundKit.Knock(900 - 200 * s, 0.012 + 0.012 * s, 0.2, 900 + 7 * i, 0.25f, new[] { 1.0, 1.7, 2.6 });
        return SoundKit.Loudness(tick, (float)(0.0025 + 0.005 * s), 0.11f);
    }

    // ---- the pin setter and the sweeper ----

    /// <summary>A pin set down on the deck: a short wooden tock. The setter puts ten down at once, so each is quiet.</summary>
    public static SoundBuffer PinPlacement(int i)
    {
        var tock = SoundKit.Knock(640 + 60 * i, 0.022, 0.25, 1000 + i, 0.4f, new[] { 1.0, 1.7, 2.7 });
        var body = SoundKit.Thud(140 + 10 * i, 0.2, 1010 + i, 0.03, 0.2f);
        return tock.Add(body, 0.4f).Normalize(0.06f);
    }

    /// <summary>An electric motor that whines from one pitch to another, with the gear's rattle, ending in a clunk.</summary>
    public static SoundBuffer Motor(double fromHz, double toHz, double seconds, int seed, bool clunk, float clunkGain = 0.6f)
    {
        var whine = Synth.Tone(Waveform.Saw, fromHz, seconds, toHz).LowPass(900);
        var hum = Synth.Tone(Waveform.Sine, fromHz / 2, seconds, toHz / 2);
        var gear = Synth.Noise(NoiseColor.Pink, seconds, seed).BandPass((fromHz + toHz) * 1.5, 3).Normalize(1f);
        var b = whine.Gain(0.3f).Add(hum, 0.5f).Add(gear, 0.2f).Envelope(new Adsr(0.08, 0.1, 0.85f, 0.12)).Normalize(1f);
        if (!clunk) return b;
        var k = SoundKit.Knock(170, 0.05, 0.35, seed + 1, 0.5f, new[] { 1.0, 2.7, 5.1 });
        var layered = new SoundBuffer(Synth.Frames(seconds + 0.3, SoundKit.Rate), SoundKit.Rate);
        return layered.Add(b, 0.7f).Add(k, clunkGain, seconds - 0.05);
    }

    public static SoundBuffer SetterLower(int i) => Motor(230 + 10 * i, 165 + 8 * i, 1.1 + 0.1 * i, 1100 + i, true).Normalize(0.3f);
    public static SoundBuffer SetterRaise(int i) => Motor(160 + 8 * i, 235 + 10 * i, 1.1 + 0.1 * i, 1150 + i, false).Normalize(0.28f);

    /// <summary>The setter's clamps closing on the pins: a metal clunk.</summary>
    public static SoundBuffer SetterGrab(int i)
    {
        var clamp = SoundKit.Knock(310 + 40 * i, 0.04, 0.35, 1200 + i, 0.6f, new[] { 1.0, 2.71, 5.13, 8.2 });
        var thud = SoundKit.Thud(110, 0.25, 1210 + i, 0.04, 0.3f);
        return clamp.Add(thud, 0.5f).Normalize(0.32f);
    }

    /// <summary>The clamps opening and the pins rocking on the deck.</summary>
    public static SoundBuffer SetterRelease(int i)
    {
        var clamp = SoundKit.Knock(360 + 30 * i, 0.03, 0.4, 1300 + i, 0.5f, new[] { 1.0, 2.71, 5.13 });
        var pins = SoundKit.Rattle(1310 + i, 5, 0.2, 700, 0.45);
        return Synth.Layer((clamp, 1f, 0), (pins, 0.5f, 0.03)).Normalize(0.3f);
    }

    public static SoundBuffer SweeperLower(int i) => Motor(200 + 10 * i, 150 + 10 * i, 0.8, 1400 + i, true, 0.4f).Normalize(0.3f);
    public static SoundBuffer SweeperRaise(int i) => Motor(150 + 10 * i, 210 + 10 * i, 0.8, 1450 + i, false).Normalize(0.28f);

    /// <summary>The sweep bar dragging across the deck: a swish over the motor.</summary>
    public static SoundBuffer SweeperSweep(int i)
    {
        var motor = Motor(180 + 10 * i, 190 + 10 * i, 1.0, 1500 + i, false);
        var swish = SoundKit.Swish(300, 900, 1.0, 1510 + i, 1.0, 0.6);
        return motor.Add(swish, 0.5f).Normalize(0.3f);
    }

    /// <summary>A pin or the ball knocking the sweep bar: wood on painted metal.</summary>
    public static SoundBuffer SweeperHitPin(int i)
    {
        var metal = SoundKit.Knock(420 + 50 * i, 0.04, 0.35, 1600 + i, 0.5f, new[] { 1.0, 2.4, 4.6 });
        var wood = SoundKit.Knock(900 + 80 * i, 0.02, 0.2, 1610 + i, 0.5f);
        return metal.Add(wood, 0.6f).Normalize(0.3f);
    }

    // ---- bumpers and the oil machine ----

    public static SoundBuffer Bumpers(bool raise)
    {
        var motor = raise ? Motor(120, 190, 0.7, 1700, true, 0.5f) : Motor(190, 120, 0.7, 1710, true, 0.5f);
        return motor.Normalize(0.32f);
    }

    /// <summary>The lane oil machine's motor hum, a loop for its own positional voice.</summary>
    public static SoundBuffer LaneOilMachine() =>
        Synth.Noise(NoiseColor.Brown, 2.0, seed: 5).LowPass(240).Gain(0.5f)
            .Add(Synth.Tone(Waveform.Saw, 58, 2.0).LowPass(400), 0.12f).Normalize(0.5f).Loopable(0.1);
}

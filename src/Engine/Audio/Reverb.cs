namespace Tenpin.Engine;

/// <summary>
/// A stereo reverb after the classic design of eight damped feedback combs in parallel followed by
/// four all-pass diffusers per side, the right side's delays a little longer for width.
/// Works in place on interleaved stereo blocks; allocates only when built.
/// </summary>
internal sealed class ReverbProcessor
{
    private static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllpassTuning = { 556, 441, 341, 225 };
    private const int StereoSpread = 23;
    private const float InputGain = 0.015f, WetScale = 3f;

    private readonly Comb[] combL, combR;
    private readonly Allpass[] allL, allR;
    private float feedback, damp;

    public ReverbProcessor(int sampleRate)
    {
        double scale = sampleRate / 44100.0;
        combL = new Comb[CombTuning.Length];
        combR = new Comb[CombTuning.Length];
        for (int i = 0; i < CombTuning.Length; i++)
        {
            combL[i] = new Comb((int)(CombTuning[i] * scale));
            combR[i] = new Comb((int)((CombTuning[i] + StereoSpread) * scale));
        }
        allL = new Allpass[AllpassTuning.Length];
        allR = new Allpass[AllpassTuning.Length];
        for (int i = 0; i < AllpassTuning.Length; i++)
        {
            allL[i] = new Allpass((int)(AllpassTuning[i] * scale));
            allR[i] = new Allpass((int)((AllpassTuning[i] + StereoSpread) * scale));
        }
        SetRoom(0.5f, 0.5f);
    }

    /// <summary>Room size 0..1 (tail length) and damping 0..1 (how fast the highs die).</summary>
    public void SetRoom(float roomSize, float damping)
    {
        feedback = Math.Clamp(roomSize, 0f, 1f) * 0.28f + 0.7f;
        damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
    }

    public void Clear()
    {
        foreach (var c in combL) c.Clear();
        foreach (var c in combR) c.Clear();
        foreach (var a in allL) a.Clear();
        foreach (var a in allR) a.Clear();
    }

    /// <summary>Adds the reverberated <paramref name="input"/> times <paramref name="wet"/> onto <paramref name="output"/>.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> output, int frames, float wet)
    {
        float g = wet * WetScale;
        float fb = feedback, d = damp;
        for (int i = 0; i < frames; i++)
        {
            float x = (input[2 * i] + input[2 * i + 1]) * InputGain;
            float l = 0, r = 0;
            for (int c = 0; c < combL.Length; c++)
            {
                l += combL[c].Process(x, fb, d);
                r += combR[c].Process(x, fb, d);
            }
            for (int a = 0; a < allL.Length; a++)
            {
                l = allL[a].Process(l);
                r = allR[a].Process(r);
            }
            output[2 * i] += l * g;
            output[2 * i + 1] += r * g;
        }
    }

    private sealed class Comb
    {
        private readonly float[] buf;
        private int pos;
        private float store;
        public Comb(int size) => buf = new float[Math.Max(1, size)];
        public void Clear() { Array.Clear(buf); store = 0; }

        public float Process(float x, float feedback, float damp)
        {
            float y = buf[pos];
            // the tiny offset keeps the decaying tail out of denormal numbers, which are slow
            store = y * (1 - damp) + store * damp + 1e-20f;
            buf[pos] = x + store * feedback;
            if (++pos == buf.Length) pos = 0;
            return y;
        }
    }

    private sealed class Allpass
    {
        private readonly float[] buf;
        private int pos;
        public Allpass(int size) => buf = new float[Math.Max(1, size)];
        public void Clear() => Array.Clear(buf);

        public float Process(float x)
        {
            float b = buf[pos];
            buf[pos] = x + b * 0.5f;
            if (++pos == buf.Length) pos = 0;
            return b - x;
        }
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

    private float[] x = new float[256], accL = new float[256], accR = new float[256];

    /// <summary>Adds the reverberated sum of <paramref name="inL"/> and <paramref name="inR"/> times <paramref name="wet"/> onto the interleaved <paramref name="output"/>.</summary>
    public void Process(float[] inL, float[] inR, Span<float> output, int frames, float wet)
    {
        if (x.Length < frames) { x = new float[frames]; accL = new float[frames]; accR = new float[frames]; }
        for (int i = 0; i < frames; i++) x[i] = (inL[i] + inR[i]) * InputGain;
        Array.Clear(accL, 0, frames);
        Array.Clear(accR, 0, frames);
        // the combs run side by side and the all-passes one after another, so each can take the whole block in turn
        for (int c = 0; c < combL.Length; c++) Comb.ProcessPair(combL[c], combR[c], x, accL, accR, frames, feedback, damp);
        foreach (var a in allL) a.Process(accL, frames);
        foreach (var a in allR) a.Process(accR, frames);
        float g = wet * WetScale;
        for (int i = 0; i < frames; i++)
        {
            output[2 * i] += accL[i] * g;
            output[2 * i + 1] += accR[i] * g;
        }
    }

    private sealed class Comb
    {
        private readonly float[] buf;
        private int pos;
        private float store;
        public Comb(int size) => buf = new float[Math.Max(1, size)];
        public void Clear() { Array.Clear(buf); store = 0; }

        /// <summary>A left and a right comb together: two independent feedback chains keep the processor busy.</summary>
        public static void ProcessPair(Comb l, Comb r, float[] input, float[] accL, float[] accR, int frames, float feedback, float damp)
        {
            int pl = l.pos, pr = r.pos, sizeL = l.buf.Length, sizeR = r.buf.Length;
            float stL = l.store, stR = r.store, keep = 1 - damp;
            ref float bl = ref MemoryMarshal.GetArrayDataReference(l.buf);
            ref float br = ref MemoryMarshal.GetArrayDataReference(r.buf);
            var inS = input.AsSpan(0, frames);
            var aL = accL.AsSpan(0, frames);
            var aR = accR.AsSpan(0, frames);
            for (int i = 0; i < inS.Length; i++)
            {
                ref float cl = ref Unsafe.Add(ref bl, pl);
                ref float cr = ref Unsafe.Add(ref br, pr);
                float yl = cl, yr = cr, xin = inS[i];
                // the tiny offset keeps the decaying tail out of denormal numbers, which are slow
                stL = stL * damp + (yl * keep + 1e-20f);
                stR = stR * damp + (yr * keep + 1e-20f);
                cl = xin + stL * feedback;
                cr = xin + stR * feedback;
                if (++pl == sizeL) pl = 0;
                if (++pr == sizeR) pr = 0;
                aL[i] += yl;
                aR[i] += yr;
            }
            l.pos = pl; r.pos = pr;
            l.store = stL; r.store = stR;
        }
    }

    private sealed class Allpass
    {
        private readonly float[] buf;
        private int pos;
        public Allpass(int size) => buf = new float[Math.Max(1, size)];
        public void Clear() => Array.Clear(buf);

        public void Process(float[] io, int frames)
        {
            int p = pos, size = buf.Length;
            ref float b = ref MemoryMarshal.GetArrayDataReference(buf);
            var s = io.AsSpan(0, frames);
            for (int i = 0; i < s.Length; i++)
            {
                ref float cell = ref Unsafe.Add(ref b, p);
                float v = cell, xin = s[i];
                cell = xin + v * 0.5f;
                if (++p == size) p = 0;
                s[i] = v - xin;
            }
            pos = p;
        }
    }
}

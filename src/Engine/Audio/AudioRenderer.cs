using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tenpin.Engine;

/// <summary>
/// The audio side of the mixer: its own copy of every voice, changed only by the commands the game
/// thread posts, mixed through the listener's reverb, the master volume and a peak limiter.
///
/// Under a sound device it runs on the device's thread whenever the device wants more (<see cref="Fill"/>):
/// it never waits for the game, so a slow or stalled frame costs no sound. Each frame's commands carry
/// the game clock at that frame; they are placed that far apart on the device's timeline, a small lead
/// behind the moment they arrive, so sounds keep the game's timing between them. A frame that arrives too
/// late to keep its place sounds at once, and the lead follows how late frames come, within bounds.
/// Everywhere else (no device, captures, offline renders) the game thread renders it in step with its
/// clock, and every command is applied before the frames it renders.
///
/// Nothing here allocates while mixing; the voice table grows only when the game makes more voices.
/// </summary>
internal sealed class AudioRenderer
{
    public const int BlockFrames = AudioMixer.BlockFrames;
    private const long One = AudioMixer.One;
    private const float LimiterCeiling = 0.98f;
    /// <summary>A change of a playing voice's gains is spread over this many frames, so it never clicks.</summary>
    private const int RampFrames = BlockFrames;

    public readonly int SampleRate;
    /// <summary>The lead a frame's commands get when they are first placed, and the least it is eased down to.</summary>
    public readonly int TargetLead;
    /// <summary>The most a frame's commands are held back after they arrive.</summary>
    public readonly int MaxLead;
    /// <summary>How long frames must all arrive with more than the target lead before it is eased down.</summary>
    private readonly int easeWindow;

    private readonly CommandQueue queue;
    private VoiceState?[] slots = new VoiceState?[256];
    private readonly List<VoiceState> active = new(256);

    // planar channel buses: voices that skip the reverb, voices sent through it
    private readonly float[] directL = new float[BlockFrames], directR = new float[BlockFrames];
    private readonly float[] sendL = new float[BlockFrames], sendR = new float[BlockFrames];
    private readonly float[] tmpL = new float[BlockFrames], tmpR = new float[BlockFrames];
    private readonly short[] rawL = new short[BlockFrames];
    private float[] busL, busR; // the pair the current voice mixes into
    private readonly ReverbProcessor reverb;
    private float dryLevel = 1f, wetLevel;
    private readonly float limiterRelease;
    private float limiterEnv;

    private long rendered;
    private float preLimitPeak;
    private volatile bool paused;
    private volatile float master = 1f;

    // the device's timeline: a frame stamped g plays at g + offset
    private bool anchored;
    private long offset;
    private bool batchWaiting;
    private long batchDue;
    private long windowStart;
    private long windowLeast = long.MaxValue;

    public AudioRenderer(CommandQueue queue, int sampleRate)
    {
        this.queue = queue;
        SampleRate = sampleRate;
        TargetLead = sampleRate / 200;       // 5 ms
        MaxLead = sampleRate / 25;           // 40 ms
        easeWindow = sampleRate / 2;
        reverb = new ReverbProcessor(sampleRate);
        busL = directL;
        busR = directR;
        limiterRelease = (float)Math.Exp(-1.0 / (0.15 * sampleRate));
        // the first slots' voices are made now, not when each first plays: an alley's sound that first
        // plays half a minute into a game (the cave's ambience) allocates nothing then
        for (int i = 0; i < slots.Length; i++) slots[i] = new VoiceState();
    }

    /// <summary>Frames mixed so far.</summary>
    public long RenderedFrames => Volatile.Read(ref rendered);
    public bool Paused { get => paused; set => paused = value; }
    public float Master { get => master; set => master = value; }
    public float PreLimitPeak { get => preLimitPeak; set => preLimitPeak = value; }
    /// <summary>Set when mixing threw on the device's thread; that buffer was silence.</summary>
    public Exception? Fault { get; private set; }

    // ---------------------------------------------------------------- the game thread's renders

    /// <summary>Applies everything the game has posted, then mixes <paramref name="output"/> (interleaved stereo).</summary>
    public void RenderNow(Span<float> output)
    {
        while (queue.TryPeek(out var c))
        {
            queue.Take();
            Apply(in c);
        }
        for (int done = 0; done < output.Length;)
        {
            int n = Math.Min((output.Length - done) / 2, BlockFrames);
            MixBlock(output.Slice(done, n * 2));
            done += n * 2;
        }
    }

    // ---------------------------------------------------------------- the device's thread

    /// <summary>
    /// The next frames for the device, interleaved stereo: commands are applied where their frame falls.
    /// Never throws; a fault leaves silence and is kept in <see cref="Fault"/>.
    /// </summary>
    public void Fill(Span<float> output)
    {
        try
        {
            int frames = output.Length / 2, done = 0;
            while (done < frames)
            {
                if (!batchWaiting) batchWaiting = NextBatch(out batchDue);
                if (batchWaiting && batchDue <= rendered)
                {
                    ApplyBatch();
                    batchWaiting = false;
                    continue;
                }
                int n = Math.Min(frames - done, BlockFrames);
                if (batchWaiting) n = (int)Math.Min(n, batchDue - rendered);
                MixBlock(output.Slice(done * 2, n * 2));
                done += n;
            }
        }
        catch (Exception e)
        {
            Fault ??= e;
            output.Clear();
        }
    }

    /// <summary>Looks at the next published frame of commands and decides where on the device's timeline it goes.</summary>
    private bool NextBatch(out long due)
    {
        due = 0;
        while (queue.TryPeek(out var c))
        {
            if (c.Op != AudioOp.Batch)
            {
                // commands without a header (never posted so, but harmless): apply them now
                queue.Take();
                Apply(in c);
                continue;
            }
            long stamp = c.Position, newest = Math.Max(stamp, queue.NewestStamp);
            if (!anchored)
            {
                offset = rendered - newest + TargetLead;
                anchored = true;
            }
            // late: it sounds now, and later frames as late as this one keep their places...
            long lead = stamp + offset - rendered;
            if (lead < 0) offset -= lead;
            // ...but the game's newest frame is never held back more than the longest wait: after a stall of
            // the device, or when the game clock jumps ahead, what is older sounds at once
            long ahead = newest + offset - rendered;
            if (ahead > MaxLead) offset -= ahead - MaxLead;
            lead = Math.Max(0, stamp + offset - rendered);
            due = rendered + lead;
            // frames that all came with time to spare for a while: the wait comes down to the target
            windowLeast = Math.Min(windowLeast, lead);
            if (rendered - windowStart >= easeWindow)
            {
                if (windowLeast > TargetLead) offset -= windowLeast - TargetLead;
                windowStart = rendered;
                windowLeast = long.MaxValue;
            }
            return true;
        }
        return false;
    }

    /// <summary>Applies the waiting frame's commands: up to the next frame's header or what is published.</summary>
    private void ApplyBatch()
    {
        if (!queue.TryPeek(out var c)) return;
        if (c.Op == AudioOp.Batch) queue.Take();
        while (queue.TryPeek(out c) && c.Op != AudioOp.Batch)
        {
            queue.Take();
            Apply(in c);
        }
    }

    // ---------------------------------------------------------------- commands

    private VoiceState Voice(int slot)
    {
        if (slot >= slots.Length) Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        return slots[slot] ??= new VoiceState();
    }

    private void Activate(VoiceState v)
    {
        if (v.active) return;
        v.active = true;
        v.fresh = true;
        active.Add(v);
    }

    private void Apply(in AudioCommand c)
    {
        switch (c.Op)
        {
            case AudioOp.Batch:
                break;
            case AudioOp.Play:
                {
                    var v = Voice(c.Voice);
                    v.clip = c.Clip;
                    v.pos = c.Position;
                    v.step = c.Clip is null ? One : AudioMixer.StepFor(c.Clip.frequency, v.pitch, SampleRate);
                    v.playing = c.Clip is not null;
                    v.paused = false;
                    if (v.playing) Activate(v);
                    break;
                }
            case AudioOp.StopMain:
                Voice(c.Voice).StopMain();
                break;
            case AudioOp.Stop:
                {
                    var v = Voice(c.Voice);
                    v.StopMain();
                    v.layers.Clear();
                    break;
                }
            case AudioOp.Pause:
                {
                    var v = Voice(c.Voice);
                    if (v.playing || v.layers.Count > 0) v.paused = true;
                    break;
                }
            case AudioOp.UnPause:
                {
                    var v = Voice(c.Voice);
                    if (!v.paused) break;
                    v.paused = false;
                    if (v.playing || v.layers.Count > 0) Activate(v);
                    break;
                }
            case AudioOp.Seek:
                Voice(c.Voice).pos = c.Position;
                break;
            case AudioOp.OneShot:
                {
                    if (c.Clip is null) break;
                    var v = Voice(c.Voice);
                    v.layers.Add(new VoiceState.Layer { clip = c.Clip, pos = c.Position, scale = c.X, step = AudioMixer.StepFor(c.Clip.frequency, v.pitch, SampleRate) });
                    Activate(v);
                    break;
                }
            case AudioOp.Params:
                Voice(c.Voice).Retune(c.X, c.Y, c.Z, (c.Flags & AudioCommand.Loop) != 0, (c.Flags & AudioCommand.Bypass) != 0, SampleRate);
                break;
            case AudioOp.Listener:
                reverb.SetRoom(c.X, c.Y);
                dryLevel = c.Z;
                wetLevel = c.W;
                break;
            case AudioOp.Release:
                {
                    if (c.Voice >= slots.Length || slots[c.Voice] is not { } v) break;
                    v.StopMain();
                    v.layers.Clear();
                    // a voice still in the mix list leaves it at its next block; the slot then starts anew
                    slots[c.Voice] = null;
                    break;
                }
            case AudioOp.Reset:
                foreach (var v in active)
                {
                    v.StopMain();
                    v.layers.Clear();
                }
                break;
        }
    }

    // ---------------------------------------------------------------- mixing

    private void MixBlock(Span<float> outS)
    {
        int frames = outS.Length / 2;
        if (paused)
        {
            outS.Clear();
            Volatile.Write(ref rendered, rendered + frames);
            return;
        }
        Array.Clear(directL, 0, frames);
        Array.Clear(directR, 0, frames);
        Array.Clear(sendL, 0, frames);
        Array.Clear(sendR, 0, frames);

        for (int i = 0; i < active.Count; i++)
        {
            var v = active[i];
            if (!v.paused) MixVoice(v, frames);
            if (!v.playing && !v.paused && v.layers.Count == 0)
            {
                // swap-remove; the order of summing does not matter
                v.active = false;
                int last = active.Count - 1;
                active[i] = active[last];
                active.RemoveAt(last);
                i--;
            }
        }

        float dry = dryLevel;
        for (int i = 0; i < frames; i++)
        {
            outS[2 * i] = directL[i] + sendL[i] * dry;
            outS[2 * i + 1] = directR[i] + sendR[i] * dry;
        }
        if (wetLevel > 0f) reverb.Process(sendL, sendR, outS, frames, wetLevel);
        Limit(outS, frames);
        Volatile.Write(ref rendered, rendered + frames);
    }

    private void MixVoice(VoiceState v, int frames)
    {
        if (v.fresh)
        {
            // a voice that starts from silence starts at its gains
            v.gl = v.tl;
            v.gr = v.tr;
            v.rampLeft = 0;
            v.fresh = false;
        }
        if (v.bypass) { busL = directL; busR = directR; }
        else { busL = sendL; busR = sendR; }
        int done = 0;
        if (v.rampLeft > 0)
        {
            done = Math.Min(frames, v.rampLeft);
            MixHeads(v, 0, done, v.dgl, v.dgr);
            v.rampLeft -= done;
            if (v.rampLeft == 0) { v.gl = v.tl; v.gr = v.tr; }
            else { v.gl += v.dgl * done; v.gr += v.dgr * done; }
        }
        if (done < frames) MixHeads(v, done, frames - done, 0f, 0f);
    }

    private void MixHeads(VoiceState v, int at, int frames, float dgl, float dgr)
    {
        float gl = v.gl, gr = v.gr;
        if (v.playing && v.clip is { } clip)
        {
            if (!MixHead(clip, ref v.pos, v.step, v.loop, at, frames, gl, gr, dgl, dgr))
            {
                v.playing = false;
                v.pos = 0;
            }
        }
        var layers = v.layers;
        for (int j = layers.Count - 1; j >= 0; j--)
        {
            ref var layer = ref CollectionsMarshal.AsSpan(layers)[j];
            float k = layer.scale;
            if (!MixHead(layer.clip, ref layer.pos, layer.step, false, at, frames, gl * k, gr * k, dgl * k, dgr * k))
                layers.RemoveAt(j);
        }
    }

    /// <summary>
    /// Mixes one play head into the current channel buses from frame <paramref name="at"/>, from its 32.32
    /// fixed-point position, with linear interpolation; false once a head that does not loop has passed
    /// the clip's end. Gains move by <paramref name="dgl"/>/<paramref name="dgr"/> per frame.
    /// </summary>
    internal bool MixHead(AudioClip clip, ref long pos, long step, bool loop, int at, int frames,
                          float gl, float gr, float dgl, float dgr)
    {
        int len = clip.samples;
        long end = (long)len << 32;
        if (gl == 0f && gr == 0f && dgl == 0f && dgr == 0f)
            // silent (muted, or too far away): only the position moves
            return AudioMixer.AdvanceHead(ref pos, step * frames, len, loop);
        // the clip's integer samples times its scale are the sound: the scale goes into the gains
        float s = clip.scale;
        gl *= s; gr *= s; dgl *= s; dgr *= s;
        short[] a = clip.data;
        bool stereo = clip.channels == 2;
        var busL = this.busL.AsSpan(at, frames);
        var busR = this.busR.AsSpan(at, frames);
        var tl = tmpL.AsSpan();
        var tr = tmpR.AsSpan();
        ref short src = ref MemoryMarshal.GetArrayDataReference(a);
        ref float tl0 = ref MemoryMarshal.GetArrayDataReference(tmpL);
        ref float tr0 = ref MemoryMarshal.GetArrayDataReference(tmpR);
        long safeEnd = (long)(len - 1) << 32; // below it, the next sample is inside the clip
        const float FracScale = 1f / 4294967296f;
        int i = 0;
        while (i < frames)
        {
            if (pos >= end)
            {
                if (!loop) return false;
                pos %= end;
            }
            int idx = (int)(pos >> 32);
            int n;
            if (step == One && (pos & 0xFFFFFFFFL) == 0)
            {
                // rate 1 on a whole sample: the clip's own samples
                n = Math.Min(frames - i, len - idx);
                if (stereo)
                {
                    for (int k = 0; k < n; k++)
                    {
                        Unsafe.Add(ref tl0, k) = Unsafe.Add(ref src, (idx + k) * 2);
                        Unsafe.Add(ref tr0, k) = Unsafe.Add(ref src, (idx + k) * 2 + 1);
                    }
                    Accumulate(tl[..n], busL.Slice(i, n), gl, dgl);
                    Accumulate(tr[..n], busR.Slice(i, n), gr, dgr);
                }
                else AccumulateBoth(a.AsSpan(idx, n), busL.Slice(i, n), busR.Slice(i, n), gl, dgl, gr, dgr);
                pos += (long)n << 32;
            }
            else if (pos < safeEnd)
            {
                n = (int)Math.Min(frames - i, (safeEnd - pos + step - 1) / step);
                long p = pos;
                if (stereo)
                    for (int k = 0; k < n; k++)
                    {
                        int j = (int)(p >> 32) * 2;
                        float f = (uint)p * FracScale;
                        float l0 = Unsafe.Add(ref src, j), r0 = Unsafe.Add(ref src, j + 1);
                        Unsafe.Add(ref tl0, k) = l0 + (Unsafe.Add(ref src, j + 2) - l0) * f;
                        Unsafe.Add(ref tr0, k) = r0 + (Unsafe.Add(ref src, j + 3) - r0) * f;
                        p += step;
                    }
                else
                    for (int k = 0; k < n; k++)
                    {
                        int j = (int)(p >> 32);
                        float f = (uint)p * FracScale;
                        float x0 = Unsafe.Add(ref src, j);
                        Unsafe.Add(ref tl0, k) = x0 + (Unsafe.Add(ref src, j + 1) - x0) * f;
                        p += step;
                    }
                pos = p;
                Accumulate(tl[..n], busL.Slice(i, n), gl, dgl);
                Accumulate(stereo ? tr[..n] : tl[..n], busR.Slice(i, n), gr, dgr);
            }
            else
            {
                // inside the last sample: lead into the loop's start, or into silence
                n = 1;
                float f = (uint)pos * FracScale;
                float xl, xr;
                if (stereo)
                {
                    int j = idx * 2;
                    xl = a[j] + ((loop ? a[0] : 0f) - a[j]) * f;
                    xr = a[j + 1] + ((loop ? a[1] : 0f) - a[j + 1]) * f;
                }
                else xl = xr = a[idx] + ((loop ? a[0] : 0f) - a[idx]) * f;
                busL[i] += xl * gl;
                busR[i] += xr * gr;
                pos += step;
            }
            gl += dgl * n;
            gr += dgr * n;
            i += n;
        }
        if (pos >= end)
        {
            if (!loop) return false;
            pos %= end;
        }
        return true;
    }

    private static readonly Vector<float> LaneIndex = MakeLaneIndex();
    private static Vector<float> MakeLaneIndex()
    {
        Span<float> s = stackalloc float[Vector<float>.Count];
        for (int i = 0; i < s.Length; i++) s[i] = i;
        return new Vector<float>(s);
    }

    /// <summary>bus[k] += x[k] * (g + k·dg), in vector steps.</summary>
    private static void Accumulate(ReadOnlySpan<float> x, Span<float> bus, float g, float dg)
    {
        int n = x.Length, k = 0, w = Vector<float>.Count;
        ref float xr = ref MemoryMarshal.GetReference(x);
        ref float br = ref MemoryMarshal.GetReference(bus);
        if (n >= w)
        {
            var vg = new Vector<float>(g) + LaneIndex * dg;
            var vstep = new Vector<float>(dg * w);
            for (; k <= n - w; k += w)
            {
                var acc = Vector.LoadUnsafe(ref br, (nuint)k) + Vector.LoadUnsafe(ref xr, (nuint)k) * vg;
                acc.StoreUnsafe(ref br, (nuint)k);
                vg += vstep;
            }
        }
        for (; k < n; k++) Unsafe.Add(ref br, k) += Unsafe.Add(ref xr, k) * (g + k * dg);
    }

    /// <summary>Both buses from one mono run of integer samples: busL[k] += x[k] * (gl + k·dgl), busR likewise, in vector steps.</summary>
    private static void AccumulateBoth(ReadOnlySpan<short> x, Span<float> busL, Span<float> busR, float gl, float dgl, float gr, float dgr)
    {
        int n = x.Length, k = 0, w = Vector<float>.Count;
        ref float bl = ref MemoryMarshal.GetReference(busL);
        ref float br = ref MemoryMarshal.GetReference(busR);
        if (n >= 2 * w)
        {
            ref short xr = ref MemoryMarshal.GetReference(x);
            var vl = new Vector<float>(gl) + LaneIndex * dgl;
            var vr = new Vector<float>(gr) + LaneIndex * dgr;
            var stepL = new Vector<float>(dgl * w);
            var stepR = new Vector<float>(dgr * w);
            for (; k <= n - 2 * w; k += 2 * w)
            {
                Vector.Widen(Vector.LoadUnsafe(ref xr, (nuint)k), out var lo, out var hi);
                var x0 = Vector.ConvertToSingle(lo);
                var x1 = Vector.ConvertToSingle(hi);
                (Vector.LoadUnsafe(ref bl, (nuint)k) + x0 * vl).StoreUnsafe(ref bl, (nuint)k);
                (Vector.LoadUnsafe(ref br, (nuint)k) + x0 * vr).StoreUnsafe(ref br, (nuint)k);
                vl += stepL;
                vr += stepR;
                (Vector.LoadUnsafe(ref bl, (nuint)(k + w)) + x1 * vl).StoreUnsafe(ref bl, (nuint)(k + w));
                (Vector.LoadUnsafe(ref br, (nuint)(k + w)) + x1 * vr).StoreUnsafe(ref br, (nuint)(k + w));
                vl += stepL;
                vr += stepR;
            }
        }
        for (; k < n; k++)
        {
            float v = x[k];
            Unsafe.Add(ref bl, k) += v * (gl + k * dgl);
            Unsafe.Add(ref br, k) += v * (gr + k * dgr);
        }
    }

    /// <summary>Master volume, then a peak limiter (instant attack, smooth release) so the output never clips.</summary>
    private void Limit(Span<float> s, int frames)
    {
        float m = master, env = limiterEnv, rel = limiterRelease, peak = preLimitPeak;
        for (int i = 0; i < frames; i++)
        {
            float l = s[2 * i] * m, r = s[2 * i + 1] * m;
            float a = Math.Max(Math.Abs(l), Math.Abs(r));
            if (a > peak && float.IsFinite(a)) peak = a;
            env = Math.Max(a, env * rel);
            if (env > LimiterCeiling)
            {
                float g = LimiterCeiling / env;
                l *= g; r *= g;
            }
            // a last guard against a bad value reaching the device
            s[2 * i] = float.IsFinite(l) ? Math.Clamp(l, -1f, 1f) : 0f;
            s[2 * i + 1] = float.IsFinite(r) ? Math.Clamp(r, -1f, 1f) : 0f;
        }
        limiterEnv = float.IsFinite(env) ? env : 0f;
        preLimitPeak = peak;
    }

    /// <summary>The audio side's copy of one voice.</summary>
    private sealed class VoiceState
    {
        public AudioClip? clip;
        public long pos;
        public bool playing, paused, loop, bypass;
        public bool active, fresh;
        public float pitch = 1f;
        public long step = One; // the clip's, at this pitch
        public float gl, gr, tl, tr, dgl, dgr; // gains now, their targets, and the ramp's step
        public int rampLeft;
        public readonly List<Layer> layers = new(4);

        public struct Layer
        {
            public AudioClip clip;
            public long pos;
            public float scale;
            public long step;
        }

        public void StopMain()
        {
            playing = false;
            paused = false;
            pos = 0;
        }

        public void Retune(float left, float right, float newPitch, bool newLoop, bool newBypass, int outputRate)
        {
            if (newPitch != pitch)
            {
                pitch = newPitch;
                if (clip is not null) step = AudioMixer.StepFor(clip.frequency, pitch, outputRate);
                var all = CollectionsMarshal.AsSpan(layers);
                for (int i = 0; i < all.Length; i++) all[i].step = AudioMixer.StepFor(all[i].clip.frequency, pitch, outputRate);
            }
            loop = newLoop;
            bypass = newBypass;
            if (left == tl && right == tr) return;
            tl = left;
            tr = right;
            dgl = (tl - gl) / RampFrames;
            dgr = (tr - gr) / RampFrames;
            rampLeft = RampFrames;
        }
    }
}

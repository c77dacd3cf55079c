using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tenpin.Engine;

/// <summary>
/// The software mixer: every playing <see cref="AudioSource"/> (no fixed cap) and its one-shots are
/// mixed into one stereo stream, through the listener's reverb, the master volume and a peak
/// limiter, and pushed to a sink (the sound card, or a silent sink).
///
/// It keeps the game's time: at the end of each frame it renders exactly up to the game's unscaled
/// clock, never more, whatever the device asks for. Voices therefore advance with the game clock
/// alone, the same with a sound card, with none, and headless.
/// </summary>
public sealed class AudioMixer : IEngineModule
{
    public const int DefaultSampleRate = 48000;
    internal const int BlockFrames = 256;
    internal const long One = 1L << 32;
    private const float LimiterCeiling = 0.98f;

    public int SampleRate { get; }
    public IAudioSink Sink { get; }
    /// <summary>Frames mixed so far (by the clock and by offline renders).</summary>
    public long RenderedFrames { get; private set; }
    /// <summary>Voices with something to play (playing, paused, or sounding one-shots).</summary>
    public int ActiveVoiceCount => voices.Count;

    private float master = 1f;
    /// <summary>Global volume 0..1 applied after the mix.</summary>
    public float masterVolume { get => master; set { if (float.IsFinite(value)) master = Math.Clamp(value, 0f, 1f); } }
    /// <summary>
    /// The loudest sample of the mix (master volume applied) before the limiter touched it, since the
    /// mixer was made or <see cref="ResetPreLimitPeak"/>: above 1 the limiter had to pull the mix down.
    /// </summary>
    public float PreLimitPeak => preLimitPeak;
    public void ResetPreLimitPeak() => preLimitPeak = 0f;
    /// <summary>Global pause: nothing advances and the output is silent; timing carries on.</summary>
    public bool paused { get; set; }

    private readonly Runtime? runtime;
    private readonly double clockBase;
    private long clockFrames;
    private readonly List<AudioSource> voices = new(256);
    internal readonly List<AudioListener> listeners = new(2);
    // planar channel buses: voices that skip the reverb, voices sent through it; then the interleaved result
    private readonly float[] directL = new float[BlockFrames], directR = new float[BlockFrames];
    private readonly float[] sendL = new float[BlockFrames], sendR = new float[BlockFrames];
    private readonly float[] tmpL = new float[BlockFrames], tmpR = new float[BlockFrames];
    private readonly float[] mix = new float[BlockFrames * 2];
    private float[] busL, busR; // the pair the current voice mixes into
    private readonly ReverbProcessor reverb;
    private readonly float limiterRelease;
    private float limiterEnv;
    private float preLimitPeak;
    private bool disposed;

    // the listener as seen by this render
    private Vector3 listenerPos;
    private Quaternion listenerInverse = Quaternion.Identity;
    private float dryLevel = 1f, wetLevel;

    ModuleOrder IEngineModule.Order => ModuleOrder.Audio;

    /// <param name="runtime">The runtime whose unscaled clock drives the mixer (null for a mixer used only offline).</param>
    public AudioMixer(Runtime? runtime, IAudioSink? sink = null, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.runtime = runtime;
        Sink = sink ?? new SilentSink();
        SampleRate = sampleRate;
        clockBase = runtime?.Clock.unscaledTime ?? 0;
        reverb = new ReverbProcessor(sampleRate);
        busL = directL;
        busR = directR;
        limiterRelease = (float)Math.Exp(-1.0 / (0.15 * sampleRate));
    }

    /// <summary>The current runtime's mixer, made (silent when headless) on first use.</summary>
    public static AudioMixer Current => For(Runtime.Current);

    /// <summary>
    /// The runtime's mixer. When there is none yet, one is added: on the sound card for a windowed
    /// runtime (silent if there is no device), silent when headless.
    /// </summary>
    public static AudioMixer For(Runtime runtime)
    {
        var m = runtime.GetModule<AudioMixer>();
        if (m is not null) return m;
        m = runtime.IsHeadless ? new AudioMixer(runtime) : CreateForDevice(runtime);
        return runtime.AddModule(m);
    }

    /// <summary>A mixer on the default sound device, or on a silent sink when none can be opened.</summary>
    public static AudioMixer CreateForDevice(Runtime runtime, int sampleRate = DefaultSampleRate, int deviceBlockFrames = 1024)
    {
        IAudioSink sink = (IAudioSink?)RaylibAudioSink.TryOpen(sampleRate, deviceBlockFrames) ?? new SilentSink();
        return new AudioMixer(runtime, sink, sampleRate);
    }

    // ---------------------------------------------------------------- frame

    void IEngineModule.EndFrame()
    {
        if (runtime is null || disposed) return;
        long target = (long)Math.Floor((runtime.Clock.unscaledTime - clockBase) * SampleRate + 1e-6);
        long due = target - clockFrames;
        clockFrames = target;
        // a frame is at most a third of a second long, so this limit only guards against clock jumps
        if (due > 0) Render((int)Math.Min(due, SampleRate));
        Sink.EndFrame();
    }

    void IEngineModule.Shutdown()
    {
        if (disposed) return;
        disposed = true;
        Sink.Dispose();
    }

    /// <summary>
    /// Mixes <paramref name="frames"/> frames now and writes them to the sink. The frame's end does this by
    /// itself up to the game clock; calling it directly (tests, tools) moves the voices on by that much more.
    /// </summary>
    public void Render(int frames)
    {
        BeginRender();
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            MixBlock(n);
            Sink.Write(mix.AsSpan(0, n * 2));
            frames -= n;
        }
    }

    /// <summary>
    /// Mixes <paramref name="seconds"/> of sound straight into a new interleaved stereo buffer, for a mixer
    /// that is not driven by a running game (tools, checking sounds by ear). The voices advance by that time.
    /// </summary>
    public float[] RenderOffline(double seconds)
    {
        int frames = Synth.Frames(seconds, SampleRate);
        var result = new float[frames * 2];
        BeginRender();
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(frames - done, BlockFrames);
            MixBlock(n);
            mix.AsSpan(0, n * 2).CopyTo(result.AsSpan(done * 2));
            done += n;
        }
        return result;
    }

    /// <summary>Offline render straight to a WAV file.</summary>
    public void RenderToWav(string path, double seconds, WavEncoding encoding = WavEncoding.Pcm16) =>
        WavFile.Write(path, RenderOffline(seconds), 2, SampleRate, encoding);

    // ---------------------------------------------------------------- voices

    internal void Activate(AudioSource v)
    {
        if (v.inMixer) return;
        v.inMixer = true;
        v.fresh = true;
        voices.Add(v);
    }

    internal void Remove(AudioSource v)
    {
        if (!v.inMixer) return;
        v.inMixer = false;
        voices.Remove(v);
    }

    /// <summary>The listener the mix is heard from: the first enabled one.</summary>
    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[0] : null;

    private void BeginRender()
    {
        var l = ActiveListener;
        dryLevel = 1f;
        wetLevel = 0f;
        if (l is not null && l)
        {
            listenerPos = l.transform.position;
            listenerInverse = Quaternion.Inverse(l.transform.rotation);
            var f = l.GetComponent<AudioReverbFilter>();
            if (f is not null && f.isActiveAndEnabled)
            {
                reverb.SetRoom(f.roomSize, f.damping);
                dryLevel = f.dryLevel;
                wetLevel = f.wetLevel;
            }
        }
        else
        {
            listenerPos = Vector3.Zero;
            listenerInverse = Quaternion.Identity;
        }
        foreach (var v in voices) v.ComputeGains(listenerPos, listenerInverse);
    }

    private void MixBlock(int frames)
    {
        int len = frames * 2;
        var outS = mix.AsSpan(0, len);
        if (paused)
        {
            outS.Clear();
            RenderedFrames += frames;
            return;
        }
        Array.Clear(directL, 0, frames);
        Array.Clear(directR, 0, frames);
        Array.Clear(sendL, 0, frames);
        Array.Clear(sendR, 0, frames);

        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.pausedFlag) MixVoice(v, frames);
            if (!v.playing && !v.pausedFlag && v.layers.Count == 0)
            {
                // swap-remove; the order of summing does not matter
                v.inMixer = false;
                int last = voices.Count - 1;
                voices[i] = voices[last];
                voices.RemoveAt(last);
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
        RenderedFrames += frames;
    }

    private void MixVoice(AudioSource v, int frames)
    {
        float gl0 = v.fresh ? v.targetL : v.lastL, gr0 = v.fresh ? v.targetR : v.lastR;
        float dgl = (v.targetL - gl0) / frames, dgr = (v.targetR - gr0) / frames;
        v.lastL = v.targetL;
        v.lastR = v.targetR;
        v.fresh = false;
        if (v.bypassListenerEffects) { busL = directL; busR = directR; }
        else { busL = sendL; busR = sendR; }
        float pitch = v.pitchValue;

        if (v.playing && v.clipValue is { } clip)
        {
            bool alive = MixHead(clip, ref v.pos, StepFor(clip, pitch), v.loop, frames, gl0, gr0, dgl, dgr);
            v.seekPending = false;
            if (!alive) { v.playing = false; v.pos = 0; }
        }
        var layers = v.layers;
        for (int j = layers.Count - 1; j >= 0; j--)
        {
            ref var layer = ref CollectionsMarshal.AsSpan(layers)[j];
            float k = layer.scale;
            if (!MixHead(layer.clip, ref layer.pos, StepFor(layer.clip, pitch), false, frames, gl0 * k, gr0 * k, dgl * k, dgr * k))
                layers.RemoveAt(j);
        }
    }

    private long StepFor(AudioClip clip, float pitch) =>
        Math.Max(1L, (long)Math.Round((double)pitch * clip.frequency / SampleRate * One));

    /// <summary>
    /// Mixes one play head into the two channel buses from its 32.32 fixed-point position, with linear
    /// interpolation; false once a head that does not loop has passed the clip's end. Gains move by
    /// <paramref name="dgl"/>/<paramref name="dgr"/> per frame (a short ramp when a voice is retuned).
    /// </summary>
    internal bool MixHead(AudioClip clip, ref long pos, long step, bool loop, int frames,
                          float gl, float gr, float dgl, float dgr)
    {
        int len = clip.samples;
        long end = (long)len << 32;
        if (gl == 0f && gr == 0f && dgl == 0f && dgr == 0f)
        {
            // silent (muted, or too far away): only the position moves
            pos += step * frames;
            if (pos < end) return true;
            if (!loop) return false;
            pos %= end;
            return true;
        }
        float[] a = clip.data;
        bool stereo = clip.channels == 2;
        var busL = this.busL.AsSpan();
        var busR = this.busR.AsSpan();
        var tl = tmpL.AsSpan();
        var tr = tmpR.AsSpan();
        ref float src = ref MemoryMarshal.GetArrayDataReference(a);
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
                        tl[k] = Unsafe.Add(ref src, (idx + k) * 2);
                        tr[k] = Unsafe.Add(ref src, (idx + k) * 2 + 1);
                    }
                    Accumulate(tl[..n], busL.Slice(i, n), gl, dgl);
                    Accumulate(tr[..n], busR.Slice(i, n), gr, dgr);
                }
                else
                {
                    var x = a.AsSpan(idx, n);
                    Accumulate(x, busL.Slice(i, n), gl, dgl);
                    Accumulate(x, busR.Slice(i, n), gr, dgr);
                }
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
}

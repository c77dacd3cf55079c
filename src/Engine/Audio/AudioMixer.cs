using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// The software mixer: every playing <see cref="AudioSource"/> (no fixed cap) and its one-shots are
/// mixed into one stereo stream, through the listener's reverb, the master volume and a peak
/// limiter, and handed to a sink (the sound card, a capture, or a silent sink).
///
/// It keeps the game's time: at the end of each frame every voice moves on by exactly the time the game's
/// unscaled clock moved, whatever the sink, so play positions and <see cref="AudioSource.isPlaying"/> read
/// the same with a sound card, with none, and headless. What the game changes reaches the audio side as
/// commands, a frame's worth at a time (<see cref="AudioRenderer"/>). Under a sound device the device's own
/// thread mixes, a small lead behind the game, and never waits for a frame; under any other sink the mix is
/// made on the game thread at the frame's end, up to the game clock, so it is the same on every run.
/// </summary>
public sealed class AudioMixer : IEngineModule
{
    public const int DefaultSampleRate = 48000;
    internal const int BlockFrames = 256;
    internal const long One = 1L << 32;
    private const int QueueCapacity = 1 << 14;

    public int SampleRate { get; }
    public IAudioSink Sink { get; }
    /// <summary>Frames mixed so far (by the clock, by offline renders, or by the device).</summary>
    public long RenderedFrames => renderer.RenderedFrames;
    /// <summary>Voices with something to play (playing, paused, or sounding one-shots).</summary>
    public int ActiveVoiceCount => voices.Count;

    private float master = 1f;
    /// <summary>Global volume 0..1 applied after the mix.</summary>
    public float masterVolume
    {
        get => master;
        set
        {
            if (!float.IsFinite(value)) return;
            master = Math.Clamp(value, 0f, 1f);
            renderer.Master = master;
        }
    }
    /// <summary>
    /// The loudest sample of the mix (master volume applied) before the limiter touched it, since the
    /// mixer was made or <see cref="ResetPreLimitPeak"/>: above 1 the limiter had to pull the mix down.
    /// </summary>
    public float PreLimitPeak => renderer.PreLimitPeak;
    public void ResetPreLimitPeak() => renderer.PreLimitPeak = 0f;
    private bool pausedValue;
    /// <summary>Global pause: nothing advances and the output is silent at once; timing carries on.</summary>
    public bool paused
    {
        get => pausedValue;
        set
        {
            pausedValue = value;
            renderer.Paused = value;
        }
    }

    private readonly Runtime? runtime;
    private readonly double clockBase;
    private long clockFrames;
    private readonly List<AudioSource> voices = new(256);
    internal readonly List<AudioListener> listeners = new(2);
    private readonly CommandQueue queue = new(QueueCapacity);
    private readonly AudioRenderer renderer;
    private readonly DeviceSink? device;
    private readonly Stack<int> freeSlots = new();
    private int nextSlot;
    private bool resync;
    private bool faultLogged;
    private bool disposed;
    private float[] renderBuffer = new float[BlockFrames * 2];

    // the listener's reverb as last told to the audio side
    private (float room, float damping, float dry, float wet) postedRoom = (-1f, -1f, -1f, -1f);

    ModuleOrder IEngineModule.Order => ModuleOrder.Audio;

    /// <param name="runtime">The runtime whose unscaled clock drives the mixer (null for a mixer used only offline).</param>
    public AudioMixer(Runtime? runtime, IAudioSink? sink = null, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.runtime = runtime;
        Sink = sink ?? new SilentSink();
        SampleRate = sampleRate;
        clockBase = runtime?.Clock.unscaledTime ?? 0;
        renderer = new AudioRenderer(queue, sampleRate);
        device = Sink as DeviceSink;
        device?.Attach(renderer);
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
    public static AudioMixer CreateForDevice(Runtime runtime, int sampleRate = DefaultSampleRate)
    {
        IAudioSink sink = (IAudioSink?)RaylibAudioSink.TryOpen(sampleRate) ?? new SilentSink();
        return new AudioMixer(runtime, sink, sampleRate);
    }

    // ---------------------------------------------------------------- frame

    void IEngineModule.EndFrame()
    {
        if (runtime is null || disposed) return;
        long due = ClockFrame() - clockFrames;
        clockFrames += due;
        // a frame is at most a third of a second long, so this limit only guards against clock jumps
        int frames = (int)Math.Clamp(due, 0, SampleRate);
        if (device is null)
        {
            if (frames > 0) Render(frames);
        }
        else
        {
            HandOver();
            Advance(frames);
            if (renderer.Fault is { } e && !faultLogged)
            {
                faultLogged = true;
                Log.Error($"Audio: mixing failed on the sound device's thread; that buffer was silence. {e}");
            }
        }
        Sink.EndFrame();
    }

    void IEngineModule.Shutdown()
    {
        if (disposed) return;
        disposed = true;
        Sink.Dispose();
    }

    private long ClockFrame() =>
        runtime is null ? clockFrames : (long)Math.Floor((runtime.Clock.unscaledTime - clockBase) * SampleRate + 1e-6);

    /// <summary>
    /// Mixes <paramref name="frames"/> frames now and writes them to the sink. The frame's end does this by
    /// itself up to the game clock; calling it directly (tests, tools) moves the voices on by that much more.
    /// A mixer on a sound device cannot: the device mixes on its own thread.
    /// </summary>
    public void Render(int frames)
    {
        ThrowIfDevice();
        while (frames > 0)
        {
            int n = Math.Min(frames, SampleRate);
            if (renderBuffer.Length < n * 2) renderBuffer = new float[n * 2];
            var s = renderBuffer.AsSpan(0, n * 2);
            RenderInto(s);
            Sink.Write(s);
            frames -= n;
        }
    }

    /// <summary>
    /// Mixes <paramref name="seconds"/> of sound straight into a new interleaved stereo buffer, for a mixer
    /// that is not driven by a running game (tools, checking sounds by ear). The voices advance by that time.
    /// </summary>
    public float[] RenderOffline(double seconds)
    {
        ThrowIfDevice();
        var result = new float[Synth.Frames(seconds, SampleRate) * 2];
        RenderInto(result);
        return result;
    }

    /// <summary>Offline render straight to a WAV file.</summary>
    public void RenderToWav(string path, double seconds, WavEncoding encoding = WavEncoding.Pcm16) =>
        WavFile.Write(path, RenderOffline(seconds), 2, SampleRate, encoding);

    private void ThrowIfDevice()
    {
        if (device is not null) throw new InvalidOperationException("This mixer plays on a sound device, which mixes on its own thread.");
    }

    /// <summary>The game thread's render: the frame's commands, the mix, and the voices moved on by as much.</summary>
    private void RenderInto(Span<float> interleaved)
    {
        HandOver();
        renderer.RenderNow(interleaved);
        Advance(interleaved.Length / 2);
    }

    // ---------------------------------------------------------------- the game's side of the voices

    /// <summary>Moves every voice on by <paramref name="frames"/>, as the mix does, and lets go of those with nothing left to play.</summary>
    private void Advance(int frames)
    {
        if (pausedValue || frames <= 0) return;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.pausedFlag) v.Advance(frames, SampleRate);
            if (!v.playing && !v.pausedFlag && v.layers.Count == 0)
            {
                // swap-remove; the order does not matter
                v.inMixer = false;
                int last = voices.Count - 1;
                voices[i] = voices[last];
                voices.RemoveAt(last);
                i--;
            }
        }
    }

    /// <summary>Adds the voice to the mix; true when it was silent until now.</summary>
    internal bool Activate(AudioSource v)
    {
        if (v.inMixer) return false;
        v.inMixer = true;
        voices.Add(v);
        return true;
    }

    internal void Remove(AudioSource v)
    {
        if (v.inMixer)
        {
            v.inMixer = false;
            voices.Remove(v);
        }
        if (v.slot < 0) return;
        Post(new AudioCommand { Op = AudioOp.Release, Voice = v.slot });
        freeSlots.Push(v.slot);
        v.slot = -1;
    }

    /// <summary>Queues a command for the audio side, to take effect at the current frame.</summary>
    internal void Post(in AudioCommand c) => queue.Post(c, ClockFrame());

    /// <summary>Queues a command about <paramref name="v"/>, giving the voice its slot on the audio side first.</summary>
    internal void Post(AudioSource v, AudioOp op, long position = 0, AudioClip? clip = null, float x = 0f) =>
        Post(new AudioCommand { Op = op, Voice = SlotOf(v), Position = position, Clip = clip, X = x });

    private int SlotOf(AudioSource v)
    {
        if (v.slot < 0) v.slot = freeSlots.Count > 0 ? freeSlots.Pop() : nextSlot++;
        return v.slot;
    }

    /// <summary>The listener active now: the first enabled one.</summary>
    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Tells the audio side what changed in the voices' gains, pitch and loops and in the listener's reverb.</summary>
    private void PostState()
    {
        var l = ActiveListener;
        Vector3 listenerPos = Vector3.Zero;
        var listenerInverse = Quaternion.Identity;
        var room = (room: 0.5f, damping: 0.5f, dry: 1f, wet: 0f);
        if (l is not null && l)
        {
            listenerPos = l.transform.position;
            listenerInverse = Quaternion.Inverse(l.transform.rotation);
            var f = l.GetComponent<AudioReverbFilter>();
            if (f is not null && f.isActiveAndEnabled) room = (f.roomSize, f.damping, f.dryLevel, f.wetLevel);
        }
        if (room != postedRoom)
        {
            postedRoom = room;
            Post(new AudioCommand { Op = AudioOp.Listener, X = room.room, Y = room.damping, Z = room.dry, W = room.wet });
        }
        foreach (var v in voices)
        {
            v.ComputeGains(listenerPos, listenerInverse);
            byte flags = (byte)((v.loop ? AudioCommand.Loop : 0) | (v.bypassListenerEffects ? AudioCommand.Bypass : 0));
            if (v.posted is { } p && p.l == v.targetL && p.r == v.targetR && p.pitch == v.pitchValue && p.flags == flags) continue;
            v.posted = (v.targetL, v.targetR, v.pitchValue, flags);
            Post(new AudioCommand { Op = AudioOp.Params, Voice = SlotOf(v), X = v.targetL, Y = v.targetR, Z = v.pitchValue, Flags = flags });
        }
    }

    /// <summary>
    /// Hands the frame's commands over, with what changed in the voices and the listener; when they did not
    /// fit, the audio side is reset and told the whole state next time.
    /// </summary>
    private void HandOver()
    {
        if (resync)
        {
            Post(new AudioCommand { Op = AudioOp.Reset });
            foreach (var v in voices)
            {
                if (v.playing && v.clipValue is { } c) Post(v, AudioOp.Play, v.pos, c);
                foreach (var layer in v.layers) Post(v, AudioOp.OneShot, layer.pos, layer.clip, layer.scale);
                if (v.pausedFlag) Post(v, AudioOp.Pause);
            }
        }
        PostState();
        resync = !queue.Publish();
        if (!resync) return;
        foreach (var v in voices) v.posted = null;
        postedRoom = (-1f, -1f, -1f, -1f);
    }

    // ---------------------------------------------------------------- play heads

    /// <summary>How far a play head moves per output frame, in 32.32 fixed point.</summary>
    internal static long StepFor(int clipRate, float pitch, int outputRate) =>
        Math.Max(1L, (long)Math.Round((double)pitch * clipRate / outputRate * One));

    /// <summary>Moves a head by <paramref name="delta"/>; false once one that does not loop has passed the end of a clip of <paramref name="length"/> samples.</summary>
    internal static bool AdvanceHead(ref long pos, long delta, int length, bool loop)
    {
        long end = (long)length << 32;
        pos += delta;
        if (pos < end) return true;
        if (!loop) return false;
        pos %= end;
        return true;
    }
}

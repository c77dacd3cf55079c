using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tenpin.Engine;

/// <summary>
/// Where the mixer's output goes. A sink that is not a <see cref="DeviceSink"/> is written on the game
/// thread with what the game clock has reached, in order, as interleaved stereo floats.
/// </summary>
public interface IAudioSink : IDisposable
{
    /// <summary>True when nothing is heard (no sound device).</summary>
    bool IsSilent { get; }
    /// <summary>Newly mixed frames, interleaved stereo.</summary>
    void Write(ReadOnlySpan<float> interleaved);
    /// <summary>End of the engine frame.</summary>
    void EndFrame() { }
}

/// <summary>No sound device, or headless: the mix is counted and dropped.</summary>
public sealed class SilentSink : IAudioSink
{
    public bool IsSilent => true;
    public long FramesWritten { get; private set; }
    public void Write(ReadOnlySpan<float> interleaved) => FramesWritten += interleaved.Length / 2;
    public void Dispose() { }
}

/// <summary>Keeps everything the mixer wrote, for tests and for listening to a run afterwards.</summary>
public sealed class CaptureSink : IAudioSink
{
    private readonly List<float> samples = new();
    public bool IsSilent => true;
    public int Frames => samples.Count / 2;
    public void Write(ReadOnlySpan<float> interleaved) => samples.AddRange(interleaved);
    public float[] ToArray() => samples.ToArray();
    public void Clear() => samples.Clear();
    public void SaveWav(string path, int sampleRate, WavEncoding encoding = WavEncoding.Pcm16) =>
        WavFile.Write(path, CollectionsMarshal.AsSpan(samples), 2, sampleRate, encoding);
    public void Dispose() { }
}

/// <summary>
/// A sound device that takes the mix on its own thread, as fast as it plays it: it calls <see cref="Pull"/>
/// whenever it wants more, and the mixer's audio side mixes just that much then and there, so however
/// slow or stalled the game's frames, the device never runs dry. The game's frames reach it as commands
/// (see <see cref="AudioMixer"/>); nothing the device does ever waits for the game thread.
/// </summary>
public abstract class DeviceSink : IAudioSink
{
    private AudioRenderer? renderer;

    public virtual bool IsSilent => false;

    /// <summary>Frames handed to the device so far.</summary>
    public long FramesPulled => Volatile.Read(ref pulled);
    private long pulled;

    internal void Attach(AudioRenderer mix) => Volatile.Write(ref renderer, mix);

    /// <summary>The device's side: fills <paramref name="interleaved"/> (stereo) with the next frames of the mix; silence before a mixer is attached.</summary>
    protected void Pull(Span<float> interleaved)
    {
        var r = Volatile.Read(ref renderer);
        if (r is null) interleaved.Clear();
        else r.Fill(interleaved);
        Volatile.Write(ref pulled, pulled + interleaved.Length / 2);
    }

    void IAudioSink.Write(ReadOnlySpan<float> interleaved) =>
        throw new InvalidOperationException("A sound device takes the mix on its own thread.");

    public abstract void Dispose();
}

/// <summary>
/// The sound card, through one raylib audio stream of 32-bit float stereo whose callback, on raylib's
/// audio thread, pulls the mix as the card plays it.
/// </summary>
public sealed unsafe class RaylibAudioSink : DeviceSink
{
    // raylib's stream callback carries no context: the one open sink is reached through here
    private static RaylibAudioSink? playing;

    private AudioStream stream;
    private readonly bool ownsDevice;
    private bool open;

    private RaylibAudioSink(AudioStream stream, bool ownsDevice)
    {
        this.stream = stream;
        this.ownsDevice = ownsDevice;
        open = true;
    }

    /// <summary>Opens the default sound device and a stream; null (with one log line) when there is no device.</summary>
    public static RaylibAudioSink? TryOpen(int sampleRate)
    {
        try
        {
            if (Volatile.Read(ref playing) is not null)
            {
                Log.Warn("Audio: the sound device is in use by another mixer of this process; sound runs silent.");
                return null;
            }
            bool owns = false;
            if (!Raylib.IsAudioDeviceReady())
            {
                using (QuietSoundLibrary.Begin()) Raylib.InitAudioDevice();
                owns = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warn("Audio: no sound device; sound runs silent.");
                return null;
            }
            var s = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Log.Warn("Audio: could not open an audio stream; sound runs silent.");
                if (owns) Raylib.CloseAudioDevice();
                return null;
            }
            var sink = new RaylibAudioSink(s, owns);
            Volatile.Write(ref playing, sink);
            Raylib.SetAudioStreamCallback(s, &OnDeviceWantsMore);
            Raylib.PlayAudioStream(s);
            return sink;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warn($"Audio: sound library unavailable ({e.Message}); sound runs silent.");
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDeviceWantsMore(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        if (Volatile.Read(ref playing) is { } sink) sink.Pull(span);
        else span.Clear();
    }

    public override void Dispose()
    {
        if (!open) return;
        open = false;
        // once the stream is unloaded raylib calls the callback no more
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Interlocked.CompareExchange(ref playing, null, this);
        if (ownsDevice) Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// Keeps the sound library's own complaints off the terminal while the device opens: the game says in one
/// line of its own whether there is sound. Covers raylib's log and, on Linux, the ALSA library's error
/// lines (when libasound is there at all).
/// </summary>
internal static unsafe class QuietSoundLibrary
{
    private static nint alsaSetHandler = -1;

    public static Scope Begin()
    {
        Raylib.SetTraceLogCallback(&IgnoreLog);
        var set = AlsaSetHandler();
        if (set != 0) ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&IgnoreAlsa);
        return new Scope(set);
    }

    public readonly struct Scope(nint set) : IDisposable
    {
        public void Dispose()
        {
            // ALSA's own handler back, and raylib's own printing
            if (set != 0) ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(null);
            Raylib.SetTraceLogCallback(null);
        }
    }

    private static nint AlsaSetHandler()
    {
        if (alsaSetHandler != -1) return alsaSetHandler;
        nint found = 0;
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var lib))
            NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out found);
        return alsaSetHandler = found;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreLog(int level, sbyte* format, sbyte* args) { }

    // ALSA's handler takes printf-style arguments after these; they are not read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}

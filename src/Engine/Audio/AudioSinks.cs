using Raylib_cs;

namespace Tenpin.Engine;

/// <summary>
/// Where the mixer's output goes. The mixer pushes what the game clock has reached, in order,
/// as interleaved stereo floats; a sink never asks the mixer for more.
/// </summary>
public interface IAudioSink : IDisposable
{
    /// <summary>True when nothing is heard (no sound device).</summary>
    bool IsSilent { get; }
    /// <summary>Newly mixed frames, interleaved stereo.</summary>
    void Write(ReadOnlySpan<float> interleaved);
    /// <summary>End of the engine frame: hand what is queued to the device.</summary>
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
    public void Write(ReadOnlySpan<float> interleaved)
    {
        foreach (var s in interleaved) samples.Add(s);
    }
    public float[] ToArray() => samples.ToArray();
    public void Clear() => samples.Clear();
    public void SaveWav(string path, int sampleRate, WavEncoding encoding = WavEncoding.Pcm16) =>
        WavFile.Write(path, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples), 2, sampleRate, encoding);
    public void Dispose() { }
}

/// <summary>
/// Feeds a device that takes fixed blocks when it asks for them. Mixed audio waits in a queue and
/// goes out only in whole blocks; when the device asks and a whole block is not there yet, it gets
/// nothing and plays silence, so a device that asks without pause can never pull the game's sound
/// ahead of the game clock. When the device falls behind, the oldest queued audio is dropped so the
/// delay stays bounded.
/// </summary>
public abstract class BlockDeviceSink : IAudioSink
{
    private readonly float[] queue;
    private readonly float[] block;
    private int head, count; // in floats

    public int BlockFrames { get; }
    public int MaxQueuedFrames { get; }
    public int QueuedFrames => count / 2;
    public long FramesDelivered { get; private set; }
    public long FramesDropped { get; private set; }
    /// <summary>Times the device asked while less than a block was queued.</summary>
    public long StarvedRequests { get; private set; }
    public virtual bool IsSilent => false;

    protected BlockDeviceSink(int blockFrames, int maxQueuedFrames)
    {
        if (blockFrames < 16) throw new ArgumentOutOfRangeException(nameof(blockFrames));
        BlockFrames = blockFrames;
        MaxQueuedFrames = Math.Max(maxQueuedFrames, blockFrames * 2);
        queue = new float[MaxQueuedFrames * 2];
        block = new float[blockFrames * 2];
    }

    /// <summary>Whether the device has room for one more block now.</summary>
    protected abstract bool DeviceWantsBlock();
    /// <summary>Hands one block of <see cref="BlockFrames"/> interleaved stereo frames to the device.</summary>
    protected abstract void DeviceWrite(ReadOnlySpan<float> block);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        int n = interleaved.Length & ~1;
        if (n > queue.Length)
        {
            FramesDropped += (n - queue.Length) / 2;
            interleaved = interleaved[(n - queue.Length)..];
            n = queue.Length;
        }
        int overflow = count + n - queue.Length;
        if (overflow > 0)
        {
            head = (head + overflow) % queue.Length;
            count -= overflow;
            FramesDropped += overflow / 2;
        }
        int tail = (head + count) % queue.Length;
        int first = Math.Min(n, queue.Length - tail);
        interleaved[..first].CopyTo(queue.AsSpan(tail));
        interleaved[first..n].CopyTo(queue);
        count += n;
    }

    public void EndFrame()
    {
        while (DeviceWantsBlock())
        {
            if (count < block.Length) { StarvedRequests++; break; }
            int first = Math.Min(block.Length, queue.Length - head);
            queue.AsSpan(head, first).CopyTo(block);
            queue.AsSpan(0, block.Length - first).CopyTo(block.AsSpan(first));
            head = (head + block.Length) % queue.Length;
            count -= block.Length;
            DeviceWrite(block);
            FramesDelivered += BlockFrames;
        }
    }

    public virtual void Dispose() { }
}

/// <summary>
/// The sound card, through one raylib audio stream of 32-bit float stereo. The stream's half
/// buffers are refilled when raylib reports them played.
/// </summary>
public sealed class RaylibAudioSink : BlockDeviceSink
{
    private AudioStream stream;
    private readonly bool ownsDevice;
    private bool open;

    private RaylibAudioSink(AudioStream stream, int blockFrames, bool ownsDevice) : base(blockFrames, blockFrames * 8)
    {
        this.stream = stream;
        this.ownsDevice = ownsDevice;
        open = true;
    }

    /// <summary>Opens the default sound device and a stream; null (with a log line) when there is no device.</summary>
    public static RaylibAudioSink? TryOpen(int sampleRate, int blockFrames = 1024)
    {
        try
        {
            bool owns = false;
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                owns = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warn("Audio: no sound device; sound runs silent.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(blockFrames);
            var s = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Log.Warn("Audio: could not open an audio stream; sound runs silent.");
                if (owns) Raylib.CloseAudioDevice();
                return null;
            }
            Raylib.PlayAudioStream(s);
            return new RaylibAudioSink(s, blockFrames, owns);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warn($"Audio: sound library unavailable ({e.Message}); sound runs silent.");
            return null;
        }
    }

    protected override bool DeviceWantsBlock() => open && Raylib.IsAudioStreamProcessed(stream);

    protected override unsafe void DeviceWrite(ReadOnlySpan<float> block)
    {
        fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
    }

    public override void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        if (ownsDevice) Raylib.CloseAudioDevice();
    }
}

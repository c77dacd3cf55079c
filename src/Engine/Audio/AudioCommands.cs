namespace Tenpin.Engine;

/// <summary>What the game thread tells the audio side to do to one voice, or to the whole mix.</summary>
internal enum AudioOp : byte
{
    /// <summary>Starts a frame's commands: <see cref="AudioCommand.Position"/> is the game's clock in frames.</summary>
    Batch,
    /// <summary>Plays the clip from <see cref="AudioCommand.Position"/>.</summary>
    Play,
    /// <summary>Stops the clip; one-shots carry on.</summary>
    StopMain,
    /// <summary>Stops the clip and every one-shot.</summary>
    Stop,
    Pause,
    UnPause,
    /// <summary>Moves the clip's play head to <see cref="AudioCommand.Position"/>.</summary>
    Seek,
    /// <summary>Lays the clip over the voice from <see cref="AudioCommand.Position"/>, at the volume scale in <see cref="AudioCommand.X"/>.</summary>
    OneShot,
    /// <summary>Gains left and right (X, Y), pitch (Z), loop and reverb bypass (flags).</summary>
    Params,
    /// <summary>The listener's reverb: room size, damping, dry and wet level (X, Y, Z, W).</summary>
    Listener,
    /// <summary>The voice's component is gone: its slot is free.</summary>
    Release,
    /// <summary>Every voice stops; the game sends the whole state after it.</summary>
    Reset,
}

internal struct AudioCommand
{
    public const byte Loop = 1, Bypass = 2;

    public AudioOp Op;
    public byte Flags;
    public int Voice;
    /// <summary>A play head's position (32.32 fixed point, in the clip's samples), or a batch's game frame.</summary>
    public long Position;
    public float X, Y, Z, W;
    public AudioClip? Clip;
}

/// <summary>
/// The one-way road from the game thread to the audio side: a ring of commands with one writer and one
/// reader and no lock. The writer's commands become visible to the reader only when it publishes them,
/// a frame's worth at a time, so the audio side never sees half of a frame's changes. A full ring never
/// blocks the writer: what it could not take is dropped and the writer is told to send the whole state again.
/// </summary>
internal sealed class CommandQueue
{
    private readonly AudioCommand[] ring;
    private readonly int mask;
    private long written;            // writer only
    private long published;          // written by the writer, read by the reader
    private long read;               // written by the reader, read by the writer
    private bool batchOpen;          // writer only: the commands since the last publish have their header
    private long openStamp;          // writer only: that header's frame
    private long publishedStamp;     // the frame of the newest published header

    public CommandQueue(int capacity)
    {
        if (capacity < 16 || (capacity & (capacity - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        ring = new AudioCommand[capacity];
        mask = capacity - 1;
    }

    /// <summary>Set when a command did not fit since the last publish: that frame's commands were dropped.</summary>
    public bool Overflowed { get; private set; }

    // ---- writer (the game thread)

    /// <summary>Queues a command of the frame being built, behind a header stamped with <paramref name="frame"/> when it is the frame's first.</summary>
    public void Post(in AudioCommand c, long frame)
    {
        if (Overflowed) return;
        if (!batchOpen)
        {
            if (!Put(new AudioCommand { Op = AudioOp.Batch, Position = frame })) return;
            batchOpen = true;
            openStamp = frame;
        }
        Put(c);
    }

    private bool Put(in AudioCommand c)
    {
        if (written - Volatile.Read(ref read) >= ring.Length)
        {
            Overflowed = true;
            return false;
        }
        ring[written & mask] = c;
        written++;
        return true;
    }

    /// <summary>Hands the frame's commands to the reader; false when they did not fit and were dropped.</summary>
    public bool Publish()
    {
        bool opened = batchOpen;
        batchOpen = false;
        if (Overflowed)
        {
            // the reader never saw any of them: forget the whole frame
            for (long i = Volatile.Read(ref published); i < written; i++) ring[i & mask].Clip = null;
            written = Volatile.Read(ref published);
            Overflowed = false;
            return false;
        }
        if (opened) Volatile.Write(ref publishedStamp, openStamp);
        Volatile.Write(ref published, written);
        return true;
    }

    // ---- reader (the audio side)

    /// <summary>The game frame of the newest frame of commands published: where the game is now, as the reader can know it.</summary>
    public long NewestStamp => Volatile.Read(ref publishedStamp);

    /// <summary>The next published command, if any; <see cref="Take"/> moves past it.</summary>
    public bool TryPeek(out AudioCommand c)
    {
        long r = read;
        if (r >= Volatile.Read(ref published))
        {
            c = default;
            return false;
        }
        c = ring[r & mask];
        return true;
    }

    public void Take()
    {
        long r = read;
        ring[r & mask].Clip = null; // the ring keeps no clip alive
        Volatile.Write(ref read, r + 1);
    }
}

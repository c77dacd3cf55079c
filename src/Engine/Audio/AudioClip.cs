namespace Tenpin.Engine;

/// <summary>
/// A piece of sound in memory: 32-bit float PCM, mono or stereo (interleaved), at its own sample rate.
/// Voices read clips at any rate and pitch; a clip made at a rate other than the mixer's is
/// resampled while it plays. "Samples" always means sample frames (one value per channel).
/// </summary>
public sealed class AudioClip
{
    internal readonly float[] data;

    public string name { get; set; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels { get; }
    /// <summary>Length in sample frames.</summary>
    public int samples { get; }
    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;
    public double lengthSeconds => (double)samples / frequency;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>An empty (silent) clip to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Check(lengthSamples, channels, frequency);
        return new AudioClip(name, new float[(long)lengthSamples * channels], channels, frequency);
    }

    /// <summary>A clip over a copy of <paramref name="interleaved"/> (frames × channels values).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        Check(interleaved.Length / channels, channels, frequency);
        var copy = interleaved.ToArray();
        Sanitise(copy);
        return new AudioClip(name, copy, channels, frequency);
    }

    /// <summary>Takes ownership of <paramref name="interleaved"/> without copying.</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency)
    {
        Check(interleaved.Length / channels, channels, frequency);
        return new AudioClip(name, interleaved, channels, frequency);
    }

    private static void Check(int lengthSamples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate must be 1000 to 384000 Hz.");
        if (lengthSamples < 1) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip holds at least one sample.");
    }

    /// <summary>Copies interleaved samples out, starting at frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        var src = data.AsSpan(offsetSamples * channels);
        int n = Math.Min(src.Length, destination.Length);
        src[..n].CopyTo(destination);
        return true;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/>; values past the end are dropped.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples >= samples) return false;
        var dst = data.AsSpan(offsetSamples * channels);
        int n = Math.Min(dst.Length, source.Length);
        source[..n].CopyTo(dst);
        Sanitise(dst[..n]);
        return true;
    }

    /// <summary>The loudest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (var s in data) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Reads a WAV file (16-bit PCM or 32-bit float, mono or stereo). Never throws for bad files.</summary>
    public static AudioLoadResult LoadWav(string path, string? name = null) => WavFile.Read(path, name);

    public override string ToString() => $"{name} ({samples} samples, {channels} ch, {frequency} Hz)";

    private static void Sanitise(Span<float> s)
    {
        for (int i = 0; i < s.Length; i++)
            if (!float.IsFinite(s[i])) s[i] = 0f;
    }
}

/// <summary>The result of reading a sound file: a clip, or why there is none.</summary>
public readonly record struct AudioLoadResult(AudioClip? Clip, string? Error)
{
    public bool Ok => Clip is not null;
    public static AudioLoadResult Fail(string error) => new(null, error);
}

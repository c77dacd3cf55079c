using System.Numerics;
using System.Runtime.InteropServices;

namespace Tenpin.Engine;

/// <summary>
/// A piece of sound in memory, mono or stereo (interleaved), at its own sample rate. The samples are
/// kept as 16-bit integers with one scale for the clip (its loudest sample maps to the largest integer),
/// which is half the memory of floats and as exact as a 16-bit sound file. Voices read clips at any rate and pitch;
/// a clip made at a rate other than the mixer's is resampled while it plays. "Samples" always means
/// sample frames (one value per channel).
/// </summary>
public sealed class AudioClip
{
    private const float Full = short.MaxValue;
    internal readonly short[] data;
    /// <summary>What one step of <see cref="data"/> is worth.</summary>
    internal float scale;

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

    private AudioClip(string name, short[] data, float scale, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.scale = scale;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>An empty (silent) clip to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Check(lengthSamples, channels, frequency);
        return new AudioClip(name, new short[(long)lengthSamples * channels], 1f / Full, channels, frequency);
    }

    /// <summary>A clip of <paramref name="interleaved"/> (frames × channels values); values that are not numbers become silence.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        Check(interleaved.Length / channels, channels, frequency);
        float peak = PeakOf(interleaved);
        var clip = new AudioClip(name, new short[interleaved.Length], (peak > 0f ? peak : 1f) / Full, channels, frequency);
        clip.Quantize(interleaved, 0);
        return clip;
    }

    /// <summary>A clip over 16-bit samples as a sound file holds them (full scale 32768), without copying.</summary>
    internal static AudioClip FromPcm16(string name, short[] interleaved, int channels, int frequency)
    {
        Check(interleaved.Length / channels, channels, frequency);
        return new AudioClip(name, interleaved, 1f / 32768f, channels, frequency);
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
        ToFloat(src[..n], destination[..n], scale);
        return true;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/>; values past the end are dropped.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples >= samples) return false;
        int at = offsetSamples * channels;
        int n = Math.Min(data.Length - at, source.Length);
        float peak = PeakOf(source[..n]);
        if (peak > scale * Full)
        {
            // louder than the clip can hold: what is there already is kept at a coarser step
            float wider = peak / Full, k = scale / wider;
            for (int i = 0; i < data.Length; i++) data[i] = (short)MathF.Round(data[i] * k);
            scale = wider;
        }
        Quantize(source[..n], at);
        return true;
    }

    private void Quantize(ReadOnlySpan<float> source, int at)
    {
        float inv = 1f / scale;
        var dst = data.AsSpan(at, source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            float v = source[i];
            dst[i] = float.IsFinite(v) ? (short)Math.Clamp(MathF.Round(v * inv), -Full, Full) : (short)0;
        }
    }

    private static float PeakOf(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (var v in s)
            if (float.IsFinite(v)) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>The loudest absolute sample value.</summary>
    public float Peak()
    {
        int p = 0;
        foreach (var s in data) p = Math.Max(p, Math.Abs((int)s));
        return p * scale;
    }

    /// <summary>The samples as floats, interleaved.</summary>
    internal float[] ToFloats()
    {
        var f = new float[data.Length];
        ToFloat(data, f, scale);
        return f;
    }

    /// <summary>dst[k] = src[k] · scale, in vector steps.</summary>
    internal static void ToFloat(ReadOnlySpan<short> src, Span<float> dst, float scale)
    {
        int n = src.Length, k = 0;
        if (Vector.IsHardwareAccelerated && n >= Vector<short>.Count)
        {
            var srcV = MemoryMarshal.Cast<short, Vector<short>>(src);
            var vs = new Vector<float>(scale);
            int w = Vector<float>.Count;
            for (int v = 0; v < srcV.Length; v++, k += Vector<short>.Count)
            {
                Vector.Widen(srcV[v], out var lo, out var hi);
                (Vector.ConvertToSingle(lo) * vs).CopyTo(dst[k..]);
                (Vector.ConvertToSingle(hi) * vs).CopyTo(dst[(k + w)..]);
            }
        }
        for (; k < n; k++) dst[k] = src[k] * scale;
    }

    /// <summary>Reads a WAV file (16-bit PCM or 32-bit float, mono or stereo). Never throws for bad files.</summary>
    public static AudioLoadResult LoadWav(string path, string? name = null) => WavFile.Read(path, name);

    public override string ToString() => $"{name} ({samples} samples, {channels} ch, {frequency} Hz)";
}

/// <summary>The result of reading a sound file: a clip, or why there is none.</summary>
public readonly record struct AudioLoadResult(AudioClip? Clip, string? Error)
{
    public bool Ok => Clip is not null;
    public static AudioLoadResult Fail(string error) => new(null, error);
}

/*
 * Turns WAV bytes into an AudioClip and samples back into WAV bytes. Read loads a file and hands
 * it to Decode, which walks the chunks, has CheckFormat vet the header fields and then converts
 * the samples, reporting bad content as a failed AudioLoadResult. Encode builds a 44-byte header
 * followed by the samples, and the Write overloads pass the finished array to AtomicFile. Bad
 * arguments to Encode throw instead. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Tenpin.Engine;

/// <summary>
/// Encode derives both the bytes per sample and the format code from this choice; Decode takes them
/// from the header instead.
/// </summary>
public enum WavEncoding
{
    /// <summary>16-bit signed integer PCM.</summary>
    Pcm16,
    /// <summary>32-bit IEEE float.</summary>
    Float32,
}

/// <summary>
/// Reads and writes RIFF/WAVE sound files: 16-bit PCM and 32-bit float, mono or stereo
/// (the extensible header is understood too). A file that is not one of those is refused with
/// a reason, never an exception.
/// </summary>
public static class WavFile
{
    /// <summary>
    /// FormatExtensible only says that the real code sits further on in the chunk. Decode replaces
    /// it before CheckFormat runs, so a valid file reaches that check as 1 or 3.
    /// </summary>
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioLoadResult Read(string path, string? name = null)
    {
        byte[] bytes;
        try
        {
            // File.Exists is also false for a directory, so a folder path gets this message too.
            if (!File.Exists(path)) return AudioLoadResult.Fail($"'{path}': file not found");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AudioLoadResult.Fail($"'{path}': {e.Message}");
        }
        var r = Decode(bytes, name ?? Path.GetFileNameWithoutExtension(path));
        // Decode knows only the clip name, so the path is put in front of its reason here.
        return r.Ok ? r : AudioLoadResult.Fail($"'{path}': {r.Error}");
    }

    /// <summary>
    /// Returns at the first data chunk, so whatever follows it is not looked at. Chunks other than
    /// format and data are skipped.
    /// </summary>
    public static AudioLoadResult Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12) return AudioLoadResult.Fail("too short to be a WAV file");
        if (!file[..4].SequenceEqual("RIFF"u8)) return AudioLoadResult.Fail("not a RIFF file");
        if (!file.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioLoadResult.Fail("not a WAVE file");

        bool haveFormat = false;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        uint rate = 0;
        int pos = 12;
        // A chunk header takes 8 bytes; a shorter tail ends the walk quietly.
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // The declared size and the bytes present are both tested, because a cut-off file
                // can claim more than it holds and the slice would then throw.
                if (size < 16 || available < 16) return AudioLoadResult.Fail("format chunk too short");
                var f = file.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40 || available < 40) return AudioLoadResult.Fail("extensible format chunk too short");
                    // The extensible layout adds 8 bytes after the 16 basic ones, then a 16-byte
                    // subformat identifier whose first two bytes carry the format code: 16 + 8 =
                    // 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return AudioLoadResult.Fail("data chunk before the format chunk");
                // Must come before the division below: once it passes, blockAlign is 2, 4 or 8 and
                // cannot be zero.
                string? bad = CheckFormat(format, channels, rate, bits, blockAlign);
                if (bad is not null) return AudioLoadResult.Fail(bad);
                // a data size past the end of the file (streamed or cut-off files) keeps the whole frames present
                long bytes = Math.Min(size, available);
                // Integer division drops a partial last frame: 10 bytes of 16-bit stereo, at 4
                // bytes a frame, give 2 frames.
                int frames = (int)Math.Min(bytes / blockAlign, int.MaxValue / 2);
                if (frames < 1) return AudioLoadResult.Fail("no samples in the data chunk");
                var src = file.Slice(body, frames * blockAlign);
                if (format == FormatPcm)
                {
                    var pcm = new short[frames * channels];
                    // Counts samples, not frames, so the channels stay interleaved as they are in
                    // the file.
                    for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]);
                    return new AudioLoadResult(AudioClip.FromPcm16(name, pcm, channels, (int)rate), null);
                }
                var samples = new float[frames * channels];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(src[(i * 4)..]);
                return new AudioLoadResult(AudioClip.FromSamples(name, samples, channels, (int)rate), null);
            }
            // chunks are padded to an even length
            long next = (long)body + size + (size & 1);
            // The sum is made in long because a size near 4 GB would overflow int; passing this
            // test makes the cast below fit. With a body at 20 and size 5, the next chunk starts
            // at 20 + 5 + 1 = 26.
            if (next > file.Length) break;
            pos = (int)next;
        }
        return AudioLoadResult.Fail(haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>
    /// Gives null for a usable format, otherwise the reason for refusal. The rate limit also keeps
    /// Decode's cast of the rate to int in range.
    /// </summary>
    private static string? CheckFormat(ushort format, ushort channels, uint rate, ushort bits, ushort blockAlign)
    {
        if (format != FormatPcm && format != FormatFloat) return $"unsupported sample format {format} (16-bit PCM or 32-bit float only)";
        if (format == FormatPcm && bits != 16) return $"unsupported PCM sample size {bits} bits (16 only)";
        if (format == FormatFloat && bits != 32) return $"unsupported float sample size {bits} bits (32 only)";
        if (channels is < 1 or > 2) return $"unsupported channel count {channels} (mono or stereo only)";
        if (rate is < 1000 or > 384000) return $"unsupported sample rate {rate} Hz";
        // For 16-bit stereo the expected value is 2 * 16 / 8 = 4.
        if (blockAlign != channels * bits / 8) return $"inconsistent block size {blockAlign} for {channels} channel(s) of {bits} bits";
        return null;
    }

    /// <summary>
    /// Goes through the clip's float samples for either encoding.
    /// </summary>
    public static byte[] Encode(AudioClip clip, WavEncoding encoding = WavEncoding.Pcm16) =>
        Encode(clip.ToFloats(), clip.channels, clip.frequency, encoding);

    /// <summary>Encodes interleaved samples; values outside -1..1 are clamped for 16-bit files.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavEncoding encoding = WavEncoding.Pcm16)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        int bytesPer = encoding == WavEncoding.Pcm16 ? 2 : 4;
        long dataBytes = (long)interleaved.Length * bytesPer;
        // Leaves room for the 44 header bytes, so the total length still fits an int-sized span.
        if (dataBytes > int.MaxValue - 64) throw new ArgumentException("Too long for a WAV file.", nameof(interleaved));
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes: 44 - 8 = 36. For 100 mono 16-bit samples it
        // is 36 + 200 = 236.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], encoding == WavEncoding.Pcm16 ? FormatPcm : FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        // Bytes per second: 44100 Hz 16-bit stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)(bytesPer * 8));
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        var d = s[44..];
        // Only the 16-bit branch alters values; float samples are stored as given, even beyond
        // -1..1.
        if (encoding == WavEncoding.Pcm16)
            for (int i = 0; i < interleaved.Length; i++)
            {
                // NaN would pass through Clamp, so non-finite samples become silence first.
                // Scaling by 32767 keeps both signs symmetric: -1 gives -32767, and -32768 is not
                // written.
                float v = float.IsFinite(interleaved[i]) ? Math.Clamp(interleaved[i], -1f, 1f) : 0f;
                BinaryPrimitives.WriteInt16LittleEndian(d[(i * 2)..], (short)MathF.Round(v * 32767f));
            }
        else
            for (int i = 0; i < interleaved.Length; i++)
                BinaryPrimitives.WriteSingleLittleEndian(d[(i * 4)..], interleaved[i]);
        return b;
    }

    /// <summary>Writes a clip as a WAV file (atomically: the old file stays until the new one is complete).</summary>
    public static void Write(string path, AudioClip clip, WavEncoding encoding = WavEncoding.Pcm16) =>
        AtomicFile.WriteAllBytes(path, Encode(clip, encoding));

    /// <summary>
    /// Encoding finishes before AtomicFile is called, so a rejected argument leaves an existing
    /// file untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavEncoding encoding = WavEncoding.Pcm16) =>
        AtomicFile.WriteAllBytes(path, Encode(interleaved, channels, sampleRate, encoding));
}

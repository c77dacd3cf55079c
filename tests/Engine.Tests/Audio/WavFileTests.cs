/*
 * Checks writing and reading of WAV data: a round trip through a real file, refusal of damaged
 * input with a reason, and tolerance for unusual but readable files. The damaged files all start
 * from one small valid file in which a few header bytes are changed at fixed offsets, so those
 * tests depend on the 44-byte header that WavFile.Encode writes. Failures are expected as result
 * objects with an error text, not as exceptions.
 */
using System.Buffers.Binary;

namespace Tenpin.Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(WavEncoding.Pcm16, 1, 44100)]
    [InlineData(WavEncoding.Pcm16, 2, 48000)]
    [InlineData(WavEncoding.Float32, 1, 22050)]
    [InlineData(WavEncoding.Float32, 2, 96000)]
    public void ClipsSurviveAWriteAndReadBack(WavEncoding encoding, int channels, int rate)
    {
        var data = new float[301 * channels];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.37f) * 0.95f;
        // Both ends of the range are included because +1 is the awkward one: 1 * 32768 is one more
        // than a 16-bit sample can hold. Limiting it to 32767 costs one step, which the tolerance
        // of 1.5 steps allows.
        data[0] = 1f;
        data[1] = -1f;
        var clip = AudioClip.FromSamples("tone", data, channels, rate);
        var path = Path.Combine(Path.GetTempPath(), $"tenpin-wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.Write(path, clip, encoding);
            var r = AudioClip.LoadWav(path);
            Assert.True(r.Ok, r.Error);
            var back = r.Clip!;
            Assert.Equal((channels, rate, 301), (back.channels, back.frequency, back.samples));
            // The name comes from the file, not from the clip that was written.
            Assert.Equal(Path.GetFileNameWithoutExtension(path), back.name);
            var got = new float[data.Length];
            back.GetData(got, 0);
            // clips hold 16-bit samples, so both kinds of file give them back within a 16-bit step
            const float tolerance = 1.5f / 32768f;
            for (int i = 0; i < data.Length; i++) Assert.InRange(got[i] - data[i], -tolerance, tolerance);
        }
        finally { File.Delete(path); }
    }

    // 44-byte header (fmt at 12, data at 36) and four 16-bit mono samples
    private static byte[] Good() => WavFile.Encode(new float[] { 0.1f, -0.2f, 0.3f, -0.4f }, 1, 48000);

    /// <summary>
    /// Builds a new file for each call, so one row's edit can't leak into another.
    /// </summary>
    private static byte[] With(Action<byte[]> edit)
    {
        var b = Good();
        edit(b);
        return b;
    }

    /// <summary>
    /// Offsets used by the edits: 16 format chunk size, 20 sample format, 22 channels, 24 rate, 32
    /// block size, 34 bits per sample, 40 data size. The 8-bit and 6-channel rows also correct the
    /// block size (1 byte, and 6 * 2 = 12) so that it is not the first thing wrong. The 24-bit row
    /// leaves it at 2, so the sample size has to be reported in spite of that mismatch. In the last
    /// row, a data size of 1 byte is less than one 2-byte sample.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", Array.Empty<byte>(), "too short" },
        { "not RIFF", With(b => b[0] = (byte)'X'), "not a RIFF" },
        { "not WAVE", With(b => b[8] = (byte)'X'), "not a WAVE" },
        { "ADPCM", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 2)), "unsupported sample format 2" },
        { "8-bit", With(b => { BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 8); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 1); }), "PCM sample size 8" },
        { "24-bit", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 24)), "PCM sample size 24" },
        { "16-bit float", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 3)), "float sample size 16" },
        { "6 channels", With(b => { BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 6); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 12); }), "channel count 6" },
        { "no rate", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), 0)), "sample rate 0" },
        { "odd block size", With(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 3)), "inconsistent block size" },
        { "short fmt", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 8)), "format chunk too short" },
        { "no data", Good()[..36], "no data chunk" },
        { "data first", With(b => { "data"u8.CopyTo(b.AsSpan(12)); "fmt "u8.CopyTo(b.AsSpan(36)); }), "data chunk before the format" },
        { "no samples", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 1)), "no samples" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void BadFilesAreRefusedWithAReason(string what, byte[] file, string reason)
    {
        var r = WavFile.Decode(file, what);
        Assert.False(r.Ok);
        Assert.Null(r.Clip);
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void AMissingFileIsAResultNotAnException()
    {
        // Nothing creates this file, so the load has to report its absence.
        var r = AudioClip.LoadWav(Path.Combine(Path.GetTempPath(), "tenpin-no-such-file.wav"));
        Assert.False(r.Ok);
        Assert.Contains("not found", r.Error);
    }

    [Fact]
    public void ExtraChunksExtensibleHeadersAndACutOffDataChunkAreRead()
    {
        // RIFF, WAVE, a LIST chunk of odd length (padded), an extensible float fmt, then data claiming more than is there
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The u8 literals are written as raw bytes, whereas a string would get a length prefix.
        // The RIFF size stays 0, so reading must not depend on it.
        w.Write("RIFF"u8); w.Write(0u); w.Write("WAVE"u8);
        // The size says 3 but 4 bytes follow: chunks start at even offsets, and a reader that
        // skips the pad byte wrongly would miss the format chunk.
        w.Write("LIST"u8); w.Write(3u); w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("fmt "u8); w.Write(40u);
        // 0xFFFE marks the extensible format, whose real sample format stands further on. A frame
        // is 2 channels * 4 bytes = 8 bytes.
        w.Write((ushort)0xFFFE); w.Write((ushort)2); w.Write(32000u); w.Write(32000u * 8); w.Write((ushort)8); w.Write((ushort)32);
        // 22 is the size of the extension, which makes the chunk 16 + 2 + 22 = 40 bytes; then come
        // the valid bits and the speaker mask.
        w.Write((ushort)22); w.Write((ushort)32); w.Write(3u);
        w.Write((ushort)3); w.Write(new byte[14]); // sub-format: float
        // The chunk claims 1000 bytes but only 5 * 4 = 20 follow. At 8 bytes a frame that makes
        // two whole frames, and the lone 0.125 is dropped.
        w.Write("data"u8); w.Write(1000u);
        foreach (var f in new[] { 0.5f, -0.5f, 0.25f, -0.25f, 0.125f }) w.Write(f); // two and a half frames
        var r = WavFile.Decode(ms.ToArray(), "x");
        Assert.True(r.Ok, r.Error);
        Assert.Equal((2, 32000, 2), (r.Clip!.channels, r.Clip.frequency, r.Clip.samples));
        var got = new float[4];
        r.Clip.GetData(got, 0);
        // The clip holds 16-bit steps, so the values are rounded to multiples of 1/32768 before
        // the exact comparison; the expected ones lie on that grid.
        Assert.Equal(new[] { 0.5f, -0.5f, 0.25f, -0.25f }, got.Select(x => MathF.Round(x * 32768f) / 32768f));
    }
}

/*
 * Tests `FontFileCheck.IsUsable` on the shipped fonts, which must pass, and on damaged, random and
 * shortened bytes, which must be refused. The damage is aimed: `Table` finds a table through the
 * font's own directory, and `Put16` and `Put32` overwrite a field in place, big-endian as the
 * format stores it. Each case starts from bytes freshly read by `Shipped`, so that damage does not
 * carry over into another test.
 */
using System.Buffers.Binary;
using Tenpin.Engine;

namespace Tenpin.Engine.Tests;

/// <summary>A font is checked before the native rasterizer sees it: a damaged one is refused, never read past its end.</summary>
public class FontFileCheckTests
{
    private static byte[] Shipped(bool bold) => File.ReadAllBytes(UiFonts.FindFontFile(bold) ?? throw new FileNotFoundException("the shipped font"));

    // where a table of the font starts and how long it is
    private static (int offset, int length) Table(byte[] f, string tag)
    {
        // The table count is at byte 4. After the 12-byte header come entries of 16 bytes: tag,
        // checksum, offset and length, so the last two are at +8 and +12.
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            int e = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(f, e, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(e + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(e + 12)));
        }
        throw new KeyNotFoundException(tag);
    }

    private static void Put16(byte[] f, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at), (ushort)v);
    private static void Put32(byte[] f, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), v);

    [Fact]
    public void TheShippedFontsPass()
    {
        foreach (bool bold in new[] { false, true })
            Assert.True(FontFileCheck.IsUsable(Shipped(bold), out var why), why);
    }

    /// <summary>
    /// Each action changes the array in place and keeps its length. Even the font cut in half only
    /// has its second half zeroed; arrays that are really shorter are tested separately below.
    /// </summary>
    public static TheoryData<string, Action<byte[]>> Damage => new()
    {
        { "a wrong version", f => Put32(f, 0, 0x12345678) },
        { "a table directory past the end", f => Put16(f, 4, 4000) },
        { "a table past the end", f => Put32(f, 12 + 8, (uint)f.Length - 4) },
        { "a head without its magic", f => Put32(f, Table(f, "head").offset + 12, 0) },
        { "more metrics than glyphs", f => Put16(f, Table(f, "hhea").offset + 34, 0xFFFF) },
        { "a glyph past the outlines", f => { var (o, _) = Table(f, "loca"); for (int i = 0; i < 64; i++) f[o + 40 + i] = 0xFF; } },
        { "a character map outside its table", f => Put32(f, Table(f, "cmap").offset + 8, 0x7FFFFFF0) },
        { "a character map's groups past its end", f =>
            {
                var (o, _) = Table(f, "cmap");
                // The character map table holds its map count at +2 and 8-byte records from +4,
                // each with an offset relative to the table in its last four bytes.
                int maps = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(o + 2));
                for (int i = 0; i < maps; i++)
                {
                    int sub = o + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(o + 4 + 8 * i + 4));
                    int format = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub));
                    // Claims 32767 segments, as this field stores twice their number. Every map of
                    // format 4 or 12 is spoiled, so the check cannot fall back on an intact one of
                    // these.
                    if (format == 4) Put16(f, sub + 6, 0xFFFE);
                    if (format == 12) Put32(f, sub + 12, 0x0FFFFFFF);
                }
            }
        },
        { "the file cut in half", f => Array.Clear(f, f.Length / 2, f.Length - f.Length / 2) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFontIsRefusedWithWhatIsWrong(string damage, Action<byte[]> spoil)
    {
        var font = Shipped(false);
        spoil(font);
        Assert.False(FontFileCheck.IsUsable(font, out var why), damage);
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void RandomAndTruncatedBytesAreRefused()
    {
        // The fixed seed makes a failure repeatable. Lengths run from 0 to 199,999.
        var rng = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            var junk = new byte[rng.Next(0, 200_000)];
            rng.NextBytes(junk);
            Assert.False(FontFileCheck.IsUsable(junk, out _));
        }
        var font = Shipped(true);
        // 11 is one byte short of the header, while the last length keeps all but the final 4096
        // bytes, so the start of the font is intact and its end is missing.
        foreach (int length in new[] { 0, 11, 100, 5000, font.Length / 3, font.Length - 4096 })
            Assert.False(FontFileCheck.IsUsable(font.AsSpan(0, length), out _), $"{length} bytes");
    }
}

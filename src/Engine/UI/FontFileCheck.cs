/*
 * Validates a TrueType font held in memory and reports the first fault as text. IsUsable is the
 * entry point: it runs Check and turns an out-of-range read into a refusal. Check works from the
 * outside in, from table directory to header values, glyph offsets, outlines and character maps,
 * and each stage relies on numbers the earlier ones have accepted. CheckGlyph calls itself for the
 * parts of composite glyphs. No state is kept between calls, and the font's bytes are only read.
 */
using System.Buffers.Binary;

namespace Tenpin.Engine;

/// <summary>
/// Checks a TrueType font before its bytes go to the native rasterizer, which reads the file's tables
/// without bounds checks: a damaged file would read past its end and take the process down. A file
/// passes when its table directory, the tables the rasterizer reads (head, maxp, hhea, hmtx, loca, glyf,
/// cmap) and every glyph's outline lie within the file and agree with one another.
/// </summary>
public static class FontFileCheck
{
    /// <summary>A larger font file is refused outright (the shipped ones are well under 1 MB).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Check confirms that each of these is present before calling Table, whose dictionary lookup
    /// would otherwise throw a KeyNotFoundException, which IsUsable does not catch.
    /// </summary>
    private static readonly string[] Required = { "head", "maxp", "hhea", "hmtx", "loca", "glyf", "cmap" };

    /// <summary>Whether the bytes are a TrueType font the rasterizer can read; <paramref name="why"/> says what is wrong when not.</summary>
    public static bool IsUsable(ReadOnlySpan<byte> font, out string why)
    {
        why = "";
        try
        {
            why = Check(font) ?? "";
            return why.Length == 0;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // Slices and indexers throw when they leave their span, so the checks may read a field
            // without testing its position first; such a read ends here.
            why = "a table runs past the end of the file";
            return false;
        }
    }

    /// <summary>
    /// TrueType stores its numbers big-endian, whatever the machine's own byte order.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    private static short I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));

    /// <summary>
    /// Returns null when the font passes, otherwise the first fault found.
    /// </summary>
    private static string? Check(ReadOnlySpan<byte> f)
    {
        if (f.Length > MaxBytes) return "the file is too large";
        if (f.Length < 12) return "the file is too short";
        uint version = U32(f, 0);
        if (version != 0x00010000 && version != 0x74727565) return "not a TrueType font";
        int tables = U16(f, 4);
        if (tables is < 1 or > 256) return "a bad table count";
        if (12L + 16L * tables > f.Length) return "the table directory runs past the end";

        var found = new Dictionary<string, (int offset, int length)>();
        for (int i = 0; i < tables; i++)
        {
            int e = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(f.Slice(e, 4));
            uint offset = U32(f, e + 8), length = U32(f, e + 12);
            // The sum is taken in 64 bits because two large 32-bit values could wrap round to a
            // small one. Passing also proves that both fit the int casts below, as the file is at
            // most MaxBytes long.
            if ((ulong)offset + length > (ulong)f.Length) return $"table '{tag}' runs past the end";
            // If a tag occurs twice, the first entry is the one kept and checked.
            found.TryAdd(tag, ((int)offset, (int)length));
        }
        foreach (var tag in Required)
            if (!found.ContainsKey(tag)) return $"table '{tag}' is missing";

        var head = Table(f, found, "head");
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "a bad 'head' table";
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) return "a bad unit size";
        int locaFormat = I16(head, 50);
        if (locaFormat is not (0 or 1)) return "a bad glyph index format";

        var maxp = Table(f, found, "maxp");
        if (maxp.Length < 6) return "a bad 'maxp' table";
        int glyphCount = U16(maxp, 4);
        if (glyphCount < 1) return "no glyphs";

        var hhea = Table(f, found, "hhea");
        if (hhea.Length < 36) return "a bad 'hhea' table";
        int metrics = U16(hhea, 34);
        if (metrics < 1 || metrics > glyphCount) return "a bad metrics count";
        // The first glyphs have 4-byte entries (advance and bearing), the rest only a 2-byte
        // bearing: 100 glyphs with 3 metrics need 12 + 194 = 206 bytes.
        if (Table(f, found, "hmtx").Length < 4L * metrics + 2L * (glyphCount - metrics)) return "the 'hmtx' table is short";

        var loca = Table(f, found, "loca");
        var glyf = Table(f, found, "glyf");
        int entry = locaFormat == 0 ? 2 : 4;
        // One entry more than there are glyphs, since a glyph ends where the next one starts.
        if (loca.Length < (long)(glyphCount + 1) * entry) return "the 'loca' table is short";
        var starts = new int[glyphCount + 1];
        for (int g = 0; g <= glyphCount; g++)
        {
            // The short format stores half the offset. A long holds the full unsigned 32-bit value
            // until it has been compared with the table's length.
            long at = locaFormat == 0 ? 2L * U16(loca, 2 * g) : U32(loca, 4 * g);
            // Offsets may repeat but never fall, so CheckGlyph can slice from one start to the
            // next without a negative length.
            if (at > glyf.Length || (g > 0 && at < starts[g - 1])) return "a glyph lies outside the 'glyf' table";
            starts[g] = (int)at;
        }
        for (int g = 0; g < glyphCount; g++)
            if (CheckGlyph(glyf, starts, g, glyphCount, 0) is { } bad) return $"glyph {g}: {bad}";

        return CheckCmap(Table(f, found, "cmap"));
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, Dictionary<string, (int offset, int length)> found, string tag) =>
        f.Slice(found[tag].offset, found[tag].length);

    // the outline of one glyph: a simple one's points, or a composite's parts (which may not nest deeply or loop)
    private static string? CheckGlyph(ReadOnlySpan<byte> glyf, int[] starts, int g, int glyphCount, int depth)
    {
        // Also what stops a loop through several glyphs, such as 5 using 7 and 7 using 5, which
        // the test for a part that is itself does not see.
        if (depth > 8) return "its parts nest too deeply";
        int at = starts[g], end = starts[g + 1];
        if (end == at) return null; // no outline (a space)
        if (end - at < 10) return "a short outline";
        var s = glyf[at..end];
        int contours = I16(s, 0);
        if (contours >= 0)
        {
            int p = 10;
            int points = 0;
            for (int c = 0; c < contours; c++)
            {
                // Each contour stores the index of its last point, so adding one gives the running
                // point count: ends 3 and 7 mean 4, then 8 points.
                int last = U16(s, p + 2 * c) + 1;
                if (last <= points && c > 0) return "its contours go backwards";
                points = last;
            }
            p += 2 * contours;
            int instructions = U16(s, p);
            p += 2 + instructions;
            // the flags, then as many x and y bytes as they ask for
            int xBytes = 0, yBytes = 0;
            for (int n = 0; n < points;)
            {
                byte flag = s[p++];
                int repeat = 1;
                // A repeated flag is stored once, followed by the number of extra points it
                // covers.
                if ((flag & 8) != 0) repeat += s[p++];
                // A coordinate takes one byte, none when it is unchanged, or else two. Flag 9 with
                // repeat byte 3 covers 4 points and asks for 8 x bytes and 8 y bytes.
                int x = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
                int y = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
                xBytes += x * repeat;
                yBytes += y * repeat;
                n += repeat;
            }
            if (p + xBytes + yBytes > s.Length) return "its points run past its end";
            return null;
        }
        if (contours != -1) return "a bad contour count";
        int q = 10;
        while (true)
        {
            ushort flags = U16(s, q);
            int part = U16(s, q + 2);
            if (part >= glyphCount) return "a part that is not a glyph";
            if (part == g) return "a part that is itself";
            // Flags and glyph index take 4 bytes, then come two arguments of one or two bytes
            // each, then an optional scale of 2, 4 or 8 bytes. Flags 0x29 make a part of 4 + 4 + 2
            // = 10 bytes, with another to follow.
            q += 4 + ((flags & 1) != 0 ? 4 : 2);
            if ((flags & 8) != 0) q += 2;
            else if ((flags & 0x40) != 0) q += 4;
            else if ((flags & 0x80) != 0) q += 8;
            if (q > s.Length) return "its parts run past its end";
            if (CheckGlyph(glyf, starts, part, glyphCount, depth + 1) is { } bad) return bad;
            if ((flags & 0x20) == 0) return null;
        }
    }

    // the character maps: every subtable's header and extent inside the table
    private static string? CheckCmap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "a bad 'cmap' table";
        int count = U16(cmap, 2);
        if (4L + 8L * count > cmap.Length) return "the character maps run past their table";
        for (int i = 0; i < count; i++)
        {
            uint offset = U32(cmap, 4 + 8 * i + 4);
            if (offset + 4L > cmap.Length) return "a character map lies outside its table";
            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            // The length field's place and width depend on the format; -1 marks a format not
            // listed here.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(sub, 2),
                8 or 10 or 12 or 13 => U32(sub, 4),
                14 => U32(sub, 2),
                _ => -1,
            };
            if (length < 0) continue; // a map the rasterizer never reads
            if (length > sub.Length) return "a character map runs past its table";
            // Cut to its stated length, so the reads below cannot stray into a neighbouring map.
            sub = sub[..(int)length];
            switch (format)
            {
                case 0 when length < 262:
                    return "a short byte map";
                case 4:
                    if (length < 16) return "a short segment map";
                    int segments = U16(sub, 6) / 2;
                    // Four 2-byte arrays hold the segments, beside 16 fixed bytes: 3 segments need
                    // 40 bytes.
                    if (16L + 8L * segments > length) return "a segment map's segments run past it";
                    break;
                case 6:
                    if (length < 10 || 10L + 2L * U16(sub, 8) > length) return "a short trimmed map";
                    break;
                case 12 or 13:
                    if (length < 16 || 16L + 12L * U32(sub, 12) > length) return "a group map's groups run past it";
                    break;
            }
        }
        return null;
    }
}

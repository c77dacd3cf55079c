/*
 * Turns marked-up label text into plain text plus styled runs whose offsets index the plain text,
 * not the source. Parse scans once, lets TryReadTag judge a '<', and closes the current run before
 * a style change, so a run carries the style in force while its characters were appended. Colours
 * and sizes nest through stacks, bold through a counter. These buffers are kept per thread and
 * cleared when a parse starts.
 */
using System.Text;

namespace Tenpin.Engine;

/// <summary>A stretch of text with one style: colour (or the label's own), size (0 = the label's) and weight.</summary>
public readonly struct TextRun : IEquatable<TextRun>
{
    /// <summary>
    /// Counted in the text that Parse returns: "&lt;b&gt;Hi&lt;/b&gt;!" gives the runs 0+2 bold and
    /// 2+1 plain.
    /// </summary>
    public readonly int start;
    public readonly int length;
    public readonly Color? color;
    public readonly int size;
    public readonly bool bold;

    public TextRun(int start, int length, Color? color, int size, bool bold)
    {
        this.start = start; this.length = length; this.color = color; this.size = size; this.bold = bold;
    }

    public bool Equals(TextRun o) => start == o.start && length == o.length && color == o.color && size == o.size && bold == o.bold;
    public override bool Equals(object? obj) => obj is TextRun r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(start, length, color, size, bold);
    public override string ToString() => $"[{start}+{length} {(color?.ToString() ?? "-")} size {size}{(bold ? " bold" : "")}]";
}

/// <summary>
/// The rich-text subset of labels: &lt;color=#RRGGBB&gt; or #RRGGBBAA, &lt;size=N&gt; and &lt;b&gt;, each with its
/// closing tag, nestable. Anything else, a malformed tag or a closing tag with nothing open, stays as
/// literal text; a tag left open runs to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// An initializer on a thread-static field would run on one thread alone, so Parse creates the
    /// buffers on first use.
    /// </summary>
    [ThreadStatic] private static StringBuilder? builder;
    [ThreadStatic] private static List<Color>? colorStack;
    [ThreadStatic] private static List<int>? sizeStack;

    /// <summary>Splits <paramref name="text"/> into runs; returns the text without its tags.</summary>
    public static string Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        var sb = builder ??= new StringBuilder();
        var colors = colorStack ??= new List<Color>();
        var sizes = sizeStack ??= new List<int>();
        sb.Clear(); colors.Clear(); sizes.Clear();
        int bold = 0;
        int runStart = 0;

        // Must run before the stacks or the bold count change, since it reads the style from them.
        // Tags side by side, as in "<b><size=20>", add no empty run.
        void Flush()
        {
            int len = sb.Length - runStart;
            if (len > 0)
                runs.Add(new TextRun(runStart, len, colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : 0, bold > 0));
            runStart = sb.Length;
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<' && TryReadTag(text, i, out var tag, out int end))
            {
                // A closing tag looks at its own kind alone, so kinds may overlap: in
                // "<b><color=#FF0000>x</b>y</color>" x is bold red and y red.
                bool applies = tag.kind switch
                {
                    TagKind.CloseBold => bold > 0,
                    TagKind.CloseColor => colors.Count > 0,
                    TagKind.CloseSize => sizes.Count > 0,
                    _ => true,
                };
                if (applies)
                {
                    Flush();
                    switch (tag.kind)
                    {
                        case TagKind.Bold: bold++; break;
                        case TagKind.CloseBold: bold--; break;
                        case TagKind.Color: colors.Add(tag.color); break;
                        case TagKind.CloseColor: colors.RemoveAt(colors.Count - 1); break;
                        case TagKind.Size: sizes.Add(tag.size); break;
                        case TagKind.CloseSize: sizes.RemoveAt(sizes.Count - 1); break;
                    }
                    // Lands on the '>', which the loop's increment then passes.
                    i = end;
                    continue;
                }
            }
            sb.Append(ch);
        }
        Flush();
        return sb.ToString();
    }

    private enum TagKind { Bold, CloseBold, Color, CloseColor, Size, CloseSize }

    private struct Tag
    {
        public TagKind kind;
        public Color color;
        public int size;
    }

    private static bool TryReadTag(string text, int open, out Tag tag, out int end)
    {
        tag = default;
        end = text.IndexOf('>', open + 1);
        if (end < 0) return false;
        var body = text.AsSpan(open + 1, end - open - 1);
        // In "a < b <b>x" the first '<' would pair with the tag's '>'. Refusing it leaves that '<'
        // literal and lets the second one be tried by itself.
        if (body.IndexOf('<') >= 0) return false;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.kind = TagKind.Bold; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag.kind = TagKind.CloseBold; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag.kind = TagKind.CloseColor; return true; }
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase)) { tag.kind = TagKind.CloseSize; return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(body[6..]);
            // The lengths count the '#', so 7 is RRGGBB and 9 is RRGGBBAA.
            if (v.Length is not (7 or 9) || v[0] != '#') return false;
            foreach (var c in v[1..]) if (!char.IsAsciiHexDigit(c)) return false;
            if (!Color.TryParseHex(v.ToString(), out var col)) return false;
            tag.kind = TagKind.Color;
            tag.color = col;
            return true;
        }
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(body[5..]);
            // Four digits at most means int.Parse cannot overflow; "0020" is read as 20.
            if (v.Length == 0 || v.Length > 4) return false;
            foreach (var c in v) if (!char.IsAsciiDigit(c)) return false;
            int n = int.Parse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
            // Zero is refused because a run uses it for the label's own size.
            if (n < 1 || n > 1000) return false;
            tag.kind = TagKind.Size;
            tag.size = n;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // The length test keeps a lone quote from being cut as both ends. Trimming comes first, so
        // spaces inside the quotes stay and make the value invalid.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }
}

/*
 * Breaks parsed text into lines and gives each character a position, in units local to the text
 * rectangle. Build walks the runs with a pen, closes lines through EndLine, then makes a second
 * pass for heights, because a line's largest size is known only once it is complete. Align must
 * follow Build, and shifts the finished lines by the free space. The glyph and line lists are
 * reused, so each Build replaces the previous result.
 */
namespace Tenpin.Engine;

/// <summary>Nine ways to place text in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal struct PlacedGlyph
{
    public int codepoint;
    /// <summary>Left edge and top of the line box, local units, y down from the rectangle's top-left.</summary>
    public float x, y;
    public float advance;
    /// <summary>Em size.</summary>
    public float size;
    /// <summary>
    /// Index into the run list given to Build, which a reader needs to find the glyph's colour and
    /// weight.
    /// </summary>
    public int run;
}

internal struct TextLine
{
    /// <summary>
    /// A range in the glyph list; trailing spaces are counted here but left out of the width.
    /// </summary>
    public int first, count;
    public float x, top, width, height, size;
}

/// <summary>Places the characters of parsed text: word wrap, explicit breaks, line spacing, alignment.</summary>
internal sealed class TextLayout
{
    public readonly List<PlacedGlyph> glyphs = new();
    public readonly List<TextLine> lines = new();
    /// <summary>Widest line and total height, local units.</summary>
    public float width, height;
    /// <summary>Size the layout was made at (after best fit).</summary>
    public float usedSize;

    private int lineStart;
    private float penX, lineMax;
    /// <summary>
    /// Index of the glyph after the latest space on this line, or -1 when there has been none.
    /// </summary>
    private int breakAt;

    public void Build(string plain, List<TextRun> runs, float baseSize, float sizeScale, bool wrap, float maxWidth,
                      float lineSpacing, IGlyphMetrics metrics)
    {
        glyphs.Clear();
        lines.Clear();
        lineStart = 0; penX = 0; lineMax = 0; breakAt = -1;
        usedSize = baseSize * sizeScale;
        float currentSize = usedSize;
        for (int ri = 0; ri < runs.Count; ri++)
        {
            var run = runs[ri];
            // A run without its own size uses the base size, and both are scaled: at scale 0.5, a
            // base of 24 gives 12 and a run of 40 gives 20.
            float size = (run.size > 0 ? run.size : baseSize) * sizeScale;
            currentSize = size;
            int end = run.start + run.length;
            for (int k = run.start; k < end; k++)
            {
                char ch = plain[k];
                int cp = ch;
                if (char.IsHighSurrogate(ch) && k + 1 < end && char.IsLowSurrogate(plain[k + 1]))
                {
                    cp = char.ConvertToUtf32(ch, plain[k + 1]);
                    k++;
                }
                if (ch == '\n') { EndLine(glyphs.Count, size); continue; }
                if (ch == '\r') continue;
                if (ch == '\t') cp = ' ';
                float adv = metrics.Advance(cp, run.bold) * size;
                // Spaces may hang past the edge, so they never start a line through wrapping. The
                // last test lets a character wider than the rectangle stand alone instead of
                // producing empty lines.
                if (wrap && cp != ' ' && penX + adv > maxWidth + 0.01f && glyphs.Count > lineStart)
                {
                    // Take "aa bbb" with advances of 10 and width 50: the third b would end at 60,
                    // and breakAt is 3. Glyphs 0 to 2 stay, the two placed b's move from 30 and 40
                    // to 0 and 10, and the pen resumes at 20.
                    if (breakAt > lineStart && breakAt < glyphs.Count)
                    {
                        // carry the word being written over to the next line
                        int carried = breakAt;
                        // EndLine clears the pen and the line's largest size, so the pen is saved
                        // here and the size is rebuilt from the carried glyphs.
                        float pen = penX;
                        EndLine(carried, size);
                        float shift = glyphs[carried].x;
                        for (int g = carried; g < glyphs.Count; g++)
                        {
                            var pg = glyphs[g];
                            pg.x -= shift;
                            glyphs[g] = pg;
                            if (pg.size > lineMax) lineMax = pg.size;
                        }
                        penX = pen - shift;
                    }
                    else
                    {
                        // break before this character: after a space, or inside a word too long for a line
                        EndLine(glyphs.Count, size);
                    }
                }
                glyphs.Add(new PlacedGlyph { codepoint = cp, x = penX, advance = adv, size = size, run = ri });
                penX += adv;
                if (size > lineMax) lineMax = size;
                if (cp == ' ') breakAt = glyphs.Count;
            }
        }
        // Closes the last line even when it is empty, so empty text still has one line and a final
        // newline adds another.
        EndLine(glyphs.Count, currentSize);

        // vertical placement
        float y = 0;
        width = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float natural = l.size * UiFonts.LineHeightEm;
            l.top = y;
            l.height = natural;
            // Mixed sizes share the baseline of the line's largest glyph, so smaller glyphs start
            // lower.
            float baseline = y + l.size * UiFonts.AscentEm;
            for (int g = l.first; g < l.first + l.count; g++)
            {
                var pg = glyphs[g];
                pg.y = baseline - pg.size * UiFonts.AscentEm;
                glyphs[g] = pg;
            }
            lines[i] = l;
            y += i < lines.Count - 1 ? natural * lineSpacing : natural;
            if (l.width > width) width = l.width;
        }
        height = y;
    }

    private void EndLine(int end, float sizeIfEmpty)
    {
        float w = 0;
        // Searches backwards for the last visible glyph, so trailing spaces do not push centred or
        // right-aligned text aside.
        for (int g = end - 1; g >= lineStart; g--)
        {
            var pg = glyphs[g];
            if (pg.codepoint == ' ') continue;
            w = pg.x + pg.advance;
            break;
        }
        lines.Add(new TextLine { first = lineStart, count = end - lineStart, width = w, size = lineMax > 0 ? lineMax : sizeIfEmpty });
        lineStart = end;
        penX = 0;
        lineMax = 0;
        breakAt = -1;
    }

    /// <summary>Moves the lines to their place in a rectangle of the given size.</summary>
    public void Align(float rectWidth, float rectHeight, TextAnchor anchor)
    {
        // Relies on the enum's order, three columns by three rows: MiddleRight is 5, giving column
        // 2 (hx 1) and row 1 (vy 0.5).
        int a = (int)anchor;
        float hx = (a % 3) * 0.5f;
        float vy = (a / 3) * 0.5f;
        float dy = (rectHeight - height) * vy;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float dx = (rectWidth - l.width) * hx;
            l.x = dx;
            // Added to the existing position, so Align may run only once per Build.
            l.top += dy;
            lines[i] = l;
            for (int g = l.first; g < l.first + l.count; g++)
            {
                var pg = glyphs[g];
                pg.x += dx;
                pg.y += dy;
                glyphs[g] = pg;
            }
        }
    }
}

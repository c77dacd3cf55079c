/*
 * Checks how UI text is parsed, measured and laid out, with no window open. The rich text cases
 * call the parser directly and compare a printed form of its runs. The layout cases go through
 * Label, which puts a text on a fresh canvas; a HeadlessHost with UiModule installed has to exist
 * before that call. Character width and line height are then fixed shares of the font size, so the
 * expected line counts, sizes and offsets can be worked out by hand.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class UiTextTests
{
    /// <summary>Runs written as "text|color|size|b" joined by "; " (color "-" is the label's own).</summary>
    [Theory]
    [InlineData("plain", "plain", "plain|-|0|")]
    [InlineData("<b>Score</b>!", "Score!", "Score|-|0|b; !|-|0|")]
    [InlineData("<color=#FFD700>120</color> gold", "120 gold", "120|FFD700FF|0|;  gold|-|0|")]
    [InlineData("<color=#00FF0080>half</color>", "half", "half|00FF0080|0|")]
    [InlineData("<size=40>Big <b>bold</b></size> end", "Big bold end", "Big |-|40|; bold|-|40|b;  end|-|0|")]
    [InlineData("<color=#FF0000>a<color=#0000FF>b</color>c</color>", "abc", "a|FF0000FF|0|; b|0000FFFF|0|; c|FF0000FF|0|")]
    [InlineData("<b>left open", "left open", "left open|-|0|b")]
    [InlineData("x</b>y", "x</b>y", "x</b>y|-|0|")]                        // closing tag with nothing open
    [InlineData("<i>no</i>", "<i>no</i>", "<i>no</i>|-|0|")]                // not in the subset
    [InlineData("<color=red>x</color>", "<color=red>x</color>", "<color=red>x</color>|-|0|")] // malformed value, then a stray close
    [InlineData("<size=0>x", "<size=0>x", "<size=0>x|-|0|")]
    [InlineData("a < b > c", "a < b > c", "a < b > c|-|0|")]
    [InlineData("<size=\"30\">q</size>", "q", "q|-|30|")]
    [InlineData("", "", "")]
    public void RichTextIsSplitIntoRuns(string source, string shown, string expectedRuns)
    {
        var runs = new List<TextRun>();
        var plain = RichText.Parse(source, runs);
        Assert.Equal(shown, plain);
        // Start and length index into the plain text, not the source, so a run that still counted
        // tag characters would print the wrong words here. An empty source gives no runs and so an
        // empty description.
        var described = string.Join("; ", runs.Select(r =>
            $"{plain.Substring(r.start, r.length)}|{(r.color is { } c ? Hex(c) : "-")}|{r.size}|{(r.bold ? "b" : "")}"));
        Assert.Equal(expectedRuns, described);
    }

    /// <summary>
    /// Rounds instead of truncating, so that a byte stored as a 0 to 1 float comes back unchanged:
    /// hex 80 is 128, held as about 0.502, and prints as 80 again.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}{(int)MathF.Round(c.a * 255):X2}";

    private static Text Label(string s, float w, float h, int size = 20)
    {
        var canvas = UiFactory.CreateCanvas();
        // Keeps canvas units equal to pixels, so the widths and heights the tests pass in are not
        // scaled.
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var t = UiFactory.CreateText(canvas.gameObject, "Label", s, size, TextAnchor.UpperLeft);
        t.rectTransform.SetAnchored(Vector2.Zero, new Vector2(w, h), Vector2.Zero);
        return t;
    }

    // without a window every character is 0.55 em wide; the line box is 1.164 em
    [Theory]
    [InlineData("one two three", 1000, true, 1)]
    [InlineData("one two three", 100, true, 2)]   // 20 px text: 11 chars per 121 px... "one two " fits, "three" wraps
    [InlineData("one two three", 100, false, 1)]
    [InlineData("a\nb\n\nc", 1000, true, 4)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 110, true, 3)] // a word longer than the line is broken
    public void LinesWrapAtTheRectangleWidth(string s, float width, bool wrap, int lines)
    {
        using var host = new HeadlessHost(1);
        UiModule.Install(host.Runtime);
        var t = Label(s, width, 500);
        t.wrap = wrap;
        // At 20 px a character takes 11 px. "one two three" needs 143, too much for 100, while 26
        // letters at 10 to a 110 px line make rows of 10, 10 and 6. An empty line between two
        // breaks counts as a line.
        Assert.Equal(lines, t.lineCount);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFitsAndFollowsTheRectangle()
    {
        using var host = new HeadlessHost(1);
        UiModule.Install(host.Runtime);
        var t = Label("BORDER", 200, 100);
        t.wrap = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 90;
        // 6 characters at 0.55 em must fit 200: 60 fits (198), 61 does not
        Assert.Equal(60, t.usedFontSize);
        // Only the rectangle changes, so the size must be worked out anew, not kept from the last
        // read. Size 25 needs 29.1 of height; 26 would need 30.3.
        t.rectTransform.sizeDelta = new Vector2(400, 30);
        // now the height limits it: 1.164 em <= 30 gives 25
        Assert.Equal(25, t.usedFontSize);
        t.rectTransform.sizeDelta = new Vector2(5, 5);
        // Even the smallest allowed size does not fit 5 by 5, so the minimum wins over fitting.
        Assert.Equal(10, t.usedFontSize);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    [InlineData(TextAnchor.UpperRight, 1, 0)]
    [InlineData(TextAnchor.LowerLeft, 0, 1)]
    public void AlignmentPlacesTheTextInItsRectangle(TextAnchor anchor, float fx, float fy)
    {
        using var host = new HeadlessHost(1);
        UiModule.Install(host.Runtime);
        var t = Label("ab", 300, 200);
        t.alignment = anchor;
        var size = t.textSize;
        Assert.Equal(22, size.X, 3);                  // 2 x 0.55 x 20
        Assert.Equal(20 * 1.164f, size.Y, 3);
        var layout = t.CurrentLayout;
        // fx and fy are the share of the free space that lies before the text, with top counted
        // downwards. LowerRight gives x = 300 - 22 = 278 and top = 200 - 23.28 = 176.72.
        Assert.Equal((300 - size.X) * fx, layout.lines[0].x, 3);
        Assert.Equal((200 - size.Y) * fy, layout.lines[0].top, 3);
    }

    [Fact]
    public void LineSpacingAndSizeTagsChangeTheHeight()
    {
        using var host = new HeadlessHost(1);
        UiModule.Install(host.Runtime);
        var t = Label("a\nb", 300, 300);
        float single = t.textSize.Y;
        t.lineSpacing = 1.5f;
        // Two lines gain the extra half line once, 11.64 px, not once per line.
        Assert.Equal(single + 20 * 1.164f * 0.5f, t.textSize.Y, 3);
        t.lineSpacing = 1f;
        t.text = "<size=40>a</size>\nb";
        // Each line is as high as its own font size asks: 46.56 for the 40 px line plus 23.28 for
        // the 20 px one.
        Assert.Equal((40 + 20) * 1.164f, t.textSize.Y, 3);
        Assert.Equal("a\nb", t.displayedText);
    }
}

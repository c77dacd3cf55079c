using System.Numerics;
using Raylib_cs;

namespace Tenpin.Engine;

public enum FontStyle { Normal, Bold }

/// <summary>
/// A text label in DejaVu Sans: size in canvas units (the em), nine-way alignment, word wrap, best fit
/// between a minimum and a maximum size, line spacing and the rich-text subset of <see cref="RichText"/>.
/// The layout is cached and made again only when the text, its settings, the rectangle or the font change.
/// </summary>
public class Text : Graphic
{
    private string textValue = "";
    private int fontSizeValue = 24;
    private FontStyle fontStyleValue;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private bool wrapValue = true;
    private bool bestFitValue;
    private int minSizeValue = 10, maxSizeValue = 40;
    private float lineSpacingValue = 1f;
    private bool richValue = true;

    private readonly List<TextRun> runs = new();
    private string plain = "";
    private bool parseDirty = true;
    private bool layoutDirty = true;
    private readonly TextLayout layout = new();
    private TextLayout? measureLayout;
    private float laidWidth = float.NaN, laidHeight = float.NaN;
    private bool laidReal;
    internal InputField? caretOwner;

    /// <summary>Drop shadow behind the glyphs (clear for none) and its offset in canvas units (y up).</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(1.5f, -1.5f);
    /// <summary>An outline round the glyphs (clear for none), <see cref="outlineWidth"/> canvas units wide.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;

    public string text
    {
        get => textValue;
        set { value ??= ""; if (value != textValue) { textValue = value; parseDirty = true; layoutDirty = true; } }
    }

    public int fontSize { get => fontSizeValue; set { value = Math.Clamp(value, 1, 1000); if (value != fontSizeValue) { fontSizeValue = value; layoutDirty = true; } } }
    public FontStyle fontStyle { get => fontStyleValue; set { if (value != fontStyleValue) { fontStyleValue = value; layoutDirty = true; } } }
    public TextAnchor alignment { get => alignmentValue; set { if (value != alignmentValue) { alignmentValue = value; layoutDirty = true; } } }
    /// <summary>Wrap lines at the rectangle's width (otherwise lines run past it).</summary>
    public bool wrap { get => wrapValue; set { if (value != wrapValue) { wrapValue = value; layoutDirty = true; } } }
    /// <summary>Choose the largest size between the minimum and the maximum at which the text fits.</summary>
    public bool resizeTextForBestFit { get => bestFitValue; set { if (value != bestFitValue) { bestFitValue = value; layoutDirty = true; } } }
    public int resizeTextMinSize { get => minSizeValue; set { value = Math.Clamp(value, 1, 1000); if (value != minSizeValue) { minSizeValue = value; layoutDirty = true; } } }
    public int resizeTextMaxSize { get => maxSizeValue; set { value = Math.Clamp(value, 1, 1000); if (value != maxSizeValue) { maxSizeValue = value; layoutDirty = true; } } }
    public float lineSpacing { get => lineSpacingValue; set { if (float.IsFinite(value) && value != lineSpacingValue) { lineSpacingValue = value; layoutDirty = true; } } }
    public bool supportRichText { get => richValue; set { if (value != richValue) { richValue = value; parseDirty = true; layoutDirty = true; } } }

    /// <summary>The text as shown, without rich-text tags.</summary>
    public string displayedText { get { Parse(); return plain; } }

    /// <summary>The runs the text was split into.</summary>
    public IReadOnlyList<TextRun> Runs { get { Parse(); return runs; } }

    /// <summary>The size used after best fit (the font size when best fit is off).</summary>
    public float usedFontSize { get { EnsureLayout(); return layout.usedSize; } }

    /// <summary>Number of lines of the current layout.</summary>
    public int lineCount { get { EnsureLayout(); return layout.lines.Count; } }

    /// <summary>The current layout, brought up to date.</summary>
    internal TextLayout CurrentLayout { get { EnsureLayout(); return layout; } }

    /// <summary>Width of the widest line and height of all lines, as laid out in the rectangle.</summary>
    public Vector2 textSize { get { EnsureLayout(); return new Vector2(layout.width, layout.height); } }

    /// <summary>Width the text needs without wrapping, at its font size.</summary>
    public float preferredWidth
    {
        get
        {
            Parse();
            var m = measureLayout ??= new TextLayout();
            m.Build(plain, runs, fontSizeValue, 1f, false, float.PositiveInfinity, lineSpacingValue, Metrics);
            return m.width;
        }
    }

    /// <summary>Height the text needs wrapped at the rectangle's width, at its font size.</summary>
    public float preferredHeight
    {
        get
        {
            Parse();
            var m = measureLayout ??= new TextLayout();
            m.Build(plain, runs, fontSizeValue, 1f, wrapValue, rectTransform.rect.width, lineSpacingValue, Metrics);
            return m.height;
        }
    }

    private IGlyphMetrics Metrics => Registry.UsesRealFonts ? UiFonts.Metrics : ApproximateMetrics.Instance;

    private void Parse()
    {
        if (!parseDirty) return;
        parseDirty = false;
        if (richValue && textValue.IndexOf('<') >= 0) plain = RichText.Parse(textValue, runs);
        else
        {
            plain = textValue;
            runs.Clear();
            if (plain.Length > 0) runs.Add(new TextRun(0, plain.Length, null, 0, false));
        }
    }

    internal override void PrepareLayout() => EnsureLayout();

    private void EnsureLayout()
    {
        var r = rectTransform.rect;
        bool real = Registry.UsesRealFonts;
        if (!layoutDirty && !parseDirty && r.width == laidWidth && r.height == laidHeight && real == laidReal) return;
        Parse();
        layoutDirty = false;
        laidWidth = r.width;
        laidHeight = r.height;
        laidReal = real;
        var metrics = real ? UiFonts.Metrics : ApproximateMetrics.Instance;
        float baseSize = fontSizeValue;
        if (bestFitValue)
        {
            int lo = Math.Min(minSizeValue, maxSizeValue), hi = Math.Max(minSizeValue, maxSizeValue);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                layout.Build(plain, runs, baseSize, mid / baseSize, wrapValue, r.width, lineSpacingValue, metrics);
                bool fits = layout.height <= r.height + 0.05f && (wrapValue || layout.width <= r.width + 0.05f);
                if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            layout.Build(plain, runs, baseSize, best / baseSize, wrapValue, r.width, lineSpacingValue, metrics);
        }
        else
        {
            layout.Build(plain, runs, baseSize, 1f, wrapValue, r.width, lineSpacingValue, metrics);
        }
        layout.Align(r.width, r.height, alignmentValue);
    }

    internal override void Draw(in UiDrawArgs args)
    {
        EnsureLayout();
        bool caret = caretOwner is { } owner && owner && owner.ShowsCaret;
        if (layout.glyphs.Count == 0 && !caret) return;
        var local = rectTransform.rect;
        var frame = UiDraw.Begin(rectTransform, local, args.screenHeight);
        try
        {
            // text may run past its rectangle (no wrap, overflow): judge by the laid-out lines
            float rim = outlineColor.a > 0 && outlineWidth > 0 ? outlineWidth : 0f;
            if (!UiDraw.IsVisible(frame, (MathF.Max(layout.width, layout.height) + 2 * rim) * MathF.Max(frame.scaleX, frame.scaleY) + 4)) return;
            bool bold = fontStyleValue == FontStyle.Bold;
            if (shadowColor.a > 0)
            {
                var off = new Vector2(shadowOffset.X * frame.scaleX, -shadowOffset.Y * frame.scaleY);
                DrawGlyphs(frame, args, bold, off, shadowColor);
            }
            if (rim > 0)
            {
                // the glyphs in the outline's colour, pushed out all round: eight copies make an even rim
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawGlyphs(frame, args, bold, new Vector2(MathF.Cos(a) * rim * frame.scaleX, MathF.Sin(a) * rim * frame.scaleY), outlineColor);
                }
            }
            DrawGlyphs(frame, args, bold, Vector2.Zero, null);
            if (caret) DrawCaret(frame, DrawColor(color, args));
        }
        finally { UiDraw.End(frame); }
    }

    /// <summary>The glyphs at <paramref name="offset"/> pixels, in their own colours or all in <paramref name="flat"/> (a shadow, an outline) at their alpha.</summary>
    private void DrawGlyphs(in ElementFrame f, in UiDrawArgs args, bool bold, Vector2 offset, Color? flat)
    {
        float groupAlpha = args.alpha;
        var below = args.tint;
        var tint = renderTint * below.WithAlpha(1f);
        var own = color;
        var glyphs = layout.glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.codepoint == ' ') continue;
            var run = runs[g.run];
            var gc = run.color ?? own;
            float alpha = gc.a * tint.a * groupAlpha;
            var c = flat is { } flatColor
                ? flatColor.WithAlpha(flatColor.a * alpha)
                : new Color(gc.r * tint.r, gc.g * tint.g, gc.b * tint.b, alpha);
            if (c.a <= 0.002f) continue;
            float box = g.size * UiFonts.LineHeightEm * f.scaleY;
            float x = f.rect.X + g.x * f.scaleX + offset.X;
            float y = f.rect.Y + g.y * f.scaleY + offset.Y;
            if (!f.rotated) { x = MathF.Round(x); y = MathF.Round(y); }
            int bucket = UiFonts.BucketFor(box);
            if (UiFonts.TryGlyph(bold || run.bold, bucket, g.codepoint, out var ge))
            {
                if (!ge.region.isValid) continue;
                float k = box / bucket;
                var rr = ge.region.rect;
                UiDraw.AtlasQuad(ge.region, new Rectangle(x + ge.offsetX * k, y + ge.offsetY * k, rr.Width * k, rr.Height * k), UiDraw.ToRl(c));
                continue;
            }
            UiDraw.DefaultFontGlyph(g.codepoint, new Vector2(x, y), box, UiDraw.ToRl(c));
        }
    }

    private void DrawCaret(in ElementFrame f, Color c)
    {
        float x, top, h;
        if (layout.lines.Count == 0) { x = 0; top = 0; h = fontSizeValue * UiFonts.LineHeightEm; }
        else
        {
            var l = layout.lines[^1];
            x = l.x + LastLineAdvance(l);
            top = l.top;
            h = l.height;
        }
        float w = MathF.Max(1.5f, 2f * f.scaleX);
        UiDraw.FillRect(new Rectangle(f.rect.X + x * f.scaleX + 1, f.rect.Y + (top + h * 0.1f) * f.scaleY, w, h * 0.8f * f.scaleY), c);
    }

    private float LastLineAdvance(in TextLine l)
    {
        if (l.count == 0) return 0;
        var g = layout.glyphs[l.first + l.count - 1];
        return g.x - l.x + g.advance;
    }
}

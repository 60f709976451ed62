/*
 * Lays out and paints strings for the interface inside a given rectangle. Draw picks a font from
 * the FontSet, has BreakLines fill a shared list of line spans, then aligns, measures and draws
 * each span. Wrapping and alignment both rely on MeasureWith, so they agree on widths. The line
 * list and codepoint buffer are reused between calls, so one instance must not draw from two
 * threads at once.
 */
using System.Numerics;
using Curbside.Platform.UI;
using Raylib_cs;

namespace Curbside.Desktop.Interface;

/// <summary>
/// Measures, wraps and draws text in a rectangle with reused buffers (no per-frame garbage beyond what
/// the text itself holds). Lines break at newlines and, when asked, at spaces to fit the width.
/// </summary>
public sealed class TextPainter
{
    private readonly FontSet _fonts;
    /// <summary>
    /// Spans index into the string being drawn and hold good only until the next BreakLines clears
    /// them.
    /// </summary>
    private readonly List<(int Start, int Length)> _lines = new();
    /// <summary>
    /// Grows to fit the longest line and never shrinks; only the first entries, up to the current
    /// line's length, are meaningful.
    /// </summary>
    private int[] _codepoints = new int[256];

    public TextPainter(FontSet fonts) => _fonts = fonts;

    private const float LineSpacing = 1.12f;

    /// <summary>Width in pixels of one line of text at a pixel size.</summary>
    public float Measure(string text, float pixelSize, bool bold) => Measure(text, 0, text.Length, pixelSize, bold, 0f);

    private float Measure(string text, int start, int length, float px, bool bold, float spacing)
    {
        var font = _fonts.Get(bold, px);
        return MeasureWith(font, text, start, length, px, spacing);
    }

    private static unsafe float MeasureWith(Font font, string text, int start, int length, float px, float spacing)
    {
        if (length <= 0 || font.BaseSize <= 0) return 0f;
        // Glyph metrics are in the size the font was rasterised at. A font made at 20 and drawn at
        // 18 scales by 0.9, so an advance of 10 counts as 9.
        float scale = px / font.BaseSize;
        float width = 0f;
        for (int i = start; i < start + length; i++)
        {
            int index = Raylib.GetGlyphIndex(font, text[i]);
            var glyph = font.Glyphs[index];
            width += glyph.AdvanceX != 0 ? glyph.AdvanceX * scale : (font.Recs[index].Width + glyph.OffsetX) * scale;
            // Spacing goes between glyphs and not after the last: three letters get two gaps.
            if (i < start + length - 1) width += spacing;
        }
        return width;
    }

    public unsafe void Draw(string text, Rectangle rect, float px, bool bold, TextAlign align, bool wrap, float spacing,
        Color color, Color? shadow, float shadowOffset)
    {
        var font = _fonts.Get(bold, px);
        _fonts.ShareWithShapes(font);
        // The built-in pixel font needs a little extra spacing to read well.
        if (!_fonts.HasTrueType) spacing += px / 10f;
        // An infinite width switches wrapping off, leaving only newlines to break lines.
        BreakLines(font, text, px, spacing, wrap ? rect.Width : float.PositiveInfinity);
        float lineHeight = px * LineSpacing;
        // The last line adds its bare size without line spacing: three lines at 20 pixels take 20
        // + 2 * 22.4 = 64.8.
        float blockHeight = px + lineHeight * (_lines.Count - 1);
        float y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Y + rect.Height - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) * 0.5f,
        };
        foreach (var (start, length) in _lines)
        {
            float w = MeasureWith(font, text, start, length, px, spacing);
            float x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) * 0.5f,
            };
            if (_codepoints.Length < length) _codepoints = new int[Math.Max(length, _codepoints.Length * 2)];
            for (int i = 0; i < length; i++) _codepoints[i] = text[start + i];
            // Whole pixels keep the glyphs crisp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            fixed (int* cps = _codepoints)
            {
                if (shadow is { } sc) Raylib.DrawTextCodepoints(font, cps, length, pos + new Vector2(0f, MathF.Round(shadowOffset)), px, spacing, sc);
                Raylib.DrawTextCodepoints(font, cps, length, pos, px, spacing, color);
            }
            y += lineHeight;
        }
    }

    private void BreakLines(Font font, string text, float px, float spacing, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0;
        // Runs one step past the end so the last line is closed without a newline. Empty text
        // gives one empty line, and a trailing newline adds one.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            AddWrapped(font, text, lineStart, i - lineStart, px, spacing, maxWidth);
            lineStart = i + 1;
        }
    }

    private void AddWrapped(Font font, string text, int start, int length, float px, float spacing, float maxWidth)
    {
        if (float.IsPositiveInfinity(maxWidth) || MeasureWith(font, text, start, length, px, spacing) <= maxWidth)
        {
            _lines.Add((start, length));
            return;
        }
        int end = start + length;
        int lineStart = start;
        int lastSpace = -1;
        // With room for five equal-width letters, "one two six" overflows at the "w", breaks at
        // the space before "two", and ends as three lines of one word each.
        for (int i = start; i < end; i++)
        {
            if (text[i] == ' ') lastSpace = i;
            if (MeasureWith(font, text, lineStart, i - lineStart + 1, px, spacing) <= maxWidth) continue;
            // A word with no space to break at is cut before the letter that overflows.
            int breakAt = lastSpace > lineStart ? lastSpace : i;
            // A single letter wider than the limit stays on its line; breaking here would add an
            // empty line.
            if (breakAt <= lineStart) continue;
            _lines.Add((lineStart, breakAt - lineStart));
            // The space at a break is dropped, so the next line starts with its word.
            lineStart = text[breakAt] == ' ' ? breakAt + 1 : breakAt;
            lastSpace = -1;
        }
        if (lineStart < end) _lines.Add((lineStart, end - lineStart));
    }
}

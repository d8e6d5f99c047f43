/*
 * Breaks text into positioned lines, using only what the caller passes in. Layout cuts the text at
 * newlines and hands each paragraph to BreakParagraph, which appends lines with their width and
 * source index but no position. Layout then drops the lines that are too low and, once the final
 * count is known, aligns the rest. Source offsets are passed all the way down because the
 * character scales are indexed by position in the whole text.
 */
namespace Redoubt.Engine.UI;

/// <summary>Line breaking and alignment of label text.</summary>
public static class TextLayout
{
    /// <summary>
    /// Breaks <paramref name="text"/> into <paramref name="lines"/> for a box of the given size
    /// (pixels) and aligns them in it. Returns true when something had to be dropped to fit.
    /// </summary>
    public static bool Layout(string text, float fontSize, float width, float height, bool wrap, bool clip, TextAnchor alignment,
        float lineSpacing, ITextMeasurer measurer, List<TextLine> lines, float[]? scales = null)
    {
        lines.Clear();
        var truncated = false;
        var lineHeight = measurer.LineHeight(fontSize) * (lineSpacing > 0 ? lineSpacing : 1f);
        var maxWidth = width;
        var start = 0;
        // The comparison includes the end of the text, so an empty text gives one empty line and
        // "a\n" gives two.
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            var paragraph = text.AsSpan(start, end - start).TrimEnd('\r');
            // The compound assignment calls the method even when something was already dropped; a
            // short-circuiting form would skip the remaining paragraphs.
            truncated |= BreakParagraph(paragraph, start, fontSize, maxWidth, wrap, clip, measurer, lines, text, scales);
            start = end + 1;
        }

        if (clip)
        {
            // A line is kept when its glyphs fit; the gap below the last line may fall outside.
            var keep = 0;
            // With a line height of 30, a font size of 24 and a height of 84, three lines stay,
            // since 2 * 30 + 24 is 84.
            while (keep < lines.Count && (keep * lineHeight) + fontSize <= height + 0.01f)
                keep++;
            if (keep < lines.Count)
            {
                truncated = true;
                lines.RemoveRange(keep, lines.Count - keep);
            }
        }

        var blockHeight = lines.Count == 0 ? 0 : ((lines.Count - 1) * lineHeight) + fontSize;
        // The anchor is read as row * 3 + column, so value 5 means middle row, right column. The
        // order of the enum's values matters here.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var y0 = row switch
        {
            1 => (height - blockHeight) * 0.5f,
            2 => height - blockHeight,
            _ => 0f,
        };
        // Without clipping a negative start is kept, so text that is too tall sticks out above the
        // box when centred or bottom-aligned.
        if (clip && y0 < 0)
            y0 = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var x = column switch
            {
                1 => (width - l.Width) * 0.5f,
                2 => width - l.Width,
                _ => 0f,
            };
            lines[i] = l with { X = x, Y = y0 + (i * lineHeight) };
        }

        return truncated;
    }

    // Width of a slice that starts at <paramref name="at"/> in the whole text; marked-up text
    // scales each character by its own size.
    private static float Measure(ReadOnlySpan<char> s, int at, float size, ITextMeasurer m, float[]? scales)
    {
        if (scales is null)
            return m.MeasureWidth(s, size);
        var w = 0f;
        for (var k = 0; k < s.Length; k++)
        {
            // Scales are looked up by place in the whole text, not in the slice. The array may be
            // longer than the text, and characters beyond its end use factor 1.
            var i = at + k;
            w += m.MeasureWidth(s.Slice(k, 1), size * (i < scales.Length ? scales[i] : 1f));
        }

        return w;
    }

    /// <summary>
    /// Appends the lines of one paragraph and returns true only when characters were dropped;
    /// wrapping alone does not count.
    /// </summary>
    private static bool BreakParagraph(ReadOnlySpan<char> p, int offset, float size, float maxWidth, bool wrap, bool clip, ITextMeasurer m,
        List<TextLine> lines, string source, float[]? scales)
    {
        if (p.Length == 0)
        {
            // A blank line must still take up its height, so it gets an entry.
            lines.Add(new TextLine("", 0, 0, 0, offset));
            return false;
        }

        if (!wrap)
        {
            var full = Measure(p, offset, size, m, scales);
            if (!clip || full <= maxWidth)
            {
                // The paragraph is a slice of the source, so equal length means equal text and the
                // existing string can be reused without a copy.
                lines.Add(new TextLine(p.Length == source.Length ? source : p.ToString(), 0, 0, full, offset));
                return false;
            }

            var cut = FitCount(p, offset, size, maxWidth, m, scales, out var cutWidth);
            lines.Add(new TextLine(p[..cut].ToString(), 0, 0, cutWidth, offset));
            return true;
        }

        var truncated = false;
        var i = 0;
        while (i < p.Length)
        {
            // Greedy: take characters while they fit, remembering the last place a line may break.
            var lineStart = i;
            var w = 0f;
            var lastBreak = -1;
            var j = i;
            while (j < p.Length)
            {
                var cw = Measure(p.Slice(j, 1), offset + j, size, m, scales);
                // The first character is taken whatever its width, so each line moves forward.
                // Whitespace may run past the edge because it is trimmed from the line's end
                // below.
                if (w + cw > maxWidth + 0.01f && j > lineStart && !char.IsWhiteSpace(p[j]))
                    break;
                w += cw;
                if (char.IsWhiteSpace(p[j]))
                    lastBreak = j + 1;
                else if (HeadlessTextMeasurer.IsWide(p[j]) || (j + 1 < p.Length && HeadlessTextMeasurer.IsWide(p[j + 1])))
                    lastBreak = j + 1;
                j++;
            }

            var end = j;
            // Goes back to the last break only if text is left over; a word with no break in it is
            // cut where it stopped fitting. With characters 10 wide and a box of 50, "aaa bbb"
            // stops at index 5, goes back to 4 and gives "aaa" and "bbb".
            if (j < p.Length && lastBreak > lineStart)
                end = lastBreak;
            if (end == lineStart)
                end = lineStart + 1;
            var line = p[lineStart..end].TrimEnd();
            // Measured again because the trimmed spaces must not shift centred or right-aligned
            // text.
            var lw = Measure(line, offset + lineStart, size, m, scales);
            if (clip && lw > maxWidth + 0.01f)
            {
                // Even one character is wider than the box: keep only what fits.
                var n = FitCount(line, offset + lineStart, size, maxWidth, m, scales, out lw);
                line = line[..n];
                truncated = true;
            }

            lines.Add(new TextLine(line.Length == source.Length ? source : line.ToString(), 0, 0, lw, offset + lineStart));
            // Continues from the untrimmed end, so the loop advances even when clipping left the
            // line empty.
            i = end;
            while (i < p.Length && p[i] == ' ')
                i++;
        }

        return truncated;
    }

    /// <summary>
    /// Counts the leading characters that fit and gives their summed width: 2 and 20 for characters
    /// 10 wide in a box of 25. The result is 0 when the first one is already too wide.
    /// </summary>
    private static int FitCount(ReadOnlySpan<char> s, int at, float size, float maxWidth, ITextMeasurer m, float[]? scales, out float width)
    {
        width = 0f;
        for (var k = 0; k < s.Length; k++)
        {
            var cw = Measure(s.Slice(k, 1), at + k, size, m, scales);
            if (width + cw > maxWidth + 0.01f)
                return k;
            width += cw;
        }

        return s.Length;
    }
}

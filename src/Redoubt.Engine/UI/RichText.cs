/*
 * Turns label markup into plain characters plus runs of one style each. Parse walks the string
 * once: at each '<' it asks TryReadTag whether a known tag starts there, and either updates the
 * open styles or copies the character as it stands. Bold and italic are counters, while colour and
 * size are small stacks, so an end tag brings back the enclosing style. The runs lie end to end
 * and index the plain text, not the source. Strip uses the same pass and keeps only the
 * characters.
 */
using System.Globalization;
using System.Text;

namespace Redoubt.Engine.UI;

/// <summary>
/// The markup labels understand: &lt;b&gt;bold&lt;/b&gt;, &lt;i&gt; or &lt;I&gt; italic, &lt;color=#rrggbb&gt; or
/// &lt;color=#rrggbbaa&gt;, and &lt;size=N&gt; (N in canvas units, like the label's own size). Tags nest;
/// an unknown or broken tag is shown as written, so nothing typed into a label disappears.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Capacity of the colour and size buffers that Parse puts on the call stack. Bold and italic
    /// are plain counters and have no such limit.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>
    /// Splits <paramref name="source"/> into its visible characters (<paramref name="plain"/>) and
    /// runs of one style each (<paramref name="runs"/>), sizes relative to <paramref name="baseSize"/>.
    /// </summary>
    public static void Parse(string source, float baseSize, StringBuilder plain, List<RichRun> runs)
    {
        plain.Clear();
        runs.Clear();
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int colorDepth = 0, sizeDepth = 0, bold = 0, italic = 0;
        // Index in the plain text where the run being built begins; characters from here on belong
        // to the current style.
        var runStart = 0;

        var style = new RichStyle(null, 1f, false, false);
        for (var i = 0; i < source.Length; i++)
        {
            // When the tag is refused, only the '<' is copied and reading goes on with the next
            // character. In "<<b>" the first '<' therefore stays visible and "<b>" still works.
            if (source[i] == '<' && TryReadTag(source.AsSpan(i), out var len, out var tag, out var color, out var size))
            {
                switch (tag)
                {
                    case TagKind.Bold:
                        bold++;
                        break;
                    case TagKind.BoldEnd:
                        // Stopping at zero keeps a stray end tag from cancelling a later start
                        // tag.
                        bold = Math.Max(0, bold - 1);
                        break;
                    case TagKind.Italic:
                        italic++;
                        break;
                    case TagKind.ItalicEnd:
                        italic = Math.Max(0, italic - 1);
                        break;
                    case TagKind.Color:
                        if (colorDepth < MaxDepth)
                            colors[colorDepth++] = color;
                        break;
                    case TagKind.ColorEnd:
                        // Lowering the depth is enough: the colour below becomes the top again.
                        // With green nested inside red, the text after the first end tag is red.
                        colorDepth = Math.Max(0, colorDepth - 1);
                        break;
                    case TagKind.Size:
                        if (sizeDepth < MaxDepth)
                            sizes[sizeDepth++] = size;
                        break;
                    case TagKind.SizeEnd:
                        sizeDepth = Math.Max(0, sizeDepth - 1);
                        break;
                }

                // The style is worked out afresh from the counters and stacks after each tag. A
                // size becomes a factor of the base size, so 36 in a label of 24 gives 1.5; a base
                // of zero or less gives 1 and avoids the division.
                var next = new RichStyle(
                    colorDepth > 0 ? colors[colorDepth - 1] : null,
                    sizeDepth > 0 && baseSize > 0 ? sizes[sizeDepth - 1] / baseSize : 1f,
                    bold > 0,
                    italic > 0);
                // A tag that changes nothing, such as bold inside bold, does not split the run.
                // Otherwise the run so far is closed with the old style before the new one takes
                // over; it is left out if it has no characters, as between two adjacent tags.
                if (next != style)
                {
                    if (plain.Length > runStart)
                        runs.Add(new RichRun(runStart, plain.Length - runStart, style));
                    runStart = plain.Length;
                    style = next;
                }

                // The loop adds the last step itself: "<b>" has length 3, so this adds 2.
                i += len - 1;
                continue;
            }

            plain.Append(source[i]);
        }

        // Closes the last run. A string with no visible characters still yields one run of length
        // 0, so the list is never empty after a parse.
        if (plain.Length > runStart || runs.Count == 0)
            runs.Add(new RichRun(runStart, plain.Length - runStart, style));
    }

    /// <summary>The visible characters of a marked-up string.</summary>
    public static string Strip(string source)
    {
        var sb = new StringBuilder(source.Length);
        // The base size only affects the runs, which are thrown away here, so any value would do.
        Parse(source, 1f, sb, new List<RichRun>());
        return sb.ToString();
    }

    private enum TagKind
    {
        Bold,
        BoldEnd,
        Italic,
        ItalicEnd,
        Color,
        ColorEnd,
        Size,
        SizeEnd,
    }

    /// <summary>
    /// Reads one tag at the start of the span, which the caller has checked is a '&lt;'. The other
    /// results only count when it returns true. Names match in either case.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> s, out int length, out TagKind kind, out Color color, out float size)
    {
        length = 0;
        kind = TagKind.Bold;
        color = default;
        size = 0;
        var close = s.IndexOf('>');
        // Refuses a missing '>' (-1) and the empty "<>" (1), and keeps a distant '>' from making a
        // tag out of ordinary text. For "<b>" the index is 2, the body "b" and the length 3.
        if (close < 2 || close > 24)
            return false;
        var body = s[1..close];
        length = close + 1;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Bold;
            return true;
        }

        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.BoldEnd;
            return true;
        }

        if (body.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Italic;
            return true;
        }

        if (body.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.ItalicEnd;
            return true;
        }

        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.ColorEnd;
            return true;
        }

        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.SizeEnd;
            return true;
        }

        if (body.StartsWith("color=#", StringComparison.OrdinalIgnoreCase) && TryParseHex(body[7..], out color))
        {
            kind = TagKind.Color;
            return true;
        }

        // The invariant culture makes "1.5" read the same on every system. The range check also
        // turns away NaN, which fails both comparisons.
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase)
            && float.TryParse(body[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && size < 1000)
        {
            kind = TagKind.Size;
            return true;
        }

        return false;
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits get an opaque alpha, so both forms share the unpacking below: FF8000 becomes
        // FF8000FF, giving red 1, green about 0.5, blue 0 and alpha 1.
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

/// <summary>How a stretch of marked-up text is drawn: its colour (null: the label's), size factor, bold and italic.</summary>
public readonly record struct RichStyle(Color? Color, float SizeScale, bool Bold, bool Italic);

/// <summary>A stretch of the visible characters of a label drawn in one style.</summary>
public readonly record struct RichRun(int Start, int Length, RichStyle Style);

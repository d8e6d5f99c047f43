namespace Redoubt.Engine.UI;

/// <summary>
/// A label. It wraps at word boundaries (and between any two Chinese characters) to the width
/// of its rectangle, and drops what does not fit, so it never spills outside its rectangle
/// unless <see cref="Clip"/> is off. Lines are laid out again only when something changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> lines = new();
    private string value = "";
    private string? cachedValue;
    private float cachedSize = -1;
    private float cachedWidth = -1;
    private float cachedHeight = -1;
    private int cachedMeasureVersion = -1;
    private int cachedSettings = -1;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The string shown; null is taken as empty.</summary>
    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>
    /// When set, the markup tags &lt;size=N&gt;, &lt;/size&gt;, &lt;I&gt;, &lt;/I&gt;, &lt;b&gt; and &lt;/b&gt; in
    /// <see cref="Value"/> are taken out before the text is laid out and drawn; sizes and styles
    /// they name are not shown (one size and style per label).
    /// </summary>
    public bool RichText { get; set; }

    /// <summary>The string as laid out: <see cref="Value"/>, without its markup when <see cref="RichText"/> is set.</summary>
    public string DisplayValue
    {
        get
        {
            if (!RichText)
                return value;
            if (!ReferenceEquals(strippedSource, value))
            {
                strippedSource = value;
                stripped = StripMarkup(value);
            }

            return stripped;
        }
    }

    private string? strippedSource;
    private string stripped = "";

    /// <summary>The text without the markup tags that <see cref="RichText"/> understands.</summary>
    public static string StripMarkup(string s)
    {
        if (s.IndexOf('<', StringComparison.Ordinal) < 0)
            return s;
        var sb = new System.Text.StringBuilder(s.Length);
        var i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                var close = s.IndexOf('>', i);
                if (close > i && IsKnownTag(s.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }

            sb.Append(s[i]);
            i++;
        }

        return sb.ToString();
    }

    private static bool IsKnownTag(ReadOnlySpan<char> tag)
    {
        if (tag.StartsWith("/"))
            tag = tag[1..];
        if (tag.Equals("I", StringComparison.OrdinalIgnoreCase) || tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("size", StringComparison.OrdinalIgnoreCase))
            return true;
        return tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines to the rectangle's width; when off, a long line is cut at the edge instead.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Drop lines and characters that fall outside the rectangle.</summary>
    public bool Clip { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>True when the last layout had to drop lines or characters.</summary>
    public bool IsTruncated { get; private set; }

    /// <summary>Font size in pixels at the given canvas scale.</summary>
    public float GetPixelSize(float scale) => MathF.Max(1f, FontSize * scale);

    /// <summary>The lines for a rectangle (pixels) at a canvas scale; the list is reused, do not keep it.</summary>
    public IReadOnlyList<TextLine> GetLines(UiRect rect, float scale)
    {
        var size = GetPixelSize(scale);
        var settings = ((int)Alignment * 8) + (Wrap ? 1 : 0) + (Clip ? 2 : 0) + (int)(LineSpacing * 1000) * 64;
        var shown = DisplayValue;
        if (ReferenceEquals(cachedValue, shown) && cachedSize == size && cachedWidth == rect.Width && cachedHeight == rect.Height
            && cachedMeasureVersion == TextMeasure.Version && cachedSettings == settings)
            return lines;

        cachedValue = shown;
        cachedSize = size;
        cachedWidth = rect.Width;
        cachedHeight = rect.Height;
        cachedMeasureVersion = TextMeasure.Version;
        cachedSettings = settings;
        IsTruncated = TextLayout.Layout(shown, size, rect.Width, rect.Height, Wrap, Clip, Alignment, LineSpacing, TextMeasure.Current, lines);
        return lines;
    }

    /// <summary>The lines for the text's current rectangle.</summary>
    public IReadOnlyList<TextLine> GetLines()
    {
        var rt = RectTransform;
        if (rt is null)
            return GetLines(new UiRect(0, 0, float.MaxValue, float.MaxValue), 1f);
        var rect = rt.GetScreenRect(out var scale);
        return GetLines(rect, scale);
    }

    /// <summary>Width in canvas units the text needs on one line.</summary>
    public float GetPreferredWidth() => TextMeasure.Current.MeasureWidth(DisplayValue, FontSize);
}

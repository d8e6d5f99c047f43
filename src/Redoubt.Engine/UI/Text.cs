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
    private readonly List<RichRun> runs = new();
    private readonly System.Text.StringBuilder plainBuilder = new();
    private string plain = "";
    private float[]? scales;
    private string? parsedValue;
    private float parsedSize = -1;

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

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines to the rectangle's width; when off, a long line is cut at the edge instead.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Drop lines and characters that fall outside the rectangle.</summary>
    public bool Clip { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Read the markup of <see cref="RichText"/> (bold, italic, colour, size) instead of showing the tags.</summary>
    public bool RichText { get; set; }

    /// <summary>Draw a dark copy one pixel down and right first, so the label reads over any background.</summary>
    public bool Shadow { get; set; }

    /// <summary>True when the last layout had to drop lines or characters.</summary>
    public bool IsTruncated { get; private set; }

    /// <summary>Font size in pixels at the given canvas scale.</summary>
    public float GetPixelSize(float scale) => MathF.Max(1f, FontSize * scale);

    /// <summary>The lines for a rectangle (pixels) at a canvas scale; the list is reused, do not keep it.</summary>
    public IReadOnlyList<TextLine> GetLines(UiRect rect, float scale)
    {
        var size = GetPixelSize(scale);
        var settings = ((int)Alignment * 8) + (Wrap ? 1 : 0) + (Clip ? 2 : 0) + (RichText ? 4 : 0) + (int)(LineSpacing * 1000) * 64;
        if (ReferenceEquals(cachedValue, value) && cachedSize == size && cachedWidth == rect.Width && cachedHeight == rect.Height
            && cachedMeasureVersion == TextMeasure.Version && cachedSettings == settings)
            return lines;

        cachedValue = value;
        cachedSize = size;
        cachedWidth = rect.Width;
        cachedHeight = rect.Height;
        cachedMeasureVersion = TextMeasure.Version;
        cachedSettings = settings;
        if (RichText)
        {
            ParseMarkup();
            IsTruncated = TextLayout.Layout(plain, size, rect.Width, rect.Height, Wrap, Clip, Alignment, LineSpacing, TextMeasure.Current, lines, scales);
        }
        else
        {
            IsTruncated = TextLayout.Layout(value, size, rect.Width, rect.Height, Wrap, Clip, Alignment, LineSpacing, TextMeasure.Current, lines);
        }

        return lines;
    }

    /// <summary>The styled runs of the visible text (marked-up labels only); the list is reused, do not keep it.</summary>
    public IReadOnlyList<RichRun> GetRuns()
    {
        ParseMarkup();
        return runs;
    }

    /// <summary>The characters a marked-up label shows, without its tags (the value itself otherwise).</summary>
    public string GetVisibleText()
    {
        if (!RichText)
            return value;
        ParseMarkup();
        return plain;
    }

    private void ParseMarkup()
    {
        if (ReferenceEquals(parsedValue, value) && parsedSize == FontSize)
            return;
        parsedValue = value;
        parsedSize = FontSize;
        Engine.UI.RichText.Parse(value, FontSize, plainBuilder, runs);
        plain = plainBuilder.ToString();
        if (scales is null || scales.Length < plain.Length)
            scales = new float[Math.Max(16, plain.Length)];
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            for (var k = run.Start; k < run.Start + run.Length; k++)
                scales[k] = run.Style.SizeScale;
        }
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
    public float GetPreferredWidth() => TextMeasure.Current.MeasureWidth(GetVisibleText(), FontSize);
}

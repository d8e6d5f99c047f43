using Redoubt.Engine.UI;

namespace Redoubt.Engine.Raylib.UI;

/// <summary>
/// Measures UI text with the window's font atlas. A single character is measured with the
/// gap that follows it, so summing characters while wrapping never underestimates a line.
/// </summary>
public sealed class AtlasTextMeasurer : ITextMeasurer
{
    private readonly FontAtlas atlas;
    private readonly Dictionary<char, string> oneChar = new();

    public AtlasTextMeasurer(FontAtlas atlas)
    {
        this.atlas = atlas;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.Length == 0)
            return 0f;
        if (text.Length == 1)
            return atlas.MeasureText(Single(text[0]), fontSize).X + Gap(fontSize);
        return atlas.MeasureText(text.ToString(), fontSize).X;
    }

    public float LineHeight(float fontSize) => fontSize * FontAtlas.LineSpacing;

    // The atlas puts a fixed gap between characters; two characters minus each alone is that gap.
    private float Gap(float fontSize) =>
        MathF.Max(0f, atlas.MeasureText("ii", fontSize).X - (2 * atlas.MeasureText("i", fontSize).X));

    private string Single(char c)
    {
        if (!oneChar.TryGetValue(c, out var s))
        {
            s = c.ToString();
            oneChar[c] = s;
        }

        return s;
    }
}

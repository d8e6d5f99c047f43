namespace Redoubt.Engine.UI;

/// <summary>
/// A font-free estimate: Chinese, Japanese and Korean characters and full-width forms are one
/// em wide, everything else half an em. Close enough for layout checks without a window.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
            w += IsWide(text[i]) ? fontSize : fontSize * 0.5f;
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Characters that take a full em: CJK ideographs, kana, hangul, CJK punctuation, full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uAC00' and <= '\uD7AF') or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFF60') or (>= '\uFFE0' and <= '\uFFE6');
}

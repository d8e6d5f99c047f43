namespace Redoubt.Engine;

/// <summary>Keeps what a log line quotes from content or files short.</summary>
public static class LogText
{
    /// <summary>The most characters of a bad value that a warning quotes.</summary>
    public const int QuoteLength = 200;

    /// <summary>The first <see cref="QuoteLength"/> characters of <paramref name="value"/>, with a note of how much was left out.</summary>
    public static string Clip(string? value, int max = QuoteLength)
    {
        if (value is null)
            return "";
        if (value.Length <= max)
            return value;
        // Do not cut a surrogate pair in half.
        var cut = char.IsHighSurrogate(value[max - 1]) ? max - 1 : max;
        return string.Concat(value.AsSpan(0, cut), $"… ({value.Length - cut} more characters)");
    }
}

/*
 * Checks that the log writes a repeated warning once and counts the rest, and that overlong text
 * is cut. xUnit makes a new instance of the class per test, so each test reads its own LogCapture,
 * which is disposed afterwards.
 */
namespace Redoubt.Engine.Tests.Core;

public sealed class LogRepeatTests : IDisposable
{
    private readonly LogCapture log = new();

    public LogRepeatTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_warning_repeated_in_a_loop_is_written_once_and_its_count_reported_at_the_end()
    {
        for (var i = 0; i < 100_000; i++)
        {
            Log.Warning("No RscManager in scene!");
            Log.Warning("other");
        }

        Log.Info("info lines are never held back");
        Log.Info("info lines are never held back");
        // Two different warnings written once each, plus both info lines; the other 99,999 of each
        // warning are held back.
        Assert.Equal(4, log.Lines.Count);
        Assert.Equal(2 * 99_999, Log.HeldBackRepeats);

        Assert.Equal(2, Log.ReportRepeats());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message == "(repeated 99999 more times) No RscManager in scene!");

        // After the report the same warning is news again.
        Log.Warning("other");
        // The summary line has a prefix, so an exact match finds just the first "other" and the
        // new one.
        Assert.Equal(2, log.Lines.Count(l => l.Message == "other"));
    }

    [Fact]
    public void A_huge_line_is_cut()
    {
        Log.Warning("bad value: " + new string('x', 10_000_000));

        var line = Assert.Single(log.Lines).Message;
        // The extra 100 characters leave room for the closing note on how much was cut.
        Assert.True(line.Length < Log.MaxLineLength + 100, line.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.EndsWith("more characters)", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(200, 200)]
    [InlineData(201, 200)]
    [InlineData(10_000_000, 200)]
    public void A_quoted_value_keeps_its_first_200_characters(int length, int kept)
    {
        var clipped = LogText.Clip(new string('v', length));

        // Counting the leading v's stops where the note begins, so 201 characters give 200 kept.
        Assert.Equal(kept, clipped.TakeWhile(c => c == 'v').Count());
        Assert.Equal(length > 200, clipped.Contains("more characters", StringComparison.Ordinal));
    }
}

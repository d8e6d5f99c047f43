/*
 * Tests how GameOptions turns command-line arguments into level options. Args builds the
 * dictionary that Parse reads; Parse gives either options with a null error, or null with a
 * one-line error. Whether the level number exists is a separate step, CheckLevel, because it needs
 * the count of levels.
 */
using Redoubt.Game.Scenes;

namespace Redoubt.Game.Tests.Level;

/// <summary>The level options of the command line: good values, and one-line errors that name the problem.</summary>
public class GameOptionsTests
{
    /// <summary>
    /// Takes names and values in turn, with null as the value of a flag such as --endless. An odd
    /// number of arguments runs past the end of the array and throws; a repeated name keeps its
    /// last value.
    /// </summary>
    private static Dictionary<string, string?> Args(params string?[] pairs)
    {
        var d = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < pairs.Length; i += 2)
            d[pairs[i]!] = pairs[i + 1];
        return d;
    }

    [Theory]
    [InlineData("normal", 0)]
    [InlineData("hard", 1)]
    [InlineData("HELL", 2)]
    public void Difficulty_names_map_to_their_numbers(string name, int expected)
    {
        var o = GameOptions.Parse(Args("--difficulty", name), out var error);
        Assert.Null(error);
        Assert.Equal(expected, o!.Difficulty);
        Assert.True(o.AnyGiven);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = GameOptions.Parse(Args("--level", "0", "--endless", null, "--autoplay", null, "--speed", "2.5"), out var error);
        Assert.Null(error);
        Assert.Equal((0, true, true, 2.5f), (o!.Level, o.Endless, o.AutoPlay, o.Speed));
    }

    [Fact]
    public void Nothing_given_is_level_zero_on_normal_at_normal_speed()
    {
        var o = GameOptions.Parse(Args(), out var error);
        Assert.Null(error);
        // AnyGiven tells the defaults from a choice: --difficulty normal also gives 0, but sets
        // AnyGiven to true.
        Assert.Equal((0, 0, false, false, 1f, false), (o!.Level, o.Difficulty, o.Endless, o.AutoPlay, o.Speed, o.AnyGiven));
    }

    [Theory]
    [InlineData("Demo_Platform", "Demo_Platform")]
    [InlineData("demo_linear", "Demo_Linear")]
    public void A_demonstration_level_is_named_in_any_case_and_needs_no_level_number(string given, string expected)
    {
        var o = GameOptions.Parse(Args("--demo-level", given, "--autoplay", null), out var error);
        Assert.Null(error);
        Assert.Equal(expected, o!.Demo);
        Assert.True(o.AnyGiven);
        // Passes even with a count of 0, which for a numbered level gives "No levels could be
        // loaded".
        Assert.Null(o.CheckLevel(0));
    }

    [Theory]
    [InlineData("Demo_Nowhere", null, "--demo-level needs one of Demo_Linear, Demo_LinearLoop, Demo_BranchingPath, Demo_Platform, not 'Demo_Nowhere'.")]
    [InlineData("Demo_Linear", "--level", "--demo-level plays a demonstration level of its own: leave out --level and --endless.")]
    [InlineData("Demo_Linear", "--endless", "--demo-level plays a demonstration level of its own: leave out --level and --endless.")]
    public void A_demonstration_level_that_does_not_exist_or_comes_with_a_level_is_refused(string name, string? with, string expected)
    {
        // --level gets a well-formed number, so the refusal has to come from the combination and
        // not from a bad value; --endless is a flag and gets null.
        var args = with is null ? Args("--demo-level", name) : Args("--demo-level", name, with, with == "--level" ? "2" : null);
        Assert.Null(GameOptions.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData("--difficulty", "easy", "Unknown difficulty 'easy'")]
    [InlineData("--difficulty", "", "Unknown difficulty ''")]
    [InlineData("--level", "x", "--level needs a level number")]
    [InlineData("--level", "-1", "--level needs a level number")]
    [InlineData("--speed", "0", "--speed needs a time scale")]
    [InlineData("--speed", "1e-30", "--speed needs a time scale from 0.1 to 10")]
    [InlineData("--speed", "0.09", "--speed needs a time scale")]
    [InlineData("--speed", "NaN", "--speed needs a time scale")]
    [InlineData("--speed", "11", "--speed needs a time scale")]
    public void A_bad_value_is_one_line_naming_the_option_and_the_value(string option, string value, string start)
    {
        // The --speed rows lie on both sides of the range 0.1 to 10: 1e-30 is above zero and still
        // refused, as are 0.09 and 11.
        var o = GameOptions.Parse(Args(option, value), out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.StartsWith(start, error, StringComparison.Ordinal);
        // The value must stand in quotes even when it is empty, so an empty difficulty has to show
        // as ''.
        Assert.Contains("'" + value + "'", error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData(0, 1, null)]
    [InlineData(99, 1, "There is no level 99: the game has only level 0.")]
    [InlineData(3, 3, "There is no level 3: the game has levels 0 to 2.")]
    [InlineData(0, 0, "No levels could be loaded")]
    public void The_level_number_is_checked_against_the_levels_there_are(int level, int count, string? expected)
    {
        // Parse accepts 99 and 3, since it is not told how many levels there are. CheckLevel then
        // refuses a number that is not below the count: with 3 levels, 3 is the first one refused.
        var o = GameOptions.Parse(Args("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)), out _)!;
        var error = o.CheckLevel(count);
        if (expected is null)
            Assert.Null(error);
        else
            Assert.StartsWith(expected, error, StringComparison.Ordinal);
    }
}

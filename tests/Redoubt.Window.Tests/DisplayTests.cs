/*
 * Launches the built game through GameProcess.RunWithEnvironment, which adds no virtual display,
 * and judges the run by exit code and output alone.
 */
namespace Redoubt.Window.Tests;

/// <summary>Without a usable display the game says so in one line and fails, instead of crashing.</summary>
public sealed class DisplayTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void Windowed_start_without_a_display_gives_one_line_and_a_failing_exit(string? display)
    {
        // A null value removes the variable from the child's environment, so a display inherited
        // from the desktop running the tests cannot let the window open.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };

        var r = GameProcess.RunWithEnvironment(env, "--frames", "5");

        Assert.NotEqual(0, r.ExitCode);
        // OwnErrorLines has dropped blank and ALSA lines, so Single counts only the rest.
        var line = Assert.Single(GameProcess.OwnErrorLines(r.StdErr));
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Equal("", r.StdOut.Trim());
    }

    [Fact]
    public void Headless_start_needs_no_display()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var r = GameProcess.RunWithEnvironment(env, "--headless", "--frames", "30", "--seed", "1");

        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Empty(GameProcess.OwnErrorLines(r.StdErr));
    }
}

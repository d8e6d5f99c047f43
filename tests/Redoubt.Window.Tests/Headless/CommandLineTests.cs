/*
 * Passes argument arrays to CommandLine.Parse, which returns either the options with a null error
 * or null with a reason.
 */
namespace Redoubt.Window.Tests.Headless;

/// <summary>Window options on the command line.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Window_options_are_read()
    {
        var cl = CommandLine.Parse(["--windowed", "1280x720", "--font", "/f.ttc", "--screenshot", "a.png", "--frames", "9"], out var error);

        Assert.Null(error);
        Assert.Equal((1280, 720), cl!.WindowSize);
        Assert.Equal("/f.ttc", cl.FontPath);
        Assert.Equal("a.png", cl.ScreenshotPath);
        Assert.Equal(9, cl.Frames);
        Assert.True(CommandLine.Parse(["--fullscreen"], out _)!.Fullscreen);
    }

    /// <summary>
    /// The rows cover malformed sizes, missing values and options that exclude each other. 100x100
    /// is well formed yet refused, so the size itself is checked too.
    /// </summary>
    [Theory]
    [InlineData("--windowed 1280 ", "--windowed needs a size")]
    [InlineData("--windowed 1280x", "--windowed needs a size")]
    [InlineData("--windowed 100x100", "--windowed needs a size")]
    [InlineData("--windowed -5x600", "--windowed needs a size")]
    [InlineData("--font", "--font needs")]
    [InlineData("--screenshot", "--screenshot needs a file")]
    [InlineData("--screenshot a.png --frames 0", "at least one frame")]
    [InlineData("--headless --screenshot a.png", "--headless runs without a window")]
    [InlineData("--headless --fullscreen", "--headless runs without a window")]
    [InlineData("--fullscreen --windowed 800x600", "not both")]
    public void Bad_window_options_are_refused_with_a_reason(string args, string expected)
    {
        // Dropping empty entries matters for the first row, whose trailing space would otherwise
        // become an empty argument.
        var cl = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);

        Assert.Null(cl);
        // Only a fragment is compared, so the rest of a message can be reworded freely.
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}

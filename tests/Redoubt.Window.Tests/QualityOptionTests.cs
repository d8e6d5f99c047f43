namespace Redoubt.Window.Tests;

/// <summary>The quality asked for on the command line is the one a level is drawn at, after its options screen has started.</summary>
public sealed class QualityOptionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-quality-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("low", "Low")]
    [InlineData("normal", "Normal")]
    public void A_level_run_keeps_the_quality_of_the_command_line(string asked, string shown)
    {
        // At four times speed the frame-time count starts after about 300 frames (20 game seconds
        // of warm-up, well past the scene's start); it names the level in force when the run ends.
        var data = Path.Combine(dir, asked);
        var r = GameProcess.RunWindowed("--level", "0", "--autoplay", "--seed", "1", "--speed", "4", "--quality", asked, "--frame-times", "--frames", "420", "--data-dir", data);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains($"at quality {shown}:", r.StdOut, StringComparison.Ordinal);
    }
}

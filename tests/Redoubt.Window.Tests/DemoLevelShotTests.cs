namespace Redoubt.Window.Tests;

/// <summary>The demonstration levels in a real (virtual) window, played by the autoplayer, photographed once the first wave is out.</summary>
public sealed class DemoLevelShotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-demo-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("Demo_Linear")]
    [InlineData("Demo_LinearLoop")]
    [InlineData("Demo_BranchingPath")]
    [InlineData("Demo_Platform")]
    public void A_demo_level_shows_its_map_and_plays_in_the_window(string demo)
    {
        var shot = Path.Combine(dir, demo + ".png");

        // At four times speed, 300 frames are about 20 game seconds: the first wave is on the road.
        var r = GameProcess.RunWindowed("--demo-level", demo, "--autoplay", "--seed", "1", "--speed", "4", "--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(dir, demo));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr, StringComparison.Ordinal);
        // A crowded moment may use up the pool of sound sources (said once, then counted); nothing else may be wrong.
        var warnings = r.StdErr.Split('\n').Where(l => l.Contains("[warning]", StringComparison.Ordinal) && !l.Contains("GetUnusedAudioSourceIdx", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
        Assert.Contains("Spawning wave-0", r.StdOut, StringComparison.Ordinal);
        Assert.Contains("BuildTower", r.StdOut, StringComparison.Ordinal);

        var png = Png.Load(shot);
        Assert.Equal((1366, 768), (png.Width, png.Height));
        var colours = png.SampledColourCount();
        Assert.True(colours > 200, $"only {colours} colours");
    }
}

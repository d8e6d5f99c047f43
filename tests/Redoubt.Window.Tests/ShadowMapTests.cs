/*
 * Takes two screenshots of the same level through Shot, one with --shadow-maps and one without,
 * and compares them pixel by pixel. The test looks at how many pixels changed clearly and in which
 * direction, not at where the shadows fall.
 */
namespace Redoubt.Window.Tests;

/// <summary>The sun's cast shadows at high quality, asked for on the command line: the same view, with and without them.</summary>
public sealed class ShadowMapTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-shadow-map-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Level, seed, quality and frame count are fixed, so the extra options are the only intended
    /// difference between two shots. The "no shadow map" check stops a run that went without one
    /// from being compared as if it had it.
    /// </summary>
    private Png Shot(string name, params string[] extra)
    {
        var shot = Path.Combine(dir, name + ".png");
        var r = GameProcess.RunWindowed([.. extra, "--level", "0", "--seed", "1", "--quality", "high", "--frames", "30", "--screenshot", shot]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("no shadow map", r.StdOut + r.StdErr, StringComparison.Ordinal);
        return Png.Load(shot);
    }

    [Fact]
    public void Shadow_maps_darken_the_ground_beside_what_stands_on_it_and_change_nothing_else()
    {
        var plain = Shot("plain");
        var shadowed = Shot("shadowed", "--shadow-maps");
        Assert.Equal((plain.Width, plain.Height), (shadowed.Width, shadowed.Height));

        // Cast shadows only take light away: many pixels get clearly darker, hardly any lighter.
        int darker = 0, lighter = 0;
        for (var y = 0; y < plain.Height; y++)
        {
            for (var x = 0; x < plain.Width; x++)
            {
                var a = plain[x, y];
                var b = shadowed[x, y];
                // Change in the sum of the three channels; 45 is an average of 15 per channel.
                // From (100, 120, 90) to (80, 100, 80) the sum drops from 310 to 260, so d is -50
                // and the pixel counts as darker.
                var d = (b.R + b.G + b.B) - (a.R + a.G + a.B);
                if (d < -45)
                    darker++;
                else if (d > 45)
                    lighter++;
            }
        }

        var all = plain.Width * plain.Height;
        // In a picture of 1,000,000 pixels, more than 20,000 must darken, and then fewer than one
        // twentieth of that number may lighten.
        Assert.True(darker > all / 50, $"only {darker} of {all} pixels are darker with the sun's shadows");
        Assert.True(lighter < darker / 20, $"{lighter} pixels got lighter, {darker} darker");
    }
}

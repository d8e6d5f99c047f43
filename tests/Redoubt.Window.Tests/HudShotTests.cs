namespace Redoubt.Window.Tests;

/// <summary>A plain start is a person's game: the HUD is on screen, the field's middle is free.</summary>
public sealed class HudShotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-hud-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The panels' dark slate over the field.
    private static bool Slate((byte R, byte G, byte B) p) => p.R < 60 && p.G < 70 && p.B < 80 && p.B >= p.R;

    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(png[x, y]))
                    n++;
            }
        }

        return n;
    }

    [Fact]
    public void The_HUD_frames_the_field_at_the_start_of_a_plain_game()
    {
        var shot = Path.Combine(dir, "hud.png");
        // Taken before the first level's first hint comes up (a second into play) and covers it.
        var r = GameProcess.RunWindowed("--level", "0", "--seed", "1", "--frames", "45", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr, StringComparison.Ordinal);
        Assert.Contains("Scene ready", r.StdOut, StringComparison.Ordinal);
        Assert.DoesNotContain("autoplayer", r.StdOut, StringComparison.Ordinal);

        var png = Png.Load(shot);
        var sx = png.Width / 1366f;
        var sy = png.Height / 768f;

        // The status row at the top left, the ability row at the bottom left: mostly slate.
        var top = Count(png, (int)(30 * sx), (int)(20 * sy), (int)(500 * sx), (int)(64 * sy), Slate);
        Assert.True(top > 0.5f * (470 * sx) * (44 * sy), $"{top} slate pixels in the status row");
        var abilities = Count(png, (int)(20 * sx), (int)(664 * sy), (int)(380 * sx), (int)(748 * sy), Slate);
        Assert.True(abilities > 0.3f * (360 * sx) * (84 * sy), $"{abilities} slate pixels in the ability row");

        // The middle of the field is free: no panel there until the player opens one.
        var middle = Count(png, (int)(450 * sx), (int)(250 * sy), (int)(950 * sx), (int)(550 * sy), Slate);
        Assert.True(middle < 0.02f * (500 * sx) * (300 * sy), $"{middle} slate pixels in the field's middle");
    }
}

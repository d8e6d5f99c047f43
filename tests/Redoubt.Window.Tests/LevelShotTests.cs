namespace Redoubt.Window.Tests;

/// <summary>Level 0 in a real (virtual) window, played by the autoplayer, photographed mid-level.</summary>
public sealed class LevelShotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-level-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static int Count(Png png, int x0, int x1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                if (match(png[x, y]))
                    n++;
            }
        }

        return n;
    }

    private static bool Near((byte R, byte G, byte B) p, int r, int g, int b, int tolerance)
    {
        int dr = p.R - r, dg = p.G - g, db = p.B - b;
        return (dr * dr) + (dg * dg) + (db * db) <= tolerance * tolerance;
    }

    [Fact]
    public void Mid_level_screenshot_shows_the_field_the_roads_the_portals_and_the_keep()
    {
        var shot = Path.Combine(dir, "level.png");

        // At four times speed, 420 frames are about 28 game seconds: the first wave is on the road.
        var r = GameProcess.RunWindowed("--level", "0", "--autoplay", "--seed", "1", "--speed", "4", "--frames", "420", "--screenshot", shot);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr, StringComparison.Ordinal);
        Assert.Contains("Spawning wave-0", r.StdOut, StringComparison.Ordinal);
        var png = Png.Load(shot);
        Assert.Equal((1366, 768), (png.Width, png.Height));

        var colours = new HashSet<int>();
        for (var i = 0; i < png.Rgba.Length; i += 4 * 7)
            colours.Add((png.Rgba[i] << 16) | (png.Rgba[i + 1] << 8) | png.Rgba[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");

        // Grass in front of the camera.
        var grass = png[png.Width / 2, png.Height - 40];
        Assert.True(grass.G > grass.R + 20 && grass.G > grass.B + 20, $"ground pixel {grass}");

        // The portals' glow is unshaded, so its own colour shows: both sit in the left third.
        var glow = Count(png, 0, png.Width / 3, p => Near(p, 0xB6, 0x5C, 0xFF, 40));
        var glowElsewhere = Count(png, png.Width / 3, png.Width, p => Near(p, 0xB6, 0x5C, 0xFF, 40));
        Assert.True(glow > 1500, $"{glow} portal-glow pixels on the left");
        Assert.True(glowElsewhere < glow / 10, $"{glowElsewhere} portal-glow pixels elsewhere");

        // The keep's red roof on the right.
        var roof = Count(png, png.Width * 3 / 4, png.Width, p => p.R > p.G + 70 && p.R > p.B + 70);
        Assert.True(roof > 1500, $"{roof} roof-red pixels on the right");

        // Sandy roads across the middle of the picture.
        var road = Count(png, 0, png.Width, p => p.R > 170 && p.G > 140 && p.B < 140 && p.R - p.B > 60);
        Assert.True(road > 15000, $"{road} road pixels");
    }
}

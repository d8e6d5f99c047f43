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

        var colours = png.SampledColourCount();
        Assert.True(colours > 200, $"only {colours} colours");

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

    private static int CountIn(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                if (match(png[x, y]))
                    n++;
            }
        }

        return n;
    }

    [Fact]
    public void The_corner_map_shows_the_level_from_above_with_blips_for_towers_creeps_and_the_keep()
    {
        var shot = Path.Combine(dir, "map.png");
        var r = GameProcess.RunWindowed("--level", "0", "--autoplay", "--seed", "1", "--speed", "4", "--frames", "420", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var png = Png.Load(shot);

        // The map is 232 × 168 at the 1366 × 768 reference, 16 pixels in from the bottom-right corner.
        const int x0 = 1366 - 16 - 232, y0 = 768 - 16 - 168, x1 = 1366 - 16, y1 = 768 - 16;
        var frame = CountIn(png, x0 - 1, y0 - 1, x1 + 1, y0 + 2, p => p.R > 190 && p.G > 190 && p.B > 200);
        Assert.True(frame > 150, $"{frame} pixels of the map's top edge");

        // Inside: grass and sand seen from above, the keep's yellow blip, blue tower blips, red creep blips.
        var grass = CountIn(png, x0 + 3, y0 + 3, x1 - 3, y1 - 3, p => p.G > p.R + 20 && p.G > p.B + 20);
        var keep = CountIn(png, x0 + 3, y0 + 3, x1 - 3, y1 - 3, p => p.R > 220 && p.G > 180 && p.B < 110);
        var towers = CountIn(png, x0 + 3, y0 + 3, x1 - 3, y1 - 3, p => p.B > 200 && p.R < 120 && p.G > 100 && p.G < 170);
        var creeps = CountIn(png, x0 + 3, y0 + 3, x1 - 3, y1 - 3, p => p.R > 200 && p.G < 100 && p.B < 110);
        Assert.True(grass > 10000, $"{grass} grass pixels on the map");
        Assert.True(keep > 15, $"{keep} pixels of the keep's blip");
        Assert.True(towers > 15, $"{towers} pixels of tower blips");
        Assert.True(creeps > 4, $"{creeps} pixels of creep blips");
    }
}

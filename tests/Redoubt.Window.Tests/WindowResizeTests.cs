using System.Globalization;
using Redoubt.Engine.Raylib.UI;

namespace Redoubt.Window.Tests;

/// <summary>A window made bigger while the game runs (as a player drags its corner) lays the UI out again at the new scale.</summary>
public sealed class WindowResizeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-resize-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static int CountNear(Png png, int x0, int y0, int x1, int y1, Color c, int tolerance)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = png[x, y];
                int dr = p.R - (int)(c.R * 255), dg = p.G - (int)(c.G * 255), db = p.B - (int)(c.B * 255);
                if ((dr * dr) + (dg * dg) + (db * db) <= tolerance * tolerance)
                    n++;
            }
        }

        return n;
    }

    [Fact]
    public void Resizing_the_window_rescales_the_ui_to_the_new_size()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var shot = Path.Combine(dir, "resized.png");

        // xdotool resizes the game's window from outside, as soon as it appears; the picture
        // is taken 300 frames (about five seconds) later.
        var r = GameProcess.RunShell(
            "xvfb-run -a -s '-screen 0 1920x1080x24' bash -c '" +
            $"dotnet \"$GAME\" --ui-demo --windowed 800x450 --frames 300 --screenshot {shot} --data-dir {dir} & game=$!; " +
            "xdotool search --sync --name Redoubt windowsize %@ 1600 900; wait $game'");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var png = Png.Load(shot);
        Assert.Equal((1600, 900), (png.Width, png.Height));

        // The swatch's place at the starting size, as the demo reports it; at twice the size
        // the whole layout doubles.
        var line = r.StdOut.Split('\n').First(l => l.StartsWith("ui-demo swatch ", StringComparison.Ordinal));
        var v = line["ui-demo swatch ".Length..].Trim().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal((576, 61), (v[0], v[1]));
        int x = v[0] * 2, y = v[1] * 2;

        // A block at the swatch's left edge, clear of its rounded corners and of its label.
        var block = (v[3] * 2 / 3) * 10;
        var atNewPlace = CountNear(png, x + 16, y + (v[3] * 2 / 3), x + 26, y + (v[3] * 4 / 3), UiDemoScreen.SwatchIdle, 30);
        var atOldPlace = CountNear(png, v[0] + 16, v[1] + (v[3] * 2 / 3), v[0] + 26, v[1] + (v[3] * 4 / 3), UiDemoScreen.SwatchIdle, 30);
        Assert.True(atNewPlace >= block * 9 / 10, $"{atNewPlace} of {block} swatch pixels where the doubled layout puts it");
        Assert.True(atOldPlace < block / 10, $"{atOldPlace} swatch pixels where it was before the resize");
    }
}

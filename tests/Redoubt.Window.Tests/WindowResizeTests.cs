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

    // Starts the demo at 800x450 and, once its first frame is laid out at that size (it reports
    // where its pieces are), makes the window 1600x900 from outside, as a player dragging its
    // corner would. Then it clicks the demo's Quit button where the doubled layout puts it; the
    // demo ends there and its screenshot is drawn as it quits, so the picture always comes after
    // the resize, however slowly either side runs. (A click that missed would leave the demo to
    // end at its frame limit, two minutes later, and the picture would be judged the same way.)
    private const string Script = """
        out="$1"; shot="$2"; data="$3"
        dotnet "$GAME" --ui-demo --windowed 800x450 --frames 7200 --screenshot "$shot" --data-dir "$data" > "$out" 2>&1 &
        game=$!
        wid=$(xdotool search --sync --name Redoubt | head -n 1)
        n=0; until grep -q "^ui-demo quit-button " "$out" || [ $n -ge 600 ]; do sleep 0.1; n=$((n+1)); done
        xdotool windowsize --sync "$wid" 1600 900
        sleep 0.5
        set -- $(grep -m1 "^ui-demo quit-button " "$out" | sed 's/.* \([0-9]*\),\([0-9]*\),\([0-9]*\),\([0-9]*\).*/\1 \2 \3 \4/')
        xdotool mousemove --window "$wid" $((2 * $1 + $3)) $((2 * $2 + $4))
        sleep 0.3
        xdotool click 1
        wait $game
        status=$?
        cat "$out"
        exit $status
        """;

    [Fact]
    public void Resizing_the_window_rescales_the_ui_to_the_new_size()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var shot = Path.Combine(dir, "resized.png");
        var script = Path.Combine(dir, "resize.sh");
        File.WriteAllText(script, Script);

        var r = GameProcess.RunShell($"xvfb-run -a -s '-screen 0 1920x1080x24' bash {script} {dir}/out.txt {shot} {dir}/data");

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

/*
 * Runs the game in gallery mode, reads the grid's size from the summary line on stdout, then cuts
 * the screenshot into cells and compares them pair by pair as grey values. The expected cell count
 * comes from the content files beside the game's dll, so a model the gallery leaves out fails the
 * test before any pixels are compared.
 */
using System.Text.RegularExpressions;

namespace Redoubt.Window.Tests;

/// <summary>The model gallery: every tower at each level and every creep, each in its own view, none looking like another.</summary>
public sealed partial class GalleryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-gallery-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [GeneratedRegex(@"gallery: (\d+) thumbnails, (\d+) columns, (\d+) rows")]
    private static partial Regex Summary();

    /// <summary>
    /// Row-major grey values from 0 to 255: the three weights add up to 1, so pure green gives
    /// 0.587 * 255, about 150.
    /// </summary>
    private static float[] Grey(Png png, int x0, int y0, int w, int h)
    {
        var g = new float[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = png[x0 + x, y0 + y];
                g[(y * w) + x] = (0.299f * p.R) + (0.587f * p.G) + (0.114f * p.B);
            }
        }

        return g;
    }

    /// <summary>Tower templates (shown at three levels) and creep templates that carry a model, in the content the game ships with.</summary>
    private static int ExpectedThumbnails()
    {
        // The files are searched as text, not parsed: the quoted key anywhere in a file counts it.
        // Five such towers and four such creeps would give 5 * 3 + 4 = 19.
        var content = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");
        var n = 0;
        foreach (var f in Directory.GetFiles(Path.Combine(content, "Towers"), "*.json"))
            n += File.ReadAllText(f).Contains("\"UnitModel\"", StringComparison.Ordinal) ? 3 : 0;
        foreach (var f in Directory.GetFiles(Path.Combine(content, "Creeps"), "*.json"))
            n += File.ReadAllText(f).Contains("\"UnitModel\"", StringComparison.Ordinal) ? 1 : 0;
        return n;
    }

    [Fact]
    public void Every_pair_of_thumbnails_differs_clearly_on_grey()
    {
        var shot = Path.Combine(dir, "gallery.png");
        var r = GameProcess.RunWindowed("--gallery", "--windowed", "1366x768", "--frames", "20", "--screenshot", shot);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr, StringComparison.Ordinal);
        var m = Summary().Match(r.StdOut);
        Assert.True(m.Success, r.StdOut);
        int count = int.Parse(m.Groups[1].Value), cols = int.Parse(m.Groups[2].Value), rows = int.Parse(m.Groups[3].Value);
        Assert.Equal(ExpectedThumbnails(), count);

        var png = Png.Load(shot);
        // Rounded down, so every cell has the same number of samples and can be compared index by
        // index.
        int w = png.Width / cols, h = png.Height / rows;
        var cells = new float[count][];
        // Multiplying before dividing keeps rounding from adding up: with 8 columns on 1366
        // pixels, column 7 starts at 1195, not at 7 * 170 = 1190, and still ends inside the image.
        for (var i = 0; i < count; i++)
            cells[i] = Grey(png, (i % cols) * png.Width / cols, (i / cols) * png.Height / rows, w, h);

        // The closest pair only feeds the failure message; the verdict rests on the list, which
        // gathers all offending pairs in one run.
        var worst = float.MaxValue;
        var worstPair = (0, 0);
        var alike = new List<string>();
        for (var a = 0; a < count; a++)
        {
            for (var b = a + 1; b < count; b++)
            {
                var sum = 0f;
                for (var k = 0; k < cells[a].Length; k++)
                    sum += MathF.Abs(cells[a][k] - cells[b][k]);
                // The mean covers the whole cell, shared background included: a difference of 40
                // over a quarter of the cell gives 10, which passes.
                var mean = sum / cells[a].Length;
                if (mean < worst)
                    (worst, worstPair) = (mean, (a, b));
                if (mean <= 8f)
                    alike.Add($"{a}~{b}: {mean:F1}");
            }
        }

        Assert.True(alike.Count == 0, $"thumbnails too alike (mean absolute grey difference <= 8): {string.Join(", ", alike)}; closest pair {worstPair} at {worst:F1}");
    }
}

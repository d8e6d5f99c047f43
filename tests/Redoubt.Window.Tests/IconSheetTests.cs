/*
 * Runs the game in its icon sheet mode, takes a screenshot and judges each tower's icon by its
 * pixels. Sheet starts the process, reads the grid and the entries from its output, and works out
 * where each icon lies in the picture. The test then measures how much of each square is model,
 * how much of that is in the tower's colour, whether the corners are clear, and how far each pair
 * of icons differs in brightness. Problems are gathered in a list, so one run reports them all.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Redoubt.Window.Tests;

/// <summary>The towers' icons as the window draws them: pictures of the models, each its own, in its tower's colour, on a clear background.</summary>
public sealed partial class IconSheetTests : IDisposable
{
    private const int Background = 128;
    private const int IconSide = 128;

    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-icons-").FullName;
    private readonly ITestOutputHelper output;

    public IconSheetTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [GeneratedRegex(@"icons: (\d+) towers, (\d+) columns, (\d+) rows, (.+)")]
    private static partial Regex Summary();

    /// <summary>
    /// Accepts capital hex digits and names without spaces; an entry printed otherwise is missed,
    /// and the count check in Sheet then fails.
    /// </summary>
    [GeneratedRegex(@"icon (\d+): (\S+) #([0-9A-F]{6})")]
    private static partial Regex Entry();

    // The icon's square (its texture as drawn, 128 pixels a side at this window's scale) in the middle of its cell.
    private sealed record Cell(string Name, (int R, int G, int B) Colour, int X, int Y, int W, int H);

    /// <summary>
    /// One channel more than 6 away from the background is enough: 134 still counts as background,
    /// 135 as model. Parts of a model painted close to that grey are therefore not counted.
    /// </summary>
    private static bool IsModel((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - Background) > 6 || Math.Abs(p.G - Background) > 6 || Math.Abs(p.B - Background) > 6;

    // Lit surfaces are the colour scaled by their shade: the pixel is near some multiple of it.
    private static bool IsShadeOf((byte R, byte G, byte B) p, (int R, int G, int B) c)
    {
        float cr = c.R, cg = c.G, cb = c.B;
        // Squared length of the colour, the divisor below. Pure black gives zero and has no shades
        // to compare, so it matches nothing.
        var cc = (cr * cr) + (cg * cg) + (cb * cb);
        if (cc < 1f)
            return false;
        // Projects the pixel onto the colour to find the best multiple. For colour (200,100,0),
        // pixel (100,50,0) gives 25000 / 50000 = 0.5 and a distance of 0, while grey (100,100,100)
        // gives 0.6 and a distance of about 110, so it fails. Without the lower clamp, a black
        // pixel would fit every colour at k = 0.
        var k = Math.Clamp(((p.R * cr) + (p.G * cg) + (p.B * cb)) / cc, 0.4f, 1.5f);
        float dr = p.R - (k * cr), dg = p.G - (k * cg), db = p.B - (k * cb);
        return MathF.Sqrt((dr * dr) + (dg * dg) + (db * db)) < 24f;
    }

    private (List<Cell> Cells, Png Png, string Kind) Sheet(string size)
    {
        var shot = Path.Combine(dir, "icons.png");
        var r = GameProcess.RunWindowed("--icons", "--windowed", size, "--frames", "10", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr, StringComparison.Ordinal);
        // Both streams are searched, so a warning fails the test wherever it was printed.
        Assert.DoesNotContain("[warn", r.StdOut + r.StdErr, StringComparison.Ordinal);
        var m = Summary().Match(r.StdOut);
        Assert.True(m.Success, r.StdOut);
        int count = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), cols = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), rows = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);

        var png = Png.Load(shot);
        var cells = new List<Cell>();
        foreach (Match e in Entry().Matches(r.StdOut))
        {
            var i = int.Parse(e.Groups[1].Value, CultureInfo.InvariantCulture);
            var rgb = int.Parse(e.Groups[3].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            // Finds the middle of the icon's cell, counting icons from zero along each row. For
            // example, icon 7 on a 1366x768 sheet of 5 columns and 3 rows is in column 2, row 1:
            // cx = 546 + 136 = 682 and cy = 256 + 128 = 384, so its square starts at 618,320.
            // Multiplying before dividing keeps rounding from adding up across columns.
            int cx = ((i % cols) * png.Width / cols) + (png.Width / cols / 2), cy = ((i / cols) * png.Height / rows) + (png.Height / rows / 2);
            cells.Add(new Cell(e.Groups[2].Value, ((rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255), cx - (IconSide / 2), cy - (IconSide / 2), IconSide, IconSide));
        }

        // Guards against entries that were not printed or not matched, which would otherwise go
        // unchecked.
        Assert.Equal(count, cells.Count);
        Assert.True(count >= 12, $"only {count} towers on the sheet");
        return (cells, png, m.Groups[4].Value.Trim());
    }

    [Fact]
    public void Every_towers_icon_is_a_picture_of_its_own_model_in_its_own_colour()
    {
        var (cells, png, kind) = Sheet("1366x768");
        Assert.Equal("pictures of the models", kind);

        var problems = new List<string>();
        var grey = new float[cells.Count][];
        for (var c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            grey[c] = new float[cell.W * cell.H];
            int model = 0, matching = 0;
            for (var y = 0; y < cell.H; y++)
            {
                for (var x = 0; x < cell.W; x++)
                {
                    var p = png[cell.X + x, cell.Y + y];
                    // Stored before the background test, so every pixel of the square takes part
                    // in the pair comparison and a different outline counts as a difference.
                    grey[c][(y * cell.W) + x] = (0.299f * p.R) + (0.587f * p.G) + (0.114f * p.B);
                    if (!IsModel(p))
                        continue;
                    model++;
                    if (IsShadeOf(p, cell.Colour))
                        matching++;
                }
            }

            // A picture fills a good part of its 128-pixel square, and its own colour shows in it.
            var filled = model / (float)(cell.W * cell.H);
            // Needs at least 1967 of the 16384 pixels. An icon with no model pixels stops here,
            // because the colour test after it would let 0 of 0 pass.
            if (filled < 0.12f)
                problems.Add($"{cell.Name}: the model covers only {filled:P0} of its icon");
            else if (matching < model * 0.05f)
                problems.Add($"{cell.Name}: only {matching} of {model} pixels are shades of its colour");

            // The picture's own corners show the sheet behind it: the background is clear, not painted.
            int left = cell.X + 3, right = cell.X + cell.W - 4, top = cell.Y + 3, bottom = cell.Y + cell.H - 4;
            foreach (var (x, y) in new[] { (left, top), (right, top), (left, bottom), (right, bottom) })
            {
                if (IsModel(png[x, y]))
                    problems.Add($"{cell.Name}: the picture's corner at {x},{y} is {png[x, y]}, not the sheet behind it");
            }
        }

        var worst = float.MaxValue;
        for (var a = 0; a < cells.Count; a++)
        {
            for (var b = a + 1; b < cells.Count; b++)
            {
                var sum = 0f;
                for (var k = 0; k < grey[a].Length; k++)
                    sum += MathF.Abs(grey[a][k] - grey[b][k]);
                // Averages over the whole square, shared background included. Two icons that
                // differ by 64 on an eighth of their pixels reach exactly 8, which still counts as
                // alike.
                var mean = sum / grey[a].Length;
                worst = MathF.Min(worst, mean);
                if (mean <= 8f)
                    problems.Add($"{cells[a].Name} and {cells[b].Name} look alike on grey: mean difference {mean:F1}");
            }
        }

        // Written on success too, so the margin above the limit of 8 can be followed as icons
        // change.
        output.WriteLine($"{cells.Count} icons; closest pair differs by {worst:F1} on grey");
        Assert.True(problems.Count == 0, string.Join("\n", problems) + $"\n(closest pair: {worst:F1})");
    }
}

/*
 * Starts the built game as a separate process through RunDemo, once left alone and once with a
 * scripted click, and compares the two screenshots. The demo prints where its swatch is;
 * SwatchLine reads that rectangle and MeanColour averages the same area in both pictures. The idle
 * run is the control that shows the green comes from the click.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Redoubt.Window.Tests;

/// <summary>The UI demo in a real window (under Xvfb when there is no display): drawn, clicked, and seen to change.</summary>
public partial class UiDemoTests
{
    /// <summary>
    /// Captures x, y, width and height in pixels, as whole numbers without a sign.
    /// </summary>
    [GeneratedRegex(@"ui-demo swatch (\d+),(\d+),(\d+),(\d+)")]
    private static partial Regex SwatchLine();

    private static (int Exit, string Output) RunDemo(string png, params string[] extra)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Redoubt.dll");
        var args = new List<string> { exe, "--ui-demo", "--windowed", "1366x768", "--frames", "45", "--screenshot", png };
        args.AddRange(extra);
        // Without a display the command becomes xvfb-run with its options, followed by dotnet and
        // the game's arguments; with one, dotnet is started directly.
        var useXvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(useXvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (useXvfb)
        {
            // The -a option picks a free display number, so parallel runs do not collide. The
            // screen description stays one list entry because xvfb-run takes it as a single value
            // after -s.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1366x768x24", "dotnet" })
                psi.ArgumentList.Add(a);
        }

        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; if one were left alone, its pipe could
        // fill and block the game until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(GameProcess.HangLimit))
        {
            // Kills the whole tree, since under xvfb-run the game is a child of the process
            // started here.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the demo did not finish within {GameProcess.HangLimit.TotalMinutes} minutes");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Mean colour of a rectangle's middle, away from its rounded corners.</summary>
    private static (float R, float G, float B) MeanColour(string png, int x, int y, int w, int h)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1366, img.Width);
            Assert.Equal(768, img.Height);
            float r = 0, g = 0, b = 0;
            var n = 0;
            // Covers the middle half each way: for 200x40 at (10, 20) that is x 60..159 and y
            // 30..49, 2000 pixels. Width and height must be at least 2, or no pixel is sampled and
            // the division has nothing to average.
            for (var yy = y + (h / 4); yy < y + (3 * h / 4); yy++)
            {
                for (var xx = x + (w / 4); xx < x + (3 * w / 4); xx++)
                {
                    var c = Raylib.GetImageColor(img, xx, yy);
                    r += c.R;
                    g += c.G;
                    b += c.B;
                    n++;
                }
            }

            return (r / n / 255f, g / n / 255f, b / n / 255f);
        }
        finally
        {
            // The image lives in native memory, so it is released even when an assertion above
            // throws.
            Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public void Clicking_the_first_button_by_pointer_input_turns_the_swatch_green_in_the_screenshot()
    {
        var dir = Directory.CreateTempSubdirectory("redoubt-ui-demo");
        try
        {
            var idle = Path.Combine(dir.FullName, "idle.png");
            var clicked = Path.Combine(dir.FullName, "clicked.png");
            var (exitIdle, outIdle) = RunDemo(idle);
            Assert.True(exitIdle == 0, outIdle);
            // Clicking at frame 20 of 45 leaves time for the new colour to be drawn before the run
            // ends.
            var (exitClicked, outClicked) = RunDemo(clicked, "--ui-demo-click", "20");
            Assert.True(exitClicked == 0, outClicked);
            Assert.Contains("ui-demo clicked", outClicked);
            Assert.DoesNotContain("ui-demo clicked", outIdle);

            var m = SwatchLine().Match(outClicked);
            Assert.True(m.Success, outClicked);
            var (x, y, w, h) = (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));

            // The rectangle reported by the clicked run serves for the idle picture too, as both
            // runs use the same window size.
            var before = MeanColour(idle, x, y, w, h);
            var after = MeanColour(clicked, x, y, w, h);
            // Grey before, clearly green after (the label in the middle pulls the mean a little toward white).
            Assert.True(MathF.Abs(before.G - before.R) < 0.1f, $"idle swatch {before}");
            Assert.True(after.G > 0.6f && after.G - after.R > 0.35f && after.G - after.B > 0.3f, $"clicked swatch {after}");

            // The rest of the picture is drawn: the panel differs from the sky around it.
            var panel = MeanColour(clicked, 300, 400, 300, 100);
            var sky = MeanColour(clicked, 0, 0, 200, 60);
            Assert.True(MathF.Abs(panel.B - sky.B) > 0.2f, $"panel {panel} vs background {sky}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/*
 * Starts the game as separate windowed processes and reads their exit codes, console output and
 * preference file to check which window size they used. The process tests share one data folder
 * between their runs, so the order of runs matters: an early run stores a size that a later one
 * may pick up. The icon test starts no process and samples single pixels of the generated image.
 */
using Redoubt.Engine.Raylib;

namespace Redoubt.Window.Tests;

/// <summary>The window's own look and the geometry it remembers between runs.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a size remembered in one test
    /// cannot reach another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_window_size_is_remembered_for_the_next_run_and_the_command_line_wins()
    {
        var first = GameProcess.RunWindowed("--demo", "--windowed", "800x600", "--frames", "10", "--data-dir", dir);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdOut}\n{first.StdErr}");
        var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        Assert.Contains(WindowSettings.WidthKey, prefs, StringComparison.Ordinal);

        // Names no size, so the 800x600 must come from the preference file the first run left in
        // the shared folder.
        var second = GameProcess.RunWindowed("--demo", "--frames", "5", "--data-dir", dir);
        var given = GameProcess.RunWindowed("--demo", "--windowed", "1024x700", "--frames", "5", "--data-dir", dir);

        Assert.True(second.ExitCode == 0, second.StdErr);
        Assert.Contains("Window: 800x600", second.StdOut, StringComparison.Ordinal);
        Assert.Contains("(remembered)", second.StdOut, StringComparison.Ordinal);
        Assert.DoesNotContain("(remembered)", given.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_run_neither_uses_nor_keeps_the_remembered_window()
    {
        var shot = Path.Combine(dir, "shot.png");
        var remembered = GameProcess.RunWindowed("--demo", "--windowed", "800x600", "--frames", "5", "--data-dir", dir);
        Assert.True(remembered.ExitCode == 0, remembered.StdErr);
        var before = File.ReadAllText(Path.Combine(dir, "prefs.json"));

        var r = GameProcess.RunWindowed("--demo", "--frames", "5", "--screenshot", shot, "--data-dir", dir);

        Assert.True(r.ExitCode == 0, r.StdErr);
        // With 800x600 stored beforehand, a picture of 1366x768 shows that the remembered size was
        // not applied.
        Assert.Equal((1366, 768), (Png.Load(shot).Width, Png.Load(shot).Height));
        Assert.Equal(before, File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void The_icon_is_a_gold_tower_on_a_round_blue_badge()
    {
        var px = WindowIcon.Pixels();
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Pixels lie row by row, four bytes each, so the pixel at x 3, y 2 starts at byte (2 *
            // Size + 3) * 4.
            var i = ((y * WindowIcon.Size) + x) * 4;
            return (px[i], px[i + 1], px[i + 2], px[i + 3]);
        }

        Assert.Equal(0, At(0, 0).A); // round: the corners are clear
        var merlon = At(WindowIcon.Size / 2, (int)(WindowIcon.Size * 0.3f));
        Assert.True(merlon.A == 255 && merlon.R > 200 && merlon.B < 120, $"merlon {merlon}");
        var gate = At(WindowIcon.Size / 2, (int)(WindowIcon.Size * 0.72f));
        Assert.True(gate.A == 255 && gate.B > gate.R, $"gate {gate}");
        var badge = At(WindowIcon.Size / 8 + 4, WindowIcon.Size / 2);
        Assert.True(badge.B > badge.R && badge.A == 255, $"badge {badge}");
    }
}

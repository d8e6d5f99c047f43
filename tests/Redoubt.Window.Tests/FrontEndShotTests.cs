namespace Redoubt.Window.Tests;

/// <summary>A start with no options, in a real window: the splash, then the main menu over the map preview.</summary>
public sealed class FrontEndShotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-frontend-shot-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    [Fact]
    public void A_bare_start_shows_the_splash_and_then_a_menu_that_takes_input()
    {
        var splash = Path.Combine(dir, "splash.png");
        var s = GameProcess.RunWindowed("--windowed", "1366x768", "--frames", "70", "--screenshot", splash, "--data-dir", Path.Combine(dir, "a"));
        Assert.True(s.ExitCode == 0, $"exit {s.ExitCode}\n{s.StdOut}\n{s.StdErr}");
        var sp = Png.Load(splash);

        // The logo's gold emblem in the middle of a dark backdrop.
        var emblem = sp[645, 289];
        Assert.True(emblem.R > 150 && emblem.G > 120 && emblem.B < 120, $"emblem pixel {emblem}");
        Assert.True(Brightness(sp[40, 40]) < 120, $"backdrop pixel {sp[40, 40]}");

        // Five seconds in, the splash is gone and the menu is up: its dark column over a green map.
        var menu = Path.Combine(dir, "menu.png");
        var m = GameProcess.RunWindowed("--windowed", "1366x768", "--frames", "300", "--screenshot", menu, "--data-dir", Path.Combine(dir, "b"));
        Assert.True(m.ExitCode == 0, $"exit {m.ExitCode}\n{m.StdOut}\n{m.StdErr}");
        Assert.Contains("Main menu takes input", m.StdOut, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", m.StdErr, StringComparison.Ordinal);
        var png = Png.Load(menu);
        var field = png[1000, 600];
        Assert.True(field.G > field.R && field.G > field.B, $"map pixel {field}");
        var column = png[80, 140];
        Assert.True(Brightness(column) < Brightness(field), $"menu column pixel {column}, map {field}");
    }
}

/*
 * Runs the game executable through GameProcess.RunWindowed with a --screenshot path, then judges
 * the run by its exit code, its console output and the pixels of the PNG it wrote. Colour checks
 * go through IsNear for one pixel and CountNear for a rectangle. Expected colours and places come
 * from DemoScene and RenderSettings, so the picture is compared with the values the scene itself
 * is built from. xUnit creates a new instance of the class for each test, so every test gets its
 * own temporary directory, and Dispose removes it with the screenshots inside.
 */
using System.Diagnostics;

namespace Redoubt.Window.Tests;

/// <summary>The real executable in a real (virtual) window: what a player would see.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Compares by squared distance in RGB space, which saves a square root; the limit itself still
    /// counts as near. With tolerance 60, channel differences of 40, 40 and 20 give 1600 + 1600 +
    /// 400 = 3600 and just pass. The Color channels are fractions, scaled to 0..255 and truncated
    /// before the subtraction.
    /// </summary>
    private static bool IsNear((byte R, byte G, byte B) p, Color c, int tolerance)
    {
        int dr = p.R - (int)(c.R * 255), dg = p.G - (int)(c.G * 255), db = p.B - (int)(c.B * 255);
        return (dr * dr) + (dg * dg) + (db * db) <= tolerance * tolerance;
    }

    /// <summary>
    /// The right and bottom edges are exclusive, and the rectangle is clamped to the picture, so a
    /// part hanging off the edge is not counted and a rectangle wholly outside gives 0.
    /// </summary>
    private static int CountNear(Png png, int x0, int y0, int x1, int y1, Color c, int tolerance = 60)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                if (IsNear(png[x, y], c, tolerance))
                    n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Asks fontconfig for the files of fonts that cover Chinese; any output at all means yes. The
    /// exception caught below is what Process.Start throws when fc-list cannot be started, so a
    /// machine without that program counts as having no such font.
    /// </summary>
    private static bool MachineHasCjkFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-list", ":lang=zh file") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // Output is drained before waiting: a long font list could otherwise fill the pipe and
            // leave both processes waiting for each other.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Trim().Length > 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void Demo_scene_screenshot_shows_a_lit_scene_and_the_title_text()
    {
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.RunWindowed("--demo", "--frames", "120", "--screenshot", shot);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot written");
        var png = Png.Load(shot);
        Assert.Equal((1366, 768), (png.Width, png.Height));

        // Not one flat colour: a lit scene has many shades.
        var colours = png.SampledColourCount();
        Assert.True(colours > 200, $"only {colours} colours");

        // Sky at the top, lit ground at the bottom.
        Assert.True(IsNear(png[png.Width - 20, 10], RenderSettings.DefaultSkyColor, 40), $"sky pixel {png[png.Width - 20, 10]}");
        var ground = png[png.Width / 2, png.Height - 10];
        // Green must lead both other channels by more than 20, so grey or sky-coloured pixels at
        // the bottom fail.
        Assert.True(ground.G > ground.R + 20 && ground.G > ground.B + 20, $"ground pixel {ground}");

        // The sphere is where the camera's picking maths says it is, blue, and shaded by the sun.
        using (var scene = new Redoubt.Engine.Testing.Harness())
        {
            // The same scene is built again inside the test process at the screenshot's size, so
            // the points the camera projects are pixel positions in the PNG.
            scene.World.Input.ScreenWidth = png.Width;
            scene.World.Input.ScreenHeight = png.Height;
            DemoScene.Build(scene.World);
            var cam = Camera.Main!;
            var sphere = scene.World.FindObject("Sphere")!.Transform;
            var c = cam.WorldToScreenPoint(sphere.Position);
            // Projects a point 0.6 units to the camera's right of the centre; the horizontal
            // distance between the two points serves as the sphere's radius in pixels. The range
            // check below keeps the nine samples from collapsing onto nearly the same spot.
            var edge = cam.WorldToScreenPoint(sphere.Position + (cam.Transform.Right * 0.6f));
            var radius = edge.X - c.X;
            Assert.InRange(radius, 10f, 200f);
            var samples = new List<(byte R, byte G, byte B)>();
            // A 3x3 grid at 0.6 of the radius. With a radius of 100 pixels the corner samples lie
            // 60 across and 60 down, about 85 from the centre, so they still land on the sphere.
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                    samples.Add(png[(int)(c.X + (dx * radius * 0.6f)), (int)(c.Y + (dy * radius * 0.6f))]);
            }

            Assert.All(samples, p => Assert.True(p.B > p.R + 30 && p.B > p.G + 10, $"not sphere-blue: {p} around {c}"));
            var brightest = samples.Max(p => p.R + p.G + p.B);
            var darkest = samples.Min(p => p.R + p.G + p.B);
            Assert.True(brightest - darkest > 60, $"the sphere looks flat: brightness {darkest}..{brightest}");
        }

        // The overhead map: its own clear colour in its corner of the screen, around the ground.
        var map = DemoScene.MapViewport;
        // The viewport is given in fractions of the screen. This pixel is 3 inside its top left
        // corner; the next check takes one 4 to the left of its edge, on the same row.
        var mapCorner = png[(int)((map.X * png.Width) + 3), (int)((map.Y * png.Height) + 3)];
        Assert.True(IsNear(mapCorner, DemoScene.MapBackground, 12), $"map corner pixel {mapCorner}");
        Assert.False(IsNear(png[(int)(map.X * png.Width) - 4, (int)(map.Y * png.Height) + 3], DemoScene.MapBackground, 12), "the map spills out of its viewport");

        // Title glyphs in the title colour where the title is drawn, and none of that colour in
        // the empty sky to its right; the first three glyphs are the Chinese ones.
        var x = (int)DemoScene.TitlePosition.X;
        var y = (int)DemoScene.TitlePosition.Y;
        var size = (int)DemoScene.TitleSize;
        // Each Chinese glyph is taken as a square of the title size, so three of them fill the
        // first 3 * size pixels and the Latin text is looked for in the 5 * size after that.
        var chinese = CountNear(png, x, y, x + (3 * size), y + size, DemoScene.TitleColor);
        var latin = CountNear(png, x + (3 * size), y, x + (8 * size), y + size, DemoScene.TitleColor);
        var emptySky = CountNear(png, 900, y, 1340, y + size, DemoScene.TitleColor);
        Assert.True(chinese > 400, $"{chinese} title-coloured pixels over the Chinese glyphs");
        Assert.True(latin > 400, $"{latin} title-coloured pixels over the Latin glyphs");
        Assert.Equal(0, emptySky);

        // The system font can only be expected in the log where fontconfig knows one that covers
        // Chinese.
        if (MachineHasCjkFont())
        {
            Assert.Contains("Font: /", r.StdOut, StringComparison.Ordinal);
            Assert.DoesNotContain("no font with Chinese", r.StdOut + r.StdErr, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("text")]
    [InlineData("/dev/zero")]
    public void Unusable_font_option_warns_names_the_file_and_falls_back_to_the_games_font(string kind)
    {
        // The "absent" and "text" cases share one path, but only "text" creates the file.
        // /dev/zero is passed as it stands: it exists and can be read, but never ends, so a loader
        // that tried to read it whole would not finish.
        var font = kind.StartsWith('/') ? kind : Path.Combine(dir, "broken.ttf");
        if (kind == "text")
            File.WriteAllText(font, "this is not a font");
        var shot = Path.Combine(dir, "font.png");

        var r = GameProcess.RunWindowed("--windowed", "640x360", "--font", font, "--frames", "3", "--screenshot", shot, "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        // Single demands exactly one error line that names the path, so both a silent fallback and
        // a repeated warning fail.
        var warning = Assert.Single(GameProcess.OwnErrorLines(r.StdErr), l => l.Contains(font, StringComparison.Ordinal));
        Assert.StartsWith("[warning] Font: cannot use", warning, StringComparison.Ordinal);
        var png = Png.Load(shot);
        Assert.Equal((640, 360), (png.Width, png.Height));
        Assert.Contains("NotoSansSC-Regular.otf face 0 (the game's font)", r.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_any_system_font_the_chinese_title_is_drawn_from_the_games_own_font()
    {
        // An empty fontconfig setup: the system offers no font at all.
        var conf = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(conf, "<?xml version=\"1.0\"?><fontconfig></fontconfig>");
        var shot = Path.Combine(dir, "nofonts.png");

        // FONTCONFIG_FILE replaces fontconfig's default configuration for the child process only.
        var r = GameProcess.RunWindowed(new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = conf }, "--demo", "--frames", "30", "--screenshot", shot, "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains("NotoSansSC-Regular.otf face 0 (the game's font)", r.StdOut, StringComparison.Ordinal);
        // Falling back for want of a system font is normal and must stay quiet, unlike an unusable
        // --font, which has to warn.
        Assert.DoesNotContain("[warning] Font:", r.StdOut + r.StdErr, StringComparison.Ordinal);
        var png = Png.Load(shot);
        var x = (int)DemoScene.TitlePosition.X;
        var y = (int)DemoScene.TitlePosition.Y;
        var size = (int)DemoScene.TitleSize;
        // The log line shows that the font was chosen; these pixels show that its glyphs reached
        // the screen.
        var chinese = CountNear(png, x, y, x + (3 * size), y + size, DemoScene.TitleColor);
        Assert.True(chinese > 400, $"{chinese} title-coloured pixels over the Chinese glyphs");
    }

    [Fact]
    public void A_latin_only_font_option_draws_the_latin_and_the_games_font_fills_in_the_chinese()
    {
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        // Fails instead of skipping, because with a missing file the run would test the
        // unusable-font path and not the chain of two fonts.
        Assert.True(File.Exists(dejavu), $"{dejavu} is missing: run ./test.sh, which installs fonts-dejavu-core");
        var shot = Path.Combine(dir, "chain.png");

        var r = GameProcess.RunWindowed("--demo", "--font", dejavu, "--frames", "30", "--screenshot", shot, "--data-dir", dir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains("DejaVuSans.ttf face 0 (--font)", r.StdOut, StringComparison.Ordinal);
        Assert.Contains("NotoSansSC-Regular.otf face 0 (the game's font)", r.StdOut, StringComparison.Ordinal);
        Assert.DoesNotContain("[warning] Font:", r.StdOut + r.StdErr, StringComparison.Ordinal);
        var png = Png.Load(shot);
        var x = (int)DemoScene.TitlePosition.X;
        var y = (int)DemoScene.TitlePosition.Y;
        var size = (int)DemoScene.TitleSize;
        // DejaVu Sans has no Chinese glyphs, so ink over the first three squares has to come from
        // the second font in the chain.
        Assert.True(CountNear(png, x, y, x + (3 * size), y + size, DemoScene.TitleColor) > 400, "no Chinese title glyphs");
        Assert.True(CountNear(png, x + (3 * size), y, x + (8 * size), y + size, DemoScene.TitleColor) > 400, "no Latin title glyphs");
    }

    [Fact]
    public void With_a_sound_device_the_demo_plays_its_synthesised_sounds_without_complaint()
    {
        // ALSA's null device takes sound and throws it away, so any machine with ALSA has a
        // "sound card" here; without ALSA there is nothing to open and nothing to check.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/share/alsa/alsa.conf"))
            return;
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        // ALSA reads .asoundrc from the home directory. Pointing HOME at a temporary one for the
        // child sets the default device without touching the user's own settings.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var shot = Path.Combine(dir, "sound.png");

        // Long enough for the opening chime and the orb's first tick (about five seconds of game time).
        var r = GameProcess.RunWindowed(new Dictionary<string, string?> { ["HOME"] = home }, "--demo", "--windowed", "640x360", "--frames", "330", "--screenshot", shot);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("no audio device", r.StdOut, StringComparison.Ordinal);
        // Stricter than the exit code: a sound problem that is merely reported on the error stream
        // fails here too.
        Assert.Empty(GameProcess.OwnErrorLines(r.StdErr));
    }
}

namespace Redoubt.Window.Tests;

/// <summary>
/// Level 0 played by the autoplayer in a real (virtual) window at four times speed: with seed 1
/// it arms the frost field at frame 398 and fires it at frame 407, so one picture catches the
/// aiming ring and one the field going off. A change to level 0 or to the autoplayer moves
/// these frames: find them again by stepping the level headless at speed 4 and noting when
/// <c>AbilityManager.GetPendingTargetAbilityIndex()</c> turns to 1 and back.
/// </summary>
public sealed class AbilityShotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-ability-shot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The marker's ring colour (#FFC840) and the frost field's pale blue.
    private static bool Ring((byte R, byte G, byte B) p) => p.R > 215 && Math.Abs(p.G - 200) < 40 && p.B < 110;

    private static bool Frost((byte R, byte G, byte B) p) => p.B > 220 && p.G > 210 && p.R < 235 && p.B > p.R + 15;

    // The field only: the HUD's top bar and bottom button rows carry gold and ice-blue icons of
    // their own, which are not the marker or the field effect. HP bars over hurt creeps share the
    // ring's warm yellow; a bar's fill sits in a dark track, so with skipBars a run of the colour
    // that has the track straight above and below it is left out.
    private static int Count(Png png, Func<(byte R, byte G, byte B), bool> match, bool skipBars = false)
    {
        var n = 0;
        var top = png.Height * 100 / 768;
        var bottom = png.Height * 650 / 768;
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (match(png[x, y]) && !(skipBars && InDarkTrack(png, x, y, match)))
                    n++;
            }
        }

        return n;
    }

    private static bool Dark((byte R, byte G, byte B) p) => p.R + p.G + p.B < 200;

    private static bool InDarkTrack(Png png, int x, int y, Func<(byte R, byte G, byte B), bool> match)
    {
        var up = y;
        while (up > 0 && match(png[x, up]) && y - up < 16)
            up--;
        var down = y;
        while (down < png.Height - 1 && match(png[x, down]) && down - y < 16)
            down++;

        // A blended pixel or two may sit between the fill and the track.
        bool DarkNear(int from, int step)
        {
            for (var i = 0; i < 3; i++)
            {
                var yy = from + (i * step);
                if (yy >= 0 && yy < png.Height && Dark(png[x, yy]))
                    return true;
            }

            return false;
        }

        return DarkNear(up, -1) && DarkNear(down, 1);
    }

    private Png Shot(string name, int frames)
    {
        var shot = Path.Combine(dir, name + ".png");
        var r = GameProcess.RunWindowed("--level", "0", "--autoplay", "--seed", "1", "--speed", "4", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("[error]", r.StdErr, StringComparison.Ordinal);
        return Png.Load(shot);
    }

    [Fact]
    public void The_aiming_ring_shows_while_armed_and_gives_way_to_the_impact()
    {
        var aim = Shot("aim", 410);
        var impact = Shot("impact", 419);

        var ringWhileAiming = Count(aim, Ring, skipBars: true);
        var ringAfter = Count(impact, Ring, skipBars: true);
        var frostAfter = Count(impact, Frost);
        var frostWhileAiming = Count(aim, Frost);

        Assert.True(ringWhileAiming > 500, $"{ringWhileAiming} ring pixels while aiming");
        // Bar-like runs are left out, but the ring is still judged by how much of its colour goes
        // away, as a bar may be half hidden behind a creep.
        Assert.True(ringAfter * 5 < ringWhileAiming, $"{ringAfter} ring pixels after firing, {ringWhileAiming} while aiming");
        Assert.True(frostAfter > 400, $"{frostAfter} frost pixels after firing");
        Assert.True(frostWhileAiming < 50, $"{frostWhileAiming} frost pixels before firing");
    }
}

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
    // their own, which are not the marker or the field effect.
    private static int Count(Png png, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        var top = png.Height * 100 / 768;
        var bottom = png.Height * 650 / 768;
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (match(png[x, y]))
                    n++;
            }
        }

        return n;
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
        var aim = Shot("aim", 403);
        var impact = Shot("impact", 412);

        var ringWhileAiming = Count(aim, Ring);
        var ringAfter = Count(impact, Ring);
        var frostAfter = Count(impact, Frost);
        var frostWhileAiming = Count(aim, Frost);

        Assert.True(ringWhileAiming > 500, $"{ringWhileAiming} ring pixels while aiming");
        // HP bars over hurt creeps share the ring's warm yellow, so the ring is judged by how much
        // of that colour goes away when it does.
        Assert.True(ringAfter * 5 < ringWhileAiming, $"{ringAfter} ring pixels after firing, {ringWhileAiming} while aiming");
        Assert.True(frostAfter > 400, $"{frostAfter} frost pixels after firing");
        Assert.True(frostWhileAiming < 50, $"{frostWhileAiming} frost pixels before firing");
    }
}

using System.Globalization;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Bench.Game;

/// <summary>
/// The stress run's game state after a fixed number of frames, as a few totals: two builds that
/// play the same game print the same line.
/// </summary>
internal static class FingerprintRun
{
    public static void Print(int creeps, int frames)
    {
        var level = new Level(1);
        level.PlaceTurrets(100);
        for (var f = 0; f < frames; f++)
        {
            level.FillCreeps(creeps, atMost: Math.Max(1, creeps / 100));
            level.Frames(1);
        }

        double hp = 0, x = 0, z = 0;
        var live = SpawnManager.GetActiveUnitList();
        foreach (var u in live)
        {
            hp += u.hp;
            var p = u.GetPos();
            x += p.X;
            z += p.Z;
        }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"frames={frames} live={live.Count} hp={hp:R} x={x:R} z={z:R} damage={GameControl.totalDamageDealt:R}"));
    }
}

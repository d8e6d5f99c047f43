using System.Globalization;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Bench.Game;

/// <summary>
/// The stress run's pools while it keeps its crowd: for each template, the copies in use and
/// parked every ten game seconds, and how many copies the minute made.
/// </summary>
internal static class PoolRun
{
    public static void Print(int creeps, int seconds)
    {
        var level = new Level(1);
        level.PlaceTurrets(100);
        for (var i = 0; i < 600 || SpawnManager.GetActiveUnitList().Count < creeps; i++)
        {
            level.FillCreeps(creeps, atMost: Math.Max(1, creeps / 100));
            level.Frames(1);
        }

        level.HoldMix();
        var pools = ObjectPoolManager.instance!.poolList;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("game s | spawned | " + string.Join(" | ", pools.Select(p => p.prefab.Name)));
        var spawned0 = SpawnManager.instance!.totalCreepCount;
        for (var f = 0; f <= seconds * 60; f++)
        {
            if (f % 600 == 0)
            {
                var row = string.Join(" | ", pools.Select(p => string.Create(c, $"{p.activeList.Count}+{p.inactiveList.Count}")));
                Console.WriteLine(string.Create(c, $"{level.World.Time.GameSeconds,6:F0} | {SpawnManager.instance!.totalCreepCount - spawned0,7} | {row}"));
            }

            level.KeepMix();
            level.World.RunFrame(Level.FrameLength);
        }
    }
}

using System.Reflection;
using Redoubt.Engine;
using Redoubt.Game.Waves;

namespace Redoubt.Bench.Game;

/// <summary>
/// The stress run's world after its warm-up: how many components each callback list of the
/// engine walks, how many of them are live, and which types fill the lists.
/// </summary>
internal static class CensusRun
{
    public static void Print(int creeps)
    {
        var level = new Level(1);
        level.PlaceTurrets(100);
        for (var i = 0; i < 600 || SpawnManager.GetActiveUnitList().Count < creeps; i++)
        {
            level.FillCreeps(creeps, atMost: Math.Max(1, creeps / 100));
            level.Frames(1);
        }

        var rebuilds = Redoubt.Game.Units.UnitGrid.Rebuilds;
        level.Frames(600);
        Console.WriteLine($"unit grids filled again from their lists in 600 frames: {Redoubt.Game.Units.UnitGrid.Rebuilds - rebuilds}");
        foreach (var name in new[] { "fixedList", "frameList", "lateList" })
        {
            var list = (IReadOnlyList<Component>)typeof(World).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(level.World)!;
            var live = list.Count(c => c.IsActiveAndEnabled);
            Console.WriteLine($"{name}: {list.Count} components, {live} live");
            foreach (var g in list.GroupBy(c => c.GetType().Name).OrderByDescending(g => g.Count()).Take(8))
                Console.WriteLine($"    {g.Count(),6} {g.Key} ({g.Count(c => c.IsActiveAndEnabled)} live)");
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Bench.Game;

/// <summary>
/// A build and a sale on level 0's walkable field while a crowd of creeps stands on it: the
/// tower goes on a node of the creeps' route, and the routes of the field and of every creep
/// on it are worked out again, as the platform does in the frame after a build. The first round
/// of builds and sales runs while the runtime is still optimising the code they call; a second
/// round shows what a build costs once it has.
/// </summary>
internal static class BuildRun
{
    private const int Repeats = 200;

    public static void Print(int creeps)
    {
        var level = new Level(1);
        var field = level.World.FindObject("BuildField")!.GetComponent<BuildPlatform>()!;
        var main = field.pathList[0];
        var sec = main.wpSecList.First(s => s.isPlatform && s.platform == field);

        // The whole crowd sets off at once and is caught on the field.
        level.FillCreeps(creeps, main);
        var guard = 0;
        while (OnField(main, sec) < creeps * 0.9 && guard++ < 5000)
            level.Frames(1);
        level.World.Time.TimeScale = 0f;
        var standing = OnField(main, sec);

        // A node on the route, where a tower may go.
        NodeTD? node = null;
        foreach (var p in sec.wpList)
        {
            var n = field.GetNearestNode(p, 0);
            if (n is not null && n.ID != sec.entryNodeID && n.ID != sec.exitNodeID && !n.IsOccupied() && field.CheckForNode(n.ID))
            {
                node = n;
                if (p == sec.wpList[sec.wpList.Count / 2])
                    break;
            }
        }

        var tower = GameObject.Instantiate(TowerManager.GetBuildableList().First(t => t.towerType == UnitTower._TowerType.Block), node!.pos, field.GetRot());
        var build = new List<(double Us, long Bytes)>();
        var sale = new List<(double Us, long Bytes)>();
        for (var i = 0; i < 2 * Repeats; i++)
        {
            build.Add(Measure(() =>
            {
                field.BuildTower(node!.ID, tower);
                Reroute(field, tower);
            }));
            level.Frames(1);
            sale.Add(Measure(() =>
            {
                field.RemoveTower(node!.ID);
                Reroute(field, null);
            }));
            level.Frames(1);
        }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"searches answered by the one before: {AStar.RepeatedSearches}");
        Console.WriteLine(string.Create(c, $"Level 0, {standing} creeps standing on the field's section, a tower on node {node!.ID} of their route; two rounds of {Repeats} builds and sales, the first from a cold start."));
        Console.WriteLine();
        Console.WriteLine("| step | median (ms) | p99 (ms) | max (ms) | bytes (median) | bytes (max) |");
        Console.WriteLine("|---|---|---|---|---|---|");
        Row("build, first round", build.GetRange(0, Repeats));
        Row("sale, first round", sale.GetRange(0, Repeats));
        Row("build, second round", build.GetRange(Repeats, Repeats));
        Row("sale, second round", sale.GetRange(Repeats, Repeats));

        void Row(string name, List<(double Us, long Bytes)> list)
        {
            var t = list.Select(x => x.Us).OrderBy(x => x).ToArray();
            var b = list.Select(x => x.Bytes).OrderBy(x => x).ToArray();
            Console.WriteLine(string.Create(c, $"| {name} | {t[t.Length / 2] / 1000:F3} | {t[(int)(t.Length * 0.99)] / 1000:F3} | {t[^1] / 1000:F3} | {b[b.Length / 2]} | {b[^1]} |"));
        }
    }

    /// <summary>What the platform does the frame after a build or a sale.</summary>
    private static void Reroute(BuildPlatform field, UnitTower? tower)
    {
        for (var i = 0; i < field.pathList.Count; i++)
            field.pathList[i].UpdatePlatformPath(field, tower);
        GamePath.UpdateDistToEndOnAllPath();
    }

    private static int OnField(GamePath main, WPSection sec)
    {
        var n = 0;
        foreach (var u in SpawnManager.GetActiveUnitList())
        {
            if (u is UnitCreep c && c.path == main && c.wpIdx == sec.index)
                n++;
        }

        return n;
    }

    private static (double Us, long Bytes) Measure(Action work)
    {
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        work();
        var t1 = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        return ((t1 - t0) * 1e6 / Stopwatch.Frequency, bytes);
    }
}

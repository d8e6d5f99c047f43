using System.Numerics;
using BenchmarkDotNet.Attributes;
using Redoubt.Engine;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Bench.Paths;

/// <summary>
/// One route search across a square platform, and one build check (a search with the node
/// blocked, plus the path bookkeeping), on an open grid and on a grid whose tower walls force
/// a winding route.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class PlatformBench
{
    private World world = null!;
    private BuildPlatform platform = null!;
    private int entry;
    private int exit;
    private int checkNode;

    [Params(10, 20, 40)]
    public int Size { get; set; }

    [Params(false, true)]
    public bool Maze { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        Log.ConsoleEnabled = false;
        world = new World(1);
        var n = Size;
        var o = new GameObject("Platform");
        o.Transform.LocalScale = new Vector3(n, n, 1);
        platform = o.AddComponent<BuildPlatform>();
        platform.Format(1f, false);

        var a = new GameObject("A");
        a.Transform.Position = new Vector3((-n / 2f) - 2f, 0, 0);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3((n / 2f) + 2f, 0, 0);
        var path = new GameObject("Path").AddComponent<Path>();
        path.waypointTList.Add(a);
        path.waypointTList.Add(o);
        path.waypointTList.Add(b);

        if (Maze)
        {
            // Every other column is a wall of towers with one gap, alternately at the top
            // and the bottom, so the route snakes across the whole grid.
            var tower = new GameObject("Wall").AddComponent<UnitTower>();
            for (var col = 1; col < n - 1; col += 2)
            {
                var gapRow = (col / 2) % 2 == 0 ? n - 1 : 0;
                for (var row = 0; row < n; row++)
                {
                    if (row != gapRow)
                        platform.GetNode((row * n) + col)!.occupiedTower = tower;
                }
            }
        }

        Path.Init();
        var sec = path.GetWpSec(1);
        entry = sec.entryNodeID;
        exit = sec.exitNodeID;

        // A free node on the route, half way along it.
        var route = sec.wpList;
        checkNode = platform.GetNearestNode(route[route.Count / 2], 0)!.ID;
        if (route.Count < n || (Maze && route.Count < n * n / 3))
            throw new InvalidOperationException($"The benchmark layout is not what it should be: a route of {route.Count} points.");
    }

    [Benchmark]
    public int Search() => platform.searchPath(entry, exit, -1).Count;

    [Benchmark]
    public bool BuildCheck() => platform.CheckForNode(checkNode);
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuikGraph;
using QuikGraph.Algorithms.ShortestPath;
using QuikGraph.Predicates;
using Redoubt.Engine;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Bench.Paths;

/// <summary>
/// One route search across a square platform and one build check (a search with the node
/// blocked, plus the path bookkeeping), beside a breadth-first flood of the same grid and
/// QuikGraph's A* doing the same search and the same check. Three layouts: an open grid, tower
/// walls that force a snaking route, and an exit walled in but for one cell, where the check
/// on that cell must search the whole grid before it can say no.
/// </summary>
[MemoryDiagnoser]
public class PlatformBench
{
    public enum Grid
    {
        Open,
        Maze,
        SealedExit,
    }

    private World world = null!;
    private BuildPlatform platform = null!;
    private NodeTD[] graph = null!;
    private NodeTD entry = null!;
    private NodeTD exit = null!;
    private int checkNode;
    private readonly List<Vector3> route = new();

    private int[] seen = null!;
    private int[] queue = null!;
    private int floodNumber;

    private AdjacencyGraph<int, TaggedEdge<int, float>> quik = null!;
    private FilteredVertexListGraph<int, TaggedEdge<int, float>, AdjacencyGraph<int, TaggedEdge<int, float>>> quikChecked = null!;

    [Params(10, 20, 40, 80)]
    public int Size { get; set; }

    [Params(Grid.Open, Grid.Maze, Grid.SealedExit)]
    public Grid Layout { get; set; }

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
        graph = platform.GetNodeGraph()!;

        var a = new GameObject("A");
        a.Transform.Position = new Vector3((-n / 2f) - 2f, 0, 0);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3((n / 2f) + 2f, 0, 0);
        var path = new GameObject("Path").AddComponent<Path>();
        path.waypointTList.Add(a);
        path.waypointTList.Add(o);
        path.waypointTList.Add(b);

        var tower = new GameObject("Wall").AddComponent<UnitTower>();
        if (Layout == Grid.Maze)
        {
            // Every other column is a wall of towers with one gap, alternately at the top
            // and the bottom, so the route snakes across the whole grid.
            for (var col = 1; col < n - 1; col += 2)
            {
                var gapRow = (col / 2) % 2 == 0 ? n - 1 : 0;
                for (var row = 0; row < n; row++)
                {
                    if (row != gapRow)
                        graph[(row * n) + col].occupiedTower = tower;
                }
            }
        }

        Path.Init();
        var sec = path.GetWpSec(1);
        entry = graph[sec.entryNodeID];
        exit = graph[sec.exitNodeID];

        if (Layout == Grid.SealedExit)
        {
            // Towers on every cell around the exit but the one towards the entry: a tower
            // there would shut the exit off.
            NodeTD? open = null;
            foreach (var m in exit.neighbourNode)
            {
                if (open is null || Vector3.DistanceSquared(m.pos, entry.pos) < Vector3.DistanceSquared(open.pos, entry.pos))
                    open = m;
            }

            foreach (var m in exit.neighbourNode)
            {
                if (m != open)
                    m.occupiedTower = tower;
            }

            checkNode = open!.ID;
        }
        else
        {
            // A free node on the route, half way along it.
            var wp = sec.wpList;
            checkNode = platform.GetNearestNode(wp[wp.Count / 2], 0)!.ID;
        }

        seen = new int[graph.Length];
        queue = new int[graph.Length];

        quik = new AdjacencyGraph<int, TaggedEdge<int, float>>();
        foreach (var node in graph)
        {
            if (!node.IsBlocked())
                quik.AddVertex(node.ID);
        }

        foreach (var node in graph)
        {
            if (node.IsBlocked())
                continue;
            for (var k = 0; k < node.neighbourNode.Length; k++)
            {
                var m = node.neighbourNode[k];
                if (!m.IsBlocked())
                    quik.AddEdge(new TaggedEdge<int, float>(node.ID, m.ID, node.neighbourCost[k]));
            }
        }

        var c = checkNode;
        quikChecked = new FilteredVertexListGraph<int, TaggedEdge<int, float>, AdjacencyGraph<int, TaggedEdge<int, float>>>(
            quik, v => v != c, e => e.Target != c && e.Source != c);

        // The layouts must be what they claim, or the comparison means nothing.
        var steps = Search();
        var checkOk = BuildCheck();
        var bad = Layout switch
        {
            Grid.Open => steps < n || !checkOk,
            // On a maze every cell of the route is a bottleneck: the check there answers no.
            Grid.Maze => steps < n * n / 3,
            _ => steps < n || checkOk || QuikGraphBuildCheck(),
        };
        if (bad || QuikGraphSearch() != steps || QuikGraphBuildCheck() != checkOk)
            throw new InvalidOperationException($"The {Layout} layout is not what it should be: a route of {steps} points, check {checkOk}.");
    }

    /// <summary>Every cell the entry reaches, breadth first: the least any search can cost.</summary>
    [Benchmark(Baseline = true)]
    public int Flood()
    {
        var mark = ++floodNumber;
        var head = 0;
        var tail = 0;
        queue[tail++] = entry.ID;
        seen[entry.ID] = mark;
        while (head < tail)
        {
            var nbs = graph[queue[head++]].neighbourNode;
            for (var k = 0; k < nbs.Length; k++)
            {
                var m = nbs[k];
                if (seen[m.ID] != mark && !m.IsBlocked())
                {
                    seen[m.ID] = mark;
                    queue[tail++] = m.ID;
                }
            }
        }

        return tail;
    }

    [Benchmark]
    public int Search()
    {
        route.Clear();
        AStar.Search(entry, exit, graph, null, route);
        return route.Count;
    }

    [Benchmark]
    public bool BuildCheck() => platform.CheckForNode(checkNode);

    [Benchmark]
    public int QuikGraphSearch() => QuikRoute(quik);

    [Benchmark]
    public bool QuikGraphBuildCheck() => QuikRoute(quikChecked) > 0;

    /// <summary>QuikGraph's A* from the entry, stopped when the exit is taken; the points on the route, or 0.</summary>
    private int QuikRoute(IVertexListGraph<int, TaggedEdge<int, float>> g)
    {
        var goal = exit.ID;
        var goalPos = exit.pos;
        var nodes = graph;
        var astar = new AStarShortestPathAlgorithm<int, TaggedEdge<int, float>>(
            g, e => e.Tag, v => Vector3.Distance(nodes[v].pos, goalPos));
        var reached = false;
        var pred = new Dictionary<int, int>();
        astar.TreeEdge += e => pred[e.Target] = e.Source;
        astar.ExamineVertex += v =>
        {
            if (v == goal)
            {
                reached = true;
                astar.Abort();
            }
        };
        astar.Compute(entry.ID);
        if (!reached)
            return 0;
        var count = 1;
        for (var v = goal; v != entry.ID; v = pred[v])
            count++;
        return count;
    }
}

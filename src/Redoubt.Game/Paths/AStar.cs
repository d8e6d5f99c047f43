using System.Numerics;
using System.Runtime.CompilerServices;
using Redoubt.Engine;

namespace Redoubt.Game.Paths;

/// <summary>
/// Finds creep routes across build platforms: the shortest chain of connected, unblocked
/// nodes between two nodes of a grid. One instance per level holds the two level-wide
/// switches (flyers bypass platforms, routes cut corners).
/// </summary>
public class AStar : Component
{
    public static AStar? instance;

    /// <summary>The reusable frame the grid generator walks across a platform.</summary>
    public static Transform? refT;

    private static readonly ConditionalWeakTable<NodeTD[], AStarWorkspace> workspaces = new();

    public bool flyingBypass;
    public bool pathSmoothing;

    static AStar()
    {
        StaticState.Register(ResetStatic);
    }

    private static void ResetStatic()
    {
        instance = null;
        refT = null;
    }

    protected override void OnCreate()
    {
        if (!HasInstance())
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private static bool HasInstance() => instance is not null && instance.IsAlive;

    /// <summary>Makes sure an instance exists: the registered one, else one in the scene, else a new one.</summary>
    public static void Init()
    {
        if (HasInstance())
            return;
        instance = null;
        var found = World.Current.FindObjectOfType<AStar>();
        if (found is not null)
        {
            instance = found;
            return;
        }

        var obj = new GameObject("AStar");
        instance = obj.AddComponent<AStar>();
    }

    public static bool EnableFlyingBypass() => !HasInstance() || instance!.flyingBypass;

    public static bool EnablePathSmoothing() => HasInstance() && instance!.pathSmoothing;

    /// <summary>
    /// The route from <paramref name="startN"/> to <paramref name="endN"/> as positions, or an
    /// empty list. <paramref name="blockN"/>, when given, counts as blocked for this search only
    /// (how a prospective tower is tested). <paramref name="footprint"/> is not used.
    /// </summary>
    public static List<Vector3> Search(NodeTD startN, NodeTD endN, NodeTD[] graph, NodeTD? blockN = null, int footprint = 1)
    {
        var route = new List<Vector3>();
        Search(startN, endN, graph, blockN, route);
        return route;
    }

    /// <summary>
    /// The search itself. Appends the route to <paramref name="route"/> when one is given;
    /// answers whether a route exists. Builds checks pass no list and allocate nothing.
    /// </summary>
    public static bool Search(NodeTD startN, NodeTD endN, NodeTD[] graph, NodeTD? blockN, List<Vector3>? route)
    {
        Init();
        if (startN.IsBlocked())
            return false;

        // Put the test node's own flag back afterwards, not a blanket true: testing a node
        // that was never walkable must not open it up for good.
        var blockWasWalkable = blockN is not null && blockN.walkable;
        if (blockN is not null)
            blockN.walkable = false;

        var ws = GetWorkspace(graph);
        ws.Begin();
        var found = false;
        var current = startN;
        while (true)
        {
            if (current == endN)
            {
                found = true;
                break;
            }

            current.listState = NodeTD._ListStateTD.Close;
            current.ProcessNeighbour(endN);
            var nbs = current.neighbourNode;
            for (var k = 0; k < nbs.Length; k++)
            {
                var n = nbs[k];
                if (n.listState == NodeTD._ListStateTD.Unassigned && !n.IsBlocked())
                {
                    n.listState = NodeTD._ListStateTD.Open;
                    ws.Open(n);
                }
            }

            var next = ws.TakeBest();
            if (next is null)
                break;
            current = next;
        }

        if (found && route is not null)
        {
            var start = route.Count;
            if (EnablePathSmoothing())
            {
                var nodes = ws.routeNodes;
                for (NodeTD? n = endN; n is not null; n = n == startN ? null : n.parent)
                    nodes.Add(n);
                PathSmoothing(nodes, ws.shared);
                for (var i = 0; i < nodes.Count; i++)
                    route.Add(nodes[i].pos);
                nodes.Clear();
            }
            else
            {
                for (NodeTD? n = endN; n is not null; n = n == startN ? null : n.parent)
                    route.Add(n.pos);
            }

            route.Reverse(start, route.Count - start);
        }

        if (blockN is not null)
            blockN.walkable = blockWasWalkable;
        ResetGraph(graph);
        return found;
    }

    private static AStarWorkspace GetWorkspace(NodeTD[] graph)
    {
        if (workspaces.TryGetValue(graph, out var ws))
            return ws;
        ws = new AStarWorkspace(graph.Length);
        workspaces.Add(graph, ws);
        return ws;
    }

    /// <summary>
    /// The node nearest to <paramref name="position"/>: mode 0 among all nodes, 1 among walkable
    /// ones, 2 among non-walkable ones; the first in the array wins ties.
    /// </summary>
    public static NodeTD? GetNearestNode(Vector3 position, NodeTD[]? graph, int searchMode = 0)
    {
        if (graph is null || searchMode is < 0 or > 2)
            return null;
        NodeTD? best = null;
        var bestDist = float.PositiveInfinity;
        for (var i = 0; i < graph.Length; i++)
        {
            var n = graph[i];
            if (searchMode == 1 && !n.walkable)
                continue;
            if (searchMode == 2 && n.walkable)
                continue;
            var d = Vector3.DistanceSquared(position, n.pos);
            if (best is null || d < bestDist)
            {
                best = n;
                bestDist = d;
            }
        }

        return best;
    }

    public static float GetHorizontalDistance(Vector3 p1, Vector3 p2)
    {
        var dx = p1.X - p2.X;
        var dz = p1.Z - p2.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Cuts corners out of a route listed from its end to its start, where the corner's cells are free.</summary>
    public static List<NodeTD> PathSmoothing(List<NodeTD> list)
    {
        PathSmoothing(list, new List<NodeTD>());
        return list;
    }

    private static void PathSmoothing(List<NodeTD> list, List<NodeTD> shared)
    {
        for (var i = 0; i < list.Count - 2; i++)
        {
            var a = list[i];
            var b = list[i + 2];
            var diff = a.pos - b.pos;
            if (diff.X == 0f || diff.Z == 0f)
                continue;

            shared.Clear();
            var an = a.neighbourNode;
            var bn = b.neighbourNode;
            for (var x = 0; x < an.Length; x++)
            {
                var n = an[x];
                if (Array.IndexOf(bn, n) >= 0 && !shared.Contains(n))
                    shared.Add(n);
            }

            if (shared.Count < 2)
                continue;
            var free = true;
            for (var x = 0; x < shared.Count; x++)
            {
                // Any tower, a mine included, keeps the corner: creeps would clip it.
                if (!shared[x].walkable || shared[x].occupiedTower is not null)
                {
                    free = false;
                    break;
                }
            }

            if (free)
                list.RemoveAt(i + 1);
        }

        shared.Clear();
    }

    /// <summary>Every node back to unvisited with no parent; scores stay as they are.</summary>
    public static void ResetGraph(NodeTD[] graph)
    {
        for (var i = 0; i < graph.Length; i++)
        {
            graph[i].listState = NodeTD._ListStateTD.Unassigned;
            graph[i].parent = null;
        }
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Redoubt.Engine;
using Redoubt.Game.Core;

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

    // The grid searched last and its workspace: a re-route searches one grid hundreds of times over.
    private static NodeTD[]? lastGraph;
    private static AStarWorkspace? lastWorkspace;

    /// <summary>Flying creeps cross build platforms in a straight line instead of the ground route.</summary>
    public bool flyingBypass;

    /// <summary>Straightens the routes found across platforms where nothing is in the way.</summary>
    public bool pathSmoothing;

    static AStar()
    {
        StaticState.Register(ResetStatic);
    }

    private static void ResetStatic()
    {
        workspaces.Clear();
        lastGraph = null;
        lastWorkspace = null;
        rerouteDepth = 0;
        rerouteScope = 0;
        RepeatedSearches = 0;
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
    /// <remarks>
    /// Open nodes wait in a heap ordered by F, ties going to the node that holds the
    /// lower open-list slot: a new node takes the slot freed longest ago, else a fresh one. That
    /// slot order is what decides between routes of equal cost, so it is kept exactly. Which
    /// nodes this search has opened or closed is told by the grid's search number stamped on
    /// them, so nothing needs resetting afterwards.
    /// </remarks>
    public static bool Search(NodeTD startN, NodeTD endN, NodeTD[] graph, NodeTD? blockN, List<Vector3>? route)
    {
        Init();
        if (startN.IsBlocked())
            return false;

        var ws = GetWorkspace(graph);
        if (RepeatsLast(ws, startN, endN, blockN))
        {
            route?.AddRange(ws.lastRoute);
            return ws.lastFound;
        }

        var first = route?.Count ?? 0;
        var found = Find(startN, endN, graph, blockN, route, ws);
        if (rerouteDepth > 0 && route is not null)
            Remember(ws, startN, endN, blockN, found, route, first);
        return found;
    }

    /// <summary>
    /// Opens a re-route: a run of searches with nothing built, sold or changed on the grids in
    /// between (creeps on a section taking their new routes after a build). Inside it, a search
    /// asked again right after itself on the same grid gets the answer it had: the search reads
    /// nothing but the grid and the scores the last search over it left (the start node's among
    /// them), and it left the same ones it would leave again, so the answer and every score after
    /// it are the same as searching again.
    /// </summary>
    public static RerouteScope Reroute()
    {
        if (rerouteDepth++ == 0)
            rerouteScope++;
        return default;
    }

    /// <summary>Ends a re-route begun by <see cref="Reroute"/>.</summary>
    public readonly struct RerouteScope : IDisposable
    {
        public void Dispose() => rerouteDepth--;
    }

    private static int rerouteDepth;
    private static int rerouteScope;

    /// <summary>How many searches were answered by the one before them (benchmarks and tests).</summary>
    public static long RepeatedSearches { get; private set; }

    private static bool RepeatsLast(AStarWorkspace ws, NodeTD startN, NodeTD endN, NodeTD? blockN)
    {
        // Only the very last search over this grid, made in this same re-route, with the same ends.
        if (rerouteDepth == 0 || ws.lastScope != rerouteScope || ws.lastGeneration != ws.Generation)
            return false;
        if (ws.lastStart != startN || ws.lastEnd != endN || ws.lastBlock != blockN)
            return false;
        RepeatedSearches++;
        return true;
    }

    private static void Remember(AStarWorkspace ws, NodeTD startN, NodeTD endN, NodeTD? blockN, bool found, List<Vector3> route, int first)
    {
        ws.lastStart = startN;
        ws.lastEnd = endN;
        ws.lastBlock = blockN;
        ws.lastGeneration = ws.Generation;
        ws.lastScope = rerouteScope;
        ws.lastFound = found;
        ws.lastRoute.Clear();
        ws.lastRoute.AddRange(CollectionsMarshal.AsSpan(route)[first..]);
    }

    private static bool Find(NodeTD startN, NodeTD endN, NodeTD[] graph, NodeTD? blockN, List<Vector3>? route, AStarWorkspace ws)
    {
        // Put the test node's own flag back afterwards, not a blanket true: testing a node
        // that was never walkable must not open it up for good.
        var blockWasWalkable = blockN is not null && blockN.walkable;
        if (blockN is not null)
            blockN.walkable = false;

        var found = ws.Run(startN, endN, graph);

        if (found && route is not null)
        {
            var start = route.Count;
            if (EnablePathSmoothing())
            {
                var nodes = ws.routeNodes;
                for (NodeTD? n = endN; n is not null; n = n == startN ? null : n.parent)
                    nodes.Add(n);
                PathSmoothing(nodes, ws.shared);
                for (var i = nodes.Count - 1; i >= 0; i--)
                    route.Add(nodes[i].pos);
                nodes.Clear();
            }
            else
            {
                // The chain runs from the end: walked once into the workspace, then turned round.
                var points = ws.RoutePoints(endN, startN);
                CollectionsMarshal.SetCount(route, start + points.Length);
                var span = CollectionsMarshal.AsSpan(route)[start..];
                points.CopyTo(span);
                span.Reverse();
            }
        }

        if (blockN is not null)
            blockN.walkable = blockWasWalkable;
        return found;
    }

    private static AStarWorkspace GetWorkspace(NodeTD[] graph)
    {
        if (ReferenceEquals(graph, lastGraph))
            return lastWorkspace!;
        if (!workspaces.TryGetValue(graph, out var ws))
        {
            ws = new AStarWorkspace(graph);
            workspaces.Add(graph, ws);
        }

        lastGraph = graph;
        lastWorkspace = ws;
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
        return NodeBuckets.Nearest(position, graph, searchMode);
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

    /// <summary>
    /// Builds the grid of a formatted platform: one node per cell, obstacles and no-build
    /// volumes found by sphere queries, and connections to the surrounding cells that a
    /// straight line reaches without meeting an obstacle.
    /// </summary>
    public static NodeTD[] GenerateNode(BuildPlatform platform, float gridSize, float heightOffset)
    {
        var pt = platform.Transform;
        var scale = pt.LocalScale;

        // A hair of slack so that a width of exactly n cells never truncates to n - 1.
        var nx = Math.Max(0, (int)MathF.Floor((scale.X / gridSize) + 1e-4f));
        var ny = Math.Max(0, (int)MathF.Floor((scale.Y / gridSize) + 1e-4f));

        var frame = GetRefT();
        frame.Position = pt.TransformPoint(new Vector3(-0.5f, -0.5f, 0f));
        frame.Rotation = pt.Rotation * MathUtil.FromEuler(new Vector3(-90f, 0f, 0f));
        frame.Position += frame.TransformDirection(new Vector3(gridSize / 2f, heightOffset, gridSize / 2f));
        var origin = frame.Position;
        var stepX = frame.TransformDirection(new Vector3(gridSize, 0f, 0f));
        var stepZ = frame.TransformDirection(new Vector3(0f, 0f, gridSize));

        var graph = new NodeTD[nx * ny];
        for (var row = 0; row < ny; row++)
        {
            for (var col = 0; col < nx; col++)
            {
                var id = (row * nx) + col;
                graph[id] = new NodeTD(id, origin + (stepX * col) + (stepZ * row));
            }
        }

        var obstacleMask = ObstacleMask();
        if (!platform.ignoreAllCollider)
        {
            var radius = gridSize * 0.45f;
            var noBuild = LayerMask.Of(Vornel.GetLayerNoBuild());
            for (var i = 0; i < graph.Length; i++)
            {
                var n = graph[i];
                if (Physics.CheckSphere(n.pos, radius, obstacleMask))
                    n.walkable = false;
                if (Physics.CheckSphere(n.pos, radius, noBuild))
                    n.blockedForTower = true;
            }
        }

        var nbs = new List<NodeTD>(8);
        var costs = new List<float>(8);
        var reach = 1.1f * gridSize;
        for (var row = 0; row < ny; row++)
        {
            for (var col = 0; col < nx; col++)
            {
                var n = graph[(row * nx) + col];
                if (!n.walkable)
                    continue;
                nbs.Clear();
                costs.Clear();
                for (var r = row - 1; r <= row + 1; r++)
                {
                    if (r < 0 || r >= ny)
                        continue;
                    for (var c = col - 1; c <= col + 1; c++)
                    {
                        if (c < 0 || c >= nx || (r == row && c == col))
                            continue;
                        var m = graph[(r * nx) + c];
                        if (!m.walkable)
                            continue;
                        var d = GetHorizontalDistance(n.pos, m.pos);
                        if (d >= reach)
                            continue;
                        if (!platform.ignoreAllCollider && Physics.Linecast(n.pos, m.pos, out _, obstacleMask))
                            continue;
                        nbs.Add(m);
                        costs.Add(d);
                    }
                }

                n.SetNeighbour(nbs, costs);
            }
        }

        return graph;
    }

    /// <summary>What counts as an obstacle on a platform: anything but platforms, towers, terrain and no-build volumes.</summary>
    public static int ObstacleMask() =>
        ~(LayerMask.Of(Vornel.GetLayerPlatform(), Vornel.GetLayerTower(), Vornel.GetLayerTerrain()) | LayerMask.Of(Vornel.GetLayerNoBuild()));

    private static Transform GetRefT()
    {
        if (refT is null || !refT.GameObject.IsAlive)
            refT = new GameObject("RefT").Transform;
        return refT;
    }
}

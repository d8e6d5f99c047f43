using System.Numerics;
using System.Runtime.CompilerServices;

namespace Redoubt.Game.Paths;

/// <summary>
/// A grid's nodes sorted into square cells over the ground plane, so that the node nearest to
/// a point is found by looking at the cells around it, ring by ring, instead of at every node.
/// The answer is the plain scan's: the least squared distance, the lowest index among equals.
/// Node positions never change once a grid is made, so the cells are worked out once per grid.
/// </summary>
internal sealed class NodeBuckets
{
    /// <summary>Grids this small are scanned: the cells would not pay for themselves.</summary>
    private const int ScanBelow = 24;

    private static readonly ConditionalWeakTable<NodeTD[], NodeBuckets> table = new();

    static NodeBuckets()
    {
        // A reset starts a new run: the grids of the last one are gone with their cells.
        Redoubt.Engine.StaticState.Register(static () =>
        {
            table.Clear();
            lastGraph = null;
            lastBuckets = null;
        });
    }

    // The grid looked up last and its cells: a re-route looks up two points per creep on one grid.
    private static NodeTD[]? lastGraph;
    private static NodeBuckets? lastBuckets;

    private readonly float minX;
    private readonly float minZ;
    private readonly float maxX;
    private readonly float maxZ;
    private readonly float cell;
    private readonly float inverseCell;

    // How far, in cells, rounding may put a node or a point over a cell's side.
    private readonly float slop;
    private readonly int nx;
    private readonly int nz;

    // A grid with a node off the number line (a broken platform) is always scanned.
    private readonly bool scanOnly;

    // Node indices cell by cell (ascending within a cell); cell c holds ids[start[c]..start[c + 1]).
    private readonly int[] start;
    private readonly int[] ids;

    private NodeBuckets(NodeTD[] graph)
    {
        minX = minZ = float.PositiveInfinity;
        maxX = maxZ = float.NegativeInfinity;
        foreach (var n in graph)
        {
            if (!float.IsFinite(n.pos.X) || !float.IsFinite(n.pos.Y) || !float.IsFinite(n.pos.Z))
                scanOnly = true;
            minX = MathF.Min(minX, n.pos.X);
            minZ = MathF.Min(minZ, n.pos.Z);
            maxX = MathF.Max(maxX, n.pos.X);
            maxZ = MathF.Max(maxZ, n.pos.Z);
        }

        if (scanOnly)
        {
            start = ids = Array.Empty<int>();
            return;
        }

        // About one node a cell on an even grid.
        var area = MathF.Max(maxX - minX, 1e-3f) * MathF.Max(maxZ - minZ, 1e-3f);
        cell = MathF.Max(MathF.Sqrt(area / graph.Length), 1e-3f);
        inverseCell = 1f / cell;
        var far = MathF.Max(MathF.Max(MathF.Abs(minX), MathF.Abs(maxX)), MathF.Max(MathF.Abs(minZ), MathF.Abs(maxZ)));
        slop = 0.01f + (far * inverseCell * 1e-6f);
        nx = Math.Clamp((int)((maxX - minX) * inverseCell) + 1, 1, 1024);
        nz = Math.Clamp((int)((maxZ - minZ) * inverseCell) + 1, 1, 1024);

        start = new int[(nx * nz) + 1];
        var cellOf = new int[graph.Length];
        for (var i = 0; i < graph.Length; i++)
        {
            cellOf[i] = Cell(graph[i].pos);
            start[cellOf[i] + 1]++;
        }

        for (var c = 0; c < nx * nz; c++)
            start[c + 1] += start[c];
        ids = new int[graph.Length];
        var fill = (int[])start.Clone();
        for (var i = 0; i < graph.Length; i++)
            ids[fill[cellOf[i]]++] = i;
    }

    /// <summary>What <see cref="AStar.GetNearestNode"/> answers, for a mode of 0 to 2 and a grid given.</summary>
    public static NodeTD? Nearest(Vector3 position, NodeTD[] graph, int searchMode)
    {
        if (graph.Length < ScanBelow || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            return Scan(position, graph, searchMode);
        if (ReferenceEquals(graph, lastGraph))
            return lastBuckets!.Find(position, graph, searchMode);
        if (!table.TryGetValue(graph, out var b))
        {
            b = new NodeBuckets(graph);
            table.AddOrUpdate(graph, b);
        }

        lastGraph = graph;
        lastBuckets = b;
        return b.Find(position, graph, searchMode);
    }

    /// <summary>The plain scan: the least squared distance, the first in the array among equals.</summary>
    internal static NodeTD? Scan(Vector3 position, NodeTD[] graph, int searchMode)
    {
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

    // Optimised from the first call, like the route search: a re-route after a build looks up
    // two points per creep at once, long before the runtime would get round to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private NodeTD? Find(Vector3 position, NodeTD[] graph, int searchMode)
    {
        if (scanOnly)
            return Scan(position, graph, searchMode);

        // A point off the grid's box (a creep's lane offset past the outer nodes, a point on the
        // way in) is looked up from the box's nearest point to it. Every node lies at least as far
        // from the point as from there, and further by the point's square distance from the box:
        // the box is convex and the nodes are in it. That distance only adds to the ring bound.
        var qx = Math.Clamp(position.X, minX, maxX);
        var qz = Math.Clamp(position.Z, minZ, maxZ);
        var ox = position.X - qx;
        var oz = position.Z - qz;
        var outside = ((ox * ox) + (oz * oz)) * 0.998f;

        var cx = Column(qx);
        var cz = Row(qz);

        // Where in its cell the point lies: a node in ring r is at least r - 1 cells away across
        // the ground, and further by the point's way to the nearest side of its own cell. A little
        // is given up for rounding in the cell a node or the point was put in.
        var fx = ((qx - minX) * inverseCell) - cx;
        var fz = ((qz - minZ) * inverseCell) - cz;
        var edge = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fz, 1f - fz)) - slop;

        var reach = Math.Max(Math.Max(cx, nx - 1 - cx), Math.Max(cz, nz - 1 - cz));
        NodeTD? best = null;
        var bestIndex = int.MaxValue;
        var bestDist = float.PositiveInfinity;
        for (var r = 0; r <= reach; r++)
        {
            // The full distance is no shorter than the one across the ground.
            if (best is not null && r >= 1)
            {
                var bound = MathF.Max(0f, r - 1 + edge) * cell;
                if ((bound * bound) + outside > bestDist)
                    break;
            }

            var z0 = Math.Max(cz - r, 0);
            var z1 = Math.Min(cz + r, nz - 1);
            for (var z = z0; z <= z1; z++)
            {
                if (z == cz - r || z == cz + r)
                {
                    // A top or bottom row of the ring: all of it.
                    var x0 = Math.Max(cx - r, 0);
                    var x1 = Math.Min(cx + r, nx - 1);
                    for (var x = x0; x <= x1; x++)
                        Visit((z * nx) + x, position, graph, searchMode, ref best, ref bestDist, ref bestIndex);
                }
                else
                {
                    // A row between: only the ring's two sides.
                    if (cx - r >= 0)
                        Visit((z * nx) + cx - r, position, graph, searchMode, ref best, ref bestDist, ref bestIndex);
                    if (r > 0 && cx + r < nx)
                        Visit((z * nx) + cx + r, position, graph, searchMode, ref best, ref bestDist, ref bestIndex);
                }
            }
        }

        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Visit(int c, Vector3 position, NodeTD[] graph, int searchMode, ref NodeTD? best, ref float bestDist, ref int bestIndex)
    {
        for (var k = start[c]; k < start[c + 1]; k++)
        {
            var i = ids[k];
            var n = graph[i];
            if (searchMode == 1 && !n.walkable)
                continue;
            if (searchMode == 2 && n.walkable)
                continue;
            var d = Vector3.DistanceSquared(position, n.pos);
            if (best is null || d < bestDist || (d == bestDist && i < bestIndex))
            {
                best = n;
                bestDist = d;
                bestIndex = i;
            }
        }
    }

    private int Column(float x) => Math.Clamp((int)((x - minX) * inverseCell), 0, nx - 1);

    private int Row(float z) => Math.Clamp((int)((z - minZ) * inverseCell), 0, nz - 1);

    private int Cell(Vector3 p) => (Row(p.Z) * nx) + Column(p.X);
}

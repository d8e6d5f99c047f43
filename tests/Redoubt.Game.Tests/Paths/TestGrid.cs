using System.Numerics;
using Redoubt.Game.Paths;

namespace Redoubt.Game.Tests.Paths;

/// <summary>Hand-made node grids for searches that need no platform.</summary>
internal static class TestGrid
{
    /// <summary>A four-connected grid of unit cells; node (c, r) has id r × nx + c and sits at (c, 0, r).</summary>
    public static NodeTD[] Make(int nx, int ny)
    {
        var g = new NodeTD[nx * ny];
        for (var r = 0; r < ny; r++)
        {
            for (var c = 0; c < nx; c++)
                g[(r * nx) + c] = new NodeTD((r * nx) + c, new Vector3(c, 0, r));
        }

        for (var r = 0; r < ny; r++)
        {
            for (var c = 0; c < nx; c++)
            {
                var nbs = new List<NodeTD>();
                var costs = new List<float>();
                if (r > 0)
                    Add(g[((r - 1) * nx) + c]);
                if (c > 0)
                    Add(g[(r * nx) + c - 1]);
                if (c < nx - 1)
                    Add(g[(r * nx) + c + 1]);
                if (r < ny - 1)
                    Add(g[((r + 1) * nx) + c]);
                g[(r * nx) + c].SetNeighbour(nbs, costs);

                void Add(NodeTD n)
                {
                    nbs.Add(n);
                    costs.Add(1f);
                }
            }
        }

        return g;
    }

    /// <summary>
    /// Length in steps of the shortest route by breadth-first search, treating blocked nodes
    /// (and <paramref name="extraBlock"/>) as walls; −1 when there is none.
    /// </summary>
    public static int BfsSteps(NodeTD[] g, NodeTD start, NodeTD end, NodeTD? extraBlock)
    {
        bool Blocked(NodeTD n) => n.IsBlocked() || n == extraBlock;
        if (start.IsBlocked())
            return -1;
        if (start == end)
            return 0;
        var dist = new int[g.Length];
        Array.Fill(dist, -1);
        var q = new Queue<NodeTD>();
        dist[start.ID] = 0;
        q.Enqueue(start);
        while (q.Count > 0)
        {
            var n = q.Dequeue();
            foreach (var m in n.neighbourNode)
            {
                if (dist[m.ID] >= 0 || Blocked(m))
                    continue;
                dist[m.ID] = dist[n.ID] + 1;
                if (m == end)
                    return dist[m.ID];
                q.Enqueue(m);
            }
        }

        return -1;
    }
}

/// <summary>Vector comparisons that allow for rounding in rotated frames.</summary>
internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    public static void Equal(IReadOnlyList<Vector3> expected, IReadOnlyList<Vector3> actual, float tol = 1e-4f)
    {
        Assert.True(expected.Count == actual.Count, $"expected {expected.Count} points, got {actual.Count}: {string.Join(" ", actual)}");
        for (var i = 0; i < expected.Count; i++)
            Equal(expected[i], actual[i], tol);
    }
}

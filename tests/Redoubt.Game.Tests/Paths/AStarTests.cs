/*
 * Checks the static route search on small hand-built grids, then on random ones against a
 * breadth-first search. The fixed cases pin down which cells stop a route, how ties are broken,
 * when smoothing may drop a corner, and how nearest nodes and the shared instance are found. Every
 * test opens a Harness before it touches grids, towers or components. Smoothing is not an argument
 * of the search but a setting on an AStar component, so tests that need it create that component
 * before searching.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Paths;

/// <summary>
/// Grids are indexed row by row: the node at column c, row r of a grid nx wide is r × nx + c and
/// sits at (c, 0, r). In a 3 x 3 grid g[4] is therefore the centre (1, 0, 1) and g[7] is (1, 0, 2).
/// </summary>
public class AStarTests
{
    /// <summary>
    /// Builds the expected points at height 0 from x and z pairs. The lists are compared element by
    /// element, so a test using this fixes the order of the points as well as the cells.
    /// </summary>
    private static List<Vector3> Route(params (float X, float Z)[] pts)
    {
        var l = new List<Vector3>();
        foreach (var (x, z) in pts)
            l.Add(new Vector3(x, 0, z));
        return l;
    }

    [Fact]
    public void Start_equal_to_end_is_a_one_point_route()
    {
        using var h = new Harness();
        var g = TestGrid.Make(3, 3);
        Assert.Equal(Route((1, 1)), AStar.Search(g[4], g[4], g));
    }

    [Fact]
    public void Blocked_start_and_unreachable_end_answer_no_route()
    {
        using var h = new Harness();
        var g = TestGrid.Make(3, 3);
        g[0].walkable = false;
        Assert.Empty(AStar.Search(g[0], g[8], g));

        // A wall of obstacles down the middle column cuts the grid in two.
        g[0].walkable = true;
        // Nodes 1, 4 and 7 are column 1 of all three rows, so no link leads from the left column
        // to the right one.
        g[1].walkable = g[4].walkable = g[7].walkable = false;
        Assert.Empty(AStar.Search(g[0], g[8], g));

        // And a failed search leaves nothing behind that could mislead the next one: with the
        // wall opened again, the same grid gives the straight route along the bottom row.
        g[1].walkable = true;
        Assert.Equal(Route((0, 0), (1, 0), (2, 0), (2, 1), (2, 2)), AStar.Search(g[0], g[8], g));
    }

    [Fact]
    public void Finds_the_shortest_route_around_an_obstacle()
    {
        using var h = new Harness();
        // 3 x 3 with the centre blocked: 0 → 2 goes along the bottom row.
        var g = TestGrid.Make(3, 3);
        g[4].walkable = false;
        Assert.Equal(Route((0, 0), (1, 0), (2, 0)), AStar.Search(g[0], g[2], g));
        // The direct way 1, 4, 7 is shut, and the detours by the left and right columns are
        // equally long at five points. Only the length and the absence of the centre are checked,
        // so either side passes.
        var r = AStar.Search(g[1], g[7], g);
        Assert.Equal(5, r.Count);
        Assert.DoesNotContain(new Vector3(1, 0, 1), r);
    }

    [Fact]
    public void The_test_node_blocks_only_for_that_search_and_is_restored()
    {
        using var h = new Harness();
        // A one-cell-wide corridor: 0 - 1 - 2.
        var g = TestGrid.Make(3, 1);
        Assert.Empty(AStar.Search(g[0], g[2], g, g[1]));
        Assert.True(g[1].walkable);
        Assert.Equal(3, AStar.Search(g[0], g[2], g).Count);
    }

    /// <summary>
    /// The search must put back the value it found, not simply set true, or testing a spot would
    /// open an obstacle. The route itself does not matter here.
    /// </summary>
    [Fact]
    public void Testing_a_node_that_was_never_walkable_leaves_it_unwalkable()
    {
        using var h = new Harness();
        var g = TestGrid.Make(3, 2);
        g[4].walkable = false;
        AStar.Search(g[0], g[2], g, g[4]);
        Assert.False(g[4].walkable);
    }

    [Theory]
    [InlineData(UnitTower._TowerType.Mine, true)]
    [InlineData(UnitTower._TowerType.Turret, false)]
    [InlineData(UnitTower._TowerType.Block, false)]
    public void Only_a_mine_lets_creeps_through_a_corridor(UnitTower._TowerType type, bool passable)
    {
        using var h = new Harness();
        var g = TestGrid.Make(3, 1);
        g[1].SetTower(LevelBuilder.Tower("T", type));
        // The corridor has no way round, so the answer is either all three points or an empty
        // list.
        Assert.Equal(passable, AStar.Search(g[0], g[2], g).Count == 3);
        Assert.Equal(passable, !g[1].IsBlocked());
        // Occupied and blocked are separate states: a mine takes up its cell yet lets creeps walk
        // over it.
        Assert.True(g[1].IsOccupied());
    }

    [Fact]
    public void Equal_routes_are_decided_by_the_order_nodes_were_opened()
    {
        using var h = new Harness();
        // 2 x 2: from 0 to 3 via 1 or via 2 cost the same. Node 0 lists 1 first, so 1 is
        // opened into the lower slot and wins; listing 2 first flips the route.
        var g = TestGrid.Make(2, 2);
        Assert.Equal(Route((0, 0), (1, 0), (1, 1)), AStar.Search(g[0], g[3], g));

        // Same neighbours and same costs, only the order changes, so nothing but the tie-break can
        // flip the route.
        g[0].SetNeighbour(new List<NodeTD> { g[2], g[1] }, new List<float> { 1, 1 });
        Assert.Equal(Route((0, 0), (0, 1), (1, 1)), AStar.Search(g[0], g[3], g));
    }

    /// <summary>
    /// The route turns at node 1, which leaves node 2 as the other corner. A mine there can be
    /// walked over but still keeps the corner, so being free is stricter than being passable.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(UnitTower._TowerType.Turret, 3)]
    [InlineData(UnitTower._TowerType.Mine, 3)]
    public void Smoothing_cuts_a_corner_only_when_both_corner_cells_are_free(UnitTower._TowerType? onOtherCorner, int points)
    {
        using var h = new Harness();
        var a = new GameObject("AStar").AddComponent<AStar>();
        a.pathSmoothing = true;
        var g = TestGrid.Make(2, 2);
        if (onOtherCorner is { } type)
            g[2].SetTower(LevelBuilder.Tower("T", type));

        var r = AStar.Search(g[0], g[3], g);
        Assert.Equal(points, r.Count);
        Assert.Equal(new Vector3(0, 0, 0), r[0]);
        Assert.Equal(new Vector3(1, 0, 1), r[^1]);
    }

    [Fact]
    public void Smoothing_keeps_a_corner_next_to_an_obstacle()
    {
        using var h = new Harness();
        new GameObject("AStar").AddComponent<AStar>().pathSmoothing = true;
        var g = TestGrid.Make(2, 2);
        g[2].walkable = false;
        Assert.Equal(Route((0, 0), (1, 0), (1, 1)), AStar.Search(g[0], g[3], g));
    }

    [Fact]
    public void Smoothing_shortens_a_staircase_but_leaves_straight_runs()
    {
        using var h = new Harness();
        new GameObject("AStar").AddComponent<AStar>().pathSmoothing = true;
        var g = TestGrid.Make(4, 1);
        Assert.Equal(4, AStar.Search(g[0], g[3], g).Count);

        var big = TestGrid.Make(3, 3);
        var r = AStar.Search(big[0], big[8], big);
        Assert.Equal(new Vector3(0, 0, 0), r[0]);
        Assert.Equal(new Vector3(2, 0, 2), r[^1]);
        // Four steps, hence five points, is the unsmoothed length from corner to corner.
        Assert.True(r.Count < 5, $"expected corners cut, got {r.Count} points");
        for (var i = 1; i < r.Count; i++)
            Assert.True(Vector3.Distance(r[i - 1], r[i]) < 1.5f, "a smoothed step crosses at most one cell diagonally");
    }

    /// <summary>
    /// Mode 0 considers all nodes, 1 only walkable ones, 2 only unwalkable ones, and the other
    /// values tried give null.
    /// </summary>
    [Fact]
    public void Nearest_node_modes()
    {
        using var h = new Harness();
        var g = TestGrid.Make(3, 1);
        g[0].walkable = false;
        var p = new Vector3(-0.1f, 0, 0);
        Assert.Same(g[0], AStar.GetNearestNode(p, g, 0));
        Assert.Same(g[1], AStar.GetNearestNode(p, g, 1));
        // Node 2 is nearer, 3 away against 5, but node 0 is the only unwalkable one.
        Assert.Same(g[0], AStar.GetNearestNode(new Vector3(5, 0, 0), g, 2));
        Assert.Null(AStar.GetNearestNode(p, g, 3));
        Assert.Null(AStar.GetNearestNode(p, g, -1));

        // Halfway between two nodes: the first in the array wins.
        Assert.Same(g[1], AStar.GetNearestNode(new Vector3(1.5f, 0, 0), g, 1));
        g[1].walkable = g[2].walkable = false;
        Assert.Null(AStar.GetNearestNode(p, g, 1));
    }

    [Fact]
    public void Init_keeps_finds_or_creates_the_instance()
    {
        using var h = new Harness();
        AStar.Init();
        var made = AStar.instance;
        Assert.NotNull(made);
        Assert.Equal("AStar", made!.Name);
        AStar.Init();
        Assert.Same(made, AStar.instance);

        // Without an instance flyers bypass; smoothing needs an instance that asks for it.
        AStar.instance = null;
        Assert.True(AStar.EnableFlyingBypass());
        Assert.False(AStar.EnablePathSmoothing());
        // The static reference was cleared while the component still exists, so Init has to find
        // that one again instead of making a second.
        AStar.Init();
        Assert.Same(made, AStar.instance);
        Assert.False(AStar.EnableFlyingBypass());
    }

    [Fact]
    public void Random_grids_agree_with_breadth_first_search()
    {
        using var h = new Harness();
        // The fixed seed makes a failing trial repeat with the same grid.
        var rng = new Random(20261223);
        var types = new[] { UnitTower._TowerType.Turret, UnitTower._TowerType.Mine, UnitTower._TowerType.Block };
        var towers = new UnitTower[3];
        for (var i = 0; i < towers.Length; i++)
            towers[i] = LevelBuilder.Tower("T" + i, types[i]);

        var found = 0;
        var none = 0;
        for (var trial = 0; trial < 400; trial++)
        {
            var nx = rng.Next(1, 13);
            var ny = rng.Next(1, 13);
            var g = TestGrid.Make(nx, ny);
            foreach (var n in g)
            {
                var roll = rng.NextDouble();
                // One roll decides both cases: 0.10 makes an obstacle, 0.22 places a tower, 0.50
                // leaves the cell free.
                if (roll < 0.15)
                    n.walkable = false;
                else if (roll < 0.30)
                    n.SetTower(towers[rng.Next(towers.Length)]);
            }

            var start = g[rng.Next(g.Length)];
            var end = g[rng.Next(g.Length)];
            var block = rng.NextDouble() < 0.5 ? g[rng.Next(g.Length)] : null;
            // Copied before the search, so the comparison afterwards shows whether the test node
            // was restored, also when no route was found.
            var walkableBefore = Array.ConvertAll(g, n => n.walkable);

            var route = AStar.Search(start, end, g, block);
            // A negative count means no way; otherwise it counts steps, one fewer than the route's
            // points. Lengths are compared rather than routes because several shortest ones may
            // exist.
            var expected = TestGrid.BfsSteps(g, start, end, block);
            var ctx = $"trial {trial}: {nx}x{ny}, {start.ID} -> {end.ID}, block {block?.ID}";

            Assert.Equal(walkableBefore, Array.ConvertAll(g, n => n.walkable));
            if (expected < 0)
            {
                Assert.True(route.Count == 0, ctx);
                none++;
                continue;
            }

            found++;
            Assert.True(route.Count == expected + 1, $"{ctx}: {route.Count - 1} steps, BFS {expected}");
            Assert.Equal(start.pos, route[0]);
            Assert.Equal(end.pos, route[^1]);
            for (var i = 0; i < route.Count; i++)
            {
                var node = AStar.GetNearestNode(route[i], g, 0)!;
                Assert.Equal(route[i], node.pos);
                if (i > 0)
                {
                    // The first point is exempt from this check; all later ones must be enterable
                    // and linked from the node before, which rules out jumps.
                    Assert.True(!node.IsBlocked() && node != block, $"{ctx}: route crosses blocked node {node.ID}");
                    var prev = AStar.GetNearestNode(route[i - 1], g, 0)!;
                    Assert.Contains(node, prev.neighbourNode);
                }
            }
        }

        // The random layouts must exercise both outcomes, or the comparison proves little.
        Assert.True(found > 50 && none > 50, $"found {found}, none {none}");
    }
}

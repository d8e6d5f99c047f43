using System.Numerics;
using Redoubt.Engine.Testing;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Paths;

/// <summary>
/// The heap search against the linear-scan search it replaced: on random grids both must
/// choose the very same route, point for point, and leave the very same scores on every node.
/// </summary>
public sealed class AStarOracleTests
{
    private static readonly UnitTower._TowerType[] TowerTypes =
        [UnitTower._TowerType.Turret, UnitTower._TowerType.Mine, UnitTower._TowerType.Block];

    /// <summary>
    /// A grid of unit cells, four- or eight-connected; node (c, r) has id r × nx + c and sits at
    /// (c, 0, r). Eight-connected grids list neighbours row by row and cost the distance, as a
    /// platform's grid does.
    /// </summary>
    private static NodeTD[] Grid(int nx, int ny, bool diagonal)
    {
        if (!diagonal)
            return TestGrid.Make(nx, ny);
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
                var n = g[(r * nx) + c];
                var nbs = new List<NodeTD>();
                var costs = new List<float>();
                for (var rr = r - 1; rr <= r + 1; rr++)
                {
                    for (var cc = c - 1; cc <= c + 1; cc++)
                    {
                        if (rr < 0 || rr >= ny || cc < 0 || cc >= nx || (rr == r && cc == c))
                            continue;
                        var m = g[(rr * nx) + cc];
                        nbs.Add(m);
                        costs.Add(AStar.GetHorizontalDistance(n.pos, m.pos));
                    }
                }

                n.SetNeighbour(nbs, costs);
            }
        }

        return g;
    }

    [Fact]
    public void Ten_thousand_random_grids_get_the_same_routes_and_scores_as_the_linear_scan()
    {
        using var h = new Harness();
        var astar = new Redoubt.Engine.GameObject("AStar").AddComponent<AStar>();
        var towers = Array.ConvertAll(TowerTypes, t => LevelBuilder.Tower("T" + t, t));
        var rng = new Random(20261224);
        var routes = 0;
        var none = 0;
        var detours = 0;
        for (var trial = 0; trial < 10_000; trial++)
        {
            var nx = rng.Next(1, 17);
            var ny = rng.Next(1, 17);
            var diagonal = rng.Next(2) == 0;
            var wallShare = rng.NextDouble() * 0.3;
            astar.pathSmoothing = rng.Next(3) == 0;
            var oracle = Grid(nx, ny, diagonal);
            var heap = Grid(nx, ny, diagonal);
            for (var i = 0; i < oracle.Length; i++)
            {
                var roll = rng.NextDouble();
                if (roll < wallShare)
                {
                    oracle[i].walkable = heap[i].walkable = false;
                }
                else if (roll < wallShare * 1.6)
                {
                    var t = towers[rng.Next(towers.Length)];
                    oracle[i].SetTower(t);
                    heap[i].SetTower(t);
                }
            }

            // Several searches on the same grid: each starts from scores the one before left behind.
            for (var s = 0; s < 3; s++)
            {
                var a = rng.Next(oracle.Length);
                var b = rng.Next(oracle.Length);
                var block = rng.Next(3) == 0 ? rng.Next(oracle.Length) : -1;
                var ctx = $"trial {trial}.{s}: {nx}x{ny} {(diagonal ? "8" : "4")}-connected, {a} -> {b}, block {block}, smoothing {astar.pathSmoothing}";

                var expected = LinearScanAStar.Search(oracle[a], oracle[b], oracle, block >= 0 ? oracle[block] : null, astar.pathSmoothing);
                var actual = AStar.Search(heap[a], heap[b], heap, block >= 0 ? heap[block] : null);

                Assert.True(expected.SequenceEqual(actual), $"{ctx}\nexpected {string.Join(" ", expected)}\nactual   {string.Join(" ", actual)}");
                for (var i = 0; i < oracle.Length; i++)
                {
                    var o = oracle[i];
                    var n = heap[i];
                    Assert.True(o.scoreG == n.scoreG && o.scoreH == n.scoreH && o.scoreF == n.scoreF && o.walkable == n.walkable, $"{ctx}: node {i} scores differ");
                }

                if (expected.Count == 0)
                    none++;
                else
                    routes++;
                var dx = Math.Abs((a % nx) - (b % nx));
                var dz = Math.Abs((a / nx) - (b / nx));
                if (!astar.pathSmoothing && expected.Count - 1 > (diagonal ? Math.Max(dx, dz) : dx + dz))
                    detours++;
            }
        }

        // Both outcomes, and routes bent by walls, must come up often, or the comparison proves little.
        Assert.True(routes > 5000 && none > 2000 && detours > 1000, $"routes {routes}, none {none}, detours {detours}");
    }

    [Fact]
    public void Searches_towards_the_same_exits_match_the_linear_scan_while_towers_come_and_go()
    {
        // A crowd on a field heads for one exit (now and then the other one) from many cells, with
        // towers built and sold and build checks made in between: the way the game searches. A
        // search may keep what it measured for an end from one search to the next, so this runs
        // long chains of searches over one grid instead of a few.
        using var h = new Harness();
        var astar = new Redoubt.Engine.GameObject("AStar").AddComponent<AStar>();
        var towers = Array.ConvertAll(TowerTypes, t => LevelBuilder.Tower("T" + t, t));
        var rng = new Random(424242);
        var routes = 0;
        var none = 0;
        var moved = 0;
        for (var trial = 0; trial < 600; trial++)
        {
            var nx = rng.Next(2, 17);
            var ny = rng.Next(2, 17);
            var diagonal = rng.Next(2) == 0;
            astar.pathSmoothing = rng.Next(3) == 0;
            var oracle = Grid(nx, ny, diagonal);
            var heap = Grid(nx, ny, diagonal);
            for (var i = 0; i < oracle.Length; i++)
            {
                if (rng.NextDouble() < 0.15)
                    oracle[i].walkable = heap[i].walkable = false;
            }

            var exits = new[] { rng.Next(oracle.Length), rng.Next(oracle.Length) };
            for (var s = 0; s < 25; s++)
            {
                var cell = rng.Next(oracle.Length);
                switch (rng.Next(8))
                {
                    case 0:
                        // A tower built on a free cell, or one sold.
                        if (oracle[cell].IsOccupied())
                        {
                            oracle[cell].ClearTower();
                            heap[cell].ClearTower();
                        }
                        else
                        {
                            var t = towers[rng.Next(towers.Length)];
                            oracle[cell].SetTower(t);
                            heap[cell].SetTower(t);
                        }

                        break;
                    case 1:
                        // The exit itself moved: what was measured to it no longer holds.
                        var e = exits[rng.Next(2)];
                        var shift = new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f);
                        oracle[e].pos += shift;
                        heap[e].pos += shift;
                        moved++;
                        break;
                }

                var a = rng.Next(oracle.Length);
                var b = exits[rng.Next(5) == 0 ? 1 : 0];
                var block = rng.Next(4) == 0 ? rng.Next(oracle.Length) : -1;
                var check = rng.Next(4) == 0;
                var ctx = $"trial {trial}.{s}: {nx}x{ny} {(diagonal ? "8" : "4")}-connected, {a} -> {b}, block {block}, check {check}";

                var expected = LinearScanAStar.Search(oracle[a], oracle[b], oracle, block >= 0 ? oracle[block] : null, astar.pathSmoothing);
                if (check)
                {
                    Assert.True(expected.Count > 0 == AStar.Search(heap[a], heap[b], heap, block >= 0 ? heap[block] : null, null), ctx);
                }
                else
                {
                    var actual = AStar.Search(heap[a], heap[b], heap, block >= 0 ? heap[block] : null);
                    Assert.True(expected.SequenceEqual(actual), $"{ctx}\nexpected {string.Join(" ", expected)}\nactual   {string.Join(" ", actual)}");
                }

                for (var i = 0; i < oracle.Length; i++)
                {
                    var o = oracle[i];
                    var n = heap[i];
                    Assert.True(o.scoreG == n.scoreG && o.scoreH == n.scoreH && o.scoreF == n.scoreF && o.walkable == n.walkable, $"{ctx}: node {i} scores differ");
                }

                if (expected.Count == 0)
                    none++;
                else
                    routes++;
            }
        }

        Assert.True(routes > 5000 && none > 1500 && moved > 500, $"routes {routes}, none {none}, exits moved {moved}");
    }

    [Fact]
    public void Inside_a_reroute_a_search_asked_again_at_once_answers_and_leaves_what_searching_again_would()
    {
        using var h = new Harness();
        var astar = new Redoubt.Engine.GameObject("AStar").AddComponent<AStar>();
        var tower = LevelBuilder.Tower("T", UnitTower._TowerType.Block);
        var rng = new Random(7);
        var repeatsBefore = AStar.RepeatedSearches;
        for (var trial = 0; trial < 2000; trial++)
        {
            var nx = rng.Next(2, 13);
            var ny = rng.Next(2, 13);
            var diagonal = rng.Next(2) == 0;
            astar.pathSmoothing = rng.Next(3) == 0;
            var plain = Grid(nx, ny, diagonal);
            var shared = Grid(nx, ny, diagonal);
            for (var i = 0; i < plain.Length; i++)
            {
                if (rng.NextDouble() < 0.2)
                {
                    plain[i].SetTower(tower);
                    shared[i].SetTower(tower);
                }
            }

            // A crowd taking its routes: mostly the same start as the creep before, now and then
            // another one, a test node now and then, and now and then a build check from another
            // start that only asks whether there is a way (and so leaves nothing to answer from).
            var end = rng.Next(plain.Length);
            var a = rng.Next(plain.Length);
            var steps = new List<(int Start, int Block, bool Check)>();
            for (var s = 0; s < 12; s++)
            {
                var check = rng.Next(6) == 0;
                if (check || rng.Next(3) == 0)
                    a = rng.Next(plain.Length);
                steps.Add((a, rng.Next(5) == 0 ? rng.Next(plain.Length) : -1, check));
                if (check)
                    a = steps[Math.Max(0, s - 1)].Start;
            }

            // Every search made in full, with what it answered and the scores it left.
            var answers = new List<(bool Found, List<Vector3> Route, (float G, float H, float F, int Parent)[] Nodes)>();
            foreach (var (st, block, check) in steps)
            {
                var route = check ? null : new List<Vector3> { Vector3.One };
                var found = AStar.Search(plain[st], plain[end], plain, block >= 0 ? plain[block] : null, route);
                answers.Add((found, route ?? new List<Vector3>(), Array.ConvertAll(plain, n => (n.scoreG, n.scoreH, n.scoreF, n.parent?.ID ?? -1))));
            }

            using var reroute = AStar.Reroute();
            for (var s = 0; s < steps.Count; s++)
            {
                var (st, block, check) = steps[s];
                var ctx = $"trial {trial}.{s}: {nx}x{ny}, {st} -> {end}, block {block}, check {check}";
                var route = check ? null : new List<Vector3> { Vector3.One };
                var found = AStar.Search(shared[st], shared[end], shared, block >= 0 ? shared[block] : null, route);
                route ??= new List<Vector3>();
                Assert.Equal(answers[s].Found, found);
                Assert.True(answers[s].Route.SequenceEqual(route), $"{ctx}\nexpected {string.Join(" ", answers[s].Route)}\nactual   {string.Join(" ", route)}");
                for (var i = 0; i < shared.Length; i++)
                {
                    var n = shared[i];
                    Assert.True(answers[s].Nodes[i] == (n.scoreG, n.scoreH, n.scoreF, n.parent?.ID ?? -1), $"{ctx}: node {i} differs");
                }
            }
        }

        // The shortcut must actually have been taken, often, or the comparison proves nothing.
        Assert.True(AStar.RepeatedSearches - repeatsBefore > 5000, $"{AStar.RepeatedSearches - repeatsBefore} searches answered by the one before");
    }
}

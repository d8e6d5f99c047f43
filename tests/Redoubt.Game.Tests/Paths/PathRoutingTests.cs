/*
 * Exercises how paths that cross build platforms react when towers close or reopen nodes. Each
 * test creates the harness, lays out a small level, runs Path.Init, places towers and then runs a
 * frame, because a placement changes the grid at once but the routes only in a later frame. Frames
 * are one fixed step long, so a single RunFrame is enough to see the new route. CheckForNode asks
 * whether a build would be permitted, and the tests compare its answer with the closures and the
 * creeps already in the level.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Paths;

public class PathRoutingTests
{
    /// <summary>A → 5 × 3 platform → B along the middle row.</summary>
    private static (Path Main, BuildPlatform Plat) Straight()
    {
        // With unit cells centred on the origin, the middle row runs from x = -2 to x = 2, which
        // leaves a gap of 3 to A and to B.
        var plat = Platform("Plat", 0, 0, 5, 3);
        var main = Path("Main", Point("A", -5, 0), plat.GameObject, Point("B", 5, 0));
        Path.Init();
        return (main, plat);
    }

    /// <summary>S forks into L (short, across a 3 × 1 corridor) and R (longer, across another corridor).</summary>
    private static (Path S, Path L, Path R, BuildPlatform PL, BuildPlatform PR) Fork()
    {
        var pl = Platform("PL", -5, 10, 1, 3);
        var pr = Platform("PR", 10, 10, 1, 3);
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 5));
        var l = Path("L", Point("L0", -5, 7), pl.GameObject, Point("L1", -5, 13));
        var r = Path("R", Point("R0", 10, 7), pr.GameObject, Point("R1", 10, 13));
        // From B the gap is about 5.4 to L0 and 10.2 to R0, and both branches are 6 long, so S
        // prefers L while it is open.
        Link(s, l, r);
        Path.Init();
        return (s, l, r, pl, pr);
    }

    [Fact]
    public void A_tower_on_the_route_re_routes_one_frame_later()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (main, plat) = Straight();
        var sec = main.GetWpSec(1);
        var before = sec.wpList;
        // The node nearest the origin is the middle of the five on the straight route, so a tower
        // there forces a detour.
        var onRoute = plat.GetNearestNode(Vector3.Zero, 0)!.ID;

        PlaceTower(plat, onRoute);
        // The same list object right after the placement shows that no route has been recalculated
        // yet.
        Assert.Same(before, sec.wpList);
        h.RunFrame();

        Assert.NotSame(before, sec.wpList);
        Assert.Equal(7, sec.wpList.Count); // two steps round the tower
        Assert.DoesNotContain(sec.wpList, p => Vector3.Distance(p, Vector3.Zero) < 1e-3f);
        // 3 to the platform, 6 steps between the seven nodes and 3 beyond make 12; the straight
        // crossing has 4 steps and makes 10.
        Assert.Equal(12f, main.cachedDistance, 3);
        Assert.Equal(12f, main.cachedDistToEnd, 3);

        plat.RemoveTower(onRoute);
        h.RunFrame();
        Assert.Equal(5, sec.wpList.Count);
        Assert.Equal(10f, main.cachedDistToEnd, 3);
    }

    [Fact]
    public void A_tower_off_the_route_leaves_it_alone()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (main, plat) = Straight();
        var sec = main.GetWpSec(1);
        var before = sec.wpList;
        // Node (2, 0) lies beside the middle row that the route uses. Comparing the list object,
        // not just its points, also catches a needless recalculation that ends in an equal route.
        PlaceTower(plat, Id(plat, 2, 0));
        h.RunFrames(2);
        Assert.Same(before, sec.wpList);
    }

    [Fact]
    public void A_creep_in_the_section_takes_the_new_route()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (main, plat) = Straight();
        var creep = Creep(main, 1, new Vector3(-2, 0, 0), 1);
        var old = creep.subPath;
        // Node (2, 1) is the centre cell, directly ahead of a creep that stands on the entry node
        // at x = -2.
        PlaceTower(plat, Id(plat, 2, 1));
        h.RunFrame();

        Assert.NotSame(old, creep.subPath);
        Assert.NotSame(main.GetWpSec(1).wpList, creep.subPath); // a copy: later changes do not move it
        // The detour still ends on the same exit node, so the creep walks on forwards and does not
        // reverse.
        Near.Equal(new Vector3(2, 0, 0), creep.subPath[^1]);
        Assert.DoesNotContain(creep.subPath, p => Vector3.Distance(p, Vector3.Zero) < 1e-3f);
        Assert.False(creep.reverse);
    }

    [Fact]
    public void Closing_a_crossing_blocks_the_path_and_moves_the_fork_to_the_sibling()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (s, l, r, pl, _) = Fork();
        Assert.Same(l, s.GetNextShortestPath());

        // The middle node is the only link between entry node 0 and exit node 2, yet closing it is
        // permitted because R still leads to an end.
        Assert.True(pl.CheckForNode(1));
        PlaceTower(pl, 1);
        h.RunFrame();

        Assert.True(l.IsBlocked());
        Assert.True(l.IsSecBlocked(1));
        // A closed crossing shows as an empty route, no valid destination and an infinite
        // distance, while S keeps a finite distance by way of R.
        Assert.Empty(l.GetWpSec(1).wpList);
        Assert.False(l.hasValidDestination);
        Assert.Equal(float.PositiveInfinity, l.cachedDistToEnd);
        Assert.Same(r, s.GetNextShortestPath());
        Assert.True(float.IsFinite(s.cachedDistToEnd));

        // Opening it again brings the shorter branch back.
        pl.RemoveTower(1);
        h.RunFrame();
        Assert.False(l.IsBlocked());
        Assert.Same(l, s.GetNextShortestPath());
    }

    [Fact]
    public void Closing_every_way_out_is_refused_and_mines_never_close_anything()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (_, l, r, pl, pr) = Fork();
        PlaceTower(pl, 1);
        h.RunFrame();
        // L is already closed, so the same build that was fine on the first corridor would now
        // leave S without any route.
        Assert.False(pr.CheckForNode(1));
        Assert.True(pr.CheckForNode(0) == false && pr.CheckForNode(2) == false, "entry and exit nodes refuse towers on a corridor");

        // The check leaves the grid as it was.
        Assert.True(pr.GetNode(1)!.walkable);
        Assert.Equal(3, r.GetWpSec(1).wpList.Count);

        // The mine stands on the very node that was just refused for a tower, and R stays open; L
        // remains closed by its tower.
        PlaceTower(pr, 1, UnitTower._TowerType.Mine);
        h.RunFrame();
        Assert.False(r.IsBlocked());
        Assert.True(r.hasValidDestination);
        Assert.True(l.IsBlocked());
    }

    [Fact]
    public void A_creep_whose_section_closes_turns_back()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (_, l, _, pl, _) = Fork();
        var before = Creep(l, 0, new Vector3(-5, 0, 7));
        var inside = Creep(l, 1, pl.GetNode(2)!.pos);
        var past = Creep(l, 2, new Vector3(-5, 0, 13));
        // Before this build the three creeps stand one section ahead of the corridor, on its exit
        // node 2, and one section beyond it. Only the first still needs the crossing.
        PlaceTower(pl, 1);
        h.RunFrame();

        Assert.True(before.reverse);
        Assert.False(inside.reverse); // it stands past the tower and can still reach the exit
        Assert.False(past.reverse);
        Assert.True(h.LogCapture.Contains("Reverse"));
    }

    [Fact]
    public void Closing_one_branch_exit_blocks_only_that_entry_and_creeps_take_the_other()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var plat = Platform("Fork", 0, 0, 3, 3);
        var s = Path("S", Point("A", 0, -5), plat.GameObject);
        var l = Path("L", Point("L0", -5, 0), Point("L1", -5, 5));
        var r = Path("R", Point("R0", 5, 0), Point("R1", 5, 5));
        Link(s, l, r);
        Path.Init();
        var sec = s.GetWpSec(1);
        var creep = Creep(s, 1, plat.GetNode(sec.entryNodeID)!.pos);
        // Both branches are equally long by symmetry, so the first one linked, L, is the starting
        // choice.
        Assert.Same(l, s.GetNextShortestPath());

        // Exits are listed in the order of the next paths, so index 0 leads to L and index 1 to R.
        // wpListList uses the same index.
        var exitL = sec.exitNodeIDList[0];
        var exitR = sec.exitNodeIDList[1];
        Assert.False(plat.CheckForNode(sec.entryNodeID));
        Assert.True(plat.CheckForNode(exitL));
        PlaceTower(plat, exitL);
        h.RunFrame();

        // A blocked entry is recorded per previous path: L cannot be entered from S, although L
        // has no closed section itself. S stays open because its other exit can be reached.
        Assert.True(l.IsEntryBlocked(s));
        Assert.False(r.IsEntryBlocked(s));
        Assert.False(s.IsBlocked());
        Assert.Empty(sec.wpListList[0]);
        Assert.Same(r, s.GetNextShortestPath());
        // The creep was on the way to L's exit and must now hold a route that ends at R's.
        Near.Equal(plat.GetNode(exitR)!.pos, creep.subPath[^1]);

        // With one exit left, it may not be closed too.
        Assert.False(plat.CheckForNode(exitR));
        // The corner (0, 2) is neither the entry nor the remaining exit, and the way from (1, 0)
        // to (2, 1) does not need it.
        Assert.True(plat.CheckForNode(Id(plat, 0, 2)));
    }

    /// <summary>
    /// S forks into P and Q. P crosses two corridors (sections 1 and 3) with a point M (section 2)
    /// between them; P's second corridor is already closed.
    /// </summary>
    private static (Path P, BuildPlatform First) TwoCorridors()
    {
        var c1 = Platform("C1", 0, 10, 1, 3);
        var c2 = Platform("C2", 0, 20, 1, 3);
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 5));
        var p = Path("P", Point("P0", 0, 7), c1.GameObject, Point("M", 0, 15), c2.GameObject, Point("E", 0, 25));
        // Q gives S an open way to an end, without which neither corridor of P could be closed.
        var q = Path("Q", Point("Q0", 10, 7), Point("Q1", 10, 40));
        Link(s, p, q);
        Path.Init();
        PlaceTower(c2, 1);
        // The helper has no harness of its own and steps the current world, so the caller must
        // have created one first.
        World.Current.RunFrame(GameTime.FixedStep); // one game step: the re-route waits for it
        Assert.Equal(new[] { 3 }, p.blockedSec);
        return (p, c1);
    }

    [Theory]
    [InlineData(0, -1, true)] // not yet at the corridor being closed: it can still turn back
    [InlineData(2, -1, false)] // between the two closed corridors: it would be trapped
    [InlineData(1, 0, true)] // inside, on the entry side: it can walk back out
    [InlineData(1, 2, false)] // inside, beyond the tower: cut off from the entry
    [InlineData(3, 2, true)] // in the closed corridor beyond its tower: it can reach that exit
    [InlineData(3, 0, false)] // in the closed corridor before its tower: no way to its exit
    public void A_build_that_would_trap_a_creep_between_closed_sections_is_refused(int wpIdx, int node, bool allowed)
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (p, c1) = TwoCorridors();
        // A node of -1 stands for the entry point of the section. That is needed for sections 0
        // and 2, which are plain points without a platform.
        var at = node < 0
            ? p.GetWpSec(wpIdx).GetEntryPoint()
            : p.GetWpSec(wpIdx).platform!.GetNode(node)!.pos;
        Creep(p, wpIdx, at);
        // The question is the same in each case, the middle node of the first corridor, so the
        // creep's position alone decides the answer.
        Assert.Equal(allowed, c1.CheckForNode(1));
    }

    [Fact]
    public void Without_creeps_a_second_closure_is_allowed_while_a_sibling_stays_open()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (_, c1) = TwoCorridors();
        // P would then be closed in two places, but nothing walks between them and S can still go
        // through Q.
        Assert.True(c1.CheckForNode(1));
    }

    [Fact]
    public void A_path_with_no_sibling_can_never_be_closed()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (main, plat) = Straight();
        Assert.True(plat.CheckForNode(Id(plat, 2, 1)));
        // Towers at (2, 0) and (2, 2) leave (2, 1) as the only gap in column 2. The same node that
        // was free to build on a moment ago now has to be refused.
        PlaceTower(plat, Id(plat, 2, 0));
        PlaceTower(plat, Id(plat, 2, 2));
        h.RunFrame();
        Assert.False(plat.CheckForNode(Id(plat, 2, 1)));
        Assert.True(plat.CheckForNode(Id(plat, 3, 0)));
        Assert.True(main.hasValidDestination);
    }

    [Fact]
    public void A_branching_path_in_the_middle_of_a_route_counts_twice_in_the_choice()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        // Via M1 (10 long, ending on a one-cell fork platform) the walk is 1 + 10 + 1 + 1 = 13;
        // via M2 it is 1 + 15 + 1 + 1 = 18. The choice counts M1's length twice (23), so M2 wins.
        var fork = Platform("Fork", 0, 12, 1, 1);
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 1));
        var m1 = Path("M1", Point("M1a", 0, 2), fork.GameObject);
        var x = Path("X", Point("X0", 0, 13), Point("X1", 0, 14));
        var m2 = Path("M2", Point("M2a", 0, 2), Point("M2b", 0, 17));
        var z = Path("Z", Point("Z0", 0, 18), Point("Z1", 0, 19));
        Link(s, m1, m2);
        Link(m1, x);
        Link(m2, z);
        Path.Init();

        // M1 has a single next path, which is enough for its platform end to count as branching.
        Assert.True(m1.HasBranchingPlatformEnd());
        Assert.Equal(10f, m1.GetDistance(false, 0), 3);
        // M1's own distance counts its length once: 10, a gap of 1 and X's 1. The doubling shows
        // in the choice made at S.
        Assert.Equal(10f + 1f + 1f, m1.cachedDistToEnd, 3);
        Assert.Same(m2, s.GetNextShortestPath());
        // S's own 1 plus the 18 by way of M2: the cached distance follows the chosen branch, not
        // the shorter walk through M1.
        Assert.Equal(1f + 1f + 15f + 1f + 1f, s.cachedDistToEnd, 3);
    }

    /// <summary>
    /// Places one tower from inside the frame update, to test a build that happens while a frame is
    /// already running.
    /// </summary>
    private sealed class BuildDuringFrame : Component
    {
        public BuildPlatform? platform;
        public int node = -1;

        protected override void OnFrame()
        {
            // Does nothing until the test has set both fields, which happens after the component
            // has been added.
            if (platform is null || node < 0)
                return;
            PlaceTower(platform, node);
            // Disarms the component, so the second frame does not build on the same node again.
            node = -1;
        }
    }

    [Fact]
    public void A_build_made_during_a_frame_re_routes_in_the_next_frame_not_the_same_one()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var (main, plat) = Straight();
        var sec = main.GetWpSec(1);
        var before = sec.wpList;
        var builder = new GameObject("Builder").AddComponent<BuildDuringFrame>();
        builder.platform = plat;
        builder.node = Id(plat, 2, 1);

        h.RunFrame();
        // The node is occupied within the frame that built on it, while the route still runs
        // through it until the next one.
        Assert.True(plat.GetNode(Id(plat, 2, 1))!.IsOccupied());
        Assert.Same(before, sec.wpList);
        h.RunFrame();
        Assert.NotSame(before, sec.wpList);
    }
}

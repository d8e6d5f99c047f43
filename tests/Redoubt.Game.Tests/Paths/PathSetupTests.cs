/*
 * Checks what Path.Init works out from hand-made points, platforms and links: the sections of each
 * path, entry and exit nodes, lengths, back links, complete routes and the preferred next path. A
 * test creates the harness, builds its objects, sets fields such as loop or dynamicOffset, and
 * only then calls Init, whose results it reads. Some levels contain cycles, missing waypoints or
 * dead links; for these Init is expected to log a warning naming the path, drop the bad part and
 * still produce usable routes.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Paths;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Paths;

public class PathSetupTests
{
    [Fact]
    public void A_straight_path_over_one_platform()
    {
        using var h = new Harness();
        var a = Point("A", -5, 0);
        var plat = Platform("Plat", 0, 0, 5, 1);
        var b = Point("B", 5, 0);
        var main = Path("Main", a, plat.GameObject, b);
        Path.Init();

        Assert.Equal(3, main.GetWPCount());
        Assert.False(main.GetWpSec(0).isPlatform);
        var sec = main.GetWpSec(1);
        Assert.True(sec.isPlatform);
        Assert.False(sec.branch);
        Assert.True(plat.walkable);
        Assert.Contains(main, plat.pathList);
        Near.Equal(new Vector3(-2, 0, 0), sec.GetEntryPoint());
        Near.Equal(new Vector3(2, 0, 0), sec.GetExitPoint(0));
        Assert.Equal(5, sec.wpList.Count);
        Assert.Same(sec.wpList, main.GetWP(1));
        // The bypass list holds just the entry and exit, without the three nodes between them.
        Near.Equal(new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0) }, sec.wpListBypass);

        Assert.Equal(a.Transform.Position, main.GetSpawnPoint());
        Assert.Equal(10f, main.cachedDistance, 4); // 3 to the platform, 4 across, 3 beyond
        Assert.Equal(6f, main.cachedDistanceBypass, 4); // flyers: only the gaps between sections
        Assert.Equal(10f, main.GetDistanceToEnd(), 4);
        Assert.True(main.hasValidDestination);
        // With no links in either direction, a path is both the start and the end of its one
        // complete route.
        Assert.True(main.IsStart() && main.IsEnd());
        Assert.Single(Path.GetCompletePathList());

        var line = main.GetAllWaypointList();
        Assert.Equal(8, line.Count); // A, entry, 5 route points, B
        Assert.Equal(a.Transform.Position, line[0]);
        Assert.Equal(b.Transform.Position, line[^1]);
    }

    [Fact]
    public void A_platform_as_first_or_only_last_waypoint_is_a_plain_point()
    {
        using var h = new Harness();
        var plat = Platform("Plat", 0, 0, 3, 3);
        var plat2 = Platform("Plat2", 10, 0, 3, 3);
        var first = Path("First", plat.GameObject, Point("B", 5, 0));
        // The closing platform has no next path to lead to, so it gets no exit and stays a plain
        // point. With next paths linked, a platform in the same place becomes a branching section.
        var last = Path("Last", Point("C", 5, 5), plat2.GameObject);
        Path.Init();

        Assert.False(first.GetWpSec(0).isPlatform);
        Assert.Equal(plat.Transform.Position, first.GetWpSec(0).wpList[0]);
        Assert.False(last.GetWpSec(1).isPlatform);
        // A platform used only as a point is not opened for walking and does not register the
        // path.
        Assert.False(plat.walkable);
        Assert.Empty(plat.pathList);
        Assert.Empty(plat2.pathList);
    }

    [Fact]
    public void A_platform_ending_a_branching_path_gets_one_exit_per_next_path()
    {
        using var h = new Harness();
        var plat = Platform("Fork", 0, 0, 3, 3);
        var s = Path("S", Point("A", 0, -5), plat.GameObject);
        var l = Path("L", Point("L0", -5, 0), Point("L1", -5, 5));
        var r = Path("R", Point("R0", 5, 0), Point("R1", 5, 5));
        Link(s, l, r);
        Path.Init();

        var sec = s.GetWpSec(1);
        Assert.True(sec.isPlatform && sec.branch);
        Assert.True(s.HasBranchingPlatformEnd());
        // The entry is the edge node facing A, which stands at z = -5: column 1 of row 0, at (0,
        // 0, -1).
        Assert.Equal(Id(plat, 1, 0), sec.entryNodeID);
        // Each exit faces the first point of its next path, in link order: the left edge for L and
        // the right edge for R.
        Assert.Equal(new[] { Id(plat, 0, 1), Id(plat, 2, 1) }, sec.exitNodeIDList);
        Assert.Equal(2, sec.wpListList.Count);
        Near.Equal(new Vector3(-1, 0, 0), s.GetLastWP(0));
        Near.Equal(new Vector3(1, 0, 0), s.GetLastWP(1));
        Assert.Equal(2, s.cachedDistList.Count);
        // Lengths are kept per exit, since a branching end has no single one. The two steps across
        // go from (0, -1) to (-1, 0).
        Assert.Equal(4f + 2f, s.GetDistance(false, 0), 4); // 4 to the entry, 2 across toward L

        Assert.Equal(new[] { s }, l.prevPath);
        // blockedEntryPoint runs parallel to prevPath, with one flag for each path that leads in.
        Assert.Equal(new[] { false }, l.blockedEntryPoint);
        Assert.Equal(2, Path.GetCompletePathList().Count);

        // Both ways are equally long: the first listed route wins.
        Assert.Equal(0, s.nextShortestIdx);
        Assert.Same(l, s.GetNextShortestPath());
        Assert.Same(l, Path.GetNextShortestPath(s, false));
        // S appears twice, matching the two complete routes S to L and S to R. Asking for R alone
        // gives it once.
        Assert.Equal(new[] { s, s }, Path.GetAllStartingPath());
        Assert.Equal(new[] { s }, Path.GetAllStartingPathOfPath(r));
    }

    [Fact]
    public void The_shorter_branch_is_chosen_and_distances_follow_it()
    {
        using var h = new Harness();
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 10));
        var longer = Path("Long", Point("L0", 0, 20), Point("L1", 0, 40));
        var shorter = Path("Short", Point("S0", 0, 15), Point("S1", 0, 20));
        // The longer branch is linked first, so picking by list order would fail here: 10 + 20 =
        // 30 from the end of S, against 5 + 5 = 10.
        Link(s, longer, shorter);
        Path.Init();

        Assert.Same(shorter, s.GetNextShortestPath());
        Assert.Equal(10f + 5f + 5f, s.cachedDistToEnd, 3);
        Assert.Equal(5f, shorter.cachedDistToEnd, 3);
    }

    [Fact]
    public void A_looping_path_is_an_end_and_links_to_nothing()
    {
        using var h = new Harness();
        var other = Path("Other", Point("O", 20, 0), Point("O2", 30, 0));
        var loop = Path("Loop", Point("A", 0, 0), Point("B", 10, 0), Point("C", 10, 10));
        loop.loop = true;
        // The link is set on purpose: a looping path must ignore its next paths, so Other gets no
        // back link and the loop forms a route alone.
        Link(loop, other);
        Path.Init();

        Assert.True(loop.IsEnd());
        Assert.Empty(other.prevPath);
        Assert.Contains(Path.GetCompletePathList(), route => route.Count == 1 && route[0] == loop);
        // Two legs of 10. The way back from C to A is not part of the distance to the end.
        Assert.Equal(20f, loop.cachedDistToEnd, 3);
        Assert.True(loop.hasValidDestination);
    }

    [Fact]
    public void The_lane_half_width_is_capped_by_the_cell_size()
    {
        using var h = new Harness();
        // The platform must exist before Init for its cell size of 2 to count. Neither path
        // crosses it, yet the cap of 0.9 applies to Wide, while Narrow is already below it.
        Platform("Plat", 50, 50, 2, 2, 2f);
        var wide = Path("Wide", Point("A", 0, 0), Point("B", 5, 0));
        wide.dynamicOffset = 3f;
        var narrow = Path("Narrow", Point("C", 0, 5), Point("D", 5, 5));
        narrow.dynamicOffset = 0.5f;
        Path.Init();
        Assert.Equal(0.9f, wide.dynamicOffset, 4);
        Assert.Equal(0.5f, narrow.dynamicOffset, 4);
    }

    [Fact]
    public void Paths_linked_in_a_cycle_are_reported_and_the_link_closing_it_is_dropped()
    {
        using var h = new Harness();
        var p1 = Path("P1", Point("A", 0, 0), Point("B", 5, 0));
        var p2 = Path("P2", Point("C", 5, 5), Point("D", 0, 5));
        var p3 = Path("P3", Point("E", 0, 10), Point("F", 0, 15));
        Link(p1, p2);
        // P2 leads both onwards to P3 and back to P1. Dropping just the link to P1 leaves one
        // route with a real end.
        Link(p2, p3, p1);
        Path.Init();

        Assert.True(h.LogCapture.Contains("P1 -> P2 -> P1", LogLevel.Warning));
        Assert.Equal(new[] { p3 }, p2.nextPath);
        var route = Assert.Single(Path.GetCompletePathList());
        Assert.Equal(new[] { p1, p2, p3 }, route);
        Assert.True(p1.hasValidDestination);
        // Three paths of 5 and two gaps of 5 between them.
        Assert.Equal(5f + 5f + 5f + 5f + 5f, p1.cachedDistToEnd, 3);
    }

    [Fact]
    public void A_path_that_leads_to_itself_without_looping_is_reported()
    {
        using var h = new Harness();
        var p = Path("Self", Point("A", 0, 0), Point("B", 5, 0));
        // A path that links to itself without the loop flag is the shortest possible cycle; the
        // link goes and the path stays usable by itself.
        Link(p, p);
        Path.Init();
        Assert.True(h.LogCapture.Contains("'Self'", LogLevel.Warning));
        Assert.Empty(p.nextPath);
        Assert.True(p.IsStart() && p.IsEnd());
    }

    [Fact]
    public void Bad_links_and_waypoints_are_dropped_with_a_warning_naming_the_path()
    {
        using var h = new Harness();
        var gone = Path("Gone", Point("G", 0, 0));
        var empty = Path("Empty");
        var target = Path("Target", Point("T0", 10, 0), Point("T1", 20, 0));
        var src = Path("Source", Point("A", 0, 0), Point("B", 5, 0));
        src.waypointTList.Insert(1, null);
        src.nextPath.Add(null);
        src.nextPath.Add(gone);
        src.nextPath.Add(empty);
        src.nextPath.Add(target);
        // Destroyed only after it was linked, so Init meets a reference to a dead object as well
        // as the plain null.
        h.World.DestroyImmediate(gone.GameObject);
        Path.Init();

        Assert.True(h.LogCapture.Contains("Path 'Empty' has no waypoints", LogLevel.Warning));
        Assert.True(h.LogCapture.Contains("Path 'Source': 1 empty waypoint", LogLevel.Warning));
        Assert.True(h.LogCapture.Contains("Path 'Source': next path", LogLevel.Warning));
        // A path without waypoints is left out of the registry, not just out of the links.
        Assert.DoesNotContain(empty, Path.individualPathList);
        Assert.Equal(new[] { target }, src.nextPath);
        Assert.Equal(2, src.GetWPCount());
        // One route in total: neither the empty path nor the destroyed one may add another.
        Assert.Equal(new[] { src, target }, Assert.Single(Path.GetCompletePathList()));
    }

    [Fact]
    public void A_path_with_no_way_to_an_end_has_an_infinite_distance()
    {
        using var h = new Harness();
        var p = Path("P", Point("A", 0, 0), Point("B", 5, 0));
        Path.Init();
        // Init has found a valid end, so the flag is cleared by hand to reach the other case. The
        // second call shows that the flag is consulted on each calculation.
        p.hasValidDestination = false;
        Assert.Equal(float.PositiveInfinity, p.CalculateDistToEnd(0f));
        p.hasValidDestination = true;
        Assert.Equal(5f, p.CalculateDistToEnd(0f), 4);
    }

    [Fact]
    public void Setting_up_twice_gives_the_same_links_and_routes()
    {
        using var h = new Harness();
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 5));
        var l = Path("L", Point("L0", -5, 7), Point("L1", -5, 13));
        var r = Path("R", Point("R0", 5, 7), Point("R1", 5, 13));
        Link(s, l, r);
        Path.Init();
        // A second Init must rebuild its lists and not append to them; otherwise S would appear
        // twice in prevPath and the routes would double.
        Path.Init();
        Assert.Equal(new[] { s }, l.prevPath);
        Assert.Equal(new[] { false }, l.blockedEntryPoint);
        Assert.Equal(2, Path.GetCompletePathList().Count);
        Assert.Equal(3, Path.individualPathList.Count);
    }
}

/*
 * Puts creeps on hand-built paths and checks which path, section and points they follow after
 * turning back or being re-routed, then covers build checks and the choice at a fork. Paths are
 * linked first, then Path.Init sets them up, and only then are creeps placed, since the Creep
 * helper reads a section's points and registers the creep on its path. A section index counts
 * waypoints, so a platform in the middle of three is section 1.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Paths;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Paths;

public class CreepRouteTests
{
    [Fact]
    public void Turning_back_at_the_start_of_a_path_returns_to_the_path_walked_before()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 5));
        var n = Path("N", Point("N0", 0, 7), Point("N1", 0, 9));
        Link(s, n);
        Path.Init();
        var creep = Creep(n, 0, new Vector3(0, 0, 6.5f));
        // The creep is placed straight on N, so the path it would have come from is entered by
        // hand.
        creep.prevPathList.Add(s);
        creep.pathOffset = 0.3f;

        creep.Reverse();

        Assert.True(creep.reverse);
        Assert.Equal(-0.3f, creep.pathOffset, 5);
        Assert.Same(s, creep.path);
        // Section 1 is point B, the last of S, so the creep heads for (0, 0, 5), the nearest point
        // behind it. The creep lists of both paths must change with it, and the used entry leaves
        // prevPathList.
        Assert.Equal(1, creep.wpIdx);
        Assert.Equal(0, creep.subWpIdx);
        Assert.Equal(new[] { new Vector3(0, 0, 5) }, creep.subPath);
        Assert.Contains(creep, s.creepOnPath);
        Assert.DoesNotContain(creep, n.creepOnPath);
        Assert.Empty(creep.prevPathList);
    }

    [Fact]
    public void A_creep_at_the_very_start_with_nowhere_back_waits_there()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 5));
        Path.Init();
        var creep = Creep(s, 0, Vector3.Zero);
        // Section 0 with an empty prevPathList leaves nothing to step back to, so the indexes must
        // stay at 0 and not go negative.
        creep.Reverse();
        Assert.Same(s, creep.path);
        Assert.Equal(0, creep.wpIdx);
        Assert.Equal(0, creep.subWpIdx);
    }

    [Fact]
    public void A_waiting_alternate_route_is_taken_once_by_the_next_re_route()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var plat = Platform("Plat", 0, 0, 5, 3);
        var main = Path("Main", Point("A", -5, 0), plat.GameObject, Point("B", 5, 0));
        Path.Init();
        var creep = Creep(main, 1, new Vector3(-2, 0, 0));
        var alt = new List<Vector3> { new(-2, 0, 0), new(-2, 0, 1), new(2, 0, 1) };
        // This only stores the route; ForceAltPath makes it the one being walked.
        creep.SetAlternatePath(alt);
        creep.ForceAltPath();
        Assert.Equal(alt, creep.subPath);
        // The creep needs its own list, so that later changes to the caller's list cannot alter
        // its route. The emptied altPath means that a second call finds nothing to take.
        Assert.NotSame(alt, creep.subPath);
        Assert.Empty(creep.altPath);

        // A creep on a point section, or a flyer that bypasses platforms, keeps its points.
        var onPoint = Creep(main, 0, new Vector3(-5, 0, 0));
        var pts = onPoint.subPath;
        onPoint.ForceAltPath();
        // The same list instance shows that the points were not even rebuilt.
        Assert.Same(pts, onPoint.subPath);
        var flyer = Creep(main, 1, new Vector3(-2, 0, 0));
        flyer.flying = true;
        var fpts = flyer.subPath;
        // Both conditions are needed for the bypass: the creep flies and the shared AStar instance
        // has the option on.
        AStar.instance!.flyingBypass = true;
        flyer.ForceAltPath();
        Assert.Same(fpts, flyer.subPath);
    }

    [Fact]
    public void Nearest_node_of_a_creep_on_a_point_section_is_logged_as_a_misuse()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var main = Path("Main", Point("A", 0, 0), Point("B", 5, 0));
        Path.Init();
        var creep = Creep(main, 0, Vector3.Zero);
        // Section 0 is a plain point without a node graph, so there is no id to give; the result
        // is -1 with a log entry.
        Assert.Equal(-1, main.GetWpSec(0).GetUnitNearestNodeID(creep));
        Assert.True(h.LogCapture.Contains("calling GetUnitNearestNodeID() on a non-platform wpSec"));
    }

    [Fact]
    public void Build_checks_and_searches_allocate_nothing_once_warm()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        var plat = Platform("Plat", 0, 0, 12, 12);
        var main = Path("Main", Point("A", -9, 0), plat.GameObject, Point("B", 9, 0));
        Path.Init();
        var sec = main.GetWpSec(1);
        var graph = plat.GetNodeGraph()!;
        // The section knows where the path enters and leaves the platform, so this search runs
        // over the same stretch that a creep crosses.
        var start = graph[sec.entryNodeID];
        var end = graph[sec.exitNodeID];
        // One full pass first, so that nothing the runtime does on first calls is counted.
        var ok = CheckAll();
        var meter = AllocationMeter.Measure(() => ok += CheckAll());
        Assert.True(meter.Least == 0, meter.ToString());
        // One pass adds at most two per node, 288 for the 144 nodes, so a total above 288 needs
        // hits from more than one pass. It guards against a zero allocation count from checks that
        // fail early.
        Assert.True(ok > graph.Length * 2, "most nodes leave a way round");

        int CheckAll()
        {
            var n = 0;
            for (var i = 0; i < graph.Length; i++)
            {
                // Each node is tried both ways: through the platform's own check and by a direct
                // search with that node as the blocked one.
                if (plat.CheckForNode(i))
                    n++;
                if (AStar.Search(start, end, graph, graph[i], null))
                    n++;
            }

            return n;
        }
    }

    [Fact]
    public void With_flying_bypass_the_fork_choice_for_flyers_ignores_closed_ways()
    {
        using var h = new Harness(frameLength: GameTime.FixedStep);
        // The platform is one cell wide and three long, so a single tower on the middle node
        // closes the way through L.
        var pl = Platform("PL", -5, 10, 1, 3);
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 5));
        var l = Path("L", Point("L0", -5, 7), pl.GameObject, Point("L1", -5, 13));
        var r = Path("R", Point("R0", 10, 7), Point("R1", 10, 40));
        Link(s, l, r);
        new GameObject("AStar").AddComponent<AStar>().flyingBypass = true;
        Path.Init();
        // L is index 0 in the link order and far shorter than R, whose own points are 33 units
        // apart.
        Assert.Equal(0, s.nextShortestIdxBypass);

        PlaceTower(pl, 1);
        h.RunFrame();
        // The bypass choice is refreshed after the tower is placed, so the result shows that
        // flyers still get L even though ground creeps are now sent along R.
        Path.UpdateBypassRouteOnAllPath();
        Assert.Same(r, s.GetNextShortestPath());
        Assert.Same(l, s.GetNextShortestPathFlying());
    }
}

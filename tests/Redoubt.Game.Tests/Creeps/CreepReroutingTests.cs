/*
 * Plays small levels in which towers change a platform's route while a creep is under way, and
 * checks where the creep goes next. Each test builds its paths before StartLevel, spawns a creep
 * and runs frames until its waypoint indices show it on the wanted stretch; only then are towers
 * placed. One frame later the new route or the reverse flag must already show. Where the life left
 * is checked, the level began with 15, and an arriving walker costs 2, a flyer 1.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Creeps;

public class CreepReroutingTests
{
    private static int NodeAt(BuildPlatform p, float x, float z) => p.GetNearestNode(new Vector3(x, 0, z))!.ID;

    /// <summary>
    /// Allows 0.001 of difference, so a route point matches a hand-written position despite float
    /// rounding.
    /// </summary>
    private static bool Contains(List<Vector3> pts, Vector3 p)
    {
        foreach (var q in pts)
        {
            if (Vector3.Distance(q, p) < 1e-3f)
                return true;
        }

        return false;
    }

    [Fact]
    public void A_tower_on_the_route_ahead_re_routes_the_creep_within_a_frame_and_it_walks_round()
    {
        using var w = new CreepWorld();
        var plat = Platform("Plat", 0, 0, 5, 3);
        var main = Path("Main", Point("A", -5, 0), plat.GameObject, Point("B", 5, 0));
        w.StartLevel();
        var creep = w.Spawn("Walker", main);
        // The creep is now on the platform with the node at x = 1 still to come, so the tower
        // lands ahead of it and not on ground already covered.
        w.RunUntil(() => creep.wpIdx == 1 && creep.subWpIdx == 1, 5);
        var ahead = new Vector3(1, 0, 0);
        Assert.True(Contains(creep.subPath, ahead));

        var tower = PlaceTower(plat, NodeAt(plat, 1, 0));
        w.H.RunFrame();
        Assert.False(Contains(creep.subPath, ahead), "the creep keeps its route through the tower");
        // Still section 1: the new route replaces the sub-path within the platform, and the creep
        // neither skips a section nor starts the path over.
        Assert.Equal(1, creep.wpIdx);

        var closest = float.MaxValue;
        w.RunUntil(() =>
        {
            // Sampled every frame, so the smallest distance of the whole walk is judged; walking
            // through the tower's node would bring it near 0.
            closest = Math.Min(closest, Vector3.Distance(creep.GetPos(), tower.Transform.Position));
            return !CreepWorld.InPlay(creep);
        });
        Assert.True(closest > 0.45f, $"came within {closest} of the tower");
        Assert.Equal(13, Redoubt.Game.Core.GameControl.GetLife());
    }

    /// <summary>
    /// At the walker's speed of 2, 0.3 seconds allows about 0.6 units of retreat, while 6 seconds
    /// allows 12, more than the whole way back to A.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(6f)]
    public void A_creep_whose_way_closes_turns_back_and_walks_on_through_the_gap_that_opens(float closedFor)
    {
        using var w = new CreepWorld();
        var plat = Platform("Plat", 0, 0, 5, 3);
        var main = Path("Main", Point("A", -5, 0), plat.GameObject, Point("B", 5, 0));
        w.StartLevel();
        var creep = w.Spawn("Walker", main);
        w.RunUntil(() => creep.wpIdx == 1 && creep.subWpIdx == 2, 5);

        // A wall across the platform: no way to the exit.
        var wall = new List<UnitTower>();
        // Filled in order of z, so wall[0], wall[1] and wall[2] stand at z = -1, 0 and 1; the
        // steps below rely on these indices.
        for (var z = -1; z <= 1; z++)
            wall.Add(PlaceTower(plat, NodeAt(plat, 1, z)));
        w.H.RunFrame();
        Assert.True(creep.reverse);
        Assert.True(w.H.LogCapture.Contains("Reverse"));

        var xBefore = creep.GetPos().X;
        w.Seconds(closedFor);
        Assert.True(creep.GetPos().X < xBefore, "the creep walks back while the way is closed");
        Assert.True(creep.reverse);

        // One gap opens in the wall.
        plat.RemoveTower(NodeAt(plat, 1, 1));
        // Freeing the node and destroying the tower object are separate steps. wall[2] stood on
        // that node, so only wall[0] and wall[1] are measured afterwards.
        GameObject.Destroy(wall[2].GameObject);
        var closest = float.MaxValue;
        w.RunUntil(() =>
        {
            for (var i = 0; i < 2; i++)
                closest = Math.Min(closest, Vector3.Distance(creep.GetPos(), wall[i].Transform.Position));
            return !CreepWorld.InPlay(creep);
        });
        Assert.False(creep.reverse);
        Assert.True(closest > 0.45f, $"came within {closest} of the wall");
        Assert.Equal(13, Redoubt.Game.Core.GameControl.GetLife());
    }

    [Fact]
    public void A_creep_on_a_branch_that_closes_goes_back_to_the_fork_and_takes_the_other_branch()
    {
        using var w = new CreepWorld();
        // One node wide, so a single tower is enough to close the branch.
        var pl = Platform("PL", -5, 10, 1, 3);
        var s = Path("S", Point("A", 0, 0), Point("B", 0, 5));
        var l = Path("L", Point("L0", -5, 7), pl.GameObject, Point("L1", -5, 13));
        var r = Path("R", Point("R0", 10, 7), Point("R1", 10, 13));
        Link(s, l, r);
        w.StartLevel();
        var creep = w.Spawn("Walker", s);
        creep.statsList[0].speed = 4;
        // The creep has to enter l first; had it taken r, this wait would run out and fail the
        // test.
        w.RunUntil(() => creep.path == l && creep.wpIdx == 1 && creep.subWpIdx == 1, 10);
        Assert.Equal(new[] { s }, creep.prevPathList);

        PlaceTower(pl, NodeAt(pl, -5, 11));
        w.H.RunFrame();
        Assert.True(creep.reverse);

        var sawR = false;
        w.RunUntil(() =>
        {
            // Noted during the walk, because a creep that has arrived no longer holds a path.
            sawR |= creep.path == r;
            return !CreepWorld.InPlay(creep);
        }, 30);
        Assert.True(sawR);
        Assert.True(Vector3.Distance(creep.GetPos(), new Vector3(10, 0, 13)) < 0.05f);
        Assert.Empty(l.creepOnPath);
        Assert.Empty(s.creepOnPath);
    }

    [Fact]
    public void A_flyer_that_bypasses_platforms_flies_on_when_their_ground_route_closes()
    {
        using var w = new CreepWorld(flyingBypass: true);
        var plat = Platform("Plat", 0, 0, 5, 3);
        var main = Path("Main", Point("A", -5, 0), plat.GameObject, Point("B", 5, 0));
        w.StartLevel();
        var flyer = w.Spawn("Flyer", main);
        w.RunUntil(() => flyer.wpIdx == 1, 5);
        // The same wall that turns a walker back, but the flyer's way does not use the ground
        // route.
        for (var z = -1; z <= 1; z++)
            PlaceTower(plat, NodeAt(plat, 1, z));
        w.H.RunFrame();
        Assert.False(flyer.reverse);
        w.RunUntil(() => !CreepWorld.InPlay(flyer), 10);
        Assert.Equal(14, Redoubt.Game.Core.GameControl.GetLife());
    }
}

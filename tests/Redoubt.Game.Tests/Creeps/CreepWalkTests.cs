/*
 * Measures how creeps walk: the time taken, the track followed, the facing, and what is left
 * behind on arrival. Most tests build a path, start the level, spawn from the pool through
 * CreepWorld and run frame by frame to a condition, comparing the seconds taken with length over
 * speed plus Slack. Two tests spawn and call Init by hand, because they need a creep set up before
 * Init or given no usable path. Life starts at 15, with 2 lost for a walker and 1 for a flyer.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Creeps;

public class CreepWalkTests
{
    // Each point reached costs the step in which it is found reached, and each stretch ends on
    // a part step; a walk of n points is late by at most about two steps a point.
    private static float Slack(int points) => (points + 2) * 2 * GameTime.FixedStep;

    /// <summary>
    /// The platform's centre lies on the line from A to B, so a tower there blocks the direct way.
    /// The unobstructed walk is 10 units long.
    /// </summary>
    private static Path StraightPlatform(out BuildPlatform plat)
    {
        plat = Platform("Plat", 0, 0, 5, 3);
        return Path("Main", Point("A", -5, 0), plat.GameObject, Point("B", 5, 0));
    }

    /// <summary>
    /// Adds up the distances between successive points, from the exit of section 0 where the walk
    /// starts to the last point of the path. It asks for the points with the creep's own bypass
    /// setting, so the sum fits the way that creep takes. Call it only after the route has been
    /// updated for placed towers.
    /// </summary>
    private static float RouteLength(Path p, UnitCreep creep)
    {
        var d = 0f;
        // Carried across sections, so the gaps between one section's last point and the next one's
        // first are counted too.
        var last = p.GetWpSec(0).GetExitPoint(0);
        for (var i = 1; i < p.GetWPCount(); i++)
        {
            var pts = p.GetWP(i, creep.EnableBypass());
            for (var k = 0; k < pts.Count; k++)
            {
                d += Vector3.Distance(last, pts[k]);
                last = pts[k];
            }
        }

        return d;
    }

    /// <summary>
    /// The path is 6 + 8 = 14 units long, so the walk should take 7 seconds at speed 2 and 2.8
    /// seconds at speed 5.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void A_creep_walks_a_straight_path_in_its_length_over_its_speed_and_costs_life_on_arrival(float speed)
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 6), Point("C", 8, 6));
        w.StartLevel();
        var creep = w.Spawn("Walker", main);
        creep.statsList[0].speed = speed;
        Assert.Equal(Vector3.Zero, creep.GetPos());
        Assert.Contains(creep, main.creepOnPath);

        var took = w.RunUntil(() => !CreepWorld.InPlay(creep));
        Assert.InRange(took, 14f / speed, (14f / speed) + Slack(3));
        Assert.Equal(13, GameControl.GetLife());
        Assert.True(Vector3.Distance(new Vector3(8, 0, 6), creep.GetPos()) < 0.05f);
        Assert.DoesNotContain(creep, main.creepOnPath);
        Assert.DoesNotContain<Unit>(creep, w.Spawns.activeUnitList);
        Assert.Null(creep.path);
        // Arrival hands the creep back to its template's pool for reuse; it is not destroyed.
        Assert.Contains(creep.GameObject, ObjectPoolManager.GetPool(CreepWorld.Template("Walker").GameObject)!.inactiveList);
    }

    [Fact]
    public void A_creep_crosses_a_platform_by_its_route_round_a_tower_in_the_time_its_speed_gives()
    {
        using var w = new CreepWorld();
        var main = StraightPlatform(out var plat);
        w.StartLevel();
        var centre = plat.GetNearestNode(Vector3.Zero)!.ID;
        var tower = PlaceTower(plat, centre);
        // Lets the platform work out its route round the tower before the creep is spawned and the
        // length is measured.
        w.H.RunFrame();

        var creep = w.Spawn("Walker", main);
        var length = RouteLength(main, creep);
        // Guards the test itself: a length of about 10 would mean a straight route, and the timing
        // below would prove nothing about the detour.
        Assert.True(length > 10.5f, "the route goes round the tower");
        var closest = float.MaxValue;
        var took = w.RunUntil(() =>
        {
            closest = Math.Min(closest, Vector3.Distance(creep.GetPos(), tower.Transform.Position));
            return !CreepWorld.InPlay(creep);
        });
        // The 2 is the walker's template speed, left unchanged here. The slack grows with the
        // number of route points on the platform, plus the two ends A and B.
        Assert.InRange(took, length / 2f, (length / 2f) + Slack(main.GetWP(1).Count + 2));
        Assert.True(closest > 0.45f, $"came within {closest} of the tower");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flyer_crosses_a_platform_in_a_straight_line_only_when_flying_bypass_is_on(bool bypass)
    {
        using var w = new CreepWorld(flyingBypass: bypass);
        var main = StraightPlatform(out var plat);
        w.StartLevel();
        var tower = PlaceTower(plat, plat.GetNearestNode(Vector3.Zero)!.ID);
        w.H.RunFrame();

        var flyer = w.Spawn("Flyer", main);
        var walker = w.Spawn("Walker", main);
        var sawFlyerOverTower = false;
        w.RunUntil(() =>
        {
            // Checked only while the flyer is on the platform section, where the bypass setting
            // decides which list of points it gets.
            if (flyer.wpIdx == 1)
                Assert.Equal(main.GetWP(1, bypass), flyer.subPath);
            // Has to be collected along the way, since the flyer is near the tower for only a few
            // frames.
            sawFlyerOverTower |= Vector3.Distance(flyer.GetPos(), tower.Transform.Position) < 0.1f;
            return !CreepWorld.InPlay(flyer) && !CreepWorld.InPlay(walker);
        });
        Assert.Equal(bypass, sawFlyerOverTower);
        Assert.Equal(15 - 1 - 2, GameControl.GetLife());
    }

    /// <summary>
    /// From 15 to 11 is two arrivals at 2 life each, so the creep must have gone on after the first
    /// lap and counted again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_creep_on_a_looping_path_costs_life_every_lap_and_is_never_reported_gone(bool warpToStart)
    {
        using var w = new CreepWorld();
        var loop = Path("Circuit", Point("A", 0, 0), Point("B", 4, 0), Point("C", 4, 4));
        loop.loop = true;
        loop.warpToStart = warpToStart;
        w.StartLevel();
        var creep = w.Spawn("Walker", loop);
        creep.statsList[0].speed = 8;

        w.RunUntil(() => GameControl.GetLife() == 11, 20);
        Assert.True(CreepWorld.InPlay(creep));
        Assert.Contains<Unit>(creep, w.Spawns.activeUnitList);
        Assert.Same(loop, creep.path);
        // Back at index 0 after the lap, ready to go round again.
        Assert.Equal(0, creep.wpIdx);
        if (warpToStart)
            Assert.True(Vector3.Distance(creep.GetPos(), Vector3.Zero) < 0.3f);
    }

    [Fact]
    public void The_lane_offset_keeps_parallel_to_the_path_and_widens_by_root_two_at_a_right_angle()
    {
        // CreepWorld.Spawn would call Init itself, so the creep is taken from the pool by hand:
        // the offset mode must be set first for the starting position to include the lane.
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 10), Point("C", 10, 10));
        main.dynamicOffset = 0.4f;
        w.StartLevel();
        var template = CreepWorld.Template("Walker");
        var obj = ObjectPoolManager.Spawn(template.GameObject, Vector3.Zero, Quaternion.Identity)!;
        var creep = obj.GetComponent<UnitCreep>()!;
        creep.pathOffsetMode = UnitCreep._PathOffsetMode.AlignToPath;
        creep.Init(0, main);

        var po = creep.pathOffset;
        // An offset of zero would pass the checks below without testing anything, hence the lower
        // bound. The sign is left open, as the lane may lie on either side.
        Assert.InRange(Math.Abs(po), 0.001f, 0.4f);

        // Heading north from A: the lane lies to the side, at the offset's full distance.
        Assert.Equal(new Vector3(-po, 0, 0), creep.pathOffsetV);
        Assert.Equal(new Vector3(-po, 0, 0), creep.GetPos());

        // At the corner B (north, then east) the point is pushed out along the bisector, √2 times as far.
        w.RunUntil(() => creep.subWpIdx == 0 && creep.wpIdx == 1, 2);
        // The northbound lane needs x = -po and the eastbound lane z = 10 + po, and the corner
        // point meets both. With po = 0.4 the shift is (-0.4, 0, 0.4), about 0.57 long.
        var expected = new Vector3(-po, 0, po);
        Assert.True(Vector3.Distance(expected, creep.pathOffsetV) < 1e-3f, $"{creep.pathOffsetV}");
        w.H.RunFrame();
        Assert.Equal(new Vector3(0, 0, 10) + creep.pathOffsetV, creep.GetTargetPos());
        // Adding 5 before wrapping keeps headings near north clear of the jump from 360 to 0: 358
        // becomes 3 and 2 becomes 7.
        Assert.InRange(MathUtil.Wrap360(creep.GetMoveAngle() + 5), 3f, 7f); // heading north, give or take the lane
    }

    [Fact]
    public void A_creep_turns_at_once_or_smoothly_toward_where_it_walks()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 10, 0));
        w.StartLevel();
        var snap = w.Spawn("Walker", main);
        var smooth = w.Spawn("Walker", main);
        smooth.snapToDir = false;
        smooth.rotateSpeed = 3;
        // Starts a quarter turn from east, so a partial turn can be told from none and from a
        // finished one.
        smooth.Transform.Rotation = Quaternion.Identity; // facing +z, away from the path

        w.H.RunFrames(3);
        var east = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Assert.True(MathUtil.Angle(snap.Transform.Rotation, east) < 1f);
        var part = MathUtil.Angle(smooth.Transform.Rotation, east);
        // Strictly between the start at 90 degrees and the goal at 0: after three frames the turn
        // has begun but is not done.
        Assert.InRange(part, 5f, 85f);
        w.Seconds(2);
        Assert.True(MathUtil.Angle(smooth.Transform.Rotation, east) < 2f);
        // Move angles count from +z towards +x, so east is 90.
        Assert.Equal(90f, snap.GetMoveAngle(), 1);
    }

    [Theory]
    [InlineData(false, "path is null?    0")]
    [InlineData(true, "no subpath?")]
    public void A_creep_without_a_path_or_on_a_path_without_waypoints_waits_with_one_warning(bool emptyPath, string warning)
    {
        using var w = new CreepWorld();
        w.StartLevel();
        Path? p = null;
        if (emptyPath)
            p = new GameObject("Empty").AddComponent<Path>();
        // Spawned by hand because CreepWorld.Spawn asks the path for its spawn point. The position
        // is away from the origin, so a creep wrongly reset to zero would be noticed.
        var obj = ObjectPoolManager.Spawn(CreepWorld.Template("Walker").GameObject, new Vector3(1, 0, 1), Quaternion.Identity)!;
        var creep = obj.GetComponent<UnitCreep>()!;
        creep.Init(0, p);

        w.Seconds(1);
        Assert.Equal(new Vector3(1, 0, 1), creep.GetPos());
        // A whole second of steps must give a single warning, not one per step.
        Assert.Equal(1, w.H.LogCapture.Count(LogLevel.Warning));
        Assert.True(w.H.LogCapture.Contains(warning));
        Assert.Equal(15, GameControl.GetLife());
    }
}

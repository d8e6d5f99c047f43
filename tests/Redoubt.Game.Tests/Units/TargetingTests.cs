/*
 * Pins down which unit ScanForTarget puts in attackTarget. Each test places creeps or towers
 * around a scanning unit in a UnitWorld, sets the figures that the target mode compares, scans and
 * checks the choice. A target that is still valid is kept from one scan to the next, so tests that
 * want a new choice clear attackTarget first. Ties fall to the earlier entry in the unit list,
 * which is the order of creation here.
 */
using System.Numerics;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

public class TargetingTests
{
    // Three creeps in range of a tower at the origin: 0 nearest the tower, 1 most HP + shield,
    // 2 on the path nearest the destination, with the most shield and the least HP + shield.
    private static (UnitWorld W, TestTower T, TestCreep[] C) Field()
    {
        // The world is handed to the caller, who must dispose it.
        var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 10);
        var c = new[]
        {
            w.Creep(new Vector3(1, 0, 0), hp: 30, sh: 0),
            w.Creep(new Vector3(3, 0, 0), hp: 90, sh: 5),
            w.Creep(new Vector3(5, 0, 0), hp: 10, sh: 8),
        };
        // Creeps 0 and 1 share the longer path distance, so only creep 2 can win by destination.
        c[0].pathDist = 20;
        c[1].pathDist = 20;
        c[2].pathDist = 10; // on a path nearer the destination
        return (w, t, c);
    }

    /// <summary>
    /// HP plus shield comes to 30, 95 and 18, which makes creep 1 the most and creep 2 the least;
    /// the shields alone are 0, 5 and 8, so creep 2 wins there too.
    /// </summary>
    [Theory]
    [InlineData(Unit._TargetMode.NearestToDestination, 2)]
    [InlineData(Unit._TargetMode.NearestToSelf, 0)]
    [InlineData(Unit._TargetMode.MostHP, 1)]
    [InlineData(Unit._TargetMode.LeastHP, 2)]
    [InlineData(Unit._TargetMode.MostSH, 2)]
    public void Each_target_mode_picks_its_creep_among_several(Unit._TargetMode mode, int expected)
    {
        var (w, t, c) = Field();
        using var _ = w;
        t.targetMode = mode;

        t.ScanForTarget();

        Assert.Same(c[expected], t.attackTarget);
    }

    [Theory]
    [InlineData(Unit._TargetMode.NearestToDestination)]
    [InlineData(Unit._TargetMode.NearestToSelf)]
    [InlineData(Unit._TargetMode.MostHP)]
    [InlineData(Unit._TargetMode.LeastHP)]
    [InlineData(Unit._TargetMode.MostSH)]
    public void Among_equal_candidates_the_first_in_the_list_wins(Unit._TargetMode mode)
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 10);
        t.targetMode = mode;
        // All three stand 2 away with equal HP, shield and path values, so only a strictly better
        // candidate may replace the one already held.
        var first = w.Creep(new Vector3(2, 0, 0), hp: 40, sh: 3);
        w.Creep(new Vector3(-2, 0, 0), hp: 40, sh: 3);
        w.Creep(new Vector3(0, 0, 2), hp: 40, sh: 3);

        t.ScanForTarget();

        Assert.Same(first, t.attackTarget);
    }

    [Fact]
    public void Random_mode_draws_from_the_seeded_source()
    {
        var picks = new List<int>();
        for (var run = 0; run < 2; run++)
        {
            // Each run builds a new world with the default seed of 1, so both runs must draw the
            // same sequence.
            var (w, t, c) = Field();
            using var _ = w;
            t.targetMode = Unit._TargetMode.Random;
            for (var i = 0; i < 20; i++)
            {
                // Without this the tower would keep its first target and all 20 picks would be the
                // same.
                t.attackTarget = null;
                t.ScanForTarget();
                picks.Add(Array.IndexOf(c, t.attackTarget));
            }
        }

        Assert.Equal(picks.GetRange(0, 20), picks.GetRange(20, 20));
        // Equal runs alone would also pass if one creep were picked every time, so all three must
        // turn up.
        Assert.Equal(3, picks.Distinct().Count());
    }

    [Fact]
    public void Nearest_to_destination_breaks_ties_by_waypoint_then_sub_waypoint_then_distance()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 10);
        var a = w.Creep(new Vector3(1, 0, 0));
        var b = w.Creep(new Vector3(2, 0, 0));
        var c = w.Creep(new Vector3(3, 0, 0));
        var d = w.Creep(new Vector3(4, 0, 0));
        // Equal path distances push the choice on to the finer measures.
        foreach (var x in new[] { a, b, c, d })
            x.pathDist = 15;
        // The highest waypoint index wins, which drops a at 1. Among the rest the highest
        // sub-waypoint drops d at 0, and then the shorter remaining distance picks c at 2 over b
        // at 4, although b comes earlier in the list.
        a.wpIdx = 1;
        b.wpIdx = 2;
        b.subWpIdx = 1;
        b.distToTargetPos = 4;
        c.wpIdx = 2;
        c.subWpIdx = 1;
        c.distToTargetPos = 2;
        d.wpIdx = 2;
        d.subWpIdx = 0;

        t.ScanForTarget();

        Assert.Same(c, t.attackTarget);
    }

    [Fact]
    public void Most_shield_without_any_shield_takes_the_most_HP_and_equals_go_to_the_first()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 10);
        t.targetMode = Unit._TargetMode.MostSH;
        // With every shield at 0 the mode falls back to HP: 50 beats 20, and the first of the two
        // creeps with 50 is taken.
        w.Creep(new Vector3(1, 0, 0), hp: 20);
        var b = w.Creep(new Vector3(2, 0, 0), hp: 50);
        w.Creep(new Vector3(3, 0, 0), hp: 50);

        t.ScanForTarget();

        Assert.Same(b, t.attackTarget);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_anti_air_tower_prefers_flyers_when_there_are_any(bool withFlyer, bool expectFlyer)
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 10);
        t.isAATower = true;
        t.targetMode = Unit._TargetMode.NearestToSelf;
        var ground = w.Creep(new Vector3(1, 0, 0));
        w.Creep(new Vector3(2, 0, 0));
        // The flyer stands farther away than both ground creeps, so by distance alone it would
        // lose.
        var flyer = withFlyer ? w.Creep(new Vector3(4, 0, 0), flying: true) : null;

        t.ScanForTarget();

        Assert.Same(expectFlyer ? flyer : ground, t.attackTarget);
    }

    [Fact]
    public void A_target_is_kept_up_to_range_plus_radius_but_only_acquired_strictly_inside()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 4);
        var c = w.Creep(new Vector3(3, 0, 0));
        // Range 4 plus radius 1 puts the limit at a distance of 5.
        c.unitRadius = 1;

        t.ScanForTarget();
        Assert.Same(c, t.attackTarget);

        c.Transform.Position = new Vector3(5, 0, 0); // exactly range + radius
        t.ScanForTarget();
        Assert.Same(c, t.attackTarget);

        // At the same spot but with no target held, the creep is not acquired, because a new
        // target must be nearer than 5. The gap between the two rules keeps a target on the edge
        // from being dropped at exactly the limit.
        t.attackTarget = null;
        t.ScanForTarget();
        Assert.Null(t.attackTarget);

        // Just past the limit even a held target is let go, and nothing else is in reach to
        // replace it.
        c.Transform.Position = new Vector3(5.01f, 0, 0);
        t.attackTarget = c;
        t.ScanForTarget();
        Assert.Null(t.attackTarget);
    }

    [Fact]
    public void A_dead_target_is_dropped_and_replaced()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 10);
        t.targetMode = Unit._TargetMode.NearestToSelf;
        var near = w.Creep(new Vector3(1, 0, 0));
        var far = w.Creep(new Vector3(2, 0, 0));
        t.ScanForTarget();
        Assert.Same(near, t.attackTarget);

        // Its HP is untouched; being inactive is enough to make it count as destroyed.
        near.GameObject.SetActive(false); // put back in the pool
        t.ScanForTarget();

        Assert.Same(far, t.attackTarget);
    }

    [Fact]
    public void The_player_cycle_of_target_modes_never_reaches_random()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero);
        var seen = new List<Unit._TargetMode>();
        for (var i = 0; i < 10; i++)
        {
            t.CycleTargetMode();
            seen.Add(t.targetMode);
        }

        Assert.DoesNotContain(Unit._TargetMode.Random, seen);
        // The fifth step lands on NearestToDestination, and ten steps carry on beyond that point
        // to show that Random stays out.
        Assert.Equal(Unit._TargetMode.NearestToDestination, seen[4]);
    }

    [Fact]
    public void A_creep_switches_from_nearest_to_destination_to_random_for_good()
    {
        using var w = new UnitWorld();
        var creep = w.Creep(Vector3.Zero);
        // Both towers, at distances 1 and 2, are well inside this range.
        creep.statsList[0].attackRange = 10;
        w.Tower(new Vector3(1, 0, 0));
        w.Tower(new Vector3(2, 0, 0));

        creep.ScanForTarget();

        // The scan writes the new mode to the unit itself, so later scans start from Random.
        Assert.Equal(Unit._TargetMode.Random, creep.targetMode);
        Assert.NotNull(creep.attackTarget);
        Assert.True(creep.attackTarget!.IsTower());
    }
}

/*
 * Pins down how shots fly, land and return to their pool, for the projectile, beam and effect
 * kinds. A test sets up a world, builds a shot template and a bare creep, then fires through the
 * pool and steps frames until the shot's object is inactive, which is read as landed. Damage is
 * judged by the target's hp, 100 at first and 90 after one hit of the default 10. Frames last 0.02
 * s, so a speed of 10 covers 0.2 units in each.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Tests.Units;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Creeps;

public class ShootObjectTests
{
    /// <summary>
    /// The settings go on a template asset, not on a live shot, so they must be in place before the
    /// template is spawned; pooled copies then start with them.
    /// </summary>
    private static GameObject ShotTemplate(ShootObject._Type type, float speed = 10, float elevation = 2, float falloff = 1, bool withLine = false, bool withTrail = false)
    {
        var t = GameObject.CreateAsset("Shot");
        var so = t.AddComponent<ShootObject>();
        so.type = type;
        so.speed = speed;
        so.elevation = elevation;
        so.falloffRange = falloff;
        if (withLine)
            so.lines.Add(t.AddComponent<LineRenderer>());
        if (withTrail)
            so.trailList.Add(t.AddComponent<TrailRenderer>());
        return t;
    }

    /// <summary>
    /// Sets the live hp and the hp in the stats to the same value, so the creep starts unhurt. It
    /// is not entered in the spawner's active list; a test whose tower must pick its own target
    /// does that itself.
    /// </summary>
    private static TestCreep Target(Vector3 pos, float hp = 100, float radius = 0.25f)
    {
        var c = new GameObject("target").AddComponent<TestCreep>();
        c.Transform.Position = pos;
        c.hp = hp;
        c.statsList[0].hp = hp;
        c.unitRadius = radius;
        return c;
    }

    /// <summary>
    /// Spawns through the pool, because the tests watch the object being switched off and reused
    /// rather than destroyed.
    /// </summary>
    private static ShootObject Fire(GameObject template, Vector3 from, Unit target, float damage = 10)
    {
        var shot = ObjectPoolManager.Spawn(template, from, Quaternion.Identity)!.GetComponent<ShootObject>()!;
        shot.InitShoot(new AttackInfo(damage) { tgtUnit = target }, null);
        return shot;
    }

    private static bool Parked(ShootObject s) => !s.GameObject.ActiveSelf;

    /// <summary>
    /// With falloff 1 and elevation 2 the rows fit elevation × clamp(distance / falloff − 0.5, 0,
    /// 1): at 1 unit that is 2 × 0.5 = 1, and from 1.5 units on it stays at 2.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 2f)]
    [InlineData(3f, 2f)]
    public void A_projectile_arcs_by_its_range_flat_close_up_and_fully_beyond_one_and_a_half_falloffs(float distance, float arc)
    {
        using var w = new CreepWorld();
        w.StartLevel();
        var t = ShotTemplate(ShootObject._Type.Projectile);
        var shot = Fire(t, Vector3.Zero, Target(new Vector3(distance, 0, 0)));
        Assert.Equal(arc, shot.effElevation, 4);
        // The flight time is the distance to the target's centre over the speed of 10; the radius
        // of 0.25 is not taken off.
        Assert.Equal(distance / 10f, shot.eta, 4);

        // The turret pitches up (a negative angle) by the same arc.
        var expectedPitch = arc == 0 ? 0 : -MathF.Atan(arc / distance) * 57.29578f;
        // The factor turns radians into degrees: an arc of 1 over a distance of 1 gives −45°.
        Assert.Equal(expectedPitch, shot.GetElevationAngle(Vector3.Zero, new Vector3(distance, 0, 0)), 3);
    }

    /// <summary>
    /// The template keeps its elevation of 2, which would pitch a projectile up by about 34° at
    /// this distance, so zero shows that the type decides.
    /// </summary>
    [Theory]
    [InlineData(ShootObject._Type.Beam)]
    [InlineData(ShootObject._Type.Effect)]
    public void Beams_and_effect_shots_are_aimed_flat(ShootObject._Type type)
    {
        using var w = new CreepWorld();
        var so = ShotTemplate(type).GetComponent<ShootObject>()!;
        Assert.Equal(0, so.GetElevationAngle(Vector3.Zero, new Vector3(3, 0, 0)));
    }

    [Fact]
    public void A_projectile_lands_on_the_aim_point_without_overshooting_and_delivers_its_attack_once()
    {
        using var w = new CreepWorld();
        w.StartLevel();
        var t = ShotTemplate(ShootObject._Type.Projectile, speed: 10, elevation: 0);
        // A radius of 0 makes the centre the only place to land, so the end position can be
        // checked exactly.
        var target = Target(new Vector3(0.95f, 0, 0), radius: 0);
        var shot = Fire(t, Vector3.Zero, target);

        // 0.2 a frame: four frames leave 0.15, and the fifth ends exactly on the target point,
        // where the shot lands in that same frame.
        w.H.RunFrames(4);
        Assert.Equal(0.8f, shot.GetPos().X, 4);
        Assert.Equal(100, target.hp);
        w.H.RunFrame();
        Assert.Equal(0.95f, shot.GetPos().X, 5);
        Assert.True(Parked(shot));
        Assert.Equal(90, target.hp);
        // Further frames after landing would show a second delivery as 80.
        w.H.RunFrames(10);
        Assert.Equal(90, target.hp);
    }

    [Fact]
    public void A_projectile_homes_in_on_a_moving_target()
    {
        using var w = new CreepWorld();
        w.StartLevel();
        var t = ShotTemplate(ShootObject._Type.Projectile, speed: 8, elevation: 1);
        var target = Target(new Vector3(4, 0, 0));
        var shot = Fire(t, Vector3.Zero, target);
        // The condition also moves the target: each time it is evaluated the creep shifts 0.05
        // along z before the shot is checked, so the aim point never rests during the flight.
        w.RunUntil(() =>
        {
            target.Transform.Position += new Vector3(0, 0, 0.05f);
            return Parked(shot);
        }, 5);
        Assert.Equal(90, target.hp);
        Assert.True(Vector3.Distance(shot.GetPos(), target.GetPos()) <= target.unitRadius + 1e-4f);
    }

    [Theory]
    [InlineData(ShootObject._Type.Beam, 0.5f)]
    [InlineData(ShootObject._Type.Effect, 0.3f)]
    public void Beams_and_effect_shots_land_their_attack_after_their_duration(ShootObject._Type type, float duration)
    {
        using var w = new CreepWorld();
        w.StartLevel();
        var t = ShotTemplate(type, withLine: true);
        var so = t.GetComponent<ShootObject>()!;
        // Both durations are set on either type, so a shot that used the other type's duration
        // would miss the time window below.
        so.beamDuration = 0.5f;
        so.effectDuration = 0.3f;
        so.startWidth = 0.4f;
        var target = Target(new Vector3(3, 0, 0));
        var start = w.Now;
        var shot = Fire(t, Vector3.Zero, target);

        w.Seconds(duration / 2);
        Assert.False(Parked(shot));
        Assert.Equal(100, target.hp);
        if (type == ShootObject._Type.Beam)
        {
            // Half way through, the line reaches the near side of the target at half its width.
            var line = shot.lines[0]!;
            // Half of the start width 0.4 is 0.2, and the line ends at 3 − 0.25 = 2.75, the
            // target's centre less its radius.
            Assert.Equal(0.2f, line.Width, 1);
            Assert.Equal(new Vector3(2.75f, 0, 0), line.Points[1]);
        }

        w.RunUntil(() => Parked(shot), 2);
        var took = w.Now - start;
        // Landing is only noticed at the end of a frame, hence the small allowance above the
        // duration and none below it.
        Assert.InRange(took, duration, duration + 0.05f);
        Assert.Equal(90, target.hp);
    }

    [Fact]
    public void A_shot_whose_target_is_removed_flies_to_the_last_known_point_and_hits_there_without_damage()
    {
        using var w = new CreepWorld();
        w.StartLevel();
        var t = ShotTemplate(ShootObject._Type.Projectile, speed: 5, elevation: 0);
        var target = Target(new Vector3(3, 0, 0));
        var shot = Fire(t, Vector3.Zero, target);
        // Five frames at speed 5 cover 0.5 of the 3 units, so the shot is still in the air when
        // its target goes.
        w.H.RunFrames(5);
        target.Transform.Position = new Vector3(3, 0, 2);
        // This frame lets the shot see the new position before the target is destroyed; without it
        // the last known point would still be at z = 0.
        w.H.RunFrame();
        GameObject.Destroy(target.GameObject);
        w.RunUntil(() => Parked(shot), 3);
        Assert.True(Vector3.Distance(shot.GetPos(), new Vector3(3, 0, 2)) <= 0.1f + 1e-4f);
        // A destroyed target has no hp worth reading, so the missing attack is the evidence that
        // no damage was dealt.
        Assert.Null(shot.attackInfo);
    }

    [Fact]
    public void A_shot_fired_at_nothing_goes_straight_back_to_the_pool()
    {
        using var w = new CreepWorld();
        w.StartLevel();
        var t = ShotTemplate(ShootObject._Type.Projectile);
        var shot = ObjectPoolManager.Spawn(t)!.GetComponent<ShootObject>()!;
        shot.InitShoot(new AttackInfo(5), null);
        // Checked before any frame runs: InitShoot itself has to send the shot back.
        Assert.True(Parked(shot));
        w.H.RunFrames(3);
    }

    [Fact]
    public void A_beam_without_lines_is_reported_when_made_and_still_lands()
    {
        using var w = new CreepWorld();
        w.StartLevel();
        var t = ShotTemplate(ShootObject._Type.Beam);
        var target = Target(new Vector3(2, 0, 0));
        var shot = Fire(t, Vector3.Zero, target);
        // The report must be there straight after firing, before the first frame.
        Assert.True(w.H.LogCapture.Contains("Beam type shoot-object hasn't been assigned any LineRenderer"));
        w.RunUntil(() => Parked(shot), 1);
        Assert.Equal(90, target.hp);
    }

    [Fact]
    public void A_reused_projectile_starts_without_the_trail_of_its_last_flight()
    {
        using var w = new CreepWorld();
        w.StartLevel();
        var t = ShotTemplate(ShootObject._Type.Projectile, speed: 5, elevation: 0, withTrail: true);
        var first = Fire(t, Vector3.Zero, Target(new Vector3(3, 0, 0)));
        var trail = first.trailList[0]!;

        // The pool's spare stays in use, so the next shot out is the one that flew.
        ObjectPoolManager.Spawn(t);
        w.H.RunFrames(10);
        Assert.True(trail.PointCount > 2);
        w.RunUntil(() => Parked(first), 2);

        var second = Fire(t, new Vector3(0, 0, 10), Target(new Vector3(3, 0, 10)));
        // Guards the test itself: a fresh copy would have an empty trail anyway and prove nothing.
        Assert.Same(first, second);
        Assert.Equal(0, trail.PointCount);
        w.H.RunFrame();
        Assert.True(trail.PointCount <= 1);
    }

    [Fact]
    public void A_unit_with_three_shoot_points_sends_three_pooled_shots_and_only_the_last_deals_damage()
    {
        using var w = new CreepWorld();
        w.StartLevel();
        var spark = GameObject.CreateAsset("Spark");
        var t = ShotTemplate(ShootObject._Type.Projectile, speed: 50, elevation: 0);
        // Sparks last 5 s, longer than the one second played, so all of them can still be counted
        // at the end.
        t.GetComponent<ShootObject>()!.effectHit = new VisualObject { obj = spark, duration = 5 };

        var tower = w.Tower(Vector3.Zero, range: 6, damage: 10);
        tower.shootObject = t;
        tower.shootPoint.Clear();
        for (var i = 0; i < 3; i++)
        {
            var sp = new GameObject("sp" + i);
            sp.Transform.SetParent(tower.Transform);
            sp.Transform.LocalPosition = new Vector3(0, 1, i * 0.2f);
            tower.shootPoint.Add(sp.Transform);
        }

        var target = Target(new Vector3(3, 0, 0));
        w.Spawns.activeUnitList.Add(target);
        // A long cooldown keeps the tower to a single volley, so the 10 points lost come from one
        // attack; damage from all three shots would leave 70.
        tower.statsList[0].cooldown = 100;
        w.Seconds(1);

        Assert.Equal(90, target.hp);

        // Every shot hit (three sparks) and went back; each landed before the next left, so two copies did.
        Assert.Equal(3, ObjectPoolManager.GetPool(spark)!.activeList.Count);
        Assert.Empty(ObjectPoolManager.GetPool(t)!.activeList);
        Assert.Equal(2, ObjectPoolManager.GetPool(t)!.GetTotalObjectCount());
    }
}

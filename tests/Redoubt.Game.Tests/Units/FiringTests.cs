/*
 * Checks when a tower picks a target, turns towards it and fires as game time advances. Most tests
 * place a tower and a creep in a fresh UnitWorld, move the clock with Steps or RunGameSeconds, and
 * read the result from the creep's HP and the tower's attackTarget. The pitch test instead sets
 * the target itself and calls Aim directly, so no scan or shot takes part. Set-up order matters,
 * because the first step can already scan and fire.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

public class FiringTests
{
    [Fact]
    public void A_turret_fires_on_its_cooldown_at_a_creep_in_range()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 5, damage: 10);
        t.statsList[0].cooldown = 0.5f;
        var c = w.Creep(new Vector3(2, 0, 0), hp: 1000);

        w.Steps(1);
        // The first shot comes in the very first step, without waiting for a cooldown.
        Assert.Equal(990f, c.hp);

        w.Harness.RunGameSeconds(1.99);
        Assert.Equal(950f, c.hp); // at 0, 0.5, 1, 1.5 and 2 s
    }

    [Fact]
    public void A_single_creep_in_range_is_attacked_whatever_the_mode()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero);
        // The creep has no shield to rank by, as the 10 damage comes wholly off its HP, yet it is
        // still chosen as the only candidate.
        t.targetMode = Unit._TargetMode.MostSH;
        var c = w.Creep(new Vector3(1, 0, 0), hp: 100);
        w.Steps(1);
        Assert.Same(c, t.attackTarget);
        Assert.Equal(90f, c.hp);
    }

    [Fact]
    public void Shots_leave_each_shoot_point_in_turn_and_only_the_last_carries_the_attack()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, damage: 10);
        // A cooldown of 10 s keeps a second volley out of the time measured, so any HP lost comes
        // from the first.
        t.statsList[0].cooldown = 10;
        t.shootPoint.Clear();
        for (var i = 0; i < 3; i++)
        {
            var p = new GameObject("sp" + i);
            p.Transform.SetParent(t.Transform);
            t.shootPoint.Add(p.Transform);
        }

        var c = w.Creep(new Vector3(1, 0, 0), hp: 100);

        w.Steps(1); // fires
        w.Harness.RunGameSeconds(0.35);
        // The shots are spread over time. At this point the volley has begun but its attack has
        // not landed, and the drop to 90 rather than 70 shows that the three shots deal damage
        // once.
        Assert.Equal(100f, c.hp);
        w.Harness.RunGameSeconds(0.1);
        Assert.Equal(90f, c.hp);
    }

    [Fact]
    public void A_stunned_turret_does_not_fire()
    {
        using var w = new UnitWorld();
        // Moves the clock on before the tower exists. A 1 s stun counted from time zero instead of
        // from its application would already be over.
        w.Steps(200);
        var t = w.Tower(Vector3.Zero);
        var stun = UnitWorld.NeutralEffect(true, 1);
        stun.stun = true;
        t.ApplyEffect(stun);
        var c = w.Creep(new Vector3(1, 0, 0), hp: 100);

        // With a step of 0.02 s, 40 steps are 0.8 s, still inside the stun, and the 15 that follow
        // reach 1.1 s, time for one shot.
        w.Steps(40);
        Assert.Equal(100f, c.hp);
        w.Steps(15);
        Assert.Equal(90f, c.hp);
    }

    [Fact]
    public void Reset_target_on_attack_takes_the_best_target_of_the_moment()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 10, damage: 1);
        t.targetMode = Unit._TargetMode.NearestToSelf;
        t.resetTargetOnAttack = true;
        t.statsList[0].cooldown = 0.1f;
        var first = w.Creep(new Vector3(2, 0, 0), hp: 100);
        w.Steps(1);
        Assert.Same(first, t.attackTarget);

        // The first creep is still alive and in range, so only giving up the target on an attack
        // can move the tower to the nearer one.
        var closer = w.Creep(new Vector3(1, 0, 0), hp: 100);
        w.Harness.RunGameSeconds(0.2);

        Assert.Same(closer, t.attackTarget);
        Assert.True(closer.hp < 100);
    }

    [Fact]
    public void Nothing_happens_without_a_game_controller()
    {
        using var w = new UnitWorld();
        // Without the controller, units neither scan nor run down their effects. The 0.1 s effect
        // is still held after 20 steps, though ApplyEffect itself accepted it.
        GameControl.instance = null;
        var t = w.Tower(Vector3.Zero);
        var c = w.Creep(new Vector3(1, 0, 0), hp: 100);
        var e = UnitWorld.NeutralEffect(true, 0.1f);
        c.ApplyEffect(e);

        w.Steps(20);

        Assert.Equal(100f, c.hp);
        Assert.Single(c.allEffectList);
        Assert.Null(t.attackTarget);
    }

    /// <summary>
    /// The pivot is a child of the unit, 1 above its origin, so aim has to be measured from the
    /// pivot and not from the unit's position.
    /// </summary>
    private static Transform Pivot(Unit u, string name)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(u.Transform);
        p.Transform.LocalPosition = new Vector3(0, 1, 0);
        return p.Transform;
    }

    [Fact]
    public void A_turret_that_turns_fires_only_once_it_faces_its_target()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 10, damage: 10);
        t.snapAiming = false;
        t.aimSpeed = 5;
        t.turretPivot = Pivot(t, "turret");
        // Starts the tower as not aimed, so that the first step cannot fire before any turning has
        // been done.
        t.aimed = false;
        var c = w.Creep(new Vector3(0, 0, -5), hp: 100); // straight behind the pivot's forward

        // Choosing a target does not wait for the turn: after three steps the creep is already the
        // target, but no shot has been released.
        w.Steps(3);
        Assert.Same(c, t.attackTarget);
        Assert.False(t.aimed);
        Assert.Equal(100f, c.hp);

        Assert.True(w.Harness.RunUntil(() => t.aimed, 300));
        w.Steps(2);
        Assert.Equal(90f, c.hp);
        var toTarget = Vector3.Normalize(c.GetTargetPoint() - t.turretPivot.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(t.turretPivot.Forward), toTarget) > 0.996f); // within 5 degrees
    }

    [Theory]
    [InlineData(true, false, true)]   // pitches with the target when it has no barrel
    [InlineData(true, true, false)]   // a barrel takes the pitch; the turret stays level
    [InlineData(false, false, false)] // no pitch at all
    public void The_turret_pitches_only_when_it_aims_in_x_without_a_barrel(bool aimInX, bool withBarrel, bool pitched)
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, range: 20);
        t.aimInXAxis = aimInX;
        t.turretPivot = Pivot(t, "turret");
        // The barrel hangs on the unit, not on the turret pivot, so its pitch can be read apart
        // from the turret's.
        if (withBarrel)
            t.barrelPivot = Pivot(t, "barrel");
        // Seen from the pivot at height 1, the creep is about 5 up and 5 ahead, roughly 45
        // degrees. A pitched forward then has a Y near 0.7, well over the 0.5 limit, and a level
        // one has 0.
        var c = w.Creep(new Vector3(0, 6, 5), hp: 100);
        t.attackTarget = c;

        t.Aim();

        var f = t.turretPivot.Forward;
        Assert.Equal(pitched, MathF.Abs(f.Y) > 0.5f);
        if (withBarrel)
            Assert.True(t.barrelPivot!.Forward.Y > 0.5f);
    }
}

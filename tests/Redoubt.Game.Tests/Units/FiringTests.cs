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
        Assert.Equal(990f, c.hp);

        w.Harness.RunGameSeconds(1.99);
        Assert.Equal(950f, c.hp); // at 0, 0.5, 1, 1.5 and 2 s
    }

    [Fact]
    public void A_single_creep_in_range_is_attacked_whatever_the_mode()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero);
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
        Assert.Equal(100f, c.hp);
        w.Harness.RunGameSeconds(0.1);
        Assert.Equal(90f, c.hp);
    }

    [Fact]
    public void A_stunned_turret_does_not_fire()
    {
        using var w = new UnitWorld();
        w.Steps(200);
        var t = w.Tower(Vector3.Zero);
        var stun = UnitWorld.NeutralEffect(true, 1);
        stun.stun = true;
        t.ApplyEffect(stun);
        var c = w.Creep(new Vector3(1, 0, 0), hp: 100);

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

        var closer = w.Creep(new Vector3(1, 0, 0), hp: 100);
        w.Harness.RunGameSeconds(0.2);

        Assert.Same(closer, t.attackTarget);
        Assert.True(closer.hp < 100);
    }

    [Fact]
    public void Nothing_happens_without_a_game_controller()
    {
        using var w = new UnitWorld();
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
}

/*
 * Plays short scenes with the special creep kinds in a small test level and checks what they do to
 * towers, to other creeps and to the wave counts. Each test lays a path, starts the level, spawns
 * creeps from a named template or one built in code, then advances time and reads the results. The
 * times matter: checks are placed between expected events, so changing a cooldown or a wait means
 * working out the later ones again.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Tests.Units;
using Redoubt.Game.Units;
using static Redoubt.Game.Tests.Paths.LevelBuilder;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Creeps;

/// <summary>Turret, area, support and spawner creeps, and what a creep leaves when destroyed.</summary>
public class CreepKindsTests
{
    /// <summary>
    /// Builds a creep template in code with 20 HP and zero speed, so its copies stay where they are
    /// put and distances in a test stay fixed. Range and cooldown go into the first stats entry,
    /// and callers adjust the rest before spawning.
    /// </summary>
    private static UnitCreep CodeTemplate(string name, UnitCreep._CreepType type, int prefabID, float range = 3, float cooldown = 1)
    {
        var t = GameObject.CreateAsset(name);
        t.Layer = Vornel.GetLayerCreep();
        var c = t.AddComponent<UnitCreep>();
        c.creepType = type;
        c.prefabID = prefabID;
        c.pathOffsetMode = UnitCreep._PathOffsetMode.None;
        var s = c.statsList[0];
        s.hp = 20;
        s.speed = 0;
        s.attackRange = range;
        s.cooldown = cooldown;
        return c;
    }

    [Fact]
    public void A_turret_creep_stands_to_fire_three_shots_walks_on_and_cannot_stop_again_for_three_seconds()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 60));
        w.StartLevel();
        var tower = w.Tower(new Vector3(2, 0, 0), hp: 100);
        tower.turret = false;
        var gunner = w.Spawn("Gunner", main);
        // The path is 60 long, so with a range of 100 the gunner cannot walk away from the tower,
        // and only its cooldown can hold back a new stop.
        gunner.statsList[0].attackRange = 100;

        // Attacks at 0.5, 1.0 and 1.5 s (the cooldown); it stands until half a second after the last.
        w.Seconds(1.4f);
        // At 1.4 s the creep is still at its starting point and still holds its target.
        Assert.Equal(0f, gunner.GetPos().Z, 3);
        Assert.Same(tower, gunner.attackTarget);
        w.Seconds(0.3f);
        // At 1.7 s all three shots have landed, 100 - 3 = 97, and the target has been let go.
        Assert.Equal(97, tower.hp);
        Assert.Null(gunner.attackTarget);
        Assert.True(gunner.CreepIsOnAttackCD());

        w.Seconds(0.4f);
        var z1 = gunner.GetPos().Z;
        Assert.True(z1 > 0.05f, "walks on after the stop");

        // The tower stays in range, but no new stop comes before the 3 s are up.
        w.Seconds(2.2f);
        Assert.Equal(97, tower.hp);
        // At 4.3 s the creep has gone over 4 units further in 2.2 s with no new damage, so it was
        // walking and not standing idle.
        Assert.True(gunner.GetPos().Z > z1 + 4);

        w.RunUntil(() => gunner.attackTarget == tower, 1);
        Assert.InRange(w.Now, 4.48f, 4.56f); // 3 s after the third attack
        // The position is taken as the new stop begins, and 0.4 s later it must be unchanged.
        var z2 = gunner.GetPos().Z;
        w.Seconds(0.4f);
        Assert.Equal(z2, gunner.GetPos().Z, 3);
        Assert.Equal(96, tower.hp); // the bolt has flown the five units back to the tower
    }

    [Fact]
    public void An_area_creep_strikes_every_tower_in_range_on_its_cooldown()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 60));
        w.StartLevel();
        // With a range of 2, the towers at 1.5 and about 1.41 units are inside and the one at 5 is
        // outside.
        var near = w.Tower(new Vector3(1.5f, 0, 0));
        var alsoNear = w.Tower(new Vector3(-1, 0, 1));
        var far = w.Tower(new Vector3(5, 0, 0));
        foreach (var t in new[] { near, alsoNear, far })
            t.turret = false;
        var pulser = CodeTemplate("Pulser", UnitCreep._CreepType.AOE, 300, range: 2, cooldown: 1);
        // Equal minimum and maximum make every strike exactly 3, so the HP can be compared without
        // a tolerance.
        pulser.statsList[0].damageMin = 3;
        pulser.statsList[0].damageMax = 3;
        w.Spawn(pulser, main);

        // One strike has landed by 1.1 s (100 - 3 = 97) and a second by 2.1 s (94).
        w.Seconds(1.1f);
        Assert.Equal((97f, 97f, 100f), (near.hp, alsoNear.hp, far.hp));
        w.Seconds(1f);
        Assert.Equal((94f, 94f, 100f), (near.hp, alsoNear.hp, far.hp));
    }

    [Fact]
    public void A_support_buff_ends_when_its_target_leaves_range_unless_another_of_the_same_kind_still_gives_it()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 60));
        w.StartLevel();
        // The id 7 ties this effect to the medics, whose effectOnHitID names it. It has to be in
        // the effect list before they start to hand it out.
        var haste = new Effect { prefabID = 7 };
        haste.SetAsMultiplier(true);
        haste.stats.speed = 2;
        EffectDB.instance!.effectList.Add(haste);

        var medicT = CodeTemplate("Medic", UnitCreep._CreepType.Support, 200, range: 3, cooldown: 1);
        medicT.statsList[0].effectOnHitID = 7;
        var m1 = w.Spawn(medicT, main);
        var m2 = w.Spawn(medicT, main);
        var runner = w.Spawn("Walker", main);
        runner.statsList[0].speed = 0; // keeps it where the test puts it
        runner.Transform.Position = new Vector3(1, 0, 0);
        // Puts the second medic 19 units from the runner, so at first only one medic is in reach.
        m2.Transform.Position = new Vector3(20, 0, 0);

        w.Seconds(1.1f);
        Assert.Equal(new[] { m1 }, runner.supportSrcList);
        Assert.Equal(2, runner.GetMulSpeed());
        Assert.DoesNotContain(m1, m2.supportSrcList); // support creeps do not buff each other

        // Under both medics, then out of the first one's reach: the second keeps the buff going.
        m2.Transform.Position = new Vector3(2, 0, 0);
        w.Seconds(0.2f);
        // Both medics are now listed as sources, each 1 unit away.
        Assert.Equal(2, runner.supportSrcList.Count);
        // Now 4.5 units from the first medic, beyond its range of 3, and 2.5 from the second. The
        // source list must drop one entry while the speed factor stays at 2.
        runner.Transform.Position = new Vector3(4.5f, 0, 0);
        w.Seconds(0.2f);
        Assert.Equal(new[] { m2 }, runner.supportSrcList);
        Assert.Equal(2, runner.GetMulSpeed());

        // Now 8 units from the nearer medic, so the last source goes, and the effect with it. This
        // shows within 0.2 s, well under the medics' 1 s cooldown.
        runner.Transform.Position = new Vector3(10, 0, 0);
        w.Seconds(0.2f);
        Assert.Empty(runner.supportSrcList);
        Assert.Equal(1, runner.GetMulSpeed());
        Assert.Empty(runner.allEffectList);
    }

    [Fact]
    public void A_destroyed_support_creep_ends_its_buffs()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 60));
        w.StartLevel();
        var haste = new Effect { prefabID = 7 };
        haste.SetAsMultiplier(true);
        haste.stats.speed = 2;
        EffectDB.instance!.effectList.Add(haste);
        var medicT = CodeTemplate("Medic", UnitCreep._CreepType.Support, 200);
        medicT.statsList[0].effectOnHitID = 7;
        var medic = w.Spawn(medicT, main);
        var runner = w.Spawn("Walker", main);
        runner.statsList[0].speed = 0;
        w.Seconds(1.1f);
        Assert.Equal(2, runner.GetMulSpeed());

        // The runner has not moved, so only the medic's end can take the buff away. The check
        // comes 0.1 s later, too soon to be explained by a missed renewal.
        medic.ApplyAttack(new AttackInfo(1000));
        w.Seconds(0.1f);
        Assert.Equal(1, runner.GetMulSpeed());
        Assert.Empty(runner.supportSrcList);
    }

    [Fact]
    public void A_spawner_lays_children_on_its_route_with_its_hp_scaling_no_shield_and_in_its_wave()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 30));
        w.StartLevel();
        var brood = w.Spawn("Brood", main, hpMul: 2, shMul: 1, wave: 4);
        // At 1.5 s the spawner is still alone; its first child appears by 2.1 s.
        w.Seconds(1.5f);
        Assert.Single(w.Spawns.activeUnitList);

        w.Seconds(0.6f);
        Assert.Equal(2, w.Spawns.activeUnitList.Count);
        var child = (UnitCreep)w.Spawns.activeUnitList[1];
        Assert.Equal("Hatchling", child.unitName);
        Assert.Equal(16, child.hp); // 8 × the parent's factor 2
        Assert.Equal(0, child.sh); // its template has 3, but children spawn bare
        Assert.Equal(4, child.waveIdx);
        // The parent and its child both count towards wave 4, so the wave is not over until both
        // have left.
        Assert.Equal(2, w.Spawns.waveList[4].activeUnitCount);
        Assert.Same(main, child.path);
        Assert.Equal((brood.wpIdx, brood.subWpIdx), (child.wpIdx, child.subWpIdx));
        // The child walks the very same list of points as its parent, not an equal copy, from the
        // same indices.
        Assert.Same(brood.subPath, child.subPath);
        Assert.False(child.reverse);
        Assert.True(Vector3.Distance(child.GetPos(), brood.GetPos()) <= 0.55f);
        Assert.Equal(brood.GetPos().X, child.GetPos().X, 3); // along the way it walks, not beside it
    }

    [Fact]
    public void A_creep_that_splits_when_destroyed_puts_its_children_in_play_and_pays_once()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 30));
        w.StartLevel();
        var brood = w.Spawn("Brood", main, hpMul: 1.5f, wave: 2);
        w.Seconds(1);
        brood.ApplyAttack(new AttackInfo(1000));

        // No time passes between the killing blow and these checks, so the bounty and the children
        // must come from within the attack call itself. Gold goes from 100 to 110.
        Assert.Equal(110, w.Gold);
        Assert.Equal(2, w.Spawns.activeUnitList.Count);
        Assert.Equal(2, w.Spawns.waveList[2].activeUnitCount); // the parent left, its two children count
        foreach (var u in w.Spawns.activeUnitList)
        {
            var c = (UnitCreep)u;
            Assert.Equal("Hatchling", c.unitName);
            // The template's 8 HP times the parent's factor of 1.5.
            Assert.Equal(12, c.hp);
            Assert.Equal(2, c.waveIdx);
            Assert.Contains(c, main.creepOnPath);
        }

        Assert.DoesNotContain(brood, main.creepOnPath);
        // Copied because the active list shrinks as the children leave, which would make indexing
        // into it fail.
        var children = new List<Unit>(w.Spawns.activeUnitList);
        w.RunUntil(() => !CreepWorld.InPlay((UnitCreep)children[0]) && !CreepWorld.InPlay((UnitCreep)children[1]), 20);
        // Both children reach the end, each costing one life.
        Assert.Equal(15 - 2, GameControl.GetLife());
    }

    [Fact]
    public void A_creep_that_repairs_on_destruction_heals_the_creeps_around_it()
    {
        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 30));
        w.StartLevel();
        var healer = w.Spawn("Walker", main);
        healer.repairOnDestroy = true;
        healer.rodRadius = 3;
        healer.rodValue = 0.5f;
        var near = w.Spawn("Walker", main);
        var far = w.Spawn("Walker", main);
        foreach (var c in new[] { healer, near, far })
            c.statsList[0].speed = 0;
        // Ten units is well outside the repair radius of 3, while the other creep stays at the
        // healer's side.
        far.Transform.Position = new Vector3(10, 0, 0);
        near.hp = 5;
        far.hp = 5;

        // The healer's HP is used up by this blow, and the repair is then spread over time, so the
        // wait must exceed a quarter second. The near creep goes from 5 to 5 + 0.5 × 20 = 15.
        healer.ApplyAttack(new AttackInfo(1000));
        w.Seconds(0.4f);
        Assert.InRange(near.hp, 14.5f, 15.01f); // half its full HP of 20, over a quarter second (in whole steps)
        Assert.Equal(5, far.hp);
    }
}

/*
 * Tests whom an ability reaches and how it is aimed. Some tests fire straight at a world position
 * and check hit points or effects; others arm an ability with SelectAbility and then use a screen
 * point, which Screen computes from a world point through the level's camera. The pointer query
 * casts onto colliders, so a unit that should be found under the pointer needs a layer and a
 * collider, which the tests add themselves. A shot needs a few fixed steps before its effect
 * lands, so hit points are read only after FireAndLand, Steps or RunGameSeconds. Creeps start with
 * 100 hit points.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;
using Redoubt.Game.Tests.Units;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Abilities;

public class AbilityTargetingTests
{
    [Fact]
    public void A_point_ability_hits_exactly_the_creeps_its_area_reaches()
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(damage: 10, aoe: 2));
        var centre = new Vector3(3, 0, 1);
        var inside = w.Units.Creep(centre + new Vector3(0.5f, 0, 0));
        var flyer = w.Units.Creep(centre + new Vector3(0, 0, -1), flying: true);

        // Units count as inside while their body overlaps the area: centre within range + radius.
        var onEdge = w.Units.Creep(centre + new Vector3(2f + 0.24f, 0, 0));
        // The two creeps lie 2.24 and 2.26 from the centre, just either side of the limit, so a
        // small error in the area or the body radius changes one of the results.
        var justOut = w.Units.Creep(centre + new Vector3(0, 0, 2f + 0.26f));
        var far = w.Units.Creep(new Vector3(-8, 0, 0));
        var tower = w.Units.Tower(centre);
        // With its turret flag off the tower does not take part in the fight, so the creeps' hit
        // points change through the ability alone.
        tower.turret = false;
        var towerHp = tower.hp;

        w.FireAndLand(0, centre);

        Assert.Equal(90f, inside.hp);
        Assert.Equal(90f, flyer.hp);
        Assert.Equal(90f, onEdge.hp);
        Assert.Equal(100f, justOut.hp);
        Assert.Equal(100f, far.hp);
        Assert.Equal(towerHp, tower.hp); // a hostile ability leaves towers alone
    }

    [Fact]
    public void The_area_effect_waits_for_its_delay()
    {
        var ab = AbilityWorld.Strike(damage: 10, aoe: 2);
        ab.effectDelay = 0.5f;
        using var w = new AbilityWorld(ab);
        var c = w.Units.Creep(Vector3.Zero);

        // Not FireAndLand, which would wait out the delay: for 0.5 seconds it runs 2 + 25 steps.
        // Here the effect is checked at 0.4 seconds and again at 0.6.
        AbilityManager.ActivateAbility(0, Vector3.Zero);
        w.Harness.RunGameSeconds(0.4);
        Assert.Equal(100f, c.hp);
        w.Harness.RunGameSeconds(0.2);
        Assert.Equal(90f, c.hp);
    }

    [Fact]
    public void An_ability_without_target_selection_reaches_every_active_creep_wherever_it_is()
    {
        // An area of 0 fired at the origin would miss the two distant creeps, so hitting them
        // shows that neither area nor position counts without target selection.
        var storm = AbilityWorld.Strike(damage: 5, aoe: 0);
        storm.requireTargetSelection = false;
        using var w = new AbilityWorld(storm);
        var creeps = new[] { w.Units.Creep(new Vector3(-40, 0, 0)), w.Units.Creep(new Vector3(25, 0, 30)), w.Units.Creep(Vector3.Zero, flying: true) };
        var tower = w.Units.Tower(Vector3.Zero);
        tower.turret = false;
        var towerHp = tower.hp;

        w.FireAndLand(0, Vector3.Zero);

        Assert.All(creeps, c => Assert.Equal(95f, c.hp));
        Assert.Equal(towerHp, tower.hp);
    }

    [Fact]
    public void Reaching_all_without_selection_gathers_creeps_then_towers_and_leaves_the_live_list_alone()
    {
        var ab = AbilityWorld.Strike();
        ab.requireTargetSelection = false;
        ab.targetType = Ability._TargetType.All;
        using var w = new AbilityWorld(ab);
        var c1 = w.Units.Creep(new Vector3(1, 0, 0));
        var t1 = w.Units.Tower(new Vector3(5, 0, 0));
        var c2 = w.Units.Creep(new Vector3(9, 0, 0));
        var live = SpawnManager.GetActiveUnitList();
        // A snapshot, because the list itself would change along with any mistake and still equal
        // itself.
        var before = live.ToArray();

        var got = AbilityManager.GatherTargets(w.Ab(0), Vector3.Zero);

        // The tower was placed between the two creeps, so this order comes from gathering creeps
        // first and then towers, not from the order of creation.
        Assert.Equal(new Unit[] { c1, c2, t1 }, got);
        // The towers are added to the gathered list. If that were the live list of creeps, each
        // such shot would leave towers among the active units.
        Assert.NotSame(live, got);
        Assert.Equal(before, SpawnManager.GetActiveUnitList());
    }

    [Fact]
    public void A_friendly_ability_repairs_the_towers_in_its_area_without_hurting_them()
    {
        var heal = UnitWorld.NeutralEffect(false, 2);
        heal.prefabID = 5;
        heal.stats.hpRate = 10;
        var ab = AbilityWorld.Strike(damage: 0, aoe: 3);
        ab.targetType = Ability._TargetType.Friendly;
        // The ability holds only the effect's prefab ID, so the effect must be in the catalogue,
        // added below, before the shot is fired.
        ab.stats!.effectOnHitID = 5;
        using var w = new AbilityWorld(ab);
        w.Units.AddEffectToCatalogue(heal);
        var near = w.Units.Tower(new Vector3(1, 0, 0));
        var away = w.Units.Tower(new Vector3(10, 0, 0));
        var creep = w.Units.Creep(Vector3.Zero);
        foreach (var t in new[] { near, away })
        {
            t.turret = false;
            // The tower's stats allow 100 hit points and it stands at 20, so the repair has room
            // to work and its full amount can be measured.
            t.statsList[0].hp = 100;
            t.hp = 20;
        }

        w.FireAndLand(0, Vector3.Zero);
        w.Harness.RunGameSeconds(1);

        // 10 a second for about one second takes 20 to about 30. The effect lasts 2 seconds, so it
        // is still in the tower's list for the check of its source.
        Assert.InRange(near.hp, 29f, 31f);
        Assert.Equal(20f, away.hp);
        Assert.Equal(100f, creep.hp);
        Assert.Equal(Effect._SrcType.Ability, Assert.Single(near.allEffectList).srcType);
    }

    // Firing twice on the same creep: a non-stackable effect of the same ability refreshes the
    // one already there; a stackable one, or the same effect from another ability, adds a second.
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 2)]
    public void Ability_effects_stack_or_refresh_as_the_effect_says(bool stackable, bool twoAbilities, int expected)
    {
        var slow = UnitWorld.NeutralEffect(true, 3);
        slow.prefabID = 2;
        slow.stackable = stackable;
        slow.stats.speed = 0.5f;
        // No price and a cooldown below one fixed step, so the same ability can fire again a
        // second later and only the stacking rule decides the count.
        var a = AbilityWorld.Strike(0, damage: 0, aoe: 2, cost: 0, cooldown: 0.01f);
        var b = AbilityWorld.Strike(1, damage: 0, aoe: 2, cost: 0, cooldown: 0.01f);
        a.stats!.effectOnHitID = 2;
        b.stats!.effectOnHitID = 2;
        using var w = new AbilityWorld(a, b);
        w.Units.AddEffectToCatalogue(slow);
        var c = w.Units.Creep(Vector3.Zero);

        w.FireAndLand(0, Vector3.Zero);
        // A second is let pass so that the first effect has only about 2 of its 3 seconds left. A
        // remaining time near 3 can then come only from a refresh or from a new effect.
        w.Harness.RunGameSeconds(1);
        w.FireAndLand(twoAbilities ? 1 : 0, Vector3.Zero);

        Assert.Equal(expected, c.allEffectList.Count);
        Assert.All(c.allEffectList, e => Assert.Equal(Effect._SrcType.Ability, e.srcType));
        var newest = c.allEffectList[^1];
        Assert.InRange(newest.durationRemain, 2.9f, 3f); // fresh, whether refreshed or added
        if (expected == 1)
            Assert.Equal(0, newest.ID);
    }

    [Fact]
    public void The_pointer_query_answers_terrain_points_and_units_as_the_ability_needs()
    {
        var point = AbilityWorld.Strike(0);
        var onTower = AbilityWorld.Strike(1);
        onTower.requireUnitAsTarget = true;
        onTower.targetType = Ability._TargetType.Friendly;
        using var w = new AbilityWorld(point, onTower);
        var tower = w.Units.Tower(new Vector3(4, 0, 2));
        tower.GameObject.Layer = Vornel.GetLayerTower();
        tower.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;

        var ground = AbilityManager.OnCursorDown(w.Screen(new Vector3(-3, 0, 5)), 0);
        Assert.True(ground.valid);
        Assert.Null(ground.tgtUnit);
        Assert.Equal(-3f, ground.pos.X, 2);
        Assert.Equal(5f, ground.pos.Z, 2);

        // The same screen point that served the first ability is refused here, because bare
        // terrain does not satisfy an ability that needs a unit.
        var needsUnit = AbilityManager.OnCursorDown(w.Screen(new Vector3(-3, 0, 5)), 1);
        Assert.False(needsUnit.valid);

        var hitTower = AbilityManager.OnCursorDown(w.Screen(tower.GetPos()), 1);
        Assert.True(hitTower.valid);
        Assert.Same(tower, hitTower.tgtUnit);
        // The answer carries the unit's own position. The slanted ray meets the collider on its
        // surface, so the raw hit point would lie somewhat off it.
        Assert.Equal(tower.GetPos(), hitTower.pos);

        // An index of -1 stands for the armed ability, and none has been selected in this test.
        Assert.False(AbilityManager.OnCursorDown(w.Screen(Vector3.Zero), -1).valid); // nothing armed
    }

    [Fact]
    public void A_target_the_ability_cannot_take_leaves_it_unused_and_nothing_spent()
    {
        // A tower repair aimed at a creep: the query sees through creeps to the terrain behind.
        var repair = AbilityWorld.Strike(0, damage: 0, cost: 30);
        repair.requireUnitAsTarget = true;
        repair.targetType = Ability._TargetType.Friendly;
        using var w = new AbilityWorld(repair);
        // Without regeneration, a price taken by mistake could not be refilled before the check
        // for 100.
        w.Manager.rscRegenRate = 0;
        var creep = w.Units.Creep(new Vector3(2, 0, 0));
        creep.GameObject.Layer = Vornel.GetLayerCreep();
        creep.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;

        AbilityManager.SelectAbility(0);
        w.Steps(20);
        Assert.False(AbilityManager.FireAt(w.Screen(creep.GetPos())));
        // Bare terrain is refused like the creep, so a valid ground point alone does not satisfy
        // an ability that needs a unit.
        Assert.False(AbilityManager.FireAt(w.Screen(new Vector3(-5, 0, -2))));

        var ab = w.Ab(0);
        Assert.Equal(0, ab.useCount);
        Assert.False(ab.OnCooldown());
        Assert.Equal(100, AbilityManager.GetRsc());
        Assert.True(AbilityManager.InTargetSelectionMode()); // still armed for a better target
        Assert.True(w.Harness.LogCapture.Contains("target not valid", LogLevel.Info));
    }

    [Fact]
    public void Cancelled_aiming_spends_nothing_and_hides_the_marker()
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(cost: 30, aoe: 2.5f));
        w.Manager.rscRegenRate = 0;
        var creep = w.Units.Creep(new Vector3(1, 0, 1));

        AbilityManager.SelectAbility(0);
        var marker = w.Manager.activeTgtSelectIndicator!;
        Assert.True(marker.ActiveSelf);
        // The marker takes its radius from the ability's area, so the player sees the reach of the
        // shot.
        Assert.Equal(2.5f, marker.GetComponent<AbilityMarker>()!.Radius);

        // The marker follows the pointer over the ground while armed.
        w.Harness.Pointer.Move(w.Screen(new Vector3(6, 0, -3)).X, w.Screen(new Vector3(6, 0, -3)).Y);
        w.Steps(2);
        Assert.Equal(6f, marker.Transform.Position.X, 1);
        Assert.Equal(-3f, marker.Transform.Position.Z, 1);

        AbilityManager.ClearSelect();
        // Enough steps for a shot fired by mistake to land on the creep, which stands inside the
        // area around the origin. The checks below would otherwise pass too early.
        w.Steps(20);

        Assert.False(marker.ActiveSelf);
        Assert.False(AbilityManager.InTargetSelectionMode());
        Assert.Equal(100, AbilityManager.GetRsc());
        Assert.Equal(0, w.Ab(0).useCount);
        Assert.Equal(100f, creep.hp);
    }

    [Fact]
    public void An_ability_with_its_own_marker_arms_a_copy_and_the_others_share_the_default()
    {
        var ownTemplate = GameObject.CreateAsset("OwnMarker");
        ownTemplate.AddComponent<LineRenderer>();
        ownTemplate.AddComponent<AbilityMarker>();
        var own = AbilityWorld.Strike(0, aoe: 4);
        own.tgtSelectIndicator = ownTemplate;
        using var w = new AbilityWorld(own, AbilityWorld.Strike(1));

        AbilityManager.SelectAbility(0);
        var armed = w.Manager.activeTgtSelectIndicator!;
        Assert.NotSame(ownTemplate, armed);
        // The level's ability refers to the copy and not to the template, so showing, moving and
        // resizing the marker leave the asset unchanged.
        Assert.Same(w.Ab(0).tgtSelectIndicator, armed);
        Assert.Same(w.Manager.Transform, armed.Transform.Parent);
        Assert.True(armed.ActiveSelf);
        Assert.Equal(4f, armed.GetComponent<AbilityMarker>()!.Radius);

        AbilityManager.SelectAbility(1);
        // Arming another ability must hide the marker of the one before, or two would show at
        // once. The second ability has none of its own and gets the manager's shared one.
        Assert.False(armed.ActiveSelf);
        Assert.Same(w.Manager.tgtSelectIndicator, w.Manager.activeTgtSelectIndicator);
        Assert.True(w.Manager.tgtSelectIndicator!.ActiveSelf);
    }

    [Fact]
    public void The_release_of_the_arming_press_does_not_fire_but_a_later_one_does()
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(cost: 30));
        w.Manager.rscRegenRate = 0;

        AbilityManager.SelectAbility(0);
        // An index of -1 fires the armed ability. Straight after arming, the call is ignored and
        // the ability stays armed, so the release of the same press that selected it does not
        // spend it.
        AbilityManager.ActivateAbility(-1, Vector3.Zero);
        Assert.Equal(0, w.Ab(0).useCount);
        Assert.True(AbilityManager.InTargetSelectionMode());

        // A quarter of a second is past the time in which a release is ignored, so the same call
        // now fires, pays 100 - 30 = 70 and disarms.
        w.Harness.RunGameSeconds(0.25);
        AbilityManager.ActivateAbility(-1, Vector3.Zero);
        Assert.Equal(1, w.Ab(0).useCount);
        Assert.Equal(70, AbilityManager.GetRsc());
        Assert.False(AbilityManager.InTargetSelectionMode());
    }

    [Fact]
    public void Firing_at_the_pointer_strikes_what_lies_under_it()
    {
        using var w = new AbilityWorld(AbilityWorld.Strike(damage: 25, aoe: 1.5f, cost: 30));
        var target = w.Units.Creep(new Vector3(-4, 0, 6));
        var other = w.Units.Creep(new Vector3(4, 0, 6));

        AbilityManager.SelectAbility(0);
        // Called with no wait after arming, and it still fires: the short pause that holds back
        // ActivateAbility with -1 does not apply to FireAt.
        Assert.True(AbilityManager.FireAt(w.Screen(new Vector3(-4, 0, 6))));
        w.Steps(2);

        Assert.Equal(75f, target.hp);
        // The creeps stand 8 apart and the area is 1.5, so the second is spared only if the screen
        // point was turned back into the right place on the ground.
        Assert.Equal(100f, other.hp);
        Assert.False(AbilityManager.InTargetSelectionMode());
        Assert.False(w.Manager.activeTgtSelectIndicator!.ActiveSelf);
    }
}

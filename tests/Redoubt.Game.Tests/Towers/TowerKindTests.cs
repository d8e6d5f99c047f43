/*
 * Tests what each kind of tower does in a small world stepped by hand. A test adds a template to
 * the catalogue, tunes its stats and only then starts the world and builds from it on a platform,
 * by w.Built or by TowerManager.BuildTower. It then moves time in steps or seconds and reads HP,
 * resources, buffs or the path. Timings are checked just before and just after the moment
 * something is due, so a change to a wait in one place shifts all the later ones.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Kind = Redoubt.Game.Units.UnitTower._TowerType;

namespace Redoubt.Game.Tests.Towers;

/// <summary>
/// Figures the tests share: a step is 0.02 s, a creep has 100 HP unless told otherwise, the world
/// starts with 1000 and 100 of the two resources, and node 4 is the centre of both the 3 by 3 and
/// the 9 by 1 platform.
/// </summary>
public class TowerKindTests
{
    /// <summary>
    /// Sets the same figures on every level of a template. Equal minimum and maximum damage make
    /// each hit exact, and without an aoe there is no splash. Call it before the tower is built
    /// from the template.
    /// </summary>
    private static void Arm(UnitTower t, float damage, float cooldown, float range, float aoe = 0)
    {
        foreach (var s in t.statsList)
        {
            s.damageMin = s.damageMax = damage;
            s.cooldown = cooldown;
            s.attackRange = range;
            s.aoeRange = aoe;
        }
    }

    [Fact]
    public void A_turret_kills_a_creep_in_range_but_not_while_it_is_being_built()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1));
        Arm(tpl, 10, 0.5f, 4);
        w.Start();
        var creep = w.Creep(new Vector3(2, 0, 0), hp: 25);
        var t = TowerManager.BuildTower(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4, false)!;

        w.Steps(2);
        Assert.True(t.InConstruction());
        // With the two steps before, 0.94 s have passed, just short of the one-second build. The
        // creep is 2 away with a range of 4, so only the construction keeps it unhurt.
        w.Seconds(0.9);
        Assert.Equal(25f, creep.hp);

        // Two shots leave 5 of the 25 HP, so it takes the third; the shots fall at about 1.0, 1.5
        // and 2.0 seconds.
        Assert.True(w.Harness.RunUntil(() => creep.hp <= 0, 200));
        Assert.Equal(1, creep.destroyedCount);

        // Three shots of 10, half a second apart, from the end of the one-second build.
        Assert.InRange(w.Harness.World.Time.GameSeconds, 2.0, 2.2);
    }

    [Fact]
    public void An_area_tower_pulses_every_creep_in_range_on_its_cooldown_with_at_most_one_visual_a_second()
    {
        using var w = new TowerWorld();
        var visual = GameObject.CreateAsset("Pulse");
        var tpl = w.AddToCatalogue(TowerWorld.Template("Quake", Kind.AOE, 1));
        Arm(tpl, 1, 0.4f, 3);
        // Without autoDestroy each visual stays in the world, so all of them can be counted at the
        // end.
        tpl.effectAOE = new VisualObject { obj = visual, autoDestroy = false };
        w.Start();
        var t = w.Built(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4);

        // Nothing in range: it looks again a tenth of a second later, not a whole cooldown.
        w.Seconds(0.5);
        var a = w.Creep(new Vector3(1, 0, 0));
        var b = w.Creep(new Vector3(0, 0, -2));
        var outside = w.Creep(new Vector3(6, 0, 0));
        // Just over a tenth of a second and far less than the 0.4 s cooldown, so a hit by now
        // proves the short wait between looks.
        w.Seconds(0.12);
        Assert.Equal(99f, a.hp);
        Assert.Equal(99f, b.hp);

        var spawnedVisuals = 0;
        // 134 steps are 2.68 s, which with the 0.12 s above makes 2.8 s. The seventh pulse comes
        // 2.4 s after the first; the eighth, at 2.8 s after it, falls just outside.
        for (var i = 0; i < 7 * 20 - 6; i++)
        {
            w.Steps(1);
        }

        foreach (var o in w.Harness.World.Objects)
        {
            if (!o.IsDestroyed && o.Name.StartsWith("Pulse", StringComparison.Ordinal))
                spawnedVisuals++;
        }

        // Seven pulses in 2.8 s (the first one included), with visuals at the first, fourth and seventh.
        Assert.Equal(93f, a.hp);
        Assert.Equal(93f, b.hp);
        Assert.Equal(100f, outside.hp);
        // Pulses are 0.4 s apart, so the third comes only 0.8 s after a visual and gets none,
        // while the fourth, after 1.2 s, does. That gives visuals at 0, 1.2 and 2.4 s.
        Assert.Equal(3, spawnedVisuals);
    }

    /// <summary>
    /// Prepares a started world with a support tower of range 3 and a gun of damage 10, linked by
    /// buff 7, which multiplies damage by 1.5. The world is handed over undisposed, so the caller
    /// has to dispose it.
    /// </summary>
    private static (TowerWorld W, UnitTower Support, UnitTower Gun) SupportCatalogue()
    {
        var w = new TowerWorld();
        EffectDB.instance!.effectList.Add(TowerWorld.Buff(7, 1.5f));
        var support = w.AddToCatalogue(TowerWorld.Template("Beacon", Kind.Support, 1));
        Arm(support, 0, 1, 3);
        // Must be the id of the buff added above, or the support tower has nothing to give.
        support.statsList[0].effectOnHitID = 7;
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 2));
        Arm(gun, 10, 1, 4);
        w.Start();
        return (w, support, gun);
    }

    [Fact]
    public void A_support_tower_buffs_the_towers_in_its_range_and_the_buff_leaves_when_it_is_sold()
    {
        var (w, support, gun) = SupportCatalogue();
        using var _ = w;
        var plat = TowerWorld.Platform("P", 0, 0, 9, 1);
        var left = w.Built(gun, plat, 2);   // 2 cells from the centre
        var right = w.Built(gun, plat, 6);
        var far = w.Built(gun, plat, 8);    // 4 cells: beyond the aura
        // Built last, so it has to find the guns already standing: those 2 cells away are within
        // its range of 3, the one at 4 cells is not.
        var beacon = w.Built(support, plat, 4);

        Assert.Equal(15f, left.GetDamageMin());
        Assert.Equal(15f, right.GetDamageMin());
        Assert.Equal(10f, far.GetDamageMin());
        Assert.Equal(2, beacon.supportTgtList.Count);

        // A tower built later inside the aura is buffed as it is added.
        var late = TowerManager.BuildTower(gun, plat, 5, false)!;
        // No step has run since the build call, so the buff must come from placing the tower and
        // not from a later update.
        Assert.Equal(15f, late.GetDamageMin());

        beacon.Sell();
        Assert.Equal(15f, left.GetDamageMin()); // the aura lasts while the tower is taken down
        Assert.True(w.Harness.RunUntil(() => !beacon.IsAlive, 200));
        // One more step after the support tower is gone lets the guns drop the buff.
        w.Steps(1);
        Assert.Equal(10f, left.GetDamageMin());
        Assert.Equal(10f, right.GetDamageMin());
        Assert.Equal(10f, late.GetDamageMin());
        Assert.Empty(left.supportSrcList);
    }

    [Fact]
    public void A_second_support_tower_of_the_same_kind_and_level_keeps_the_buff_alive_without_stacking()
    {
        var (w, support, gun) = SupportCatalogue();
        using var _ = w;
        var plat = TowerWorld.Platform("P", 0, 0, 9, 1);
        var target = w.Built(gun, plat, 4);
        var first = w.Built(support, plat, 3);
        var second = w.Built(support, plat, 5);

        Assert.Equal(15f, target.GetDamageMin()); // refreshed, not 22.5
        // Two sources of one kind and level share a single effect; stacked, they would give 10 ×
        // 1.5 × 1.5.
        Assert.Single(target.allEffectList);

        first.Sell();
        w.Harness.RunUntil(() => !first.IsAlive, 200);
        // Time enough for the buff to go if it had depended on the first tower alone.
        w.Steps(2);
        Assert.Equal(15f, target.GetDamageMin());

        second.Sell();
        w.Harness.RunUntil(() => !second.IsAlive, 200);
        w.Steps(2);
        Assert.Equal(10f, target.GetDamageMin());
    }

    [Fact]
    public void A_resource_tower_pays_its_gain_each_cooldown_starting_one_cooldown_after_placement()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Mint", Kind.Resource, 1));
        tpl.statsList[0].rscGain = new List<float> { 5, 1 };
        tpl.statsList[0].cooldown = 2;
        // The build takes half a second, yet the first payment is due 2 s after placement and not
        // 2.5: the checks at 1.9 and 2.1 s show that the cooldown runs from placement.
        tpl.statsList[0].buildDuration = 0.5f;
        w.Start();
        var overlays = new List<(string, Vector3)>();
        Vornel.onTextOverlayE += (msg, pos) => overlays.Add((msg, pos));
        var t = TowerManager.BuildTower(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4, false)!;

        w.Seconds(1.9);
        Assert.Equal(new List<int> { 1000, 100 }, w.Resources);
        w.Seconds(0.2);
        Assert.Equal(new List<int> { 1005, 101 }, w.Resources);
        w.Seconds(2.0);
        Assert.Equal(new List<int> { 1010, 102 }, w.Resources);
        // One overlay a payment, not one for each resource; its text is the first resource's gain
        // and it stands one unit above the tower.
        Assert.Equal(2, overlays.Count);
        Assert.Equal("5", overlays[0].Item1);
        Assert.Equal(t.GetPos() + Vector3.UnitY, overlays[0].Item2);
    }

    [Fact]
    public void A_mine_triggers_only_on_a_creep_near_it_hits_it_and_splashes_the_rest_then_re_arms()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Mine", Kind.Mine, 1));
        Arm(tpl, 30, 5, 0, aoe: 1);
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        var mine = w.Built(tpl, plat, 4);

        // The trigger radius is a quarter of a cell, widened by the creep's own radius (0.25).
        var nearby = w.Creep(new Vector3(0.6f, 0, 0));
        // At 0.6 the creep is outside the reach of 0.25 + 0.25 = 0.5, so half a second beside the
        // mine must not set it off.
        w.Seconds(0.5);
        Assert.Equal(100f, nearby.hp);

        // At 0.3 this one is inside the reach. It stands about 0.67 from the other creep, within
        // the splash radius of 1, so both are hit.
        var victim = w.Creep(new Vector3(0, 0, 0.3f));
        w.Seconds(0.2);
        Assert.Equal(70f, victim.hp);
        Assert.Equal(70f, nearby.hp); // splashed from the victim
        // 4.7 s after the creep came the cooldown of 5 s still holds; the next half second passes
        // it and brings the second hit, 100 - 2 × 30 = 40.
        w.Seconds(4.5);
        Assert.Equal(70f, victim.hp); // once per cooldown, not once per step
        w.Seconds(0.5);
        Assert.Equal(40f, victim.hp);
        // Going off does not use the mine up: it stays alive and keeps its node.
        Assert.True(mine.IsAlive);
        Assert.Same(mine, plat.GetNode(4)!.GetTower());
    }

    [Fact]
    public void A_block_tower_closes_the_route_across_its_node_one_frame_later()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Wall", Kind.Block, 1));
        w.Start();
        var (main, plat) = TowerWorld.Straight();
        var centre = plat.GetNearestNode(Vector3.Zero)!.ID;
        var sec = main.GetWpSec(1);
        // The route must run through the centre first, or its absence after the build would prove
        // nothing.
        Assert.Contains(sec.wpList, p => p.Length() < 1e-3f);

        Assert.NotNull(TowerManager.BuildTower(tpl, plat, centre, true));
        // The route is worked out again in the next step and not inside the build call, so it must
        // not be read before this.
        w.Steps(1);
        Assert.DoesNotContain(sec.wpList, p => p.Length() < 1e-3f);
        Assert.Equal(new List<int> { 990, 100 }, w.Resources);
    }

    [Fact]
    public void Resource_buff_towers_in_reach_of_a_dying_creep_add_their_level_plus_one()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Bank", Kind.ResourceBuff, 1, new float[] { 10, 0 }, new float[] { 10, 0 }));
        foreach (var s in tpl.statsList)
            s.attackRange = 3;
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 9, 1);
        var a = w.Built(tpl, plat, 3);
        var b = w.Built(tpl, plat, 5);
        var c = w.Built(tpl, plat, 8);
        // The level is set directly, without an upgrade. A tower adds its level plus one, so a
        // gives 1 and b gives 2.
        b.level = 1;

        // The creep dies within reach of a (level 0) and b (level 1); c is 4 cells away.
        Assert.Equal(3, TowerManager.GetOnDestroyResourceBuff(Vector3.Zero));
        // c stands out of reach and never counted, so selling it leaves the sum at 3.
        c.Sell();
        Assert.Equal(3, TowerManager.GetOnDestroyResourceBuff(Vector3.Zero));

        // Sold or destroyed, a tower stops paying at once.
        b.Sell();
        // Read straight after the sale with no step between, unlike a support tower's aura, which
        // lasts until the tower is gone.
        Assert.Equal(1, TowerManager.GetOnDestroyResourceBuff(Vector3.Zero));
        a.Destroyed(true);
        Assert.Equal(0, TowerManager.GetOnDestroyResourceBuff(Vector3.Zero));
    }

    [Fact]
    public void With_its_perk_a_resource_buff_tower_adds_one_more_per_tower()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Bank", Kind.ResourceBuff, 1, new float[] { 10, 0 }, new float[] { 10, 0 }));
        foreach (var s in tpl.statsList)
            s.attackRange = 3;
        w.Start();
        // The manager has to be in the world before the static perk call that follows.
        new GameObject("PerkManager").AddComponent<Perks.PerkManager>();
        Perks.PerkManager.RscTowerBonus();
        var plat = TowerWorld.Platform("P", 0, 0, 9, 1);
        w.Built(tpl, plat, 3);
        w.Built(tpl, plat, 5).level = 1;
        // The perk adds one for each tower: (1 + 1) for level 0 and (2 + 1) for level 1.
        Assert.Equal(5, TowerManager.GetOnDestroyResourceBuff(Vector3.Zero));
    }

    [Fact]
    public void With_its_perk_a_resource_buff_tower_strikes_one_creep_in_range_every_six_to_eight_seconds()
    {
        using var w = new TowerWorld();
        var tpl = w.AddToCatalogue(TowerWorld.Template("Bank", Kind.ResourceBuff, 1));
        // With a cooldown of 1000 s the ordinary attack timer cannot account for strikes seconds
        // apart; those come from the perk's own wait.
        Arm(tpl, 7, 1000, 3);
        w.Start();
        new GameObject("PerkManager").AddComponent<Perks.PerkManager>();
        Perks.PerkManager.RscTowerDamage();
        w.Built(tpl, TowerWorld.Platform("P", 0, 0, 3, 3), 4);

        // Nothing in range for the first wait: it keeps looking every frame until a creep comes.
        w.Seconds(9);
        // Nine seconds is longer than the longest wait of eight, so the tower is ready by now and
        // strikes within two steps.
        var creep = w.Creep(new Vector3(1, 0, 0));
        w.Steps(2);
        Assert.Equal(93f, creep.hp);

        // Then the next strike comes 6 to 8 seconds later, and only one.
        w.Seconds(5.9);
        // Still short of the earliest six seconds. The 2.2 s that follow go past the latest eight
        // but stay well below twelve, the earliest a further strike could come, so exactly one
        // more 7 is lost.
        Assert.Equal(93f, creep.hp);
        w.Seconds(2.2);
        Assert.Equal(86f, creep.hp);
    }
}

/*
 * Covers the ground rules of Unit: repair of bad level data at creation, fallbacks when stats,
 * levels or effects are missing, and getters that combine a level's figures with the active
 * effects. The small unit classes put broken data in place in their constructors, before creation
 * checks it; the other tests use the creeps and towers of UnitWorld and change them afterwards.
 * Many tests also look at the captured log, since a fallback must be reported, and where reads
 * repeat, reported just once.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

public class UnitCoreTests
{
    // Designer data as a template would bring it: field values set before the unit is created.
    private sealed class BrokenTurret : Unit
    {
        public BrokenTurret()
        {
            // Two levels with different faults, so the test shows that every level is checked and
            // not only the first.
            statsList = new List<Stats> { new Stats { hp = 0, cooldown = -1, damageMin = -4 }, new Stats { hit = 0 } };
        }

        public override bool IsTurret() => true;
    }

    private sealed class EmptyUnit : Unit
    {
        public EmptyUnit()
        {
            statsList = new List<Stats>();
        }
    }

    [Fact]
    public void Creation_repairs_bad_levels_with_warnings()
    {
        using var w = new UnitWorld();
        var u = new GameObject("t").AddComponent<BrokenTurret>();

        Assert.Equal((1f, 1f, 0f), (u.statsList[0].hp, u.statsList[0].cooldown, u.statsList[0].damageMin));
        Assert.Equal(1f, u.statsList[1].hit);
        var log = w.Harness.LogCapture;
        Assert.True(log.Contains("Unit hp is set as 0. Adjust it to 1 instead", LogLevel.Warning));
        Assert.True(log.Contains("Unit cooldown is set to equal or less than 0. Adjust it to 1 instead", LogLevel.Warning));
        Assert.True(log.Contains("Unit/Item hit chance is set to equal or less than 0. Adjust it to 1 instead", LogLevel.Warning));
    }

    [Fact]
    public void A_unit_created_without_stats_or_shoot_points_gets_a_default_level_and_shoots_from_itself()
    {
        using var w = new UnitWorld();
        var u = new GameObject("c").AddComponent<EmptyUnit>();

        Assert.Single(u.statsList);
        // 5 is the full HP of a default Stats entry.
        Assert.Equal(5f, u.GetFullHP());
        Assert.Equal(new Transform?[] { u.Transform }, u.shootPoint);
        Assert.True(w.Harness.LogCapture.Contains("has no stats", LogLevel.Warning));
    }

    [Fact]
    public void A_stats_list_emptied_in_play_is_refilled_with_a_warning_instead_of_failing()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        // Emptied after creation, so the check made there cannot help and the getter has to refill
        // the list itself.
        u.statsList.Clear();
        Assert.Equal(5f, u.GetFullHP());
        Assert.True(w.Harness.LogCapture.Contains("has no stats", LogLevel.Warning));
    }

    [Fact]
    public void A_level_beyond_the_stats_list_reads_the_nearest_level_and_is_reported_once()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero, hp: 40);
        // The list holds a single level, so index 3 falls back to entry 0 with its 40 HP.
        u.level = 3;
        Assert.Equal(40f, u.GetFullHP());
        Assert.Equal(40f, u.GetFullHP());
        // Two reads give one warning; a getter called every step would otherwise flood the log.
        Assert.Equal(1, w.Harness.LogCapture.Count(LogLevel.Warning));
    }

    [Fact]
    public void An_effect_id_missing_from_the_catalogue_gives_no_effect_and_a_warning()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero);
        // The catalogue of a UnitWorld starts empty, so no id can be found in it.
        t.statsList[0].effectOnHitID = 42;
        var c = w.Creep(new Vector3(1, 0, 0), hp: 100);

        var a = new AttackInfo(t, c, true);
        c.ApplyAttack(a);
        c.ApplyAttack(new AttackInfo(t, c, true));

        Assert.Null(a.effect);
        // The damage still lands without the effect: two attacks of 10 at factor 1 take 100 down
        // to 80.
        Assert.Equal(80f, c.hp);
        Assert.Empty(c.allEffectList);
        Assert.True(w.Harness.LogCapture.Contains("effect 42", LogLevel.Warning));
        Assert.Equal(1, w.Harness.LogCapture.Count(LogLevel.Warning)); // not once per attack
    }

    [Fact]
    public void The_on_hit_effect_is_a_copy_stamped_with_the_source_level()
    {
        using var w = new UnitWorld();
        var slow = UnitWorld.NeutralEffect(true, 2);
        slow.prefabID = 5;
        w.AddEffectToCatalogue(slow);
        var t = w.Tower(Vector3.Zero);
        t.prefabID = 11;
        // Only the second level carries the effect, so level 1 must be the one that is read.
        t.statsList.Add(new Stats { effectOnHitID = 5 });
        t.level = 1;

        var e = t.GetEffectOnHit();

        Assert.NotNull(e);
        Assert.NotSame(slow, e);
        // ID takes the source's level, 1, and srcPrefabID the tower's own prefabID, 11, not the
        // effect's 5.
        Assert.Equal((1, Effect._SrcType.Tower, 11), (e!.ID, e.srcType, e.srcPrefabID));
        // The catalogue entry is shared by all users of the effect, so the stamp must not reach
        // it.
        Assert.Equal(Effect._SrcType.None, slow.srcType);
    }

    [Fact]
    public void Ratios_of_a_unit_with_no_full_HP_or_shield_are_0()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero, hp: 10, sh: 0);
        var e = UnitWorld.NeutralEffect(true, 5);
        // A factor of 0 brings full HP to 10 * 0 = 0 and full shield is 0 already; a plain
        // division would give NaN or infinity instead of 0.
        e.stats.hp = 0;
        u.ApplyEffect(e);
        Assert.Equal((0f, 0f), (u.GetHPRatio(), u.GetSHRatio()));
    }

    [Fact]
    public void An_inactive_unit_counts_as_destroyed_even_with_HP_left()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero, hp: 10);
        Assert.False(u.IsDestroyed());
        u.GameObject.SetActive(false);
        Assert.True(u.IsDestroyed());
    }

    [Fact]
    public void The_level_preview_getters_read_another_level_with_the_current_effects()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, damage: 10);
        t.statsList.Add(new Stats { damageMin = 20, cooldown = 4, aoeRange = 2 });
        var e = UnitWorld.NeutralEffect(true, 5);
        e.stats.damageMin = 2;
        e.stats.cooldown = 0.5f;
        e.stats.aoeRange = 3;
        t.ApplyEffect(e);

        // Level 1 with the effect applied gives 20 * 2 = 40, 4 * 0.5 = 2 and 2 * 3 = 6.
        Assert.Equal((40f, 2f, 6f), (t.GetDamageMin(1), t.GetCooldown(1), t.GetAOERange(1)));
        // The preview leaves the current level alone, which still gives 10 * 2 = 20.
        Assert.Equal(20f, t.GetDamageMin());
    }

    [Fact]
    public void Resource_gain_folds_effects_per_resource_and_skips_lists_of_another_length()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero);
        t.statsList[0].rscGain = new List<float> { 10, 5 };
        t.statsList.Add(new Stats { rscGain = new List<float> { 20, 7 } });

        var mod = UnitWorld.NeutralEffect(false, 5);
        mod.stats.rscGain[0] = 2;
        var mul = UnitWorld.NeutralEffect(true, 5);
        mul.stats.rscGain[0] = 1.5f;
        mul.stats.rscGain[1] = 2;
        var odd = UnitWorld.NeutralEffect(true, 5);
        odd.stackable = true;
        // Three entries against two resource kinds: the whole list is left out, not just the
        // surplus entry.
        odd.stats.rscGain = new List<float> { 100, 100, 100 };
        foreach (var e in new[] { mod, mul, odd })
        {
            // Stackable lets the three effects stay active side by side, which the combined result
            // below needs.
            e.stackable = true;
            t.ApplyEffect(e);
        }

        var gain = t.GetRscGain(-1);
        // Terms are added before factors are applied: (10 + 2) * 1.5 = 18 and (5 + 0) * 2 = 10.
        // The other level gives (20 + 2) * 1.5 = 33 and 7 * 2 = 14. An argument of -1 means the
        // current level, here 0.
        Assert.Equal(new[] { 18f, 10f }, gain);
        Assert.Equal(gain, t.GetRscGain(0));
        Assert.Equal(new[] { 33f, 14f }, t.GetRscGain(1));

        // Writing to the returned list must not alter the unit's own stats.
        gain[0] = 999;
        Assert.Equal(10f, t.statsList[0].rscGain[0]);
    }
}

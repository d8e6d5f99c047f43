/*
 * Checks how an attack is rolled, scaled and applied to a unit, from shield and HP to carried
 * effects, splash and death. Each test builds its own UnitWorld, sets figures straight on a
 * tower's or creep's statsList[0], makes an AttackInfo and passes it to ApplyAttack. The rolls
 * happen while the AttackInfo is being made, so stats must be set before that point. Tests of
 * chance give the world a seed and repeat the draws on a second RandomSource with that seed, which
 * works only while both sides draw the same number of values in the same order.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

public class AttackTests
{
    [Fact]
    public void Critical_rolls_follow_the_seeded_source_in_the_order_effect_critical_damage()
    {
        const int seed = 1234;
        using var w = new UnitWorld(seed);
        var t = w.Tower(Vector3.Zero);
        var s = t.statsList[0];
        // The stats must be in place before the loop, since each AttackInfo reads them as it
        // rolls. A damage roll of 14 stays 14 on a normal hit and becomes 42 on a critical.
        s.damageMin = 10;
        s.damageMax = 20;
        s.critChance = 0.4f;
        s.critMultiplier = 3;
        s.effectOnHitChance = 0.5f;
        var c = w.Creep(new Vector3(1, 0, 0));

        // The same draws made by hand from a source with the same seed.
        var mirror = new RandomSource(seed);
        var crits = 0;
        for (var i = 0; i < 40; i++)
        {
            var a = new AttackInfo(t, c, true);
            // The draw is thrown away but must be made: without it the critical roll would read
            // the effect's value and each later comparison would be one draw out.
            mirror.Value(); // effect roll
            var critical = mirror.Value() < 0.4f;
            var dmg = mirror.Range(10f, 20f) * (critical ? 3 : 1);
            Assert.Equal(critical, a.critical);
            Assert.Equal(dmg, a.damage, 4);
            Assert.True(a.hit);
            if (critical)
                crits++;
        }

        // Forty rolls at 0.4 give 16 criticals on average. The wide band only guards against a run
        // in which one branch was hardly tested.
        Assert.InRange(crits, 5, 30); // both outcomes occur
    }

    [Fact]
    public void A_critical_on_a_crit_immune_target_deals_nothing_but_carries_its_effect()
    {
        using var w = new UnitWorld();
        var slow = UnitWorld.NeutralEffect(true, 2);
        // The catalogue id must equal the tower's effectOnHitID below, because the attack finds
        // its effect through that number.
        slow.prefabID = 3;
        slow.stats.speed = 0.5f;
        w.AddEffectToCatalogue(slow);
        var t = w.Tower(Vector3.Zero);
        t.statsList[0].critChance = 1;
        t.statsList[0].critMultiplier = 2;
        t.statsList[0].effectOnHitID = 3;
        var c = w.Creep(new Vector3(1, 0, 0), hp: 50);
        // Infinite reduction marks the creep as immune to criticals. The roll still counts as
        // critical, but its damage becomes 0, so HP stays at 50 while the slow still brings the
        // speed factor to 0.5.
        c.statsList[0].critReduc = float.PositiveInfinity;

        var a = new AttackInfo(t, c, true);
        c.ApplyAttack(a);

        Assert.True(a.critical);
        Assert.Equal(0f, a.damage);
        Assert.Equal(50f, c.hp);
        Assert.Equal(0.5f, c.GetMulSpeed());
    }

    /// <summary>
    /// Immunity is a test for infinity, not for a large value: even float.MaxValue leaves the unit
    /// open to criticals.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(float.MaxValue, false)]
    [InlineData(0f, false)]
    public void Only_infinite_crit_reduction_makes_a_unit_immune(float critReduc, bool immune)
    {
        using var w = new UnitWorld();
        var c = w.Creep(Vector3.Zero);
        c.statsList[0].critReduc = critReduc;
        Assert.Equal(immune, c.GetImmunedToCrit());
    }

    /// <summary>
    /// Each expected figure is the tower's 10 damage times one table cell. Armour 1 with damage
    /// type 1 reads 1.5 and gives 15; armour -1 is read as row 0, so with damage type 1 it finds 2
    /// and gives 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10f)]
    [InlineData(1, 0, 5f)]
    [InlineData(1, 1, 15f)]
    [InlineData(0, 1, 20f)]
    [InlineData(5, 0, 10f)]  // an armour type beyond the table: factor 1
    [InlineData(1, 9, 10f)]  // a damage type beyond the table: factor 1
    [InlineData(-1, 1, 20f)] // a negative id counts as 0
    public void Damage_is_scaled_by_the_armour_and_damage_type_factor(int armor, int dmgType, float expected)
    {
        using var w = new UnitWorld();
        // Rows are armour types and columns are damage types, so swapping the indices would turn
        // the 5 expected for (1, 0) into 20.
        UnitWorld.SetDamageTable(new float[,] { { 1, 2 }, { 0.5f, 1.5f }, { 1, 1 } });
        var t = w.Tower(Vector3.Zero, damage: 10);
        t.statsList[0].damageType = dmgType;
        var c = w.Creep(new Vector3(1, 0, 0), hp: 100);
        c.statsList[0].armorType = armor;

        c.ApplyAttack(new AttackInfo(t, c, true));

        Assert.Equal(100 - expected, c.hp, 4);
    }

    [Fact]
    public void An_id_outside_the_table_is_reported_once_not_on_every_hit()
    {
        using var w = new UnitWorld();
        UnitWorld.SetDamageTable(new float[,] { { 1, 2 } });
        var t = w.Tower(Vector3.Zero);
        t.statsList[0].damageType = 7;
        var c = w.Creep(new Vector3(1, 0, 0), hp: 1000);

        c.ApplyAttack(new AttackInfo(t, c, true));
        // The count is taken after the first hit has given its warning, so the five hits that
        // follow must add none.
        var afterOne = w.Harness.LogCapture.Count(LogLevel.Warning);
        for (var i = 0; i < 5; i++)
            c.ApplyAttack(new AttackInfo(t, c, true));

        Assert.True(w.Harness.LogCapture.Contains("damage type 7", LogLevel.Warning));
        Assert.Equal(afterOne, w.Harness.LogCapture.Count(LogLevel.Warning));
        // Six hits at factor 1 take the full 10 each, which shows that the unknown type still does
        // damage after its warning has gone quiet.
        Assert.Equal(1000 - (6 * 10), c.hp, 3);
    }

    [Fact]
    public void An_armour_row_shorter_than_the_damage_types_gives_factor_1_for_the_missing_ones()
    {
        using var w = new UnitWorld();
        UnitWorld.SetDamageTable(new float[,] { { 0.5f, 2 } });
        // Shortens only the armour's own row. Damage type 1 still exists, so this reaches the
        // missing-factor case and not the one for an id outside the table.
        DamageTable.armorTypeList[0].modifiers.RemoveAt(1);

        Assert.Equal(0.5f, DamageTable.GetModifier(0, 0));
        Assert.Equal(1f, DamageTable.GetModifier(0, 1));
        Assert.True(w.Harness.LogCapture.Contains("has no factor", LogLevel.Warning));
    }

    [Fact]
    public void A_missing_damage_table_catalogue_is_reported_and_every_factor_is_1()
    {
        using var w = new UnitWorld();
        var empty = Directory.CreateTempSubdirectory("redoubt-no-content");
        // The content root has to change before ResetState, so that the load after the reset looks
        // in the empty directory and fails.
        w.Harness.UseContent(empty.FullName);
        DamageTable.ResetState();

        Assert.Equal(1f, DamageTable.GetModifier(3, 2));
        Assert.Equal(1f, DamageTable.GetModifier(0, 0));
        Assert.True(w.Harness.LogCapture.Contains("Loading Damage Table failed", LogLevel.Warning));
        Assert.Empty(DamageTable.GetAllArmorType());
    }

    [Fact]
    public void The_shield_takes_scaled_damage_first_and_passes_on_the_rest_unscaled()
    {
        using var w = new UnitWorld();
        // Armour 0 (the creep) takes 1.5 on HP, armour 2 (shields) takes 2.
        UnitWorld.SetDamageTable(new float[,] { { 1.5f }, { 1 }, { 2 } });
        var t = w.Tower(Vector3.Zero, damage: 10);
        var c = w.Creep(new Vector3(1, 0, 0), hp: 100, sh: 4);

        var a = new AttackInfo(t, c, true);
        c.ApplyAttack(a);

        Assert.Equal(0f, c.sh);
        // The 10 damage counts as 20 against the shield, which absorbs 4. The 16 left is divided
        // by the shield factor 2 to give 8 again in unscaled damage, then multiplied by the HP
        // factor 1.5, so 12 comes off and 88 HP remain.
        Assert.Equal(100 - ((20 - 4) / 2f * 1.5f), c.hp, 4);
        // ApplyAttack writes the HP share back into the attack: damage reads 12 afterwards,
        // without the part the shield took.
        Assert.Equal((20 - 4) / 2f * 1.5f, a.damage, 4);
    }

    [Theory]
    [InlineData(5f, 10f, 2f, 0f, 0f)]    // 5 x 2 = 10 takes the whole shield: nothing left
    [InlineData(5f, 11f, 2f, 0f, 1f)]    // shield holds with 1 left
    [InlineData(5f, 4f, 2f, 3f, 0f)]     // 10 - 4 = 6 left, scaled back by 2
    [InlineData(5f, 0f, 2f, 5f, 0f)]     // no shield: damage passes untouched
    public void ApplyShieldDamage_follows_the_shield_rule(float dmg, float shield, float mul, float expPass, float expShield)
    {
        using var w = new UnitWorld();
        var c = w.Creep(Vector3.Zero, sh: shield);
        // The return value is what passes the shield, in unscaled damage, and the shield itself is
        // reduced on the unit. Both are compared at once because either could be wrong alone.
        var pass = c.ApplyShieldDamage(dmg, mul);
        Assert.Equal((expPass, expShield), (pass, c.sh));
    }

    [Fact]
    public void A_hit_restarts_the_stagger_and_the_shield_regenerates_only_after_it()
    {
        using var w = new UnitWorld();
        var c = w.Creep(Vector3.Zero, hp: 100, sh: 10);
        c.statsList[0].shStagger = 1;
        c.statsList[0].shRegen = 5;

        w.Steps(10);
        Assert.Equal(10f, c.sh); // full shield does not regenerate past full

        c.ApplyAttack(new AttackInfo(4));
        Assert.Equal(6f, c.sh);
        Assert.Equal(1f, c.shStagger);

        // The figures work out with a step of 0.02 s: 48 steps are 0.96 s, just inside the 1 s
        // stagger, so nothing has come back yet.
        w.Steps(48);
        Assert.Equal(6f, c.sh);
        w.Steps(4);
        // Four more steps pass the end of the stagger. At 5 per second a step restores 0.1, so
        // only a few tenths may have been added.
        Assert.InRange(c.sh, 6.05f, 6.3f);
        w.Steps(50);
        // Another second would add 5, more than is missing. The upper bound leaves room for the
        // step that crosses the full mark to overshoot by its 0.1.
        Assert.InRange(c.sh, 10f, 10.1f);
    }

    [Fact]
    public void Damage_reduction_takes_its_share_off_the_rolled_damage()
    {
        using var w = new UnitWorld();
        var t = w.Tower(Vector3.Zero, damage: 10);
        var c = w.Creep(new Vector3(1, 0, 0), hp: 100);
        // A reduction of 0.25 leaves 0.75 of the 10 damage, so 7.5 is taken.
        c.statsList[0].dmgReduc = 0.25f;

        c.ApplyAttack(new AttackInfo(t, c, true));

        Assert.Equal(92.5f, c.hp, 4);
    }

    [Theory]
    [InlineData(0.7f, 0f)]
    [InlineData(0.7f, 0.3f)]
    [InlineData(0.2f, 0.5f)]
    public void An_ability_attack_hits_by_its_hit_chance_less_the_targets_dodge(float hitChance, float dodge)
    {
        const int seed = 99;
        using var w = new UnitWorld(seed);
        var c = w.Creep(Vector3.Zero, hp: 1000);
        c.statsList[0].dodge = dodge;
        var mirror = new RandomSource(seed);
        var hits = 0;
        for (var i = 0; i < 200; i++)
        {
            // Four values are drawn per attack even though the critical and effect chances are
            // idle here and the damage range is a single point. The hit roll is the fourth, so the
            // mirror has to use up three first.
            var a = AttackInfo.FromFigures(c, 1, 1, 0, 0, 2, 0, null, 0, hitChance);
            mirror.Value();
            mirror.Value();
            mirror.Range(1f, 1f);
            // The attack hits when the draw is below hit chance less dodge. With 0.7 and 0.3 the
            // limit is 0.4; with 0.2 and 0.5 it is negative, so no draw can hit.
            var expected = mirror.Value() < hitChance - dodge;
            Assert.Equal(expected, a.hit);
            if (a.hit)
                hits++;
        }

        // The clamp turns a negative limit into a probability of 0, which keeps the expected band
        // for the third case at 0 to 40 hits.
        var p = Math.Clamp(hitChance - dodge, 0f, 1f);
        Assert.InRange(hits, Math.Max(0, (int)(p * 200) - 40), (int)(p * 200) + 40);
    }

    [Fact]
    public void A_missed_attack_shows_missed_and_still_carries_its_effect()
    {
        using var w = new UnitWorld();
        var c = w.Creep(new Vector3(2, 0, 0), hp: 50);
        string? text = null;
        // The handler has to be attached before ApplyAttack, which is when the overlay text is
        // raised.
        Vornel.onTextOverlayE += (msg, _) => text = msg;
        var slow = UnitWorld.NeutralEffect(true, 2);
        slow.stats.speed = 0.5f;

        var a = AttackInfo.FromFigures(c, 5, 5, 0, 0, 0, 1, () => slow.Clone(), 0, hitChance: 0);
        c.ApplyAttack(a);

        Assert.False(a.hit);
        Assert.Equal("missed", text);
        Assert.Equal(50f, c.hp);
        Assert.Equal(0.5f, c.GetMulSpeed());
    }

    [Fact]
    public void A_unit_destroyed_by_two_attacks_in_the_same_step_dies_once()
    {
        using var w = new UnitWorld();
        var c = w.Creep(Vector3.Zero, hp: 10);
        // The damage total is static and may already hold damage, so only its growth is compared.
        // It grows by the full 15 of the first attack, not by the 10 HP the creep had, and the
        // second attack adds nothing.
        var dealt = GameControl.totalDamageDealt;

        c.ApplyAttack(new AttackInfo(15));
        c.ApplyAttack(new AttackInfo(15));

        Assert.Equal(1, c.destroyedCount);
        Assert.Equal(15f, GameControl.totalDamageDealt - dealt);
    }

    [Fact]
    public void Two_shots_launched_at_a_live_creep_that_land_together_kill_it_once_and_the_second_does_nothing()
    {
        using var w = new UnitWorld();
        var a = w.Tower(new Vector3(-1, 0, 0), damage: 15);
        var b = w.Tower(new Vector3(1, 0, 0), damage: 15);
        var c = w.Creep(Vector3.Zero, hp: 10);
        // Both attacks are made while the creep is alive, as for shots already in flight. Only the
        // second carries an effect, so an empty effect list proves that the late one was dropped.
        var first = new AttackInfo(a, c, true);
        var second = new AttackInfo(b, c, true);
        second.effect = UnitWorld.NeutralEffect(true, 3);

        c.ApplyAttack(first);
        c.ApplyAttack(second);

        Assert.Equal(1, c.destroyedCount);
        // HP is not clamped at 0: 10 less 15 leaves -5, and a second subtraction would show as
        // -20.
        Assert.Equal(-5f, c.hp);
        Assert.Empty(c.allEffectList);
        Assert.Equal(new[] { c.GetPos() }, b.hitEffects); // the late shot still shows where it landed
    }

    [Fact]
    public void A_creep_killed_in_a_step_is_not_picked_by_the_next_tower_scanning_in_that_step()
    {
        using var w = new UnitWorld();
        var a = w.Tower(new Vector3(-1, 0, 0), damage: 15);
        var b = w.Tower(new Vector3(1, 0, 0), damage: 15);
        var c = w.Creep(Vector3.Zero, hp: 10);

        // One step is enough for both towers to scan. The first kills the creep with 15 damage
        // against 10 HP, so the second must already see it as dead.
        w.Steps(1);

        Assert.Same(c, a.attackTarget);
        Assert.Null(b.attackTarget);
        Assert.Equal(1, c.destroyedCount);
    }

    [Fact]
    public void The_killing_blow_does_not_apply_its_effect()
    {
        using var w = new UnitWorld();
        var c = w.Creep(Vector3.Zero, hp: 10);
        // The damage exceeds the creep's HP, so it dies from the blow and the effect must not be
        // added to it.
        var a = new AttackInfo(20) { effect = UnitWorld.NeutralEffect(true, 3) };
        c.ApplyAttack(a);
        Assert.Empty(c.allEffectList);
    }

    [Fact]
    public void Splash_reaches_only_ground_creeps_in_range_and_never_the_primary_twice()
    {
        using var w = new UnitWorld();
        var t = w.Tower(new Vector3(0, 0, -5), damage: 10);
        t.statsList[0].aoeRange = 3;
        // The primary target flies and is still hit directly, while the other flyer, only 1 away,
        // is spared by the splash. An HP of 90 rather than 80 shows that the primary takes no
        // splash on top.
        var primary = w.Creep(Vector3.Zero, hp: 100, flying: true);
        var near = w.Creep(new Vector3(2, 0, 0), hp: 100);
        var edge = w.Creep(new Vector3(3.2f, 0, 0), hp: 100); // inside range + radius 0.25
        var outside = w.Creep(new Vector3(3.3f, 0, 0), hp: 100);
        var flyer = w.Creep(new Vector3(1, 0, 0), hp: 100, flying: true);

        primary.ApplyAttack(new AttackInfo(t, primary, true));

        Assert.Equal(90f, primary.hp);
        Assert.Equal(90f, near.hp);
        Assert.Equal(90f, edge.hp);
        Assert.Equal(100f, outside.hp);
        Assert.Equal(100f, flyer.hp);
    }

    [Fact]
    public void A_towers_attack_shows_its_hit_effect_where_it_lands_splash_hits_included()
    {
        using var w = new UnitWorld();
        var t = w.Tower(new Vector3(0, 0, -5));
        t.statsList[0].aoeRange = 2;
        var primary = w.Creep(new Vector3(1, 0, 0));
        var near = w.Creep(new Vector3(2, 0, 0));

        primary.ApplyAttack(new AttackInfo(t, primary, true));

        // The order matters too: the primary's position is recorded first, then that of the
        // splashed creep.
        Assert.Equal(new[] { primary.GetPos(), near.GetPos() }, t.hitEffects);
    }

    [Fact]
    public void Splash_from_a_target_that_died_on_the_way_still_hits_around_it()
    {
        using var w = new UnitWorld();
        var t = w.Tower(new Vector3(0, 0, -5), damage: 10);
        t.statsList[0].aoeRange = 3;
        var primary = w.Creep(Vector3.Zero, hp: 100);
        var near = w.Creep(new Vector3(1, 0, 0), hp: 100);
        var a = new AttackInfo(t, primary, true);
        // HP is set to 0 by hand after the attack was made, so no death is processed and
        // destroyedCount must stay 0 while the splash still goes off.
        primary.hp = 0;

        primary.ApplyAttack(a);

        Assert.Equal(90f, near.hp);
        Assert.Equal(0, primary.destroyedCount);
    }

    [Fact]
    public void A_gauss_cannon_shot_passes_the_shield_on_three_draws_in_ten()
    {
        const int seed = 7;
        using var w = new UnitWorld(seed);
        var t = w.Tower(Vector3.Zero, damage: 2);
        t.isGaussCannon = true;
        var mirror = new RandomSource(seed);
        var bypassed = 0;
        for (var i = 0; i < 300; i++)
        {
            var c = w.Creep(new Vector3(1, 0, 0), hp: 100, sh: 50);
            c.ApplyAttack(new AttackInfo(t, c, true));
            mirror.Value();
            mirror.Value();
            mirror.Range(2f, 2f);
            // A Gauss attack uses one draw more than a plain one. Below 0.3 the 2 damage skips the
            // shield and HP falls to 98; otherwise the shield falls to 48 and HP stays at 100.
            var expectBypass = mirror.Value() < 0.3f;
            Assert.Equal(expectBypass ? (98f, 50f) : (100f, 48f), (c.hp, c.sh));
            if (expectBypass)
                bypassed++;
            c.GameObject.SetActive(false);
        }

        // Three in ten of 300 shots is 90, with 30 allowed either way.
        Assert.InRange(bypassed, 60, 120);
    }
}

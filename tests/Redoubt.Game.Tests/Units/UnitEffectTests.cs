/*
 * Pins how effects change a unit's figures and how long they last, from folding and limits to
 * stacking, expiry, immunity, stuns, damage and repair over time. Tests place a creep in a
 * UnitWorld, give it effects and read its getters, hp or allEffectList. Effects start from
 * UnitWorld.NeutralEffect, directly or through Slow, so that only the fields a test sets should
 * matter. Game time moves through w.Steps at 0.02 s a step, so 50 steps are one second.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Units;

public class UnitEffectTests
{
    public delegate void SetStat(Stats s, float v);

    public delegate float GetStat(Unit u);

    // Each effective getter with the field it reads: a getter wired to the wrong field fails here.
    public static TheoryData<string, SetStat, GetStat> Getters => new()
    {
        { "hp", (s, v) => s.hp = v, u => u.GetFullHP() },
        { "sh", (s, v) => s.sh = v, u => u.GetFullSH() },
        { "damageMin", (s, v) => s.damageMin = v, u => u.GetDamageMin() },
        { "damageMax", (s, v) => s.damageMax = v, u => u.GetDamageMax() },
        { "attackRange", (s, v) => s.attackRange = v, u => u.GetAttackRange() },
        { "aoeRange", (s, v) => s.aoeRange = v, u => u.GetAOERange() },
        { "cooldown", (s, v) => s.cooldown = v, u => u.GetCooldown() },
        { "hit", (s, v) => s.hit = v, u => u.GetHit() },
        { "critChance", (s, v) => s.critChance = v, u => u.GetCritChance() },
        { "critMultiplier", (s, v) => s.critMultiplier = v, u => u.GetCritMultiplier() },
        { "dodge", (s, v) => s.dodge = v, u => u.GetDodge() },
        { "critReduc", (s, v) => s.critReduc = v, u => u.GetCritReduction() },
        { "effectOnHitChance", (s, v) => s.effectOnHitChance = v, u => u.GetEffectOnHitChance() },
        { "speed", (s, v) => s.speed = v, u => u.GetSpeed() },
    };

    /// <summary>
    /// Terms are summed onto the base before factors multiply: 10 + 2 + 3 = 15, then 22.5, then 45.
    /// These values are exact in float, which is why == is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Getters))]
    public void Getter_folds_several_effects_of_both_kinds_as_base_plus_terms_times_factors(string stat, SetStat set, GetStat get)
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        set(u.statsList[0], 10);
        Assert.True(get(u) == 10, $"{stat} with no effect");

        foreach (var (mul, v) in new[] { (false, 2f), (false, 3f), (true, 1.5f), (true, 2f) })
        {
            var e = UnitWorld.NeutralEffect(mul, duration: 5);
            e.stackable = true;
            set(e.stats, v);
            u.ApplyEffect(e);
        }

        Assert.True(get(u) == 45, $"{stat}: {get(u)} instead of (10 + 2 + 3) x 1.5 x 2 = 45");
    }

    /// <summary>
    /// Folded in, the factor of 3 would give 1.5 and 9; the creep's own 0.5 and 3 must come back
    /// instead.
    /// </summary>
    [Fact]
    public void Shield_regeneration_and_stagger_of_an_effect_do_not_reach_the_unit()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        var e = UnitWorld.NeutralEffect(true, 5);
        e.stats.shRegen = 3;
        e.stats.shStagger = 3;
        u.ApplyEffect(e);
        Assert.Equal((0.5f, 3f), (u.GetSHRegen(), u.GetSHStagger()));
    }

    /// <summary>
    /// The limits apply to the sum, not to the term: 0.5 + 5 = 5.5 caps reduction at 1 but leaves
    /// dodge at 5.5, 0.5 - 5 = -4.5 gives 0 for both, and 0.7 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 5.5f)]
    [InlineData(-5f, 0f, 0f)]
    [InlineData(0.2f, 0.7f, 0.7f)]
    public void Damage_reduction_stays_within_0_and_1_and_dodge_above_0(float term, float expReduc, float expDodge)
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        u.statsList[0].dmgReduc = 0.5f;
        u.statsList[0].dodge = 0.5f;
        var e = UnitWorld.NeutralEffect(false, 5);
        e.stats.dmgReduc = term;
        e.stats.dodge = term;
        u.ApplyEffect(e);

        Assert.Equal(expReduc, u.GetDmgReduction(), 5);
        Assert.Equal(expDodge, u.GetDodge(), 5);
    }

    /// <summary>
    /// Factors multiply, 0.5 x 0.5 = 0.25, and terms add, -1 + -1 = -2. The getters return these
    /// totals without the base speed.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, -2f)]
    public void Two_slows_compound_by_their_kind(bool multiplier, float expected)
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        for (var i = 0; i < 2; i++)
        {
            var e = UnitWorld.NeutralEffect(multiplier, 5);
            e.stackable = true;
            e.stats.speed = multiplier ? 0.5f : -1f;
            u.ApplyEffect(e);
        }

        Assert.Equal(expected, multiplier ? u.GetMulSpeed() : u.GetModSpeed());
    }

    /// <summary>
    /// Makes an effect that halves speed as if a tower had applied it. ID and srcPrefabID decide
    /// whether a second one counts as the same; prefabID 1 is what the immunity test blocks. Use a
    /// new instance per application, because the unit counts down on the one it is given.
    /// </summary>
    private static Effect Slow(int level, int srcPrefab, float duration, bool stackable = false)
    {
        var e = UnitWorld.NeutralEffect(true, duration);
        e.prefabID = 1;
        e.stats.speed = 0.5f;
        e.stackable = stackable;
        e.ID = level;
        e.srcType = Effect._SrcType.Tower;
        e.srcPrefabID = srcPrefab;
        return e;
    }

    /// <summary>
    /// The first effect is level 0 from source 7 and the rows vary the second. The speed factor
    /// confirms the count: 0.5 for one entry, 0.5 x 0.5 = 0.25 for two.
    /// </summary>
    [Theory]
    [InlineData(0, 7, false, 1, 0.5f)]   // same tower kind and level: refresh only
    [InlineData(1, 7, false, 2, 0.25f)]  // another level of the same tower: a second copy
    [InlineData(0, 8, false, 2, 0.25f)]  // another tower kind: a second copy
    [InlineData(0, 7, true, 2, 0.25f)]   // stackable: always a second copy
    public void A_second_effect_refreshes_or_stacks_by_its_source(int level, int srcPrefab, bool stackable, int expCount, float expSpeedMul)
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        u.ApplyEffect(Slow(0, 7, 4, stackable));
        w.Steps(50); // 1 s of game time
        u.ApplyEffect(Slow(level, srcPrefab, 2, stackable));

        Assert.Equal(expCount, u.allEffectList.Count);
        Assert.Equal(expSpeedMul, u.GetMulSpeed(), 5);
        if (expCount == 1)
            Assert.Equal(2f, u.allEffectList[0].durationRemain, 4); // shortened from 3 s left to the new 2 s
    }

    [Fact]
    public void Effects_expire_on_game_time_and_not_while_time_stands_still()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        u.ApplyEffect(Slow(0, 7, 1));

        w.Steps(25);
        Time.TimeScale = 0;
        w.Steps(500);
        Assert.Single(u.allEffectList);
        Assert.Equal(0.5f, u.allEffectList[0].durationRemain, 3);

        Time.TimeScale = 1;
        // 24 more steps reach 0.98 s of the 1 s duration, so the slow still holds. Two more reach
        // 1.02 s, leaving room for float rounding in the countdown.
        w.Steps(24);
        Assert.Equal(0.5f, u.GetMulSpeed());
        w.Steps(2);
        Assert.Empty(u.allEffectList);
        Assert.Equal(1f, u.GetMulSpeed());
    }

    [Fact]
    public void An_effect_with_endless_duration_stays_until_its_time_left_is_set_to_zero()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        var aura = Slow(0, 7, float.PositiveInfinity);
        u.ApplyEffect(aura);
        w.Steps(1000);
        Assert.Single(u.allEffectList);

        // This works only because the unit holds the very Effect it was given; with a copy,
        // writing zero here would change nothing. The next step removes it.
        aura.durationRemain = 0;
        w.Steps(1);
        Assert.Empty(u.allEffectList);
        Assert.Equal(1f, u.GetMulSpeed());
    }

    [Fact]
    public void An_effect_the_unit_is_immune_to_leaves_it_untouched()
    {
        using var w = new UnitWorld();
        // 4 s take the clock past the stun guard, which also covers a new unit at the start.
        // Otherwise CanBeStun could be false below for a reason other than the stun.
        w.Steps(200);
        var u = w.Creep(Vector3.Zero);
        u.effectImmunityList.Add(1);
        var stun = Slow(0, 7, 2);
        stun.stun = true;
        u.ApplyEffect(stun);

        Assert.Empty(u.allEffectList);
        Assert.False(u.IsStunned());
        Assert.Equal(1f, u.GetMulSpeed());
        Assert.True(u.CanBeStun()); // an ignored stun does not start the stun guard either
    }

    /// <summary>
    /// The guard runs from the start of the accepted stun, not its end: refused at 2 s, taken at
    /// 3.02 s, although the first lasted 0.5 s. A refused stun does not restart it, or the third
    /// would fail too.
    /// </summary>
    [Fact]
    public void A_second_stun_within_three_seconds_is_ignored_whole_and_one_after_is_taken()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        w.Steps(200); // the clock is past the guard of a unit that was never stunned
        var first = Slow(0, 7, 0.5f);
        first.stun = true;
        u.ApplyEffect(first);
        Assert.True(u.IsStunned());

        w.Steps(100); // 2 s later, the first stun is over
        var second = Slow(0, 8, 5);
        second.stun = true;
        u.ApplyEffect(second);
        Assert.False(u.IsStunned());
        Assert.Equal(1f, u.GetMulSpeed()); // its slow was dropped with it

        w.Steps(51); // now more than 3 s after the first
        var third = Slow(0, 9, 5);
        third.stun = true;
        u.ApplyEffect(third);
        Assert.True(u.IsStunned());
    }

    /// <summary>
    /// Only the cell for damage type 1 against armour type 1 differs from 1, so both must be looked
    /// up: 10 x 0.5 over 1 s takes 5 HP.
    /// </summary>
    [Fact]
    public void Damage_over_time_is_scaled_by_the_units_armour()
    {
        using var w = new UnitWorld();
        UnitWorld.SetDamageTable(new float[,] { { 1, 1 }, { 1, 0.5f } });
        var u = w.Creep(Vector3.Zero, hp: 100);
        u.statsList[0].armorType = 1;
        var dot = UnitWorld.NeutralEffect(false, 10);
        dot.stats.hpRate = -10;
        dot.stats.damageType = 1;
        u.ApplyEffect(dot);

        w.Steps(50);

        Assert.Equal(95f, u.hp, 3);
    }

    /// <summary>
    /// One step deals 50 x 0.02 = 1: half empties the shield, half goes to HP. Only the HP half
    /// counts in totalDamageDealt.
    /// </summary>
    [Fact]
    public void Damage_over_time_takes_the_shield_first_then_HP()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero, hp: 100, sh: 0.5f);
        u.statsList[0].shRegen = 0;
        var dot = UnitWorld.NeutralEffect(false, 10);
        dot.stats.hpRate = -50; // 1 per fixed step
        u.ApplyEffect(dot);
        // The total is static and may hold damage from earlier tests, so only the difference is
        // checked.
        var dealtBefore = Redoubt.Game.Core.GameControl.totalDamageDealt;

        w.Steps(1);

        Assert.Equal(0f, u.sh);
        Assert.Equal(99.5f, u.hp, 4);
        Assert.Equal(0.5f, Redoubt.Game.Core.GameControl.totalDamageDealt - dealtBefore, 4);
    }

    /// <summary>
    /// At 0.4 HP a step the creep dies on the third step. The 10 s effect outlasts the 4 s run, so
    /// a tick still acting on the dead unit could show up as a second destruction.
    /// </summary>
    [Fact]
    public void Damage_over_time_kills_a_unit_once()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero, hp: 1);
        var dot = UnitWorld.NeutralEffect(false, 10);
        dot.stats.hpRate = -20;
        u.ApplyEffect(dot);

        w.Steps(200);

        Assert.True(u.IsDestroyed());
        Assert.Equal(1, u.destroyedCount);
    }

    /// <summary>
    /// Each call is worth 0.1 x 200 = 20 HP over 0.25 s, or 1.6 a step. Twelve steps give 19.2
    /// apiece, so HP ends near 138.4, not the full 140.
    /// </summary>
    [Fact]
    public void Repair_over_time_heals_the_given_share_of_full_HP_in_a_quarter_second_and_stacks()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero, hp: 200);
        u.hp = 100;
        u.RepairOverTime(0.1f);
        u.RepairOverTime(0.1f);
        Assert.Equal(2, u.allEffectList.Count);

        w.Steps(30);

        // A quarter second is 12.5 fixed steps; the effect is gone before the 13th heals.
        Assert.InRange(u.hp, 138f, 140.01f);
        Assert.Empty(u.allEffectList);
    }

    /// <summary>
    /// Slow and stun must both go at once, as no step runs before the checks: speed is back at the
    /// base of 3, not 1.5.
    /// </summary>
    [Fact]
    public void ClearAllEffect_returns_every_figure_to_its_base()
    {
        using var w = new UnitWorld();
        var u = w.Creep(Vector3.Zero);
        var e = Slow(0, 7, 5);
        e.stun = true;
        u.ApplyEffect(e);
        u.ClearAllEffect();
        Assert.Empty(u.allEffectList);
        Assert.False(u.IsStunned());
        Assert.Equal(3f, u.GetSpeed());
    }
}

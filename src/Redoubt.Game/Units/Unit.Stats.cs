/*
 * Works out the figures a unit plays with, by folding bonuses from active effects and perks into
 * the base record of its level. A getter takes the base from statsList through StatsAt, adds a
 * summed modifier, then applies a multiplier, each of the two joining the unit's effect aggregate
 * with a PerkManager figure. The aggregates are rebuilt by UpdateActiveEffect, and a few of their
 * fields are read from held copies that HoldAggregates refreshes. Results are computed anew on
 * each call, so a perk or level change shows at the next read. Attack, ApplyAttack and the effect
 * code read these getters.
 */
using Redoubt.Engine;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Units;

public partial class Unit
{
    // Stats
    /// <summary>The numbers of each level, from level 0 up.</summary>
    public List<Stats> statsList = new() { new Stats() };
    /// <summary>
    /// One flag covers all bad levels of the unit: after a warning about level 7, a later request
    /// for level -1 is clamped silently.
    /// </summary>
    private bool reportedBadLevel;

    /// <summary>The stats of the current level; a level outside the list is reported once and clamped.</summary>
    protected Stats CurStats() => StatsAt(level);

    protected Stats StatsAt(int lvl)
    {
        // Has to run before the range check: with an empty list the clamp below would get 0 as
        // minimum and -1 as maximum, and Math.Clamp throws when the minimum is the larger.
        EnsureStats();

        if (lvl < 0 || lvl >= statsList.Count)
        {
            if (!reportedBadLevel)
            {
                reportedBadLevel = true;
                Log.Warning($"Unit '{UnitLabel()}' asked for level {lvl} but has {statsList.Count}; using the nearest level");
            }

            // With three levels, 5 becomes 2 and -1 becomes 0.
            lvl = Math.Clamp(lvl, 0, statsList.Count - 1);
        }

        // This is the list's own record, not a copy, so a caller that writes to it changes the
        // level for later reads too.
        return statsList[lvl];
    }

    // The one repair of a unit without levels (content may write an empty list, code may empty it).
    private void EnsureStats()
    {
        if (statsList.Count > 0)
            return;
        Log.Warning($"Unit '{UnitLabel()}' has no stats; it gets one default level");
        statsList.Add(new Stats());
    }

    // ---------------------------------------------------------------- effective stats

    private static float Fold(float b, float mod, float mul) => (b + mod) * mul;

    /// <summary>
    /// The sum goes in before the product: base 100, modifier 20 and multiplier 1.5 give (100 + 20)
    /// * 1.5 = 180, not 170.
    /// </summary>
    public float GetFullHP() => Fold(CurStats().hp, GetModHP(), GetMulHP());

    public float GetModHP() => activeEffectMod.stats.hp + PerkManager.GetModUnitHP(prefabID, 0);

    public float GetMulHP() => activeEffectMul.stats.hp * PerkManager.GetMulUnitHP(prefabID, 1);

    public float GetFullSH() => Fold(CurStats().sh, GetModSH(), GetMulSH());

    /// <summary>
    /// Reads the held copy, so a change written straight into activeEffectMod stays unseen here
    /// until HoldAggregates runs; GetModHP reads the aggregate itself.
    /// </summary>
    public float GetModSH() => heldModSH + PerkManager.GetModUnitSH(prefabID, 0);

    public float GetMulSH() => heldMulSH * PerkManager.GetMulUnitSH(prefabID, 1);

    public float GetSHRegen() => Fold(CurStats().shRegen, GetModSHRegen(), GetMulSHRegen());

    public float GetModSHRegen() => heldModSHRegen + PerkManager.GetModUnitSHRegen(prefabID, 0);

    public float GetMulSHRegen() => heldMulSHRegen * PerkManager.GetMulUnitSHRegen(prefabID, 1);

    public float GetSHStagger() => Fold(CurStats().shStagger, GetModSHStagger(), GetMulSHStagger());

    public float GetModSHStagger() => activeEffectMod.stats.shStagger + PerkManager.GetModUnitSHStagger(prefabID, 0);

    public float GetMulSHStagger() => activeEffectMul.stats.shStagger * PerkManager.GetMulUnitSHStagger(prefabID, 1);

    public float GetDamageMin() => GetDamageMin(level);

    /// <summary>
    /// Only the base number depends on lvl. Effects and perks are those in force now, so asking
    /// about another level shows it with the present bonuses.
    /// </summary>
    public float GetDamageMin(int lvl) => Fold(StatsAt(lvl).damageMin, GetModDmgMin(), GetMulDmgMin());

    public float GetModDmgMin() => activeEffectMod.stats.damageMin + PerkManager.GetModUnitDmgMin(prefabID, 0);

    public float GetMulDmgMin() => activeEffectMul.stats.damageMin * PerkManager.GetMulUnitDmgMin(prefabID, 1);

    public float GetDamageMax() => Fold(CurStats().damageMax, GetModDmgMax(), GetMulDmgMax());

    public float GetModDmgMax() => activeEffectMod.stats.damageMax + PerkManager.GetModUnitDmgMax(prefabID, 0);

    public float GetMulDmgMax() => activeEffectMul.stats.damageMax * PerkManager.GetMulUnitDmgMax(prefabID, 1);

    public float GetAttackRange() => Fold(CurStats().attackRange, GetModAttackRange(), GetMulAttackRange());

    public float GetModAttackRange() => heldModAttackRange + PerkManager.GetModUnitAttackRange(prefabID, 0);

    public float GetMulAttackRange() => heldMulAttackRange * PerkManager.GetMulUnitAttackRange(prefabID, 1);

    public float GetAOERange() => GetAOERange(level);

    public float GetAOERange(int lvl) => Fold(StatsAt(lvl).aoeRange, GetModAOE(), GetMulAOE());

    public float GetModAOE() => activeEffectMod.stats.aoeRange + PerkManager.GetModUnitAOE(prefabID, 0);

    public float GetMulAOE() => activeEffectMul.stats.aoeRange * PerkManager.GetMulUnitAOE(prefabID, 1);

    public float GetCooldown() => GetCooldown(level);

    /// <summary>
    /// Attack loads this into the cooldown as it fires, so a multiplier below 1 means faster fire:
    /// base 2 with 0.5 gives 1.
    /// </summary>
    public float GetCooldown(int lvl) => Fold(StatsAt(lvl).cooldown, GetModCD(), GetMulCD());

    public float GetModCD() => activeEffectMod.stats.cooldown + PerkManager.GetModUnitCD(prefabID, 0);

    public float GetMulCD() => activeEffectMul.stats.cooldown * PerkManager.GetMulUnitCD(prefabID, 1);

    public float GetHit() => Fold(CurStats().hit, GetModHit(), GetMulHit());

    public float GetModHit() => activeEffectMod.stats.hit + PerkManager.GetModUnitHit(prefabID, 0);

    public float GetMulHit() => activeEffectMul.stats.hit * PerkManager.GetMulUnitHit(prefabID, 1);

    public float GetCritChance() => Fold(CurStats().critChance, GetModCritChance(), GetMulCritChance());

    public float GetModCritChance() => activeEffectMod.stats.critChance + PerkManager.GetModUnitCrit(prefabID, 0);

    public float GetMulCritChance() => activeEffectMul.stats.critChance * PerkManager.GetMulUnitCrit(prefabID, 1);

    public float GetCritMultiplier() => Fold(CurStats().critMultiplier, GetModCritMul(), GetMulCritMul());

    public float GetModCritMul() => activeEffectMod.stats.critMultiplier + PerkManager.GetModUnitCritMul(prefabID, 0);

    public float GetMulCritMul() => activeEffectMul.stats.critMultiplier * PerkManager.GetMulUnitCritMul(prefabID, 1);

    /// <summary>
    /// Negative modifiers can outweigh the base, so the result is floored: 0.1 - 0.3 would give
    /// -0.2 and becomes 0. There is no upper limit here.
    /// </summary>
    public float GetDodge() => Math.Max(0, Fold(CurStats().dodge, GetModDodge(), GetMulDodge()));

    public float GetModDodge() => activeEffectMod.stats.dodge + PerkManager.GetModUnitDodge(prefabID, 0);

    public float GetMulDodge() => activeEffectMul.stats.dodge * PerkManager.GetMulUnitDodge(prefabID, 1);

    /// <summary>
    /// Held between 0 and 1 after folding: (0.6 + 0.3) * 1.5 is 1.35 and comes out as 1.
    /// </summary>
    public float GetDmgReduction() => Math.Clamp(Fold(CurStats().dmgReduc, GetModDmgReduc(), GetMulDmgReduc()), 0, 1);

    public float GetModDmgReduc() => activeEffectMod.stats.dmgReduc + PerkManager.GetModUnitDmgReduc(prefabID, 0);

    public float GetMulDmgReduc() => activeEffectMul.stats.dmgReduc * PerkManager.GetMulUnitDmgReduc(prefabID, 1);

    public float GetCritReduction() => Math.Max(0, Fold(CurStats().critReduc, GetModCritReduc(), GetMulCritReduc()));

    public float GetModCritReduc() => activeEffectMod.stats.critReduc + PerkManager.GetModUnitCritReduc(prefabID, 0);

    public float GetMulCritReduc() => activeEffectMul.stats.critReduc * PerkManager.GetMulUnitCritReduc(prefabID, 1);

    public float GetEffectOnHitChance() => Fold(CurStats().effectOnHitChance, GetModEffectOnHitC(), GetMulEffectOnHitC());

    public float GetModEffectOnHitC() => activeEffectMod.stats.effectOnHitChance + PerkManager.GetModUnitEffOnHitChance(prefabID, 0);

    public float GetMulEffectOnHitC() => activeEffectMul.stats.effectOnHitChance * PerkManager.GetMulUnitEffOnHitChance(prefabID, 1);

    /// <summary>Movement speed: effects only (no perk touches it), then the creep's own factor.</summary>
    public float GetSpeed() => Fold(CurStats().speed, GetModSpeed(), GetMulSpeed()) * GetCreepSpeedMul();

    /// <summary>
    /// No perk figure is joined in, so this changes only when the effect aggregates are rebuilt or
    /// reset.
    /// </summary>
    public float GetModSpeed() => heldModSpeed;

    public float GetMulSpeed() => heldMulSpeed;

    /// <summary>The damage type of this unit's attacks, after the machine-gun and anti-air perk overrides.</summary>
    public int GetDamageType()
    {
        // Tested first, so a unit with both tower flags and both perks gets 4.
        if (isMGTower && PerkManager.EnableMGDmgTypeOverride())
            return 4;
        if (isAATower && PerkManager.EnableAADmgTypeOverride())
            return 5;
        return CurStats().damageType;
    }

    /// <summary>What a resource tower produces per cooldown at level <paramref name="lvl"/> (negative: current).</summary>
    public List<float> GetRscGain(int lvl = -1)
    {
        // A negative lvl is replaced before StatsAt sees it, so asking for the current level this
        // way is not reported as a bad level.
        var baseList = StatsAt(lvl < 0 ? level : lvl).rscGain;
        // The steps below write in place, so they need a copy; working on the level's own list
        // would pile the bonuses up with each call.
        var result = baseList is null ? new List<float>() : new List<float>(baseList);
        var count = result.Count;

        // Both additions come before both multiplications, as in Fold: base 10, plus 2 and 3,
        // times 1.5 and 2, gives 45. The perk calls are handed the running result, not the base
        // list.
        AddInto(result, activeEffectMod.stats.rscGain, count);
        AddInto(result, PerkManager.GetModUnitRscGain(prefabID, result), count);
        MulInto(result, activeEffectMul.stats.rscGain, count);
        MulInto(result, PerkManager.GetMulUnitRscGain(prefabID, result), count);
        return result;
    }

    // A list of another length would put a bonus on the wrong resource; such a list is left out.
    private static void AddInto(List<float> result, List<float>? other, int count)
    {
        if (other is null || other.Count != count)
            return;
        for (var i = 0; i < count; i++)
            result[i] += other[i];
    }

    private static void MulInto(List<float> result, List<float>? other, int count)
    {
        if (other is null || other.Count != count)
            return;
        for (var i = 0; i < count; i++)
            result[i] *= other[i];
    }

    /// <summary>HP change per second from effects (healing positive, damage over time negative).</summary>
    public float GetEffHPRate() => heldHPRate;

    /// <summary>
    /// The summed rate times the multiplier product, taken at the last HoldAggregates: -4 with 1.5
    /// gives -6. With multiplier effects alone the sum is 0, and so is the rate. Unlike the HP
    /// rate, it is not scaled by armour.
    /// </summary>
    public float GetEffSHRate() => heldSHRate;
}

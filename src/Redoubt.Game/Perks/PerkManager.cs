using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Perks;

/// <summary>The perk tree in play and every modifier it applies; a shell until the perk subsystem fills it.</summary>
public class PerkManager : Component
{
    public static PerkManager? instance;

    // The two resource-tower perk switches (the rest of the perk state comes with the perk subsystem).
    public bool rscTowerBonus;
    public bool rscTowerDmg;

    static PerkManager()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    public static void RscTowerBonus()
    {
        if (instance is not null)
            instance.rscTowerBonus = true;
    }

    public static void RscTowerDamage()
    {
        if (instance is not null)
            instance.rscTowerDmg = true;
    }

    // ---- Level hooks and resource-gain adjustments called by the game core (neutral for now).

    /// <summary>Adds the perk bonuses for a plain gain to <paramref name="list"/> in place.</summary>
    public static List<float> ApplyRscGain(List<float> list) => list;

    public static List<float> ApplyRscGainCreepKilled(List<float> list) => list;

    public static List<float> ApplyRscGainWaveCleared(List<float> list) => list;

    public static List<float> ApplyRscGainRscTower(List<float> list) => list;

    /// <summary>Unlocks the perks bound to level number <paramref name="lvl"/> (the level id + 1).</summary>
    public static void CompleteLevel(int lvl)
    {
    }

    /// <summary>Applies the perks that unlock on reaching wave number <paramref name="waveIdx"/>.</summary>
    public static void WaveCleared(int waveIdx)
    {
    }

    /// <summary>Life paid for a cleared wave after perk bonuses; neutral for now.</summary>
    public static int GetLifeGainOnWaveCleared(int gain) => gain;

    /// <summary>Ability resource paid for a cleared wave after perk bonuses; neutral for now.</summary>
    public static int GetAbRscGainOnWaveCleared(int gain) => gain;

    /// <summary>Adds perk currency; nothing to add it to until the perk tree is built.</summary>
    public static void GainRsc(int value)
    {
    }

    /// <summary>Keeps the perk progress in memory for the next level.</summary>
    public static void CachedProgress()
    {
    }

    // ---- Unit lookups: neutral until the perk tree is built (modifiers add 0, multipliers keep 1).
    public static float GetModUnitHP(int prefabID, float value) => value;

    public static float GetMulUnitHP(int prefabID, float value) => value;

    public static float GetModUnitSH(int prefabID, float value) => value;

    public static float GetMulUnitSH(int prefabID, float value) => value;

    public static float GetModUnitSHRegen(int prefabID, float value) => value;

    public static float GetMulUnitSHRegen(int prefabID, float value) => value;

    public static float GetModUnitSHStagger(int prefabID, float value) => value;

    public static float GetMulUnitSHStagger(int prefabID, float value) => value;

    public static float GetModUnitDmgMin(int prefabID, float value) => value;

    public static float GetMulUnitDmgMin(int prefabID, float value) => value;

    public static float GetModUnitDmgMax(int prefabID, float value) => value;

    public static float GetMulUnitDmgMax(int prefabID, float value) => value;

    public static float GetModUnitAttackRange(int prefabID, float value) => value;

    public static float GetMulUnitAttackRange(int prefabID, float value) => value;

    public static float GetModUnitAOE(int prefabID, float value) => value;

    public static float GetMulUnitAOE(int prefabID, float value) => value;

    public static float GetModUnitCD(int prefabID, float value) => value;

    public static float GetMulUnitCD(int prefabID, float value) => value;

    public static float GetModUnitHit(int prefabID, float value) => value;

    public static float GetMulUnitHit(int prefabID, float value) => value;

    public static float GetModUnitCrit(int prefabID, float value) => value;

    public static float GetMulUnitCrit(int prefabID, float value) => value;

    public static float GetModUnitCritMul(int prefabID, float value) => value;

    public static float GetMulUnitCritMul(int prefabID, float value) => value;

    public static float GetModUnitDodge(int prefabID, float value) => value;

    public static float GetMulUnitDodge(int prefabID, float value) => value;

    public static float GetModUnitDmgReduc(int prefabID, float value) => value;

    public static float GetMulUnitDmgReduc(int prefabID, float value) => value;

    public static float GetModUnitCritReduc(int prefabID, float value) => value;

    public static float GetMulUnitCritReduc(int prefabID, float value) => value;

    public static float GetModUnitEffOnHitChance(int prefabID, float value) => value;

    public static float GetMulUnitEffOnHitChance(int prefabID, float value) => value;

    /// <summary>Per-resource bonus terms; neutral: one 0 per entry of <paramref name="list"/>.</summary>
    public static List<float> GetModUnitRscGain(int prefabID, List<float> list) => NeutralList(list.Count, 0);

    /// <summary>Per-resource factors; neutral: one 1 per entry of <paramref name="list"/>.</summary>
    public static List<float> GetMulUnitRscGain(int prefabID, List<float> list) => NeutralList(list.Count, 1);

    private static List<float> NeutralList(int count, float value)
    {
        var l = new List<float>(count);
        for (var i = 0; i < count; i++)
            l.Add(value);
        return l;
    }

    /// <summary>The on-hit effect id a perk puts on a tower; <paramref name="value"/> when no perk does.</summary>
    public static int GetUnitOverrideOnHitEff(int prefabID, int value) => value;

    public static Effect ModifyEffect(Effect eff) => eff;

    public static bool EnableMGDmgTypeOverride() => false;

    public static bool EnableAADmgTypeOverride() => false;

    public static bool EnableGaussCannonBonus() => false;

    public static bool EnableArtilleryBonus() => false;

    public static bool EnableRscTowerBonus() => instance is not null && instance.rscTowerBonus;

    public static bool EnableRscTowerDamage() => instance is not null && instance.rscTowerDmg;

    // ---- Tower cost and timing lookups, neutral for now (towers and the tower manager call them).
    public static float GetModUnitBuildDur(int prefabID, float value) => value;

    public static float GetMulUnitBuildDur(int prefabID, float value) => value;

    public static float GetModUnitSellDur(int prefabID, float value) => value;

    public static float GetMulUnitSellDur(int prefabID, float value) => value;

    /// <summary>Per-resource cost terms; neutral: one 0 per entry of <paramref name="list"/>.</summary>
    public static List<float> GetModUnitCost(int prefabID, List<float> list) => NeutralList(list.Count, 0);

    /// <summary>Per-resource cost factors; neutral: one 1 per entry of <paramref name="list"/>.</summary>
    public static List<float> GetMulUnitCost(int prefabID, List<float> list) => NeutralList(list.Count, 1);
    // ---- Ability lookups, neutral for now (abilities fold them into every figure).
    public static float GetModAbilityCost(int prefabID, float value) => value;

    public static float GetMulAbilityCost(int prefabID, float value) => value;

    /// <summary>Per-resource cost terms of an ability; neutral: one 0 per entry of <paramref name="list"/>.</summary>
    public static List<float> GetModAbilityCostRsc(int prefabID, List<float> list) => NeutralList(list.Count, 0);

    /// <summary>Per-resource cost factors of an ability; neutral: one 1 per entry of <paramref name="list"/>.</summary>
    public static List<float> GetMulAbilityCostRsc(int prefabID, List<float> list) => NeutralList(list.Count, 1);

    public static float GetModAbilityUseLimit(int prefabID, float value) => value;

    public static float GetModAbilityDmgMin(int prefabID, float value) => value;

    public static float GetMulAbilityDmgMin(int prefabID, float value) => value;

    public static float GetModAbilityDmgMax(int prefabID, float value) => value;

    public static float GetMulAbilityDmgMax(int prefabID, float value) => value;

    public static float GetModAbilityAOE(int prefabID, float value) => value;

    public static float GetMulAbilityAOE(int prefabID, float value) => value;

    public static float GetModAbilityCD(int prefabID, float value) => value;

    public static float GetMulAbilityCD(int prefabID, float value) => value;

    public static float GetModAbilityHit(int prefabID, float value) => value;

    public static float GetMulAbilityHit(int prefabID, float value) => value;

    public static float GetModAbilityCrit(int prefabID, float value) => value;

    public static float GetMulAbilityCrit(int prefabID, float value) => value;

    public static float GetModAbilityCritMul(int prefabID, float value) => value;

    public static float GetMulAbilityCritMul(int prefabID, float value) => value;

    public static float GetModAbilityEffOnHitChance(int prefabID, float value) => value;

    public static float GetMulAbilityEffOnHitChance(int prefabID, float value) => value;

    /// <summary>The on-hit effect id a perk puts on an ability; <paramref name="value"/> when no perk does.</summary>
    public static int GetAbilityOverrideOnHitEff(int prefabID, int value) => value;
}

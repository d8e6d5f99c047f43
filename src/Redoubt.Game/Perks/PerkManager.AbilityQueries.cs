/*
 * Answers what the applied ability perks together do to one stat of one ability. Each query passes
 * aPerkList, a selector for one Perk callback and the ability's id to a shared fold: FoldMod for
 * terms, FoldMul for factors, and list versions for per-resource costs. The callbacks give real
 * values only after SetupCallback has run on the perk. A perk of the other effType may stay in the
 * list, because it answers 0 to the term queries and 1 to the factor queries.
 */
namespace Redoubt.Game.Perks;

// The ability queries: the same folds over the applied ability perks.
public partial class PerkManager
{
    /// <summary>
    /// The selector returns the callback itself, so the fold gets whichever one is installed at
    /// that moment; being static, it captures nothing. The term is the perk's costMul.
    /// </summary>
    public static float GetModAbilityCost(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModCost, prefabID, value);

    /// <summary>
    /// The term is the perk's gain; there is no factor query for the use limit.
    /// </summary>
    public static float GetModAbilityUseLimit(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModUseLimit, prefabID, value);

    public static float GetModAbilityDmgMin(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModDmgMin, prefabID, value);

    public static float GetModAbilityDmgMax(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModDmgMax, prefabID, value);

    public static float GetModAbilityAOE(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModAOE, prefabID, value);

    /// <summary>
    /// A perk shortens the cooldown with a negative term here, or with a factor below 1 in
    /// GetMulAbilityCD.
    /// </summary>
    public static float GetModAbilityCD(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModCD, prefabID, value);

    public static float GetModAbilityHit(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModHit, prefabID, value);

    public static float GetModAbilityCrit(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModCrit, prefabID, value);

    public static float GetModAbilityCritMul(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModCritMul, prefabID, value);

    public static float GetModAbilityEffOnHitChance(int prefabID, float value) => FoldMod(aPerkList, static p => p.GetModEffOnHitChance, prefabID, value);

    /// <summary>
    /// Here the same costMul field acts as a factor, and only for Multiplier perks; Modifier perks
    /// answer 1.
    /// </summary>
    public static float GetMulAbilityCost(int prefabID, float value) => FoldMul(aPerkList, static p => p.GetMulCost, prefabID, value);

    public static float GetMulAbilityDmgMin(int prefabID, float value) => FoldMul(aPerkList, static p => p.GetMulDmgMin, prefabID, value);

    public static float GetMulAbilityDmgMax(int prefabID, float value) => FoldMul(aPerkList, static p => p.GetMulDmgMax, prefabID, value);

    public static float GetMulAbilityAOE(int prefabID, float value) => FoldMul(aPerkList, static p => p.GetMulAOE, prefabID, value);

    public static float GetMulAbilityCD(int prefabID, float value) => FoldMul(aPerkList, static p => p.GetMulCD, prefabID, value);

    public static float GetMulAbilityHit(int prefabID, float value) => FoldMul(aPerkList, static p => p.GetMulHit, prefabID, value);

    public static float GetMulAbilityCrit(int prefabID, float value) => FoldMul(aPerkList, static p => p.GetMulCrit, prefabID, value);

    public static float GetMulAbilityCritMul(int prefabID, float value) => FoldMul(aPerkList, static p => p.GetMulCritMul, prefabID, value);

    public static float GetMulAbilityEffOnHitChance(int prefabID, float value) => FoldMul(aPerkList, static p => p.GetMulEffOnHitChance, prefabID, value);

    /// <summary>
    /// Only the perks' own lists enter the fold, so the result holds their changes and not a
    /// finished price.
    /// </summary>
    public static List<float> GetModAbilityCostRsc(int prefabID, List<float>? list) => FoldModList(aPerkList, static p => p.GetModCostRsc, prefabID);

    /// <summary>
    /// Perks that do not target the ability, and Modifier perks, answer null here instead of a
    /// list.
    /// </summary>
    public static List<float> GetMulAbilityCostRsc(int prefabID, List<float>? list) => FoldMulList(aPerkList, static p => p.GetMulCostRsc, prefabID);

    /// <summary>The on-hit effect id the ability perks put on the ability (the last applied wins).</summary>
    public static int GetAbilityOverrideOnHitEff(int prefabID, int value, int dummy = 0) => FoldOverride(aPerkList, prefabID, value);
}

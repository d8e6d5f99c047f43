/*
 * Keeps the running totals of the resource, life and ability-resource bonuses and works out what a
 * gain is worth once they are applied. The totals are static, so they belong to the class and not
 * to one manager. ResetLevelBonuses puts them back to neutral, which must happen before the bought
 * perks are applied again at level start, or their bonuses would be wiped. The Add methods then
 * build the totals up, flat terms by summing and factors by multiplying. The Apply methods read
 * them and rewrite the caller's list in place, the flat terms going in before the factors.
 */
using System.Globalization;
using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.Perks;

// The resource-gain and wave-reward bonuses of the applied perks. They describe the running
// level only and start afresh when a level starts.
public partial class PerkManager
{
    /// <summary>
    /// A plain number counts for every resource kind, while the list of the same name holds one
    /// entry per kind, matched by index; a gain gets both.
    /// </summary>
    public static int rscGainMod;
    public static int rscGainModCreepKilled;
    public static int rscGainModWaveCleared;
    public static int rscGainModRscTower;
    public static List<int> rscGainModList = new();
    public static List<int> rscGainModCreepKilledList = new();
    public static List<int> rscGainModWaveClearedList = new();
    public static List<int> rscGainModRscTowerList = new();
    /// <summary>
    /// Factors rest at 1, since they are only ever multiplied together and a 0 would wipe out every
    /// gain.
    /// </summary>
    public static float rscGainMul = 1;
    public static float rscGainMulCreepKilled = 1;
    public static float rscGainMulWaveCleared = 1;
    public static float rscGainMulRscTower = 1;
    public static List<float> rscGainMulList = new();
    public static List<float> rscGainMulCreepKilledList = new();
    public static List<float> rscGainMulWaveClearedList = new();
    public static List<float> rscGainMulRscTowerList = new();
    /// <summary>
    /// Unlike the resource gains, the flat part here is added after the factor and so is not
    /// scaled: a reward of 10 with factor 1.5 and bonus 2 gives 15 + 2 = 17.
    /// </summary>
    public static int lifeGainOnWaveClearedMod;
    public static float lifeGainOnWaveClearedMul = 1;
    public static int abRscGainOnWaveClearedMod;
    public static float abRscGainOnWaveClearedMul = 1;

    /// <summary>Every bonus back to neutral, the lists one entry per resource kind.</summary>
    private static void ResetLevelBonuses(int rscCount)
    {
        rscGainMod = rscGainModCreepKilled = rscGainModWaveCleared = rscGainModRscTower = 0;
        rscGainMul = rscGainMulCreepKilled = rscGainMulWaveCleared = rscGainMulRscTower = 1;
        lifeGainOnWaveClearedMod = 0;
        lifeGainOnWaveClearedMul = 1;
        abRscGainOnWaveClearedMod = 0;
        abRscGainOnWaveClearedMul = 1;

        // These two set the length the tower cost folds work with: a price or perk list with a
        // different count is skipped there.
        defaultRsclistMod = Filled(rscCount, 0f);
        defaultRsclistMul = Filled(rscCount, 1f);
        // New lists replace the old ones, so a reference taken before the reset no longer sees
        // later bonuses.
        rscGainModList = FilledInt(rscCount);
        rscGainModCreepKilledList = FilledInt(rscCount);
        rscGainModWaveClearedList = FilledInt(rscCount);
        rscGainModRscTowerList = FilledInt(rscCount);
        rscGainMulList = Filled(rscCount, 1f);
        rscGainMulCreepKilledList = Filled(rscCount, 1f);
        rscGainMulWaveClearedList = Filled(rscCount, 1f);
        rscGainMulRscTowerList = Filled(rscCount, 1f);
    }

    private static List<float> Filled(int count, float value)
    {
        var l = new List<float>(count);
        for (var i = 0; i < count; i++)
            l.Add(value);
        return l;
    }

    /// <summary>
    /// A new int array is all zeros, which is the neutral value for the flat terms.
    /// </summary>
    private static List<int> FilledInt(int count) => new(new int[count]);

    public static void AddRscGainMod(int val)
    {
        rscGainMod += val;
        Log.Info("rscGainMod: " + rscGainMod.ToString(CultureInfo.InvariantCulture));
    }

    public static void AddRscGainModCreepKilled(int val) => rscGainModCreepKilled += val;

    public static void AddRscGainModWaveCleared(int val) => rscGainModWaveCleared += val;

    public static void AddRscGainModRscTower(int val) => rscGainModRscTower += val;

    public static void AddRscGainModList(List<float> list) => RscManager.ApplyModifier(rscGainModList, list);

    public static void AddRscGainModCreepKilledList(List<float> list) => RscManager.ApplyModifier(rscGainModCreepKilledList, list);

    public static void AddRscGainModWaveClearedList(List<float> list) => RscManager.ApplyModifier(rscGainModWaveClearedList, list);

    public static void AddRscGainModRscTowerList(List<float> list) => RscManager.ApplyModifier(rscGainModRscTowerList, list);

    /// <summary>
    /// Factors compound: two calls with 1.5 leave 2.25, not 2. A 0 holds every later product at 0
    /// until the next reset.
    /// </summary>
    public static void AddRscGainMul(float val) => rscGainMul *= val;

    public static void AddRscGainMulCreepKilled(float val) => rscGainMulCreepKilled *= val;

    public static void AddRscGainMulWaveCleared(float val) => rscGainMulWaveCleared *= val;

    public static void AddRscGainMulRscTower(float val) => rscGainMulRscTower *= val;

    public static void AddRscGainMulList(List<float> list) => RscManager.ApplyMultiplier(rscGainMulList, list);

    public static void AddRscGainMulCreepKilledList(List<float> list) => RscManager.ApplyMultiplier(rscGainMulCreepKilledList, list);

    public static void AddRscGainMulWaveClearedList(List<float> list) => RscManager.ApplyMultiplier(rscGainMulWaveClearedList, list);

    public static void AddRscGainMulRscTowerList(List<float> list) => RscManager.ApplyMultiplier(rscGainMulRscTowerList, list);

    public static float GetGlobalRscGainMod(int idx) => rscGainMod + At(rscGainModList, idx, 0);

    public static float GetGlobalRscGainMul(int idx) => rscGainMul * At(rscGainMulList, idx, 1f);

    /// <summary>
    /// An index outside the list yields the neutral fallback, so a gain with more entries than
    /// there are kinds still gets the plain bonuses.
    /// </summary>
    private static int At(List<int> list, int idx, int fallback) => idx >= 0 && idx < list.Count ? list[idx] : fallback;

    private static float At(List<float> list, int idx, float fallback) => idx >= 0 && idx < list.Count ? list[idx] : fallback;

    /// <summary>Adds the general bonuses to a gain and then applies the general factors, in place.</summary>
    public static List<float> ApplyRscGain(List<float> list)
    {
        // Without a manager the gain comes back unchanged, and a null list comes back as null
        // despite the non-null return type.
        if (instance is null || list is null)
            return list!;
        for (var i = 0; i < list.Count; i++)
            list[i] += GetGlobalRscGainMod(i);
        for (var i = 0; i < list.Count; i++)
            list[i] *= GetGlobalRscGainMul(i);
        return list;
    }

    /// <summary>
    /// The general bonuses are already included by ApplyKind, so running ApplyRscGain on the same
    /// list as well would count them twice.
    /// </summary>
    public static List<float> ApplyRscGainCreepKilled(List<float> list) =>
        ApplyKind(list, rscGainModCreepKilled, rscGainModCreepKilledList, rscGainMulCreepKilled, rscGainMulCreepKilledList);

    public static List<float> ApplyRscGainWaveCleared(List<float> list) =>
        ApplyKind(list, rscGainModWaveCleared, rscGainModWaveClearedList, rscGainMulWaveCleared, rscGainMulWaveClearedList);

    public static List<float> ApplyRscGainRscTower(List<float> list) =>
        ApplyKind(list, rscGainModRscTower, rscGainModRscTowerList, rscGainMulRscTower, rscGainMulRscTowerList);

    private static List<float> ApplyKind(List<float> list, int mod, List<int> modList, float mul, List<float> mulList)
    {
        if (instance is null || list is null)
            return list!;
        // With a gain of 10, general +2, kind +3 and list entry +1, the entry becomes 16; factors
        // of 1.5 and 2 then make it 48.
        for (var i = 0; i < list.Count; i++)
            list[i] += GetGlobalRscGainMod(i) + mod + At(modList, i, 0);
        for (var i = 0; i < list.Count; i++)
            list[i] *= mul * At(mulList, i, 1f) * GetGlobalRscGainMul(i);
        return list;
    }

    /// <summary>Life paid for a cleared wave: the reward times the factor, rounded, plus the bonus.</summary>
    public static int GetLifeGainOnWaveCleared(int gain) =>
        RscManager.RoundToInt(lifeGainOnWaveClearedMul * gain) + lifeGainOnWaveClearedMod;

    /// <summary>Ability resource paid for a cleared wave: the reward times the factor, rounded, plus the bonus.</summary>
    public static int GetAbRscGainOnWaveCleared(int gain) =>
        RscManager.RoundToInt(abRscGainOnWaveClearedMul * gain) + abRscGainOnWaveClearedMod;
}

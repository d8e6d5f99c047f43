using Redoubt.Engine;

namespace Redoubt.Game.Perks;

// The tower queries: each folds the answers of the applied tower perks, in the order they were
// applied, into the value the caller passes (0 for the add queries, 1 for the multiply ones).
public partial class PerkManager
{
    /// <summary>Ids of the applied tower, ability and effect perks, in the order they were applied.</summary>
    public static List<int> uPIDList = new();
    public static List<int> aPIDList = new();
    public static List<int> ePIDList = new();

    // The perks behind those ids, so a query never searches the perk list.
    private static readonly List<Perk> uPerkList = new();
    private static readonly List<Perk> aPerkList = new();
    private static readonly List<Perk> ePerkList = new();

    public static void AddUnitPerkID(int ID) => Register(uPIDList, uPerkList, ID);

    public static void AddAbilityPerkID(int ID) => Register(aPIDList, aPerkList, ID);

    public static void AddEffectPerkID(int ID) => Register(ePIDList, ePerkList, ID);

    private static void Register(List<int> ids, List<Perk> perks, int id)
    {
        var perk = GetPerk(id);
        if (perk is null)
        {
            Log.Warning("Perk id " + id + " is not in this scene's perk list; its bonus is not applied.");
            return;
        }

        ids.Add(id);
        perks.Add(perk);
    }

    private static float FoldMod(List<Perk> perks, Func<Perk, Func<int, float>> pick, int prefabID, float value)
    {
        for (var i = 0; i < perks.Count; i++)
            value += pick(perks[i])(prefabID);
        return value;
    }

    private static float FoldMul(List<Perk> perks, Func<Perk, Func<int, float>> pick, int prefabID, float value)
    {
        for (var i = 0; i < perks.Count; i++)
            value *= pick(perks[i])(prefabID);
        return value;
    }

    // Resource kinds a price is folded for on the stack; a catalogue with more folds on the heap.
    private const int StackKinds = 16;

    /// <summary>
    /// Adds the tower perks' cost terms to <paramref name="cost"/> in place, the same sums as
    /// <see cref="GetModUnitCost"/> gives, without making a list: nothing when the lengths disagree.
    /// </summary>
    public static void AddModUnitCost(int prefabID, List<float> cost) =>
        FoldIntoList(uPerkList, defaultRsclistMod, static (p, id) => p.GetModCostRsc(id), prefabID, cost, multiply: false);

    /// <summary>
    /// Multiplies <paramref name="cost"/> in place by the tower perks' cost factors, the same
    /// products as <see cref="GetMulUnitCost"/> gives, without making a list: nothing when the lengths disagree.
    /// </summary>
    public static void ApplyMulUnitCost(int prefabID, List<float> cost) =>
        FoldIntoList(uPerkList, defaultRsclistMul, static (p, id) => p.GetMulCostRsc(id), prefabID, cost, multiply: true);

    // The perks' lists folded onto the neutral one on the stack, in the order the list-making
    // folds use (so the same floats), then added to or multiplied into the caller's list.
    private static void FoldIntoList(List<Perk> perks, List<float> neutral, Func<Perk, int, List<float>?> pick, int prefabID, List<float> target, bool multiply)
    {
        var n = neutral.Count;
        if (n != target.Count)
            return;
        Span<float> acc = n <= StackKinds ? stackalloc float[n] : new float[n];
        for (var j = 0; j < n; j++)
            acc[j] = neutral[j];
        for (var i = 0; i < perks.Count; i++)
        {
            var l = pick(perks[i], prefabID);
            if (l is null || l.Count != n)
                continue;
            for (var j = 0; j < n; j++)
                acc[j] = multiply ? acc[j] * l[j] : acc[j] + l[j];
        }

        for (var j = 0; j < n; j++)
            target[j] = multiply ? target[j] * acc[j] : target[j] + acc[j];
    }

    /// <summary>A new copy of the neutral list, each perk's list added in when its length agrees.</summary>
    private static List<float> FoldModList(List<Perk> perks, Func<Perk, Func<int, List<float>?>> pick, int prefabID)
    {
        var result = new List<float>(defaultRsclistMod);
        for (var i = 0; i < perks.Count; i++)
        {
            var l = pick(perks[i])(prefabID);
            if (l is null || l.Count != result.Count)
                continue;
            for (var j = 0; j < result.Count; j++)
                result[j] += l[j];
        }

        return result;
    }

    /// <summary>A new copy of the neutral factor list, each perk's list multiplied in when its length agrees.</summary>
    private static List<float> FoldMulList(List<Perk> perks, Func<Perk, Func<int, List<float>?>> pick, int prefabID)
    {
        var result = new List<float>(defaultRsclistMul);
        for (var i = 0; i < perks.Count; i++)
        {
            var l = pick(perks[i])(prefabID);
            if (l is null || l.Count != result.Count)
                continue;
            for (var j = 0; j < result.Count; j++)
                result[j] *= l[j];
        }

        return result;
    }

    private static int FoldOverride(List<Perk> perks, int prefabID, int value)
    {
        for (var i = 0; i < perks.Count; i++)
        {
            var id = perks[i].GetOverrideOnHitEff(prefabID);
            if (id >= 0)
                value = id;
        }

        return value;
    }

    public static float GetModUnitBuildDur(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModBuildDur, prefabID, value);

    public static float GetMulUnitBuildDur(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulBuildDur, prefabID, value);

    public static float GetModUnitSellDur(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModSellDur, prefabID, value);

    public static float GetMulUnitSellDur(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulSellDur, prefabID, value);

    public static float GetModUnitHP(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModHP, prefabID, value);

    public static float GetMulUnitHP(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulHP, prefabID, value);

    public static float GetModUnitSH(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModSH, prefabID, value);

    public static float GetMulUnitSH(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulSH, prefabID, value);

    public static float GetModUnitSHRegen(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModSHRegen, prefabID, value);

    public static float GetMulUnitSHRegen(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulSHRegen, prefabID, value);

    public static float GetModUnitSHStagger(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModSHStagger, prefabID, value);

    public static float GetMulUnitSHStagger(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulSHStagger, prefabID, value);

    public static float GetModUnitDmgMin(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModDmgMin, prefabID, value);

    public static float GetMulUnitDmgMin(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulDmgMin, prefabID, value);

    public static float GetModUnitDmgMax(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModDmgMax, prefabID, value);

    public static float GetMulUnitDmgMax(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulDmgMax, prefabID, value);

    public static float GetModUnitAttackRange(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModRange, prefabID, value);

    public static float GetMulUnitAttackRange(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulRange, prefabID, value);

    public static float GetModUnitAOE(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModAOE, prefabID, value);

    public static float GetMulUnitAOE(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulAOE, prefabID, value);

    public static float GetModUnitCD(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModCD, prefabID, value);

    public static float GetMulUnitCD(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulCD, prefabID, value);

    public static float GetModUnitHit(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModHit, prefabID, value);

    public static float GetMulUnitHit(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulHit, prefabID, value);

    public static float GetModUnitDodge(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModDodge, prefabID, value);

    public static float GetMulUnitDodge(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulDodge, prefabID, value);

    public static float GetModUnitCrit(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModCrit, prefabID, value);

    public static float GetMulUnitCrit(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulCrit, prefabID, value);

    public static float GetModUnitCritMul(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModCritMul, prefabID, value);

    public static float GetMulUnitCritMul(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulCritMul, prefabID, value);

    public static float GetModUnitDmgReduc(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModDmgReduc, prefabID, value);

    public static float GetMulUnitDmgReduc(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulDmgReduc, prefabID, value);

    public static float GetModUnitCritReduc(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModCritReduc, prefabID, value);

    public static float GetMulUnitCritReduc(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulCritReduc, prefabID, value);

    public static float GetModUnitEffOnHitChance(int prefabID, float value) => FoldMod(uPerkList, static p => p.GetModEffOnHitChance, prefabID, value);

    public static float GetMulUnitEffOnHitChance(int prefabID, float value) => FoldMul(uPerkList, static p => p.GetMulEffOnHitChance, prefabID, value);

    /// <summary>Per-resource cost terms of the tower perks; the list argument is not used.</summary>
    public static List<float> GetModUnitCost(int prefabID, List<float>? list) => FoldModList(uPerkList, static p => p.GetModCostRsc, prefabID);

    public static List<float> GetModUnitSellValue(int prefabID, List<float>? list) => FoldModList(uPerkList, static p => p.GetModSellValueRsc, prefabID);

    public static List<float> GetModUnitRscGain(int prefabID, List<float>? list) => FoldModList(uPerkList, static p => p.GetModRscGain, prefabID);

    /// <summary>Per-resource cost factors of the tower perks, neutral at 1.</summary>
    public static List<float> GetMulUnitCost(int prefabID, List<float>? list) => FoldMulList(uPerkList, static p => p.GetMulCostRsc, prefabID);

    public static List<float> GetMulUnitRscGain(int prefabID, List<float>? list) => FoldMulList(uPerkList, static p => p.GetMulRscGain, prefabID);

    /// <summary>The on-hit effect id the tower perks put on the tower (the last applied wins); <paramref name="value"/> when none does.</summary>
    public static int GetUnitOverrideOnHitEff(int prefabID, int value, int dummy = 0) => FoldOverride(uPerkList, prefabID, value);
}

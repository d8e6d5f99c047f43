using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Core;

/// <summary>
/// The player's resources in a level: one integer amount per resource kind, in catalogue
/// order. Pays gains (with the perk bonuses of the gain's kind), takes payments, tests
/// sufficiency, regenerates over time and can carry a won level's amounts into the next.
/// Also the list helpers every other subsystem uses on cost, gain and value lists; those
/// change the list they are given, so callers that must keep theirs pass a copy.
/// </summary>
public class RscManager : Component
{
    public enum _GainType
    {
        Generic = 0,
        CreepKilled = 1,
        WaveCleared = 2,
        RscTower = 3,
    }

    private const string CountMismatch = "resource list count doesn't match! ";

    public static List<int> cachedList = new();

    /// <summary>Keeps the resources left at the end of one level for the next.</summary>
    public bool carryOver;

    /// <summary>Share of the spent resources a sale pays back.</summary>
    [Bounds(0, 100)]
    public float sellValueMultiplier = 1f;

    /// <summary>Whether resources regenerate over time during play.</summary>
    public bool regenerateRsc;

    [RuntimeState]
    public List<float> regenModList = new();

    [RuntimeState]
    public List<float> regenMulList = new();

    [RuntimeState]
    public List<float> regenCachedList = new();
    public static List<RscItem> rscItemList = new();

    /// <summary>Resources the player starts with, one entry per resource kind.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public List<int> rscList = new() { 100 };
    public static RscManager? instance;

    // Integer gains and spends go through a float list; this one is reused so a creep's
    // bounty does not allocate.
    private static readonly List<float> intScratch = new();
    private static readonly List<RscManager> findScratch = new();

    // Set for a manager that is a level preview or a second manager: it does nothing.
    private bool inert;

    static RscManager()
    {
        StaticState.Register(ResetStatics);
    }

    private static void ResetStatics()
    {
        cachedList = new List<int>();
        rscItemList = new List<RscItem>();
        intScratch.Clear();
        instance = null;
    }

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        if (LevelPrefabList.previewMode)
        {
            inert = true;
            return;
        }

        // Init() may have registered this manager already, when a component created before
        // it in the same template asked for resources.
        if (instance is not null && instance != this && instance.IsAlive)
        {
            Log.Warning("Multiple RscManager in scene! ");
            inert = true;
            return;
        }

        rscItemList = new List<RscItem>(RscDB.GetList());

        MatchLength(rscList, rscItemList.Count, 0);

        foreach (var item in rscItemList)
        {
            regenModList.Add(item?.regenRate ?? 0f);
            regenMulList.Add(item?.regenRateMultiplier ?? 0f);
            regenCachedList.Add(0f);
        }

        if (carryOver && cachedList.Count == rscList.Count)
        {
            for (var i = 0; i < rscList.Count; i++)
                rscList[i] = cachedList[i];
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFixedStep()
    {
        if (inert || instance != this || !regenerateRsc)
            return;

        var changed = false;
        var count = Math.Min(rscList.Count, Math.Min(rscItemList.Count, regenCachedList.Count));
        for (var i = 0; i < count; i++)
        {
            // Perk bonuses alone never start regeneration of a kind designed not to regenerate.
            var item = rscItemList[i];
            if (item is null || item.regenRate == 0f)
                continue;
            regenCachedList[i] += _GetRegenRate(i) * Time.FixedDeltaTime;
            if (regenCachedList[i] > 1f)
            {
                var n = (int)MathF.Floor(regenCachedList[i]);
                rscList[i] += n;
                regenCachedList[i] -= n;
                changed = true;
            }
        }

        if (changed)
            Vornel.OnRscChanged(rscList);
    }

    // ---- registration ----

    /// <summary>Registers the scene's manager when none is; false (with a warning) when the scene has none.</summary>
    public static bool Init()
    {
        if (Find())
            return true;
        Log.Warning("No RscManager in scene!");
        return false;
    }

    private static bool Find()
    {
        if (instance is not null && instance.IsAlive)
            return true;
        instance = null;
        if (!World.HasCurrent)
            return false;

        findScratch.Clear();
        World.Current.FindObjectsOfType(findScratch);
        foreach (var m in findScratch)
        {
            // A preview's or a second manager never set itself up; it must not stand in.
            if (!m.inert)
            {
                instance = m;
                break;
            }
        }

        findScratch.Clear();
        return instance is not null;
    }

    private static RscManager? Active => Init() ? instance : null;

    // ---- amounts ----

    /// <summary>
    /// Kinds in play; without a level, the kinds in the catalogue. Menus and catalogue loading
    /// ask this with no level around, which is normal, so it says nothing in the log.
    /// </summary>
    public static int GetResourceCount() => Find() ? instance!.rscList.Count : RscDB.GetCount();

    public static int GetResource(int idx)
    {
        var m = Active;
        if (m is null)
            return 0;
        if (idx < 0 || idx >= m.rscList.Count)
        {
            Log.Warning($"Resource {idx} does not exist; there are {m.rscList.Count} kinds.");
            return 0;
        }

        return m.rscList[idx];
    }

    public static List<int> GetResourceList() => Active?.rscList ?? new List<int>();

    /// <summary>Replaces the amounts with <paramref name="list"/> itself; announces nothing.</summary>
    public static void SetRscList(List<int> list)
    {
        var m = Active;
        if (m is not null && list is not null)
            m.rscList = list;
    }

    public static List<int> GetCachedList() => cachedList;

    public static void CachedRsc() => Active?._CachedRsc();

    public void _CachedRsc()
    {
        if (carryOver)
            cachedList = new List<int>(rscList);
    }

    public static float GetSellMultiplier() => Active?.sellValueMultiplier ?? 1f;

    public static string GetRscName(int idx) => RscDB.GetName(idx);

    public static Sprite? GetRscIcon(int idx) => RscDB.GetIcon(idx);

    // ---- regeneration rates ----

    public static float GetRegenRate(int idx) => Active?._GetRegenRate(idx) ?? 0f;

    /// <summary>
    /// (base rate + modifier) × multiplier. The modifier list starts out holding the base
    /// rate, so an unmodified kind regenerates at twice its base rate; the game is balanced on that.
    /// </summary>
    public float _GetRegenRate(int idx)
    {
        if (idx < 0 || idx >= rscItemList.Count || idx >= regenModList.Count || idx >= regenMulList.Count)
            return 0f;
        var item = rscItemList[idx];
        var baseRate = item is null ? 0f : item.regenRate;
        return (baseRate + regenModList[idx]) * regenMulList[idx];
    }

    public static void ModifyRegenModRate(List<float> list) => Active?._ModifyRegenModRate(list);

    public void _ModifyRegenModRate(List<float> list)
    {
        if (list is null)
            return;
        var count = Math.Min(regenModList.Count, list.Count);
        for (var i = 0; i < count; i++)
            regenModList[i] += list[i];
    }

    public static void ModifyRegenMulRate(List<float> list) => Active?._ModifyRegenMulRate(list);

    public void _ModifyRegenMulRate(List<float> list)
    {
        if (list is null)
            return;
        var count = Math.Min(regenMulList.Count, list.Count);
        for (var i = 0; i < count; i++)
            regenMulList[i] += list[i];
    }

    // ---- gains, spends, sufficiency ----

    /// <summary>Gains an integer list; the caller's list is left as it is.</summary>
    public static void GainRsc(List<int> list, _GainType gainType)
    {
        if (list is null)
            return;
        ToFloats(list, intScratch);
        GainRsc(intScratch, gainType);
    }

    /// <summary>Gains a float list after the perk bonuses of <paramref name="gainType"/>; the list is adjusted in place.</summary>
    public static void GainRsc(List<float> list, _GainType gainType) => Active?._GainRsc(list, gainType);

    public void _GainRsc(List<float> list, _GainType gainType)
    {
        if (list is null || !_VerifyRscList(list.Count))
            return;

        switch (gainType)
        {
            case _GainType.CreepKilled:
                PerkManager.ApplyRscGainCreepKilled(list);
                break;
            case _GainType.WaveCleared:
                PerkManager.ApplyRscGainWaveCleared(list);
                break;
            case _GainType.RscTower:
                PerkManager.ApplyRscGainRscTower(list);
                break;
            default:
                PerkManager.ApplyRscGain(list);
                break;
        }

        // An adjustment that changed the length must not take the game down.
        var count = Math.Min(list.Count, rscList.Count);
        for (var i = 0; i < count; i++)
            rscList[i] = SaturatingAdd(rscList[i], Math.Round((double)list[i], MidpointRounding.ToEven), i);

        Vornel.OnRscChanged(rscList);
    }

    public static bool SpendRsc(List<int> list)
    {
        if (list is null)
            return false;
        ToFloats(list, intScratch);
        return SpendRsc(intScratch);
    }

    public static bool SpendRsc(List<float> list) => Active?._SpendRsc(list) ?? false;

    public bool _SpendRsc(List<float> list)
    {
        if (list is null || !_VerifyRscList(list.Count))
            return false;
        if (!_HasSufficientRsc(list))
            return false;
        for (var i = 0; i < list.Count; i++)
            rscList[i] = SaturatingAdd(rscList[i], -Math.Round((double)list[i], MidpointRounding.ToEven), i);
        Vornel.OnRscChanged(rscList);
        return true;
    }

    public static bool HasSufficientRsc(List<int> list) => Active?._HasSufficientRsc(list) ?? false;

    public bool _HasSufficientRsc(List<int> list)
    {
        if (list is null || !_VerifyRscList(list.Count))
            return false;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] > rscList[i])
                return false;
        }

        return true;
    }

    public static bool HasSufficientRsc(List<float> list) => Active?._HasSufficientRsc(list) ?? false;

    /// <summary>Compares as floats, so a cost of 10.4 needs 11 of a kind held in whole units.</summary>
    public bool _HasSufficientRsc(List<float> list)
    {
        if (list is null || !_VerifyRscList(list.Count))
            return false;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] > rscList[i])
                return false;
        }

        return true;
    }

    public static bool VerifyRscList(int count) => Active?._VerifyRscList(count) ?? false;

    public bool _VerifyRscList(int count)
    {
        if (count == rscList.Count)
            return true;
        Log.Warning(CountMismatch);
        return false;
    }

    // ---- list helpers ----

    public static List<float> IntToFloatList(List<int> list)
    {
        var result = new List<float>(list.Count);
        ToFloats(list, result);
        return result;
    }

    /// <summary>Pads with <paramref name="fillValue"/> or trims from the end to one entry per kind in the catalogue.</summary>
    public static List<int> MatchRscList(List<int> list, int fillValue)
    {
        MatchLength(list, RscDB.GetCount(), fillValue);
        return list;
    }

    public static List<float> MatchRscList(List<float> list, float fillValue)
    {
        MatchLength(list, RscDB.GetCount(), fillValue);
        return list;
    }

    /// <summary>Adds <paramref name="mod"/>, each entry truncated towards zero, when the lengths agree.</summary>
    public static List<int> ApplyModifier(List<int> list, List<float>? mod)
    {
        if (mod is null || mod.Count != list.Count)
            return list;
        for (var i = 0; i < list.Count; i++)
            list[i] += (int)mod[i];
        return list;
    }

    public static List<float> ApplyModifier(List<float> list, List<float>? mod)
    {
        if (mod is null || mod.Count != list.Count)
            return list;
        for (var i = 0; i < list.Count; i++)
            list[i] += mod[i];
        return list;
    }

    public static List<int> ApplyMultiplier(List<int> list, float mul)
    {
        for (var i = 0; i < list.Count; i++)
            list[i] = RoundToInt(list[i] * mul);
        return list;
    }

    public static List<float> ApplyMultiplier(List<float> list, List<float>? mul)
    {
        if (mul is null || mul.Count != list.Count)
            return list;
        for (var i = 0; i < list.Count; i++)
            list[i] *= mul[i];
        return list;
    }

    public static List<float> ApplyMultiplier(List<float> list, float mul)
    {
        for (var i = 0; i < list.Count; i++)
            list[i] *= mul;
        return list;
    }

    /// <summary>
    /// <paramref name="amount"/> + <paramref name="change"/>, held within the range of an int (with a
    /// warning) instead of wrapping round to a huge amount of the other sign.
    /// </summary>
    public static int SaturatingAdd(int amount, double change, int kind)
    {
        if (double.IsNaN(change))
        {
            Log.Warning($"Resource {kind} was to change by a number that is not one; it is left as it was.");
            return amount;
        }

        var sum = amount + change;
        if (sum > int.MaxValue || sum < int.MinValue)
        {
            var held = sum > int.MaxValue ? int.MaxValue : int.MinValue;
            Log.Warning($"Resource {kind} would pass {held}; it is held there.");
            return held;
        }

        return (int)sum;
    }

    /// <summary>Nearest integer, halves to the even neighbour (2.5 → 2, 3.5 → 4), as every amount in the game rounds.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static void ToFloats(List<int> src, List<float> dst)
    {
        dst.Clear();
        for (var i = 0; i < src.Count; i++)
            dst.Add(src[i]);
    }

    private static void MatchLength<T>(List<T> list, int count, T fill)
    {
        while (list.Count < count)
            list.Add(fill);
        while (list.Count > count)
            list.RemoveAt(list.Count - 1);
    }
}

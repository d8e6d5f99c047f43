using System.Globalization;
using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Progress;

namespace Redoubt.Game.Perks;

// Lookups, buying, switching perks on and off, and the level hooks that grant perks.
public partial class PerkManager
{
    public static List<Perk> GetPerkList() => instance?.perkList ?? new List<Perk>();

    /// <summary>Entry <paramref name="idx"/> of the list; null outside it.</summary>
    public static Perk? GetPerkFromList(int idx)
    {
        var list = instance?.perkList;
        return list is not null && idx >= 0 && idx < list.Count ? list[idx] : null;
    }

    public static Perk? GetPerk(int prefabID) => GetPerkFromList(GetPerkIdx(prefabID));

    public static int GetPerkIdx(int prefabID) => instance?.GetPerkIdxOf(prefabID) ?? -1;

    private int GetPerkIdxOf(int prefabID)
    {
        for (var i = 0; i < perkList.Count; i++)
        {
            if (perkList[i].prefabID == prefabID)
                return i;
        }

        return -1;
    }

    /// <summary>Price of the perk with id <paramref name="pID"/>; 0 when there is none.</summary>
    public static int GetPerkCost(int pID) => GetPerk(pID)?.GetPurchaseCost() ?? 0;

    public static string GetPerkDesp(int pID) => GetPerk(pID)?.desp ?? "";

    public static List<int> GetPurchasedPrefabIDList() => instance?.purchasedPrefabIDList ?? new List<int>();

    public static int GetPurchasedPerkCount() => instance?.purchasedPrefabIDList.Count ?? 0;

    public static bool IsPerkPurchased(int pID) => instance is not null && instance.purchasedPrefabIDList.Contains(pID);

    /// <summary>Strikes every bought id from <paramref name="prereq"/> (in place) and returns it.</summary>
    public static List<int> VerifyPerkPrereq(List<int> prereq)
    {
        if (instance is null)
            return prereq;
        var bought = instance.purchasedPrefabIDList;
        for (var i = prereq.Count - 1; i >= 0; i--)
        {
            if (bought.Contains(prereq[i]))
                prereq.RemoveAt(i);
        }

        return prereq;
    }

    // ---- buying and switching

    /// <summary>A paid purchase of the perk at <paramref name="idx"/> of the list.</summary>
    public static bool PurchasePerk(int idx) => instance is not null && instance._PurchasePerk(idx, true);

    /// <summary>
    /// Applies the perk at <paramref name="idx"/>, paying for it when <paramref name="useRsc"/>.
    /// Availability is the screens' business; saving is the caller's.
    /// </summary>
    public bool _PurchasePerk(int idx, bool useRsc)
    {
        if (idx < 0 || idx >= perkList.Count)
        {
            Log.Warning("No perk at index " + idx.ToString(CultureInfo.InvariantCulture) + " to purchase.");
            return false;
        }

        var perk = perkList[idx];
        if (useRsc && !perk.HasSufficientRsc())
        {
            GameControl.InvalidAction("Insufficient Resource");
            return false;
        }

        perk.Purchase(useRsc);
        if (!purchasedPrefabIDList.Contains(perk.prefabID))
            purchasedPrefabIDList.Add(perk.prefabID);
        if (useRsc)
            AudioManager.OnPerkPurchased();
        return true;
    }

    public static List<int> GetDeactivatedIDList() => deactivatedIDList;

    public static bool IsPerkDeactivated(int pID) => deactivatedIDList.Contains(pID);

    public static void DeactivatePerk(int pID)
    {
        if (!deactivatedIDList.Contains(pID))
            deactivatedIDList.Add(pID);
    }

    public static void ActivatePerk(int pID) => deactivatedIDList.Remove(pID);

    // ---- level hooks

    /// <summary>Applies, for free, the perks that unlock once wave number <paramref name="waveIdx"/> is cleared.</summary>
    public static void WaveCleared(int waveIdx) => instance?._WaveCleared(waveIdx);

    public void _WaveCleared(int waveIdx)
    {
        for (var i = 0; i < perkList.Count; i++)
        {
            var perk = perkList[i];
            if (perk.status != Perk._Status.Purchased && perk.autoUnlockOnWave > 0 && perk.autoUnlockOnWave <= waveIdx)
                _PurchasePerk(i, false);
        }
    }

    /// <summary>
    /// Grants the perks earned by completing a level (<paramref name="lvl"/> is the level id + 1):
    /// they join the bought list and the save now, and are applied from the next level on.
    /// </summary>
    public static void CompleteLevel(int lvl) => instance?._CompleteLevel(lvl);

    public void _CompleteLevel(int lvl)
    {
        var c = CultureInfo.InvariantCulture;
        for (var i = 0; i < perkList.Count; i++)
        {
            var perk = perkList[i];
            if (perk.status == Perk._Status.Purchased)
                continue;
            if (perk.minLevel > 0)
                Log.Info(perk.name + "   " + perk.minLevel.ToString(c));
            if (perk.minLevel <= 0 || lvl + 1 < perk.minLevel)
                continue;

            if (!purchasedPrefabIDList.Contains(perk.prefabID))
                purchasedPrefabIDList.Add(perk.prefabID);
            ProgressManager.SavePerk();
            if (perk.type == _PerkType.NewTower)
                ProgressManager.UnlockNewTower(TowerDB.GetPrefabIndex(perk.newTowerPID));
        }
    }

    /// <summary>With carry-over on, keeps the currency and the bought list in memory for the next scene.</summary>
    public static void CachedProgress() => instance?._CachedProgress();

    public void _CachedProgress()
    {
        if (!carryOver)
            return;
        cachedRsc = rsc;
        Log.Info("CachedProgress I   " + purchasedPrefabIDList.Count.ToString(CultureInfo.InvariantCulture));
        cachedPurchasedIDList = new List<int>(purchasedPrefabIDList);
        cached = true;
    }
}

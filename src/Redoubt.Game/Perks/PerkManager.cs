using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Progress;

namespace Redoubt.Game.Perks;

/// <summary>
/// The perk tree of the current scene: its copies of the catalogue perks, the perk currency,
/// the bought and switched-off perks, and every bonus the applied perks add up to. In the menu
/// it serves the perk and upgrade screens; in a level it applies the bought perks again at the
/// start and answers the queries of towers, abilities, effects, life and resource gains.
/// </summary>
public partial class PerkManager : Component
{
    /// <summary>This manager is in the play scene: applying a perk also does what its kind does (off in the menu scene).</summary>
    public bool inGameScene = true;

    /// <summary>Keep the perk state in memory at the end of a level and start the next scene from it.</summary>
    public bool carryOver = false;

    /// <summary>Perks are paid with the player's resources instead of perk currency.</summary>
    public bool useRscManagerForCost = false;

    /// <summary>Perk currency.</summary>
    [RuntimeState]
    public int rsc = 0;

    /// <summary>Perk ids left out of this scene.</summary>
    [CatalogueRef(CatalogueNames.Perk)]
    public List<int> unavailablePrefabIDList = new();

    /// <summary>Bought perk ids, in buying order.</summary>
    [RuntimeState]
    public List<int> purchasedPrefabIDList = new();

    /// <summary>This scene's copies of the catalogue perks.</summary>
    [RuntimeState]
    public List<Perk> perkList = new();

    [RuntimeState]
    public bool overrideMGDmgType = false;

    [RuntimeState]
    public bool overrideAADmgType = false;

    [RuntimeState]
    public bool gaussCannonBonus = false;

    [RuntimeState]
    public bool rscTowerBonus = false;

    [RuntimeState]
    public bool rscTowerDmg = false;

    [RuntimeState]
    public bool artilleryBonus = false;

    // ---- class-wide: lives for the whole run, across scenes
    public static bool cached;
    public static List<int> cachedPurchasedIDList = new();
    public static int cachedRsc;
    public static List<int> deactivatedIDList = new();
    public static List<float> defaultRsclistMod = new();
    public static List<float> defaultRsclistMul = new();

    /// <summary>While set, a manager does not load the save: only a play scene started on its own runs without it.</summary>
    public static bool testScene = true;

    public static PerkManager? instance;

    // Whether this manager holds the player's saved state (loaded it, or wrote the first save).
    // Only such a manager may write the perk state back, so a scene that never loaded the save
    // cannot overwrite the player's perks with its own empty state.
    private bool holdsSave;

    static PerkManager()
    {
        StaticState.Register(ResetStatic);
    }

    /// <summary>Back to the state of a fresh application run.</summary>
    public static void ResetStatic()
    {
        instance = null;
        cached = false;
        cachedPurchasedIDList = new List<int>();
        cachedRsc = 0;
        deactivatedIDList = new List<int>();
        defaultRsclistMod = new List<float>();
        defaultRsclistMul = new List<float>();
        testScene = true;
        ResetLevelBonuses(0);
        uPIDList = new List<int>();
        aPIDList = new List<int>();
        ePIDList = new List<int>();
        uPerkList.Clear();
        aPerkList.Clear();
        ePerkList.Clear();
    }

    protected override void OnCreate()
    {
        if (instance is not null && instance.IsAlive)
            return;
        instance = this;
        uPIDList = new List<int>();
        aPIDList = new List<int>();
        ePIDList = new List<int>();
        uPerkList.Clear();
        aPerkList.Clear();
        ePerkList.Clear();

        unavailablePrefabIDList ??= new List<int>();
        var dbList = PerkDB.GetList();
        for (var i = 0; i < dbList.Count; i++)
        {
            var item = dbList[i];
            if (item is null || unavailablePrefabIDList.Contains(item.prefabID))
                continue;
            perkList.Add(item.Clone());
        }
    }

    protected override void OnFirstFrame()
    {
        if (instance != this)
            return;

        if (!testScene)
            LoadState();

        if (inGameScene)
            ResetLevelBonuses(RscManager.GetResourceCount());

        WarnUnknownIDs();

        for (var i = 0; i < perkList.Count; i++)
        {
            var id = perkList[i].prefabID;
            if (purchasedPrefabIDList.Contains(id) && !deactivatedIDList.Contains(id))
                _PurchasePerk(i, false);
        }

        if (inGameScene)
            WaveCleared(0);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private void LoadState()
    {
        if (carryOver && cached)
        {
            Log.Info("carry over and cached  ");
            rsc = cachedRsc;
            purchasedPrefabIDList = new List<int>(cachedPurchasedIDList);
            holdsSave = true;
        }
        else if (ProgressManager.IsPerkSaveExist())
        {
            ProgressManager.LoadPerkSave(out rsc, out var bought, out var inactive);
            purchasedPrefabIDList = Distinct(bought);
            deactivatedIDList = Distinct(inactive);
            holdsSave = true;
        }
        else
        {
            // First run: the empty state becomes the save.
            holdsSave = true;
            _CachedProgress();
            ProgressManager.SavePerk();
        }
    }

    private static List<int> Distinct(List<int> ids)
    {
        var result = new List<int>(ids.Count);
        foreach (var id in ids)
        {
            if (!result.Contains(id))
                result.Add(id);
        }

        return result;
    }

    // A saved id with no perk in the catalogue (an old save, a renamed card) is reported once
    // and left alone: it stays in the save but is never applied or looked up.
    private void WarnUnknownIDs()
    {
        List<int>? unknown = null;
        foreach (var id in purchasedPrefabIDList)
        {
            if (GetPerkIdxOf(id) < 0 && !unavailablePrefabIDList.Contains(id) && PerkDB.GetPrefabIndex(id) < 0)
                (unknown ??= new List<int>()).Add(id);
        }

        if (unknown is not null)
            Log.Warning("Bought perk id(s) " + string.Join(", ", unknown) + " are not in the perk catalogue; they are skipped.");
    }

    /// <summary>A manager exists.</summary>
    public static bool IsEnabled() => instance is not null;

    public static bool InGameScene() => instance is not null && instance.inGameScene;

    public static bool UseRscManagerForCost() => instance is not null && instance.useRscManagerForCost;

    /// <summary>True when the live manager holds the player's saved perk state, so writing it back loses nothing.</summary>
    public static bool HoldsSave() => instance is not null && instance.holdsSave;

    // ---- currency
    public static int GetRsc() => instance?.rsc ?? 0;

    public static void GainRsc(int value)
    {
        if (instance is null)
            return;
        instance.rsc += value;
        if (value != 0)
            Vornel.OnPerkRscChanged(instance.rsc);
    }

    public static void SpendRsc(int value)
    {
        if (instance is null)
            return;
        instance.rsc -= value;
        if (value != 0)
            Vornel.OnPerkRscChanged(instance.rsc);
    }

    public static bool HasSufficientRsc(float value) => instance is not null && value <= instance.rsc;

    public static List<int> GetCachedPurchasedIDList() => cachedPurchasedIDList;

    public static int GetCachedRsc() => cachedRsc;

    /// <summary>Forgets the switched-off perks and the carry-over cache (a progress reset).</summary>
    public static void ClearClassState()
    {
        // The live manager no longer holds what is stored; the scene that follows starts afresh.
        if (instance is not null)
            instance.holdsSave = false;
        cached = false;
        cachedPurchasedIDList = new List<int>();
        cachedRsc = 0;
        deactivatedIDList = new List<int>();
    }
}

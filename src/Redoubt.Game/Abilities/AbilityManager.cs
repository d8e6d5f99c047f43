using System.Collections;
using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;

namespace Redoubt.Game.Abilities;

/// <summary>
/// The player's abilities in a level: copies of the catalogue records this level offers, their
/// own resource (cap, regeneration, spending), the countdown of every cooldown, and the
/// arming, aiming and firing the in-play UI drives. One per play scene, normally on the level
/// template's managers object; the play scene adds a plain one when a level brings none.
/// </summary>
public partial class AbilityManager : Component, ISimulated
{
    /// <summary>Abilities pay with the player's resources (their stats' cost list) instead of the ability resource.</summary>
    public bool useRscManagerForCost = false;

    /// <summary>The ability resource starts at its cap.</summary>
    public bool startWithFullRsc = true;

    /// <summary>Current ability resource (run-time state).</summary>
    public int rsc = 0;

    /// <summary>Cap of the ability resource; regeneration stops there.</summary>
    public int rscCap = 100;

    /// <summary>Ability resource regained per second while below the cap.</summary>
    public float rscRegenRate = 2;

    /// <summary>Factor on the regeneration (perks change it).</summary>
    public float rscRegenMultiplier = 1;

    /// <summary>Regeneration not yet paid out (run-time state).</summary>
    [RuntimeState]
    public float rscRegenCache = 0;

    /// <summary>
    /// Catalogue ids this level offers, in catalogue order whatever their order here; empty
    /// offers every catalogue ability that is not hidden.
    /// </summary>
    [CatalogueRef(CatalogueNames.Ability)]
    public List<int> availablePrefabIDList = new();

    /// <summary>Catalogue ids left out of this level.</summary>
    [CatalogueRef(CatalogueNames.Ability)]
    public List<int> unavailablePrefabIDList = new();

    /// <summary>The level's abilities (copies); the index is each one's instance id.</summary>
    public List<Ability> abilityList = new();

    /// <summary>Index of the ability armed for targeting, −1 when none.</summary>
    public static int pendingTgtAbilityIdx = -1;

    /// <summary>Game time at which the last ability was armed.</summary>
    public static float tgtSelectCooldown = 0;

    /// <summary>Default target marker, for abilities without one of their own.</summary>
    public GameObject? tgtSelectIndicator;

    /// <summary>The marker in use while aiming (run-time state).</summary>
    [RuntimeState]
    public GameObject? activeTgtSelectIndicator;

    public static AbilityManager? instance;

    private bool inert;

    static AbilityManager()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            pendingTgtAbilityIdx = -1;
            tgtSelectCooldown = 0;
        });
    }

    protected override void OnCreate()
    {
        // A level shown as a preview in the menus must not take over the live manager.
        if (LevelPrefabList.previewMode)
        {
            inert = true;
            return;
        }

        instance = this;
        abilityList = new List<Ability>();

        var catalogue = AbilityDB.GetList();
        for (var i = 0; i < catalogue.Count; i++)
        {
            var ab = catalogue[i];
            if (ab is null || ab.hideInInspector || unavailablePrefabIDList.Contains(ab.prefabID))
                continue;
            if (availablePrefabIDList.Count > 0 && !availablePrefabIDList.Contains(ab.prefabID))
                continue;
            abilityList.Add(ab.Clone());
        }

        // The designer's marker stays a template; the scene uses a hidden copy of it under
        // this manager. Without one, a plain ring stands in.
        if (tgtSelectIndicator is not null && tgtSelectIndicator.IsAlive)
            tgtSelectIndicator = GameObject.Instantiate(tgtSelectIndicator);
        else
            tgtSelectIndicator = AbilityMarker.CreateDefault(World);
        tgtSelectIndicator.Transform.SetParent(Transform, false);
        tgtSelectIndicator.SetActive(false);

        pendingTgtAbilityIdx = -1;
    }

    protected override void OnFirstFrame()
    {
        if (!inert)
            StartRoutine(SetupAfterOneFrame());
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private IEnumerator SetupAfterOneFrame()
    {
        yield return null;
        if (startWithFullRsc)
            rsc = rscCap;
        Vornel.OnAbilityRscChanged(rsc);
        for (var i = 0; i < abilityList.Count; i++)
            abilityList[i].Init(i, Transform);
    }

    protected override void OnFixedStep()
    {
        if (inert || instance != this)
            return;

        if (rsc < rscCap)
        {
            rscRegenCache += rscRegenRate * rscRegenMultiplier * Time.FixedDeltaTime;
            if (rscRegenCache > 1)
            {
                var n = (int)MathF.Floor(rscRegenCache);
                rscRegenCache -= n;
                rsc = Math.Min(rsc + n, rscCap);
                Vornel.OnAbilityRscChanged(rsc);
            }
        }

        for (var i = 0; i < abilityList.Count; i++)
            abilityList[i].IterateCooldown();
    }

    protected override void OnFrame()
    {
        if (inert || instance != this || pendingTgtAbilityIdx < 0)
            return;
        FollowPointer(aimPointer ?? CurrentPointer());
    }

    // ---------------------------------------------------------------- the list

    public static bool IsEnabled() => instance is not null;

    public static AbilityManager? GetInstance() => instance;

    public static bool UseRscManagerForCost() => instance is not null && instance.useRscManagerForCost;

    public static List<Ability> GetAbilityList() => instance?.abilityList ?? NoAbilities;

    private static readonly List<Ability> NoAbilities = new();

    /// <summary>Entry <paramref name="idx"/> of the level's list, or none for an index that is not there.</summary>
    public static Ability? GetAbility(int idx)
    {
        var list = GetAbilityList();
        return idx >= 0 && idx < list.Count ? list[idx] : null;
    }

    public static bool RequireTargetSelection(int idx) => GetAbility(idx)?.requireTargetSelection ?? false;

    /// <summary>Readiness of ability <paramref name="idx"/>; an index that is not there is never ready.</summary>
    public static Ability._Status IsReady(int idx) => GetAbility(idx)?.IsReady() ?? Ability._Status.UseLimitReached;

    /// <summary>
    /// Adds the catalogue ability <paramref name="prefabID"/> to the level (a perk granted it),
    /// in place of the first one with id <paramref name="replacePrefabID"/> when there is one.
    /// </summary>
    public static void AddAbility(int prefabID, int replacePrefabID)
    {
        var mgr = instance;
        if (mgr is null)
            return;

        var replaceIdx = -1;
        if (replacePrefabID >= 0)
        {
            for (var i = 0; i < mgr.abilityList.Count; i++)
            {
                if (mgr.abilityList[i].prefabID == replacePrefabID)
                {
                    replaceIdx = i;
                    break;
                }
            }
        }

        var prefab = AbilityDB.GetPrefab(prefabID);
        if (prefab is null)
        {
            Log.Warning($"AddAbility: there is no ability {prefabID} in the ability catalogue; nothing is added");
            return;
        }

        var ab = prefab.Clone();
        int index;
        if (replaceIdx < 0)
        {
            mgr.abilityList.Add(ab);
            index = mgr.abilityList.Count - 1;
        }
        else
        {
            mgr.abilityList[replaceIdx] = ab;
            index = replaceIdx;
        }

        ab.Init(index, mgr.Transform);
        Vornel.OnNewAbility(ab);
    }
}

using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Progress;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

/// <summary>
/// The towers of a level: which the player may build, their hidden previews, the build point
/// under the pointer, building for resources, drag-and-drop placement, and the lists of towers
/// on the field with their range queries. Static entry points work on the registered manager.
/// </summary>
public partial class TowerManager : Component
{
    public const string NoPlatformText = "No platform has been found";
    public const string NoBuildPointText = "No valid build-point has been found";
    public const string CannotBuildHereText = "无法在此建造!";
    public const string InvalidBuildPointText = "Invalid Build Point";
    public const string InsufficientRscText = "Insufficient Resources";

    /// <summary>Every catalogue tower is buildable unless the level select hands over a loadout.</summary>
    public static bool forceEnableAll = true;

    /// <summary>Size of one build-grid cell in world units.</summary>
    public float gridSize = 1;

    /// <summary>Scales the platforms’ grid texture to the cell size.</summary>
    public bool autoAdjustTextureToGrid = true;

    /// <summary>Towers (by prefabID) the player may not build in this level.</summary>
    [CatalogueRef(CatalogueNames.Tower)]
    public List<int> unavailablePrefabIDList = new();

    [RuntimeState]
    public List<UnitTower> buildableList = new();

    [RuntimeState]
    public List<UnitTower> sampleList = new();
    // Held as units: the creeps' target query reads it, and test levels stand stand-in units in it.
    [RuntimeState]
    public List<Unit> activeTowerList = new();

    // The active towers by place, for range queries.
    internal UnitGrid? towerGrid;

    [RuntimeState]
    public List<UnitTower> supportTowerList = new();

    [RuntimeState]
    public int towerCounter;

    public static TowerManager? instance;

    /// <summary>Towers stand anywhere on the terrain instead of on platform cells.</summary>
    public bool freeFormMode;

    /// <summary>In free-form mode, finds the build point by casting onto the terrain.</summary>
    public bool raycastForTerrain = true;

    public static int mask;
    public static int maskPlatform;
    public static int maskTerrain;
    public static bool initMask;

    static TowerManager()
    {
        StaticState.Register(static () =>
        {
            forceEnableAll = true;
            instance = null;
            dndInstanceID = 0;
            sInfo = null;
            dndCooldown = 0;
            initMask = false;
            mask = maskPlatform = maskTerrain = 0;
            lastSelectID = -1;
            colliderBuffer.Clear();
        });
    }

    // ---------------------------------------------------------------- start-up

    protected override void OnCreate()
    {
        instance = this;
        InitMask();
        BuildBuildableList();
        CreateSamples();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private void BuildBuildableList()
    {
        buildableList = new List<UnitTower>();
        if (forceEnableAll)
        {
            var all = TowerDB.GetList();
            for (var i = 0; i < all.Count; i++)
                AddBuildableTemplate(all[i], i);
            return;
        }

        var loadout = ProgressManager.GetLoadoutList();
        for (var i = 0; i < loadout.Count; i++)
        {
            var tower = TowerDB.GetItem(loadout[i]);
            if (tower is null)
            {
                Log.Warning($"Loadout entry {i} names tower {loadout[i]}, which is not in the tower catalogue; it is left out");
                continue;
            }

            AddBuildableTemplate(tower, loadout[i]);
        }
    }

    private void AddBuildableTemplate(UnitTower? tower, int dbIdx)
    {
        if (tower is null)
            return;
        if (!CanBeBuilt(tower, $" (catalogue entry {dbIdx})"))
            return;

        buildableList.Add(tower);
    }

    private void CreateSamples()
    {
        sampleList = new List<UnitTower>();
        for (var i = 0; i < buildableList.Count; i++)
        {
            var sample = GameObject.Instantiate(buildableList[i], null, null, Transform);
            sample.isPreview = true;
            sample.GameObject.Layer = Vornel.GetLayerTerrain();
            sample.GameObject.SetActive(false);
            sampleList.Add(sample);
        }
    }

    private static void InitMask()
    {
        if (initMask)
            return;
        maskPlatform = LayerMask.Of(Vornel.GetLayerPlatform());
        maskTerrain = LayerMask.Of(Vornel.GetLayerTerrain());
        mask = maskPlatform | maskTerrain;
        initMask = true;
    }

    /// <summary>Level set-up from the game controller: the manager, then every build platform formatted.</summary>
    public static void Init()
    {
        if (!World.HasCurrent)
            return;
        instance ??= World.Current.FindObjectOfType<TowerManager>();
        var size = GetGridSize();
        var autoAdjust = instance?.autoAdjustTextureToGrid ?? true;
        var platforms = new List<BuildPlatform>();
        World.Current.FindObjectsOfType(platforms);
        for (var i = 0; i < platforms.Count; i++)
            platforms[i].Format(size, autoAdjust);
    }

    public static TowerManager? GetInstance() => instance;

    public static float GetGridSize() => instance?.gridSize ?? 1f;

    public static bool UseFreeFormMode() => instance is not null && instance.freeFormMode;

    public static bool RaycastForTerrain() => instance is not null && instance.raycastForTerrain;

    public static List<UnitTower> GetBuildableList() => instance?.buildableList ?? new List<UnitTower>();

    public static List<Unit> GetActiveTowerList() => instance?.activeTowerList ?? new List<Unit>();

    public static List<UnitTower> GetSupportTowerList() => instance?.supportTowerList ?? new List<UnitTower>();

    /// <summary>The buildable list does not change during a level.</summary>
    public static void AddBuildable(int prefabID, int replacePID)
    {
    }

    public static List<Unit> GetActiveUnitList()
    {
        var list = new List<Unit>();
        if (instance is not null)
        {
            for (var i = 0; i < instance.activeTowerList.Count; i++)
                list.Add(instance.activeTowerList[i]);
        }

        return list;
    }

    // The one check of a template without levels: it is neither offered nor built, and left as it is.
    private static bool CanBeBuilt(UnitTower tower, string where = "")
    {
        if (tower.statsList.Count > 0)
            return true;
        Log.Warning($"Tower '{TemplateName(tower)}'{where} has no stats; it cannot be built");
        return false;
    }

    private static string TemplateName(UnitTower t) => t.unitName.Length > 0 ? t.unitName : t.GameObject.Name;
}

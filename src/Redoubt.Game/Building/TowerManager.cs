using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

/// <summary>
/// The towers of a level: which the player may build, their hidden previews, the build point
/// under the pointer, building for resources, drag-and-drop placement, and the lists of towers
/// on the field with their range queries. Static entry points work on the registered manager.
/// </summary>
public class TowerManager : Component
{
    public const string NoPlatformText = "No platform has been found";
    public const string NoBuildPointText = "No valid build-point has been found";
    public const string CannotBuildHereText = "无法在此建造!";
    public const string InvalidBuildPointText = "Invalid Build Point";
    public const string InsufficientRscText = "Insufficient Resources";

    private const float DnDDelay = 0.15f;
    private const float DnDFallbackDistance = 15f;

    /// <summary>Every catalogue tower is buildable unless the level select hands over a loadout.</summary>
    public static bool forceEnableAll = true;

    public float gridSize = 1;
    public bool autoAdjustTextureToGrid = true;
    public List<int> unavailablePrefabIDList = new();
    public List<UnitTower> buildableList = new();
    public List<UnitTower> sampleList = new();
    // Held as units: the creeps' target query reads it, and test levels stand stand-in units in it.
    public List<Unit> activeTowerList = new();
    public List<UnitTower> supportTowerList = new();
    public int towerCounter;

    public static TowerManager? instance;
    public static int dndInstanceID;
    public Vector3 lastDnDCursorPos;
    public static SelectInfo? sInfo;
    public UnitTower? dndTower;
    public static float dndCooldown;

    public bool freeFormMode;
    public bool raycastForTerrain = true;

    public static int mask;
    public static int maskPlatform;
    public static int maskTerrain;
    public static bool initMask;
    public static int lastSelectID = -1;

    public int activeSampleTowerIdx = -1;
    public List<UnitTower> rscBuffTowerList = new();

    // Reused by the sphere queries so placement checks allocate nothing per frame.
    private static readonly List<Collider> colliderBuffer = new();
    private bool dndNeedsUpdate;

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
        if (tower.statsList is null || tower.statsList.Count == 0)
        {
            Log.Warning($"Tower '{TemplateName(tower)}' (catalogue entry {dbIdx}) has no stats; it cannot be built");
            return;
        }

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

    // ---------------------------------------------------------------- build point under the pointer

    /// <summary>What lies under a screen point: a platform node, a free spot on the terrain, or nothing.</summary>
    public static SelectInfo GetSelectInfo(Vector2 pointer, int ID = -1, float towerSize = 0.5f)
    {
        InitMask();
        var cam = Engine.Camera.Main;
        var mgr = instance;
        if (mgr is not null && mgr.freeFormMode)
        {
            if (mgr.dndTower is null || cam is null)
                return new SelectInfo(NoBuildPointText);
            if (!Physics.Raycast(cam.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity, maskTerrain))
                return new SelectInfo(NoBuildPointText);
            if (SomethingInTheWay(hit.Point, towerSize, mgr.dndTower))
                return new SelectInfo(CannotBuildHereText, hit.Point);
            return new SelectInfo(hit.Point);
        }

        if (cam is null)
            return new SelectInfo(NoPlatformText);

        var castForTerrain = mgr?.raycastForTerrain ?? true;
        if (!Physics.Raycast(cam.ScreenPointToRay(pointer), out var gHit, float.PositiveInfinity, castForTerrain ? mask : maskPlatform))
            return new SelectInfo(NoPlatformText);

        var platform = gHit.GameObject.Layer == Vornel.GetLayerPlatform() ? gHit.GameObject.GetComponent<BuildPlatform>() : null;
        if (platform is null)
            return new SelectInfo(NoPlatformText, gHit.Point);

        var tilePos = platform.GetTilePos(gHit.Point, platform.GetGridSize());
        var node = platform.GetNearestNode(tilePos, 0);
        if (node is null)
            return new SelectInfo(NoPlatformText, gHit.Point);

        if (ID > 0)
        {
            if (ID == lastSelectID && sInfo is not null && sInfo.platform == platform && sInfo.nodeID == node.ID)
                return sInfo;
            lastSelectID = ID;
            return sInfo = new SelectInfo(platform, node.ID);
        }

        return new SelectInfo(platform, node.ID);
    }

    private static bool SomethingInTheWay(Vector3 point, float towerSize, UnitTower dragged)
    {
        var list = colliderBuffer;
        list.Clear();
        Physics.OverlapSphere(point, towerSize, list);
        var blocked = false;
        var terrain = Vornel.GetLayerTerrain();
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i].GameObject;
            if (go.Layer == terrain || go.Transform == dragged.Transform || go.Transform.IsChildOf(dragged.Transform))
                continue;
            blocked = true;
            break;
        }

        list.Clear();
        return blocked;
    }

    // ---------------------------------------------------------------- previews

    public static void ShowSampleTower(int prefabID, SelectInfo info) => instance?._ShowSampleTower(prefabID, info);

    public void _ShowSampleTower(int prefabID, SelectInfo info)
    {
        var idx = -1;
        for (var i = 0; i < buildableList.Count; i++)
        {
            if (buildableList[i].prefabID == prefabID)
            {
                idx = i;
                break;
            }
        }

        if (idx < 0 || idx >= sampleList.Count)
            return;
        if (activeSampleTowerIdx >= 0 && activeSampleTowerIdx != idx && activeSampleTowerIdx < sampleList.Count)
            sampleList[activeSampleTowerIdx].GameObject.SetActive(false);

        var sample = sampleList[idx];
        sample.Transform.Position = info.GetPos();
        sample.Transform.Rotation = info.GetRot();
        sample.GameObject.SetActive(true);
        activeSampleTowerIdx = idx;
        SelectControl.SelectUnit(sample);
    }

    public static void HideSampleTower() => instance?._HideSampleTower();

    public void _HideSampleTower()
    {
        SelectControl.ClearUnit();
        if (activeSampleTowerIdx >= 0 && activeSampleTowerIdx < sampleList.Count)
            sampleList[activeSampleTowerIdx].GameObject.SetActive(false);
        activeSampleTowerIdx = -1;
    }

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Builds a tower on a platform node, paying for it when <paramref name="useRsc"/>; answers
    /// the new tower, or none when the build was refused. On free ground (no platform) the tower
    /// stands at <paramref name="freePos"/>.
    /// </summary>
    public static UnitTower? BuildTower(UnitTower prefab, BuildPlatform? platform, int nodeID, bool useRsc, Vector3 freePos = default) =>
        instance?._BuildTower(prefab, platform, nodeID, useRsc, freePos);

    public UnitTower? _BuildTower(UnitTower prefab, BuildPlatform? platform, int nodeID, bool useRsc, Vector3 freePos = default)
    {
        Log.Info("BuildTower  " + (prefab is null ? "none" : TemplateName(prefab)));
        if (prefab is null)
            return null;
        if (prefab.statsList is null || prefab.statsList.Count == 0)
        {
            Log.Warning($"Tower '{TemplateName(prefab)}' has no stats; it cannot be built");
            return null;
        }

        NodeTD? node = null;
        if (platform is not null)
        {
            node = platform.GetNode(nodeID);
            if (node is null)
            {
                Log.Warning($"Platform '{platform.Name}' has no node {nodeID}; '{TemplateName(prefab)}' is not built");
                return null;
            }
        }

        if (useRsc)
        {
            // A paid build is the player's: a node that is taken (perhaps earlier in this very
            // frame) or closed to towers is refused before anything is spent.
            if (node is not null && (node.IsBlockedForTower() || node.IsOccupied()))
            {
                Log.Info("Build point is taken");
                GameControl.InvalidAction(InvalidBuildPointText);
                return null;
            }

            var cost = prefab.GetCost(-1);
            if (!RscManager.HasSufficientRsc(cost))
            {
                Log.Info("资源不足");
                return null;
            }

            RscManager.SpendRsc(cost);
        }

        Vector3 pos;
        Quaternion rot;
        if (platform is not null)
        {
            pos = node!.pos;
            rot = platform.GetRot() * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * MathUtil.Deg2Rad);
        }
        else
        {
            pos = freePos;
            rot = Quaternion.Identity;
        }

        var tower = GameObject.Instantiate(prefab, pos, rot);
        _AddTower(tower, platform, platform is null ? -1 : nodeID);
        return tower;
    }

    /// <summary>Registers a tower the level designer placed: onto the nearest node, else onto a platform of its own.</summary>
    public static void PreBuildTower(UnitTower tower) => instance?._PreBuildTower(tower);

    public void _PreBuildTower(UnitTower tower)
    {
        InitMask();
        var pos = tower.GetPos();
        BuildPlatform? platform = null;
        var list = colliderBuffer;
        list.Clear();
        Physics.OverlapSphere(pos, gridSize, list, maskPlatform);
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i].GameObject.GetComponent<BuildPlatform>();
            if (p is not null && !p.GameObject.Transform.IsChildOf(tower.Transform))
            {
                platform = p;
                break;
            }
        }

        list.Clear();

        if (platform is not null)
        {
            var node = platform.GetNearestNode(pos, 0);
            if (node is not null && Vector3.Distance(node.pos, pos) < gridSize)
            {
                _AddTower(tower, platform, node.ID);
                tower.Transform.Position = node.pos;
                return;
            }
        }

        var own = CreatePlatformForTower(tower, gridSize);
        _AddTower(tower, own, 0);
    }

    public static void AddTower(UnitTower tower, BuildPlatform? platform, int nodeID) => instance?._AddTower(tower, platform, nodeID);

    public void _AddTower(UnitTower tower, BuildPlatform? platform, int nodeID)
    {
        tower.isPreview = false;
        tower.instanceID = towerCounter;
        towerCounter += 1;
        activeTowerList.Add(tower);
        if (tower.IsSupport())
            supportTowerList.Add(tower);
        if (platform is not null && nodeID >= 0)
        {
            tower.SetBuildPoint(platform, nodeID);

            // A tower the platform already holds there (set up by hand) is not recorded twice.
            if (platform.GetNode(nodeID)?.GetTower() != tower)
                platform.BuildTower(nodeID, tower);
        }

        UnitTower.NewTower(tower);
    }

    public static void RemoveTower(UnitTower tower) => instance?._RemoveTower(tower);

    public void _RemoveTower(UnitTower tower)
    {
        activeTowerList.Remove(tower);
        supportTowerList.Remove(tower);

        // A resource-buff tower destroyed by creeps must stop paying its bonus too, not only a sold one.
        rscBuffTowerList.Remove(tower);
        UnitTower.RemoveTower(tower);
    }

    /// <summary>A one-node platform under a tower on free ground, so selection and removal work as on a grid.</summary>
    public static BuildPlatform CreatePlatformForTower(UnitTower tower, float size)
    {
        var obj = new GameObject("platform");
        obj.Transform.SetParent(tower.Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Layer = Vornel.GetLayerPlatform();
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = size * 0.5f;
        var platform = obj.AddComponent<BuildPlatform>();
        platform.SingleNodePlatform();
        return platform;
    }

    public static void AddResourceBuffTower(UnitTower tower)
    {
        if (instance is not null && !instance.rscBuffTowerList.Contains(tower))
            instance.rscBuffTowerList.Add(tower);
    }

    public static void RemoveResourceBuffTower(UnitTower tower) => instance?.rscBuffTowerList.Remove(tower);

    /// <summary>The extra resource for a creep destroyed at <paramref name="pos"/> within reach of resource-buff towers.</summary>
    public static int GetOnDestroyResourceBuff(Vector3 pos)
    {
        if (instance is null)
            return 0;
        var bonus = PerkManager.EnableRscTowerBonus() ? 1 : 0;
        var total = 0;
        var list = instance.rscBuffTowerList;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t is null || !t.IsAlive || t.IsDestroyed())
                continue;
            if (Vector3.Distance(t.GetPos(), pos) <= t.GetAttackRange())
                total += t.level + 1 + bonus;
        }

        return total;
    }

    /// <summary>The active towers within <paramref name="range"/> (plus their own radius) of the unit, in list order.</summary>
    public static void GetUnitsWithinRange(Unit srcUnit, float range, List<Unit> results) =>
        GetUnitsWithinRange(srcUnit.GetPos(), range, results);

    public static void GetUnitsWithinRange(Vector3 pos, float range, List<Unit> results)
    {
        if (instance is null)
            return;
        var list = instance.activeTowerList;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t is null || t.IsDestroyed())
                continue;
            if (Vector3.Distance(pos, t.GetPos()) < range + t.GetRadius())
                results.Add(t);
        }
    }

    // ---------------------------------------------------------------- drag and drop

    public static UnitTower? CreateDragNDropTower(UnitTower prefab) => instance?._CreateDragNDropTower(prefab);

    public UnitTower? _CreateDragNDropTower(UnitTower prefab)
    {
        if (prefab is null)
            return null;
        if (dndTower is not null)
        {
            GameObject.Destroy(dndTower.GameObject);
            dndTower = null;
        }

        var tower = GameObject.Instantiate(prefab, new Vector3(0, 999, 0), Quaternion.Identity);
        tower.isPreview = true;
        dndTower = tower;
        SelectControl.SelectUnit(tower);
        dndCooldown = (float)Time.RealSeconds;
        dndInstanceID += 1;
        dndNeedsUpdate = true;
        return tower;
    }

    public static bool InDragNDropPhase() =>
        (instance is not null && instance.dndTower is not null) || Time.GameSeconds - dndCooldown < DnDDelay;

    public static UnitTower? GetDragNDropTower() => instance?.dndTower;

    public static bool DnDHasValidPos()
    {
        var t = instance?.dndTower;
        return t is not null && sInfo is not null && sInfo.HasValidPoint() && sInfo.CanBuildTower(t.prefabID);
    }

    public static void ExitDragNDropPhase() => instance?._ExitDragNDropPhase();

    public void _ExitDragNDropPhase()
    {
        if (dndTower is not null)
            GameObject.Destroy(dndTower.GameObject);
        SelectControl.ClearUnit();
        dndTower = null;
        dndCooldown = (float)Time.GameSeconds;
    }

    protected override void OnFrame()
    {
        if (dndTower is null)
            return;
        if (!dndTower.IsAlive)
        {
            dndTower = null;
            return;
        }

        if (Time.RealSeconds - dndCooldown <= DnDDelay)
            return;

        var pointer = Input.MousePosition;
        var cursor = new Vector3(pointer.X, pointer.Y, 0);
        if (dndNeedsUpdate || cursor != lastDnDCursorPos)
        {
            dndNeedsUpdate = false;
            lastDnDCursorPos = cursor;
            sInfo = GetSelectInfo(pointer, dndInstanceID, dndTower.radius);
            if (sInfo.HasWorldPoint())
            {
                dndTower.Transform.Position = sInfo.GetPos();
                dndTower.Transform.Rotation = sInfo.GetRot();
            }
            else if (Engine.Camera.Main is { } cam)
            {
                var ray = cam.ScreenPointToRay(pointer);
                dndTower.Transform.Position = ray.Origin + (Vector3.Normalize(ray.Direction) * DnDFallbackDistance);
            }
        }

        if (Input.GetMouseButtonUp(0))
        {
            DropDragged();
            return;
        }

        if (Input.GetMouseButtonDown(1))
            _ExitDragNDropPhase();
    }

    private void DropDragged()
    {
        var tower = dndTower!;
        var info = sInfo;
        if (info is null || !info.HasValidPoint() || !info.AvailableForBuild() || !info.CanBuildTower(tower.prefabID))
        {
            GameControl.InvalidAction(InvalidBuildPointText);
            _ExitDragNDropPhase();
            return;
        }

        var cost = tower.GetCost(-1);
        if (!RscManager.HasSufficientRsc(cost))
        {
            GameControl.InvalidAction(InsufficientRscText);
            _ExitDragNDropPhase();
            return;
        }

        RscManager.SpendRsc(cost);
        SelectControl.ClearUnit();
        if (freeFormMode || info.platform is null)
            _AddTower(tower, CreatePlatformForTower(tower, gridSize), 0);
        else
            _AddTower(tower, info.platform, info.nodeID);
        tower.Build(false);
        dndTower = null;
        dndCooldown = (float)Time.GameSeconds;
    }

    private static string TemplateName(UnitTower t) => t.unitName.Length > 0 ? t.unitName : t.GameObject.Name;
}

using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Perks;
using Redoubt.Game.Units;
using Redoubt.Game.Replays;

namespace Redoubt.Game.Building;

public partial class TowerManager
{
    [RuntimeState]
    public List<UnitTower> rscBuffTowerList = new();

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
        if (prefab is null || ReplayPlayback.RefusesPlayer)
            return null;
        ReplayRecorder.Note(ReplayCommandKind.Build, prefab.prefabID, ReplayRecorder.PlatformIndex(World, platform), nodeID, freePos);
        if (!CanBeBuilt(prefab))
            return null;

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

            // Nor may a paid build close the creeps' last way across, whoever calls: only mines,
            // which creeps walk over, go where a tower would trap them.
            if (node is not null && platform is not null && !prefab.IsMine() && !platform.CheckForNode(nodeID))
            {
                Log.Info("Build point would block the path");
                GameControl.InvalidAction(CannotBuildHereText);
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
        var grid = UnitGrid.For(ref towerGrid, activeTowerList);
        activeTowerList.Add(tower);
        grid.Added(tower);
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
        ReserveShots(tower);
    }

    public static void RemoveTower(UnitTower tower) => instance?._RemoveTower(tower);

    public void _RemoveTower(UnitTower tower)
    {
        var grid = UnitGrid.For(ref towerGrid, activeTowerList);
        if (activeTowerList.Remove(tower))
            grid.Removed(tower);
        supportTowerList.Remove(tower);

        // A resource-buff tower destroyed by creeps must stop paying its bonus too, not only a sold one.
        rscBuffTowerList.Remove(tower);
        UnitTower.RemoveTower(tower);
        ForgetShots(tower);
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
}

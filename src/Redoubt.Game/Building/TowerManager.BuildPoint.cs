/*
 * Turns a screen point into a SelectInfo telling whether and where a tower can go. In free-form
 * mode a ray against the terrain gives the point, and a sphere query refuses it when something
 * else is too near. Otherwise the ray must hit a build platform, and the node nearest the hit is
 * taken. Calls with a positive ID share one remembered result in static fields.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

public partial class TowerManager
{
    public static SelectInfo? sInfo;
    public static int lastSelectID = -1;

    // Reused by the sphere queries so placement checks allocate nothing per frame.
    private static readonly List<Collider> colliderBuffer = new();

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
            // The refusal keeps the hit point, so HasWorldPoint is true while HasValidPoint is
            // false.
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
            // With ID 3 over node 12, repeated calls get the same object, its buildable list as
            // first computed; node 13 or ID 4 makes a new one.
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
            // Without this the ground at the hit point, or the dragged tower's own colliders,
            // would count as an obstacle.
            if (go.Layer == terrain || go.Transform == dragged.Transform || go.Transform.IsChildOf(dragged.Transform))
                continue;
            blocked = true;
            break;
        }

        // The buffer is static and shared with _PreBuildTower; emptying it drops the references to
        // scene colliders.
        list.Clear();
        return blocked;
    }
}

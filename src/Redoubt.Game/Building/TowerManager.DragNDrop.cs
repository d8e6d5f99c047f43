/*
 * Lets the player drag a new tower with the pointer and build it on release. _CreateDragNDropTower
 * makes a preview copy, held in dndTower; OnFrame moves it as the pointer moves, keeps the build
 * point in sInfo, and ends the drag on a left release or a right press. DropDragged builds the
 * copy at that point, or rejects it through _ExitDragNDropPhase, which destroys it. Both endings
 * clear dndTower and stamp dndCooldown.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Replays;

namespace Redoubt.Game.Building;

public partial class TowerManager
{
    private const float DnDDelay = 0.15f;
    private const float DnDFallbackDistance = 15f;

    public static int dndInstanceID;

    [RuntimeState]
    public Vector3 lastDnDCursorPos;

    [RuntimeState]
    public UnitTower? dndTower;
    /// <summary>
    /// Two clocks share this field: the start of a drag stamps real time, which OnFrame compares,
    /// and the end stamps game time, which InDragNDropPhase compares once dndTower is null.
    /// </summary>
    public static float dndCooldown;
    private bool dndNeedsUpdate;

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
        // Forces the first placement even when the cursor is still where the previous drag left
        // it.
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

        // Pointer and buttons are ignored for the first 0.15 real seconds: in a drag begun at
        // 10.0, a release at 10.1 drops nothing, while one at 10.2 does.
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
                // With no world point under the pointer, the tower floats 15 units along the
                // camera ray; normalising keeps that distance whatever the length of the
                // direction.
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

        if (ReplayPlayback.RefusesPlayer)
        {
            _ExitDragNDropPhase();
            return;
        }

        var onPlatform = !freeFormMode && info.platform is not null;
        // On a platform the replay gets the platform's index and the node, with a default
        // position; otherwise it gets index -1, node 0 and the tower's own position.
        ReplayRecorder.Note(ReplayCommandKind.Build, tower.prefabID, onPlatform ? ReplayRecorder.PlatformIndex(World, info.platform) : -1, onPlatform ? info.nodeID : 0, onPlatform ? default : tower.GetPos());
        RscManager.SpendRsc(cost);
        SelectControl.ClearUnit();
        if (freeFormMode || info.platform is null)
            _AddTower(tower, CreatePlatformForTower(tower, gridSize), 0);
        else
            _AddTower(tower, info.platform, info.nodeID);
        tower.Build(false);
        // The dragged copy itself is now the built tower, so the drag ends here and not through
        // _ExitDragNDropPhase, which would destroy it.
        dndTower = null;
        dndCooldown = (float)Time.GameSeconds;
    }
}

using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Paths;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Units;

/// <summary>An enemy unit that walks a path towards the destination.</summary>
public class UnitCreep : Unit
{
    public Path? path;
    public int wpIdx;
    public int subWpIdx;
    public bool flying;
    public float pathOffset;
    public List<Vector3> altPath = new();
    public bool reverse;
    public List<Vector3> subPath = new();
    public List<Path> prevPathList = new();
    public Vector3 lastTargetPos;
    public Vector3 targetPos;

    public override _UnitType GetUnitType() => _UnitType.Creep;

    public override bool IsCreep() => true;

    public override UnitCreep? GetCreep() => this;

    public override bool IsFlying() => flying;

    public override float GetPathDist() => path?.cachedDistToEnd ?? 0f;

    public override int GetWPIdx() => wpIdx;

    public override int GetSubWPIdx() => subWpIdx;

    public Vector3 GetTargetPos() => targetPos;

    public Vector3 GetLastTargetPos() => lastTargetPos;

    /// <summary>A flyer that crosses platforms in a straight line instead of the ground route.</summary>
    public bool EnableBypass() => flying && AStar.EnableFlyingBypass();

    /// <summary>Sets the route the next re-route takes instead of searching one.</summary>
    public void SetAlternatePath(List<Vector3> list) => altPath = list;

    /// <summary>Takes a fresh route through the current platform section after its routes changed.</summary>
    public void ForceAltPath()
    {
        if (subPath.Count == 0 || EnableBypass() || path is null || (uint)wpIdx >= (uint)path.GetWPCount())
            return;
        var sec = path.GetWpSec(wpIdx);
        if (!sec.isPlatform)
            return;

        var route = altPath.Count > 0 ? altPath : sec.GetPathForUnit(this, !reverse, -1);
        if (route.Count == 0)
            return;
        var old = subWpIdx;
        subPath = new List<Vector3>(route);
        subWpIdx = old > 1 ? 1 : 0;
        var grid = sec.platform?.GetGridSize() ?? 1f;
        if (subPath.Count > 1 && Vector3.Distance(subPath[1], Transform.Position) > grid)
            subWpIdx = 0;
        if (subWpIdx >= subPath.Count)
            subWpIdx = subPath.Count - 1;
        altPath = new List<Vector3>();
    }

    /// <summary>Turns back along the path (its way ahead has closed).</summary>
    public void Reverse()
    {
        Log.Info("Reverse");
        reverse = true;
        if ((uint)subWpIdx < (uint)subPath.Count)
            lastTargetPos = subPath[subWpIdx];

        // Keeps the creep on its own side of the lane in the new direction.
        pathOffset = -pathOffset;
        MoveReverseReachWaypoint();
    }

    /// <summary>One step back: the previous point, else the previous section, else the path walked before.</summary>
    public void MoveReverseReachWaypoint()
    {
        subWpIdx -= 1;
        if (subWpIdx >= 0 || path is null)
            return;

        wpIdx -= 1;
        var changedPath = false;
        if (wpIdx < 0)
        {
            if (prevPathList.Count == 0)
            {
                // Back at the very start with nowhere further to go: wait there.
                wpIdx = 0;
                subWpIdx = 0;
                return;
            }

            path.OnCreepExit(this);
            path = prevPathList[^1];
            prevPathList.RemoveAt(prevPathList.Count - 1);
            path.OnCreepEnter(this);
            wpIdx = path.GetWPCount() - 1;
            changedPath = true;
        }

        if (changedPath && path.HasBranchingPlatformEnd())
        {
            var route = path.GetWpSec(wpIdx).GetPathForUnit(this, false, -1);
            route.Reverse();
            subPath = route;
        }
        else
        {
            subPath = path.GetWP(wpIdx, EnableBypass());
        }

        subWpIdx = Math.Max(0, subPath.Count - 1);
    }
}

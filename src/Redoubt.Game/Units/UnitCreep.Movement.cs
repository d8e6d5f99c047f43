using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Units;

public partial class UnitCreep
{
    // Distance at which a point counts as reached.
    private const float ReachDistance = 0.05f;

    [RuntimeState]
    public Path? path;

    [RuntimeState]
    public int wpIdx;

    [RuntimeState]
    public int subWpIdx;

    /// <summary>Flies: only anti-air and all-target towers reach it, and it may cross platforms straight.</summary>
    public bool flying;

    [RuntimeState]
    public float pathOffset;

    [RuntimeState]
    public List<Vector3> altPath = new();

    [RuntimeState]
    public bool reverse;

    [RuntimeState]
    public List<Vector3> subPath = new();

    // The creep's own route list for re-routes (null once given away), and a second one the next
    // re-route searches into: a route found takes the creep's place and the old list becomes the spare.
    private List<Vector3>? ownRoute;
    private List<Vector3>? spareRoute;

    [RuntimeState]
    public List<Path> prevPathList = new();

    [RuntimeState]
    public Vector3 lastTargetPos;

    [RuntimeState]
    public Vector3 targetPos;

    /// <summary>Turns to face the way it walks.</summary>
    public bool faceTravelingDir = true;

    /// <summary>Faces the new way at once instead of turning at rotateSpeed.</summary>
    public bool snapToDir = true;

    /// <summary>How fast the creep turns to face the way it walks.</summary>
    public float rotateSpeed = 12.0f;

    /// <summary>How the creep keeps its sideways lane: none, a fixed offset, or one that follows the path’s bends.</summary>
    public _PathOffsetMode pathOffsetMode = _PathOffsetMode.AlignToPath;

    [RuntimeState]
    public Vector3 pathOffsetV;

    [RuntimeState]
    public float currentSpeed;

    [RuntimeState]
    public Vector3 lastPathOffsetV;

    [RuntimeState]
    public float speedMultiplier = 1;
    private bool warnedNoPath;
    private bool warnedNoSubPath;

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

        var old = subWpIdx;
        if (altPath.Count > 0)
        {
            subPath = OwnRoute(altPath);
        }
        else
        {
            // Searched straight into the spare list, so the route is not copied again.
            var spare = spareRoute ?? new List<Vector3>();
            spare.Clear();
            sec.PathForUnitInto(this, !reverse, -1, spare);
            spareRoute = spare;
            if (spare.Count == 0)
                return;
            spareRoute = ownRoute;
            ownRoute = spare;
            subPath = spare;
        }

        subWpIdx = old > 1 ? 1 : 0;
        var grid = sec.platform?.GetGridSize() ?? 1f;
        if (subPath.Count > 1 && Vector3.Distance(subPath[1], Transform.Position) > grid)
            subWpIdx = 0;
        if (subWpIdx >= subPath.Count)
            subWpIdx = subPath.Count - 1;
        if (altPath.Count > 0)
            altPath = new List<Vector3>();
    }

    /// <summary>
    /// A copy of <paramref name="route"/> in the creep's own route list, reused from one re-route
    /// to the next; once handed on to a spawned creep the list is that creep's, and a new one is made.
    /// </summary>
    private List<Vector3> OwnRoute(List<Vector3> route)
    {
        var own = ownRoute;
        if (own is null || ReferenceEquals(own, route))
            own = ownRoute = new List<Vector3>(route.Count);
        own.Clear();
        own.AddRange(route);
        return own;
    }

    /// <summary>Turns back along the path (its way ahead has closed).</summary>
    public void Reverse()
    {
        // A flyer that bypasses platforms never takes their ground routes, so a closed route
        // does not stop it; turned back, it would wait at the start for ever, since such a
        // flyer never walks on again (see Move).
        if (EnableBypass())
            return;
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

    public override float GetCreepSpeedMul() => speedMultiplier;

    /// <summary>Answers the index of the point being walked to, not a distance; targeting ranks by it.</summary>
    public override float GetDistToNextWP() => subWpIdx;

    public override float GetDistToTargetPos() => Vector3.Distance(GetPos(), targetPos);

    // ---------------------------------------------------------------- starting a walk

    /// <summary>
    /// Starts the creep on path <paramref name="p"/> at section <paramref name="wpIndex"/>, walking to
    /// point <paramref name="subWpIndex"/> of <paramref name="sPath"/> (the section's own points when
    /// none is given); placed at the path's start when <paramref name="resetPos"/> is set.
    /// </summary>
    public void Init(int waveIndex, Path? p, int wpIndex = 0, int subWpIndex = 0, bool resetPos = true, bool rr = false, List<Path>? prevP = null, List<Vector3>? sPath = null)
    {
        // A pooled creep starts clean: nothing of its previous life may carry over.
        ResetForNewLife();

        waveIdx = waveIndex;
        wpIdx = Math.Max(wpIndex, 0);
        subWpIdx = Math.Max(subWpIndex, 0);
        reverse = rr;
        if (prevP is not null)
            prevPathList = prevP;
        else
            prevPathList.Clear();
        if (path is not null && path != p)
            path.OnCreepExit(this);
        path = p;
        path?.OnCreepEnter(this);

        var bypass = EnableBypass();
        if (sPath is not null)
            subPath = sPath;
        else if (p is not null && wpIdx < p.GetWPCount())
            subPath = SectionPoints(p, wpIdx, bypass);
        else
            subPath = new List<Vector3>();

        var dyn = p?.dynamicOffset ?? 0f;
        switch (pathOffsetMode)
        {
            case _PathOffsetMode.AlignToPath:
                pathOffset = Rand.Range(-dyn, dyn);
                if (subPath.Count > 0)
                    lastTargetPos = subPath[Math.Min(subWpIdx, subPath.Count - 1)];
                pathOffsetV = Vector3.Zero;
                GetPathOffset();
                break;
            case _PathOffsetMode.Simple:
                {
                    var x = Rand.Range(-dyn, dyn);
                    var z = Rand.Range(-dyn, dyn);
                    pathOffsetV = new Vector3(x, 0, z);
                    break;
                }

            default:
                pathOffsetV = Vector3.Zero;
                pathOffset = 0;
                break;
        }

        if (resetPos && p is not null && p.GetWPCount() > 0)
            PlaceAtStart(p, bypass);

        var t = Transform;
        lastTargetPos = t.Position;
        targetPos = subPath.Count > 0 ? subPath[Math.Min(subWpIdx, subPath.Count - 1)] + pathOffsetV : t.Position;
        hp = GetFullHP();
        sh = GetFullSH();
        UpdateColor(sh > 0);
        cooldown = GetCooldown();

        effectSpawn.Spawn(t.Position, t.Rotation);
        AudioManager.PlaySound(soundSpawn, 1f, t.Position);
        AnimReset();
        AnimPlaySpawn();
        Vornel.OnNewUnit(this);
    }

    private void ResetForNewLife()
    {
        gone = false;
        warnedNoPath = false;
        warnedNoSubPath = false;
        if (allEffectList.Count > 0 || IsStunned())
            ClearAllEffect();
        if (supportTgtList.Count > 0)
            SupportClearAllTarget();
        supportSrcList.Clear();
        altPath = altPath.Count > 0 ? new List<Vector3>() : altPath;
        attackTarget = null;
        attackLimitPerStopCounter = 0;
        stopToAttackCD = 0;
        lastAttackTime = float.NegativeInfinity;
        speedMultiplier = 1;
        currentSpeed = 0;
        shStagger = 0;
        lastStunnedTime = 0;
    }

    private void PlaceAtStart(Path p, bool bypass)
    {
        var t = Transform;
        t.Position = FirstPointOf(p, 0, bypass) + pathOffsetV;
        if (faceTravelingDir && p.GetWPCount() > 1)
            t.LookAt(FirstPointOf(p, 1, bypass) + pathOffsetV);
    }

    // Point sections hand out a fresh one-point list each time they are asked; the section's
    // own list holds the same point and costs nothing, so walking allocates nothing.
    private static List<Vector3> SectionPoints(Path p, int idx, bool bypass)
    {
        var sec = p.GetWpSec(idx);
        return sec.isPlatform ? p.GetWP(idx, bypass) : sec.wpList;
    }

    private static Vector3 FirstPointOf(Path p, int idx, bool bypass)
    {
        var list = SectionPoints(p, idx, bypass);
        return list.Count > 0 ? list[0] : p.GetWpSec(idx).GetEntryPoint();
    }

    private static Vector3 LastPointOf(Path p, int idx, bool bypass)
    {
        var list = SectionPoints(p, idx, bypass);
        return list.Count > 0 ? list[^1] : p.GetWpSec(idx).GetExitPoint(p.nextShortestIdx);
    }

    // ---------------------------------------------------------------- lane offset

    /// <summary>In the align-to-path mode, recomputes the lane offset for the point being walked to.</summary>
    public void ResetPathOffset()
    {
        if (pathOffsetMode == _PathOffsetMode.AlignToPath)
            GetPathOffset();
    }

    /// <summary>
    /// The lane offset at the point being walked to: sideways to the mean of the directions into
    /// and out of it, widened at corners (up to about √2 at a right angle) so the lane stays parallel.
    /// </summary>
    private void GetPathOffset()
    {
        lastPathOffsetV = pathOffsetV;
        if (subPath.Count == 0)
            return;
        var cur = subPath[Math.Clamp(subWpIdx, 0, subPath.Count - 1)];
        var next = NextPoint(cur);

        var d1 = FlatDir(cur - lastTargetPos);
        var d2 = FlatDir(next - cur);
        var b = FlatDir(d1 + d2);
        var a = AngleDeg(d1, d2);
        pathOffsetV = new Vector3(-b.Z, 0, b.X) * pathOffset * (1 + (0.4142f * Math.Min(1f, a / 90f)));
    }

    // The point after the current one in the walking direction, or the current one at the end.
    private Vector3 NextPoint(Vector3 cur)
    {
        var bypass = EnableBypass();
        if (!reverse)
        {
            if (subWpIdx + 1 < subPath.Count)
                return subPath[subWpIdx + 1];
            if (path is null)
                return cur;
            if (wpIdx + 1 < path.GetWPCount())
                return FirstPointOf(path, wpIdx + 1, bypass);
            if (path.IsEnd())
                return cur;
            var nextP = bypass ? path.GetNextShortestPathFlying() : path.GetNextShortestPath();
            return nextP is null ? cur : nextP.GetFirstWP();
        }

        if (subWpIdx - 1 >= 0 && subWpIdx - 1 < subPath.Count)
            return subPath[subWpIdx - 1];
        if (path is not null && wpIdx - 1 >= 0 && wpIdx - 1 < path.GetWPCount())
            return FirstPointOf(path, wpIdx - 1, bypass);
        if (prevPathList.Count > 0)
        {
            var pp = prevPathList[^1];
            if (pp.GetWPCount() > 0)
                return LastPointOf(pp, pp.GetWPCount() - 1, bypass);
        }

        return cur;
    }

    private static Vector3 FlatDir(Vector3 v)
    {
        v.Y = 0;
        var len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    private static float AngleDeg(Vector3 a, Vector3 b)
    {
        if (a == Vector3.Zero || b == Vector3.Zero)
            return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>The heading (degrees about the vertical) from the last point reached to the one being walked to.</summary>
    public float GetMoveAngle()
    {
        var d = targetPos - lastTargetPos;
        return MathUtil.Wrap360(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg);
    }

    // ---------------------------------------------------------------- moving

    private void Move()
    {
        if (path is null)
        {
            if (!warnedNoPath)
            {
                warnedNoPath = true;
                Log.Warning("path is null?    " + subPath.Count.ToString(CultureInfo.InvariantCulture));
            }

            return;
        }

        if (reverse && path.hasValidDestination && !EnableBypass())
            ClearReverse();

        if (subPath.Count == 0)
        {
            if (!warnedNoSubPath)
            {
                warnedNoSubPath = true;
                Log.Warning("no subpath?");
            }

            return;
        }

        if (subWpIdx >= subPath.Count)
        {
            Log.Warning("subWpIdx exceed subpath length?");
            subWpIdx = subPath.Count - 1;
            return;
        }

        if (subWpIdx < 0)
            subWpIdx = 0;

        targetPos = subPath[subWpIdx] + pathOffsetV;
        var t = Transform;
        var pos = t.Position;
        var dist = Vector3.Distance(pos, targetPos);
        if (dist >= ReachDistance)
        {
            currentSpeed = GetSpeed();
            var step = Math.Min(currentSpeed * Time.DeltaTime, dist);

            // An effect may drive the speed below zero; a creep then stands, it does not walk backwards.
            if (step > 0)
                t.Position = pos + ((targetPos - pos) / dist * step);
        }
        else
        {
            lastTargetPos = subPath[subWpIdx];
            if (!reverse)
            {
                if (ReachWaypoint())
                    return;
            }
            else
            {
                MoveReverseReachWaypoint();
            }

            if (pathOffsetMode == _PathOffsetMode.AlignToPath)
                GetPathOffset();
        }

        AnimPlayMove(currentSpeed);
    }

    // Walking forward past a point: the next point, the next section, or the next path. True
    // when the creep arrived at the destination.
    private bool ReachWaypoint()
    {
        subWpIdx += 1;
        if (subWpIdx < subPath.Count)
            return false;

        subWpIdx = 0;
        wpIdx += 1;
        if (wpIdx >= path!.GetWPCount())
        {
            wpIdx = 0;
            if (path.IsEnd())
            {
                ReachDestination();
                return true;
            }

            var nextP = EnableBypass() ? path.GetNextShortestPathFlying() : path.GetNextShortestPath();
            if (nextP is null || nextP.GetWPCount() == 0)
            {
                // A path that is no end but leads nowhere: the creep has come as far as it can.
                ReachDestination();
                return true;
            }

            path.OnCreepExit(this);
            prevPathList.Add(path);
            path = nextP;
            path.OnCreepEnter(this);
        }

        if (wpIdx < path.GetWPCount() && SectionPoints(path, wpIdx, false).Count > 0)
            subPath = SectionPoints(path, wpIdx, EnableBypass());
        return false;
    }

    /// <summary>Walks on after turning back: across a platform section it takes a fresh route toward the exit.</summary>
    public void ClearReverse()
    {
        reverse = false;

        // The creep may stand inside a platform section: the points it was walking back along
        // lead to the entry, and walking them forward would take it across towers. So it takes
        // the route from where it stands toward the exit, as at a branching end.
        if (path is not null && (uint)wpIdx < (uint)path.GetWPCount() && !EnableBypass())
        {
            var sec = path.GetWpSec(wpIdx);
            if (sec.isPlatform)
            {
                var route = sec.GetPathForUnit(this, true, -1);
                if (route.Count > 0)
                {
                    subPath = route;
                    subWpIdx = 0;
                }
            }
        }

        if (pathOffsetMode == _PathOffsetMode.AlignToPath)
            GetPathOffset();
    }
}

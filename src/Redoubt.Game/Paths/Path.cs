using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Paths;

/// <summary>
/// A waypoint path creeps walk. Paths link to next paths into routes that branch and merge
/// (or loop back to their own start); creeps take the shortest open branch, and builds that
/// would trap them are refused.
/// </summary>
public partial class Path : Component
{
    public static List<Path> individualPathList = new();
    public static List<List<Path>> completePathList = new();

    private static readonly List<UnitCreep> creepBuffer = new();
    private static bool initiated;

    [RuntimeState]
    public float cachedDistToEnd;

    [RuntimeState]
    public int nextShortestIdx;

    [RuntimeState]
    public int nextShortestIdxBypass;

    [RuntimeState]
    public List<bool> blockedEntryPoint = new();

    [RuntimeState]
    public List<int> blockedSec = new();

    [RuntimeState]
    public bool hasValidDestination = true;

    /// <summary>Greatest sideways lane offset a creep on this path picks at random.</summary>
    [Bounds(0, ContentLimits.MaxDistance)]
    public float dynamicOffset;

    /// <summary>Creeps that reach the end go round again instead of arriving.</summary>
    public bool loop;

    /// <summary>When looping, a creep jumps back to the first point instead of walking there.</summary>
    public bool warpToStart;

    /// <summary>The path’s points and build platforms, in walking order.</summary>
    public List<GameObject?> waypointTList = new();

    [RuntimeState]
    public List<WPSection> wpSecList = new();

    [RuntimeState]
    public List<Path> prevPath = new();

    /// <summary>Paths a creep may go on to at the end; none means the end is the destination.</summary>
    public List<Path?> nextPath = new();

    [RuntimeState]
    public List<float> cachedDistList = new();

    [RuntimeState]
    public float cachedDistance;

    [RuntimeState]
    public float cachedDistanceBypass;

    [RuntimeState]
    public List<UnitCreep> creepOnPath = new();

    /// <summary>Shows the path in a level editor. The game itself does not draw it.</summary>
    public bool showGizmo = true;

    /// <summary>Colour of the path in a level editor. The game itself does not draw it.</summary>
    public Color gizmoColor = Color.Blue;

    /// <summary>Size of the points in a level editor. The game itself does not draw it.</summary>
    public float pointRadius = 0.1f;

    static Path()
    {
        StaticState.Register(static () =>
        {
            individualPathList = new List<Path>();
            completePathList = new List<List<Path>>();
            creepBuffer.Clear();
            initiated = false;
        });
    }

    // ---------------------------------------------------------------- state tests

    public bool IsStart() => prevPath.Count == 0;

    public bool IsEnd() => loop || nextPath.Count == 0;

    public bool IsBlocked() => blockedSec.Count > 0;

    public bool IsSecBlocked(int idx) => blockedSec.Contains(idx);

    public bool IsEntryBlocked(Path prevP)
    {
        var i = prevPath.IndexOf(prevP);
        return i >= 0 && i < blockedEntryPoint.Count && blockedEntryPoint[i];
    }

    public bool HasBranchingPlatformEnd() => wpSecList.Count > 0 && wpSecList[^1].branch;

    // ---------------------------------------------------------------- waypoints

    public int GetWPCount() => wpSecList.Count;

    public WPSection GetWpSec(int idx) => wpSecList[idx];

    /// <summary>The points of section <paramref name="idx"/> toward the chosen next path.</summary>
    public List<Vector3> GetWP(int idx, bool bypass = false) => wpSecList[idx].GetWaypointList(nextShortestIdx, bypass);

    // A path left without waypoints (its references broke) still answers: a group sent down it
    // starts where the path object stands, and its creeps wait there as creeps on such a path do.
    public Vector3 GetSpawnPoint() => wpSecList.Count > 0 ? wpSecList[0].GetEntryPoint() : GetFirstWP();

    public Vector3 GetFirstWP() => waypointTList.Count > 0 && waypointTList[0] is { } w ? w.Transform.Position : Transform.Position;

    /// <summary>Where the path ends toward next path <paramref name="idx"/>.</summary>
    public Vector3 GetLastWP(int idx = 0)
    {
        if (HasBranchingPlatformEnd())
            return wpSecList[^1].GetExitPoint(idx);
        var last = waypointTList.Count > 0 ? waypointTList[^1] : null;
        return last is null ? Transform.Position : last.Transform.Position;
    }

    public Path? GetNextShortestPath() => (uint)nextShortestIdx < (uint)nextPath.Count ? nextPath[nextShortestIdx] : null;

    public Path? GetNextShortestPathFlying() => (uint)nextShortestIdxBypass < (uint)nextPath.Count ? nextPath[nextShortestIdxBypass] : null;

    // ---------------------------------------------------------------- drawing

    /// <summary>Every point of the path in walking order, for the path line.</summary>
    public List<Vector3> GetAllWaypointList()
    {
        var list = new List<Vector3>();
        AppendAllWaypoints(list);
        return list;
    }

    internal void AppendAllWaypoints(List<Vector3> list)
    {
        if (wpSecList.Count == 0)
            return;
        list.Add(wpSecList[0].GetExitPoint(0));
        for (var i = 1; i < wpSecList.Count; i++)
        {
            var sec = wpSecList[i];
            list.Add(sec.GetEntryPoint());
            if (sec.isPlatform)
                list.AddRange(sec.GetRoute(nextShortestIdx));
        }
    }

    /// <summary>Authoring aid: the path's children, in order, become its waypoints.</summary>
    public void FillWP()
    {
        if (initiated)
            return;
        waypointTList.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
            waypointTList.Add(Transform.GetChild(i).GameObject);
    }
}

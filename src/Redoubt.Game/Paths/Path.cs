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
public class Path : Component
{
    public static List<Path> individualPathList = new();
    public static List<List<Path>> completePathList = new();

    private static readonly List<UnitCreep> creepBuffer = new();
    private static bool initiated;

    public float cachedDistToEnd;
    public int nextShortestIdx;
    public int nextShortestIdxBypass;
    public List<bool> blockedEntryPoint = new();
    public List<int> blockedSec = new();
    public bool hasValidDestination = true;
    [Bounds(0, ContentLimits.MaxDistance)]
    public float dynamicOffset;
    public bool loop;
    public bool warpToStart;
    public List<GameObject?> waypointTList = new();
    public List<WPSection> wpSecList = new();
    public List<Path> prevPath = new();
    public List<Path?> nextPath = new();
    public List<float> cachedDistList = new();
    public float cachedDistance;
    public float cachedDistanceBypass;
    public List<UnitCreep> creepOnPath = new();
    public bool showGizmo = true;
    public Color gizmoColor = Color.Blue;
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

    // ---------------------------------------------------------------- level set-up

    /// <summary>Level set-up of every path; the game controller calls it when the play scene starts.</summary>
    public static void Init()
    {
        individualPathList.Clear();
        completePathList.Clear();
        initiated = true;

        var scene = new List<Path>();
        World.Current.FindObjectsOfType(scene);

        // Bad level data is repaired before anything links to it: missing waypoints dropped,
        // paths without any left out, dangling links and link cycles cut, each with a warning.
        var usable = new List<Path>(scene.Count);
        foreach (var p in scene)
        {
            if (p.CleanWaypoints())
                usable.Add(p);
        }

        // Links and closures are rebuilt from scratch, so setting up a level again does not
        // pile up previous-path entries.
        foreach (var p in usable)
        {
            p.prevPath.Clear();
            p.blockedEntryPoint.Clear();
            p.blockedSec.Clear();
        }

        foreach (var p in usable)
            p.CleanNextPath(usable);
        BreakCycles(usable);

        var gridSize = Redoubt.Game.Building.TowerManager.GetGridSize();
        foreach (var p in usable)
        {
            p.Setup(gridSize);
            individualPathList.Add(p);
        }

        foreach (var p in individualPathList)
        {
            if (p.IsStart())
                p.SetupLinkRecursively(new List<Path>());
        }

        UpdateDistToEndOnAllPath();
        if (AStar.EnableFlyingBypass())
            UpdateBypassRouteOnAllPath();
    }

    private bool CleanWaypoints()
    {
        var dropped = waypointTList.RemoveAll(static w => w is null || !w.IsAlive);
        if (dropped > 0)
            Log.Warning($"Path '{Name}': {dropped} empty waypoint entr{(dropped == 1 ? "y" : "ies")} dropped.");
        if (waypointTList.Count == 0)
        {
            Log.Warning($"Path '{Name}' has no waypoints; it is left out of the level.");
            return false;
        }

        return true;
    }

    private void CleanNextPath(List<Path> usable)
    {
        for (var i = nextPath.Count - 1; i >= 0; i--)
        {
            var n = nextPath[i];
            if (n is not null && n.IsAlive && usable.Contains(n))
                continue;
            var what = n is null || !n.IsAlive ? "an empty entry" : $"'{n.Name}', which has no waypoints";
            Log.Warning($"Path '{Name}': next path {i} is {what}; the link is dropped.");
            nextPath.RemoveAt(i);
        }
    }

    // Links between paths must not come back round except through a looping path; a cycle
    // would send route building, distances and the validity checks round for ever.
    private static void BreakCycles(List<Path> paths)
    {
        var state = new Dictionary<Path, int>();
        var stack = new List<Path>();
        foreach (var p in paths)
        {
            if (!state.ContainsKey(p))
                Visit(p, state, stack);
        }
    }

    private static void Visit(Path p, Dictionary<Path, int> state, List<Path> stack)
    {
        state[p] = 1;
        stack.Add(p);
        if (!p.loop)
        {
            for (var i = 0; i < p.nextPath.Count; i++)
            {
                var n = p.nextPath[i]!;
                state.TryGetValue(n, out var s);
                if (s == 1)
                {
                    var chain = new List<string>();
                    for (var k = stack.IndexOf(n); k < stack.Count; k++)
                        chain.Add(stack[k].Name);
                    chain.Add(n.Name);
                    Log.Warning($"Path '{p.Name}': its next path '{n.Name}' closes a cycle ({string.Join(" -> ", chain)}) on paths that do not loop; the link is dropped.");
                    p.nextPath.RemoveAt(i);
                    i--;
                }
                else if (s == 0)
                {
                    Visit(n, state, stack);
                }
            }
        }

        stack.RemoveAt(stack.Count - 1);
        state[p] = 2;
    }

    private void Setup(float gridSize)
    {
        dynamicOffset = MathF.Min(dynamicOffset, gridSize * 0.45f);
        wpSecList.Clear();
        cachedDistList.Clear();

        if (!loop)
        {
            for (var i = 0; i < nextPath.Count; i++)
            {
                var n = nextPath[i]!;
                n.prevPath.Add(this);
                n.blockedEntryPoint.Add(false);
            }
        }

        var last = waypointTList.Count - 1;
        for (var i = 0; i <= last; i++)
        {
            var wp = waypointTList[i]!;
            var platform = wp.Layer == Vornel.GetLayerPlatform() ? wp.GetComponent<BuildPlatform>() : null;
            if (platform is null)
            {
                wpSecList.Add(new WPSection(i, this, wp));
            }
            else if (i > 0 && i < last)
            {
                wpSecList.Add(new WPSection(i, this, platform, Pos(i - 1), Pos(i + 1)));
                platform.AddPath(this);
            }
            else if (i > 0 && i == last && nextPath.Count > 0)
            {
                var exits = new List<Vector3>(nextPath.Count);
                for (var k = 0; k < nextPath.Count; k++)
                    exits.Add(nextPath[k]!.GetFirstWP());
                wpSecList.Add(new WPSection(i, this, platform, Pos(i - 1), exits));
                platform.AddPath(this);
            }
            else
            {
                wpSecList.Add(new WPSection(i, this, wp));
            }
        }

        UpdateDistance(false);
        UpdateDistance(true);
    }

    private Vector3 Pos(int i) => waypointTList[i]!.Transform.Position;

    private void SetupLinkRecursively(List<Path> list)
    {
        list.Add(this);
        if (loop || nextPath.Count == 0)
        {
            completePathList.Add(list);
            return;
        }

        for (var i = 0; i < nextPath.Count; i++)
        {
            var n = nextPath[i]!;
            if (n == this || list.Contains(n))
                continue;
            n.SetupLinkRecursively(new List<Path>(list));
        }
    }

    // ---------------------------------------------------------------- static queries

    public static List<List<Path>> GetCompletePathList() => completePathList;

    /// <summary>In play, the first path of every complete route; before set-up, the paths no other path leads to.</summary>
    public static List<Path> GetAllStartingPath()
    {
        var result = new List<Path>();
        if (initiated)
        {
            foreach (var route in completePathList)
                result.Add(route[0]);
            return result;
        }

        var all = new List<Path>();
        World.Current.FindObjectsOfType(all);
        foreach (var p in all)
        {
            var isNext = false;
            foreach (var other in all)
            {
                if (other != p && other.nextPath.Contains(p))
                {
                    isNext = true;
                    break;
                }
            }

            if (!isNext)
                result.Add(p);
        }

        return result;
    }

    /// <summary>The start paths from which <paramref name="path"/> can be reached, appended to <paramref name="list"/>.</summary>
    public static List<Path> GetAllStartingPathOfPath(Path path, List<Path>? list = null)
    {
        list ??= new List<Path>();
        if (path.IsStart())
        {
            if (!list.Contains(path))
                list.Add(path);
            return list;
        }

        for (var i = 0; i < path.prevPath.Count; i++)
            GetAllStartingPathOfPath(path.prevPath[i], list);
        return list;
    }

    /// <summary>
    /// The path creeps on <paramref name="path"/> should take next: the one on the shortest open
    /// complete route through it (the first listed route wins ties), or none.
    /// </summary>
    public static Path? GetNextShortestPath(Path path, bool bypass)
    {
        List<Path>? best = null;
        var bestIdx = -1;
        var bestSum = 0f;
        for (var r = 0; r < completePathList.Count; r++)
        {
            var route = completePathList[r];
            var p = route.IndexOf(path);
            if (p < 0)
                continue;

            var sum = 0f;
            var abandoned = false;
            for (var c = p; c < route.Count - 1; c++)
            {
                var cur = route[c];
                var nxt = route[c + 1];
                if (!bypass && (nxt.IsBlocked() || nxt.IsEntryBlocked(cur)))
                {
                    abandoned = true;
                    break;
                }

                var exit = 0;
                if (cur.HasBranchingPlatformEnd())
                {
                    exit = cur.nextPath.IndexOf(nxt);
                    sum += cur.GetDistance(false, exit, bypass);
                }

                sum += Vector3.Distance(cur.GetLastWP(exit), nxt.GetFirstWP());

                // A branching path in the middle of a route is counted here and again as the
                // current path of the next pair; the choice has always been made that way.
                var k2 = 0;
                if (nxt.HasBranchingPlatformEnd() && c + 1 < route.Count - 1)
                    k2 = nxt.nextPath.IndexOf(route[c + 2]);
                sum += nxt.GetDistance(false, k2, bypass);
            }

            if (abandoned)
                continue;
            if (best is null || sum < bestSum)
            {
                best = route;
                bestIdx = p;
                bestSum = sum;
            }
        }

        if (best is null || bestIdx + 1 >= best.Count)
            return null;
        var follow = best[bestIdx + 1];
        return follow == path ? null : follow;
    }

    /// <summary>Refreshes the next-path choices (re-routing creeps at branching ends), validity and distances of every path.</summary>
    public static void UpdateDistToEndOnAllPath()
    {
        for (var i = 0; i < individualPathList.Count; i++)
        {
            var path = individualPathList[i];
            if (path.nextPath.Count <= 1)
                continue;
            var next = GetNextShortestPath(path, false);
            // With every way closed there is no better choice; keep the current one rather
            // than point at no path at all.
            var idx = next is null ? -1 : path.nextPath.IndexOf(next);
            if (idx >= 0 && idx != path.nextShortestIdx)
            {
                path.nextShortestIdx = idx;
                path.UpdateCreepPathInBranchingPlatformEnd();
            }
        }

        for (var i = 0; i < individualPathList.Count; i++)
        {
            var path = individualPathList[i];
            path.hasValidDestination = HasValidDestination(path, null);
            path.cachedDistToEnd = path.CalculateDistToEnd(0f);
        }
    }

    public static void UpdateBypassRouteOnAllPath()
    {
        for (var i = 0; i < individualPathList.Count; i++)
        {
            var path = individualPathList[i];
            if (path.nextPath.Count <= 1)
                continue;
            var next = GetNextShortestPath(path, true);
            var idx = next is null ? -1 : path.nextPath.IndexOf(next);
            if (idx >= 0)
                path.nextShortestIdxBypass = idx;
        }
    }

    /// <summary>Whether an open chain of paths leads from <paramref name="path"/> to an end, not passing the ignored paths.</summary>
    public static bool HasValidDestination(Path path, List<Path>? ignoreList)
    {
        if (path.IsBlocked())
            return false;
        if (path.IsEnd())
            return true;
        for (var i = 0; i < path.nextPath.Count; i++)
        {
            var n = path.nextPath[i];
            if (n is null || (ignoreList is not null && ignoreList.Contains(n)))
                continue;
            if (HasValidDestination(n, ignoreList))
                return true;
        }

        return false;
    }

    /// <summary>Whether creeps that would come onto <paramref name="path"/> can go another way at some earlier fork.</summary>
    public static bool HasAlternatePath(Path path, List<Path>? ignoreList)
    {
        if (path.IsStart())
            return false;
        for (var i = 0; i < path.prevPath.Count; i++)
        {
            var prev = path.prevPath[i];
            for (var j = 0; j < prev.nextPath.Count; j++)
            {
                var sib = prev.nextPath[j];
                if (sib is null || sib == path || (ignoreList is not null && ignoreList.Contains(sib)))
                    continue;
                if (sib.hasValidDestination && !sib.IsEntryBlocked(prev) && HasValidDestination(sib, ignoreList))
                    return true;
            }

            if (HasAlternatePath(prev, ignoreList))
                return true;
        }

        return false;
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

    // ---------------------------------------------------------------- distances

    /// <summary>Recomputes the ground length (with per-exit lengths for a branching end) or the bypass length.</summary>
    public void UpdateDistance(bool bypass)
    {
        if (bypass)
        {
            cachedDistanceBypass = 0f;
            for (var i = 1; i < wpSecList.Count; i++)
                cachedDistanceBypass += Vector3.Distance(wpSecList[i - 1].GetExitPoint(0), wpSecList[i].GetEntryPoint());
            return;
        }

        cachedDistance = 0f;
        cachedDistList.Clear();
        for (var i = 1; i < wpSecList.Count; i++)
        {
            var sec = wpSecList[i];
            cachedDistance += Vector3.Distance(wpSecList[i - 1].GetExitPoint(0), sec.GetEntryPoint());
            if (!sec.isPlatform)
                continue;
            if (!sec.branch)
            {
                cachedDistance += PolylineLength(sec.wpList);
                continue;
            }

            for (var k = 0; k < nextPath.Count; k++)
                cachedDistList.Add(cachedDistance + PolylineLength(sec.GetRoute(k)));
        }
    }

    private static float PolylineLength(List<Vector3> points)
    {
        var d = 0f;
        for (var i = 1; i < points.Count; i++)
            d += Vector3.Distance(points[i - 1], points[i]);
        return d;
    }

    public float GetDistance(bool recalculate = false, int nextPathIdx = -1, bool bypass = false)
    {
        if (recalculate)
            UpdateDistance(bypass);
        if (bypass)
            return cachedDistanceBypass;
        if (nextPathIdx < 0)
            nextPathIdx = nextShortestIdx;
        if (HasBranchingPlatformEnd() && (uint)nextPathIdx < (uint)cachedDistList.Count)
            return cachedDistList[nextPathIdx];
        return cachedDistance;
    }

    public float GetDistanceToEnd(bool recalculate = false)
    {
        if (recalculate)
            UpdateDistToEnd();
        return cachedDistToEnd;
    }

    public void UpdateDistToEnd() => cachedDistToEnd = CalculateDistToEnd(0f);

    /// <summary>Distance from this path's start to the end along the chosen next paths; +infinity when no end is reachable.</summary>
    public float CalculateDistToEnd(float dist)
    {
        var cur = this;
        while (cur.hasValidDestination)
        {
            dist += cur.GetDistance(false, -1, false);
            if (cur.IsEnd())
                return dist;
            var next = cur.GetNextShortestPath();
            if (next is null)
                break;
            dist += Vector3.Distance(cur.GetLastWP(cur.nextShortestIdx), next.GetFirstWP());
            cur = next;
        }

        return float.PositiveInfinity;
    }

    // ---------------------------------------------------------------- creeps and blocking

    public void OnCreepEnter(UnitCreep creep)
    {
        if (!creepOnPath.Contains(creep))
            creepOnPath.Add(creep);
    }

    public void OnCreepExit(UnitCreep creep) => creepOnPath.Remove(creep);

    public void AddBlockSec(int idx)
    {
        if (!blockedSec.Contains(idx))
            blockedSec.Add(idx);
    }

    public void RemoveBlockSec(int idx) => blockedSec.Remove(idx);

    public void AddBlockedEntry(Path prevP) => SetBlockedEntry(prevP, true);

    public void RemoveBlockedEntry(Path prevP) => SetBlockedEntry(prevP, false);

    private void SetBlockedEntry(Path prevP, bool value)
    {
        var i = prevPath.IndexOf(prevP);
        if (i >= 0 && i < blockedEntryPoint.Count)
            blockedEntryPoint[i] = value;
    }

    /// <summary>After a tower was built (or, with none, removed) on a platform: new routes across it, and creeps re-routed or turned back.</summary>
    public void UpdatePlatformPath(BuildPlatform platform, UnitTower? tower)
    {
        var handled = false;
        for (var s = 0; s < wpSecList.Count; s++)
        {
            var sec = wpSecList[s];
            if (!sec.isPlatform || sec.platform != platform)
                continue;
            if (tower is not null && !TouchesRoute(sec, tower, platform.GetGridSize()))
                continue;

            handled = true;
            sec.UpdatePlatformPath();

            // Creeps may leave the path while turning back, so walk a snapshot.
            var creeps = creepBuffer;
            creeps.Clear();
            creeps.AddRange(creepOnPath);
            if (sec.HasRoute())
            {
                for (var i = 0; i < creeps.Count; i++)
                {
                    if (creeps[i].wpIdx == sec.index)
                        creeps[i].ForceAltPath();
                }
            }
            else
            {
                for (var i = 0; i < creeps.Count; i++)
                {
                    var c = creeps[i];
                    if (c.wpIdx <= sec.index && !sec.HasPathForUnit(c, true, -1))
                        c.Reverse();
                }
            }

            creeps.Clear();
        }

        if (handled)
            UpdateDistance(false);
    }

    private static bool TouchesRoute(WPSection sec, UnitTower tower, float gridSize)
    {
        var tp = tower.Transform.Position;
        var smoothing = AStar.EnablePathSmoothing();
        var near = 1.1f * gridSize;
        for (var r = 0; r < sec.RouteCount; r++)
        {
            var route = sec.GetRoute(r);
            for (var q = 0; q < route.Count; q++)
            {
                if (Vector3.Distance(route[q], tp) < 0.00001f)
                    return true;
                if (smoothing && q < route.Count - 1 && Vector3.Distance(route[q], tp) < near && Vector3.Distance(route[q + 1], tp) < near)
                    return true;
            }
        }

        return false;
    }

    public void UpdateCreepPathInBranchingPlatformEnd()
    {
        if (!HasBranchingPlatformEnd())
            return;
        var last = wpSecList.Count - 1;
        var creeps = creepBuffer;
        creeps.Clear();
        creeps.AddRange(creepOnPath);
        for (var i = 0; i < creeps.Count; i++)
        {
            if (creeps[i].wpIdx == last)
                creeps[i].ForceAltPath();
        }

        creeps.Clear();
    }

    /// <summary>Whether a tower on the node leaves this path a route across the platform.</summary>
    public bool CheckForNode(BuildPlatform platform, int nodeIdx)
    {
        for (var i = 0; i < wpSecList.Count; i++)
        {
            var sec = wpSecList[i];
            if (sec.isPlatform && sec.platform == platform && !sec.CheckForNode(nodeIdx))
                return false;
        }

        return true;
    }

    /// <summary>For a path the tower would close: whether its creeps still have a way and none is trapped.</summary>
    public bool CheckForNodeAltPath(BuildPlatform platform, int nodeIdx, List<Path>? ignoreList)
    {
        for (var i = 0; i < wpSecList.Count; i++)
        {
            var sec = wpSecList[i];
            if (sec.isPlatform && sec.platform == platform && !sec.CheckForNodeAlt(nodeIdx, ignoreList))
                return false;
        }

        return true;
    }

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

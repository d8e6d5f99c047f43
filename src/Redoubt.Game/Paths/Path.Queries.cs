using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Paths;

public partial class Path
{
    // ---------------------------------------------------------------- static queries

    public static List<List<Path>> GetCompletePathList() => completePathList;

    /// <summary>In play, the first path of every complete route; before set-up, the paths no other path leads to.</summary>
    public static List<Path> GetAllStartingPath()
    {
        var result = new List<Path>();
        GetAllStartingPath(result);
        return result;
    }

    /// <summary>The same paths as <see cref="GetAllStartingPath()"/>, appended to <paramref name="result"/>.</summary>
    public static void GetAllStartingPath(List<Path> result)
    {
        if (initiated)
        {
            foreach (var route in completePathList)
                result.Add(route[0]);
            return;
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
}

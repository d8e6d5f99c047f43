/*
 * Measures a path's own length and the distance from its start to the end of the route, and keeps
 * both in cached fields. UpdateDistance fills the lengths from the sections, GetDistance picks the
 * one for an exit, and CalculateDistToEnd adds them up path by path. That walk reads cached
 * lengths, so UpdateDistance has to run first whenever a route across a platform changes.
 */
using System.Numerics;

namespace Redoubt.Game.Paths;

public partial class Path
{
    // ---------------------------------------------------------------- distances

    /// <summary>Recomputes the ground length (with per-exit lengths for a branching end) or the bypass length.</summary>
    public void UpdateDistance(bool bypass)
    {
        if (bypass)
        {
            cachedDistanceBypass = 0f;
            // Only straight gaps between sections count, so crossing a platform adds nothing.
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

            // Entry k is the length when leaving by nextPath[k]: with 10 up to the platform and
            // routes of 4 and 7 across it, the list gets 14 and 17 while cachedDistance stays 10.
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
        // The cast also turns a negative index away; cachedDistance then answers, without the
        // branching platform's crossing.
        if (HasBranchingPlatformEnd() && (uint)nextPathIdx < (uint)cachedDistList.Count)
            return cachedDistList[nextPathIdx];
        return cachedDistance;
    }

    public float GetDistanceToEnd(bool recalculate = false)
    {
        // Repeats the walk only; no path's own length is measured again.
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

        // A closed or missing next path discards the partial sum.
        return float.PositiveInfinity;
    }
}

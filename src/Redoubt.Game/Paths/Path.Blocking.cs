using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Paths;

public partial class Path
{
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
                // Nothing changes on the grid while the creeps take their routes, so creeps that
                // stand by one node one after another share one search.
                using var reroute = AStar.Reroute();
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
        using (AStar.Reroute())
        {
            for (var i = 0; i < creeps.Count; i++)
            {
                if (creeps[i].wpIdx == last)
                    creeps[i].ForceAltPath();
            }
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
}

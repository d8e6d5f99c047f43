using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Paths;

/// <summary>
/// One waypoint of a path and the route through it: a single point, a route across a
/// platform, or (at the end of a branching path) one route across the platform per next path.
/// </summary>
public class WPSection
{
    public Path parentPath;
    public int index;
    public GameObject wpT;
    public bool isPlatform;
    public BuildPlatform? platform;
    public int pathID;
    public List<Vector3> wpList = new();
    public List<Vector3> wpListBypass = new();
    public int entryNodeID = -1;
    public int exitNodeID = -1;
    public List<List<Vector3>> wpListList = new();
    public List<int> exitNodeIDList = new();
    public bool branch;

    /// <summary>A plain point section.</summary>
    public WPSection(int idx, Path path, GameObject wp)
    {
        index = idx;
        parentPath = path;
        wpT = wp;
        wpList.Add(wp.Transform.Position);
    }

    /// <summary>A section crossing a platform from the point before it to the point after it.</summary>
    public WPSection(int idx, Path path, BuildPlatform bPlatform, Vector3 entryPoint, Vector3 exitPoint)
    {
        index = idx;
        parentPath = path;
        wpT = bPlatform.GameObject;
        isPlatform = true;
        platform = bPlatform;
        bPlatform.walkable = true;
        entryNodeID = NearestWalkableID(bPlatform, entryPoint);
        exitNodeID = NearestWalkableID(bPlatform, exitPoint);
        wpList = bPlatform.searchPath(entryNodeID, exitNodeID, -1);
        wpListBypass.Add(NodePos(entryNodeID));
        wpListBypass.Add(NodePos(exitNodeID));
    }

    /// <summary>The last section of a branching path: one route across the platform per next path.</summary>
    public WPSection(int idx, Path path, BuildPlatform bPlatform, Vector3 entryPoint, List<Vector3> exitPoints)
    {
        index = idx;
        parentPath = path;
        wpT = bPlatform.GameObject;
        isPlatform = true;
        platform = bPlatform;
        branch = true;
        bPlatform.walkable = true;
        entryNodeID = NearestWalkableID(bPlatform, entryPoint);
        for (var i = 0; i < exitPoints.Count; i++)
        {
            var id = NearestWalkableID(bPlatform, exitPoints[i]);
            exitNodeIDList.Add(id);
            wpListList.Add(bPlatform.searchPath(entryNodeID, id, -1));
        }

        // Bypassing flyers leave by the exit nearest to where they come in.
        var entry = NodePos(entryNodeID);
        var nearest = -1;
        var nearestDist = float.PositiveInfinity;
        for (var i = 0; i < exitNodeIDList.Count; i++)
        {
            var d = Vector3.Distance(entry, NodePos(exitNodeIDList[i]));
            if (nearest < 0 || d < nearestDist)
            {
                nearest = i;
                nearestDist = d;
            }
        }

        wpListBypass.Add(entry);
        wpListBypass.Add(nearest < 0 ? entry : NodePos(exitNodeIDList[nearest]));
    }

    private int NearestWalkableID(BuildPlatform bPlatform, Vector3 point)
    {
        var node = bPlatform.GetNearestNode(point, 1);
        if (node is null)
        {
            Log.Warning($"Path '{parentPath.Name}': platform '{bPlatform.Name}' has no walkable node; creeps cannot cross it.");
            return -1;
        }

        return node.ID;
    }

    private Vector3 NodePos(int id)
    {
        var node = platform?.GetNode(id);
        return node is null ? wpT.Transform.Position : node.pos;
    }

    public Vector3 GetEntryPoint() => isPlatform ? NodePos(entryNodeID) : wpT.Transform.Position;

    public Vector3 GetExitPoint(int i = 0)
    {
        if (!isPlatform)
            return wpT.Transform.Position;
        if (branch)
            return (uint)i < (uint)exitNodeIDList.Count ? NodePos(exitNodeIDList[i]) : NodePos(entryNodeID);
        return NodePos(exitNodeID);
    }

    /// <summary>The points creeps walk through this section; the lists handed out are the section's own.</summary>
    public List<Vector3> GetWaypointList(int nextPathIdx = 0, bool bypass = false)
    {
        if (!isPlatform)
            return new List<Vector3> { wpT.Transform.Position };
        if (bypass)
            return wpListBypass;
        if (!branch)
            return wpList;
        if (wpListList.Count == 0)
            return wpList;
        return wpListList[(uint)nextPathIdx < (uint)wpListList.Count ? nextPathIdx : 0];
    }

    /// <summary>The route toward next path <paramref name="k"/> for a branching section, else the one route.</summary>
    internal List<Vector3> GetRoute(int k) => branch && (uint)k < (uint)wpListList.Count ? wpListList[k] : wpList;

    internal int RouteCount => branch ? wpListList.Count : 1;

    /// <summary>Whether creeps can get through: some exit open for a branching section, a route for a crossing one.</summary>
    internal bool HasRoute()
    {
        if (!branch)
            return wpList.Count > 0;
        for (var i = 0; i < wpListList.Count; i++)
        {
            if (wpListList[i].Count > 0)
                return true;
        }

        return false;
    }

    /// <summary>Recomputes the routes after the platform changed and records which ways are closed.</summary>
    public void UpdatePlatformPath()
    {
        if (platform is null)
            return;
        if (!branch)
        {
            wpList = platform.searchPath(entryNodeID, exitNodeID, -1);
            if (wpList.Count == 0)
                parentPath.AddBlockSec(index);
            else
                parentPath.RemoveBlockSec(index);
        }
        else
        {
            var allClosed = true;
            for (var k = 0; k < exitNodeIDList.Count; k++)
            {
                var route = platform.searchPath(entryNodeID, exitNodeIDList[k], -1);
                wpListList[k] = route;
                var next = k < parentPath.nextPath.Count ? parentPath.nextPath[k] : null;
                if (route.Count == 0)
                {
                    next?.AddBlockedEntry(parentPath);
                }
                else
                {
                    allClosed = false;
                    next?.RemoveBlockedEntry(parentPath);
                }
            }

            if (allClosed)
                parentPath.AddBlockSec(index);
            else
                parentPath.RemoveBlockSec(index);
        }

        parentPath.UpdateDistance(false);
    }

    /// <summary>The platform route from the creep's nearest node to the exit (or the entry), with node <paramref name="blockIdx"/> occupied.</summary>
    public List<Vector3> GetPathForUnit(UnitCreep creep, bool toExit, int blockIdx)
    {
        var route = new List<Vector3>();
        SearchForUnit(creep, toExit, blockIdx, route);
        return route;
    }

    /// <summary>The same route as <see cref="GetPathForUnit"/>, appended to the caller's list; answers whether there is one.</summary>
    internal bool PathForUnitInto(UnitCreep creep, bool toExit, int blockIdx, List<Vector3> route) => SearchForUnit(creep, toExit, blockIdx, route);

    /// <summary>Whether <see cref="GetPathForUnit"/> would find a route; allocates nothing.</summary>
    internal bool HasPathForUnit(UnitCreep creep, bool toExit, int blockIdx) => SearchForUnit(creep, toExit, blockIdx, null);

    private bool SearchForUnit(UnitCreep creep, bool toExit, int blockIdx, List<Vector3>? route)
    {
        if (platform is null)
            return false;
        var from = GetUnitNearestNodeID(creep);
        int to;
        if (!toExit)
            to = entryNodeID;
        else if (branch)
            to = (uint)parentPath.nextShortestIdx < (uint)exitNodeIDList.Count ? exitNodeIDList[parentPath.nextShortestIdx] : -1;
        else
            to = exitNodeID;
        return platform.SearchInto(from, to, blockIdx, route);
    }

    /// <summary>Whether a creep in this section still has a way out with node <paramref name="blockIdx"/> occupied.</summary>
    public bool HasExitPath(UnitCreep creep, int blockIdx)
    {
        if (branch)
            return true;
        return HasPathForUnit(creep, false, blockIdx) || HasPathForUnit(creep, true, blockIdx);
    }

    /// <summary>The node the creep stands nearest to: of the nodes by its current and its last target point, the closer one.</summary>
    public int GetUnitNearestNodeID(UnitCreep creep)
    {
        if (platform is null)
        {
            Log.Info("calling GetUnitNearestNodeID() on a non-platform wpSec");
            return -1;
        }

        var n1 = platform.GetNearestNode(creep.GetTargetPos(), 1);
        var n2 = platform.GetNearestNode(creep.GetLastTargetPos(), 1);
        if (n1 is null || n2 is null)
            return n1?.ID ?? n2?.ID ?? -1;
        var p = creep.Transform.Position;
        return Vector3.Distance(p, n2.pos) < Vector3.Distance(p, n1.pos) ? n2.ID : n1.ID;
    }

    /// <summary>Whether a tower on node <paramref name="nodeIdx"/> leaves creeps a way through this section.</summary>
    public bool CheckForNode(int nodeIdx)
    {
        if (platform is null)
            return true;
        if (!branch)
        {
            if (nodeIdx == entryNodeID || nodeIdx == exitNodeID)
                return false;
            return platform.SearchInto(entryNodeID, exitNodeID, nodeIdx, null);
        }

        if (nodeIdx == entryNodeID)
            return false;
        for (var k = 0; k < exitNodeIDList.Count; k++)
        {
            var exit = exitNodeIDList[k];
            if (exit == nodeIdx)
                continue;
            var next = k < parentPath.nextPath.Count ? parentPath.nextPath[k] : null;
            if (next is null || !next.hasValidDestination)
                continue;
            if (platform.SearchInto(entryNodeID, exit, nodeIdx, null))
                return true;
        }

        return false;
    }

    /// <summary>
    /// For a section the tower would close: whether creeps still have another way, and no creep
    /// would be left between this section and one already closed, or shut inside this one.
    /// </summary>
    public bool CheckForNodeAlt(int nodeIdx, List<Path>? ignoreList)
    {
        var path = parentPath;
        if (!Path.HasAlternatePath(path, ignoreList))
            return false;
        if (path.creepOnPath.Count == 0 || path.blockedSec.Count == 0)
            return true;

        var s = index;
        int b;
        if (path.blockedSec.Count == 1)
        {
            b = path.blockedSec[0];
        }
        else
        {
            var bMin = int.MaxValue;
            var bMax = int.MinValue;
            for (var i = 0; i < path.blockedSec.Count; i++)
            {
                bMin = Math.Min(bMin, path.blockedSec[i]);
                bMax = Math.Max(bMax, path.blockedSec[i]);
            }

            if (s <= bMin)
                b = bMin;
            else if (s >= bMax)
                b = bMax;
            else
                return true;
        }

        var secB = path.GetWpSec(b);
        // The test node only exists on this platform; elsewhere nothing extra is occupied.
        var blockOnB = secB.platform == platform ? nodeIdx : -1;
        for (var i = 0; i < path.creepOnPath.Count; i++)
        {
            var creep = path.creepOnPath[i];
            var w = creep.wpIdx;
            if (s == b)
            {
                if (w == s && !HasExitPath(creep, nodeIdx))
                    return false;
            }
            else if (b < s)
            {
                if (w > b && w < s)
                    return false;
                if (w == s && !HasPathForUnit(creep, true, nodeIdx))
                    return false;
                if (w == b && !secB.HasPathForUnit(creep, false, blockOnB))
                    return false;
            }
            else
            {
                if (w > s && w < b)
                    return false;
                if (w == s && !HasPathForUnit(creep, false, nodeIdx))
                    return false;
                if (w == b && !secB.HasPathForUnit(creep, true, blockOnB))
                    return false;
            }
        }

        return true;
    }
}

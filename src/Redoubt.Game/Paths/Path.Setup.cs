/*
 * Turns the paths found in the scene into a linked network with routes. Init drives the passes in
 * a fixed order: waypoints are cleaned, stale links cleared, next links pruned and cycles cut, and
 * only then does each usable path build its sections. Those passes let later code take waypoint
 * and next-path entries as non-null. Building sections also fills the previous-path lists of the
 * paths linked to, and these decide where the recursive walk that collects complete routes begins.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.Paths;

public partial class Path
{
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
            // prevPath and blockedEntryPoint are parallel lists: IsEntryBlocked finds an index in
            // one and reads the other with it, so they are cleared and filled together.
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

        // This needs its own loop: IsStart looks for an empty prevPath, which is final only once
        // each usable path has run Setup.
        foreach (var p in individualPathList)
        {
            if (p.IsStart())
                p.SetupLinkRecursively(new List<Path>());
        }

        UpdateDistToEndOnAllPath();
        if (AStar.EnableFlyingBypass())
            UpdateBypassRouteOnAllPath();
    }

    /// <summary>
    /// Returning false keeps the path out of the usable list, so links to it are dropped later as
    /// well.
    /// </summary>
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
        // Going backwards means a removal shifts only entries already checked, and the index in
        // the warning is still the one in the level data.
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
        // Starting from each unvisited path, not just from start paths, also finds a closed ring,
        // where no path is a start.
        foreach (var p in paths)
        {
            if (!state.ContainsKey(p))
                Visit(p, state, stack);
        }
    }

    /// <summary>
    /// Depth-first walk: state 0 or absent is unvisited, 1 is on the current stack, 2 is finished.
    /// With A to B, B to C and C to B, the walk meets B again while it is at 1, so C loses its link
    /// and the chain reads B -&gt; C -&gt; B. A link to a finished path is a merge and stays.
    /// </summary>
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
                    // The next link has slid into this slot, so the index steps back to look at
                    // it.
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
        // Caps the lane offset at 0.45 of a grid cell: with a grid size of 2, an offset of 1.5
        // becomes 0.9.
        dynamicOffset = MathF.Min(dynamicOffset, gridSize * 0.45f);
        wpSecList.Clear();
        cachedDistList.Clear();

        // A looping path does not register with its next paths, so one reached only from it still
        // counts as a start.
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
                // A waypoint on the platform layer without a BuildPlatform also lands here, as a
                // plain point.
                wpSecList.Add(new WPSection(i, this, wp));
            }
            else if (i > 0 && i < last)
            {
                wpSecList.Add(new WPSection(i, this, platform, Pos(i - 1), Pos(i + 1)));
                platform.AddPath(this);
            }
            else if (i > 0 && i == last && nextPath.Count > 0)
            {
                // Exits keep the order of nextPath, so one index picks both the next path and the
                // route to it. Even a single next path gives a branching section.
                var exits = new List<Vector3>(nextPath.Count);
                for (var k = 0; k < nextPath.Count; k++)
                    exits.Add(nextPath[k]!.GetFirstWP());
                wpSecList.Add(new WPSection(i, this, platform, Pos(i - 1), exits));
                platform.AddPath(this);
            }
            else
            {
                // A platform at the start, or at the end with no next path, lacks a neighbour to
                // route from or to, so it serves as a plain point.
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
            // Each branch gets its own copy, so A leading to B and C records A, B and A, C
            // separately.
            n.SetupLinkRecursively(new List<Path>(list));
        }
    }
}

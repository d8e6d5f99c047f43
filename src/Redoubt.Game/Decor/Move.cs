using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Decor;

/// <summary>
/// A prop that walks the creep paths for show: waypoint by waypoint, section by section, on
/// to the next shortest path, and back to its starting path's first waypoint after an end.
/// </summary>
public class Move : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 5f;

    /// <summary>The path the prop starts on and returns to.</summary>
    public Path? startingPath;

    /// <summary>Path walked now.</summary>
    [NonSerialized]
    public Path? path;

    /// <summary>Section of the path walked now.</summary>
    [NonSerialized]
    public int wpIdx;

    /// <summary>Waypoint within the section.</summary>
    [NonSerialized]
    public int subWpIdx;

    /// <summary>The prop.</summary>
    [NonSerialized]
    public Transform? thisT;

    protected override void OnFirstFrame()
    {
        thisT = Transform;
        path = startingPath;
        // A level shown as a preview has had its paths taken out: the prop just stands there.
        if (LevelPrefabList.previewMode && (path is null || !path.IsAlive || !path.Enabled))
        {
            path = null;
            Enabled = false;
            return;
        }

        if (path is null || path.GetWPCount() == 0)
        {
            Log.Warning($"{Name}: Move has no path to walk; it stays where it is.");
            Enabled = false;
            return;
        }

        var first = path.GetWP(0, false);
        if (first.Count > 0)
            thisT.Position = first[0];
    }

    protected override void OnFrame()
    {
        if (thisT is null || path is null || startingPath is null)
            return;
        if (wpIdx >= path.GetWPCount())
            wpIdx = 0;
        var count = WaypointCount(path, wpIdx);
        if (subWpIdx < count)
        {
            var target = Waypoint(path, wpIdx, subWpIdx);
            if (Vector3.Distance(thisT.Position, target) >= 0.05f)
            {
                thisT.Position = MathUtil.MoveTowards(thisT.Position, target, speed * World.Time.DeltaTime);
                return;
            }
        }

        subWpIdx++;
        if (subWpIdx < count)
            return;
        wpIdx++;
        subWpIdx = 0;
        if (wpIdx < path.GetWPCount())
            return;

        wpIdx = 0;
        if (path.IsEnd())
        {
            path = startingPath;
            if (WaypointCount(path, 0) > 0)
                thisT.Position = Waypoint(path, 0, 0);
        }
        else
        {
            path = Path.GetNextShortestPath(path, false) ?? startingPath;
        }
    }

    // A plain section is its one waypoint; asking the path for its list would make a new list
    // every frame, so the waypoint is read straight from the section.
    private static int WaypointCount(Path p, int section)
    {
        var sec = p.wpSecList[section];
        return sec.isPlatform ? p.GetWP(section, false).Count : 1;
    }

    private static Vector3 Waypoint(Path p, int section, int index)
    {
        var sec = p.wpSecList[section];
        return sec.isPlatform ? p.GetWP(section, false)[index] : sec.wpT.Transform.Position;
    }
}

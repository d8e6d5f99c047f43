using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Paths;

/// <summary>
/// Shows where creeps will walk: the points of a path and of the next paths creeps will
/// choose, refreshed every frame (routes change with every build), with a scrolling texture offset.
/// </summary>
public class PathIndicator : Component
{
    /// <summary>The path this indicator draws.</summary>
    public Path? path;

    /// <summary>The line that shows it; the one on this object when none is set.</summary>
    public LineRenderer? rend;

    /// <summary>The path being followed while the line is collected.</summary>
    public Path? nextPath;

    /// <summary>Speed at which the arrows scroll along the path.</summary>
    public float scrollSpeed = 0.5f;

    /// <summary>The line's points in walking order; the line renderer draws these.</summary>
    public readonly List<Vector3> points = new();

    /// <summary>Texture offset along the line, moving with game time.</summary>
    [RuntimeState]
    public float textureOffset;

    protected override void OnCreate() => rend ??= GetComponent<LineRenderer>();

    // A line added after this component is found here.
    protected override void OnFirstFrame() => rend ??= GetComponent<LineRenderer>();

    protected override void OnFrame() => UpdateLine();

    public void UpdateLine()
    {
        points.Clear();
        if (path is null || path.GetWPCount() == 0)
        {
            rend?.Points.Clear();
            return;
        }

        path.AppendAllWaypoints(points);
        nextPath = path;

        // Set-up cuts link cycles, so this ends; the guard only protects against links edited later.
        var guard = Path.individualPathList.Count + 1;
        while (!nextPath.IsEnd() && guard-- > 0)
        {
            var next = nextPath.GetNextShortestPath();
            if (next is null)
                break;
            next.AppendAllWaypoints(points);
            nextPath = next;
        }

        if (nextPath.IsEnd() && nextPath.loop && !nextPath.warpToStart)
            points.Add(nextPath.GetFirstWP());

        textureOffset = (float)(-Time.GameSeconds * scrollSpeed);
        if (rend is not null)
        {
            rend.Points.Clear();
            rend.Points.AddRange(points);
            rend.TextureOffset = new Vector2(textureOffset, 0f);
        }
    }
}

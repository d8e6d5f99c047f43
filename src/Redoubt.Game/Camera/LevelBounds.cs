using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Paths;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Camera;

/// <summary>The ground rectangle a level is played on: every waypoint of its paths and every build platform.</summary>
public static class LevelBounds
{
    /// <summary>Margin around the outermost waypoint or platform edge, in world units.</summary>
    public const float Margin = 2f;

    private static readonly List<Path> paths = new();
    private static readonly List<BuildPlatform> platforms = new();

    /// <summary>Minimum and maximum world x (as X) and z (as Y); ±10 around the origin when the level has neither paths nor platforms.</summary>
    public static (Vector2 Min, Vector2 Max) Compute(World world)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        paths.Clear();
        world.FindObjectsOfType(paths);
        foreach (var path in paths)
        {
            foreach (var wp in path.waypointTList)
            {
                if (wp is null || wp.IsDestroyed)
                    continue;
                Grow(ref min, ref max, wp.Transform.Position, Vector2.Zero);
            }
        }

        platforms.Clear();
        world.FindObjectsOfType(platforms);
        foreach (var platform in platforms)
        {
            var scale = platform.Transform.LossyScale;
            Grow(ref min, ref max, platform.Transform.Position, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 0.5f);
        }

        paths.Clear();
        platforms.Clear();
        if (!float.IsFinite(min.X) || !float.IsFinite(max.X))
            return (new Vector2(-10f), new Vector2(10f));
        return (min - new Vector2(Margin), max + new Vector2(Margin));
    }

    private static void Grow(ref Vector2 min, ref Vector2 max, Vector3 p, Vector2 half)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z))
            return;
        min = Vector2.Min(min, new Vector2(p.X - half.X, p.Z - half.Y));
        max = Vector2.Max(max, new Vector2(p.X + half.X, p.Z + half.Y));
    }
}

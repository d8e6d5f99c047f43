using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Redoubt.Engine;

/// <summary>
/// Clamps numbers read from content into their <see cref="BoundsAttribute"/> range, and every
/// object's position and scale into what a scene of this game can hold, so a typo of a few
/// digits cannot size an array or a loop by billions.
/// </summary>
internal static class ContentBounds
{
    /// <summary>No scene of the game reaches further from its origin than this, on any axis.</summary>
    public static readonly BoundsAttribute Position = new(-100_000, 100_000);

    /// <summary>Scales stay within this on every axis (a build field's size is its scale).</summary>
    public static readonly BoundsAttribute Scale = new(-10_000, 10_000);

    /// <summary>The value clamped into <paramref name="bounds"/>; each change is one warning through <paramref name="warn"/>.</summary>
    public static object? Apply(object? value, BoundsAttribute bounds, string path, Action<string, string> warn)
    {
        switch (value)
        {
            case null:
                return null;
            case float f:
                return (float)One(f, bounds, path, warn);
            case double d:
                return One(d, bounds, path, warn);
            case int i:
                return (int)One(i, bounds, path, warn);
            case long l:
                return (long)One(l, bounds, path, warn);
            case short s:
                return (short)One(s, bounds, path, warn);
            case byte b:
                return (byte)One(b, bounds, path, warn);
            case Vector2 v2:
                return new Vector2((float)One(v2.X, bounds, path + "[0]", warn), (float)One(v2.Y, bounds, path + "[1]", warn));
            case Vector3 v3:
                return Clamp(v3, bounds, path, warn);
            case IList list:
                for (var k = 0; k < list.Count; k++)
                    list[k] = Apply(list[k], bounds, path + "[" + k.ToString(CultureInfo.InvariantCulture) + "]", warn);
                return list;
            default:
                return value;
        }
    }

    public static Vector3 Clamp(Vector3 v, BoundsAttribute bounds, string path, Action<string, string> warn) => new(
        (float)One(v.X, bounds, path + "[0]", warn),
        (float)One(v.Y, bounds, path + "[1]", warn),
        (float)One(v.Z, bounds, path + "[2]", warn));

    private static double One(double x, BoundsAttribute bounds, string path, Action<string, string> warn)
    {
        if (x >= bounds.Min && x <= bounds.Max)
            return x;
        var repaired = x < bounds.Min ? bounds.Min : bounds.Max;
        var c = CultureInfo.InvariantCulture;
        warn(path, $"{x.ToString("R", c)} is outside {bounds.Min.ToString(c)} to {bounds.Max.ToString(c)}; {repaired.ToString(c)} is used");
        return repaired;
    }
}

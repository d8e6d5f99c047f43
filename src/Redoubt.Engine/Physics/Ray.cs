using System.Numerics;

namespace Redoubt.Engine;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (always unit length, or zero when none was given).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();

        // A zero or broken direction is kept as zero: such a ray hits nothing rather than
        // spreading NaN through every query that uses it.
        Direction = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

using System.Numerics;

namespace Redoubt.Engine;

/// <summary>
/// A collider's shape in world space, cached by the physics world so queries read a flat
/// array instead of walking transform chains.
/// </summary>
internal struct ColliderShape
{
    public Vector3 Center;

    /// <summary>The sphere's radius, or for a box the radius of the sphere that bounds it.</summary>
    public float BoundRadius;

    public bool IsBox;

    // Box only: unit axes of its world rotation and half its world size along each.
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
}

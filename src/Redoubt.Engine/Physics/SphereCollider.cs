using System.Numerics;

namespace Redoubt.Engine;

/// <summary>A sphere collider; its world radius follows the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => MathF.Abs(radius) * MaxAbs(Transform.LossyScale);

    internal override void ComputeShape(ref ColliderShape shape)
    {
        shape.IsBox = false;
        shape.Center = WorldCenter;
        shape.BoundRadius = WorldRadius;
    }
}

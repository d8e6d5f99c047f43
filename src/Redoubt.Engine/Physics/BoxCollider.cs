using System.Numerics;

namespace Redoubt.Engine;

/// <summary>A box collider, turned with the object's world rotation and sized by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local units.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Edge lengths in world units.</summary>
    public Vector3 WorldSize => Vector3.Abs(size * Transform.LossyScale);

    internal override void ComputeShape(ref ColliderShape shape)
    {
        var rotation = Transform.Rotation;
        shape.IsBox = true;
        shape.Center = WorldCenter;
        shape.Half = WorldSize * 0.5f;
        shape.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        shape.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        shape.BoundRadius = shape.Half.Length();
    }
}

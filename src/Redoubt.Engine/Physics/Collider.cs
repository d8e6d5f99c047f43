using System.Numerics;

namespace Redoubt.Engine;

/// <summary>
/// A shape that physics queries can hit. It counts only while its object is active and the
/// component enabled; its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Centre of the shape in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    internal PhysicsWorld? Registry { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    internal bool ShapeDirty { get; set; } = true;

    /// <summary>The object, kept so the query loop reads the layer without a checked lookup.</summary>
    internal GameObject? Owner { get; set; }

    /// <summary>Writes the shape's current world form.</summary>
    internal abstract void ComputeShape(ref ColliderShape shape);

    /// <summary>A size field changed: the cached world shape must be rebuilt before the next query.</summary>
    protected void MarkShapeChanged()
    {
        ShapeDirty = true;
        Registry?.MarkDirty();
    }

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable() => Registry?.Unregister(this);

    protected internal override void OnDestroy() => Registry?.Unregister(this);

    /// <summary>The largest absolute component, so a sphere stays round under uneven scale.</summary>
    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

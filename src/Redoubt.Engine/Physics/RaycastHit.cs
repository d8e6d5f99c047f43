using System.Numerics;

namespace Redoubt.Engine;

/// <summary>Where a ray or line met a collider: the point, the surface normal there, the distance along the ray, and what was hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    /// <summary>Outward surface normal; for a ray that starts inside, the reverse of the ray's direction.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public override string ToString() => $"hit {Collider} at {Point} ({Distance})";
}

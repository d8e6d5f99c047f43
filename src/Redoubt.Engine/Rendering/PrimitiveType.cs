namespace Redoubt.Engine;

/// <summary>Built-in shapes. Each fits the unit cube centred on the origin; the plane lies flat in it, facing +y.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
}

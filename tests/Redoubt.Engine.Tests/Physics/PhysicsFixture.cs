/*
 * Creates a game object with the given layer and local transform, adds a sphere or box collider,
 * and returns the collider so that a test can go on to disable it or deactivate its object.
 */
using System.Numerics;

namespace Redoubt.Engine.Tests.Physics;

/// <summary>Small helpers that place colliders in the running world.</summary>
internal static class PhysicsFixture
{
    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = layer };
        // Attached before the position is set, so position is an offset in the parent's space.
        if (parent is not null)
            go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer, float yawDegrees = 0f)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = new Vector3(0f, yawDegrees, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }
}

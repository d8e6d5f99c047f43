/*
 * Forwards game code's ray, line and sphere queries unchanged to the physics world of the current
 * world, so callers need no world reference. Colliders register with their own world's physics
 * when enabled, so a query meets those of the current world only. Left-out arguments mean
 * unlimited distance and all 32 layers.
 */
using System.Numerics;

namespace Redoubt.Engine;

/// <summary>Static access to the running world's physics queries.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up again on each call, so a change of current world takes effect at the next query.
    /// The type name is written in full because plain `World` here would mean this property.
    /// </summary>
    private static PhysicsWorld World => Redoubt.Engine.World.Current.Physics;

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.Raycast(ray, out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        World.RaycastAll(ray, results, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.Linecast"/>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = LayerMask.Everything) =>
        World.Linecast(from, to, out hit, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything) =>
        World.OverlapSphere(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.CheckSphere"/>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything) =>
        World.CheckSphere(center, radius, layerMask);
}

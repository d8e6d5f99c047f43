namespace Redoubt.Engine;

/// <summary>Physics queries over the world's colliders (ray, line, sphere overlap) against layer masks.</summary>
public sealed class PhysicsWorld
{
    public PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }
}

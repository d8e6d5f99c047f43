namespace Redoubt.Engine;

/// <summary>Named scenes: builders registered by the game, loaded by name.</summary>
public sealed class SceneManager
{
    public SceneManager(World world)
    {
        World = world;
    }

    public World World { get; }

    internal void Update()
    {
    }
}

using Redoubt.Engine;

namespace Redoubt.Game.Core;

/// <summary>
/// Holds the scene changer the game uses. The loading screen puts itself here when it
/// starts; until then scenes switch directly through the engine.
/// </summary>
public static class SceneChanger
{
    private static ISceneChanger current = EngineSceneChanger.Instance;

    static SceneChanger()
    {
        StaticState.Register(static () => current = EngineSceneChanger.Instance);
    }

    /// <summary>The changer in use; setting null goes back to the engine's direct switch.</summary>
    public static ISceneChanger Current
    {
        get => current;
        set => current = value ?? EngineSceneChanger.Instance;
    }
}

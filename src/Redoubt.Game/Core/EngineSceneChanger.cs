using Redoubt.Engine;

namespace Redoubt.Game.Core;

/// <summary>Switches scenes straight through the engine's scene manager, with no loading screen and no tips.</summary>
public sealed class EngineSceneChanger : ISceneChanger
{
    public static readonly EngineSceneChanger Instance = new();

    public void Reload(bool showTip)
    {
        var scenes = World.Current.Scenes;
        if (string.IsNullOrEmpty(scenes.ActiveSceneName))
        {
            Log.Warning("No scene has been loaded yet, so there is nothing to reload.");
            return;
        }

        scenes.LoadScene(scenes.ActiveSceneName);
    }

    public void Load(string scene, bool showTip) => World.Current.Scenes.LoadScene(scene);
}

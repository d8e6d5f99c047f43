using Redoubt.Game.Core;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>Routes the game controller's scene changes through the loading screen.</summary>
public sealed class LoadingSceneChanger : ISceneChanger
{
    public static readonly LoadingSceneChanger Instance = new();

    public void Reload(bool showTip) => UILoadingScreen.Reload(showTip);

    public void Load(string scene, bool showTip) => UILoadingScreen.Load(scene, showTip);
}

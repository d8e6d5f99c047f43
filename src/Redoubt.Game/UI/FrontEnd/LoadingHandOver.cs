using Redoubt.Engine;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>Tells the loading screen, on its first frame, that the scene it sits in is ready.</summary>
public class LoadingHandOver : Component
{
    protected override void OnFirstFrame() => UILoadingScreen.LoadDone();
}

using Redoubt.Engine;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// The loading screen's side of a scene change that the play scene needs: the scene reports
/// that it is ready, and the screen (while one is up) may fade out.
/// </summary>
public static class UILoadingScreen
{
    public const string SceneReadyText = "Scene ready";

    /// <summary>Run-time: the current scene has reported itself ready.</summary>
    public static bool sceneReady;

    /// <summary>Fired when a scene reports itself ready; the loading screen listens.</summary>
    public static event Action? onLoadDoneE;

    static UILoadingScreen()
    {
        StaticState.Register(static () =>
        {
            sceneReady = false;
            onLoadDoneE = null;
        });
    }

    /// <summary>The scene is set up: the loading screen may go.</summary>
    public static void LoadDone()
    {
        sceneReady = true;
        Log.Info(SceneReadyText);
        onLoadDoneE?.Invoke();
    }

    /// <summary>A new scene is on its way: it is not ready until it says so.</summary>
    public static void LoadStarted() => sceneReady = false;
}

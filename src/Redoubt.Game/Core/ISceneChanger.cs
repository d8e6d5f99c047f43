namespace Redoubt.Game.Core;

/// <summary>What the game controller asks of whoever switches scenes (the loading screen, once there is one).</summary>
public interface ISceneChanger
{
    /// <summary>Loads the scene that is active now again.</summary>
    void Reload(bool showTip);

    /// <summary>Loads the named scene.</summary>
    void Load(string scene, bool showTip);
}

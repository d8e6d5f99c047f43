namespace Redoubt.Engine;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> rises from 0 to 0.9 over a few frames;
/// the switch to the new scene then happens at the end of a frame in which
/// <see cref="AllowActivation"/> is set, after which <see cref="Progress"/> is 1 and
/// <see cref="IsDone"/> true. A loading screen holds a load at 0.9 by clearing the flag.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, bool valid)
    {
        SceneName = sceneName;
        IsValid = valid;
        IsDone = !valid;
    }

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>False when no scene of that name was registered; such a load is done at once and changes nothing.</summary>
    public bool IsValid { get; }

    /// <summary>0 when asked for, 0.9 when ready to switch, 1 once the new scene is built.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene is built (or at once for an unknown scene).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>While false the load waits at 0.9 and the old scene stays.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>Frames of loading run so far.</summary>
    internal int FramesLoaded { get; set; }

    public override string ToString() => $"load of \"{SceneName}\" at {Progress:0.##}";
}

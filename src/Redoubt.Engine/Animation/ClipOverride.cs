namespace Redoubt.Engine;

/// <summary>An object's own clip played in place of a controller's placeholder.</summary>
[Serializable]
public sealed class ClipOverride
{
    /// <summary>Name of the placeholder clip this override replaces.</summary>
    public string Placeholder = "";

    /// <summary>The clip played in its place.</summary>
    public AnimationClip? Clip;
}

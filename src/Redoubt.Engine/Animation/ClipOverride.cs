namespace Redoubt.Engine;

/// <summary>An object's own clip played in place of a controller's placeholder.</summary>
[Serializable]
public sealed class ClipOverride
{
    public string Placeholder = "";

    public AnimationClip? Clip;
}

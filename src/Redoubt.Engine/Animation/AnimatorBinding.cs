namespace Redoubt.Engine;

/// <summary>Links a controller parameter (a trigger or a bool) to the placeholder clip it plays.</summary>
[Serializable]
public sealed class AnimatorBinding
{
    public string Parameter = "";

    public string Clip = "";
}

namespace Redoubt.Engine;

/// <summary>Links a controller parameter (a trigger or a bool) to the placeholder clip it plays.</summary>
[Serializable]
public sealed class AnimatorBinding
{
    /// <summary>The animator parameter this binding listens to.</summary>
    public string Parameter = "";

    /// <summary>The clip played while the parameter is set.</summary>
    public string Clip = "";
}

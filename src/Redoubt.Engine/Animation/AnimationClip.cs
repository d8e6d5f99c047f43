namespace Redoubt.Engine;

/// <summary>
/// A named clip: its length and whether it loops. Without authored key frames the backend
/// shows it as its <see cref="Motion"/>.
/// </summary>
[Serializable]
public sealed class AnimationClip
{
    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length, ProceduralMotion motion = ProceduralMotion.None, bool loop = false)
    {
        Name = name;
        Length = length;
        Motion = motion;
        Loop = loop;
    }

    public string Name { get; set; } = "";

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; }

    public ProceduralMotion Motion { get; set; }

    public override string ToString() => Name;
}

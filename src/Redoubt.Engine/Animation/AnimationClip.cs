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

    /// <summary>Name of the clip.</summary>
    public string Name { get; set; } = "";

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Plays again from the start when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>The movement the clip makes (a procedural motion: bob, spin, recoil, …).</summary>
    public ProceduralMotion Motion { get; set; }

    public override string ToString() => Name;
}

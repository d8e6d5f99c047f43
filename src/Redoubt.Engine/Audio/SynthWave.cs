namespace Redoubt.Engine;

/// <summary>Base sound of a synthesised clip.</summary>
public enum SynthWave
{
    /// <summary>Not synthesised: the clip is a sound file.</summary>
    None,
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>White noise, for booms, hisses and clicks.</summary>
    Noise,
}

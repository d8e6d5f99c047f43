namespace Redoubt.Engine;

/// <summary>
/// A sound: either a file under content/ (<see cref="File"/>) or a short effect described by
/// numbers and made from samples by the backend, so the game needs no sound files. Copies of an
/// object share its clips, so the backend prepares each sound once.
/// </summary>
[ShareOnCopy]
public sealed class AudioClip
{
    /// <summary>Name of the sound, for the log and the mixer.</summary>
    public string Name = "clip";

    /// <summary>Sound file under content/ (wav or ogg); empty for a synthesised clip.</summary>
    public string File = "";

    /// <summary>The waveform of a synthesised clip (one with no file).</summary>
    public SynthWave Wave = SynthWave.Sine;

    /// <summary>Pitch at the start, in hertz.</summary>
    public float Frequency = 440f;

    /// <summary>Pitch at the end (a sweep when it differs from <see cref="Frequency"/>); 0 keeps the start pitch.</summary>
    public float EndFrequency;

    /// <summary>Length in seconds.</summary>
    public float Duration = 0.15f;

    /// <summary>Seconds to fade in, so the start does not click.</summary>
    public float Attack = 0.005f;

    /// <summary>How fast the sound dies away after the attack (1/seconds); 0 holds it, then fades at the end.</summary>
    public float Decay = 8f;

    /// <summary>Loudness of the samples, 0 to 1.</summary>
    public float Gain = 0.5f;

    /// <summary>Seconds a play lasts; the backend fills it in for a file once it has read it.</summary>
    public float Length
    {
        get => lengthOverride > 0f ? lengthOverride : (string.IsNullOrEmpty(File) ? MathF.Max(0f, Duration) : 0f);
        set => lengthOverride = value;
    }

    private float lengthOverride;

    public bool IsSynthesised => string.IsNullOrEmpty(File) && Wave != SynthWave.None;

    public static AudioClip Beep(string name, float frequency = 880f, float duration = 0.12f) =>
        new() { Name = name, Wave = SynthWave.Sine, Frequency = frequency, Duration = duration, Decay = 10f };

    public static AudioClip Click(string name) =>
        new() { Name = name, Wave = SynthWave.Square, Frequency = 1800f, EndFrequency = 900f, Duration = 0.03f, Decay = 60f, Gain = 0.3f };

    public static AudioClip Boom(string name, float duration = 0.6f) =>
        new() { Name = name, Wave = SynthWave.Noise, Frequency = 120f, EndFrequency = 40f, Duration = duration, Decay = 6f, Gain = 0.8f };

    public static AudioClip Sweep(string name, float from, float to, float duration = 0.3f) =>
        new() { Name = name, Wave = SynthWave.Triangle, Frequency = from, EndFrequency = to, Duration = duration, Decay = 3f };

    public override string ToString() => Name;
}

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

    /// <summary>
    /// A little tune: each entry is a note in semitones above <see cref="Frequency"/>, struck
    /// <see cref="NoteLength"/> seconds after the one before and left to ring. Empty: one note.
    /// </summary>
    public List<float> Notes = new();

    /// <summary>Seconds between the notes of <see cref="Notes"/>.</summary>
    public float NoteLength = 0.08f;

    /// <summary>Softens the wave above this many hertz (0: not at all), so square and saw waves do not buzz.</summary>
    public float Brightness;

    /// <summary>A second sound mixed in from the start (a noise burst under a tone), at its own gain.</summary>
    public AudioClip? Layer;

    /// <summary>Seconds a play lasts; the backend fills it in for a file once it has read it.</summary>
    public float Length
    {
        get => lengthOverride > 0f ? lengthOverride : (string.IsNullOrEmpty(File) ? SynthLength(0) : 0f);
        set => lengthOverride = value;
    }

    private float lengthOverride;

    // The tune's notes ring on after the last one is struck; a layer may outlast them.
    private float SynthLength(int depth)
    {
        var d = float.IsFinite(Duration) ? Math.Clamp(Duration, 0f, 10f) : 0.1f;
        if (Notes is { Count: > 1 } && float.IsFinite(NoteLength))
            d += (Math.Min(Notes.Count, 16) - 1) * Math.Clamp(NoteLength, 0f, 2f);
        if (Layer is not null && Layer != this && depth < 4)
            d = MathF.Max(d, Layer.SynthLength(depth + 1));
        return MathF.Min(d, 10f);
    }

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

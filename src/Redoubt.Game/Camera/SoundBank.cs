/*
 * Describes each sound as synthesis settings on an AudioClip; no samples are computed here. The
 * public methods pass their numbers to Tone, the one place a clip is created, while Build and
 * LifeLost first make a second clip through Noise and hand it over as the layer. Nothing is cached
 * or shared, so calls may come in any order, and each one returns a new clip that a caller must
 * keep if it wants to reuse it.
 */
using Redoubt.Engine;

namespace Redoubt.Game.Camera;

/// <summary>
/// The game's own sound effects, made from numbers so the game ships no sound files. Each is
/// short and soft-edged, and each kind of event has its own shape: rising chimes for good
/// news, falling ones for bad. A clip a designer set on the audio manager wins over these;
/// shots, hits and destroyed creeps carry their own clips in their templates.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// The noise layer is its own clip, with half the tone's duration (0.06 against 0.12) and a
    /// much faster decay (40 against 14).
    /// </summary>
    public static AudioClip Build() => Tone("build", SynthWave.Triangle, 330f, 0.12f, 14f, 0.35f, notes: [0f, 7f], gap: 0.06f, layer: Noise("build-knock", 500f, 0.06f, 40f, 0.25f));

    public static AudioClip BuildDone() => Tone("build-done", SynthWave.Sine, 523.25f, 0.35f, 7f, 0.4f, notes: [0f, 4f, 7f], gap: 0.07f);

    public static AudioClip Upgrade() => Tone("upgrade", SynthWave.Triangle, 392f, 0.14f, 12f, 0.35f, notes: [0f, 5f], gap: 0.06f);

    public static AudioClip UpgradeDone() => Tone("upgrade-done", SynthWave.Sine, 587.33f, 0.4f, 6f, 0.4f, notes: [0f, 4f, 7f, 12f], gap: 0.06f);

    public static AudioClip Sell() => Tone("sell", SynthWave.Sine, 1318.5f, 0.25f, 10f, 0.3f, notes: [0f, -5f], gap: 0.07f);

    /// <summary>
    /// With no notes given, the fall comes from the frequency pair, 220 down to 150.
    /// </summary>
    public static AudioClip LifeLost() => Tone("life-lost", SynthWave.Square, 220f, 0.3f, 5f, 0.3f, end: 150f, bright: 900f, layer: Noise("life-lost-thud", 140f, 0.25f, 12f, 0.5f));

    public static AudioClip WaveStart() => Tone("wave-start", SynthWave.Saw, 196f, 0.5f, 3f, 0.28f, notes: [0f, 0f, 7f], gap: 0.16f, bright: 1400f);

    public static AudioClip WaveCleared() => Tone("wave-cleared", SynthWave.Sine, 659.25f, 0.3f, 8f, 0.35f, notes: [0f, 7f], gap: 0.09f);

    public static AudioClip Won() => Tone("won", SynthWave.Triangle, 523.25f, 0.6f, 3.5f, 0.4f, notes: [0f, 4f, 7f, 12f, 16f], gap: 0.11f);

    /// <summary>
    /// Falls in two ways: the note offsets step down to -9, and the end frequency of 370 lies below
    /// the starting 392.
    /// </summary>
    public static AudioClip Lost() => Tone("lost", SynthWave.Triangle, 392f, 0.7f, 3f, 0.4f, notes: [0f, -2f, -5f, -9f], gap: 0.18f, end: 370f);

    public static AudioClip Click() => Tone("click", SynthWave.Sine, 1200f, 0.04f, 70f, 0.3f, end: 800f);

    /// <summary>
    /// The shortest and quietest clip of the bank, at 0.025 long with a gain of 0.12.
    /// </summary>
    public static AudioClip Hover() => Tone("hover", SynthWave.Sine, 1800f, 0.025f, 90f, 0.12f);

    /// <summary>
    /// The two equal offsets repeat one pitch; the gap of 0.13 is just longer than the 0.12
    /// duration, while the other clips with notes have a gap shorter than their duration.
    /// </summary>
    public static AudioClip Error() => Tone("error", SynthWave.Square, 180f, 0.12f, 10f, 0.25f, notes: [0f, 0f], gap: 0.13f, bright: 700f);

    public static AudioClip Select() => Tone("select", SynthWave.Sine, 880f, 0.07f, 35f, 0.25f, end: 1100f);

    public static AudioClip StartGame() => Tone("start-game", SynthWave.Triangle, 440f, 0.3f, 6f, 0.35f, notes: [0f, 7f, 12f], gap: 0.08f);

    public static AudioClip Star() => Tone("star", SynthWave.Sine, 1046.5f, 0.35f, 8f, 0.3f, notes: [0f, 12f], gap: 0.05f);

    public static AudioClip Equip() => Tone("equip", SynthWave.Triangle, 660f, 0.08f, 25f, 0.3f, notes: [0f, 5f], gap: 0.04f);

    public static AudioClip UpgradeBought() => Tone("upgrade-bought", SynthWave.Triangle, 587.33f, 0.25f, 9f, 0.35f, notes: [0f, 7f, 12f], gap: 0.05f);

    public static AudioClip Perk() => Tone("perk", SynthWave.Sine, 784f, 0.4f, 6f, 0.35f, notes: [0f, 4f, 7f, 11f], gap: 0.05f);

    public static AudioClip ReadyToSpawn() => Tone("ready", SynthWave.Sine, 740f, 0.18f, 12f, 0.25f, notes: [0f, 5f], gap: 0.08f);

    /// <summary>
    /// The numbers before notes are positional and mostly floats, so a swapped pair still compiles;
    /// their order is frequency, duration, decay, gain. Notes are copied into a new list, and
    /// omitted notes become an empty list, not null. The attack is the same 0.004 for every clip,
    /// layers included.
    /// </summary>
    private static AudioClip Tone(string name, SynthWave wave, float freq, float duration, float decay, float gain, float[]? notes = null, float gap = 0.08f, float end = 0f, float bright = 0f, AudioClip? layer = null) =>
        new()
        {
            Name = name,
            Wave = wave,
            Frequency = freq,
            EndFrequency = end,
            Duration = duration,
            Attack = 0.004f,
            Decay = decay,
            Gain = gain,
            Notes = notes is null ? new List<float>() : new List<float>(notes),
            NoteLength = gap,
            Brightness = bright,
            Layer = layer,
        };

    /// <summary>
    /// The end value is passed by name because notes and gap come before it in Tone; those,
    /// brightness and layer keep Tone's defaults, so a noise clip has no notes and no layer of its
    /// own.
    /// </summary>
    private static AudioClip Noise(string name, float freq, float duration, float decay, float gain, float end = 0f) =>
        Tone(name, SynthWave.Noise, freq, duration, decay, gain, end: end);
}

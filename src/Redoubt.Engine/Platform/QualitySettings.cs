namespace Redoubt.Engine;

/// <summary>
/// Graphics quality levels: 0 low (no shadows, a third of the particles, no anti-aliasing),
/// 1 normal (shadows, two thirds of the particles, no anti-aliasing), 2 high (shadows, every
/// particle, 4× anti-aliasing, and the sun's cast shadows when asked for). The level itself is <see cref="Application.QualityLevel"/>;
/// the backend reads what it means each frame.
/// </summary>
public static class QualitySettings
{
    public const int Low = 0;
    public const int Normal = 1;
    public const int High = 2;

    /// <summary>Names of the levels, in order.</summary>
    public static readonly string[] Names = ["Low", "Normal", "High"];

    private static int Level => Application.QualityLevel;

    /// <summary>The current level, 0 to 2 (kept by <see cref="Application"/>).</summary>
    public static int GetQualityLevel() => Level;

    /// <summary>
    /// Sets the level (held to 0 … 2, with a warning for a level that does not exist). An
    /// expensive change (anti-aliasing, which needs the window's drawing surface made again) is
    /// only passed on to the backend when <paramref name="applyExpensiveChanges"/> is set.
    /// </summary>
    public static void SetQualityLevel(int value, bool applyExpensiveChanges = true)
    {
        var clamped = Math.Clamp(value, Low, High);
        if (clamped != value)
            Log.Warning($"Quality level {value} does not exist; {Names[clamped]} is used.");
        Application.SetQualityLevel(clamped, applyExpensiveChanges);
    }

    /// <summary>Whether objects cast shadows at this level.</summary>
    public static bool Shadows => Level >= Normal;

    static QualitySettings()
    {
        StaticState.Register(static () => ShadowMapsWanted = false);
    }

    /// <summary>
    /// Whether the sun's cast shadows were asked for (the command line's --shadow-maps). Off by
    /// default: drawn in software they cost a tenth to a fifth more per frame.
    /// </summary>
    public static bool ShadowMapsWanted { get; set; }

    /// <summary>Whether the sun's shadows are drawn from a shadow map now: asked for, at the high level, on top of the soft round shadows.</summary>
    public static bool ShadowMaps => ShadowMapsWanted && Level >= High;

    /// <summary>Share of each particle emitter's particles drawn at this level.</summary>
    public static float ParticleShare => Level switch
    {
        Low => 1f / 3f,
        Normal => 2f / 3f,
        _ => 1f,
    };

    /// <summary>Anti-aliasing samples at this level (0 for none).</summary>
    public static int AntiAliasing => Level >= High ? 4 : 0;
}

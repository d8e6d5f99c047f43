namespace Redoubt.Engine;

/// <summary>
/// Graphics quality levels: 0 low (no shadows, a third of the particles, no anti-aliasing),
/// 1 normal (shadows, two thirds of the particles, no anti-aliasing), 2 high (shadows, every
/// particle, 4× anti-aliasing). The backend reads the current level each frame.
/// </summary>
public static class QualitySettings
{
    public const int Low = 0;
    public const int Normal = 1;
    public const int High = 2;

    /// <summary>Names of the levels, in order.</summary>
    public static readonly string[] Names = ["Low", "Normal", "High"];

    private static int level = High;

    static QualitySettings()
    {
        StaticState.Register(static () =>
        {
            level = High;
            ExpensiveChangesPending = false;
        });
    }

    /// <summary>The current level, 0 to 2.</summary>
    public static int GetQualityLevel() => level;

    /// <summary>
    /// Sets the level (held to 0 … 2). An expensive change (anti-aliasing, which needs the
    /// window's drawing surface made again) is only marked for the backend when
    /// <paramref name="applyExpensiveChanges"/> is set.
    /// </summary>
    public static void SetQualityLevel(int value, bool applyExpensiveChanges = true)
    {
        var clamped = Math.Clamp(value, Low, High);
        if (clamped != value)
            Log.Warning($"Quality level {value} does not exist; {Names[clamped]} is used.");
        if (clamped == level)
            return;
        level = clamped;
        if (applyExpensiveChanges)
            ExpensiveChangesPending = true;
    }

    /// <summary>Whether objects cast shadows at this level.</summary>
    public static bool Shadows => level >= Normal;

    /// <summary>Share of each particle emitter's particles drawn at this level.</summary>
    public static float ParticleShare => level switch
    {
        Low => 1f / 3f,
        Normal => 2f / 3f,
        _ => 1f,
    };

    /// <summary>Anti-aliasing samples at this level (0 for none).</summary>
    public static int AntiAliasing => level >= High ? 4 : 0;

    /// <summary>An expensive change the backend has yet to apply; it clears the flag when done.</summary>
    public static bool ExpensiveChangesPending { get; set; }
}

namespace Redoubt.Engine;

/// <summary>
/// What the game may ask of the application as a whole: quitting, the graphics quality level,
/// the master volume and the window's size. The game writes requests here; the host and the
/// backend read them, so game code never touches the window layer.
/// </summary>
public static class Application
{
    /// <summary>Lowest and highest graphics quality level (0 low, 1 normal, 2 high).</summary>
    public const int MinQuality = 0;
    public const int MaxQuality = 2;

    /// <summary>The frame rate the backend aims for unless told otherwise.</summary>
    public const int DefaultTargetFrameRate = 60;

    private static int quality = MaxQuality;
    private static int targetFrameRate = DefaultTargetFrameRate;
    private static float masterVolume = 1f;
    private static WindowRequest? pendingWindow;

    static Application()
    {
        StaticState.Register(Reset);
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>The graphics quality level in use.</summary>
    public static int QualityLevel => quality;

    /// <summary>Counts changes of the quality level, so a backend can notice one cheaply.</summary>
    public static int QualityVersion { get; private set; }

    /// <summary>Volume every sound is scaled by, 0 to 1.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Whether the game runs in a desktop window whose size it may change.</summary>
    public static bool HasWindow { get; set; }

    /// <summary>Frames per second to aim for; 0 or less runs as fast as the machine allows. Values above 1000 are held at 1000.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value <= 0 ? 0 : Math.Min(value, 1000);
    }

    /// <summary>Asks the application to end after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Sets the graphics quality level, clamped to 0…2. Expensive changes (anti-aliasing, lighting) are applied only when asked for.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        var clamped = Math.Clamp(level, MinQuality, MaxQuality);
        if (clamped == quality)
            return;
        quality = clamped;
        if (applyExpensiveChanges)
            QualityVersion++;
    }

    /// <summary>Asks the window to take a size, or to go full screen (the size is then the monitor's).</summary>
    public static void RequestWindow(int width, int height, bool fullscreen)
    {
        if (width < 320 || height < 240)
        {
            Log.Warning($"A window of {width}x{height} is too small; the request is ignored.");
            return;
        }

        pendingWindow = new WindowRequest(width, height, fullscreen);
    }

    /// <summary>The window request not yet carried out, which the backend takes once.</summary>
    public static WindowRequest? TakeWindowRequest()
    {
        var r = pendingWindow;
        pendingWindow = null;
        return r;
    }

    private static void Reset()
    {
        QuitRequested = false;
        quality = MaxQuality;
        QualityVersion = 0;
        masterVolume = 1f;
        pendingWindow = null;
        HasWindow = false;
        targetFrameRate = DefaultTargetFrameRate;
    }
}

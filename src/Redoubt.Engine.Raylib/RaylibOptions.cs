namespace Redoubt.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class RaylibOptions
{
    public int Width = 1366;

    public int Height = 768;

    public bool Fullscreen;

    /// <summary>Where to put the window's top-left corner (null: where the system puts it); ignored when off every screen.</summary>
    public (int X, int Y)? Position;

    public bool VSync = true;

    /// <summary>
    /// Frames per second to aim for; 0 runs as fast as the machine (and vsync) allow. The
    /// REDOUBT_MAX_FPS environment variable sets another cap (to try the game, or its input, on
    /// a slow machine's frame rate).
    /// </summary>
    public int TargetFps = FpsFromEnvironment();

    /// <summary>Smooths edges; turned off by itself when the display cannot do it.</summary>
    public bool Antialias = true;

    /// <summary>A font file to use instead of searching the system.</summary>
    public string? FontPath;

    public string Title = "防御塔 Redoubt";

    /// <summary>Folder that sprite and sound files are read from; defaults to the content folder.</summary>
    public string? ContentRoot;

    /// <summary>Open the sound device (benchmarks turn it off).</summary>
    public bool Audio = true;

    /// <summary>
    /// When set, every frame advances the game by this many seconds whatever the clock says,
    /// so a screenshot run shows the same picture on a fast or a busy machine.
    /// </summary>
    public float? FixedFrameTime;

    private static int FpsFromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable("REDOUBT_MAX_FPS"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var fps)
            && fps is >= 1 and <= 1000 ? fps : 60;
}

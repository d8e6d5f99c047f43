using Redoubt.Engine.Prefs;
using Redoubt.Engine.Raylib;

namespace Redoubt;

/// <summary>
/// The window's size, position and full-screen state, remembered in the settings between
/// runs. The command line wins over what is remembered, and a screenshot run neither reads
/// nor writes them, so its picture is the same on every machine.
/// </summary>
public static class WindowSettings
{
    public const string WidthKey = "Redoubt_WindowWidth";
    public const string HeightKey = "Redoubt_WindowHeight";
    public const string XKey = "Redoubt_WindowX";
    public const string YKey = "Redoubt_WindowY";
    public const string FullscreenKey = "Redoubt_WindowFullscreen";

    /// <summary>Whether this run uses and keeps the remembered window.</summary>
    public static bool Applies(CommandLine cl) => cl.ScreenshotPath is null;

    /// <summary>Fills in what the command line left open from the settings; answers a line for the log.</summary>
    public static string? Apply(CommandLine cl, RaylibOptions options)
    {
        if (!Applies(cl) || cl.WindowSize is not null || cl.Fullscreen || !Prefs.HasKey(WidthKey))
            return null;
        var w = Prefs.GetInt(WidthKey);
        var h = Prefs.GetInt(HeightKey);
        if (w is < 320 or > 16384 || h is < 240 or > 16384)
            return null;
        options.Width = w;
        options.Height = h;
        if (Prefs.HasKey(XKey) && Prefs.HasKey(YKey))
            options.Position = (Prefs.GetInt(XKey), Prefs.GetInt(YKey));
        options.Fullscreen = Prefs.GetInt(FullscreenKey) == 1;
        return $"Window: {w}x{h}{(options.Position is { } p ? $" at {p.X},{p.Y}" : "")}{(options.Fullscreen ? ", full screen" : "")} (remembered).";
    }

    /// <summary>Keeps the window as it is now for the next run.</summary>
    public static void Remember(WindowGeometry g)
    {
        if (g.Width < 320 || g.Height < 240)
            return;
        Prefs.SetInt(WidthKey, g.Width);
        Prefs.SetInt(HeightKey, g.Height);
        Prefs.SetInt(XKey, g.X);
        Prefs.SetInt(YKey, g.Y);
        Prefs.SetInt(FullscreenKey, g.Fullscreen ? 1 : 0);
        Prefs.Save();
    }
}

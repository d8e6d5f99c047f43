using System.Reflection;
using Redoubt.Engine;

namespace Redoubt.Game.Core;

/// <summary>Build-wide switches: target platform, frame-rate counter, splash, developer shortcuts.</summary>
public static class DevControl
{
    public static bool isMobile = true;
    public static bool fpsCounter;
    public static bool skipSplash;
    public static bool devMode;

    static DevControl()
    {
        StaticState.Register(Reset);
    }

    public static bool IsMobile() => isMobile;

    public static bool ShowFPSCounter() => fpsCounter;

    public static bool SkipSplash() => skipSplash;

    /// <summary>Developer shortcuts; there is no authoring editor here, so only the switch turns them on.</summary>
    public static bool IsDevMode() => devMode;

    /// <summary>The application's version, without the build metadata that follows a '+'.</summary>
    public static string GetVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(DevControl).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? info[..plus] : info;
        }

        return asm.GetName().Version?.ToString() ?? "0.0.0";
    }

    /// <summary>
    /// Reads the switches the executable accepts: "--desktop" targets a desktop (keyboard
    /// shortcuts, blur), "--touch" a touch device (two-tap confirmation, no shortcuts), "--dev"
    /// turns on the developer shortcuts.
    /// Other arguments belong to someone else and are left alone.
    /// </summary>
    public static void ApplyCommandLine(string[]? args)
    {
        if (args is null)
            return;
        foreach (var a in args)
        {
            switch (a)
            {
                case "--desktop":
                    isMobile = false;
                    break;
                case "--touch":
                    isMobile = true;
                    break;
                case "--dev":
                    devMode = true;
                    break;
            }
        }
    }

    private static void Reset()
    {
        isMobile = true;
        fpsCounter = false;
        skipSplash = false;
        devMode = false;
    }
}

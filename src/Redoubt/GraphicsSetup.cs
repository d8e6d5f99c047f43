using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Raylib;
using Redoubt.Game.Progress;

namespace Redoubt;

/// <summary>The graphics settings a window run starts with: quality level (command line, else the saved setting) and frame rate.</summary>
internal static class GraphicsSetup
{
    /// <summary>Applies --quality, --shadow-maps and --fps (or the saved quality); a one-line error for a bad value.</summary>
    public static string? Apply(CommandLine cl, RaylibOptions options)
    {
        int level;
        if (cl.Extra.TryGetValue("--quality", out var q) && q is not null)
        {
            level = q.Trim().ToLowerInvariant() switch
            {
                "low" or "0" => QualitySettings.Low,
                "normal" or "1" => QualitySettings.Normal,
                "high" or "2" => QualitySettings.High,
                _ => -1,
            };
            if (level < 0)
                return $"--quality needs low, normal or high, not '{q}'.";

            // Every scene's options screen applies the stored level when the scene starts, so the
            // level asked for is stored as the player's choice; otherwise it would last only until
            // the first scene had started.
            Prefs.SetInt(SaveKeys.Quality, level);
        }
        else
        {
            var stored = Prefs.GetInt(SaveKeys.Quality, QualitySettings.High);
            level = Math.Clamp(stored, QualitySettings.Low, QualitySettings.High);
        }

        QualitySettings.SetQualityLevel(level, applyExpensiveChanges: false);
        QualitySettings.ShadowMapsWanted = cl.Extra.ContainsKey("--shadow-maps");
        options.Antialias &= QualitySettings.AntiAliasing > 0;

        if (cl.Extra.TryGetValue("--fps", out var fps) && fps is not null)
        {
            if (!int.TryParse(fps, out var n) || n < 0 || n > 1000)
                return $"--fps needs a whole number from 0 to 1000, not '{fps}'.";
            options.TargetFps = n;
            if (n == 0)
                options.VSync = false;
        }

        return null;
    }
}

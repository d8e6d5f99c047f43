using System.Globalization;

namespace Redoubt.Game.Scenes;

/// <summary>
/// How a level is to be played, from the command line: which level, the difficulty, endless
/// mode, whether the autoplayer plays, and the time scale.
/// </summary>
public sealed class GameOptions
{
    /// <summary>Options that take no value.</summary>
    public static readonly string[] Flags = ["--endless", "--autoplay", "--weakplay"];

    /// <summary>Options followed by a value.</summary>
    public static readonly string[] Valued = ["--level", "--difficulty", "--speed", "--report", "--demo-level"];

    /// <summary>Fastest time scale allowed; more would only skip fixed steps (the engine caps catch-up).</summary>
    public const float MaxSpeed = 10f;

    /// <summary>Slowest time scale allowed: slower and a level would take days to watch, and a headless run would never end.</summary>
    public const float MinSpeed = 0.1f;

    public static readonly string[] DifficultyNames = ["normal", "hard", "hell"];

    public int Level { get; init; }

    /// <summary>0 normal, 1 hard, 2 hell.</summary>
    public int Difficulty { get; init; }

    public bool Endless { get; init; }

    public bool AutoPlay { get; init; }

    /// <summary>A careless player plays instead of the autoplayer (see <see cref="WeakPlayer"/>); for measuring levels.</summary>
    public bool WeakPlay { get; init; }

    public float Speed { get; init; } = 1f;

    /// <summary>True when any of the level options was given.</summary>
    public bool AnyGiven { get; init; }

    /// <summary>Where a headless run writes the level's report as JSON; null for none.</summary>
    public string? Report { get; init; }

    /// <summary>The demonstration level to play instead of a campaign level ("Demo_Linear" …); null for the campaign.</summary>
    public string? Demo { get; init; }

    public string DifficultyName => DifficultyNames[Difficulty];

    /// <summary>
    /// Reads the level options out of <paramref name="values"/> (option → value, null for a
    /// flag). Answers null with a one-line <paramref name="error"/> for a bad value. The level
    /// number is checked against the levels that exist separately (<see cref="CheckLevel"/>).
    /// </summary>
    public static GameOptions? Parse(IReadOnlyDictionary<string, string?> values, out string? error)
    {
        error = null;
        var level = 0;
        var difficulty = 0;
        var speed = 1f;
        var any = false;

        if (values.TryGetValue("--level", out var lv))
        {
            any = true;
            if (!int.TryParse(lv, NumberStyles.Integer, CultureInfo.InvariantCulture, out level) || level < 0)
            {
                error = $"--level needs a level number (0 or more), not '{lv}'.";
                return null;
            }
        }

        if (values.TryGetValue("--difficulty", out var dv))
        {
            any = true;
            difficulty = Array.IndexOf(DifficultyNames, dv?.Trim().ToLowerInvariant());
            if (difficulty < 0)
            {
                error = $"Unknown difficulty '{dv}': choose normal, hard or hell.";
                return null;
            }
        }

        if (values.TryGetValue("--speed", out var sv))
        {
            any = true;
            if (!float.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out speed) || !float.IsFinite(speed) || speed < MinSpeed || speed > MaxSpeed)
            {
                error = $"--speed needs a time scale from {MinSpeed.ToString(CultureInfo.InvariantCulture)} to {MaxSpeed.ToString(CultureInfo.InvariantCulture)}, not '{sv}'.";
                return null;
            }
        }

        values.TryGetValue("--report", out var report);
        if (report is not null && report.Trim().Length == 0)
        {
            error = "--report needs the path of the file to write.";
            return null;
        }

        string? demo = null;
        if (values.TryGetValue("--demo-level", out var demoArg))
        {
            any = true;
            demo = DemoScenes.LevelNames.FirstOrDefault(n => string.Equals(n, demoArg?.Trim(), StringComparison.OrdinalIgnoreCase));
            if (demo is null)
            {
                error = $"--demo-level needs one of {string.Join(", ", DemoScenes.LevelNames)}, not '{demoArg}'.";
                return null;
            }

            if (values.ContainsKey("--level") || values.ContainsKey("--endless"))
            {
                error = "--demo-level plays a demonstration level of its own: leave out --level and --endless.";
                return null;
            }
        }

        var endless = values.ContainsKey("--endless");
        var auto = values.ContainsKey("--autoplay");
        var weak = values.ContainsKey("--weakplay");
        return new GameOptions
        {
            Level = level,
            Difficulty = difficulty,
            Speed = speed,
            Endless = endless,
            AutoPlay = auto && !weak,
            WeakPlay = weak,
            AnyGiven = any || endless || auto || weak,
            Report = report,
            Demo = demo,
        };
    }

    /// <summary>Null when level <see cref="Level"/> exists among <paramref name="levelCount"/> levels, else the one-line error.</summary>
    public string? CheckLevel(int levelCount)
    {
        if (Demo is not null)
            return null;
        if (levelCount <= 0)
            return $"No levels could be loaded (content/{GameScene.LevelListPath}.json is missing or broken).";
        if (Level >= levelCount)
        {
            return levelCount == 1
                ? $"There is no level {Level}: the game has only level 0."
                : $"There is no level {Level}: the game has levels 0 to {levelCount - 1}.";
        }

        return null;
    }
}

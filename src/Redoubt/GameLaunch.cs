using Redoubt.Engine;
using Redoubt.Game.Scenes;

namespace Redoubt;

/// <summary>The executable's side of starting a level: its options, and the headless run that prints one summary line.</summary>
public static class GameLaunch
{
    /// <summary>Options that show one of the demo scenes instead of a level.</summary>
    private static readonly string[] DemoOptions = ["--demo", "--ui-demo", "--ui-demo-click", "--gallery"];

    /// <summary>The level flags, with the other parts' own flags.</summary>
    public static ISet<string> WithFlags(params string[] others) =>
        new HashSet<string>(GameOptions.Flags.Append("--demo").Append("--gallery").Concat(others), StringComparer.Ordinal);

    /// <summary>The level options that take a value, with the other parts' own.</summary>
    public static ISet<string> WithValued(params string[] others) =>
        new HashSet<string>(GameOptions.Valued.Concat(others), StringComparer.Ordinal);

    /// <summary>Whether the command line asks for one of the demo scenes rather than the game.</summary>
    public static bool WantsDemo(CommandLine cl)
    {
        foreach (var demo in DemoOptions)
        {
            if (cl.Extra.ContainsKey(demo))
                return true;
        }

        return false;
    }

    /// <summary>
    /// The level to play, or null for the demo scene or the front end (no level options). Sets <paramref name="error"/> to a
    /// one-line message for a bad value or a level that does not exist.
    /// </summary>
    public static GameOptions? Parse(CommandLine cl, out string? error)
    {
        error = null;
        foreach (var demo in DemoOptions)
        {
            if (cl.Extra.ContainsKey(demo))
                return null;
        }

        var options = GameOptions.Parse(cl.Extra, out error);
        if (options is null)
            return null;

        // Nobody can play a level without a window: headless, a bare start lets the autoplayer play.
        // In a window a bare start opens the front end: the splash, then the main menu.
        if (!options.AnyGiven)
        {
            if (!cl.Headless)
                return null;
            options = new GameOptions { AutoPlay = true, Report = options.Report };
        }

        error = options.CheckLevel(GameScene.LevelCount());
        return error is null ? options : null;
    }

    /// <summary>Plays the level headless and prints its summary line; warnings go to the error stream.</summary>
    public static int RunHeadless(GameOptions options, CommandLine cl, World world)
    {
        // Information lines would drown the one summary line; problems are still reported.
        Log.ConsoleEnabled = false;
        var problems = new ProblemSink();
        Log.AddSink(problems);
        try
        {
            var result = GameRunner.RunHeadless(options, world, maxFrames: cl.Frames);
            Console.WriteLine(result.Summary());
            if (options.Report is { } path && !WriteReport(path, result.report))
                return 1;
            if (result.exceptions > 0)
                return 1;
            return result.outcome == RunResult._Outcome.Unfinished && cl.Frames is null ? 1 : 0;
        }
        finally
        {
            Log.RemoveSink(problems);
            Log.ConsoleEnabled = true;
        }
    }

    /// <summary>Writes the report next to nothing else: a file that cannot be written is said so, and the run fails.</summary>
    private static bool WriteReport(string path, string? json)
    {
        if (json is null)
        {
            Console.Error.WriteLine("No report: the level did not start.");
            return false;
        }

        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            File.WriteAllText(path, json + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not write the report to '{path}': {e.Message}");
            return false;
        }
    }

    private sealed class ProblemSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Info)
                Console.Error.WriteLine((level == LogLevel.Warning ? "[warning] " : "[error] ") + message);
        }
    }
}

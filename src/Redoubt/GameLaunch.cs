using System.Globalization;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Progress;
using Redoubt.Game.Replays;
using Redoubt.Game.Scenes;

namespace Redoubt;

/// <summary>The executable's side of starting a level: its options, and the headless run that prints one summary line.</summary>
public static class GameLaunch
{
    /// <summary>Options that show one of the demo scenes instead of a level.</summary>
    private static readonly string[] DemoOptions = ["--demo", "--ui-demo", "--ui-demo-click", "--gallery", "--icons", "--screen"];

    /// <summary>The level flags, with the other parts' own flags.</summary>
    public static ISet<string> WithFlags(params string[] others) =>
        new HashSet<string>(GameOptions.Flags.Append("--demo").Append("--gallery").Append("--icons").Concat(others), StringComparer.Ordinal);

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
        if (options.Demo is not null && (cl.Extra.ContainsKey("--record") || cl.Extra.ContainsKey("--replay")))
        {
            error = "--demo-level cannot be recorded or played back: recordings are of campaign levels.";
            return null;
        }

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

    /// <summary>Exit code of a recording that cannot be read (damaged, edited, cut short, another version).</summary>
    public const int BadRecordingExitCode = 4;

    /// <summary>Exit code of a recording made with other content.</summary>
    public const int ContentMismatchExitCode = 5;

    /// <summary>Exit code of a playback that left the recorded game.</summary>
    public const int MismatchExitCode = 6;

    /// <summary>
    /// Reads the recording named by --replay and checks it against this game's content before
    /// anything plays. Answers 0, or the exit code after printing the one-line reason.
    /// </summary>
    public static int LoadReplay(CommandLine cl, out Recording? recording, out GameOptions? options)
    {
        recording = null;
        options = null;
        if (!cl.Extra.TryGetValue("--replay", out var path) || path is null)
            return 0;
        if (cl.Extra.ContainsKey("--record"))
        {
            Console.Error.WriteLine("--record and --replay cannot go together: a playback is already a recording.");
            return 2;
        }

        try
        {
            recording = Recording.Load(path);
        }
        catch (ReplayFileException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return BadRecordingExitCode;
        }

        var mismatch = ReplayPlayback.CheckContent(recording, Recording.CurrentContentHash);
        if (mismatch is not null)
        {
            Console.Error.WriteLine(mismatch);
            return ContentMismatchExitCode;
        }

        var difficulty = Array.IndexOf(GameOptions.DifficultyNames, recording.Difficulty);
        if (difficulty < 0 || recording.Level < 0 || recording.Level >= GameScene.LevelCount())
        {
            Console.Error.WriteLine($"The recording is of a level this game does not have (level {recording.Level}, {recording.Difficulty}).");
            return BadRecordingExitCode;
        }

        var speed = 1f;
        if (cl.Extra.TryGetValue("--speed", out var sv) && float.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
            && float.IsFinite(s) && s >= GameOptions.MinSpeed && s <= GameOptions.MaxSpeed)
            speed = s;
        options = new GameOptions { Level = recording.Level, Difficulty = difficulty, Endless = recording.Endless, Speed = speed, AnyGiven = true };
        if (recording.Store != "fresh" && recording.StoreValues.Count == 0)
            Console.Error.WriteLine("[warning] The recording started from a player's store (perks, loadout) but does not carry it; this playback starts from the store it finds and may part from it.");
        return 0;
    }

    /// <summary>
    /// A playback starts from the progress its recording carries, in a store of its own: what the
    /// recorded game earns is not earned again, and the player's save is never written. The
    /// settings of this machine (quality, sound, window) are kept.
    /// </summary>
    public static void UseRecordedStore(Recording recording, World world)
    {
        var values = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        foreach (var (key, value) in Prefs.Store.Values)
        {
            if (!SaveKeys.IsProgress(key))
                values[key] = value;
        }

        if (recording.Store == "fresh" || recording.StoreValues.Count > 0)
        {
            foreach (var (key, value) in recording.StoreValues)
                values[key] = value;
        }
        else
        {
            // A recording that does not carry its store: the best guess is the one this run has.
            foreach (var (key, value) in Prefs.Store.Values)
                values[key] = value;
        }

        Prefs.Use(new MemoryPrefsStorage(values));
        Prefs.AttachTo(world);
    }

    /// <summary>Prints the runs kept in the replays folder under the data folder, one a line; answers the exit code.</summary>
    public static int ListKeptRuns(CommandLine cl)
    {
        var data = string.IsNullOrWhiteSpace(cl.DataDir) ? Prefs.DefaultFolder() : cl.DataDir;
        var folder = Path.Combine(data ?? Path.Combine(Path.GetTempPath(), Prefs.AppFolderName), KeptRuns.FolderName);
        List<(string Path, Recording? Run, string? Problem)> runs;
        try
        {
            runs = KeptRuns.List(folder, Recording.CurrentContentHash);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not read the kept runs in '{folder}': {ex.Message}");
            return 1;
        }

        if (runs.Count == 0)
        {
            Console.WriteLine($"No kept runs in {folder}.");
            return 0;
        }

        Console.WriteLine($"Kept runs in {folder} (play one with --replay PATH):");
        foreach (var (path, run, problem) in runs)
        {
            var name = Path.GetFileName(path);
            if (run is null)
            {
                Console.WriteLine($"  {name}  cannot be played: {problem}");
                continue;
            }

            var what = string.Create(CultureInfo.InvariantCulture,
                $"level {run.Level + 1}, {run.Difficulty}{(run.Endless ? ", endless" : "")}, {run.EndStep * (double)GameTime.FixedStep:0.0} game s, {run.Commands.Count} commands");
            Console.WriteLine(problem is null ? $"  {name}  {what}" : $"  {name}  {what}; cannot be played: {problem}");
        }

        return 0;
    }

    /// <summary>Starts recording when --record was given; answers the recorder.</summary>
    public static ReplayRecorder? StartRecording(CommandLine cl, World world, GameOptions options, int seed)
    {
        if (!cl.Extra.ContainsKey("--record"))
            return null;
        return ReplayRecorder.Start(world, seed, options.Level, options.DifficultyName, options.Endless);
    }

    /// <summary>Ends the recording and writes it; answers false (message printed) when it cannot be written.</summary>
    public static bool FinishRecording(CommandLine cl, ReplayRecorder? recorder)
    {
        if (recorder is null || !cl.Extra.TryGetValue("--record", out var path) || path is null)
            return true;
        var rec = recorder.Stop();
        try
        {
            rec.Save(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not write the recording to '{path}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Real frame lengths of a headless run from --frame-length: one length, or a window's uneven ones.</summary>
    public static bool ParseFrameLength(CommandLine cl, out float length, out Func<int, float>? lengths, out string? error)
    {
        length = 1f / 60f;
        lengths = null;
        error = null;
        if (!cl.Extra.TryGetValue("--frame-length", out var v) || v is null)
            return true;
        if (v == "window")
        {
            lengths = WindowLikeFrame;
            return true;
        }

        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out length) || !float.IsFinite(length) || length <= 0f || length > 0.25f)
        {
            error = $"--frame-length needs seconds per frame (more than 0, at most 0.25) or \"window\", not '{v}'.";
            return false;
        }

        return true;
    }

    /// <summary>Frame lengths like a window's: mostly near 1/60 s, some quicker, now and then a stall.</summary>
    private static float WindowLikeFrame(int frame)
    {
        var h = (uint)frame * 2654435761u;
        h ^= h >> 15;
        var u = (h % 1000) / 1000f;
        if (u < 0.05f)
            return 0.05f + (u * 2f);
        return (1f / 144f) + (u * ((1f / 30f) - (1f / 144f)));
    }

    /// <summary>Plays the level headless and prints its summary line; warnings go to the error stream.</summary>
    public static int RunHeadless(GameOptions options, CommandLine cl, World world, Recording? replay = null)
    {
        if (!ParseFrameLength(cl, out var length, out var lengths, out var lengthError))
        {
            Console.Error.WriteLine(lengthError);
            return 2;
        }

        // Information lines would drown the one summary line; problems are still reported.
        Log.ConsoleEnabled = false;
        var problems = new ProblemSink();
        Log.AddSink(problems);
        var recorder = replay is null ? StartRecording(cl, world, options, world.Random.CurrentSeed) : null;
        var playback = replay is null ? null : new ReplayPlayback(world, replay, applySpeed: false);
        try
        {
            var run = new HeadlessRun
            {
                MaxFrames = cl.Frames,
                FrameLength = length,
                FrameLengths = lengths,
                Stop = playback is null ? null : () => playback.Stopped,
                StopAtGameOver = playback is null,
            };
            var result = GameRunner.RunHeadless(options, world, run);
            Console.WriteLine(result.Summary());
            if (options.Report is { } path && !WriteReport(path, result.report))
                return 1;
            if (!FinishRecording(cl, recorder))
                return 1;
            if (playback is not null)
            {
                playback.Detach();
                if (playback.Mismatch is not null)
                {
                    Console.Error.WriteLine(playback.Mismatch);
                    return MismatchExitCode;
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"replay={(playback.Finished ? "match" : "unfinished")} steps={(playback.Finished ? playback.FinishedStep : world.Time.FixedStepCount)} checkpoints={playback.CheckpointsMatched}/{replay!.Checkpoints.Count}"));
                if (!playback.Finished)
                    return 1;
            }

            if (result.exceptions > 0)
                return 1;
            return result.outcome == RunResult._Outcome.Unfinished && cl.Frames is null && playback is null ? 1 : 0;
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

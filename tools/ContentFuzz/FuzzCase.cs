using System.Diagnostics;
using Redoubt.Engine;
using Redoubt.Engine.Hosting;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;

namespace Redoubt.Tools.ContentFuzz;

/// <summary>
/// Makes and plays one case: a copy of the content with a few files damaged, a damaged save in
/// a data folder of its own, and level 0 played headless by the autoplayer in a fresh world,
/// on a thread of its own with a wall-clock limit.
/// </summary>
public sealed class FuzzCase
{
    private static readonly string[] FileWeights =
    [
        "Levels/Level0.json", "Levels/Level0.json", "Levels/Level0.json", "Levels/LevelList.json",
        "DB/RscDB.json", "DB/TowerDB.json", "DB/CreepDB.json", "DB/DamageTableDB.json", "DB/EffectDB.json",
    ];

    private readonly IReadOnlyDictionary<string, byte[]> content;
    private readonly string[] files;
    private readonly byte[] save;

    public FuzzCase(IReadOnlyDictionary<string, byte[]> content, byte[] save)
    {
        this.content = content;
        files = content.Keys.Order(StringComparer.Ordinal).ToArray();
        this.save = save;
    }

    /// <summary>Game seconds each case plays at most.</summary>
    public double GameSeconds { get; init; } = 90;

    /// <summary>Keep every warning and error line in the result.</summary>
    public bool KeepLines { get; init; }

    /// <summary>Wall-clock limit of one case.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The shipped content, every .json under <paramref name="root"/> by its path inside it.</summary>
    public static Dictionary<string, byte[]> ReadContent(string root)
    {
        var d = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
            d[Path.GetRelativePath(root, f).Replace('\\', '/')] = File.ReadAllBytes(f);
        return d;
    }

    /// <summary>A save as the game writes it, with progress, a loadout and settings.</summary>
    public static byte[] SampleSave()
    {
        var values = new Dictionary<string, PrefsValue>(StringComparer.Ordinal)
        {
            ["Redoubt_Stars"] = PrefsValue.FromInt(12),
            ["Redoubt_Level_0"] = PrefsValue.FromInt(3),
            ["Redoubt_Loadout"] = PrefsValue.FromString("0,1,2,3"),
            ["Redoubt_Volume"] = PrefsValue.FromFloat(0.8f),
            ["Redoubt_Name"] = PrefsValue.FromString("玩家"),
        };
        return PrefsFileFormat.Encode(values);
    }

    public FuzzResult Run(int seed, string workFolder)
    {
        var rng = new Random(seed);
        var result = new FuzzResult { Seed = seed };
        var root = Path.Combine(workFolder, "content");
        var data = Path.Combine(workFolder, "data");
        if (Directory.Exists(workFolder))
            Directory.Delete(workFolder, recursive: true);
        Directory.CreateDirectory(root);
        Directory.CreateDirectory(data);

        var edited = new Dictionary<string, byte[]>(content, StringComparer.Ordinal);
        var count = 1 + rng.Next(3);
        for (var i = 0; i < count; i++)
        {
            var file = rng.Next(3) == 0 ? files[rng.Next(files.Length)] : FileWeights[rng.Next(FileWeights.Length)];
            if (!edited.ContainsKey(file))
                continue;
            var kind = Mutator.Kinds[rng.Next(Mutator.Kinds.Length)];
            edited[file] = Mutator.Apply(edited[file], kind, file[..^5], rng);
            result.Mutations.Add($"{kind} {file}");
        }

        foreach (var (path, bytes) in edited)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        var saveBytes = save;
        if (rng.Next(3) == 0)
        {
            var kind = Mutator.Kinds[rng.Next(Mutator.Kinds.Length)];
            saveBytes = Mutator.Apply(save, kind, "prefs", rng);
            result.Mutations.Add($"{kind} save");
        }

        File.WriteAllBytes(Path.Combine(data, FilePrefsStorage.DefaultFileName), saveBytes);
        Play(result, root, data, rng.Next(3), seed);
        return result;
    }

    private void Play(FuzzResult result, string root, string data, int difficulty, int seed)
    {
        Exception? escaped = null;
        var clock = Stopwatch.StartNew();
        var thread = new Thread(() =>
        {
            try
            {
                PlayHere(result, root, data, difficulty, seed);
            }
            catch (Exception ex)
            {
                escaped = ex;
            }
        }, maxStackSize: 16 * 1024 * 1024)
        { IsBackground = true, Name = "fuzz case " + seed };
        thread.Start();
        if (!thread.Join(TimeLimit))
        {
            result.Outcome = FuzzOutcome.Hang;
            result.Detail = $"still running after {TimeLimit.TotalSeconds:0} s";
            return;
        }

        result.Seconds = clock.Elapsed.TotalSeconds;
        if (escaped is not null)
        {
            result.Outcome = FuzzOutcome.Exception;
            result.Detail = escaped.GetType().Name + ": " + LogText.Clip(escaped.Message) + " at " + LogText.Clip(escaped.StackTrace?.Split('\n').FirstOrDefault()?.Trim());
        }
    }

    private void PlayHere(FuzzResult result, string root, string data, int difficulty, int seed)
    {
        using var h = new Harness(seed, contentRoot: root) { FailOnError = false };
        Log.ConsoleEnabled = false;
        Prefs.Use(new FilePrefsStorage(data));
        var world = h.World;
        using var backend = new HeadlessBackend();
        var tally = GameRunner.Start(world, new GameOptions { Level = 0, AutoPlay = true, Difficulty = difficulty });
        var loadLines = h.LogCapture.Lines.Count;
        var host = new Host(world, backend);
        var start = world.Time.GameSeconds;
        host.Run(null, () => GameControl.IsGameOver() || world.Time.GameSeconds - start >= GameSeconds);
        _ = tally;

        var lines = h.LogCapture.Lines;
        result.LogLines = lines.Count;
        var named = false;
        var unnamed = new List<string>();
        for (var i = 0; i < lines.Count; i++)
        {
            var (level, message) = lines[i];
            if (level == LogLevel.Info)
                continue;
            result.Warnings++;
            if (KeepLines)
                result.Lines.Add(LogText.Clip(message, 3000));
            if (level == LogLevel.Error && result.Detail is null)
                result.Detail = LogText.Clip(message);
            if (i < loadLines && level == LogLevel.Warning)
            {
                if (NamesAFile(message))
                    named = true;
                else
                    unnamed.Add(LogText.Clip(message, 160));
            }
        }

        // A refusal must lead the reader to the file: at least one load warning has to say
        // where; the knock-on notes that follow it ("Unit hp is set as 0") need not repeat it.
        if (!named)
            result.UnnamedRefusals.AddRange(unnamed);

        result.Outcome = world.ExceptionCount > 0 || h.LogCapture.Count(LogLevel.Error) > 0 ? FuzzOutcome.Exception
            : result.Warnings > 0 ? FuzzOutcome.Warned
            : FuzzOutcome.Clean;
        Prefs.Reset();
    }

    /// <summary>Whether a warning says which file it is about: a content file or the save.</summary>
    private static bool NamesAFile(string message) =>
        message.Contains(".json", StringComparison.Ordinal) || message.Contains("DB/", StringComparison.Ordinal)
        || message.Contains("Levels/", StringComparison.Ordinal) || message.Contains("prefs", StringComparison.Ordinal);
}

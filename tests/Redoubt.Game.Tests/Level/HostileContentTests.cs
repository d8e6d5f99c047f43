/*
 * Damages a ContentCopy of the shipped content, runs the game on it and looks at how the run ended
 * and what it logged. Tests of a whole game use HostileRun.Play, which reports whether the run
 * finished, its exception, result, warnings and number of log lines. Tests of loading start a
 * Harness themselves, step three frames and read the log capture. Replace matches literal text, so
 * a change to the shipped JSON can make a case throw before the game starts.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Scenes;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Level;

/// <summary>
/// Shipped content with one hostile edit, each played headless by the autoplayer: the run ends
/// in bounded time without an exception, the log does not flood, and the edit is named by a
/// warning with its file and JSON path.
/// </summary>
public sealed class HostileContentTests
{
    private const string Level = "Levels/Level0.json";

    /// <summary>
    /// A replaced text that is not empty must match the file character by character, or
    /// ContentCopy.Replace throws; where it occurs more than once, the first is changed. The damage
    /// table row even spans a line feed and its indentation. In the NUL row the file gets a JSON
    /// escape, not a raw NUL, so the character appears only once the JSON is read.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Edits => new()
    {
        // case, file, text replaced ("" for the whole file), its replacement, what the warning must name
        { "wave gain beyond int", Level, "\"rscGainOnCleared\": [20, 0]", "\"rscGainOnCleared\": [3e9, 0]", "rscGainOnCleared" },
        { "wave gain of -2^31", Level, "\"rscGainOnCleared\": [20, 0]", "\"rscGainOnCleared\": [-2147483648, 0]", "rscGainOnCleared" },
        { "huge build field", Level, "\"scale\": [10, 8, 1]", "\"scale\": [50000, 50000, 1]", "scale" },
        { "waypoint far up", Level, "\"position\": [-20, 0, 9]", "\"position\": [-20, 2147483648, 9]", "position" },
        { "start resources of -2^31", Level, "\"rscList\": [300, 0]", "\"rscList\": [-2147483648, 0]", "rscList" },
        { "wave interval -1e9", Level, "\"waveInterval\": 15", "\"waveInterval\": -1e9", "waveInterval" },
        { "spawn count 2^31-1", Level, "\"spawnCount\": 6", "\"spawnCount\": 2147483647", "spawnCount" },
        { "NUL in a template path", Level, "{ \"$template\": \"Creeps/Footman\" }", "{ \"$template\": \"Creeps/Foot\\u0000man\" }", "control character" },
        { "template path climbing out", Level, "{ \"$template\": \"Creeps/Footman\" }", "{ \"$template\": \"../../etc/passwd\" }", "climbs out" },
        { "damage factor -1e9", "DB/DamageTableDB.json", "\"modifiers\": [\n            1,", "\"modifiers\": [\n            -1e9,", "modifiers" },
        { "creep radius -2^31", "Creeps/Footman.json", "\"unitRadius\": 0.3", "\"unitRadius\": -2147483648", "unitRadius" },
        { "level used as a projectile", "Towers/MG.json", "\"$template\": \"Shoot/Bullet\"", "\"$template\": \"Levels/Level0\"", "shootObject" },
        { "paths left without waypoints", Level, "\"name\": \"Waypoints\"", "\"name\": \"Renamed\"", "Waypoints/N0" },
        { "empty tower list", "DB/TowerDB.json", "", "{ \"name\": \"TowerDB\", \"components\": [ { \"type\": \"TowerDB\", \"towerList\": [] } ] }", "towerList" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_hostile_edit_is_named_repaired_and_the_level_still_ends(string name, string file, string from, string to, string field)
    {
        using var content = new ContentCopy();
        if (from.Length == 0)
            content.Write(file, to);
        else
            content.Replace(file, from, to);

        var run = HostileRun.Play(content.Root);

        // Finished and Exception are checked first, so that a hang or a crash is reported as such
        // before run.Result, which can be null, is read.
        Assert.True(run.Finished, $"{name}: the run did not end within the time limit");
        Assert.True(run.Exception is null, $"{name}: {run.Exception}");
        Assert.Equal(0, run.Result!.exceptions);
        // One and the same warning must start with the file's path and name the field. The
        // extension is cut off, so "Levels/Level0" matches with or without .json after it.
        Assert.Contains(run.Warnings, w => w.StartsWith(file.Replace(".json", "", StringComparison.Ordinal), StringComparison.Ordinal) && w.Contains(field, StringComparison.Ordinal));
        Assert.All(run.Result.resources, r => Assert.True(r >= 0, $"{name}: resources {string.Join(",", run.Result.resources)}"));
        Assert.True(run.LogLines < 500, $"{name}: {run.LogLines} log lines");
    }

    /// <summary>
    /// Each text replaces the whole catalogue. The first two rows are not valid JSON; the last two
    /// parse but bring no resource kinds, so both ways of failing are covered.
    /// </summary>
    public static TheoryData<string, string> BrokenCatalogues => new()
    {
        { "empty file", "" },
        { "broken JSON", "{ \"name\": \"RscDB\", " },
        { "empty object", "{}" },
        { "no kinds", "{ \"name\": \"RscDB\", \"components\": [ { \"type\": \"RscDB\", \"rscList\": [] } ] }" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_broken_resource_catalogue_leaves_a_playable_game(string name, string text)
    {
        using var content = new ContentCopy();
        content.Write("DB/RscDB.json", text);

        var run = HostileRun.Play(content.Root);

        Assert.True(run.Finished, $"{name}: the run did not end within the time limit");
        Assert.True(run.Exception is null, $"{name}: {run.Exception}");
        Assert.Equal(0, run.Result!.exceptions);
        // The game must reach an outcome here, and creeps and towers must appear, so a run that
        // ends quietly with nothing to fight or to build does not pass.
        Assert.NotEqual(RunResult._Outcome.Unfinished, run.Result.outcome);
        Assert.True(run.Result.creepsSpawned > 0, name);
        Assert.True(run.Result.towersBuilt > 0, $"{name}: nothing could be built");
        Assert.Contains(run.Warnings, w => w.Contains("DB/RscDB", StringComparison.Ordinal));
        Assert.True(run.LogLines < 500, $"{name}: {run.LogLines} log lines");
    }

    [Fact]
    public void An_empty_level_ends_at_once_and_says_why_in_a_few_lines()
    {
        using var content = new ContentCopy();
        content.Write(Level, "{}");

        var run = HostileRun.Play(content.Root);

        Assert.True(run.Finished, "the run did not end within the time limit");
        Assert.True(run.Exception is null, run.Exception?.ToString());
        // An empty level brings no waves of its own, so the limits are tighter than for the edits:
        // under 100 log lines and under 60 game seconds. The first 20 warnings go into the failure
        // message.
        Assert.True(run.LogLines < 100, $"{run.LogLines} log lines:\n{string.Join("\n", run.Warnings.Take(20))}");
        Assert.True(run.Result!.gameSeconds < 60, $"{run.Result.gameSeconds} game seconds");
    }

    [Fact]
    public void A_nul_in_a_template_path_skips_that_field_and_the_rest_of_the_level_loads()
    {
        using var content = new ContentCopy();
        content.Replace(Level, "{ \"$template\": \"Creeps/Footman\" }", "{ \"$template\": \"Creeps/Foot\\u0000man\" }");

        using var h = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: content.Root);
        GameRunner.Start(h.World, new GameOptions { AutoPlay = true });
        h.RunFrames(3);

        // The counts show that the bad template costs the level neither its ten waves nor its two
        // starting paths.
        Assert.Equal(10, SpawnManager.GetTotalWaveCount());
        Assert.Equal(2, Redoubt.Game.Paths.Path.GetAllStartingPath().Count);
        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Levels/Level0.json: $.", StringComparison.Ordinal)
            && l.Message.Contains("control character", StringComparison.Ordinal));
    }

    /// <summary>
    /// The long names and values are ten million characters each. The first two rows add a field
    /// beside intact ones; the last two replace a path that the level uses.
    /// </summary>
    public static TheoryData<string, string, string> LongValues => new()
    {
        { "unknown field name", "\"waveInterval\": 15", "\"waveInterval\": 15, \"" + new string('w', 10_000_000) + "\": 1" },
        { "enum value", "\"type\": \"SpawnManager\",", "\"type\": \"SpawnManager\", \"spawnCDType\": \"" + new string('m', 10_000_000) + "\"," },
        { "template path", "{ \"$template\": \"Creeps/Footman\" }", "{ \"$template\": \"" + new string('p', 10_000_000) + "\" }" },
        { "object reference", "{ \"$ref\": \"Paths/North\" }", "{ \"$ref\": \"" + new string('r', 10_000_000) + "\" }" },
    };

    [Theory]
    [MemberData(nameof(LongValues))]
    public void A_huge_bad_value_is_quoted_short(string name, string from, string to)
    {
        using var content = new ContentCopy();
        content.Replace(Level, from, to);

        using var h = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: content.Root);
        GameRunner.Start(h.World, new GameOptions { AutoPlay = true });
        h.RunFrames(3);

        var warnings = h.LogCapture.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        // Needed because Assert.All passes on an empty list: with no warning at all, the length
        // check would prove nothing.
        Assert.NotEmpty(warnings);
        Assert.All(warnings, w => Assert.True(w.Message.Length < 1000, $"{name}: a warning of {w.Message.Length} characters"));
    }
}

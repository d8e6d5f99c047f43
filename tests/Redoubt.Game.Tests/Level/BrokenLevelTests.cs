/*
 * Runs the level loader and the game over a temporary copy of the content whose JSON has been
 * damaged by text replacement, then reads the captured log. A test calls Damage before it creates
 * its harness on the copy's root, so that loading meets the broken text.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Level;

/// <summary>
/// A copy of the shipped content with level 0 damaged: the damage is reported with the file and
/// place, and where the level can be repaired it still loads and plays.
/// </summary>
public sealed class BrokenLevelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test damages its own fresh
    /// copy and the shipped files stay untouched.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("redoubt-level-").FullName;

    public BrokenLevelTests()
    {
        foreach (var file in Directory.GetFiles(LevelContent.Root, "*.json", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(root, System.IO.Path.GetRelativePath(LevelContent.Root, file));
            // File.Copy does not create folders, so the target's folder is made first; creating
            // one that exists does nothing.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Replaces the first occurrence only and leaves later ones as they are. A text that is not
    /// found fails the test at once; otherwise a change in the shipped content would leave the copy
    /// undamaged and the test checking nothing.
    /// </summary>
    private void Damage(string file, string from, string to)
    {
        var path = System.IO.Path.Combine(root, file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{from}' is not in {file}");
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
    }

    [Fact]
    public void Dangling_references_are_warned_about_and_the_level_still_plays()
    {
        Damage("Levels/Level0.json", "{ \"$ref\": \"Waypoints/N1\" }", "{ \"$ref\": \"Waypoints/Nowhere\" }");
        Damage("Levels/Level0.json", "{ \"$template\": \"Creeps/Footman\" }", "{ \"$template\": \"Creeps/Missing\" }");

        using var h = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: root);
        GameRunner.Start(h.World, new GameOptions { AutoPlay = true });
        // Long enough for the first wave to start, which is when the sub-wave without a creep is
        // noticed. The two reference warnings carry the file and the JSON place instead.
        h.RunGameSeconds(30);

        var warnings = h.LogCapture.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Contains(warnings, w => w.StartsWith("Levels/Level0.json: $.", StringComparison.Ordinal) && w.Contains("Waypoints/Nowhere", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Levels/Level0.json: $.", StringComparison.Ordinal) && w.Contains("Creeps/Missing", StringComparison.Ordinal));

        // The north road lost a corner but still leads to the keep; the first wave's group without
        // a creep is skipped when the wave starts, and the game goes on.
        Assert.NotNull(h.World.FindObject("Level0"));
        Assert.Equal(10, SpawnManager.GetTotalWaveCount());
        Assert.True(GameControl.HasGameStarted());
        Assert.Contains(warnings, w => w == "Prefab for sub-wave is unassigned");
        // Warnings are expected here, but the damage must not surface as an exception while the
        // level plays.
        Assert.Equal(0, h.World.ExceptionCount);
    }

    [Fact]
    public void A_level_list_that_lost_its_level_leaves_no_level_to_start()
    {
        // The closing quote is part of the search text, so for n = 1 it matches "Levels/Level1"
        // and not the start of "Levels/Level10".
        for (var n = 0; n < 24; n++)
            Damage("Levels/LevelList.json", $"\"Levels/Level{n}\"", $"\"Levels/Gone{n}\"");

        using var h = new Harness(1, contentRoot: root);
        var count = GameScene.LevelCount();

        Assert.Equal(0, count);
        // With a count of 0 even the default options are refused, and the message says that no
        // levels loaded rather than naming a bad level number.
        Assert.StartsWith("No levels could be loaded", new GameOptions().CheckLevel(count), StringComparison.Ordinal);
        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Levels/Gone0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_list_that_lost_one_level_keeps_the_others_and_says_which()
    {
        Damage("Levels/LevelList.json", "\"Levels/Level7\"", "\"Levels/Gone\"");

        using var h = new Harness(1, contentRoot: root);
        var list = GameScene.LoadLevelList()!;

        // One of the 24 entries is dropped and the list closes up to 23. That shortfall is logged
        // separately from the warning naming the missing level, so both messages are checked.
        Assert.Equal(23, list.GetTotalLevel());
        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Levels/Gone", StringComparison.Ordinal));
        Assert.Contains(h.LogCapture.Lines, l => l.Message == "total level count not match");
    }
}

using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Progress;
using Redoubt.Game.Scenes;
using Redoubt.Game.Waves;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Level;

/// <summary>The four demonstration levels: each stands in its scene, shows its layout, plays to a sane end and leaves the campaign alone.</summary>
public sealed class DemoLevelTests
{
    public static TheoryData<string> Demos() => new(DemoScenes.LevelNames);

    // A crowded moment can use up the pool of sound sources; that is said, and is no fault of the level.
    private static List<string> Problems(Harness h) => h.LogCapture.Lines
        .Where(l => l.Level != LogLevel.Info && !l.Message.Contains("GetUnusedAudioSourceIdx", StringComparison.Ordinal))
        .Select(l => l.Message).ToList();

    private static List<BuildPlatform> Platforms(Harness h)
    {
        var list = new List<BuildPlatform>();
        h.World.FindObjectsOfType(list);
        return list;
    }

    [Theory]
    [MemberData(nameof(Demos))]
    public void Every_demo_stands_in_its_scene_without_a_warning_and_outside_the_level_list(string demo)
    {
        using var h = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Demo = demo });
        h.RunFrames(3);

        var problems = Problems(h);
        Assert.True(problems.Count == 0, demo + ":\n" + string.Join("\n", problems));
        Assert.Equal(demo, h.World.Scenes.ActiveSceneName);
        Assert.True(GameControl.IsDemo());
        Assert.Equal(DemoScenes.MenuSceneName, GameControl.MenuSceneName());
        Assert.Equal("Levels/" + demo + ".json", LevelPrefabList.PlacedFile);
        Assert.True(SpawnManager.instance!.waveList.Count > 0);
        Assert.Null(Redoubt.Game.UI.UITutorial.instance);

        var list = GameScene.LoadLevelList()!;
        Assert.DoesNotContain(list.levelPrefabList, t => t.Name == demo);
        Assert.Equal(24, list.GetTotalLevel());
    }

    [Fact]
    public void Each_demo_shows_the_layout_its_description_promises()
    {
        static string? Place(string demo, Func<Harness, string?> check)
        {
            using var h = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: LevelContent.Root);
            GameRunner.Start(h.World, new GameOptions { Demo = demo });
            h.RunFrames(3);
            return check(h);
        }

        // Three roads, none across a field to maze on.
        Assert.Null(Place("Demo_Linear", h =>
        {
            var starts = GamePath.GetAllStartingPath();
            var walkable = Platforms(h).Count(p => p.walkable);
            return starts.Count == 3 && walkable == 0 && starts.All(p => p.nextPath.Count == 0) ? null : $"{starts.Count} roads, {walkable} fields crossed";
        }));

        // One road that crosses one field: a tower on it turns the creeps' route.
        Assert.Null(Place("Demo_LinearLoop", h =>
        {
            var crossed = Platforms(h).Where(p => p.walkable).ToList();
            return GamePath.GetAllStartingPath().Count == 1 && crossed.Count == 1 && crossed[0].GetNodeGraph()!.Length >= 100 ? null : $"{crossed.Count} fields crossed";
        }));

        // A three-way fork whose branches cross four islands, and waves drawn by the generator.
        Assert.Null(Place("Demo_BranchingPath", h =>
        {
            var fork = GamePath.individualPathList.SingleOrDefault(p => p.nextPath.Count == 3);
            var islands = Platforms(h).Count(p => p.walkable);
            return fork is not null && islands == 4 && SpawnManager.instance!.genWaveOnStart ? null : $"fork {fork is not null}, {islands} islands";
        }));

        // One field, crossed, with cells cut out of it, and waves without end.
        Assert.Null(Place("Demo_Platform", h =>
        {
            var deck = Platforms(h).Single();
            var nodes = deck.GetNodeGraph()!;
            var cut = nodes.Count(n => !n.walkable);
            return deck.walkable && cut >= 40 && cut < nodes.Length / 2 && SpawnManager.IsEndlessMode() ? null : $"{cut} of {nodes.Length} cells cut, endless {SpawnManager.IsEndlessMode()}";
        }));
    }

    // The autoplayer plays each demo on normal: the three with an end reach it, the endless one
    // runs on through ten waves; whatever happens, every creep is accounted for and life and
    // resources are what the payments seen add up to.
    [Theory]
    [InlineData("Demo_Linear", 1)]
    [InlineData("Demo_LinearLoop", 1)]
    [InlineData("Demo_BranchingPath", 2)]
    [InlineData("Demo_Platform", 1)]
    public void Each_demo_plays_headless_to_a_sane_end_with_its_totals_adding_up(string demo, int seed)
    {
        using var h = new Harness(seed, contentRoot: LevelContent.Root);
        var endless = demo == "Demo_Platform";
        var r = GameRunner.RunHeadless(new GameOptions { Demo = demo, AutoPlay = true }, h.World, stopAtWave: endless ? 10 : 0, maxGameSeconds: 3600);
        var why = demo + ": " + r.Summary() + "\n" + string.Join("\n", Problems(h));

        Assert.Equal(0, r.exceptions);
        Assert.True(Problems(h).Count == 0, why);
        Assert.True(r.creepsSpawned > 0, why);
        if (endless)
        {
            Assert.Equal(RunResult._Outcome.Unfinished, r.outcome);
            Assert.True(r.wavesCleared >= 10, why);
            Assert.True(r.life > 0, why);
        }
        else
        {
            Assert.True(r.outcome == RunResult._Outcome.Won, why);
            Assert.Equal(r.waveCount, r.wavesCleared);
            Assert.Equal(0, r.creepsSpawned - r.creepsDestroyed - r.creepsArrived);
            Assert.Equal(GameControl.StarsForLife(r.life), r.stars);
        }

        Assert.Equal(Math.Max(0, 15 - r.lifeLost), r.life);
        Assert.Equal(r.lifeCostOfArrivals, r.lifeLost);
        Assert.True(r.expectedResources.SequenceEqual(r.resources), why + "\nexpected resources " + string.Join(",", r.expectedResources));
    }

    [Fact]
    public void A_won_demo_writes_nothing_to_the_save_and_keeps_the_campaigns_endless_choice()
    {
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "redoubt-demo-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var h = new Harness(1, contentRoot: LevelContent.Root);
            Prefs.Use(new FilePrefsStorage(folder));
            Prefs.AttachTo(h.World);

            // A player with some progress, who last chose endless mode on the level select.
            ProgressManager.Init();
            ProgressManager.CompleteLevel(0, 3);
            Prefs.Save();
            GameControl.SetEndlessMode(true);
            GameControl.SetLevelID(1);

            // The play scene has started (its perk manager has read the save) before the demo is played out.
            var tally = GameRunner.Start(h.World, new GameOptions { Demo = "Demo_LinearLoop", AutoPlay = true });
            h.RunFrames(3);
            Prefs.Save();
            var before = Prefs.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);

            Assert.True(h.RunUntil(GameControl.IsGameOver, 400_000), "the demo never ended");
            h.RunFrames(10);
            var r = tally.Result();
            Assert.Equal(RunResult._Outcome.Won, r.outcome);
            Assert.True(r.stars > 0);

            // The demo played its own eight waves, not the campaign's endless list.
            Assert.Equal(8, r.waveCount);
            Assert.True(GameControl.endlessMode);
            Assert.Equal(1, GameControl.levelID);

            Prefs.Save();
            var after = Prefs.Store.Values;
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (key, value) in before)
                Assert.True(value.Equals(after[key]), key + " changed");
            Assert.Equal(1, ProgressManager.GetProgress());
            Assert.Equal(3, ProgressManager.GetLevelRating(0));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}

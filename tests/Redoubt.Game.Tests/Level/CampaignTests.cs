using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Scenes;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Level;

/// <summary>The shipped campaign: its 24 levels load, keep the promises of their chapters, and play to an end.</summary>
public sealed class CampaignTests
{
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < 24; i++)
            data.Add(i);
        return data;
    }

    /// <summary>What a placed level holds, read once it stands in the play scene.</summary>
    private sealed record Shape(int Level, int Waves, bool Generated, int MazeCells, int Keeps, bool Loops, bool FlyersSkip, bool LastWaveHasBoss, HashSet<string> Creeps, List<string> Problems);

    private static Shape Place(int level)
    {
        using var h = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Level = level });
        h.RunFrames(3);

        var sm = SpawnManager.instance!;
        var platforms = new List<BuildPlatform>();
        h.World.FindObjectsOfType(platforms);
        var maze = platforms.Where(p => p.walkable).Select(p => p.GetNodeGraph()!.Length).DefaultIfEmpty(0).Max();
        var paths = GamePath.individualPathList;
        var creeps = new HashSet<string>();
        foreach (var w in sm.waveList)
        {
            foreach (var sw in w.subWaveList)
            {
                if (sw.prefab is not null)
                    creeps.Add(sw.prefab.unitName);
            }
        }

        if (sm.genWaveOnStart)
        {
            foreach (var item in sm.generator!.genItemList)
                creeps.Add(item.prefab!.unitName);
        }

        var last = sm.waveList[^1];
        var boss = last.subWaveList.Any(sw => sw.prefab is not null && sw.prefab.statsList.Count > 0 && sw.prefab.statsList[0].hp >= 200f);
        var problems = h.LogCapture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();
        return new Shape(level, sm.waveList.Count, sm.genWaveOnStart, maze, paths.Count(p => p.IsEnd()), paths.Any(p => p.loop),
            AStar.EnableFlyingBypass(), boss, creeps, problems);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_stands_in_the_play_scene_without_a_warning(int level)
    {
        var s = Place(level);
        Assert.True(s.Problems.Count == 0, $"level {level}:\n" + string.Join("\n", s.Problems));
        Assert.InRange(s.Waves, 10, 30);
        Assert.True(s.Keeps >= 1);
    }

    [Fact]
    public void The_level_list_holds_the_24_levels_the_game_counts_on()
    {
        using var h = new Harness(1, contentRoot: LevelContent.Root);
        var list = GameScene.LoadLevelList()!;

        Assert.Equal(24, list.GetTotalLevel());
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Message.Contains("total level count not match", StringComparison.Ordinal));
        for (var i = 0; i < 24; i++)
            Assert.Equal("Level" + i, list.levelPrefabList[i]!.Name);
    }

    [Fact]
    public void The_campaign_teaches_every_layout_and_every_creep_and_grows_longer()
    {
        var shapes = Enumerable.Range(0, 24).Select(Place).ToList();

        // Roads that merge, forks, rings, flyers skipping the maze, two keeps, and fields to maze on.
        Assert.True(shapes.Count(s => s.MazeCells >= 60) >= 8, "levels built around a maze: " + string.Join(",", shapes.Where(s => s.MazeCells >= 60).Select(s => s.Level)));
        Assert.True(shapes.Count(s => s.Loops) >= 2);
        Assert.True(shapes.Count(s => s.FlyersSkip) >= 2);
        Assert.True(shapes.Count(s => s.Keeps >= 2 && !s.Loops) >= 2);
        Assert.True(shapes.Count(s => s.Generated) >= 2);
        Assert.Contains(shapes, s => s.MazeCells == 0);

        // Shields from the second level on; every creep kind of the catalogue sent somewhere.
        Assert.Contains("护盾卫士", shapes[1].Creeps);
        using (var h = new Harness(1, contentRoot: LevelContent.Root))
        {
            var all = CreepDB.GetList().Select(c => c.unitName).ToHashSet();
            all.ExceptWith(shapes.SelectMany(s => s.Creeps));
            Assert.True(all.Count == 0, "never sent: " + string.Join(", ", all));
        }

        // A boss ends every chapter; the waves grow in number across the campaign.
        for (var chapter = 0; chapter < 6; chapter++)
        {
            var end = shapes[(chapter * 4) + 3];
            Assert.True(end.Generated || end.LastWaveHasBoss, $"level {end.Level} ends chapter {chapter + 1} without a boss");
        }

        for (var i = 1; i < 24; i++)
            Assert.True(shapes[i].Waves >= shapes[i - 1].Waves, $"level {i} has fewer waves than level {i - 1}");
        Assert.Equal(30, shapes[23].Waves);
    }

    // One seed of every level, played to its end by the autoplayer on normal: whatever the
    // result, every creep that appeared left the field one way or the other, and life and
    // resources are what the payments seen add up to.
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void One_normal_run_of_every_level_ends_with_its_totals_adding_up(int level)
    {
        using var h = new Harness(1, contentRoot: LevelContent.Root);
        var r = GameRunner.RunHeadless(new GameOptions { Level = level, AutoPlay = true }, h.World, maxGameSeconds: 3600);
        var loops = GamePath.individualPathList.Any(p => p.loop);
        var problems = h.LogCapture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();
        var why = $"level {level}: " + r.Summary() + "\n" + string.Join("\n", problems);

        Assert.True(r.outcome != RunResult._Outcome.Unfinished, why);
        Assert.Equal(0, r.exceptions);
        Assert.True(r.creepsSpawned > 0, why);
        var onField = r.creepsSpawned - r.creepsDestroyed - r.creepsArrived;
        if (r.outcome == RunResult._Outcome.Won)
        {
            Assert.True(onField == 0, why);
            Assert.Equal(r.waveCount, r.wavesCleared);
            Assert.Equal(GameControl.StarsForLife(r.life), r.stars);
        }
        else
        {
            Assert.InRange(onField, 0, r.creepsSpawned);
            Assert.Equal(0, r.life);
        }

        Assert.Equal(Math.Max(0, 15 - r.lifeLost), r.life);
        if (loops)
        {
            // A creep on a ring costs a life, and pays its arrival share of the bounty, on every lap.
            Assert.True(r.lifeLost >= r.lifeCostOfArrivals, why);
            for (var i = 0; i < r.resources.Count; i++)
                Assert.True(r.resources[i] >= r.expectedResources[i], why + "\nexpected resources at least " + string.Join(",", r.expectedResources));
        }
        else
        {
            Assert.True(r.lifeLost == r.lifeCostOfArrivals, why);
            Assert.True(r.expectedResources.SequenceEqual(r.resources), why + "\nexpected resources " + string.Join(",", r.expectedResources));
        }
    }

    // The careless player measures levels from below: it must build, call every wave, and
    // leave its towers as it built them.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(13, 3)] // its first whim wants crystals it does not have: it calls the wave anyway
    public void The_careless_player_builds_calls_the_waves_and_never_upgrades(int level, int seed)
    {
        using var h = new Harness(seed, contentRoot: LevelContent.Root);
        var r = GameRunner.RunHeadless(new GameOptions { Level = level, WeakPlay = true }, h.World, maxGameSeconds: 3600);
        var weak = h.World.FindObjectOfType<WeakPlayer>()!;

        Assert.True(r.outcome != RunResult._Outcome.Unfinished, r.Summary());
        Assert.True(weak.towersBuilt > 0, r.Summary());
        Assert.True(r.creepsSpawned > 0);
        Assert.All(Redoubt.Game.Building.TowerManager.GetActiveTowerList(), t => Assert.Equal(0, t.level));
        Assert.Equal(0, r.exceptions);
    }
}

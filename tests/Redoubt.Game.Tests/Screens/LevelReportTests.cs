using System.Text.Json;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Level;

namespace Redoubt.Game.Tests.Screens;

/// <summary>The level's report agrees with what an outside count of the same game saw.</summary>
public sealed class LevelReportTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_played_level_reports_arrivals_life_lost_and_tower_damage_that_match_the_game(int seed)
    {
        using var h = new Harness(seed, contentRoot: LevelContent.Root);
        var result = GameRunner.RunHeadless(new GameOptions { Level = 0, AutoPlay = true }, h.World, maxGameSeconds: 3600);
        Assert.NotNull(result.report);
        using var doc = JsonDocument.Parse(result.report!);
        var root = doc.RootElement;

        Assert.Equal(result.outcome == RunResult._Outcome.Won, root.GetProperty("won").GetBoolean());
        Assert.Equal(result.stars, root.GetProperty("stars").GetInt32());

        var through = root.GetProperty("paths").EnumerateArray().Sum(p => p.GetProperty("creepsThrough").GetInt32());
        Assert.Equal(result.creepsArrived, through);

        var towers = root.GetProperty("towers").EnumerateArray().ToList();
        Assert.NotEmpty(towers);
        var damage = towers.Sum(t => t.GetProperty("damage").GetDouble());
        Assert.InRange(damage, 1, GameControl.totalDamageDealt + 1);
        var kills = towers.Sum(t => t.GetProperty("kills").GetInt32());
        Assert.InRange(kills, 1, result.creepsDestroyed);

        // The worst wave is the one that cost the most of the life lost.
        var worst = root.GetProperty("worstWave");
        var perWave = LevelReport.instance!.lifeLostByWave;
        Assert.Equal(result.lifeLost, perWave.Sum());
        Assert.Equal(perWave.Count == 0 ? 0 : perWave.Max(), worst.GetProperty("lifeLost").GetInt32());

        // The gold curve covers the game in order, within its bound.
        var times = root.GetProperty("resources").EnumerateArray().Select(r => r.GetProperty("time").GetDouble()).ToList();
        Assert.InRange(times.Count, 10, LevelReport.MaxSamples);
        Assert.Equal(times.OrderBy(t => t), times);
        Assert.InRange(times[^1], result.gameSeconds - (2 * LevelReport.SampleInterval * 8), result.gameSeconds + 1);
    }
}

/// <summary>Counting hits, arrivals and samples makes no garbage once a tower and a path are known.</summary>
public sealed class LevelReportAllocationTests
{
    [Fact]
    public void Hits_arrivals_and_frames_of_a_running_level_allocate_nothing()
    {
        using var d = new Redoubt.Game.Tests.Play.PlayDriver();
        d.ClickNode(d.FreeNode());
        d.Click(d.BuildButton(0).rootObj!);
        d.H.RunFrames(5);
        var tower = Redoubt.Game.Building.TowerManager.GetActiveTowerList()[0];
        var path = Redoubt.Game.Waves.SpawnManager.instance!.pathList[0];
        d.Key(Engine.Key.Enter); // the first wave: the level is playing
        Assert.True(GameControl.IsGamePlaying());
        LevelReport.OnDamage(tower, 1f, false);
        LevelReport.OnArrived(path, 0);
        d.H.RunFrames(200);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            LevelReport.OnDamage(tower, 2f, i % 10 == 0);
            LevelReport.OnArrived(path, 0);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        var r = LevelReport.instance!;
        Assert.Equal(100, r.towers[0].kills);
        Assert.Equal(1001, r.paths[0].creepsThrough);
        Assert.InRange(r.sampleTimes.Count, 2, 10);
    }
}

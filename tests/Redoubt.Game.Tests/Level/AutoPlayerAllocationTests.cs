using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Level;

/// <summary>The autoplayer is game code in the window too: weighing what to do costs the collector nothing.</summary>
public sealed class AutoPlayerAllocationTests
{
    [Fact]
    public void Weighing_builds_and_upgrades_it_cannot_afford_allocates_nothing()
    {
        using var h = new Harness(3, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Level = 0 });
        h.RunFrames(3);

        // No wave comes: what runs is the level standing still and the player thinking about it.
        SpawnManager.instance!.readyToSpawn = false;
        SpawnManager.instance.timeToNextWave = 0f;
        RscManager.SetRscList(new List<int> { 5000, 0 });
        var player = new GameObject(h.World, "AutoPlayer").AddComponent<AutoPlayer>();
        h.RunUntil(() => player.towersBuilt >= player.towersBeforeUpgrading + 1, maxFrames: 6000);
        RscManager.SetRscList(new List<int> { 0, 0 });
        h.RunUntil(() => TowerManager.GetActiveTowerList().TrueForAll(t => t.GetTower() is not { } tw || !tw.InConstruction()), maxFrames: 6000);
        h.RunFrames(120);

        var built = player.towersBuilt;
        var upgrades = player.upgradesStarted;
        var towers = TowerManager.GetActiveTowerList();
        Assert.True(towers.Count >= player.towersBeforeUpgrading, $"{towers.Count} towers");
        Assert.Contains(towers, t => t.GetTower()?.GetUpgradeOptionCount() > 0);

        // Two seconds hold four decisions, each pricing every tower it could build or upgrade.
        var meter = AllocationMeter.Measure(() => h.RunFrames(120));

        Assert.Equal(built, player.towersBuilt);
        Assert.Equal(upgrades, player.upgradesStarted);
        Assert.Empty(SpawnManager.GetActiveUnitList());
        Assert.True(meter.Least == 0, meter.ToString());
    }
}

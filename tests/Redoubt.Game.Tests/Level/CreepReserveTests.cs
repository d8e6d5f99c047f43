/*
 * Checks that level 0 reserves enough creeps while it loads. The test works out the largest wave
 * of each creep template from the loaded wave list, compares it with the size of that template's
 * pool, then lets the autoplayer play on and compares again.
 */
using Redoubt.Engine.Testing;
using Redoubt.Game.Scenes;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Level;

/// <summary>Level 0 fills its creeps' pools while it loads, so its waves make no creeps while they come.</summary>
public sealed class CreepReserveTests
{
    [Fact]
    public void Level_0_fills_each_wave_creeps_pool_with_its_largest_wave_and_the_waves_make_no_creep_mid_game()
    {
        using var h = new Harness(1, contentRoot: LevelContent.Root);
        var tally = GameRunner.Start(h.World, new GameOptions { Level = 0, AutoPlay = true });
        h.RunFrames(3);

        // The largest wave of each template, counted from the level's own waves.
        var largest = new Dictionary<UnitCreep, int>();
        foreach (var wave in SpawnManager.instance!.waveList)
        {
            foreach (var g in wave.subWaveList.GroupBy(sw => sw.prefab!))
            {
                // A swarm creep counts swarmCount times: a spawnCount of 6 with a swarmCount of 3
                // needs 18, while a plain creep needs 6. Sub-waves of the same template in one
                // wave are added up, but between waves the larger sum is kept.
                var n = g.Sum(sw => sw.spawnCount * (g.Key.swarm && g.Key.swarmCount > 1 ? g.Key.swarmCount : 1));
                largest[g.Key] = Math.Max(largest.GetValueOrDefault(g.Key), n);
            }
        }

        Assert.NotEmpty(largest);
        var pools = new Dictionary<UnitCreep, Redoubt.Game.Units.Pool>();
        foreach (var (t, n) in largest)
        {
            var pool = ObjectPoolManager.GetPool(t.GameObject)!;
            Assert.Equal((t.GameObject.Name, n), (t.GameObject.Name, pool.ReservedCount + pool.GetTotalObjectCount()));
            pools[t] = pool;
        }

        h.RunUntil(() => SpawnManager.instance!.currentWaveIdx >= 5 || Redoubt.Game.Core.GameControl.IsGameOver(), maxFrames: 200_000);
        // Guards the pool check below: had few creeps come and died, unchanged pools would prove
        // little.
        Assert.True(tally.creepsDestroyed > 20, $"{tally.creepsDestroyed} creeps destroyed");
        var grown = pools.Where(kv => kv.Value.ReservedCount + kv.Value.GetTotalObjectCount() != largest[kv.Key])
            .Select(kv => $"{kv.Key.GameObject.Name}: {kv.Value.GetTotalObjectCount()} + {kv.Value.ReservedCount} of {largest[kv.Key]}");
        Assert.Empty(grown);
    }
}

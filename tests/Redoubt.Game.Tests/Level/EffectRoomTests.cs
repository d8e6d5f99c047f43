using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Scenes;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Level;

/// <summary>A creep of level 0 comes with room for an effect from every source, so its busiest moment grows no list.</summary>
public sealed class EffectRoomTests
{
    [Fact]
    public void A_fresh_creep_taking_an_effect_from_every_tower_level_allocates_nothing()
    {
        using var h = new Harness(1, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Level = 0 });
        h.RunFrames(3);
        var sm = SpawnManager.instance!;
        var template = sm.waveList[0].subWaveList[0].prefab!;
        var path = Redoubt.Game.Paths.Path.GetAllStartingPath()[0];
        var sw = new SubWave { HP = 1e9f };

        // Every tower level whose attacks carry an effect, as the source of one effect each.
        var sources = new List<(UnitTower Tower, int Level, Effect Template)>();
        foreach (var t in TowerDB.GetList())
        {
            for (var lvl = 0; lvl < t.statsList.Count; lvl++)
            {
                if (EffectDB.GetPrefab(t.statsList[lvl].effectOnHitID) is { } e)
                    sources.Add((t, lvl, e));
            }
        }

        Assert.True(sources.Count > 8, $"{sources.Count} sources");
        // Copies no one has used yet, one for each round: the warm-up and up to three measured.
        var fresh = new List<UnitCreep>();
        for (var i = 0; i < 4; i++)
            fresh.Add(sm.SpawnUnit(template, 0, path, sw, 1f)!);
        Assert.Equal(4, fresh.Distinct().Count());
        var next = 0;
        var held = new int[4];

        // A creep takes them all, then lets them go.
        void Round()
        {
            var creep = fresh[next++];
            foreach (var (tower, lvl, e) in sources)
            {
                var copy = e.RentCopy();
                copy.SetType(lvl, tower);
                creep.ApplyEffect(copy);
            }

            held[next - 1] = creep.allEffectList.Count;
            creep.ClearAllEffect();
        }

        Round();
        var meter = AllocationMeter.Measure(Round);
        Assert.True(meter.Least == 0, meter.ToString());

        // Each creep held them all at once: no source refreshed another's.
        Assert.All(held[..(meter.Measured + 1)], n => Assert.Equal(sources.Count, n));
    }
}

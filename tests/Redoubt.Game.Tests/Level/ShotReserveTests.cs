using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Level;

/// <summary>A build fills the pools of the tower's shots and hit sparks, so the fight that follows makes no copy of them.</summary>
public sealed class ShotReserveTests
{
    [Fact]
    public void Turrets_built_on_level_0_have_their_shots_made_and_the_waves_they_fight_make_none()
    {
        using var h = new Harness(1, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Level = 0 });
        h.RunFrames(3);
        GameControl.instance!.cheatMode = true;

        var turrets = TowerManager.GetBuildableList().Where(t => t.IsTurret()).ToList();
        Assert.True(turrets.Count >= 4, $"{turrets.Count} turrets");
        var built = PlaceBesideRoads(turrets, 3 * turrets.Count);
        Assert.Equal(3 * turrets.Count, built.Count);

        // Every template a tower fires or shows where its shots land, with the copies its pool
        // holds now: in use, parked, or made ahead of time.
        var templates = new HashSet<GameObject>();
        foreach (var t in built)
        {
            var shot = t.shootObject!.GetComponent<ShootObject>()!;
            templates.Add(t.shootObject);
            if (shot.effectHit.obj is { } spark)
                templates.Add(spark);
        }

        var held = templates.ToDictionary(t => t, Copies);
        Assert.All(held, kv => Assert.True(kv.Value > 0, $"{kv.Key.Name}: nothing made at the build"));

        var peak = templates.ToDictionary(t => t, _ => 0);
        for (var wave = 0; wave < 4; wave++)
        {
            SpawnManager.Spawn();
            for (var f = 0; f < 20 * 60; f++)
            {
                h.RunFrame();
                foreach (var t in templates)
                    peak[t] = Math.Max(peak[t], ObjectPoolManager.GetPool(t)?.activeList.Count ?? 0);
            }
        }

        // The fight was real: several shots of a kind flew at once.
        Assert.True(peak.Values.Max() >= 3, string.Join(", ", peak.Select(kv => $"{kv.Key.Name} {kv.Value}")));
        var grown = templates.Where(t => Copies(t) != held[t]).Select(t => $"{t.Name}: {held[t]} at the build, {Copies(t)} now (at most {peak[t]} in use)");
        Assert.Empty(grown);
    }

    [Fact]
    public void A_tower_sold_gives_back_its_share_so_building_and_selling_in_turn_makes_no_more_copies()
    {
        using var h = new Harness(1, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Level = 0 });
        h.RunFrames(3);
        var turret = TowerManager.GetBuildableList().First(t => t.IsTurret());

        var first = PlaceBesideRoads([turret], 1).Single();
        var shot = first.shootObject!;
        var one = Copies(shot);
        Assert.True(one > 0);

        // A second tower of the kind needs room for its own shots too.
        var second = PlaceBesideRoads([turret], 1, side: 4f).Single();
        var two = Copies(shot);
        Assert.True(two > one, $"{one} copies for one tower, {two} for two");

        // Sold and built again, over and over: the pool keeps the two towers' worth.
        for (var i = 0; i < 5; i++)
        {
            TowerManager.RemoveTower(second);
            GameObject.Destroy(second.GameObject);
            h.RunFrame();
            second = PlaceBesideRoads([turret], 1, side: 4f).Single();
            h.RunFrame();
        }

        Assert.Equal(two, Copies(shot));
    }

    [Fact]
    public void The_attacks_effects_and_hit_figures_of_the_towers_built_are_ready_before_they_fire()
    {
        using var h = new Harness(1, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Level = 0 });
        h.RunFrames(3);
        var turrets = TowerManager.GetBuildableList().Where(t => t.IsTurret()).ToList();
        var built = PlaceBesideRoads(turrets, 2 * turrets.Count);
        var creep = SpawnManager.instance!.SpawnUnit(SpawnManager.instance.waveList[0].subWaveList[0].prefab!, 0, GamePath.GetAllStartingPath()[0], new SubWave { HP = 1e9f }, 1f)!;

        // Every tower can fire its first attack from a sequence of its own.
        Assert.All(built, t => Assert.NotEmpty(t.shootSequences));

        // As many attacks at once as the towers can have under way, each with the effect its
        // tower's attacks carry, as a fight at its busiest holds them.
        var attacks = built.Sum(t => t.attacksInPlay);
        var effects = built.Where(t => t.GetEffectOnHit() is not null).ToList();
        Assert.True(attacks >= built.Count, $"{attacks} attacks for {built.Count} towers");
        Assert.NotEmpty(effects);
        var effectTemplates = effects.Select(t => EffectDB.GetPrefab(t.statsList[0].effectOnHitID)!).ToList();
        var heldEffects = effects.Sum(t => t.effectsInPlay);
        var held = new AttackInfo[attacks];
        var heldCopies = new Effect[heldEffects];
        void HoldAll(int attackCount, int effectCount)
        {
            // Attacks under way may carry an effect already; the creeps hold the rest.
            var carried = 0;
            for (var i = 0; i < attackCount; i++)
            {
                held[i] = AttackInfo.Rent(built[i % built.Count], creep, true);
                if (held[i].effect is not null)
                    carried++;
            }

            var onCreeps = Math.Max(0, effectCount - carried);
            for (var i = 0; i < onCreeps; i++)
                heldCopies[i] = effectTemplates[i % effectTemplates.Count].RentCopy();
            for (var i = 0; i < onCreeps; i++)
                Effect.Release(heldCopies[i]);
            for (var i = 0; i < attackCount; i++)
                AttackInfo.Return(held[i]);
        }

        // The figures a hit of theirs can show, up to the largest: critical, on the weakest armour.
        var largest = (int)built.Max(t => t.statsList.Max(s => s.damageMax * Math.Max(1f, s.critMultiplier)));
        Assert.True(largest >= 10, $"largest hit {largest}");
        var wrong = 0;
        void ShowAll(int upTo)
        {
            for (var n = 0; n <= upTo; n++)
            {
                if (NumberText.Of(n).Length == 0)
                    wrong++;
            }
        }

        // Once through a little of each, so what is measured is the rest; then once only, since
        // what a build failed to make ahead would be made in that first window and not again.
        HoldAll(1, 1);
        ShowAll(0);
        var meter = AllocationMeter.Measure(() =>
        {
            HoldAll(attacks, heldEffects);
            ShowAll(largest);
        }, tries: 1);

        Assert.Equal(0, wrong);
        Assert.Equal("1234", NumberText.Of(1234));
        Assert.True(meter.Least == 0, meter.ToString());
    }

    private static int Copies(GameObject template) =>
        ObjectPoolManager.GetPool(template) is { } pool ? pool.GetTotalObjectCount() + pool.ReservedCount : 0;

    // Towers on free ground beside the level's roads, taking the given kinds in turn.
    private static List<UnitTower> PlaceBesideRoads(List<UnitTower> kinds, int count, float side = 2.5f)
    {
        var built = new List<UnitTower>();
        foreach (var path in GamePath.individualPathList)
        {
            for (var w = 1; w < path.waypointTList.Count && built.Count < count; w++)
            {
                var a = path.waypointTList[w - 1]!.Transform.Position;
                var b = path.waypointTList[w]!.Transform.Position;
                var d = b - a;
                d.Y = 0;
                var len = d.Length();
                if (len < 0.01f)
                    continue;
                var across = Vector3.Normalize(new Vector3(-d.Z, 0, d.X));
                for (var s = 0.5f; s < len && built.Count < count; s += 1.5f)
                {
                    var at = a + (d * (s / len)) + (across * side);
                    if (TowerManager.BuildTower(kinds[built.Count % kinds.Count], null, -1, false, at) is { } tower)
                        built.Add(tower);
                }
            }
        }

        return built;
    }
}

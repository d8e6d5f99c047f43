/*
 * Checks how wave generation turns per-wave attribute curves into a concrete wave, from single
 * values up to endless play under a running SpawnManager. The early tests question GenAttribute
 * and GenItem directly, the middle ones build a SpawnGenerator and inspect the wave that Generate
 * returns, and a few go through a WaveWorld, where the manager does the generating and frames must
 * run before the result shows. Each test holds a Harness or WaveWorld in a using while it
 * generates. Where the outcome is random, a test repeats over many seeds or draws and asserts
 * bounds or totals instead of single picks.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Tests.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using static Redoubt.Game.Tests.Waves.WaveWorld;

namespace Redoubt.Game.Tests.Waves;

/// <summary>Generator attributes, item availability, and every step of generating a wave.</summary>
public class SpawnGeneratorTests
{
    /// <summary>
    /// The defaults give a flat value: no growth, no scatter, and -1 for both limits, which means
    /// unlimited. Att(4f, 1f) therefore yields 4, 5 and 6 at waves 0, 1 and 2.
    /// </summary>
    private static GenAttribute Att(float start, float inc = 0f, float dev = 0f, float min = -1f, float max = -1f) =>
        new() { startValue = start, incrementRate = inc, deviation = dev, limitMin = min, limitMax = max };

    /// <summary>
    /// Start 10 and growth 2 give 10, 12 and 14 before limits. A minimum of 11 lifts only the first
    /// value and a maximum of 13 cuts only the last, so each limit is seen acting alone and next to
    /// the other.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f, 10f, 12f, 14f)]
    [InlineData(-1f, 13f, 10f, 12f, 13f)]
    [InlineData(11f, -1f, 11f, 12f, 14f)]
    [InlineData(11f, 13f, 11f, 12f, 13f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)] // limits of 0 are limits, not "none"
    public void Attributes_grow_per_wave_and_respect_their_limits(float min, float max, float at0, float at1, float at2)
    {
        using var h = new Harness();
        var a = Att(10f, 2f, 0f, min, max);

        Assert.Equal(new[] { at0, at1, at2 }, new[] { a.GetValue(0), a.GetValue(1), a.GetValue(2) });
    }

    /// <summary>
    /// A deviation of 0.2 is a share of the grown value, not of the start: at wave 4 the base is 10
    /// + 4 × 10, and draws may stray by 10 either way.
    /// </summary>
    [Fact]
    public void Deviation_scatters_within_its_relative_bounds()
    {
        using var h = new Harness(seed: 7);
        var a = Att(10f, 10f, dev: 0.2f);
        var seen = new HashSet<float>();
        for (var i = 0; i < 200; i++)
        {
            var v = a.GetValue(4); // base 50
            Assert.InRange(v, 40f, 60f);
            seen.Add(v);
        }

        // The range check alone would pass if each draw returned exactly 50; the number of
        // distinct values shows that scattering takes place.
        Assert.True(seen.Count > 50);
    }

    /// <summary>
    /// This matches the default of .NET's Math.Round: 2.5 goes down and 3.5 goes up, both to an
    /// even number. Code that expects 2.5 to become 3 will be one off.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(3.49f, 3)]
    [InlineData(-0.5f, 0)]
    public void Whole_values_round_halves_to_even(float start, int expected)
    {
        using var h = new Harness();
        Assert.Equal(expected, Att(start).GetValueInt(0));
    }

    [Fact]
    public void A_disabled_attribute_is_zero_at_every_wave()
    {
        using var h = new Harness();
        var a = new GenAttribute(true);
        // Wave 50 is asked as well as wave 0, because a growth rate left in place would not show
        // at the start.
        Assert.Equal((0f, 0f, 0f), (a.GetValue(0), a.GetValue(50), a.deviation));
        // Without Disable this would scatter around 5 + 9 × 1 = 14 at wave 9, so an exact 0 shows
        // that start, growth and deviation are all out of play.
        var b = Att(5f, 1f, 0.5f);
        b.Disable();
        Assert.Equal(0f, b.GetValue(9));
    }

    /// <summary>
    /// Both ends are inclusive: minWave 3 admits wave 3, and maxWave 5 admits wave 5 but not 6. A
    /// negative maxWave is unbounded like 0, while 1 is already a real bound.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, true)]  // a maxWave of 0 sets no upper bound
    [InlineData(3, 0, 2, false)]
    [InlineData(3, 0, 3, true)]
    [InlineData(0, 5, 5, true)]
    [InlineData(0, 5, 6, false)]
    [InlineData(0, 1, 1, true)]
    [InlineData(0, 1, 2, false)]
    [InlineData(0, -1, 40, true)]
    public void Items_are_available_between_their_first_and_last_wave(int minWave, int maxWave, int wave, bool expected)
    {
        using var h = new Harness();
        var item = new GenItem(Template("c")) { minWave = minWave, maxWave = maxWave };
        Assert.Equal(expected, item.IsAvailable(wave));
    }

    /// <summary>
    /// Each refused item fails one condition: odds, the enabled flag, or the template. The last one
    /// shows that odds are judged at the wave asked about, -5 + 3 × 2 = 1, and not at their start.
    /// </summary>
    [Fact]
    public void Items_without_odds_template_or_enabling_are_never_available()
    {
        using var h = new Harness();
        Assert.False(new GenItem(Template("c")) { attOdds = Att(0f) }.IsAvailable(3));
        Assert.False(new GenItem(Template("c")) { enabled = false }.IsAvailable(3));
        Assert.False(new GenItem().IsAvailable(3));
        Assert.True(new GenItem(Template("c")) { attOdds = Att(-5f, 2f) }.IsAvailable(3)); // odds grow past 0 by wave 3
    }

    /// <summary>
    /// The item carries HP, shield and speed values, so -1 in the group proves they were passed
    /// over and not merely absent. The creep is then spawned to check that -1 is read as "use the
    /// template" and not as a factor.
    /// </summary>
    [Fact]
    public void With_the_overrides_off_a_group_gets_minus_one_and_spawns_at_plain_strength_without_shield()
    {
        var creep = Template("c", hp: 10f);
        using var w = new WaveWorld(sm =>
        {
            var item = new GenItem(creep) { attHP = Att(4f), attSH = Att(3f), attSpeed = Att(2f) };
            item.SetAllOverride(false);
            sm.generator.genItemList.Add(item);
            sm.generator.attTotalUnitCount = Att(1f);
            sm.generator.attSubWaveCount = Att(1f);
            // genWaveOnStart generates for the entries already in the wave list, so one blank wave
            // has to be there before the first frame.
            sm.genWaveOnStart = true;
            sm.waveList.Add(new Wave());
        });
        w.H.RunFrame();

        var sw = Assert.Single(w.Sm.waveList[0].subWaveList);
        Assert.Equal((-1f, -1f, -1f, false), (sw.HP, sw.SH, sw.speed, sw.overrideRscGain));
        Assert.Empty(sw.rscGain);
        Assert.True(w.Log.Contains("GenerateWave_________________", LogLevel.Info));

        SpawnManager.Spawn();
        w.H.RunFrames(2);
        var c = Assert.Single(w.LiveCreeps());
        // Only the difficulty factor is left: neither the item's 4 nor the group's -1 is
        // multiplied in.
        Assert.Equal(10f * GameControl.GetDifficultyMultiplier(), c.GetFullHP(), 3);
        Assert.Equal(0f, c.GetFullSH());
    }

    /// <summary>
    /// At wave 2 the curves give HP 2 + 2 × 1 = 4, spacing 1.5 + 2 × 0.5 = 2.5 and a first bounty
    /// of 4 + 2 × 1 = 6. The single group takes the whole total of 5.
    /// </summary>
    [Fact]
    public void With_the_overrides_on_a_group_takes_the_item_values_and_bounty()
    {
        using var h = new Harness();
        // The kinds come before the item, because attRscGain is written by index below and needs
        // an entry for each kind by then.
        CoreKit.SetTwoKinds();
        var item = new GenItem(Template("c")) { attHP = Att(2f, 1f), attSH = Att(0.5f), attSpeed = Att(3f), attInterval = Att(1.5f, 0.5f) };
        item.attRscGain[0] = Att(4f, 1f);
        item.attRscGain[1] = Att(-3f);
        var gen = new SpawnGenerator { genItemList = { item }, attTotalUnitCount = Att(5f), attSubWaveCount = Att(1f), limitSubWaveCountToPath = false };

        var wave = gen.Generate(2);

        var sw = Assert.Single(wave.subWaveList);
        Assert.Equal((2, 4f, 0.5f, 3f, 2.5f, 5, 0f), (wave.waveIdx, sw.HP, sw.SH, sw.speed, sw.spacing, sw.spawnCount, sw.delay));
        Assert.True(sw.overrideRscGain);
        Assert.Equal(new[] { 6, 0 }, sw.rscGain); // negative bounties become 0
        Assert.Equal(1f, wave.HPMultiplier);
    }

    /// <summary>
    /// At wave 3 the resource rewards are 10 + 3 × 5 = 25 and a flat 1, kept as floats. Life is 1 +
    /// 3 × 0.5 = 2.5 and ability 3 + 3 × 1 = 6, and these are stored as whole numbers.
    /// </summary>
    [Fact]
    public void Clear_rewards_come_from_their_attributes_one_per_resource_kind()
    {
        using var h = new Harness();
        CoreKit.SetTwoKinds();
        var gen = new SpawnGenerator
        {
            genItemList = { new GenItem(Template("c")) },
            attLifeGainOnCleared = Att(1f, 0.5f),
            attRscGainOnCleared = { Att(10f, 5f), Att(1f), Att(99f) }, // one too many: dropped
            attPerkRscGainOnCleared = Att(2f),
            attAbilityRscGainOnCleared = Att(3f, 1f),
            limitSubWaveCountToPath = false,
        };

        var wave = gen.Generate(3);

        Assert.Equal(new[] { 25f, 1f }, wave.rscGainOnCleared);
        Assert.Equal((2, 2, 6), (wave.lifeGainOnCleared, wave.perkRscGainOnCleared, wave.abilityRscGainOnCleared)); // 2.5 rounds to 2
        // Generating trims the generator's own list, not just the wave's copy of the values.
        Assert.Equal(2, gen.attRscGainOnCleared.Count);
    }

    /// <summary>
    /// The wave is empty either because there are no items or because the one item starts at wave
    /// 10. In both cases Generate still returns a wave with its index, so the caller can carry on,
    /// and the warning is what tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(false, "Error generating wave-3, there's no unit information")]
    [InlineData(true, "Error generating wave-3, no unit is eligible")]
    public void Without_usable_items_the_wave_is_empty_and_a_warning_says_why(bool withItem, string warning)
    {
        using var h = new Harness();
        var gen = new SpawnGenerator();
        if (withItem)
            gen.genItemList.Add(new GenItem(Template("c")) { minWave = 10 });

        var wave = gen.Generate(3);

        Assert.Empty(wave.subWaveList);
        Assert.Equal(3, wave.waveIdx);
        Assert.True(h.LogCapture.Contains(warning, LogLevel.Warning));
    }

    /// <summary>
    /// Items are drawn with repeats, so expected sizes follow from the groups that came out. With
    /// a, b and c drawn once each, the odds sum to 4 and 8 splits into 2, 2 and 4. With a, a and b
    /// they sum to 3, and each group gets 8 / 3 rounded to 3, which makes 9: the sizes need not add
    /// up to the total.
    /// </summary>
    [Fact]
    public void Group_counts_share_the_total_by_the_odds_of_the_chosen_items()
    {
        var a = Template("a");
        var b = Template("b");
        var c = Template("c");
        var odds = new Dictionary<UnitCreep, float> { [a] = 1f, [b] = 1f, [c] = 2f };
        // Without this flag the exact 2, 2, 4 split could go unchecked if no seed drew all three
        // items.
        var sawOneEach = false;
        for (var seed = 1; seed <= 60; seed++)
        {
            using var h = new Harness(seed);
            var gen = new SpawnGenerator
            {
                genItemList = { new GenItem(a) { attOdds = Att(1f) }, new GenItem(b) { attOdds = Att(1f) }, new GenItem(c) { attOdds = Att(2f) } },
                attTotalUnitCount = Att(8f),
                attSubWaveCount = Att(3f),
                limitSubWaveCountToPath = false,
            };

            var groups = gen.Generate(0).subWaveList;

            Assert.Equal(3, groups.Count);
            var sum = 0f;
            foreach (var g in groups)
                sum += odds[g.prefab!];
            foreach (var g in groups)
                Assert.Equal(Math.Max(1, RscManager.RoundToInt(odds[g.prefab!] / sum * 8)), g.spawnCount);

            var picked = new HashSet<UnitCreep>(groups.ConvertAll(g => g.prefab!));
            if (picked.Count == 3)
            {
                sawOneEach = true;
                foreach (var g in groups)
                    Assert.Equal(g.prefab == c ? 4 : 2, g.spawnCount);
            }

            // The first group never waits, so a wave begins spawning at once. Later delays are
            // random and can only be checked against their bounds.
            Assert.Equal(0f, groups[0].delay);
            for (var i = 1; i < groups.Count; i++)
                Assert.InRange(groups[i].delay, 0f, 5f);
        }

        Assert.True(sawOneEach);
    }

    /// <summary>
    /// All groups come from one item and so have equal odds, which makes the sizes an even split.
    /// With zero groups the five creeps are not spawned, and the result is an empty list, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(1, 7, new[] { 7 })]          // one group holds everything
    [InlineData(5, 3, new[] { 1, 1, 1 })]    // never more groups than creeps
    [InlineData(0, 5, new int[0])]           // no groups at all
    public void Group_count_and_sizes_at_the_edges(int subWaves, int total, int[] expected)
    {
        using var h = new Harness();
        var gen = new SpawnGenerator
        {
            genItemList = { new GenItem(Template("a")) },
            attTotalUnitCount = Att(total),
            attSubWaveCount = Att(subWaves),
            limitSubWaveCountToPath = false,
        };

        var counts = gen.Generate(0).subWaveList.ConvertAll(g => g.spawnCount);

        Assert.Equal(expected, counts);
    }

    /// <summary>
    /// The first group is the pattern for the rest. The items differ in interval, 2 against 3, so a
    /// group that drew for itself would show in its spacing too. Rounding 10 / 3 to 3 gives a wave
    /// of 9, not 10.
    /// </summary>
    [Fact]
    public void Similar_groups_repeat_the_first_with_an_even_share()
    {
        using var h = new Harness(seed: 3);
        var gen = new SpawnGenerator
        {
            genItemList = { new GenItem(Template("a")) { attInterval = Att(2f) }, new GenItem(Template("b")) { attInterval = Att(3f) } },
            attTotalUnitCount = Att(10f),
            attSubWaveCount = Att(3f),
            similarSubWave = true,
            limitSubWaveCountToPath = false,
        };

        var groups = gen.Generate(0).subWaveList;

        Assert.Equal(3, groups.Count);
        Assert.Equal(3, groups[0].spawnCount); // 10 / 3
        foreach (var g in groups.GetRange(1, 2))
        {
            Assert.Same(groups[0].prefab, g.prefab);
            Assert.Equal((groups[0].delay, groups[0].spacing, groups[0].spawnCount), (g.delay, g.spacing, g.spawnCount));
            // Each group needs its own bounty list; with a shared one, changing a group's bounty
            // would change the others too.
            Assert.NotSame(groups[0].rscGain, g.rscGain);
        }
    }

    /// <summary>
    /// With 2 paths and 3 groups the order is A, B, A or B, A, B. The opening path is collected
    /// over 12 seeds, since always starting with A would pass the checks made on a single wave.
    /// </summary>
    [Fact]
    public void With_useAllPath_groups_take_the_start_paths_in_turn_after_the_drawn_one()
    {
        var firsts = new HashSet<string>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var w = new WaveWorld(paths: 2, seed: seed);
            var gen = new SpawnGenerator
            {
                genItemList = { new GenItem(Template("a")) },
                attTotalUnitCount = Att(6f),
                attSubWaveCount = Att(3f),
                useAllPath = true,
                limitSubWaveCountToPath = false,
            };

            var groups = gen.Generate(0).subWaveList;

            Assert.Equal(3, groups.Count);
            Assert.NotSame(groups[0].path, groups[1].path);
            Assert.Same(groups[0].path, groups[2].path);
            firsts.Add(groups[0].path!.GameObject.Name);
        }

        Assert.Equal(2, firsts.Count); // the starting path is drawn, not fixed
    }

    [Fact]
    public void Limited_to_the_start_paths_each_group_gets_its_own_path_more_often_than_not()
    {
        // An expected 80 % of 40 seeds is 32. The lower bound of 24 leaves room for chance yet
        // stays above the 20 that an even draw between the paths would average.
        var distinct = 0;
        for (var seed = 1; seed <= 40; seed++)
        {
            using var w = new WaveWorld(paths: 2, seed: seed);
            var gen = new SpawnGenerator
            {
                genItemList = { new GenItem(Template("a")) },
                attTotalUnitCount = Att(9f),
                attSubWaveCount = Att(5f),
            };

            // Five groups are asked for, but limitSubWaveCountToPath is left at its default and
            // caps them at the two start paths.
            var groups = gen.Generate(0).subWaveList;

            Assert.Equal(2, groups.Count);
            if (groups[0].path != groups[1].path)
                distinct++;
        }

        // A used path keeps a quarter of its odds, so the second group picks the other 80 % of the time.
        Assert.InRange(distinct, 24, 40);
    }

    /// <summary>
    /// Callers must check for -1 before using the answer as an index; it also comes back for an
    /// empty list. Weights 1 and 3 should give a hit ratio near 3.
    /// </summary>
    [Fact]
    public void Choosing_by_odds_never_picks_a_zero_and_answers_minus_one_when_all_are_zero()
    {
        using var h = new Harness(seed: 5);
        var gen = new SpawnGenerator();

        Assert.Equal(-1, gen.ChooseOption(new List<float> { 0f, 0f }));
        Assert.Equal(-1, gen.ChooseOption(new List<float>()));
        var hits = new int[3];
        // A -1 would throw here as an array index, so the loop also proves that something is
        // picked whenever a weight is positive.
        for (var i = 0; i < 3000; i++)
            hits[gen.ChooseOption(new List<float> { 1f, 0f, 3f })]++;
        Assert.Equal(0, hits[1]);
        Assert.InRange(hits[2] / (float)hits[0], 2.4f, 3.7f);
        for (var i = 0; i < 100; i++)
            Assert.InRange(gen.ChooseOption(4), 0, 3);
    }

    /// <summary>
    /// The result follows catalogue order: a new item for a, then the very object that stood for b,
    /// so its hand-set minWave survives. The entry with id 99 has no match in the catalogue and is
    /// dropped.
    /// </summary>
    [Fact]
    public void The_unit_list_follows_the_catalogue_and_keeps_existing_entries()
    {
        using var h = new Harness();
        CoreKit.SetTwoKinds();
        var a = Template("a");
        a.prefabID = 10;
        var b = Template("b");
        b.prefabID = 11;
        SetCatalogue(a, b);
        var kept = new GenItem(b) { minWave = 7 };
        var stale = new GenItem(Template("gone")) { unitPrefabID = 99 };
        var gen = new SpawnGenerator { genItemList = { kept, stale } };

        gen.UpdateUnitList();

        Assert.Equal(2, gen.genItemList.Count);
        Assert.Same(a, gen.genItemList[0].prefab);
        Assert.True(gen.genItemList[0].enableHPOverride && gen.genItemList[0].enableRscOverride);
        Assert.Equal(2, gen.genItemList[0].attRscGain.Count);
        Assert.Same(kept, gen.genItemList[1]);
    }

    /// <summary>
    /// Once wave n has started, the list reaches wave n + 2: up to 2 after the first call and up to
    /// 3 after the second.
    /// </summary>
    [Fact]
    public void Generated_endless_play_keeps_two_waves_ready_ahead()
    {
        using var w = new WaveWorld(sm =>
        {
            sm.endlessMode = true;
            sm.generator.genItemList.Add(new GenItem(Template("a")));
            sm.generator.attTotalUnitCount = Att(1f);
            sm.generator.attSubWaveCount = Att(1f);
            sm.delayBeforeSpawnInterval = 0f;
        });
        w.H.RunFrame();
        Assert.Equal(new[] { 0, 1 }, w.Sm.waveList.ConvertAll(x => x.waveIdx));

        SpawnManager.Spawn();
        w.H.RunFrames(3);
        Assert.Equal(new[] { 0, 1, 2 }, w.Sm.waveList.ConvertAll(x => x.waveIdx));
        Assert.True(SpawnManager.IsEndlessMode());

        // Clearing never ends the game: there is always a next wave.
        w.KillAll();
        w.H.RunUntil(() => w.Sm.readyToSpawn, 100);
        SpawnManager.Spawn();
        w.H.RunFrames(3);
        Assert.Equal(1, SpawnManager.GetCurrentWaveIndex());
        Assert.Equal(new[] { 0, 1, 2, 3 }, w.Sm.waveList.ConvertAll(x => x.waveIdx));
        Assert.False(GameControl.IsGameOver());
        // Cleared waves stay in the list, which keeps a wave's position equal to its waveIdx.
        Assert.True(w.Sm.waveList[0].IsCleared());
    }

    /// <summary>
    /// No creep ever dies here, so each empty wave has to clear by itself. The 1 s interval then
    /// brings the second wave, and three seconds are enough for the level to end.
    /// </summary>
    [Fact]
    public void A_generator_with_no_items_leaves_empty_waves_that_clear_and_the_level_still_runs()
    {
        using var w = new WaveWorld(sm =>
        {
            sm.genWaveOnStart = true;
            sm.waveList.Add(new Wave());
            sm.waveList.Add(new Wave());
            sm.delayBeforeSpawnInterval = 0f;
            sm.waveInterval = 1f;
        });
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunGameSeconds(3);

        Assert.True(w.Log.Contains("Error generating wave-1, there's no unit information", LogLevel.Warning));
        Assert.True(GameControl.IsGameOver());
        Assert.True(w.Sm.waveList[0].IsCleared() && w.Sm.waveList[1].IsCleared());
    }
}

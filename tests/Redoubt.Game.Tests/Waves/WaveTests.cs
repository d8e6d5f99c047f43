/*
 * Checks the arithmetic of Wave and the list that EndlessWaveList.Build makes, then plays that
 * list through the spawn manager. Creeps come from Template, are wrapped in groups and waves, and
 * the results are compared with totals worked out by hand. For the endless list a catalogue is
 * installed first with SetCatalogue, which writes the static CreepDB.instance, because Build picks
 * its creeps from the catalogue by index. Two tests read the shipped creeps instead, from the
 * folder that ContentRoot finds. Where a test needs a world or the log, it creates the Harness or
 * WaveWorld before anything else.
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

/// <summary>Wave totals, reward matching, copies, and the fixed endless list.</summary>
public class WaveTests
{
    /// <summary>
    /// Extends Template with the creep left behind on destruction. A null split means no children,
    /// whatever splitCount says.
    /// </summary>
    private static UnitCreep Creep(float hp, int bounty, int swarmCount = 0, UnitCreep? split = null, int splitCount = 1)
    {
        var c = Template("c", hp, bounty, swarmCount);
        c.spawnOnDestroyed = split;
        c.sodCount = splitCount;
        return c;
    }

    [Fact]
    public void Totals_count_swarms_split_creeps_group_factors_and_the_clear_reward()
    {
        using var h = new Harness();
        var child = Creep(hp: 4, bounty: 1);
        var wave = MakeWave(
            Group(Creep(hp: 10, bounty: 2), count: 3, sh: 2f),             // plain
            Group(Creep(hp: 5, bounty: 1, swarmCount: 3), count: 2),        // swarms of three
            Group(Creep(hp: 20, bounty: 5, split: child, splitCount: 2), count: 1, sh: -1f),
            Group(null, count: 9));                                          // no template: not counted
        wave.subWaveList[0].HP = 2f;
        wave.subWaveList[2].HP = 0f; // counts as 1
        wave.HPMultiplier = 1.5f;
        // The bounty total takes entry 0 alone: 6 + 6 + 5 + 2 + 7 = 26. The 3 in entry 1 belongs
        // to the second resource kind and must stay out of it.
        wave.rscGainOnCleared = new List<float> { 7f, 3f };

        // HP: 10*3*2 + 5*2*3 + 20*1 + 4*2*1 = 60 + 30 + 20 + 8 = 118, times 1.5 and m = 2.
        Assert.Equal(118f * 1.5f * 2f, wave.GetTotalHP(2f), 3);

        // Shield: a quarter of the HP by the group's shield factor; the negative factor counts as 0.
        Assert.Equal(10f * 0.25f * 3f * 2f * 1.5f, wave.GetTotalSH(1f), 3);

        // Bounty: 2*3 + 3*1*2 + 5 + 1*2 + the clear reward 7.
        Assert.Equal(6f + 6f + 5f + 2f + 7f, wave.GetTotalRsc());
    }

    [Theory]
    [InlineData(10, 0f, 100f, 20f)]   // eight creeps pay 80: topped up by 20
    [InlineData(5, 30f, 100f, 60f)]   // 40 + the authored 30 = 70: the authored reward grows by 30
    [InlineData(50, 0f, 100f, 0f)]    // two creeps pay the target exactly: no reward
    [InlineData(60, 5f, 100f, 0f)]    // they pay more: the authored reward is dropped
    [InlineData(10, 0f, 80.9f, 0f)]   // 0.9 short truncates to 0: no reward
    public void Matching_the_reward_tops_up_to_the_target_or_drops_it(int bounty, float authored, float target, float expected)
    {
        using var h = new Harness();
        // Two creeps for bounties of 50 and up, otherwise eight, which makes the five rows pay 80,
        // 40, 100, 120 and 80 before any clear reward. The second reward entry, 4, is there to
        // show that matching leaves it alone.
        var wave = MakeWave(Group(Creep(hp: 1, bounty: bounty), count: bounty >= 50 ? 2 : 8));
        wave.rscGainOnCleared = new List<float> { authored, 4f };

        wave.MatchRscGain(target);

        Assert.Equal(expected, wave.rscGainOnCleared[0]);
        Assert.Equal(4f, wave.rscGainOnCleared[1]);
    }

    /// <summary>
    /// Clone carries over the wave's index, multiplier and life gain but resets its progress:
    /// spawned, cleared and the active count. The writes go to the copy and the reads to the
    /// source, so a list or group shared by both would show up as a changed source value.
    /// </summary>
    [Fact]
    public void A_copy_starts_fresh_and_shares_no_lists()
    {
        using var h = new Harness();
        var wave = MakeWave(Group(Creep(1, 1), count: 2, delay: 1f, spacing: 3f));
        wave.subWaveList[0].rscGain.Add(5);
        wave.waveIdx = 4;
        wave.spawned = true;
        wave.cleared = true;
        wave.activeUnitCount = 3;
        wave.HPMultiplier = 2.5f;
        wave.lifeGainOnCleared = 2;

        var copy = wave.Clone();
        copy.subWaveList[0].rscGain[0] = 9;
        copy.rscGainOnCleared[0] = 99f;
        copy.subWaveList[0].spawnCount = 7;

        Assert.Equal((4, false, false, 0, 2.5f, 2), (copy.waveIdx, copy.spawned, copy.cleared, copy.activeUnitCount, copy.HPMultiplier, copy.lifeGainOnCleared));
        Assert.Equal(5, wave.subWaveList[0].rscGain[0]);
        // 20 is what a new Wave holds in entry 0, since this test sets no clear reward itself.
        Assert.Equal(20f, wave.rscGainOnCleared[0]);
        Assert.Equal(2, wave.subWaveList[0].spawnCount);
        // The creep template is the one thing meant to be shared: a copied group points at the
        // same prefab.
        Assert.Same(wave.subWaveList[0].prefab, copy.subWaveList[0].prefab);
    }

    /// <summary>
    /// The two durations count gaps differently. GetSpawnDuration adds up delay + spacing * count
    /// over the groups, 8 + 9 = 17, while GetSubWaveDuration takes the largest delay + spacing *
    /// (count - 1), here 8 against 6.5.
    /// </summary>
    [Fact]
    public void Durations_of_a_wave_and_of_its_longest_group()
    {
        var wave = MakeWave(Group(null, count: 4, delay: 2f, spacing: 1.5f), Group(null, count: 2, delay: 7f, spacing: 1f));

        Assert.Equal((2f + 6f) + (7f + 2f), wave.GetSpawnDuration());
        Assert.Equal(8f, wave.GetSubWaveDuration()); // 7 + 1 * (2 - 1) beats 2 + 1.5 * 3
    }

    /// <summary>
    /// A creep's place in the array is its catalogue index and also its prefabID, so tests can name
    /// the expected creep as creeps[n]. Fifteen covers indexes 0 to 14, enough for Build to log no
    /// warning.
    /// </summary>
    private static UnitCreep[] FifteenCreeps(int bounty = 1)
    {
        var list = new UnitCreep[15];
        for (var i = 0; i < list.Length; i++)
        {
            list[i] = Template("creep" + i, hp: 10 + i, bounty: bounty);
            list[i].prefabID = i;
        }

        return list;
    }

    /// <summary>
    /// The expected HP factors lie on 0.5 + 0.28 * i: wave 3 gives 0.5 + 0.84 = 1.34 and wave 149
    /// gives 0.5 + 41.72 = 42.22. The target rises in steps instead and is 130 at both wave 9 and
    /// wave 149.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 100)]
    [InlineData(2, 1.06f, 100)]
    [InlineData(3, 1.34f, 110)]
    [InlineData(8, 2.74f, 120)]
    [InlineData(9, 3.02f, 130)]
    [InlineData(149, 42.22f, 130)]
    public void Endless_waves_grow_in_HP_and_pay_up_to_their_target(int i, float hpFactor, int target)
    {
        using var h = new Harness();
        SetCatalogue(FifteenCreeps());
        var list = EndlessWaveList.Build();

        Assert.Equal(150, list.Count);
        Assert.Equal(i, list[i].waveIdx);
        Assert.Equal(hpFactor, list[i].HPMultiplier, 3);
        Assert.Equal(target, EndlessWaveList.ClearRewardTarget(i));
        // With a bounty of 1 the creeps pay less than the target, so the clear reward can fill the
        // gap and the total lands on it.
        Assert.Equal(target, list[i].GetTotalRsc(), 3);
        Assert.Equal(2, list[i].rscGainOnCleared.Count);
        Assert.Equal(0f, list[i].rscGainOnCleared[1]);
        Assert.False(h.LogCapture.Contains("Endless waves", LogLevel.Warning));
    }

    [Fact]
    public void Endless_waves_follow_the_table_and_then_cycle_over_waves_10_to_29()
    {
        using var h = new Harness();
        var creeps = FifteenCreeps();
        SetCatalogue(creeps);
        var list = EndlessWaveList.Build();

        // Wave 2: three groups built twice, the second time 12 s later.
        var w2 = list[2].subWaveList;
        Assert.Equal(6, w2.Count);
        Assert.Equal((creeps[1], 2.5f, 2, 5f), (w2[1].prefab, w2[1].delay, w2[1].spawnCount, w2[1].spacing));
        // Entry 4 is entry 1 of the second build, three groups further on: 2.5 + 12 = 14.5.
        Assert.Equal((creeps[1], 14.5f), (w2[4].prefab, w2[4].delay));

        // Wave 5: three times at +12.
        Assert.Equal(new[] { 0f, 2f, 12f, 14f, 24f, 26f }, list[5].subWaveList.ConvertAll(s => s.delay));
        Assert.Equal(1f, list[5].subWaveList[1].SH);

        // From wave 30 on, the source is 10 + (i - 10) % 20, so 49 maps to 29, 50 starts again at
        // 10, and 149 gives 10 + 19 = 29. The pairs sit on the ends of the cycle, where an error
        // of one would show.
        foreach (var (copy, source) in new[] { (30, 10), (49, 29), (50, 10), (149, 29) })
        {
            var a = list[copy].subWaveList;
            var b = list[source].subWaveList;
            Assert.Equal(b.Count, a.Count);
            for (var g = 0; g < a.Count; g++)
            {
                Assert.Same(b[g].prefab, a[g].prefab);
                Assert.Equal((b[g].delay, b[g].spawnCount, b[g].spacing, b[g].SH), (a[g].delay, a[g].spawnCount, a[g].spacing, a[g].SH));
                // Equal values but separate SubWave objects, so changing a group in one wave
                // leaves the wave it repeats untouched.
                Assert.NotSame(b[g], a[g]);
            }
        }
    }

    [Fact]
    public void Endless_waves_whose_creeps_outpay_the_target_get_no_clear_reward()
    {
        using var h = new Harness();
        SetCatalogue(FifteenCreeps(bounty: 50));
        var list = EndlessWaveList.Build();

        Assert.All(list, w => Assert.Equal(0f, w.rscGainOnCleared[0]));
    }

    [Fact]
    public void A_catalogue_short_of_creeps_is_one_warning_and_those_groups_are_left_without_a_creep()
    {
        using var h = new Harness();
        // Keeps indexes 0 to 4, which leaves the ten from 5 to 14 missing.
        SetCatalogue(FifteenCreeps()[..5]);
        var list = EndlessWaveList.Build();

        // Counted rather than merely looked for, because a warning repeated per wave or per group
        // would also satisfy a simple search.
        var warnings = 0;
        foreach (var (level, m) in h.LogCapture.Lines)
        {
            if (level == LogLevel.Warning && m.Contains("no creep at index 5, 6, 7, 8, 9, 10, 11, 12, 13, 14", StringComparison.Ordinal))
                warnings++;
        }

        Assert.Equal(1, warnings);
        Assert.Equal(150, list.Count);
        // A group without a creep keeps its place in the wave, so the indexes of the groups after
        // it still hold.
        Assert.Null(list[2].subWaveList[0].prefab);   // creep 9
        Assert.NotNull(list[2].subWaveList[1].prefab); // creep 1
    }

    [Fact]
    public void In_endless_mode_the_manager_plays_the_fixed_list_with_a_20_second_countdown()
    {
        using var w = new WaveWorld(gameEndless: true);
        w.H.RunFrame();

        Assert.Equal(150, SpawnManager.GetTotalWaveCount());
        Assert.Equal(20f, w.Sm.waveInterval);
        Assert.Equal(149, w.Sm.waveList[149].waveIdx);
        Assert.False(SpawnManager.IsEndlessMode()); // the generator's own mode is a different thing
    }

    [Fact]
    public void Endless_play_with_the_shipped_creeps_pays_each_wave_its_target()
    {
        using var w = new WaveWorld(gameEndless: true, contentRoot: ContentRoot());
        w.H.RunFrame(); // endless play starts with 200 gold
        Assert.Equal(200, w.Gold);
        // Game time at which each creep was first seen, by instanceID. A creep is destroyed once
        // 0.2 s have passed since then, about ten frames, so it has been in play for a while
        // before it pays.
        var seen = new Dictionary<int, double>();

        SpawnManager.Spawn();
        // Ends when wave 3 is called. The limit of 300 game seconds stops a stalled countdown from
        // looping forever and lets the assertions below report it.
        while (SpawnManager.GetCurrentWaveIndex() < 3 && w.H.World.Time.GameSeconds < 300)
        {
            w.H.RunFrame();
            var now = w.H.World.Time.GameSeconds;
            // Iterates over a snapshot, since destroying a creep can change the active list during
            // the loop. Creeps that appear meanwhile are picked up on the next frame.
            foreach (var u in SpawnManager.GetActiveUnitList().ToArray())
            {
                var c = (UnitCreep)u;
                if (!seen.TryGetValue(c.instanceID, out var t))
                    seen[c.instanceID] = t = now;
                if (now - t >= 0.2)
                    c.Destroyed(true);
            }
        }

        // Waves 0 to 2 were cleared before wave 3 was called: bounties and clear reward make 100 each.
        Assert.True(w.Sm.waveList[2].IsCleared());
        Assert.Equal(200 + 300, w.Gold);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_shipped_catalogue_holds_fifteen_distinct_creeps_for_the_endless_list()
    {
        var root = ContentRoot();
        using var h = new Harness(contentRoot: root);
        var creeps = CreepDB.GetList();

        Assert.Equal(15, creeps.Count);
        var ids = new HashSet<int>();
        var names = new HashSet<string>();
        foreach (var c in creeps)
        {
            Assert.NotNull(c);
            // HashSet.Add returns false for a value already present, so the first duplicate fails
            // with its own id or name in the message.
            Assert.True(ids.Add(c.prefabID), "duplicate prefabID " + c.prefabID);
            Assert.True(names.Add(c.unitName), "duplicate name " + c.unitName);
            // One bounty entry for each of the two resource kinds.
            Assert.Equal(2, c.rscGainOnDestroyed.Count);
            Assert.True(c.statsList[0].hp > 0);
        }

        // Each special behaviour must occur in at least one shipped creep, together with the data
        // it depends on, such as a spawner's prefab or a turret's shot.
        Assert.Contains(creeps, c => c.flying);
        Assert.Contains(creeps, c => c.swarm && c.swarmCount > 1);
        Assert.Contains(creeps, c => c.spawnOnDestroyed is not null);
        Assert.Contains(creeps, c => c.IsSpawner() && c.spawnerPrefab is not null);
        Assert.Contains(creeps, c => c.IsSupport());
        Assert.Contains(creeps, c => c.IsTurret() && c.shootObject is not null);

        // Bounties are kept low enough that every endless wave still has a clear reward to top up.
        var list = EndlessWaveList.Build();
        Assert.All(list, wv => Assert.All(wv.subWaveList, s => Assert.NotNull(s.prefab)));
        Assert.All(list, wv => Assert.True(wv.rscGainOnCleared[0] > 0f, "wave " + wv.waveIdx + " outpays its target"));
        Assert.Equal(130f, list[149].GetTotalRsc(), 3);
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Redoubt.slnx and returns its
    /// content subfolder, without checking that the subfolder exists. Past the drive root Parent is
    /// null, the loop ends and the method throws.
    /// </summary>
    internal static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Redoubt.slnx")))
                return System.IO.Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Redoubt.slnx not found above " + AppContext.BaseDirectory);
    }
}

/*
 * Drives a SpawnManager through whole waves: calling, counting down, spawning, clearing and ending
 * the level, and finally the range query over active units. The usual path is to fill the wave
 * list in the WaveWorld callback, run a frame so that the manager starts, call SpawnManager.Spawn,
 * then advance frames or game seconds and read the manager, GameControl, the log and the gold.
 * That order matters: the waves must be listed before the first frame, and creeps appear only as
 * frames run after the call. SpawnManager and GameControl are reached through static members, so
 * each test works inside its own live WaveWorld.
 */
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using static Redoubt.Game.Tests.Waves.WaveWorld;

namespace Redoubt.Game.Tests.Waves;

/// <summary>Calling waves, the countdown modes, spawning groups and swarms, and clearing waves in order.</summary>
public class SpawnManagerTests
{
    /// <summary>
    /// With no pause after spawning, the 15 s countdown begins as soon as a wave is out. The result
    /// is a plain action, so a test needing other settings can run it first and overwrite them
    /// afterwards.
    /// </summary>
    private static Action<SpawnManager> Level(SpawnManager._SpawnCDType mode, params Wave[] waves) => sm =>
    {
        sm.waveList.AddRange(waves);
        sm.spawnCDType = mode;
        sm.delayBeforeSpawnInterval = 0f;
        sm.waveInterval = 15f;
    };

    /// <summary>
    /// Time left is cut to whole seconds, not rounded: 0.5 pays nothing, and 7.9 pays for 7.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 14)] // 2 per whole second left: 7 whole seconds
    [InlineData(15f, 30)]
    [InlineData(1f, 2)]
    [InlineData(0.5f, 0)]
    public void Calling_the_next_wave_early_pays_for_the_whole_seconds_left(float left, int expected)
    {
        var g = Template("g");
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(g)), MakeWave(Group(g))));
        w.H.RunFrame();
        SpawnManager.Spawn();
        // A bonus needs a running countdown, so the test waits for one and only then overwrites
        // the time left. The full length stays at 15, which the ratio is measured against.
        w.H.RunUntil(() => SpawnManager.GetTimeToNextWave() > 0f, 100);
        Assert.Equal(15f, w.Sm.timeToNextWaveFull);

        w.Sm.timeToNextWave = left;
        var before = w.Gold;
        SpawnManager.Spawn();

        Assert.Equal(expected, w.Gold - before);
        Assert.Equal(1, SpawnManager.GetCurrentWaveIndex());
        // -1 means that no countdown is running. The early call has to stop the old one, or it
        // would run on beside the new wave.
        Assert.Equal(-1f, SpawnManager.GetTimeToNextWave());
    }

    /// <summary>
    /// No countdown comes before the first wave, so there is no time left to pay for. The frame
    /// before the call shows that loading the level does not start the game by itself.
    /// </summary>
    [Fact]
    public void The_first_call_starts_the_game_and_pays_no_bonus()
    {
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(Template("g")))));
        w.H.RunFrame();
        Assert.False(GameControl.HasGameStarted());

        SpawnManager.Spawn();

        Assert.True(GameControl.IsGamePlaying());
        Assert.Equal(0, w.Gold);
        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());
    }

    /// <summary>
    /// Five creeps 1 s apart need 4 s to spawn, so the second call at 1.5 s falls in the middle.
    /// Gold is checked too, because a refused call must not pay the early bonus.
    /// </summary>
    [Fact]
    public void The_spawn_button_does_nothing_while_a_wave_is_still_spawning()
    {
        var g = Template("g");
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(g, count: 5, spacing: 1f)), MakeWave(Group(g))));
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunGameSeconds(1.5);
        Assert.True(w.Sm.spawning);

        SpawnManager.Spawn();

        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());
        Assert.Equal(0, w.Gold);
    }

    /// <summary>
    /// The game ends while the 15 s countdown is running. The 20 s that follow would let it run
    /// out, so an unchanged index shows that it was stopped, not merely unfinished.
    /// </summary>
    [Fact]
    public void After_game_over_neither_the_button_nor_the_countdown_starts_a_wave()
    {
        var g = Template("g");
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(g)), MakeWave(Group(g))));
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunUntil(() => SpawnManager.GetTimeToNextWave() > 0f, 100);

        GameControl.EndGame();
        SpawnManager.Spawn();
        w.H.RunGameSeconds(20);

        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());
        Assert.Equal(0, w.Gold);
    }

    /// <summary>
    /// What holds the next wave back in this mode is the list of active units, not the state of the
    /// previous wave: readyToSpawn is already true when the call is refused.
    /// </summary>
    [Fact]
    public void In_None_mode_the_next_wave_waits_until_no_creep_is_alive()
    {
        var g = Template("g");
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.None, MakeWave(Group(g)), MakeWave(Group(g))));
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunFrames(3);
        w.KillAll();
        w.H.RunFrames(3);
        Assert.True(w.Sm.readyToSpawn);

        // A creep that is no wave's (as a leftover sub-creep would be) still holds the next wave back.
        var straggler = new GameObject("straggler").AddComponent<UnitCreep>();
        SpawnManager.AddActiveUnit(straggler);
        SpawnManager.Spawn();
        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());

        SpawnManager.RemoveActiveUnit(straggler);
        SpawnManager.Spawn();
        Assert.Equal(1, SpawnManager.GetCurrentWaveIndex());
        Assert.Equal(20, w.Gold); // the cleared wave's reward only; no early-call bonus in this mode
    }

    /// <summary>
    /// Turning skippable off blocks the player's call but not the manager's own. At 0.5 s the
    /// button leaves the index at 0, and by 2.5 s the 2 s countdown has brought wave 1. No bonus is
    /// paid for a start by countdown.
    /// </summary>
    [Fact]
    public void Without_early_calls_the_button_is_refused_but_the_countdown_still_brings_the_next_wave()
    {
        var g = Template("g");
        using var w = new WaveWorld(sm =>
        {
            Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(g)), MakeWave(Group(g)))(sm);
            sm.skippable = false;
            sm.waveInterval = 2f;
        });
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunGameSeconds(0.5);

        SpawnManager.Spawn();
        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());

        w.H.RunGameSeconds(2);
        Assert.Equal(1, SpawnManager.GetCurrentWaveIndex());
        Assert.Equal(0, w.Gold);
    }

    // Spawned mode: the countdown begins after the pause that follows spawning, or as soon as
    // the wave is cleared if that comes first; Cleared mode: only once the wave is cleared.
    [Theory]
    [InlineData(SpawnManager._SpawnCDType.Spawned, -1f, 3f + 5f)]
    [InlineData(SpawnManager._SpawnCDType.Spawned, 1f, 1f + 5f)]
    [InlineData(SpawnManager._SpawnCDType.Cleared, 1f, 1f + 5f)]
    [InlineData(SpawnManager._SpawnCDType.Cleared, 10f, 10f + 5f)]
    public void The_next_wave_starts_when_its_countdown_runs_out(SpawnManager._SpawnCDType mode, float killAt, float expectedStart)
    {
        var g = Template("g");
        using var w = new WaveWorld(sm =>
        {
            sm.waveList.Add(MakeWave(Group(g)));
            sm.waveList.Add(MakeWave(Group(g)));
            sm.spawnCDType = mode;
            // The kill at 1 s falls inside this 3 s pause and shows whether clearing cuts it
            // short: the next wave then starts at 1 + 5 = 6 s instead of 3 + 5 = 8 s.
            sm.delayBeforeSpawnInterval = 3f;
            sm.waveInterval = 5f;
        });
        var countdowns = 0;
        Vornel.onSpawnCountDownE += () => countdowns++;
        w.H.RunFrame();
        SpawnManager.Spawn();
        var t0 = w.H.World.Time.GameSeconds;

        // NaN fails the range check below, so a wave that never starts makes the test fail.
        var started = double.NaN;
        w.H.RunUntil(
            () =>
            {
                var t = w.H.World.Time.GameSeconds - t0;
                // A negative killAt means that nothing is killed. The count check waits until the
                // creep exists and keeps the kill from being repeated on later frames.
                if (killAt >= 0f && t >= killAt && w.Sm.waveList[0].activeUnitCount > 0)
                    w.KillAll();
                if (SpawnManager.GetCurrentWaveIndex() == 1)
                {
                    started = t;
                    return true;
                }

                return false;
            },
            2000);

        // The start is seen only on whole frames, so it may come a little late but not early; the
        // 0.001 just absorbs rounding.
        Assert.InRange(started, expectedStart - 0.001, expectedStart + 0.1);
        Assert.True(countdowns >= 1);
    }

    /// <summary>
    /// The three creeps of the group without a template must not be counted as due, or killing the
    /// two real ones would never clear the wave. The log counts of 1 check that skipping a group
    /// does not report the wave as spawned or cleared twice.
    /// </summary>
    [Fact]
    public void A_group_without_a_template_is_skipped_and_the_wave_still_completes_and_clears()
    {
        var g = Template("g");
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(null, count: 3), Group(g, count: 2, spacing: 0.5f)), MakeWave(Group(g))));
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunGameSeconds(1);

        Assert.True(w.Log.Contains("Prefab for sub-wave is unassigned", LogLevel.Warning));
        Assert.True(w.Sm.waveList[0].spawned);
        Assert.Equal(1, w.CountLog("Done spawning wave-0"));
        Assert.Equal(2, w.LiveCreeps().Count);

        w.KillAll();

        Assert.True(w.Sm.waveList[0].IsCleared());
        Assert.Equal(1, w.CountLog("Wave-0 cleared"));
        Assert.Equal(20, w.Gold);
    }

    /// <summary>
    /// With no creep there is no death to trigger the clearing, so the wave has to clear when its
    /// spawning ends. Its reward of 20 is still paid, and as it is the last wave, the level is won.
    /// </summary>
    [Theory]
    [InlineData(-2, 1f)]
    [InlineData(2, -1f)]
    [InlineData(0, 1f)]
    public void A_wave_with_nothing_to_spawn_is_cleared_once_spawned_and_a_last_such_wave_ends_the_level(int count, float spacing)
    {
        var g = Template("g");
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(g, count: count, spacing: spacing))));
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunFrames(5);

        Assert.Empty(w.LiveCreeps());
        Assert.True(w.Sm.waveList[0].IsCleared());
        Assert.True(GameControl.IsGameOver());
        Assert.True(GameControl.HasPlayerWon());
        Assert.Equal(20, w.Gold);
        if (count < 0 || spacing < 0f)
            Assert.True(w.Log.Contains("has a negative count or spacing", LogLevel.Warning));
    }

    /// <summary>
    /// The catalogue has one unit, so entry 0 exists and entry 7 does not. A SubWave looks up its
    /// prefab while being constructed, which is why the catalogue is set first.
    /// </summary>
    [Fact]
    public void A_group_built_from_a_missing_catalogue_entry_is_a_warning_and_spawns_nothing()
    {
        SubWave? missing = null;
        var g = Template("g");
        using var w = new WaveWorld(sm =>
        {
            SetCatalogue(g);
            missing = new SubWave(7, 0f, 2, 1f, 0f);
            sm.waveList.Add(MakeWave(missing, new SubWave(0, 0f, 1, 1f, 0f) { spawnCount = 1 }));
        });

        Assert.Null(missing!.prefab);
        Assert.True(w.Log.Contains("has no entry 7", LogLevel.Warning));
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunFrames(3);
        // The group beside the broken one still spawns its single creep, and killing that is
        // enough to end the level.
        var c = Assert.Single(w.LiveCreeps());
        w.Kill(c);
        Assert.True(GameControl.IsGameOver());
    }

    /// <summary>
    /// The warnings are checked before a frame has run, so the repair happens while the manager is
    /// set up. Later readers of the list then meet no null entries.
    /// </summary>
    [Fact]
    public void Empty_entries_in_a_wave_list_are_repaired_with_warnings_and_the_level_runs()
    {
        var g = Template("g");
        using var w = new WaveWorld(sm =>
        {
            sm.waveList.Add(MakeWave(null!, Group(g)));
            sm.waveList.Add(null!);
        });

        Assert.True(w.Log.Contains("sub-wave 0 of wave-0 is empty; it is dropped", LogLevel.Warning));
        Assert.True(w.Log.Contains("wave 1 of the wave list is empty", LogLevel.Warning));
        Assert.Single(w.Sm.waveList[0].subWaveList);
        Assert.Equal(10f, w.Sm.waveList[0].GetTotalHP(1f)); // totals run over the repaired list

        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunFrames(3);
        w.KillAll();
        w.H.RunUntil(GameControl.IsGameOver, 3000);
        Assert.True(GameControl.HasPlayerWon());
    }

    /// <summary>
    /// Before the first countdown there is no meaningful full length to divide by; the answer must
    /// be 0, not NaN or a negative ratio.
    /// </summary>
    [Fact]
    public void The_countdown_ratio_is_zero_before_any_countdown()
    {
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(Template("g")))));
        w.H.RunFrame();
        Assert.Equal(0f, SpawnManager.GetTimeToNextWaveRatio());
    }

    /// <summary>
    /// A group's count is in swarms, not creeps: 3 swarms of 3 make 9. They are due at 0, 0.1 and
    /// 0.2 s, then at 1, 1.1 and 1.2 s, then at 2, 2.1 and 2.2 s.
    /// </summary>
    [Fact]
    public void Swarms_spawn_their_members_a_swarm_spacing_apart_and_each_swarm_a_group_spacing_after_the_last()
    {
        var swarm = Template("swarm", swarmCount: 3, swarmSpacing: 0.1f);
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(swarm, count: 3, spacing: 1f))));
        w.H.RunFrame();
        var times = new List<double>();
        SpawnManager.Spawn();
        var t0 = w.H.World.Time.GameSeconds;
        w.H.RunUntil(
            () =>
            {
                // A loop, not a single check, so that creeps spawned in the same frame each get an
                // entry and index s × 3 + m keeps meaning member m of swarm s.
                while (times.Count < w.Sm.totalCreepCount)
                    times.Add(w.H.World.Time.GameSeconds - t0);
                return !w.Sm.spawning && w.Sm.waveList[0].spawned;
            },
            1000);

        // Waits end on whole frames (0.02 s here): each member at most one frame late, but
        // every swarm starts on its own second, the lateness of its members not carried over.
        Assert.Equal(9, times.Count);
        for (var s = 0; s < 3; s++)
        {
            Assert.InRange(times[s * 3], s - 0.001, s + 0.021);
            for (var m = 1; m < 3; m++)
                Assert.InRange(times[(s * 3) + m] - times[(s * 3) + m - 1], 0.099, 0.121);
        }

        Assert.Equal(9, w.Sm.waveList[0].activeUnitCount);
    }

    /// <summary>
    /// The creeps are due at 2, 2.5 and 3 s, and the checks fall at 1.9, 2.1 and 3.1 s. The delay
    /// comes before the first creep, the spacing only between creeps.
    /// </summary>
    [Fact]
    public void Groups_start_after_their_delay_and_space_their_creeps()
    {
        var g = Template("g");
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(g, count: 3, delay: 2f, spacing: 0.5f))));
        w.H.RunFrame();
        SpawnManager.Spawn();

        w.H.RunGameSeconds(1.9);
        Assert.Equal(0, w.Sm.totalCreepCount);
        w.H.RunGameSeconds(0.2);
        Assert.Equal(1, w.Sm.totalCreepCount);
        w.H.RunGameSeconds(1.0);
        Assert.Equal(3, w.Sm.totalCreepCount);
        // Instance ids count up from 1 in the order of spawning.
        Assert.Equal(new[] { 1, 2, 3 }, w.LiveCreeps().ConvertAll(c => c.instanceID));
    }

    /// <summary>
    /// Both waves are alive together and the later one is cleared first. If clearing the final wave
    /// were enough to end the game, the player would win with a creep of wave 0 still alive.
    /// </summary>
    [Fact]
    public void Clearing_the_final_wave_first_waits_for_the_earlier_wave_before_ending_the_game()
    {
        var a = Template("a");
        var b = Template("b");
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(a)), MakeWave(Group(b))));
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunUntil(() => w.Sm.readyToSpawn, 100);
        SpawnManager.Spawn();
        w.H.RunFrames(3);
        var live = w.LiveCreeps();
        var first = live.Find(c => c.waveIdx == 0)!;
        var last = live.Find(c => c.waveIdx == 1)!;

        w.Kill(last);
        Assert.True(w.Sm.waveList[1].IsCleared());
        Assert.False(GameControl.IsGameOver());

        w.Kill(first);
        Assert.True(GameControl.IsGameOver());
        Assert.True(GameControl.HasPlayerWon());
    }

    /// <summary>
    /// The wave, level and difficulty factors make m = 2 × 1.5 × 1.2 = 3.6. HP becomes 10 × 3 × 3.6
    /// = 108 and the shield 10 × 0.25 × 2 × 3.6 = 18; the group's HP factor of 3 does not reach the
    /// shield.
    /// </summary>
    [Fact]
    public void Scaling_uses_the_group_wave_level_and_difficulty_factors()
    {
        var g = Template("g", hp: 10f);
        using var w = new WaveWorld(sm =>
        {
            var wave = MakeWave(Group(g, sh: 2f));
            wave.subWaveList[0].HP = 3f;
            wave.HPMultiplier = 2f;
            sm.waveList.Add(wave);
            sm.HPMultiplier = 1.5f;
        });
        GameControl.SetDifficulty(2); // 1.2 on hell
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunFrames(2);

        var c = Assert.Single(w.LiveCreeps());
        var m = 2f * 1.5f * 1.2f;
        Assert.Equal(10f * 3f * m, c.GetFullHP(), 3);
        Assert.Equal(10f * 0.25f * 2f * m, c.GetFullSH(), 3);
        Assert.Equal(10f, g.statsList[0].hp); // the template itself is never scaled
    }

    /// <summary>
    /// The score grows by the bounty of killed creeps, here 7 for the second one and nothing for
    /// the first. Arriving must still take a creep out of its wave's count, or a wave with a leak
    /// could never clear.
    /// </summary>
    [Fact]
    public void A_creep_that_arrives_scores_nothing_and_marks_its_wave_not_clean()
    {
        var g = Template("g", bounty: 7);
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(g, count: 2, spacing: 0.1f)), MakeWave(Group(g))));
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunGameSeconds(0.5);
        var live = w.LiveCreeps();

        w.Kill(live[0], reachDest: true);
        Assert.Equal(0, SpawnManager.GetEndlessScore());
        Assert.False(w.Sm.waveList[0].clean);

        w.Kill(live[1]);
        Assert.Equal(7, SpawnManager.GetEndlessScore());
        Assert.True(w.Sm.waveList[0].IsCleared());
    }

    [Fact]
    public void Sub_creeps_count_in_their_parent_wave_and_hold_it_open()
    {
        var g = Template("g");
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(g)), MakeWave(Group(g))));
        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunFrames(3);
        var parent = Assert.Single(w.LiveCreeps());

        var child = new GameObject("child").AddComponent<UnitCreep>();
        // The wave index is set before SubUnitSpawned, which needs it to find the wave to count
        // the child in. Registering the child before the parent dies matters too: in the other
        // order the count would drop to 0 and clear the wave early.
        child.waveIdx = 0;
        SpawnManager.SubUnitSpawned(child);
        w.Kill(parent);

        Assert.Equal(2, child.instanceID);
        Assert.False(w.Sm.waveList[0].IsCleared());
        w.Kill(child);
        Assert.True(w.Sm.waveList[0].IsCleared());

        // A sub-creep may still turn up for a wave that is already cleared. Its spawn and its
        // death each log a warning, and the wave is neither cleared nor paid again.
        var late = new GameObject("late").AddComponent<UnitCreep>();
        late.waveIdx = 0;
        SpawnManager.SubUnitSpawned(late);
        Assert.True(w.Log.Contains("Spawning subwave for cleared wave?", LogLevel.Warning));
        w.Kill(late);
        Assert.True(w.Log.Contains("Error? Wave already cleared?", LogLevel.Warning));
        Assert.Equal(1, w.CountLog("Wave-0 cleared"));
        Assert.Equal(20, w.Gold); // paid once
    }

    /// <summary>
    /// The second manager has a wave and starts by itself with a timer of 0, so if it were active,
    /// the game would have begun within these ten frames. The first one keeps the static instance.
    /// </summary>
    [Fact]
    public void A_second_manager_is_reported_and_does_nothing()
    {
        using var w = new WaveWorld(Level(SpawnManager._SpawnCDType.Spawned, MakeWave(Group(Template("g")))));
        var second = new GameObject("Second").AddComponent<SpawnManager>();
        second.waveList.Add(MakeWave(Group(Template("h"))));
        second.autoStart = true;
        second.startTimer = 0f;

        w.H.RunFrames(10);

        Assert.True(w.Log.Contains("Error, there are multiple instance of SpawnManager in the scene", LogLevel.Info));
        Assert.Same(w.Sm, SpawnManager.instance);
        Assert.False(GameControl.HasGameStarted());
    }

    [Fact]
    public void A_manager_made_for_a_level_preview_does_nothing_at_all()
    {
        using var w = new WaveWorld();
        var realOne = SpawnManager.instance;
        // Both settings are in force before the component is added, so the manager meets them as
        // it wakes. Endless mode and auto-start would each leave a trace, extra waves or a started
        // game, if it came alive.
        LevelPrefabList.previewMode = true;
        GameControl.SetEndlessMode(true);
        var preview = new GameObject("Preview").AddComponent<SpawnManager>();
        preview.autoStart = true;
        preview.startTimer = 0f;
        preview.waveList.Add(MakeWave(Group(Template("g"))));

        w.H.RunFrames(5);

        Assert.Same(realOne, SpawnManager.instance);
        Assert.Single(preview.waveList); // no endless list was built for it
        Assert.False(GameControl.HasGameStarted());
    }

    /// <summary>
    /// Nothing here calls Spawn; the checks at 1.9 and 2.1 s bracket the 2 s timer.
    /// </summary>
    [Fact]
    public void Auto_start_calls_the_first_wave_after_the_start_timer()
    {
        using var w = new WaveWorld(sm =>
        {
            sm.waveList.Add(MakeWave(Group(Template("g"))));
            sm.autoStart = true;
            sm.startTimer = 2f;
        });
        w.H.RunGameSeconds(1.9);
        Assert.False(GameControl.HasGameStarted());
        w.H.RunGameSeconds(0.2);
        Assert.True(GameControl.IsGamePlaying());
        Assert.Equal(0, SpawnManager.GetCurrentWaveIndex());
    }

    /// <summary>
    /// "edge" is in range only because of its radius, while "far" stays out even with it: counting
    /// the radius twice would let it in at 3.6 &lt; 4. The joined names also rely on units being
    /// found in the order they were added.
    /// </summary>
    [Theory]
    [InlineData(Unit._TargetGroup.All, "near,flyer,edge")]
    [InlineData(Unit._TargetGroup.Ground, "near,edge")]
    [InlineData(Unit._TargetGroup.Air, "flyer")]
    public void The_range_query_counts_the_creep_radius_and_filters_by_target_group(Unit._TargetGroup group, string expected)
    {
        using var w = new WaveWorld();
        // Registering the creeps by hand is enough, since the query reads the list of active
        // units; no wave has to be called and no frame run.
        UnitCreep Put(string name, float x, bool flying, float radius)
        {
            var c = new GameObject(name).AddComponent<UnitCreep>();
            c.Transform.Position = new System.Numerics.Vector3(x, 0f, 0f);
            c.flying = flying;
            c.unitRadius = radius;
            SpawnManager.AddActiveUnit(c);
            return c;
        }

        Put("near", 1f, false, 0.25f);
        Put("flyer", 2f, true, 0.25f);
        Put("edge", 3.4f, false, 0.5f); // 3.4 < 3 + 0.5
        Put("far", 3.6f, false, 0.5f);  // 3.6 is not < 3.5

        var found = new List<Unit>();
        SpawnManager.GetUnitsWithinRange(System.Numerics.Vector3.Zero, 3f, group, found);

        Assert.Equal(expected, string.Join(",", found.ConvertAll(u => u.GameObject.Name)));
    }
}

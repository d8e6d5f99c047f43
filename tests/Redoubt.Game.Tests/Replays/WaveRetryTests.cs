/*
 * Checks WaveRetry, which puts a level back to the start of the wave being played. The usual path
 * is PlayFirstAttempt, which lets the autoplayer reach a wave and keeps a Dump of its start, then
 * RetryAndWait, then a second Dump that must equal the first. Where the wave is also played again,
 * the commands recorded in the first attempt go through a ReplayPlayback and the outcome is
 * compared. The game's managers are reached through static members, so a test that needs two
 * harnesses disposes the first before it makes the second.
 */
using System.Globalization;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Game.Abilities;
using Redoubt.Game.Building;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Perks;
using Redoubt.Game.Replays;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Level;
using Redoubt.Game.UI;
using Redoubt.Game.UI.FrontEnd;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Replays;

/// <summary>
/// Level 0 played by the autoplayer up to a wave, the wave watched for a while, then retried:
/// the game is back where the wave started, figure for figure, and the same commands play the
/// same wave again, step for step.
/// </summary>
public sealed class WaveRetryTests
{
    /// <summary>
    /// Given both to the harness and to the recorder: a recording has to name the seed its world
    /// really ran with.
    /// </summary>
    private const int Seed = 5;

    /// <summary>Steps of the wave watched before it is retried.</summary>
    private const int Watch = 600;

    /// <summary>
    /// The level's state, one line per figure, so that a difference names itself: life,
    /// resources, the spawner, every tower (kind, place, level, HP, cooldown, target mode),
    /// every creep, the abilities, the perk figures, the build grid, the random source and the
    /// end-of-level report's figures.
    /// </summary>
    internal static List<string> Dump(World world)
    {
        var lines = new List<string>();
        void Add(string name, object value) => lines.Add(name + "=" + Convert.ToString(value, CultureInfo.InvariantCulture));
        // Floats are written as their bits, 1f as 3f800000, so a difference in the last bit shows
        // and no rounding hides it.
        static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);
        static string Pos(Unit u) => $"{Bits(u.GetPos().X)},{Bits(u.GetPos().Y)},{Bits(u.GetPos().Z)}";

        // The step count and the random state are part of the comparison, so a retry has to turn
        // both back as well.
        Add("step", world.Time.FixedStepCount);
        Add("random", world.Random.State);
        var gc = GameControl.instance!;
        Add("life", gc.life);
        Add("lifeCap", gc.lifeCap);
        Add("lifeLost", gc.lifeLost);
        Add("gameState", gc.gameState);
        Add("totalGameTime", Bits(GameControl.totalGameTime));
        var rsc = RscManager.GetResourceList();
        for (var i = 0; i < rsc.Count; i++)
            Add($"rsc[{i}]", rsc[i]);

        var sm = SpawnManager.instance!;
        Add("wave", sm.currentWaveIdx);
        Add("timeToNextWave", Bits(sm.timeToNextWave));
        Add("readyToSpawn", sm.readyToSpawn);
        Add("spawning", sm.spawning);
        Add("subSpawning", sm.subSpawning);
        Add("totalCreepCount", sm.totalCreepCount);
        Add("waves", sm.waveList.Count);

        // Towers and creeps are listed in the order of the game's own lists, and the dumps are
        // compared line by line, so a changed order counts as a difference.
        foreach (var t in TowerManager.GetActiveTowerList())
        {
            var tower = (UnitTower)t;
            Add($"tower@{Pos(t)}", $"kind {t.prefabID} node {tower.nodeID} level {t.level} hp {Bits(t.hp)} sh {Bits(t.sh)} cooldown {Bits(t.cooldown)} mode {t.targetMode} building {tower.InConstruction()} effects {t.allEffectList.Count}");
        }

        // Creeps are named by instanceID, so a retry must bring them back with the same ids, not
        // merely in the same number and places.
        foreach (var c in SpawnManager.GetActiveUnitList())
            Add($"creep#{c.instanceID}", $"kind {c.prefabID} at {Pos(c)} hp {Bits(c.hp)} sh {Bits(c.sh)} cooldown {Bits(c.cooldown)} effects {c.allEffectList.Count}");

        var abilities = AbilityManager.GetAbilityList();
        for (var i = 0; i < abilities.Count; i++)
            Add($"ability[{i}]", $"cd {Bits(abilities[i].currentCD)} used {abilities[i].useCount}");

        Add("perkRsc", PerkManager.GetRsc());
        Add("perks", string.Join(",", PerkManager.GetPurchasedPrefabIDList()));

        var platforms = new List<BuildPlatform>();
        world.FindObjectsOfType(platforms, includeInactive: true);
        for (var p = 0; p < platforms.Count; p++)
        {
            var blocked = new List<int>();
            // GetNode returning null marks the end of the platform. Only the indices of unwalkable
            // nodes are kept: with nodes 2 and 4 blocked the line ends in "2,4".
            for (var n = 0; platforms[p].GetNode(n) is { } node; n++)
            {
                if (!node.walkable)
                    blocked.Add(n);
            }

            Add($"platform[{p}].blocked", string.Join(",", blocked));
        }

        var units = new List<Unit>();
        // Counted in the world and not from the managers' lists, so a unit left behind that no
        // list holds still shows.
        world.FindObjectsOfType(units);
        Add("units", units.Count);

        // The end-of-level report so far: a retry must not lose or double what it counted.
        var report = LevelReport.instance!;
        foreach (var t in report.towers)
            Add($"report.tower {t.name}", $"kills {t.kills} damage {Bits(t.damage)}");
        foreach (var a in report.abilities)
            Add($"report.ability {a.name}", $"kills {a.kills} damage {Bits(a.damage)}");
        Add("report.samples", string.Join(",", report.sampleRsc));
        Add("report.lifeLostByWave", string.Join(",", report.lifeLostByWave));
        return lines;
    }

    /// <summary>
    /// Plays level 0 with the autoplayer until wave <paramref name="wave"/> (from 0) has started,
    /// keeping the state then and the state hash of each step of the next <see cref="Watch"/>.
    /// </summary>
    private sealed class FirstAttempt
    {
        public List<string> AtStart = new();
        public List<string> AtEnd = new();
        /// <summary>
        /// One hash for each step after the start, up to and including the last watched one: 600 of
        /// them with the default length.
        /// </summary>
        public List<ulong> Hashes = new();
        public WaveRetry.WaveStart Start;
        /// <summary>
        /// Commands given from the wave's start on, without changes of speed; a second attempt can
        /// be played from them.
        /// </summary>
        public List<ReplayCommand> CommandsAfter = new();
        /// <summary>
        /// Still recording when PlayFirstAttempt returns, so that a retry gets recorded too. The
        /// caller has to stop it.
        /// </summary>
        public ReplayRecorder Recorder = null!;
    }

    /// <summary>
    /// Plays until the wanted wave starts, then for the watched number of steps, and returns with
    /// the game still inside that wave, ready to be retried.
    /// </summary>
    private static FirstAttempt PlayFirstAttempt(Harness h, int wave, bool endless, string? demo = null, int watch = Watch)
    {
        var first = new FirstAttempt();
        GameRunner.Start(h.World, new GameOptions { Level = 0, AutoPlay = true, Endless = endless, Demo = demo });
        first.Recorder = ReplayRecorder.Start(h.World, Seed, 0, "normal", endless);
        var kept = false;
        var recordedBefore = 0;
        WaveRetry.WaveStartKept += s =>
        {
            // Acts on the first start of the wanted wave alone. If the event comes again for that
            // wave, the state already kept is not overwritten.
            if (kept || s.WaveIndex != wave)
                return;
            kept = true;
            first.Start = s;
            first.AtStart = Dump(h.World);
            // Remembers how many commands came before the wave, so that the later ones can be
            // picked out by skipping this many.
            recordedBefore = first.Recorder.Recording.Commands.Count;
        };
        void Watching(long step)
        {
            // With a start at step 1000 and a watch of 600 this covers steps 1001 to 1600. The
            // second attempt must use the same bounds, or the hash lists would not line up.
            if (kept && step > first.Start.Step && step <= first.Start.Step + watch)
                first.Hashes.Add(StateHash.Take(h.World, step).Total);
            if (kept && step == first.Start.Step + watch)
                first.AtEnd = Dump(h.World);
        }

        h.World.AfterGameStep += Watching;
        Assert.True(h.RunUntil(() => kept, maxFrames: 200_000), $"wave {wave} never started");
        // Waits on the step count and not on a number of frames, as a frame need not be exactly
        // one step.
        Assert.True(h.RunUntil(() => h.World.Time.FixedStepCount >= first.Start.Step + watch, maxFrames: 10_000));
        h.World.AfterGameStep -= Watching;
        // The watched stretch has to end inside the same wave; had the game ended or the next wave
        // begun, a retry would not lead back to the kept start.
        Assert.False(GameControl.IsGameOver());
        Assert.Equal(wave, SpawnManager.GetCurrentWaveIndex());

        foreach (var c in first.Recorder.Recording.Commands.Skip(recordedBefore))
        {
            // Speed changes are left out, as the second attempt is played with applySpeed off.
            if (c.Kind != ReplayCommandKind.Speed)
                first.CommandsAfter.Add(c);
        }

        return first;
    }

    private static void RetryAndWait(Harness h)
    {
        Assert.True(WaveRetry.CanRetry());
        // Retry only begins the work and returns; it is carried on over later frames until Busy
        // turns false, so frames have to be run before the level is looked at.
        Assert.True(WaveRetry.Retry());
        Assert.True(h.RunUntil(() => !WaveRetry.Busy, maxFrames: 20_000), "the retry never finished");
    }

    /// <summary>
    /// Waves are counted from 0: the second and fourth of a normal game, and the third of an
    /// endless one.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void A_retried_wave_is_back_at_its_start_field_by_field_and_plays_out_as_it_did(int wave, bool endless)
    {
        using var h = new Harness(Seed, contentRoot: LevelContent.Root);
        var first = PlayFirstAttempt(h, wave, endless);
        Assert.True(first.CommandsAfter.Count > 0, "the autoplayer gave no command during the watched stretch, which would show little");

        RetryAndWait(h);

        // The player of the first attempt is gone with the scene; the same commands come from its recording.
        Assert.Null(h.World.FindObjectOfType<AutoPlayer>());
        Assert.Equal(first.AtStart, Dump(h.World));

        // This recording has no checkpoints, so the playback only feeds in commands and the test
        // compares the states itself.
        var again = new Recording { EndStep = first.Start.Step + Watch };
        again.Commands.AddRange(first.CommandsAfter);
        // Made after the retry on purpose. The commands carry the step numbers of the first
        // attempt, and they fit only because the step count is back at the wave's start.
        var playback = new ReplayPlayback(h.World, again, applySpeed: false);
        var hashes = new List<ulong>();
        List<string>? atEnd = null;
        void Watching(long step)
        {
            if (step > first.Start.Step && step <= first.Start.Step + Watch)
                hashes.Add(StateHash.Take(h.World, step).Total);
            if (step == first.Start.Step + Watch)
                atEnd = Dump(h.World);
        }

        h.World.AfterGameStep += Watching;
        Assert.True(h.RunUntil(() => atEnd is not null, maxFrames: 10_000));
        h.World.AfterGameStep -= Watching;
        playback.Detach();
        first.Recorder.Stop();

        // Entry i belongs to step Start.Step + 1 + i, so the first differing entry tells where the
        // attempts part; the dump below then names the figure.
        Assert.Equal(first.Hashes, hashes);
        Assert.Equal(first.AtEnd, atEnd);
        Assert.Equal(0, h.World.ExceptionCount);
    }

    [Fact]
    public void A_recorded_game_with_a_retry_in_it_plays_back_with_every_hash_matching_both_attempts()
    {
        Recording recording;
        int checkpointsBeforeRetry;
        bool won;
        using (var h = new Harness(Seed, contentRoot: LevelContent.Root))
        {
            var first = PlayFirstAttempt(h, 2, endless: false);
            checkpointsBeforeRetry = first.Recorder.Recording.Checkpoints.Count;
            RetryAndWait(h);

            // A new player takes over after the retry and plays the level to its end.
            new GameObject(h.World, "AutoPlayer").AddComponent<AutoPlayer>();
            Assert.True(h.RunUntil(GameControl.IsGameOver, maxFrames: 400_000));
            won = GameControl.HasPlayerWon();
            // Sent through text and back, so that what is played below is what a saved file would
            // hold. The recorder is stopped while its world still exists.
            recording = Recording.Parse(first.Recorder.Stop().ToText());
        }

        var retries = recording.Commands.Where(c => c.Kind == ReplayCommandKind.Retry).ToList();
        var retry = Assert.Single(retries);
        Assert.Equal(2, retry.A);
        // Without enough checkpoints after the retry, a match would say little about the second
        // attempt.
        Assert.True(recording.Checkpoints.Count > checkpointsBeforeRetry + 20, "too few checkpoints after the retry to show anything");
        Assert.True(recording.EndStep < retry.Step + 10_000);

        using var h2 = new Harness(Seed, contentRoot: LevelContent.Root);
        var playback = new ReplayPlayback(h2.World, recording, applySpeed: false);
        var retried = 0;
        WaveRetry.RetryDone += _ => retried++;
        // The playback decides when to stop, not the end of the game, so that the checkpoints are
        // followed up to the recording's end step.
        var result = GameRunner.RunHeadless(new GameOptions { Level = 0 }, h2.World, new HeadlessRun { Stop = () => playback.Stopped, StopAtGameOver = false });
        playback.Detach();

        Assert.Null(playback.Mismatch);
        Assert.True(playback.Finished);
        // Takes in the checkpoints of both attempts, from before and after the retry.
        Assert.Equal(recording.Checkpoints.Count, playback.CheckpointsMatched);
        // The retry came from the recording, as nothing else in this run asks for one, and it must
        // happen exactly once.
        Assert.Equal(1, retried);
        Assert.Equal(won ? RunResult._Outcome.Won : RunResult._Outcome.Lost, result.outcome);
        Assert.Equal(0, result.exceptions);

        // The same file played by the game's own process, from its command line.
        var folder = Directory.CreateTempSubdirectory("redoubt-retry-").FullName;
        try
        {
            var path = System.IO.Path.Combine(folder, "retry.rec");
            recording.Save(path);
            // Pins how a retry is written in the file: its step, the word retry and the wave's
            // index.
            Assert.Contains($"\ncmd {retry.Step} retry 2 ", File.ReadAllText(path), StringComparison.Ordinal);
            var r = GameExe.Run("--headless", "--replay", path, "--speed", "4");
            // Assert.True is used so that a failure shows the output of the process and not just
            // two numbers.
            Assert.True(r.ExitCode == 0, r.StdOut + r.StdErr);
            Assert.Contains($"replay=match steps={recording.EndStep} checkpoints={recording.Checkpoints.Count}/{recording.Checkpoints.Count}", r.StdOut, StringComparison.Ordinal);
            Assert.StartsWith(won ? "result=won" : "result=lost", r.StdOut, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_recording_that_retries_a_wave_the_game_is_not_playing_stops_and_says_so()
    {
        Recording recording;
        using (var h = new Harness(Seed, contentRoot: LevelContent.Root))
        {
            var first = PlayFirstAttempt(h, 1, endless: false);
            RetryAndWait(h);
            h.RunFrames(60);
            recording = first.Recorder.Stop();
        }

        var i = recording.Commands.FindIndex(c => c.Kind == ReplayCommandKind.Retry);
        // The recorded retry names wave 1. Changed to 4, it asks for a wave the game is not
        // playing at that step.
        recording.Commands[i] = recording.Commands[i] with { A = 4 };

        // The playback is meant to go wrong here, and that must not fail the harness before the
        // assertions are reached.
        using var h2 = new Harness(Seed, contentRoot: LevelContent.Root) { FailOnError = false };
        var playback = new ReplayPlayback(h2.World, recording, applySpeed: false);
        GameRunner.RunHeadless(new GameOptions { Level = 0 }, h2.World, new HeadlessRun { Stop = () => playback.Stopped, StopAtGameOver = false });
        playback.Detach();

        Assert.False(playback.Finished);
        Assert.Contains("retries wave-4", playback.Mismatch, StringComparison.Ordinal);
        // The refusal is tied to the step of the command itself, not to the next checkpoint.
        Assert.Equal(recording.Commands[i].Step, playback.MismatchStep);
    }

    /// <summary>
    /// One case for each name in DemoScenes.LevelNames, so a demonstration added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Demos() => new(DemoScenes.LevelNames);

    [Theory]
    [MemberData(nameof(Demos))]
    public void A_demonstration_levels_wave_is_retried_in_the_demonstrations_own_scene(string demo)
    {
        using var h = new Harness(Seed, contentRoot: LevelContent.Root);
        // The demonstrations' waves come close together: the retry comes soon after the wave's start.
        var first = PlayFirstAttempt(h, 1, endless: false, demo, watch: 30);
        RetryAndWait(h);
        // The retry must load the demonstration's own scene again and not the plain level it was
        // started with.
        Assert.Equal(demo, h.World.Scenes.ActiveSceneName);
        Assert.True(GameControl.IsDemo());
        Assert.Equal(first.AtStart, Dump(h.World));
        first.Recorder.Stop();
    }

    [Fact]
    public void A_wave_retried_twice_comes_back_the_same_both_times_and_the_history_after_it_is_dropped()
    {
        using var h = new Harness(Seed, contentRoot: LevelContent.Root);
        var first = PlayFirstAttempt(h, 1, endless: false);
        RetryAndWait(h);
        Assert.Equal(first.AtStart, Dump(h.World));
        // The command history is cut back to its length at the wave's start, and the newest kept
        // start is this wave's own, which is what makes a second retry possible.
        Assert.Equal(first.Start.CommandCount, WaveRetry.Commands.Count);
        Assert.Equal(1, WaveRetry.Starts[^1].WaveIndex);

        // Play on a little without anyone acting, then retry again.
        h.RunFrames(300);
        // Makes sure the game has moved on; otherwise the comparison after the second retry would
        // hold even if that retry did nothing.
        Assert.NotEqual(first.AtStart, Dump(h.World));
        RetryAndWait(h);
        Assert.Equal(first.AtStart, Dump(h.World));
        first.Recorder.Stop();
    }

    [Fact]
    public void While_a_wave_is_brought_back_the_loading_screen_covers_the_level_and_time_is_held()
    {
        using var h = new Harness(Seed, contentRoot: LevelContent.Root);
        var first = PlayFirstAttempt(h, 1, endless: false);
        UILoadingScreen.Ensure();
        h.RunFrames(2);
        // The screen exists but is hidden before the retry, so what is seen below is the retry's
        // doing.
        Assert.False(UILoadingScreen.IsShowing());

        Assert.True(WaveRetry.Retry());
        // After a single frame the retry is still under way, which is the moment this test has to
        // catch.
        h.RunFrame();
        Assert.True(WaveRetry.Busy);
        Assert.True(UILoadingScreen.IsShowing());
        Assert.True(TimeHold.IsHeld);
        Assert.Equal(0f, h.World.Time.TimeScale);

        Assert.True(h.RunUntil(() => !WaveRetry.Busy, maxFrames: 20_000));
        // No further frame is run: cover and hold must be gone as soon as Busy is false.
        Assert.False(UILoadingScreen.IsShowing());
        Assert.False(TimeHold.IsHeld);
        Assert.Equal(first.AtStart, Dump(h.World));
        first.Recorder.Stop();
    }

    [Fact]
    public void There_is_nothing_to_retry_before_the_first_wave_and_the_pause_screen_shows_no_retry_button()
    {
        using var h = new Harness(Seed, contentRoot: LevelContent.Root);
        // Started without the autoplayer, so no one calls the first wave.
        GameRunner.Start(h.World, new GameOptions { Level = 0 });
        h.RunFrames(10);
        Assert.False(WaveRetry.CanRetry());
        // Refused by its return value, without throwing and without becoming busy.
        Assert.False(WaveRetry.Retry());
        Assert.False(WaveRetry.Busy);

        UIPauseScreen.Show();
        // The button's state is read only after the opened screen has had frames to update; it is
        // closed and opened again below for the same reason.
        h.RunFrames(2);
        Assert.False(UIPauseScreen.instance!.buttonRetry.rootObj!.ActiveSelf);
        UIPauseScreen.Hide();
        h.RunFrames(2);

        // Calls the first wave directly, which gives the game a start it can go back to.
        SpawnManager.Spawn();
        h.RunFrames(2);
        Assert.True(WaveRetry.CanRetry());
        UIPauseScreen.Show();
        h.RunFrames(2);
        Assert.True(UIPauseScreen.instance!.buttonRetry.rootObj!.ActiveSelf);
    }

    [Fact]
    public void Retrying_from_the_pause_screen_writes_nothing_to_the_store_and_keeps_the_players_speed_and_view()
    {
        using var h = new Harness(Seed, contentRoot: LevelContent.Root);
        var first = PlayFirstAttempt(h, 1, endless: false);
        TimeHold.SetScale(2f);
        h.RunFrames(2);
        UIPauseScreen.Show();
        h.RunFrames(2);
        // The pause holds time at 0 over the chosen speed of 2, so finding 2 again after the retry
        // shows that the choice outlived both the pause and the retry.
        Assert.Equal(0f, h.World.Time.TimeScale);

        // Moves the view away from where it was, so that a camera reset by the retry would be
        // noticed.
        var at = CameraControl.GetView()!.Value.Pivot + new System.Numerics.Vector3(3f, 0f, -2f);
        CameraControl.SetPosition(at);
        // Read back after the move, so the later comparison is with the view the camera really
        // took.
        var view = CameraControl.GetView();
        var messages = new List<string>();
        Vornel.onPopupMessageE += messages.Add;
        var storage = Assert.IsType<MemoryPrefsStorage>(Prefs.Store.Storage);
        var saves = storage.SaveCount;
        // A copy of the values, so that a change the retry made in the store would show in the
        // comparison.
        var values = new Dictionary<string, PrefsValue>(Prefs.Store.Values);
        UIPauseScreen.instance!.OnRetryButton();
        Assert.True(h.RunUntil(() => !WaveRetry.Busy, maxFrames: 20_000));

        Assert.Equal(saves, storage.SaveCount);
        Assert.Equal(values, new Dictionary<string, PrefsValue>(Prefs.Store.Values));
        Assert.False(UIPauseScreen.IsShowing());
        Assert.False(TimeHold.IsHeld);
        Assert.Equal(2f, h.World.Time.TimeScale);

        // The player's view and speed stay; the game is back at the wave's start, and says so.
        Assert.Equal(view, CameraControl.GetView());
        // The only message. The wave with index 1 is the player's second, so the text says 2.
        Assert.Equal(["第 2 波重新开始"], messages);
        Assert.Equal(first.AtStart, Dump(h.World));
        first.Recorder.Stop();
    }
}

/*
 * Runs whole games through the play scene and checks how they start, end and add up. Most tests go
 * through Play, which builds a harness from a seed, runs the game to its end and hands back the
 * result with the logged problems. The scene test instead starts the game itself and steps a few
 * frames, so that it can inspect the live managers. Outcomes depend on the seed, so the tests
 * assert sums and bounds that hold across seeds rather than exact scores.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Scenes;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Level;

/// <summary>Level 0 played headless through the play scene, by the autoplayer, from start to end.</summary>
public sealed class LevelRunTests
{
    private static readonly GameOptions Normal = new() { Level = 0, AutoPlay = true };

    /// <summary>
    /// The log is copied into a list before the harness is disposed on return, so callers can read
    /// both values afterwards. Leaving stopAtWave at 0 asks for no early stop.
    /// </summary>
    private static (RunResult Result, List<string> Problems) Play(GameOptions options, int seed, int stopAtWave = 0)
    {
        using var h = new Harness(seed, contentRoot: LevelContent.Root);
        var result = GameRunner.RunHeadless(options, h.World, stopAtWave, maxGameSeconds: 3600);
        var problems = h.LogCapture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();
        return (result, problems);
    }

    [Fact]
    public void The_play_scene_places_level_0_with_its_managers_camera_and_light()
    {
        using var h = new Harness(1, frameLength: GameTime.FixedStep, contentRoot: LevelContent.Root);
        GameRunner.Start(h.World, new GameOptions { Level = 0 });
        // Gives the scene a few frames to come up before its managers are looked at.
        h.RunFrames(3);

        Assert.NotNull(GameControl.instance);
        Assert.NotNull(h.World.FindObject("Level0"));
        Assert.Equal(10, SpawnManager.GetTotalWaveCount());
        Assert.Equal(new[] { 300, 0 }, RscManager.GetResourceList());
        Assert.NotNull(TowerManager.instance);
        Assert.NotNull(AStar.instance);
        Assert.Equal(2, Redoubt.Game.Paths.Path.GetAllStartingPath().Count);
        var field = h.World.FindObject("BuildField")!.GetComponent<BuildPlatform>()!;
        Assert.True(field.formatted);
        Assert.Equal(80, field.GetNodeGraph()!.Length);
        Assert.Equal("Main Camera", Redoubt.Engine.Camera.Main!.Name);
        // The level's own rig: the camera hangs under the pivot, which belongs to the level.
        var pivot = Redoubt.Engine.Camera.Main.Transform.Parent!;
        Assert.Same(Redoubt.Game.Camera.CameraControl.instance, pivot.GameObject.GetComponent<Redoubt.Game.Camera.CameraControl>());
        Assert.Same(h.World.FindObject("Level0"), pivot.Parent?.GameObject);
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_normal_run_ends_and_its_totals_add_up(int seed)
    {
        // The summary and the problems are joined into one message, so a failing seed explains
        // itself.
        var (r, problems) = Play(Normal, seed);
        var why = r.Summary() + "\n" + string.Join("\n", problems);

        Assert.True(r.outcome != RunResult._Outcome.Unfinished, why);
        Assert.Equal(0, r.exceptions);
        Assert.DoesNotContain(problems, p => p.Contains("Exception", StringComparison.Ordinal));
        Assert.True(r.creepsSpawned > 0, why);

        // Every creep that appeared left the field one way or the other, unless the game ended under it.
        var onField = r.creepsSpawned - r.creepsDestroyed - r.creepsArrived;
        // A win needs an empty field: 129 spawned, 125 destroyed and 4 arrived leaves 0. After a
        // loss some creeps may remain, but a negative count would mean one was counted twice.
        if (r.outcome == RunResult._Outcome.Won)
            Assert.Equal(0, onField);
        else
            Assert.InRange(onField, 0, r.creepsSpawned);

        Assert.Equal(r.lifeCostOfArrivals, r.lifeLost);
        // Life starts at 15 and stops at zero: losing 4 leaves 11, while losing 17 leaves 0, not
        // -2.
        Assert.Equal(Math.Max(0, 15 - r.lifeLost), r.life);
        Assert.Equal(r.expectedResources, r.resources);
        if (r.outcome == RunResult._Outcome.Won)
        {
            Assert.Equal(10, r.wavesCleared);
            Assert.Equal(GameControl.StarsForLife(r.life), r.stars);
        }
    }

    [Fact]
    public void The_autoplayer_wins_most_normal_runs_without_a_flawless_sweep_every_time()
    {
        var results = new List<RunResult>();
        for (var seed = 1; seed <= 5; seed++)
            results.Add(Play(Normal, seed).Result);
        var lines = string.Join("\n", results.Select(r => r.Summary()));

        // Three wins out of five leaves room for balance changes to cost a seed or two.
        Assert.True(results.Count(r => r.outcome == RunResult._Outcome.Won) >= 3, lines);

        // A level the autoplayer always finishes untouched would be too easy to earn its stars.
        Assert.True(results.Count(r => r.outcome == RunResult._Outcome.Won && r.stars <= 3) >= 2, lines);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var a = Play(Normal, 7).Result;
        var b = Play(Normal, 7).Result;

        // Drops the summary from real_s onwards, as wall-clock time differs between two runs of
        // the same game.
        Assert.Equal(a.Summary().Split(" real_s=")[0], b.Summary().Split(" real_s=")[0]);
        Assert.Equal(a.creepsSpawned, b.creepsSpawned);
    }

    [Fact]
    public void Endless_mode_runs_to_wave_30_or_to_the_loss_without_an_exception()
    {
        var (r, problems) = Play(new GameOptions { Level = 0, AutoPlay = true, Endless = true }, 1, stopAtWave: 30);

        Assert.Equal(0, r.exceptions);
        Assert.DoesNotContain(problems, p => p.Contains("Exception", StringComparison.Ordinal));
        // A loss may come before wave 30, so either ending passes; an unfinished run short of 30
        // does not.
        Assert.True(r.outcome == RunResult._Outcome.Lost || r.wavesCleared >= 30, r.Summary());
        Assert.Equal(150, r.waveCount);
        Assert.Equal(r.lifeCostOfArrivals, r.lifeLost);
    }
}

using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Building;
using Redoubt.Game.Replays;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.FrontEnd;
using Redoubt.Game.Tests.Level;
using Redoubt.Game.UI;
using Redoubt.Game.UI.FrontEnd;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Tests.Replays;

/// <summary>
/// A level is the same game however it was reached: picked in the menus behind the loading
/// screen, long after the window opened, or started at once from the command line.
/// </summary>
public sealed class LevelStartTests
{
    private const int Checkpoints = 40;

    [Fact]
    public void A_level_started_through_the_menus_plays_the_same_state_hashes_as_one_started_with_its_seed()
    {
        const int seed = 7;

        List<ReplayCheckpoint> direct;
        using (var h = new Harness(seed, contentRoot: LevelContent.Root))
        {
            var script = new Script(h.World);
            GameRunner.Start(h.World, new GameOptions { Level = 0 });
            Assert.True(h.RunUntil(() => script.Hashes.Count >= Checkpoints, 20_000), "the level did not run");
            Assert.Equal(0, script.StartStep);
            direct = script.Hashes;
        }

        using var w = new FrontEndWorld(levels: 1, seed: seed);
        var menu = new Script(w.H.World);
        StartupScene.Start(w.H.World);
        w.RunUntil(() => !UISplash.IsUp() && FrontEndWorld.IsUp(UIMenuControl.instance) && !UILoadingScreen.IsShowing(), "the main menu");
        w.Click(UIMenuControl.instance!.buttonLevelSelect);
        w.RunUntil(() => FrontEndWorld.IsUp(UILevelSelect.instance), "the level select");
        var menuSteps = w.H.World.Time.FixedStepCount;
        w.Click(UILevelSelect.instance!.playButton);
        w.RunUntil(() => w.H.World.Scenes.ActiveSceneName == GameScene.SceneName && UILoadingScreen.loadingDone, "the play scene behind the loading screen", 600);
        Assert.True(UILoadingScreen.IsShowing() && UILoadingScreen.instance!.tipObj!.ActiveSelf, "the loading screen showed no tip");

        // The player taps the loading screen and each hint away, as a reader would.
        var clicked = -1.0;
        bool Played()
        {
            var tut = UITutorial.instance;
            var open = UILoadingScreen.waitingForUserInput
                || (tut is not null && ((tut.tutPathing?.IsOpen ?? false) || (tut.tutSpawn?.IsOpen ?? false)));
            if (open && w.H.World.Time.RealSeconds - clicked > 1.2)
            {
                clicked = w.H.World.Time.RealSeconds;
                w.H.Pointer.Click(683, 400);
            }

            return menu.Hashes.Count >= Checkpoints;
        }

        w.RunUntil(Played, "the level to run", 40_000);

        // The menus ran game steps of their own before the level began; the level's clock starts at nought all the same.
        Assert.True(menuSteps > 100, $"the menus ran only {menuSteps} steps");
        Assert.Equal(0, menu.StartStep);
        Assert.Equal(direct.Take(Checkpoints), menu.Hashes.Take(Checkpoints));
    }

    [Fact]
    public void The_loading_screens_tip_draws_nothing_from_the_games_random_source()
    {
        using var h = new Harness(3, contentRoot: LevelContent.Root);
        h.World.Scenes.Register("Empty", static _ => { });
        MenuScene.EnsureRunWide();
        h.RunFrame();
        var before = h.World.Random.State;
        UILoadingScreen.Load("Empty", showTip: true);
        Assert.True(h.RunUntil(() => UILoadingScreen.loadingDone, 600), "the load did not finish");
        Assert.Contains(UILoadingScreen.instance!.labelTip!.Value, UILoadingScreen.Tips);
        Assert.Equal(before, h.World.Random.State);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Each_level_of_a_run_gets_its_own_seed_and_the_first_plays_the_runs_own(int seed)
    {
        Assert.Equal(seed, LevelRun.SeedFor(seed, 0));
        var seeds = Enumerable.Range(0, 50).Select(i => LevelRun.SeedFor(seed, i)).ToList();
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        Assert.Equal(seeds, Enumerable.Range(0, 50).Select(i => LevelRun.SeedFor(seed, i)));
    }

    /// <summary>
    /// The same few commands at the same steps of the level, wherever it was started from: a
    /// tower on the first free node, then waves whenever one may be called. Hashes every
    /// checkpoint, counted from the level's first step.
    /// </summary>
    private sealed class Script
    {
        private readonly World world;

        public Script(World world)
        {
            this.world = world;
            world.BeforeGameStep += Before;
            world.AfterGameStep += After;
        }

        public List<ReplayCheckpoint> Hashes { get; } = new();

        public long StartStep => LevelRun.StartStep;

        private bool InLevel => world.Scenes.ActiveSceneName == GameScene.SceneName;

        private void Before(long step)
        {
            if (!InLevel)
                return;
            var at = step - LevelRun.StartStep;
            if (at == 5)
                BuildOnFirstFreeNode();
            if (at == 10 || at % 400 == 0)
                SpawnManager.Spawn();
        }

        private void After(long step)
        {
            var at = step - LevelRun.StartStep;
            if (InLevel && at % StateHash.Interval == 0)
                Hashes.Add(StateHash.Take(world, at));
        }

        private void BuildOnFirstFreeNode()
        {
            var platform = ReplayRecorder.PlatformAt(world, 0)!;
            foreach (var n in platform.GetNodeGraph()!)
            {
                if (n.GetTower() is null && !n.IsOccupied() && !n.IsBlockedForTower())
                {
                    Assert.NotNull(TowerManager.BuildTower(TowerManager.GetBuildableList()[0], platform, n.ID, true));
                    return;
                }
            }

            Assert.Fail("no free node");
        }
    }
}

using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Tests.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using static Redoubt.Game.Tests.Waves.WaveWorld;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Waves;

/// <summary>Whole levels run headless from the first call to the end, with real creeps walking, dying and arriving.</summary>
public class LevelRunTests
{
    private sealed class Level : IDisposable
    {
        public readonly Harness H = new(seed: 11, frameLength: GameTime.FixedStep);
        public readonly SpawnManager Sm;
        public readonly UnitCreep Walker;   // always reaches the end
        public readonly UnitCreep Doomed;   // destroyed shortly after it appears
        public readonly UnitCreep Splitter; // destroyed, and splits into two imps that are destroyed too
        public readonly List<int> NewWaves = new();
        private readonly Dictionary<int, double> bornAt = new();

        public Level(SpawnManager._SpawnCDType mode)
        {
            CoreKit.SetTwoKinds();
            Walker = Creep("Walker", bounty: 3);
            Doomed = Creep("Doomed", bounty: 4);
            var imp = Creep("Imp", bounty: 1);
            Splitter = Creep("Splitter", bounty: 6);
            Splitter.spawnOnDestroyed = imp;
            Splitter.sodCount = 2;

            CoreKit.AddRscManager();
            Paths.LevelBuilder.Path("Road", Paths.LevelBuilder.Point("A", 0f, 0f), Paths.LevelBuilder.Point("B", 10f, 0f));
            Sm = new GameObject("SpawnManager").AddComponent<SpawnManager>();
            Sm.spawnCDType = mode;
            Sm.delayBeforeSpawnInterval = 2f;
            Sm.waveInterval = 3f;
            Sm.waveList.Add(MakeWave(Group(Doomed, count: 2, spacing: 0.5f)));
            Sm.waveList.Add(MakeWave(Group(Walker), Group(Doomed, delay: 1f)));
            Sm.waveList.Add(MakeWave(Group(Doomed, count: 3, spacing: 0.2f)));
            Sm.waveList.Add(MakeWave(Group(Splitter)));
            Sm.waveList.Add(MakeWave(Group(Walker), Group(Doomed, count: 2, delay: 0.5f)));
            for (var i = 0; i < Sm.waveList.Count; i++)
                Sm.waveList[i].rscGainOnCleared = new List<float> { 10f * (i + 1), 1f };
            Sm.waveList[2].lifeGainOnCleared = 2;
            Vornel.onNewWaveE += NewWaves.Add;
            CoreKit.AddController();
            RscManager.SetRscList(new List<int> { 0, 0 });
        }

        private static UnitCreep Creep(string name, int bounty)
        {
            var c = Template(name, hp: 10f, bounty: bounty);
            c.statsList[0].speed = 10f; // the 10-unit road takes a second
            c.pathOffsetMode = UnitCreep._PathOffsetMode.None;
            return c;
        }

        /// <summary>One frame, then the "towers": every creep that is not a walker dies 0.3 s after it appeared.</summary>
        public void Step()
        {
            H.RunFrame();
            var now = H.World.Time.GameSeconds;
            foreach (var u in SpawnManager.GetActiveUnitList().ToArray())
            {
                var c = (UnitCreep)u;
                if (c.unitName == "Walker")
                    continue;
                if (!bornAt.TryGetValue(c.instanceID, out var t))
                    bornAt[c.instanceID] = t = now;
                if (now - t >= 0.3)
                    c.Destroyed(true);
            }
        }

        public int Count(string message)
        {
            var n = 0;
            foreach (var (_, m) in H.LogCapture.Lines)
            {
                if (m == message)
                    n++;
            }

            return n;
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(SpawnManager._SpawnCDType.Spawned)]
    [InlineData(SpawnManager._SpawnCDType.Cleared)]
    public void A_scripted_level_of_five_waves_runs_to_its_end_and_pays_each_wave_once(SpawnManager._SpawnCDType mode)
    {
        using var level = new Level(mode);
        level.H.RunFrame();
        SpawnManager.Spawn();

        var frames = 0;
        while (!GameControl.IsGameOver() && frames++ < 5000)
            level.Step();
        for (var i = 0; i < 300; i++) // and well past the end: nothing more happens
            level.Step();

        Assert.True(GameControl.IsGameOver());
        Assert.True(GameControl.HasPlayerWon());
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, level.NewWaves);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(1, level.Count("Spawning wave-" + i));
            Assert.Equal(1, level.Count("Done spawning wave-" + i));
            Assert.Equal(1, level.Count("Wave-" + i + " cleared"));
            Assert.True(level.Sm.waveList[i].IsCleared());
        }

        // Rewards 10 + 20 + 30 + 40 + 50; bounties: eight doomed creeps at 4, the splitter 6 and
        // its two imps 1 each; the two walkers pay nothing on arrival (a quarter of 3, rounded down).
        Assert.Equal(150 + 32 + 6 + 2, RscManager.GetResource(0));
        Assert.Equal(5, RscManager.GetResource(1));

        // Two walkers cost a life each; wave 2 gave two back.
        Assert.Equal(15, GameControl.GetLife());
        Assert.False(level.Sm.waveList[1].clean);
        Assert.False(level.Sm.waveList[4].clean);
        Assert.True(level.Sm.waveList[3].clean);
        Assert.Equal(11 + 2, level.Sm.totalCreepCount); // eleven from the groups, two imps
        Assert.Equal(32 + 6 + 2, SpawnManager.GetEndlessScore());
        Assert.Empty(SpawnManager.GetActiveUnitList());
        Assert.DoesNotContain(level.H.LogCapture.Lines, l => l.Level != LogLevel.Info);
    }
}

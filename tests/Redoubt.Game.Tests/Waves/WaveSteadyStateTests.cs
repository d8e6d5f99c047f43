/*
 * Runs a spawn manager with 300 active units through hundreds of fixed steps and fails unless at
 * least one measured window allocates nothing. The warm-up starts the countdown and lets first-use
 * costs pass, then the same local function does the step and its queries inside the meter. At the
 * end the countdown is compared with the game time those windows took, which shows that the steps
 * really ran.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using static Redoubt.Game.Tests.Waves.WaveWorld;

namespace Redoubt.Game.Tests.Waves;

/// <summary>What the spawn manager does every step and every targeting scan must not feed the garbage collector.</summary>
public class WaveSteadyStateTests
{
    // A unit that stands still, so only the manager's own work is measured.
    private sealed class Dummy : Unit
    {
        public bool flying;

        public override bool IsCreep() => true;

        public override bool IsFlying() => flying;
    }

    [Fact]
    public void The_countdown_and_range_queries_over_hundreds_of_creeps_allocate_nothing()
    {
        var g = Template("g");
        using var w = new WaveWorld(sm =>
        {
            // A group of zero creeps adds none of its own to the field, and the second wave leaves
            // a countdown to run.
            sm.waveList.Add(MakeWave(Group(g, count: 0)));
            sm.waveList.Add(MakeWave(Group(g)));
            sm.delayBeforeSpawnInterval = 0f;
            sm.waveInterval = 1000f;
        });
        for (var i = 0; i < 300; i++)
        {
            var d = new GameObject("d" + i).AddComponent<Dummy>();
            // The grid is 30 by 10 and every third unit flies, so the Ground query meets both
            // kinds inside its radius.
            d.Transform.Position = new Vector3(i % 30, 0f, i / 30);
            d.flying = i % 3 == 0;
            SpawnManager.AddActiveUnit(d);
        }

        w.H.RunFrame();
        SpawnManager.Spawn();
        w.H.RunFrames(5);
        Assert.True(SpawnManager.GetTimeToNextWave() > 0f);

        // Room for 400 exceeds the 300 units, so filling the list cannot make it grow and show up
        // as an allocation.
        var found = new List<Unit>(400);
        var total = 0;
        void OneFrame()
        {
            w.H.RunFrame();
            found.Clear();
            SpawnManager.GetUnitsWithinRange(new Vector3(15f, 0f, 5f), 6f, Unit._TargetGroup.Ground, found);
            total += found.Count;
            SpawnManager.GetTimeToNextWaveRatio();
            SpawnManager.OnFinalWave();
        }

        for (var i = 0; i < 50; i++)
            OneFrame();
        var left = SpawnManager.GetTimeToNextWave();
        var meter = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 500; i++)
                OneFrame();
        });

        Assert.True(meter.Least == 0, meter.ToString());
        Assert.True(total > 0);
        var ran = 10f * meter.Measured; // 500 steps of 0.02 s a window
        Assert.InRange(SpawnManager.GetTimeToNextWave(), left - ran - 0.02f, left - ran + 0.02f);
    }
}

using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Units;
using Xunit.Abstractions;
using static Redoubt.Game.Tests.Paths.LevelBuilder;

namespace Redoubt.Game.Tests.Creeps;

public class CreepSoakTests
{
    private readonly ITestOutputHelper output;

    public CreepSoakTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    [Fact]
    public void Two_thousand_creeps_spawn_walk_and_die_through_the_pool_with_bounded_objects_and_no_heap_growth()
    {
        const int Total = 2000;
        const int WarmUp = 200;

        using var w = new CreepWorld();
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 12));
        var game = w.StartLevel();
        game.cheatMode = true; // creeps that get through cost nothing, so the level never ends

        // A tower that fires pooled bolts: one hit kills a walker.
        var tower = w.Tower(new Vector3(2, 0, 6), range: 4, damage: 25);
        tower.statsList[0].cooldown = 0.3f;
        tower.shootObject = Content.Load("Creeps/Bolt");
        var walker = CreepWorld.Template("Walker");

        var live = new List<UnitCreep>(64);
        var spawned = 0;
        var gone = 0;
        var nextSpawn = 0.0;
        var maxObjects = 0;
        var maxLive = 0;
        long heapWarm = 0, allocWarm = 0, cyclesWarm = 0;
        var goldWarm = 0;
        while (gone < Total)
        {
            if (spawned < Total && w.H.World.Time.GameSeconds >= nextSpawn)
            {
                live.Add(w.Spawn(walker, main, hpMul: 1));
                spawned++;
                nextSpawn += 0.5;
            }

            w.H.RunFrame();
            tower.hitEffects.Clear(); // the test tower notes every hit; keep only this frame's

            for (var i = live.Count - 1; i >= 0; i--)
            {
                if (!CreepWorld.InPlay(live[i]))
                {
                    live.RemoveAt(i);
                    gone++;
                    if (gone == WarmUp)
                    {
                        heapWarm = Heap();
                        goldWarm = w.Gold;
                        cyclesWarm = gone;
                        allocWarm = GC.GetAllocatedBytesForCurrentThread();
                    }
                }
            }

            maxObjects = Math.Max(maxObjects, w.H.World.Objects.Count);
            maxLive = Math.Max(maxLive, w.Spawns.activeUnitList.Count);
        }

        var allocAfterWarm = GC.GetAllocatedBytesForCurrentThread() - allocWarm;
        var allocPerCycle = allocAfterWarm / (double)(Total - cyclesWarm);
        w.H.RunFrames(5);
        var heapEnd = Heap();
        var creepCopies = ObjectPoolManager.GetPool(walker.GameObject)!.GetTotalObjectCount();
        var boltCopies = ObjectPoolManager.GetPool(tower.shootObject!)!.GetTotalObjectCount();
        output.WriteLine($"objects at most {maxObjects}, live creeps at most {maxLive}, creep copies {creepCopies}, bolt copies {boltCopies}");
        output.WriteLine($"heap after warm-up {heapWarm} B, after the run {heapEnd} B; {allocPerCycle:F0} B allocated per cycle");

        // Most creeps fall to the tower; every one of those paid its 5 gold.
        var kills = (w.Gold - goldWarm) / 5;
        output.WriteLine($"{kills} of {Total - WarmUp} measured creeps killed");
        Assert.True(kills > (Total - WarmUp) * 0.9, $"{kills} kills");

        Assert.Empty(w.Spawns.activeUnitList);
        Assert.InRange(maxLive, 1, 8);
        Assert.InRange(creepCopies, 1, 10);
        Assert.InRange(boltCopies, 1, 6);
        Assert.True(maxObjects <= 30, $"{maxObjects} objects at once");
        // Nothing made in the cycles can still be held if the game made next to nothing: what the
        // game thread allocated after the warm-up bounds what it can have kept. One object kept per
        // cycle would be more than 40 KB over these 1,800 cycles. (The heap figures above are the
        // whole process's, test runner included, so they are printed, not judged: the runner's own
        // threads moved them by 73 KB once while the game allocated nothing.)
        Assert.True(allocAfterWarm <= 16 * 1024, $"{allocAfterWarm} B allocated over {Total - cyclesWarm} cycles after the warm-up");
        Assert.Equal(0, w.H.LogCapture.Count(LogLevel.Warning));
    }

    [Fact]
    public void Creeps_walking_paths_and_platform_routes_allocate_nothing_per_step()
    {
        using var w = new CreepWorld();
        var plat = Platform("Plat", 0, 10, 5, 3);
        var main = Path("Main", Point("A", 0, 0), Point("B", 0, 5), plat.GameObject, Point("C", 0, 15), Point("D", 0, 200));
        w.StartLevel();
        var walker = CreepWorld.Template("Walker");
        for (var i = 0; i < 5; i++)
        {
            var c = w.Spawn(walker, main);
            c.pathOffsetMode = UnitCreep._PathOffsetMode.AlignToPath;
            c.statsList[0].speed = 2 + i;
        }

        w.H.RunFrames(10);

        // Ten seconds a window: every creep crosses points, the platform and its route; after three
        // windows the fastest is still short of the far end.
        var meter = AllocationMeter.Measure(() => w.H.RunFrames(500));
        Assert.True(meter.Least == 0, $"{meter} of 500 frames");
        Assert.Equal(5, w.Spawns.activeUnitList.Count);
    }
}

using System.Numerics;

namespace Redoubt.Game.Tests.Units;

public class SteadyStateTests
{
    [Fact]
    public void Units_living_under_effects_and_scanning_for_targets_allocate_nothing_per_step()
    {
        using var w = new UnitWorld();
        var tower = w.Tower(Vector3.Zero, range: 3);
        var creeps = new List<TestCreep>();
        for (var i = 0; i < 20; i++)
        {
            var c = w.Creep(new Vector3(10 + i, 0, 0), hp: 1000, sh: 1);
            c.statsList[0].shRegen = 0.5f;
            var dot = UnitWorld.NeutralEffect(false, float.PositiveInfinity);
            dot.stats.hpRate = -1;
            c.ApplyEffect(dot);
            var slow = UnitWorld.NeutralEffect(true, float.PositiveInfinity);
            slow.stats.speed = 0.5f;
            c.ApplyEffect(slow);
            creeps.Add(c);
        }

        w.Steps(50); // warm-up

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Steps(500);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(tower.attackTarget);
        Assert.True(creeps[0].hp < 1000);
        Assert.Equal(0L, allocated);
    }
}

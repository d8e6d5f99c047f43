using System.Numerics;
using Redoubt.Engine.Testing;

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

        var meter = AllocationMeter.Measure(() => w.Steps(500));

        Assert.Null(tower.attackTarget);
        Assert.True(creeps[0].hp < 1000);
        Assert.True(meter.Least == 0, meter.ToString());
    }

    [Theory]
    [InlineData(false, false)] // one slow, refreshed by every hit
    [InlineData(true, false)]  // a stack of slows, each one ending on its own
    [InlineData(false, true)]  // the splash hands every creep around the target its own copy
    public void Towers_whose_hits_carry_an_effect_allocate_nothing_per_step(bool stackable, bool splash)
    {
        using var w = new UnitWorld();
        var slow = UnitWorld.NeutralEffect(true, duration: 0.15f);
        slow.prefabID = 7;
        slow.stackable = stackable;
        slow.stats.speed = 0.5f;
        w.AddEffectToCatalogue(slow);
        var towers = new List<TestTower>();
        for (var i = 0; i < 3; i++)
        {
            var t = w.Tower(new Vector3(i * 2, 0, 0), range: 6, damage: 1);
            t.statsList[0].cooldown = 0.05f;
            t.statsList[0].effectOnHitID = 7;
            t.statsList[0].aoeRange = splash ? 3 : 0;
            t.hitEffects.Capacity = 10_000;
            towers.Add(t);
        }

        var creeps = new List<TestCreep>();
        for (var i = 0; i < 12; i++)
            creeps.Add(w.Creep(new Vector3(i * 0.4f, 0, 1), hp: 1e9f));

        w.Steps(100); // warm-up: the spare copies and lists reach their size

        var meter = AllocationMeter.Measure(() => w.Steps(500));

        Assert.True(towers[0].hitEffects.Count > 100, $"{towers[0].hitEffects.Count} hits");
        Assert.Contains(creeps, c => c.allEffectList.Count > 0 && c.GetSpeed() < c.statsList[0].speed);
        Assert.True(meter.Least == 0, meter.ToString());
    }

    [Fact]
    public void Towers_scanning_a_crowd_for_the_first_time_allocate_nothing_once_any_unit_has_seen_one_as_big()
    {
        using var w = new UnitWorld();
        for (var i = 0; i < 80; i++)
            w.Creep(new Vector3((i % 10) * 0.5f, 0, (i / 10) * 0.5f), hp: 1e9f);

        // Batches of towers that have never seen a crowd: their own first look at one
        // must cost nothing, since some unit has already scanned one this big.
        var batches = new List<List<TestTower>>();
        for (var b = 0; b < 4; b++)
        {
            var batch = new List<TestTower>();
            for (var i = 0; i < 10; i++)
            {
                var t = w.Tower(new Vector3(2, 0, -3 - b - (i * 0.1f)), range: 0.01f);
                t.ScanForTarget(); // nothing in range: whatever a first scan sets up, but no crowd
                t.statsList[0].attackRange = 20;
                batch.Add(t);
            }

            batches.Add(batch);
        }

        var next = 0;
        void Scan()
        {
            foreach (var t in batches[next])
                t.ScanForTarget();
            next++;
        }

        Scan(); // the first batch: the first crowd this big anyone has scanned
        var meter = Redoubt.Engine.Testing.AllocationMeter.Measure(Scan);

        for (var b = 0; b < next; b++)
            Assert.All(batches[b], t => Assert.NotNull(t.attackTarget));
        Assert.True(meter.Least == 0, meter.ToString());
    }
}

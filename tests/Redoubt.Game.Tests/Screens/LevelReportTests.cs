/*
 * Checks LevelReport from three sides. A level played headless to its end has its JSON compared
 * with the run's result and with GameControl's own damage total. In a running level the calls for
 * hits and arrivals are measured for allocations. In small hand-built worlds a report is added
 * first, then effects or strikes with known sources are applied to a creep, and after some steps
 * the damage and kills of each row are compared with figures worked out by hand.
 */
using System.Text.Json;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Level;

namespace Redoubt.Game.Tests.Screens;

/// <summary>The level's report agrees with what an outside count of the same game saw.</summary>
public sealed class LevelReportTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_played_level_reports_arrivals_life_lost_and_tower_damage_that_match_the_game(int seed)
    {
        using var h = new Harness(seed, contentRoot: LevelContent.Root);
        // Autoplay takes level 0 to its end without a player, with 3600 game seconds as the limit.
        // The report comes back as JSON text, parsed below.
        var result = GameRunner.RunHeadless(new GameOptions { Level = 0, AutoPlay = true }, h.World, maxGameSeconds: 3600);
        Assert.NotNull(result.report);
        using var doc = JsonDocument.Parse(result.report!);
        var root = doc.RootElement;

        Assert.Equal(result.outcome == RunResult._Outcome.Won, root.GetProperty("won").GetBoolean());
        Assert.Equal(result.stars, root.GetProperty("stars").GetInt32());

        var through = root.GetProperty("paths").EnumerateArray().Sum(p => p.GetProperty("creepsThrough").GetInt32());
        Assert.Equal(result.creepsArrived, through);

        var towers = root.GetProperty("towers").EnumerateArray().ToList();
        Assert.NotEmpty(towers);
        var damage = towers.Sum(t => t.GetProperty("damage").GetDouble());
        // Towers can account for no more than the total, since abilities have rows of their own;
        // the added 1 is slack. The lower bound of 1 rules out a report that passes by being
        // empty.
        Assert.InRange(damage, 1, GameControl.totalDamageDealt + 1);
        var kills = towers.Sum(t => t.GetProperty("kills").GetInt32());
        Assert.InRange(kills, 1, result.creepsDestroyed);

        // Every point of damage the creeps took is someone's: a tower's hits and the effects its
        // shots left, or an ability's.
        var report = LevelReport.instance!;
        var credited = report.towers.Sum(t => (double)t.damage) + report.abilities.Sum(a => (double)a.damage);
        // The tolerance grows with the total, 2 points on 20000, because the rows add up many
        // float hits and rounding grows with them.
        Assert.Equal(GameControl.totalDamageDealt, credited, GameControl.totalDamageDealt * 1e-4);

        // The worst wave is the one that cost the most of the life lost.
        var worst = root.GetProperty("worstWave");
        var perWave = LevelReport.instance!.lifeLostByWave;
        Assert.Equal(result.lifeLost, perWave.Sum());
        // Max throws on an empty list, so a run in which no wave cost life is expected to report
        // 0.
        Assert.Equal(perWave.Count == 0 ? 0 : perWave.Max(), worst.GetProperty("lifeLost").GetInt32());

        // The gold curve covers the game in order, within its bound.
        var times = root.GetProperty("resources").EnumerateArray().Select(r => r.GetProperty("time").GetDouble()).ToList();
        Assert.InRange(times.Count, 10, LevelReport.MaxSamples);
        // The list must equal its own sorted copy, so the sample times never go backwards; equal
        // neighbours are allowed.
        Assert.Equal(times.OrderBy(t => t), times);
        // The last sample has to lie near the end of the game: at most 16 sample intervals before
        // it, or one second after it.
        Assert.InRange(times[^1], result.gameSeconds - (2 * LevelReport.SampleInterval * 8), result.gameSeconds + 1);
    }
}

/// <summary>Counting hits, arrivals and samples makes no garbage once a tower and a path are known.</summary>
public sealed class LevelReportAllocationTests
{
    [Fact]
    public void Hits_arrivals_and_frames_of_a_running_level_allocate_nothing()
    {
        using var d = new Redoubt.Game.Tests.Play.PlayDriver();
        // The tower is built as a player would do it, by a click on a free node and then on the
        // first build button.
        d.ClickNode(d.FreeNode());
        d.Click(d.BuildButton(0).rootObj!);
        d.H.RunFrames(5);
        var tower = Redoubt.Game.Building.TowerManager.GetActiveTowerList()[0];
        var path = Redoubt.Game.Waves.SpawnManager.instance!.pathList[0];
        d.Key(Engine.Key.Enter); // the first wave: the level is playing
        Assert.True(GameControl.IsGamePlaying());
        // One hit and one arrival go in before measuring, so that the tower and the path are
        // already known to the report. The hit is no kill and the arrival does count, which is why
        // only the arrivals below carry a + 1.
        LevelReport.OnDamage(tower, 1f, false);
        LevelReport.OnArrived(path, 0);
        d.H.RunFrames(200);

        var meter = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                LevelReport.OnDamage(tower, 2f, i % 10 == 0);
                LevelReport.OnArrived(path, 0);
            }
        });

        Assert.True(meter.Least == 0, meter.ToString());
        var r = LevelReport.instance!;
        // Every tenth call passes true, which counts as a kill, so each run of the body adds 100;
        // Measured is the number of runs. The exact match also needs the 200 frames before to have
        // brought no real kill, and for the next line no real arrival.
        Assert.Equal(100 * meter.Measured, r.towers[0].kills);
        Assert.Equal(1 + (1000 * meter.Measured), r.paths[0].creepsThrough);
        Assert.InRange(r.sampleTimes.Count, 2, 10);
    }
}

/// <summary>
/// Damage over time is credited to the towers whose shots left the effects, each by its part of
/// the rate; an ability's strikes and effects have a row of their own.
/// </summary>
public sealed class DamageCreditTests
{
    /// <summary>
    /// Makes an effect that drains HP and belongs to a tower. A negative hpRate is a loss per
    /// second, so -10 takes 10 in one second. It is stackable, so effects of two towers run side by
    /// side, and SetType ties it to the source that will be credited.
    /// </summary>
    private static Redoubt.Game.Units.Effect Dot(Redoubt.Game.Units.Unit source, float rate, int damageType = 0)
    {
        var e = Redoubt.Game.Tests.Units.UnitWorld.NeutralEffect(false, 10);
        e.stats.hpRate = rate;
        e.stats.damageType = damageType;
        e.stackable = true;
        e.SetType(source.level, source);
        return e;
    }

    /// <summary>
    /// Adds up the rows of that name, so a tower without a row counts as 0 and does not throw. The
    /// tests give their towers different names for this.
    /// </summary>
    private static float Credit(LevelReport r, string name) => r.towers.Where(t => t.name == name).Sum(t => t.damage);

    /// <summary>
    /// In the third case the rates would take 10 + 30 = 40, the shield absorbs 8, and the 32 that
    /// reach HP are split one to three: 8 and 24. Damage the shield takes is credited to nobody.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0, -30f, 0, 0f, 10f, 30f)]
    [InlineData(-10f, 0, -30f, 1, 0f, 10f, 15f)] // the second kind does half against this armour
    [InlineData(-10f, 0, -30f, 0, 8f, 8f, 24f)] // the shield takes the first 8
    public void Each_tower_is_credited_with_its_part_of_the_damage_over_time_that_reached_HP(
        float rateA, int typeA, float rateB, int typeB, float shield, float wantA, float wantB)
    {
        using var w = new Redoubt.Game.Tests.Units.UnitWorld();
        // The first index is the armour and the second the damage type: the creep uses row 0,
        // where type 1 does half, so a rate of 30 becomes 15.
        Redoubt.Game.Tests.Units.UnitWorld.SetDamageTable(new float[,] { { 1, 0.5f }, { 1, 1 }, { 1, 1 } });
        // The report has to exist before the first damage, since it counts hits as they happen.
        var report = new Engine.GameObject("LevelReport").AddComponent<LevelReport>();
        var a = w.Tower(new System.Numerics.Vector3(50, 0, 0));
        a.unitName = "A";
        var b = w.Tower(new System.Numerics.Vector3(-50, 0, 0));
        b.unitName = "B";
        var creep = w.Creep(System.Numerics.Vector3.Zero, hp: 1000, sh: shield);
        // A shield that refilled during the second would absorb more than its 8 and upset the
        // split.
        creep.statsList[0].shRegen = 0;
        creep.ApplyEffect(Dot(a, rateA, typeA));
        creep.ApplyEffect(Dot(b, rateB, typeB));

        w.Steps(50); // one second

        var lost = 1000f - creep.hp;
        Assert.Equal(wantA + wantB, lost, 2);
        Assert.Equal(wantA, Credit(report, "A"), 2);
        Assert.Equal(wantB, Credit(report, "B"), 2);
        Assert.Equal(0, report.towers.Sum(t => t.kills));
    }

    [Fact]
    public void A_creep_killed_by_damage_over_time_is_the_kill_of_the_tower_with_the_largest_part()
    {
        using var w = new Redoubt.Game.Tests.Units.UnitWorld();
        var report = new Engine.GameObject("LevelReport").AddComponent<LevelReport>();
        var a = w.Tower(new System.Numerics.Vector3(50, 0, 0));
        a.unitName = "A";
        var b = w.Tower(new System.Numerics.Vector3(-50, 0, 0));
        b.unitName = "B";
        // Five HP against 10 + 40 a second last about a tenth of a second, well within the 20
        // steps. Only the HP there was is credited, by rate: 5 × 10/50 = 1 for A and 5 × 40/50 = 4
        // for B.
        var creep = w.Creep(System.Numerics.Vector3.Zero, hp: 5);
        creep.ApplyEffect(Dot(a, -10f));
        creep.ApplyEffect(Dot(b, -40f));

        w.Steps(20);

        Assert.Equal(1, creep.destroyedCount);
        // Single throws when the row is missing, so A must have a row for its damage and still no
        // kill.
        Assert.Equal(0, report.towers.Single(t => t.name == "A").kills);
        Assert.Equal(1, report.towers.Single(t => t.name == "B").kills);
        Assert.Equal(1f, Credit(report, "A"), 2);
        Assert.Equal(4f, Credit(report, "B"), 2);
    }

    [Fact]
    public void A_renewed_effect_credits_the_tower_whose_shot_renewed_it()
    {
        using var w = new Redoubt.Game.Tests.Units.UnitWorld();
        var report = new Engine.GameObject("LevelReport").AddComponent<LevelReport>();
        var a = w.Tower(new System.Numerics.Vector3(50, 0, 0));
        a.unitName = "A";
        var b = w.Tower(new System.Numerics.Vector3(-50, 0, 0));
        b.unitName = "B";
        a.prefabID = b.prefabID = 4; // two towers of one kind and level: their effects renew one another
        var creep = w.Creep(System.Numerics.Vector3.Zero, hp: 1000);
        var first = Dot(a, -10f);
        // Not stackable, so the second effect renews this one and does not run beside it.
        first.stackable = false;
        creep.ApplyEffect(first);
        w.Steps(50);
        var second = Dot(b, -10f);
        second.stackable = false;
        creep.ApplyEffect(second);
        w.Steps(50);

        // One effect is left, draining 10 a second throughout. Each tower gets the second that
        // followed its own shot; if the credit stayed with the first source, A would have 20 and B
        // nothing.
        Assert.Single(creep.allEffectList);
        Assert.Equal(10f, Credit(report, "A"), 2);
        Assert.Equal(10f, Credit(report, "B"), 2);
    }

    [Fact]
    public void An_abilitys_strike_and_the_effect_it_leaves_are_credited_to_the_abilitys_own_row()
    {
        using var w = new Redoubt.Game.Tests.Units.UnitWorld();
        var report = new Engine.GameObject("LevelReport").AddComponent<LevelReport>();
        // Equal minimum and maximum damage and a hit of 1 make the strike exactly 25.
        var strike = new Redoubt.Game.Abilities.Ability { prefabID = 3, name = "空袭", stats = new Redoubt.Game.Units.Stats { damageMin = 25, damageMax = 25, hit = 1 } };
        var creep = w.Creep(System.Numerics.Vector3.Zero, hp: 1000);

        creep.ApplyAttack(new Redoubt.Game.Units.AttackInfo(strike, creep, false));
        var burn = Redoubt.Game.Tests.Units.UnitWorld.NeutralEffect(false, 10);
        burn.stats.hpRate = -5;
        burn.SetType(1, strike);
        creep.ApplyEffect(burn);
        w.Steps(50);

        Assert.Empty(report.towers);
        var row = Assert.Single(report.abilities);
        Assert.Equal("空袭", row.name);
        // The strike's 25 and one second of the burn at 5 come together in a single row.
        Assert.Equal(30f, row.damage, 2);
        // Abilities are listed in the same text as the towers and told apart by the prefix.
        Assert.Contains(LevelReport.AbilityRowPrefix + "空袭  击杀 0  伤害 30", report.TowerLines(8), StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(report.ToJson());
        Assert.Equal(30, doc.RootElement.GetProperty("abilities")[0].GetProperty("damage").GetDouble(), 1);
    }
}

/*
 * Measures the memory allocated by stat reads and resource gains while five perks are in force.
 * The perks are written to the preferences as an earlier purchase, the level is loaded so that
 * they apply, and a fixed set of reads is repeated under an allocation meter. Value checks at the
 * end show that the perks really took part.
 */
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.PerkTree;

/// <summary>The perk queries run for every stat read of every unit: with perks applied they still allocate nothing.</summary>
public sealed class PerkAllocationTests
{
    [Fact]
    public void Stat_reads_and_gains_through_applied_perks_allocate_nothing()
    {
        var hp = PerkWorld.Modifying(1, _PerkType.ModifyTower, true, 100);
        hp.effect.stats.hp = 1.5f;
        var dmg = PerkWorld.Modifying(2, _PerkType.ModifyTower, false, 100);
        dmg.effect.stats.damageMin = 2;
        dmg.applyToAll = true;
        var ab = PerkWorld.Modifying(3, _PerkType.ModifyAbility, true, 3);
        ab.effect.stats.cooldown = 0.8f;
        var gain = PerkWorld.Make(4, _PerkType.RscGainCreepDestroyed);
        gain.effType = Perk._EffType.Modifier;
        gain.gain = 1;
        gain.gainList = new List<float> { 1, 0 };
        var mg = PerkWorld.Make(5, _PerkType.OverrideMGDmgType);
        using var w = new PerkWorld(hp, dmg, ab, gain, mg);
        // The save has to be written before the level loads. It lists five perks, with ids 1 to 5
        // at indices 0 to 4.
        Prefs.SetInt(SaveKeys.PerkSaveExist, 1);
        Prefs.SetInt(SaveKeys.PerkCount, 5);
        for (var i = 0; i < 5; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.PerkIDPrefix, i), i + 1);
        w.Load();
        w.H.RunFrames(3);

        var tower = new Redoubt.Engine.GameObject("Tower").AddComponent<UnitTower>();
        tower.prefabID = 100;
        tower.isMGTower = true;
        var strike = AbilityManager.GetAbilityList()[0];
        var bounty = new List<int> { 3, 1 };
        var sum = 0f;

        void Reads()
        {
            sum += tower.GetFullHP() + tower.GetDamageMin() + tower.GetDamageMax() + tower.GetAttackRange() + tower.GetCooldown()
                + tower.GetHit() + tower.GetFullSH() + tower.GetDamageType() + strike.GetCooldown() + strike.GetDamageMin()
                + PerkManager.GetLifeGainOnWaveCleared(2) + PerkManager.GetAbRscGainOnWaveCleared(3);
            RscManager.GainRsc(bounty, RscManager._GainType.CreepKilled);
            RscManager.GainRsc(bounty, RscManager._GainType.Generic);
        }

        // Warm-up calls keep one-time costs of the first reads out of the measurement.
        for (var i = 0; i < 50; i++)
            Reads();
        var meter = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 1000; i++)
                Reads();
        });

        Assert.True(meter.Least == 0, meter.ToString());
        // Without these checks, zero allocations could also mean that no perk was applied.
        Assert.Equal(4, tower.GetDamageType());
        Assert.Equal(7.5f, tower.GetFullHP());
        Assert.True(sum > 0);
        // Each Reads call adds 8: the kill bounty of 3 raised by gain and by gainList[0], 1 each,
        // then 3 for the generic gain, which the perk leaves alone. The warm-up gives 50 calls and
        // each measured run 1000, on top of the starting 100.
        Assert.Equal(100 + ((50 + (1000 * meter.Measured)) * (3 + 1 + 1 + 3)), RscManager.GetResource(0));
    }
}

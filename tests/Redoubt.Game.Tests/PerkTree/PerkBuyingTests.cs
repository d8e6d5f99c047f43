/*
 * Drives perk purchases through a small tree, both inside a level and from the main menu. In a
 * level a purchase takes effect immediately; in the menu it only pays and marks the perk, and the
 * effect arrives through the save when a level is loaded. The tests therefore move between w.Play
 * or w.Load and ProgressManager.SavePerk, and read the outcome from the shared state of
 * PerkManager, GameControl and Prefs.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;

namespace Redoubt.Game.Tests.PerkTree;

/// <summary>Buying perks: price, prerequisites and the gates with their texts, the two exclusive alternatives of a tower card.</summary>
public sealed class PerkBuyingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// world, and Dispose tears it down.
    /// </summary>
    private readonly PerkWorld w;

    public PerkBuyingTests()
    {
        var root = PerkWorld.Make(0, _PerkType.GainLife, cost: 0);
        root.name = "根";
        root.gain = 1;
        var child = PerkWorld.Make(1, _PerkType.GainLife, 5, 0);
        // Needs both 0 and 1, so the tests can watch the prerequisites being met one at a time.
        var grandChild = PerkWorld.Make(2, _PerkType.GainLife, 3, 0, 1);

        // A tower card: unlock 10, base upgrades 11-13, alternatives 14 and 15.
        var unlock = PerkWorld.Make(10, _PerkType.NewTower, 2);
        unlock.newTowerPID = 105;
        var altA = PerkWorld.Modifying(14, _PerkType.ModifyTower, true, 105);
        altA.effect.stats.hp = 2f;
        altA.prereq.Add(10);
        var altB = PerkWorld.Modifying(15, _PerkType.ModifyTower, true, 105);
        altB.effect.stats.damageMin = 3f;
        altB.prereq.Add(10);
        w = new PerkWorld(root, child, grandChild, unlock, altA, altB);
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_cheap_perk_costs_two_and_a_paid_purchase_takes_the_price()
    {
        w.Play(currency: 1);
        // The root is defined with a cost of 0, but the price never reads below 2 here, so a
        // currency of 1 is not enough.
        Assert.Equal(2, PerkManager.GetPerkCost(0));
        Assert.False(w.Buy(0));
        Assert.Equal(new[] { "Insufficient Resource" }, w.Popups);
        Assert.False(PerkManager.IsPerkPurchased(0));
        // A refused purchase must leave the perk ready, so that it can be bought once the currency
        // is there.
        Assert.Equal(Perk._Status.Ready, PerkManager.GetPerk(0)!.status);

        PerkManager.GainRsc(1);
        Assert.True(w.Buy(0));
        Assert.Equal(0, PerkManager.GetRsc());
        Assert.True(PerkManager.IsPerkPurchased(0));
        // Includes the 1 life granted by the root perk, applied at the moment of purchase.
        Assert.Equal(11, GameControl.GetLife());
    }

    [Fact]
    public void Prerequisites_block_until_bought_and_name_what_is_missing()
    {
        w.Play();
        var grandChild = PerkManager.GetPerk(2)!;

        Assert.Equal(Perk._Status.PrereqNoMet, grandChild.UpdateStatus());
        Assert.Equal("require 根, perk1", grandChild.GetDespUnavailable());

        w.Buy(0);
        Assert.Equal(Perk._Status.PrereqNoMet, grandChild.UpdateStatus());
        Assert.Equal("require perk1", grandChild.GetDespUnavailable());

        w.Buy(1);
        Assert.True(grandChild.IsAvailable());
        // Prerequisites are taken off the perk's own list as they are bought, which is why the
        // text above shrinks from two names to one and is empty at the end.
        Assert.Empty(grandChild.prereq);
        Assert.Equal("", grandChild.GetDespUnavailable());
    }

    /// <summary>
    /// The last row fails both the level and the wave gate and reports the wave, the later of the
    /// two tests. A perk count of 0 or -1 sets no gate.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, Perk._Status.Ready, "")]
    [InlineData(0, 0, -1, Perk._Status.Ready, "")]
    [InlineData(0, 0, 3, Perk._Status.InsufficientPP, "available after 3 perks has been purchased")]
    [InlineData(0, 5, 0, Perk._Status.InsufficientWave, "available after wave 5")]
    [InlineData(3, 0, 0, Perk._Status.InsufficientLvl, "available in later game")]
    [InlineData(3, 5, 0, Perk._Status.InsufficientWave, "available after wave 5")]
    public void Gates_by_level_wave_and_perk_count_the_later_test_winning(int minLevel, int minWave, int minPerkCount, Perk._Status expected, string text)
    {
        w.Play();
        var p = PerkManager.GetPerk(0)!;
        p.minLevel = minLevel;
        p.minWave = minWave;
        p.minPerkCount = minPerkCount;

        Assert.Equal(expected, p.UpdateStatus());
        Assert.Equal(text, p.GetDespUnavailable());
    }

    [Fact]
    public void The_level_gate_opens_with_saved_progress_after_a_restart()
    {
        // Level ids 0 to 3 completed in an earlier run: progress 4, nothing started in this one.
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        Prefs.SetInt(SaveKeys.Progress, 4);
        w.Play();
        var p = PerkManager.GetPerk(0)!;
        p.minLevel = 4;
        // The gate is inclusive: a progress of 4 satisfies a minimum level of 4 but not 5.
        Assert.Equal(Perk._Status.Ready, p.UpdateStatus());
        p.minLevel = 5;
        Assert.Equal(Perk._Status.InsufficientLvl, p.UpdateStatus());
    }

    [Fact]
    public void Buying_twice_does_not_list_the_id_twice()
    {
        w.Play();
        w.Buy(0);
        w.Buy(0);
        Assert.Equal(new[] { 0 }, PerkManager.GetPurchasedPrefabIDList());
    }

    [Fact]
    public void A_tower_card_unlocks_into_the_loadout_and_its_alternatives_exclude_each_other_in_a_level()
    {
        // Menu: unlock the tower, buy both alternatives the way the upgrade screen does (buying
        // one switches the other off), and save.
        w.Load("_MainMenu");
        PerkManager.instance!.rsc = 20;
        Assert.True(w.Buy(10));
        // The card carries newTowerPID 105, and the loadout lists that tower as 5.
        Assert.Contains(5, ProgressManager.GetLoadoutList());

        Assert.True(w.Buy(14));
        Assert.True(w.Buy(15));
        // Deactivating switches the effect off but keeps the purchase, so 14 needs no second
        // payment later.
        PerkManager.DeactivatePerk(14);
        // The level takes its perks from the save, so the switch must be saved before the next
        // load.
        ProgressManager.SavePerk();

        // In a level only the active alternative applies.
        w.Load();
        // 1 is the neutral multiplier: perk 14 would double the hit points but is off, while perk
        // 15 triples the minimum damage.
        Assert.Equal(1f, PerkManager.GetMulUnitHP(105, 1));
        Assert.Equal(3f, PerkManager.GetMulUnitDmgMin(105, 1));
        // Inside the level an inactive alternative does not count as purchased, although its id
        // stays in the list of bought perks.
        Assert.False(PerkManager.GetPerk(14)!.IsPurchased());

        // Switching back in the menu: both stay bought, the other one applies.
        w.Load("_MainMenu");
        PerkManager.ActivatePerk(14);
        PerkManager.DeactivatePerk(15);
        ProgressManager.SavePerk();
        w.Load();
        Assert.Equal(2f, PerkManager.GetMulUnitHP(105, 1));
        Assert.Equal(1f, PerkManager.GetMulUnitDmgMin(105, 1));
        Assert.Equal(new[] { 10, 14, 15 }, PerkManager.GetPurchasedPrefabIDList());
        Assert.Equal(14, Prefs.GetInt(SaveKeys.PerkRsc)); // 20 − three prices of 2
    }

    [Fact]
    public void A_menu_purchase_pays_but_applies_nothing_until_a_level_starts()
    {
        w.Load("_MainMenu");
        PerkManager.instance!.rsc = 10;
        w.Buy(14);
        Assert.Equal(Perk._Status.Purchased, PerkManager.GetPerk(14)!.status);
        // The perk is marked as bought, yet no unit modifier is registered, so the multiplier
        // reads 1 and not the 2 that perk 14 carries.
        Assert.Empty(PerkManager.uPIDList);
        Assert.Equal(1f, PerkManager.GetMulUnitHP(105, 1));
    }
}

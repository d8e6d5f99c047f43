/*
 * Tests the perk tree screen in the menu and in a level. Saved writes a starting currency from the
 * menu, and the test then loads the scene it needs. On the screen Select picks a perk by its id,
 * and OnPurchaseButton buys the one selected, so the two calls always come in that order. What was
 * bought or refused is read from the labels and buttons, from PerkManager, and in some tests once
 * more after w.Restart, which shows what was really stored.
 */
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>The perk tree screen over the shipped tree: buying in a level, holding time, the reasons shown, what is saved.</summary>
public sealed class PerkScreenTests : IDisposable
{
    private readonly PerkScreensWorld w = new();

    public void Dispose() => w.Dispose();

    private static UIPerkScreen Screen => UIPerkScreen.instance!;

    /// <summary>
    /// Finds the item by the perk it is linked to, not by its place in the list. An id that is not
    /// in the tree gives null, and the test fails at the first use of it.
    /// </summary>
    private static UIPerkItem Item(int perkID) => Screen.itemList.Find(i => i.linkedPerkPID == perkID)!;

    /// <summary>
    /// Calls the screen's handler directly, so a locked perk can be selected too, although its
    /// button takes no press.
    /// </summary>
    private static void Select(int perkID) => Screen.OnItem(Item(perkID).rootObj);

    /// <summary>A save with <paramref name="currency"/> stars, written from the menu.</summary>
    private void Saved(int currency)
    {
        // The PerkManager that receives the currency comes with this load, so it has to be first;
        // SavePerk then stores the amount for later loads.
        w.Load();
        PerkManager.instance!.rsc = currency;
        ProgressManager.SavePerk();
    }

    [Fact]
    public void A_perk_bought_in_a_level_changes_the_tower_at_once_and_is_still_bought_after_a_restart()
    {
        Saved(10);
        w.Load("_GameScene");
        var before = w.Tower!.GetDamageMin();
        Assert.True(before > 0);

        // A scale other than 1 shows that closing the screen restores the earlier speed instead of
        // setting normal speed.
        Time.TimeScale = 2f;
        UIPerkScreen.Show();
        Assert.Equal(0f, Time.TimeScale);
        Select(0);
        Screen.OnPurchaseButton();
        Select(1);
        Assert.True(Screen.buttonPurchase.rootObj!.ActiveSelf);
        Screen.OnPurchaseButton();

        // Together the two perks raise the minimum damage by a tenth, and it is read with no frame
        // run since the purchase.
        Assert.Equal(before * 1.1f, w.Tower.GetDamageMin(), 3);
        Assert.Equal("Purchased Perk: 2", Screen.lbPerkCount!.Value);
        UIPerkScreen.Hide();
        Assert.Equal(2f, Time.TimeScale);

        // The level is never won; a new run still has both perks and the currency they cost.
        w.Restart();
        w.Load();
        Assert.True(PerkManager.IsPerkPurchased(0));
        Assert.True(PerkManager.IsPerkPurchased(1));
        // Each of the two perks cost 2, so 6 of the 10 are left.
        Assert.Equal(10 - 2 - 2, PerkManager.GetRsc());
    }

    [Fact]
    public void A_locked_perk_names_its_prerequisites_and_offers_no_purchase()
    {
        Saved(10);
        w.Load();
        UIPerkScreen.Show();
        w.H.RunFrame();

        Select(2);
        // The text comes from the perk itself, and the label on the screen must repeat it word for
        // word.
        Assert.Equal("require 机枪塔强化 I", PerkManager.GetPerk(2)!.GetDespUnavailable());
        Assert.Equal("require 机枪塔强化 I", Screen.lbPerkUnavailable!.Value);
        Assert.False(Screen.buttonPurchase.rootObj!.ActiveSelf);
        Assert.False(Item(2).button!.Interactable);

        // The cannon's second alternative waits for its second level, which waits for the first.
        Select(15);
        Assert.Contains("加农炮强化 II", Screen.lbPerkUnavailable.Value, StringComparison.Ordinal);

        // Once the prerequisite is bought the reason goes and the perk can be bought.
        Select(0);
        Screen.OnPurchaseButton();
        Select(1);
        Screen.OnPurchaseButton();
        Select(2);
        Assert.Equal("", Screen.lbPerkUnavailable.Value);
        Assert.True(Screen.buttonPurchase.rootObj!.ActiveSelf);
        Assert.True(Item(2).button!.Interactable);
    }

    [Fact]
    public void A_perk_waiting_for_later_levels_or_for_more_perks_says_so_in_the_games_own_words()
    {
        Saved(10);
        w.Load();
        UIPerkScreen.Show();
        w.H.RunFrame();

        // The resource tower opens at level 6; the support tower after four perks (and the first).
        Select(60);
        Assert.Equal("available in later game", Screen.lbPerkUnavailable!.Value);
        Assert.False(Screen.buttonPurchase.rootObj!.ActiveSelf);

        // Perk 0 is one of the support tower's own conditions. Buying it leaves the number of
        // perks as the only thing missing, 1 of 4, so that message is the one shown.
        Select(0);
        Screen.OnPurchaseButton();
        Select(50);
        Assert.Equal("available after 4 perks has been purchased", Screen.lbPerkUnavailable.Value);
        Assert.False(Screen.buttonPurchase.rootObj!.ActiveSelf);
    }

    [Fact]
    public void Buying_lights_the_perk_and_its_connector_and_counts_it()
    {
        Saved(10);
        w.Load();
        UIPerkScreen.Show();
        w.H.RunFrame();
        Assert.Equal("Purchased Perk: 0", Screen.lbPerkCount!.Value);
        Assert.False(Item(200).connector!.ActiveSelf);
        Assert.False(Item(201).connector!.ActiveSelf);

        Select(200);
        Screen.OnPurchaseButton();
        Select(201);
        Screen.OnPurchaseButton();

        Assert.True(Item(201).imgHighlight!.Enabled);
        Assert.True(Item(201).connector!.ActiveSelf);
        Assert.True(Item(201).connectorB!.ActiveSelf);
        // A connector lights with the purchase of its own perk: 201 is bought and lit, while 202,
        // not bought, stays dark.
        Assert.False(Item(202).connector!.ActiveSelf);
        Assert.Equal("Purchased Perk: 2", Screen.lbPerkCount.Value);
        // Perk 201 is still selected, so the screen now shows the bought text where a reason would
        // stand and offers no purchase.
        Assert.False(Screen.buttonPurchase.rootObj!.ActiveSelf);
        Assert.Equal(UIPerkScreen.BoughtText, Screen.lbPerkUnavailable!.Value);
    }

    [Fact]
    public void An_unaffordable_perk_is_refused_and_nothing_is_saved()
    {
        Saved(1);
        w.Load("_GameScene");
        var popups = new List<string>();
        Vornel.onPopupMessageE += popups.Add;
        try
        {
            UIPerkScreen.Show();
            Select(200);
            Screen.OnPurchaseButton();
        }
        finally
        {
            // The event is static and would otherwise keep this list subscribed after the test.
            // Removing popups.Add works because delegates with the same target and method are
            // equal.
            Vornel.onPopupMessageE -= popups.Add;
        }

        Assert.Equal(new[] { "Insufficient Resource" }, popups);
        Assert.False(PerkManager.IsPerkPurchased(200));
        // Too little currency is not a lock: the button stays on offer, and the refusal comes only
        // with the press.
        Assert.True(Screen.buttonPurchase.rootObj!.ActiveSelf);
        w.Restart();
        w.Load();
        Assert.Empty(PerkManager.GetPurchasedPrefabIDList());
        Assert.Equal(1, PerkManager.GetRsc());
    }

    [Fact]
    public void Closing_in_a_level_lets_go_of_time_and_a_pause_held_meanwhile_keeps_it_stopped()
    {
        Saved(0);
        w.Load("_GameScene");
        UIPerkScreen.Show();
        Assert.True(TimeHold.IsHeld);
        // Any object can act as the holder. This one stands for a pause that begins while the perk
        // screen is open.
        var other = new object();
        TimeHold.Hold(other);
        UIPerkScreen.Hide();
        // Hiding releases only the screen's own hold, so time stays stopped until the second
        // holder lets go, and then returns to 1.
        Assert.Equal(0f, Time.TimeScale);
        TimeHold.Release(other);
        Assert.Equal(1f, Time.TimeScale);
    }
}

/*
 * Drives the cards of the upgrade screen the way their buttons do, calling the handler methods
 * directly and then checking both the perk manager's state and what the card displays. Each test
 * owns a PerkScreensWorld; MenuWith loads its menu scene, puts currency and owned perk ids in
 * place and redraws the cards. Screen and perk manager are reached through static instances, so
 * the menu has to be loaded before a card is fetched. Disposing the world deletes its temporary
 * save folder.
 */
using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Perks;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>The tower cards over the shipped perk tree: base levels, the exclusive alternatives, locked towers, ids the list lacks.</summary>
public sealed class UpgradeScreenTests : IDisposable
{
    private readonly PerkScreensWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looks the card up through the screen's current instance, so it only works after a load. A
    /// card held across Restart belongs to the world that was disposed.
    /// </summary>
    private static UIUpgradeItem Card(int i) => UIUpgrade.instance!.itemList[i];

    /// <summary>
    /// Owned ids go straight into the purchased list, so they cost nothing and the full currency is
    /// left for the test to spend.
    /// </summary>
    private void MenuWith(int currency, params int[] owned)
    {
        w.Load();
        PerkManager.instance!.rsc = currency;
        foreach (var id in owned)
            PerkManager.instance.purchasedPrefabIDList.Add(id);
        // Load has already run two frames, in which the cards started against the older state.
        // Without a second Init they would still show it.
        foreach (var card in UIUpgrade.instance!.itemList)
            card.Init();
    }

    [Fact]
    public void The_two_alternatives_exclude_each_other_and_the_choice_survives_a_restart()
    {
        // Perk 10 unlocks the tower of card 1; its two alternatives are perks 14 and 15, on
        // buttons 1 and 2.
        MenuWith(20, 10);
        var cannon = Card(1);
        Assert.Equal(14, cannon.uUnlockID);

        // Buying the first: it is bought and active. The perk bought is the one with that id,
        // not the one at that place in the list (id 22 sits at place 14).
        cannon.OnUpgradeItem(1);
        Assert.True(PerkManager.IsPerkPurchased(14));
        Assert.False(PerkManager.IsPerkPurchased(22));
        Assert.True(cannon.buttonList[1].imgHighlight!.Enabled);

        // Buying the second switches the first off at once; the first stays owned.
        cannon.OnUpgradeItem(2);
        Assert.True(PerkManager.IsPerkPurchased(15));
        Assert.True(PerkManager.IsPerkDeactivated(14));
        Assert.False(PerkManager.IsPerkDeactivated(15));
        Assert.False(cannon.buttonList[1].imgHighlight!.Enabled);
        Assert.True(cannon.buttonList[2].imgHighlight!.Enabled);
        Assert.Equal(UIUpgradeItem.OwnedText, cannon.buttonList[1].lbAlt2!.Value);
        Assert.Equal(UIUpgradeItem.ActiveText, cannon.buttonList[2].lbAlt2!.Value);

        // Pressing the owned first makes it the active one; pressing it again does nothing.
        var rsc = PerkManager.GetRsc();
        // The first press makes 14 active and 15 inactive. The second must leave that alone: if it
        // toggled, the two checks below would find the states reversed.
        cannon.OnUpgradeItem(1);
        cannon.OnUpgradeItem(1);
        Assert.False(PerkManager.IsPerkDeactivated(14));
        Assert.True(PerkManager.IsPerkDeactivated(15));
        Assert.Equal(rsc, PerkManager.GetRsc());

        // From here on only PerkManager's static queries are used, because the cannon card was
        // part of the disposed world. Both the purchases and the switched-off state have to come
        // back from the save folder.
        w.Restart();
        w.Load();
        Assert.True(PerkManager.IsPerkPurchased(14));
        Assert.True(PerkManager.IsPerkPurchased(15));
        Assert.False(PerkManager.IsPerkDeactivated(14));
        Assert.True(PerkManager.IsPerkDeactivated(15));
        // Two purchases at 3 each leave 14 of the 20. Switching back to the first alternative cost
        // nothing.
        Assert.Equal(20 - 3 - 3, PerkManager.GetRsc());
    }

    /// <summary>Names of the sounds the audio manager is playing now.</summary>
    internal static List<string> Playing() =>
        AudioManager.instance!.audioSourceList.Where(s => s.IsPlaying && s.Clip is not null).Select(s => s.Clip!.Name).ToList();

    [Fact]
    public void Unlocking_raising_and_choosing_an_upgrade_sound_it_and_a_refused_purchase_stays_silent()
    {
        MenuWith(0);
        // Playing reads AudioManager.instance, so the manager is created and given a frame to
        // start before anything should sound.
        new GameObject("AudioManager").AddComponent<AudioManager>();
        w.H.RunFrame();
        var cannon = Card(1);

        cannon.OnUnlockItem();
        Assert.False(PerkManager.IsPerkPurchased(10));
        Assert.DoesNotContain("upgrade-bought", Playing());

        PerkManager.instance!.rsc = 20;
        cannon.OnUnlockItem();
        Assert.True(PerkManager.IsPerkPurchased(10));
        // No frame runs between the presses from here on, so clips started earlier still count as
        // playing and the number adds up: one for the unlock, two with the base level, three with
        // the first alternative.
        Assert.Equal(1, Playing().Count(n => n == "upgrade-bought"));
        cannon.OnUpgradeItem(0);
        Assert.Equal(2, Playing().Count(n => n == "upgrade-bought"));
        cannon.OnUpgradeItem(1);
        Assert.Equal(3, Playing().Count(n => n == "upgrade-bought"));

        // Switching between owned alternatives buys nothing: no upgrade sound.
        cannon.OnUpgradeItem(2);
        cannon.OnUpgradeItem(1);
        // Four sounds: unlock, base level, first alternative, second alternative. The last press
        // only returned to an owned perk and adds none.
        Assert.Equal(4, Playing().Count(n => n == "upgrade-bought"));
    }

    [Fact]
    public void Base_levels_count_to_the_first_gap_and_stop_at_three()
    {
        // Perk 0 unlocks the tower and 1 to 3 are its base levels. With 2 missing, counting stops
        // after 1, so lvl is 2 (the tower plus one level) and the label reads 1/3 although 3 is
        // owned.
        MenuWith(20, 0, 1, 3);
        var mg = Card(0);
        Assert.Equal(2, mg.lvl);
        Assert.Equal("伤害提高10% <I>(1/3)</I>", mg.buttonList[0].lbMain!.Value);
        // The price shown belongs to perk 2, the gap, since that is what the next press buys.
        Assert.Equal(PerkManager.GetPerkCost(2).ToString(System.Globalization.CultureInfo.InvariantCulture), mg.buttonList[0].lbAlt!.Value);

        // Filling the gap joins 1, 2 and 3 into one run, so a single purchase takes lvl from 2 to
        // 4.
        mg.OnUpgradeItem(0);
        Assert.True(PerkManager.IsPerkPurchased(2));
        Assert.Equal(4, mg.lvl);
        Assert.Equal("伤害提高10%<I>(3/3)</I>", mg.buttonList[0].lbMain!.Value);
        Assert.True(mg.buttonList[0].imgHighlight!.Enabled);
        Assert.False(mg.buttonList[0].lbAlt!.GameObject.ActiveSelf);

        var rsc = PerkManager.GetRsc();
        // With all three levels owned, a further press must neither charge nor count past 4.
        mg.OnUpgradeItem(0);
        Assert.Equal(rsc, PerkManager.GetRsc());
        Assert.Equal(4, mg.lvl);
    }

    [Fact]
    public void A_tower_granted_by_levels_shows_the_level_on_a_button_that_takes_no_press()
    {
        MenuWith(20);
        var aa = Card(3);
        Assert.Equal(30, aa.unlockID);
        Assert.Equal("auto unlock at level-3", aa.buttonUnlock.lbMain!.Value);
        Assert.False(aa.buttonUnlock.button!.Interactable);
        Assert.False(aa.lbRsc!.GameObject.ActiveSelf);
        Assert.False(aa.buttonListObj!.ActiveSelf);

        // A tower bought with stars shows its price until it is unlocked.
        var laser = Card(2);
        Assert.Equal("3", laser.lbRsc!.Value);
        Assert.True(laser.buttonUnlock.button!.Interactable);
    }

    [Fact]
    public void An_id_the_perk_list_lacks_is_reported_once_and_its_button_disabled()
    {
        MenuWith(20);
        var card = Card(0);
        // The first Init in MenuWith saw a valid id. The two calls after this change both meet the
        // missing one, yet a single warning may be logged.
        card.unlockID = 500;
        card.Init();
        card.Init();
        Assert.False(card.buttonUnlock.button!.Interactable);
        // Calling the handler directly bypasses the disabled button, so the handler itself has to
        // refuse: nothing is bought and the 20 stays.
        card.OnUnlockItem();

        Assert.Single(w.H.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no perk with id 500", StringComparison.Ordinal));
        Assert.Empty(PerkManager.GetPurchasedPrefabIDList());
        Assert.Equal(20, PerkManager.GetRsc());
    }

    [Fact]
    public void Info_mode_shows_descriptions_on_unlocked_cards_only()
    {
        MenuWith(20, 0);
        var screen = UIUpgrade.instance!;
        screen.OnInfoButton();
        Assert.True(Card(0).lbDesp!.GameObject.ActiveSelf);
        Assert.False(Card(0).buttonListObj!.ActiveSelf);
        // Card 1 is still locked, so it keeps its unlock button in info mode instead of turning to
        // its description.
        Assert.True(Card(1).buttonUnlock.rootObj!.ActiveSelf);

        screen.OnInfoButton();
        Assert.False(Card(0).lbDesp!.GameObject.ActiveSelf);
        Assert.True(Card(0).buttonListObj!.ActiveSelf);
    }

    [Fact]
    public void Pages_slide_one_at_a_time_within_their_bounds()
    {
        MenuWith(0);
        var screen = UIUpgrade.instance!;
        UIUpgrade.Show();
        Assert.Equal(3, screen.pageObjList.Count);
        Assert.False(screen.prevButton.button!.Interactable);

        // The second press comes while the first slide is still running and is ignored, which
        // leaves page 2 rather than 3. Running 0.6 seconds lets the slide finish so that the next
        // press counts.
        screen.OnNextButton();
        screen.OnNextButton();
        Assert.Equal(2, screen.page);
        w.H.RunGameSeconds(0.6);
        screen.OnNextButton();
        w.H.RunGameSeconds(0.6);
        Assert.Equal(3, screen.page);
        Assert.False(screen.nextButton.button!.Interactable);
        // The last page must come to rest at exactly zero, not merely close to it.
        Assert.Equal(0f, screen.pageObjList[2].AnchoredPosition.X);
        Assert.Equal("章节 - 3/3", screen.lbPage!.Value);
    }
}

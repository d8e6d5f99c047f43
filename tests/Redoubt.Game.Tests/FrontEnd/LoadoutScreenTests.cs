/*
 * Exercises the loadout screen by calling its handlers and reading the static
 * UILoadout.loadoutList, which holds inventory indices in slot order. A test loads a scene through
 * PerkScreensWorld, grants towers with Own or by an unlock, sets the stored loadout, and then
 * shows the screen and runs a frame before pressing anything. OnInvItem takes an inventory index
 * and OnLoadoutItem a slot index, while Own takes perk ids, so the three kinds of number must not
 * be mixed. Saving is checked by leaving the screen and restarting the world.
 */
using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>The loadout screen over the shipped towers: what it offers, the slot limit, the refused empty loadout, what it saves.</summary>
public sealed class LoadoutScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test and disposes it afterwards, so no
    /// test shares a world with another.
    /// </summary>
    private readonly PerkScreensWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Reads the static instance at each use, so it follows the current screen after a scene load.
    /// </summary>
    private static UILoadout Screen => UILoadout.instance!;

    /// <summary>
    /// Puts perks straight into the purchased list, with no cost or prerequisite check. The tower
    /// at inventory index i is unlocked by perk i * 10 in these tests, so Own(0, 10, 20, 70) owns
    /// indices 0, 1, 2 and 7. It needs the PerkManager that w.Load brings up.
    /// </summary>
    private static void Own(params int[] perkIDs)
    {
        foreach (var id in perkIDs)
            PerkManager.instance!.purchasedPrefabIDList.Add(id);
    }

    [Fact]
    public void Unlocking_a_tower_on_its_card_offers_it_to_the_loadout()
    {
        w.Load();
        // Currency for the unlock made further down on the upgrade screen.
        PerkManager.instance!.rsc = 10;
        ProgressManager.SetLoadoutList(new List<int>());
        UILoadout.Show();
        w.H.RunFrame();

        // Locked: the cannon's button takes no press and the loadout stays empty.
        Assert.False(Screen.invItemList[1].button!.Interactable);
        Screen.OnInvItem(1);
        Assert.Empty(UILoadout.loadoutList);
        Assert.False(Screen.loadoutItemList[0].rootObj!.ActiveSelf);

        UILoadout.Hide();
        // The upgrade cards and the inventory use the same index for the cannon, 1, while the perk
        // that unlocks it has id 10.
        var cannon = UIUpgrade.instance!.itemList[1];
        Assert.Equal(10, cannon.unlockID);
        cannon.OnUnlockItem();

        UILoadout.Show();
        w.H.RunFrame();
        Assert.True(Screen.invItemList[1].button!.Interactable);
        // No inventory press has come since the unlock: the new tower takes a free slot on its
        // own.
        Assert.Equal(new[] { 1 }, UILoadout.loadoutList);
        Assert.True(Screen.loadoutItemList[0].rootObj!.ActiveSelf);
        Assert.True(Screen.invItemList[1].imgHighlight!.Enabled);

        // It can be taken out and put back from the inventory.
        Screen.OnInvItem(1);
        Assert.Empty(UILoadout.loadoutList);
        Assert.False(Screen.invItemList[1].imgHighlight!.Enabled);
        Screen.OnInvItem(1);
        Assert.Equal(new[] { 1 }, UILoadout.loadoutList);
    }

    [Fact]
    public void A_full_loadout_changes_only_through_its_slots_and_removal_closes_the_gap()
    {
        w.Load();
        Own(0, 10, 20, 30, 40, 50, 60);
        ProgressManager.SetLoadoutList(new List<int>());
        UILoadout.Show();
        w.H.RunFrame();

        // Seven towers are pressed for six slots. Indices 0 to 5 fill the slots in the order of
        // the presses, and the press on 6 finds the loadout full.
        for (var i = 0; i < 7; i++)
            Screen.OnInvItem(i);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, UILoadout.loadoutList);

        // Full: neither the seventh tower nor an equipped one changes anything.
        Screen.OnInvItem(6);
        Screen.OnInvItem(2);
        Assert.Equal(ProgressManager.loadoutLimit, UILoadout.loadoutList.Count);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, UILoadout.loadoutList);

        // Freeing the second slot moves the later towers up and hides the last slot.
        Screen.OnLoadoutItem(1);
        Assert.Equal(new[] { 0, 2, 3, 4, 5 }, UILoadout.loadoutList);
        Assert.False(Screen.invItemList[1].imgHighlight!.Enabled);
        Assert.True(Screen.loadoutItemList[4].rootObj!.ActiveSelf);
        Assert.False(Screen.loadoutItemList[5].rootObj!.ActiveSelf);

        // With a slot free the same press now works, and the tower goes to the end of the list,
        // not into the place that tower 1 left.
        Screen.OnInvItem(6);
        Assert.Equal(new[] { 0, 2, 3, 4, 5, 6 }, UILoadout.loadoutList);
    }

    [Fact]
    public void Putting_a_tower_in_and_taking_one_out_sound_the_equip_and_a_refused_press_stays_silent()
    {
        w.Load();
        // The world is given an AudioManager here so that the equip sound can be played and then
        // found by Playing.
        new GameObject("AudioManager").AddComponent<AudioManager>();
        Own(0);
        ProgressManager.SetLoadoutList(new List<int>());
        UILoadout.Show();
        w.H.RunFrame();

        // The cannon is locked: its press changes nothing and makes no sound.
        Screen.OnInvItem(1);
        Assert.DoesNotContain("equip", UpgradeScreenTests.Playing());

        Screen.OnInvItem(0);
        Assert.Equal(1, UpgradeScreenTests.Playing().Count(n => n == "equip"));
        Screen.OnLoadoutItem(0);
        // The count is cumulative: one sound from putting the tower in and one from taking it out.
        Assert.Equal(2, UpgradeScreenTests.Playing().Count(n => n == "equip"));
    }

    [Fact]
    public void An_empty_loadout_is_refused_and_a_chosen_one_is_kept_after_a_restart()
    {
        w.Load();
        Own(0, 10, 20, 70);
        ProgressManager.SetLoadoutList(new List<int> { 0 });
        UILoadout.Show();
        w.H.RunFrames(20);

        // Slot 0 holds the only tower, so this empties the list on screen. The stored count stays
        // 1 below because the refused way back saves nothing.
        Screen.OnLoadoutItem(0);
        Screen.OnBackButton();
        Assert.True(w.H.LogCapture.Contains("Invalid Loadout", LogLevel.Info));
        Assert.True(UILoadout.IsOn());
        Assert.Equal(0, w.Backs);
        Assert.Equal(1, Engine.Prefs.Prefs.GetInt(SaveKeys.LoadoutCount));

        // Pressed in descending order on purpose: the list must come back as 7, 2 after the
        // restart, so a loadout sorted by index would fail.
        Screen.OnInvItem(7);
        Screen.OnInvItem(2);
        Screen.OnBackButton();
        Assert.False(UILoadout.IsOn());
        Assert.Equal(1, w.Backs);

        w.Restart();
        Assert.Equal(new[] { 7, 2 }, ProgressManager.GetLoadoutList());
        Assert.Equal(2, Engine.Prefs.Prefs.GetInt(SaveKeys.LoadoutCount));
    }

    [Fact]
    public void Perk_ids_past_the_end_of_the_tower_catalogue_are_left_out_with_a_warning()
    {
        // Loads the scene directly so that the extra ids are in the list before any frame runs and
        // the inventory is built from it.
        w.H.World.Scenes.LoadScene("_MainMenu");
        UILoadout.instance!.invAssociatedPerkID.AddRange(new[] { 120, 130 });
        w.H.RunFrames(2);
        UILoadout.Show();
        w.H.RunFrame();

        // The id list keeps its 14 entries, the two added ones at indices 12 and 13; only the
        // items are cut to the number of towers.
        Assert.Equal(14, Screen.invAssociatedPerkID.Count);
        Assert.Equal(TowerDB.GetList().Count, Screen.invItemList.Count);
        Assert.True(w.H.LogCapture.Contains("the extra entries are left out", LogLevel.Warning));
        // Index 13 has a perk id but no item, so press and hover must neither throw nor change the
        // loadout.
        Screen.OnInvItem(13);
        Screen.OnHoverInvItem(13);
        Assert.Equal(ProgressManager.GetLoadoutList(), UILoadout.loadoutList);
    }
}

/*
 * Exercises ProgressManager, and the perk and carry-over savers beside it, against preferences
 * held in memory. Tests usually seed raw keys through Prefs, call one operation, then compare both
 * the stored keys and the values the managers return. The managers keep static state, so the
 * fixture builds a harness for each test and disposes it afterwards. Several tests depend on
 * whether anything was loaded before the call.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;

namespace Redoubt.Game.Tests.Saves;

/// <summary>The progress store on an in-memory store: defaults, records, loadout, stars, perk keys and the reset.</summary>
public sealed class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row gets its
    /// own harness.
    /// </summary>
    private readonly Harness h = new();

    public void Dispose() => h.Dispose();

    private static string Lvl(int i) => SaveKeys.Indexed(SaveKeys.LevelStarPrefix, i);

    [Fact]
    public void A_first_run_has_no_ratings_no_progress_and_the_starting_loadout()
    {
        // Without a save flag the loadout is 0, 1, 2. That differs from the 1, 2, 3 used when a
        // save exists but holds no usable loadout.
        ProgressManager.Init();
        Assert.Equal(24, ProgressManager.levelList.Count);
        Assert.All(ProgressManager.levelList, s => Assert.Equal(0, s));
        Assert.Equal(0, ProgressManager.GetProgress());
        Assert.Equal(new[] { 0, 1, 2 }, ProgressManager.GetLoadoutList());
        Assert.False(ProgressManager.IsSaveExist());
        // Initialising and reading must not create keys, or a first run would leave a save behind.
        Assert.Equal(0, Prefs.Store.Count);
    }

    [Theory]
    [InlineData(3, 5, 2, 3, 6)] // a worse win keeps the stars; progress moves on
    [InlineData(1, 5, 4, 4, 6)]
    [InlineData(3, 7, 2, 3, 7)] // progress already past the level stays
    public void A_win_keeps_the_best_stars_and_moves_progress_past_the_level(int oldStars, int oldProgress, int newStars, int stars, int progress)
    {
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        Prefs.SetInt(SaveKeys.Progress, oldProgress);
        Prefs.SetInt(Lvl(5), oldStars);

        // Winning level 5 puts progress at 6 at least, so a stored 5 becomes 6 while 7 stays.
        // Stars keep the larger value: 3 against 2 stays 3, and 1 against 4 becomes 4.
        ProgressManager.CompleteLevel(5, newStars);

        Assert.Equal(stars, Prefs.GetInt(Lvl(5)));
        Assert.Equal(progress, Prefs.GetInt(SaveKeys.Progress));
        Assert.Equal(stars, ProgressManager.GetLevelRating(5));
    }

    [Fact]
    public void A_level_id_past_the_last_is_refused_with_its_warning()
    {
        // With 24 levels the ids run from 0 to 23, so 24 is the first one refused.
        ProgressManager.CompleteLevel(24, 3);
        Assert.Equal(0, ProgressManager.GetLevelRating(30));
        // Both refusals warn in the same words: the second is counted as a repeat, not written again.
        Assert.Equal(1, h.LogCapture.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "Exceed total level count"));
        Assert.Equal(1, Log.HeldBackRepeats);
        // The refusal comes before any write, so not even the progress key appears.
        Assert.False(Prefs.HasKey(SaveKeys.Progress));
    }

    [Fact]
    public void Completing_the_last_level_completes_the_game_and_shows_the_completion_screen_once()
    {
        var shown = 0;
        ProgressManager.showCompletion = () => shown++;
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        Prefs.SetInt(SaveKeys.Progress, 23);

        // The first win finishes the game and calls the callback. The second brings more stars for
        // the same level but must not call it again.
        ProgressManager.CompleteLevel(23, 2);
        ProgressManager.CompleteLevel(23, 4);

        Assert.Equal(1, shown);
        Assert.Equal(1, Prefs.GetInt(SaveKeys.GameCompleted));
        Assert.True(ProgressManager.IsGameCompleted());
    }

    [Theory]
    [InlineData(900, 12, 1000, 9)] // a lower score is no record, however many waves
    [InlineData(1500, 8, 1500, 8)]
    public void An_endless_run_is_recorded_only_when_its_score_is_higher(int score, int waves, int keptScore, int keptWaves)
    {
        // Sets the record to beat: 9 waves for 1000 points. Score and waves are replaced together
        // or not at all, so 12 waves with 900 points leaves both old values.
        ProgressManager.CompleteEndless(2, 9, 1000);
        ProgressManager.CompleteEndless(2, waves, score);

        Assert.Equal(keptScore, Prefs.GetInt(SaveKeys.Indexed(SaveKeys.EndlessScorePrefix, 2)));
        Assert.Equal(keptWaves, Prefs.GetInt(SaveKeys.Indexed(SaveKeys.EndlessWavePrefix, 2)));
        Assert.True(ProgressManager.HasEndlessRecord(2));
        Assert.False(ProgressManager.HasEndlessRecord(3));
        // Level 23 was never played yet has a score key, so the presence of a key does not prove a
        // record.
        Assert.True(Prefs.HasKey(SaveKeys.Indexed(SaveKeys.EndlessScorePrefix, 23)));
    }

    [Theory]
    [InlineData(new[] { 2, -1, 4 }, new[] { 2, 4 })]
    [InlineData(new int[0], new[] { 1, 2, 3 })]
    [InlineData(new[] { -3 }, new[] { 1, 2, 3 })]
    public void A_stored_loadout_drops_negative_entries_and_an_empty_one_becomes_one_two_three(int[] stored, int[] loaded)
    {
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        // The count is the original length, negatives included. For 2, -1, 4 the loader must read
        // three entries and drop the middle one, rather than stop at it.
        Prefs.SetInt(SaveKeys.LoadoutCount, stored.Length);
        for (var i = 0; i < stored.Length; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.LoadoutPrefix, i), stored[i]);
        Assert.Equal(loaded, ProgressManager.GetLoadoutList());
    }

    [Fact]
    public void Unlocking_a_tower_fills_the_loadout_up_to_six_and_never_twice()
    {
        // Five towers leave one free place. Tower 4 is already present, 7 takes the sixth place, 8
        // finds the loadout full and -1 only logs a warning.
        ProgressManager.SetLoadoutList(new List<int> { 0, 1, 2, 3, 4 });
        ProgressManager.UnlockNewTower(4);
        ProgressManager.UnlockNewTower(7);
        ProgressManager.UnlockNewTower(8);
        ProgressManager.UnlockNewTower(-1);

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 7 }, ProgressManager.GetLoadoutList());
        Assert.Equal(6, Prefs.GetInt(SaveKeys.LoadoutCount));
        Assert.Equal(7, Prefs.GetInt(SaveKeys.Indexed(SaveKeys.LoadoutPrefix, 5)));
        Assert.Contains(h.LogCapture.Lines, l => l.Message == "UnlockNewTower   7    ");
        Assert.Contains(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message == "tower dbIdx<0");
    }

    [Fact]
    public void A_tower_unlocked_before_anything_was_loaded_joins_the_saved_loadout()
    {
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        Prefs.SetInt(SaveKeys.LoadoutCount, 2);
        Prefs.SetInt(SaveKeys.Indexed(SaveKeys.LoadoutPrefix, 0), 4);
        Prefs.SetInt(SaveKeys.Indexed(SaveKeys.LoadoutPrefix, 1), 5);

        // Nothing has read the save yet, so the unlock has to load it before adding. Otherwise the
        // stored 4 and 5 would be overwritten.
        ProgressManager.UnlockNewTower(6);

        Assert.Equal(new[] { 4, 5, 6 }, ProgressManager.GetLoadoutList());
        Assert.Equal(3, Prefs.GetInt(SaveKeys.LoadoutCount));
    }

    [Fact]
    public void Stars_become_perk_currency_and_join_the_total()
    {
        // The stars are credited to this live component, whose rsc is read back below.
        var pm = new GameObject("PerkManager").AddComponent<PerkManager>();
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        Prefs.SetInt(SaveKeys.TotalStar, 10);

        ProgressManager.GainStar(3);
        ProgressManager.GainStar(3);

        Assert.Equal(6, pm.rsc);
        // The stored total starts at 10 and gains 3 twice, while the currency starts from nothing
        // and reaches 6.
        Assert.Equal(16, Prefs.GetInt(SaveKeys.TotalStar));
    }

    [Fact]
    public void Saving_fewer_perks_writes_the_new_count_and_leaves_the_old_keys_unread()
    {
        h.RunFrame();
        PerkManager.testScene = false;
        var pm = new GameObject("PerkManager").AddComponent<PerkManager>();
        h.RunFrame();
        // Assigned after a frame has run with the component, so start-up work in that frame cannot
        // replace the list.
        pm.purchasedPrefabIDList = new List<int> { 1, 2, 3, 4, 5, 6, 7 };
        ProgressManager.SavePerk();
        pm.purchasedPrefabIDList = new List<int> { 1, 2, 3, 4, 5 };
        ProgressManager.SavePerk();

        Assert.Equal(5, Prefs.GetInt(SaveKeys.PerkCount));
        // The seventh id is still stored, but the count of 5 bounds what LoadPerk reads. A reader
        // that scanned for keys instead would bring back perks 6 and 7.
        Assert.Equal(7, Prefs.GetInt(SaveKeys.Indexed(SaveKeys.PerkIDPrefix, 6)));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, ProgressManager.LoadPerk());
    }

    [Fact]
    public void Clearing_the_save_keeps_the_settings_and_forgets_every_perk_state()
    {
        // Settings, progress and static perk state are all given values first, so each later
        // assertion shows something kept or cleared.
        Prefs.SetInt(SaveKeys.Sound, 0);
        Prefs.SetInt(SaveKeys.BigUI, 1);
        Prefs.SetInt(SaveKeys.TouchMode, 0);
        Prefs.SetInt(SaveKeys.CamShake, 1);
        Prefs.SetFloat(SaveKeys.Volume, 0.4f);
        Prefs.SetInt(SaveKeys.Quality, 0);
        Prefs.SetInt(SaveKeys.ColorRotation, 1);
        Prefs.SetInt(SaveKeys.TutShield, 1);
        ProgressManager.CompleteLevel(4, 3);
        ProgressManager.SetLoadoutList(new List<int> { 5 });
        Prefs.SetInt(SaveKeys.PerkSaveExist, 1);
        PerkManager.DeactivatePerk(14);
        // These static fields live outside the preferences, so deleting keys alone would let the
        // old perks and currency return in the same session.
        PerkManager.cached = true;
        PerkManager.cachedRsc = 9;
        PerkManager.cachedPurchasedIDList = new List<int> { 1 };
        GameControl.highestLevelID = 6;

        ProgressManager.ClearSave();

        // The fallback of -1 separates a stored 0 from a missing key; with a fallback of 0 a lost
        // setting would pass.
        Assert.Equal(0, Prefs.GetInt(SaveKeys.Sound, -1));
        Assert.Equal(1, Prefs.GetInt(SaveKeys.BigUI, -1));
        Assert.Equal(0, Prefs.GetInt(SaveKeys.TouchMode, -1));
        Assert.Equal(1, Prefs.GetInt(SaveKeys.CamShake, -1));
        Assert.Equal(0.4f, Prefs.GetFloat(SaveKeys.Volume, -1f));
        Assert.Equal(0, Prefs.GetInt(SaveKeys.Quality, -1));
        Assert.False(Prefs.HasKey(SaveKeys.ColorRotation));
        Assert.False(Prefs.HasKey(SaveKeys.TutShield));
        Assert.False(ProgressManager.IsPerkSaveExist());
        // Progress is reset by writing 0, not by removing the key, as the -1 fallback shows.
        Assert.Equal(0, Prefs.GetInt(SaveKeys.Progress, -1));
        Assert.Equal(0, Prefs.GetInt(Lvl(4), -1));
        Assert.Equal(0, Prefs.GetInt(SaveKeys.GameCompleted, -1));
        // Back to the first-run loadout, not the 1, 2, 3 given to an existing save without one.
        Assert.Equal(new[] { 0, 1, 2 }, ProgressManager.GetLoadoutList());
        Assert.Empty(PerkManager.GetDeactivatedIDList());
        Assert.False(PerkManager.cached);
        Assert.Empty(PerkManager.GetCachedPurchasedIDList());
        Assert.Equal(0, PerkManager.GetCachedRsc());
        Assert.Equal(0, GameControl.GetHighestLevelID());
    }

    [Fact]
    public void The_carry_over_saver_writes_and_reads_its_keys()
    {
        // The saver takes its values from these static fields, so no scene or live manager is set
        // up.
        GameControl.highestLevelID = 3;
        RscManager.cachedList = new List<int> { 40, 2 };
        PerkManager.cachedRsc = 5;
        PerkManager.cachedPurchasedIDList = new List<int> { 8, 9 };

        TDSave.SaveGeneralProgress();

        Assert.Equal(3, Prefs.GetInt(SaveKeys.HighestLvlID));
        Assert.Equal(new[] { 40, 2 }, TDSave.LoadRsc());
        Assert.Equal(5, TDSave.LoadPerkRsc());
        Assert.Equal(new[] { 8, 9 }, TDSave.LoadPerk());
    }
}

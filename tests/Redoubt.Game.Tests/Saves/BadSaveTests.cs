/*
 * Feeds deliberately damaged saves to the loading code and checks what the managers report
 * afterwards. Each entry of the case table pairs a writer, which fills a store with bad or missing
 * values, with a check on the loaded state and the number of warnings expected. The single theory
 * looks a case up by name, saves its store in memory, hands the entries to the global Prefs and
 * only then loads the perk world. It then counts the warnings and confirms that the stored entries
 * still have their damaged values, so recovery has to happen in memory only.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.Tests.PerkTree;

namespace Redoubt.Game.Tests.Saves;

/// <summary>A damaged save: what is unusable takes its default, one warning says so, the rest is kept.</summary>
public sealed class BadSaveTests
{
    /// <summary>
    /// Store writes the damaged save before loading and Check asserts on the managers after it.
    /// Warnings is an exact count, so a case with several bad values still expects one warning in
    /// total unless it says otherwise.
    /// </summary>
    private sealed record Case(Action<PrefsStore> Store, Action Check, int Warnings = 1);

    private static string K(string prefix, int i) => SaveKeys.Indexed(prefix, i);

    /// <summary>
    /// Writes a sound save around one progress value. Star ratings of 3 and 2 add up to the stored
    /// total of 5, so a case that damages one key can use KeptProgress to show that its neighbours
    /// survived.
    /// </summary>
    private static void Progress(PrefsStore s, int progress)
    {
        s.SetInt(SaveKeys.SaveExist, 1);
        s.SetInt(SaveKeys.Progress, progress);
        s.SetInt(K(SaveKeys.LevelStarPrefix, 0), 3);
        s.SetInt(K(SaveKeys.LevelStarPrefix, 1), 2);
        s.SetInt(SaveKeys.TotalStar, 5);
    }

    /// <summary>
    /// The count is written separately from the ids so that the two can disagree. An id of
    /// int.MinValue leaves its key out but still uses up its index: 1, int.MinValue, 2 writes
    /// indexes 0 and 2 and leaves a gap at 1.
    /// </summary>
    private static void Perks(PrefsStore s, int rsc, int count, params int[] ids)
    {
        s.SetInt(SaveKeys.PerkSaveExist, 1);
        s.SetInt(SaveKeys.PerkRsc, rsc);
        s.SetInt(SaveKeys.PerkCount, count);
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] != int.MinValue)
                s.SetInt(K(SaveKeys.PerkIDPrefix, i), ids[i]);
        }
    }

    /// <summary>
    /// Counterpart of Progress: these numbers must match what that helper writes, so change both
    /// together.
    /// </summary>
    private static void KeptProgress()
    {
        Assert.Equal(3, ProgressManager.GetLevelRating(0));
        Assert.Equal(2, ProgressManager.GetLevelRating(1));
        Assert.Equal(5, ProgressManager.GetTotalStarGained());
    }

    /// <summary>
    /// The keys double as the theory's test names and as its lookup keys, so they must be unique.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["absent keys read as their defaults without complaint"] = new(
            s => { s.SetInt(SaveKeys.SaveExist, 1); s.SetInt(K(SaveKeys.LevelStarPrefix, 3), 2); },
            () =>
            {
                // The save flag is set but no loadout is stored, which gives 1, 2, 3. An absent
                // key is not damage, hence no warning here.
                Assert.Equal(0, ProgressManager.GetProgress());
                Assert.Equal(2, ProgressManager.GetLevelRating(3));
                Assert.Equal(new[] { 1, 2, 3 }, ProgressManager.GetLoadoutList());
            },
            Warnings: 0),
        ["progress past the last level"] = new(
            s => Progress(s, 99),
            () => { Assert.Equal(24, ProgressManager.GetProgress()); KeptProgress(); }),
        ["negative progress"] = new(
            s => Progress(s, -4),
            () => { Assert.Equal(0, ProgressManager.GetProgress()); KeptProgress(); }),
        ["ratings out of range"] = new(
            s => { Progress(s, 5); s.SetInt(K(SaveKeys.LevelStarPrefix, 2), -2); s.SetInt(K(SaveKeys.LevelStarPrefix, 3), 50); },
            () =>
            {
                // Out-of-range ratings go to the nearest bound: -2 becomes 0 and 50 becomes
                // MaxStars. Two bad values still give one warning.
                Assert.Equal(0, ProgressManager.GetLevelRating(2));
                Assert.Equal(ProgressManager.MaxStars, ProgressManager.GetLevelRating(3));
                Assert.Equal(5, ProgressManager.GetProgress());
                KeptProgress();
            }),
        ["a value of the wrong kind"] = new(
            s => { Progress(s, 5); s.SetString(SaveKeys.Progress, "五"); },
            () => { Assert.Equal(0, ProgressManager.GetProgress()); KeptProgress(); }),
        ["negative endless record"] = new(
            s => { Progress(s, 2); s.SetInt(K(SaveKeys.EndlessScorePrefix, 1), -50); s.SetInt(K(SaveKeys.EndlessWavePrefix, 1), 7); },
            () => { Assert.Equal(0, ProgressManager.GetEndlessScore(1)); Assert.Equal(7, ProgressManager.GetEndlessWave(1)); KeptProgress(); }),
        ["loadout count larger than its entries"] = new(
            s =>
            {
                // The count promises four entries but only indexes 0 and 2 exist. The gaps at 1
                // and 3 are skipped rather than read as tower 0, which leaves 2 and 4 in order.
                Progress(s, 2);
                s.SetInt(SaveKeys.LoadoutCount, 4);
                s.SetInt(K(SaveKeys.LoadoutPrefix, 0), 2);
                s.SetInt(K(SaveKeys.LoadoutPrefix, 2), 4);
            },
            () => { Assert.Equal(new[] { 2, 4 }, ProgressManager.GetLoadoutList()); KeptProgress(); }),
        ["loadout naming a tower twice or one that does not exist"] = new(
            s =>
            {
                // The repeated 3 is kept once and TowerCount is rejected as an id with no tower,
                // so a single entry remains.
                Progress(s, 2);
                s.SetInt(SaveKeys.LoadoutCount, 3);
                s.SetInt(K(SaveKeys.LoadoutPrefix, 0), 3);
                s.SetInt(K(SaveKeys.LoadoutPrefix, 1), 3);
                s.SetInt(K(SaveKeys.LoadoutPrefix, 2), PerkWorld.TowerCount);
            },
            () => { Assert.Equal(new[] { 3 }, ProgressManager.GetLoadoutList()); KeptProgress(); }),
        ["a huge loadout count"] = new(
            s => { Progress(s, 2); s.SetInt(SaveKeys.LoadoutCount, int.MaxValue); s.SetInt(K(SaveKeys.LoadoutPrefix, 0), 5); },
            () => { Assert.Equal(new[] { 5 }, ProgressManager.GetLoadoutList()); KeptProgress(); }),
        ["negative perk currency"] = new(
            s => Perks(s, -7, 2, 1, 2),
            () => { Assert.Equal(0, PerkManager.GetRsc()); Assert.Equal(new[] { 1, 2 }, PerkManager.GetPurchasedPrefabIDList()); }),
        ["perk count larger than its list"] = new(
            s => Perks(s, 4, 5, 1, int.MinValue, 2),
            () => { Assert.Equal(4, PerkManager.GetRsc()); Assert.Equal(new[] { 1, 2 }, PerkManager.GetPurchasedPrefabIDList()); }),
        ["negative perk count"] = new(
            s => Perks(s, 4, -3, 1),
            () => { Assert.Equal(4, PerkManager.GetRsc()); Assert.Empty(PerkManager.GetPurchasedPrefabIDList()); }),
        ["a perk bought twice"] = new(
            s => Perks(s, 4, 3, 1, 2, 1),
            () => Assert.Equal(new[] { 1, 2 }, PerkManager.GetPurchasedPrefabIDList())),
    };

    /// <summary>
    /// Passes only names to the theory, because a Case holds delegates, which do not serialise as
    /// test data.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys)
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Unusable_values_take_their_defaults_with_one_warning_and_nothing_else_is_lost(string name)
    {
        var c = Cases[name];
        // Perks 1 and 2 exist in this world because the perk cases expect those ids to survive
        // loading.
        using var w = new PerkWorld(PerkWorld.Make(1, _PerkType.GainLife), PerkWorld.Make(2, _PerkType.GainLife));
        // Kept apart from the storage used for loading, so its entries can serve as the reference
        // for the final comparison.
        var before = new MemoryPrefsStorage();
        var store = new PrefsStore(before);
        c.Store(store);
        store.Save();
        // The damaged entries must be in place before Load, since that is when the managers read
        // them.
        Prefs.Use(new MemoryPrefsStorage(before.Stored));

        w.Load();
        c.Check();
        // The warnings are counted after these frames, so one repeated during ordinary play would
        // break the exact count too.
        w.H.RunFrames(2);

        Assert.Equal(c.Warnings, w.H.LogCapture.Lines.Count(l => l.Level == LogLevel.Warning));

        // Loading repaired nothing in the store itself: every key is as it was.
        foreach (var (key, value) in before.Stored)
            Assert.Equal(value, Prefs.Store.Values[key]);
    }
}

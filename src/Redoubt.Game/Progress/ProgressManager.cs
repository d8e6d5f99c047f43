/*
 * Init fills the static fields once, passing one SaveReader through the level, endless and loadout
 * loads so that their repairs end in a single warning. The public load overloads pass null
 * instead, which makes the private ones create and report a reader of their own. Stored lists use
 * one key per index, plus a count key where the length varies, and unusable entries are replaced
 * or dropped. The save methods write the fields back whole, so Init must have run first, or
 * defaults would overwrite the saved progress.
 */
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Progress;

/// <summary>
/// The player's progress, held class-wide for the whole run: stars per level, how far through
/// the levels the player is, endless records, the tower loadout, game completion and the star
/// total, and the perk save. Loaded once from the preference store; every change is written
/// straight back.
/// </summary>
public static partial class ProgressManager
{
    public const int totalLevel = 24;

    /// <summary>Best star rating a level can have: four for life left, plus two for the hardest difficulty.</summary>
    public const int MaxStars = 6;

    // Stored counts above these are damaged data: no loadout or perk tree comes near them.
    private const int MaxLoadoutEntries = 64;
    private const int MaxPerkEntries = 4096;

    public static bool gameCompleted;
    /// <summary>
    /// Highest level id won plus one, from 0 to totalLevel: winning level 4 first gives 5.
    /// </summary>
    public static int progress;
    public static List<int> levelList = new();
    public static bool init;
    public static List<int> endlessWaveList = new();
    public static List<int> endlessScoreList = new();
    public static int totalStarGained;
    public static int loadoutLimit = 6;
    public static List<int> loadoutList = new() { 0, 1, 2 };

    /// <summary>Shows the completion screen when the last level is completed for the first time; set by that screen.</summary>
    public static Action? showCompletion;

    static ProgressManager()
    {
        StaticState.Register(Reset);
    }

    /// <summary>Back to the state of a fresh application run (nothing loaded yet).</summary>
    public static void Reset()
    {
        // These values repeat the field initialisers and must change with them. The lists are
        // replaced, not cleared, so a caller still holding an old one keeps its contents.
        gameCompleted = false;
        progress = 0;
        levelList = new List<int>();
        init = false;
        endlessWaveList = new List<int>();
        endlessScoreList = new List<int>();
        totalStarGained = 0;
        loadoutLimit = 6;
        loadoutList = new List<int> { 0, 1, 2 };
        showCompletion = null;
    }

    /// <summary>Loads the progress from the store, once per run.</summary>
    public static void Init()
    {
        if (init)
            return;
        // Set before loading, so a nested call returns at once and a load that throws is not tried
        // again.
        init = true;

        // Sized even when there is no save, because later code indexes these lists by level id.
        levelList = Zeros(totalLevel);
        endlessWaveList = Zeros(totalLevel);
        endlessScoreList = Zeros(totalLevel);

        if (!IsSaveExist())
            return;

        var reader = new SaveReader();
        LoadLevel(reader);
        LoadEndless(reader);
        LoadLoadoutList(reader);
        gameCompleted = reader.Int(SaveKeys.GameCompleted, 0) > 0;
        totalStarGained = reader.Int(SaveKeys.TotalStar, 0, 0, int.MaxValue);
        reader.Report("progress");
    }

    /// <summary>
    /// The zero-filled array gives the list n real entries; a list made only with capacity n would
    /// have none, and setting by index would throw.
    /// </summary>
    private static List<int> Zeros(int n) => new(new int[n]);

    public static bool IsSaveExist() => Prefs.HasKey(SaveKeys.SaveExist);

    public static bool IsPerkSaveExist() => Prefs.HasKey(SaveKeys.PerkSaveExist);

    public static void LoadLevel() => LoadLevel(null);

    private static void LoadLevel(SaveReader? shared)
    {
        var reader = shared ?? new SaveReader();
        // The upper bound is totalLevel itself, since winning the last level, id 23, stores 24. A
        // stored 30 becomes 24, and a negative value becomes 0.
        progress = reader.Clamped(SaveKeys.Progress, 0, 0, totalLevel);
        levelList = Zeros(totalLevel);
        for (var i = 0; i < totalLevel; i++)
            levelList[i] = reader.Clamped(SaveKeys.Indexed(SaveKeys.LevelStarPrefix, i), 0, 0, MaxStars);
        if (shared is null)
            reader.Report("progress");
    }

    public static void LoadEndless() => LoadEndless(null);

    private static void LoadEndless(SaveReader? shared)
    {
        var reader = shared ?? new SaveReader();
        endlessScoreList = Zeros(totalLevel);
        endlessWaveList = Zeros(totalLevel);
        for (var i = 0; i < totalLevel; i++)
        {
            // A negative record falls back to 0 and is noted; there is no upper limit below the
            // integer range.
            endlessScoreList[i] = reader.Int(SaveKeys.Indexed(SaveKeys.EndlessScorePrefix, i), 0, 0, int.MaxValue);
            endlessWaveList[i] = reader.Int(SaveKeys.Indexed(SaveKeys.EndlessWavePrefix, i), 0, 0, int.MaxValue);
        }

        if (shared is null)
            reader.Report("endless records");
    }

    public static void LoadLoadoutList() => LoadLoadoutList(null);

    private static void LoadLoadoutList(SaveReader? shared)
    {
        var reader = shared ?? new SaveReader();
        var count = reader.Clamped(SaveKeys.LoadoutCount, 0, 0, MaxLoadoutEntries);
        var towerCount = TowerDB.GetList().Count;
        var list = new List<int>();
        var missing = 0;
        for (var i = 0; i < count; i++)
        {
            var key = SaveKeys.Indexed(SaveKeys.LoadoutPrefix, i);
            if (!SaveReader.HasInt(key))
            {
                // Counted here and noted once after the loop, so a damaged count does not add a
                // line per absent entry. A value that is not an integer counts as missing too.
                missing++;
                continue;
            }

            var idx = reader.Int(key, -1);
            if (idx < 0)
                continue;
            // An empty catalogue cannot tell which indices exist, so the check is skipped then and
            // the saved towers are kept.
            if (towerCount > 0 && idx >= towerCount)
            {
                reader.Note($"\"{key}\" = {idx} names no tower");
                continue;
            }

            if (list.Contains(idx))
            {
                reader.Note($"\"{key}\" repeats tower {idx}");
                continue;
            }

            // Tested only once another usable tower turns up, so with a limit of 6 exactly six
            // towers load without a note and a seventh ends the loop.
            if (list.Count >= loadoutLimit)
            {
                reader.Note($"the loadout holds more than {loadoutLimit} towers");
                break;
            }

            list.Add(idx);
        }

        if (missing > 0)
            reader.Note($"\"{SaveKeys.LoadoutCount}\" = {count} but {missing} of its entries are missing");

        // Covers a stored count of 0 as well as entries that were all rejected, so loading never
        // leaves the loadout empty.
        loadoutList = list.Count > 0 ? list : new List<int> { 1, 2, 3 };
        if (shared is null)
            reader.Report("loadout");
    }

    public static void SaveLevel()
    {
        Prefs.SetInt(SaveKeys.Progress, progress);
        for (var i = 0; i < levelList.Count; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.LevelStarPrefix, i), levelList[i]);
        // Init reads nothing from the store unless this key is present.
        Prefs.SetInt(SaveKeys.SaveExist, 1);
    }

    public static void SaveEndless()
    {
        for (var i = 0; i < endlessScoreList.Count; i++)
        {
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.EndlessScorePrefix, i), endlessScoreList[i]);
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.EndlessWavePrefix, i), endlessWaveList[i]);
        }

        Prefs.Save();
    }

    public static void SaveLoadoutList()
    {
        // The count marks where the loadout ends: after shrinking from five towers to three, keys
        // 3 and 4 stay in the store but are not read.
        Prefs.SetInt(SaveKeys.LoadoutCount, loadoutList.Count);
        for (var i = 0; i < loadoutList.Count; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.LoadoutPrefix, i), loadoutList[i]);
        Prefs.SetInt(SaveKeys.SaveExist, 1);
        Prefs.Save();
    }

    /// <summary>Reads a stored list of ids: a count key and one key per entry.</summary>
    private static List<int> ReadIDList(SaveReader reader, string countKey, string prefix)
    {
        var count = reader.Clamped(countKey, 0, 0, MaxPerkEntries);
        // Capacity is only a starting size, held to 256 so a damaged count does not reserve
        // thousands of slots; the list still grows past it.
        var list = new List<int>(Math.Min(count, 256));
        var missing = 0;
        for (var i = 0; i < count; i++)
        {
            var key = SaveKeys.Indexed(prefix, i);
            if (!SaveReader.HasInt(key))
            {
                missing++;
                continue;
            }

            var id = reader.Int(key, -1);
            // Stored order is kept and the first of any repeats wins: 7, -2, 7, 9 loads as 7, 9
            // with two notes.
            if (id < 0)
                reader.Note($"\"{key}\" = {id} is not a perk id");
            else if (list.Contains(id))
                reader.Note($"\"{key}\" repeats perk {id}");
            else
                list.Add(id);
        }

        if (missing > 0)
            reader.Note($"\"{countKey}\" = {count} but {missing} of its entries are missing");
        return list;
    }
}

/*
 * Copies the caches of GameControl, RscManager and PerkManager into the preference store, and
 * reads resources back through a SaveReader; perk reads are passed on to ProgressManager.
 */
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Progress;

/// <summary>Saves and reads the carry-over state: the highest level started, carried resources, cached perk state.</summary>
public static class TDSave
{
    public static void SaveGeneralProgress()
    {
        Prefs.SetInt(SaveKeys.HighestLvlID, GameControl.GetHighestLevelID());
        var rsc = RscManager.GetCachedList();
        Prefs.SetInt(SaveKeys.RscCount, rsc.Count);
        for (var i = 0; i < rsc.Count; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.RscPrefix, i), rsc[i]);
        // These are the same keys ProgressManager.SavePerk writes, so whichever ran last decides
        // what the next load returns.
        Prefs.SetInt(SaveKeys.PerkRsc, PerkManager.GetCachedRsc());
        var perks = PerkManager.GetCachedPurchasedIDList();
        Prefs.SetInt(SaveKeys.PerkCount, perks.Count);
        for (var i = 0; i < perks.Count; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.PerkIDPrefix, i), perks[i]);
        Prefs.Save();
    }

    public static List<int> LoadRsc()
    {
        var reader = new SaveReader();
        var count = reader.Clamped(SaveKeys.RscCount, 0, 0, 256);
        var list = new List<int>(count);
        // A missing entry is added as 0, not skipped, so later amounts keep their index: 5,
        // missing, 7 loads as 5, 0, 7.
        for (var i = 0; i < count; i++)
            list.Add(reader.Int(SaveKeys.Indexed(SaveKeys.RscPrefix, i), 0));
        reader.Report("carried resources");
        return list;
    }

    public static int LoadPerkRsc() => ProgressManager.LoadPerkRsc();

    public static List<int> LoadPerk() => ProgressManager.LoadPerk();
}

using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Progress;

// The stored perk state: currency, bought ids and switched-off ids.
public static partial class ProgressManager
{
    /// <summary>
    /// Writes the live perk manager's currency, bought and switched-off perks, and makes the
    /// write durable at once. Only a manager that holds the player's save may write it: a scene
    /// that never loaded it would replace the player's perks with an empty state.
    /// </summary>
    public static void SavePerk()
    {
        if (!PerkManager.HoldsSave())
        {
            Log.Info("Perk state not saved: this scene's perk manager did not load the player's perks.");
            Prefs.Save();
            return;
        }

        Prefs.SetInt(SaveKeys.PerkRsc, PerkManager.GetRsc());
        var bought = PerkManager.GetPurchasedPrefabIDList();
        Prefs.SetInt(SaveKeys.PerkCount, bought.Count);
        for (var i = 0; i < bought.Count; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.PerkIDPrefix, i), bought[i]);
        var inactive = PerkManager.GetDeactivatedIDList();
        Prefs.SetInt(SaveKeys.InactivePerkCount, inactive.Count);
        for (var i = 0; i < inactive.Count; i++)
            Prefs.SetInt(SaveKeys.Indexed(SaveKeys.InactivePerkIDPrefix, i), inactive[i]);
        Prefs.SetInt(SaveKeys.PerkSaveExist, 1);
        Prefs.Save();
    }

    public static int LoadPerkRsc()
    {
        var reader = new SaveReader();
        var v = ReadPerkRsc(reader);
        reader.Report("perk currency");
        return v;
    }

    public static List<int> LoadPerk()
    {
        var reader = new SaveReader();
        var list = ReadIDList(reader, SaveKeys.PerkCount, SaveKeys.PerkIDPrefix);
        reader.Report("perks");
        return list;
    }

    public static List<int> LoadInactivePerk()
    {
        var reader = new SaveReader();
        var list = ReadIDList(reader, SaveKeys.InactivePerkCount, SaveKeys.InactivePerkIDPrefix);
        reader.Report("switched-off perks");
        return list;
    }

    /// <summary>The whole perk save in one read, with one warning for everything that had to be repaired.</summary>
    public static void LoadPerkSave(out int rsc, out List<int> bought, out List<int> inactive)
    {
        var reader = new SaveReader();
        rsc = ReadPerkRsc(reader);
        bought = ReadIDList(reader, SaveKeys.PerkCount, SaveKeys.PerkIDPrefix);
        inactive = ReadIDList(reader, SaveKeys.InactivePerkCount, SaveKeys.InactivePerkIDPrefix);
        reader.Report("perks");
    }

    private static int ReadPerkRsc(SaveReader reader) => reader.Int(SaveKeys.PerkRsc, 0, 0, int.MaxValue);
}

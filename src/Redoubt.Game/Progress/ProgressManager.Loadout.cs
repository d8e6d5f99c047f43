using System.Globalization;
using Redoubt.Engine;

namespace Redoubt.Game.Progress;

// The towers the player takes into a level.
public static partial class ProgressManager
{
    public static List<int> GetLoadoutList()
    {
        Init();
        return loadoutList;
    }

    /// <summary>Replaces the loadout and saves it.</summary>
    public static void SetLoadoutList(List<int> list)
    {
        Init();
        loadoutList = list is null ? new List<int>() : new List<int>(list);
        SaveLoadoutList();
    }

    /// <summary>Puts tower catalogue index <paramref name="dbIdx"/> into the loadout when there is room and it is not there yet.</summary>
    public static void UnlockNewTower(int dbIdx)
    {
        Log.Info("UnlockNewTower   " + dbIdx.ToString(CultureInfo.InvariantCulture) + "    ");
        if (dbIdx < 0)
        {
            Log.Warning("tower dbIdx<0");
            return;
        }

        // Loaded first: adding to the default loadout of an unloaded run would overwrite the saved one.
        Init();
        if (loadoutList.Count < loadoutLimit && !loadoutList.Contains(dbIdx))
        {
            loadoutList.Add(dbIdx);
            SaveLoadoutList();
        }
    }
}

using Redoubt.Engine;

namespace Redoubt.Game.Progress;

/// <summary>The saved progress of the player; a shell until the progress subsystem fills it.</summary>
public static class ProgressManager
{
    /// <summary>Tower catalogue indexes the player takes into a level.</summary>
    public static List<int> loadoutList = new() { 0, 1, 2 };

    static ProgressManager()
    {
        StaticState.Register(static () => loadoutList = new List<int> { 0, 1, 2 });
    }

    /// <summary>Records a completed level with the stars it earned.</summary>
    public static void CompleteLevel(int lvl, int star)
    {
    }

    /// <summary>Adds stars to the total and to the perk currency.</summary>
    public static void GainStar(int value)
    {
    }

    /// <summary>Writes the perk state to the preference store.</summary>
    public static void SavePerk()
    {
    }

    public static List<int> GetLoadoutList() => loadoutList;

    public static void SetLoadoutList(List<int> list) => loadoutList = list ?? new List<int>();
}

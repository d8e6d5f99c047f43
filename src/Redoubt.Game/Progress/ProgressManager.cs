namespace Redoubt.Game.Progress;

/// <summary>The saved progress of the player; a shell until the progress subsystem fills it.</summary>
public static class ProgressManager
{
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
}

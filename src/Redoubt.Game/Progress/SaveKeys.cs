using System.Globalization;

namespace Redoubt.Game.Progress;

/// <summary>
/// Every key the game keeps in the preference store. The names are the stored form: changing
/// one loses what players have saved under it.
/// </summary>
public static class SaveKeys
{
    public const string SaveExist = "Zelk_SaveExist";
    public const string Progress = "Zelk_Progress";
    public const string LevelStarPrefix = "Zelk_lvl_";
    public const string EndlessScorePrefix = "Zelk_EndlessS_";
    public const string EndlessWavePrefix = "Zelk_EndlessW_";
    public const string LoadoutCount = "Zelk_Loadout_Count";
    public const string LoadoutPrefix = "Zelk_Loadout_";
    public const string GameCompleted = "Zelk_GameCompleted";
    public const string TotalStar = "Vornel_TotalStar";
    public const string PerkSaveExist = "Zelk_PerkSaveExist";
    public const string PerkRsc = "Vornel_PerkRsc";
    public const string PerkCount = "Vornel_PerkCount";
    public const string PerkIDPrefix = "Vornel_PerkID_";
    public const string InactivePerkCount = "Vornel_IPerkDCount";
    public const string InactivePerkIDPrefix = "Vornel_IPerkID_";
    public const string HighestLvlID = "Vornel_HighestLvlID";
    public const string RscCount = "Vornel_RscCount";
    public const string RscPrefix = "Vornel_Rsc_";

    // Settings, read and written by the screens that own them.
    public const string Sound = "Zelk_Sound";
    public const string CamShake = "Zelk_CamShake";
    public const string BigUI = "Zelk_BigUI";
    public const string TouchMode = "Zelk_TouchMode";
    public const string Quality = "Zelk_Quality";
    public const string ColorRotation = "Zelk_ColorRotation";

    /// <summary>Sound effects volume, a float from 0 to 1.</summary>
    public const string Volume = "Zelk_Volume";

    // Tutorial tips already shown.
    public const string TutPathing = "Orv_Tut_Pathing";
    public const string TutSpawn = "Orv_Tut_Spawn";
    public const string TutShield = "Orv_Tut_Shield";
    public const string TutUpgrade = "Orv_Tut_Upgrade";
    public const string TutBlock = "Orv_Tut_Block";

    /// <summary>
    /// Whether <paramref name="key"/> holds the player's progress (levels, stars, perks, loadout,
    /// carried resources), which shapes the game a level plays, rather than a setting of this
    /// machine (sound, quality, window, hints already read).
    /// </summary>
    public static bool IsProgress(string key) =>
        (key.StartsWith("Zelk_", StringComparison.Ordinal) || key.StartsWith("Vornel_", StringComparison.Ordinal))
        && key is not (Sound or CamShake or BigUI or TouchMode or Quality or ColorRotation or Volume);

    /// <summary>An indexed key: the prefix and the index in decimal ("Zelk_lvl_" and 3 give "Zelk_lvl_3").</summary>
    public static string Indexed(string prefix, int i) => prefix + i.ToString(CultureInfo.InvariantCulture);
}

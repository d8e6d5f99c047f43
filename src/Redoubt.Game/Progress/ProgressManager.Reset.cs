using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Progress;

// The player's "clear all progress".
public static partial class ProgressManager
{
    /// <summary>
    /// Deletes every stored key and starts the progress afresh, keeping the player's sound,
    /// camera-shake, UI-size, touch-mode and quality settings. The perk state kept in memory
    /// (switched-off perks, the carry-over cache) and the highest level started go too, so
    /// nothing of the old progress comes back.
    /// </summary>
    public static void ClearSave()
    {
        var quality = Prefs.GetInt(SaveKeys.Quality, 2);
        var sound = Prefs.GetInt(SaveKeys.Sound, 1);
        var bigUI = Prefs.GetInt(SaveKeys.BigUI, 0);
        var touch = Prefs.GetInt(SaveKeys.TouchMode, 1);
        var shake = Prefs.GetInt(SaveKeys.CamShake, 0);
        var volume = Prefs.GetFloat(SaveKeys.Volume, 1f);

        Prefs.DeleteAll();

        init = true;
        progress = 0;
        levelList = Zeros(totalLevel);
        endlessWaveList = Zeros(totalLevel);
        endlessScoreList = Zeros(totalLevel);
        loadoutList = new List<int> { 0, 1, 2 };
        totalStarGained = 0;
        gameCompleted = false;
        Prefs.SetInt(SaveKeys.GameCompleted, 0);

        PerkManager.ClearClassState();
        GameControl.highestLevelID = 0;

        Prefs.SetInt(SaveKeys.Quality, quality);
        Prefs.SetInt(SaveKeys.Sound, sound);
        Prefs.SetInt(SaveKeys.BigUI, bigUI);
        Prefs.SetInt(SaveKeys.TouchMode, touch);
        Prefs.SetInt(SaveKeys.CamShake, shake);
        Prefs.SetFloat(SaveKeys.Volume, volume);

        SaveLevel();
        SaveEndless();
        SaveLoadoutList();
        Prefs.Save();
    }
}

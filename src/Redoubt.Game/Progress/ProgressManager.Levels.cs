using System.Globalization;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Progress;

// Level ratings, progress through the levels, endless records and the star total.
public static partial class ProgressManager
{
    public static int GetTotalLevel() => totalLevel;

    public static int GetProgress()
    {
        Init();
        return progress;
    }

    public static bool IsGameCompleted()
    {
        Init();
        return gameCompleted;
    }

    public static int GetTotalStarGained()
    {
        Init();
        return totalStarGained;
    }

    /// <summary>Best stars of level <paramref name="idx"/>; 0 (with a warning) for an id past the last level.</summary>
    public static int GetLevelRating(int idx)
    {
        Init();
        if (idx >= levelList.Count)
        {
            Log.Warning("Exceed total level count");
            return 0;
        }

        return idx < 0 ? 0 : levelList[idx];
    }

    /// <summary>Records a win on level <paramref name="lvl"/> with <paramref name="star"/> stars; the best rating is kept.</summary>
    public static void CompleteLevel(int lvl, int star)
    {
        Init();
        if (lvl >= totalLevel)
        {
            Log.Warning("Exceed total level count");
            return;
        }

        if (lvl < 0)
        {
            Log.Warning("Level id " + lvl.ToString(CultureInfo.InvariantCulture) + " is not a level; nothing recorded.");
            return;
        }

        levelList[lvl] = Math.Max(levelList[lvl], Math.Clamp(star, 0, MaxStars));
        if (lvl >= progress)
            progress = lvl + 1;

        if (!gameCompleted && progress > totalLevel - 1)
        {
            gameCompleted = true;
            Prefs.SetInt(SaveKeys.GameCompleted, 1);
            showCompletion?.Invoke();
        }

        SaveLevel();
    }

    /// <summary>Records an endless run when its score beats the stored one (a longer run with a lower score is not a record).</summary>
    public static void CompleteEndless(int lvl, int wave, int score)
    {
        Init();
        if (!ValidLevel(lvl))
            return;
        if (endlessScoreList[lvl] >= score)
            return;
        endlessScoreList[lvl] = score;
        endlessWaveList[lvl] = wave;
        SaveEndless();
    }

    public static bool HasEndlessRecord(int lvl) => GetEndlessWave(lvl) > 0;

    public static int GetEndlessWave(int lvl)
    {
        Init();
        return ValidLevel(lvl) ? endlessWaveList[lvl] : 0;
    }

    public static int GetEndlessScore(int lvl)
    {
        Init();
        return ValidLevel(lvl) ? endlessScoreList[lvl] : 0;
    }

    private static bool ValidLevel(int lvl)
    {
        if (lvl >= 0 && lvl < totalLevel)
            return true;
        Log.Warning("Level id " + lvl.ToString(CultureInfo.InvariantCulture) + " is outside 0…" + (totalLevel - 1).ToString(CultureInfo.InvariantCulture) + ".");
        return false;
    }

    /// <summary>Stars won become perk currency one for one and join the running total.</summary>
    public static void GainStar(int value)
    {
        // Loaded first, so the total grows from the saved one (an endless win records no level
        // before it, and would otherwise start the total from nothing).
        Init();
        PerkManager.GainRsc(value);
        totalStarGained += value;
        Prefs.SetInt(SaveKeys.TotalStar, totalStarGained);
    }
}

using System.Globalization;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Camera;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.UI.FrontEnd;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Core;

/// <summary>
/// The controller of a running level: life, game state, difficulty, endless mode, the star
/// rating and what a win pays out, and the scene changes out of the level. Everything is
/// reached through static entry points that work on the one registered controller; the
/// class-wide fields (level id, difficulty, endless flag, game-time counters) outlive the
/// play scene so the level select can set them before the scene loads.
/// </summary>
public class GameControl : Component
{
    public enum _GameState
    {
        Init = 0,
        Playing = 1,
        Paused = 2,
        Over = 3,
    }

    /// <summary>Life every level starts with; also the cap the star table is built around.</summary>
    private const int StartingLife = 15;

    /// <summary>The player loses no life (a developer aid).</summary>
    public bool cheatMode;

    [RuntimeState]
    public _GameState gameState = _GameState.Init;

    [RuntimeState]
    public bool playerWon;

    /// <summary>The list of levels this one belongs to.</summary>
    public LevelPrefabList? lvlList;

    /// <summary>Whether life may not grow above lifeCap.</summary>
    public bool capLife;

    /// <summary>Life the player starts the level with.</summary>
    public int life = 10;

    /// <summary>Highest life when capLife is on.</summary>
    public int lifeCap = 10;

    [RuntimeState]
    public int lifeLost;

    /// <summary>Whether life regenerates during play.</summary>
    public bool regenLife;

    /// <summary>Life regained per second when regenLife is on.</summary>
    public float lifeRegen;

    [RuntimeState]
    public float lifeRegenMul = 1f;

    [RuntimeState]
    public float lifeRegenCached;

    /// <summary>Resources paid when the level is won, one entry per resource kind.</summary>
    public List<float> rscGainOnWin = new();

    /// <summary>Perk currency paid when the level is won. Not read by the game yet.</summary>
    public int perkRscGainOnWin;

    [RuntimeState]
    public int starGained;

    /// <summary>Scene to load after a win (empty: back to the menu). Not read by the game yet.</summary>
    public string nextLevelName = "";

    /// <summary>Scene the pause and game-over screens go back to (empty: the main menu, "_MainMenu").</summary>
    public string mainMenuName = "";

    /// <summary>
    /// A level template placed at creation in place of level levelID of the list: a demonstration
    /// level, which plays on its own and leaves the campaign's progress, stars and perks as they are.
    /// </summary>
    public GameObject? levelPrefab;

    public static GameControl? instance;
    public static bool endlessMode;
    public static int levelID;
    public static int highestLevelID;
    public static bool loadFromPrefabList;
    public static int difficulty;
    public static float totalDamageDealt;
    public static float totalGameTime;
    public static float gameStartTimeReal;
    public static float totalGameTimeReal;

    static GameControl()
    {
        StaticState.Register(ResetStatics);
    }

    private static void ResetStatics()
    {
        instance = null;
        endlessMode = false;
        levelID = 0;
        highestLevelID = 0;
        loadFromPrefabList = false;
        difficulty = 0;
        totalDamageDealt = 0f;
        totalGameTime = 0f;
        gameStartTimeReal = 0f;
        totalGameTimeReal = 0f;
    }

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        instance = this;

        // The designer's life values are deliberately overridden: every level starts alike.
        life = StartingLife;
        lifeCap = StartingLife;

        if (levelPrefab is not null)
        {
            LevelPrefabList.previewMode = false;
            LevelPrefabList.PlaceForPlay(levelPrefab, "the demonstration level");
        }
        else if (loadFromPrefabList)
        {
            LevelPrefabList.previewMode = false;
            if (lvlList is null)
                Log.Warning($"GameControl: no level list is set (Levels/LevelList.json did not load), so level {levelID} was not placed.");
            else
                lvlList.Spawn(levelID);
        }

        // The level template (with its spawn manager and paths) is in place now; the order
        // matters because each of these reads what the one before it set up.
        ObjectPoolManager.Init();
        TowerManager.Init();
        GamePath.Init();
        SpawnManager.Init();

        if (highestLevelID < levelID)
            highestLevelID = levelID;

        totalDamageDealt = 0f;
        totalGameTime = 0f;
        totalGameTimeReal = 0f;

        Log.Info("Difficulty: " + difficulty.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFirstFrame()
    {
        // Done here rather than at creation: the resource manager registers during creation.
        RscManager.MatchRscList(rscGainOnWin, 0f);
        if (InEndlessMode())
            RscManager.SetRscList(new List<int> { 200, 0 });

        // Only a level placed from the level list is judged: a scene built by hand (a test's,
        // a tool's) may leave out what it does not need.
        if (((loadFromPrefabList && lvlList is not null) || levelPrefab is not null) && UnplayableBecause() is { } why)
        {
            // A level that cannot be played would otherwise wait for ever for a wave to end.
            Log.Warning($"{LevelPrefabList.PlacedFile ?? "Level " + levelID.ToString(CultureInfo.InvariantCulture)}: the level cannot be played: {why}; it ends here.");
            _EndUnplayable();
        }
    }

    /// <summary>What keeps the placed level from being played at all, or null when it can be.</summary>
    private string? UnplayableBecause()
    {
        var spawner = SpawnManager.instance;
        if (spawner is null)
            return "it has no spawn manager";
        // Waves drawn without end (the spawner's own endless mode) are made on its first frame.
        if (spawner.waveList.Count == 0 && !InEndlessMode() && !spawner.genWaveOnStart && !spawner.endlessMode)
            return "its spawn manager has no waves";
        return null;
    }

    private void _EndUnplayable()
    {
        if (gameState == _GameState.Over)
            return;
        playerWon = false;
        gameState = _GameState.Over;
        Vornel.OnGameOver(false);
    }

    protected override void OnFixedStep()
    {
        if (gameState != _GameState.Playing)
            return;
        totalGameTime += Time.FixedDeltaTime;
        RegenerateLife();
    }

    protected override void OnDestroy()
    {
        // A controller of an unloaded scene must not keep answering for the next one.
        if (instance == this)
            instance = null;
    }

    private void RegenerateLife()
    {
        if (!regenLife || lifeRegen == 0f || (capLife && life >= lifeCap))
            return;
        lifeRegenCached += lifeRegen * lifeRegenMul * Time.FixedDeltaTime;
        if (lifeRegenCached > 1f)
        {
            var n = (int)MathF.Floor(lifeRegenCached);
            _GainLife(n);
            lifeRegenCached -= n;
        }
    }

    // ---- state queries ----

    /// <summary>
    /// The campaign's endless mode is on for this level. A demonstration level plays its own
    /// waves whatever the level select last chose, and the choice is kept for the campaign.
    /// </summary>
    public static bool InEndlessMode() => endlessMode && !IsDemo();

    /// <summary>The level playing is a demonstration level, outside the campaign.</summary>
    public static bool IsDemo() => instance is { IsAlive: true, levelPrefab: not null };

    /// <summary>The scene the menu buttons of the pause and game-over screens lead to.</summary>
    public static string MenuSceneName() =>
        instance is { IsAlive: true } c && !string.IsNullOrEmpty(c.mainMenuName) ? c.mainMenuName : "_MainMenu";

    public static void SetEndlessMode(bool flag) => endlessMode = flag;

    public static bool HasGameStarted() => instance is not null && instance.gameState != _GameState.Init;

    public static bool IsGamePlaying() => instance is not null && instance.gameState == _GameState.Playing;

    public static bool IsGameOver() => instance is not null && instance.gameState == _GameState.Over;

    public static bool IsGamePaused() => instance is not null && instance.gameState == _GameState.Paused;

    public static bool HasPlayerWon() => instance is not null && instance.playerWon;

    public static void SetLevelID(int lvlID)
    {
        levelID = lvlID;
        loadFromPrefabList = true;
    }

    public static int GetHighestLevelID() => highestLevelID;

    public static void SetDifficulty(int val) => difficulty = val;

    public static float GetDifficulty() => difficulty;

    /// <summary>Creep HP factor: easier on normal, harder on hard and hell, flat in endless mode.</summary>
    public static float GetDifficultyMultiplier()
    {
        if (InEndlessMode())
            return 0.95f;
        return difficulty switch
        {
            0 => 0.9f,
            1 => 1.05f,
            2 => 1.2f,
            _ => 1f,
        };
    }

    public static int GetStarGained() => instance is null ? 0 : instance.starGained;

    /// <summary>Real seconds of play: of the running game, or of the last finished one when none runs.</summary>
    public static float GetTotalGameTimeReal()
    {
        if (gameStartTimeReal <= 0f)
            return totalGameTimeReal;
        return RealClock() - gameStartTimeReal;
    }

    private static float RealClock() => (float)Time.RealSeconds;

    // ---- life ----

    public static int GetLife() => instance is null ? 0 : instance.life;

    public static int GetLifeCap() => instance is null ? 0 : instance.lifeCap;

    public static bool CapLife() => instance is not null && instance.capLife;

    public static void GainLife(int value) => instance?._GainLife(value);

    public void _GainLife(int value)
    {
        if (value == 0)
            return;
        if (capLife)
        {
            if (life >= lifeCap)
                return;
            value = Math.Min(value, lifeCap - life);
        }

        life += value;
        Vornel.OnLifeChanged(life);
    }

    public static void LostLife(int value) => instance?._LostLife(value);

    public void _LostLife(int value)
    {
        if (value == 0 || cheatMode)
            return;
        CameraControl.Shake();
        lifeLost += value;
        life = Math.Max(0, life - value);
        Vornel.OnLifeChanged(life);
        if (life <= 0)
            _EndGame();
        AudioManager.OnLostLife();
    }

    public static void ModifyLifeCap(int value) => instance?._ModifyLifeCap(value);

    public void _ModifyLifeCap(int value)
    {
        if (value == 0 || !capLife)
            return;
        lifeCap += value;
        if (value > 0)
            life += value;
        life = Math.Min(life, lifeCap);
        Vornel.OnLifeChanged(life);
    }

    public static void ModifyLifeRegen(float value)
    {
        if (instance is not null)
            instance.lifeRegen += value;
    }

    public static void ModifyLifeRegenMultiplier(float value)
    {
        if (instance is not null)
            instance.lifeRegenMul += value;
    }

    // ---- start and end ----

    public static void StartGame() => instance?._StartGame();

    public void _StartGame()
    {
        gameStartTimeReal = RealClock();
        gameState = _GameState.Playing;
    }

    /// <summary>Stars for a win with <paramref name="lifeLeft"/> life, before the difficulty bonus.</summary>
    public static int StarsForLife(int lifeLeft)
    {
        if (lifeLeft >= 13)
            return 4;
        if (lifeLeft >= 9)
            return 3;
        if (lifeLeft >= 5)
            return 2;
        return 1;
    }

    public static void EndGame() => instance?._EndGame();

    public void _EndGame()
    {
        if (gameState == _GameState.Over)
            return;

        totalGameTimeReal = RealClock() - gameStartTimeReal;
        gameStartTimeReal = 0f;

        playerWon = life > 0;
        gameState = _GameState.Over;

        if (playerWon && IsDemo())
        {
            // A demonstration level is only shown: its stars and the win reward are not the campaign's.
            starGained = StarsForLife(life) + difficulty;
            RscManager.GainRsc(rscGainOnWin, RscManager._GainType.Generic);
        }
        else if (playerWon)
        {
            starGained = StarsForLife(life) + difficulty;
            if (!endlessMode)
                ProgressManager.CompleteLevel(levelID, starGained);
            RscManager.GainRsc(rscGainOnWin, RscManager._GainType.Generic);
            ProgressManager.GainStar(starGained);
            PerkManager.CompleteLevel(levelID + 1);
            RscManager.CachedRsc();
            PerkManager.CachedProgress();
            ProgressManager.SavePerk();
        }

        Log.Info("Game Over    playerWon-" + playerWon
            + "         totalGameTime-" + totalGameTime.ToString(CultureInfo.InvariantCulture)
            + "  real-" + GetTotalGameTimeReal().ToString(CultureInfo.InvariantCulture));

        Vornel.OnGameOver(playerWon);
    }

    // ---- scene changes ----

    public static void RestartLevel()
    {
        Log.Info("Restart level");
        SceneChanger.Current.Reload(true);
        TimeHold.ReleaseAll(1f);
    }

    public static void NextLevel()
    {
        Log.Info("load next level");

        // A demonstration level has no next level: it goes back to the menu it came from.
        var menu = MenuSceneName();
        if (menu == "_MainMenu")
            UIMenuControl.StraightToLevelSelect();
        SceneChanger.Current.Load(menu, false);
        TimeHold.ReleaseAll(1f);
    }

    public static void MainMenu()
    {
        Log.Info("load main menu");
        SceneChanger.Current.Load(MenuSceneName(), false);
        TimeHold.ReleaseAll(1f);
    }

    /// <summary>Tells the player an action was refused: a pop-up message and the error sound.</summary>
    public static void InvalidAction(string msg)
    {
        Vornel.PopupMessage(msg);
        AudioManager.OnInvalidAction();
    }
}

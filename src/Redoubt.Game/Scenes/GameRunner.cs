using System.Diagnostics;
using Redoubt.Engine;
using Redoubt.Engine.Hosting;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Starts a level from the command-line options and, headless, plays it to its end as fast as
/// the machine allows, answering the figures of the summary line.
/// </summary>
public static class GameRunner
{
    /// <summary>Game seconds after which a headless run gives up (a level that can never end).</summary>
    public const double DefaultMaxGameSeconds = 4 * 3600;

    /// <summary>
    /// Sets the level, difficulty and endless flag on the game controller, registers and
    /// loads the play scene, and adds the autoplayer when asked for. Answers the tally that
    /// counts what happens in the level.
    /// </summary>
    public static LevelTally Start(World world, GameOptions options)
    {
        world.MakeCurrent();

        // A level started from the options is a real start, not a designer's test of the scene:
        // its perk manager loads the player's perks (from whichever store this run uses).
        PerkManager.testScene = false;
        GameControl.SetLevelID(options.Level);
        GameControl.SetDifficulty(options.Difficulty);
        GameControl.SetEndlessMode(options.Endless);
        if (!world.Scenes.IsRegistered(GameScene.SceneName))
            GameScene.Register(world);
        world.Scenes.LoadScene(GameScene.SceneName);
        world.Time.TimeScale = options.Speed;

        var tally = new GameObject(world, "LevelTally").AddComponent<LevelTally>();
        if (options.AutoPlay)
            tally.player = new GameObject(world, "AutoPlayer").AddComponent<AutoPlayer>();
        else if (options.WeakPlay)
            new GameObject(world, "WeakPlayer").AddComponent<WeakPlayer>();
        return tally;
    }

    /// <summary>
    /// Plays the level headless until it ends, or until <paramref name="stopAtWave"/> waves have
    /// started (and all of them are cleared), <paramref name="maxGameSeconds"/> have passed or
    /// <paramref name="maxFrames"/> frames have run.
    /// </summary>
    public static RunResult RunHeadless(GameOptions options, int seed, int stopAtWave = 0, double maxGameSeconds = DefaultMaxGameSeconds, long? maxFrames = null) =>
        RunHeadless(options, new World(seed), stopAtWave, maxGameSeconds, maxFrames);

    /// <summary>The same, in a world made by the caller (a test harness's, whose log it watches).</summary>
    public static RunResult RunHeadless(GameOptions options, World world, int stopAtWave = 0, double maxGameSeconds = DefaultMaxGameSeconds, long? maxFrames = null)
    {
        using var backend = new HeadlessBackend();
        var tally = Start(world, options);
        var host = new Host(world, backend);
        var clock = Stopwatch.StartNew();
        var startGame = world.Time.GameSeconds;

        bool Done()
        {
            if (GameControl.IsGameOver())
                return true;
            if (stopAtWave > 0 && tally.WavesStarted >= stopAtWave && tally.WavesCleared >= stopAtWave)
                return true;
            return world.Time.GameSeconds - startGame >= maxGameSeconds;
        }

        host.Run(maxFrames, Done);
        clock.Stop();

        var result = tally.Result();
        result.gameSeconds = world.Time.GameSeconds - startGame;
        result.realSeconds = clock.Elapsed.TotalSeconds;
        result.exceptions = world.ExceptionCount;
        result.report = LevelReport.instance?.ToJson();
        return result;
    }
}

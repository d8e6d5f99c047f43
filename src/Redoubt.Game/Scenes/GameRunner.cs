using System.Diagnostics;
using Redoubt.Engine;
using Redoubt.Engine.Hosting;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Replays;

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
        GameControl.SetDifficulty(options.Difficulty);
        if (options.Demo is { } demo)
        {
            // A demonstration level is its own scene; the campaign's level and endless choice stay as they are.
            DemoScenes.Register(world);
            world.Scenes.LoadScene(demo);
        }
        else
        {
            GameControl.SetLevelID(options.Level);
            GameControl.SetEndlessMode(options.Endless);
            if (!world.Scenes.IsRegistered(GameScene.SceneName))
                GameScene.Register(world);
            world.Scenes.LoadScene(GameScene.SceneName);
        }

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
    public static RunResult RunHeadless(GameOptions options, World world, int stopAtWave = 0, double maxGameSeconds = DefaultMaxGameSeconds, long? maxFrames = null) =>
        RunHeadless(options, world, new HeadlessRun { StopAtWave = stopAtWave, MaxGameSeconds = maxGameSeconds, MaxFrames = maxFrames });

    /// <summary>
    /// The same, with the run's other settings: the frame lengths (a window's uneven ones can be
    /// imitated) and a condition of the caller's that also ends the run (a playback at its end).
    /// </summary>
    public static RunResult RunHeadless(GameOptions options, World world, HeadlessRun run)
    {
        var stopAtWave = run.StopAtWave;
        var maxGameSeconds = run.MaxGameSeconds;
        var maxFrames = run.MaxFrames;
        using var backend = new HeadlessBackend(run.FrameLength);
        var lengths = run.FrameLengths;
        var frame = 0;
        var tally = Start(world, options);
        var host = new Host(world, backend);
        var clock = Stopwatch.StartNew();
        var startGame = world.Time.GameSeconds;

        // The game ends at a step; a frame of several steps must not add the ones after it.
        double? endedAt = null;
        void NoteEnd(long step)
        {
            if (endedAt is null && (GameControl.IsGameOver() || (run.Stop is not null && run.Stop())))
                endedAt = world.Time.GameSeconds;
        }

        world.AfterGameStep += NoteEnd;

        // A retried wave builds the level again and replays it from its start: a new tally
        // counts the game that now stands, the way the first one counted it.
        void Recount(World w) => tally = new GameObject(w, "LevelTally").AddComponent<LevelTally>();
        WaveRetry.LevelRebuilt += Recount;

        bool Done()
        {
            if (lengths is not null)
                backend.FrameLength = lengths(++frame);
            if (run.Stop is not null && run.Stop())
                return true;
            if (run.StopAtGameOver && GameControl.IsGameOver())
                return true;
            if (stopAtWave > 0 && tally.WavesStarted >= stopAtWave && tally.WavesCleared >= stopAtWave)
                return true;
            return world.Time.GameSeconds - startGame >= maxGameSeconds;
        }

        try
        {
            host.Run(maxFrames, Done);
        }
        finally
        {
            world.AfterGameStep -= NoteEnd;
            WaveRetry.LevelRebuilt -= Recount;
        }

        clock.Stop();

        var result = tally.Result();
        result.gameSeconds = (endedAt ?? world.Time.GameSeconds) - startGame;
        result.realSeconds = clock.Elapsed.TotalSeconds;
        result.exceptions = world.ExceptionCount;
        result.report = LevelReport.instance?.ToJson();
        return result;
    }
}

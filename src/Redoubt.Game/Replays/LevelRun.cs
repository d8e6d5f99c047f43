using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;

namespace Redoubt.Game.Replays;

/// <summary>
/// The start of every level, however it was reached (the command line, the level select, a
/// restart): the game's random source is seeded afresh and the game clock set back to nought,
/// so whatever the menus drew or ran before cannot change the game, and the step the level
/// began at is kept, so a run is told in steps from its own start. When runs are kept (a windowed game), each level records itself from
/// here, ready for the game-over screen to keep.
/// </summary>
public static class LevelRun
{
    private static World? world;
    private static int firstSeed;
    private static int started;

    static LevelRun()
    {
        StaticState.Register(static () =>
        {
            world = null;
            firstSeed = 0;
            started = 0;
            Seed = 0;
            StartStep = 0;
            KeepRuns = false;
        });
    }

    /// <summary>Whether every level records itself in memory for the game-over screen to keep.</summary>
    public static bool KeepRuns { get; set; }

    /// <summary>Seed of the level being played.</summary>
    public static int Seed { get; private set; }

    /// <summary>Game steps the world had run when the level began.</summary>
    public static long StartStep { get; private set; }

    /// <summary>
    /// The step the level playing in <paramref name="w"/> began at: recordings and playbacks count
    /// their steps from it. A world that has built no level counts from its first step.
    /// </summary>
    public static long StartStepOf(World w) => ReferenceEquals(world, w) ? StartStep : 0;

    /// <summary>
    /// The seed of a world's <paramref name="index"/>-th level (from 0): the first plays the world's
    /// own seed, so a level picked in the menus plays as the same level started with --level and
    /// --seed; each later one gets a seed of its own, worked out from the first.
    /// </summary>
    public static int SeedFor(int worldSeed, int index)
    {
        if (index == 0)
            return worldSeed;
        var z = ((ulong)(uint)worldSeed << 32) ^ (uint)index;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return unchecked((int)(z ^ (z >> 31)));
    }

    /// <summary>
    /// Called by the play scene before anything of the level is made; with <paramref name="keep"/>
    /// (a level of the campaign) and <see cref="KeepRuns"/> the level records itself.
    /// </summary>
    public static void Begin(World w, bool keep = true)
    {
        // The level built again for a retried wave is the same level: same seed, start and recording.
        if (WaveRetry.Busy)
            return;

        if (!ReferenceEquals(world, w))
        {
            world = w;
            firstSeed = w.Random.CurrentSeed;
            started = 0;
        }

        Seed = SeedFor(firstSeed, started++);
        w.Random.Seed(Seed);

        // The level's clock starts at nought, however long the menus ran: the game reads the
        // clock in places (a shot's flight, a stun's guard), and a reading rounded at another
        // hour of the clock would round another way and play another game.
        if (w.Time.FixedStepCount != 0 && !w.Time.InFixedStep && !w.Time.InGameStep)
            w.Time.RewindTo(0);
        StartStep = w.Time.FixedStepCount;

        if (!keep)
        {
            // Whatever was recorded before belongs to another level: it is not this one's to keep.
            ReplayRecorder.Discard();
        }
        else if (KeepRuns && ReplayPlayback.Watching is null)
        {
            var difficulty = GameControl.difficulty;
            var name = difficulty >= 0 && difficulty < GameOptions.DifficultyNames.Length ? GameOptions.DifficultyNames[difficulty] : GameOptions.DifficultyNames[0];
            ReplayRecorder.Start(w, Seed, GameControl.levelID, name, GameControl.endlessMode, endAtGameOver: true);
        }
    }
}

using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;

namespace Redoubt.Game.Replays;

/// <summary>
/// Writes down a game as it is played: every player command with the step it takes effect at,
/// changes of speed (0 is a pause), and the state hash every <see cref="StateHash.Interval"/>
/// steps. The game's command paths call <see cref="Note"/>; nothing is noted while a recording
/// plays back. Steps are counted from the step the level began at, so a level begun
/// from the menus, long after the window opened, is told the same as one begun at once.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>Checkpoints a recording has room for from its start (20 minutes of game).</summary>
    private const int CheckpointsReserved = (int)(20 * 60 / GameTime.FixedStep) / StateHash.Interval;

    private static ReplayRecorder? active;
    private static Recording? lastRun;

    [ThreadStatic]
    private static List<BuildPlatform>? platforms;

    private readonly World world;
    private readonly long origin;
    private readonly bool endAtGameOver;
    private float lastScale;
    private bool stopped;

    static ReplayRecorder()
    {
        StaticState.Register(static () =>
        {
            active = null;
            lastRun = null;
            Suppressed = false;
        });
    }

    private ReplayRecorder(World world, Recording recording, bool endAtGameOver)
    {
        this.world = world;
        this.endAtGameOver = endAtGameOver;
        origin = LevelRun.StartStepOf(world);
        Recording = recording;
        lastScale = world.Time.TimeScale;
        world.AfterGameStep += OnAfterStep;
        world.AddEndOfFrameHook(OnEndOfFrame);
    }

    public Recording Recording { get; }

    /// <summary>The recorder of the running game, if it is being recorded.</summary>
    public static ReplayRecorder? Active => active;

    /// <summary>
    /// The last game that ended while it was being kept for the game-over screen (see
    /// <see cref="LevelRun.KeepRuns"/>), or none.
    /// </summary>
    public static Recording? LastRun => lastRun;

    /// <summary>True while a playback applies recorded commands: they are not noted again.</summary>
    internal static bool Suppressed { get; set; }

    /// <summary>Starts recording the game about to run in <paramref name="world"/>.</summary>
    /// <remarks>
    /// With <paramref name="endAtGameOver"/> the recording ends at the step the game ends and
    /// becomes the <see cref="LastRun"/>; otherwise it runs until <see cref="Stop"/>.
    /// </remarks>
    public static ReplayRecorder Start(World world, int seed, int level, string difficulty, bool endless, bool endAtGameOver = false)
    {
        active?.Stop();
        lastRun = null;
        var rec = new Recording
        {
            ContentHash = Recording.CurrentContentHash,
            Seed = seed,
            Level = level,
            Difficulty = difficulty,
            Endless = endless,
        };

        // The progress the run starts from goes with it: a playback anywhere starts from the same.
        rec.PinStore(Prefs.Store);

        // Room for the first twenty minutes of a level, so a recorded game does not grow its lists while it plays.
        rec.Checkpoints.Capacity = CheckpointsReserved;
        rec.Commands.Capacity = 512;
        active = new ReplayRecorder(world, rec, endAtGameOver);
        return active;
    }

    /// <summary>Stops any recording and forgets the last run: a level that is not recorded has none to keep.</summary>
    public static void Discard()
    {
        active?.Stop();
        lastRun = null;
    }

    /// <summary>Ends the recording at the step the game has reached (or ended at); answers it.</summary>
    public Recording Stop()
    {
        if (!stopped)
            End(world.Time.FixedStepCount - origin);
        if (active == this)
            active = null;
        return Recording;
    }

    private void End(long step)
    {
        stopped = true;
        world.AfterGameStep -= OnAfterStep;
        world.RemoveEndOfFrameHook(OnEndOfFrame);
        Recording.EndStep = step;
    }

    /// <summary>Notes a command taking effect now (between two steps).</summary>
    /// <remarks>
    /// The level's own history (kept for retrying a wave) takes every command, a played-back
    /// one too; only a retry's replay of commands already kept adds nothing.
    /// </remarks>
    public static void Note(ReplayCommandKind kind, int a = 0, int b = 0, int c = 0, Vector3 position = default, float value = 0f)
    {
        var rec = active;
        if (kind != ReplayCommandKind.Speed && World.HasCurrent)
            WaveRetry.Note(new ReplayCommand(World.Current.Time.FixedStepCount, kind, a, b, c, position, value));
        if (rec is null || Suppressed || WaveRetry.Busy || rec.stopped)
            return;
        rec.Recording.Commands.Add(new ReplayCommand(rec.world.Time.FixedStepCount - rec.origin, kind, a, b, c, position, value));
    }

    /// <summary>Notes a command for a tower, which a playback finds again by where it stands.</summary>
    public static void NoteTower(ReplayCommandKind kind, Unit tower, int a = 0) => Note(kind, a, 0, 0, tower.GetPos());

    /// <summary>Notes the player's retry of wave <paramref name="waveIdx"/>; it is no command of the level's history.</summary>
    internal static void NoteRetry(int waveIdx)
    {
        var rec = active;
        if (rec is null || Suppressed || rec.stopped)
            return;
        rec.Recording.Commands.Add(new ReplayCommand(rec.world.Time.FixedStepCount - rec.origin, ReplayCommandKind.Retry, waveIdx, 0, 0, default, 0f));
    }

    /// <summary>The platform's place among the scene's platforms (the same in every run of a level), or -1.</summary>
    public static int PlatformIndex(World world, BuildPlatform? platform)
    {
        if (platform is null)
            return -1;
        var list = platforms ??= new List<BuildPlatform>();
        list.Clear();
        world.FindObjectsOfType(list, includeInactive: true);
        var i = list.IndexOf(platform);
        list.Clear();
        return i;
    }

    /// <summary>The platform at <paramref name="index"/> among the scene's platforms, or none.</summary>
    public static BuildPlatform? PlatformAt(World world, int index)
    {
        if (index < 0)
            return null;
        var list = platforms ??= new List<BuildPlatform>();
        list.Clear();
        world.FindObjectsOfType(list, includeInactive: true);
        var p = index < list.Count ? list[index] : null;
        list.Clear();
        return p;
    }

    private void OnAfterStep(long step)
    {
        // A retry's replay goes over steps already recorded.
        if (WaveRetry.Busy)
            return;
        var at = step - origin;
        if (at % StateHash.Interval == 0)
            Recording.Checkpoints.Add(StateHash.Take(world, at));
        if (endAtGameOver && GameControl.IsGameOver())
        {
            End(at);
            lastRun = Recording;
        }
    }

    private void OnEndOfFrame()
    {
        if (WaveRetry.Busy)
            return;
        var scale = world.Time.TimeScale;
        if (scale == lastScale)
            return;
        lastScale = scale;
        Note(ReplayCommandKind.Speed, value: scale);
    }
}

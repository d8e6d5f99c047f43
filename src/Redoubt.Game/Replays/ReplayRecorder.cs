using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;

namespace Redoubt.Game.Replays;

/// <summary>
/// Writes down a game as it is played: every player command with the step it takes effect at,
/// changes of speed (0 is a pause), and the state hash every <see cref="StateHash.Interval"/>
/// steps. The game's command paths call <see cref="Note"/>; nothing is noted while a recording
/// plays back.
/// </summary>
public sealed class ReplayRecorder
{
    private static ReplayRecorder? active;

    [ThreadStatic]
    private static List<BuildPlatform>? platforms;

    private readonly World world;
    private float lastScale;

    private ReplayRecorder(World world, Recording recording)
    {
        this.world = world;
        Recording = recording;
        lastScale = world.Time.TimeScale;
        world.AfterGameStep += OnAfterStep;
        world.AddEndOfFrameHook(OnEndOfFrame);
    }

    public Recording Recording { get; }

    /// <summary>The recorder of the running game, if it is being recorded.</summary>
    public static ReplayRecorder? Active => active;

    /// <summary>True while a playback applies recorded commands: they are not noted again.</summary>
    internal static bool Suppressed { get; set; }

    /// <summary>Starts recording the game about to run in <paramref name="world"/>.</summary>
    public static ReplayRecorder Start(World world, int seed, int level, string difficulty, bool endless, bool freshStore)
    {
        active?.Stop();
        var rec = new Recording
        {
            ContentHash = Recording.CurrentContentHash,
            Seed = seed,
            Level = level,
            Difficulty = difficulty,
            Endless = endless,
            Store = freshStore ? "fresh" : "player",
        };
        active = new ReplayRecorder(world, rec);
        return active;
    }

    /// <summary>Ends the recording at the step the game has reached; answers it.</summary>
    public Recording Stop()
    {
        world.AfterGameStep -= OnAfterStep;
        world.RemoveEndOfFrameHook(OnEndOfFrame);
        Recording.EndStep = world.Time.FixedStepCount;
        if (active == this)
            active = null;
        return Recording;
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
        if (rec is null || Suppressed || WaveRetry.Busy)
            return;
        rec.Recording.Commands.Add(new ReplayCommand(rec.world.Time.FixedStepCount, kind, a, b, c, position, value));
    }

    /// <summary>Notes a command for a tower, which a playback finds again by where it stands.</summary>
    public static void NoteTower(ReplayCommandKind kind, Unit tower, int a = 0) => Note(kind, a, 0, 0, tower.GetPos());

    /// <summary>Notes the player's retry of wave <paramref name="waveIdx"/>; it is no command of the level's history.</summary>
    internal static void NoteRetry(int waveIdx)
    {
        var rec = active;
        if (rec is null || Suppressed)
            return;
        rec.Recording.Commands.Add(new ReplayCommand(rec.world.Time.FixedStepCount, ReplayCommandKind.Retry, waveIdx, 0, 0, default, 0f));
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
        if (step % StateHash.Interval == 0)
            Recording.Checkpoints.Add(StateHash.Take(world, step));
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

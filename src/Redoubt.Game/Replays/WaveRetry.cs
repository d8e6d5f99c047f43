using System.Diagnostics;
using System.Globalization;
using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.UI.FrontEnd;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Replays;

/// <summary>
/// Playing the current wave again from its start. The game is the same in fixed steps for the
/// same commands, so the moment a wave starts is kept as where it lies in the level's history:
/// the game step, and how many of the player's commands came before it. Retrying builds the
/// level again on the clock and random state it started with, then replays those commands step
/// by step behind the loading screen, as fast as the machine goes, until that moment comes
/// back: life, resources, towers, creeps on the field, shots in flight, effects, cooldowns,
/// the spawner and the random source are then what they were, because the same game made them.
/// Nothing is written to the save.
/// </summary>
/// <remarks>
/// The snapshot of a wave is taken at the end of its first game step: the step in which its
/// countdown ran out, or the one after the player's call that started it. Every command given
/// up to then belongs to it, so it is the same moment however the wave was called. Its first
/// creeps have just come out; creeps of earlier waves still on the field are part of it.
/// </remarks>
public static class WaveRetry
{
    /// <summary>Where a wave started: its index, the game step, and the commands given before it.</summary>
    public readonly record struct WaveStart(int WaveIndex, long Step, int CommandCount);

    private enum Phase
    {
        Idle,
        Requested,
        Rebuilt,
        CatchingUp,
    }

    /// <summary>Real time one frame may spend replaying before it lets the loading screen draw.</summary>
    private const double FrameBudgetSeconds = 0.05;

    private static readonly List<ReplayCommand> commands = new();
    private static readonly List<WaveStart> starts = new();
    private static readonly object holder = new();
    private static World? hooked;
    // The hooks, made once so hooking and unhooking allocate nothing.
    private static readonly Action endOfFrame = OnEndOfFrame;
    private static readonly Action<long> beforeStep = OnBeforeStep;
    private static readonly Action<long> afterStep = OnAfterStep;
    private static bool haveLevel;
    private static long levelStep;
    private static string levelScene = "";
    private static ulong levelRandom;
    private static int startedWave = -1;
    private static Phase phase;
    private static WaveStart target;
    private static int applied;
    private static bool soundWasOn;
    private static (System.Numerics.Vector3 Pivot, System.Numerics.Quaternion Turn, float Zoom)? view;
    private static readonly Stopwatch replayClock = new();

    static WaveRetry()
    {
        StaticState.Register(Reset);
    }

    /// <summary>Raised at the moment a wave's start is kept, with where it lies.</summary>
    public static event Action<WaveStart>? WaveStartKept;

    /// <summary>Raised when the level has been built again for a retry, before anything is replayed.</summary>
    public static event Action<World>? LevelRebuilt;

    /// <summary>Raised when a retried wave has been brought back and play goes on.</summary>
    public static event Action<WaveStart>? RetryDone;

    /// <summary>True from the moment a retry is asked for until play goes on.</summary>
    public static bool Busy => phase != Phase.Idle;

    /// <summary>The starts kept for the level being played, oldest first.</summary>
    public static IReadOnlyList<WaveStart> Starts => starts;

    /// <summary>The commands of the level's history so far (of the attempt that counts).</summary>
    public static IReadOnlyList<ReplayCommand> Commands => commands;

    /// <summary>Share of a retry's replay done, 0 to 1.</summary>
    public static float Progress { get; private set; }

    private static void Reset()
    {
        Unhook();
        commands.Clear();
        starts.Clear();
        haveLevel = false;
        levelStep = 0;
        levelScene = "";
        levelRandom = 0;
        startedWave = -1;
        phase = Phase.Idle;
        target = default;
        applied = 0;
        Progress = 0f;
        soundWasOn = false;
        view = null;
        WaveStartKept = null;
        LevelRebuilt = null;
        RetryDone = null;
    }

    // ---------------------------------------------------------------- keeping the history

    /// <summary>
    /// The play scene is about to be built. A new level starts a new history, kept from this
    /// moment's clock and random state; the level built for a retry keeps the one it replays.
    /// </summary>
    public static void OnLevelBuilding(World world)
    {
        Hook(world);
        if (phase == Phase.Requested)
            return;
        if (phase != Phase.Idle)
        {
            // Some other load took over halfway through a retry: that game is not replayed.
            Log.Warning("The level was loaded again while a wave was being retried; the retry is dropped.");
            EndRetry();
        }

        commands.Clear();
        starts.Clear();
        startedWave = -1;
        haveLevel = true;
        levelStep = world.Time.FixedStepCount;
        levelRandom = world.Random.State;

        // The campaign's play scene or a demonstration level's: the one a retry builds again.
        levelScene = world.Scenes.ActiveSceneName;
    }

    /// <summary>A player's command took effect now; a retry replays it at the same step.</summary>
    internal static void Note(in ReplayCommand command)
    {
        if (phase == Phase.Idle && haveLevel)
            commands.Add(command);
    }

    /// <summary>The spawn manager started wave <paramref name="waveIdx"/> (from 0).</summary>
    public static void OnWaveStarted(int waveIdx)
    {
        if (phase != Phase.Idle || !haveLevel || hooked is null)
            return;
        startedWave = waveIdx;
    }

    private static void Keep(WaveStart start)
    {
        // A wave started again after a retry replaces what was kept of it and of the waves after it.
        for (var i = starts.Count - 1; i >= 0; i--)
        {
            if (starts[i].WaveIndex >= start.WaveIndex)
                starts.RemoveAt(i);
        }

        starts.Add(start);
        WaveStartKept?.Invoke(start);
    }

    private static void OnAfterStep(long step)
    {
        if (startedWave < 0)
            return;
        var wave = startedWave;
        startedWave = -1;
        if (phase == Phase.Idle)
            Keep(new WaveStart(wave, step, commands.Count));
    }

    /// <summary>The start of the wave being played now, if one was kept.</summary>
    public static WaveStart? CurrentStart()
    {
        if (!haveLevel || SpawnManager.instance is null || starts.Count == 0)
            return null;
        var current = SpawnManager.GetCurrentWaveIndex();
        for (var i = starts.Count - 1; i >= 0; i--)
        {
            if (starts[i].WaveIndex == current)
                return starts[i];
        }

        return null;
    }

    /// <summary>Whether the current wave can be played again now: it has started and the game goes on.</summary>
    public static bool CanRetry() =>
        phase == Phase.Idle && GameControl.instance is not null && !GameControl.IsGameOver() && CurrentStart() is not null;

    // ---------------------------------------------------------------- retrying

    /// <summary>
    /// The player's retry: the current wave is played again from its start. Answers false, with
    /// a message, when there is nothing to retry.
    /// </summary>
    public static bool Retry()
    {
        if (!CanRetry() || CurrentStart() is not { } start)
        {
            GameControl.InvalidAction("还没有可以重试的波次");
            return false;
        }

        ReplayRecorder.NoteRetry(start.WaveIndex);
        Begin(start);
        return true;
    }

    /// <summary>A recording's retry of wave <paramref name="waveIdx"/>; false when the game has no start kept for it.</summary>
    internal static bool RetryFromRecording(int waveIdx)
    {
        if (phase != Phase.Idle || CurrentStart() is not { } start || start.WaveIndex != waveIdx)
            return false;
        Begin(start);
        return true;
    }

    private static void Begin(WaveStart start)
    {
        var world = hooked!;
        Log.Info($"Retrying wave-{start.WaveIndex} from step {start.Step}");
        target = start;
        applied = 0;
        Progress = 0f;
        phase = Phase.Requested;
        replayClock.Restart();
        TimeHold.Hold(holder);

        // The rest of this frame's steps would play on past the moment the player gave up on.
        world.CutFrameSteps();
        view = CameraControl.GetView();

        // Hundreds of shots and deaths are about to be replayed in a moment: none of them is heard,
        // and the loading screen (when the game has one) covers the level until the wave is back.
        soundWasOn = AudioManager.soundOn;
        AudioManager.soundOn = false;
        UILoadingScreen.ShowProgress(0f);
    }

    private static void OnEndOfFrame()
    {
        switch (phase)
        {
            case Phase.Requested:
                Rebuild();
                break;
            case Phase.Rebuilt:
                // The new scene's screens and managers have had their first frame, as they had
                // before the level's first step the first time; the replay starts now. The new
                // camera rig has set itself up too, and takes the view the player had.
                if (view is { } v)
                    CameraControl.SetView(v);
                phase = Phase.CatchingUp;
                CatchUp();
                break;
            case Phase.CatchingUp:
                CatchUp();
                break;
        }
    }

    private static void Rebuild()
    {
        var world = hooked!;
        if (!world.Scenes.IsRegistered(levelScene))
        {
            Log.Warning($"The level's scene \"{levelScene}\" is not known to this game; the wave is not retried.");
            EndRetry();
            return;
        }

        world.Time.RewindTo(levelStep);
        world.Random.Restore(levelRandom);
        world.Scenes.LoadScene(levelScene);

        phase = Phase.Rebuilt;
        LevelRebuilt?.Invoke(world);
    }

    private static void CatchUp()
    {
        var world = hooked!;
        if (GameControl.instance is null || SpawnManager.instance is null)
        {
            // The level went away under the replay (another scene was loaded): nothing to bring back.
            Log.Warning("The level was left while a wave was being retried; the retry is dropped.");
            EndRetry();
            return;
        }

        var started = Stopwatch.GetTimestamp();
        var total = Math.Max(1L, target.Step - levelStep);
        ReplayRecorder.Suppressed = true;
        try
        {
            while (world.Time.FixedStepCount < target.Step && Stopwatch.GetElapsedTime(started).TotalSeconds < FrameBudgetSeconds)
                world.RunGameSteps(1);

            if (world.Time.FixedStepCount < target.Step)
            {
                Progress = (float)((world.Time.FixedStepCount - levelStep) / (double)total);
                UILoadingScreen.ShowProgress(Progress);
                return;
            }

            // A command noted during the wave's first step itself (none is, in play today) comes
            // last, as it came then.
            while (applied < target.CommandCount && applied < commands.Count)
                ReplayPlayback.Apply(world, commands[applied++], applySpeed: false);
        }
        finally
        {
            ReplayRecorder.Suppressed = false;
        }

        if (world.Time.FixedStepCount != target.Step || SpawnManager.GetCurrentWaveIndex() != target.WaveIndex)
        {
            Log.Warning($"Retrying wave-{target.WaveIndex}: the replay reached wave-{SpawnManager.GetCurrentWaveIndex()} at step {world.Time.FixedStepCount}, not the wave's start at step {target.Step}.");
        }

        if (commands.Count > target.CommandCount)
            commands.RemoveRange(target.CommandCount, commands.Count - target.CommandCount);
        for (var i = starts.Count - 1; i >= 0; i--)
        {
            if (starts[i].WaveIndex > target.WaveIndex)
                starts.RemoveAt(i);
        }

        Progress = 1f;
        var done = target;
        EndRetry();
        replayClock.Stop();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Wave-{done.WaveIndex} retried: back at step {done.Step}, {done.Step - levelStep} steps replayed in {replayClock.Elapsed.TotalSeconds:0.00} s"));
        Vornel.PopupMessage(string.Create(CultureInfo.InvariantCulture, $"第 {done.WaveIndex + 1} 波重新开始"));
        RetryDone?.Invoke(done);
    }

    private static void OnBeforeStep(long step)
    {
        if (phase != Phase.CatchingUp)
            return;
        var limit = Math.Min(target.CommandCount, commands.Count);
        while (applied < limit && commands[applied].Step <= step)
            ReplayPlayback.Apply(hooked!, commands[applied++], applySpeed: false);
    }

    private static void EndRetry()
    {
        phase = Phase.Idle;
        AudioManager.soundOn = soundWasOn;
        UILoadingScreen.HideProgress();
        TimeHold.Release(holder);
    }

    // ---------------------------------------------------------------- the world's hooks

    private static void Hook(World world)
    {
        if (hooked == world)
            return;
        Unhook();
        hooked = world;
        world.AddEndOfFrameHook(endOfFrame);
        world.BeforeGameStep += beforeStep;
        world.AfterGameStep += afterStep;
    }

    private static void Unhook()
    {
        if (hooked is null)
            return;
        hooked.RemoveEndOfFrameHook(endOfFrame);
        hooked.BeforeGameStep -= beforeStep;
        hooked.AfterGameStep -= afterStep;
        hooked = null;
    }
}

using System.Globalization;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Replays;

/// <summary>
/// Plays a recording into a running level: applies each command before the step it was stamped
/// with, checks the state hash at every checkpoint, and stops at the first step whose hash
/// differs (<see cref="Mismatch"/>) or where the recorded game ended (<see cref="Finished"/>).
/// Steps count from the level's first step, as the recording's do.
/// </summary>
public sealed class ReplayPlayback
{
    private static ReplayPlayback? watching;

    private readonly World world;
    private readonly Recording recording;
    private readonly bool applySpeed;
    private readonly long origin;
    private int nextCommand;
    private int nextCheckpoint;

    // The recorded game ends only after its last retry, however far the attempts before it went.
    private readonly int lastRetry = -1;

    static ReplayPlayback()
    {
        StaticState.Register(static () => watching = null);
    }

    /// <summary>
    /// Starts playing <paramref name="recording"/> from the next step. With <paramref name="applySpeed"/>
    /// (a playback someone watches) the recorded speeds pace it, and the player's own commands
    /// are refused while it plays (see <see cref="Watching"/>).
    /// </summary>
    public ReplayPlayback(World world, Recording recording, bool applySpeed)
    {
        this.world = world;
        this.recording = recording;
        this.applySpeed = applySpeed;
        origin = LevelRun.StartStepOf(world);
        for (var i = 0; i < recording.Commands.Count; i++)
        {
            if (recording.Commands[i].Kind == ReplayCommandKind.Retry)
                lastRetry = i;
        }

        world.BeforeGameStep += OnBeforeStep;
        world.AfterGameStep += OnAfterStep;
        if (applySpeed)
            watching = this;
    }

    /// <summary>The playback being watched in the window, if one is: the game is the recording's, not the player's.</summary>
    public static ReplayPlayback? Watching => watching;

    /// <summary>
    /// True when a command about to take effect is the player's own during a watched playback:
    /// the recording alone plays the game then. Commands the playback applies are let through.
    /// </summary>
    public static bool RefusesPlayer => watching is not null && !ReplayRecorder.Suppressed;

    /// <summary>The recorded game has been played to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>The first difference found, in words; none while the game matches.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>Step of the first differing hash, or -1.</summary>
    public long MismatchStep { get; private set; } = -1;

    /// <summary>Checkpoints compared so far, all of them equal.</summary>
    public int CheckpointsMatched { get; private set; }

    /// <summary>Step at which the playback reached the recording's end, or -1.</summary>
    public long FinishedStep { get; private set; } = -1;

    public bool Stopped => Finished || Mismatch is not null;

    /// <summary>Stops following the game. A watched playback keeps refusing the player: the game shown is still the recording's.</summary>
    public void Detach()
    {
        world.BeforeGameStep -= OnBeforeStep;
        world.AfterGameStep -= OnAfterStep;
    }

    /// <summary>
    /// The content hash check, made before anything plays: a recording of other content cannot
    /// play the same game. Answers the message for a mismatch, or none.
    /// </summary>
    public static string? CheckContent(Recording recording, string currentHash) =>
        recording.ContentHash == currentHash
            ? null
            : $"The recording was made with other game content (content {Short(recording.ContentHash)}, this game has {Short(currentHash)}); it cannot be played back.";

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;

    private void OnBeforeStep(long worldStep)
    {
        if (Stopped || WaveRetry.Busy)
            return;
        var step = worldStep - origin;
        var cmds = recording.Commands;
        ReplayRecorder.Suppressed = true;
        try
        {
            // A retry waits for the end of the step it was given after (see OnAfterStep).
            while (nextCommand < cmds.Count && cmds[nextCommand].Step <= step && cmds[nextCommand].Kind != ReplayCommandKind.Retry)
                Apply(world, cmds[nextCommand++], applySpeed);
        }
        finally
        {
            ReplayRecorder.Suppressed = false;
        }
    }

    private void OnAfterStep(long worldStep)
    {
        if (Stopped || WaveRetry.Busy)
            return;
        var step = worldStep - origin;
        var cps = recording.Checkpoints;
        // A checkpoint whose step is not past the one before it is the first after a retry: it
        // belongs to the next attempt and waits for it.
        while (nextCheckpoint < cps.Count && cps[nextCheckpoint].Step < step
            && (nextCheckpoint == 0 || cps[nextCheckpoint].Step > cps[nextCheckpoint - 1].Step))
            nextCheckpoint++;
        if (nextCheckpoint < cps.Count && cps[nextCheckpoint].Step == step)
        {
            var want = cps[nextCheckpoint++];
            var now = StateHash.Take(world, step);
            if (now.Total != want.Total)
            {
                MismatchStep = step;
                var what = want.Differences(now);
                Mismatch = string.Create(CultureInfo.InvariantCulture,
                    $"The game left the recording at step {step} ({step * (double)GameTime.FixedStep:0.00} game s): {(what.Length > 0 ? what : "the state")} differs.");
                Log.Warning(Mismatch);
                return;
            }

            CheckpointsMatched++;
        }

        if (RetryDue(step))
            return;

        if (step >= recording.EndStep && nextCommand > lastRetry)
        {
            Finished = true;
            FinishedStep = step;
        }
    }

    /// <summary>
    /// A retry given after step <paramref name="step"/> starts now, before another step runs, as
    /// the player gave it on a paused game. Commands of the same moment listed before it belong
    /// to the attempt given up and are passed over.
    /// </summary>
    private bool RetryDue(long step)
    {
        var cmds = recording.Commands;
        var i = nextCommand;
        while (i < cmds.Count && cmds[i].Step <= step && cmds[i].Kind != ReplayCommandKind.Retry)
            i++;
        if (i >= cmds.Count || cmds[i].Step > step)
            return false;

        nextCommand = i + 1;
        var wave = cmds[i].A;
        if (!WaveRetry.RetryFromRecording(wave))
        {
            MismatchStep = step;
            Mismatch = string.Create(CultureInfo.InvariantCulture,
                $"The game left the recording at step {step} ({step * (double)GameTime.FixedStep:0.00} game s): the recording retries wave-{wave}, which this game is not playing.");
            Log.Warning(Mismatch);
        }

        return true;
    }

    /// <summary>Carries out one recorded command in <paramref name="world"/>, as the player gave it.</summary>
    internal static void Apply(World world, in ReplayCommand c, bool applySpeed)
    {
        switch (c.Kind)
        {
            case ReplayCommandKind.Build:
                var prefab = FindBuildable(c.A);
                if (prefab is null)
                {
                    Log.Warning($"Playback: no tower of kind {c.A} can be built here");
                    return;
                }

                TowerManager.BuildTower(prefab, ReplayRecorder.PlatformAt(world, c.B), c.C, true, c.Position);
                break;
            case ReplayCommandKind.Upgrade:
                // A player pays for an upgrade before starting it, as the tower panel does.
                var tower = FindTower(c.Position);
                if (tower is not null && RscManager.SpendRsc(tower.GetUpgradeCost(c.A)))
                    tower.Upgrade(c.A);
                break;
            case ReplayCommandKind.Sell:
                FindTower(c.Position)?.Sell();
                break;
            case ReplayCommandKind.TargetMode:
                FindTower(c.Position)?.CycleTargetMode();
                break;
            case ReplayCommandKind.Ability:
                AbilityManager.GetInstance()?._ActivateAbility(c.A, c.Position);
                break;
            case ReplayCommandKind.Spawn:
                SpawnManager.Spawn();
                break;
            case ReplayCommandKind.Speed:
                // Speed only paces a watched game; the steps are the same at any speed.
                if (applySpeed && c.Value > 0f)
                    world.Time.TimeScale = c.Value;
                break;
        }
    }

    private static UnitTower? FindBuildable(int prefabID)
    {
        var list = TowerManager.GetBuildableList();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].prefabID == prefabID)
                return list[i];
        }

        return null;
    }

    private static UnitTower? FindTower(Vector3 at)
    {
        var list = TowerManager.GetActiveTowerList();
        UnitTower? best = null;
        var bestDist = 0.01f;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not UnitTower t || t.Sold())
                continue;
            var d = Vector3.DistanceSquared(t.GetPos(), at);
            if (d <= bestDist)
            {
                best = t;
                bestDist = d;
            }
        }

        if (best is null)
            Log.Warning($"Playback: no tower stands at {at}");
        return best;
    }
}

/*
 * Starts waves, either through _Spawn or when the countdown in OnFixedStep runs out. Both routes
 * meet in SpawnNextWave, which picks the wave, withdraws readyToSpawn, stops the countdown and
 * runs SpawnWave as a routine. ReadyToSpawn later restarts the countdown and sets readyToSpawn
 * again, which _Spawn requires and the countdown does not check.
 */
using System.Collections;
using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Replays;

namespace Redoubt.Game.Waves;

public partial class SpawnManager
{
    // ---------------------------------------------------------------- calling waves

    /// <summary>The spawn button: starts the next wave, paying the early-call bonus during a countdown.</summary>
    public static void Spawn()
    {
        if (instance is null || ReplayPlayback.RefusesPlayer)
            return;
        // Noted before _Spawn decides, so a call it refuses is recorded too.
        ReplayRecorder.Note(ReplayCommandKind.Spawn);
        instance._Spawn();
    }

    public void _Spawn()
    {
        if (inert || GameControl.IsGameOver() || !readyToSpawn)
            return;

        if (GameControl.HasGameStarted())
        {
            if (spawnCDType == _SpawnCDType.None)
            {
                if (activeUnitList.Count > 0)
                    return;
            }
            else
            {
                if (!skippable)
                    return;
                PayEarlyCallBonus();
            }
        }

        SpawnNextWave();
    }

    // Whole seconds left only: calling with 7.9 s of a 15 s countdown left pays for 7.
    private void PayEarlyCallBonus()
    {
        // With maxSkipBonus 30 and waveInterval 15, 7.9 s left pays 30 / 15 * 7 = 14; a zero
        // interval pays nothing instead of dividing by zero.
        var bonus = waveInterval > 0f ? maxSkipBonus / waveInterval * MathF.Floor(timeToNextWave) : 0f;
        if (bonus <= 0f)
            return;
        bonusScratch.Clear();
        bonusScratch.Add(bonus);
        RscManager.MatchRscList(bonusScratch, 0f);
        RscManager.GainRsc(bonusScratch, RscManager._GainType.Generic);
    }

    private void SpawnNextWave()
    {
        if (!GameControl.HasGameStarted())
            GameControl.StartGame();
        if (spawning)
            return;

        var next = currentWaveIdx + 1;
        Wave? wave;
        if (endlessMode)
        {
            // Waves 0 and 1 exist from the first frame, so starting wave 0 adds wave 2; the list
            // stays two ahead and _OnFinalWave stays false.
            waveList.Add(generator.Generate(next + 2));
            wave = FindWave(next);
        }
        else
        {
            wave = next < waveList.Count ? waveList[next] : null;
        }

        if (wave is null)
        {
            Log.Warning("SpawnManager: there is no wave-" + next + " to start");
            return;
        }

        readyToSpawn = false;
        // OnFixedStep counts down only from a value above zero, so -1 stops it.
        SetTimeToNextWave(-1f);
        currentWaveIdx = next;

        StartRoutine(SpawnWave(wave));
        Vornel.OnNewWave(currentWaveIdx + 1);
        AudioManager.OnNewWave();
        WaveRetry.OnWaveStarted(currentWaveIdx);
    }

    private void StartSpawnCountDown(float duration)
    {
        SetTimeToNextWave(duration);
        Vornel.OnSpawnCountDown();
    }

    private IEnumerator ReadyToSpawn(float delay)
    {
        if (currentWaveIdx == waveList.Count)
            yield break;

        var current = CurrentWave();
        // Clearing the current wave ends the wait early, whatever delay is left.
        while (delay > 0f && (current is null || !current.IsCleared()))
        {
            yield return null;
            delay -= Time.DeltaTime;
        }

        StartSpawnCountDown(waveInterval);
        readyToSpawn = true;
        Vornel.OnEnableSpawn();
    }
}

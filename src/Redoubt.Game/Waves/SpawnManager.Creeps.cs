using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Waves;

public partial class SpawnManager
{
    // ---------------------------------------------------------------- creeps leaving and joining

    /// <summary>A creep left play: destroyed, or arrived at its destination (<paramref name="reachDest"/>).</summary>
    public static void CreepDestroyed(UnitCreep creep, bool reachDest) => instance?._CreepDestroyed(creep, reachDest);

    public void _CreepDestroyed(UnitCreep creep, bool reachDest)
    {
        RemoveLive(creep);

        if (!reachDest && !GameControl.IsGameOver())
            endlessScore = (int)Math.Clamp((long)endlessScore + (creep.rscGainOnDestroyed is { Count: > 0 } bounty ? bounty[0] : 0), 0, int.MaxValue);

        // A creep that no wave spawned (placed by hand) has no wave to account to.
        var wave = FindWave(creep.waveIdx);
        if (wave is null)
            return;

        if (reachDest)
            wave.clean = false;

        wave.activeUnitCount -= 1;
        if (!wave.CheckClear())
            return;
        if (wave.IsCleared())
        {
            Log.Warning("Error? Wave already cleared?");
            return;
        }

        OnWaveClear(wave);
    }

    private void OnWaveClear(Wave wave)
    {
        AudioManager.OnWaveCleared();
        wave.Cleared();
        Log.Info("Wave-" + wave.waveIdx + " cleared");

        if (endlessMode || !_OnFinalWave())
        {
            if (spawnCDType == _SpawnCDType.None)
            {
                StartRoutine(ReadyToSpawn(delayBeforeSpawnInterval));
            }
            else if (spawnCDType == _SpawnCDType.Cleared)
            {
                if (skippable)
                    StartRoutine(ReadyToSpawn(delayBeforeSpawnInterval));
                StartSpawnCountDown(waveInterval);
            }

            return;
        }

        for (var i = 0; i < waveList.Count; i++)
        {
            if (!waveList[i].IsCleared())
                return;
        }

        GameControl.EndGame();
    }

    /// <summary>A creep spawned by another creep joins play and counts in its parent's wave.</summary>
    public static void SubUnitSpawned(UnitCreep creep) => instance?._SubUnitSpawned(creep);

    public void _SubUnitSpawned(UnitCreep creep)
    {
        AddLive(creep);
        totalCreepCount += 1;
        creep.instanceID = totalCreepCount;

        var wave = FindWave(creep.waveIdx);
        if (wave is null)
            return;

        wave.activeUnitCount += 1;
        if (wave.IsCleared())
            Log.Warning("Spawning subwave for cleared wave?");
    }

    /// <summary>Marks wave <paramref name="waveIdx"/> as not clean: one of its creeps reached the destination.</summary>
    public static void ClearCleanWaveFlag(int waveIdx)
    {
        if (instance?.FindWave(waveIdx) is { } wave)
            wave.clean = false;
    }
}

using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Waves;

public partial class SpawnManager
{
    // ---------------------------------------------------------------- spawning

    private IEnumerator SpawnWave(Wave wave)
    {
        spawning = true;
        Log.Info("Spawning wave-" + wave.waveIdx);
        subSpawning = wave.subWaveList.Count;

        for (var i = 0; i < wave.subWaveList.Count; i++)
        {
            var sw = wave.subWaveList[i];
            if (sw?.prefab is null)
            {
                Log.Warning("Prefab for sub-wave is unassigned");
                subSpawning -= 1;
                continue;
            }

            if (sw.spawnCount < 0 || sw.spacing < 0f)
            {
                Log.Warning("Sub-wave " + i + " of wave-" + wave.waveIdx + " has a negative count or spacing (count "
                    + sw.spawnCount + ", spacing " + sw.spacing + "); it is skipped");
                subSpawning -= 1;
                continue;
            }

            StartRoutine(SpawnSubWave(sw, wave));
        }

        while (subSpawning > 0)
            yield return null;

        wave.spawned = true;

        // Without early calls the countdown is still what brings the next wave; the spawn
        // button stays refused (see _Spawn), so the player simply waits it out.
        if (spawnCDType == _SpawnCDType.Spawned && !_OnFinalWave())
            StartRoutine(ReadyToSpawn(delayBeforeSpawnInterval));

        Log.Info("Done spawning wave-" + wave.waveIdx);
        spawning = false;

        // A wave that spawned nothing (every group skipped or empty) has no last creep whose
        // departure would clear it; without this the level could never end.
        if (wave.CheckClear() && !wave.IsCleared())
            OnWaveClear(wave);
    }

    private IEnumerator SpawnSubWave(SubWave sw, Wave wave)
    {
        if (sw.HP <= 0f)
            sw.HP = 1f;
        if (sw.delay > 0f)
            yield return new WaitForSeconds(sw.delay);

        if (sw.path is null)
        {
            if (pathList.Count == 0)
            {
                Log.Warning("SpawnManager: wave-" + wave.waveIdx + " has a group without a path and the level has no start path; the group is skipped");
                subSpawning -= 1;
                yield break;
            }

            sw.path = pathList[Rand.Range(0, pathList.Count)];
        }

        // One wait reused for the whole group: the engine reads its length when it is yielded.
        var wait = new WaitForSeconds(0f);
        var template = sw.prefab!;
        var swarmCount = template.swarm && template.swarmCount > 1 ? template.swarmCount : 1;
        for (var i = 0; i < sw.spawnCount; i++)
        {
            var swarmWait = 0f;
            if (swarmCount > 1)
            {
                // The time the swarm actually took, not the sum of its waits: each wait ends on a
                // frame, and the next swarm must still start one spacing after this one.
                var swarmStart = Time.GameSeconds;
                for (var j = 0; j < swarmCount; j++)
                {
                    AddSpawned(SpawnUnit(template, wave.waveIdx, sw.path, sw, wave.HPMultiplier), wave);
                    wait.Seconds = template.swarmSpacing;
                    yield return wait;
                }

                swarmWait = (float)(Time.GameSeconds - swarmStart);
            }
            else
            {
                AddSpawned(SpawnUnit(template, wave.waveIdx, sw.path, sw, wave.HPMultiplier), wave);
            }

            if (i < sw.spawnCount - 1)
            {
                var left = sw.spacing - swarmWait;
                if (left > 0f)
                {
                    wait.Seconds = left;
                    yield return wait;
                }
                else
                {
                    yield return null;
                }
            }
        }

        subSpawning -= 1;
    }

    private void AddSpawned(UnitCreep? creep, Wave wave)
    {
        if (creep is null)
            return;
        AddLive(creep);
        wave.activeUnitCount += 1;
    }

    /// <summary>Takes a creep of <paramref name="template"/> from the pool at the start of <paramref name="path"/>, scaled for its wave and group.</summary>
    public UnitCreep? SpawnUnit(UnitCreep template, int waveIdx, Path path, SubWave sw, float hpMul)
    {
        var obj = ObjectPoolManager.Spawn(template.GameObject, path.GetSpawnPoint(), Quaternion.Identity, -1f);
        var creep = obj?.GetComponent<UnitCreep>();
        if (creep is null)
        {
            Log.Warning("SpawnManager: the pool gave no creep for template " + template.GameObject.Name);
            return null;
        }

        var sh = sw.SH * hpMul > 0f ? sw.SH * hpMul * GetHPMultiplier() : 0f;
        creep.SetSH(sh);
        creep.SetHP(sw.HP * hpMul * GetHPMultiplier());
        creep.Init(waveIdx, path, 0, 0, true, false, null, null);

        totalCreepCount += 1;
        creep.instanceID = totalCreepCount;
        return creep;
    }
}

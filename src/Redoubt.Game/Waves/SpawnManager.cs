using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Units;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Waves;

/// <summary>
/// Runs the waves of a level: starts the first wave when asked (or after a start timer),
/// counts down to each further wave, pays a bonus for calling a wave early, keeps the live
/// creeps that towers and abilities query by range, pays each wave once its last creep is
/// gone, and ends the level when every wave up to the last is cleared. In endless mode it
/// either plays the fixed list of 150 waves or draws waves from its generator without end.
/// </summary>
public class SpawnManager : Component
{
    public enum _SpawnCDType
    {
        Spawned = 0,
        Cleared = 1,
        None = 2,
    }

    public bool endlessMode;
    public _SpawnCDType spawnCDType = _SpawnCDType.Spawned;
    public bool skippable = true;
    public bool genWaveOnStart;
    public bool autoStart;
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float startTimer = 5f;
    public List<Path> pathList = new();
    public List<Wave> waveList = new();
    public int startingWaveIdx = -1;
    public int currentWaveIdx = -1;
    public float timeToNextWaveFull;
    public float timeToNextWave;
    public SpawnGenerator generator = new();
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float delayBeforeSpawnInterval = 15f;
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float waveInterval = 15f;
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float maxSkipBonus = 30f;
    [Bounds(0, ContentLimits.MaxFactor)]
    public float HPMultiplier = 1f;
    public List<Unit> activeUnitList = new();
    public int totalCreepCount;

    public static SpawnManager? instance;

    public bool readyToSpawn = true;
    public bool spawning;
    public int subSpawning;
    public float durationToSpawnAll;
    public int endlessScore;

    // A second manager in the scene, or one made for a level preview, never acts.
    private bool inert;
    private readonly List<float> bonusScratch = new();
    private static readonly List<Unit> NoUnits = new();

    static SpawnManager()
    {
        StaticState.Register(static () => instance = null);
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreate()
    {
        if (LevelPrefabList.previewMode)
        {
            inert = true;
            return;
        }

        if (instance is not null && instance != this && instance.IsAlive)
        {
            Log.Info("Error, there are multiple instance of SpawnManager in the scene");
            inert = true;
            return;
        }

        instance = this;
        if (GameControl.InEndlessMode())
        {
            waveList = EndlessWaveList.Build();
            waveInterval = EndlessWaveList.WaveInterval;
        }

        spawnCDType = _SpawnCDType.Spawned;
        activeUnitList = new List<Unit>();
    }

    protected override void OnDestroy()
    {
        // A manager of an unloaded scene must not answer for the next one.
        if (instance == this)
            instance = null;
    }

    /// <summary>Level set-up, called by the game controller after the paths are set up.</summary>
    public static void Init()
    {
        if (instance is null && World.HasCurrent)
        {
            var found = World.Current.FindObjectOfType<SpawnManager>();
            if (found is not null && !found.inert)
                instance = found;
        }

        instance?._Init();
    }

    public void _Init()
    {
        pathList = Path.GetAllStartingPath();
        for (var i = 0; i < waveList.Count; i++)
        {
            if (waveList[i] is null)
            {
                Log.Warning("SpawnManager: wave " + i + " of the wave list is empty; it is replaced by a wave without groups");
                waveList[i] = new Wave();
            }

            waveList[i].waveIdx = i;

            // A null group in designer data would trip every loop over the groups; drop it here.
            var groups = waveList[i].subWaveList ??= new List<SubWave>();
            for (var j = groups.Count - 1; j >= 0; j--)
            {
                if (groups[j] is null)
                {
                    Log.Warning("SpawnManager: sub-wave " + j + " of wave-" + i + " is empty; it is dropped");
                    groups.RemoveAt(j);
                }
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (inert)
            return;

        if (endlessMode)
        {
            waveList = new List<Wave> { generator.Generate(0), generator.Generate(1) };
        }
        else if (genWaveOnStart)
        {
            _GenerateWave();
        }

        if (autoStart)
            StartRoutine(AutoStartRoutine());
    }

    private IEnumerator AutoStartRoutine()
    {
        if (startTimer > 0f)
            yield return new WaitForSeconds(startTimer);
        if (!GameControl.HasGameStarted())
            _Spawn();
    }

    protected override void OnFixedStep()
    {
        if (inert || spawnCDType == _SpawnCDType.None || GameControl.IsGameOver())
            return;
        if (timeToNextWave > 0f)
        {
            timeToNextWave -= Time.FixedDeltaTime;
            if (timeToNextWave <= 0f)
                SpawnNextWave();
        }
    }

    // ---------------------------------------------------------------- static queries

    public static bool IsEndlessMode() => instance is not null && instance.endlessMode;

    public static int GetTotalWaveCount() => instance?.waveList.Count ?? 0;

    public static int GetCurrentWaveIndex() => instance?.currentWaveIdx ?? 0;

    /// <summary>Share of the countdown left; 0 before any countdown was set, rather than a division by zero.</summary>
    public static float GetTimeToNextWaveRatio() =>
        instance is null || instance.timeToNextWaveFull == 0f ? 0f : instance.timeToNextWave / instance.timeToNextWaveFull;

    public static float GetTimeToNextWave() => instance?.timeToNextWave ?? 0f;

    public static int GetEndlessScore() => instance?.endlessScore ?? 0;

    public static bool OnFinalWave() => instance is not null && instance._OnFinalWave();

    public bool _OnFinalWave() => currentWaveIdx >= waveList.Count - 1;

    public float GetHPMultiplier() => HPMultiplier * GameControl.GetDifficultyMultiplier();

    public void SetTimeToNextWave(float value)
    {
        timeToNextWave = value;
        timeToNextWaveFull = value;
    }

    // ---------------------------------------------------------------- the live-creep list

    public static List<Unit> GetActiveUnitList() => instance?.activeUnitList ?? NoUnits;

    public static void AddActiveUnit(Unit unit) => instance?.activeUnitList.Add(unit);

    public static void RemoveActiveUnit(Unit unit) => instance?.activeUnitList.Remove(unit);

    /// <summary>The live creeps of the group within <paramref name="range"/> of the unit, in live-list order.</summary>
    public static void GetUnitsWithinRange(Unit srcUnit, float range, Unit._TargetGroup tgtGroup, List<Unit> results) =>
        GetUnitsWithinRange(srcUnit.GetPos(), range, tgtGroup, results);

    public static void GetUnitsWithinRange(Vector3 pos, float range, Unit._TargetGroup tgtGroup, List<Unit> results)
    {
        if (instance is not null)
            UnitRangeQuery.Collect(instance.activeUnitList, pos, range, tgtGroup, results);
    }

    // ---------------------------------------------------------------- calling waves

    /// <summary>The spawn button: starts the next wave, paying the early-call bonus during a countdown.</summary>
    public static void Spawn() => instance?._Spawn();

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
        SetTimeToNextWave(-1f);
        currentWaveIdx = next;

        StartRoutine(SpawnWave(wave));
        Vornel.OnNewWave(currentWaveIdx + 1);
        AudioManager.OnNewWave();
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
        while (delay > 0f && (current is null || !current.IsCleared()))
        {
            yield return null;
            delay -= Time.DeltaTime;
        }

        StartSpawnCountDown(waveInterval);
        readyToSpawn = true;
        Vornel.OnEnableSpawn();
    }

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
        activeUnitList.Add(creep);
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

    // ---------------------------------------------------------------- creeps leaving and joining

    /// <summary>A creep left play: destroyed, or arrived at its destination (<paramref name="reachDest"/>).</summary>
    public static void CreepDestroyed(UnitCreep creep, bool reachDest) => instance?._CreepDestroyed(creep, reachDest);

    public void _CreepDestroyed(UnitCreep creep, bool reachDest)
    {
        activeUnitList.Remove(creep);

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
        activeUnitList.Add(creep);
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

    // ---------------------------------------------------------------- authoring aids

    public void GenerateWave() => _GenerateWave();

    private void _GenerateWave()
    {
        Log.Info("GenerateWave_________________");
        for (var i = 0; i < waveList.Count; i++)
            waveList[i] = generator.Generate(i);
    }

    public void UpdateGeneratorUnitList() => generator.UpdateUnitList();

    public float CalculateLevelDuration()
    {
        durationToSpawnAll = 0f;
        for (var i = 0; i < waveList.Count; i++)
            durationToSpawnAll += waveList[i].GetSubWaveDuration() + delayBeforeSpawnInterval;
        return durationToSpawnAll;
    }

    /// <summary>Puts the HP factor of every group of every wave back to 1.</summary>
    public void SetAllSubWaveHPOverrideTo(float value)
    {
        for (var i = 0; i < waveList.Count; i++)
        {
            var list = waveList[i].subWaveList;
            for (var j = 0; j < list.Count; j++)
                list[j].HP = 1f;
        }
    }

    // ---------------------------------------------------------------- lookups

    private Wave? CurrentWave() => FindWave(currentWaveIdx);

    /// <summary>The wave with index <paramref name="idx"/>: by position, or by its own index in generated endless play.</summary>
    private Wave? FindWave(int idx)
    {
        if (endlessMode)
        {
            for (var i = 0; i < waveList.Count; i++)
            {
                if (waveList[i].waveIdx == idx)
                    return waveList[i];
            }

            return null;
        }

        return idx >= 0 && idx < waveList.Count ? waveList[idx] : null;
    }
}

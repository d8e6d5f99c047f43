using System.Collections;
using System.Numerics;
using Redoubt.Engine;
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
public partial class SpawnManager : Component, ISimulated
{
    public enum _SpawnCDType
    {
        Spawned = 0,
        Cleared = 1,
        None = 2,
    }

    /// <summary>Waves are generated without end instead of read from waveList.</summary>
    public bool endlessMode;

    /// <summary>What starts the count to the next wave: a wave spawned, or a wave cleared.</summary>
    public _SpawnCDType spawnCDType = _SpawnCDType.Spawned;

    /// <summary>The player may call the next wave early (for a bonus).</summary>
    public bool skippable = true;

    /// <summary>Generates the wave list when the level starts instead of using the authored one.</summary>
    public bool genWaveOnStart;

    /// <summary>The first wave starts by itself after startTimer.</summary>
    public bool autoStart;

    /// <summary>Seconds before the first wave starts by itself.</summary>
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float startTimer = 5f;

    /// <summary>The paths waves may use; empty means every starting path of the level.</summary>
    public List<Path> pathList = new();

    /// <summary>The level’s waves, in order.</summary>
    public List<Wave> waveList = new();

    /// <summary>Wave to start from (a developer aid; −1 starts at the first). Not read by the game yet.</summary>
    public int startingWaveIdx = -1;

    [RuntimeState]
    public int currentWaveIdx = -1;

    [RuntimeState]
    public float timeToNextWaveFull;

    [RuntimeState]
    public float timeToNextWave;

    /// <summary>How endless or generated waves are made.</summary>
    public SpawnGenerator generator = new();

    /// <summary>Seconds after a wave before the next may be called.</summary>
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float delayBeforeSpawnInterval = 15f;

    /// <summary>Seconds between waves.</summary>
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float waveInterval = 15f;

    /// <summary>Bonus for calling a wave at once; less the less time was left.</summary>
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float maxSkipBonus = 30f;

    /// <summary>Factor on the HP of every creep of the level.</summary>
    [Bounds(0, ContentLimits.MaxFactor)]
    public float HPMultiplier = 1f;

    [RuntimeState]
    public List<Unit> activeUnitList = new();

    // The live creeps by place, for range queries.
    private UnitGrid? creepGrid;

    [RuntimeState]
    public int totalCreepCount;

    public static SpawnManager? instance;

    [RuntimeState]
    public bool readyToSpawn = true;

    [RuntimeState]
    public bool spawning;

    [RuntimeState]
    public int subSpawning;

    [RuntimeState]
    public float durationToSpawnAll;

    [RuntimeState]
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
            var groups = waveList[i].subWaveList;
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

        ReserveCreeps();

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

    public static void AddActiveUnit(Unit unit) => instance?.AddLive(unit);

    public static void RemoveActiveUnit(Unit unit) => instance?.RemoveLive(unit);

    private void AddLive(Unit unit)
    {
        var grid = UnitGrid.For(ref creepGrid, activeUnitList);
        activeUnitList.Add(unit);
        grid.Added(unit);
    }

    private void RemoveLive(Unit unit)
    {
        var grid = UnitGrid.For(ref creepGrid, activeUnitList);
        if (activeUnitList.Remove(unit))
            grid.Removed(unit);
    }

    /// <summary>The live creeps of the group within <paramref name="range"/> of the unit, in live-list order.</summary>
    public static void GetUnitsWithinRange(Unit srcUnit, float range, Unit._TargetGroup tgtGroup, List<Unit> results) =>
        GetUnitsWithinRange(srcUnit.GetPos(), range, tgtGroup, results);

    public static void GetUnitsWithinRange(Vector3 pos, float range, Unit._TargetGroup tgtGroup, List<Unit> results)
    {
        if (instance is not null)
            UnitGrid.For(ref instance.creepGrid, instance.activeUnitList).Collect(pos, range, tgtGroup, results);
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

using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Scenes;

/// <summary>
/// Counts what happens in a level from the outside, as a player watching it would: creeps
/// that appear, and whether each one left the field destroyed (no HP left) or by reaching the
/// destination; waves started; towers placed. Headless runs read their summary from it, and
/// tests check the game's own figures against it.
/// </summary>
public class LevelTally : Component
{
    private readonly List<UnitCreep> watched = new();
    private readonly NewUnitHandler onNewUnit;
    private readonly NewWaveHandler onNewWave;

    public int creepsSpawned;
    public int creepsDestroyed;
    public int creepsArrived;

    /// <summary>Life the creeps that arrived were to cost (their own figure, read as they appear).</summary>
    public int lifeCostOfArrivals;

    public int wavesStarted;

    public LevelTally()
    {
        onNewUnit = OnNewUnit;
        onNewWave = OnNewWave;
    }

    public int WavesStarted => wavesStarted;

    /// <summary>Waves whose creeps are all gone, counted by the spawn manager's own flags.</summary>
    public int WavesCleared => LevelQueries.WavesCleared();

    /// <summary>Creeps on the field now, as far as the tally has seen them.</summary>
    public int CreepsAlive => watched.Count;

    protected override void OnEnable()
    {
        Vornel.onNewUnitE += onNewUnit;
        Vornel.onNewWaveE += onNewWave;
    }

    protected override void OnDisable()
    {
        Vornel.onNewUnitE -= onNewUnit;
        Vornel.onNewWaveE -= onNewWave;
    }

    private void OnNewUnit(Unit unit)
    {
        if (unit is not UnitCreep creep || watched.Contains(creep))
            return;
        watched.Add(creep);
        creepsSpawned++;
    }

    private void OnNewWave(int wave)
    {
        if (wave > wavesStarted)
            wavesStarted = wave;
    }

    protected override void OnLateFrame()
    {
        for (var i = watched.Count - 1; i >= 0; i--)
        {
            var c = watched[i];
            if (LevelQueries.CreepOnField(c))
                continue;
            watched.RemoveAt(i);
            if (c.IsAlive && c.hp > 0f)
            {
                creepsArrived++;
                lifeCostOfArrivals += LevelQueries.LifeCost(c);
            }
            else
            {
                creepsDestroyed++;
            }
        }
    }

    /// <summary>The figures of the summary line as they stand now.</summary>
    public RunResult Result()
    {
        // Creeps gone during the last frame have not been sorted yet.
        OnLateFrame();
        var r = new RunResult
        {
            creepsSpawned = creepsSpawned,
            creepsDestroyed = creepsDestroyed,
            creepsArrived = creepsArrived,
            wavesCleared = WavesCleared,
            waveCount = LevelQueries.WaveCount(),
            life = GameControl.GetLife(),
            lifeLost = GameControl.instance?.lifeLost ?? 0,
            stars = GameControl.GetStarGained(),
            towersBuilt = LevelQueries.TowerCount(),
        };
        if (GameControl.IsGameOver())
            r.outcome = GameControl.HasPlayerWon() ? RunResult._Outcome.Won : RunResult._Outcome.Lost;
        if (RscManager.instance is not null)
            r.resources.AddRange(RscManager.GetResourceList());
        return r;
    }
}

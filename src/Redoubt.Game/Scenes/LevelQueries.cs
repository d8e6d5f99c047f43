using Redoubt.Game.Building;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Scenes;

/// <summary>
/// What the tally and the runner read about a running level, gathered in one place: the
/// waves, the creeps on the field and the towers built.
/// </summary>
public static class LevelQueries
{
    /// <summary>Waves of the level (0 before the spawn manager has any).</summary>
    public static int WaveCount() => SpawnManager.GetTotalWaveCount();

    /// <summary>Waves paid out as cleared.</summary>
    public static int WavesCleared()
    {
        var sm = SpawnManager.instance;
        if (sm is null)
            return 0;
        var n = 0;
        for (var i = 0; i < sm.waveList.Count; i++)
        {
            if (sm.waveList[i].IsCleared())
                n++;
        }

        return n;
    }

    /// <summary>Whether the creep is still walking the field (one that arrived or died is gone, then pooled).</summary>
    public static bool CreepOnField(UnitCreep creep) => creep.IsAlive && creep.GameObject.ActiveInHierarchy && !creep.IsGone();

    /// <summary>Life the creep costs when it reaches the destination.</summary>
    public static int LifeCost(UnitCreep creep) => creep.lifeLostOnDestination;

    public static int TowerCount() => TowerManager.instance?.activeTowerList.Count ?? 0;
}

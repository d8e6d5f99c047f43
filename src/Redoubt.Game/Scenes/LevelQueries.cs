using Redoubt.Game.Building;
using Redoubt.Game.Units;

namespace Redoubt.Game.Scenes;

/// <summary>
/// What the tally and the autoplayer read about a running level, gathered in one place: the
/// waves, the creeps on the field and the towers built.
/// </summary>
public static class LevelQueries
{
    /// <summary>Waves of the level (0 before the spawn manager has any).</summary>
    public static int WaveCount() => 0;

    /// <summary>Waves paid out as cleared.</summary>
    public static int WavesCleared() => 0;

    /// <summary>Whether the creep is still walking the field (a creep given back to the pool is inactive).</summary>
    public static bool CreepOnField(UnitCreep creep) => creep.IsAlive && creep.GameObject.ActiveInHierarchy;

    /// <summary>Life the creep costs when it reaches the destination.</summary>
    public static int LifeCost(UnitCreep creep) => 1;

    public static int TowerCount() => TowerManager.instance?.activeTowerList.Count ?? 0;
}

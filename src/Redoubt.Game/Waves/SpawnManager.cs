using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Waves;

/// <summary>Waves and spawning of a level; a shell until the waves subsystem fills it.</summary>
public class SpawnManager : Component
{
    /// <summary>Level set-up, called by the game controller after the paths are set up.</summary>
    public static void Init()
    {
    }

    // ---- The live-creep list and its range query, used by unit targeting and splash.
    public static SpawnManager? instance;

    public List<Unit> activeUnitList = new();

    static SpawnManager()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate() => instance ??= this;

    public static List<Unit> GetActiveUnitList() => instance?.activeUnitList ?? new List<Unit>();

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

    // ---- Creeps leaving play and sub-creeps joining it. Only the live-list bookkeeping is
    // here; the wave counts and rewards belong to the waves subsystem.

    /// <summary>A creep left play: destroyed, or arrived at its destination (<paramref name="reachDest"/>).</summary>
    public static void CreepDestroyed(UnitCreep creep, bool reachDest) => instance?.activeUnitList.Remove(creep);

    /// <summary>A creep spawned by another creep joins the live list.</summary>
    public static void SubUnitSpawned(UnitCreep creep)
    {
        if (instance is not null && !instance.activeUnitList.Contains(creep))
            instance.activeUnitList.Add(creep);
    }

    /// <summary>Marks wave <paramref name="waveIdx"/> as not clean: one of its creeps reached the destination.</summary>
    public static void ClearCleanWaveFlag(int waveIdx)
    {
    }
}

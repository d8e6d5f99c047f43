using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

/// <summary>Stand-in for the tower manager until the game-core branch is merged: the active towers and their range query.</summary>
public class TowerManager : Component
{
    public static TowerManager? instance;

    public List<Unit> activeTowerList = new();

    static TowerManager()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate() => instance ??= this;

    public static void GetUnitsWithinRange(Unit srcUnit, float range, List<Unit> results) =>
        GetUnitsWithinRange(srcUnit.GetPos(), range, results);

    public static void GetUnitsWithinRange(Vector3 pos, float range, List<Unit> results)
    {
        if (instance is not null)
            UnitRangeQuery.Collect(instance.activeTowerList, pos, range, Unit._TargetGroup.All, results);
    }
}

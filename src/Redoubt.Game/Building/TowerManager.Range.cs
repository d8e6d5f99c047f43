using System.Numerics;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

public partial class TowerManager
{
    /// <summary>The active towers within <paramref name="range"/> (plus their own radius) of the unit, in list order.</summary>
    public static void GetUnitsWithinRange(Unit srcUnit, float range, List<Unit> results) =>
        GetUnitsWithinRange(srcUnit.GetPos(), range, results);

    public static void GetUnitsWithinRange(Vector3 pos, float range, List<Unit> results)
    {
        if (instance is not null)
            UnitGrid.For(ref instance.towerGrid, instance.activeTowerList).Collect(pos, range, Unit._TargetGroup.All, results);
    }
}

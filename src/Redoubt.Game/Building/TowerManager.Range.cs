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
        if (instance is null)
            return;
        var list = instance.activeTowerList;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t is null || t.IsDestroyed())
                continue;
            if (Vector3.Distance(pos, t.GetPos()) < range + t.GetRadius())
                results.Add(t);
        }
    }
}

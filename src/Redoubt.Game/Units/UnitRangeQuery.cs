using System.Numerics;

namespace Redoubt.Game.Units;

/// <summary>
/// The range test the managers share: a unit is within range of a point when its distance is
/// less than the range plus its own radius. Fills a caller's list so scans allocate nothing.
/// </summary>
public static class UnitRangeQuery
{
    public static void Collect(List<Unit> source, Vector3 pos, float range, Unit._TargetGroup tgtGroup, List<Unit> results)
    {
        for (var i = 0; i < source.Count; i++)
        {
            var u = source[i];
            if (u is null || u.IsDestroyed())
                continue;
            if (tgtGroup == Unit._TargetGroup.Air && !u.IsFlying())
                continue;
            if (tgtGroup == Unit._TargetGroup.Ground && u.IsFlying())
                continue;
            if (Vector3.Distance(pos, u.GetPos()) < range + u.GetRadius())
                results.Add(u);
        }
    }
}

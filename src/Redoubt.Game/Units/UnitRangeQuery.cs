using System.Numerics;
using System.Runtime.CompilerServices;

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
            if (u is not null && Takes(u, pos, range, tgtGroup))
                results.Add(u);
        }
    }

    /// <summary>
    /// Whether <paramref name="u"/> answers a query: alive, of the group, and within range. The
    /// distance goes first, as it turns most units away without a look at their object's state.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Takes(Unit u, Vector3 pos, float range, Unit._TargetGroup tgtGroup)
    {
        if (!(Vector3.Distance(pos, u.GetPos()) < range + u.unitRadius))
            return false;
        if (u.IsDestroyed())
            return false;
        if (tgtGroup == Unit._TargetGroup.Air)
            return u.IsFlying();
        if (tgtGroup == Unit._TargetGroup.Ground)
            return !u.IsFlying();
        return true;
    }
}

using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Waves;

/// <summary>Stand-in for the spawn manager until the game-core branch is merged.</summary>
public class SpawnManager : Component
{
    public static void GetUnitsWithinRange(Unit srcUnit, float range, Unit._TargetGroup tgtGroup, List<Unit> results)
    {
    }

    public static void GetUnitsWithinRange(Vector3 pos, float range, Unit._TargetGroup tgtGroup, List<Unit> results)
    {
    }
}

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

    public static void GetUnitsWithinRange(Unit srcUnit, float range, Unit._TargetGroup tgtGroup, List<Unit> results)
    {
    }

    public static void GetUnitsWithinRange(Vector3 pos, float range, Unit._TargetGroup tgtGroup, List<Unit> results)
    {
    }
}

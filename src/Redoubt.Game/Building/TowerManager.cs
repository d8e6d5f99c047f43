using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

/// <summary>Stand-in for the tower manager until the game-core branch is merged.</summary>
public class TowerManager : Component
{
    public static void GetUnitsWithinRange(Unit srcUnit, float range, List<Unit> results)
    {
    }
}

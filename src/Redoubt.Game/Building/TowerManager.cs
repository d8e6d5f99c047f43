using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Building;

/// <summary>The buildable towers and the towers built in a level; a shell until the building subsystem fills it.</summary>
public class TowerManager : Component
{
    /// <summary>Level set-up, called by the game controller when the play scene starts.</summary>
    public static void Init()
    {
    }

    public static void GetUnitsWithinRange(Unit srcUnit, float range, List<Unit> results)
    {
    }
}

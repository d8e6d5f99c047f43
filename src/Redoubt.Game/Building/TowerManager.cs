using System.Numerics;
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

    // ---- The active towers and their range query, used by creeps looking for a target.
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

    /// <summary>The resource bonus towers around <paramref name="pos"/> add to a creep's bounty (none until resource-buff towers exist).</summary>
    public static float GetOnDestroyResourceBuff(Vector3 pos) => 0f;
}

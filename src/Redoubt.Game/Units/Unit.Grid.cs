using Redoubt.Engine;

namespace Redoubt.Game.Units;

public partial class Unit : ITransformListener
{
    // Where the unit stands in the range-query grid of its live list, and its arrival there.
    internal UnitGrid? grid;
    internal int gridCell = -1;
    internal Unit? gridNext;
    internal Unit? gridPrev;
    internal long gridOrder;

    // The box of the cell the unit was put in: while it stays inside, a move needs no work.
    internal float gridMinX;
    internal float gridMaxX;
    internal float gridMinZ;
    internal float gridMaxZ;

    /// <summary>Wherever the unit is moved from, its grid learns of it at once.</summary>
    void ITransformListener.OnTransformMoved(Transform transform)
    {
        if (grid is null)
            return;
        var p = transform.Position;
        if (p.X >= gridMinX && p.X < gridMaxX && p.Z >= gridMinZ && p.Z < gridMaxZ)
            return;
        UnitGrid.Moved(this);
    }
}

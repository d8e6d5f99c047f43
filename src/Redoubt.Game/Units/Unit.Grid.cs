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

    /// <summary>Wherever the unit is moved from, its grid learns of it at once.</summary>
    void ITransformListener.OnTransformChanged(Transform transform) => UnitGrid.Moved(this);
}

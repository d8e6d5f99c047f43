using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Paths;

/// <summary>
/// One cell of a build platform: where creeps may walk, where towers may stand, which tower
/// stands there, and which cells it connects to. Also carries the A* search's scratch fields.
/// </summary>
public sealed class NodeTD
{
    public int ID;
    public Vector3 pos;
    public NodeTD[] neighbourNode = Array.Empty<NodeTD>();
    public float[] neighbourCost = Array.Empty<float>();
    public NodeTD? parent;
    public bool walkable = true;
    public float scoreG;
    public float scoreH;
    public float scoreF;
    public bool blockedForTower;
    public UnitTower? occupiedTower;

    // What the last search over this node's grid made of it (reached, open or closed, told
    // by that search's stamp), which end its H was measured to, its open-list slot and its
    // place in the heap.
    internal int mark;
    internal int hEpoch;
    internal Vector3 hPos;
    internal int openSlot;

    public NodeTD(int id, Vector3 position)
    {
        ID = id;
        pos = position;
    }

    public bool IsWalkable() => walkable;

    public void SetWalkable(bool value) => walkable = value;

    public bool IsBlockedForTower() => !walkable || blockedForTower;

    public void SetBlockedForTower(bool value) => blockedForTower = value;

    public bool IsOccupied() => occupiedTower is not null;

    /// <summary>Creeps cannot cross it: no ground here, or a tower that is not a mine (mines lie flat).</summary>
    public bool IsBlocked() => !walkable || (occupiedTower is not null && !occupiedTower.IsMine());

    public UnitTower? GetTower() => occupiedTower;

    public void SetTower(UnitTower tower)
    {
        if (occupiedTower is not null)
            Log.Warning("Node has been occupied!");
        occupiedTower = tower;
    }

    public void ClearTower() => occupiedTower = null;

    public Vector3 GetPos() => pos;

    public void SetNeighbour(List<NodeTD> nodes, List<float> costs)
    {
        neighbourNode = nodes.ToArray();
        neighbourCost = costs.ToArray();
    }

    public override string ToString() => $"node {ID} {pos}";
}

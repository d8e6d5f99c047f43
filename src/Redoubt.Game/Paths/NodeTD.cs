using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Paths;

/// <summary>
/// One cell of a build platform: where creeps may walk, where towers may stand, which tower
/// stands there, and which cells it connects to. Also carries the A* search's scratch fields.
/// </summary>
public class NodeTD
{
    /// <summary>Search bookkeeping of a node.</summary>
    public enum _ListStateTD
    {
        Unassigned = 0,
        Open = 1,
        Close = 2,
    }

    public int ID;
    public Vector3 pos;
    public NodeTD[] neighbourNode = Array.Empty<NodeTD>();
    public float[] neighbourCost = Array.Empty<float>();
    public NodeTD? parent;
    public bool walkable = true;
    public float scoreG;
    public float scoreH;
    public float scoreF;
    public _ListStateTD listState = _ListStateTD.Unassigned;
    public float tempScoreG;
    public bool blockedForTower;
    public UnitTower? occupiedTower;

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

    /// <summary>Scores the neighbours of this node as the search reaches it (the expansion step).</summary>
    public void ProcessNeighbour(NodeTD end)
    {
        for (var k = 0; k < neighbourNode.Length; k++)
        {
            var n = neighbourNode[k];
            var w = neighbourCost[k];
            switch (n.listState)
            {
                case _ListStateTD.Unassigned:
                    // Blocked neighbours get scored too; the search simply never opens them.
                    n.scoreG = scoreG + w;
                    n.scoreH = Vector3.Distance(n.pos, end.pos);
                    n.UpdateScoreF();
                    n.parent = this;
                    break;
                case _ListStateTD.Open:
                    tempScoreG = scoreG + w;
                    if (tempScoreG < n.scoreG)
                    {
                        n.parent = this;
                        n.scoreG = tempScoreG;
                        n.UpdateScoreF();
                    }

                    break;
            }
        }
    }

    public void UpdateScoreF() => scoreF = scoreG + scoreH;

    public override string ToString() => $"node {ID} {pos}";
}

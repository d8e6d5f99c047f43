/*
 * Finds the cheapest route between two nodes with A* and returns it as positions from start to
 * end, or as an empty list if there is none. Each round closes the current node, scores its
 * neighbours, opens the free ones and takes the open node with the lowest scoreF. Open state and
 * parents live in a State made for each search, while scores are written to the nodes themselves
 * and stay there. The order of slots decides ties, so it is part of the result.
 */
using System.Numerics;
using Redoubt.Game.Paths;

namespace Redoubt.Game.Tests.Paths;

/// <summary>
/// The route search as it was before the heap: a linear scan of the open slots for the lowest
/// score, and a reset of the whole grid after each search. Kept word for word (its per-node
/// flags moved into side tables) as the oracle the faster search must match path for path,
/// including the score fields it leaves on the nodes, which a later search starting there reads.
/// </summary>
internal static class LinearScanAStar
{
    private enum ListState
    {
        Unassigned = 0,
        Open = 1,
        Close = 2,
    }

    private sealed class State
    {
        /// <summary>
        /// Keys compare by reference, so each node object has its own entry whatever equality its
        /// type defines.
        /// </summary>
        public readonly Dictionary<NodeTD, ListState> list = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<NodeTD, NodeTD?> parent = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// A node without an entry counts as unassigned, so a fresh State stands in for resetting
        /// the grid.
        /// </summary>
        public ListState Of(NodeTD n) => list.TryGetValue(n, out var s) ? s : ListState.Unassigned;

        public NodeTD? ParentOf(NodeTD n) => parent.TryGetValue(n, out var p) ? p : null;
    }

    public static List<Vector3> Search(NodeTD startN, NodeTD endN, NodeTD[] graph, NodeTD? blockN, bool smoothing)
    {
        var route = new List<Vector3>();
        if (startN.IsBlocked())
            return route;

        // The old value is kept so that a node that was already unwalkable is not opened up at the
        // end. The start was tested before this, so a search may still leave from blockN itself.
        var blockWasWalkable = blockN is not null && blockN.walkable;
        if (blockN is not null)
            blockN.walkable = false;

        var st = new State();
        var slots = new List<NodeTD?>();
        // Emptied slots are refilled in the order they were freed. Another order would change
        // which of two equal nodes is found first, and so the path.
        var freed = new Queue<int>();
        var found = false;
        var current = startN;
        while (true)
        {
            if (current == endN)
            {
                found = true;
                break;
            }

            st.list[current] = ListState.Close;
            // Scoring has to come before opening: a node already marked open would be compared
            // with a stale scoreG and might get no parent.
            ProcessNeighbour(st, current, endN);
            foreach (var n in current.neighbourNode)
            {
                // A blocked neighbour is scored but never opened, so a blocked end is simply never
                // reached.
                if (st.Of(n) == ListState.Unassigned && !n.IsBlocked())
                {
                    st.list[n] = ListState.Open;
                    if (freed.Count > 0)
                        slots[freed.Dequeue()] = n;
                    else
                        slots.Add(n);
                }
            }

            var best = -1;
            var bestF = 0f;
            for (var i = 0; i < slots.Count; i++)
            {
                var n = slots[i];
                if (n is null)
                    continue;
                // The strict comparison keeps the lowest slot among equal scores.
                if (best < 0 || n.scoreF < bestF)
                {
                    best = i;
                    bestF = n.scoreF;
                }
            }

            if (best < 0)
                break;
            current = slots[best]!;
            slots[best] = null;
            freed.Enqueue(best);
        }

        if (found)
        {
            var nodes = new List<NodeTD>();
            // The chain runs from end to start, so smoothing sees it in that order and the loop
            // below turns it round. If start and end are the same node, the route has one point.
            for (NodeTD? n = endN; n is not null; n = n == startN ? null : st.ParentOf(n))
                nodes.Add(n);
            if (smoothing)
                AStar.PathSmoothing(nodes);
            for (var i = nodes.Count - 1; i >= 0; i--)
                route.Add(nodes[i].pos);
        }

        if (blockN is not null)
            blockN.walkable = blockWasWalkable;
        return route;
    }

    private static void ProcessNeighbour(State st, NodeTD self, NodeTD end)
    {
        for (var k = 0; k < self.neighbourNode.Length; k++)
        {
            var n = self.neighbourNode[k];
            var w = self.neighbourCost[k];
            switch (st.Of(n))
            {
                case ListState.Unassigned:
                    // The start's scoreG is not cleared, so a leftover 3 with a link cost of 1
                    // gives 4. The same amount is added along every route, which leaves their
                    // order alone apart from rounding.
                    n.scoreG = self.scoreG + w;
                    n.scoreH = Vector3.Distance(n.pos, end.pos);
                    n.scoreF = n.scoreG + n.scoreH;
                    st.parent[n] = self;
                    break;
                case ListState.Open:
                    var tempScoreG = self.scoreG + w;
                    // A cheaper way in replaces the parent: 4 beats a stored 5. scoreH stays, as
                    // the end has not moved, and closed nodes match no case and keep their scores.
                    if (tempScoreG < n.scoreG)
                    {
                        st.parent[n] = self;
                        n.scoreG = tempScoreG;
                        n.scoreF = n.scoreG + n.scoreH;
                    }

                    break;
            }
        }
    }
}

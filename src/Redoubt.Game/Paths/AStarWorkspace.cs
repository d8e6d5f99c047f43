using System.Numerics;

namespace Redoubt.Game.Paths;

/// <summary>
/// The search's working storage for one grid, kept between searches so that a search
/// (and every build check, which is a search) allocates nothing: the open list as a binary
/// heap, the slot bookkeeping that breaks ties, and the grid's search number.
/// </summary>
internal sealed class AStarWorkspace
{
    /// <summary>One open node in the heap, with the key it is ordered by kept beside it.</summary>
    private struct Entry
    {
        /// <summary>F and slot in one number: comparing keys compares F, then slot.</summary>
        public ulong key;
        public NodeTD node;
    }

    /// <summary>Open nodes, a four-way min-heap on (F, slot): shallower than a binary one.</summary>
    private Entry[] heap;
    private int heapCount;

    /// <summary>Slots of the open list handed out so far in this search.</summary>
    private int slotCount;

    /// <summary>Slots given back by taken nodes, oldest first; a new node reuses the oldest.</summary>
    private int[] freed;
    private int freedHead;
    private int freedTail;

    /// <summary>The number of the search under way; nodes stamped with it were reached by it.</summary>
    private int generation;

    public readonly List<NodeTD> routeNodes = new();
    public readonly List<NodeTD> shared = new();

    // The last search made inside a re-route (see AStar.Reroute): its ends, its test node, its
    // number and its answer, so the same search asked again at once is answered from here.
    public readonly List<Vector3> lastRoute = new();
    public NodeTD? lastStart;
    public NodeTD? lastEnd;
    public NodeTD? lastBlock;
    public int lastGeneration = -1;
    public int lastScope;
    public bool lastFound;

    /// <summary>The number of the last search begun over this grid.</summary>
    public int Generation => generation;

    public AStarWorkspace(int nodeCount)
    {
        var n = Math.Max(1, nodeCount);
        heap = new Entry[n];
        freed = new int[n];
    }

    /// <summary>Starts a search over <paramref name="graph"/> and answers its number.</summary>
    public int Begin(NodeTD[] graph)
    {
        Array.Clear(heap, 0, heapCount);
        heapCount = 0;
        slotCount = 0;
        freedHead = 0;
        freedTail = 0;
        routeNodes.Clear();
        if (generation == int.MaxValue)
        {
            // Once in two billion searches the numbers start over, and old stamps must go.
            for (var i = 0; i < graph.Length; i++)
                graph[i].openGen = graph[i].closeGen = graph[i].hGen = 0;
            generation = 0;
        }

        return ++generation;
    }

    /// <summary>Adds a newly opened node, in the oldest freed slot, else in the next fresh one.</summary>
    public void Open(NodeTD node)
    {
        var slot = freedHead < freedTail ? freed[freedHead++] : slotCount++;
        node.openSlot = slot;
        if (heapCount == heap.Length)
        {
            // Only a graph whose links reach outside its own array gets here.
            Array.Resize(ref heap, heap.Length * 2);
            Array.Resize(ref freed, freed.Length * 2);
        }

        SiftUp(heapCount++, Key(node.scoreF, slot), node);
    }

    /// <summary>Moves an open node up after its F went down.</summary>
    public void Raise(NodeTD node) => SiftUp(node.heapIndex, Key(node.scoreF, node.openSlot), node);

    /// <summary>Takes the open node with the lowest F (the lowest slot on ties), or null when none is open.</summary>
    public NodeTD? TakeBest()
    {
        if (heapCount == 0)
            return null;
        var chosen = heap[0].node;
        var last = heap[--heapCount];
        heap[heapCount].node = null!;
        if (heapCount > 0)
            SiftDown(last);

        if (freedTail == freed.Length)
            Array.Resize(ref freed, freed.Length * 2);
        freed[freedTail++] = chosen.openSlot;
        return chosen;
    }

    /// <summary>
    /// The heap key of F and slot: F's bits turned so that they order as the numbers do (both
    /// zeros alike, as the comparison of floats has it), the slot below them.
    /// </summary>
    internal static ulong Key(float f, int slot)
    {
        uint ordered;
        if (f == 0f)
        {
            ordered = 0x8000_0000u;
        }
        else
        {
            var bits = BitConverter.SingleToUInt32Bits(f);
            ordered = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        }

        return ((ulong)ordered << 32) | (uint)slot;
    }

    private void SiftUp(int i, ulong key, NodeTD node)
    {
        var h = heap;
        while (i > 0)
        {
            var up = (i - 1) >> 2;
            ref var parent = ref h[up];
            if (key >= parent.key)
                break;
            h[i] = parent;
            parent.node.heapIndex = i;
            i = up;
        }

        ref var e = ref h[i];
        e.key = key;
        e.node = node;
        node.heapIndex = i;
    }

    /// <summary>Puts <paramref name="item"/> in at the root and lets it sink to its place.</summary>
    private void SiftDown(Entry item)
    {
        var h = heap;
        var count = heapCount;
        var i = 0;
        while (true)
        {
            // The least of up to four children.
            var first = (4 * i) + 1;
            if (first >= count)
                break;
            var child = first;
            var least = h[first].key;
            var end = Math.Min(first + 4, count);
            for (var k = first + 1; k < end; k++)
            {
                if (h[k].key < least)
                {
                    least = h[k].key;
                    child = k;
                }
            }

            if (least >= item.key)
                break;
            ref var c = ref h[child];
            h[i] = c;
            c.node.heapIndex = i;
            i = child;
        }

        h[i] = item;
        item.node.heapIndex = i;
    }
}

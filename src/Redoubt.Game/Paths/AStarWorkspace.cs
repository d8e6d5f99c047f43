namespace Redoubt.Game.Paths;

/// <summary>
/// The search's working storage for one grid, kept between searches so that a search
/// (and every build check, which is a search) allocates nothing: the open list as a binary
/// heap, the slot bookkeeping that breaks ties, and the grid's search number.
/// </summary>
internal sealed class AStarWorkspace
{
    /// <summary>Open nodes, a min-heap on (F, slot).</summary>
    private NodeTD[] heap;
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

    public AStarWorkspace(int nodeCount)
    {
        var n = Math.Max(1, nodeCount);
        heap = new NodeTD[n];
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
        node.openSlot = freedHead < freedTail ? freed[freedHead++] : slotCount++;
        if (heapCount == heap.Length)
        {
            // Only a graph whose links reach outside its own array gets here.
            Array.Resize(ref heap, heap.Length * 2);
            Array.Resize(ref freed, freed.Length * 2);
        }

        node.heapIndex = heapCount;
        heap[heapCount++] = node;
        SiftUp(node.heapIndex);
    }

    /// <summary>Moves an open node up after its F went down.</summary>
    public void Raise(NodeTD node) => SiftUp(node.heapIndex);

    /// <summary>Takes the open node with the lowest F (the lowest slot on ties), or null when none is open.</summary>
    public NodeTD? TakeBest()
    {
        if (heapCount == 0)
            return null;
        var chosen = heap[0];
        var last = heap[--heapCount];
        heap[heapCount] = null!;
        if (heapCount > 0)
        {
            heap[0] = last;
            last.heapIndex = 0;
            SiftDown(0);
        }

        if (freedTail == freed.Length)
            Array.Resize(ref freed, freed.Length * 2);
        freed[freedTail++] = chosen.openSlot;
        return chosen;
    }

    private static bool Before(NodeTD a, NodeTD b) =>
        a.scoreF < b.scoreF || (a.scoreF == b.scoreF && a.openSlot < b.openSlot);

    private void SiftUp(int i)
    {
        var node = heap[i];
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            var parent = heap[up];
            if (!Before(node, parent))
                break;
            heap[i] = parent;
            parent.heapIndex = i;
            i = up;
        }

        heap[i] = node;
        node.heapIndex = i;
    }

    private void SiftDown(int i)
    {
        var node = heap[i];
        var half = heapCount >> 1;
        while (i < half)
        {
            var child = (2 * i) + 1;
            var right = child + 1;
            if (right < heapCount && Before(heap[right], heap[child]))
                child = right;
            if (!Before(heap[child], node))
                break;
            heap[i] = heap[child];
            heap[i].heapIndex = i;
            i = child;
        }

        heap[i] = node;
        node.heapIndex = i;
    }
}

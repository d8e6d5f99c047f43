using System.Numerics;
using System.Runtime.CompilerServices;

namespace Redoubt.Game.Paths;

/// <summary>
/// The search's working storage for one grid, kept between searches so that a search
/// (and every build check, which is a search) allocates nothing: the open list as a heap of
/// plain numbers, the slot bookkeeping that breaks ties, and the grid's search stamp.
/// </summary>
/// <remarks>
/// Every search takes a new stamp, a multiple of four; a node it reaches is marked with the stamp
/// plus <see cref="Reached"/>, <see cref="Opened"/> or <see cref="Closed"/>, so a mark left by an
/// earlier search reads as untouched and nothing needs resetting between searches.
/// </remarks>
internal sealed class AStarWorkspace
{
    /// <summary>Scored but blocked, so never opened: its H is known, it is scored again on every touch.</summary>
    private const int Reached = 1;

    /// <summary>In the open list.</summary>
    private const int Opened = 2;

    /// <summary>Taken from the open list (or the start), done with.</summary>
    private const int Closed = 3;

    /// <summary>
    /// Open nodes as keys in a four-way min-heap: F's bits above, the node's slot below, so that
    /// comparing keys compares F, then slot. Slots are unique among open nodes, so every key is,
    /// and the heap holds plain numbers: moving them costs the collector nothing.
    /// </summary>
    private ulong[] heap;
    private int heapCount;

    /// <summary>Per slot: where its key stands in the heap, and its node.</summary>
    private int[] heapPos;
    private NodeTD[] slotNode;

    /// <summary>Slots of the open list handed out so far in this search.</summary>
    private int slotCount;

    /// <summary>Slots given back by taken nodes, oldest first; a new node reuses the oldest.</summary>
    private int[] freed;
    private int freedHead;
    private int freedTail;

    /// <summary>Nodes opened in this search: no array above fills before this reaches its length.</summary>
    private int openedCount;

    /// <summary>The stamp of the search under way.</summary>
    private int stamp;

    // The end the nodes' H values were last measured to, where it stood, and the number given
    // to that measuring (see HeuristicEpoch).
    private NodeTD? hEnd;
    private Vector3 hEndPos;
    private int hEpoch;

    // A route's points as its parent chain gives them, end first.
    private Vector3[] points = new Vector3[16];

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
    public int Generation => stamp;

    public AStarWorkspace(NodeTD[] graph)
    {
        var n = Math.Max(1, graph.Length);
        heap = new ulong[n];
        heapPos = new int[n];
        slotNode = new NodeTD[n];
        freed = new int[n];

        // Marks left by a workspace this grid had before (the searches of an earlier run) must
        // not read as this one's.
        ClearMarks(graph);
    }

    /// <summary>
    /// The search from <paramref name="start"/> to <paramref name="end"/> over the grid, leaving
    /// parents and scores on the nodes it reached: whether <paramref name="end"/> was reached.
    /// </summary>
    /// <remarks>
    /// A node not reached before is scored even when blocked (the search simply never opens
    /// it), as a later search starting there reads the score it was left with. The start's own
    /// G is the one it holds.
    /// </remarks>
    // Compiled optimised from the first call, as are the heap's two sifts: searches come in bursts
    // (a build re-routes a whole crowd at once), and the runtime would otherwise run the first
    // hundred builds of a level through its slow first-pass code before it optimised this.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Run(NodeTD start, NodeTD end, NodeTD[] graph)
    {
        var s = Begin(graph);
        var endPos = end.pos;
        var epoch = HeuristicEpoch(end, graph);

        // The least of the nodes opened since the last take is held back from the heap: it is
        // most often the very next one taken (the route runs on ahead), and then it never needs
        // to go in and come out. The least open node is always the lesser of it and the heap's top.
        NodeTD? held = null;
        var heldKey = 0UL;

        var current = start;
        while (current != end)
        {
            current.mark = s + Closed;
            var g = current.scoreG;
            var nbs = current.neighbourNode;
            var costs = current.neighbourCost;
            for (var k = 0; k < nbs.Length; k++)
            {
                var n = nbs[k];
                var state = n.mark - s;
                if (state == Closed)
                    continue;
                var ng = g + costs[k];
                if (state == Opened)
                {
                    if (ng < n.scoreG)
                    {
                        n.parent = current;
                        n.scoreG = ng;
                        n.scoreF = ng + n.scoreH;
                        var key = Key(n.scoreF, n.openSlot);
                        if (n == held)
                            heldKey = key;
                        else
                            SiftUp(heapPos[n.openSlot], key);
                    }

                    continue;
                }

                n.scoreG = ng;
                if (state != Reached && (n.hEpoch != epoch || n.pos != n.hPos))
                {
                    n.scoreH = Vector3.Distance(n.pos, endPos);
                    n.hEpoch = epoch;
                    n.hPos = n.pos;
                }

                n.scoreF = ng + n.scoreH;
                n.parent = current;
                if (state == Reached)
                    continue;
                if (n.IsBlocked())
                {
                    n.mark = s + Reached;
                    continue;
                }

                n.mark = s + Opened;
                var newKey = Key(n.scoreF, NewSlot(n));
                if (held is null)
                {
                    held = n;
                    heldKey = newKey;
                }
                else if (newKey < heldKey)
                {
                    Push(heldKey, held);
                    held = n;
                    heldKey = newKey;
                }
                else
                {
                    Push(newKey, n);
                }
            }

            // Take the least open node.
            if (held is not null)
            {
                if (heapCount == 0 || heldKey < heap[0])
                {
                    current = held;
                }
                else
                {
                    // The heap's top is less: it is taken, and the held node goes in in its place.
                    current = slotNode[(int)(uint)heap[0]];
                    slotNode[(int)(uint)heldKey] = held;
                    SiftDown(heldKey);
                }

                held = null;
            }
            else if (heapCount > 0)
            {
                current = slotNode[(int)(uint)heap[0]];
                var last = heap[--heapCount];
                if (heapCount > 0)
                    SiftDown(last);
            }
            else
            {
                return false;
            }

            freed[freedTail++] = current.openSlot;
        }

        return true;
    }

    /// <summary>Starts a search over <paramref name="graph"/> and answers its stamp.</summary>
    private int Begin(NodeTD[] graph)
    {
        heapCount = 0;
        slotCount = 0;
        freedHead = 0;
        freedTail = 0;
        openedCount = 0;
        routeNodes.Clear();
        if (stamp > int.MaxValue - 8)
        {
            // Once in half a billion searches the stamps start over, and old marks must go.
            ClearMarks(graph);
            stamp = 0;
        }

        return stamp += 4;
    }

    /// <summary>
    /// The number that tells which nodes already hold their distance to <paramref name="end"/>:
    /// it changes whenever the end does (or moves). A node keeps the H it was last given, with
    /// the number and its own position at the time, so a node measured for this same end from
    /// where it stands needs no measuring again: its H is the very value measuring would give.
    /// </summary>
    private int HeuristicEpoch(NodeTD end, NodeTD[] graph)
    {
        var p = end.pos;
        if (end != hEnd || !SameBits(p, hEndPos))
        {
            if (hEpoch == int.MaxValue)
            {
                // The numbers start over, and the old ones must go (the search under way has
                // marked nothing yet, so its marks going too costs nothing).
                ClearMarks(graph);
                hEpoch = 0;
            }

            hEpoch++;
            hEnd = end;
            hEndPos = p;
        }

        return hEpoch;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
        && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y)
        && BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z);

    private static void ClearMarks(NodeTD[] graph)
    {
        for (var i = 0; i < graph.Length; i++)
        {
            graph[i].mark = 0;
            graph[i].hEpoch = 0;
        }
    }

    /// <summary>The positions along the parent chain from <paramref name="end"/> back to <paramref name="start"/>, end first.</summary>
    public ReadOnlySpan<Vector3> RoutePoints(NodeTD end, NodeTD start)
    {
        var buffer = points;
        var count = 0;
        for (NodeTD? n = end; n is not null; n = n == start ? null : n.parent)
        {
            if (count == buffer.Length)
            {
                Array.Resize(ref points, buffer.Length * 2);
                buffer = points;
            }

            buffer[count++] = n.pos;
        }

        return buffer.AsSpan(0, count);
    }

    /// <summary>Gives a newly opened node the oldest freed slot, else the next fresh one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NewSlot(NodeTD node)
    {
        if (openedCount++ == heap.Length)
            Grow();
        var slot = freedHead < freedTail ? freed[freedHead++] : slotCount++;
        node.openSlot = slot;
        return slot;
    }

    /// <summary>Puts an open node in the heap under its key.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(ulong key, NodeTD node)
    {
        slotNode[(int)(uint)key] = node;
        SiftUp(heapCount++, key);
    }

    /// <summary>Room for more open nodes: only a graph whose links reach outside its own array needs it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow()
    {
        var n = heap.Length * 2;
        Array.Resize(ref heap, n);
        Array.Resize(ref heapPos, n);
        Array.Resize(ref slotNode, n);
        Array.Resize(ref freed, n);
    }

    /// <summary>
    /// The heap key of F and slot: F's bits turned so that they order as the numbers do (both
    /// zeros alike, as the comparison of floats has it), the slot below them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Key(float f, int slot)
    {
        // Adding zero turns a negative zero into a positive one and leaves every other value as it is.
        var bits = BitConverter.SingleToUInt32Bits(f + 0f);
        var ordered = bits ^ ((uint)((int)bits >> 31) | 0x8000_0000u);
        return ((ulong)ordered << 32) | (uint)slot;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftUp(int i, ulong key)
    {
        var h = heap;
        var pos = heapPos;
        while (i > 0)
        {
            var up = (i - 1) >> 2;
            var parent = h[up];
            if (key >= parent)
                break;
            h[i] = parent;
            pos[(int)(uint)parent] = i;
            i = up;
        }

        h[i] = key;
        pos[(int)(uint)key] = i;
    }

    /// <summary>
    /// Puts <paramref name="item"/> in at the root and lets it sink to its place: the hole left
    /// at the root goes down the line of least children to the bottom, and the item rises from
    /// there. An item taken from the end of the heap belongs near the bottom, so this costs
    /// fewer comparisons than testing it against the children on every level, and choosing the
    /// least of four children needs no jumps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SiftDown(ulong item)
    {
        var h = heap;
        var pos = heapPos;
        var count = heapCount;
        var i = 0;
        while (true)
        {
            var first = (4 * i) + 1;
            int child;
            if (first + 3 < count)
            {
                var k0 = h[first];
                var k1 = h[first + 1];
                var k2 = h[first + 2];
                var k3 = h[first + 3];
                var b01 = k1 < k0 ? 1 : 0;
                var b23 = k3 < k2 ? 1 : 0;
                var m01 = Pick(b01, k1, k0);
                var m23 = Pick(b23, k3, k2);
                var b = m23 < m01 ? 1 : 0;
                child = first + (b != 0 ? 2 + b23 : b01);
            }
            else if (first < count)
            {
                // The last parent, with fewer than four children.
                child = first;
                var least = h[first];
                for (var k = first + 1; k < count; k++)
                {
                    if (h[k] < least)
                    {
                        least = h[k];
                        child = k;
                    }
                }
            }
            else
            {
                break;
            }

            var c = h[child];
            h[i] = c;
            pos[(int)(uint)c] = i;
            i = child;
        }

        SiftUp(i, item);
    }

    /// <summary><paramref name="a"/> when <paramref name="takeA"/> is 1, else <paramref name="b"/>, without a jump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Pick(int takeA, ulong a, ulong b)
    {
        var mask = 0UL - (ulong)takeA;
        return (a & mask) | (b & ~mask);
    }
}

namespace Redoubt.Game.Paths;

/// <summary>
/// The search's working storage for one grid, kept between searches so that a search
/// (and every build check, which is a search) allocates nothing.
/// </summary>
internal sealed class AStarWorkspace
{
    public NodeTD?[] slots;
    public int slotCount;
    public int[] freed;
    public int freedHead;
    public int freedTail;
    public readonly List<NodeTD> routeNodes = new();
    public readonly List<NodeTD> shared = new();

    public AStarWorkspace(int nodeCount)
    {
        var n = Math.Max(1, nodeCount);
        slots = new NodeTD?[n];
        freed = new int[n];
    }

    public void Begin()
    {
        Array.Clear(slots, 0, slotCount);
        slotCount = 0;
        freedHead = 0;
        freedTail = 0;
        routeNodes.Clear();
    }

    /// <summary>Puts a newly opened node in the oldest freed slot, else in the next fresh one.</summary>
    public void Open(NodeTD node)
    {
        if (freedHead < freedTail)
        {
            slots[freed[freedHead++]] = node;
            return;
        }

        if (slotCount == slots.Length)
        {
            // Only a graph whose links reach outside its own array gets here.
            Array.Resize(ref slots, slots.Length * 2);
            Array.Resize(ref freed, freed.Length * 2);
        }

        slots[slotCount++] = node;
    }

    /// <summary>Takes the open node with the lowest F (the lowest slot on ties), or null when none is open.</summary>
    public NodeTD? TakeBest()
    {
        var best = -1;
        var bestF = 0f;
        for (var i = 0; i < slotCount; i++)
        {
            var n = slots[i];
            if (n is null)
                continue;
            if (best < 0 || n.scoreF < bestF)
            {
                best = i;
                bestF = n.scoreF;
            }
        }

        if (best < 0)
            return null;
        var chosen = slots[best]!;
        slots[best] = null;
        if (freedTail == freed.Length)
            Array.Resize(ref freed, freed.Length * 2);
        freed[freedTail++] = best;
        return chosen;
    }
}

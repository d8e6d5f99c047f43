using System.Collections;

namespace Redoubt.Engine;

/// <summary>
/// The components one callback of the frame loop goes to, in the order they were registered,
/// with a packed flag beside each saying whether it takes the callback now (live and past its
/// first frame). The loop reads the flags and touches only the components that run, so the
/// hundreds of parked pool copies in a crowded level cost next to nothing per step.
/// </summary>
internal sealed class CallbackList : IReadOnlyList<Component>
{
    private readonly CallbackSlot slot;
    private Component[] items = new Component[16];
    private bool[] ready = new bool[16];
    private int count;

    public CallbackList(CallbackSlot slot)
    {
        this.slot = slot;
    }

    public int Count => count;

    public Component this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Whether the component at <paramref name="index"/> takes the callback now.</summary>
    public bool IsReady(int index) => ready[index];

    /// <summary>The component at <paramref name="index"/>, for the frame loop (which checks the index against its own count).</summary>
    public Component At(int index) => items[index];

    public void Add(Component c, bool unseen)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref ready, count * 2);
        }

        items[count] = c;
        ready[count] = Takes(c, unseen);
        SetSlot(c, count);
        count++;
    }

    /// <summary>Copies the component's state into its flag after it was enabled, disabled or started.</summary>
    public void Refresh(Component c, int index, bool unseen) => ready[index] = Takes(c, unseen);

    /// <summary>Every flag again, after the world was shown or hidden.</summary>
    public void RefreshAll(bool unseen)
    {
        for (var i = 0; i < count; i++)
            ready[i] = Takes(items[i], unseen);
    }

    // The fixed step is the game's own: a component that only changes the look still takes it.
    private bool Takes(Component c, bool unseen) => c.TakesCallbacks && !(unseen && c.LooksOnly && slot != CallbackSlot.FixedStep);

    /// <summary>Drops the destroyed components, the others keeping their order; each learns where it now stands.</summary>
    public void RemoveDestroyed()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed)
            {
                SetSlot(c, -1);
                continue;
            }

            items[kept] = c;
            ready[kept] = ready[i];
            SetSlot(c, kept);
            kept++;
        }

        Array.Clear(items, kept, count - kept);
        Array.Clear(ready, kept, count - kept);
        count = kept;
    }

    /// <summary>
    /// Moves the components in <paramref name="moving"/> after all the others, both keeping their
    /// order; answers how many of the moved ones stood before <paramref name="mark"/>.
    /// </summary>
    public int MoveToEnd(HashSet<Component> moving, List<Component> scratch, int mark, bool unseen)
    {
        scratch.Clear();
        var kept = 0;
        var before = 0;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (moving.Contains(c))
            {
                scratch.Add(c);
                if (i < mark)
                    before++;
                continue;
            }

            items[kept] = c;
            ready[kept] = ready[i];
            SetSlot(c, kept);
            kept++;
        }

        for (var i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            items[kept] = c;
            ready[kept] = Takes(c, unseen);
            SetSlot(c, kept);
            kept++;
        }

        scratch.Clear();
        return before;
    }

    private void SetSlot(Component c, int index)
    {
        switch (slot)
        {
            case CallbackSlot.FixedStep:
                c.FixedSlot = index;
                break;
            case CallbackSlot.Frame:
                c.FrameSlot = index;
                break;
            default:
                c.LateSlot = index;
                break;
        }
    }

    public IEnumerator<Component> GetEnumerator()
    {
        for (var i = 0; i < count; i++)
            yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

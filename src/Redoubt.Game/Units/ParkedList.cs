using System.Collections;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>
/// A pool's parked copies, oldest first: read like a list, added to at the end and taken from
/// the front, both at once (a ring of slots), so a pool of hundreds hands out a copy as fast
/// as a pool of two.
/// </summary>
public sealed class ParkedList : IReadOnlyList<GameObject>
{
    private GameObject?[] items = new GameObject?[4];
    private int head;
    private int count;

    public int Count => count;

    public GameObject this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return items[(head + index) % items.Length]!;
        }
    }

    public void Add(GameObject obj)
    {
        if (count == items.Length)
        {
            var bigger = new GameObject?[items.Length * 2];
            for (var i = 0; i < count; i++)
                bigger[i] = items[(head + i) % items.Length];
            items = bigger;
            head = 0;
        }

        items[(head + count) % items.Length] = obj;
        count++;
    }

    /// <summary>Takes the oldest copy out; false when there is none.</summary>
    public bool TakeFirst(out GameObject obj)
    {
        if (count == 0)
        {
            obj = null!;
            return false;
        }

        obj = items[head]!;
        items[head] = null;
        head = (head + 1) % items.Length;
        count--;
        return true;
    }

    /// <summary>Drops the copies <paramref name="match"/> picks, the others keeping their order; answers how many went.</summary>
    public int RemoveAll(Predicate<GameObject> match)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var o = items[(head + i) % items.Length]!;
            if (!match(o))
                items[(head + kept++) % items.Length] = o;
        }

        var removed = count - kept;
        for (var i = kept; i < count; i++)
            items[(head + i) % items.Length] = null;
        count = kept;
        return removed;
    }

    public void Clear()
    {
        Array.Clear(items);
        head = 0;
        count = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<GameObject>
    {
        private readonly ParkedList list;
        private int index;

        internal Enumerator(ParkedList list)
        {
            this.list = list;
            index = -1;
        }

        public readonly GameObject Current => list[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}

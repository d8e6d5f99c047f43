namespace Redoubt.Engine;

/// <summary>Something a <see cref="RenderList{T}"/> can hold: it remembers its own slot so removal is O(1).</summary>
public interface IRenderListItem
{
    int RenderListIndex { get; set; }
}

/// <summary>
/// An unordered set of live components with swap-remove, so enabling and disabling
/// thousands of renderers costs nothing per frame and iteration needs no allocation.
/// </summary>
public sealed class RenderList<T>
    where T : class, IRenderListItem
{
    private T[] items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RenderListIndex >= 0)
            return;
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        item.RenderListIndex = Count;
        items[Count++] = item;
    }

    public void Remove(T item)
    {
        var i = item.RenderListIndex;
        if (i < 0 || i >= Count || items[i] != item)
            return;
        var last = items[--Count];
        items[i] = last;
        last.RenderListIndex = i;
        items[Count] = null!;
        item.RenderListIndex = -1;
    }

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
            items[i].RenderListIndex = -1;
        Array.Clear(items, 0, Count);
        Count = 0;
    }
}

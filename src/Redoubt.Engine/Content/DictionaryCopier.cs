/*
 * Rebuilds a dictionary entry by entry, passing keys and values through the CopyContext only where
 * their type needs a deep copy.
 */
namespace Redoubt.Engine;

/// <summary>Duplicates a dictionary, keeping its key comparer.</summary>
internal static class DictionaryCopier<TKey, TValue>
    where TKey : notnull
{
    private static readonly bool deepKeys = TypeShape.Of(typeof(TKey)).NeedsDeepCopy;
    private static readonly bool deepValues = TypeShape.Of(typeof(TValue)).NeedsDeepCopy;

    public static object Copy(object source, CopyContext ctx)
    {
        var src = (Dictionary<TKey, TValue>)source;
        var copy = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        // Remembered before the entries are copied, so an entry that leads back to this dictionary
        // finds the copy instead of recursing.
        ctx.Remember(source, copy);
        foreach (var (k, v) in src)
        {
            var key = deepKeys ? (TKey)ctx.Copy(k)! : k;
            var value = deepValues ? (TValue)ctx.Copy(v)! : v;
            copy[key] = value;
        }

        return copy;
    }
}

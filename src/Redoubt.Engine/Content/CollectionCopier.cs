/*
 * Copies a List<T> or T[] into a new one of equal length: in bulk when T's shape needs no deep
 * copy, otherwise element by element through the CopyContext.
 */
namespace Redoubt.Engine;

/// <summary>Duplicates lists and arrays of one element type without boxing plain elements.</summary>
internal static class CollectionCopier<T>
{
    private static readonly bool deep = TypeShape.Of(typeof(T)).NeedsDeepCopy;

    public static object CopyList(object source, CopyContext ctx)
    {
        var src = (List<T>)source;
        var copy = new List<T>(src.Count);
        // Registered while still empty, before ctx.Copy runs on the elements, so the context
        // already knows this copy if an element leads back to the list.
        ctx.Remember(source, copy);
        if (!deep)
        {
            copy.AddRange(src);
            return copy;
        }

        for (var i = 0; i < src.Count; i++)
            copy.Add((T)ctx.Copy(src[i])!);
        return copy;
    }

    public static object CopyArray(object source, CopyContext ctx)
    {
        var src = (T[])source;
        var copy = new T[src.Length];
        ctx.Remember(source, copy);
        if (!deep)
        {
            Array.Copy(src, copy, src.Length);
            return copy;
        }

        for (var i = 0; i < src.Length; i++)
            copy[i] = (T)ctx.Copy(src[i])!;
        return copy;
    }
}

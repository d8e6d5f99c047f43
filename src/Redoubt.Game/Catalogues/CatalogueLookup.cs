using Redoubt.Game.Units;

namespace Redoubt.Game.Catalogues;

/// <summary>The lookups every catalogue holder offers, written once.</summary>
internal static class CatalogueLookup
{
    /// <summary>The entry at <paramref name="index"/>, or null when the index is outside the list.</summary>
    public static T? At<T>(List<T> list, int index)
        where T : class => index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>Index of the first record with id <paramref name="pID"/>, −1 when none has it.</summary>
    public static int IndexOfItem<T>(List<T> list, int pID)
        where T : TDItem
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item && item.prefabID == pID)
                return i;
        }

        return -1;
    }

    /// <summary>Index of the first unit template with id <paramref name="pID"/>, −1 when none has it.</summary>
    public static int IndexOfUnit<T>(List<T> list, int pID)
        where T : Unit
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } unit && unit.prefabID == pID)
                return i;
        }

        return -1;
    }

    /// <summary>The entry at an index a lookup found; null for the lookup's −1.</summary>
    public static T? FirstWithId<T>(List<T> list, int index)
        where T : class => index < 0 ? null : list[index];
}

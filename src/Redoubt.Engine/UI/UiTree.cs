namespace Redoubt.Engine.UI;

/// <summary>
/// Copying and searching UI subtrees. A copy has the same objects, component values, layout
/// and active flags; references between the copied components point inside the copy, and
/// event handlers and callbacks stay with the original (whoever made the copy wires it up).
/// </summary>
public static class UiTree
{
    /// <summary>
    /// Copies <paramref name="source"/> and everything under it into the running world, under
    /// <paramref name="parent"/> (the top of the scene when null), with the source's local placement.
    /// Components of the copy are created, then enabled where the copy is active, before this returns.
    /// </summary>
    public static GameObject Clone(GameObject source, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(source);
        return GameObject.Instantiate(source, parent: parent);
    }

    /// <summary>
    /// A child by name or path ("Panel/Button") under <paramref name="parent"/>; when it is
    /// missing, a warning naming the child and the parent, and null.
    /// </summary>
    public static GameObject? FindChild(GameObject parent, string nameOrPath, bool warnIfMissing = true)
    {
        var t = parent.Transform.Find(nameOrPath);
        if (t is null && warnIfMissing)
            Log.Warning($"UI element \"{parent.Name}\" has no child \"{nameOrPath}\".");
        return t?.GameObject;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on a named child, with a warning naming the child when it is missing.</summary>
    public static T? FindChild<T>(GameObject parent, string nameOrPath, bool warnIfMissing = true)
        where T : Component
    {
        var obj = FindChild(parent, nameOrPath, warnIfMissing);
        if (obj is null)
            return null;
        var c = obj.GetComponent<T>();
        if (c is null && warnIfMissing)
            Log.Warning($"UI element \"{parent.Name}/{nameOrPath}\" has no {typeof(T).Name}.");
        return c;
    }
}

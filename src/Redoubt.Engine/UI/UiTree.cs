using System.Collections;
using System.Reflection;

namespace Redoubt.Engine.UI;

/// <summary>
/// Copying and searching UI subtrees. A copy has the same objects, component values, layout
/// and active flags; references between the copied components point inside the copy, other
/// references stay as they were, and event handlers and callbacks are not copied (the new
/// element is wired up by whoever made it).
/// </summary>
public static class UiTree
{
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Copies <paramref name="source"/> and everything under it into the running world, under
    /// <paramref name="parent"/> (the root when null), with the source's local placement.
    /// Components of the copy are created, then enabled where the copy is active, before this returns.
    /// </summary>
    public static GameObject Clone(GameObject source, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(source);
        var world = World.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var objects = new List<GameObject>();
        var sources = new List<GameObject>();
        var root = CopyObjects(world, source, parent, map, objects, sources);

        var pairs = new List<(Component Source, Component Copy)>();
        for (var i = 0; i < objects.Count; i++)
        {
            var srcObj = sources[i];
            foreach (var c in srcObj.Components)
            {
                if (c.IsDestroyed)
                    continue;
                var copy = (Component)memberwiseClone.Invoke(c, null)!;
                copy.Created = false;
                copy.IsLive = false;
                copy.FirstFrameDone = false;
                copy.FirstFrameQueued = false;
                copy.IsDestroyed = false;
                map[c] = copy;
                pairs.Add((c, copy));
            }
        }

        foreach (var (src, copy) in pairs)
        {
            var owner = (GameObject)map[src.GameObject];
            RemapFields(copy, map);
            owner.Attach(copy, runCallbacks: false);
        }

        foreach (var (_, copy) in pairs)
            world.CreateComponent(copy);
        foreach (var (_, copy) in pairs)
        {
            if (copy.Enabled && !copy.IsDestroyed && copy.GameObject.ActiveInHierarchy)
                world.EnableComponent(copy);
        }

        return root;
    }

    private static GameObject CopyObjects(World world, GameObject src, Transform? parent, Dictionary<object, object> map, List<GameObject> objects,
        List<GameObject> sources)
    {
        var copy = new GameObject(world, src.Name);
        // Inactive while it is assembled, so nothing is enabled before its values are in place.
        copy.SetActive(false);
        copy.Layer = src.Layer;
        copy.Tag = src.Tag;
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        objects.Add(copy);
        sources.Add(src);
        for (var i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = src.Transform.GetChild(i).GameObject;
            if (!child.IsDestroyed)
                CopyObjects(world, child, copy.Transform, map, objects, sources);
        }

        copy.SetActive(src.ActiveSelf);
        return copy;
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null)
                continue;
            if (v is Delegate)
            {
                f.SetValue(copy, null);
                continue;
            }

            if (map.TryGetValue(v, out var mapped))
            {
                f.SetValue(copy, mapped);
                continue;
            }

            if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                // Lists belong to the copy; their references into the subtree follow it.
                var fresh = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list)
                    fresh.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                f.SetValue(copy, fresh);
            }
            else if (v is Array array && !v.GetType().GetElementType()!.IsValueType)
            {
                var fresh = (Array)array.Clone();
                for (var i = 0; i < fresh.Length; i++)
                {
                    var item = fresh.GetValue(i);
                    if (item is not null && map.TryGetValue(item, out var m))
                        fresh.SetValue(m, i);
                }

                f.SetValue(copy, fresh);
            }
            else if (v is Array valueArray)
            {
                f.SetValue(copy, valueArray.Clone());
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached))
                return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsInitOnly || f.FieldType.IsAssignableTo(typeof(Delegate)))
                        list.Add(f);
                    else if (typeof(IList).IsAssignableFrom(f.FieldType) || f.FieldType.IsArray)
                        list.Add(f);
                }
            }

            cached = list.ToArray();
            fieldCache[type] = cached;
            return cached;
        }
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

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Redoubt.Engine;

namespace Redoubt.Game.Decor;

/// <summary>
/// Deep copy of data records (stats, waves, effects): every object reachable from the source is
/// copied once, so lists in the copy can change without touching the original, an object shared
/// inside the record stays shared in the copy, and cycles are fine. Scene objects (game objects,
/// components, transforms) and immutable values (strings, delegates, types) are carried over as
/// references: a record points at them, it does not own them.
/// </summary>
public static class ObjectCopier
{
    private enum CopyKind
    {
        // Carried over as is: strings, plain values, scene objects, delegates, reflection objects.
        Share,

        // A value type holding references somewhere inside: boxed, then its fields copied.
        Struct,
        Array,

        // Hash-based collections are rebuilt by adding the copied entries, because a key's hash
        // may depend on its identity and the copied key has a new one.
        HashMap,
        HashSet,
        Object,
    }

    private sealed class TypeInfo
    {
        public CopyKind Kind;
        public FieldInfo[] Fields = Array.Empty<FieldInfo>();
        public Type? ElementType;
        public PropertyInfo? Comparer;
        public MethodInfo? SetAdd;
    }

    private static readonly ConcurrentDictionary<Type, TypeInfo> infos = new();

    /// <summary>A deep copy of <paramref name="source"/>; null gives the default.</summary>
    /// <exception cref="ArgumentException">When <typeparamref name="T"/> is not marked serializable.</exception>
    public static T Clone<T>(T source)
    {
        if (!IsMarkedSerializable(typeof(T)))
            throw new ArgumentException("The type must be serializable.", nameof(source));
        if (source is null)
            return default!;

        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        return (T)Copy(source, copies)!;
    }

    // Records opt in to copying with [Serializable]; the runtime's own reading of that mark
    // (arrays, enums and the base collections included) is the one the rest of .NET uses.
#pragma warning disable SYSLIB0050
    private static bool IsMarkedSerializable(Type type) => type.IsSerializable;
#pragma warning restore SYSLIB0050

    private static object? Copy(object? value, Dictionary<object, object> copies)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        var info = InfoOf(type);
        if (info.Kind == CopyKind.Share)
            return value;
        if (info.Kind == CopyKind.Struct)
            return CopyStruct(value, info, copies);
        if (copies.TryGetValue(value, out var done))
            return done;

        switch (info.Kind)
        {
            case CopyKind.Array:
                return CopyArray((Array)value, info, copies);
            case CopyKind.HashMap:
                return CopyHashMap((IDictionary)value, info, copies);
            case CopyKind.HashSet:
                return CopyHashSet(value, info, copies);
            default:
                var copy = RuntimeHelpers.GetUninitializedObject(type);
                // Registered before the fields so a cycle back to this object finds the copy.
                copies[value] = copy;
                CopyFields(value, copy, info, copies);
                return copy;
        }
    }

    private static object CopyStruct(object boxed, TypeInfo info, Dictionary<object, object> copies)
    {
        var copy = RuntimeHelpers.GetUninitializedObject(boxed.GetType());
        CopyFields(boxed, copy, info, copies);
        return copy;
    }

    private static void CopyFields(object from, object to, TypeInfo info, Dictionary<object, object> copies)
    {
        foreach (var f in info.Fields)
            f.SetValue(to, Copy(f.GetValue(from), copies));
    }

    private static Array CopyArray(Array source, TypeInfo info, Dictionary<object, object> copies)
    {
        var element = info.ElementType!;
        if (source.Rank == 1 && source.GetLowerBound(0) == 0)
        {
            var copy = Array.CreateInstance(element, source.Length);
            copies[source] = copy;
            if (InfoOf(element).Kind == CopyKind.Share && element.IsValueType)
            {
                Array.Copy(source, copy, source.Length);
                return copy;
            }

            for (var i = 0; i < source.Length; i++)
                copy.SetValue(Copy(source.GetValue(i), copies), i);
            return copy;
        }

        var lengths = new int[source.Rank];
        var lower = new int[source.Rank];
        for (var d = 0; d < source.Rank; d++)
        {
            lengths[d] = source.GetLength(d);
            lower[d] = source.GetLowerBound(d);
        }

        var multi = Array.CreateInstance(element, lengths, lower);
        copies[source] = multi;
        if (source.Length == 0)
            return multi;
        var index = (int[])lower.Clone();
        while (true)
        {
            multi.SetValue(Copy(source.GetValue(index), copies), index);
            var d = source.Rank - 1;
            while (d >= 0)
            {
                index[d]++;
                if (index[d] < lower[d] + lengths[d])
                    break;
                index[d] = lower[d];
                d--;
            }

            if (d < 0)
                return multi;
        }
    }

    private static object CopyHashMap(IDictionary source, TypeInfo info, Dictionary<object, object> copies)
    {
        // The comparer is behaviour, not data: the copy uses the same one.
        var comparer = info.Comparer!.GetValue(source);
        var copy = (IDictionary)Activator.CreateInstance(source.GetType(), comparer)!;
        copies[source] = copy;
        foreach (DictionaryEntry e in source)
            copy.Add(Copy(e.Key, copies)!, Copy(e.Value, copies));
        return copy;
    }

    private static object CopyHashSet(object source, TypeInfo info, Dictionary<object, object> copies)
    {
        var comparer = info.Comparer!.GetValue(source);
        var copy = Activator.CreateInstance(source.GetType(), comparer)!;
        copies[source] = copy;
        var args = new object?[1];
        foreach (var item in (IEnumerable)source)
        {
            args[0] = Copy(item, copies);
            info.SetAdd!.Invoke(copy, args);
        }

        return copy;
    }

    private static TypeInfo InfoOf(Type type) => infos.GetOrAdd(type, static t => Build(t));

    private static TypeInfo Build(Type type)
    {
        var info = new TypeInfo();
        if (IsShared(type))
        {
            info.Kind = CopyKind.Share;
            return info;
        }

        if (type.IsArray)
        {
            info.Kind = CopyKind.Array;
            info.ElementType = type.GetElementType();
            return info;
        }

        if (type.IsGenericType && !type.IsValueType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(Dictionary<,>))
            {
                info.Kind = CopyKind.HashMap;
                info.Comparer = type.GetProperty("Comparer");
                return info;
            }

            if (def == typeof(HashSet<>))
            {
                info.Kind = CopyKind.HashSet;
                info.Comparer = type.GetProperty("Comparer");
                info.SetAdd = type.GetMethod("Add", new[] { type.GetGenericArguments()[0] });
                return info;
            }
        }

        info.Fields = InstanceFields(type);
        info.Kind = type.IsValueType ? CopyKind.Struct : CopyKind.Object;
        return info;
    }

    /// <summary>Types copied by reference (or, for values, by plain assignment).</summary>
    private static bool IsShared(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || type == typeof(decimal))
            return true;
        if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
            || typeof(Transform).IsAssignableFrom(type) || typeof(World).IsAssignableFrom(type))
            return true;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type)
            || typeof(Assembly).IsAssignableFrom(type) || typeof(Module).IsAssignableFrom(type))
            return true;
        if (type.IsValueType)
            return !HoldsReferences(type, new HashSet<Type>());
        return false;
    }

    private static bool HoldsReferences(Type valueType, HashSet<Type> seen)
    {
        if (!seen.Add(valueType))
            return false;
        foreach (var f in InstanceFields(valueType))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft.IsPointer || ft == typeof(decimal))
                continue;
            if (!ft.IsValueType || HoldsReferences(ft, seen))
                return true;
        }

        return false;
    }

    /// <summary>Every instance field, public or private, of the type and all its base types.</summary>
    private static FieldInfo[] InstanceFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A field marked [NonSerialized] (a cache, a back pointer) starts at its default in the copy.
                if (!f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    list.Add(f);
            }
        }

        return list.ToArray();
    }
}

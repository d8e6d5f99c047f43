using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Redoubt.Engine;

/// <summary>
/// What the content reader and the copier need to know about a type, worked out once per
/// type: how its values are read from JSON, how they are duplicated, and its settable members.
/// </summary>
internal sealed class TypeShape
{
    private static readonly Dictionary<Type, TypeShape> cache = new();
    private static readonly Assembly engineAssembly = typeof(TypeShape).Assembly;
    private static readonly Func<object, object> memberwiseClone = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>),
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private Dictionary<string, BindableMember>? membersByName;
    private FieldInfo[]? deepFields;

    private TypeShape(Type type)
    {
        Type = type;
    }

    public Type Type { get; }

    public ValueKind Kind { get; private set; }

    /// <summary>Element type of a list or array, the value type of a dictionary, or the type inside a nullable.</summary>
    public TypeShape? Element { get; private set; }

    /// <summary>Key type of a dictionary.</summary>
    public TypeShape? Key { get; private set; }

    /// <summary>Smallest and largest value of an integer type.</summary>
    public decimal Min { get; private set; }

    public decimal Max { get; private set; }

    /// <summary>True when copying a value needs more than assigning it: it holds lists, records or scene references.</summary>
    public bool NeedsDeepCopy { get; private set; }

    /// <summary>Makes an empty instance (records, lists, dictionaries); null when the type has no parameterless constructor.</summary>
    public Func<object>? Create { get; private set; }

    /// <summary>Duplicates a value of this runtime type (lists, arrays, dictionaries, records).</summary>
    public Func<object, CopyContext, object>? Copy { get; private set; }

    /// <summary>Members a JSON object may set on a record.</summary>
    public Dictionary<string, BindableMember> Members => membersByName ??= ByName(BindableMember.Collect(Type, null));

    public static TypeShape Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var shape))
                return shape;
            shape = new TypeShape(type);

            // In the cache before the members are looked at, so a record that holds a list of
            // its own kind finds its shape instead of recursing.
            cache[type] = shape;
            shape.Classify();
            return shape;
        }
    }

    public static Dictionary<string, BindableMember> ByName(List<BindableMember> members)
    {
        var d = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        foreach (var m in members)
            d[m.Name] = m;
        return d;
    }

    /// <summary>A short name for messages: "int", "List&lt;Stats&gt;", "Vector3".</summary>
    public static string Describe(Type t)
    {
        if (t == typeof(int))
            return "int";
        if (t == typeof(long))
            return "long";
        if (t == typeof(float))
            return "float";
        if (t == typeof(double))
            return "double";
        if (t == typeof(bool))
            return "bool";
        if (t == typeof(string))
            return "string";
        if (t.IsArray)
            return Describe(t.GetElementType()!) + "[]";
        if (Nullable.GetUnderlyingType(t) is { } u)
            return Describe(u) + "?";
        if (t.IsGenericType)
        {
            var name = t.Name;
            var tick = name.IndexOf('`', StringComparison.Ordinal);
            if (tick > 0)
                name = name[..tick];
            var args = t.GetGenericArguments();
            var parts = new string[args.Length];
            for (var i = 0; i < args.Length; i++)
                parts[i] = Describe(args[i]);
            return name + "<" + string.Join(", ", parts) + ">";
        }

        return t.Name;
    }

    private void Classify()
    {
        var t = Type;
        if (t == typeof(string))
        {
            Kind = ValueKind.String;
            return;
        }

        if (t == typeof(bool))
        {
            Kind = ValueKind.Bool;
            return;
        }

        if (t == typeof(float))
        {
            Kind = ValueKind.Float;
            return;
        }

        if (t == typeof(double))
        {
            Kind = ValueKind.Double;
            return;
        }

        if (t.IsEnum)
        {
            Kind = ValueKind.Enum;
            return;
        }

        if (IntegerRange(t, out var min, out var max))
        {
            Kind = ValueKind.Integer;
            Min = min;
            Max = max;
            return;
        }

        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color))
        {
            Kind = t == typeof(Vector2) ? ValueKind.Vector2
                : t == typeof(Vector3) ? ValueKind.Vector3
                : t == typeof(Vector4) ? ValueKind.Vector4
                : t == typeof(Quaternion) ? ValueKind.Quaternion
                : ValueKind.Color;
            return;
        }

        if (t == typeof(Sprite))
        {
            // Immutable: copies can hold the same one.
            Kind = ValueKind.Sprite;
            return;
        }

        if (t == typeof(GameObject))
        {
            Kind = ValueKind.GameObjectRef;
            NeedsDeepCopy = true;
            return;
        }

        if (t == typeof(Transform))
        {
            Kind = ValueKind.TransformRef;
            NeedsDeepCopy = true;
            return;
        }

        if (typeof(Component).IsAssignableFrom(t))
        {
            Kind = ValueKind.ComponentRef;
            NeedsDeepCopy = true;
            return;
        }

        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            Kind = ValueKind.Nullable;
            Element = Of(inner);
            NeedsDeepCopy = Element.NeedsDeepCopy;
            return;
        }

        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1)
            {
                Kind = ValueKind.Unsupported;
                return;
            }

            Kind = ValueKind.Array;
            Element = Of(t.GetElementType()!);
            NeedsDeepCopy = true;
            Copy = (Func<object, CopyContext, object>)Delegate.CreateDelegate(
                typeof(Func<object, CopyContext, object>),
                typeof(CollectionCopier<>).MakeGenericType(t.GetElementType()!).GetMethod(nameof(CollectionCopier<int>.CopyArray))!);
            return;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            Kind = ValueKind.List;
            Element = Of(e);
            NeedsDeepCopy = true;
            Create = () => Activator.CreateInstance(t)!;
            Copy = (Func<object, CopyContext, object>)Delegate.CreateDelegate(
                typeof(Func<object, CopyContext, object>),
                typeof(CollectionCopier<>).MakeGenericType(e).GetMethod(nameof(CollectionCopier<int>.CopyList))!);
            return;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = t.GetGenericArguments();
            Kind = ValueKind.Dictionary;
            Key = Of(args[0]);
            Element = Of(args[1]);
            NeedsDeepCopy = true;
            Create = () => Activator.CreateInstance(t)!;
            Copy = (Func<object, CopyContext, object>)Delegate.CreateDelegate(
                typeof(Func<object, CopyContext, object>),
                typeof(DictionaryCopier<,>).MakeGenericType(args).GetMethod(nameof(DictionaryCopier<int, int>.Copy))!);
            return;
        }

        if (t == typeof(object) || t.IsInterface || t.IsAbstract)
        {
            // The value's own type decides at copy time.
            Kind = ValueKind.Unsupported;
            NeedsDeepCopy = true;
            return;
        }

        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef || t.ContainsGenericParameters || IsLibraryType(t))
        {
            Kind = ValueKind.Unsupported;
            return;
        }

        // A plain record: a class or struct of the game's (or the engine's) own.
        Kind = ValueKind.Record;
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null)
            Create = () => ctor.Invoke(null);
        else if (t.IsValueType)
            Create = () => Activator.CreateInstance(t)!;

        if (IsShared(t))
            return;

        // Set before the fields are looked at, so records that refer to each other see it.
        NeedsDeepCopy = !t.IsValueType;
        var deep = new List<FieldInfo>();
        for (var bt = t; bt is not null && bt != typeof(object) && bt != typeof(ValueType); bt = bt.BaseType)
        {
            foreach (var f in bt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Of(f.FieldType).NeedsDeepCopy)
                    deep.Add(f);
            }
        }

        deepFields = deep.ToArray();
        NeedsDeepCopy = !t.IsValueType || deepFields.Length > 0;
        Copy = CopyRecord;
    }

    private object CopyRecord(object source, CopyContext ctx)
    {
        var copy = memberwiseClone(source);
        if (!Type.IsValueType)
            ctx.Remember(source, copy);
        foreach (var f in deepFields!)
            f.SetValue(copy, ctx.Copy(f.GetValue(source)));
        return copy;
    }

    /// <summary>
    /// Engine objects (the world and its services, sprites, meshes) belong to the run rather
    /// than to one object, so a copy points at the same one; so does anything marked
    /// <see cref="ShareOnCopyAttribute"/>.
    /// </summary>
    private static bool IsShared(Type t) =>
        t.IsDefined(typeof(ShareOnCopyAttribute), inherit: true) || (t.Assembly == engineAssembly && !t.IsValueType);

    /// <summary>Base-library types other than the collections handled above: kept as they are, never read from content.</summary>
    private static bool IsLibraryType(Type t)
    {
        var ns = t.Namespace ?? "";
        return ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal);
    }

    private static bool IntegerRange(Type t, out decimal min, out decimal max)
    {
        (min, max) = Type.GetTypeCode(t) switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.Int64 => (long.MinValue, long.MaxValue),
            TypeCode.UInt64 => (ulong.MinValue, (decimal)ulong.MaxValue),
            _ => (0m, -1m),
        };
        return min <= max;
    }

    /// <summary>Lets the reader fill any list or array through one interface.</summary>
    public IList NewList(int count)
    {
        if (Kind == ValueKind.Array)
            return Array.CreateInstance(Element!.Type, count);
        return (IList)Create!();
    }
}

using System.Reflection;

namespace Redoubt.Engine;

/// <summary>A public field or settable property that content can set and a copy duplicates.</summary>
internal sealed class BindableMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public BindableMember(FieldInfo field)
    {
        this.field = field;
        Member = field;
        Name = field.Name;
        Type = field.FieldType;
        IsRuntimeState = field.IsDefined(typeof(RuntimeStateAttribute), inherit: true);
        CatalogueRef = field.GetCustomAttribute<CatalogueRefAttribute>(inherit: true);
    }

    public BindableMember(PropertyInfo property)
    {
        this.property = property;
        Member = property;
        Name = property.Name;
        Type = property.PropertyType;
        IsRuntimeState = property.IsDefined(typeof(RuntimeStateAttribute), inherit: true);
        CatalogueRef = property.GetCustomAttribute<CatalogueRefAttribute>(inherit: true);
    }

    public string Name { get; }

    public Type Type { get; }

    public MemberInfo Member { get; }

    /// <summary>The range content may set this member to, when it has one.</summary>
    public BoundsAttribute? Bounds => Member.GetCustomAttribute<BoundsAttribute>(inherit: true);

    /// <summary>The component an object this member refers to must carry, when it is marked so.</summary>
    public ExpectsComponentAttribute? Expects => Member.GetCustomAttribute<ExpectsComponentAttribute>(inherit: true);

    public TypeShape Shape => TypeShape.Of(Type);

    /// <summary>Set by the game while it plays; content may not set it (copies still carry it).</summary>
    public bool IsRuntimeState { get; }

    /// <summary>The catalogue this member's ids point into, when it is marked as such.</summary>
    public CatalogueRefAttribute? CatalogueRef { get; }

    /// <summary>Whether the code declares the member nullable (<c>Stats?</c>), so null is a value it expects.</summary>
    public bool DeclaredNullable
    {
        get
        {
            if (declaredNullable is null)
            {
                var ctx = new NullabilityInfoContext();
                var info = this.field is not null ? ctx.Create(this.field) : ctx.Create(property!);
                declaredNullable = info.WriteState == NullabilityState.Nullable;
            }

            return declaredNullable.Value;
        }
    }

    private bool? declaredNullable;

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field is not null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    /// <summary>
    /// Public instance fields that are not read-only and public properties with a public getter
    /// and setter (init-only included), from <paramref name="type"/> up to but excluding
    /// <paramref name="stopAt"/>. Most-derived declarations come first; a hidden base member is skipped.
    /// </summary>
    public static List<BindableMember> Collect(Type type, Type? stopAt)
    {
        var result = new List<BindableMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != stopAt && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || !seen.Add(f.Name))
                    continue;
                result.Add(new BindableMember(f));
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true })
                    continue;
                if (!seen.Add(p.Name))
                    continue;
                result.Add(new BindableMember(p));
            }
        }

        return result;
    }
}

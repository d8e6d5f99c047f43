namespace Redoubt.Engine;

/// <summary>
/// On an object reference that content sets: the object must carry a component of
/// <see cref="Type"/> (a projectile template must hold a projectile). A reference to anything
/// else is refused with a warning naming the file and JSON path, and the field keeps its default.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ExpectsComponentAttribute : Attribute
{
    public ExpectsComponentAttribute(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        Type = type;
    }

    public Type Type { get; }
}

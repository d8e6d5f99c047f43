namespace Redoubt.Engine;

/// <summary>
/// The state of one copy of an object tree: which source objects and components became which
/// copies, and which lists and records were already duplicated (so shared ones stay shared
/// inside the copy and cycles end). Reused between copies.
/// </summary>
internal sealed class CopyContext
{
    private readonly Dictionary<GameObject, GameObject> objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> components = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Source and copy components in tree order.</summary>
    public readonly List<Component> Sources = new();
    public readonly List<Component> Copies = new();

    public void MapObject(GameObject source, GameObject copy) => objects[source] = copy;

    public void MapComponent(Component source, Component copy)
    {
        components[source] = copy;
        Sources.Add(source);
        Copies.Add(copy);
    }

    public Component? CopyOf(Component source) => components.TryGetValue(source, out var c) ? c : null;

    public void Remember(object source, object copy) => copies[source] = copy;

    /// <summary>
    /// The value a copy should hold for <paramref name="value"/>: objects and components inside
    /// the copied tree map to their copies, anything outside stays as it is; lists, arrays and
    /// records are duplicated.
    /// </summary>
    public object? Copy(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject go:
                return objects.TryGetValue(go, out var gc) ? gc : go;
            case Transform t:
                return objects.TryGetValue(t.GameObject, out var tc) ? tc.Transform : t;
            case Component c:
                return components.TryGetValue(c, out var cc) ? cc : c;
            case string:
                return value;
        }

        var shape = TypeShape.Of(value.GetType());
        if (!shape.NeedsDeepCopy || shape.Copy is null)
            return value;
        if (!shape.Type.IsValueType && copies.TryGetValue(value, out var done))
            return done;
        return shape.Copy(value, this);
    }

    public void Clear()
    {
        objects.Clear();
        components.Clear();
        copies.Clear();
        Sources.Clear();
        Copies.Clear();
    }
}

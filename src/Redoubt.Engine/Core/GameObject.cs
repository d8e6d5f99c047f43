using System.Numerics;

namespace Redoubt.Engine;

/// <summary>A node of the scene tree: a name, an active flag, a layer, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>Makes an object at the root of the running world's scene.</summary>
    public GameObject(string name = "GameObject")
        : this(World.Current, name)
    {
    }

    public GameObject(World world, string name = "GameObject")
    {
        world_ = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextObjectId();
        world.RegisterObject(this);
    }

    private GameObject(string name, bool asset)
    {
        Name = name;
        Transform = new Transform(this);
        IsAsset = asset;
        activeSelf = true;
    }

    /// <summary>
    /// Makes a template object: it belongs to no world, runs no callbacks and is never drawn;
    /// live copies are made from it with <c>Instantiate</c>.
    /// </summary>
    public static GameObject CreateAsset(string name) => new(name, asset: true);

    private readonly World? world_;

    /// <summary>The world the object lives in; a template object answers the running world.</summary>
    public World World => world_ ?? World.Current;

    /// <summary>True for a template object (not in any scene).</summary>
    public bool IsAsset { get; }

    /// <summary>The template this object's tree was copied from (through any copies of copies), for messages.</summary>
    internal GameObject? MadeFrom { get; set; }

    /// <summary>Unique within the world, in creation order.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Collision and culling layer, 0–31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
    }

    public string Tag { get; set; } = "";

    /// <summary>Kept when another scene loads.</summary>
    public bool Persistent { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>False once destroyed; the engine's stand-in for a null check on a dead object.</summary>
    public bool IsAlive => !IsDestroyed;

    public bool ActiveSelf => activeSelf;

    /// <summary>Has a rectangle or a canvas: a node a pointer hit test may walk through.</summary>
    internal bool HasUiShape { get; private set; }

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || IsAsset)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                    return false;
            }

            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        if (IsAsset)
        {
            activeSelf = value;
            return;
        }

        var was = ActiveInHierarchy;
        activeSelf = value;
        if (HasUiShape)
            UI.HitTestVersion.Changed();
        var now = ActiveInHierarchy;
        if (was != now)
            PropagateActive(now);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (wasActive != now)
            PropagateActive(now);
    }

    private void PropagateActive(bool nowActive)
    {
        // Self first, then children whose own flag lets the change through. Components added by
        // a callback enable themselves, and removal waits for the frame's end, so walking the
        // list as it was is safe and costs no copy (pooled objects switch on and off a lot).
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed)
                continue;
            if (nowActive)
                World.EnableComponent(c);
            else
                World.DisableComponent(c);
        }

        if (!nowActive)
            World.StopRoutinesOf(this);

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.activeSelf)
                child.PropagateActive(nowActive);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c, runCallbacks: true);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c, runCallbacks: true);
        return c;
    }

    /// <summary>Attaches a component; template instantiation defers the callbacks until fields are set.</summary>
    internal void Attach(Component c, bool runCallbacks)
    {
        c.Bind(this);
        components.Add(c);
        if (c is UI.RectTransform or UI.LayoutGroup or UI.ScrollRect)
            Transform.UiShapeChanged();
        if (c is UI.RectTransform or UI.Canvas)
            HasUiShape = true;
        if (HasUiShape)
            UI.HitTestVersion.Changed();
        if (IsAsset)
            return;
        World.RegisterComponent(c);
        if (runCallbacks)
        {
            World.CreateComponent(c);
            if (ActiveInHierarchy && c.Enabled && !c.IsDestroyed)
                World.EnableComponent(c);
        }
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        if (!HasUiShape)
            return;
        UI.HitTestVersion.Changed();
        if (c is UI.RectTransform or UI.Canvas)
        {
            HasUiShape = false;
            for (var i = 0; i < components.Count && !HasUiShape; i++)
                HasUiShape = components[i] is UI.RectTransform or UI.Canvas;
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>This object's component, else the first found in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after a game-time delay).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.World.QueueDestroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
            return;
        component.GameObject.World.QueueDestroy(component);
    }

    /// <summary>
    /// Makes a live copy of <paramref name="original"/> (a template or a scene object) and its
    /// children in the running world. Public fields are copied, lists and records duplicated, and
    /// references to objects inside the copied tree point at their copies. Every component's
    /// <c>OnCreate</c>, then <c>OnEnable</c> where active, runs before this returns. Without a
    /// position or rotation the copy takes the original's (world pose, or local pose under
    /// <paramref name="parent"/>).
    /// </summary>
    public static GameObject Instantiate(GameObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Instantiator.Instantiate(original, position, rotation, parent);

    /// <summary>Copies the object carrying <paramref name="original"/> and answers the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        where T : Component => Instantiator.Instantiate(original, position, rotation, parent);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.Persistent = true;
    }

    /// <summary>The first live, active object with this name in the running world.</summary>
    public static GameObject? Find(string name) => World.Current.FindObject(name);

    public override string ToString() => Name;
}

using System.Numerics;

namespace Redoubt.Engine;

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix;
    private Matrix4x4 inverse;
    private bool worldKnown;
    private bool inverseKnown;
    private bool inverseExists;

    // Bumped on every pose or parent change anywhere, so cached world shapes (colliders) can
    // tell cheaply whether anything moved since they were last refreshed.
    private static long changeCounter;

    // Rises whenever the shape of a UI tree may have changed (a UI object or a child of one got
    // another parent, a rectangle or layout component was added), so the layout pass can trust
    // what it learnt about a subtree until then. New transforms start at stamp 0, which never matches.
    private static long uiShapeVersion = 1;

    static Transform()
    {
        StaticState.Register(static () =>
        {
            changeCounter = 0;
            uiShapeVersion = 1;
        });
    }

    internal static long UiShapeVersion => uiShapeVersion;

    internal static void UiShapeChanged() => uiShapeVersion++;

    /// <summary>The UI shape version at which <see cref="HasLayoutBelow"/> was last worked out for this subtree.</summary>
    internal long LayoutScanStamp { get; set; }

    /// <summary>Whether this object or one below it has a layout group or scroll view (as of <see cref="LayoutScanStamp"/>).</summary>
    internal bool HasLayoutBelow { get; set; }

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The value of the change counter when this transform's own pose or parent last changed.</summary>
    internal long ChangeStamp { get; private set; }

    /// <summary>Rises with every pose or parent change of any transform.</summary>
    internal static long ChangeCounter => changeCounter;

    /// <summary>The one listener told when this transform's own position or its parent changes, if any.</summary>
    public ITransformListener? Listener { get; set; }

    private void MarkChanged()
    {
        ChangeStamp = ++changeCounter;
        ForgetWorld();
    }

    private void MarkMoved()
    {
        ChangeStamp = ++changeCounter;
        ForgetWorld();
        Listener?.OnTransformMoved(this);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkChanged();
            if (GameObject.HasUiShape)
                UI.HitTestVersion.Changed();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch x, yaw y, roll z; applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set
        {
            localRotation = MathUtil.FromEuler(value);
            MarkChanged();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>This transform's matrix times its parents', kept until this transform or one above it changes.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!worldKnown)
            {
                worldMatrix = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                worldKnown = true;
            }

            return worldMatrix;
        }
    }

    // The world matrix is worked out when asked and forgotten when this transform or one above
    // it changes. A known matrix implies its parent's is known too (working it out asks for the
    // parent's), so forgetting can stop at a transform that already forgot.
    private void ForgetWorld()
    {
        if (!worldKnown)
            return;
        worldKnown = false;
        inverseKnown = false;
        for (var i = 0; i < children.Count; i++)
            children[i].ForgetWorld();
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set
        {
            localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            MarkMoved();
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Scale in world units: the product of the local scales up to the root.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var m = LocalToWorld;
        if (!inverseKnown)
        {
            inverseExists = Matrix4x4.Invert(m, out inverse);
            inverseKnown = true;
        }

        if (!inverseExists)
            return Vector3.Zero;
        return Vector3.Transform(world, inverse);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns so that forward points at <paramref name="target"/> (world up stays up).</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Reparents this transform; with <paramref name="keepWorld"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == this || (parent is not null && parent.IsChildOf(this)))
            throw new InvalidOperationException("A transform cannot become a child of itself or of its own child.");
        if (parent == Parent)
            return;

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (IsUiNode(this) || IsUiNode(Parent) || IsUiNode(parent))
            UiShapeChanged();
        if (GameObject.HasUiShape)
            UI.HitTestVersion.Changed();
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        MarkMoved();

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            ForgetWorld();
        }

        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Moves this transform to the end of its parent's children, so a UI element draws above its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null)
            return;
        var list = Parent.children;
        var i = list.IndexOf(this);
        if (i < 0 || i == list.Count - 1)
            return;
        list.RemoveAt(i);
        list.Add(this);
        if (GameObject.HasUiShape)
            UI.HitTestVersion.Changed();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = Parent; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    /// <summary>A direct child with the given name, or a path such as "Panel/Button".</summary>
    public Transform? Find(string nameOrPath)
    {
        var t = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
                return null;
            t = next;
        }

        return t;
    }

    /// <summary>The first descendant (depth first) with the given name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name)
                return c;
            var d = c.FindDeep(name);
            if (d is not null)
                return d;
        }

        return null;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        children.Remove(child);
        if (child.GameObject.HasUiShape)
            UI.HitTestVersion.Changed();
    }

    private static bool IsUiNode(Transform? t) => t is not null && t.GameObject.GetComponent<UI.RectTransform>() is not null;
}

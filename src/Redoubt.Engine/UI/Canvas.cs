using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>
/// The top of a UI tree. A screen-space canvas covers the screen; a world-space canvas is
/// placed on screen where its object's world position projects, so overlays follow the object
/// they belong to. Canvases draw in <see cref="SortOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Where a canvas is placed.</summary>
    public enum Mode
    {
        ScreenSpace,
        WorldSpace,
    }

    private static readonly List<Canvas> active = new();
    private static readonly List<Canvas> sorted = new();
    private static int nextSerial;
    private static bool listDirty;
    private int sortOrder;
    private Mode renderMode = Mode.ScreenSpace;
    private float scaleFactor = 1f;

    static Canvas()
    {
        StaticState.Register(static () =>
        {
            active.Clear();
            sorted.Clear();
            nextSerial = 0;
            listDirty = false;
        });
    }

    /// <summary>Whether the canvas is drawn over the screen or placed in the world.</summary>
    public Mode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            HitTestVersion.Changed();
        }
    }

    /// <summary>Draw and hit order among canvases; equal orders keep the order the canvases were enabled in.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            listDirty = true;
            HitTestVersion.Changed();
        }
    }

    /// <summary>Pixels per canvas unit when the canvas has no scaler.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            scaleFactor = value;
            HitTestVersion.Changed();
        }
    }

    internal int Serial { get; private set; }

    /// <summary>Pixels per canvas unit now: from the scaler on this object when there is one.</summary>
    public float GetScale()
    {
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler is null || !scaler.Enabled)
            return scaleFactor;
        return scaler.ComputeScale(World.Input.ScreenWidth, World.Input.ScreenHeight);
    }

    /// <summary>
    /// The canvas's own rectangle in pixels. Screen space: the whole screen. World space: the
    /// canvas object's rectangle, its pivot at the projected position; empty when the point is
    /// behind the camera or there is no projection.
    /// </summary>
    public UiRect GetRootRect(out float scale)
    {
        scale = GetScale();
        if (renderMode == Mode.ScreenSpace)
            return new UiRect(0, 0, World.Input.ScreenWidth, World.Input.ScreenHeight);

        var project = UiProjection.WorldToScreen;
        var rt = GameObject.GetComponent<RectTransform>();
        if (project is null || rt is null)
            return new UiRect(0, 0, 0, 0);
        var p = project(Transform.Position);
        if (p.Z <= 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            return new UiRect(p.X, p.Y, 0, 0);
        var local = Transform.LocalScale;
        var size = rt.SizeDelta * scale * new Vector2(local.X, local.Y);
        size = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        var pivot = new Vector2(p.X, p.Y) + (rt.AnchoredPosition * scale);
        return new UiRect(pivot.X - (rt.Pivot.X * size.X), pivot.Y - (rt.Pivot.Y * size.Y), size.X, size.Y);
    }

    /// <summary>Whether the canvas shows anything: active, and for world space in front of the camera.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled)
                return false;
            if (RenderMode == Mode.ScreenSpace)
                return true;
            var r = GetRootRect(out _);
            return r.Width > 0 && r.Height > 0;
        }
    }

    protected internal override void OnEnable()
    {
        Serial = ++nextSerial;
        if (!active.Contains(this))
            active.Add(this);
        listDirty = true;
        HitTestVersion.Changed();
    }

    protected internal override void OnDisable()
    {
        active.Remove(this);
        sorted.Remove(this);
        listDirty = true;
        HitTestVersion.Changed();
    }

    /// <summary>
    /// The enabled canvases of the running world, bottom first. A canvas inside another canvas's
    /// tree is drawn as part of that tree and is not listed. The list is the engine's own; do not keep it.
    /// </summary>
    public static IReadOnlyList<Canvas> GetSorted()
    {
        // Reparenting a canvas under another one is not announced, so the count is checked too.
        if (listDirty || sorted.Count != CountTopLevel())
        {
            listDirty = false;
            HitTestVersion.Changed();
            sorted.Clear();
            for (var i = 0; i < active.Count; i++)
            {
                if (IsTopLevel(active[i]))
                    sorted.Add(active[i]);
            }

            // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
            for (var i = 1; i < sorted.Count; i++)
            {
                var c = sorted[i];
                var j = i - 1;
                while (j >= 0 && Compare(sorted[j], c) > 0)
                {
                    sorted[j + 1] = sorted[j];
                    j--;
                }

                sorted[j + 1] = c;
            }
        }

        return sorted;
    }

    private static int CountTopLevel()
    {
        var n = 0;
        for (var i = 0; i < active.Count; i++)
        {
            if (IsTopLevel(active[i]))
                n++;
        }

        return n;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.Serial.CompareTo(b.Serial);

    private static bool IsTopLevel(Canvas c)
    {
        if (c.IsDestroyed || !World.HasCurrent || c.GameObject.World != World.Current)
            return false;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } outer && outer.IsActiveAndEnabled)
                return false;
        }

        return true;
    }

    /// <summary>Arranges the layout groups and scroll views of every canvas (the event system and the drawer call it).</summary>
    public static void UpdateAllLayouts()
    {
        var list = GetSorted();
        for (var i = 0; i < list.Count; i++)
            list[i].UpdateLayout();
    }

    /// <summary>Arranges this canvas's layout groups and scroll views, parents before children.</summary>
    public void UpdateLayout()
    {
        if (!IsActiveAndEnabled)
            return;
        var root = GetRootRect(out var scale);
        LayoutNode(Transform, root, scale, isRoot: true);
    }

    /// <summary>
    /// Whether anything at or below <paramref name="t"/> arranges itself (a layout group or a
    /// scroll view, enabled or not, active or not): a subtree without one has nothing for the
    /// layout pass to do. Worked out again after the shape of a UI tree changed.
    /// </summary>
    private static bool HasLayoutBelow(Transform t)
    {
        var version = Transform.UiShapeVersion;
        if (t.LayoutScanStamp == version)
            return t.HasLayoutBelow;
        var found = false;
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count && !found; i++)
            found = components[i] is LayoutGroup or ScrollRect;

        // Every child is looked at, so each one's answer is ready for the next frame.
        for (var i = 0; i < t.ChildCount; i++)
            found |= HasLayoutBelow(t.GetChild(i));
        t.LayoutScanStamp = version;
        t.HasLayoutBelow = found;
        return found;
    }

    private static void LayoutNode(Transform t, UiRect parentRect, float parentScale, bool isRoot)
    {
        var obj = t.GameObject;
        var rt = obj.GetComponent<RectTransform>();
        UiRect rect;
        float scale;
        if (isRoot)
        {
            rect = parentRect;
            scale = parentScale;
        }
        else if (rt is not null)
        {
            rt.ComputeRect(parentRect, parentScale, out rect, out scale);
        }
        else
        {
            return;
        }

        var components = obj.Components;
        var resized = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup g && g.IsActiveAndEnabled)
                resized |= g.Arrange(rect, scale);
        }

        // A group that fitted itself to its content has a new rectangle for its children.
        if (resized && !isRoot && rt is not null)
            rt.ComputeRect(parentRect, parentScale, out rect, out scale);

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveSelf && HasLayoutBelow(child))
                LayoutNode(child, rect, scale, isRoot: false);
        }

        // Scroll views clamp after their content has been sized.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ScrollRect s && s.IsActiveAndEnabled)
                s.ClampContent();
        }
    }
}

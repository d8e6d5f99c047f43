using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>
/// Places the active children of its object. Children keep their own sizes unless the group
/// controls them; the group can also fit its own size to its content (a scroll view's list).
/// The canvas runs the arrangement before events and before drawing.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> children = new();

    /// <summary>Margins between the group's edges and its children.</summary>
    public Padding Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Grow or shrink the group along its main direction to hold its children.</summary>
    public bool FitContent { get; set; }

    /// <summary>Arranges the children inside <paramref name="rect"/> (pixels); true when the group resized itself.</summary>
    internal bool Arrange(UiRect rect, float scale)
    {
        children.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf)
                continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is not null)
                children.Add(rt);
        }

        var inner = scale <= 0 ? Vector2.Zero : rect.Size / scale;
        var resized = ArrangeChildren(children, inner);
        children.Clear();
        return resized;
    }

    /// <summary>Lays out the children in a box of <paramref name="size"/> canvas units; true when the group resized itself.</summary>
    protected abstract bool ArrangeChildren(List<RectTransform> items, Vector2 size);

    /// <summary>Places a child with its top-left corner at <paramref name="topLeft"/> (canvas units from the group's top left).</summary>
    protected static void PlaceChild(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        var scale = child.Transform.LocalScale;
        child.AnchoredPosition = topLeft + new Vector2(child.Pivot.X * size.X * scale.X, child.Pivot.Y * size.Y * scale.Y);
    }

    /// <summary>Fraction (0, 0.5, 1) of the free space placed before the content along x and y.</summary>
    protected Vector2 AlignmentFraction => new(((int)ChildAlignment % 3) * 0.5f, ((int)ChildAlignment / 3) * 0.5f);

    /// <summary>Changes the group's own size along one axis; true when it changed.</summary>
    protected bool Resize(bool vertical, float contentSize)
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null)
            return false;
        var sd = rt.SizeDelta;
        var next = vertical ? new Vector2(sd.X, contentSize) : new Vector2(contentSize, sd.Y);
        if (next == sd)
            return false;
        rt.SizeDelta = next;
        return true;
    }
}

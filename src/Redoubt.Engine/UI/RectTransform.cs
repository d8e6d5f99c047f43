using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>
/// The layout rectangle of a UI element, relative to its parent's rectangle. Anchors and pivot
/// are fractions of the parent (0,0 top left, 1,1 bottom right); offsets and sizes are canvas
/// units, which the canvas scaler turns into pixels. The element's own local scale (x, y of
/// the transform) scales it about its pivot, and its children with it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    /// <summary>Lower-left anchor, as a share of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a share of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point the rectangle is placed and scaled about, as a share of its size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>Size added to the span between the anchors, in canvas units (the full size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    // A changed rectangle may put another element under a still pointer.
    private static void Set(ref Vector2 field, Vector2 value)
    {
        var changed = field != value;
        field = value;
        if (changed)
            HitTestVersion.Changed();
    }

    /// <summary>The parent's layout rectangle, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>Anchors both at one point of the parent and sets the size: a fixed-size element.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>
    /// Lays this rectangle out inside a parent rectangle (pixels) whose content is drawn at
    /// <paramref name="parentScale"/> pixels per canvas unit.
    /// </summary>
    public void ComputeRect(in UiRect parent, float parentScale, out UiRect rect, out float scale)
    {
        var aMin = new Vector2(parent.X + (AnchorMin.X * parent.Width), parent.Y + (AnchorMin.Y * parent.Height));
        var aMax = new Vector2(parent.X + (AnchorMax.X * parent.Width), parent.Y + (AnchorMax.Y * parent.Height));
        var own = Transform.LocalScale;
        var size = (aMax - aMin) + (SizeDelta * parentScale);
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + (AnchoredPosition * parentScale);
        size = new Vector2(MathF.Max(0, size.X * own.X), MathF.Max(0, size.Y * own.Y));
        rect = new UiRect(pivotPoint.X - (Pivot.X * size.X), pivotPoint.Y - (Pivot.Y * size.Y), size.X, size.Y);
        scale = parentScale * MathF.Abs(own.X);
    }

    /// <summary>
    /// Where the rectangle is on screen now, in pixels, and how many pixels one canvas unit is
    /// inside it. Walks up to the canvas; an element outside any canvas is laid out in the screen.
    /// </summary>
    public UiRect GetScreenRect(out float scale)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null)
            return canvas.GetRootRect(out scale);

        var parentRect = GetParentRect(out var parentScale);
        ComputeRect(parentRect, parentScale, out var rect, out scale);
        return rect;
    }

    private UiRect GetParentRect(out float parentScale)
    {
        var parent = ParentRect;
        if (parent is not null)
            return parent.GetScreenRect(out parentScale);
        parentScale = 1f;
        return new UiRect(0, 0, World.Input.ScreenWidth, World.Input.ScreenHeight);
    }

    /// <summary>The rectangle on screen in pixels.</summary>
    public UiRect ScreenRect => GetScreenRect(out _);

    /// <summary>
    /// A corner of the rectangle in screen pixels (z 0): 0 bottom left, 1 top left, 2 top right,
    /// 3 bottom right; any other number gives the bottom left.
    /// </summary>
    public Vector3 GetCorner(int corner)
    {
        var r = ScreenRect;
        return corner switch
        {
            1 => new Vector3(r.X, r.Y, 0),
            2 => new Vector3(r.XMax, r.Y, 0),
            3 => new Vector3(r.XMax, r.YMax, 0),
            _ => new Vector3(r.X, r.YMax, 0),
        };
    }

    /// <summary>Size in canvas units as laid out now, before the element's own scale.</summary>
    public Vector2 GetLocalSize()
    {
        if (GameObject.GetComponent<Canvas>() is { } canvas)
        {
            var root = canvas.GetRootRect(out var s);
            return s <= 0 ? Vector2.Zero : root.Size / s;
        }

        var parent = GetParentRect(out var parentScale);
        if (parentScale <= 0)
            return Vector2.Zero;
        var span = new Vector2((AnchorMax.X - AnchorMin.X) * parent.Width, (AnchorMax.Y - AnchorMin.Y) * parent.Height) / parentScale;
        return new Vector2(MathF.Max(0, span.X + SizeDelta.X), MathF.Max(0, span.Y + SizeDelta.Y));
    }
}

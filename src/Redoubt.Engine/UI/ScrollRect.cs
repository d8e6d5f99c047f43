using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>
/// A scroll view: moves its <see cref="Content"/> inside its <see cref="Viewport"/> by drag and
/// mouse wheel, and keeps the content from leaving the viewport's edges. The viewport should
/// carry a <see cref="RectMask"/> so the content outside it is neither drawn nor hit.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The rectangle that scrolls.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content scrolls sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Whether the content scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool IsDragging { get; private set; }

    private RectTransform? ViewRect => Viewport ?? GameObject.GetComponent<RectTransform>();

    /// <summary>Vertical scroll position: 0 shows the top of the content, 1 its bottom.</summary>
    public float VerticalPosition
    {
        get
        {
            if (!GetRects(out var view, out var content, out _))
                return 0f;
            var range = content.Height - view.Height;
            return range <= 0 ? 0f : Math.Clamp((view.Y - content.Y) / range, 0f, 1f);
        }
        set
        {
            if (!GetRects(out var view, out var content, out _))
                return;
            var range = content.Height - view.Height;
            if (range <= 0)
                return;
            var wantY = view.Y - (Math.Clamp(value, 0f, 1f) * range);
            MoveContent(new Vector2(0, wantY - content.Y));
        }
    }

    /// <summary>Moves the content by a distance in pixels along the enabled directions, then keeps it in bounds.</summary>
    public void ScrollBy(Vector2 pixels)
    {
        MoveContent(new Vector2(Horizontal ? pixels.X : 0, Vertical ? pixels.Y : 0));
        ClampContent();
    }

    /// <summary>Keeps the content inside the viewport: its top at the top when it is shorter, no gap at either end when longer.</summary>
    public void ClampContent()
    {
        if (!GetRects(out var view, out var content, out _))
            return;
        var d = Vector2.Zero;
        if (!Vertical)
            d.Y = 0;
        else if (content.Height <= view.Height)
            d.Y = view.Y - content.Y;
        else if (content.Y > view.Y)
            d.Y = view.Y - content.Y;
        else if (content.YMax < view.YMax)
            d.Y = view.YMax - content.YMax;
        if (!Horizontal)
            d.X = 0;
        else if (content.Width <= view.Width)
            d.X = view.X - content.X;
        else if (content.X > view.X)
            d.X = view.X - content.X;
        else if (content.XMax < view.XMax)
            d.X = view.XMax - content.XMax;
        if (d != Vector2.Zero)
            MoveContent(d);
    }

    private bool GetRects(out UiRect view, out UiRect content, out float contentParentScale)
    {
        view = default;
        content = default;
        contentParentScale = 1f;
        var v = ViewRect;
        if (Content is null || v is null || Content.IsDestroyed)
            return false;
        view = v.ScreenRect;
        content = Content.ScreenRect;
        var parent = Content.ParentRect;
        if (parent is not null)
            parent.GetScreenRect(out contentParentScale);
        return contentParentScale > 0;
    }

    private void MoveContent(Vector2 pixels)
    {
        if (Content is null || !GetRects(out _, out _, out var s))
            return;
        Content.AnchoredPosition += pixels / s;
    }

    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public void OnDrag(PointerEventData eventData) => ScrollBy(eventData.Delta);

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var v = ViewRect;
        var scale = 1f;
        v?.GetScreenRect(out scale);
        ScrollBy(new Vector2(0, eventData.ScrollDelta * ScrollSensitivity * scale));
    }
}

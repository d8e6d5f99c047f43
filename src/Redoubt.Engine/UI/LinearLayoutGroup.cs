/*
 * Runs two passes over the children: the first adds up their scaled lengths and the gaps, the
 * second walks a cursor along the main axis and places each one. Between them the group may fit
 * its own length to that total, which leaves no free space to align in.
 */
using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>Children in one row or one column, with spacing, optionally stretched across the other direction.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>Gap between two children.</summary>
    public float Spacing { get; set; }

    /// <summary>Stretch each child across the group (height of a row, width of a column).</summary>
    public bool StretchCross { get; set; }

    protected abstract bool Vertical { get; }

    protected override bool ArrangeChildren(List<RectTransform> items, Vector2 size)
    {
        var v = Vertical;
        var main = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            // SizeDelta leaves out the child's own scale, so a 100-unit child at scale 0.5 takes
            // up 50.
            var s = items[i].SizeDelta * Scale2(items[i]);
            main += v ? s.Y : s.X;
        }

        if (items.Count > 1)
            main += Spacing * (items.Count - 1);
        var pad = Padding;
        var contentMain = main + (v ? pad.Top + pad.Bottom : pad.Left + pad.Right);
        var resized = FitContent && Resize(v, contentMain);
        // Resize changes only the RectTransform, so the local size must follow or alignment would
        // use the old length.
        if (resized)
            size = v ? new Vector2(size.X, contentMain) : new Vector2(contentMain, size.Y);

        var innerW = size.X - pad.Left - pad.Right;
        var innerH = size.Y - pad.Top - pad.Bottom;
        var align = AlignmentFraction;
        // With 300 inside and 170 of content, centring starts 65 past the padding; overflowing
        // content starts at the padding.
        var free = (v ? innerH : innerW) - main;
        var cursor = (v ? pad.Top : pad.Left) + (free > 0 ? free * (v ? align.Y : align.X) : 0);
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var sd = c.SizeDelta;
            // Sets the unscaled size, so a child at scale 0.5 still covers only half the group.
            if (StretchCross)
                sd = v ? new Vector2(innerW, sd.Y) : new Vector2(sd.X, innerH);
            var scaled = sd * Scale2(c);
            Vector2 topLeft;
            if (v)
            {
                var crossFree = innerW - scaled.X;
                topLeft = new Vector2(pad.Left + (crossFree > 0 ? crossFree * align.X : 0), cursor);
                cursor += scaled.Y + Spacing;
            }
            else
            {
                var crossFree = innerH - scaled.Y;
                topLeft = new Vector2(cursor, pad.Top + (crossFree > 0 ? crossFree * align.Y : 0));
                cursor += scaled.X + Spacing;
            }

            // Takes the unscaled size because PlaceChild applies the scale to the pivot offset
            // itself.
            PlaceChild(c, topLeft, sd);
        }

        return resized;
    }

    private static Vector2 Scale2(RectTransform rt)
    {
        var s = rt.Transform.LocalScale;
        return new Vector2(s.X, s.Y);
    }
}

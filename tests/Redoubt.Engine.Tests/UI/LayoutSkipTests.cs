/*
 * Drives the layout pass through a change that happens after it has already run. One theory builds
 * a panel with a holder, runs the pass twice, lets a horizontal group arrive in the holder in one
 * of three ways, and runs the pass once more. The closing assertions read screen rectangles, so
 * they show whether that last pass reached the new group.
 */
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;

namespace Redoubt.Engine.Tests.UI;

/// <summary>The layout pass skips subtrees with nothing to arrange, and finds a group that arrives in one later.</summary>
public class LayoutSkipTests
{
    public enum Arrival
    {
        GroupAdded,
        SubtreeMovedIn,
        HiddenSubtreeShown,
    }

    [Theory]
    [InlineData(Arrival.GroupAdded)]
    [InlineData(Arrival.SubtreeMovedIn)]
    [InlineData(Arrival.HiddenSubtreeShown)]
    public void A_group_that_appears_below_a_subtree_already_laid_out_is_arranged(Arrival how)
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Element(canvas, "Panel", 0, 0, 500, 300);
        var holder = UiBuilder.Element(panel, "Holder", 0, 0, 500, 60);
        var spare = UiBuilder.Element(canvas, "Spare", 0, 300, 500, 60);

        GameObject row;
        switch (how)
        {
            case Arrival.GroupAdded:
                row = UiBuilder.Element(holder, "Row", 0, 0, 500, 60);
                break;
            case Arrival.SubtreeMovedIn:
                row = UiBuilder.Element(spare, "Row", 0, 0, 500, 60);
                // The group works under the spare element before the move, so its children are
                // already in a row when the first passes end.
                row.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
                break;
            default:
                row = UiBuilder.Element(holder, "Row", 0, 0, 500, 60);
                row.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
                row.SetActive(false);
                break;
        }

        var a = UiBuilder.Element(row, "A", 999, 999, 100, 10);
        var b = UiBuilder.Element(row, "B", 999, 999, 50, 10);

        // The panel's subtree is walked (and, for the group not there yet, found empty) first.
        Canvas.UpdateAllLayouts();
        Canvas.UpdateAllLayouts();
        // With no active group, A must still be at its built offset of 999. The moved row is left
        // out because its group has already placed A.
        if (how != Arrival.SubtreeMovedIn)
            Assert.Equal(999f, a.GetComponent<RectTransform>()!.ScreenRect.X - panel.GetComponent<RectTransform>()!.ScreenRect.X);

        switch (how)
        {
            case Arrival.GroupAdded:
                row.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
                break;
            case Arrival.SubtreeMovedIn:
                row.Transform.SetParent(holder.Transform, false);
                break;
            default:
                row.SetActive(true);
                break;
        }

        // Throws B out of place again, so a row that was arranged before it moved cannot pass on
        // its old positions.
        b.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(999, 999);
        Canvas.UpdateAllLayouts();

        var rowRect = row.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(rowRect.X, a.GetComponent<RectTransform>()!.ScreenRect.X);
        // A's width of 100 plus the spacing of 10 puts B 110 from the row's left edge.
        Assert.Equal(rowRect.X + 110, b.GetComponent<RectTransform>()!.ScreenRect.X);
    }
}

/*
 * Checks where elements end up on screen: canvas scaling, anchors, stretching, corner numbering,
 * the three layout groups and canvases placed in the world. Each test starts a harness, builds a
 * small tree, and compares screen rectangles with figures worked out by hand. Y grows downward,
 * and at the default screen size one canvas unit is one pixel. Layout groups move their children
 * only when the layout pass runs, so those tests call it before asserting, while anchored and
 * world-space rectangles are read directly.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;

namespace Redoubt.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the screen width over the reference width of 1366, whatever the height: 1024 x
    /// 768 gives about 0.75, although its height equals the reference height.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 1f)]
    [InlineData(1920, 1080, 1920f / 1366f)]
    [InlineData(1024, 768, 1024f / 1366f)]
    public void Canvas_scales_on_width_and_anchored_elements_stay_on_screen(int w, int hgt, float expectedScale)
    {
        using var h = new Harness();
        // The screen size is set before anything is measured, since the scale and the rectangles
        // below depend on it.
        UiBuilder.SetScreen(h, w, hgt);
        var canvas = UiBuilder.Canvas();
        Assert.Equal(expectedScale, canvas.GetComponent<Canvas>()!.GetScale(), 4);

        // A centred panel and a button pinned to the bottom-right corner with a margin.
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var prt = panel.AddComponent<RectTransform>();
        prt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var corner = new GameObject("Corner");
        corner.Transform.SetParent(canvas.Transform, false);
        var crt = corner.AddComponent<RectTransform>();
        // Anchor and pivot are both the bottom-right corner, so the negative offset is the margin
        // between the two corners, and the size does not affect it.
        crt.Place(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(80, 40));

        var screen = new UiRect(0, 0, w, hgt);
        var pr = prt.ScreenRect;
        Assert.True(screen.ContainsRect(pr), $"panel {pr} leaves {screen}");
        Assert.Equal(w / 2f, pr.Center.X, 2);
        Assert.Equal(hgt / 2f, pr.Center.Y, 2);
        // Sizes are in canvas units, so the panel's 600 becomes about 450 pixels on the screen
        // 1024 wide.
        Assert.Equal(600 * expectedScale, pr.Width, 2);

        var cr = crt.ScreenRect;
        // The margin scales as well: 10 units are about 7.5 pixels at 1024 wide and about 14 at
        // 1920.
        Assert.Equal(w - (10 * expectedScale), cr.XMax, 2);
        Assert.Equal(hgt - (10 * expectedScale), cr.YMax, 2);
    }

    [Fact]
    public void Stretched_child_fills_parent_minus_margins_and_scale_applies_about_the_pivot()
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var parent = UiBuilder.Element(canvas, "P", 100, 50, 400, 200);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, false);
        var rt = child.AddComponent<RectTransform>().Stretch(left: 10, top: 20, right: 30, bottom: 40);
        // The margins come off the parent's 400 x 200 at (100, 50): x is 100 + 10, y is 50 + 20,
        // the width 400 - 10 - 30 = 360 and the height 200 - 20 - 40 = 140.
        Assert.Equal(new UiRect(110, 70, 360, 140), rt.ScreenRect);

        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Pivot top-left: the parent keeps its corner and halves, and the child's margins halve with it.
        Assert.Equal(new UiRect(100, 50, 200, 100), parent.GetComponent<RectTransform>()!.ScreenRect);
        // Each margin is halved before it is added to the parent's unmoved corner: 100 + 5, 50 +
        // 10, then 200 - 20 wide and 100 - 30 high.
        Assert.Equal(new UiRect(105, 60, 180, 70), rt.ScreenRect);
    }

    [Theory]
    [InlineData(0, 100f, 150f)] // bottom left
    [InlineData(1, 100f, 50f)] // top left
    [InlineData(2, 300f, 50f)] // top right
    [InlineData(3, 300f, 150f)] // bottom right
    [InlineData(7, 100f, 150f)] // unknown number: bottom left
    public void Corners_are_numbered_from_bottom_left_clockwise(int corner, float x, float y)
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var e = UiBuilder.Element(canvas, "E", 100, 50, 200, 100);
        // The element spans x 100 to 300 and y 50 to 150, so its bottom edge has the larger y.
        Assert.Equal(new Vector3(x, y, 0), e.GetComponent<RectTransform>()!.GetCorner(corner));
    }

    [Fact]
    public void Horizontal_group_places_active_children_in_a_row_with_spacing_and_padding()
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var row = UiBuilder.Element(canvas, "Row", 0, 0, 500, 60);
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 10;
        g.Padding = new Padding(5, 5, 5, 5);
        // Stretching works across the row: the children's height of 10 becomes 60 - 5 - 5 = 50,
        // while their widths stay as built.
        g.StretchCross = true;
        var a = UiBuilder.Element(row, "A", 999, 999, 100, 10);
        var hidden = UiBuilder.Element(row, "Hidden", 0, 0, 100, 10);
        // An inactive child takes neither width nor spacing. If it counted, B would start at 225
        // instead of 115.
        hidden.SetActive(false);
        var b = UiBuilder.Element(row, "B", 999, 999, 50, 10);
        Canvas.UpdateAllLayouts();

        Assert.Equal(new UiRect(5, 5, 100, 50), a.GetComponent<RectTransform>()!.ScreenRect);
        // Left padding 5, A's width 100 and one spacing of 10 make 115.
        Assert.Equal(new UiRect(115, 5, 50, 50), b.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Vertical_group_fitting_its_content_grows_and_a_centred_row_is_centred()
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var col = UiBuilder.Element(canvas, "Col", 0, 0, 200, 10);
        var g = col.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 4;
        // Fitting changes the height only: the column is built 10 high and must grow, while its
        // width stays 200.
        g.FitContent = true;
        g.ChildAlignment = TextAnchor.UpperCenter;
        for (var i = 0; i < 3; i++)
            UiBuilder.Element(col, "I" + i, 0, 0, 100, 30);
        Canvas.UpdateAllLayouts();

        // Three rows of 30 and two gaps of 4 make 98; there is no gap after the last row.
        Assert.Equal(new UiRect(0, 0, 200, 98), col.GetComponent<RectTransform>()!.ScreenRect);
        // The third row starts after two steps of 30 + 4, at 68, and is centred at (200 - 100) / 2
        // = 50.
        Assert.Equal(new UiRect(50, 68, 100, 30), col.Transform.GetChild(2).GameObject.GetComponent<RectTransform>()!.ScreenRect);
    }

    /// <summary>
    /// A column count of zero means the number is worked out from the width. A set count wins: two
    /// columns are used at 330 although three would fit. At width 50, (50 + 10) / 110 rounds down
    /// to zero and is raised to one.
    /// </summary>
    [Theory]
    [InlineData(0, 330f, 3)] // as many columns as fit: (330 + 10) / 110
    [InlineData(2, 330f, 2)]
    [InlineData(0, 50f, 1)] // never fewer than one
    public void Grid_fills_rows_from_the_top_left(int columns, float width, int expectedColumns)
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var grid = UiBuilder.Element(canvas, "Grid", 0, 0, width, 500);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 40);
        g.Spacing = new Vector2(10, 5);
        g.ColumnCount = columns;
        var items = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
            items.Add(UiBuilder.Element(grid, "G" + i, 0, 0, 1, 1).GetComponent<RectTransform>()!);
        Canvas.UpdateAllLayouts();

        Assert.Equal(expectedColumns, g.GetColumns(width));
        for (var i = 0; i < items.Count; i++)
        {
            var col = i % expectedColumns;
            var row = i / expectedColumns;
            // A step is a cell plus its spacing, 110 across and 45 down. With three columns, item
            // 4 is in column 1 of row 1, at (110, 45).
            Assert.Equal(new UiRect(col * 110, row * 45, 100, 40), items[i].ScreenRect);
        }
    }

    [Fact]
    public void World_canvas_follows_its_object_on_screen_and_hides_behind_the_camera()
    {
        using var h = new Harness();
        // A stand-in camera: one world unit is ten pixels, z is the distance in front.
        UiProjection.WorldToScreen = p => new Vector3(p.X * 10, p.Y * 10, p.Z);
        var unit = new GameObject("Creep");
        var bar = new GameObject("HPBar");
        bar.Transform.SetParent(unit.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0, 0, 0);
        var rt = bar.AddComponent<RectTransform>();
        // The pivot is the middle of the bottom edge, so the bar sits just above the projected
        // point.
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(40, 6);
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = Canvas.Mode.WorldSpace;
        var fill = UiBuilder.Element(bar, "Fill", 0, 0, 20, 6);

        unit.Transform.Position = new Vector3(30, 20, 5);
        // The object projects to (300, 200). Half the width of 40 comes off x and the whole height
        // of 6 off y, which gives (280, 194); the canvas unit is one pixel here too.
        Assert.Equal(new UiRect(280, 194, 40, 6), rt.ScreenRect);
        Assert.Equal(new UiRect(280, 194, 20, 6), fill.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Same(fill, EventSystem.Raycast(new Vector2(285, 197)));

        unit.Transform.Position = new Vector3(50, 20, 5);
        Assert.Equal(480f, rt.ScreenRect.X, 3);

        // A negative depth puts the object behind the camera. Its x and y still project to the
        // same place, so the point tested below would hit the fill if the canvas were not hidden.
        unit.Transform.Position = new Vector3(50, 20, -5);
        Assert.False(canvas.IsVisible);
        Assert.Null(EventSystem.Raycast(new Vector2(485, 197)));
    }
}

/*
 * Tests the button, slider, toggle and scroll view through a simulated pointer, and the copying
 * and searching of element trees. A pointer test makes sure an event system exists, builds
 * elements on a canvas, moves or presses the pointer and runs a frame, after which the control's
 * state, rectangle and raised events are compared. Positions are in screen pixels with y growing
 * downwards. ScrollList builds the list that the scroll test moves.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;

namespace Redoubt.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Button_tints_by_state_and_clicks_only_while_usable()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var canvas = UiBuilder.Canvas();
        var go = UiBuilder.Element(canvas, "B", 0, 0, 100, 100);
        var button = go.AddComponent<Button>();
        var tints = new ColorTints(Color.White, Color.Yellow, Color.Red, Color.Gray);
        button.Tints = tints;
        var clicks = 0;
        button.Clicked += _ => clicks++;
        var image = go.GetComponent<Image>()!;

        // Move, Press and Release take effect in the frame that follows, so each is given its own
        // frame to check the tint in between.
        h.Pointer.Move(50, 50);
        h.RunFrame();
        Assert.Equal(Color.Yellow, image.Tint);
        h.Pointer.Press();
        h.RunFrame();
        Assert.Equal(Color.Red, image.Tint);
        h.Pointer.Release();
        h.RunFrame();
        Assert.Equal(1, clicks);
        Assert.Equal(Color.Yellow, image.Tint);

        button.Interactable = false;
        // Click needs no RunFrame after it. The count stays at 1 because the button is disabled,
        // and the grey tint wins although the pointer is over it.
        h.Pointer.Click(50, 50);
        Assert.Equal(1, clicks);
        Assert.Equal(Color.Gray, image.Tint);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_stretches_its_fill()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var canvas = UiBuilder.Canvas();
        var go = UiBuilder.Element(canvas, "S", 100, 0, 200, 20);
        var fill = UiBuilder.Element(go, "Fill", 0, 0, 0, 0).GetComponent<RectTransform>()!;
        // With no size of its own, the fill's rectangle comes only from how the slider stretches
        // it.
        fill.SizeDelta = Vector2.Zero;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.ValueChanged += (_, v) => seen.Add(v);

        // The slider spans x 100 to 300, so 150 gives (150 - 100) / 200 = 0.25, which is 2.5 on a
        // scale up to 10.
        h.Pointer.Move(150, 10); // a quarter along
        h.Pointer.Press();
        h.RunFrame();
        Assert.Equal(2f, slider.Value); // 2.5 rounds to the even neighbour
        h.Pointer.Move(400, 10); // dragged past the end
        h.RunFrame();
        h.Pointer.Release();
        h.RunFrame();
        Assert.Equal(10f, slider.Value);
        // One event for the press and one for the drag; the release changes no value and so raises
        // none.
        Assert.Equal(new[] { 2f, 10f }, seen);
        Assert.Equal(new UiRect(100, 0, 200, 20), fill.ScreenRect);

        slider.Value = 5;
        // 5 of 10 fills half of the 200 px width. No frame runs in between, so the rectangle must
        // follow the value at once.
        Assert.Equal(new UiRect(100, 0, 100, 20), fill.ScreenRect);
        // NaN must not be kept, as it would spread into the fill's rectangle.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var canvas = UiBuilder.Canvas();
        var go = UiBuilder.Element(canvas, "T", 0, 0, 40, 40);
        var check = UiBuilder.Element(go, "Check", 5, 5, 30, 30).GetComponent<Image>()!;
        var toggle = go.AddComponent<Toggle>();
        toggle.Checkmark = check;
        // Gives a known starting state. The listener is added afterwards, so changes holds only
        // what the clicks cause.
        toggle.Set(false, notify: false);
        var changes = new List<bool>();
        toggle.ValueChanged += (_, on) => changes.Add(on);

        Assert.False(check.Enabled);
        h.Pointer.Click(20, 20);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        h.Pointer.Click(20, 20);
        Assert.Equal(new[] { true, false }, changes);
    }

    /// <summary>
    /// Builds a 200 by 100 masked view over a column of rows 50 px tall. The content starts with no
    /// height and is fitted to its rows, so 6 rows make it 300 tall and leave 200 px to scroll.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content) ScrollList(GameObject canvas, int rows)
    {
        var view = UiBuilder.Element(canvas, "View", 0, 0, 200, 100);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = UiBuilder.Element(view, "Content", 0, 0, 200, 0, image: false).GetComponent<RectTransform>()!;
        var g = content.GameObject.AddComponent<VerticalLayoutGroup>();
        g.FitContent = true;
        for (var i = 0; i < rows; i++)
            UiBuilder.Element(content.GameObject, "Row" + i, 0, 0, 200, 50);
        scroll.Content = content;
        // Forces the layout now, so the content has its real height before the first frame or
        // wheel step relies on it.
        Canvas.UpdateAllLayouts();
        return (scroll, content);
    }

    [Fact]
    public void Scroll_view_moves_its_content_by_wheel_and_drag_within_bounds()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var canvas = UiBuilder.Canvas();
        var (scroll, content) = ScrollList(canvas, 6); // 300 tall in a 100 tall view

        h.Pointer.Move(100, 50);
        h.QueueInput(i => i.AddMouseWheel(-1));
        h.RunFrame();
        Assert.Equal(-40f, content.ScreenRect.Y, 3);

        // One wheel step moves 40 px, so 20 more would ask for 800; the content stops at 100 - 300
        // = -200.
        h.QueueInput(i => i.AddMouseWheel(-20));
        h.RunFrame();
        Assert.Equal(-200f, content.ScreenRect.Y, 3); // bottom of the list at the bottom of the view
        Assert.Equal(1f, scroll.VerticalPosition, 3);

        // 30 steps back would be 1200 px, and the content stops at 0.
        h.QueueInput(i => i.AddMouseWheel(30));
        h.RunFrame();
        Assert.Equal(0f, content.ScreenRect.Y, 3);

        // Drag up by 60 px: the list follows the finger.
        h.Pointer.Press();
        h.RunFrame();
        h.Pointer.Move(100, 20);
        h.RunFrame();
        // The pointer goes from 50 to 20 to -10, 60 px in all. The last point lies above the view,
        // so the drag must go on after the pointer has left it.
        h.Pointer.Move(100, -10);
        h.RunFrame();
        h.Pointer.Release();
        h.RunFrame();
        Assert.Equal(-60f, content.ScreenRect.Y, 3);
        // With the content at -60, screen y 10 is 70 px down the list, inside the second row (50
        // to 100).
        Assert.Same(content.Transform.GetChild(1).GameObject, EventSystem.Raycast(new Vector2(100, 10)));
    }

    [Fact]
    public void Clone_copies_the_subtree_and_points_internal_references_at_the_copy()
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var src = UiBuilder.Element(canvas, "Slider", 10, 20, 200, 20);
        var fill = UiBuilder.Element(src, "Fill", 0, 0, 0, 0);
        fill.GetComponent<Image>()!.Color = Color.Green;
        var hidden = UiBuilder.Element(src, "Hidden", 0, 0, 10, 10);
        // An inactive child must be copied too, and stay inactive in the copy.
        hidden.SetActive(false);
        var slider = src.AddComponent<Slider>();
        // This reference points inside the subtree, so the copy's slider must point to its own
        // fill. Left alone, moving the copy would stretch the original's fill.
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.Value = 0.5f;
        var calls = 0;
        slider.ValueChanged += (_, _) => calls++;

        var copy = UiTree.Clone(src, src.Transform.Parent);

        Assert.Same(canvas.Transform, copy.Transform.Parent);
        Assert.Equal(2, canvas.Transform.ChildCount);
        var copySlider = copy.GetComponent<Slider>()!;
        Assert.NotSame(slider, copySlider);
        var copyFill = copy.Transform.Find("Fill")!.GameObject;
        Assert.Same(copyFill.GetComponent<RectTransform>(), copySlider.FillRect);
        Assert.Same(copy.GetComponent<Image>(), copySlider.TargetGraphic);
        Assert.Equal(Color.Green, copyFill.GetComponent<Image>()!.Color);
        Assert.False(copy.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        Assert.Equal(0.5f, copySlider.Value);
        Assert.True(copySlider.IsActiveAndEnabled);

        // Listeners stay with the original; changing the copy moves only the copy.
        copySlider.Value = 1f;
        Assert.Equal(0, calls);
        Assert.Equal(0.5f, slider.Value);
        // The original at 0.5 still fills 100 of 200 px, while the copy at 1 fills all 200.
        Assert.Equal(new UiRect(10, 20, 100, 20), fill.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(new UiRect(10, 20, 200, 20), copyFill.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Finding_a_missing_child_warns_with_its_name()
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Element(canvas, "Panel", 0, 0, 10, 10);
        UiBuilder.Element(panel, "Title", 0, 0, 10, 10);
        Assert.NotNull(UiTree.FindChild(panel, "Title"));
        // The child exists but lacks the component asked for. That also returns null, with a
        // warning of its own that gives the path.
        Assert.Null(UiTree.FindChild<Text>(panel, "Title"));
        Assert.True(h.LogCapture.Contains("\"Panel/Title\" has no Text", LogLevel.Warning));
        Assert.Null(UiTree.FindChild(panel, "ButtonPlay"));
        Assert.True(h.LogCapture.Contains("\"Panel\" has no child \"ButtonPlay\"", LogLevel.Warning));
    }
}

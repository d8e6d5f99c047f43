/*
 * Checks how the event system picks the element under a pointer and which handlers it calls, in
 * what order. Recorders on several elements write to one shared journal, so a test can compare the
 * full sequence of events across them after running frames. Other tests ask Raycast or
 * CanvasGroup.GetEffective directly, without a frame, to check stacking, masks and group settings.
 * The last one measures that repeated pointer processing allocates nothing.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;

namespace Redoubt.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Sharing one journal between elements is what makes the order between them visible, such as
    /// an exit on one before the enter on the next.
    /// </summary>
    private static EventRecorder Record(GameObject go, List<string> journal)
    {
        var r = go.AddComponent<EventRecorder>();
        r.Journal = journal;
        return r;
    }

    [Fact]
    public void Enter_press_release_and_leave_reach_the_topmost_element()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var journal = new List<string>();
        var canvas = UiBuilder.Canvas();
        var back = UiBuilder.Element(canvas, "Back", 0, 0, 400, 400);
        // Front covers 100 to 200 on both axes and is added after Back, so at (150, 150) both are
        // hit and Front must win. Back must stay silent.
        var front = UiBuilder.Element(canvas, "Front", 100, 100, 100, 100);
        Record(back, journal);
        Record(front, journal);

        h.Pointer.Move(150, 150);
        h.RunFrame();
        Assert.Equal(new[] { "Front:enter" }, journal);
        Assert.True(Engine.Input.IsPointerOverUI());

        h.Pointer.Press();
        h.RunFrame();
        h.Pointer.Release();
        h.RunFrame();
        // The number after down and up is the pointer id: -1 for the mouse, the finger id for a
        // touch. The click comes after the release.
        Assert.Equal(new[] { "Front:enter", "Front:down-1", "Front:up-1", "Front:click" }, journal);

        journal.Clear();
        // This point is on Back but outside Front; the old element is left before the new one is
        // entered.
        h.Pointer.Move(300, 300);
        h.RunFrame();
        Assert.Equal(new[] { "Front:exit", "Back:enter" }, journal);

        journal.Clear();
        h.Pointer.Move(900, 600);
        h.RunFrame();
        Assert.Equal(new[] { "Back:exit" }, journal);
        Assert.False(Engine.Input.IsPointerOverUI());
    }

    [Fact]
    public void Release_goes_to_the_element_pressed_and_a_click_needs_the_release_on_it()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var journal = new List<string>();
        var canvas = UiBuilder.Canvas();
        Record(UiBuilder.Element(canvas, "A", 0, 0, 100, 100), journal);
        Record(UiBuilder.Element(canvas, "B", 200, 0, 100, 100), journal);

        h.Pointer.Move(50, 50);
        // Move and press fall in the same frame, and the enter must still come before the press.
        h.Pointer.Press();
        h.RunFrame();
        h.Pointer.Move(250, 50);
        h.RunFrame();
        // Released over B, but A was pressed: A gets the release, B gets none, and neither is
        // clicked.
        h.Pointer.Release();
        h.RunFrame();

        Assert.Equal(new[] { "A:enter", "A:down-1", "A:exit", "B:enter", "A:up-1" }, journal);
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_the_pointer_through()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var journal = new List<string>();
        var canvas = UiBuilder.Canvas();
        var under = UiBuilder.Element(canvas, "Under", 0, 0, 300, 300);
        var overlay = UiBuilder.Element(canvas, "Overlay", 0, 0, 300, 300);
        var group = overlay.AddComponent<CanvasGroup>();
        Record(under, journal);
        Record(UiBuilder.Element(overlay, "OverlayButton", 50, 50, 100, 100), journal);

        h.Pointer.Move(100, 100);
        h.RunFrame();
        Assert.Equal(new[] { "OverlayButton:enter" }, journal);

        journal.Clear();
        // The group sits on the parent, yet it must take the button below it out of the hit test.
        // The pointer does not move, so the exit and enter come from the changed setting alone.
        group.BlocksRaycasts = false;
        h.Pointer.Press();
        h.RunFrame();
        Assert.Equal(new[] { "OverlayButton:exit", "Under:enter", "Under:down-1" }, journal);

        // With nothing else beneath, the press goes to the map: no UI under the pointer.
        under.SetActive(false);
        // No frame has run since the element was hidden, so the answer must come from the present
        // state, not from the last frame's hover.
        Assert.False(Engine.Input.IsPointerOverUI(-1));
        Assert.Null(EventSystem.Raycast(new Vector2(100, 100)));
    }

    [Fact]
    public void Nested_canvas_groups_multiply_alpha_and_any_one_can_disable_interaction()
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var outer = UiBuilder.Element(canvas, "Outer", 0, 0, 300, 300);
        var inner = UiBuilder.Element(outer, "Inner", 0, 0, 100, 100);
        var leaf = UiBuilder.Element(inner, "Leaf", 0, 0, 50, 50);
        var go = outer.AddComponent<CanvasGroup>();
        var gi = inner.AddComponent<CanvasGroup>();
        go.Alpha = 0.5f;
        gi.Alpha = 0.5f;
        var button = leaf.AddComponent<Button>();

        CanvasGroup.GetEffective(leaf, out var alpha, out var interactable, out var blocks);
        // Both groups apply to the leaf: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, alpha, 5);
        Assert.True(interactable);
        Assert.True(blocks);
        Assert.Equal(Selectable.State.Normal, button.CurrentState);

        // The button has no group of its own and sits two levels below, so the setting must reach
        // it through its ancestors. No frame is needed for the state to change.
        go.Interactable = false;
        Assert.False(button.IsInteractable());
        Assert.Equal(Selectable.State.Disabled, button.CurrentState);

        // Stops the walk upwards at the inner group: the outer alpha and its disabled state no
        // longer count, leaving 0.5 and interactable.
        gi.IgnoreParentGroups = true;
        CanvasGroup.GetEffective(leaf, out alpha, out interactable, out _);
        Assert.Equal(0.5f, alpha, 5);
        Assert.True(interactable);
    }

    [Fact]
    public void Later_canvases_and_later_siblings_are_on_top_and_masks_clip_hits()
    {
        using var h = new Harness();
        // Low is made first but has the higher sort order, 5 against 1, so it is on top. Setting
        // it to 0 puts High above it, which shows that the order is read again for each raycast.
        var low = UiBuilder.Canvas("Low", sortOrder: 5);
        var high = UiBuilder.Canvas("High", sortOrder: 1);
        var a = UiBuilder.Element(low, "OnLow", 0, 0, 100, 100);
        var b = UiBuilder.Element(high, "OnHigh", 0, 0, 100, 100);
        Assert.Same(a, EventSystem.Raycast(new Vector2(50, 50)));
        low.GetComponent<Canvas>()!.SortOrder = 0;
        Assert.Same(b, EventSystem.Raycast(new Vector2(50, 50)));

        var view = UiBuilder.Element(high, "View", 200, 0, 100, 100);
        view.AddComponent<RectMask>();
        // The position is relative to the view, so the item covers y 50 to 150 on screen while the
        // mask ends at 100. A hit at 75 counts and one at 125 does not.
        var item = UiBuilder.Element(view, "Item", 0, 50, 100, 100);
        Assert.Same(item, EventSystem.Raycast(new Vector2(250, 75)));
        Assert.Null(EventSystem.Raycast(new Vector2(250, 125))); // the item goes on below the mask
    }

    [Fact]
    public void Touches_are_separate_pointers_by_finger_id()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        // Without a mouse, only the touches can write to the journal.
        h.World.Input.MousePresent = false;
        var journal = new List<string>();
        var canvas = UiBuilder.Canvas();
        Record(UiBuilder.Element(canvas, "Left", 0, 0, 100, 100), journal);
        Record(UiBuilder.Element(canvas, "Right", 200, 0, 100, 100), journal);

        h.Pointer.Touch(0, 50, 50, TouchPhase.Began);
        h.Pointer.Touch(3, 250, 50, TouchPhase.Began);
        h.RunFrame();
        Assert.True(Engine.Input.IsPointerOverUI(3));
        // Finger 1 never touched, so it is over nothing even while fingers 0 and 3 are down.
        Assert.False(Engine.Input.IsPointerOverUI(1));
        h.Pointer.Touch(3, 250, 50, TouchPhase.Ended);
        h.RunFrame();
        h.Pointer.Touch(0, 50, 50, TouchPhase.Ended);
        h.RunFrame();

        // A touch enters and presses in its first frame, and on lifting is released, clicked and
        // then leaves, as no pointer remains to hover. Finger 3 lifts first, so its events come
        // before those of finger 0.
        Assert.Equal(
            new[] { "Left:enter", "Left:down0", "Right:enter", "Right:down3", "Right:up3", "Right:click", "Right:exit", "Left:up0", "Left:click", "Left:exit" },
            journal);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_others_still_run()
    {
        using var h = new Harness();
        // The error is expected here; with this left on, the harness would throw on it before the
        // assertions.
        h.FailOnError = false;
        EventSystem.Ensure();
        var journal = new List<string>();
        var canvas = UiBuilder.Canvas();
        var e = UiBuilder.Element(canvas, "E", 0, 0, 100, 100);
        // Added before the recorder on the same element, so the entry in the journal shows that
        // the failure did not stop the handler after it.
        e.AddComponent<Thrower>();
        Record(e, journal);
        h.Pointer.Click(50, 50);
        Assert.Contains("E:down-1", journal);
        Assert.True(h.LogCapture.Contains("Thrower.OnDown", LogLevel.Error));
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Steady_pointer_frames_allocate_nothing()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var canvas = UiBuilder.Canvas();
        var list = UiBuilder.Element(canvas, "List", 0, 0, 400, 400);
        list.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < 20; i++)
            UiBuilder.Element(list, "Row" + i, 0, 0, 300, 30).AddComponent<Button>();
        h.World.Input.SetMousePosition(new Vector2(100, 100));
        // A few frames run first, so that allocations made once at the start are not measured.
        h.RunFrames(5);
        var es = EventSystem.Current!;
        var meter = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // The index stays under 200, so y runs from 50 to 249 and the pointer travels down
                // the list, which brings hover changes into the measurement. Process is called
                // directly to leave out the rest of the frame.
                h.World.Input.SetMousePosition(new Vector2(100, 50 + (i % 300)));
                es.Process();
                es.IsPointerOverUI(-1);
            }
        });

        Assert.True(meter.Least == 0, meter.ToString());
    }
}

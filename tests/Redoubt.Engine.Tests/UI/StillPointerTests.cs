/*
 * Checks that a pointer which stays put still notices the UI changing beneath it. The theory takes
 * a named change, asks a builder for a scene where the target is out of reach, lets the pointer
 * settle, applies the change and runs one frame. Recorders on the elements write to one shared
 * journal, which is how the test sees the enter event. A separate test does the same for a canvas
 * that follows an object in the world, where only the object moves.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;

namespace Redoubt.Engine.Tests.UI;

/// <summary>
/// The event system keeps what it found under a pointer that has not moved; whatever the UI
/// does underneath a still pointer must still reach the element that comes under it.
/// </summary>
public class StillPointerTests
{
    /// <summary>
    /// The builder's positions and sizes are chosen around this point, so moving it means working
    /// the scenes out again.
    /// </summary>
    private static readonly Vector2 PointerAt = new(150, 150);

    /// <summary>
    /// Each text is both the test case and the key the builder switches on. A new entry needs a
    /// matching branch there, or the builder throws.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "moved under the pointer",
        "resized to reach the pointer",
        "scaled to reach the pointer",
        "switched on",
        "its image switched on",
        "its image made a pointer target",
        "given an image",
        "moved out of a parent placed elsewhere",
        "brought in front of its sibling",
        "the element over it destroyed",
        "the element over it stops blocking",
        "the mask clipping it switched off",
        "the screen resized",
        "its canvas sorted to the top",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void An_element_that_comes_under_a_still_pointer_gets_its_enter(string change)
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var journal = new List<string>();
        var canvas = UiBuilder.Canvas();
        // The change is handed back as an action and not applied yet, so the pointer can first
        // settle on the scene as built.
        var apply = Build(h, canvas, change, journal);

        h.Pointer.Move(PointerAt.X, PointerAt.Y);
        h.RunFrame();
        // The second frame runs with the pointer at rest, so whatever was kept from the first is
        // in use before the change comes.
        h.RunFrame();
        Assert.DoesNotContain("Target:enter", journal);
        // The full-screen back element is under the pointer, which shows that the pointer was
        // handled and the target was missed for being out of reach.
        Assert.True(Engine.Input.IsPointerOverUI());

        journal.Clear();
        apply();
        h.RunFrame();
        // Looks for one entry among others, because the element that was under the pointer may
        // record its exit in the same frame.
        Assert.Contains("Target:enter", journal);
        // Asks the event system directly as well, so the target must be the topmost hit and not
        // merely have received an event.
        Assert.Equal("Target", EventSystem.Raycast(PointerAt)?.Name);

        // Settled again: a still pointer over a still UI hears nothing more.
        journal.Clear();
        h.RunFrame();
        Assert.Empty(journal);
    }

    // Builds the UI with the target out of the pointer's reach and answers the change that brings it there.
    private static Action Build(Harness h, GameObject canvas, string change, List<string> journal)
    {
        GameObject Recorded(GameObject go)
        {
            go.AddComponent<EventRecorder>().Journal = journal;
            return go;
        }

        RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>()!;

        // Handled before the common set-up because the order is reversed: here the back element is
        // created last and so covers the target. In the other scenes it is created first and lies
        // behind.
        if (change == "brought in front of its sibling")
        {
            var behind = Recorded(UiBuilder.Element(canvas, "Target", 100, 100, 100, 100));
            Recorded(UiBuilder.Element(canvas, "Back", 0, 0, 1366, 768));
            return () => behind.Transform.SetAsLastSibling();
        }

        Recorded(UiBuilder.Element(canvas, "Back", 0, 0, 1366, 768));
        switch (change)
        {
            case "moved under the pointer":
                {
                    var t = Recorded(UiBuilder.Element(canvas, "Target", 400, 400, 100, 100));
                    // Moves the target from 400-500 to 100-200 on both axes, which takes in 150.
                    return () => Rect(t).AnchoredPosition = new Vector2(100, 100);
                }

            case "resized to reach the pointer":
                {
                    var t = Recorded(UiBuilder.Element(canvas, "Target", 100, 100, 10, 10));
                    // The top-left corner stays at 100 while the far edge goes from 110 to 200,
                    // past the pointer.
                    return () => Rect(t).SizeDelta = new Vector2(100, 100);
                }

            case "scaled to reach the pointer":
                {
                    var t = Recorded(UiBuilder.Element(canvas, "Target", 100, 100, 40, 40));
                    // Scaling works about the top-left pivot, so 40 units become 80 and the target
                    // spans 100 to 180.
                    return () => t.Transform.LocalScale = new Vector3(2, 2, 1);
                }

            case "switched on":
                {
                    var t = Recorded(UiBuilder.Element(canvas, "Target", 100, 100, 100, 100));
                    t.SetActive(false);
                    return () => t.SetActive(true);
                }

            case "its image switched on":
                {
                    var image = Recorded(UiBuilder.Element(canvas, "Target", 100, 100, 100, 100)).GetComponent<Image>()!;
                    image.Enabled = false;
                    return () => image.Enabled = true;
                }

            case "its image made a pointer target":
                {
                    var image = Recorded(UiBuilder.Element(canvas, "Target", 100, 100, 100, 100)).GetComponent<Image>()!;
                    // The image stays enabled and visible; only its part in pointer hits is
                    // switched off.
                    image.RaycastTarget = false;
                    return () => image.RaycastTarget = true;
                }

            case "given an image":
                {
                    // Without an image there is nothing for the pointer to hit, although the
                    // rectangle already covers the point.
                    var t = Recorded(UiBuilder.Element(canvas, "Target", 100, 100, 100, 100, image: false));
                    return () => t.AddComponent<Image>();
                }

            case "moved out of a parent placed elsewhere":
                {
                    var holder = UiBuilder.Element(canvas, "Holder", 600, 0, 10, 10, image: false);
                    var t = Recorded(UiBuilder.Element(holder, "Target", 100, 100, 100, 100));
                    // The local offset is kept, not the place on screen: the target's x goes from
                    // 600 + 100 to 100. Keeping the world position would leave it out of reach.
                    return () => t.Transform.SetParent(canvas.Transform, keepWorld: false);
                }

            case "the element over it destroyed":
                {
                    Recorded(UiBuilder.Element(canvas, "Target", 100, 100, 100, 100));
                    var cover = Recorded(UiBuilder.Element(canvas, "Cover", 50, 50, 200, 200));
                    return () => h.World.DestroyImmediate(cover);
                }

            case "the element over it stops blocking":
                {
                    Recorded(UiBuilder.Element(canvas, "Target", 100, 100, 100, 100));
                    var group = Recorded(UiBuilder.Element(canvas, "Cover", 50, 50, 200, 200)).AddComponent<CanvasGroup>();
                    // The cover stays where it is and is still drawn; it only stops taking the
                    // pointer, which then reaches the target behind it.
                    return () => group.BlocksRaycasts = false;
                }

            case "the mask clipping it switched off":
                {
                    // The mask ends at 120 and the target starts at 130, so the target is clipped
                    // away entirely. The masker has no image and cannot take the hit itself.
                    var masker = UiBuilder.Element(canvas, "Masker", 0, 0, 120, 120, image: false);
                    var mask = masker.AddComponent<RectMask>();
                    Recorded(UiBuilder.Element(masker, "Target", 130, 130, 50, 50));
                    return () => mask.Enabled = false;
                }

            case "the screen resized":
                {
                    // The right half of the screen: on a screen 200 pixels wide it starts at 100.
                    var t = Recorded(UiBuilder.Element(canvas, "Target", 0, 0, 0, 0));
                    Rect(t).AnchorMin = new Vector2(0.5f, 0);
                    // With zero size and offset the target is exactly the area between its
                    // anchors. At the default width of 1366 it starts at 683, well right of the
                    // pointer.
                    Rect(t).AnchorMax = Vector2.One;
                    return () => UiBuilder.SetScreen(h, 200, 768);
                }

            case "its canvas sorted to the top":
                {
                    // Sorted at -1, the second canvas lies below the first, whose back element
                    // takes the pointer. At 5 it lies above.
                    var other = UiBuilder.Canvas("Other", sortOrder: -1);
                    Recorded(UiBuilder.Element(other, "Target", 100, 100, 100, 100));
                    return () => other.GetComponent<Canvas>()!.SortOrder = 5;
                }

            default:
                throw new ArgumentException(change);
        }
    }

    [Fact]
    public void An_element_on_a_canvas_placed_in_the_world_follows_its_object_under_a_still_pointer()
    {
        using var h = new Harness();
        EventSystem.Ensure();
        var journal = new List<string>();

        // A stand-in camera: one world unit is ten pixels; nothing in the UI changes when the object moves.
        UiProjection.WorldToScreen = p => new Vector3(p.X * 10, p.Y * 10, p.Z);
        var unit = new GameObject("Creep");
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(unit.Transform, false);
        var rt = bar.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(40, 40);
        bar.AddComponent<Canvas>().RenderMode = Canvas.Mode.WorldSpace;
        // The target is the only recorder in this scene, so the journal can be compared as a
        // whole.
        UiBuilder.Element(bar, "Target", 0, 0, 40, 40).AddComponent<EventRecorder>().Journal = journal;
        // Projects to (500, 500), far from the pointer at 150.
        unit.Transform.Position = new Vector3(50, 50, 5);

        h.Pointer.Move(PointerAt.X, PointerAt.Y);
        h.RunFrame();
        Assert.Empty(journal);
        Assert.False(Engine.Input.IsPointerOverUI());

        // Projects to (150, 150), the pointer's own position. Neither the pointer nor a UI element
        // is touched, so the new hit has to come from projecting the object again.
        unit.Transform.Position = new Vector3(15, 15, 5);
        h.RunFrame();
        Assert.Equal(new[] { "Target:enter" }, journal);
        Assert.True(Engine.Input.IsPointerOverUI());
    }
}

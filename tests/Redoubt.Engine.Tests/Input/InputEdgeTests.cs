/*
 * Checks what game code sees of keys, mouse buttons, pointer and touches in each frame. Events are
 * given to the Harness between frames, and the next RunFrame turns them into edges, held states,
 * deltas and touch phases. InputRecorder takes its answers inside OnFrame, while other tests read
 * the input after the frame has run. An edge lasts one frame, so the number of frames run between
 * event and check is part of each test.
 */
using System.Numerics;
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Input;

public class InputEdgeTests
{
    /// <summary>Records, on each OnFrame, what the static input answers for key A and mouse button 0.</summary>
    private sealed class InputRecorder : Component
    {
        public List<string> Keys { get; } = new();

        public List<string> Buttons { get; } = new();

        protected internal override void OnFrame()
        {
            // The prefix is needed because plain Input would mean this file's own namespace here.
            Keys.Add(State(Engine.Input.GetKeyDown(Key.A), Engine.Input.GetKey(Key.A), Engine.Input.GetKeyUp(Key.A)));
            Buttons.Add(State(Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonUp(0)));
        }

        /// <summary>
        /// Three places stand for down, held and up: "DH-" is a fresh press still held, and "--U"
        /// is a release.
        /// </summary>
        private static string State(bool down, bool held, bool up) => (down ? "D" : "-") + (held ? "H" : "-") + (up ? "U" : "-");
    }

    private static void Press(Harness h, bool mouse)
    {
        if (mouse)
            h.Pointer.Press();
        else
            h.KeyDown(Key.A);
    }

    private static void Release(Harness h, bool mouse)
    {
        if (mouse)
            h.Pointer.Release();
        else
            h.KeyUp(Key.A);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Down_shows_on_the_pressed_frame_only_held_until_release_and_up_on_the_release_frame(bool mouse)
    {
        using var h = new Harness();
        var rec = new GameObject("rec").AddComponent<InputRecorder>();
        // A frame before any event makes the record start with "---", which shows that the press
        // causes the first edge.
        h.RunFrame();

        Press(h, mouse);
        h.RunFrames(3);
        Release(h, mouse);
        h.RunFrames(2);

        var seen = mouse ? rec.Buttons : rec.Keys;
        // One idle frame, three with the button down and two after the release make six entries;
        // down and up each show once.
        Assert.Equal(new[] { "---", "DH-", "-H-", "-H-", "--U", "---" }, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_and_release_within_one_frame_is_not_lost(bool mouse)
    {
        using var h = new Harness();
        var rec = new GameObject("rec").AddComponent<InputRecorder>();

        Press(h, mouse);
        Release(h, mouse);
        h.RunFrames(2);

        var seen = mouse ? rec.Buttons : rec.Keys;
        // Both edges show in the same frame, yet held is false because the state at the end of the
        // events is up.
        Assert.Equal(new[] { "D-U", "---" }, seen);
    }

    [Fact]
    public void Holding_a_key_while_pressing_the_mouse_keeps_the_two_apart()
    {
        using var h = new Harness();
        var rec = new GameObject("rec").AddComponent<InputRecorder>();

        h.KeyDown(Key.A);
        h.RunFrame();
        h.Pointer.Press();
        h.RunFrame();
        h.KeyUp(Key.A);
        h.Pointer.Release();
        h.RunFrame();

        Assert.Equal(new[] { "DH-", "-H-", "--U" }, rec.Keys);
        Assert.Equal(new[] { "---", "DH-", "--U" }, rec.Buttons);
        // The last frame holds nothing but releases, which must not count as a key going down.
        Assert.False(h.World.Input.AnyKeyDown);
    }

    [Fact]
    public void Mouse_position_and_its_frame_delta_follow_the_pointer()
    {
        using var h = new Harness();
        h.Pointer.Move(100, 50);
        h.RunFrame();
        h.Pointer.Move(130, 40);
        h.RunFrame();

        Assert.Equal(new Vector2(130, 40), Engine.Input.MousePosition);
        // Move takes positions, not distances, so the delta is (130 − 100, 40 − 50) = (30, −10).
        Assert.Equal(new Vector2(30, -10), h.World.Input.MouseDelta);

        // With no new move the position stays and the delta must fall back to zero, or the pointer
        // would seem to drift on.
        h.RunFrame();
        Assert.Equal(new Vector2(130, 40), Engine.Input.MousePosition);
        Assert.Equal(Vector2.Zero, h.World.Input.MouseDelta);
    }

    [Fact]
    public void A_touch_goes_through_began_stationary_moved_and_ended_then_disappears()
    {
        using var h = new Harness();
        var phases = new List<string>();

        void Step()
        {
            h.RunFrame();
            // GetTouch is asked just when there is a touch to return, and a frame without one is
            // logged as "none".
            if (Engine.Input.TouchCount == 0)
            {
                phases.Add("none");
                return;
            }

            var t = Engine.Input.GetTouch(0);
            phases.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y} d{t.DeltaPosition.X},{t.DeltaPosition.Y}");
        }

        // The finger has id 3 but is read at index 0: ids name fingers, while the index is a place
        // in the current list.
        h.Pointer.Touch(3, 10, 20, TouchPhase.Began);
        Step();
        Step();
        h.Pointer.Touch(3, 15, 22, TouchPhase.Moved);
        Step();
        // No event comes before this frame, so the finger that moved by (5, 2) in the last one
        // turns Stationary with a zero delta.
        Step();
        // The finger lifts where it already was, so the delta is 0; the touch stays readable for
        // this one frame and is gone in the next.
        h.Pointer.Touch(3, 15, 22, TouchPhase.Ended);
        Step();
        Step();

        Assert.Equal(
            new[]
            {
                "3:Began@10,20 d0,0",
                "3:Stationary@10,20 d0,0",
                "3:Moved@15,22 d5,2",
                "3:Stationary@15,22 d0,0",
                "3:Ended@15,22 d0,0",
                "none",
            },
            phases);
    }

    [Fact]
    public void Two_fingers_are_tracked_apart_and_one_lifting_leaves_the_other()
    {
        using var h = new Harness();
        h.Pointer.Touch(0, 1, 1, TouchPhase.Began);
        h.Pointer.Touch(1, 9, 9, TouchPhase.Began);
        h.RunFrame();
        Assert.Equal(2, Engine.Input.TouchCount);

        h.Pointer.Touch(0, 1, 1, TouchPhase.Ended);
        h.Pointer.Touch(1, 8, 9, TouchPhase.Moved);
        h.RunFrame();
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).Phase);
        // The lifted finger still holds index 0 in its last frame, so the second finger stays at
        // index 1; it moved from x 9 to 8, hence −1.
        Assert.Equal(new Vector2(-1, 0), Engine.Input.GetTouch(1).DeltaPosition);

        h.RunFrame();
        Assert.Equal(1, Engine.Input.TouchCount);
        // Once the ended touch is dropped the remaining one moves down to index 0, so code that
        // follows a finger has to go by its id.
        Assert.Equal(1, Engine.Input.GetTouch(0).FingerId);
        Assert.Equal(TouchPhase.Stationary, Engine.Input.GetTouch(0).Phase);
    }

    [Fact]
    public void ReleaseAll_raises_up_edges_for_everything_held_and_ends_touches()
    {
        using var h = new Harness();
        h.KeyDown(Key.Space);
        h.Pointer.Press(1);
        h.Pointer.Touch(0, 5, 5, TouchPhase.Began);
        h.RunFrame();

        // Going through the queue makes the release part of the next frame's input, like any other
        // event.
        h.QueueInput(i => i.ReleaseAll());
        h.RunFrame();

        Assert.True(Engine.Input.GetKeyUp(Key.Space));
        Assert.False(Engine.Input.GetKey(Key.Space));
        Assert.True(Engine.Input.GetMouseButtonUp(1));
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).Phase);
        // A key that was not held gets no up edge from the release.
        Assert.False(Engine.Input.GetKeyUp(Key.A));

        h.RunFrame();
        // The edges raised by ReleaseAll also last a single frame, and the ended touch disappears
        // with them.
        Assert.False(Engine.Input.GetKeyUp(Key.Space));
        Assert.Equal(0, Engine.Input.TouchCount);
    }
}

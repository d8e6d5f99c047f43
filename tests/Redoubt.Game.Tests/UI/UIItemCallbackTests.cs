/*
 * Feeds simulated mouse and touch input to a UIButton and checks which callbacks its
 * UIItemCallback relay passes on, in what order and with which pointer id. The relay from
 * UiFixture counts its sounds, so a test can tell a silent press from an audible one. Callbacks
 * write to a local journal or counter, which is compared after the harness has run the frames that
 * deliver the input. Other cases ask UI.IsCursorOnUI whether a pointer is held by the interface or
 * falls through to the map.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.UI;

public class UIItemCallbackTests
{
    [Fact]
    public void A_button_acts_when_the_pointer_goes_down_not_when_it_is_released()
    {
        using var h = new Harness();
        var canvas = UiFixture.Canvas(h);
        var (button, relay) = UiFixture.Button(canvas);
        var journal = new List<string>();
        // One shared list records the calls, so a single comparison checks their order as well as
        // their names and ids.
        button.SetCallback(
            enter: o => journal.Add("enter " + o.Name),
            exit: o => journal.Add("exit " + o.Name),
            down: (o, id) => journal.Add($"down {o.Name} {id}"),
            up: (o, id) => journal.Add($"up {o.Name} {id}"));
        // The wrapper and the relay must refer to each other's parts: SetCallback stores its
        // handlers on this relay, and both use the same Button.
        Assert.Same(relay, button.itemCallback);
        Assert.Same(button.button, relay.button);

        h.Pointer.Move(50, 50);
        h.Pointer.Press();
        h.RunFrame();
        // The button covers 0 to 100 on both axes, so (50, 50) hits it. Enter comes before down
        // although both fall in one frame, and the mouse has the id -1.
        Assert.Equal(new[] { "enter Button", "down Button -1" }, journal);
        Assert.Equal(1, relay.HoverSounds);
        Assert.Equal(1, relay.PressSounds);

        // Release and departure happen in separate frames, which fixes the order of up before
        // exit.
        h.Pointer.Release();
        h.RunFrame();
        h.Pointer.Move(500, 500);
        h.RunFrame();
        Assert.Equal(new[] { "enter Button", "down Button -1", "up Button -1", "exit Button" }, journal);
        Assert.Equal(1, relay.PressSounds);
    }

    public enum Blocker
    {
        ButtonNotInteractable,
        GroupNotInteractable,
        NoButton,
    }

    [Theory]
    [InlineData(Blocker.ButtonNotInteractable)]
    [InlineData(Blocker.GroupNotInteractable)]
    [InlineData(Blocker.NoButton)]
    public void An_unusable_button_plays_nothing_and_calls_nothing_but_still_gets_enter(Blocker blocker)
    {
        using var h = new Harness();
        var canvas = UiFixture.Canvas(h);
        var (button, relay) = UiFixture.Button(canvas);
        var journal = new List<string>();
        button.SetCallback(
            enter: o => journal.Add("enter"),
            exit: o => journal.Add("exit"),
            down: (o, id) => journal.Add("down"),
            up: (o, id) => journal.Add("up"));
        switch (blocker)
        {
            case Blocker.ButtonNotInteractable:
                button.button!.Interactable = false;
                break;
            case Blocker.GroupNotInteractable:
                // The group sits on the canvas, an ancestor, so the button's own Interactable flag
                // stays true and the block has to be found further up the tree.
                canvas.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Blocker.NoButton:
                // The Button component stays on the object; the relay merely loses its reference
                // to it.
                relay.button = null;
                break;
        }

        h.Pointer.Click(50, 50);
        h.Pointer.Move(500, 500);
        h.RunFrame();

        Assert.Equal(new[] { "enter", "exit" }, journal);
        Assert.Equal(0, relay.HoverSounds);
        Assert.Equal(0, relay.PressSounds);
    }

    [Fact]
    public void A_panel_whose_group_does_not_block_lets_the_press_through_to_the_map()
    {
        using var h = new Harness();
        var canvas = UiFixture.Canvas(h);
        var panel = UiFixture.Element(canvas, "Panel", 0, 0, 400, 400);
        var group = panel.AddComponent<CanvasGroup>();
        var (button, _) = UiFixture.Button(panel);
        var presses = 0;
        button.SetCallback(down: (_, _) => presses++);

        h.Pointer.Move(50, 50);
        h.RunFrame();
        Assert.True(Game.UI.UI.IsCursorOnUI());

        // The button is a child of the panel, so the group takes it out of the hit test as well:
        // the pointer has not moved, yet the press reaches no callback.
        group.BlocksRaycasts = false;
        h.Pointer.Press();
        h.RunFrame();
        Assert.False(Game.UI.UI.IsCursorOnUI(-1));
        Assert.Equal(0, presses);
    }

    [Fact]
    public void Touch_presses_carry_the_finger_id()
    {
        using var h = new Harness();
        h.World.Input.MousePresent = false;
        var canvas = UiFixture.Canvas(h);
        var (button, _) = UiFixture.Button(canvas);
        var ids = new List<int>();
        // Up is recorded as -100 - id, so finger 2 gives -102 and cannot be mistaken for a down in
        // the same list.
        button.SetCallback(down: (_, id) => ids.Add(id), up: (_, id) => ids.Add(-100 - id));

        h.Pointer.Touch(2, 40, 40, TouchPhase.Began);
        h.RunFrame();
        Assert.True(Game.UI.UI.IsCursorOnUI(2));
        Assert.False(Game.UI.UI.IsCursorOnUI(-1));
        h.Pointer.Touch(2, 40, 40, TouchPhase.Ended);
        h.RunFrame();
        Assert.Equal(new[] { 2, -102 }, ids);
    }
}

namespace Redoubt.Engine.Tests.Input;

public sealed class InputTransitionsTests
{
    /// <summary>What the game sees of button 0 in each of <paramref name="frames"/> frames: "D" press, "U" release, "-" nothing.</summary>
    private static string Frames(InputTransitions t, InputState input, int frames, Func<int, int, string>? edges = null)
    {
        var seen = "";
        for (var f = 0; f < frames; f++)
        {
            input.BeginFrame();
            t.ApplyTo(input);
            seen += input.GetMouseButtonDown(0) ? "D" : input.GetMouseButtonUp(0) ? "U" : "-";
        }

        return seen;
    }

    [Theory]
    [InlineData("DU", "DU--")] // a zero-length click between two frames
    [InlineData("DUDU", "DUDU")] // a double click between two frames
    [InlineData("D", "D---")] // a press held
    [InlineData("DDU", "DU--")] // the same state twice is one change
    [InlineData("U", "----")] // a release of a button that was never down
    public void Changes_between_two_frames_reach_the_game_one_a_frame_in_order(string events, string expected)
    {
        var t = new InputTransitions();
        var input = new InputState();
        foreach (var e in events)
            t.Button(0, e == 'D');

        Assert.Equal(expected, Frames(t, input, expected.Length));
        Assert.Equal(0, t.Pending);
    }

    [Fact]
    public void A_key_tap_from_the_event_queue_is_a_press_then_a_release()
    {
        var t = new InputTransitions();
        var input = new InputState();

        // The queue says Space was pressed; by the time the frame looks it is up again.
        t.KeyPressed(Key.Space);
        t.Key(Key.Space, false);

        input.BeginFrame();
        t.ApplyTo(input);
        Assert.True(input.GetKeyDown(Key.Space));
        input.BeginFrame();
        t.ApplyTo(input);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
    }

    [Fact]
    public void A_key_pressed_again_while_held_was_released_in_between()
    {
        var t = new InputTransitions();
        var input = new InputState();
        t.Key(Key.A, true);
        input.BeginFrame();
        t.ApplyTo(input);

        t.KeyPressed(Key.A);
        t.Key(Key.A, true);

        input.BeginFrame();
        t.ApplyTo(input);
        Assert.True(input.GetKeyUp(Key.A));
        input.BeginFrame();
        t.ApplyTo(input);
        Assert.True(input.GetKeyDown(Key.A));
    }
}

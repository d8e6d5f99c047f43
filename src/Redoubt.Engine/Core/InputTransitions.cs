namespace Redoubt.Engine;

/// <summary>
/// Key and mouse-button changes in the order they happened between two frames. Each frame hands
/// the input state at most one change per key or button, so a press and a release that both
/// fell between two frames (a tap on a touchpad, a synthetic click) still reach the game as a
/// press in one frame and a release in the next, at any frame rate.
/// </summary>
public sealed class InputTransitions
{
    private const int KeyCount = (int)Engine.Key.End + 1;
    private const int ButtonCount = 3;

    // Changes not yet handed over, and the state each key or button will have once they are.
    private readonly Queue<bool>[] keys = new Queue<bool>[KeyCount];
    private readonly Queue<bool>[] buttons = new Queue<bool>[ButtonCount];
    private readonly bool[] keyAfter = new bool[KeyCount];
    private readonly bool[] buttonAfter = new bool[ButtonCount];

    public InputTransitions()
    {
        for (var i = 0; i < KeyCount; i++)
            keys[i] = new Queue<bool>(4);
        for (var i = 0; i < ButtonCount; i++)
            buttons[i] = new Queue<bool>(4);
    }

    /// <summary>The key is down (or up) now; a change from what was last recorded is queued.</summary>
    public void Key(Engine.Key key, bool down)
    {
        var i = (int)key;
        if ((uint)i >= KeyCount || keyAfter[i] == down)
            return;
        keys[i].Enqueue(down);
        keyAfter[i] = down;
    }

    /// <summary>
    /// A press taken from an event queue: its release may already have followed. A press of a
    /// key that is recorded as down means it was released in between, so that release comes first.
    /// </summary>
    public void KeyPressed(Engine.Key key)
    {
        var i = (int)key;
        if ((uint)i >= KeyCount)
            return;
        if (keyAfter[i])
            Key(key, false);
        Key(key, true);
    }

    /// <summary>The button went down (or up); a change from what was last recorded is queued.</summary>
    public void Button(int button, bool down)
    {
        if ((uint)button >= ButtonCount || buttonAfter[button] == down)
            return;
        buttons[button].Enqueue(down);
        buttonAfter[button] = down;
    }

    /// <summary>Whether the button will be down once every queued change has been handed over.</summary>
    public bool ButtonAfter(int button) => (uint)button < ButtonCount && buttonAfter[button];

    /// <summary>Changes still waiting for a frame, over all keys and buttons.</summary>
    public int Pending
    {
        get
        {
            var n = 0;
            foreach (var q in keys)
                n += q.Count;
            foreach (var q in buttons)
                n += q.Count;
            return n;
        }
    }

    /// <summary>Hands the oldest queued change of each key and button to <paramref name="input"/>.</summary>
    public void ApplyTo(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var i = 0; i < KeyCount; i++)
        {
            if (keys[i].Count > 0)
                input.SetKey((Engine.Key)i, keys[i].Dequeue());
        }

        for (var b = 0; b < ButtonCount; b++)
        {
            if (buttons[b].Count > 0)
                input.SetMouseButton(b, buttons[b].Dequeue());
        }
    }

    /// <summary>Drops everything queued and records all as up (focus lost: the input state releases all).</summary>
    public void Clear()
    {
        foreach (var q in keys)
            q.Clear();
        foreach (var q in buttons)
            q.Clear();
        Array.Clear(keyAfter);
        Array.Clear(buttonAfter);
    }
}

using System.Numerics;

namespace Redoubt.Engine;

/// <summary>Keys the game and its tests can ask about; the backend maps its own key codes to these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, PageUp, PageDown, Home, End,
}

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Input of the current frame. The backend (or a test) writes it before the frame runs;
/// positions are screen pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.End + 1;
    private const int ButtonCount = 3;

    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyUp = new bool[KeyCount];
    private readonly bool[] buttonHeld = new bool[ButtonCount];
    private readonly bool[] buttonDown = new bool[ButtonCount];
    private readonly bool[] buttonUp = new bool[ButtonCount];
    private readonly List<Touch> touches = new();
    private Vector2 mousePosition;

    /// <summary>Screen size in pixels; the window backend keeps it current.</summary>
    public int ScreenWidth { get; set; } = 1366;

    public int ScreenHeight { get; set; } = 768;

    public Vector2 MousePosition => mousePosition;

    /// <summary>How far the mouse moved this frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float MouseWheel { get; private set; }

    /// <summary>Whether a mouse is present (false on a touch-only device).</summary>
    public bool MousePresent { get; set; } = true;

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Answers whether a pointer (mouse −1, touches 0…) is over a UI element; the UI system sets it.</summary>
    public Func<int, bool>? PointerOverUiQuery { get; set; }

    public bool IsPointerOverUI(int pointerId = -1) => PointerOverUiQuery?.Invoke(pointerId) ?? false;

    public bool GetKey(Key key) => keyHeld[(int)key];

    public bool GetKeyDown(Key key) => keyDown[(int)key];

    public bool GetKeyUp(Key key) => keyUp[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            foreach (var d in keyDown)
            {
                if (d)
                    return true;
            }

            return buttonDown[0] || buttonDown[1] || buttonDown[2];
        }
    }

    public bool GetMouseButton(int button) => (uint)button < ButtonCount && buttonHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && buttonDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && buttonUp[button];

    /// <summary>Clears this frame's edges; the backend calls it before writing the new frame's input.</summary>
    public void BeginFrame()
    {
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        MouseWheel = 0f;
        MouseDelta = Vector2.Zero;
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                touches.RemoveAt(i);
            else if (t.Phase != TouchPhase.Stationary)
                touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }

    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if (held && !keyHeld[i])
            keyDown[i] = true;
        else if (!held && keyHeld[i])
            keyUp[i] = true;
        keyHeld[i] = held;
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= ButtonCount)
            return;
        if (held && !buttonHeld[button])
            buttonDown[button] = true;
        else if (!held && buttonHeld[button])
            buttonUp[button] = true;
        buttonHeld[button] = held;
    }

    public void SetMousePosition(Vector2 position)
    {
        MouseDelta += position - mousePosition;
        mousePosition = position;
    }

    public void AddMouseWheel(float amount) => MouseWheel += amount;

    /// <summary>Writes a touch for this frame (begin, move or end) by finger id.</summary>
    public void SetTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                touches[i] = new Touch(fingerId, position, position - touches[i].Position, phase);
                return;
            }
        }

        touches.Add(new Touch(fingerId, position, Vector2.Zero, phase));
    }

    /// <summary>Releases every key, button and touch (focus lost, tests between steps).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
            SetKey((Key)i, false);
        for (var b = 0; b < ButtonCount; b++)
            SetMouseButton(b, false);
        for (var i = 0; i < touches.Count; i++)
            touches[i] = touches[i] with { Phase = TouchPhase.Ended };
    }
}

/// <summary>Static access to the running world's input.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>Any key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => State.AnyKeyDown;

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static Vector2 MousePosition => State.MousePosition;

    public static float MouseWheel => State.MouseWheel;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool IsPointerOverUI(int pointerId = -1) => State.IsPointerOverUI(pointerId);
}

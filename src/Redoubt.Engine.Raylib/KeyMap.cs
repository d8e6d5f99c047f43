/*
 * Translates between the engine's keys and the window library's through two tables built once,
 * when the class is first used. The forward table is an array indexed by engine key; the reverse
 * dictionary is derived from it, so a new key needs an entry in Build alone. Input polling uses
 * the reverse way for queued presses and the forward way to ask whether a key is held.
 */
using Raylib_cs;

namespace Redoubt.Engine.Raylib;

/// <summary>The native key behind each engine <see cref="Key"/>.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] map = Build();

    /// <summary>The native key for <paramref name="key"/> (Null when it has none).</summary>
    public static KeyboardKey ToNative(Key key) => (uint)key < (uint)map.Length ? map[(int)key] : KeyboardKey.Null;

    /// <summary>
    /// Must stay below map: static fields initialise in textual order, and BuildBack reads map.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> back = BuildBack();

    /// <summary>The engine key for a native one (None when the game has no such key).</summary>
    public static Key FromNative(KeyboardKey native) => back.TryGetValue(native, out var k) ? k : Key.None;

    private static Dictionary<KeyboardKey, Key> BuildBack()
    {
        var d = new Dictionary<KeyboardKey, Key>();
        for (var i = 1; i < map.Length; i++)
        {
            // Unmapped slots are skipped, and TryAdd keeps the lowest engine key if two share a
            // native one.
            if (map[i] != KeyboardKey.Null)
                d.TryAdd(map[i], (Key)i);
        }

        return d;
    }

    private static KeyboardKey[] Build()
    {
        // Key.End sets the length, so a key numbered above it would overrun the array here. Slots
        // left unassigned stay Null.
        var m = new KeyboardKey[(int)Key.End + 1];
        // Ranges are mapped by offset, which needs both enums to run consecutively: Key.C is 2
        // past Key.A, giving KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++)
            m[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            m[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++)
            m[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter;
        m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Delete] = KeyboardKey.Delete;
        m[(int)Key.Left] = KeyboardKey.Left;
        m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.Up] = KeyboardKey.Up;
        m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        m[(int)Key.Minus] = KeyboardKey.Minus;
        m[(int)Key.Equals] = KeyboardKey.Equal;
        m[(int)Key.PageUp] = KeyboardKey.PageUp;
        m[(int)Key.PageDown] = KeyboardKey.PageDown;
        m[(int)Key.Home] = KeyboardKey.Home;
        m[(int)Key.End] = KeyboardKey.End;
        return m;
    }
}

namespace Redoubt.Engine.UI;

/// <summary>
/// Rises whenever something a pointer hit test reads may have changed: an element of a UI tree
/// switched on or off, moved, resized, got or lost a component, a child or its place among its
/// siblings; a graphic's or canvas group's pointer flags; a canvas's order, mode or scale. The
/// event system keeps the element it found under a still pointer for as long as this stands.
/// </summary>
internal static class HitTestVersion
{
    private static long value = 1;

    static HitTestVersion()
    {
        StaticState.Register(static () => value = 1);
    }

    public static long Value => value;

    public static void Changed() => value++;
}

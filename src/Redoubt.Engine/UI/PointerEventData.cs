using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>What a pointer handler is told. One instance per pointer, reused from event to event.</summary>
public sealed class PointerEventData
{
    /// <summary>−1 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse button (0 left); 0 for touches.</summary>
    public int Button { get; internal set; }

    /// <summary>Wheel movement for scroll events.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The topmost element under the pointer when the event was sent.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The element that received the press, while the pointer is down.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>True once the pointer moved far enough while down to count as a drag.</summary>
    public bool Dragging { get; internal set; }
}

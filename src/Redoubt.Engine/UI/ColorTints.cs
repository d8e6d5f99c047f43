namespace Redoubt.Engine.UI;

/// <summary>The tints a control gives its graphic in each state.</summary>
/// <param name="Normal">Tint while nothing happens to the control.</param>
/// <param name="Hover">Tint while the pointer is over it.</param>
/// <param name="Pressed">Tint while it is held down.</param>
/// <param name="Disabled">Tint while it cannot be used.</param>
public readonly record struct ColorTints(Color Normal, Color Hover, Color Pressed, Color Disabled)
{
    public static readonly ColorTints Default = new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

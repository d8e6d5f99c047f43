namespace Redoubt.Engine.UI;

/// <summary>The tints a control gives its graphic in each state.</summary>
public readonly record struct ColorTints(Color Normal, Color Hover, Color Pressed, Color Disabled)
{
    public static readonly ColorTints Default = new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

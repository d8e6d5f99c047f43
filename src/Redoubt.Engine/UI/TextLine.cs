namespace Redoubt.Engine.UI;

/// <summary>
/// One laid-out line of a text: its characters, its place relative to the text's rectangle, in
/// pixels, and where its first character stands in the (visible) text.
/// </summary>
public readonly record struct TextLine(string Value, float X, float Y, float Width, int Start = 0);

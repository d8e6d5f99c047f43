namespace Redoubt.Engine.UI;

/// <summary>One laid-out line of a text: its characters and its place relative to the text's rectangle, in pixels.</summary>
public readonly record struct TextLine(string Value, float X, float Y, float Width);

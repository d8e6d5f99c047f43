namespace Redoubt.Engine.Raylib;

/// <summary>Where the window is: its windowed size and position, and whether it fills the screen.</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool Fullscreen);

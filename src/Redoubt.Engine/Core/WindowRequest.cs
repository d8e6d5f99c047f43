namespace Redoubt.Engine;

/// <summary>A size (or full screen) the game asked the window to take.</summary>
public readonly record struct WindowRequest(int Width, int Height, bool Fullscreen);

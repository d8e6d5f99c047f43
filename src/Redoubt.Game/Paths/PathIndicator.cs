using Redoubt.Engine;

namespace Redoubt.Game.Paths;

/// <summary>Draws a path as a scrolling line; a shell until the paths subsystem fills it.</summary>
public class PathIndicator : Component
{
}

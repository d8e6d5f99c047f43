using Redoubt.Engine;

namespace Redoubt.Game.Paths;

/// <summary>A grid platform whose nodes take towers and across which creeps route.</summary>
public class BuildPlatform : Component
{
}

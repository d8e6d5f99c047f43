using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>The base of towers and creeps: stats per level, HP, shield, effects and attacks.</summary>
public class Unit : Component
{
}

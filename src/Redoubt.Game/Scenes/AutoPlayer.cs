using Redoubt.Engine;

namespace Redoubt.Game.Scenes;

/// <summary>Plays a level the way a sensible player would, with choices from the seeded random source.</summary>
public class AutoPlayer : Component
{
}

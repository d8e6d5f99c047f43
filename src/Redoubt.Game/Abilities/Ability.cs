using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Abilities;

/// <summary>A player ability: its own resource, cooldown, use limit and targeting.</summary>
[Serializable]
public class Ability : TDItem
{
}

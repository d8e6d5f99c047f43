using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Perks;

/// <summary>A node of the persistent perk tree.</summary>
[Serializable]
public class Perk : TDItem
{
}

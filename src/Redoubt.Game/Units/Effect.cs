using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Units;

/// <summary>A timed buff or debuff on a unit, either a modifier or a multiplier.</summary>
[Serializable]
public class Effect : TDItem
{
}

using Redoubt.Engine;
namespace Redoubt.Game.Units;

/// <summary>An armour type of the damage table, with one damage factor per damage type.</summary>
[Serializable]
public class ArmorType : DAType
{
    /// <summary>Factor against each damage type, in damage-type order.</summary>
    [Bounds(0, 1000)]
    public List<float> modifiers = new();
}

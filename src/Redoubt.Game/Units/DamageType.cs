namespace Redoubt.Game.Units;

/// <summary>A damage type of the damage table; its index is what a unit's damageType refers to.</summary>
[Serializable]
public class DamageType : DAType
{
}

namespace Redoubt.Game.Units;

/// <summary>A damage type of the damage table.</summary>
[Serializable]
public class DamageType
{
}

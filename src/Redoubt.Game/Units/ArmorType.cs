namespace Redoubt.Game.Units;

/// <summary>An armour type of the damage table.</summary>
[Serializable]
public class ArmorType
{
}

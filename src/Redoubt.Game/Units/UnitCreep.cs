namespace Redoubt.Game.Units;

/// <summary>An enemy unit that walks a path towards the destination.</summary>
public class UnitCreep : Unit
{
}

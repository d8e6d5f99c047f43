namespace Redoubt.Game.Units;

/// <summary>A tower the player builds, upgrades and sells.</summary>
public class UnitTower : Unit
{
}

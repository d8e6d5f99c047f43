using Redoubt.Game.Paths;

namespace Redoubt.Game.Units;

/// <summary>A tower the player builds, upgrades and sells.</summary>
public class UnitTower : Unit
{
    /// <summary>What the tower does each step; mines lie flat and let creeps pass.</summary>
    public enum _TowerType
    {
        Turret = 0,
        AOE = 1,
        Support = 2,
        Resource = 3,
        Mine = 4,
        Block = 5,
        ResourceBuff = 6,
    }

    public _TowerType towerType = _TowerType.Turret;

    /// <summary>The platform the tower stands on; none on free ground.</summary>
    public BuildPlatform? buildPlatform;

    /// <summary>The node it occupies on <see cref="buildPlatform"/>.</summary>
    public int nodeID = -1;

    public override bool IsTower() => true;

    public override UnitTower? GetTower() => this;

    public override bool IsMine() => towerType == _TowerType.Mine;
}

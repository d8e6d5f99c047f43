namespace Redoubt.Game.Perks;

/// <summary>What a perk does when it is applied in a level; the numbers are stored in catalogues.</summary>
public enum _PerkType
{
    NewTower = 0,
    NewAbility = 1,
    ModifyTower = 2,
    ModifyAbility = 3,
    ModifyEffect = 4,
    ModifyPerkCost = 5,
    GainLife = 6,
    LifeCap = 7,
    LifeRegen = 8,
    LifeGainWaveCleared = 9,
    GainRsc = 10,
    RscRegen = 11,
    RscGain = 12,
    RscGainCreepDestroyed = 13,
    RscGainWaveCleared = 14,
    RscGainResourceTower = 15,
    AbilityRscCap = 16,
    AbilityRscRegen = 17,
    AbilityRscGainWaveCleared = 18,
    OverrideMGDmgType = 19,
    OverrideAADmgType = 20,
    GaussCannonBonus = 21,
    ArtilleryBonus = 22,
    RscTowerBonus = 23,
    RscTowerDamage = 24,
}

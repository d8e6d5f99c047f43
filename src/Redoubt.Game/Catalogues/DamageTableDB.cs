using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Catalogues;

/// <summary>Stand-in for the damage-table catalogue until the game-core branch is merged.</summary>
public class DamageTableDB : Component
{
    public List<ArmorType> armorTypeList = new();
    public List<DamageType> damageTypeList = new();

    public static DamageTableDB? LoadDB() => null;
}

namespace Redoubt.Game.Catalogues;

/// <summary>The names under which the catalogues tell the content loader which ids they hold.</summary>
public static class CatalogueNames
{
    /// <summary>Towers of the tower catalogue, by their prefabID.</summary>
    public const string Tower = "TowerDB";

    /// <summary>Creeps of the creep catalogue, by their prefabID.</summary>
    public const string Creep = "CreepDB";

    /// <summary>Effects of the effect catalogue, by their prefabID.</summary>
    public const string Effect = "EffectDB";

    /// <summary>Abilities of the ability catalogue, by their prefabID.</summary>
    public const string Ability = "AbilityDB";

    /// <summary>Perks of the perk catalogue, by their prefabID.</summary>
    public const string Perk = "PerkDB";

    /// <summary>Armour types of the damage table, by their place in its armour list.</summary>
    public const string Armor = "DamageTableDB.armorTypeList";

    /// <summary>Damage types of the damage table, by their place in its damage list.</summary>
    public const string Damage = "DamageTableDB.damageTypeList";

    /// <summary>Resource kinds, by their place in the resource catalogue.</summary>
    public const string Rsc = "RscDB";
}

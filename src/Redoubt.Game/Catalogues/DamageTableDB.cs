using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Catalogues;

/// <summary>
/// The armour and damage types of the damage table, from "DB/DamageTableDB". The damage
/// table reads it afresh through <see cref="LoadDB"/> each time it loads.
/// JSON: <c>{"name": "DamageTableDB", "components": [{"type": "DamageTableDB", "armorTypeList": [...], "damageTypeList": [...]}]}</c>.
/// </summary>
public class DamageTableDB : Component, ICatalogueHolder
{
    public const string LoadPath = "DB/DamageTableDB";

    /// <summary>The armour types; a unit names its armour by position here.</summary>
    public List<ArmorType> armorTypeList = new();

    /// <summary>The damage types; an attack names its damage by position here.</summary>
    public List<DamageType> damageTypeList = new();

    public static DamageTableDB? instance;

    static DamageTableDB()
    {
        StaticState.Register(static () => instance = null);
    }

    public static DamageTableDB? LoadDB() => CatalogueLoader.Load<DamageTableDB>(LoadPath);

    public static DamageTableDB Init() => instance ??= CatalogueLoader.LoadOrEmpty<DamageTableDB>(LoadPath);

    public static DamageTableDB GetDB() => Init();

    public static List<ArmorType> GetArmorList() => Init().armorTypeList;

    public static List<DamageType> GetDamageList() => Init().damageTypeList;

    void ICatalogueHolder.DefineIds()
    {
        CatalogueRefs.Define(CatalogueNames.Armor, id => id >= 0 && id < armorTypeList.Count);
        CatalogueRefs.Define(CatalogueNames.Damage, id => id >= 0 && id < damageTypeList.Count);
    }
}

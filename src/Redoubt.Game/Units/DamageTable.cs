using Redoubt.Engine;
using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Units;

/// <summary>
/// The armour × damage factor table, read from the damage-table catalogue on first use.
/// Armour type 2 is the armour of shields.
/// </summary>
public static class DamageTable
{
    public static List<ArmorType> armorTypeList = new();
    public static List<DamageType> damageTypeList = new();
    public static bool init;

    // Bad ids come from designer data and would repeat on every hit; each is reported once.
    private static readonly HashSet<long> reportedBadIds = new();

    static DamageTable()
    {
        StaticState.Register(ResetState);
    }

    /// <summary>Forgets the loaded table so the next lookup reads the catalogue again.</summary>
    public static void ResetState()
    {
        armorTypeList = new List<ArmorType>();
        damageTypeList = new List<DamageType>();
        init = false;
        lock (reportedBadIds)
            reportedBadIds.Clear();
    }

    public static void Init()
    {
        if (init)
            return;
        init = true;
        LoadPrefab();
    }

    public static void LoadPrefab()
    {
        var db = DamageTableDB.LoadDB();
        if (db is null)
        {
            Log.Warning("Loading Damage Table failed");
            armorTypeList = new List<ArmorType>();
            damageTypeList = new List<DamageType>();
            return;
        }

        armorTypeList = db.armorTypeList;
        damageTypeList = db.damageTypeList;
    }

    public static List<DamageType> GetAllDamageType() => damageTypeList;

    public static List<ArmorType> GetAllArmorType() => armorTypeList;

    /// <summary>
    /// The factor of damage type <paramref name="dmgID"/> against armour type <paramref name="armorID"/>;
    /// 1 for a pair the table does not cover.
    /// </summary>
    public static float GetModifier(int armorID, int dmgID)
    {
        Init();
        if (armorID < 0)
            armorID = 0;
        if (dmgID < 0)
            dmgID = 0;

        if (armorID >= armorTypeList.Count || dmgID >= damageTypeList.Count)
        {
            // An empty table means "no types": every factor is 1 and that is not worth a warning.
            if (armorTypeList.Count > 0 || damageTypeList.Count > 0)
                ReportBadIds(armorID, dmgID, "is outside the damage table");
            return 1;
        }

        var armor = armorTypeList[armorID];
        var mods = armor?.modifiers;
        if (mods is null || dmgID >= mods.Count)
        {
            // A row shorter than the damage-type list: the missing factors are neutral.
            ReportBadIds(armorID, dmgID, "has no factor in the damage table");
            return 1;
        }

        return mods[dmgID];
    }

    private static void ReportBadIds(int armorID, int dmgID, string problem)
    {
        var key = ((long)armorID << 32) | (uint)dmgID;
        lock (reportedBadIds)
        {
            if (!reportedBadIds.Add(key))
                return;
        }

        Log.Warning($"Armour type {armorID} against damage type {dmgID} {problem}; using factor 1");
    }
}

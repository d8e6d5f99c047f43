using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Catalogues;

/// <summary>
/// The creep catalogue, loaded from "DB/CreepDB" on first use and kept for the run. A
/// creep's position in <see cref="creepList"/> is the index waves refer to it by.
/// JSON: <c>{"name": "CreepDB", "components": [{"type": "CreepDB", "creepList": [{"$template": "Creeps/Runner"}, ...]}]}</c>.
/// </summary>
public class CreepDB : Component, ICatalogueHolder
{
    public const string LoadPath = "DB/CreepDB";

    /// <summary>Every creep template; its position is the number endless waves name it by.</summary>
    public List<UnitCreep> creepList = new();

    public static CreepDB? instance;

    static CreepDB()
    {
        StaticState.Register(static () => instance = null);
    }

    public static CreepDB? LoadDB() => CatalogueLoader.Load<CreepDB>(LoadPath);

    public static CreepDB Init() => instance ??= CatalogueLoader.LoadOrEmpty<CreepDB>(LoadPath);

    public static CreepDB GetDB() => Init();

    public static List<UnitCreep> GetList() => Init().creepList;

    public static UnitCreep? GetItem(int index) => CatalogueLookup.At(GetList(), index);

    public static int GetPrefabIndex(int pID) => CatalogueLookup.IndexOfUnit(GetList(), pID);

    public static int GetPrefabIndex(UnitCreep? creep) => creep is null ? -1 : GetPrefabIndex(creep.prefabID);

    void ICatalogueHolder.DefineIds() => CatalogueRefs.Define(CatalogueNames.Creep, id => CatalogueLookup.IndexOfUnit(creepList, id) >= 0);
}

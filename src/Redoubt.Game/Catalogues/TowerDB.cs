using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Catalogues;

/// <summary>
/// The tower catalogue, loaded from "DB/TowerDB" on first use and kept for the run. A
/// tower's position in <see cref="towerList"/> is the number the saved loadout stores.
/// JSON: <c>{"name": "TowerDB", "components": [{"type": "TowerDB", "towerList": [{"$template": "Towers/Cannon"}, ...]}]}</c>.
/// </summary>
public class TowerDB : Component, ICatalogueHolder
{
    public const string LoadPath = "DB/TowerDB";

    /// <summary>Every tower template; its position is the number the saved loadout stores.</summary>
    public List<UnitTower> towerList = new();

    public static TowerDB? instance;

    static TowerDB()
    {
        StaticState.Register(static () => instance = null);
    }

    public static TowerDB? LoadDB() => CatalogueLoader.Load<TowerDB>(LoadPath);

    public static TowerDB Init()
    {
        if (instance is not null)
            return instance;
        var loaded = CatalogueLoader.Load<TowerDB>(LoadPath);
        instance = loaded ?? GameObject.CreateAsset(nameof(TowerDB)).AddComponent<TowerDB>();
        instance.towerList ??= new List<UnitTower>();

        // A broken file has had its warning; a whole one that lists no tower leaves nothing to build.
        if (loaded is not null && instance.towerList.Count == 0)
            Log.Warning($"{LoadPath}.json: $.components[0].towerList: the catalogue holds no towers; nothing can be built.");
        return instance;
    }

    public static TowerDB GetDB() => Init();

    public static List<UnitTower> GetList() => Init().towerList;

    public static UnitTower? GetItem(int index) => CatalogueLookup.At(GetList(), index);

    public static UnitTower? GetPrefab(int pID) => CatalogueLookup.FirstWithId(GetList(), GetPrefabIndex(pID));

    public static int GetPrefabIndex(int pID) => CatalogueLookup.IndexOfUnit(GetList(), pID);

    public static int GetPrefabIndex(UnitTower? tower) => tower is null ? -1 : GetPrefabIndex(tower.prefabID);

    void ICatalogueHolder.DefineIds() => CatalogueRefs.Define(CatalogueNames.Tower, id => CatalogueLookup.IndexOfUnit(towerList, id) >= 0);
}

using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Catalogues;

/// <summary>
/// The effect catalogue, loaded from "DB/EffectDB" on first use and kept for the run; units
/// and abilities look their on-hit effect up here by id.
/// JSON: <c>{"name": "EffectDB", "components": [{"type": "EffectDB", "effectList": [{"prefabID": 0, "name": "...", ...}]}]}</c>.
/// </summary>
public class EffectDB : Component, ICatalogueHolder
{
    public const string LoadPath = "DB/EffectDB";

    /// <summary>Every effect that attacks and abilities can apply, found by prefabID.</summary>
    public List<Effect> effectList = new();

    public static EffectDB? instance;

    static EffectDB()
    {
        StaticState.Register(static () => instance = null);
    }

    public static EffectDB? LoadDB() => CatalogueLoader.Load<EffectDB>(LoadPath);

    public static EffectDB Init() => instance ??= CatalogueLoader.LoadOrEmpty<EffectDB>(LoadPath);

    public static EffectDB GetDB() => Init();

    public static List<Effect> GetList() => Init().effectList;

    public static Effect? GetItem(int index) => CatalogueLookup.At(GetList(), index);

    public static Effect? GetPrefab(int pID) => CatalogueLookup.FirstWithId(GetList(), GetPrefabIndex(pID));

    public static int GetPrefabIndex(int pID) => CatalogueLookup.IndexOfItem(GetList(), pID);

    public static int GetPrefabIndex(Effect? item) => item is null ? -1 : GetPrefabIndex(item.prefabID);

    void ICatalogueHolder.DefineIds() => CatalogueRefs.Define(CatalogueNames.Effect, id => CatalogueLookup.IndexOfItem(effectList, id) >= 0);
}

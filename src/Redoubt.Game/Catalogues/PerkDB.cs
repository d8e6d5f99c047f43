using Redoubt.Engine;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Catalogues;

/// <summary>
/// The perk catalogue, loaded from "DB/PerkDB" on first use and kept for the run, with the
/// icon of the perk currency. Its order is the order perks are listed and re-applied in.
/// JSON: <c>{"name": "PerkDB", "components": [{"type": "PerkDB", "rscIcon": "Icons/star.png", "perkList": [{"prefabID": 0, "name": "...", ...}]}]}</c>.
/// </summary>
public class PerkDB : Component, ICatalogueHolder
{
    public const string LoadPath = "DB/PerkDB";

    /// <summary>Icon of the perk currency.</summary>
    public Sprite? rscIcon;

    /// <summary>Every perk of the game, in menu order.</summary>
    public List<Perk> perkList = new();

    public static PerkDB? instance;

    static PerkDB()
    {
        StaticState.Register(static () => instance = null);
    }

    public static PerkDB? LoadDB() => CatalogueLoader.Load<PerkDB>(LoadPath);

    public static PerkDB Init() => instance ??= CatalogueLoader.LoadOrEmpty<PerkDB>(LoadPath);

    public static PerkDB GetDB() => Init();

    public static List<Perk> GetList() => Init().perkList;

    public static Sprite? GetRscIcon() => Init().rscIcon;

    public static Perk? GetItem(int index) => CatalogueLookup.At(GetList(), index);

    public static int GetPrefabIndex(int pID) => CatalogueLookup.IndexOfItem(GetList(), pID);

    public static int GetPrefabIndex(Perk? item) => item is null ? -1 : GetPrefabIndex(item.prefabID);

    void ICatalogueHolder.DefineIds() => CatalogueRefs.Define(CatalogueNames.Perk, id => CatalogueLookup.IndexOfItem(perkList, id) >= 0);
}

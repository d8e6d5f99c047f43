using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.Catalogues;

/// <summary>
/// The resource kinds, from "DB/RscDB". A kind's position in <see cref="rscList"/> is the
/// index every resource list of the game uses for it.
/// JSON: <c>{"name": "RscDB", "components": [{"type": "RscDB", "rscList": [{"name": "...", "icon": "Icons/gold.png", "regenRate": 0, "regenRateMultiplier": 1}]}]}</c>.
/// </summary>
public class RscDB : Component, ICatalogueHolder
{
    public const string LoadPath = "DB/RscDB";

    /// <summary>The resource kinds, in the order every cost and gain list uses.</summary>
    public List<RscItem> rscList = new();

    public static RscDB? instance;

    static RscDB()
    {
        StaticState.Register(static () => instance = null);
    }

    public static RscDB? LoadDB() => CatalogueLoader.Load<RscDB>(LoadPath);

    public static RscDB Init()
    {
        if (instance is not null)
            return instance;
        var loaded = CatalogueLoader.Load<RscDB>(LoadPath);
        instance = loaded ?? GameObject.CreateAsset(nameof(RscDB)).AddComponent<RscDB>();
        instance.rscList ??= new List<RscItem>();

        // A broken file has had its warning; a whole one with no kinds is worth one too, as the
        // game then has nothing to pay with (every cost and gain shrinks to nothing).
        if (loaded is not null && instance.rscList.Count == 0)
            Log.Warning($"{LoadPath}.json: $.components[0].rscList: the catalogue holds no resource kinds; towers cost nothing and nothing pays resources.");
        return instance;
    }

    public static RscDB GetDB() => Init();

    public static List<RscItem> GetList() => Init().rscList;

    public static RscItem? GetItem(int index) => CatalogueLookup.At(GetList(), index);

    public static int GetCount() => GetList().Count;

    // Out-of-range kinds answer nothing rather than throw: a stale index in the UI must not
    // take the screen down.
    public static string GetName(int idx) => GetItem(idx)?.name ?? "";

    public static Sprite? GetIcon(int idx) => GetItem(idx)?.icon;

    void ICatalogueHolder.DefineIds() => CatalogueRefs.Define(CatalogueNames.Rsc, id => id >= 0 && id < rscList.Count);
}

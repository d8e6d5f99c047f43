using Redoubt.Engine;
using Redoubt.Game.Abilities;

namespace Redoubt.Game.Catalogues;

/// <summary>
/// The ability catalogue, loaded from "DB/AbilityDB" on first use and kept for the run, with
/// the icon of the ability resource. The ability manager clones the records it uses.
/// JSON: <c>{"name": "AbilityDB", "components": [{"type": "AbilityDB", "rscIcon": "Icons/energy.png", "abilityList": [{"prefabID": 0, "name": "...", ...}]}]}</c>.
/// </summary>
public class AbilityDB : Component, ICatalogueHolder
{
    public const string LoadPath = "DB/AbilityDB";

    /// <summary>Icon of the energy resource the abilities spend.</summary>
    public Sprite? rscIcon;

    /// <summary>Every ability of the game, in menu order.</summary>
    public List<Ability> abilityList = new();

    public static AbilityDB? instance;

    static AbilityDB()
    {
        StaticState.Register(static () => instance = null);
    }

    public static AbilityDB? LoadDB() => CatalogueLoader.Load<AbilityDB>(LoadPath);

    /// <summary>The catalogue, loaded and checked on first use: a record that would misbehave is repaired with one warning naming it.</summary>
    public static AbilityDB Init()
    {
        if (instance is null)
        {
            instance = CatalogueLoader.LoadOrEmpty<AbilityDB>(LoadPath);
            instance.VerifyRecords();
        }

        return instance;
    }

    /// <summary>Repairs every record (see <see cref="Ability.Verify"/>), warning once per bad one.</summary>
    public void VerifyRecords()
    {
        for (var i = abilityList.Count - 1; i >= 0; i--)
        {
            if (abilityList[i] is null)
                abilityList.RemoveAt(i);
        }

        for (var i = 0; i < abilityList.Count; i++)
        {
            var ab = abilityList[i];
            var problems = ab.Verify();
            if (problems.Length > 0)
                Log.Warning($"{LoadPath}: ability {ab.prefabID} '{ab.name}' (entry {i}): {problems}");
        }
    }

    public static AbilityDB GetDB() => Init();

    public static List<Ability> GetList() => Init().abilityList;

    public static Sprite? GetRscIcon() => Init().rscIcon;

    public static Ability? GetItem(int index) => CatalogueLookup.At(GetList(), index);

    public static Ability? GetPrefab(int pID) => CatalogueLookup.FirstWithId(GetList(), GetPrefabIndex(pID));

    public static int GetPrefabIndex(int pID) => CatalogueLookup.IndexOfItem(GetList(), pID);

    public static int GetPrefabIndex(Ability? item) => item is null ? -1 : GetPrefabIndex(item.prefabID);

    void ICatalogueHolder.DefineIds() => CatalogueRefs.Define(CatalogueNames.Ability, id => CatalogueLookup.IndexOfItem(abilityList, id) >= 0);
}

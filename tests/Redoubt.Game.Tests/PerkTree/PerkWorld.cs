using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Tests.Units;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.PerkTree;

/// <summary>
/// A small level for perk tests: two resource kinds, a game controller with capped life, a
/// resource manager, eight catalogue towers (ids 100…107 at indexes 0…7) and a perk catalogue
/// made in code. The scene "_GameScene" holds those and a perk manager that loads the save;
/// <see cref="Load"/> (re)loads it and runs its first frame.
/// </summary>
internal sealed class PerkWorld : IDisposable
{
    public const int TowerCount = 8;

    public PerkWorld(params Perk[] perks)
    {
        H = new Harness(1, frameLength: GameTime.FixedStep);
        RscDB.instance = GameObject.CreateAsset("RscDB").AddComponent<RscDB>();
        RscDB.instance.rscList.Add(new RscItem { name = "gold", regenRateMultiplier = 1 });
        RscDB.instance.rscList.Add(new RscItem { name = "crystal", regenRateMultiplier = 1 });
        EffectDB.instance = GameObject.CreateAsset("EffectDB").AddComponent<EffectDB>();
        TowerDB.instance = GameObject.CreateAsset("TowerDB").AddComponent<TowerDB>();
        for (var i = 0; i < TowerCount; i++)
        {
            var t = GameObject.CreateAsset("Tower" + i).AddComponent<UnitTower>();
            t.prefabID = 100 + i;
            TowerDB.instance.towerList.Add(t);
        }

        // Abilities 3 (in every level) and 9 (granted by perks only).
        AbilityDB.instance = GameObject.CreateAsset("AbilityDB").AddComponent<AbilityDB>();
        AbilityDB.instance.abilityList.Add(new Ability { prefabID = 3, name = "strike", cost = 30, useLimit = 2, stats = new Stats { damageMin = 10, damageMax = 10, cooldown = 4 } });
        AbilityDB.instance.abilityList.Add(new Ability { prefabID = 9, name = "storm", cost = 50, hideInInspector = true });

        Catalogue = GameObject.CreateAsset("PerkDB").AddComponent<PerkDB>();
        Catalogue.perkList.AddRange(perks);
        PerkDB.instance = Catalogue;

        PerkManager.testScene = false;
        Vornel.onPopupMessageE += Popups.Add;
        H.World.Scenes.Register("_GameScene", _ => BuildScene());
        H.World.Scenes.Register("_MainMenu", _ => new GameObject("PerkManager").AddComponent<PerkManager>().inGameScene = false);
    }

    public Harness H { get; }

    public PerkDB Catalogue { get; }

    public List<string> Popups { get; } = new();

    /// <summary>Runs the scene's set-up before the perk manager's first frame (for instance to set its currency).</summary>
    public Action<PerkManager>? BeforeFirstFrame { get; set; }

    public int Life { get; set; } = 10;

    public PerkManager Manager => PerkManager.instance!;

    private void BuildScene()
    {
        var gc = new GameObject("GameControl").AddComponent<GameControl>();
        gc.capLife = true;
        gc.life = Life;
        gc.lifeCap = 20;
        var rsc = new GameObject("RscManager").AddComponent<RscManager>();
        rsc.rscList = new List<int> { 100, 100 };
        new GameObject("AbilityManager").AddComponent<AbilityManager>();
        var pm = new GameObject("PerkManager").AddComponent<PerkManager>();
        BeforeFirstFrame?.Invoke(pm);
    }

    /// <summary>Loads <paramref name="scene"/> and runs its first frame.</summary>
    public PerkManager Load(string scene = "_GameScene")
    {
        H.World.Scenes.LoadScene(scene);
        H.RunFrame();
        return Manager;
    }

    /// <summary>Loads the play scene with <paramref name="currency"/> perk currency, as if saved.</summary>
    public PerkManager Play(int currency = 100)
    {
        BeforeFirstFrame = _ => { };
        var pm = Load();
        pm.rsc = currency;
        return pm;
    }

    public int Index(int prefabID) => PerkManager.GetPerkIdx(prefabID);

    public bool Buy(int prefabID) => PerkManager.PurchasePerk(Index(prefabID));

    public void Dispose()
    {
        Vornel.onPopupMessageE -= Popups.Add;
        H.Dispose();
    }

    // ---- perk builders

    public static Perk Make(int id, _PerkType type, int cost = 2, params int[] prereq) => new()
    {
        prefabID = id,
        name = "perk" + id,
        desp = "desp" + id,
        type = type,
        cost = cost,
        prereq = new List<int>(prereq),
    };

    /// <summary>A tower, ability or effect perk whose stats are all neutral for its kind, ready to be given one value.</summary>
    public static Perk Modifying(int id, _PerkType type, bool multiplier, params int[] targets)
    {
        var p = Make(id, type);
        p.effType = multiplier ? Perk._EffType.Multiplier : Perk._EffType.Modifier;
        p.effect = UnitWorld.NeutralEffect(multiplier, multiplier ? 1 : 0);
        switch (type)
        {
            case _PerkType.ModifyTower:
                p.towerPIDList.AddRange(targets);
                break;
            case _PerkType.ModifyAbility:
                p.abilityPIDList.AddRange(targets);
                break;
            case _PerkType.ModifyEffect:
                p.effectPIDList.AddRange(targets);
                break;
            case _PerkType.ModifyPerkCost:
                p.perkPIDList.AddRange(targets);
                break;
        }

        return p;
    }
}

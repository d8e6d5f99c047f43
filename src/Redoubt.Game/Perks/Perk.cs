using System.Globalization;
using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Progress;
using Redoubt.Game.Units;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Perks;

/// <summary>
/// A node of the persistent perk tree: what it costs, what it needs first, and what it changes
/// once bought. The catalogue holds the definitions; each scene's perk manager owns copies
/// whose status and modifier callbacks it fills in.
/// </summary>
[Serializable]
public partial class Perk : TDItem
{
    public enum _EffType
    {
        Modifier = 0,
        Multiplier = 1,
    }

    public enum _Status
    {
        Ready = 0,
        Purchased = 1,
        PrereqNoMet = 2,
        InsufficientPP = 3,
        InsufficientWave = 4,
        InsufficientLvl = 5,
    }

    /// <summary>What the perk does when applied.</summary>
    public _PerkType type = _PerkType.NewTower;

    /// <summary>Designer grouping; kept and copied, nothing reads it.</summary>
    public int groupID = 0;

    /// <summary>Editor flag; kept and copied, nothing reads it.</summary>
    public bool hideInInspector = false;

    /// <summary>Kept and copied, nothing reads it (levels grant perks through <see cref="minLevel"/>).</summary>
    public int autoUnlockOnLevel = -1;

    /// <summary>When above 0: applied for free once this wave number has been cleared in a level.</summary>
    public int autoUnlockOnWave = -1;

    /// <summary>Price in perk currency (at least 2 is charged).</summary>
    public int cost = 0;

    /// <summary>Price in player resources, one per resource kind, when the scene charges that way.</summary>
    public List<float> costRsc = new();

    /// <summary>When above 0: locked until this level id is reached, and granted for free by completing levels.</summary>
    public int minLevel = 0;

    /// <summary>When above 0: locked until the current wave number reaches it.</summary>
    public int minWave = 0;

    /// <summary>When 0 or more: locked while fewer perks than this are bought.</summary>
    public int minPerkCount = 0;

    /// <summary>Perk ids to buy first; met ones are struck from the copy's list.</summary>
    [CatalogueRef(CatalogueNames.Perk)]
    public List<int> prereq = new();

    /// <summary>Kept and copied, nothing reads it.</summary>
    public bool repeatable = false;

    /// <summary>Whether the values add (<c>Modifier</c>) or multiply (<c>Multiplier</c>).</summary>
    public _EffType effType = _EffType.Multiplier;

    /// <summary><c>NewTower</c>: catalogue id of the tower granted.</summary>
    [CatalogueRef(CatalogueNames.Tower, NoneBelow = 0)]
    public int newTowerPID = -1;

    /// <summary><c>NewAbility</c>: catalogue id of the ability granted.</summary>
    [CatalogueRef(CatalogueNames.Ability, NoneBelow = 0)]
    public int newAbilityPID = -1;

    /// <summary><c>NewTower</c>: handed over with the new tower; nothing depends on it.</summary>
    [CatalogueRef(CatalogueNames.Tower, NoneBelow = 0)]
    public int replaceTowerPID = -1;

    /// <summary><c>NewAbility</c>: the ability the new one replaces (−1: none).</summary>
    [CatalogueRef(CatalogueNames.Ability, NoneBelow = 0)]
    public int replaceAbilityPID = -1;

    /// <summary>The modifier kinds apply to every id.</summary>
    public bool applyToAll = false;

    /// <summary><c>ModifyTower</c>: tower ids affected.</summary>
    [CatalogueRef(CatalogueNames.Tower)]
    public List<int> towerPIDList = new();

    /// <summary><c>ModifyAbility</c>: ability ids affected.</summary>
    [CatalogueRef(CatalogueNames.Ability)]
    public List<int> abilityPIDList = new();

    /// <summary><c>ModifyPerkCost</c>: perk ids affected.</summary>
    [CatalogueRef(CatalogueNames.Perk)]
    public List<int> perkPIDList = new();

    /// <summary><c>ModifyEffect</c>: effect ids affected.</summary>
    [CatalogueRef(CatalogueNames.Effect)]
    public List<int> effectPIDList = new();

    /// <summary>The modifier kinds: per-stat values (added or multiplied, by <see cref="effType"/>) and the stun flag.</summary>
    public Effect effect = new();

    /// <summary>Value of the cost callbacks.</summary>
    public float costMul = 1;

    /// <summary>The single value of the life, resource-gain and ability-resource kinds; the use limit of ability perks.</summary>
    public float gain = 0;

    /// <summary>Per-resource-kind values of the resource kinds.</summary>
    public List<float> gainList = new();

    /// <summary>Run-time status of this copy.</summary>
    [RuntimeState]
    public _Status status = _Status.Ready;

    /// <summary>Kept; nothing reads or changes it.</summary>
    public int purchasedCount = 0;

    /// <summary>A copy of the definition; status and callbacks start fresh.</summary>
    public Perk Clone()
    {
        var perk = new Perk();
        TDItem.Clone(this, perk);
        perk.type = type;
        perk.groupID = groupID;
        perk.hideInInspector = hideInInspector;
        perk.autoUnlockOnLevel = autoUnlockOnLevel;
        perk.autoUnlockOnWave = autoUnlockOnWave;
        perk.cost = cost;
        perk.costRsc = new List<float>(costRsc ?? new List<float>());
        perk.minLevel = minLevel;
        perk.minWave = minWave;
        perk.minPerkCount = minPerkCount;
        perk.prereq = new List<int>(prereq ?? new List<int>());
        perk.repeatable = repeatable;
        perk.effType = effType;
        perk.newTowerPID = newTowerPID;
        perk.newAbilityPID = newAbilityPID;
        perk.replaceTowerPID = replaceTowerPID;
        perk.replaceAbilityPID = replaceAbilityPID;
        perk.applyToAll = applyToAll;
        perk.towerPIDList = new List<int>(towerPIDList ?? new List<int>());
        perk.abilityPIDList = new List<int>(abilityPIDList ?? new List<int>());
        perk.perkPIDList = new List<int>(perkPIDList ?? new List<int>());
        perk.effectPIDList = new List<int>(effectPIDList ?? new List<int>());
        perk.effect = effect is null ? new Effect() : effect.Clone();
        perk.costMul = costMul;
        perk.gain = gain;
        perk.gainList = new List<float>(gainList ?? new List<float>());
        return perk;
    }

    public bool IsPurchased() => status == _Status.Purchased;

    /// <summary>Works the status out again; a later test overrides an earlier one.</summary>
    public _Status UpdateStatus()
    {
        if (status == _Status.Purchased)
            return status;

        var s = _Status.Ready;

        // The saved progress counts as well as the levels started in this run, so a perk earned
        // in an earlier run is not shown as locked after a restart.
        if (minLevel > 0 && LevelReached() < minLevel)
            s = _Status.InsufficientLvl;

        if (minWave > 0 && SpawnManager.GetCurrentWaveIndex() + 1 < minWave)
            s = _Status.InsufficientWave;

        if (minPerkCount >= 0 && PerkManager.GetPurchasedPerkCount() < minPerkCount)
            s = _Status.InsufficientPP;

        VerifyPrereq();
        if (prereq.Count > 0)
            s = _Status.PrereqNoMet;

        status = s;
        return status;
    }

    /// <summary>The highest level id the player has reached: started in this run, or opened by saved progress.</summary>
    private static int LevelReached() => Math.Max(GameControl.GetHighestLevelID(), ProgressManager.GetProgress());

    public bool IsAvailable() => UpdateStatus() == _Status.Ready;

    /// <summary>Why the perk cannot be bought now, for its current status ("" when it can or is bought).</summary>
    public string GetDespUnavailable()
    {
        var c = CultureInfo.InvariantCulture;
        switch (status)
        {
            case _Status.PrereqNoMet:
                {
                    var text = "require ";
                    for (var i = 0; i < prereq.Count; i++)
                    {
                        if (i > 0)
                            text += ", ";
                        var item = PerkDB.GetItem(PerkDB.GetPrefabIndex(prereq[i]));
                        text += item is null ? "#" + prereq[i].ToString(c) : item.name;
                    }

                    return text;
                }

            case _Status.InsufficientPP:
                return "available after " + minPerkCount.ToString(c) + " perks has been purchased";
            case _Status.InsufficientWave:
                return "available after wave " + minWave.ToString(c);
            case _Status.InsufficientLvl:
                return "available in later game";
            default:
                return "";
        }
    }

    /// <summary>Strikes the bought perks from <see cref="prereq"/>.</summary>
    public void VerifyPrereq()
    {
        prereq ??= new List<int>();
        PerkManager.VerifyPerkPrereq(prereq);
    }

    public int GetPurchaseCost() => Math.Max(2, cost);

    public List<float> GetPurchaseCostRsc() => costRsc;

    public bool HasSufficientRsc()
    {
        if (PerkManager.UseRscManagerForCost())
            return RscManager.HasSufficientRsc(costRsc);
        return PerkManager.HasSufficientRsc(GetPurchaseCost());
    }

    /// <summary>
    /// Applies the perk: pays for it when <paramref name="useRsc"/>, marks it bought and, in the
    /// play scene, does what its kind does. Never refuses; the manager checks the price first.
    /// </summary>
    public _Status Purchase(bool useRsc)
    {
        if (useRsc)
        {
            if (PerkManager.UseRscManagerForCost())
                RscManager.SpendRsc(costRsc);
            else
                PerkManager.SpendRsc(GetPurchaseCost());

            if (type == _PerkType.NewTower)
                ProgressManager.UnlockNewTower(TowerDB.GetPrefabIndex(newTowerPID));
        }

        status = _Status.Purchased;

        if (PerkManager.InGameScene())
            ApplyInLevel();

        return status;
    }

    /// <summary>True when the perk's modifier applies to the tower, ability, effect or perk with id <paramref name="prefabID"/>.</summary>
    public bool CheckID(int prefabID)
    {
        if (applyToAll)
            return true;
        return type switch
        {
            _PerkType.ModifyTower => towerPIDList.Contains(prefabID),
            _PerkType.ModifyAbility => abilityPIDList.Contains(prefabID),
            _PerkType.ModifyEffect => effectPIDList.Contains(prefabID),
            _PerkType.ModifyPerkCost => perkPIDList.Contains(prefabID),
            _ => false,
        };
    }

    // ---- what a kind uses (for screens and tools; no game logic depends on these)
    public bool UseStats() => type is _PerkType.ModifyTower or _PerkType.ModifyAbility or _PerkType.ModifyEffect;

    public bool UseGainValue() => type is (>= _PerkType.GainLife and <= _PerkType.LifeGainWaveCleared) or (>= _PerkType.RscGain and <= _PerkType.AbilityRscGainWaveCleared);

    public bool UseGainList() => type is >= _PerkType.GainRsc and <= _PerkType.RscGainResourceTower;

    public bool IsRscGain() => type is >= _PerkType.RscGain and <= _PerkType.RscGainResourceTower;

    public bool IsForPerk() => type == _PerkType.ModifyPerkCost;

    public bool IsMultiplier() => effType == _EffType.Multiplier;

    public bool SupportModNMul() => type is not (_PerkType.NewTower or _PerkType.NewAbility or _PerkType.GainLife or _PerkType.GainRsc);

    private static int Truncate(float v) => (int)v;
}

using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Camera;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Units;

namespace Redoubt.Game.Abilities;

/// <summary>
/// A player ability: a catalogue record with its stats, cost, use limit, cooldown and visuals.
/// The ability manager works on clones, so nothing done in a level reaches the catalogue.
/// Every figure is (base + perk modifiers) × perk multipliers, keyed by <see cref="TDItem.prefabID"/>.
/// </summary>
[Serializable]
public class Ability : TDItem
{
    public enum _TargetType
    {
        Hostile = 0,
        Friendly = 1,
        All = 2,
    }

    public enum _EffectType
    {
        Default = 0,
        Custom = 1,
    }

    public enum _Status
    {
        Ready = 0,
        OnCooldown = 1,
        InsufficientRsc = 2,
        UseLimitReached = 3,
    }

    /// <summary>The player picks a point first; also decides whether the area effect reaches the units near it or every unit of its kind.</summary>
    public bool requireTargetSelection = true;

    /// <summary>The picked point must be a unit, not bare terrain.</summary>
    public bool requireUnitAsTarget = false;

    /// <summary>Which units the effect reaches: creeps, towers or both.</summary>
    public _TargetType targetType = _TargetType.Hostile;

    /// <summary>Uses allowed per level; 0 or less is unlimited.</summary>
    public int useLimit = -1;

    /// <summary>Uses so far in this level (run-time state).</summary>
    [RuntimeState]
    public int useCount = 0;

    /// <summary>Seconds of cooldown left (run-time state).</summary>
    [RuntimeState]
    public float currentCD = 0;

    /// <summary>Price in ability resource.</summary>
    public float cost = 10;

    /// <summary>Default: the built-in area effect; Custom: only the activation visual and sound.</summary>
    public _EffectType effectType = _EffectType.Default;

    /// <summary>Seconds between firing and the area effect.</summary>
    public float effectDelay = 0;

    /// <summary>Damage, area, cooldown, hit, critical, on-hit effect and, when paid with the player's resources, the cost list.</summary>
    public Stats? stats = new();

    /// <summary>This ability's own target marker; none uses the manager's default marker.</summary>
    public GameObject? tgtSelectIndicator;

    /// <summary>Shown at the target point when the ability fires.</summary>
    public VisualObject effectOnActivate = new();

    /// <summary>Shown on each unit the area effect reaches.</summary>
    public VisualObject effectOnTarget = new();

    /// <summary>Sound when the ability is used.</summary>
    public AudioClip? soundOnActivate;

    /// <summary>Left out of a level's starting list (a perk can still add it).</summary>
    public bool hideInInspector = false;

    /// <summary>The stats, never missing: a record without any gets an empty one that does nothing.</summary>
    public Stats GetStats() => stats ??= NeutralStats();

    /// <summary>Stats that deal nothing, reach nowhere and carry no effect.</summary>
    public static Stats NeutralStats()
    {
        var s = new Stats
        {
            damageMin = 0,
            damageMax = 0,
            aoeRange = 0,
            cooldown = 0,
            critChance = 0,
            effectOnHitChance = 0,
            effectOnHitID = -1,
        };
        return s;
    }

    /// <summary>A new record with every definition field copied; the stats and visuals are its own, the cooldown starts at 0.</summary>
    public Ability Clone()
    {
        var ab = new Ability();
        TDItem.Clone(this, ab);
        ab.requireTargetSelection = requireTargetSelection;
        ab.requireUnitAsTarget = requireUnitAsTarget;
        ab.targetType = targetType;
        ab.useLimit = useLimit;
        ab.useCount = useCount;
        ab.cost = cost;
        ab.effectType = effectType;
        ab.effectDelay = effectDelay;
        ab.stats = GetStats().Clone();
        ab.tgtSelectIndicator = tgtSelectIndicator;
        ab.effectOnActivate = (effectOnActivate ?? new VisualObject()).Clone();
        ab.effectOnTarget = (effectOnTarget ?? new VisualObject()).Clone();
        ab.soundOnActivate = soundOnActivate;
        ab.hideInInspector = hideInInspector;
        ab.currentCD = 0;
        return ab;
    }

    /// <summary>Makes this copy the ability at index <paramref name="ID"/> of the level, with a fresh count and cooldown.</summary>
    public void Init(int ID, Transform? parent)
    {
        instanceID = ID;
        useCount = 0;
        currentCD = 0;
        GetStats().VerifyBaseStats(false, false, true);

        // A marker of its own is copied into the scene so the catalogue's stays untouched.
        if (requireTargetSelection && tgtSelectIndicator is not null && tgtSelectIndicator.IsAlive)
        {
            var marker = GameObject.Instantiate(tgtSelectIndicator);
            if (parent is not null)
                marker.Transform.SetParent(parent, false);
            marker.SetActive(false);
            tgtSelectIndicator = marker;
        }
    }

    /// <summary>Fires at <paramref name="pos"/>: counts the use, starts the cooldown, pays, shows and sounds, and starts the area effect.</summary>
    public void Activate(Vector3 pos)
    {
        useCount += 1;
        currentCD = GetCooldown();

        if (AbilityManager.UseRscManagerForCost())
            RscManager.SpendRsc(GetCostRsc());
        else
            AbilityManager.SpendRsc(GetCost());

        effectOnActivate?.Spawn(pos, Quaternion.Identity);
        AudioManager.PlaySound(soundOnActivate, 1f, pos);

        if (effectType == _EffectType.Default)
            AbilityManager.GetInstance()?.StartAbilityEffect(this, pos);
    }

    /// <summary>Whether it can fire now: cooldown first, then the use limit, then the price.</summary>
    public _Status IsReady()
    {
        if (currentCD > 0)
            return _Status.OnCooldown;
        if (useLimit >= 1 && useCount >= GetUseLimit())
            return _Status.UseLimitReached;
        if (AbilityManager.UseRscManagerForCost())
        {
            if (!RscManager.HasSufficientRsc(GetCostRsc()))
                return _Status.InsufficientRsc;
        }
        else if (!AbilityManager.HasSufficientRsc(GetCost()))
        {
            return _Status.InsufficientRsc;
        }

        return _Status.Ready;
    }

    public bool OnCooldown() => currentCD > 0;

    /// <summary>How far the cooldown has run, from 0 just fired to 1 ready; an ability without a cooldown is always 1.</summary>
    public float GetCDRatio()
    {
        var cd = GetCooldown();
        return cd > 0 ? 1 - (currentCD / cd) : 1;
    }

    public void IterateCooldown()
    {
        if (currentCD >= 0)
            currentCD -= Time.FixedDeltaTime;
    }

    public int GetUseLimit() => useLimit + RscManager.RoundToInt(PerkManager.GetModAbilityUseLimit(prefabID, 0));

    public bool UseLimitReached() => useLimit > 0 && useCount >= GetUseLimit();

    /// <summary>"" without a limit, else the uses left over the limit ("2/3" after one use of three).</summary>
    public string GetUseLimitText()
    {
        if (useLimit < 1)
            return "";
        var limit = GetUseLimit();
        return (limit - useCount).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool CanTargetAll() => targetType == _TargetType.All;

    public bool MustTargetHostile() => targetType == _TargetType.Hostile;

    public bool MustTargetFriendly() => targetType == _TargetType.Friendly;

    public int GetDamageType() => GetStats().damageType;

    public int GetCost() => RscManager.RoundToInt((cost + GetModCost()) * GetMulCost());

    /// <summary>A new copy of the cost list with the perk terms added and, when the lengths agree, the perk factors applied.</summary>
    public List<float> GetCostRsc()
    {
        var list = new List<float>(GetStats().cost);
        RscManager.ApplyModifier(list, PerkManager.GetModAbilityCostRsc(prefabID, list));
        var mul = PerkManager.GetMulAbilityCostRsc(prefabID, list);
        if (mul.Count == list.Count)
        {
            for (var i = 0; i < list.Count; i++)
                list[i] *= mul[i];
        }

        return list;
    }

    public float GetCooldown() => (GetStats().cooldown + GetModCD()) * GetMulCD();

    public float GetDamageMin() => (GetStats().damageMin + GetModDmgMin()) * GetMulDmgMin();

    public float GetDamageMax() => (GetStats().damageMax + GetModDmgMax()) * GetMulDmgMax();

    public float GetAOERange() => (GetStats().aoeRange + GetModAOE()) * GetMulAOE();

    public float GetHit() => (GetStats().hit + GetModHit()) * GetMulHit();

    public float GetCrit() => (GetStats().critChance + GetModCrit()) * GetMulCrit();

    public float GetCritMultiplier() => (GetStats().critMultiplier + GetModCritMul()) * GetMulCritMul();

    public float GetEffectOnHitChance() => (GetStats().effectOnHitChance + GetModEffOnHitChance()) * GetMulEffOnHitChance();

    /// <summary>A fresh copy of the effect this ability's attacks carry (a perk may name another), or none.</summary>
    public Effect? GetEffectOnHit()
    {
        var id = PerkManager.GetAbilityOverrideOnHitEff(prefabID, -1);
        if (id < 0)
        {
            if (GetStats().effectOnHitID < 0)
                return null;
            id = GetStats().effectOnHitID;
        }

        var template = EffectDB.GetPrefab(id);
        if (template is null)
            return null;
        var eff = template.ModifyWithPerk();
        eff.SetType(instanceID, this);
        return eff;
    }

    // The perk terms of each figure, for this ability's catalogue id.
    public float GetModCost() => PerkManager.GetModAbilityCost(prefabID, 0);

    public float GetMulCost() => PerkManager.GetMulAbilityCost(prefabID, 1);

    public float GetModDmgMin() => PerkManager.GetModAbilityDmgMin(prefabID, 0);

    public float GetMulDmgMin() => PerkManager.GetMulAbilityDmgMin(prefabID, 1);

    public float GetModDmgMax() => PerkManager.GetModAbilityDmgMax(prefabID, 0);

    public float GetMulDmgMax() => PerkManager.GetMulAbilityDmgMax(prefabID, 1);

    public float GetModAOE() => PerkManager.GetModAbilityAOE(prefabID, 0);

    public float GetMulAOE() => PerkManager.GetMulAbilityAOE(prefabID, 1);

    public float GetModCD() => PerkManager.GetModAbilityCD(prefabID, 0);

    public float GetMulCD() => PerkManager.GetMulAbilityCD(prefabID, 1);

    public float GetModHit() => PerkManager.GetModAbilityHit(prefabID, 0);

    public float GetMulHit() => PerkManager.GetMulAbilityHit(prefabID, 1);

    public float GetModCrit() => PerkManager.GetModAbilityCrit(prefabID, 0);

    public float GetMulCrit() => PerkManager.GetMulAbilityCrit(prefabID, 1);

    public float GetModCritMul() => PerkManager.GetModAbilityCritMul(prefabID, 0);

    public float GetMulCritMul() => PerkManager.GetMulAbilityCritMul(prefabID, 1);

    public float GetModEffOnHitChance() => PerkManager.GetModAbilityEffOnHitChance(prefabID, 0);

    public float GetMulEffOnHitChance() => PerkManager.GetMulAbilityEffOnHitChance(prefabID, 1);

    /// <summary>
    /// Repairs a catalogue record that would misbehave in play: an on-hit effect the effect
    /// catalogue does not have, a negative cost or cooldown, or no stats at all. Answers the
    /// problems found (empty when the record is sound); the caller logs them once.
    /// </summary>
    public string Verify()
    {
        var problems = new List<string>();
        if (stats is null)
        {
            problems.Add("it has no stats, so it does nothing");
            stats = NeutralStats();
        }

        if (!float.IsFinite(cost) || cost < 0)
        {
            problems.Add($"cost {cost} is below 0 (set to 0)");
            cost = 0;
        }

        if (!float.IsFinite(stats.cooldown) || stats.cooldown < 0)
        {
            problems.Add($"cooldown {stats.cooldown} is below 0 (set to 0)");
            stats.cooldown = 0;
        }

        if (stats.effectOnHitID >= 0 && EffectDB.GetPrefab(stats.effectOnHitID) is null)
        {
            problems.Add($"effect {stats.effectOnHitID} is not in the effect catalogue (it carries none)");
            stats.effectOnHitID = -1;
        }

        for (var i = 0; i < stats.cost.Count; i++)
        {
            if (!float.IsFinite(stats.cost[i]) || stats.cost[i] < 0)
            {
                problems.Add($"resource cost {i} is {stats.cost[i]} (set to 0)");
                stats.cost[i] = 0;
            }
        }

        return string.Join("; ", problems);
    }
}

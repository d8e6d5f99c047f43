using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Units;

public partial class Unit
{
    private const float StunGuardSeconds = 3f;

    // Effects
    [RuntimeState]
    public Effect activeEffectMod = NewNeutral(false);

    [RuntimeState]
    public Effect activeEffectMul = NewNeutral(true);

    [RuntimeState]
    public List<Effect> allEffectList = new();

    [RuntimeState]
    public float lastStunnedTime = 0;

    /// <summary>Effects (by prefabID) that never take hold on this unit.</summary>
    [CatalogueRef(CatalogueNames.Effect)]
    public List<int> effectImmunityList = new();
    private int reportedMissingEffectID = int.MinValue;

    // The aggregates of the last rebuild but one, filled again by the next rebuild instead of made anew.
    private Effect? spareEffectMod;
    private Effect? spareEffectMul;

    // The aggregates' figures every fixed step reads, copied into the unit itself whenever the
    // aggregates change (only this file changes them), so a step of a crowd does not reach into
    // four more objects per unit for them; the effect count likewise (only this file changes
    // the list). Neutral to begin with: sums 0, products 1.
    private int effectsHeld;
    private bool heldStun;
    private float heldModSH;
    private float heldMulSH = 1;
    private float heldModSHRegen;
    private float heldMulSHRegen = 1;
    private float heldModSpeed;
    private float heldMulSpeed = 1;
    private float heldModAttackRange;
    private float heldMulAttackRange = 1;
    private float heldHPRate;
    private float heldSHRate;

    private void HoldAggregates()
    {
        var mod = activeEffectMod;
        var mul = activeEffectMul;
        heldStun = mod.stun;
        heldModSH = mod.stats.sh;
        heldMulSH = mul.stats.sh;
        heldModSHRegen = mod.stats.shRegen;
        heldMulSHRegen = mul.stats.shRegen;
        heldModSpeed = mod.stats.speed;
        heldMulSpeed = mul.stats.speed;
        heldModAttackRange = mod.stats.attackRange;
        heldMulAttackRange = mul.stats.attackRange;
        heldHPRate = mod.stats.hpRate * mul.stats.hpRate;
        heldSHRate = mod.stats.shRate * mul.stats.shRate;
    }

    /// <summary>A neutral aggregate: the spare one, reset, when there is one, else a new one.</summary>
    private static Effect Neutral(ref Effect? spare, bool multiplier)
    {
        var eff = spare;
        spare = null;
        if (eff is null)
            return NewNeutral(multiplier);
        eff.stun = false;
        eff.stats.ResetInPlace(multiplier);
        eff.duration = multiplier ? 1 : 0;
        return eff;
    }

    /// <summary>
    /// Neutral aggregates and their spares, reusing the records this unit already holds (a copy
    /// of a template brings its own), so the first effect a unit takes allocates nothing.
    /// </summary>
    private void ResetEffectAggregates()
    {
        activeEffectMod = Reused(activeEffectMod, false);
        activeEffectMul = Reused(activeEffectMul, true);
        spareEffectMod = Reused(spareEffectMod, false);
        spareEffectMul = Reused(spareEffectMul, true);
        HoldAggregates();
        effectsHeld = allEffectList.Count;
    }

    private static Effect Reused(Effect? eff, bool multiplier)
    {
        if (eff is null)
            return NewNeutral(multiplier);
        eff.effType = multiplier ? Effect._EffType.Multiplier : Effect._EffType.Modifier;
        eff.ResetInPlace();
        return eff;
    }

    private static Effect NewNeutral(bool multiplier)
    {
        var eff = new Effect();
        if (multiplier)
            eff.SetAsMultiplier(true);
        else
            eff.SetAsModifier(true);
        return eff;
    }

    // ---------------------------------------------------------------- effects

    /// <summary>
    /// Takes over <paramref name="effect"/> itself (callers hand over a fresh copy): a stun inside
    /// the guard time or an effect this unit is immune to is ignored; a non-stackable effect from a
    /// similar source only refreshes the active one. A rented copy that is not kept goes back.
    /// </summary>
    public void ApplyEffect(Effect? effect)
    {
        if (effect is null)
            return;

        if ((effect.stun && !CanBeStun()) || effectImmunityList.Contains(effect.prefabID))
        {
            Effect.Release(effect);
            return;
        }

        if (effect.stun)
            lastStunnedTime = (float)Time.GameSeconds;

        if (!effect.stackable)
        {
            for (var i = 0; i < allEffectList.Count; i++)
            {
                if (Effect.FromSimilarSource(allEffectList[i], effect))
                {
                    allEffectList[i].durationRemain = effect.duration;

                    // The shot that renewed it is credited with what it deals from now on.
                    allEffectList[i].sourceUnit = effect.sourceUnit;
                    allEffectList[i].sourceAbility = effect.sourceAbility;
                    Effect.Release(effect);
                    return;
                }
            }
        }

        effect.durationRemain = effect.duration;
        allEffectList.Add(effect);
        effectsHeld = allEffectList.Count;
        UpdateActiveEffect();
    }

    /// <summary>Ages every effect by one fixed step; the aggregates are rebuilt once if any expired.</summary>
    public void IterateEffect()
    {
        if (effectsHeld == 0)
            return;
        var dt = Time.DeltaTime;
        var removed = false;
        for (var i = 0; i < allEffectList.Count; i++)
        {
            var eff = allEffectList[i];
            eff.durationRemain -= dt;
            if (eff.durationRemain <= 0)
            {
                allEffectList.RemoveAt(i);
                Effect.Release(eff);
                i--;
                removed = true;
            }
        }

        effectsHeld = allEffectList.Count;
        if (removed)
            UpdateActiveEffect();
    }

    /// <summary>Rebuilds the sum of all modifier effects and the product of all multiplier effects.</summary>
    public void UpdateActiveEffect()
    {
        var mod = Neutral(ref spareEffectMod, false);
        var mul = Neutral(ref spareEffectMul, true);
        var armor = GetArmorType();

        for (var i = 0; i < allEffectList.Count; i++)
        {
            var eff = allEffectList[i];
            mod.stun |= eff.stun;
            var e = eff.stats;

            if (eff.IsMultiplier())
            {
                var m = mul.stats;
                m.hp *= e.hp;
                m.sh *= e.sh;
                m.hpRate *= e.hpRate;
                m.shRate *= e.shRate;
                m.speed *= e.speed;
                m.damageMin *= e.damageMin;
                m.damageMax *= e.damageMax;
                m.attackRange *= e.attackRange;
                m.aoeRange *= e.aoeRange;
                m.cooldown *= e.cooldown;
                m.hit *= e.hit;
                m.dodge *= e.dodge;
                m.critChance *= e.critChance;
                m.critMultiplier *= e.critMultiplier;
                m.dmgReduc *= e.dmgReduc;
                m.critReduc *= e.critReduc;
                m.effectOnHitChance *= e.effectOnHitChance;
                CombineRscGain(m.rscGain, e.rscGain, true);
            }
            else
            {
                var m = mod.stats;
                m.hp += e.hp;
                m.sh += e.sh;
                // Damage and healing over time are scaled by this unit's armour like any hit.
                m.hpRate += e.hpRate * DamageTable.GetModifier(armor, e.damageType);
                m.shRate += e.shRate;
                m.speed += e.speed;
                m.damageMin += e.damageMin;
                m.damageMax += e.damageMax;
                m.attackRange += e.attackRange;
                m.aoeRange += e.aoeRange;
                m.cooldown += e.cooldown;
                m.hit += e.hit;
                m.dodge += e.dodge;
                m.critChance += e.critChance;
                m.critMultiplier += e.critMultiplier;
                m.dmgReduc += e.dmgReduc;
                m.critReduc += e.critReduc;
                m.effectOnHitChance += e.effectOnHitChance;
                CombineRscGain(m.rscGain, e.rscGain, false);
            }
        }

        spareEffectMod = activeEffectMod;
        spareEffectMul = activeEffectMul;
        activeEffectMod = mod;
        activeEffectMul = mul;
        HoldAggregates();
    }

    // Effects are meant to carry one entry per resource kind; a list of another length is left out
    // rather than read past its end.
    private static void CombineRscGain(List<float> into, List<float>? from, bool multiply)
    {
        if (from is null || from.Count != into.Count)
            return;
        for (var i = 0; i < into.Count; i++)
        {
            if (multiply)
                into[i] *= from[i];
            else
                into[i] += from[i];
        }
    }

    public void ClearAllEffect()
    {
        for (var i = 0; i < allEffectList.Count; i++)
            Effect.Release(allEffectList[i]);
        allEffectList.Clear();
        ResetEffectAggregates();
    }

    /// <summary>A unit shrugs off stuns for a while after the last one it accepted.</summary>
    public bool CanBeStun() => Time.GameSeconds - lastStunnedTime > StunGuardSeconds;

    /// <summary>Heals <paramref name="value"/> × full HP over a quarter second.</summary>
    public void RepairOverTime(float value)
    {
        var eff = new Effect();
        eff.SetAsModifier(true);
        eff.duration = 0.25f;
        eff.stackable = true;
        eff.stats.hpRate = GetFullHP() * value * 4;
        ApplyEffect(eff);
    }

    /// <summary>
    /// Credits <paramref name="dealt"/> HP lost over time to the towers and abilities whose
    /// effects take it, each by its part of the rate; the kill goes to the largest part.
    /// </summary>
    private void CreditDamageOverTime(float dealt, bool killed)
    {
        var armor = GetArmorType();
        var total = 0f;
        var largest = -1;
        var largestPart = 0f;
        for (var i = 0; i < allEffectList.Count; i++)
        {
            var part = DamageOverTimePart(allEffectList[i], armor);
            total += part;
            if (part > largestPart)
            {
                largestPart = part;
                largest = i;
            }
        }

        if (total <= 0f)
            return;
        for (var i = 0; i < allEffectList.Count; i++)
        {
            var eff = allEffectList[i];
            var part = DamageOverTimePart(eff, armor);
            if (part <= 0f)
                continue;
            var share = dealt * (part / total);
            var kill = killed && i == largest;
            if (eff.sourceUnit is { } unit)
                LevelReport.OnDamage(unit, share, kill);
            else if (eff.sourceAbility is { } ability)
                LevelReport.OnAbilityDamage(ability, share, kill);
        }
    }

    // How much an effect adds to the loss of HP per second, as the active sum counts it.
    private static float DamageOverTimePart(Effect eff, int armor) =>
        !eff.IsMultiplier() && eff.stats.hpRate < 0f ? -eff.stats.hpRate * DamageTable.GetModifier(armor, eff.stats.damageType) : 0f;

    /// <summary>A fresh copy of the effect this unit's attacks carry, or none.</summary>
    public Effect? GetEffectOnHit() => EffectOnHit(rent: false);

    /// <summary>
    /// The same copy as <see cref="GetEffectOnHit"/>, rented (see <see cref="Effect.RentCopy"/>):
    /// for an attack, whose target keeps it or gives it back.
    /// </summary>
    public Effect? RentEffectOnHit() => EffectOnHit(rent: true);

    private Effect? EffectOnHit(bool rent)
    {
        int effID;
        Effect? template;
        Effect? copy;
        if (IsTower())
        {
            effID = PerkManager.GetUnitOverrideOnHitEff(prefabID, -1);
            if (effID < 0)
                effID = CurStats().effectOnHitID;
            if (effID < 0)
                return null;
            template = FindEffect(effID);
            copy = rent ? template?.RentModifiedWithPerk() : template?.ModifyWithPerk();
        }
        else
        {
            effID = CurStats().effectOnHitID;
            if (effID < 0)
                return null;
            template = FindEffect(effID);
            copy = rent ? template?.RentCopy() : template?.Clone();
        }

        copy?.SetType(level, this);
        return copy;
    }

    private Effect? FindEffect(int effID)
    {
        var template = EffectDB.GetPrefab(effID);

        // Ids from content were checked when the catalogue loaded; this catches one set by code.
        // Every attack asks again, so one line per unit and id is enough.
        if (template is null && reportedMissingEffectID != effID)
        {
            reportedMissingEffectID = effID;
            Log.Warning($"Unit '{UnitLabel()}' refers to effect {effID}, which is not in the effect catalogue; its attacks carry no effect");
        }

        return template;
    }
}

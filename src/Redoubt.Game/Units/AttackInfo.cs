using Redoubt.Engine;
using Redoubt.Game.Abilities;

namespace Redoubt.Game.Units;

/// <summary>
/// One attack, rolled when it is launched (damage, critical, on-hit effect, type factors) and
/// resolved when it lands. It travels with the shot from the shooter to the target.
/// </summary>
public class AttackInfo
{
    private const int ShieldArmorType = 2;

    // Attacks that land at once (area pulses, splash victims, mines) borrow one of these and
    // give it back when it has been resolved, so they allocate nothing.
    private static readonly Stack<AttackInfo> spare = new();

    // Spares made so far, in use or not.
    private static int made;

    static AttackInfo()
    {
        StaticState.Register(static () =>
        {
            spare.Clear();
            made = 0;
        });
    }

    public Unit? srcUnit;

    /// <summary>The ability the attack comes from, when it is an ability's.</summary>
    public Ability? srcAbility;
    public Unit? tgtUnit;
    public float damageMin;
    public float damageMax;
    public float aoeRange;
    public float critChance;
    public float critMultiplier;
    public Effect? effect;
    public float dmgMultiplierHP = 1;
    public float dmgMultiplierSH = 1;
    public float damage;
    public bool hit;
    public bool critical;

    // Borrowed through Rent and not yet given back: only such an attack goes back to the spares.
    private bool rented;

    /// <summary>An attack of <paramref name="sUnit"/> on <paramref name="tUnit"/>, with the shooter's figures of this moment.</summary>
    public AttackInfo(Unit sUnit, Unit tUnit, bool useAOE)
    {
        Set(sUnit, tUnit, useAOE);
    }

    private AttackInfo()
    {
    }

    /// <summary>
    /// An attack as the constructor makes it, on a spare instance: for an attack resolved at
    /// once, handed back through <see cref="Return"/> as soon as it has landed.
    /// </summary>
    public static AttackInfo Rent(Unit sUnit, Unit tUnit, bool useAOE)
    {
        var a = spare.Count > 0 ? spare.Pop() : Made();
        a.Set(sUnit, tUnit, useAOE);
        a.rented = true;
        return a;
    }

    /// <summary>Makes spares until <paramref name="count"/> have been made, in use or not: as many as the towers standing can have under way at once.</summary>
    internal static void Stock(int count)
    {
        while (made < count)
            spare.Push(Made());
    }

    private static AttackInfo Made()
    {
        made++;
        return new AttackInfo();
    }

    /// <summary>Gives back a rented attack; nothing may hold on to it afterwards. One made with new is left alone.</summary>
    public static void Return(AttackInfo a)
    {
        if (!a.rented)
            return;
        a.rented = false;
        a.srcUnit = a.tgtUnit = null;
        a.srcAbility = null;

        // An effect the attack still holds never reached its target (it died first).
        if (a.effect is not null)
            Effect.Release(a.effect);
        a.effect = null;
        spare.Push(a);
    }

    private void Set(Unit sUnit, Unit tUnit, bool useAOE)
    {
        effect = null;
        damage = 0;
        critical = false;
        dmgMultiplierHP = dmgMultiplierSH = 1;
        srcUnit = sUnit;
        srcAbility = null;
        tgtUnit = tUnit;
        Roll(
            sUnit.GetDamageMin(),
            sUnit.GetDamageMax(),
            useAOE ? sUnit.GetAOERange() : 0,
            sUnit.GetCritChance(),
            sUnit.GetCritMultiplier(),
            sUnit.GetEffectOnHitChance(),
            sUnit,
            null,
            sUnit.GetDamageType());

        // A unit's own attacks always hit; hit chance and dodge are for abilities.
        hit = true;
    }

    /// <summary>
    /// An ability's attack on <paramref name="tUnit"/>, with the ability's figures of this moment
    /// and no source unit; it hits when a fourth draw falls below the ability's hit chance minus
    /// the target's dodge.
    /// </summary>
    public AttackInfo(Ability ability, Unit tUnit, bool useAOE)
    {
        srcAbility = ability;
        tgtUnit = tUnit;
        Roll(
            ability.GetDamageMin(),
            ability.GetDamageMax(),
            useAOE ? ability.GetAOERange() : 0,
            ability.GetCrit(),
            ability.GetCritMultiplier(),
            ability.GetEffectOnHitChance(),
            null,
            ability.GetEffectOnHit,
            ability.GetDamageType());
        hit = Rand.Value < ability.GetHit() - tUnit.GetDodge();
    }

    /// <summary>
    /// An attack without a source unit (an ability's), from its figures: the same rolls as a
    /// unit's attack, then a fourth draw against <paramref name="hitChance"/> minus the target's dodge.
    /// </summary>
    public static AttackInfo FromFigures(
        Unit tUnit,
        float dmgMin,
        float dmgMax,
        float aoe,
        float critChance,
        float critMul,
        float effectChance,
        Func<Effect?>? effectOnHit,
        int damageType,
        float hitChance)
    {
        var a = new AttackInfo { tgtUnit = tUnit };
        a.Roll(dmgMin, dmgMax, aoe, critChance, critMul, effectChance, null, effectOnHit, damageType);
        a.hit = Rand.Value < hitChance - tUnit.GetDodge();
        return a;
    }

    // The draws happen in this order (effect, critical, damage) so a seeded game replays the same.
    private void Roll(float dmgMin, float dmgMax, float aoe, float crit, float critMul, float effectChance, Unit? srcForEffect, Func<Effect?>? effectOnHit, int dmgType)
    {
        var tUnit = tgtUnit!;
        damageMin = dmgMin;
        damageMax = dmgMax;
        aoeRange = aoe;
        critChance = crit;
        critMultiplier = tUnit.GetImmunedToCrit() ? 0 : critMul;

        if (Rand.Value < effectChance)
            effect = srcForEffect is not null ? srcForEffect.RentEffectOnHit() : effectOnHit?.Invoke();

        critical = Rand.Value < critChance;
        damage = Rand.Range(damageMin, damageMax) * (critical ? critMultiplier : 1);

        dmgMultiplierHP = DamageTable.GetModifier(tUnit.GetArmorType(), dmgType);
        dmgMultiplierSH = DamageTable.GetModifier(ShieldArmorType, dmgType);

        damage *= 1 - tUnit.GetDmgReduction();
    }

    /// <summary>A bare attack of <paramref name="dmg"/> that always hits, with neutral factors.</summary>
    public AttackInfo(float dmg)
    {
        hit = true;
        damage = dmg;
    }

    public bool UseEffect() => effect is not null;
}

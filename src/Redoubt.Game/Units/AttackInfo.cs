namespace Redoubt.Game.Units;

/// <summary>
/// One attack, rolled when it is launched (damage, critical, on-hit effect, type factors) and
/// resolved when it lands. It travels with the shot from the shooter to the target.
/// </summary>
public class AttackInfo
{
    private const int ShieldArmorType = 2;

    public Unit? srcUnit;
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

    /// <summary>An attack of <paramref name="sUnit"/> on <paramref name="tUnit"/>, with the shooter's figures of this moment.</summary>
    public AttackInfo(Unit sUnit, Unit tUnit, bool useAOE)
    {
        srcUnit = sUnit;
        tgtUnit = tUnit;
        damageMin = sUnit.GetDamageMin();
        damageMax = sUnit.GetDamageMax();
        aoeRange = useAOE ? sUnit.GetAOERange() : 0;
        critChance = sUnit.GetCritChance();
        critMultiplier = tUnit.GetImmunedToCrit() ? 0 : sUnit.GetCritMultiplier();

        // The three draws happen in this order so a seeded game replays the same.
        if (Engine.Rand.Value < sUnit.GetEffectOnHitChance())
            effect = sUnit.GetEffectOnHit();

        critical = Engine.Rand.Value < critChance;
        damage = Engine.Rand.Range(damageMin, damageMax) * (critical ? critMultiplier : 1);

        var dmgType = sUnit.GetDamageType();
        dmgMultiplierHP = DamageTable.GetModifier(tUnit.GetArmorType(), dmgType);
        dmgMultiplierSH = DamageTable.GetModifier(ShieldArmorType, dmgType);

        damage *= 1 - tUnit.GetDmgReduction();

        // A unit's own attacks always hit; hit chance and dodge are for abilities.
        hit = true;
    }

    /// <summary>A bare attack of <paramref name="dmg"/> that always hits, with neutral factors.</summary>
    public AttackInfo(float dmg)
    {
        hit = true;
        damage = dmg;
    }

    public bool UseEffect() => effect is not null;
}

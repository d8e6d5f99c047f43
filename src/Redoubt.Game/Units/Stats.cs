using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Decor;

namespace Redoubt.Game.Units;

/// <summary>
/// The numbers of one unit level, the payload of an effect and the numbers of an ability.
/// Reset as a modifier (all terms 0) or a multiplier (all factors 1) it is the neutral
/// element of that kind of effect.
/// </summary>
[Serializable]
public class Stats
{
    /// <summary>Seconds to build this level (or to upgrade to it).</summary>
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float buildDuration = 1;

    /// <summary>Seconds a sale takes at this level.</summary>
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float sellDuration = 1;

    /// <summary>Experience needed to upgrade from this level, for towers that upgrade by experience. Not read by the game yet.</summary>
    public float expToNextUpgrade = 10;

    /// <summary>Price of this level, one entry per resource kind.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public List<float> cost = new();

    /// <summary>What a sale of a block tower pays (negative: it costs), one entry per resource kind.</summary>
    public List<float> sellValue = new();

    /// <summary>Hit points.</summary>
    [Bounds(0, ContentLimits.MaxStat)]
    public float hp = 5;

    /// <summary>Shield points, lost before HP.</summary>
    [Bounds(0, ContentLimits.MaxStat)]
    public float sh = 0;

    /// <summary>Shield regained per second once shStagger has passed since the last hit.</summary>
    [Bounds(0, ContentLimits.MaxStat)]
    public float shRegen = 0.5f;

    /// <summary>Seconds after a hit before the shield regenerates.</summary>
    public float shStagger = 3;

    /// <summary>HP change per second (an effect’s heal or damage over time).</summary>
    public float hpRate = 0;

    /// <summary>Shield change per second (an effect’s).</summary>
    public float shRate = 0;

    /// <summary>Armour type, by position in the damage table.</summary>
    [CatalogueRef(CatalogueNames.Armor)]
    public int armorType = 0;

    /// <summary>Damage type of the attacks, by position in the damage table.</summary>
    [CatalogueRef(CatalogueNames.Damage)]
    public int damageType = 0;

    /// <summary>Walking speed of a creep, in world units per second.</summary>
    [Bounds(0, ContentLimits.MaxDistance)]
    public float speed = 3;

    /// <summary>Chance (0 to 1) that an attack misses this unit.</summary>
    public float dodge = 0;

    /// <summary>Share of each hit’s damage taken off (0 to 1).</summary>
    public float dmgReduc = 0;

    /// <summary>Taken off an attacker’s critical chance (infinity: no critical hits at all).</summary>
    public float critReduc = 0;

    /// <summary>Chance that an attack hits before the target dodges (1: always).</summary>
    public float hit = 1;

    /// <summary>Least damage of an attack.</summary>
    [Bounds(0, ContentLimits.MaxStat)]
    public float damageMin = 2;

    /// <summary>Most damage of an attack.</summary>
    [Bounds(0, ContentLimits.MaxStat)]
    public float damageMax = 2;

    /// <summary>Reach of the attacks, in world units.</summary>
    [Bounds(0, ContentLimits.MaxDistance)]
    public float attackRange = 2;

    /// <summary>Radius of the area an attack or pulse hits (0: the target only).</summary>
    [Bounds(0, ContentLimits.MaxDistance)]
    public float aoeRange = 0;

    /// <summary>Seconds between attacks (or pulses, or production).</summary>
    // A negative cooldown is the unit's or ability's own check to report and repair; only the length is held here.
    [Bounds(-ContentLimits.MaxSeconds, ContentLimits.MaxSeconds)]
    public float cooldown = 1;

    /// <summary>Chance (0 to 1) of a critical hit.</summary>
    public float critChance = 0;

    /// <summary>Damage factor of a critical hit.</summary>
    public float critMultiplier = 0;

    /// <summary>Chance (0 to 1) that a hit applies the effect.</summary>
    public float effectOnHitChance = 1;

    /// <summary>Effect (by prefabID) a hit applies; −1 for none.</summary>
    [CatalogueRef(CatalogueNames.Effect, NoneBelow = 0)]
    public int effectOnHitID = -1;

    /// <summary>What a resource tower produces per cooldown, one entry per resource kind.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public List<float> rscGain = new();

    /// <summary>Repairs designer data that would break the game (no HP, no cooldown, no hit chance).</summary>
    public virtual void VerifyBaseStats(bool checkHP, bool checkCD, bool checkHit)
    {
        if (checkHP && hp <= 0)
        {
            Log.Warning("Unit hp is set as 0. Adjust it to 1 instead");
            hp = Math.Max(1, hp);
        }

        if (checkCD && cooldown <= 0)
        {
            Log.Warning("Unit cooldown is set to equal or less than 0. Adjust it to 1 instead");
            cooldown = 1;
        }

        if (checkHit && hit <= 0)
        {
            Log.Warning("Unit/Item hit chance is set to equal or less than 0. Adjust it to 1 instead");
            hit = 1;
        }

        damageMin = Math.Max(0, damageMin);
        damageMax = Math.Max(0, damageMax);
        VerifyRscList(0);
    }

    /// <summary>A base record whose figures that must not be zero start at 1.</summary>
    public virtual void ResetAsBaseStat()
    {
        Reset(false);
        hp = 1;
        speed = 1;
        hit = 1;
        damageMin = 1;
        damageMax = 1;
        attackRange = 1;
        cooldown = 1;
    }

    /// <summary>Turns the record into the neutral element of a multiplier (all 1) or a modifier (all 0).</summary>
    public virtual void Reset(bool isMultiplier)
    {
        cost = new List<float>();
        sellValue = new List<float>();
        rscGain = new List<float>();
        ResetFigures(isMultiplier);
    }

    /// <summary>The same neutral element, emptying the record's own amount lists instead of making new ones: for a record nothing else shares.</summary>
    public void ResetInPlace(bool isMultiplier)
    {
        cost.Clear();
        sellValue.Clear();
        rscGain.Clear();
        ResetFigures(isMultiplier);
    }

    private void ResetFigures(bool isMultiplier)
    {
        var v = isMultiplier ? 1f : 0f;
        buildDuration = v;
        sellDuration = v;
        hp = v;
        sh = v;
        shRegen = v;
        shStagger = v;
        hpRate = v;
        shRate = v;
        speed = v;
        dodge = v;
        dmgReduc = v;
        critReduc = v;
        hit = v;
        damageMin = v;
        damageMax = v;
        attackRange = v;
        aoeRange = v;
        cooldown = v;
        critChance = v;
        critMultiplier = v;
        effectOnHitChance = v;

        VerifyRscList(v);
    }

    /// <summary>Pads or trims the three amount lists to one entry per resource kind of the catalogue.</summary>
    public void VerifyRscList(float fillValue)
    {
        // The catalogue, not the level's manager: units and effects are also made in menus,
        // where there is no manager to ask.
        var count = RscDB.GetCount();
        MatchLength(cost, count, fillValue);
        MatchLength(sellValue, count, fillValue);
        MatchLength(rscGain, count, fillValue);
    }

    private static void MatchLength(List<float> list, int count, float fillValue)
    {
        while (list.Count < count)
            list.Add(fillValue);
        if (list.Count > count)
            list.RemoveRange(count, list.Count - count);
    }

    /// <summary>
    /// Makes <paramref name="into"/> the same as <see cref="Clone"/> would, filling its own lists
    /// instead of making new ones. Every field of the record is copied here.
    /// </summary>
    public void CopyInto(Stats into)
    {
        into.buildDuration = buildDuration;
        into.sellDuration = sellDuration;
        into.expToNextUpgrade = expToNextUpgrade;
        CopyList(cost, ref into.cost);
        CopyList(sellValue, ref into.sellValue);
        into.hp = hp;
        into.sh = sh;
        into.shRegen = shRegen;
        into.shStagger = shStagger;
        into.hpRate = hpRate;
        into.shRate = shRate;
        into.armorType = armorType;
        into.damageType = damageType;
        into.speed = speed;
        into.dodge = dodge;
        into.dmgReduc = dmgReduc;
        into.critReduc = critReduc;
        into.hit = hit;
        into.damageMin = damageMin;
        into.damageMax = damageMax;
        into.attackRange = attackRange;
        into.aoeRange = aoeRange;
        into.cooldown = cooldown;
        into.critChance = critChance;
        into.critMultiplier = critMultiplier;
        into.effectOnHitChance = effectOnHitChance;
        into.effectOnHitID = effectOnHitID;
        CopyList(rscGain, ref into.rscGain);
    }

    // A null list stays null, as in a deep copy; a list shared with the source is replaced, never emptied.
    private static void CopyList(List<float>? from, ref List<float> into)
    {
        if (from is null)
        {
            into = null!;
            return;
        }

        if (into is null || ReferenceEquals(into, from))
            into = new List<float>(from.Count);
        into.Clear();
        into.AddRange(from);
    }

    /// <summary>A deep copy with its own amount lists.</summary>
    public Stats Clone() => ObjectCopier.Clone(this);
}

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
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float buildDuration = 1;
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float sellDuration = 1;
    public float expToNextUpgrade = 10;
    [Bounds(0, ContentLimits.MaxAmount)]
    public List<float> cost = new();
    public List<float> sellValue = new();
    [Bounds(0, ContentLimits.MaxStat)]
    public float hp = 5;
    [Bounds(0, ContentLimits.MaxStat)]
    public float sh = 0;
    [Bounds(0, ContentLimits.MaxStat)]
    public float shRegen = 0.5f;
    public float shStagger = 3;
    public float hpRate = 0;
    public float shRate = 0;
    public int armorType = 0;
    public int damageType = 0;
    [Bounds(0, ContentLimits.MaxDistance)]
    public float speed = 3;
    public float dodge = 0;
    public float dmgReduc = 0;
    public float critReduc = 0;
    public float hit = 1;
    [Bounds(0, ContentLimits.MaxStat)]
    public float damageMin = 2;
    [Bounds(0, ContentLimits.MaxStat)]
    public float damageMax = 2;
    [Bounds(0, ContentLimits.MaxDistance)]
    public float attackRange = 2;
    [Bounds(0, ContentLimits.MaxDistance)]
    public float aoeRange = 0;
    // A negative cooldown is the unit's or ability's own check to report and repair; only the length is held here.
    [Bounds(-ContentLimits.MaxSeconds, ContentLimits.MaxSeconds)]
    public float cooldown = 1;
    public float critChance = 0;
    public float critMultiplier = 0;
    public float effectOnHitChance = 1;
    public int effectOnHitID = -1;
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

    /// <summary>A deep copy with its own amount lists.</summary>
    public Stats Clone() => ObjectCopier.Clone(this);
}

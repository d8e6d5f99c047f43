using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Perks;

namespace Redoubt.Game.Units;

/// <summary>
/// A timed buff or debuff on a unit: a modifier (its stats are added) or a multiplier
/// (its stats multiply). Catalogue entries are templates; units hold copies.
/// </summary>
[Serializable]
public class Effect : TDItem
{
    // Copies made for attacks, handed back by the unit they were meant for once it lets them go
    // (refused, merged into an effect it already has, or expired), so attacks allocate nothing.
    private static readonly Stack<Effect> spareCopies = new();

    // Spare copies made so far, in use or not.
    private static int madeCopies;

    static Effect()
    {
        StaticState.Register(static () =>
        {
            spareCopies.Clear();
            madeCopies = 0;
        });
    }

    // Taken from the spare copies and not yet given back: only such a copy goes back to them.
    private bool rented;
    public enum _SrcType
    {
        Tower = 0,
        Ability = 1,
        Creep = 2,
        Perk = 3,
        None = 4,
    }

    public enum _EffType
    {
        Modifier = 0,
        Multiplier = 1,
    }

    /// <summary>Stacking identity: the source unit's level, or the ability's instance id.</summary>
    [RuntimeState]
    public int ID = 0;

    [RuntimeState]
    public _SrcType srcType = _SrcType.None;

    [RuntimeState]
    public int srcPrefabID = 0;

    // Who applied this copy, for the level report's credit of the damage it deals over time.
    internal Unit? sourceUnit;
    internal Ability? sourceAbility;

    /// <summary>Copies from the same source add up instead of refreshing one another.</summary>
    public bool stackable = false;

    /// <summary>Seconds the effect lasts.</summary>
    public float duration = 1;

    [RuntimeState]
    public float durationRemain = 1;

    /// <summary>Whether the stats are added (modifier) or multiplied (multiplier).</summary>
    public _EffType effType = _EffType.Multiplier;

    /// <summary>The target can neither move nor attack while the effect lasts.</summary>
    public bool stun = false;

    /// <summary>The numbers the effect adds or multiplies (0 or 1 leaves a stat alone).</summary>
    public Stats stats = new();

    public bool IsMultiplier() => effType == _EffType.Multiplier;

    public void SetAsModifier(bool reset)
    {
        effType = _EffType.Modifier;
        if (reset)
            Reset();
    }

    public void SetAsMultiplier(bool reset)
    {
        effType = _EffType.Multiplier;
        if (reset)
            Reset();
    }

    /// <summary>Makes this the neutral element of its kind, duration included.</summary>
    public void Reset()
    {
        stun = false;
        if (IsMultiplier())
        {
            stats.Reset(true);
            duration = 1;
        }
        else
        {
            stats.Reset(false);
            duration = 0;
        }
    }

    /// <summary>The same neutral element as <see cref="Reset"/>, emptying this effect's own lists instead of making new ones.</summary>
    public void ResetInPlace()
    {
        stun = false;
        stats.ResetInPlace(IsMultiplier());
        duration = IsMultiplier() ? 1 : 0;
    }

    public void SetType(int id, Unit unit)
    {
        ID = id;
        srcPrefabID = unit.prefabID;
        sourceUnit = unit;
        if (unit.IsTower())
            srcType = _SrcType.Tower;
        else if (unit.IsCreep())
            srcType = _SrcType.Creep;
    }

    public void SetType(int id, Ability ability)
    {
        ID = id;
        srcType = _SrcType.Ability;
        srcPrefabID = ability.prefabID;
        sourceAbility = ability;
    }

    /// <summary>Same level (or ability copy), same kind of source, same source template.</summary>
    public static bool FromSimilarSource(Effect eff1, Effect eff2) =>
        eff1.ID == eff2.ID && eff1.srcType == eff2.srcType && eff1.srcPrefabID == eff2.srcPrefabID;

    public bool FromTower() => srcType == _SrcType.Tower;

    public bool FromCreep() => srcType == _SrcType.Creep;

    /// <summary>A copy ready to be applied; the time left is set when it is applied.</summary>
    public Effect Clone()
    {
        var eff = new Effect();
        CopyFieldsInto(eff);
        eff.stats = stats.Clone();
        return eff;
    }

    // Everything a copy takes over but the stats, which the two kinds of copy fill their own way.
    private void CopyFieldsInto(Effect eff)
    {
        TDItem.Clone(this, eff);
        eff.ID = ID;
        eff.srcType = srcType;
        eff.srcPrefabID = srcPrefabID;
        eff.sourceUnit = sourceUnit;
        eff.sourceAbility = sourceAbility;
        eff.stackable = stackable;
        eff.duration = duration;
        eff.durationRemain = 1;
        eff.effType = effType;
        eff.stun = stun;
    }

    /// <summary>
    /// The same copy as <see cref="Clone"/>, on a spare instance: for an attack's effect, given
    /// back through <see cref="Release"/> by whoever ends up not keeping it.
    /// </summary>
    public Effect RentCopy()
    {
        var eff = spareCopies.Count > 0 ? spareCopies.Pop() : MadeCopy();
        CopyFieldsInto(eff);
        stats.CopyInto(eff.stats);
        eff.rented = true;
        return eff;
    }

    /// <summary>Makes spare copies until <paramref name="count"/> have been made, in use or not: as many as the towers standing can have on creeps at once.</summary>
    internal static void Stock(int count)
    {
        while (madeCopies < count)
            spareCopies.Push(MadeCopy());
    }

    private static Effect MadeCopy()
    {
        madeCopies++;
        return new Effect();
    }

    /// <summary>Gives back a rented copy; nothing may hold on to it afterwards. One made otherwise is left alone.</summary>
    public static void Release(Effect eff)
    {
        if (!eff.rented)
            return;
        eff.rented = false;

        // A spare holds on to nobody: the units and abilities it named may go.
        eff.sourceUnit = null;
        eff.sourceAbility = null;
        spareCopies.Push(eff);
    }

    /// <summary>A copy changed by the perks that target this catalogue effect.</summary>
    public Effect ModifyWithPerk() => PerkManager.ModifyEffect(Clone());

    /// <summary><see cref="ModifyWithPerk"/> on a rented copy (see <see cref="RentCopy"/>).</summary>
    public Effect RentModifiedWithPerk() => PerkManager.ModifyEffect(RentCopy());

    /// <summary>Adds another effect's terms into this one (used to fold perk bonuses).</summary>
    public void ApplyModifier(Effect effMod)
    {
        stun |= effMod.stun;
        duration += effMod.duration;
        var s = stats;
        var m = effMod.stats;
        s.hp += m.hp;
        s.sh += m.sh;
        s.shRegen += m.shRegen;
        s.shStagger += m.shStagger;
        s.hpRate += m.hpRate;
        s.shRate += m.shRate;
        s.speed += m.speed;
        s.damageMin += m.damageMin;
        s.damageMax += m.damageMax;
        s.attackRange += m.attackRange;
        s.aoeRange += m.aoeRange;
        s.cooldown += m.cooldown;
        s.hit += m.hit;
        s.dodge += m.dodge;
        s.critChance += m.critChance;
        s.critMultiplier += m.critMultiplier;
        s.dmgReduc += m.dmgReduc;
        s.critReduc += m.critReduc;
        s.effectOnHitChance += m.effectOnHitChance;
    }

    /// <summary>Multiplies another effect's factors into this one; the stun flag is left alone.</summary>
    public void ApplyMultiplier(Effect effMul)
    {
        duration *= effMul.duration;
        var s = stats;
        var m = effMul.stats;
        s.hp *= m.hp;
        s.sh *= m.sh;
        s.shRegen *= m.shRegen;
        s.shStagger *= m.shStagger;
        s.hpRate *= m.hpRate;
        s.shRate *= m.shRate;
        s.speed *= m.speed;
        s.damageMin *= m.damageMin;
        s.damageMax *= m.damageMax;
        s.attackRange *= m.attackRange;
        s.aoeRange *= m.aoeRange;
        s.cooldown *= m.cooldown;
        s.hit *= m.hit;
        s.dodge *= m.dodge;
        s.critChance *= m.critChance;
        s.critMultiplier *= m.critMultiplier;
        s.dmgReduc *= m.dmgReduc;
        s.critReduc *= m.critReduc;
        s.effectOnHitChance *= m.effectOnHitChance;
    }
}

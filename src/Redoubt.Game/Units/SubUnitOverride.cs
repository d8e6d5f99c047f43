using Redoubt.Game.Core;

namespace Redoubt.Game.Units;

/// <summary>
/// How the creeps a creep spawns (while alive or when destroyed) compare with their parent.
/// Only the HP factor and the speed factor are read as factors; HP and shield factors are
/// taken from the parent's own scaling.
/// </summary>
[Serializable]
public class SubUnitOverride
{
    /// <summary>HP factor of the spawned creeps (not read: they take the parent’s own HP scaling).</summary>
    public float mulHP = 0.5f;

    /// <summary>Shield factor of the spawned creeps (not read: they take the parent’s own scaling).</summary>
    public float mulSH = 0.5f;

    /// <summary>Speed factor of the spawned creeps (0 or less: their own speed).</summary>
    public float mulSpd = 0.5f;

    /// <summary>Share of the parent’s experience bounty they give (negative: their own).</summary>
    public float mulExp = 0.5f;

    /// <summary>Share of the parent’s resource bounty they give (negative: their own).</summary>
    public float mulRsc = 0.5f;

    /// <summary>The parent's own HP scaling: its level-0 HP over its template's base HP.</summary>
    public float GetHP(UnitCreep parent) => parent.statsList[0].hp / parent.GetCachedHP();

    /// <summary>The parent's own shield scaling, measured against its base HP.</summary>
    public float GetSH(UnitCreep parent) => parent.statsList[0].sh / (parent.GetCachedHP() * UnitCreep.hpToSHMultiplier);

    public float GetSpd() => mulSpd > 0 ? mulSpd : 1;

    public int GetExp(UnitCreep parent) => mulExp < 0 ? -1 : RscManager.RoundToInt(mulExp * parent.expGainOnDestroyed);

    /// <summary>A share of the parent's bounty, or <paramref name="list"/> as it is when the factor is negative.</summary>
    public List<int> GetRsc(UnitCreep parent, List<int> list)
    {
        if (mulRsc < 0)
            return list;
        var result = new List<int>(parent.rscGainOnDestroyed.Count);
        for (var i = 0; i < parent.rscGainOnDestroyed.Count; i++)
            result.Add(RscManager.RoundToInt(parent.rscGainOnDestroyed[i] * mulRsc));
        return result;
    }
}

using Redoubt.Engine;
using Redoubt.Game.Abilities;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Units;

namespace Redoubt.Game.Waves;

/// <summary>
/// One wave of a level: its groups, its HP factor, how many of its creeps are still alive,
/// and what clearing it pays.
/// </summary>
[Serializable]
public class Wave
{
    [RuntimeState]
    public int waveIdx = -1;

    /// <summary>The groups of creeps this wave sends, each on its own timing.</summary>
    public List<SubWave> subWaveList = new();

    /// <summary>Seconds from this wave to the next.</summary>
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float timeToNextWave = 20f;

    [RuntimeState]
    public int activeUnitCount;

    [RuntimeState]
    public bool spawned;

    [RuntimeState]
    public bool cleared;

    [RuntimeState]
    public bool clean = true;

    /// <summary>Factor on the HP of this wave’s creeps.</summary>
    [Bounds(0, ContentLimits.MaxFactor)]
    public float HPMultiplier = 1f;

    /// <summary>Resources paid when the wave is cleared, one entry per resource kind.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public List<float> rscGainOnCleared = new() { 20f };

    /// <summary>Perk currency paid when the wave is cleared.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public int perkRscGainOnCleared;

    /// <summary>Ability energy paid when the wave is cleared.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public int abilityRscGainOnCleared;

    /// <summary>Life regained when the wave is cleared.</summary>
    [Bounds(0, ContentLimits.MaxAmount)]
    public int lifeGainOnCleared;

    // The resource manager adjusts a gained list in place, so rewards are paid from a copy.
    [NonSerialized]
    private List<float>? payScratch;

    public Wave()
    {
    }

    public Wave(int idx)
    {
        waveIdx = idx;
    }

    public void AddSW(SubWave sw) => subWaveList.Add(sw);

    public float GetSpawnDuration()
    {
        var total = 0f;
        for (var i = 0; i < subWaveList.Count; i++)
            total += subWaveList[i].GetSpawnDuration();
        return total;
    }

    /// <summary>When the last group puts down its last creep, counted from the wave's start.</summary>
    public float GetSubWaveDuration()
    {
        var longest = 0f;
        for (var i = 0; i < subWaveList.Count; i++)
        {
            var sw = subWaveList[i];
            longest = MathF.Max(longest, sw.delay + (sw.spacing * (sw.spawnCount - 1)));
        }

        return longest;
    }

    public bool CheckClear() => activeUnitCount <= 0 && spawned;

    public bool IsCleared() => cleared;

    /// <summary>Marks the wave cleared and pays its rewards; a wave already paid pays nothing again.</summary>
    public void Cleared()
    {
        if (cleared)
            return;
        cleared = true;

        GameControl.GainLife(PerkManager.GetLifeGainOnWaveCleared(lifeGainOnCleared));

        payScratch ??= new List<float>();
        payScratch.Clear();
        payScratch.AddRange(rscGainOnCleared);
        RscManager.MatchRscList(payScratch, 0f);
        RscManager.GainRsc(payScratch, RscManager._GainType.WaveCleared);

        PerkManager.GainRsc(perkRscGainOnCleared);
        AbilityManager.GainRsc(PerkManager.GetAbRscGainOnWaveCleared(abilityRscGainOnCleared));
        PerkManager.WaveCleared(waveIdx + 1);
    }

    /// <summary>Total creep HP of the wave at creep HP factor <paramref name="m"/>, split creeps included.</summary>
    public float GetTotalHP(float m) => HPMultiplier * SumStrength(m, shield: false);

    /// <summary>Total creep shield of the wave at factor <paramref name="m"/>: a quarter of the HP, by each group's shield factor.</summary>
    public float GetTotalSH(float m) => HPMultiplier * SumStrength(m, shield: true);

    private float SumStrength(float m, bool shield)
    {
        var total = 0f;
        for (var i = 0; i < subWaveList.Count; i++)
        {
            var sw = subWaveList[i];
            var creep = sw.prefab;
            if (creep is null)
                continue;
            var factor = shield ? MathF.Max(0f, sw.SH) : (sw.HP <= 0f ? 1f : sw.HP);
            var perHP = shield ? UnitCreep.hpToSHMultiplier : 1f;
            total += BaseHP(creep) * perHP * m * sw.spawnCount * factor * SwarmSize(creep);
            if (creep.spawnOnDestroyed is { } sod)
                total += BaseHP(sod) * perHP * m * creep.sodCount * sw.spawnCount * factor;
        }

        return total;
    }

    /// <summary>What the wave's creeps pay when all are destroyed, plus its own clear reward (first resource).</summary>
    public float GetTotalRsc()
    {
        var total = 0f;
        for (var i = 0; i < subWaveList.Count; i++)
        {
            var sw = subWaveList[i];
            var creep = sw.prefab;
            if (creep is null)
                continue;
            total += SwarmSize(creep) * FirstBounty(creep) * sw.spawnCount;
            if (creep.spawnOnDestroyed is { } sod)
                total += FirstBounty(sod) * creep.sodCount * sw.spawnCount;
        }

        if (rscGainOnCleared.Count > 0)
            total += rscGainOnCleared[0];
        return total;
    }

    public void MatchCount()
    {
        for (var i = 0; i < subWaveList.Count; i++)
            subWaveList[i].spawnCount = subWaveList[i].count;
    }

    /// <summary>Tops the clear reward up so that the wave pays <paramref name="target"/> in all; no reward when the creeps already do.</summary>
    public void MatchRscGain(float target)
    {
        var d = (int)MathF.Max(0f, target - GetTotalRsc());
        if (rscGainOnCleared.Count == 0)
            return;
        if (d >= 1)
            rscGainOnCleared[0] += d;
        else
            rscGainOnCleared[0] = 0f;
    }

    /// <summary>A copy that starts unspawned, uncleared and with no live creeps.</summary>
    public Wave Clone()
    {
        var w = new Wave(waveIdx)
        {
            timeToNextWave = timeToNextWave,
            clean = clean,
            HPMultiplier = HPMultiplier,
            rscGainOnCleared = new List<float>(rscGainOnCleared),
            perkRscGainOnCleared = perkRscGainOnCleared,
            abilityRscGainOnCleared = abilityRscGainOnCleared,
            lifeGainOnCleared = lifeGainOnCleared,
        };
        for (var i = 0; i < subWaveList.Count; i++)
            w.subWaveList.Add(subWaveList[i].Clone());
        return w;
    }

    private static float BaseHP(UnitCreep creep) => creep.statsList.Count > 0 && creep.statsList[0] is { } s ? s.hp : 0f;

    private static int SwarmSize(UnitCreep creep) => creep.swarm ? creep.swarmCount : 1;

    private static float FirstBounty(UnitCreep creep) =>
        creep.rscGainOnDestroyed is { Count: > 0 } list ? list[0] : 0f;
}

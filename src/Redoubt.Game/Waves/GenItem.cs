using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Redoubt.Game.Units;

namespace Redoubt.Game.Waves;

/// <summary>
/// A creep kind the wave generator may use: the waves it may appear in, how likely it is to be
/// chosen, and the spacing, strength and bounty its groups get.
/// </summary>
[Serializable]
public class GenItem
{
    /// <summary>The creep (by prefabID) this entry sends.</summary>
    [CatalogueRef(CatalogueNames.Creep, NoneBelow = 0)]
    public int unitPrefabID = -1;

    /// <summary>The creep template this entry sends.</summary>
    public UnitCreep? prefab;

    /// <summary>Whether generated waves may use this entry.</summary>
    public bool enabled = true;

    /// <summary>First wave that may send this creep.</summary>
    public int minWave;

    /// <summary>Last wave that may send this creep (below 1: no limit).</summary>
    public int maxWave = -1;

    /// <summary>Weight of this creep when a group picks its kind.</summary>
    public GenAttribute attOdds = new();

    /// <summary>Seconds between two of these creeps in a group.</summary>
    public GenAttribute attInterval = new();

    /// <summary>Sets the HP from attHP instead of the template.</summary>
    public bool enableHPOverride = true;

    /// <summary>Sets the shield from attSH instead of the template.</summary>
    public bool enableSHOverride = true;

    /// <summary>Sets the speed from attSpeed instead of the template.</summary>
    public bool enableSpeedOverride = true;

    /// <summary>Sets the bounty from attRscGain instead of the template.</summary>
    public bool enableRscOverride = true;

    /// <summary>HP by wave number, when enableHPOverride is on.</summary>
    public GenAttribute attHP = new();

    /// <summary>Shield by wave number, when enableSHOverride is on.</summary>
    public GenAttribute attSH = new();

    /// <summary>Speed by wave number, when enableSpeedOverride is on.</summary>
    public GenAttribute attSpeed = new();

    /// <summary>Bounty by wave number, one per resource kind, when enableRscOverride is on.</summary>
    public List<GenAttribute> attRscGain = new();

    public GenItem()
    {
    }

    /// <summary>An entry for <paramref name="creep"/> with one disabled bounty attribute per resource kind.</summary>
    public GenItem(UnitCreep creep)
    {
        prefab = creep;
        unitPrefabID = creep.prefabID;
        VerifyRsc(RscManager.GetResourceCount());
    }

    /// <summary>Whether the item may be chosen at <paramref name="waveIdx"/>; a <see cref="maxWave"/> below 1 sets no upper bound.</summary>
    public bool IsAvailable(int waveIdx) =>
        enabled && prefab is not null && minWave <= waveIdx && (maxWave < 1 || maxWave >= waveIdx) && GetOdds(waveIdx) > 0f;

    public float GetOdds(int waveIdx) => attOdds.GetValue(waveIdx);

    public float GetInterval(int waveIdx) => attInterval.GetValue(waveIdx);

    public float GetHP(int waveIdx) => enableHPOverride ? attHP.GetValue(waveIdx) : -1f;

    public float GetSH(int waveIdx) => enableSHOverride ? attSH.GetValue(waveIdx) : -1f;

    public float GetSpeed(int waveIdx) => enableSpeedOverride ? attSpeed.GetValue(waveIdx) : -1f;

    public List<int> GetRscGain(int waveIdx)
    {
        var list = new List<int>(attRscGain.Count);
        for (var i = 0; i < attRscGain.Count; i++)
            list.Add(Math.Max(0, attRscGain[i].GetValueInt(waveIdx)));
        return list;
    }

    /// <summary>One bounty attribute per resource kind: missing ones are added disabled, extra ones dropped from the end.</summary>
    public void VerifyRsc(int count) => FitTo(attRscGain, count);

    public void SetAllOverride(bool flag)
    {
        enableHPOverride = flag;
        enableSHOverride = flag;
        enableSpeedOverride = flag;
        enableRscOverride = flag;
    }

    internal static void FitTo(List<GenAttribute> list, int count)
    {
        count = Math.Max(0, count);
        while (list.Count < count)
            list.Add(new GenAttribute(true));
        if (list.Count > count)
            list.RemoveRange(count, list.Count - count);
    }
}

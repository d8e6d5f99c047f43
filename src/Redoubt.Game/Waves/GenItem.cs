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
    [CatalogueRef(CatalogueNames.Creep, NoneBelow = 0)]
    public int unitPrefabID = -1;
    public UnitCreep? prefab;
    public bool enabled = true;
    public int minWave;
    public int maxWave = -1;
    public GenAttribute attOdds = new();
    public GenAttribute attInterval = new();
    public bool enableHPOverride = true;
    public bool enableSHOverride = true;
    public bool enableSpeedOverride = true;
    public bool enableRscOverride = true;
    public GenAttribute attHP = new();
    public GenAttribute attSH = new();
    public GenAttribute attSpeed = new();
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

using System.Globalization;
using System.Text;
using Redoubt.Engine;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Core;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Waves;

/// <summary>
/// Builds a wave for any wave index from designer-set rules, so a level can run without end or
/// replace its designed waves: how many groups and creeps, which creep kinds by their odds,
/// how strong, over which start paths, and what clearing it pays.
/// </summary>
[Serializable]
public class SpawnGenerator
{
    /// <summary>Groups per generated wave, growing with the wave number.</summary>
    public GenAttribute attSubWaveCount = new();

    /// <summary>Creeps per generated wave, growing with the wave number.</summary>
    public GenAttribute attTotalUnitCount = new();

    /// <summary>Life regained when a generated wave is cleared.</summary>
    public GenAttribute attLifeGainOnCleared = new();

    /// <summary>Resources paid when a generated wave is cleared, one per resource kind.</summary>
    public List<GenAttribute> attRscGainOnCleared = new();

    /// <summary>Perk currency paid when a generated wave is cleared.</summary>
    public GenAttribute attPerkRscGainOnCleared = new();

    /// <summary>Ability energy paid when a generated wave is cleared.</summary>
    public GenAttribute attAbilityRscGainOnCleared = new();

    /// <summary>Shortest time between generated waves. Not read by the game yet.</summary>
    public float waveIntervalMin = 5f;

    /// <summary>Longest time between generated waves. Not read by the game yet.</summary>
    public float waveIntervalMax = 10f;

    /// <summary>Spreads the groups over every starting path when there are enough.</summary>
    public bool useAllPath;

    /// <summary>Never makes more groups than there are starting paths.</summary>
    public bool limitSubWaveCountToPath = true;

    /// <summary>Every group of a wave sends the same creep.</summary>
    public bool similarSubWave;

    /// <summary>The creeps generated waves may send, each with its odds and limits.</summary>
    public List<GenItem> genItemList = new();

    [RuntimeState]
    public bool init;

    // Working lists of one generation; only the wave it answers is new.
    [NonSerialized]
    private List<GenItem>? availableItems;
    [NonSerialized]
    private List<float>? itemOdds;
    [NonSerialized]
    private List<float>? pathOdds;
    [NonSerialized]
    private List<float>? groupOdds;

    /// <summary>Fits the reward and bounty lists to the resource kinds; done once per play.</summary>
    public void Init()
    {
        if (init)
            return;
        init = true;

        var count = RscManager.GetResourceCount();
        GenItem.FitTo(attRscGainOnCleared, count);
        for (var i = 0; i < genItemList.Count; i++)
            genItemList[i]?.VerifyRsc(count);
    }

    public Wave Generate(int waveIdx)
    {
        Init();
        var wave = new Wave(waveIdx);

        if (genItemList.Count == 0)
        {
            Log.Warning("Error generating wave-" + waveIdx + ", there's no unit information");
            return wave;
        }

        var total = Math.Max(1, attTotalUnitCount.GetValueInt(waveIdx));
        var groups = Math.Min(total, attSubWaveCount.GetValueInt(waveIdx));

        availableItems ??= new List<GenItem>();
        itemOdds ??= new List<float>();
        availableItems.Clear();
        itemOdds.Clear();
        for (var i = 0; i < genItemList.Count; i++)
        {
            var item = genItemList[i];
            if (item is null || !item.enabled || item.prefab is null || item.minWave > waveIdx)
                continue;
            if (item.maxWave >= 1 && item.maxWave < waveIdx)
                continue;

            // One draw of the odds decides both availability and weight.
            var odds = item.GetOdds(waveIdx);
            if (odds <= 0f)
                continue;
            availableItems.Add(item);
            itemOdds.Add(odds);
        }

        if (availableItems.Count == 0)
        {
            Log.Warning("Error generating wave-" + waveIdx + ", no unit is eligible");
            return wave;
        }

        wave.lifeGainOnCleared = attLifeGainOnCleared.GetValueInt(waveIdx);
        wave.rscGainOnCleared = new List<float>(attRscGainOnCleared.Count);
        for (var i = 0; i < attRscGainOnCleared.Count; i++)
            wave.rscGainOnCleared.Add(attRscGainOnCleared[i].GetValueInt(waveIdx));
        wave.perkRscGainOnCleared = attPerkRscGainOnCleared.GetValueInt(waveIdx);
        wave.abilityRscGainOnCleared = attAbilityRscGainOnCleared.GetValueInt(waveIdx);

        var startPaths = Path.GetAllStartingPath();
        var pathCursor = ChooseOption(startPaths.Count);
        pathOdds ??= new List<float>();
        pathOdds.Clear();
        for (var i = 0; i < startPaths.Count; i++)
            pathOdds.Add(1f);

        if (limitSubWaveCountToPath)
            groups = Math.Min(groups, startPaths.Count);
        if (groups <= 0)
            return wave;

        groupOdds ??= new List<float>();
        groupOdds.Clear();
        var oddsSum = 0f;
        for (var i = 0; i < groups; i++)
        {
            var sw = new SubWave();
            if (i > 0 && similarSubWave)
            {
                var first = wave.subWaveList[0];
                sw.prefab = first.prefab;
                sw.delay = first.delay;
                sw.spacing = first.spacing;
                sw.spawnCount = first.spawnCount;
                sw.HP = first.HP;
                sw.SH = first.SH;
                sw.speed = first.speed;
                sw.overrideRscGain = first.overrideRscGain;
                sw.rscGain = new List<int>(first.rscGain);
            }
            else
            {
                var pick = ChooseOption(itemOdds);
                var item = availableItems[pick < 0 ? 0 : pick];
                sw.prefab = item.prefab;
                sw.delay = i == 0 ? 0f : Rand.Range(0f, 5f);
                sw.spacing = item.GetInterval(waveIdx);
                if (groups == 1)
                    sw.spawnCount = total;
                else if (similarSubWave)
                    sw.spawnCount = total / groups;
                else
                {
                    var odds = itemOdds[pick < 0 ? 0 : pick];
                    groupOdds.Add(odds);
                    oddsSum += odds;
                }

                sw.HP = item.GetHP(waveIdx);
                sw.SH = item.GetSH(waveIdx);
                sw.speed = item.GetSpeed(waveIdx);
                sw.overrideRscGain = item.enableRscOverride;
                if (item.enableRscOverride)
                    sw.rscGain = item.GetRscGain(waveIdx);
            }

            if (useAllPath && groups >= startPaths.Count && startPaths.Count > 0)
            {
                pathCursor = pathCursor + 1 >= startPaths.Count ? 0 : pathCursor + 1;
                sw.path = startPaths[pathCursor];
            }
            else
            {
                var p = ChooseOption(pathOdds);
                if (p >= 0)
                {
                    sw.path = startPaths[p];
                    pathOdds[p] *= 0.25f;
                }
            }

            wave.AddSW(sw);
        }

        if (groups >= 2 && !similarSubWave && oddsSum > 0f)
        {
            for (var i = 0; i < wave.subWaveList.Count; i++)
                wave.subWaveList[i].spawnCount = Math.Max(1, RscManager.RoundToInt(groupOdds[i] / oddsSum * total));
        }

        return wave;
    }

    /// <summary>An index drawn by weight; −1 when every weight is 0.</summary>
    public int ChooseOption(List<float> odds)
    {
        var total = 0f;
        for (var i = 0; i < odds.Count; i++)
            total += odds[i];
        if (total == 0f)
            return -1;

        var x = Rand.Range(0f, total);
        var sum = 0f;
        for (var i = 0; i < odds.Count; i++)
        {
            sum += odds[i];
            if (sum > x)
                return i;
        }

        return 0;
    }

    /// <summary>A uniform index in [0, <paramref name="count"/>).</summary>
    public int ChooseOption(int count) => Rand.Range(0, count);

    /// <summary>Lists every creep of the catalogue in its order, keeping the settings of those already listed.</summary>
    public void UpdateUnitList()
    {
        var creeps = CreepDB.GetList();
        var rebuilt = new List<GenItem>(creeps.Count);
        for (var i = 0; i < creeps.Count; i++)
        {
            var creep = creeps[i];
            if (creep is null)
                continue;
            GenItem? kept = null;
            for (var j = 0; j < genItemList.Count; j++)
            {
                if (genItemList[j] is { } g && g.unitPrefabID == creep.prefabID)
                {
                    kept = g;
                    break;
                }
            }

            if (kept is null)
            {
                kept = new GenItem(creep);
                kept.SetAllOverride(true);
            }

            rebuilt.Add(kept);
        }

        genItemList = rebuilt;
    }

    public static void DebugDisplayList(List<float> list, string text)
    {
        var sb = new StringBuilder(text);
        for (var i = 0; i < list.Count; i++)
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture)).Append("  ");
        Log.Info(sb.ToString());
    }
}

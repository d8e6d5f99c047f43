using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Units;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Waves;

/// <summary>
/// One group of a wave: a number of creeps (or swarms) of one template on one path, starting
/// a given delay after the wave and spaced evenly.
/// </summary>
[Serializable]
public class SubWave
{
    /// <summary>The creep template this group sends.</summary>
    public UnitCreep? prefab;

    /// <summary>Seconds after the wave starts before the group’s first creep.</summary>
    [Bounds(0, ContentLimits.MaxSeconds)]
    public float delay;

    /// <summary>Creeps in the group.</summary>
    // A negative count or spacing is the spawner's to report (it skips the group); only the size is held here.
    [Bounds(-ContentLimits.MaxCount, ContentLimits.MaxCount)]
    public int spawnCount = 1;

    /// <summary>Creeps in the group when set by a generator (−1: use spawnCount).</summary>
    public int count = -1;

    /// <summary>Seconds between two creeps of the group.</summary>
    [Bounds(-ContentLimits.MaxSeconds, ContentLimits.MaxSeconds)]
    public float spacing = 1f;

    /// <summary>Path the group walks; none picks one of the spawn manager’s paths.</summary>
    public Path? path;

    /// <summary>Factor on the HP of the group’s creeps.</summary>
    [Bounds(0, ContentLimits.MaxStat)]
    public float HP = 1f;

    /// <summary>Factor on the shield of the group’s creeps.</summary>
    [Bounds(0, ContentLimits.MaxStat)]
    public float SH;

    /// <summary>Speed of the group’s creeps (negative: the template’s own).</summary>
    [Bounds(-1, ContentLimits.MaxDistance)]
    public float speed = -1f;

    /// <summary>Pays rscGain for each creep destroyed instead of the template’s bounty.</summary>
    public bool overrideRscGain;

    /// <summary>Bounty per creep when overrideRscGain is on, one entry per resource kind.</summary>
    public List<int> rscGain = new();

    public SubWave()
    {
    }

    /// <summary>A group of the creep at <paramref name="prefabIdx"/> of the creep catalogue, as code-built waves author them.</summary>
    public SubWave(int prefabIdx, float delay, int count, float spacing, float sh)
    {
        prefab = CreepDB.GetItem(prefabIdx);
        if (prefab is null)
        {
            Log.Warning("Creep catalogue \"" + CreepDB.LoadPath + "\" has no entry " + prefabIdx
                + " (" + CreepDB.GetList().Count + " creeps); the sub-wave has no creep and will be skipped");
        }

        this.delay = delay;
        this.count = count;
        this.spacing = spacing;
        SH = sh;
    }

    public float GetSpawnDuration() => delay + (spacing * spawnCount);

    /// <summary>A copy with its own bounty list; the template and path stay shared.</summary>
    public SubWave Clone() => new()
    {
        prefab = prefab,
        delay = delay,
        spawnCount = spawnCount,
        count = count,
        spacing = spacing,
        path = path,
        HP = HP,
        SH = SH,
        speed = speed,
        overrideRscGain = overrideRscGain,
        rscGain = new List<int>(rscGain),
    };
}

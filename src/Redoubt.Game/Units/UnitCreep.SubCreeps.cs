using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Waves;
using Path = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Units;

public partial class UnitCreep
{
    /// <summary>Creep a spawner creep sends out every cooldown.</summary>
    public UnitCreep? spawnerPrefab;

    /// <summary>Creeps a spawner sends out each time.</summary>
    [Bounds(0, 100)]
    public int spawnerCount = 1;

    /// <summary>How the creeps a spawner sends compare with it.</summary>
    public SubUnitOverride spawnerOverride = new();

    /// <summary>Creep that appears where this one is destroyed.</summary>
    public UnitCreep? spawnOnDestroyed;

    /// <summary>How many appear when it is destroyed.</summary>
    [Bounds(0, 100)]
    public int sodCount = 1;

    /// <summary>How the creeps that appear on destruction compare with it.</summary>
    public SubUnitOverride sodOverride = new();

    // ---------------------------------------------------------------- sub-creeps

    /// <summary>
    /// Spawns a creep of <paramref name="prefab"/> beside this one, on its route and in its
    /// direction, without shield and, when <paramref name="orHP"/> is positive, with that HP factor.
    /// The shield, speed, experience and bounty factors are accepted but not applied: the
    /// sub-creep keeps its template's own.
    /// </summary>
    public UnitCreep? SpawnSubCreep(UnitCreep? prefab, float orHP, float orSH = -1, float orSpd = -1, int orRscExp = -1, List<int>? orRsc = null)
    {
        if (prefab is null || !prefab.IsAlive)
            return null;

        var t = Transform;
        var pos = t.Position;
        var dir = subPath.Count > 0 ? Direction(subPath[Math.Clamp(subWpIdx, 0, subPath.Count - 1)] - pos) : Vector3.Zero;
        var at = pos + (dir * Rand.Range(-0.5f, 0.5f));

        var obj = ObjectPoolManager.Spawn(prefab.GameObject, at, t.Rotation);
        if (obj is null)
            return null;
        var creep = obj.GetComponent<UnitCreep>();
        if (creep is null)
        {
            Log.Warning($"Creep '{unitName}': the creep it spawns, '{prefab.Name}', has no creep component; nothing is spawned");
            ObjectPoolManager.Unspawn(obj);
            return null;
        }

        creep.SetSH(0);
        if (orHP > 0)
            creep.SetHP(orHP);
        // The spawned creep walks on along this very list: it is no longer this creep's to refill.
        if (ReferenceEquals(subPath, ownRoute))
            ownRoute = null;
        creep.Init(waveIdx, path, wpIdx, subWpIdx, false, reverse, new List<Path>(prevPathList), subPath);
        SpawnManager.SubUnitSpawned(creep);
        return creep;
    }

    private static Vector3 Direction(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }
}

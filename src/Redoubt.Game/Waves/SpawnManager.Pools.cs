using Redoubt.Game.Units;

namespace Redoubt.Game.Waves;

public partial class SpawnManager
{
    // ---------------------------------------------------------------- filling the creep pools

    // Copies made ahead of time for one template, at most: a designer's wave of ten thousand
    // still loads, and the rest are made as they come.
    private const int MostReservedPerTemplate = 300;

    private readonly Dictionary<UnitCreep, long> perWave = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<UnitCreep, int> wanted = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Fills each creep template's pool, while the level loads, with as many copies as the
    /// largest wave sends of it, so the waves take their creeps from the pool instead of making
    /// them mid-game. What the waves' creeps spawn of their own is made when it comes.
    /// </summary>
    private void ReserveCreeps()
    {
        wanted.Clear();
        for (var w = 0; w < waveList.Count; w++)
        {
            perWave.Clear();
            var groups = waveList[w].subWaveList;
            for (var g = 0; g < groups.Count; g++)
            {
                var sw = groups[g];
                if (sw?.prefab is not { } t || sw.spawnCount <= 0)
                    continue;
                var each = t.swarm && t.swarmCount > 1 ? t.swarmCount : 1;
                perWave[t] = perWave.GetValueOrDefault(t) + ((long)sw.spawnCount * each);
            }

            foreach (var (t, n) in perWave)
                wanted[t] = (int)Math.Min(Math.Max(wanted.GetValueOrDefault(t), n), MostReservedPerTemplate);
        }

        foreach (var (t, n) in wanted)
            ObjectPoolManager.Reserve(t.GameObject, n);
        perWave.Clear();
        wanted.Clear();
    }
}

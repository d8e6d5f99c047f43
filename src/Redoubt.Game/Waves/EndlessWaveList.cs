using Redoubt.Engine;
using Redoubt.Game.Catalogues;

namespace Redoubt.Game.Waves;

/// <summary>
/// The fixed 150 waves of endless mode: thirty hand-made waves, then waves 10 to 29 over and
/// over, each stronger than the last, with a clear reward that tops the wave's bounty up to a
/// target that rises from 100 to 130.
/// </summary>
public static class EndlessWaveList
{
    public const int WaveCount = 150;

    /// <summary>Index of the first designed wave that the cycle repeats.</summary>
    public const int CycleStart = 10;

    public const int DesignedCount = 30;

    public const float WaveInterval = 20f;

    // Each group: creep catalogue index, delay, count, spacing, shield factor.
    private readonly record struct G(int Creep, float Delay, int Count, float Spacing, float Shield);

    // The groups of a wave, built `Repeat` times with every delay shifted by `Offset` more each time.
    private readonly record struct Designed(int Repeat, float Offset, G[] Groups);

    private static readonly Designed[] Table =
    {
        new(1, 0, new G[] { new(4, 0, 8, 3, 0) }),
        new(1, 0, new G[] { new(0, 0, 5, 6, 0), new(4, 3, 5, 6, 0) }),
        new(2, 12, new G[] { new(9, 0, 1, 0, 0), new(1, 2.5f, 2, 5, 0), new(4, 5, 2, 5, 0) }),
        new(2, 12, new G[] { new(9, 0, 2, 10, 1), new(2, 2, 4, 2, 0) }),
        new(2, 12, new G[] { new(9, 0, 2, 2, 0), new(4, 4, 2, 2, 0), new(12, 7, 2, 2, 0) }),
        new(3, 12, new G[] { new(1, 0, 2, 4, 0), new(7, 2, 1, 0, 1) }),
        new(1, 0, new G[] { new(9, 0, 6, 4, 0), new(4, 2, 5, 4, 1) }),
        new(1, 0, new G[] { new(0, 0, 6, 6, 1), new(12, 3, 6, 6, 0) }),
        new(2, 15, new G[] { new(8, 0, 1, 6, 0), new(4, 2, 5, 6, 0) }),
        new(1, 0, new G[] { new(1, 0, 6, 5, 1), new(0, 2.5f, 6, 5, 0) }),
        new(2, 15, new G[] { new(4, 0, 2, 2, 0), new(10, 4, 1, 2, 1), new(4, 6, 3, 2, 0) }),
        new(1, 0, new G[] { new(5, 0, 6, 4, 1), new(3, 2, 5, 4, 0) }),
        new(2, 14, new G[] { new(9, 0, 2, 2, 1), new(8, 4, 2, 2, 0), new(13, 6, 2, 2, 0) }),
        new(2, 16, new G[] { new(6, 0, 2, 10, 0), new(1, 2, 4, 2, 1) }),
        new(2, 14, new G[] { new(12, 0, 3, 4, 0), new(13, 2, 2, 4, 1) }),
        new(2, 14, new G[] { new(4, 0, 3, 4, 0), new(7, 2, 2, 4, 1) }),
        new(2, 14, new G[] { new(10, 0, 2, 8, 1), new(1, 2, 3, 2, 0) }),
        new(1, 0, new G[] { new(11, 0, 2, 22, 1), new(4, 2, 10, 2, 1) }),
        new(2, 16, new G[] { new(5, 0, 2, 4, 1), new(3, 2, 2, 4, 1), new(13, 8, 2, 2, 0) }),
        new(2, 16, new G[] { new(9, 0, 3, 4, 0), new(7, 2, 3, 4, 1) }),
        new(1, 0, new G[] { new(8, 0, 5, 4, 0), new(9, 2, 5, 4, 1) }),
        new(2, 16, new G[] { new(10, 0, 1, 0, 0), new(4, 2, 3, 2, 1), new(14, 11, 2, 2, 1) }),
        new(1, 0, new G[] { new(8, 0, 5, 4, 0), new(4, 2, 5, 4, 1) }),
        new(2, 15, new G[] { new(13, 0, 3, 4, 1), new(5, 2, 3, 4, 1) }),
        new(2, 13, new G[] { new(6, 0, 2, 4, 1), new(9, 2, 3, 4, 0) }),
        new(2, 13, new G[] { new(1, 0, 3, 4, 1), new(10, 2, 2, 4, 0) }),
        new(2, 14, new G[] { new(8, 0, 3, 4, 1), new(9, 2, 2, 4, 1), new(14, 12, 2, 2, 0) }),
        new(2, 14, new G[] { new(1, 0, 2, 10, 1), new(6, 2, 2, 6, 1), new(9, 2, 2, 2, 0) }),
        new(1, 0, new G[] { new(11, 0, 3, 6, 1), new(7, 2, 3, 6, 0), new(8, 4, 3, 6, 1) }),
        new(1, 0, new G[] { new(14, 0, 6, 4, 1), new(13, 2, 6, 4, 1) }),
    };

    /// <summary>Builds the 150 waves from the creep catalogue as it is now.</summary>
    public static List<Wave> Build()
    {
        WarnMissingCreeps();
        var list = new List<Wave>(WaveCount);
        for (var i = 0; i < Table.Length; i++)
        {
            var d = Table[i];
            var w = new Wave { HPMultiplier = 1f };
            for (var r = 0; r < d.Repeat; r++)
            {
                foreach (var g in d.Groups)
                {
                    w.AddSW(new SubWave
                    {
                        prefab = CreepDB.GetItem(g.Creep),
                        delay = g.Delay + (r * d.Offset),
                        count = g.Count,
                        spacing = g.Spacing,
                        SH = g.Shield,
                    });
                }
            }

            list.Add(w);
        }

        for (var src = CycleStart; list.Count < WaveCount; src = src + 1 >= DesignedCount ? CycleStart : src + 1)
            list.Add(list[src].Clone());

        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            w.waveIdx = i;
            w.MatchCount();
            w.HPMultiplier = (i * 0.28f) + 0.5f;
            w.rscGainOnCleared = new List<float> { 0f, 0f };
            w.MatchRscGain(ClearRewardTarget(i));
        }

        return list;
    }

    // One line for the whole list rather than one per group: the groups of a missing creep are skipped when they spawn.
    private static void WarnMissingCreeps()
    {
        var have = CreepDB.GetList().Count;
        var highest = -1;
        foreach (var d in Table)
        {
            foreach (var g in d.Groups)
                highest = Math.Max(highest, g.Creep);
        }

        var missing = new List<int>();
        for (var idx = 0; idx <= highest; idx++)
        {
            if (CreepDB.GetItem(idx) is null)
                missing.Add(idx);
        }

        if (missing.Count > 0)
        {
            Log.Warning("Endless waves: creep catalogue \"" + CreepDB.LoadPath + "\" has " + have + " creeps and no creep at index "
                + string.Join(", ", missing) + "; groups of those creeps are skipped");
        }
    }

    /// <summary>What wave <paramref name="i"/> pays in all, bounties and clear reward together: 100, then 10 more every three waves up to 130.</summary>
    public static int ClearRewardTarget(int i) => Math.Min((i / 3) * 10, 30) + 100;
}

namespace Redoubt.Tools.LevelGen;

/// <summary>
/// The figures that set how hard each level is. Every level's creeps start at the first
/// level's strength and grow a little each wave, so that its last wave is 2.7 times its first
/// on level 0 and up to 5 times on the last; <see cref="Scale"/> then lifts or lowers a level as
/// a whole. The scales were found with the balance runner (tools/Balance): the autoplayer must
/// win every level on normal with two to four stars, a careless player must not, and hell must
/// beat the autoplayer now and then.
/// </summary>
internal static class Tuning
{
    /// <summary>Per level: factor on the HP of all its creeps, bosses and generated waves included.</summary>
    public static readonly double[] Scale =
    [
        1.00, 1.47, 1.56, 0.47, 0.46, 0.69, 0.51, 0.48,
        0.91, 0.73, 1.01, 1.00, 0.26, 1.63, 0.86, 0.45,
        0.46, 0.41, 0.52, 0.86, 0.50, 0.94, 0.32, 0.82,
    ];

    /// <summary>Per level: HP factor of the first wave, growth of it per wave (share of the first), and the base HP in one group.</summary>
    public static (double Strength, double Growth, double Weight) For(int id)
    {
        var n = Waves.WaveCount(id);
        var lastOverFirst = 2.7 + (2.3 * id / 23.0);
        return (2.4 * Scale[id], (lastOverFirst - 1) / (n - 1), 70 + id);
    }

    public static int StartGold(int id) => 300 + (10 * id);

    /// <summary>Group HP factor of a chapter's boss, on top of its wave's factor.</summary>
    public static double BossHp(int id) => id < 15 ? 0.6 : 0.5;
}

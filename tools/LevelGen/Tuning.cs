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
        1.00, 1.029, 1.326, 0.5405, 0.70, 0.5244, 0.663, 0.408,
        1.183, 0.7665, 1.212, 0.70, 0.221, 1.304, 0.86, 0.36,
        0.598, 0.36, 0.572, 0.86, 0.75, 0.658, 0.368, 1.00,
    ];

    /// <summary>Per level: HP factor of the first wave, growth of it per wave (share of the first), and the base HP in one group.</summary>
    public static (double Strength, double Growth, double Weight) For(int id)
    {
        var n = Waves.WaveCount(id);
        var lastOverFirst = 2.7 + (2.3 * id / 23.0);
        return (2.4 * Scale[id], (lastOverFirst - 1) / (n - 1), 70 + id);
    }

    /// <summary>Per level: the gold the player starts with.</summary>
    public static readonly int[] Gold =
    [
        300, 310, 320, 330, 240, 350, 360, 370,
        380, 390, 400, 410, 420, 430, 440, 300,
        460, 420, 280, 490, 500, 510, 520, 530,
    ];

    public static int StartGold(int id) => Gold[id];

    /// <summary>
    /// On a level where flyers skip the maze, the share of the groups that turn into flyers.
    /// The lava river has two keeps to hold already, so it gets fewer airships than the pass.
    /// </summary>
    public static double FlyerShare(int id) => id == 17 ? 0.08 : 0.25;

    /// <summary>Group HP factor of a chapter's boss, on top of its wave's factor.</summary>
    public static double BossHp(int id) => id < 15 ? 0.6 : 0.5;
}

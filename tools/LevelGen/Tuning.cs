namespace Redoubt.Tools.LevelGen;

/// <summary>
/// The figures that set how hard each level is, found by running the balance runner over the
/// campaign (tools/Balance) and adjusting until the autoplayer wins every level on normal while
/// a careless player does not, and hell beats the autoplayer now and then.
/// </summary>
internal static class Tuning
{
    /// <summary>Per level: HP factor of the first wave, growth of it per wave (share of the first), and the base HP in one group.</summary>
    private static readonly (double Strength, double Growth, double Weight)[] Levels =
    [
        (2.4, 0.19, 70), // 0: designed by hand (Level0.cs); listed for completeness
        (2.4, 0.18, 70),
        (2.5, 0.18, 72),
        (2.6, 0.18, 74),
        (2.6, 0.17, 76),
        (2.7, 0.17, 78),
        (2.8, 0.16, 80),
        (2.8, 0.16, 80),
        (2.9, 0.16, 82),
        (3.0, 0.15, 84),
        (3.0, 0.15, 84),
        (3.1, 0.15, 86),
        (3.2, 0.14, 88),
        (3.2, 0.14, 88),
        (3.3, 0.14, 90),
        (3.4, 0.13, 90),
        (3.4, 0.13, 92),
        (3.5, 0.13, 92),
        (3.6, 0.12, 94),
        (3.6, 0.12, 94),
        (3.7, 0.12, 96),
        (3.8, 0.12, 96),
        (3.8, 0.11, 98),
        (4.0, 0.11, 100),
    ];

    public static (double Strength, double Growth, double Weight) For(int id) => Levels[id];

    public static int StartGold(int id) => 300 + (10 * id);

    /// <summary>Group HP factor of a chapter's boss, on top of its wave's factor.</summary>
    public static double BossHp(int id) => id switch
    {
        3 => 0.6,
        7 => 0.6,
        11 => 0.6,
        15 => 0.5,
        19 => 0.5,
        _ => 0.6,
    };
}

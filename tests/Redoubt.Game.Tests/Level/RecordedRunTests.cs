using Redoubt.Engine.Testing;
using Redoubt.Game.Scenes;

namespace Redoubt.Game.Tests.Level;

/// <summary>
/// Level 0 replayed headless by the autoplayer for fixed seeds: each run must end exactly as it
/// was recorded, field for field. Work on speed must leave every game as it was; a change that
/// means to alter outcomes re-records this table in a commit of its own.
/// </summary>
public sealed class RecordedRunTests
{
    /// <summary>Fields that depend on the machine's speed, not on the game.</summary>
    private static readonly string[] RealTimeFields = ["real_s", "game_s_per_real_s"];

    [Theory]
    [InlineData("normal", 1, "result=won stars=3 waves=10/10 life=11 resources=70,5 creeps_destroyed=125 creeps_arrived=4 towers=17 upgrades=9 abilities_used=20 game_s=245.2")]
    [InlineData("normal", 2, "result=won stars=2 waves=10/10 life=8 resources=70,5 creeps_destroyed=122 creeps_arrived=7 towers=20 upgrades=7 abilities_used=18 game_s=243.8")]
    [InlineData("normal", 3, "result=won stars=3 waves=10/10 life=12 resources=69,5 creeps_destroyed=126 creeps_arrived=3 towers=18 upgrades=9 abilities_used=20 game_s=242.2")]
    [InlineData("normal", 4, "result=won stars=3 waves=10/10 life=12 resources=87,5 creeps_destroyed=126 creeps_arrived=3 towers=18 upgrades=8 abilities_used=21 game_s=244.7")]
    [InlineData("normal", 5, "result=won stars=3 waves=10/10 life=11 resources=76,5 creeps_destroyed=125 creeps_arrived=4 towers=18 upgrades=8 abilities_used=20 game_s=237.5")]
    [InlineData("normal", 6, "result=won stars=4 waves=10/10 life=13 resources=106,5 creeps_destroyed=127 creeps_arrived=2 towers=18 upgrades=7 abilities_used=19 game_s=242.3")]
    [InlineData("normal", 7, "result=won stars=4 waves=10/10 life=15 resources=87,5 creeps_destroyed=129 creeps_arrived=0 towers=18 upgrades=8 abilities_used=19 game_s=238.8")]
    [InlineData("normal", 8, "result=won stars=2 waves=10/10 life=7 resources=76,5 creeps_destroyed=121 creeps_arrived=8 towers=16 upgrades=5 abilities_used=22 game_s=265.1")]
    [InlineData("normal", 9, "result=won stars=3 waves=10/10 life=12 resources=85,5 creeps_destroyed=126 creeps_arrived=3 towers=14 upgrades=8 abilities_used=22 game_s=279.7")]
    [InlineData("normal", 10, "result=won stars=3 waves=10/10 life=12 resources=110,5 creeps_destroyed=126 creeps_arrived=3 towers=18 upgrades=9 abilities_used=21 game_s=264.8")]
    [InlineData("normal", 11, "result=won stars=2 waves=10/10 life=5 resources=104,5 creeps_destroyed=119 creeps_arrived=10 towers=15 upgrades=7 abilities_used=21 game_s=261.2")]
    [InlineData("normal", 12, "result=won stars=2 waves=10/10 life=5 resources=94,5 creeps_destroyed=119 creeps_arrived=10 towers=19 upgrades=4 abilities_used=22 game_s=269.3")]
    [InlineData("normal", 13, "result=won stars=2 waves=10/10 life=6 resources=82,5 creeps_destroyed=120 creeps_arrived=9 towers=18 upgrades=7 abilities_used=23 game_s=277.3")]
    [InlineData("normal", 14, "result=won stars=2 waves=10/10 life=6 resources=111,5 creeps_destroyed=120 creeps_arrived=9 towers=16 upgrades=6 abilities_used=23 game_s=281.7")]
    [InlineData("normal", 15, "result=won stars=4 waves=10/10 life=14 resources=106,5 creeps_destroyed=128 creeps_arrived=1 towers=20 upgrades=7 abilities_used=19 game_s=245.8")]
    [InlineData("normal", 16, "result=won stars=3 waves=10/10 life=12 resources=89,5 creeps_destroyed=126 creeps_arrived=3 towers=18 upgrades=8 abilities_used=20 game_s=243.1")]
    [InlineData("normal", 17, "result=won stars=3 waves=10/10 life=12 resources=78,5 creeps_destroyed=126 creeps_arrived=3 towers=16 upgrades=9 abilities_used=18 game_s=243.9")]
    [InlineData("normal", 18, "result=won stars=1 waves=10/10 life=4 resources=68,5 creeps_destroyed=118 creeps_arrived=11 towers=20 upgrades=6 abilities_used=22 game_s=267.3")]
    [InlineData("normal", 19, "result=won stars=3 waves=10/10 life=12 resources=102,5 creeps_destroyed=126 creeps_arrived=3 towers=16 upgrades=9 abilities_used=21 game_s=255.4")]
    [InlineData("normal", 20, "result=lost stars=0 waves=8/10 life=0 resources=64,2 creeps_destroyed=87 creeps_arrived=15 towers=11 upgrades=6 abilities_used=19 game_s=227.0")]
    [InlineData("hard", 1, "result=won stars=4 waves=10/10 life=9 resources=101,5 creeps_destroyed=123 creeps_arrived=6 towers=17 upgrades=8 abilities_used=21 game_s=253.9")]
    [InlineData("hard", 2, "result=lost stars=0 waves=7/10 life=0 resources=6,2 creeps_destroyed=79 creeps_arrived=15 towers=14 upgrades=4 abilities_used=17 game_s=221.5")]
    [InlineData("hard", 3, "result=won stars=4 waves=10/10 life=9 resources=97,5 creeps_destroyed=123 creeps_arrived=6 towers=21 upgrades=4 abilities_used=22 game_s=266.5")]
    [InlineData("hard", 4, "result=won stars=4 waves=10/10 life=11 resources=102,5 creeps_destroyed=125 creeps_arrived=4 towers=18 upgrades=7 abilities_used=21 game_s=258.8")]
    [InlineData("hard", 5, "result=won stars=3 waves=10/10 life=5 resources=102,5 creeps_destroyed=119 creeps_arrived=10 towers=16 upgrades=8 abilities_used=21 game_s=256.0")]
    [InlineData("hard", 6, "result=lost stars=0 waves=9/10 life=0 resources=105,3 creeps_destroyed=96 creeps_arrived=15 towers=12 upgrades=7 abilities_used=17 game_s=207.7")]
    [InlineData("hard", 7, "result=won stars=3 waves=10/10 life=5 resources=117,5 creeps_destroyed=119 creeps_arrived=10 towers=16 upgrades=8 abilities_used=22 game_s=271.9")]
    [InlineData("hard", 8, "result=lost stars=0 waves=10/10 life=0 resources=87,5 creeps_destroyed=114 creeps_arrived=15 towers=20 upgrades=7 abilities_used=21 game_s=246.7")]
    [InlineData("hard", 9, "result=lost stars=0 waves=9/10 life=0 resources=45,3 creeps_destroyed=108 creeps_arrived=15 towers=15 upgrades=6 abilities_used=21 game_s=256.5")]
    [InlineData("hard", 10, "result=won stars=4 waves=10/10 life=10 resources=96,5 creeps_destroyed=124 creeps_arrived=5 towers=18 upgrades=8 abilities_used=22 game_s=268.9")]
    [InlineData("hard", 11, "result=won stars=3 waves=10/10 life=5 resources=75,5 creeps_destroyed=119 creeps_arrived=10 towers=18 upgrades=7 abilities_used=22 game_s=266.9")]
    [InlineData("hard", 12, "result=lost stars=0 waves=9/10 life=0 resources=40,3 creeps_destroyed=109 creeps_arrived=15 towers=15 upgrades=6 abilities_used=23 game_s=266.9")]
    [InlineData("hard", 13, "result=lost stars=0 waves=7/10 life=0 resources=29,2 creeps_destroyed=75 creeps_arrived=15 towers=10 upgrades=5 abilities_used=18 game_s=223.1")]
    [InlineData("hard", 14, "result=lost stars=0 waves=9/10 life=0 resources=49,3 creeps_destroyed=110 creeps_arrived=15 towers=15 upgrades=6 abilities_used=23 game_s=269.1")]
    [InlineData("hard", 15, "result=won stars=3 waves=10/10 life=8 resources=109,5 creeps_destroyed=122 creeps_arrived=7 towers=18 upgrades=8 abilities_used=22 game_s=277.3")]
    [InlineData("hard", 16, "result=won stars=2 waves=10/10 life=3 resources=116,5 creeps_destroyed=117 creeps_arrived=12 towers=17 upgrades=6 abilities_used=23 game_s=286.4")]
    [InlineData("hard", 17, "result=won stars=2 waves=10/10 life=4 resources=84,5 creeps_destroyed=118 creeps_arrived=11 towers=17 upgrades=8 abilities_used=21 game_s=266.9")]
    [InlineData("hard", 18, "result=won stars=2 waves=10/10 life=3 resources=110,5 creeps_destroyed=117 creeps_arrived=12 towers=18 upgrades=6 abilities_used=22 game_s=271.7")]
    [InlineData("hard", 19, "result=won stars=3 waves=10/10 life=5 resources=69,5 creeps_destroyed=119 creeps_arrived=10 towers=19 upgrades=6 abilities_used=23 game_s=270.7")]
    [InlineData("hard", 20, "result=won stars=3 waves=10/10 life=6 resources=110,5 creeps_destroyed=120 creeps_arrived=9 towers=14 upgrades=9 abilities_used=22 game_s=272.4")]
    [InlineData("hell", 1, "result=lost stars=0 waves=9/10 life=0 resources=43,3 creeps_destroyed=111 creeps_arrived=15 towers=18 upgrades=6 abilities_used=23 game_s=265.3")]
    [InlineData("hell", 2, "result=lost stars=0 waves=6/10 life=0 resources=10,2 creeps_destroyed=54 creeps_arrived=15 towers=7 upgrades=4 abilities_used=13 game_s=174.5")]
    [InlineData("hell", 3, "result=won stars=5 waves=10/10 life=10 resources=103,4 creeps_destroyed=124 creeps_arrived=5 towers=20 upgrades=5 abilities_used=21 game_s=262.4")]
    [InlineData("hell", 4, "result=won stars=3 waves=10/10 life=4 resources=74,3 creeps_destroyed=118 creeps_arrived=11 towers=18 upgrades=7 abilities_used=22 game_s=272.9")]
    [InlineData("hell", 5, "result=lost stars=0 waves=8/10 life=0 resources=16,2 creeps_destroyed=88 creeps_arrived=15 towers=14 upgrades=4 abilities_used=18 game_s=214.6")]
    [InlineData("hell", 6, "result=won stars=4 waves=10/10 life=6 resources=72,3 creeps_destroyed=120 creeps_arrived=9 towers=18 upgrades=7 abilities_used=21 game_s=258.9")]
    [InlineData("hell", 7, "result=won stars=4 waves=10/10 life=7 resources=67,3 creeps_destroyed=121 creeps_arrived=8 towers=17 upgrades=6 abilities_used=21 game_s=268.8")]
    [InlineData("hell", 8, "result=lost stars=0 waves=9/10 life=0 resources=25,3 creeps_destroyed=112 creeps_arrived=15 towers=16 upgrades=7 abilities_used=21 game_s=244.3")]
    [InlineData("hell", 9, "result=lost stars=0 waves=8/10 life=0 resources=59,2 creeps_destroyed=89 creeps_arrived=15 towers=12 upgrades=6 abilities_used=18 game_s=220.4")]
    [InlineData("hell", 10, "result=lost stars=0 waves=9/10 life=0 resources=17,3 creeps_destroyed=113 creeps_arrived=15 towers=16 upgrades=9 abilities_used=23 game_s=267.7")]
    [InlineData("hell", 11, "result=lost stars=0 waves=9/10 life=0 resources=28,3 creeps_destroyed=113 creeps_arrived=15 towers=16 upgrades=7 abilities_used=21 game_s=250.8")]
    [InlineData("hell", 12, "result=lost stars=0 waves=8/10 life=0 resources=63,2 creeps_destroyed=81 creeps_arrived=15 towers=14 upgrades=4 abilities_used=19 game_s=225.3")]
    [InlineData("hell", 13, "result=lost stars=0 waves=8/10 life=0 resources=61,2 creeps_destroyed=84 creeps_arrived=16 towers=12 upgrades=6 abilities_used=18 game_s=222.8")]
    [InlineData("hell", 14, "result=lost stars=0 waves=9/10 life=0 resources=34,3 creeps_destroyed=111 creeps_arrived=15 towers=14 upgrades=7 abilities_used=23 game_s=270.6")]
    [InlineData("hell", 15, "result=lost stars=0 waves=7/10 life=0 resources=7,2 creeps_destroyed=78 creeps_arrived=15 towers=16 upgrades=4 abilities_used=17 game_s=215.8")]
    [InlineData("hell", 16, "result=lost stars=0 waves=9/10 life=0 resources=30,3 creeps_destroyed=105 creeps_arrived=15 towers=14 upgrades=6 abilities_used=21 game_s=246.8")]
    [InlineData("hell", 17, "result=lost stars=0 waves=8/10 life=0 resources=44,2 creeps_destroyed=86 creeps_arrived=15 towers=13 upgrades=5 abilities_used=18 game_s=210.4")]
    [InlineData("hell", 18, "result=lost stars=0 waves=8/10 life=0 resources=14,2 creeps_destroyed=94 creeps_arrived=15 towers=16 upgrades=4 abilities_used=19 game_s=222.9")]
    [InlineData("hell", 19, "result=won stars=3 waves=10/10 life=1 resources=91,3 creeps_destroyed=115 creeps_arrived=14 towers=16 upgrades=8 abilities_used=23 game_s=274.7")]
    [InlineData("hell", 20, "result=lost stars=0 waves=7/10 life=0 resources=38,2 creeps_destroyed=68 creeps_arrived=15 towers=10 upgrades=6 abilities_used=16 game_s=194.1")]
    [InlineData("endless", 1, "result=lost stars=0 waves=29/150 life=0 resources=22,97 creeps_destroyed=434 creeps_arrived=3 towers=50 upgrades=36 abilities_used=60 game_s=1218.1")]
    public void A_seeded_run_ends_as_recorded(string mode, int seed, string recorded)
    {
        var options = mode == "endless"
            ? new GameOptions { Level = 0, AutoPlay = true, Endless = true }
            : new GameOptions { Level = 0, AutoPlay = true, Difficulty = Array.IndexOf(GameOptions.DifficultyNames, mode) };

        using var h = new Harness(seed, contentRoot: LevelContent.Root);
        var result = GameRunner.RunHeadless(options, h.World);

        var now = Fields(result.Summary());
        var then = Fields(recorded);

        // Compare the fields both lines know: a field added later to the summary line does not
        // void the record, and a field dropped from it is caught below.
        Assert.All(then.Keys, k => Assert.True(now.ContainsKey(k), "the summary line lost " + k));
        var shared = then.Keys.Where(now.ContainsKey).ToList();
        Assert.Equal(
            string.Join(" ", shared.Select(k => k + "=" + then[k])),
            string.Join(" ", shared.Select(k => k + "=" + now[k])));
        Assert.Equal(0, result.exceptions);
    }

    private static Dictionary<string, string> Fields(string line)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            var key = part[..eq];
            if (!RealTimeFields.Contains(key))
                fields[key] = part[(eq + 1)..];
        }

        return fields;
    }
}

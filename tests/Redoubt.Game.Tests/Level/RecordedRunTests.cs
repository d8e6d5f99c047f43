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
    [InlineData("normal", 1, "result=won stars=4 waves=10/10 life=13 resources=104,5 creeps_destroyed=127 creeps_arrived=2 towers=18 upgrades=7 abilities_used=20 game_s=244.5")]
    [InlineData("normal", 2, "result=won stars=1 waves=10/10 life=3 resources=110,5 creeps_destroyed=117 creeps_arrived=12 towers=22 upgrades=4 abilities_used=21 game_s=270.6")]
    [InlineData("normal", 3, "result=won stars=4 waves=10/10 life=14 resources=96,5 creeps_destroyed=128 creeps_arrived=1 towers=18 upgrades=8 abilities_used=19 game_s=242.4")]
    [InlineData("normal", 4, "result=won stars=4 waves=10/10 life=14 resources=90,5 creeps_destroyed=128 creeps_arrived=1 towers=20 upgrades=6 abilities_used=20 game_s=252.8")]
    [InlineData("normal", 5, "result=won stars=3 waves=10/10 life=10 resources=98,5 creeps_destroyed=124 creeps_arrived=5 towers=18 upgrades=8 abilities_used=21 game_s=252.1")]
    [InlineData("normal", 6, "result=won stars=2 waves=10/10 life=6 resources=67,5 creeps_destroyed=120 creeps_arrived=9 towers=17 upgrades=8 abilities_used=20 game_s=244.9")]
    [InlineData("normal", 7, "result=won stars=4 waves=10/10 life=13 resources=91,5 creeps_destroyed=127 creeps_arrived=2 towers=18 upgrades=9 abilities_used=18 game_s=239.5")]
    [InlineData("normal", 8, "result=lost stars=0 waves=9/10 life=0 resources=38,3 creeps_destroyed=111 creeps_arrived=15 towers=18 upgrades=5 abilities_used=21 game_s=252.5")]
    [InlineData("normal", 9, "result=won stars=1 waves=10/10 life=3 resources=78,5 creeps_destroyed=117 creeps_arrived=12 towers=15 upgrades=6 abilities_used=22 game_s=274.3")]
    [InlineData("normal", 10, "result=won stars=4 waves=10/10 life=13 resources=68,5 creeps_destroyed=127 creeps_arrived=2 towers=16 upgrades=10 abilities_used=20 game_s=263.9")]
    [InlineData("normal", 11, "result=won stars=3 waves=10/10 life=9 resources=108,5 creeps_destroyed=123 creeps_arrived=6 towers=16 upgrades=9 abilities_used=20 game_s=251.3")]
    [InlineData("normal", 12, "result=won stars=3 waves=10/10 life=11 resources=69,5 creeps_destroyed=125 creeps_arrived=4 towers=18 upgrades=7 abilities_used=21 game_s=262.8")]
    [InlineData("normal", 13, "result=won stars=3 waves=10/10 life=10 resources=78,5 creeps_destroyed=124 creeps_arrived=5 towers=18 upgrades=7 abilities_used=18 game_s=240.3")]
    [InlineData("normal", 14, "result=won stars=3 waves=10/10 life=11 resources=68,5 creeps_destroyed=125 creeps_arrived=4 towers=20 upgrades=6 abilities_used=22 game_s=261.5")]
    [InlineData("normal", 15, "result=won stars=2 waves=10/10 life=8 resources=79,5 creeps_destroyed=122 creeps_arrived=7 towers=22 upgrades=5 abilities_used=21 game_s=268.6")]
    [InlineData("normal", 16, "result=won stars=3 waves=10/10 life=11 resources=85,5 creeps_destroyed=125 creeps_arrived=4 towers=20 upgrades=7 abilities_used=20 game_s=246.6")]
    [InlineData("normal", 17, "result=won stars=4 waves=10/10 life=14 resources=85,5 creeps_destroyed=128 creeps_arrived=1 towers=17 upgrades=7 abilities_used=19 game_s=259.1")]
    [InlineData("normal", 18, "result=won stars=3 waves=10/10 life=11 resources=94,5 creeps_destroyed=125 creeps_arrived=4 towers=18 upgrades=7 abilities_used=20 game_s=253.1")]
    [InlineData("normal", 19, "result=won stars=4 waves=10/10 life=15 resources=114,5 creeps_destroyed=129 creeps_arrived=0 towers=14 upgrades=8 abilities_used=20 game_s=247.3")]
    [InlineData("normal", 20, "result=lost stars=0 waves=9/10 life=0 resources=2,3 creeps_destroyed=111 creeps_arrived=15 towers=16 upgrades=7 abilities_used=22 game_s=273.7")]
    [InlineData("hard", 1, "result=won stars=3 waves=10/10 life=5 resources=86,5 creeps_destroyed=119 creeps_arrived=10 towers=16 upgrades=9 abilities_used=20 game_s=247.9")]
    [InlineData("hard", 2, "result=lost stars=0 waves=6/10 life=0 resources=16,2 creeps_destroyed=61 creeps_arrived=15 towers=12 upgrades=3 abilities_used=13 game_s=176.5")]
    [InlineData("hard", 3, "result=won stars=4 waves=10/10 life=10 resources=73,5 creeps_destroyed=124 creeps_arrived=5 towers=16 upgrades=9 abilities_used=21 game_s=259.4")]
    [InlineData("hard", 4, "result=won stars=4 waves=10/10 life=9 resources=85,5 creeps_destroyed=123 creeps_arrived=6 towers=20 upgrades=5 abilities_used=23 game_s=280.2")]
    [InlineData("hard", 5, "result=won stars=4 waves=10/10 life=10 resources=76,5 creeps_destroyed=124 creeps_arrived=5 towers=17 upgrades=7 abilities_used=22 game_s=266.2")]
    [InlineData("hard", 6, "result=won stars=4 waves=10/10 life=12 resources=90,5 creeps_destroyed=126 creeps_arrived=3 towers=18 upgrades=9 abilities_used=20 game_s=256.0")]
    [InlineData("hard", 7, "result=won stars=4 waves=10/10 life=10 resources=96,5 creeps_destroyed=124 creeps_arrived=5 towers=16 upgrades=9 abilities_used=20 game_s=245.3")]
    [InlineData("hard", 8, "result=lost stars=0 waves=9/10 life=0 resources=78,3 creeps_destroyed=96 creeps_arrived=15 towers=18 upgrades=5 abilities_used=18 game_s=212.1")]
    [InlineData("hard", 9, "result=won stars=4 waves=10/10 life=12 resources=74,5 creeps_destroyed=126 creeps_arrived=3 towers=16 upgrades=8 abilities_used=20 game_s=264.0")]
    [InlineData("hard", 10, "result=won stars=4 waves=10/10 life=10 resources=103,5 creeps_destroyed=124 creeps_arrived=5 towers=16 upgrades=9 abilities_used=21 game_s=264.3")]
    [InlineData("hard", 11, "result=won stars=3 waves=10/10 life=6 resources=95,5 creeps_destroyed=120 creeps_arrived=9 towers=18 upgrades=7 abilities_used=22 game_s=274.1")]
    [InlineData("hard", 12, "result=lost stars=0 waves=8/10 life=0 resources=30,2 creeps_destroyed=92 creeps_arrived=15 towers=16 upgrades=5 abilities_used=20 game_s=233.5")]
    [InlineData("hard", 13, "result=won stars=2 waves=10/10 life=3 resources=114,5 creeps_destroyed=117 creeps_arrived=12 towers=17 upgrades=6 abilities_used=23 game_s=283.4")]
    [InlineData("hard", 14, "result=won stars=3 waves=10/10 life=6 resources=97,5 creeps_destroyed=120 creeps_arrived=9 towers=18 upgrades=7 abilities_used=23 game_s=280.8")]
    [InlineData("hard", 15, "result=won stars=3 waves=10/10 life=5 resources=83,5 creeps_destroyed=119 creeps_arrived=10 towers=18 upgrades=8 abilities_used=21 game_s=273.0")]
    [InlineData("hard", 16, "result=won stars=4 waves=10/10 life=11 resources=104,5 creeps_destroyed=125 creeps_arrived=4 towers=14 upgrades=9 abilities_used=20 game_s=256.7")]
    [InlineData("hard", 17, "result=won stars=4 waves=10/10 life=11 resources=105,5 creeps_destroyed=125 creeps_arrived=4 towers=16 upgrades=9 abilities_used=20 game_s=249.4")]
    [InlineData("hard", 18, "result=won stars=4 waves=10/10 life=9 resources=91,5 creeps_destroyed=123 creeps_arrived=6 towers=21 upgrades=4 abilities_used=22 game_s=273.6")]
    [InlineData("hard", 19, "result=won stars=4 waves=10/10 life=9 resources=89,5 creeps_destroyed=123 creeps_arrived=6 towers=16 upgrades=8 abilities_used=23 game_s=278.3")]
    [InlineData("hard", 20, "result=won stars=2 waves=10/10 life=3 resources=100,5 creeps_destroyed=117 creeps_arrived=12 towers=17 upgrades=8 abilities_used=21 game_s=275.5")]
    [InlineData("hell", 1, "result=lost stars=0 waves=9/10 life=0 resources=35,3 creeps_destroyed=106 creeps_arrived=15 towers=16 upgrades=6 abilities_used=22 game_s=260.0")]
    [InlineData("hell", 2, "result=lost stars=0 waves=6/10 life=0 resources=10,2 creeps_destroyed=54 creeps_arrived=15 towers=7 upgrades=4 abilities_used=13 game_s=174.5")]
    [InlineData("hell", 3, "result=lost stars=0 waves=9/10 life=0 resources=44,3 creeps_destroyed=112 creeps_arrived=15 towers=14 upgrades=8 abilities_used=23 game_s=272.8")]
    [InlineData("hell", 4, "result=won stars=5 waves=10/10 life=11 resources=73,3 creeps_destroyed=125 creeps_arrived=4 towers=18 upgrades=7 abilities_used=22 game_s=268.4")]
    [InlineData("hell", 5, "result=lost stars=0 waves=9/10 life=0 resources=40,3 creeps_destroyed=113 creeps_arrived=15 towers=16 upgrades=5 abilities_used=22 game_s=271.5")]
    [InlineData("hell", 6, "result=won stars=5 waves=10/10 life=9 resources=74,4 creeps_destroyed=123 creeps_arrived=6 towers=17 upgrades=8 abilities_used=21 game_s=247.4")]
    [InlineData("hell", 7, "result=won stars=5 waves=10/10 life=12 resources=85,4 creeps_destroyed=126 creeps_arrived=3 towers=16 upgrades=9 abilities_used=21 game_s=264.6")]
    [InlineData("hell", 8, "result=lost stars=0 waves=7/10 life=0 resources=22,2 creeps_destroyed=76 creeps_arrived=15 towers=14 upgrades=5 abilities_used=17 game_s=190.7")]
    [InlineData("hell", 9, "result=won stars=5 waves=10/10 life=9 resources=69,3 creeps_destroyed=123 creeps_arrived=6 towers=18 upgrades=6 abilities_used=22 game_s=279.4")]
    [InlineData("hell", 10, "result=won stars=3 waves=10/10 life=3 resources=91,3 creeps_destroyed=117 creeps_arrived=12 towers=17 upgrades=7 abilities_used=22 game_s=281.1")]
    [InlineData("hell", 11, "result=lost stars=0 waves=9/10 life=0 resources=0,3 creeps_destroyed=113 creeps_arrived=15 towers=17 upgrades=6 abilities_used=21 game_s=268.9")]
    [InlineData("hell", 12, "result=lost stars=0 waves=9/10 life=0 resources=35,3 creeps_destroyed=106 creeps_arrived=15 towers=16 upgrades=5 abilities_used=24 game_s=289.4")]
    [InlineData("hell", 13, "result=lost stars=0 waves=8/10 life=0 resources=83,2 creeps_destroyed=88 creeps_arrived=15 towers=14 upgrades=6 abilities_used=17 game_s=204.0")]
    [InlineData("hell", 14, "result=lost stars=0 waves=9/10 life=0 resources=5,3 creeps_destroyed=113 creeps_arrived=15 towers=15 upgrades=7 abilities_used=23 game_s=285.7")]
    [InlineData("hell", 15, "result=lost stars=0 waves=6/10 life=0 resources=24,2 creeps_destroyed=57 creeps_arrived=15 towers=12 upgrades=3 abilities_used=14 game_s=184.1")]
    [InlineData("hell", 16, "result=lost stars=0 waves=9/10 life=0 resources=34,3 creeps_destroyed=111 creeps_arrived=15 towers=14 upgrades=7 abilities_used=21 game_s=258.1")]
    [InlineData("hell", 17, "result=lost stars=0 waves=9/10 life=0 resources=51,3 creeps_destroyed=111 creeps_arrived=15 towers=14 upgrades=7 abilities_used=22 game_s=261.3")]
    [InlineData("hell", 18, "result=won stars=3 waves=10/10 life=4 resources=99,3 creeps_destroyed=118 creeps_arrived=11 towers=20 upgrades=4 abilities_used=21 game_s=264.0")]
    [InlineData("hell", 19, "result=won stars=5 waves=10/10 life=11 resources=115,3 creeps_destroyed=125 creeps_arrived=4 towers=15 upgrades=6 abilities_used=25 game_s=298.9")]
    [InlineData("hell", 20, "result=lost stars=0 waves=7/10 life=0 resources=35,2 creeps_destroyed=76 creeps_arrived=15 towers=13 upgrades=4 abilities_used=18 game_s=216.8")]
    [InlineData("endless", 1, "result=lost stars=0 waves=23/150 life=0 resources=69,51 creeps_destroyed=296 creeps_arrived=3 towers=43 upgrades=28 abilities_used=30 game_s=803.7")]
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

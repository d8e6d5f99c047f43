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
    [InlineData("normal", 1, "result=won stars=4 waves=10/10 life=15 resources=91,5 creeps_destroyed=129 creeps_arrived=0 towers=18 upgrades=9 game_s=206.9")]
    [InlineData("normal", 2, "result=won stars=2 waves=10/10 life=8 resources=84,5 creeps_destroyed=122 creeps_arrived=7 towers=16 upgrades=6 game_s=263.3")]
    [InlineData("normal", 3, "result=won stars=2 waves=10/10 life=8 resources=97,5 creeps_destroyed=122 creeps_arrived=7 towers=16 upgrades=9 game_s=244.2")]
    [InlineData("normal", 4, "result=won stars=4 waves=10/10 life=15 resources=85,5 creeps_destroyed=129 creeps_arrived=0 towers=21 upgrades=6 game_s=220.7")]
    [InlineData("normal", 5, "result=won stars=4 waves=10/10 life=15 resources=129,5 creeps_destroyed=129 creeps_arrived=0 towers=16 upgrades=8 game_s=210.9")]
    [InlineData("normal", 6, "result=won stars=3 waves=10/10 life=10 resources=73,5 creeps_destroyed=124 creeps_arrived=5 towers=18 upgrades=7 game_s=251.3")]
    [InlineData("normal", 7, "result=won stars=4 waves=10/10 life=15 resources=79,5 creeps_destroyed=129 creeps_arrived=0 towers=17 upgrades=9 game_s=235.0")]
    [InlineData("normal", 8, "result=won stars=3 waves=10/10 life=11 resources=104,5 creeps_destroyed=125 creeps_arrived=4 towers=18 upgrades=8 game_s=226.3")]
    [InlineData("normal", 9, "result=won stars=1 waves=10/10 life=1 resources=76,5 creeps_destroyed=115 creeps_arrived=14 towers=18 upgrades=6 game_s=267.3")]
    [InlineData("normal", 10, "result=won stars=3 waves=10/10 life=12 resources=104,5 creeps_destroyed=126 creeps_arrived=3 towers=18 upgrades=8 game_s=235.8")]
    [InlineData("normal", 11, "result=won stars=4 waves=10/10 life=13 resources=90,5 creeps_destroyed=127 creeps_arrived=2 towers=16 upgrades=9 game_s=240.8")]
    [InlineData("normal", 12, "result=won stars=3 waves=10/10 life=12 resources=75,5 creeps_destroyed=126 creeps_arrived=3 towers=18 upgrades=8 game_s=250.2")]
    [InlineData("normal", 13, "result=won stars=1 waves=10/10 life=3 resources=78,5 creeps_destroyed=117 creeps_arrived=12 towers=17 upgrades=6 game_s=295.5")]
    [InlineData("normal", 14, "result=won stars=3 waves=10/10 life=11 resources=82,5 creeps_destroyed=125 creeps_arrived=4 towers=18 upgrades=8 game_s=233.0")]
    [InlineData("normal", 15, "result=won stars=3 waves=10/10 life=10 resources=100,5 creeps_destroyed=124 creeps_arrived=5 towers=16 upgrades=7 game_s=256.7")]
    [InlineData("normal", 16, "result=won stars=4 waves=10/10 life=13 resources=103,5 creeps_destroyed=127 creeps_arrived=2 towers=20 upgrades=7 game_s=230.9")]
    [InlineData("normal", 17, "result=won stars=4 waves=10/10 life=15 resources=93,5 creeps_destroyed=129 creeps_arrived=0 towers=15 upgrades=9 game_s=230.1")]
    [InlineData("normal", 18, "result=won stars=3 waves=10/10 life=12 resources=75,5 creeps_destroyed=126 creeps_arrived=3 towers=18 upgrades=9 game_s=251.9")]
    [InlineData("normal", 19, "result=won stars=3 waves=10/10 life=12 resources=101,5 creeps_destroyed=126 creeps_arrived=3 towers=20 upgrades=5 game_s=243.2")]
    [InlineData("normal", 20, "result=won stars=1 waves=10/10 life=3 resources=69,5 creeps_destroyed=117 creeps_arrived=12 towers=14 upgrades=7 game_s=278.7")]
    [InlineData("hard", 1, "result=won stars=5 waves=10/10 life=15 resources=81,5 creeps_destroyed=129 creeps_arrived=0 towers=18 upgrades=9 game_s=215.0")]
    [InlineData("hard", 2, "result=lost stars=0 waves=9/10 life=0 resources=33,3 creeps_destroyed=109 creeps_arrived=15 towers=18 upgrades=5 game_s=266.0")]
    [InlineData("hard", 3, "result=won stars=5 waves=10/10 life=13 resources=101,5 creeps_destroyed=127 creeps_arrived=2 towers=18 upgrades=8 game_s=249.9")]
    [InlineData("hard", 4, "result=won stars=4 waves=10/10 life=11 resources=87,5 creeps_destroyed=125 creeps_arrived=4 towers=20 upgrades=7 game_s=253.5")]
    [InlineData("hard", 5, "result=won stars=5 waves=10/10 life=13 resources=112,5 creeps_destroyed=127 creeps_arrived=2 towers=18 upgrades=7 game_s=238.0")]
    [InlineData("hard", 6, "result=won stars=4 waves=10/10 life=9 resources=99,5 creeps_destroyed=123 creeps_arrived=6 towers=18 upgrades=7 game_s=257.8")]
    [InlineData("hard", 7, "result=won stars=4 waves=10/10 life=10 resources=120,5 creeps_destroyed=124 creeps_arrived=5 towers=16 upgrades=9 game_s=249.9")]
    [InlineData("hard", 8, "result=won stars=4 waves=10/10 life=11 resources=128,5 creeps_destroyed=125 creeps_arrived=4 towers=16 upgrades=9 game_s=253.2")]
    [InlineData("hard", 9, "result=won stars=3 waves=10/10 life=7 resources=110,5 creeps_destroyed=121 creeps_arrived=8 towers=14 upgrades=6 game_s=285.7")]
    [InlineData("hard", 10, "result=won stars=5 waves=10/10 life=15 resources=110,5 creeps_destroyed=129 creeps_arrived=0 towers=17 upgrades=7 game_s=229.1")]
    [InlineData("hard", 11, "result=won stars=4 waves=10/10 life=10 resources=113,5 creeps_destroyed=124 creeps_arrived=5 towers=20 upgrades=8 game_s=240.5")]
    [InlineData("hard", 12, "result=won stars=4 waves=10/10 life=11 resources=88,5 creeps_destroyed=125 creeps_arrived=4 towers=13 upgrades=9 game_s=269.7")]
    [InlineData("hard", 13, "result=lost stars=0 waves=7/10 life=0 resources=98,2 creeps_destroyed=64 creeps_arrived=15 towers=12 upgrades=4 game_s=182.9")]
    [InlineData("hard", 14, "result=won stars=4 waves=10/10 life=9 resources=95,5 creeps_destroyed=123 creeps_arrived=6 towers=16 upgrades=8 game_s=263.5")]
    [InlineData("hard", 15, "result=won stars=5 waves=10/10 life=13 resources=74,5 creeps_destroyed=127 creeps_arrived=2 towers=16 upgrades=9 game_s=243.4")]
    [InlineData("hard", 16, "result=won stars=3 waves=10/10 life=7 resources=72,5 creeps_destroyed=121 creeps_arrived=8 towers=16 upgrades=8 game_s=260.7")]
    [InlineData("hard", 17, "result=won stars=5 waves=10/10 life=15 resources=108,5 creeps_destroyed=129 creeps_arrived=0 towers=18 upgrades=8 game_s=232.6")]
    [InlineData("hard", 18, "result=won stars=4 waves=10/10 life=12 resources=81,5 creeps_destroyed=126 creeps_arrived=3 towers=15 upgrades=8 game_s=266.7")]
    [InlineData("hard", 19, "result=lost stars=0 waves=6/10 life=0 resources=45,2 creeps_destroyed=63 creeps_arrived=15 towers=11 upgrades=2 game_s=187.9")]
    [InlineData("hard", 20, "result=won stars=4 waves=10/10 life=9 resources=118,5 creeps_destroyed=123 creeps_arrived=6 towers=17 upgrades=7 game_s=262.0")]
    [InlineData("hell", 1, "result=lost stars=0 waves=9/10 life=0 resources=24,2 creeps_destroyed=104 creeps_arrived=15 towers=17 upgrades=6 game_s=240.0")]
    [InlineData("hell", 2, "result=lost stars=0 waves=8/10 life=0 resources=101,2 creeps_destroyed=81 creeps_arrived=15 towers=12 upgrades=4 game_s=228.5")]
    [InlineData("hell", 3, "result=won stars=3 waves=10/10 life=1 resources=68,3 creeps_destroyed=115 creeps_arrived=14 towers=14 upgrades=6 game_s=272.9")]
    [InlineData("hell", 4, "result=won stars=5 waves=10/10 life=9 resources=86,3 creeps_destroyed=123 creeps_arrived=6 towers=16 upgrades=8 game_s=252.2")]
    [InlineData("hell", 5, "result=won stars=5 waves=10/10 life=10 resources=117,3 creeps_destroyed=124 creeps_arrived=5 towers=18 upgrades=7 game_s=259.4")]
    [InlineData("hell", 6, "result=lost stars=0 waves=8/10 life=0 resources=101,2 creeps_destroyed=82 creeps_arrived=15 towers=14 upgrades=5 game_s=214.7")]
    [InlineData("hell", 7, "result=won stars=5 waves=10/10 life=10 resources=106,4 creeps_destroyed=124 creeps_arrived=5 towers=16 upgrades=8 game_s=269.0")]
    [InlineData("hell", 8, "result=lost stars=0 waves=9/10 life=0 resources=8,3 creeps_destroyed=111 creeps_arrived=15 towers=16 upgrades=8 game_s=264.6")]
    [InlineData("hell", 9, "result=lost stars=0 waves=7/10 life=0 resources=90,2 creeps_destroyed=64 creeps_arrived=15 towers=8 upgrades=4 game_s=180.0")]
    [InlineData("hell", 10, "result=won stars=5 waves=10/10 life=12 resources=102,3 creeps_destroyed=126 creeps_arrived=3 towers=16 upgrades=8 game_s=248.2")]
    [InlineData("hell", 11, "result=won stars=3 waves=10/10 life=3 resources=106,3 creeps_destroyed=117 creeps_arrived=12 towers=16 upgrades=8 game_s=259.3")]
    [InlineData("hell", 12, "result=lost stars=0 waves=9/10 life=0 resources=2,3 creeps_destroyed=112 creeps_arrived=15 towers=16 upgrades=7 game_s=275.4")]
    [InlineData("hell", 13, "result=lost stars=0 waves=6/10 life=0 resources=8,2 creeps_destroyed=58 creeps_arrived=15 towers=12 upgrades=3 game_s=189.2")]
    [InlineData("hell", 14, "result=won stars=3 waves=10/10 life=1 resources=116,3 creeps_destroyed=115 creeps_arrived=14 towers=18 upgrades=5 game_s=280.8")]
    [InlineData("hell", 15, "result=lost stars=0 waves=6/10 life=0 resources=15,2 creeps_destroyed=62 creeps_arrived=15 towers=12 upgrades=3 game_s=188.0")]
    [InlineData("hell", 16, "result=won stars=5 waves=10/10 life=10 resources=81,3 creeps_destroyed=124 creeps_arrived=5 towers=18 upgrades=6 game_s=268.4")]
    [InlineData("hell", 17, "result=won stars=6 waves=10/10 life=13 resources=94,4 creeps_destroyed=127 creeps_arrived=2 towers=18 upgrades=8 game_s=250.1")]
    [InlineData("hell", 18, "result=lost stars=0 waves=9/10 life=0 resources=11,3 creeps_destroyed=112 creeps_arrived=15 towers=14 upgrades=8 game_s=268.2")]
    [InlineData("hell", 19, "result=lost stars=0 waves=9/10 life=0 resources=3,3 creeps_destroyed=111 creeps_arrived=15 towers=20 upgrades=3 game_s=288.0")]
    [InlineData("hell", 20, "result=lost stars=0 waves=5/10 life=0 resources=14,1 creeps_destroyed=44 creeps_arrived=15 towers=8 upgrades=3 game_s=156.9")]
    [InlineData("endless", 1, "result=lost stars=0 waves=22/150 life=0 resources=8,48 creeps_destroyed=313 creeps_arrived=3 towers=44 upgrades=23 game_s=885.2")]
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

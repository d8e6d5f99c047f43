/*
 * Replays one game for each recorded row and compares its summary line with the row. The mode and
 * seed choose the options and the harness, GameRunner plays the game to its end, and Fields turns
 * both the new summary and the recorded text into key and value pairs without the wall-clock
 * entries. The test then requires every recorded key to be present and every value to match as
 * text. Nothing is shared between rows except the content folder and the list of ignored fields,
 * so each row can fail, or be recorded again, on its own.
 */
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

    /// <summary>
    /// Each row holds a mode, a seed and the summary expected from them: seeds 1 to 20 for normal,
    /// hard and hell, and one endless game. The numbers can be cross-checked when rows are recorded
    /// again. In normal seed 1, four arrivals take life from 15 to 11, and 125 destroyed plus 4
    /// arrived makes 129 creeps, the total in every won row. A lost row can fall short of that, as
    /// hard seed 5 does with 103 plus 15, because the game stops with creeps still to come or on
    /// the field. In the endless row three arrivals go with life=0, so arrivals and life lost need
    /// not match one for one.
    /// </summary>
    [Theory]
    [InlineData("normal", 1, "result=won stars=3 waves=10/10 life=11 resources=94,4 creeps_destroyed=125 creeps_arrived=4 towers=21 upgrades=5 abilities_used=21 game_s=261.5")]
    [InlineData("normal", 2, "result=won stars=4 waves=10/10 life=13 resources=90,5 creeps_destroyed=127 creeps_arrived=2 towers=20 upgrades=6 abilities_used=22 game_s=254.9")]
    [InlineData("normal", 3, "result=won stars=1 waves=10/10 life=4 resources=85,5 creeps_destroyed=118 creeps_arrived=11 towers=16 upgrades=9 abilities_used=22 game_s=276.0")]
    [InlineData("normal", 4, "result=won stars=2 waves=10/10 life=8 resources=67,5 creeps_destroyed=122 creeps_arrived=7 towers=18 upgrades=6 abilities_used=22 game_s=274.4")]
    [InlineData("normal", 5, "result=won stars=3 waves=10/10 life=12 resources=69,5 creeps_destroyed=126 creeps_arrived=3 towers=19 upgrades=6 abilities_used=21 game_s=273.4")]
    [InlineData("normal", 6, "result=won stars=3 waves=10/10 life=10 resources=84,5 creeps_destroyed=124 creeps_arrived=5 towers=20 upgrades=7 abilities_used=22 game_s=270.5")]
    [InlineData("normal", 7, "result=won stars=4 waves=10/10 life=13 resources=80,5 creeps_destroyed=127 creeps_arrived=2 towers=16 upgrades=8 abilities_used=19 game_s=245.9")]
    [InlineData("normal", 8, "result=won stars=2 waves=10/10 life=7 resources=89,5 creeps_destroyed=121 creeps_arrived=8 towers=17 upgrades=7 abilities_used=22 game_s=277.9")]
    [InlineData("normal", 9, "result=won stars=2 waves=10/10 life=5 resources=94,5 creeps_destroyed=119 creeps_arrived=10 towers=16 upgrades=7 abilities_used=21 game_s=269.2")]
    [InlineData("normal", 10, "result=won stars=2 waves=10/10 life=5 resources=91,5 creeps_destroyed=119 creeps_arrived=10 towers=18 upgrades=8 abilities_used=19 game_s=253.1")]
    [InlineData("normal", 11, "result=won stars=4 waves=10/10 life=13 resources=98,5 creeps_destroyed=127 creeps_arrived=2 towers=16 upgrades=8 abilities_used=20 game_s=252.4")]
    [InlineData("normal", 12, "result=won stars=1 waves=10/10 life=2 resources=95,5 creeps_destroyed=116 creeps_arrived=13 towers=16 upgrades=7 abilities_used=23 game_s=275.3")]
    [InlineData("normal", 13, "result=won stars=2 waves=10/10 life=6 resources=73,5 creeps_destroyed=120 creeps_arrived=9 towers=17 upgrades=8 abilities_used=22 game_s=273.6")]
    [InlineData("normal", 14, "result=won stars=1 waves=10/10 life=4 resources=112,5 creeps_destroyed=118 creeps_arrived=11 towers=15 upgrades=7 abilities_used=25 game_s=309.7")]
    [InlineData("normal", 15, "result=won stars=4 waves=10/10 life=13 resources=79,5 creeps_destroyed=127 creeps_arrived=2 towers=17 upgrades=8 abilities_used=22 game_s=258.4")]
    [InlineData("normal", 16, "result=won stars=2 waves=10/10 life=6 resources=84,5 creeps_destroyed=120 creeps_arrived=9 towers=19 upgrades=5 abilities_used=22 game_s=271.8")]
    [InlineData("normal", 17, "result=won stars=2 waves=10/10 life=7 resources=85,5 creeps_destroyed=121 creeps_arrived=8 towers=18 upgrades=6 abilities_used=22 game_s=279.5")]
    [InlineData("normal", 18, "result=won stars=4 waves=10/10 life=13 resources=91,5 creeps_destroyed=127 creeps_arrived=2 towers=16 upgrades=9 abilities_used=19 game_s=238.5")]
    [InlineData("normal", 19, "result=won stars=3 waves=10/10 life=12 resources=112,5 creeps_destroyed=126 creeps_arrived=3 towers=16 upgrades=8 abilities_used=19 game_s=251.5")]
    [InlineData("normal", 20, "result=won stars=2 waves=10/10 life=5 resources=108,5 creeps_destroyed=119 creeps_arrived=10 towers=18 upgrades=8 abilities_used=21 game_s=266.5")]
    [InlineData("hard", 1, "result=won stars=3 waves=10/10 life=6 resources=77,5 creeps_destroyed=120 creeps_arrived=9 towers=19 upgrades=5 abilities_used=21 game_s=273.9")]
    [InlineData("hard", 2, "result=won stars=3 waves=10/10 life=7 resources=96,5 creeps_destroyed=121 creeps_arrived=8 towers=18 upgrades=7 abilities_used=22 game_s=258.5")]
    [InlineData("hard", 3, "result=won stars=3 waves=10/10 life=7 resources=85,5 creeps_destroyed=121 creeps_arrived=8 towers=16 upgrades=9 abilities_used=21 game_s=259.9")]
    [InlineData("hard", 4, "result=won stars=3 waves=10/10 life=5 resources=79,5 creeps_destroyed=119 creeps_arrived=10 towers=16 upgrades=7 abilities_used=22 game_s=283.9")]
    [InlineData("hard", 5, "result=lost stars=0 waves=9/10 life=0 resources=28,3 creeps_destroyed=103 creeps_arrived=15 towers=16 upgrades=6 abilities_used=21 game_s=248.0")]
    [InlineData("hard", 6, "result=won stars=2 waves=10/10 life=1 resources=79,5 creeps_destroyed=115 creeps_arrived=14 towers=16 upgrades=7 abilities_used=22 game_s=284.0")]
    [InlineData("hard", 7, "result=won stars=3 waves=10/10 life=7 resources=69,5 creeps_destroyed=121 creeps_arrived=8 towers=17 upgrades=6 abilities_used=21 game_s=267.4")]
    [InlineData("hard", 8, "result=lost stars=0 waves=9/10 life=0 resources=47,4 creeps_destroyed=113 creeps_arrived=15 towers=18 upgrades=6 abilities_used=22 game_s=273.9")]
    [InlineData("hard", 9, "result=won stars=4 waves=10/10 life=12 resources=72,5 creeps_destroyed=126 creeps_arrived=3 towers=18 upgrades=7 abilities_used=21 game_s=268.5")]
    [InlineData("hard", 10, "result=lost stars=0 waves=9/10 life=0 resources=40,3 creeps_destroyed=108 creeps_arrived=15 towers=20 upgrades=6 abilities_used=20 game_s=242.1")]
    [InlineData("hard", 11, "result=won stars=2 waves=10/10 life=1 resources=72,5 creeps_destroyed=115 creeps_arrived=14 towers=15 upgrades=7 abilities_used=24 game_s=290.1")]
    [InlineData("hard", 12, "result=lost stars=0 waves=9/10 life=0 resources=43,3 creeps_destroyed=112 creeps_arrived=15 towers=17 upgrades=5 abilities_used=24 game_s=284.6")]
    [InlineData("hard", 13, "result=lost stars=0 waves=9/10 life=0 resources=27,4 creeps_destroyed=113 creeps_arrived=15 towers=18 upgrades=7 abilities_used=23 game_s=277.7")]
    [InlineData("hard", 14, "result=lost stars=0 waves=7/10 life=0 resources=6,2 creeps_destroyed=74 creeps_arrived=15 towers=13 upgrades=5 abilities_used=17 game_s=199.1")]
    [InlineData("hard", 15, "result=lost stars=0 waves=9/10 life=0 resources=33,3 creeps_destroyed=112 creeps_arrived=15 towers=16 upgrades=6 abilities_used=23 game_s=266.9")]
    [InlineData("hard", 16, "result=lost stars=0 waves=8/10 life=0 resources=47,2 creeps_destroyed=84 creeps_arrived=15 towers=14 upgrades=2 abilities_used=18 game_s=221.8")]
    [InlineData("hard", 17, "result=lost stars=0 waves=9/10 life=0 resources=22,3 creeps_destroyed=108 creeps_arrived=15 towers=18 upgrades=6 abilities_used=22 game_s=268.8")]
    [InlineData("hard", 18, "result=won stars=4 waves=10/10 life=10 resources=120,5 creeps_destroyed=124 creeps_arrived=5 towers=15 upgrades=7 abilities_used=22 game_s=270.3")]
    [InlineData("hard", 19, "result=won stars=4 waves=10/10 life=11 resources=95,5 creeps_destroyed=125 creeps_arrived=4 towers=16 upgrades=9 abilities_used=19 game_s=246.5")]
    [InlineData("hard", 20, "result=won stars=3 waves=10/10 life=5 resources=125,5 creeps_destroyed=119 creeps_arrived=10 towers=17 upgrades=7 abilities_used=22 game_s=282.8")]
    [InlineData("hell", 1, "result=won stars=5 waves=10/10 life=11 resources=80,4 creeps_destroyed=125 creeps_arrived=4 towers=17 upgrades=6 abilities_used=22 game_s=277.7")]
    [InlineData("hell", 2, "result=lost stars=0 waves=9/10 life=0 resources=42,3 creeps_destroyed=104 creeps_arrived=15 towers=15 upgrades=7 abilities_used=22 game_s=262.4")]
    [InlineData("hell", 3, "result=lost stars=0 waves=6/10 life=0 resources=23,2 creeps_destroyed=62 creeps_arrived=15 towers=12 upgrades=4 abilities_used=14 game_s=169.8")]
    [InlineData("hell", 4, "result=lost stars=0 waves=10/10 life=0 resources=72,3 creeps_destroyed=114 creeps_arrived=15 towers=18 upgrades=5 abilities_used=23 game_s=279.5")]
    [InlineData("hell", 5, "result=lost stars=0 waves=9/10 life=0 resources=49,3 creeps_destroyed=110 creeps_arrived=15 towers=18 upgrades=5 abilities_used=23 game_s=274.0")]
    [InlineData("hell", 6, "result=won stars=3 waves=10/10 life=4 resources=70,3 creeps_destroyed=118 creeps_arrived=11 towers=18 upgrades=7 abilities_used=23 game_s=287.5")]
    [InlineData("hell", 7, "result=won stars=3 waves=10/10 life=2 resources=66,3 creeps_destroyed=116 creeps_arrived=13 towers=16 upgrades=7 abilities_used=22 game_s=268.5")]
    [InlineData("hell", 8, "result=lost stars=0 waves=7/10 life=0 resources=6,2 creeps_destroyed=69 creeps_arrived=15 towers=12 upgrades=5 abilities_used=16 game_s=198.5")]
    [InlineData("hell", 9, "result=won stars=4 waves=10/10 life=8 resources=71,3 creeps_destroyed=122 creeps_arrived=7 towers=16 upgrades=7 abilities_used=23 game_s=283.8")]
    [InlineData("hell", 10, "result=lost stars=0 waves=9/10 life=0 resources=39,3 creeps_destroyed=106 creeps_arrived=15 towers=18 upgrades=7 abilities_used=21 game_s=249.6")]
    [InlineData("hell", 11, "result=won stars=3 waves=10/10 life=3 resources=75,3 creeps_destroyed=117 creeps_arrived=12 towers=18 upgrades=7 abilities_used=24 game_s=285.6")]
    [InlineData("hell", 12, "result=won stars=3 waves=10/10 life=3 resources=109,3 creeps_destroyed=117 creeps_arrived=12 towers=17 upgrades=5 abilities_used=23 game_s=288.1")]
    [InlineData("hell", 13, "result=lost stars=0 waves=9/10 life=0 resources=94,3 creeps_destroyed=96 creeps_arrived=15 towers=16 upgrades=4 abilities_used=20 game_s=238.7")]
    [InlineData("hell", 14, "result=lost stars=0 waves=7/10 life=0 resources=40,2 creeps_destroyed=73 creeps_arrived=15 towers=12 upgrades=4 abilities_used=18 game_s=207.9")]
    [InlineData("hell", 15, "result=lost stars=0 waves=9/10 life=0 resources=30,3 creeps_destroyed=110 creeps_arrived=15 towers=14 upgrades=8 abilities_used=24 game_s=274.4")]
    [InlineData("hell", 16, "result=lost stars=0 waves=8/10 life=0 resources=87,2 creeps_destroyed=83 creeps_arrived=15 towers=14 upgrades=3 abilities_used=19 game_s=230.8")]
    [InlineData("hell", 17, "result=lost stars=0 waves=7/10 life=0 resources=13,2 creeps_destroyed=70 creeps_arrived=15 towers=14 upgrades=4 abilities_used=16 game_s=197.6")]
    [InlineData("hell", 18, "result=lost stars=0 waves=9/10 life=0 resources=33,3 creeps_destroyed=103 creeps_arrived=15 towers=18 upgrades=6 abilities_used=21 game_s=249.2")]
    [InlineData("hell", 19, "result=won stars=4 waves=10/10 life=6 resources=96,2 creeps_destroyed=120 creeps_arrived=9 towers=17 upgrades=6 abilities_used=21 game_s=266.2")]
    [InlineData("hell", 20, "result=lost stars=0 waves=9/10 life=0 resources=17,3 creeps_destroyed=113 creeps_arrived=15 towers=15 upgrades=7 abilities_used=24 game_s=299.8")]
    [InlineData("endless", 1, "result=lost stars=0 waves=23/150 life=0 resources=97,51 creeps_destroyed=313 creeps_arrived=3 towers=52 upgrades=22 abilities_used=33 game_s=882.9")]
    public void A_seeded_run_ends_as_recorded(string mode, int seed, string recorded)
    {
        // Endless is a separate switch and not a difficulty, so it is handled first and leaves
        // Difficulty at its default. Any other mode is turned into its index in
        // GameOptions.DifficultyNames. The lookup is exact, case included, and gives -1 for a name
        // that is not there, so the mode in a row must be spelled as in that array. Renaming a
        // difficulty means changing the rows too, while reordering the array together with the
        // meaning of its indexes does not.
        var options = mode == "endless"
            ? new GameOptions { Level = 0, AutoPlay = true, Endless = true }
            : new GameOptions { Level = 0, AutoPlay = true, Difficulty = Array.IndexOf(GameOptions.DifficultyNames, mode) };

        // The seed is what makes the game repeatable, so it must reach the harness before the game
        // starts. Frame length, game-time cap and stopping wave are left at the defaults of
        // Harness and RunHeadless. The records therefore rest on those defaults as well: changing
        // one of them, the frame length above all, can alter the outcomes although no game rule
        // has changed.
        using var h = new Harness(seed, contentRoot: LevelContent.Root);
        var result = GameRunner.RunHeadless(options, h.World);

        // Both lines go through the same parser, so the wall-clock entries vanish from each and
        // the order in which the summary prints its fields does not matter. The game_s value is
        // kept, because game time follows from the seed and is part of the record.
        var now = Fields(result.Summary());
        var then = Fields(recorded);

        // Compare the fields both lines know: a field added later to the summary line does not
        // void the record, and a field dropped from it is caught below.
        Assert.All(then.Keys, k => Assert.True(now.ContainsKey(k), "the summary line lost " + k));
        // Both sides below are built from this one list, so the fields line up pair by pair. It
        // follows the recorded row, which leaves out anything only the new summary has.
        var shared = then.Keys.Where(now.ContainsKey).ToList();
        // Joining the fields into one string makes a failure show the whole game at once: if a
        // fifth creep gets through, the changed arrivals, life and perhaps stars are seen side by
        // side instead of only the first mismatch. Values are compared as text, so a change in
        // number format, such as 261.50 for 261.5, fails just as a different outcome would. The
        // recorded values come first because xUnit takes the first argument as the expected one.
        Assert.Equal(
            string.Join(" ", shared.Select(k => k + "=" + then[k])),
            string.Join(" ", shared.Select(k => k + "=" + now[k])));
        // The recorded rows carry no exception count, so a game that matches its row in every
        // field could still have met one on the way.
        Assert.Equal(0, result.exceptions);
    }

    /// <summary>
    /// Splits a summary line into its fields, leaving out the wall-clock ones: "result=won stars=3
    /// real_s=2.1" gives result and stars only. Each piece between spaces must contain an equals
    /// sign; a bare word makes the slice below throw, which fails the test rather than passing over
    /// the text. An empty line gives an empty dictionary.
    /// </summary>
    private static Dictionary<string, string> Fields(string line)
    {
        // Ordinal comparison keeps keys exact, so a change in the case of a field name counts as a
        // lost field.
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        // A space always ends a field, so no value may contain one. Commas are left alone, which
        // keeps a pair such as resources=94,4 together as a single value, and doubled spaces
        // produce no empty pieces.
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first equals sign separates key from value; a later one would stay in the
            // value.
            var eq = part.IndexOf('=');
            var key = part[..eq];
            // Filtering here, and not at the comparison, also keeps these keys out of the check
            // for lost fields. Should a key occur twice in a line, the later value replaces the
            // earlier one.
            if (!RealTimeFields.Contains(key))
                fields[key] = part[(eq + 1)..];
        }

        return fields;
    }
}

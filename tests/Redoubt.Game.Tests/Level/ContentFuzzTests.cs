using Redoubt.Tools.ContentFuzz;

namespace Redoubt.Game.Tests.Level;

/// <summary>
/// A few hundred seeded cases of damaged content and a damaged save, each played headless with
/// a time limit: none may throw, hang, or refuse something without naming the file. The README
/// has the command for ten thousand.
/// </summary>
public sealed class ContentFuzzTests
{
    [Fact]
    public void Two_hundred_fuzzed_cases_play_without_an_exception_a_hang_or_an_unnamed_refusal()
    {
        var fuzz = new FuzzCase(FuzzCase.ReadContent(LevelContent.Root), FuzzCase.SampleSave())
        {
            GameSeconds = 30,
            TimeLimit = TimeSpan.FromSeconds(30),
        };

        var tally = FuzzSession.Run(fuzz, firstSeed: 20_000, cases: 200, shard: 0, shards: 1);

        Assert.True(tally.Passed, tally.ToLine() + "\n" + string.Join("\n", tally.Failures.Take(10)));
        Assert.Equal(200, tally.Cases);

        // The damage must reach the game: most cases are refused or repaired with a warning.
        Assert.True(tally.Warned > tally.Cases / 2, tally.ToLine());
    }

    [Theory]
    [InlineData("truncate")]
    [InlineData("wrong-type")]
    [InlineData("huge-number")]
    [InlineData("negative-number")]
    [InlineData("nan")]
    [InlineData("missing-field")]
    [InlineData("deep-nesting")]
    [InlineData("long-string")]
    [InlineData("invalid-utf8")]
    [InlineData("reference-loop")]
    [InlineData("climbing-path")]
    [InlineData("nul-in-string")]
    [InlineData("duplicate-key")]
    [InlineData("random-bytes")]
    public void Each_kind_of_damage_changes_the_file(string kind)
    {
        var level = File.ReadAllBytes(System.IO.Path.Combine(LevelContent.Root, "Levels", "Level0.json"));
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, MaxDepth = 10_000 };
        var original = System.Text.Json.Nodes.JsonNode.Parse(level, documentOptions: options);
        var changed = 0;
        for (var seed = 0; seed < 20; seed++)
        {
            // Changed means: no longer the same JSON (a new layout of the same tree does not count).
            var mutated = Mutator.Apply(level, kind, "Levels/Level0", new Random(seed));
            try
            {
                if (!System.Text.Json.Nodes.JsonNode.DeepEquals(original, System.Text.Json.Nodes.JsonNode.Parse(mutated, documentOptions: options)))
                    changed++;
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
            {
                changed++;
            }
        }

        Assert.True(changed >= 18, $"{kind} changed the file in {changed} of 20 seeds");
    }
}

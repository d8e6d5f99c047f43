/*
 * Regenerates the content reference in memory from the engine and game assemblies and checks it
 * against what is checked in. Generate supplies the text and, through its out parameter, the
 * fields that lack a comment. One test compares the text with docs/content.md, one requires that
 * list to be empty, and one looks for expected rows in single type sections cut out by Section.
 */
using Redoubt.Engine;
using Redoubt.Game.Core;

namespace Redoubt.Game.Tests.Templates;

/// <summary>docs/content.md is the designers' reference; it must say what the code says.</summary>
public class ContentReferenceTests
{
    private static string Generate(out List<string> undocumented) =>
        ContentReference.Generate(new[] { typeof(World).Assembly, typeof(GameControl).Assembly }, out undocumented);

    [Fact]
    public void The_checked_in_content_reference_matches_the_code()
    {
        // The docs folder is a sibling of the content folder, so the path goes up one level from
        // there.
        var file = Path.Combine(Path.GetDirectoryName(ContentCheck.RepositoryContent())!, "docs", "content.md");
        Assert.True(File.Exists(file), "docs/content.md is missing; run: dotnet run --project tools/ContentDocs");

        var expected = Generate(out _);

        // Compared line by line so a stale file names the first line that differs.
        var want = expected.Split('\n');
        // Only the file is normalised, so that a checkout with CRLF line ends does not differ on
        // every line.
        var have = File.ReadAllText(file).Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < Math.Min(want.Length, have.Length); i++)
            Assert.True(want[i] == have[i], $"docs/content.md is stale at line {i + 1} (run: dotnet run --project tools/ContentDocs)\n  file: {have[i]}\n  code: {want[i]}");
        // The loop stops at the shorter text, so lines missing or added at the end are caught only
        // here.
        Assert.True(want.Length == have.Length, $"docs/content.md is stale: {have.Length} lines, the code gives {want.Length} (run: dotnet run --project tools/ContentDocs)");
    }

    [Fact]
    public void Every_designer_field_has_its_one_line_comment()
    {
        Generate(out var undocumented);

        Assert.True(undocumented.Count == 0, "designer fields without a /// line:\n" + string.Join("\n", undocumented));
    }

    [Fact]
    public void Run_time_state_is_left_out_and_catalogue_references_are_shown()
    {
        var text = Generate(out _);
        var tower = Section(text, "UnitTower");
        var stats = Section(text, "Stats");

        Assert.Contains("| `towerType` |", tower, StringComparison.Ordinal);
        Assert.DoesNotContain("`constructRemained`", tower, StringComparison.Ordinal);
        Assert.DoesNotContain("`isPreview`", tower, StringComparison.Ordinal);
        Assert.Contains("`CatalogueRef(\"EffectDB\", NoneBelow = 0)`", stats, StringComparison.Ordinal);
        Assert.Contains("| `cooldown` | float | 1 |", stats, StringComparison.Ordinal);
    }

    private static string Section(string text, string type)
    {
        // The line breaks on both sides make the heading match whole: "Stats" does not find a
        // longer name that starts with it.
        var start = text.IndexOf("\n### " + type + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "no section for " + type);
        var end = text.IndexOf("\n### ", start + 1, StringComparison.Ordinal);
        return end < 0 ? text[start..] : text[start..end];
    }
}

/*
 * Checks the sources of characters for the font atlas: strings in content JSON, string literals of
 * an assembly, and text registered at run time. Each test has FontCharset add code points to a
 * set, then looks for the expected ones in it. xUnit builds a new instance per test, so the
 * harness and the temporary folder are not shared, and Dispose removes both.
 */
using Redoubt.Engine.Testing;

namespace Redoubt.Window.Tests.Headless;

/// <summary>Finding every character the atlas needs before the window opens.</summary>
public sealed class FontCharsetTests : IDisposable
{
    private readonly Harness harness = new();
    private readonly string root = Directory.CreateTempSubdirectory("redoubt-charset-").FullName;

    public void Dispose()
    {
        harness.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Content_strings_and_names_are_collected_and_a_broken_file_is_reported_not_fatal()
    {
        Directory.CreateDirectory(Path.Combine(root, "DB"));
        File.WriteAllText(Path.Combine(root, "DB", "TowerDB.json"), """{ "towers": [ { "name": "加农炮", "desc": "范围伤害" } ], "塔": 1 }""");
        File.WriteAllText(Path.Combine(root, "Broken.json"), """{ "name": "冰冻塔", "oops": """);
        var set = new HashSet<int>();

        var read = FontCharset.AddContentStrings(root, set);

        // Only the well-formed file counts as read, although the broken one adds its characters
        // too.
        Assert.Equal(1, read);
        foreach (var c in "加农炮范围伤害塔towers")
            Assert.Contains(c, set);
        var warning = Assert.Single(harness.LogCapture.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Broken.json", warning.Message, StringComparison.Ordinal);

        // What the broken file held before its fault still counts.
        Assert.Contains('冰', set);
    }

    [Fact]
    public void String_literals_of_an_assembly_are_collected()
    {
        var set = new HashSet<int>();

        FontCharset.AddAssemblyLiterals(typeof(DemoScene).Assembly, set);

        foreach (var c in DemoScene.TitleText + DemoScene.SubtitleText)
            Assert.Contains(c, set);
    }

    [Fact]
    public void Registered_text_is_kept_with_surrogate_pairs_joined_and_cleared_on_reset()
    {
        FontCharset.Register("金币\n😀");
        var set = new HashSet<int>();
        FontCharset.CopyRegistered(set);

        // The newline is dropped, and the UTF-16 halves D83D and DE00 become the single code point
        // 1F600.
        Assert.Equal(new HashSet<int> { '金', '币', 0x1F600 }, set);

        StaticState.ResetAll();
        // The set is emptied first, so anything found in it afterwards would have come from the
        // registry.
        set.Clear();
        FontCharset.CopyRegistered(set);
        Assert.Empty(set);
    }
}

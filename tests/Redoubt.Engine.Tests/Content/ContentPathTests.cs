/*
 * Checks how Content.Load turns a path into a cached template, and how it answers a bad path or
 * file with null and a warning instead of an exception. Tests put files into a TempContent folder,
 * open a Harness on it, load through the static Content and read the warnings the harness
 * captured. The harness must be open before the load, since it sets the content root. Using
 * declarations are disposed in reverse order, so the harness closes before its folder is deleted.
 */
using Redoubt.Engine.Testing;

namespace Redoubt.Engine.Tests.Templates;

public class ContentPathTests
{
    private const string Plain = "{ \"components\": [ { \"type\": \"Turret\", \"label\": \"plain\" } ] }";

    /// <summary>
    /// Picks the captured lines logged at Warning level, in log order. Lines of other levels are
    /// left out, so an empty list does not mean an empty log.
    /// </summary>
    private static List<string> Warnings(Harness h)
    {
        var list = new List<string>();
        foreach (var (level, message) in h.LogCapture.Lines)
        {
            if (level == LogLevel.Warning)
                list.Add(message);
        }

        return list;
    }

    [Fact]
    public void A_missing_file_is_one_warning_naming_it_and_null()
    {
        using var content = new TempContent();
        using var h = new Harness(contentRoot: content.Root);

        // Three loads, one of them typed, must leave a single warning: a failure already reported
        // for a path is not reported again.
        Assert.Null(Content.Load("Nope/Missing"));
        Assert.Null(Content.Load("Nope/Missing"));
        Assert.Null(Content.Load<Turret>("Nope/Missing"));

        var warning = Assert.Single(Warnings(h));
        Assert.StartsWith("Nope/Missing.json: no such template", warning);
    }

    [Theory]
    [InlineData("{\n  \"name\": \"x\",\n  \"layer\" 3\n}", 3, 11)]
    [InlineData("{ \"components\": [ { \"type\": \"Turret\" } ", 1, 40)]
    [InlineData("", 1, 1)]
    public void Malformed_JSON_is_one_warning_with_line_and_position(string text, int line, int position)
    {
        using var content = new TempContent();
        content.Write("Broken.json", text);
        using var h = new Harness(contentRoot: content.Root);

        Assert.Null(Content.Load("Broken"));
        Assert.Null(Content.Load("Broken"));

        var warning = Assert.Single(Warnings(h));
        Assert.StartsWith($"Broken.json: malformed JSON at line {line}, position {position}: ", warning);
    }

    [Fact]
    public void A_file_that_is_not_UTF8_is_refused_with_the_place_of_the_bad_byte()
    {
        using var content = new TempContent();
        var bytes = System.Text.Encoding.UTF8.GetBytes("{\n  \"name\": \"ab\"\n}");
        bytes[Array.IndexOf(bytes, (byte)'b')] = 0xFF;
        File.WriteAllBytes(Path.Combine(content.Root, "Latin.json"), bytes);
        using var h = new Harness(contentRoot: content.Root);

        Assert.Null(Content.Load("Latin"));
        Assert.Equal("Latin.json: not UTF-8 text at line 2, position 13; save the file as UTF-8", Assert.Single(Warnings(h)));
    }

    [Fact]
    public void A_file_that_is_not_an_object_is_refused()
    {
        using var content = new TempContent();
        content.Write("List.json", "[1, 2]");
        using var h = new Harness(contentRoot: content.Root);

        Assert.Null(Content.Load("List"));
        Assert.StartsWith("List.json: a template must be a JSON object", Assert.Single(Warnings(h)));
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_accepted()
    {
        using var content = new TempContent();
        // WriteAllText adds no byte order mark of its own, so the mark is put into the string.
        content.Write("Loose.json", "\uFEFF{\n  // a designer's note\n  \"components\": [ { \"type\": \"Turret\", \"level\": 2, }, ],\n}");
        using var h = new Harness(contentRoot: content.Root);

        Assert.Equal(2, Content.Load<Turret>("Loose")!.level);
        Assert.Empty(Warnings(h));
    }

    // Each of these would reach a real file outside the content folder if it were followed.
    [Theory]
    [InlineData("../Outside", "climbs out")]
    [InlineData("Sub/../../Outside", "climbs out")]
    [InlineData("..\\Outside", "climbs out")]
    [InlineData("ABSOLUTE", "is absolute")]
    [InlineData("C:/Outside", "is absolute")]
    [InlineData("Sub/Outside.json:stream", "contains ':'")]
    [InlineData("", "is empty")]
    [InlineData("  ", "is empty")]
    [InlineData("./.", "names no file")]
    public void Paths_that_leave_the_content_folder_are_refused(string path, string fragment)
    {
        using var content = new TempContent();
        var outside = Path.Combine(content.Parent, "Outside.json");
        File.WriteAllText(outside, Plain);
        // Sub must exist for Sub/../../Outside to resolve on disk: into Sub, back to the content
        // folder, then up to its parent, where Outside.json lies.
        Directory.CreateDirectory(Path.Combine(content.Root, "Sub"));
        using var h = new Harness(contentRoot: content.Root);
        // The temp folder's name is known only at run time and attribute arguments must be
        // constants, so this word is swapped for the outside file's full path, without its
        // extension.
        if (path == "ABSOLUTE")
            path = Path.Combine(content.Parent, "Outside");

        Assert.Null(Content.Load(path));

        var warning = Assert.Single(Warnings(h));
        Assert.StartsWith("Content: ", warning);
        Assert.Contains(fragment, warning);
    }

    [Fact]
    public void Links_that_lead_out_of_the_content_folder_are_refused_and_links_within_it_are_followed()
    {
        using var content = new TempContent();
        var outsideDir = Path.Combine(content.Parent, "elsewhere");
        Directory.CreateDirectory(outsideDir);
        File.WriteAllText(Path.Combine(outsideDir, "Secret.json"), Plain);
        content.Write("Real/Inner.json", Plain);
        try
        {
            Directory.CreateSymbolicLink(Path.Combine(content.Root, "Away"), outsideDir);
            File.CreateSymbolicLink(Path.Combine(content.Root, "Leak.json"), Path.Combine(outsideDir, "Secret.json"));
            Directory.CreateSymbolicLink(Path.Combine(content.Root, "Alias"), Path.Combine(content.Root, "Real"));
            // The target is relative, so it is resolved from the content folder and passes through
            // the Alias link to Real/Inner.json: two links in a row, both staying inside.
            File.CreateSymbolicLink(Path.Combine(content.Root, "Hop.json"), "Alias/Inner.json");
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException or PlatformNotSupportedException)
        {
            // Without the right to make links there is nothing to escape through.
            return;
        }

        using var h = new Harness(contentRoot: content.Root);

        Assert.Null(Content.Load("Away/Secret"));
        Assert.Null(Content.Load("Leak"));
        var w = Warnings(h);
        Assert.Equal(2, w.Count);
        Assert.All(w, line => Assert.Contains("link that leads outside the content folder", line));

        h.LogCapture.Clear();
        Assert.Equal("plain", Content.Load<Turret>("Alias/Inner")!.label);
        Assert.Equal("plain", Content.Load<Turret>("Hop")!.label);
        Assert.Empty(Warnings(h));
    }

    [Fact]
    public void A_second_load_answers_the_cached_template_without_reading_the_file()
    {
        using var content = new TempContent();
        var file = content.Write("Towers/Plain.json", Plain);
        using var h = new Harness(contentRoot: content.Root);

        var first = Content.Load("Towers/Plain");
        Assert.NotNull(first);
        // With the file gone, a load that went back to the disk would answer null, so the same
        // instance can only come from the cache. The spellings below, with the extension, a
        // doubled slash or a leading ./, must all lead to one cache entry.
        File.Delete(file);

        Assert.Same(first, Content.Load("Towers/Plain"));
        Assert.Same(first, Content.Load("Towers/Plain.json"));
        Assert.Same(first, Content.Load("Towers//Plain"));
        Assert.Same(first, Content.Load("./Towers/Plain"));
        Assert.Empty(Warnings(h));

        // Once the cache is emptied the file is looked for again, and now it is gone.
        Content.ClearCache();
        Assert.Null(Content.Load("Towers/Plain"));
        Assert.Single(Warnings(h));
    }

    [Fact]
    public void A_reset_empties_the_cache_and_puts_the_default_root_back()
    {
        using var content = new TempContent();
        content.Write("Towers/Plain.json", Plain);
        GameObject? first;
        // Content is static, so its root and cache could outlive a harness. Closing this one in
        // its own block lets that state be checked before the next one opens.
        using (var h = new Harness(contentRoot: content.Root))
        {
            first = Content.Load("Towers/Plain");
            Assert.NotNull(first);
            Assert.Equal(Path.GetFullPath(content.Root), Content.Root);
        }

        StaticState.ResetAll();
        Assert.NotEqual(Path.GetFullPath(content.Root), Content.Root);

        using var h2 = new Harness(contentRoot: content.Root);
        var again = Content.Load("Towers/Plain");
        Assert.NotNull(again);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void Changing_the_root_forgets_what_the_old_one_held()
    {
        using var a = new TempContent();
        using var b = new TempContent();
        a.Write("T.json", "{ \"components\": [ { \"type\": \"Turret\", \"label\": \"a\" } ] }");
        b.Write("T.json", "{ \"components\": [ { \"type\": \"Turret\", \"label\": \"b\" } ] }");
        using var h = new Harness(contentRoot: a.Root);

        Assert.Equal("a", Content.Load<Turret>("T")!.label);
        // Both folders hold a T.json, so a cache that kept its entries by relative path across the
        // switch would still answer "a".
        h.UseContent(b.Root);
        Assert.Equal("b", Content.Load<Turret>("T")!.label);
    }
}

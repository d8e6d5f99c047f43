/*
 * Checks the font in the repository's content folder against the characters the game needs, and
 * checks how FontFile refuses unusable files. ShippedCoverage reads the font through FontFile and
 * turns its character map into a set of code points with FontCmap. The coverage test gathers the
 * wanted characters through FontCharset and reports the difference. The refusal tests use a
 * temporary folder that Dispose deletes.
 */
using System.Text;
using Redoubt.Engine.Raylib;

namespace Redoubt.Window.Tests.Headless;

/// <summary>The game's own font: it holds every character the game can show, and a bad font file is refused safely.</summary>
public sealed class ShippedFontTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("redoubt-fontfile-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string RepoContent
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test binaries to the folder holding the solution file, so the test
            // reads the source content and not a copy in the build output. At the drive's root d
            // becomes null and the throw below reports it.
            while (d is not null && !File.Exists(Path.Combine(d.FullName, "Redoubt.slnx")))
                d = d.Parent;
            return Path.Combine(d?.FullName ?? throw new InvalidOperationException("no repository above the tests"), "content");
        }
    }

    private static HashSet<int> ShippedCoverage()
    {
        var path = Path.Combine(RepoContent, FontAtlas.ShippedFontPath);
        var data = FontFile.TryRead(path, out var why);
        Assert.True(data is not null, $"{path}: {why}");
        var covers = new HashSet<int>();
        Assert.True(FontCmap.TryRead(data, covers, out why), why);
        return covers;
    }

    [Fact]
    public void The_shipped_font_has_every_character_of_the_content_and_the_code()
    {
        // What the window asks the atlas for: the basics, every content string and every
        // string literal of the game's own assemblies.
        var wanted = new HashSet<int>();
        FontCharset.AddBasics(wanted);
        FontCharset.AddContentStrings(RepoContent, wanted);
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(FontAtlas).Assembly, typeof(Redoubt.Game.Core.GameControl).Assembly, typeof(Program).Assembly })
            FontCharset.AddAssemblyLiterals(assembly, wanted);

        var covers = ShippedCoverage();
        var missing = new StringBuilder();
        // Sorted order keeps the failure message the same from run to run, and gathering every gap
        // first shows them all at once.
        foreach (var cp in wanted.Order())
        {
            if (!covers.Contains(cp))
                missing.Append(char.ConvertFromUtf32(cp));
        }

        Assert.True(missing.Length == 0, $"content/{FontAtlas.ShippedFontPath} lacks these characters: {missing}. Run tools/font/rebuild.sh to rebuild it.");
        Assert.True(File.Exists(Path.Combine(RepoContent, "Fonts", "OFL.txt")), "the font's licence does not ship beside it");
    }

    [Theory]
    [InlineData('防', true)]
    [InlineData('A', true)]
    [InlineData('，', true)]
    [InlineData('鑫', false)] // a real character no text of the game uses
    [InlineData(0x1F600, false)]
    public void The_character_map_reader_tells_present_from_absent(int codepoint, bool present)
    {
        Assert.Equal(present, ShippedCoverage().Contains(codepoint));
    }

    /// <summary>
    /// Each name picks how the test below prepares the path, and the second value is a piece of the
    /// expected reason. Nothing is created for absent.ttf, so it stays missing.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "/dev/zero", "not a regular file" },
        { "folder", "folder" },
        { "empty.ttf", "empty" },
        { "text.ttf", "does not start like" },
        { "huge.ttf", "larger than" },
        { "absent.ttf", "no such file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_sane_font_is_refused_with_its_reason(string name, string reason)
    {
        var path = name.StartsWith('/') ? name : Path.Combine(dir, name);
        if (name == "folder")
            Directory.CreateDirectory(path);
        if (name == "empty.ttf")
            File.WriteAllBytes(path, []);
        if (name == "text.ttf")
            File.WriteAllText(path, "this is not a font, just some text");
        if (name == "huge.ttf")
        {
            using var f = File.Create(path);
            f.Write([0, 1, 0, 0]); // a TrueType header, then a hole far past the limit
            // One byte over the limit. The valid header makes size the only ground for refusal,
            // and extending the length avoids writing the bytes out by hand.
            f.SetLength(FontFile.MaxBytes + 1);
        }

        // Systems without this device skip the case, which then counts as passed.
        if (name == "/dev/zero" && !File.Exists(name))
            return;

        var data = FontFile.TryRead(path, out var why);

        Assert.Null(data);
        Assert.Contains(reason, why, StringComparison.Ordinal);
    }
}

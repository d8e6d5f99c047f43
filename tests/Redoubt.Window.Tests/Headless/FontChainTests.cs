/*
 * Tests how FontChain shares characters among fonts, using plain sets of character codes in place
 * of font files. Assign and Missing work on fonts already in the chain; PickFallbacks opens
 * further ones through a callback, which lets the tests record what was opened.
 */
using Redoubt.Engine.Raylib;

namespace Redoubt.Window.Tests.Headless;

/// <summary>Each character is drawn from the first font of the chain that has it; system fonts only fill gaps.</summary>
public sealed class FontChainTests
{
    /// <summary>
    /// One code per UTF-16 unit, which is enough here because no test character needs a surrogate
    /// pair.
    /// </summary>
    private static HashSet<int> Set(string chars) => chars.Select(c => (int)c).ToHashSet();

    private static int[] Codes(string chars) => chars.Select(c => (int)c).ToArray();

    private static string Text(IEnumerable<int> codes) => string.Concat(codes.Select(c => (char)c));

    [Fact]
    public void A_character_goes_to_the_first_font_that_has_it_and_the_rest_is_missing()
    {
        var given = Set("ABC");           // --font: Latin only
        var shipped = Set("AB塔防");      // the game's font
        var codes = Codes("AB塔防C鑫");

        var perFont = FontChain.Assign(codes, [given, shipped]);

        // A and B are in both sets and go to the first; the second gets only what is left.
        Assert.Equal("ABC", Text(perFont[0]));
        Assert.Equal("塔防", Text(perFont[1]));
        Assert.Equal("鑫", Text(FontChain.Missing(codes, [given, shipped])));
    }

    [Fact]
    public void System_fonts_are_read_only_while_something_is_missing_and_only_helpers_are_kept()
    {
        // The order matters: null stands for a font that cannot be read, "latin" opens but helps
        // with nothing, and "never" comes after the last gap is filled.
        var fonts = new Dictionary<string, HashSet<int>?>
        {
            ["broken"] = null,
            ["latin"] = Set("ABC"),
            ["cjk"] = Set("鑫塔"),
            ["more"] = Set("鑫塔淼"),
            ["never"] = Set("淼"),
        };
        var opened = new List<string>();
        // PickFallbacks removes what it finds from this list: "cjk" takes 鑫, then "more" takes 淼.
        var missing = Codes("鑫淼").ToList();

        var picked = FontChain.PickFallbacks(missing, fonts.Keys, name =>
        {
            opened.Add(name);
            return fonts[name];
        }, maxTried: 10);

        Assert.Equal(["cjk", "more"], picked);
        Assert.Empty(missing);
        Assert.Equal(["broken", "latin", "cjk", "more"], opened); // stops once nothing is missing
    }

    [Fact]
    public void Nothing_missing_opens_no_system_font_and_the_search_is_capped()
    {
        var opened = 0;
        Assert.Empty(FontChain.PickFallbacks(new List<int>(), ["a"], _ =>
        {
            opened++;
            return Set("a");
        }, 10));
        Assert.Equal(0, opened);

        // The counter is still 0 here, so the 6 below belongs to this search alone.
        var missing = Codes("鑫").ToList();
        Assert.Empty(FontChain.PickFallbacks(missing, Enumerable.Range(0, 100), _ =>
        {
            opened++;
            return Set("x");
        }, maxTried: 6));
        Assert.Equal(6, opened);
        // A search that finds nothing leaves the list as it was.
        Assert.Equal("鑫", Text(missing));
    }
}

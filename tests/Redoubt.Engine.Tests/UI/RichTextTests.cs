/*
 * Covers the markup in labels at two levels. The first tests run the parser alone through a helper
 * and look at the plain text and the styled runs it produces. The later ones set the markup on a
 * text component and look at the lines it lays out, where widths and positions must follow the
 * visible text and not the tags. A label that does not switch rich text on shows its markup
 * untouched.
 */
using System.Text;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;

namespace Redoubt.Engine.Tests.UI;

/// <summary>Marked-up labels: tags become styles, never visible characters, and broken tags stay as typed.</summary>
public class RichTextTests
{
    private static (string Plain, List<RichRun> Runs) Parse(string s, float size = 20f)
    {
        var sb = new StringBuilder();
        var runs = new List<RichRun>();
        RichText.Parse(s, size, sb, runs);
        return (sb.ToString(), runs);
    }

    /// <summary>
    /// Tag names match in either case, and line breaks inside a tag pair survive. A colour that
    /// cannot be read leaves its opening tag in the text, yet the closing tag is still taken out.
    /// </summary>
    [Theory]
    [InlineData("<b>机枪塔</b><I><color=#64ff64ff>\n\n伤害: 3.0</color></I>", "机枪塔\n\n伤害: 3.0")]
    [InlineData("<size=25>lvl.</size>2", "lvl.2")]
    [InlineData("<color=#f5c542>60</color> 金", "60 金")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<color=#zzzzzz>x</color>", "<color=#zzzzzz>x")]
    [InlineData("<unknown>tag", "<unknown>tag")]
    [InlineData("unclosed <b", "unclosed <b")]
    [InlineData("", "")]
    public void Tags_are_taken_out_and_anything_else_is_kept(string source, string visible) =>
        Assert.Equal(visible, Parse(source).Plain);

    [Fact]
    public void Each_run_carries_its_style_and_nesting_unwinds_in_order()
    {
        // Each change of style starts a new run, so the four letters give four runs. C is inside
        // all three tags, and D, after they close, is back to the plain style.
        var (plain, runs) = Parse("<b>A<color=#ff000080>B<I>C</I></color></b>D");
        Assert.Equal("ABCD", plain);
        Assert.Equal(4, runs.Count);
        Assert.Equal(new RichStyle(null, 1f, true, false), runs[0].Style);
        // The last two hex digits are the alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), runs[1].Style.Color);
        Assert.True(runs[1].Style.Bold);
        Assert.True(runs[2].Style.Italic);
        Assert.Equal(new RichStyle(null, 1f, false, false), runs[3].Style);
        // The runs cover the plain text without gaps or overlap, so their lengths add up to it.
        Assert.Equal(plain.Length, runs.Sum(r => r.Length));
    }

    [Fact]
    public void A_size_tag_is_a_size_in_canvas_units_relative_to_the_label()
    {
        var (_, runs) = Parse("<size=10>s</size>L", 20f);
        // The parser stores a ratio, not the size itself: 10 in a label of 20 is 0.5.
        Assert.Equal(0.5f, runs[0].Style.SizeScale);
        Assert.Equal(1f, runs[1].Style.SizeScale);
    }

    [Fact]
    public void A_marked_up_label_is_laid_out_by_its_visible_text_and_smaller_runs_take_less_room()
    {
        using var h = new Harness();
        var t = new GameObject("L").AddComponent<Text>();
        t.RichText = true;
        t.FontSize = 20f;
        t.Value = "<size=10>ab</size>cd";
        var lines = t.GetLines(new UiRect(0, 0, 500, 100), 1f);
        Assert.Single(lines);
        Assert.Equal("abcd", lines[0].Value);

        // Headless: Latin is half an em, so 2 × 5 + 2 × 10.
        Assert.Equal(30f, lines[0].Width, 3);
        Assert.Equal("abcd", t.GetVisibleText());
    }

    [Fact]
    public void Lines_of_a_wrapped_marked_up_label_know_where_they_start_in_the_visible_text()
    {
        using var h = new Harness();
        var t = new GameObject("L").AddComponent<Text>();
        t.RichText = true;
        t.FontSize = 20f;
        t.Value = "<b>一二三</b><color=#ffffff>四五六</color>";
        // Chinese characters are as wide as the font size, so three fill the width of 60 exactly
        // and the fourth starts a new line.
        var lines = t.GetLines(new UiRect(0, 0, 60, 500), 1f);
        Assert.Equal(new[] { "一二三", "四五六" }, lines.Select(l => l.Value));
        // Starts count visible characters only; an index into the marked-up source would also
        // include the tags before each character.
        Assert.Equal(new[] { 0, 3 }, lines.Select(l => l.Start));
    }

    [Fact]
    public void A_plain_label_shows_its_tags_as_written()
    {
        using var h = new Harness();
        var t = new GameObject("L").AddComponent<Text>();
        t.Value = "<b>x</b>";
        Assert.Equal("<b>x</b>", t.GetLines(new UiRect(0, 0, 500, 100), 1f)[0].Value);
    }
}

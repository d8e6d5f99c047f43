/*
 * Tests how text is broken into lines and placed in a rectangle. Most tests call the layout
 * function through a helper, with a headless measurer whose widths are simple enough to work out
 * by hand: a Latin character is half the font size, a Chinese one the full size. The last test
 * goes through the text component and checks that it keeps its lines until the text changes.
 */
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;

namespace Redoubt.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Runs the layout at scale 1 and returns only the lines; a test that needs the truncated flag
    /// calls the layout itself.
    /// </summary>
    private static List<TextLine> Lay(string s, float size, float w, float hgt, bool wrap = true, bool clip = true,
        TextAnchor align = TextAnchor.UpperLeft)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(s, size, w, hgt, wrap, clip, align, 1f, HeadlessTextMeasurer.Instance, lines);
        return lines;
    }

    /// <summary>
    /// The long word has no place to break and must be split to fit 60. The repeated Chinese text
    /// needs more lines than a height of 50 can hold, so the rest is dropped. A 30 px line cannot
    /// fit in a height of 10, so "tiny box" yields no lines.
    /// </summary>
    [Theory]
    [InlineData("防御塔 Redoubt 升级到下一级需要更多的资源和星星", 20, 120, 200)]
    [InlineData("Build towers along the path to stop every creep", 20, 100, 300)]
    [InlineData("Supercalifragilisticexpialidocious", 20, 60, 400)]
    [InlineData("刷兵 (4.5s)\n第二行文字比较长需要换行显示", 16, 70, 300)]
    [InlineData("很长很长很长很长很长很长很长很长很长很长很长很长很长很长很长很长很长很长很长很长", 20, 100, 50)]
    [InlineData("tiny box", 30, 10, 10)]
    public void Lines_stay_inside_the_rectangle(string s, float size, float w, float hgt)
    {
        var lines = Lay(s, size, w, hgt);
        foreach (var l in lines)
        {
            Assert.True(l.X >= -0.01f && l.X + l.Width <= w + 0.01f, $"\"{l.Value}\" is {l.Width} wide in {w}");
            Assert.True(l.Y >= 0 && l.Y + size <= hgt + 0.01f, $"\"{l.Value}\" at {l.Y} overflows {hgt}");
            // The reported width must be that of the text actually returned, because alignment and
            // the check above depend on it.
            Assert.Equal(l.Width, HeadlessTextMeasurer.Instance.MeasureWidth(l.Value, size), 3);
        }
    }

    [Fact]
    public void Latin_breaks_between_words_and_Chinese_between_any_characters()
    {
        // 20 px: Latin 10 px a character, Chinese 20.
        Assert.Equal(new[] { "stop the", "creeps" }, Lay("stop the creeps", 20, 85, 500).ConvertAll(l => l.Value));
        Assert.Equal(new[] { "防御塔升", "级" }, Lay("防御塔升级", 20, 85, 500).ConvertAll(l => l.Value));
        // Mixed: the Latin word stays whole after the Chinese text.
        Assert.Equal(new[] { "防御塔", "Redoubt" }, Lay("防御塔Redoubt", 20, 90, 500).ConvertAll(l => l.Value));
    }

    [Fact]
    public void Without_wrapping_a_long_line_is_cut_at_the_edge_and_reported_truncated()
    {
        var lines = new List<TextLine>();
        var truncated = TextLayout.Layout("abcdefghij", 20, 45, 100, wrap: false, clip: true, TextAnchor.UpperLeft, 1f,
            HeadlessTextMeasurer.Instance, lines);
        Assert.True(truncated);
        // Four characters of 10 fit in 45; a fifth would need 50.
        Assert.Equal("abcd", Assert.Single(lines).Value);

        // The same list is passed again, and the single line below shows that the layout empties
        // it before filling it.
        truncated = TextLayout.Layout("abcdefghij", 20, 45, 100, wrap: false, clip: false, TextAnchor.UpperLeft, 1f,
            HeadlessTextMeasurer.Instance, lines);
        Assert.False(truncated);
        Assert.Equal("abcdefghij", Assert.Single(lines).Value);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 40f)]
    [InlineData(TextAnchor.LowerRight, 60f, 80f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor align, float x, float y)
    {
        // The block is 40 x 20, which leaves 60 and 80 free; centring takes half of each, the
        // lower right all of it.
        var l = Assert.Single(Lay("abcd", 20, 100, 100, align: align));
        Assert.Equal(x, l.X, 3);
        Assert.Equal(y, l.Y, 3);
    }

    [Fact]
    public void Text_widget_lays_out_again_only_when_something_changes()
    {
        using var h = new Harness();
        var canvas = UiBuilder.Canvas();
        var label = UiBuilder.Element(canvas, "Label", 0, 0, 100, 200, image: false).AddComponent<Text>();
        label.FontSize = 20;
        label.Value = "防御塔升级防御塔升级";
        var first = label.GetLines();
        // Ten characters of 20 px need 200, which is two lines at a width of 100. This first call
        // also does the layout, so the measured calls below find it done.
        Assert.Equal(2, first.Count);
        var meter = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 100; i++)
                label.GetLines();
        });
        // A hundred repeated calls must allocate nothing, which rules out building the lines anew
        // each time.
        Assert.True(meter.Least == 0, meter.ToString());

        label.Value = "短";
        Assert.Equal("短", Assert.Single(label.GetLines()).Value);
    }
}

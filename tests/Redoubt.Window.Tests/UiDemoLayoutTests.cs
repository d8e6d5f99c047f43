/*
 * Builds the demo screen in a Harness, without a window, and checks it through the engine's own
 * objects. The layout test compares rectangles and text lines with the panel and screen at several
 * sizes; the other two tests drive the button and read the swatch's colour. Each test runs at
 * least one frame before it reads positions or colours.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Image = Redoubt.Engine.UI.Image;

namespace Redoubt.Window.Tests;

/// <summary>The demo screen's layout, headless: what the window shows must hold at the usual screen sizes.</summary>
public class UiDemoLayoutTests
{
    [Theory]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Every_element_and_text_stays_inside_its_panel_and_the_screen(int w, int h)
    {
        using var harness = new Harness();
        // The size is set before the screen is built and the layouts are updated, so the
        // rectangles read below belong to w by h.
        harness.World.Input.ScreenWidth = w;
        harness.World.Input.ScreenHeight = h;
        var canvas = UiDemoScreen.Build();
        harness.RunFrame();
        Canvas.UpdateAllLayouts();

        var panel = canvas.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!;
        var panelRect = panel.ScreenRect;
        Assert.True(new UiRect(0, 0, w, h).ContainsRect(panelRect), $"panel {panelRect} off a {w}x{h} screen");

        var texts = new List<Text>();
        canvas.GetComponentsInChildren(texts);
        // Guards the loop below, which would pass without checking anything if no texts were
        // found.
        Assert.True(texts.Count >= 10);
        foreach (var t in texts)
        {
            var rect = t.GameObject.GetComponent<RectTransform>()!.GetScreenRect(out var scale);
            var lines = t.GetLines(rect, scale);
            Assert.False(t.IsTruncated, $"\"{t.Value}\" does not fit at {w}x{h}");
            var size = t.GetPixelSize(scale);
            foreach (var l in lines)
            {
                // Line positions are relative to the text's rectangle, so its origin is added to
                // get screen coordinates. The half pixel of slack absorbs rounding.
                var lineRect = new UiRect(rect.X + l.X, rect.Y + l.Y, l.Width, size);
                Assert.True(rect.ContainsRect(lineRect, 0.5f), $"\"{l.Value}\" leaves its rectangle at {w}x{h}");
            }
        }

        // Everything but the scrolled list lies inside the panel; list rows lie inside the list.
        var rects = new List<RectTransform>();
        panel.GameObject.GetComponentsInChildren(rects);
        var content = panel.Transform.Find("ScrollView/Content")!.GameObject;
        foreach (var rt in rects)
        {
            if (rt.GameObject == content)
                continue; // taller than its view by design; the view's mask clips it
            var r = rt.ScreenRect;
            // A row scrolled out of view may lie below the panel and still be correct, so rows are
            // measured against the full content rectangle and everything else against the panel.
            var inList = rt.Transform.IsChildOf(content.Transform);
            var bounds = inList ? content.GetComponent<RectTransform>()!.ScreenRect : panelRect;
            Assert.True(bounds.ContainsRect(r, 0.5f), $"{rt.Name} {r} leaves {(inList ? "the list" : "the panel")} {bounds} at {w}x{h}");
        }
    }

    [Fact]
    public void Clicking_the_first_button_turns_the_swatch_green()
    {
        using var harness = new Harness();
        var canvas = UiDemoScreen.Build();
        harness.RunFrame();
        var swatch = canvas.Transform.Find("Panel/Swatch")!.GameObject.GetComponent<Image>()!;
        var row = canvas.Transform.Find("Panel/ButtonRow")!;
        var first = row.GetChild(0).GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        var second = row.GetChild(1).GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;

        // The second button goes first and must leave the swatch idle; otherwise a swatch that
        // answered to any click would pass.
        harness.Pointer.Click(second.X, second.Y);
        Assert.Equal(UiDemoScreen.SwatchIdle, swatch.Color);
        harness.Pointer.Click(first.X, first.Y);
        Assert.Equal(UiDemoScreen.SwatchClicked, swatch.Color);
    }

    [Fact]
    public void The_demo_clicks_its_own_button_at_the_frame_it_was_given()
    {
        using var harness = new Harness();
        var canvas = UiDemoScreen.Build(clickFrame: 5);
        var swatch = canvas.Transform.Find("Panel/Swatch")!.GameObject.GetComponent<Image>()!;
        // Four frames stop just short of the click at frame 5. Three more bring the total to 7,
        // which leaves room for the press to take effect.
        harness.RunFrames(4);
        Assert.Equal(UiDemoScreen.SwatchIdle, swatch.Color);
        harness.RunFrames(3);
        Assert.Equal(UiDemoScreen.SwatchClicked, swatch.Color);
    }
}

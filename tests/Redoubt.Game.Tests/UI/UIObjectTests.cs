/*
 * Checks how UIObject and UIButton gather their parts when constructed, and how they cope when the
 * root or a child is missing. The lookup goes by child name, so the first test builds a full
 * button by hand and compares each reference. The other two pass a null root, directly or through
 * UiTree.FindChild, and expect warnings in the log instead of exceptions.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.UI;

public class UIObjectTests
{
    [Fact]
    public void A_button_finds_its_parts_among_its_direct_children_by_name()
    {
        using var h = new Harness();
        var canvas = UiFixture.Canvas(h);
        var root = UiFixture.Element(canvas, "Button", 0, 0, 100, 100);
        var button = root.AddComponent<Button>();
        var group = root.AddComponent<CanvasGroup>();
        var labels = new Dictionary<string, Text>();
        // Labels are assembled by hand because UiFixture.Element adds an Image to what it creates,
        // and a label needs a Text.
        foreach (var name in new[] { "Text", "TextAlt", "TextAlt2" })
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<RectTransform>();
            labels[name] = go.AddComponent<Text>();
        }

        var images = new Dictionary<string, Image>();
        foreach (var name in new[] { "Image", "ImageAlt", "Hovered", "Disabled", "Highlight" })
            images[name] = UiFixture.Element(root, name, 0, 0, 1, 1).GetComponent<Image>()!;
        // A grandchild named "Image" is not the button's main image.
        UiFixture.Element(images["Hovered"].GameObject, "Image", 0, 0, 1, 1);

        var b = new UIButton(root);

        Assert.Same(root.Transform, b.rootT);
        Assert.Same(root.GetComponent<RectTransform>(), b.rectT);
        Assert.Same(button, b.button);
        Assert.Same(group, b.canvasG);
        Assert.Same(labels["Text"], b.lbMain);
        Assert.Same(labels["TextAlt"], b.lbAlt);
        Assert.Same(labels["TextAlt2"], b.lbAlt2);
        Assert.Same(images["Image"], b.imgMain);
        Assert.Same(images["ImageAlt"], b.imgAlt);
        Assert.Same(images["Hovered"], b.imgHovered);
        Assert.Same(images["Disabled"], b.imgDisabled);
        Assert.Same(images["Highlight"], b.imgHighlight);
        Assert.Null(new UIObject(root).canvasG); // only a button takes the canvas group
    }

    [Fact]
    public void An_element_without_a_root_warns_once_and_stays_empty()
    {
        using var h = new Harness();
        var b = new UIButton(null);
        // Exactly one warning is allowed, not one for each part that could not be found. The
        // message is compared in full, spelling included, so editing it in the game code breaks
        // this test.
        Assert.Single(h.LogCapture.Lines, l => l.Level == LogLevel.Warning && l.Message == "Unassgined rootObj");
        Assert.Null(b.rootT);
        Assert.Null(b.button);
        // Calls on an empty wrapper must pass without throwing, so a screen's setup code can run
        // on unchecked.
        b.SetCallback(down: (_, _) => { });
        b.SetActive(true);
        Assert.Null(b.itemCallback);
    }

    [Fact]
    public void A_screen_whose_layout_lacks_a_child_still_opens()
    {
        using var h = new Harness();
        var canvas = UiFixture.Canvas(h);
        var panel = UiFixture.Element(canvas, "PausePanel", 0, 0, 400, 300);
        var screen = panel.AddComponent<UIScreen>();
        // The missing child is reported twice: FindChild names the parent and the child, then the
        // UIButton warns about the root it was not given.
        var resume = new UIButton(UiTree.FindChild(panel, "ButtonResume"));

        Assert.True(h.LogCapture.Contains("\"PausePanel\" has no child \"ButtonResume\"", LogLevel.Warning));
        Assert.True(h.LogCapture.Contains("Unassgined rootObj", LogLevel.Warning));
        resume.SetCallback(down: (_, _) => { });

        screen._Show();
        // Thirty frames let the default fade finish, after which the alpha must be exactly 1.
        h.RunFrames(30);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(1f, screen.canvasGroup!.Alpha);
    }
}

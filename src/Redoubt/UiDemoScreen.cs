using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Image = Redoubt.Engine.UI.Image;

namespace Redoubt;

/// <summary>
/// A screen that shows every UI piece at once: a panel with a title, a row of buttons, a
/// slider, a toggle, a scroll list and a progress bar. The first button turns the status
/// swatch green, which the window test looks for in a screenshot; the last one ends the demo,
/// so a test that drives it from outside stops it when it is done. With a click frame, the
/// demo clicks that button itself by writing pointer input, as a player's mouse would.
/// </summary>
public static class UiDemoScreen
{
    public static readonly Color SwatchIdle = new(0.45f, 0.45f, 0.5f);
    public static readonly Color SwatchClicked = new(0.1f, 0.85f, 0.25f);

    /// <summary>Builds the demo in the running world; clicks the first button at <paramref name="clickFrame"/> when it is 0 or more.</summary>
    public static GameObject Build(long clickFrame = -1)
    {
        var script = new GameObject("UiDemoScript").AddComponent<UiDemoClicker>();
        EventSystem.Ensure();

        var canvasObj = new GameObject("DemoCanvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1366, 768);

        var panel = Panel(canvasObj, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 600),
            new Color(0.12f, 0.16f, 0.26f, 0.95f), radius: 18);

        Label(panel, "Title", new Vector2(30, 20), new Vector2(600, 50), "防御塔 Redoubt 界面演示", 36, Color.White);

        var swatch = Panel(panel, "Swatch", Vector2.Zero, Vector2.Zero, new Vector2(750, 20), new Vector2(120, 60), SwatchIdle, radius: 8);
        var swatchLabel = Label(swatch, "Text", new Vector2(0, 0), new Vector2(120, 60), "未点击", 20, Color.White);
        swatchLabel.Alignment = TextAnchor.MiddleCenter;

        // A row of buttons laid out by a horizontal group.
        var row = Panel(panel, "ButtonRow", Vector2.Zero, Vector2.Zero, new Vector2(30, 100), new Vector2(840, 70), Color.Clear);
        row.GetComponent<Image>()!.RaycastTarget = false;
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.StretchCross = true;
        string[] names = { "开始 Start", "设置 Options", "退出 Quit" };
        Button? first = null;
        Button? last = null;
        foreach (var n in names)
        {
            var b = Panel(row, "Button", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(260, 70), new Color(0.25f, 0.45f, 0.85f), radius: 12);
            var button = b.AddComponent<Button>();
            var l = Label(b, "Text", Vector2.Zero, new Vector2(260, 70), n, 26, Color.White);
            l.GameObject.GetComponent<RectTransform>()!.Stretch();
            l.Alignment = TextAnchor.MiddleCenter;
            first ??= button;
            last = button;
        }

        first!.Clicked += _ =>
        {
            swatch.GetComponent<Image>()!.Color = SwatchClicked;
            swatchLabel.Value = "已点击";
            Console.WriteLine("ui-demo clicked");
        };

        // The last button ends the demo, as a screen's Quit button would.
        last!.Clicked += _ =>
        {
            Console.WriteLine("ui-demo quit");
            Application.Quit();
        };

        // Slider with a fill and a handle.
        Label(panel, "SliderLabel", new Vector2(30, 200), new Vector2(200, 40), "音量 Volume", 24, Color.White);
        var sliderObj = Panel(panel, "Slider", Vector2.Zero, Vector2.Zero, new Vector2(240, 210), new Vector2(380, 20), new Color(0.3f, 0.3f, 0.35f), radius: 10);
        var fill = Panel(sliderObj, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.95f, 0.7f, 0.2f), radius: 10);
        fill.GetComponent<RectTransform>()!.Stretch();
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Panel(sliderObj, "Handle", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(28, 36), Color.White, radius: 14);
        handle.GetComponent<Image>()!.RaycastTarget = false;
        var handleRt = handle.GetComponent<RectTransform>()!;
        handleRt.Pivot = new Vector2(0.5f, 0.5f);
        handleRt.SizeDelta = new Vector2(28, 16);
        var slider = sliderObj.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handleRt;
        slider.Value = 0.4f;

        // Toggle with a checkmark.
        var toggleObj = Panel(panel, "Toggle", Vector2.Zero, Vector2.Zero, new Vector2(30, 270), new Vector2(36, 36), new Color(0.9f, 0.9f, 0.95f), radius: 6);
        var check = Panel(toggleObj, "Check", Vector2.Zero, Vector2.Zero, new Vector2(8, 8), new Vector2(20, 20), new Color(0.1f, 0.6f, 0.2f), radius: 4);
        check.GetComponent<Image>()!.RaycastTarget = false;
        var toggle = toggleObj.AddComponent<Toggle>();
        toggle.Checkmark = check.GetComponent<Image>();
        toggle.Set(true, notify: false);
        Label(panel, "ToggleLabel", new Vector2(80, 270), new Vector2(300, 40), "声音 Sound", 24, Color.White);

        // Scroll list of levels, clipped to its viewport.
        var view = Panel(panel, "ScrollView", Vector2.Zero, Vector2.Zero, new Vector2(500, 260), new Vector2(370, 230), new Color(0.08f, 0.1f, 0.16f), radius: 6);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content");
        content.Transform.SetParent(view.Transform, false);
        var contentRt = content.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(370, 0));
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.FitContent = true;
        list.Spacing = 6;
        list.Padding = Padding.All(8);
        for (var i = 1; i <= 12; i++)
        {
            var item = Panel(content, "Item" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(354, 44), new Color(0.2f, 0.28f, 0.45f), radius: 6);
            item.AddComponent<Button>();
            var l = Label(item, "Text", new Vector2(14, 0), new Vector2(330, 44), $"关卡 {i}  Level {i}", 22, Color.White);
            l.Alignment = TextAnchor.MiddleLeft;
        }

        scroll.Content = contentRt;

        // Progress bar: a filled image over a track.
        Label(panel, "ProgressLabel", new Vector2(30, 500), new Vector2(300, 40), "进度 Progress", 24, Color.White);
        var track = Panel(panel, "ProgressTrack", Vector2.Zero, Vector2.Zero, new Vector2(30, 540), new Vector2(840, 30), new Color(0.25f, 0.25f, 0.3f), radius: 6);
        var bar = Panel(track, "Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.8f, 0.4f), radius: 6);
        bar.GetComponent<RectTransform>()!.Stretch();
        var barImage = bar.GetComponent<Image>()!;
        barImage.Type = Image.Kind.Filled;
        barImage.FillAmount = 0.65f;
        var pct = Label(track, "Text", Vector2.Zero, new Vector2(840, 30), "65%", 20, Color.White);
        pct.Alignment = TextAnchor.MiddleCenter;

        script.Target = first;
        script.QuitButton = last;
        script.ClickFrame = clickFrame;
        script.Swatch = swatch.GetComponent<RectTransform>();
        return canvasObj;
    }

    private static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color color, float radius = 0)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Place(anchor, pivot, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return go;
    }

    private static Text Label(GameObject parent, string name, Vector2 pos, Vector2 size, string value, float fontSize, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, pos, size);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }
}

/*
 * Creates the settings screen's objects in code and stacks its rows. Build makes the panel, adds
 * the UIOption component and stores the controls in its fields, while click handlers and most
 * button labels follow in OnFirstFrame. Each row is placed at a running y and recorded in rowList.
 * Once OnFirstFrame has hidden the blocks that don't apply, LayoutRows walks that list again,
 * closes the gaps and resizes the panel, so it must run after the hiding.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI.FrontEnd;

// The screen's layout: a column of rows, a caption on the left and its switch on the right.
public partial class UIOption
{
    /// <summary>
    /// Distance from one row's top to the next; rows are 44 high, so 8 stays free between them.
    /// </summary>
    private const float RowHeight = 52f;
    private const float PanelWidth = 640f;
    private const float FirstRowY = 84f;

    /// <summary>The rows in screen order; those of a hidden block are skipped when laid out.</summary>
    private readonly List<GameObject> rowList = new();
    private RectTransform? panelRect;

    /// <summary>Stacks the rows that are shown without gaps and fits the panel to them.</summary>
    private void LayoutRows()
    {
        var y = FirstRowY;
        foreach (var row in rowList)
        {
            // Also false for a row whose parent block is off, which is how hiding desktopObj or
            // controlObj drops their rows. The screen itself must be active here, or every row is
            // skipped and the panel shrinks to 84 + 84 = 168.
            if (!row.ActiveInHierarchy)
                continue;
            var rt = row.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
            y += RowHeight;
        }

        // With eight rows shown, y ends at 84 + 8 * 52 = 500 and the panel becomes 584 high.
        if (panelRect is not null)
            panelRect.SizeDelta = new Vector2(PanelWidth, y + 84f);
    }

    /// <summary>Builds an options screen under <paramref name="canvas"/>; the in-play copy has the smaller set.</summary>
    public static UIOption Build(GameObject canvas, bool inGame)
    {
        var root = FrontEndKit.Fill(canvas, inGame ? "OptionsInGame" : "Options");
        if (inGame)
            FrontEndKit.AddImage(root, new Color(0f, 0f, 0f, 0.35f), 0f);
        var panel = FrontEndKit.Panel(root, "Panel", FrontEndKit.Centre, FrontEndKit.Centre, Vector2.Zero, new Vector2(PanelWidth, 400), FrontEndKit.PanelColor, 12f);
        FrontEndKit.Label(panel, "Title", new Vector2(0, 20), new Vector2(PanelWidth, 44), "设置", FrontEndKit.TitleSize, FrontEndKit.TextColor, TextAnchor.MiddleCenter);

        var option = root.AddComponent<UIOption>();
        option.inGameMenu = inGame;
        var y = FirstRowY;
        option.panelRect = panel.GetComponent<RectTransform>();
        // Adds one row and moves y on, so the order of calls is the order on screen. The button
        // must stay a direct child of the row, because OnFirstFrame hides a row through its
        // button's parent.
        UIButton Row(GameObject parent, string name, string caption, string buttonText = "")
        {
            var row = FrontEndKit.Rect(parent, name + "Row", FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(40, y), new Vector2(PanelWidth - 80, 44));
            option.rowList.Add(row);
            FrontEndKit.Label(row, "Caption", Vector2.Zero, new Vector2(300, 44), caption, FrontEndKit.BodySize, FrontEndKit.TextColor, TextAnchor.MiddleLeft);
            y += RowHeight;
            return FrontEndKit.Button(row, name, new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(180, 44), buttonText);
        }

        option.buttonSound = Row(panel, "ButtonSound", "声音");
        option.buttonQuality = Row(panel, "ButtonQuality", "画质");
        option.buttonColorRotation = Row(panel, "ButtonColorRotation", "背景颜色变化");
        option.buttonShake = Row(panel, "ButtonShake", "镜头震动");

        // Desktop: the window and the volume.
        var desktop = FrontEndKit.Rect(panel, "Desktop", FrontEndKit.TopLeft, FrontEndKit.TopLeft, Vector2.Zero, new Vector2(PanelWidth, 0));
        // The block spans the panel, so its rows share the y scale of rows placed directly in the
        // panel and LayoutRows can use one running y for both.
        desktop.GetComponent<RectTransform>()!.Stretch();
        option.desktopObj = desktop;
        option.buttonWindow = Row(desktop, "ButtonWindow", "窗口大小");
        // Built by hand since it carries a slider instead of a button, so it has to join rowList
        // and advance y itself.
        var volRow = FrontEndKit.Rect(desktop, "VolumeRow", FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(40, y), new Vector2(PanelWidth - 80, 44));
        option.rowList.Add(volRow);
        FrontEndKit.Label(volRow, "Caption", Vector2.Zero, new Vector2(200, 44), "音量", FrontEndKit.BodySize, FrontEndKit.TextColor, TextAnchor.MiddleLeft);
        var track = FrontEndKit.Panel(volRow, "Slider", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-72, 0), new Vector2(240, 12), new Color(0.25f, 0.28f, 0.35f), 6f, edge: false);
        var fill = FrontEndKit.Fill(track, "Fill");
        // Fill and handle ignore the pointer, so that presses land on the track, which holds the
        // Slider.
        FrontEndKit.AddImage(fill, new Color(0.27f, 0.55f, 1f), 6f).RaycastTarget = false;
        var handle = FrontEndKit.Panel(track, "Handle", Vector2.Zero, FrontEndKit.Centre, Vector2.Zero, new Vector2(20, 32), FrontEndKit.TextColor, 8f, edge: false);
        handle.GetComponent<Image>()!.RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        option.sliderVolume = slider;
        option.lbVolume = FrontEndKit.Label(volRow, "Value", new Vector2(0, 0), new Vector2(60, 44), "", FrontEndKit.BodySize, FrontEndKit.SecondaryText, TextAnchor.MiddleRight, new Vector2(1f, 0f), new Vector2(1f, 0f));
        y += RowHeight;

        if (!inGame)
        {
            var control = FrontEndKit.Rect(panel, "Control", FrontEndKit.TopLeft, FrontEndKit.TopLeft, Vector2.Zero, new Vector2(PanelWidth, 0));
            control.GetComponent<RectTransform>()!.Stretch();
            option.controlObj = control;
            option.buttonQuickBuild = Row(control, "ButtonQuickBuild", "快速建造");
            option.buttonBigUI = Row(control, "ButtonBigUI", "大号界面");
            // Parented to the panel, not to control, so this row and the next stay when controlObj
            // is switched off.
            option.buttonResetTutorial = Row(panel, "ButtonResetTutorial", "教程", "重置教程");
            option.buttonClearProgress = Row(panel, "ButtonClearProgress", "所有进度", "清除进度");
            if (option.buttonClearProgress.imgMain is null && option.buttonClearProgress.rootObj?.GetComponent<Image>() is { } img)
                img.Color = new Color(0.45f, 0.16f, 0.18f, 0.95f);
        }

        // The panel is as tall as its rows and the back button below them.
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(PanelWidth, y + 84f);
        // Anchored to the panel's bottom edge, so it follows when LayoutRows changes the height.
        // It takes 20 + 48 = 68 of the 84 kept below the rows.
        option.buttonBack = FrontEndKit.Button(panel, "ButtonBack", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(200, 48), "返回", FrontEndKit.HeaderSize);

        if (!inGame)
        {
            // Fills the root and is not a row, so LayoutRows leaves it alone. The in-play copy has
            // none: canvasClearPanel stays null there, and the code that opens or closes it checks
            // for that.
            var clear = FrontEndKit.Fill(root, "ClearPanel");
            FrontEndKit.AddImage(clear, new Color(0f, 0f, 0f, 0.55f), 0f);
            var box = FrontEndKit.Panel(clear, "Box", FrontEndKit.Centre, FrontEndKit.Centre, Vector2.Zero, new Vector2(520, 220), new Color(0.1f, 0.12f, 0.16f, 1f), 12f);
            FrontEndKit.Label(box, "Question", new Vector2(24, 28), new Vector2(472, 80), "确定要清除所有进度吗？\n关卡、星星和技能都会丢失，设置会保留。", FrontEndKit.BodySize, FrontEndKit.TextColor, TextAnchor.MiddleCenter);
            option.buttonClearCancel = FrontEndKit.Button(box, "ButtonCancel", new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(-12, -28), new Vector2(180, 48), "取消");
            option.buttonClearConfirm = FrontEndKit.Button(box, "ButtonConfirm", new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(12, -28), new Vector2(180, 48), "确定清除", color: new Color(0.6f, 0.18f, 0.2f, 0.95f));
            option.canvasClearPanel = clear.AddComponent<CanvasGroup>();
        }

        return option;
    }
}

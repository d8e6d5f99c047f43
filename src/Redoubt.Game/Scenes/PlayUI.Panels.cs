/*
 * Builds the panels used during play: the build row, the ability column with its tooltip, the
 * selected tower's panel and the message stack. Each method creates its objects first, then adds
 * the component that drives them and assigns the references it works through, so a new widget
 * needs both its object and its assignment. The build row and the ability column take their height
 * from BuildButtonSize, and what sits above them is offset from the same value, so they move
 * together when it changes.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;
using static Redoubt.Game.UI.UIKit;

namespace Redoubt.Game.Scenes;

public static partial class PlayUI
{
    /// <summary>Size of a build button at the reference width (above the 44 px a finger needs).</summary>
    public static readonly Vector2 BuildButtonSize = new(60, 76);

    /// <summary>
    /// Makes one template button inside a row that fits its content, with a tooltip and a confirm
    /// strip above it, and hands them all to UIButtons' driver, UIBuildButton. The template goes in
    /// as the first entry of buildButtons.
    /// </summary>
    private static void BuildBuildButtons(GameObject canvas)
    {
        var screen = Layer(canvas, "UIBuildButton");
        screen.SetActive(true);

        // The row keeps to the bottom right; the abilities have the bottom left.
        var row = Panel(screen, "ButtonRow", BottomRight, BottomRight, new Vector2(-16, -16), new Vector2(120, BuildButtonSize.Y + 16), UIPalette.Panel, radius: 10f);
        // The padding of 8 above and below a 76-high button gives 92, which is the panel height
        // set as BuildButtonSize.Y + 16. Changing the padding alone would break that fit.
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6;
        layout.Padding = Padding.All(8);
        layout.FitContent = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var pie = Layer(screen, "PieLayer");
        pie.AddComponent<CanvasGroup>().BlocksRaycasts = true;

        var template = Button(row, "Button", TopLeft, TopLeft, Vector2.Zero, BuildButtonSize, "0", 16f, icon: true);
        // Looked up before TextAlt is added, so the gold goes to the button's own caption and
        // cannot land on the shortcut number.
        template.GetComponentInChildren<Text>()!.Color = UIPalette.Gold;
        Label(template, "TextAlt", TopLeft, TopLeft, new Vector2(4, 2), new Vector2(24, 16), "1.", 12f, UIPalette.TextSecondary, TextAnchor.UpperLeft);

        // The tooltip sits above the row, clear of the field's middle.
        var tip = Panel(screen, "Tooltip", BottomRight, BottomRight, new Vector2(-16, -(BuildButtonSize.Y + 68)), new Vector2(380, 120), UIPalette.Panel, radius: 8f, blocks: false);
        // The text area is 300 high while the panel starts at 120, so the panel's starting height
        // does not limit the text's own rectangle. The component gets both, as lbTooltip and
        // tooltipRect.
        var tipText = Label(tip, "Text", TopLeft, TopLeft, new Vector2(12, 8), new Vector2(356, 300), "", 16f, UIPalette.Text, TextAnchor.UpperLeft, shadow: false);
        tipText.RichText = true;
        tip.SetActive(false);

        // The strip fits between the row and the tooltip. The row spans 16 to 108 units above the
        // bottom edge, the strip 112 to 140 (76 + 36, then 28 high), and the tooltip starts at 144
        // (76 + 68), leaving gaps of 4. A taller strip would run into the tooltip.
        var confirm = Panel(screen, "TapToConfirm", BottomRight, BottomRight, new Vector2(-16, -(BuildButtonSize.Y + 36)), new Vector2(220, 28), new Color(0.1f, 0.3f, 0.15f, 0.9f), radius: 6f, blocks: false);
        confirm.AddComponent<CanvasGroup>();
        FillLabel(confirm, "Text", "再点一次确认建造", 16f, UIPalette.Text);
        confirm.SetActive(false);

        var bb = screen.AddComponent<UIBuildButton>();
        bb.buttonLayoutGroup = layout;
        bb.rowRect = row.GetComponent<RectTransform>();
        bb.pieLayer = pie.GetComponent<RectTransform>();
        bb.buildButtons.Add(new UIButton(template));
        bb.tapToConfirmObj = confirm;
        bb.lbTooltip = tipText;
        bb.tooltipRect = tip.GetComponent<RectTransform>();

        // On the canvas, so it still runs (and drops the map back) when the row's layer is hidden.
        canvas.AddComponent<CornerMapLift>().row = bb.rowRect;
    }

    /// <summary>Size of an ability button at the reference width.</summary>
    public static readonly Vector2 AbilityButtonSize = new(56, 60);

    // The ability column at the bottom left, clear of the build row; its cooldown bar is the
    // button's first child, as the buttons expect.
    private static void BuildAbilityButtons(GameObject canvas)
    {
        var screen = Layer(canvas, "UIAbilityButton");
        // The height comes from the build button, not the ability button, so both bottom bars are
        // 92 high. The 60-high ability buttons are centred in it by the MiddleLeft alignment, with
        // 16 units above and below.
        var column = Panel(screen, "AbilityRow", BottomLeft, BottomLeft, new Vector2(16, -16), new Vector2(80, BuildButtonSize.Y + 16), UIPalette.Panel, radius: 10f);
        var layout = column.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.Padding = Padding.All(8);
        layout.FitContent = true;

        // Assembled by hand from a rect, a face image and a Button component, so that no caption
        // is created ahead of the cooldown bar.
        var b = Rect(column, "Button", TopLeft, TopLeft, Vector2.Zero, AbilityButtonSize);
        var face = b.AddComponent<Image>();
        face.Color = new Color(0.12f, 0.18f, 0.32f, 0.95f);
        face.CornerRadius = 8f;
        b.AddComponent<CanvasGroup>();
        var button = b.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Tints = new ColorTints(Color.White, new Color(1.25f, 1.25f, 1.35f), new Color(0.75f, 0.75f, 0.8f), new Color(0.55f, 0.55f, 0.6f, 0.8f));
        // Must stay the first child created under the button; a label or image added before it
        // would take its place. The heights are stacked to fit 60 units: the icon covers 5 to 39,
        // the cost 39 to 53 and this bar 53 to 57, leaving 3 below. Changing one of them means
        // moving its neighbours.
        var cd = Bar(b, "Cooldown", BottomLeft, BottomLeft, new Vector2(4, -3), new Vector2(AbilityButtonSize.X - 8, 4), UIPalette.Ability, radius: 2f);
        _ = cd;

        // Icon, then the cost on its own line between the icon and the cooldown bar.
        Image(b, "Image", TopLeft, TopLeft, new Vector2(11, 5), new Vector2(AbilityButtonSize.X - 22, AbilityButtonSize.Y - 26), Color.Clear);
        Label(b, "Text", TopRight, TopRight, new Vector2(-3, 2), new Vector2(40, 14), "", 12f, UIPalette.Text, TextAnchor.UpperRight);
        Label(b, "TextAlt", TopLeft, TopLeft, new Vector2(4, 2), new Vector2(20, 14), "", 12f, UIPalette.TextSecondary, TextAnchor.UpperLeft);
        // The cost reads off-white on the blue face: the face and the energy bar already say "energy".
        Label(b, "TextAlt2", BottomCentre, BottomCentre, new Vector2(0, -7), new Vector2(60, 14), "", 13f, UIPalette.Text);
        // The stretched covers come after the icon and labels so that they lie over them. Hovered
        // and Highlight start with just their image disabled, their objects staying active, while
        // ImageAlt is left enabled here. Highlight has an outline width, so it frames the button.
        var used = Image(b, "ImageAlt", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.6f), 8f);
        used.RectTransform!.Stretch();
        var hov = Image(b, "Hovered", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(1f, 1f, 1f, 0.12f), 8f);
        hov.RectTransform!.Stretch();
        hov.Enabled = false;
        var hi = Image(b, "Highlight", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, UIPalette.Ability, 8f);
        hi.RectTransform!.Stretch();
        hi.OutlineWidth = 3f;
        hi.Enabled = false;

        // Sits 8 units above the column, whose top is at 108: the offset is 76 + 40 = 116.
        var clear = Button(screen, "ButtonClear", BottomLeft, BottomLeft, new Vector2(16, -(BuildButtonSize.Y + 40)), new Vector2(120, 36), "取消 (右键)", 14f, new Color(0.4f, 0.14f, 0.14f, 0.95f));

        var ab = screen.AddComponent<UIAbilityButton>();
        ab.abilityButtons.Add(new UIButton(b));
        ab.buttonClearSelect = new UIButton(clear);

        // The ability tooltip floats above the buttons.
        var tip = Panel(canvas, "UITooltip", TopLeft, TopLeft, Vector2.Zero, new Vector2(300, 120), UIPalette.Panel, radius: 8f, blocks: false);
        // The tooltip's parent is the canvas, not the ability layer, so hiding that layer does not
        // hide it. Its zero position is only a starting point, since it has to float above
        // whichever button it describes.
        var name = Label(tip, "Name", TopLeft, TopLeft, new Vector2(12, 8), new Vector2(200, 26), "", 20f, UIPalette.Ability, TextAnchor.MiddleLeft);
        var desp = Label(tip, "Desp", TopLeft, TopLeft, new Vector2(12, 40), new Vector2(276, 72), "", 15f, UIPalette.Text, TextAnchor.UpperLeft, shadow: false);
        desp.RichText = true;
        // The cost group is 80 wide: a 36 caption, a gap of 2 and a 42 figure. It is wrapped as
        // one UIObject, so caption and figure are handled together.
        var cost = Rect(tip, "Cost", TopRight, TopRight, new Vector2(-10, 8), new Vector2(80, 26));
        Label(cost, "Caption", TopLeft, TopLeft, Vector2.Zero, new Vector2(36, 26), "能量", 14f, UIPalette.Ability);
        Label(cost, "Text", TopLeft, TopLeft, new Vector2(38, 0), new Vector2(42, 26), "", 18f, UIPalette.Ability, TextAnchor.MiddleLeft);
        var t = tip.AddComponent<UITooltip>();
        t.labelName = name;
        t.labelDesp = desp;
        t.rscItemList.Add(new UIObject(cost));
    }

    private static void BuildTowerPanel(GameObject canvas)
    {
        // The component goes on this panel itself, so the buttons, labels and tooltip inside it
        // are shown and hidden along with it.
        var panel = Panel(canvas, "UITowerSelect", MiddleRight, MiddleRight, new Vector2(-16, 0), new Vector2(300, 200), UIPalette.Panel, radius: 10f);
        // The tower's picture beside its name, the one its build button shows.
        var icon = Rect(panel, "Icon", TopLeft, TopLeft, new Vector2(12, 6), new Vector2(40, 40));
        var name = Label(panel, "Name", TopLeft, TopLeft, new Vector2(58, 10), new Vector2(160, 32), "", 24f, UIPalette.Text, TextAnchor.MiddleLeft);
        var level = Label(panel, "Level", TopRight, TopRight, new Vector2(-16, 10), new Vector2(80, 32), "", 22f, UIPalette.Text, TextAnchor.MiddleRight);
        level.RichText = true;
        var desp = Label(panel, "Desp", TopLeft, TopLeft, new Vector2(16, 50), new Vector2(268, 76), "", 16f, UIPalette.TextSecondary, TextAnchor.UpperLeft, shadow: false);
        desp.RichText = true;

        var upgrade = Button(panel, "ButtonUpgrade", BottomLeft, BottomLeft, new Vector2(16, -16), new Vector2(128, 48), "升级", 18f, new Color(0.16f, 0.3f, 0.5f, 0.95f));
        Label(upgrade, "Key", TopLeft, TopLeft, new Vector2(4, 2), new Vector2(20, 14), "1", 12f, UIPalette.TextSecondary, TextAnchor.UpperLeft);
        var sell = Button(panel, "ButtonSell", BottomRight, BottomRight, new Vector2(-16, -16), new Vector2(128, 48), "出售", 18f, new Color(0.45f, 0.34f, 0.1f, 0.95f));
        Label(sell, "Key", TopLeft, TopLeft, new Vector2(4, 2), new Vector2(20, 14), "2", 12f, UIPalette.TextSecondary, TextAnchor.UpperLeft);
        // Remove takes exactly the same rectangle and key label as sell, so just one of the two
        // can be visible at a time. Upgrade and the shared slot use 16 + 128 + 128 + 16 = 288 of
        // the panel's 300 units, which leaves a gap of 12 between them.
        var remove = Button(panel, "ButtonRemove", BottomRight, BottomRight, new Vector2(-16, -16), new Vector2(128, 48), "拆除", 18f, new Color(0.5f, 0.16f, 0.16f, 0.95f));
        Label(remove, "Key", TopLeft, TopLeft, new Vector2(4, 2), new Vector2(20, 14), "2", 12f, UIPalette.TextSecondary, TextAnchor.UpperLeft);

        // Anchored to the panel's top left by its own top right corner, so it opens to the left
        // with a gap of 8. The panel is at the screen's right edge, where a tooltip on the other
        // side would be cut off.
        var tip = Panel(panel, "Tooltip", TopLeft, TopRight, new Vector2(-8, 0), new Vector2(260, 80), UIPalette.Panel, radius: 8f, blocks: false);
        var tipText = Label(tip, "Text", TopLeft, TopLeft, new Vector2(10, 8), new Vector2(240, 64), "", 15f, new Color(0.39f, 1f, 0.39f), TextAnchor.UpperLeft, shadow: false);
        tip.SetActive(false);

        var ts = panel.AddComponent<UITowerSelect>();
        ts.panelRect = panel.GetComponent<RectTransform>();
        ts.lbTowerName = name;
        ts.lbTowerLevel = level;
        ts.iconObj = icon;
        ts.lbTowerDesp = desp;
        ts.buttonUpgrade = new UIButton(upgrade);
        ts.buttonSell = new UIButton(sell);
        ts.buttonRemove = new UIButton(remove);
        ts.tooltipObj = tip;
        ts.lbTooltip = tipText;

        // The panel sits at the right edge, so a screen's centring is put back.
        panel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-16, 0);
    }

    private static void BuildMessages(GameObject canvas)
    {
        // The layout group stacks messages from the top with 6 between them. At 40 high each, six
        // take 6 × 40 + 5 × 6 = 270 of the 300 units, and a seventh would pass the end.
        var screen = Rect(canvas, "UIMessage", TopCentre, TopCentre, new Vector2(0, 110), new Vector2(600, 300));
        var stack = screen.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 6;
        stack.ChildAlignment = TextAnchor.UpperCenter;
        var msg = Panel(screen, "TextMessage", TopCentre, TopCentre, Vector2.Zero, new Vector2(420, 40), new Color(0.08f, 0.09f, 0.12f, 0.85f), radius: 8f, blocks: false);
        // The group lets the background and its text fade as one.
        msg.AddComponent<CanvasGroup>();
        FillLabel(msg, "Text", "", 22f, UIPalette.Text);
        var m = screen.AddComponent<UIMessage>();
        m.messageObj = msg;
        // Repeats the starting offset after UIMessage is added, for the same reason as the tower
        // panel: a screen component may centre its object. It has to stay after AddComponent.
        screen.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 110);
    }
}

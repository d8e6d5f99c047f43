/*
 * Assembles the tower upgrade screen's object tree in code and returns its UIUpgrade component
 * with labels, buttons, pages and cards filled in. Build lays out the frame and pages, and calls
 * Card for each tower. No clicks are bound here: UIUpgrade.Setup does that later, calling Init on
 * each card, which finds the card's parts by child name. The names given in Card therefore have to
 * match the ones UIUpgradeItem.Init switches on.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Perks;
using static Redoubt.Game.UI.UIKit;

namespace Redoubt.Game.UI.FrontEnd;

// The screen's layout: a top bar, four tower cards a page, the page buttons at the bottom.
public partial class UIUpgrade
{
    /// <summary>
    /// At four, the cards take 4 × 316 = 1264 of the 1366 units; five would need 1580 and make the
    /// gap negative.
    /// </summary>
    private const int CardsPerPage = 4;
    /// <summary>
    /// The height is tight: inside a card the button list ends at 96 + 348 = 444, the price starts
    /// at 560 - 84 - 28 = 448 and the unlock button at 484.
    /// </summary>
    private static readonly Vector2 CardSize = new(316, 560);

    /// <summary>Builds the screen with a card per tower of the catalogue under <paramref name="canvas"/>; it starts hidden.</summary>
    public static UIUpgrade Build(GameObject canvas)
    {
        var root = Panel(canvas, "UpgradeScreen", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.08f, 0.11f, 0.96f), radius: 0f, edge: false);
        root.GetComponent<RectTransform>()!.Stretch();
        root.SetActive(false);
        var screen = root.AddComponent<UIUpgrade>();

        Label(root, "Title", TopLeft, TopLeft, new Vector2(24, 16), new Vector2(400, 40), "防御塔升级", 32f, UIPalette.Text, TextAnchor.MiddleLeft);
        Label(root, "Hint", TopLeft, TopLeft, new Vector2(24, 56), new Vector2(800, 24), "用星星解锁防御塔并强化；两项特殊强化同时只有一项生效。", 16f, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        var rscBox = Panel(root, "Rsc", TopRight, TopRight, new Vector2(-288, 20), new Vector2(140, 44), UIPalette.Panel);
        Image(rscBox, "Icon", TopLeft, TopLeft, new Vector2(12, 13), new Vector2(18, 18), UIPalette.Star, 9f);
        screen.lbRsc = Label(rscBox, "Text", TopLeft, TopLeft, new Vector2(38, 0), new Vector2(94, 44), "0", 24f, UIPalette.Star, TextAnchor.MiddleLeft);
        screen.infoButton = new UIButton(Button(root, "ButtonInfo", TopRight, TopRight, new Vector2(-152, 20), new Vector2(120, 44), "说明"));
        screen.backButton = new UIButton(Button(root, "ButtonBack", TopRight, TopRight, new Vector2(-16, 20), new Vector2(120, 44), "返回 (Esc)"));

        var area = Rect(root, "Pages", TopLeft, TopLeft, new Vector2(0, 96), new Vector2(1366, CardSize.Y + 8));
        area.AddComponent<RectMask>();
        var towers = TowerDB.GetList();
        // Rounds up, so 9 towers give (9 + 3) / 4 = 3 pages. An empty catalogue still gets one
        // blank page, so page 1 exists for Setup and the swipes.
        var pages = Math.Max(1, (towers.Count + CardsPerPage - 1) / CardsPerPage);
        // The spare width is shared by the spaces between and outside the cards: 102 / 5 = 20.4.
        var gap = (1366f - CardsPerPage * CardSize.X) / (CardsPerPage + 1);
        for (var p = 0; p < pages; p++)
        {
            // Pages all start at the same spot; Setup later moves every one but the current page a
            // screen width aside.
            var pageObj = Rect(area, "Page" + (p + 1), TopLeft, TopLeft, Vector2.Zero, new Vector2(1366, CardSize.Y));
            // List order is page order, as the swipes index it with page - 1.
            screen.pageObjList.Add(pageObj.GetComponent<RectTransform>()!);
            for (var c = 0; c < CardsPerPage; c++)
            {
                // Position in the whole catalogue: the third card of the second page is 1 × 4 + 2
                // = 6.
                var i = p * CardsPerPage + c;
                if (i >= towers.Count)
                    break;
                var card = Card(pageObj, towers[i], new Vector2(gap + c * (CardSize.X + gap), 4));
                screen.itemList.Add(card);
            }
        }

        screen.prevButton = new UIButton(Button(root, "ButtonPrev", BottomCentre, BottomCentre, new Vector2(-96, -24), new Vector2(64, 48), "<", 24f));
        screen.nextButton = new UIButton(Button(root, "ButtonNext", BottomCentre, BottomCentre, new Vector2(96, -24), new Vector2(64, 48), ">", 24f));
        screen.lbPage = Label(root, "Page", BottomCentre, BottomCentre, new Vector2(0, -24), new Vector2(124, 48), "章节 - 1/1", 20f, UIPalette.Text);
        return screen;
    }

    private static UIUpgradeItem Card(GameObject page, Units.UnitTower tower, Vector2 pos)
    {
        var card = Panel(page, "Card" + tower.prefabID, TopLeft, TopLeft, pos, CardSize, UIPalette.Panel);
        var w = CardSize.X - 32;
        Label(card, "TextName", TopLeft, TopLeft, new Vector2(16, 12), new Vector2(w - 72, 32), tower.unitName, 24f, UIPalette.Text, TextAnchor.MiddleLeft);
        var icon = Rect(card, "Icon", TopRight, TopRight, new Vector2(-16, 12), new Vector2(64, 64));
        UITowerIcon.Draw(icon, tower);
        // Shares its area with the button list below, so UIUpgradeItem shows one and hides the
        // other.
        var desp = Label(card, "TextDesp", TopLeft, TopLeft, new Vector2(16, 88), new Vector2(w, 300), tower.desp, 15f, UIPalette.TextSecondary, TextAnchor.UpperLeft);
        desp.Wrap = true;

        Label(card, "TextRsc", BottomLeft, BottomLeft, new Vector2(16, -84), new Vector2(w, 28), "0", 22f, UIPalette.Star);
        Button(card, "ButtonUnlock", BottomLeft, BottomLeft, new Vector2(16, -16), new Vector2(w, 60), "解锁", 20f, new Color(0.16f, 0.42f, 0.26f, 0.95f));

        // Each step of 116 is a button of 104 plus a space of 12.
        var list = Rect(card, "ButtonList", TopLeft, TopLeft, new Vector2(16, 96), new Vector2(w, 3 * 116));
        // Creation order matters: Init numbers the buttons by child index, 0 for the base upgrade,
        // 1 and 2 for the alternatives.
        for (var b = 0; b < 3; b++)
        {
            var button = Button(list, "Button" + b, TopLeft, TopLeft, new Vector2(0, b * 116), new Vector2(w, 104), "", 15f);
            var label = button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            // The base upgrade's counter is written with italic tags, which need rich text.
            label.RichText = true;
            label.Wrap = true;
            label.Alignment = TextAnchor.UpperLeft;
            label.GameObject.GetComponent<RectTransform>()!.Stretch(12, 10, 12, 34);
            Image(button, "ImageAlt", BottomRight, BottomRight, new Vector2(-64, -12), new Vector2(18, 18), UIPalette.Star, 9f);
            Label(button, "TextAlt", BottomRight, BottomRight, new Vector2(-12, -6), new Vector2(48, 30), "0", 20f, UIPalette.Star, TextAnchor.MiddleLeft);
            // Takes the price's corner once the upgrade is owned; it starts hidden because the two
            // overlap.
            Label(button, "TextAlt2", BottomRight, BottomRight, new Vector2(-12, -6), new Vector2(w - 24, 30), "", 15f, UIPalette.Good, TextAnchor.MiddleRight).GameObject.SetActive(false);
            // The price parts were added after these two overlays, so both are moved behind them
            // in sibling order, Highlight ending last.
            MoveLast(button, "Disabled");
            MoveLast(button, "Highlight");
        }

        // These values must be set before Init, which derives the perk ids from them: with unlock
        // id 10, base levels are 11 to 13 and the alternatives 14 and 15.
        return new UIUpgradeItem(card)
        {
            tgtTower = tower,
            unlockID = UILoadout.UnlockPerkOf(tower.prefabID),
            hasBaseUpgrade = true,
            uniqueCount = 2,
        };
    }

    private static void MoveLast(GameObject parent, string child) => parent.Transform.Find(child)?.SetAsLastSibling();
}

/*
 * Lays out the level select in code: a header bar, a clipped area with the pages and paging
 * buttons, and a panel with the difficulty, endless and play buttons. Build stores the widgets in
 * the screen's fields and calls BuildItem to give each page one template level button. The
 * screen's first frame later turns the templates into level buttons, fills the empty texts and
 * attaches the click handlers, so the order is Build first, then OnFirstFrame. The object names
 * and child order in BuildItem are a contract with UILevelItem.Init, which finds the parts by
 * them.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI.FrontEnd;

// The screen's layout: the pages of level buttons on the left, the choices and the start on
// the bottom right, and the map preview free in the middle and right.
public partial class UILevelSelect
{
    /// <summary>Pages built: enough for the campaign's 24 levels at four a page.</summary>
    public const int PageCount = 6;

    /// <summary>
    /// Two items side by side fill a page exactly: 2 × 248 + 16 spacing + 2 × 16 padding = 544.
    /// Changing the width means changing the grid and the page width too.
    /// </summary>
    private static readonly Vector2 ItemSize = new(248, 200);

    /// <summary>
    /// A null list is accepted: LevelCount then gives 0, and the first frame keeps a single page
    /// with its template hidden.
    /// </summary>
    public static UILevelSelect Build(GameObject canvas, LevelPrefabList? list)
    {
        var root = FrontEndKit.Fill(canvas, "LevelSelect");
        var header = FrontEndKit.Panel(root, "Header", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(1334, 64), FrontEndKit.PanelColor, 12f);
        var screen = root.AddComponent<UILevelSelect>();
        screen.lvlPrefabList = list;
        screen.backButton = FrontEndKit.Button(header, "ButtonBack", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(120, 48), "返回");
        FrontEndKit.Label(header, "Title", new Vector2(148, 0), new Vector2(400, 64), "选择关卡", FrontEndKit.TitleSize, FrontEndKit.TextColor, TextAnchor.MiddleLeft);
        screen.lbRsc = FrontEndKit.Label(header, "Rsc", new Vector2(-24, 0), new Vector2(300, 64), "", FrontEndKit.HeaderSize, FrontEndKit.StarColor, TextAnchor.MiddleRight, new Vector2(1f, 0f), new Vector2(1f, 0f));
        screen.lbCompleted = FrontEndKit.Label(header, "Completed", new Vector2(0, 0), new Vector2(400, 64), GameCompletedText, FrontEndKit.HeaderSize, FrontEndKit.GoodColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        // Stays hidden until InitialSelection has compared the progress with the number of levels.
        screen.lbCompleted.GameObject.SetActive(false);
        screen.loadoutButton = FrontEndKit.Button(header, "ButtonLoadout", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-424, 0), new Vector2(120, 48), "阵容");
        screen.upgradeButton = FrontEndKit.Button(header, "ButtonUpgrade", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-296, 0), new Vector2(120, 48), "升级");
        screen.perkButton = FrontEndKit.Button(header, "ButtonPerk", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-168, 0), new Vector2(120, 48), "天赋");

        var area = FrontEndKit.Panel(root, "PageArea", FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(16, 96), new Vector2(544, 520), FrontEndKit.PanelColor, 12f);
        // Clips the pages to this area. Pages out of view are parked half a screen to the side
        // (683 units at the reference width, more than the 544 of a page) and would otherwise be
        // drawn across the rest of the menu.
        area.AddComponent<RectMask>();
        // The pages all start at the same spot; InitialSelection moves the ones not shown aside.
        // They are added in page order because page - 1 is used as the index into pageObjList.
        for (var i = 0; i < PageCount; i++)
        {
            var pageObj = FrontEndKit.Rect(area, "Page" + (i + 1), FrontEndKit.TopLeft, FrontEndKit.TopLeft, Vector2.Zero, new Vector2(544, 440));
            var grid = pageObj.AddComponent<GridLayoutGroup>();
            grid.CellSize = ItemSize;
            grid.Spacing = new Vector2(16, 16);
            grid.ColumnCount = 2;
            grid.Padding = Padding.All(16);
            // The template has to be the page's first child, since BuildPages takes child 0 as the
            // button to fill in and clone.
            BuildItem(pageObj);
            screen.pageObjList.Add(pageObj);
        }

        // Two rows of items end at 16 + 200 + 16 + 200 = 432, and these buttons begin at 520 - 16
        // - 48 = 456, so they stay clear of the grid.
        screen.prevButton = FrontEndKit.Button(area, "ButtonPrev", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16, -16), new Vector2(64, 48), "<", FrontEndKit.HeaderSize);
        screen.nextButton = FrontEndKit.Button(area, "ButtonNext", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16, -16), new Vector2(64, 48), ">", FrontEndKit.HeaderSize);
        screen.lbPage = FrontEndKit.Label(area, "Page", new Vector2(0, -16), new Vector2(300, 48), "", FrontEndKit.BodySize, FrontEndKit.TextColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));

        var actions = FrontEndKit.Panel(root, "Actions", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16, -16), new Vector2(440, 200), FrontEndKit.PanelColor, 12f);
        FrontEndKit.Label(actions, "DifficultyCaption", new Vector2(16, 16), new Vector2(80, 48), "难度", FrontEndKit.BodySize, FrontEndKit.SecondaryText, TextAnchor.MiddleLeft);
        screen.difficultyButton = FrontEndKit.Button(actions, "ButtonDifficulty", FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(96, 16), new Vector2(140, 48), "");
        screen.endlessButton = FrontEndKit.Button(actions, "ButtonEndless", FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(252, 16), new Vector2(172, 48), "无尽模式");
        screen.lbDifficulty = FrontEndKit.Label(actions, "DifficultyNote", new Vector2(16, 72), new Vector2(408, 32), "", FrontEndKit.SmallSize, FrontEndKit.SecondaryText, TextAnchor.MiddleLeft);
        screen.playButton = FrontEndKit.Button(actions, "ButtonPlay", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(408, 64), "开始", FrontEndKit.TitleSize, FrontEndKit.ButtonAccent);
        // UpdatePlayLabel appends a size tag to this label in endless mode; without rich text the
        // tag would show as plain characters.
        if (screen.playButton.lbMain is not null)
            screen.playButton.lbMain.RichText = true;
        return screen;
    }

    /// <summary>A page's template level button: label, endless record, star bar, lock overlay and highlight.</summary>
    private static void BuildItem(GameObject pageObj)
    {
        var b = FrontEndKit.Button(pageObj, "lvlItem", FrontEndKit.TopLeft, FrontEndKit.TopLeft, Vector2.Zero, ItemSize, "");
        var obj = b.rootObj!;
        // The kit's label stretches over the whole button. Placing it again pins it to a strip at
        // the top and leaves room for the endless record and the stars.
        var text = b.lbMain!.GameObject.GetComponent<RectTransform>()!;
        text.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(ItemSize.X, 40));
        b.lbMain.FontSize = FrontEndKit.HeaderSize;
        var alt = FrontEndKit.Label(obj, "TextAlt", new Vector2(0, 72), new Vector2(ItemSize.X, 28), "", FrontEndKit.BodySize, FrontEndKit.SecondaryText, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        alt.RichText = true;

        var star = UILevelItem.StarWidth;
        // The empty slots sit under the bar, so the filled stars cover them.
        var empties = FrontEndKit.Rect(obj, "RatingEmpty", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(6 * star, star));
        // Six stars wide and placed exactly like the empty slots, so that the two rows line up.
        // The slots cover only the first four positions; the fifth and sixth marks sit at 128 and
        // 160 and have no empty version.
        var bar = FrontEndKit.Rect(obj, "RatingBG", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(6 * star, star));
        for (var i = 0; i < 4; i++)
            FrontEndKit.Label(empties, "Empty" + (i + 1), new Vector2(i * star, 0), new Vector2(star, star), "★", star - 4, new Color(0.3f, 0.33f, 0.4f)).Wrap = false;
        // Must remain the bar's first child, followed by Star5 and Star6: UILevelItem.Init reads
        // these three by index. It starts with no width, and SetRating sets it, for example to 96
        // for three stars.
        var filled = FrontEndKit.Rect(bar, "Filled", FrontEndKit.TopLeft, FrontEndKit.TopLeft, Vector2.Zero, new Vector2(0, star));
        // Added from left to right because SetRating switches on the children whose index is below
        // the rating.
        for (var i = 0; i < 4; i++)
            FrontEndKit.Label(filled, "Star" + (i + 1), new Vector2(i * star, 0), new Vector2(star, star), "★", star - 4, FrontEndKit.StarColor).Wrap = false;
        var fifth = FrontEndKit.Label(bar, "Star5", new Vector2(4 * star, 0), new Vector2(star, star), "★", star - 4, new Color(1f, 0.55f, 0.25f));
        fifth.Wrap = false;
        var sixth = FrontEndKit.Label(bar, "Star6", new Vector2(5 * star, 0), new Vector2(star, star), "★", star - 4, FrontEndKit.ErrorColor);
        sixth.Wrap = false;

        // Added last so that it covers the label and the stars.
        var locked = FrontEndKit.Fill(obj, "DisabledObj");
        // The overlay does not take the pointer, so a locked level can still be clicked; OnItem
        // accepts it and shows its preview.
        FrontEndKit.AddImage(locked, new Color(0.05f, 0.06f, 0.08f, 0.72f), 8f).RaycastTarget = false;
        FrontEndKit.Label(locked, "Text", new Vector2(0, -24), new Vector2(ItemSize.X, 32), "未解锁", FrontEndKit.BodySize, FrontEndKit.SecondaryText, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
    }
}

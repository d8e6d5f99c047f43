/*
 * Generates the perk screen from the catalogue in one call to Build, which stores the widgets in
 * the fields that Setup, OnItem and UpdateList use later. Cell turns a perk id into a column and
 * row and CellCentre turns those into grid coordinates, so the id alone decides where a button and
 * its lines go. Build only places things: Setup later resolves ids to list indices and binds the
 * clicks, and UpdateList shows what is bought. Creation order inside the grid matters, because the
 * connector layer has to come before the buttons to lie behind them.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Catalogues;
using Redoubt.Game.Perks;
using static Redoubt.Game.UI.UIKit;

namespace Redoubt.Game.UI.FrontEnd;

// The screen's layout: the tree as a grid (a column per tower card, then a column per group of
// general perks, a row per step), the connector lines behind it, the detail panel at the right.
public partial class UIPerkScreen
{
    private const float Pitch = 58f;
    private const float ItemSize = 50f;
    private const float GridLeft = 24f;
    private const float GridTop = 96f;
    private const float HeaderHeight = 30f;
    /// <summary>
    /// Band between the headers and the first row, y 30 to 70, kept free for the horizontal runs of
    /// cross-column connectors.
    /// </summary>
    private const float LaneZone = 40f;
    private const float RowTop = HeaderHeight + LaneZone;

    private static readonly Color LineBase = new(0.34f, 0.38f, 0.46f, 0.9f);

    /// <summary>
    /// Indexed by column minus 12, so the order must follow the id blocks 200, 210, 220 and 230.
    /// </summary>
    private static readonly string[] GeneralGroupNames = { "生命", "资源", "能量", "效果" };

    /// <summary>Builds the screen with one button per perk of the catalogue under <paramref name="canvas"/>; it starts hidden.</summary>
    public static UIPerkScreen Build(GameObject canvas)
    {
        var root = Panel(canvas, "PerkScreen", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.08f, 0.11f, 0.96f), radius: 0f, edge: false);
        root.GetComponent<RectTransform>()!.Stretch();
        root.SetActive(false);
        var screen = root.AddComponent<UIPerkScreen>();
        // Makes Setup link each item through its linkedPerkPID; otherwise it would clone the first
        // button and number the copies by list position.
        screen.customLayout = true;

        Label(root, "Title", TopLeft, TopLeft, new Vector2(24, 16), new Vector2(300, 40), "天赋", 32f, UIPalette.Text, TextAnchor.MiddleLeft);
        screen.lbPerkCount = Label(root, "PerkCount", TopLeft, TopLeft, new Vector2(24, 56), new Vector2(300, 24), PurchasedPerkText + "0", 18f, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        var rscBox = Panel(root, "Rsc", TopRight, TopRight, new Vector2(-152, 20), new Vector2(140, 44), UIPalette.Panel);
        Image(rscBox, "Icon", TopLeft, TopLeft, new Vector2(12, 13), new Vector2(18, 18), UIPalette.Star, 9f);
        screen.lbRsc = Label(rscBox, "Text", TopLeft, TopLeft, new Vector2(38, 0), new Vector2(94, 44), "0", 24f, UIPalette.Star, TextAnchor.MiddleLeft);
        var close = Button(root, "ButtonClose", TopRight, TopRight, new Vector2(-16, 20), new Vector2(120, 44), "返回 (Esc)");
        screen.buttonClose = new UIButton(close);

        var grid = Rect(root, "Tree", TopLeft, TopLeft, new Vector2(GridLeft, GridTop), new Vector2(16 * Pitch, RowTop + 8 * Pitch));
        // Shares the grid's top-left origin, so points from CellCentre can be used unchanged for
        // lines and buttons alike.
        var lines = Rect(grid, "Connectors", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero);
        var perks = PerkDB.GetList();
        var lane = 0;
        var headers = new HashSet<int>();
        foreach (var perk in perks)
        {
            if (perk is null || perk.hideInInspector)
                continue;
            var (col, row) = Cell(perk.prefabID);
            if (col < 0)
                continue;
            // Add is true only for a column's first shown perk, so catalogue order decides which
            // perk names the column.
            if (headers.Add(col))
                ColumnHeader(grid, col, perk);

            var centre = CellCentre(col, row);
            // Anchored top left but pivoted at its centre, so the position given is the cell's
            // centre, where the connector lines end too.
            var go = Button(grid, "Perk" + perk.prefabID, TopLeft, Centre, centre, new Vector2(ItemSize, ItemSize), ShortLabel(perk), 13f);
            var item = new UIPerkItem(go) { linkedPerkPID = perk.prefabID };
            if (item.lbMain is not null)
                item.lbMain.Wrap = true;

            // One set of lines per perk, in the layer behind the buttons: dim always, lit once bought.
            var baseSet = Rect(lines, "ConnectorBase" + perk.prefabID, TopLeft, TopLeft, Vector2.Zero, Vector2.Zero);
            var litSet = Rect(lines, "Connector" + perk.prefabID, TopLeft, TopLeft, Vector2.Zero, Vector2.Zero);
            foreach (var pre in perk.prereq)
            {
                var (pc, pr) = Cell(pre);
                if (pc < 0)
                    continue;
                var from = CellCentre(pc, pr);
                // Same column: one vertical line is enough. Perk 12 requiring perk 10 gives (87,
                // 99) to (87, 215), passing behind the button of row 1.
                if (pc == col)
                {
                    Segment(baseSet, litSet, from, centre);
                }
                else
                {
                    // Across columns the line runs over the tree's top, in a lane of its own.
                    var y = HeaderHeight + 6 + (lane++ % 10) * 3.4f;
                    // The lane counter runs across all perks: the first lane lies at y 36, the
                    // tenth at 66.6, and the eleventh shares 36 again. All stay inside the lane
                    // zone.
                    var a = new Vector2(from.X, y);
                    var b = new Vector2(centre.X, y);
                    Segment(baseSet, litSet, from, a);
                    Segment(baseSet, litSet, a, b);
                    Segment(baseSet, litSet, b, centre);
                }
            }

            // Set by hand because the lines are not children of the button; UIPerkItem.Init
            // replaces these only if it finds children with the exact connector names.
            item.connectorB = baseSet;
            item.connector = litSet;
            litSet.SetActive(false);
            screen.itemList.Add(item);
        }

        // Needs the same parent, anchor and pivot as the perk buttons, since OnItem copies a
        // button's AnchoredPosition straight onto it. The extra 10 leaves a 5 unit rim around the
        // button.
        var marker = Image(grid, "Selected", TopLeft, Centre, Vector2.Zero, new Vector2(ItemSize + 10, ItemSize + 10), UIPalette.Ability, 10f);
        marker.OutlineWidth = 3f;
        screen.selectHighlightT = marker.RectTransform;

        // The detail panel.
        var panel = Panel(root, "Detail", TopRight, TopRight, new Vector2(-16, GridTop), new Vector2(380, RowTop + 8 * Pitch), UIPalette.Panel);
        screen.lbPerkName = Label(panel, "PerkName", TopLeft, TopLeft, new Vector2(16, 16), new Vector2(348, 32), "", 24f, UIPalette.Text, TextAnchor.MiddleLeft);
        screen.lbPerkDesp = Label(panel, "PerkDesp", TopLeft, TopLeft, new Vector2(16, 56), new Vector2(348, 120), "", 18f, UIPalette.Text, TextAnchor.UpperLeft);
        screen.lbPerkUnavailable = Label(panel, "PerkUnavailable", TopLeft, TopLeft, new Vector2(16, 184), new Vector2(348, 72), "", 16f, UIPalette.Error, TextAnchor.UpperLeft);
        var cost = Rect(panel, "Cost", TopLeft, TopLeft, new Vector2(16, 272), new Vector2(200, 28));
        Image(cost, "Image", TopLeft, TopLeft, new Vector2(0, 5), new Vector2(18, 18), UIPalette.Star, 9f);
        Label(cost, "Text", TopLeft, TopLeft, new Vector2(26, 0), new Vector2(170, 28), "", 22f, UIPalette.Star, TextAnchor.MiddleLeft);
        // Serves as the template: when costs come from the resource manager, Setup clones it once
        // per further resource, each 28 lower, which is this row's height.
        screen.costItemList.Add(new UIObject(cost));
        var buy = Button(panel, "ButtonPurchase", BottomLeft, BottomLeft, new Vector2(16, -16), new Vector2(348, 52), "购买", 24f, new Color(0.16f, 0.42f, 0.26f, 0.95f));
        screen.buttonPurchase = new UIButton(buy);
        Label(panel, "Hint", BottomLeft, BottomLeft, new Vector2(16, -76), new Vector2(348, 40), "点击左侧天赋查看详情；亮起的连线表示已购买。", 14f, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        return screen;
    }

    /// <summary>The grid cell of a perk id: tower cards by tens, then the general groups from 200; (−1, −1) off the grid.</summary>
    public static (int Col, int Row) Cell(int id)
    {
        if (id < 0)
            return (-1, -1);
        if (id < 120)
            return (id / 10, id % 10);
        // Tens pick the column and units the row: 37 gives (3, 7) and 215 gives (13, 5). Ids 120
        // to 199 and from 240 up have no cell, so Build gives them no button.
        if (id is >= 200 and < 240)
            return (12 + (id - 200) / 10, id % 10);
        return (-1, -1);
    }

    private static Vector2 CellCentre(int col, int row) => new(col * Pitch + Pitch / 2, RowTop + row * Pitch + Pitch / 2);

    private static void ColumnHeader(GameObject grid, int col, Perk first)
    {
        string name;
        if (col >= 12)
        {
            // Cell yields columns 12 to 15 here, matching the four names; the clamp keeps a
            // further column from running past the array.
            name = GeneralGroupNames[Math.Min(col - 12, GeneralGroupNames.Length - 1)];
        }
        else
        {
            var tower = first.type == _PerkType.NewTower ? TowerDB.GetPrefab(first.newTowerPID) : null;
            // Falls back to the perk's own name without the unlock word when the first perk is no
            // unlock, or its tower is missing or unnamed.
            name = tower is not null && tower.unitName.Length > 0 ? tower.unitName : first.name.Replace("解锁", "", StringComparison.Ordinal);
        }

        var t = Label(grid, "Header" + col, TopLeft, TopLeft, new Vector2(col * Pitch, 0), new Vector2(Pitch, HeaderHeight), name, 12f, UIPalette.TextSecondary);
        t.Wrap = true;
    }

    /// <summary>What fits on a small button: "解锁" for an unlock, the step for a base upgrade, else the name.</summary>
    private static string ShortLabel(Perk perk)
    {
        if (perk.type == _PerkType.NewTower)
            return "解锁";
        var at = perk.name.IndexOf("强化 ", StringComparison.Ordinal);
        // The searched text is three characters long including its space, so +3 keeps just what
        // follows: a name ending in "强化 2" becomes "强化2".
        return at >= 0 ? "强化" + perk.name[(at + 3)..] : perk.name;
    }

    /// <summary>
    /// Both sets get identical geometry, so switching on the lit set covers the dim one exactly.
    /// </summary>
    private static void Segment(GameObject baseSet, GameObject litSet, Vector2 a, Vector2 b)
    {
        Line(baseSet, a, b, 3f, LineBase);
        Line(litSet, a, b, 3f, UIPalette.Star);
    }

    /// <summary>
    /// Draws the box spanning both points, so a and b must share an x or a y; a diagonal pair would
    /// fill a whole rectangle.
    /// </summary>
    private static void Line(GameObject parent, Vector2 a, Vector2 b, float width, Color color)
    {
        // Half the width is added on every side, so segments meeting at a corner overlap without a
        // notch. From (87, 99) to (87, 215) at width 3 the box starts at (85.5, 97.5) and measures
        // 3 by 119.
        var min = Vector2.Min(a, b) - new Vector2(width / 2, width / 2);
        var size = Vector2.Abs(b - a) + new Vector2(width, width);
        Image(parent, "Line", TopLeft, TopLeft, min, size, color);
    }
}

/*
 * Builds the full-screen layers: the pause menu, the game-over report and the menu scene's
 * completion notice. Each method makes a layer with a dark veil, centres a box on it, fills the
 * box and then adds the screen component. The pause and game-over components receive references to
 * the parts they change, while the completion component needs none because its texts are fixed.
 * Vertical positions in the game-over box are fitted to each other by hand, so moving one block
 * usually means moving the next.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;
using static Redoubt.Game.UI.UIKit;

namespace Redoubt.Game.Scenes;

public static partial class PlayUI
{
    /// <summary>
    /// Green marks the button that carries on, blue the ones that replay. The same values are
    /// written out separately for the spawn and upgrade buttons, so a change here does not reach
    /// those.
    /// </summary>
    private static readonly Color ResumeFace = new(0.16f, 0.36f, 0.24f, 0.95f);
    private static readonly Color ActionFace = new(0.16f, 0.3f, 0.5f, 0.95f);

    private static void BuildPauseScreen(GameObject canvas)
    {
        var screen = Layer(canvas, "UIPauseScreen");
        var veil = screen.AddComponent<Image>();
        veil.Color = new Color(0.04f, 0.05f, 0.08f, 0.55f);
        // The 5 is the number of buttons in the column below and has to change with it. Five
        // buttons of 56 with four gaps of 16 need 344 units, which fits the column's 360.
        var box = Panel(screen, "Box", Centre, Centre, Vector2.Zero, new Vector2(360, UIPauseScreen.BoxHeight(5)), UIPalette.Panel, radius: 12f);
        Label(box, "Title", TopCentre, TopCentre, new Vector2(0, 20), new Vector2(320, 44), "已暂停", 32f, UIPalette.Text);
        var column = Rect(box, "Buttons", TopCentre, TopCentre, new Vector2(0, 80), new Vector2(240, 360));
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var size = new Vector2(240, 56);
        var resume = Button(column, "ButtonResume", TopCentre, TopCentre, Vector2.Zero, size, "继续 (Esc)", 20f, ResumeFace);
        var retry = Button(column, "ButtonRetry", TopCentre, TopCentre, Vector2.Zero, size, "重试本波", 20f, ActionFace);
        var option = Button(column, "ButtonOption", TopCentre, TopCentre, Vector2.Zero, size, "设置", 20f);
        var restart = Button(column, "ButtonRestart", TopCentre, TopCentre, Vector2.Zero, size, "重新开始", 20f, ActionFace);
        var menu = Button(column, "ButtonMainMenu", TopCentre, TopCentre, Vector2.Zero, size, "主菜单", 20f);
        var p = screen.AddComponent<UIPauseScreen>();
        p.boxRectT = box.GetComponent<RectTransform>();
        p.buttonResume = new UIButton(resume);
        p.buttonRetry = new UIButton(retry);
        p.buttonOption = new UIButton(option);
        p.buttonRestart = new UIButton(restart);
        p.buttonMainMenu = new UIButton(menu);
    }

    private static void BuildGameOverScreen(GameObject canvas)
    {
        var screen = Layer(canvas, "UIGameOverScreen");
        var veil = screen.AddComponent<Image>();
        veil.Color = new Color(0.04f, 0.05f, 0.08f, 0.5f);
        var box = Panel(screen, "Box", Centre, Centre, Vector2.Zero, new Vector2(720, 520), UIPalette.Panel, radius: 12f);
        var msg = Label(box, "Message", TopCentre, TopCentre, new Vector2(0, 20), new Vector2(500, 48), "", 32f, UIPalette.Text);

        // Four stars in a bar that a rectangle uncovers 128 units at a time, then the fifth
        // and sixth stars beside it; the whole bar is drawn at half size.
        var rating = Rect(box, "Rating", TopCentre, TopCentre, new Vector2(0, 84), new Vector2(6 * UIGameOverScreen.StarWidth, UIGameOverScreen.StarWidth));
        // The scale halves what is drawn but not the layout numbers inside, so the stars are still
        // placed in whole StarWidth steps. A bar of 6 × 128 = 768 units shows 384 wide, and 64
        // high.
        rating.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var empty = Rect(rating, "Empty", TopLeft, TopLeft, Vector2.Zero, new Vector2(4 * UIGameOverScreen.StarWidth, UIGameOverScreen.StarWidth));
        // Starts with no size, so its mask hides all the gold stars until ratingRectT is given a
        // width and a height. At 2 × 128 = 256 wide it uncovers two. The top-left pivot keeps the
        // gold stars exactly over the hollow ones as it widens.
        var filled = Rect(rating, "Filled", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero);
        filled.AddComponent<RectMask>();
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector2(i * UIGameOverScreen.StarWidth, 0);
            var sz = new Vector2(UIGameOverScreen.StarWidth, UIGameOverScreen.StarWidth);
            Label(empty, "Star" + i, TopLeft, TopLeft, at, sz, "☆", 104f, UIPalette.TextSecondary);
            Label(filled, "Star" + i, TopLeft, TopLeft, at, sz, "★", 104f, UIPalette.Star);
        }

        // These two lie outside the mask and have no hollow star behind them, so they are switched
        // as whole objects. The names count from zero: the fifth star is rating4 and the sixth
        // rating5.
        var fifth = Label(rating, "Star4", TopLeft, TopLeft, new Vector2(4 * UIGameOverScreen.StarWidth, 0), new Vector2(UIGameOverScreen.StarWidth, UIGameOverScreen.StarWidth), "★", 104f, UIPalette.Star);
        var sixth = Label(rating, "Star5", TopLeft, TopLeft, new Vector2(5 * UIGameOverScreen.StarWidth, 0), new Vector2(UIGameOverScreen.StarWidth, UIGameOverScreen.StarWidth), "★", 104f, UIPalette.Star);

        // The endless score and wave occupy the same space as the stars, which run from 84 to 148,
        // so the two sets are not meant to be visible together.
        var score = Label(box, "EndlessScore", TopCentre, TopCentre, new Vector2(0, 84), new Vector2(400, 32), "", 24f, UIPalette.Star);
        score.RichText = true;
        var wave = Label(box, "EndlessWave", TopCentre, TopCentre, new Vector2(0, 120), new Vector2(400, 32), "", 24f, UIPalette.Text);
        wave.RichText = true;

        // The report: the towers' figures and the paths on the left, the gold over time on the right.
        var report = Rect(box, "Report", TopLeft, TopLeft, new Vector2(24, 168), new Vector2(672, 240));
        Label(report, "TowersTitle", TopLeft, TopLeft, Vector2.Zero, new Vector2(320, 24), "防御塔战绩", 18f, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        var towers = Label(report, "Towers", TopLeft, TopLeft, new Vector2(0, 28), new Vector2(330, 130), "", 15f, UIPalette.Text, TextAnchor.UpperLeft, shadow: false);
        var summary = Label(report, "Summary", TopLeft, TopLeft, new Vector2(0, 164), new Vector2(330, 72), "", 15f, UIPalette.Text, TextAnchor.UpperLeft, shadow: false);
        Label(report, "ChartTitle", TopLeft, TopLeft, new Vector2(352, 0), new Vector2(320, 24), "金币变化", 18f, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        var chart = Panel(report, "Chart", TopLeft, TopLeft, new Vector2(352, 28), new Vector2(320, 180), new Color(0.05f, 0.06f, 0.09f, 0.9f), radius: 6f, blocks: false);
        var chartMax = Label(report, "ChartMax", TopLeft, TopLeft, new Vector2(352, 212), new Vector2(160, 20), "", 13f, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        var chartTime = Label(report, "ChartTime", TopLeft, TopLeft, new Vector2(512, 212), new Vector2(160, 20), "", 13f, UIPalette.TextSecondary, TextAnchor.MiddleRight);
        // A column under each point fills the area below the line, so the chart reads as one shape.
        var points = new List<RectTransform>();
        // Bars and points are parallel lists of ChartPoints entries, where index i in both belongs
        // to the same sample. Bars are created first so that the dots draw over them.
        var bars = new List<RectTransform>();
        var fill = new Color(UIPalette.Gold.R, UIPalette.Gold.G, UIPalette.Gold.B, 0.3f);
        // The pivot is at the bottom centre, so a bar stands on its position and grows upwards;
        // with zero size it shows nothing until it is given one.
        for (var i = 0; i < UIGameOverScreen.ChartPoints; i++)
            bars.Add(Image(chart, "B" + i, TopLeft, BottomCentre, Vector2.Zero, Vector2.Zero, fill).RectTransform!);
        // A centre pivot puts the dot's middle on the plotted value, and a radius of 2.5 on a
        // 5-unit square makes it round.
        for (var i = 0; i < UIGameOverScreen.ChartPoints; i++)
            points.Add(Image(chart, "P" + i, TopLeft, Centre, Vector2.Zero, new Vector2(5, 5), UIPalette.Gold, 2.5f).RectTransform!);

        // Where a kept run went (or why it could not be kept), just above the buttons.
        var keepMessage = Label(box, "KeepMessage", BottomCentre, BottomCentre, new Vector2(0, -88), new Vector2(672, 24), "", 14f, UIPalette.TextSecondary, shadow: false);

        // Four buttons of 150 with three gaps of 16 take 648 of the 672 units, so a fifth needs
        // narrower buttons. The row spans 440 to 496 in the 520-high box, 8 below the keep
        // message, whose top at 408 meets the report's lower edge.
        var row = Rect(box, "Buttons", BottomCentre, BottomCentre, new Vector2(0, -24), new Vector2(672, 56));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var size = new Vector2(150, 56);
        var next = Button(row, "ButtonContinue", TopLeft, TopLeft, Vector2.Zero, size, UIGameOverScreen.NextLevelText, 20f, ResumeFace);
        var restart = Button(row, "ButtonRestart", TopLeft, TopLeft, Vector2.Zero, size, "重新开始", 20f, ActionFace);
        var menu = Button(row, "ButtonMainMenu", TopLeft, TopLeft, Vector2.Zero, size, "主菜单", 20f);
        var keep = Button(row, "ButtonKeep", TopLeft, TopLeft, Vector2.Zero, size, UIGameOverScreen.KeepText, 20f);

        var g = screen.AddComponent<UIGameOverScreen>();
        g.lbGameOverMsg = msg;
        g.ratingObj = rating;
        g.ratingRectT = filled.GetComponent<RectTransform>();
        g.rating4 = fifth.GameObject;
        g.rating5 = sixth.GameObject;
        g.lbEndlessScore = score;
        g.lbEndlessWave = wave;
        g.buttonContinue = new UIButton(next);
        g.buttonRestart = new UIButton(restart);
        g.buttonMainMenu = new UIButton(menu);
        g.buttonKeep = new UIButton(keep);
        g.lbKeepMessage = keepMessage;
        g.lbReportTowers = towers;
        g.lbReportSummary = summary;
        g.lbChartMax = chartMax;
        g.lbChartTime = chartTime;
        g.chartRectT = chart.GetComponent<RectTransform>();
        g.chartPoints = points;
        g.chartBars = bars;
    }

    /// <summary>
    /// The one-time completion screen for the menu scene: a thank-you over a veil, gone on the
    /// next key, click or two-finger touch.
    /// </summary>
    public static UICompletion BuildCompletion(GameObject canvas)
    {
        // The menu scene does not use the returned component; it opens the screen through the
        // static UICompletion.EnableShow, which it hooks up after this build.
        var screen = Layer(canvas, "UICompletion");
        var veil = screen.AddComponent<Image>();
        veil.Color = new Color(0.04f, 0.05f, 0.08f, 0.8f);
        var box = Panel(screen, "Box", Centre, Centre, Vector2.Zero, new Vector2(560, 240), UIPalette.Panel, radius: 12f);
        Label(box, "Title", TopCentre, TopCentre, new Vector2(0, 32), new Vector2(500, 48), "全部关卡已通关!", 32f, UIPalette.Star);
        Label(box, "Body", TopCentre, TopCentre, new Vector2(0, 100), new Vector2(500, 60), "感谢游玩。试试更高的难度或无尽模式吧。", 18f, UIPalette.Text);
        Label(box, "Hint", BottomCentre, BottomCentre, new Vector2(0, -24), new Vector2(500, 28), "按任意键继续", 14f, UIPalette.TextSecondary);
        return screen.AddComponent<UICompletion>();
    }
}

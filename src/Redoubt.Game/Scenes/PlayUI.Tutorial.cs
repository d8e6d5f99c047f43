using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.UI;
using static Redoubt.Game.UI.UIKit;

namespace Redoubt.Game.Scenes;

public static partial class PlayUI
{
    /// <summary>
    /// The five hint panels and the component that decides when they come up. The play scene
    /// makes it with <paramref name="isGameScene"/> set; the menu scene, for the upgrade hint, without.
    /// The words here are short stand-ins: a level's data gives its hints their own.
    /// </summary>
    public static UITutorial BuildTutorial(GameObject canvas, bool isGameScene)
    {
        var root = Layer(canvas, "UITutorial");
        var t = root.AddComponent<UITutorial>();
        t.isGameScene = isGameScene;
        t.tutPathing = Hint(root, "TutPathing", "敌人的路线", "在路线旁建造防御塔，挡住敌人。");
        t.tutSpawn = Hint(root, "TutSpawn", "召唤下一波", "点「刷兵」或按回车键召唤下一波敌人。");
        t.tutShield = Hint(root, "TutShield", "护盾", "蓝色护盾先挡住伤害，集中火力打穿它。");
        t.tutUpgrade = Hint(root, "TutUpgrade", "升级", "过关得到的星星可以在升级界面里强化防御塔、解锁新塔和技能。去看看吧！", withRsc: true);
        t.tutBlocks = Hint(root, "TutBlocks", "改变路线", "平台上的塔会改变敌人的路线。");
        t.tutBlocks.nextItem = Hint(root, "TutBlocks2", "路障", "用路障把敌人引上更长的路。");
        return t;
    }

    private static UITutorialPopup Hint(GameObject parent, string name, string title, string body, bool withRsc = false)
    {
        // A veil over the field keeps the click that closes the hint from reaching the map.
        var screen = Layer(parent, name);
        var veil = screen.AddComponent<Image>();
        veil.Color = new Color(0.04f, 0.05f, 0.08f, 0.35f);
        var box = Panel(screen, "Box", Centre, Centre, Vector2.Zero, new Vector2(480, 216), UIPalette.Panel, radius: 12f);
        Label(box, "Title", TopLeft, TopLeft, new Vector2(24, 16), new Vector2(432, 36), title, 24f, UIPalette.Ability, TextAnchor.MiddleLeft);
        var text = Label(box, "Body", TopLeft, TopLeft, new Vector2(24, 60), new Vector2(432, 96), body, 18f, UIPalette.Text, TextAnchor.UpperLeft, shadow: false);
        Label(box, "Hint", BottomRight, BottomRight, new Vector2(-24, -12), new Vector2(240, 24), "点击或按任意键继续", 14f, UIPalette.TextSecondary, TextAnchor.MiddleRight);
        var popup = screen.AddComponent<UITutorialPopup>();
        popup.lbBody = text;
        if (withRsc)
        {
            Label(box, "RscCaption", BottomLeft, BottomLeft, new Vector2(24, -12), new Vector2(90, 24), "现有星星:", 14f, UIPalette.Star, TextAnchor.MiddleLeft);
            popup.lbRsc = Label(box, "Rsc", BottomLeft, BottomLeft, new Vector2(116, -12), new Vector2(60, 24), "0", 18f, UIPalette.Star, TextAnchor.MiddleLeft);
        }

        return popup;
    }
}

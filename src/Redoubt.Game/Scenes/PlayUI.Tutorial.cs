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
    /// </summary>
    public static UITutorial BuildTutorial(GameObject canvas, bool isGameScene)
    {
        var root = Layer(canvas, "UITutorial");
        var t = root.AddComponent<UITutorial>();
        t.isGameScene = isGameScene;
        t.tutPathing = Hint(root, "TutPathing", "敌人的路线", "敌人沿着箭头走向你的基地，每有一个到达就会失去生命。在路线旁的格子上建造防御塔，别让他们通过！");
        t.tutSpawn = Hint(root, "TutSpawn", "召唤下一波", "准备好了就点「刷兵」或按回车键，提前召唤下一波敌人；不点的话，倒计时结束时它们也会自己出发。");
        t.tutShield = Hint(root, "TutShield", "护盾", "有些敌人带着蓝色护盾：护盾先挡住伤害，一段时间不受攻击还会恢复。集中火力，一口气打穿它！");
        t.tutUpgrade = Hint(root, "TutUpgrade", "升级", "过关得到的星星可以在升级界面里强化防御塔、解锁新塔和技能。去看看吧！", withRsc: true);
        t.tutBlocks = Hint(root, "TutBlocks", "改变路线", "敌人会绕开平台上的塔，走最短的路。塔可以改变他们的路线，但不能把路完全堵死。");
        t.tutBlocks.nextItem = Hint(root, "TutBlocks2", "路障", "路障便宜又不攻击：用它们把敌人引上更长的路，让你的塔多打几轮。");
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
        Label(box, "Body", TopLeft, TopLeft, new Vector2(24, 60), new Vector2(432, 96), body, 18f, UIPalette.Text, TextAnchor.UpperLeft, shadow: false);
        Label(box, "Hint", BottomRight, BottomRight, new Vector2(-24, -12), new Vector2(240, 24), "点击或按任意键继续", 14f, UIPalette.TextSecondary, TextAnchor.MiddleRight);
        var popup = screen.AddComponent<UITutorialPopup>();
        if (withRsc)
        {
            Label(box, "RscCaption", BottomLeft, BottomLeft, new Vector2(24, -12), new Vector2(90, 24), "现有星星:", 14f, UIPalette.Star, TextAnchor.MiddleLeft);
            popup.lbRsc = Label(box, "Rsc", BottomLeft, BottomLeft, new Vector2(116, -12), new Vector2(60, 24), "0", 18f, UIPalette.Star, TextAnchor.MiddleLeft);
        }

        return popup;
    }
}

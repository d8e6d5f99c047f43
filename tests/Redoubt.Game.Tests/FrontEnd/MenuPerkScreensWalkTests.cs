using Redoubt.Engine;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Tests.FrontEnd;

/// <summary>The level select's loadout, upgrade and perk buttons open their screens in the real menu, and each screen's way back returns there.</summary>
public sealed class MenuPerkScreensWalkTests
{
    [Fact]
    public void Each_button_opens_its_screen_by_a_click_and_back_returns_to_the_level_select()
    {
        using var w = new FrontEndWorld(levels: 2);
        var h = w.H;
        h.World.Scenes.LoadScene(MenuScene.SceneName);
        h.RunFrames(2);
        UILevelSelect.Show();
        var ls = UILevelSelect.instance!;
        w.RunUntil(() => FrontEndWorld.IsUp(ls), "the level select");

        // The loadout: back by its button.
        w.Click(ls.loadoutButton);
        w.RunUntil(() => FrontEndWorld.IsUp(UILoadout.instance), "the loadout");
        Assert.Equal(Redoubt.Game.Catalogues.TowerDB.GetList().Count, UILoadout.instance!.invItemList.Count);
        w.Click(UILoadout.instance.backButton);
        w.RunUntil(() => FrontEndWorld.IsUp(ls) && !UILoadout.IsOn(), "the level select after the loadout");

        // The upgrade screen: back by Esc, which backs out of that one screen only.
        w.Click(ls.upgradeButton);
        w.RunUntil(() => FrontEndWorld.IsUp(UIUpgrade.instance), "the upgrade screen");
        h.KeyDown(Key.Escape);
        h.RunFrame();
        h.KeyUp(Key.Escape);
        w.RunUntil(() => FrontEndWorld.IsUp(ls) && !UIUpgrade.IsOn(), "the level select after the upgrades");
        h.RunFrames(30);
        Assert.True(FrontEndWorld.IsUp(ls));

        // The perk tree: in the menu it does not hold time.
        w.Click(ls.perkButton);
        w.RunUntil(() => FrontEndWorld.IsUp(UIPerkScreen.instance), "the perk screen");
        Assert.False(TimeHold.IsHeld);
        w.Click(UIPerkScreen.instance!.buttonClose);
        w.RunUntil(() => FrontEndWorld.IsUp(ls) && !UIPerkScreen.IsOn(), "the level select after the perks");
    }
}

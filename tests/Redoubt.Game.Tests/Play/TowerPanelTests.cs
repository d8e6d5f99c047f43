/*
 * Exercises the panel of a built tower: what it shows, upgrading, selling, paid removal,
 * deselecting and the two-tap flow of touch mode. Most tests start with BuildFinished, which
 * builds through the menu and waits for construction to end, and then click the node again to open
 * the panel. Prices are read from the tower before the action and compared with the gold
 * afterwards. Where a test needs little money, it sets the resource list after building, because
 * the build itself has to be paid for.
 */
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Play;

/// <summary>Selecting a built tower, upgrading and selling it through its panel, by clicks and by keys 1 and 2.</summary>
public sealed class TowerPanelTests
{
    /// <summary>
    /// Builds the named tower on the first free node and returns once it is finished, so callers
    /// can upgrade or sell at once. The panel is not open on return; callers click the node
    /// themselves.
    /// </summary>
    private static (int Node, UnitTower Tower) BuildFinished(PlayDriver d, string prefab = "MG")
    {
        var node = d.FreeNode();
        d.ClickNode(node);
        d.Click(d.BuildButton(d.ButtonIndexOf(prefab)).rootObj!);
        var tower = d.TowerOn(node)!;
        d.H.RunUntil(() => !tower.InConstruction(), 2000);
        return (node, tower);
    }

    [Fact]
    public void Clicking_a_tower_opens_its_panel_with_name_level_and_prices()
    {
        using var d = new PlayDriver();
        var (node, tower) = BuildFinished(d);
        d.ClickNode(node);

        var panel = UITowerSelect.instance!;
        Assert.True(UITowerSelect.IsShowing());
        Assert.Same(tower, panel.sTower);
        Assert.Equal(tower.unitName, panel.lbTowerName!.Value);
        // The label counts from one while tower.level counts from zero, so a freshly built tower
        // reads "lvl.1".
        Assert.Equal("lvl.1", panel.lbTowerLevel!.GetVisibleText());
        // Prices are compared as whole numbers in the invariant culture, so the machine's locale
        // can't change the expected text.
        Assert.Contains(tower.GetUpgradeCost(0)[0].ToString("F0", System.Globalization.CultureInfo.InvariantCulture), panel.buttonUpgrade.lbMain!.Value);
        Assert.Contains(tower.GetSellValue()[0].ToString("F0", System.Globalization.CultureInfo.InvariantCulture), panel.buttonSell.lbMain!.Value);
        Assert.Same(tower, SelectControl.GetSelectedUnit());
        Assert.False(UIBuildButton.IsShowing());
    }

    [Fact]
    public void The_panel_shows_the_towers_icon_and_draws_it_again_only_for_a_new_level()
    {
        using var d = new PlayDriver();
        var (node, tower) = BuildFinished(d);
        d.ClickNode(node);
        var panel = UITowerSelect.instance!;
        var first = Icons(panel.iconObj!);
        Assert.NotEmpty(first);

        // Shown again for the same tower at the same level: the same elements.
        d.ClickNode(node);
        d.ClickNode(node);
        Assert.True(UITowerSelect.IsShowing());
        Assert.Equal(first, Icons(panel.iconObj!));

        d.Key(Key.Alpha1);
        d.H.RunUntil(() => !tower.InConstruction(), 2000);
        // An upgrade closes the panel, so the tower has to be clicked again before its new icon
        // can be read.
        d.ClickNode(node);
        Assert.Equal(1, tower.level);
        var upgraded = Icons(panel.iconObj!);
        Assert.NotEmpty(upgraded);
        // Passes when no element of the new icon was part of the old one, which shows the icon was
        // rebuilt rather than added to.
        Assert.DoesNotContain(upgraded, first.Contains);
    }

    /// <summary>
    /// Collects the direct children of the host that are switched on and whose names start with
    /// "Icon". Elements that are switched off are left out, so an old icon that is merely hidden
    /// does not count.
    /// </summary>
    private static List<GameObject> Icons(GameObject host)
    {
        var list = new List<GameObject>();
        for (var i = 0; i < host.Transform.ChildCount; i++)
        {
            var child = host.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && child.Name.StartsWith("Icon", StringComparison.Ordinal))
                list.Add(child);
        }

        return list;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Upgrade_through_the_panel_pays_and_raises_the_level(bool byKey)
    {
        using var d = new PlayDriver();
        var (node, tower) = BuildFinished(d);
        d.ClickNode(node);
        // Read before upgrading, because once the level rises the same call would be asked about
        // the next step.
        var cost = (int)tower.GetUpgradeCost(0)[0];
        var gold = d.Gold;

        if (byKey)
            d.Key(Key.Alpha1);
        else
            d.Click(UITowerSelect.instance!.buttonUpgrade.rootObj!);

        // Payment happens at the press, before construction ends; the level rises when the work is
        // done, hence the wait that follows.
        Assert.Equal(gold - cost, d.Gold);
        d.H.RunUntil(() => !tower.InConstruction(), 2000);
        Assert.Equal(1, tower.level);
        Assert.False(UITowerSelect.IsShowing());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sell_through_the_panel_refunds_and_frees_the_node(bool byKey)
    {
        using var d = new PlayDriver();
        var (node, tower) = BuildFinished(d);
        d.ClickNode(node);
        var refund = (int)tower.GetSellValue()[0];
        var gold = d.Gold;

        if (byKey)
            d.Key(Key.Alpha2);
        else
            d.Click(UITowerSelect.instance!.buttonSell.rootObj!);

        // The tower counts as sold straight away, but its node is freed later. The refund is
        // therefore checked after the node has emptied.
        Assert.True(tower.Sold());
        d.H.RunUntil(() => d.TowerOn(node) is null, 2000);
        Assert.Equal(gold + refund, d.Gold);
        Assert.False(UITowerSelect.IsShowing());
    }

    [Fact]
    public void An_upgrade_without_the_money_says_Insufficient_Resources_and_keeps_everything()
    {
        using var d = new PlayDriver();
        var (node, tower) = BuildFinished(d);
        RscManager.SetRscList(new List<int> { 1, 0 });
        d.ClickNode(node);
        d.Click(UITowerSelect.instance!.buttonUpgrade.rootObj!);

        Assert.Equal(0, tower.level);
        Assert.False(tower.InConstruction());
        Assert.Equal(1, d.Gold);
        // The refusal is reported twice in different words: the on-screen message is English, the
        // log line Chinese.
        Assert.Contains("Insufficient Resources", d.Messages());
        Assert.Contains(d.H.LogCapture.Lines, l => l.Message == "资源不足");
        Assert.True(UITowerSelect.IsShowing());
    }

    [Fact]
    public void A_wall_whose_removal_costs_shows_remove_and_without_the_money_stays()
    {
        using var d = new PlayDriver();
        var (node, tower) = BuildFinished(d, "Barricade");

        // A wall of this level is set to cost 5 to take away.
        tower.statsList[0].sellValue = new List<float> { -5, 0 };
        d.ClickNode(node);
        var panel = UITowerSelect.instance!;
        Assert.Equal("拆除 5", panel.buttonRemove.lbMain!.Value);
        Assert.True(panel.buttonRemove.rootObj!.ActiveSelf);
        Assert.False(panel.buttonSell.rootObj!.ActiveSelf);
        Assert.Equal("", panel.lbTowerLevel!.Value);

        // Tries both sides of the price: 4 is refused and leaves the tower and the gold alone,
        // while exactly 5 is enough. The panel stays open after the refusal, so the second click
        // needs no new selection.
        RscManager.SetRscList(new List<int> { 4, 0 });
        d.Click(panel.buttonRemove.rootObj!);
        Assert.False(tower.Sold());
        Assert.Equal(4, d.Gold);
        Assert.Contains("Insufficient Resources", d.Messages());

        RscManager.SetRscList(new List<int> { 5, 0 });
        d.Click(panel.buttonRemove.rootObj!);
        Assert.True(tower.Sold());
    }

    [Fact]
    public void Clicking_empty_ground_closes_the_panel_and_clears_the_selection()
    {
        using var d = new PlayDriver();
        var (node, _) = BuildFinished(d);
        d.ClickNode(node);
        Assert.True(UITowerSelect.IsShowing());
        d.Click(new System.Numerics.Vector2(200, 200));
        // Gives the panel time to close before it is checked.
        d.H.RunFrames(20);
        Assert.False(UITowerSelect.IsShowing());
        Assert.Null(SelectControl.GetSelectedUnit());
    }

    [Fact]
    public void In_touch_mode_on_a_phone_upgrade_then_sell_leaves_only_the_sell_mark_and_a_second_sell_sells()
    {
        using var d = new PlayDriver(mobile: true, touchMode: true);
        var node = d.FreeNode();
        d.ClickNode(node);
        // In touch mode the first tap marks the button and shows the confirm hint without
        // building; the second tap on the same button builds.
        d.Click(d.BuildButton(0).rootObj!);
        Assert.Null(d.TowerOn(node));
        Assert.True(UIBuildButton.instance!.tapToConfirmObj!.ActiveSelf);
        d.Click(d.BuildButton(0).rootObj!);
        var tower = d.TowerOn(node)!;
        d.H.RunUntil(() => !tower.InConstruction(), 2000);

        d.ClickNode(node);
        var panel = UITowerSelect.instance!;
        d.Click(panel.buttonUpgrade.rootObj!);
        Assert.True(panel.upgradeSelected);
        Assert.True(panel.tooltipObj!.ActiveSelf);
        // Tapping another button moves the mark instead of confirming: the upgrade mark and its
        // tooltip go, and the tower stays until sell is tapped again.
        d.Click(panel.buttonSell.rootObj!);
        Assert.False(panel.upgradeSelected);
        Assert.True(panel.sellSelected);
        Assert.False(panel.tooltipObj.ActiveSelf);
        Assert.False(tower.Sold());
        d.Click(panel.buttonSell.rootObj!);
        Assert.True(tower.Sold());
    }
}

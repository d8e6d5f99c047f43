/*
 * Drives building through the play scene with a PlayDriver's clicks, keys and pointer moves, then
 * reads the outcome from the game's static managers and UI singletons. The tests that use a driver
 * share one order: FreeNode picks a node, ClickNode opens the build menu on it, and the test then
 * measures, hovers or presses a button found by its current screen centre. Gold or forbidden
 * towers are set before the node is clicked. The last two tests build no scene and call GetPiePos
 * and ChangeText directly with worked values.
 */
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Play;

/// <summary>Building by pointing at a node and pressing a build button, with the row and the pie menu, by input alone.</summary>
public sealed class PointAndBuildTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicking_a_node_then_a_build_button_builds_there_and_pays(bool pie)
    {
        using var d = new PlayDriver(new PlayUI.Options { usePieMenuForBuild = pie });
        var node = d.FreeNode();
        var gold = d.Gold;

        d.ClickNode(node);
        Assert.True(UIBuildButton.IsShowing());
        var b = d.BuildButton(0);
        // Slot 0 of a cost list is the one PlayDriver.Gold reads from the resource list, so the
        // two can be subtracted.
        var cost = (int)UIBuildButton.instance!.buildableList[0].GetCost(-1)[0];

        d.Click(b.rootObj!);

        var tower = d.TowerOn(node);
        Assert.NotNull(tower);
        Assert.Equal(UIBuildButton.instance.buildableList[0].prefabID, tower!.prefabID);
        Assert.Equal(gold - cost, d.Gold);
        Assert.False(UIBuildButton.IsShowing());
        Assert.Single(TowerManager.GetActiveTowerList());
    }

    [Fact]
    public void The_pie_puts_each_offered_button_around_the_node_and_follows_it_on_screen()
    {
        using var d = new PlayDriver(new PlayUI.Options { usePieMenuForBuild = true });
        var node = d.FreeNode();
        d.ClickNode(node);
        var centre = d.Screen(d.Field.GetNode(node)!.pos);
        var n = UIBuildButton.instance!.buildButtons.Count;
        var scale = 1366f / d.H.World.Input.ScreenWidth;
        // The ring grows with the number of buttons and is converted from canvas units to pixels.
        // Four buttons give 4 × 0.35 × 70 = 98 units; on a screen 683 pixels wide the scale is 2,
        // so they sit 49 pixels out.
        var radius = n * 0.35f * 70f / scale;
        for (var i = 0; i < n; i++)
        {
            var c = PlayDriver.Centre(d.BuildButton(i).rootObj!);
            Assert.InRange(System.Numerics.Vector2.Distance(c, centre), radius - 1f, radius + 1f);
        }

        // The first button sits 60 degrees round from straight below (counter-clockwise on screen).
        var first = PlayDriver.Centre(d.BuildButton(0).rootObj!) - centre;
        Assert.True(first.X > 0 && first.Y > 0, $"first button at {first}");
    }

    [Fact]
    public void Too_little_resource_says_so_and_spends_nothing()
    {
        using var d = new PlayDriver();
        // Gold is the first entry. It is set after the scene has started, so the level's own
        // starting amount is overwritten.
        RscManager.SetRscList(new List<int> { 10, 0 });
        var node = d.FreeNode();
        d.ClickNode(node);
        d.Click(d.BuildButton(0).rootObj!);

        Assert.Null(d.TowerOn(node));
        Assert.Equal(10, d.Gold);
        Assert.Contains("资源不足", d.Messages());
        Assert.True(UIBuildButton.IsShowing());
    }

    [Fact]
    public void A_node_that_takes_no_tower_says_so_and_still_opens_with_every_button_off()
    {
        using var d = new PlayDriver();
        // With every prefab forbidden, no node offers the full list, so FreeNode would skip them
        // all and throw; anyOffer lifts that test.
        foreach (var t in TowerManager.GetBuildableList())
            d.Field.unavailablePrefabIDList.Add(t.prefabID);
        var node = d.FreeNode(0, anyOffer: true);
        d.ClickNode(node);

        Assert.Contains("无法在此建造", d.Messages());
        Assert.True(UIBuildButton.IsShowing());
        foreach (var b in UIBuildButton.instance!.buildButtons)
            Assert.False(b.button!.Interactable);
        // The gold is noted after the menu opens, and both ways of building are tried, so neither
        // the click nor the key may get past a switched-off button.
        var gold = d.Gold;
        d.Click(d.BuildButton(0).rootObj!);
        d.Key(Redoubt.Engine.Key.Alpha2);
        Assert.Null(d.TowerOn(node));
        Assert.Equal(gold, d.Gold);
    }

    [Fact]
    public void Hovering_a_build_button_previews_the_route_and_its_change_in_length()
    {
        using var d = new PlayDriver();
        var node = d.FreeNode();
        d.ClickNode(node);
        var idx = d.ButtonIndexOf("Barricade");
        d.Move(PlayDriver.Centre(d.BuildButton(idx).rootObj!));

        Assert.True(RoutePreview.IsShowing());
        var p = RoutePreview.instance!;
        Assert.True(p.label!.GameObject.ActiveSelf);
        // The minus here is the typographic sign U+2212, not the hyphen, so parsing this label as
        // a number would need a conversion first.
        Assert.Matches(@"^[+−]\d+\.\d$", p.label.Value);
        Assert.Equal(RoutePreview.ChangeText(p.lengthChange), p.label.Value);

        // Moves the pointer off the button; the preview has to go away without a click.
        d.Move(new System.Numerics.Vector2(5, 400));
        Assert.False(RoutePreview.IsShowing());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Pie_positions_sit_around_the_centre_given_once_in_canvas_units(int n)
    {
        // On a screen twice the reference width the centre is already in canvas units: no second scaling.
        var centre = new System.Numerics.Vector2(400, 300);
        var result = new List<System.Numerics.Vector2>();
        UIBuildButton.GetPiePos(n, centre, 120f, 70f, result);
        Assert.Equal(n, result.Count);
        // One and two buttons use fixed offsets instead of the circle: around (400, 300) one lands
        // at (400, 250), and two at (450, 290) and (350, 290). Three fall through to the distance
        // check.
        var expected = n switch
        {
            1 => new[] { centre + new System.Numerics.Vector2(0, -50) },
            2 => new[] { centre + new System.Numerics.Vector2(50, -10), centre + new System.Numerics.Vector2(-50, -10) },
            _ => null,
        };
        if (expected is not null)
        {
            Assert.Equal(expected, result);
            return;
        }

        // Three on a circle of 3 × 0.35 × 70, from 60° round from below, 120° apart.
        foreach (var p in result)
            Assert.Equal(73.5f, System.Numerics.Vector2.Distance(p, centre), 2);
        Assert.True(result[0].X > centre.X && result[0].Y > centre.Y);
        Assert.True(result[1].Y < centre.Y && MathF.Abs(result[1].X - centre.X) < 0.01f);
    }

    /// <summary>
    /// Rounding comes before the sign: −0.04 rounds to zero and reads "+0.0", not a negative zero,
    /// while 3.46 rounds up to "+3.5".
    /// </summary>
    [Theory]
    [InlineData(3.46f, "+3.5")]
    [InlineData(-1f, "−1.0")]
    [InlineData(0f, "+0.0")]
    [InlineData(-0.04f, "+0.0")]
    public void Route_changes_read_with_a_sign_and_one_decimal(float change, string text) =>
        Assert.Equal(text, RoutePreview.ChangeText(change));
}

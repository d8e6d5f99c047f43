/*
 * Plays drag-and-drop building with the pointer, from a press on a build button to a release over
 * the field. Drag does the whole gesture and lets the game settle, after which the tests look at
 * the towers, the gold and the tower being dragged. The build buttons are up from the start in
 * this mode, so no node has to be clicked first.
 */
using System.Numerics;
using Redoubt.Game.Building;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Play;

/// <summary>Drag-and-drop building: press a build button, drag onto a node, let go.</summary>
public sealed class DragAndDropBuildTests
{
    /// <summary>
    /// Shared by the tests here; readonly guards only the reference, so a setting changed on the
    /// object would carry over to later tests.
    /// </summary>
    private static readonly PlayUI.Options Dnd = new() { buildMode = UIControl._BuildMode.DragNDrop };

    private static void Drag(PlayDriver d, Vector2 from, Vector2 to)
    {
        d.H.Pointer.Move(from.X, from.Y);
        d.H.Pointer.Press();
        d.H.RunFrame();
        // Twenty steps with a frame each, so the game sees a moving pointer and not a jump: i = 1
        // is 5% of the way, i = 20 exactly the target.
        for (var i = 1; i <= 20; i++)
        {
            var p = Vector2.Lerp(from, to, i / 20f);
            d.H.Pointer.Move(p.X, p.Y);
            d.H.RunFrame();
        }

        d.H.Pointer.Release();
        d.H.RunFrame();
        d.H.RunFrames(15);
    }

    [Fact]
    public void The_buttons_stay_up_and_dragging_one_onto_a_node_builds_there()
    {
        using var d = new PlayDriver(Dnd);
        Assert.True(UIBuildButton.IsShowing());
        var node = d.FreeNode();
        var gold = d.Gold;
        var cost = (int)UIBuildButton.instance!.buildableList[0].GetCost(-1)[0];

        Drag(d, PlayDriver.Centre(d.BuildButton(0).rootObj!), d.Screen(d.Field.GetNode(node)!.pos));

        Assert.NotNull(d.TowerOn(node));
        Assert.Equal(gold - cost, d.Gold);
        Assert.False(TowerManager.InDragNDropPhase());
        Assert.True(UIBuildButton.IsShowing());
    }

    [Fact]
    public void Dropping_off_the_field_builds_nothing_and_spends_nothing()
    {
        using var d = new PlayDriver(Dnd);
        var gold = d.Gold;
        Drag(d, PlayDriver.Centre(d.BuildButton(0).rootObj!), new Vector2(30, 380));

        Assert.Equal(gold, d.Gold);
        Assert.Empty(TowerManager.GetActiveTowerList());
        // A drag that ends without a build must not leave its tower hanging on the pointer.
        Assert.Null(TowerManager.GetDragNDropTower());
    }

    [Fact]
    public void A_press_on_empty_ground_in_drag_mode_leaves_the_buttons_on_screen()
    {
        using var d = new PlayDriver(Dnd);
        d.ClickNode(d.FreeNode());
        Assert.True(UIBuildButton.IsShowing());
        Assert.Empty(TowerManager.GetActiveTowerList());
    }

    [Fact]
    public void With_a_tower_panel_open_key_1_upgrades_and_starts_no_drag()
    {
        using var d = new PlayDriver(Dnd);
        var node = d.FreeNode();
        Drag(d, PlayDriver.Centre(d.BuildButton(0).rootObj!), d.Screen(d.Field.GetNode(node)!.pos));
        var tower = d.TowerOn(node)!;
        // Construction has to be over first, or the InConstruction check at the end would pass on
        // the first build instead of the upgrade.
        d.H.RunUntil(() => tower.constructState == Redoubt.Game.Units.UnitTower._ConstructState.None, 3000);
        d.H.RunFrames(20);
        d.ClickNode(node);
        Assert.True(UITowerSelect.IsShowing());
        d.Key(Redoubt.Engine.Key.Alpha1);
        Assert.Null(TowerManager.GetDragNDropTower());
        Assert.True(tower.InConstruction(), "the upgrade started");
    }
}

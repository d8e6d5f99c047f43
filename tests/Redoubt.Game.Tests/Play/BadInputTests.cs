/*
 * Drives the play screen through PlayDriver with misplaced, repeated or badly timed input, then
 * checks the active towers, the gold and the build panel. Each test owns its driver and disposes
 * it at the end. Where a build needs a node, the test picks a free one and usually clicks it to
 * open the panel, whose buttons, keys or direct TowerManager calls then do the building. Frames
 * have to run between steps wherever the game must take in a press or a release before the next
 * one.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Scenes;
using Redoubt.Game.UI;

namespace Redoubt.Game.Tests.Play;

/// <summary>Clumsy or hostile input: nothing is built twice, nothing is paid without a build, nothing throws.</summary>
public sealed class BadInputTests
{
    /// <summary>
    /// The points cover negative coordinates, spots near the edges, one far to the right and a NaN.
    /// NaN fails every ordered comparison, so a bounds test written as x &lt; 0 || x &gt; width
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(-50f, -50f)]
    [InlineData(2f, 760f)]
    [InlineData(1365f, 767f)]
    [InlineData(5000f, 300f)]
    [InlineData(float.NaN, 100f)]
    public void Clicks_outside_the_field_build_nothing(float x, float y)
    {
        using var d = new PlayDriver();
        var gold = d.Gold;
        d.Click(new Vector2(x, y));
        // The key comes between the clicks because it would build at once if the first click had
        // opened a panel.
        d.Key(Key.Alpha1);
        d.Click(new Vector2(x, y));
        Assert.Empty(TowerManager.GetActiveTowerList());
        Assert.Equal(gold, d.Gold);
        Assert.False(UIBuildButton.IsShowing());
    }

    [Fact]
    public void A_pie_button_over_another_node_builds_at_the_chosen_node_only()
    {
        using var d = new PlayDriver(new PlayUI.Options { usePieMenuForBuild = true });
        var node = d.FreeNode();
        d.ClickNode(node);
        var button = d.BuildButton(0).rootObj!;
        // Looked up before the click, while no tower has been built yet.
        var under = TowerManager.GetSelectInfo(PlayDriver.Centre(button), -1, 1f);

        d.Click(button);

        Assert.NotNull(d.TowerOn(node));
        Assert.Single(TowerManager.GetActiveTowerList());
        // Matters only when the button happens to cover a second valid node; otherwise the
        // single-tower check above has to do.
        if (under.HasValidPoint() && under.nodeID != node)
            Assert.Null(d.TowerOn(under.nodeID));
    }

    [Fact]
    public void A_double_click_on_a_build_button_builds_once_and_pays_once()
    {
        using var d = new PlayDriver();
        var node = d.FreeNode();
        d.ClickNode(node);
        var gold = d.Gold;
        var cost = (int)UIBuildButton.instance!.buildableList[0].GetCost(-1)[0];
        // Taken while the button is still up, because the second press must land on the same pixel
        // after the build.
        var at = PlayDriver.Centre(d.BuildButton(0).rootObj!);

        // Two presses in two frames, the second where the panel was.
        d.H.Pointer.Move(at.X, at.Y);
        // Press and release get a frame each, so the game sees the button down in one frame and up
        // in the next.
        d.H.Pointer.Press();
        d.H.RunFrame();
        d.H.Pointer.Release();
        d.H.RunFrame();
        d.H.Pointer.Press();
        d.H.RunFrame();
        d.H.Pointer.Release();
        d.H.RunFrames(3);

        Assert.Single(TowerManager.GetActiveTowerList());
        // Checked apart from the tower count: a second payment without a second tower would leave
        // gold - 2 * cost.
        Assert.Equal(gold - cost, d.Gold);
    }

    [Fact]
    public void The_press_that_opens_the_panel_cannot_also_build()
    {
        using var d = new PlayDriver();
        var node = d.FreeNode();
        var at = d.Screen(d.Field.GetNode(node)!.pos);
        d.H.Pointer.Move(at.X, at.Y);
        d.H.Pointer.Press();
        d.H.RunFrame();
        // The press has had its frame but not its release, so this call acts as that same press
        // reaching the newly opened button.
        UIBuildButton.instance!.OnBuildButton(0);
        d.H.Pointer.Release();
        d.H.RunFrame();
        Assert.Null(d.TowerOn(node));
    }

    [Fact]
    public void Two_builds_aimed_at_one_node_in_one_frame_build_once()
    {
        using var d = new PlayDriver();
        var node = d.FreeNode();
        d.ClickNode(node);
        var gold = d.Gold;
        var info = UIBuildButton.instance!.sInfo!;
        var prefab = UIBuildButton.instance.buildableList[0];
        // No frame runs between the two calls, so the second must be turned down by state the
        // first one changed immediately, not by a later update.
        TowerManager.BuildTower(prefab, info.platform, info.nodeID, true);
        TowerManager.BuildTower(prefab, info.platform, info.nodeID, true);
        Assert.Single(TowerManager.GetActiveTowerList());
        Assert.Equal(gold - (int)prefab.GetCost(-1)[0], d.Gold);
    }

    [Fact]
    public void Clicks_during_a_scene_change_neither_throw_nor_build()
    {
        using var d = new PlayDriver();
        var node = d.FreeNode();
        d.ClickNode(node);
        var at = PlayDriver.Centre(d.BuildButton(0).rootObj!);
        GameControl.RestartLevel();
        // The position belongs to a button of the level being left, and this click arrives while
        // the restart is under way.
        d.Click(at);
        d.Key(Key.Alpha1);
        d.H.RunFrames(20);
        d.Click(at);
        d.Key(Key.Alpha1);
        Assert.Empty(TowerManager.GetActiveTowerList());
        // A build paid for after the restart would leave less than the 300 expected here.
        Assert.Equal(300, d.Gold);
        Assert.False(UIBuildButton.IsShowing());
    }

    [Fact]
    public void Keys_held_across_a_pause_act_once_at_most()
    {
        using var d = new PlayDriver();
        var node = d.FreeNode();
        d.ClickNode(node);
        d.Key(Key.Escape);

        // Pressed while paused and held until after play resumes.
        d.H.KeyDown(Key.Alpha1);
        d.H.KeyDown(Key.Space);
        d.H.RunFrames(5);
        Assert.Empty(TowerManager.GetActiveTowerList());
        d.Key(Key.Escape);
        d.H.RunFrames(5);
        d.H.KeyUp(Key.Alpha1);
        d.H.KeyUp(Key.Space);
        d.H.RunFrames(5);

        // Neither key acted: Space pressed while paused is not fast-forward after it.
        Assert.Empty(TowerManager.GetActiveTowerList());
        Assert.Equal(1f, Time.TimeScale);
        // A fresh press does build, which proves that the node was still selected and that only
        // the held key was ignored.
        d.Key(Key.Alpha1);
        Assert.Single(TowerManager.GetActiveTowerList());
    }

    [Fact]
    public void A_paying_build_that_would_trap_the_creeps_is_refused_and_costs_nothing()
    {
        using var d = new PlayDriver();
        // Plenty of the first resource, so a refusal can't come from an empty purse.
        RscManager.SetRscList(new List<int> { 100000, 0 });
        var wall = UIBuildButton.instance!.buildableList[d.ButtonIndexOf("Barricade")];
        var refused = 0;
        foreach (var n in d.Field.GetNodeGraph()!)
        {
            if (n.GetTower() is not null || n.IsBlockedForTower())
                continue;
            var before = d.Gold;
            // Asked before the build, since a wall that goes up changes the answer for this node
            // and perhaps for others.
            var trap = !d.Field.CheckForNode(n.ID);
            var t = TowerManager.BuildTower(wall, d.Field, n.ID, true);
            if (trap)
            {
                Assert.Null(t);
                Assert.Equal(before, d.Gold);
                refused++;
            }

            // Lets the game take in the new wall before the next node is judged.
            d.H.RunFrames(2);
        }

        // Without at least one refusal the asserts inside the loop would never have run and the
        // test would prove nothing.
        Assert.True(refused > 0, "walls never came to close the way");
        foreach (var p in Redoubt.Game.Paths.Path.GetAllStartingPath())
            Assert.True(p.hasValidDestination);
    }
}

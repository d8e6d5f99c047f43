/*
 * Exercises tower building through the static TowerManager calls: which catalogue towers are
 * offered, what a build costs, when it is refused, how platforms are formatted, which towers a
 * range query finds and how previews appear. Each test makes its own TowerWorld and disposes it at
 * the end. Templates, and the loadout where one is used, are set up before Start, because the
 * buildable list and the parallel list of previews are read straight after it. Builds then go to a
 * numbered platform node, and the tests compare the purse, the node, the log and the popups to see
 * what a call did or left alone.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Progress;
using Redoubt.Game.Tests.Towers;
using Redoubt.Game.Units;
using Kind = Redoubt.Game.Units.UnitTower._TowerType;

namespace Redoubt.Game.Tests.Building;

public class BuildingTests
{
    [Fact]
    public void Without_the_level_select_every_catalogue_tower_is_buildable_each_with_a_hidden_preview()
    {
        using var w = new TowerWorld();
        var a = w.AddToCatalogue(TowerWorld.Template("A", Kind.Turret, 10));
        var b = w.AddToCatalogue(TowerWorld.Template("B", Kind.Mine, 11));
        var m = w.Start();

        // Sequence equality checks order as well as membership, so the buildable list has to
        // follow the catalogue.
        Assert.Equal(new[] { a, b }, TowerManager.GetBuildableList());
        Assert.Equal(2, m.sampleList.Count);
        for (var i = 0; i < 2; i++)
        {
            // Previews run parallel to the buildable list: sample i is the hidden copy of entry i,
            // matched by prefabID.
            var s = m.sampleList[i];
            Assert.True(s.isPreview);
            Assert.False(s.GameObject.ActiveSelf);
            Assert.Equal(Vornel.GetLayerTerrain(), s.GameObject.Layer);
            Assert.Equal(TowerManager.GetBuildableList()[i].prefabID, s.prefabID);
            Assert.True(s.Transform.IsChildOf(m.Transform));
        }
    }

    [Fact]
    public void After_the_level_select_the_loadout_decides_in_its_order_and_entries_outside_the_catalogue_are_left_out()
    {
        using var w = new TowerWorld();
        var a = w.AddToCatalogue(TowerWorld.Template("A", Kind.Turret, 10));
        var b = w.AddToCatalogue(TowerWorld.Template("B", Kind.Turret, 11));
        var c = w.AddToCatalogue(TowerWorld.Template("C", Kind.Turret, 12));
        TowerManager.forceEnableAll = false;
        // The numbers are catalogue indexes in the player's order. With three towers, 2 gives C, 7
        // lies outside and is dropped, and 0 gives A, so the result is C, A. The warning names the
        // dropped one by its zero-based place in the loadout, entry 1.
        ProgressManager.SetLoadoutList(new List<int> { 2, 7, 0 });
        var m = w.Start();

        Assert.Equal(new[] { c, a }, TowerManager.GetBuildableList());
        Assert.Equal(2, m.sampleList.Count);
        Assert.True(w.Harness.LogCapture.Contains("Loadout entry 1 names tower 7", LogLevel.Warning));
    }

    [Fact]
    public void A_template_without_stats_is_not_offered_and_cannot_be_built()
    {
        using var w = new TowerWorld();
        var broken = w.AddToCatalogue(TowerWorld.Template("Broken", Kind.Turret, 10));
        // Cleared before Start, so the template already has no stats when the manager decides what
        // to offer.
        broken.statsList.Clear();
        var ok = w.AddToCatalogue(TowerWorld.Template("Fine", Kind.Turret, 11));
        w.Start();
        Assert.Equal(new[] { ok }, TowerManager.GetBuildableList());

        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        // Passes the template straight to BuildTower, past the buildable list, so the build itself
        // has to refuse it. Node 4 is the centre of a 3 by 3 platform, whose nodes run from 0 to
        // 8.
        Assert.Null(TowerManager.BuildTower(broken, plat, 4, true));
        Assert.Equal(new List<int> { 1000, 100 }, w.Resources);
        Assert.Null(plat.GetNode(4)!.GetTower());
        Assert.True(w.Harness.LogCapture.Contains("'Broken' has no stats", LogLevel.Warning));
        Assert.Empty(broken.statsList); // the template itself is left as the designer made it
    }

    [Fact]
    public void A_paid_build_spends_the_cost_and_stands_the_tower_upright_on_the_node()
    {
        using var w = new TowerWorld();
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 120, 30 }));
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3, 1f);
        var t = TowerManager.BuildTower(gun, plat, 4, true)!;
        // The cost {120, 30} comes off the starting {1000, 100}, one resource at a time, leaving
        // {880, 70}.
        Assert.Equal(new List<int> { 880, 70 }, w.Resources);
        Assert.Same(t, plat.GetNode(4)!.GetTower());
        Assert.Equal(plat.GetNode(4)!.pos, t.GetPos());
        // The up vector is compared within a tolerance because it comes out of a float rotation;
        // the position must match the node exactly.
        Assert.True(Vector3.Distance(Vector3.UnitY, t.Transform.Up) < 1e-4f);
        Assert.True(w.Harness.LogCapture.Contains("BuildTower  Gun", LogLevel.Info));
        Assert.Equal(0, t.instanceID);
        Assert.False(t.isPreview);
    }

    [Fact]
    public void A_build_without_enough_resources_is_refused_and_spends_nothing()
    {
        using var w = new TowerWorld(gold: 50);
        // Only the first resource falls short, 50 against 120, while the second costs nothing. The
        // unchanged purse below also rules out a partial payment.
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 120, 0 }));
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        Assert.Null(TowerManager.BuildTower(gun, plat, 4, true));
        Assert.Equal(new List<int> { 50, 100 }, w.Resources);
        Assert.Null(plat.GetNode(4)!.GetTower());
        // The log is matched by this literal text, so rewording the manager's message means
        // changing it here too.
        Assert.True(w.Harness.LogCapture.Contains("资源不足", LogLevel.Info));
    }

    [Fact]
    public void A_second_build_on_a_node_taken_in_the_same_frame_is_refused_before_the_node_is_touched()
    {
        using var w = new TowerWorld();
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 100, 0 }));
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        var first = TowerManager.BuildTower(gun, plat, 4, true);
        // No step runs between the two calls, so both fall in one frame. The 900 left would pay
        // for a second gun, which means the refusal can only come from the node being taken.
        var second = TowerManager.BuildTower(gun, plat, 4, true);

        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Same(first, plat.GetNode(4)!.GetTower());
        Assert.Equal(new List<int> { 900, 100 }, w.Resources);
        Assert.Single(TowerManager.GetActiveTowerList());
        // The occupied warning must be absent: the manager has to turn the build down with its own
        // popup before any code that would log that warning is reached.
        Assert.False(w.Harness.LogCapture.Contains("Node has been occupied!", LogLevel.Warning));
        Assert.Equal(new[] { TowerManager.InvalidBuildPointText }, w.Popups);
    }

    [Fact]
    public void A_build_on_a_node_the_platform_does_not_have_is_refused_with_a_warning()
    {
        using var w = new TowerWorld();
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 100, 0 }));
        w.Start();
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        // Nine nodes are numbered 0 to 8, so 9 is the first index past the end.
        Assert.Null(TowerManager.BuildTower(gun, plat, 9, true));
        Assert.Equal(new List<int> { 1000, 100 }, w.Resources);
        Assert.True(w.Harness.LogCapture.Contains("has no node 9", LogLevel.Warning));
    }

    [Fact]
    public void Level_set_up_formats_every_platform_with_the_managers_grid_size()
    {
        using var w = new TowerWorld();
        w.Start(gridSize: 2f);
        // Left unformatted on purpose, so that the sizes checked below can only come from the Init
        // call. Init has to run after both platforms exist.
        var a = Paths.LevelBuilder.Platform("A", 0, 0, 6, 4, format: false);
        var b = Paths.LevelBuilder.Platform("B", 20, 0, 2, 2, format: false);
        TowerManager.Init();
        // Size is counted in cells: 6 by 4 units at a grid of 2 gives 3 by 2, and 2 by 2 units
        // gives a single cell.
        Assert.Equal(new Vector2(3, 2), a.size);
        Assert.Equal(new Vector2(1, 1), b.size);
        Assert.Equal(2f, a.GetGridSize());
        Assert.Equal(2f, TowerManager.GetGridSize());
    }

    [Fact]
    public void Towers_within_range_count_their_own_radius_and_come_in_list_order()
    {
        using var w = new TowerWorld();
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1));
        // Set on the template before anything is built, so each gun built from it carries the
        // radius.
        gun.unitRadius = 0.5f;
        w.Start();
        // A strip of seven nodes centred on the origin: node 3 sits at 0, node 1 two units away
        // and node 6 three units away.
        var plat = TowerWorld.Platform("P", 0, 0, 7, 1);
        var far = TowerManager.BuildTower(gun, plat, 6, false)!;  // 3 from the centre
        var edge = TowerManager.BuildTower(gun, plat, 1, false)!; // 2 away: inside 1.6 + 0.5
        var near = TowerManager.BuildTower(gun, plat, 3, false)!;
        var found = new List<Unit>();
        TowerManager.GetUnitsWithinRange(Vector3.Zero, 1.6f, found);
        // A tower counts when its distance less its radius is within range: 2 - 0.5 = 1.5 passes
        // 1.6, while 3 - 0.5 = 2.5 does not. The order is that of building, so the edge tower
        // comes before the nearer one.
        Assert.Equal(new Unit[] { edge, near }, found);
        Assert.DoesNotContain(far, found);
    }

    [Fact]
    public void A_preview_is_shown_at_the_build_point_selected_and_hidden_again()
    {
        using var w = new TowerWorld();
        w.AddToCatalogue(TowerWorld.Template("A", Kind.Turret, 10));
        w.AddToCatalogue(TowerWorld.Template("B", Kind.AOE, 11));
        var m = w.Start();
        // The platform is turned by 90 degrees so that the preview's heading can be told apart
        // from an unrotated default.
        var plat = Paths.LevelBuilder.Platform("P", 3, 3, 3, 3, yaw: 90f);
        var info = new SelectInfo(plat, 2);

        // The first argument is a prefabID, not an index: 11 belongs to B, which is sample 1.
        TowerManager.ShowSampleTower(11, info);
        var sample = m.sampleList[1];
        Assert.True(sample.GameObject.ActiveSelf);
        Assert.False(m.sampleList[0].GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(plat.GetNode(2)!.pos, sample.GetPos()) < 1e-4f);
        Assert.Equal(90f, sample.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, sample.Transform.EulerAngles.X, 2);
        Assert.Same(sample, SelectControl.GetSelectedUnit());

        // Showing another one puts the first away; hiding clears the selection.
        TowerManager.ShowSampleTower(10, info);
        Assert.False(sample.GameObject.ActiveSelf);
        Assert.True(m.sampleList[0].GameObject.ActiveSelf);
        TowerManager.HideSampleTower();
        Assert.False(m.sampleList[0].GameObject.ActiveSelf);
        Assert.Null(SelectControl.GetSelectedUnit());
        // -1 stands for no preview being shown.
        Assert.Equal(-1, m.activeSampleTowerIdx);
    }
}

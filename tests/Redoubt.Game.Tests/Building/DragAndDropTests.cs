/*
 * Drives the drag-and-drop way of building from start to finish with a simulated pointer.
 * CreateDragNDropTower makes a preview that follows the pointer; a release then places and charges
 * for it, or destroys it with a popup. Level prepares the world and two templates, and DragAndDrop
 * performs the whole gesture, which only works in the order move, press, wait out the start-up
 * delay, release, and step once more. Tests about an early release, cancelling or following the
 * pointer carry out those steps by hand.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Tests.Towers;
using Redoubt.Game.Units;
using Kind = Redoubt.Game.Units.UnitTower._TowerType;
using State = Redoubt.Game.Units.UnitTower._ConstructState;

namespace Redoubt.Game.Tests.Building;

public class DragAndDropTests
{
    /// <summary>
    /// Builds a started world with a gun costing {100, 10} and a mine costing {40, 0}, and lays
    /// terrain under it. Templates go in before Start. The caller takes over the world and has to
    /// dispose it.
    /// </summary>
    private static (TowerWorld W, UnitTower Gun, UnitTower Mine) Level(int gold = 1000, bool freeForm = false)
    {
        var w = new TowerWorld(gold);
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1, new float[] { 100, 10 }));
        var mine = w.AddToCatalogue(TowerWorld.Template("Mine", Kind.Mine, 2, new float[] { 40, 0 }));
        w.Start(freeForm: freeForm);
        TowerWorld.Terrain();
        return (w, gun, mine);
    }

    /// <summary>Drags a new tower to a world point, waits out the start-up delay and releases it there.</summary>
    private static UnitTower DragAndDrop(TowerWorld w, UnitTower template, Vector3 at)
    {
        var t = TowerManager.CreateDragNDropTower(template)!;
        // The pointer works in screen coordinates, so the world point is projected first. Going to
        // the screen and back costs some precision, which is why some positions are compared with
        // a tolerance.
        var p = w.ScreenOf(at);
        w.Harness.Pointer.Move(p.X, p.Y);
        w.Harness.Pointer.Press();
        // Ten steps are 0.2 s, counting 0.02 s a step as the early-release test does, and that is
        // past the delay during which a release is ignored.
        w.Steps(10);
        w.Harness.Pointer.Release();
        // The release is only acted on when a frame runs, so results can be read after this step
        // and not before.
        w.Steps(1);
        return t;
    }

    [Fact]
    public void A_tower_dropped_on_a_free_node_is_paid_for_placed_and_starts_building()
    {
        var (w, gun, _) = Level();
        // Here the underscore is a real local that disposes the world at the end of the test,
        // unlike the discard in the deconstruction above.
        using var _ = w;
        var plat = TowerWorld.Platform("P", 4, 0, 3, 3);
        var node = plat.GetNearestNode(new Vector3(5, 0, 1))!;

        var t = DragAndDrop(w, gun, new Vector3(5, 0.5f, 1));

        Assert.Null(TowerManager.GetDragNDropTower());
        Assert.Same(t, node.GetTower());
        Assert.Equal(node.pos, t.GetPos());
        Assert.False(t.isPreview);
        Assert.Equal(State.Build, t.constructState);
        // One charge of {100, 10} taken from {1000, 100}.
        Assert.Equal(new List<int> { 900, 90 }, w.Resources);
        Assert.Contains(t, TowerManager.GetActiveTowerList());
        Assert.Null(SelectControl.GetSelectedUnit());
        Assert.Empty(w.Popups);

        // Its own first frame does not start a second build phase or charge again.
        w.Steps(3);
        Assert.Equal(new List<int> { 900, 90 }, w.Resources);
        // Time left below the full duration shows the construction that began at the drop is still
        // running down.
        Assert.True(t.constructRemained < t.constructDuration);
    }

    [Fact]
    public void Dropping_where_there_is_no_build_point_or_without_the_price_ends_the_drag_with_a_message()
    {
        // 60 gold is too little for the 100 gold gun in both drops. The first still reports only
        // the missing build point, so the place is judged ahead of the price.
        var (w, gun, _) = Level(gold: 60);
        using var _ = w;
        var plat = TowerWorld.Platform("P", 4, 0, 3, 3);

        var onTerrain = DragAndDrop(w, gun, new Vector3(-8, 0, -8));
        var poor = DragAndDrop(w, gun, new Vector3(4, 0.5f, 0));
        w.Steps(1);

        Assert.Equal(new[] { TowerManager.InvalidBuildPointText, TowerManager.InsufficientRscText }, w.Popups);
        Assert.False(onTerrain.IsAlive);
        Assert.False(poor.IsAlive);
        Assert.Null(plat.GetNode(4)!.GetTower());
        Assert.Empty(TowerManager.GetActiveTowerList());
        Assert.Equal(new List<int> { 60, 100 }, w.Resources);
        Assert.Null(TowerManager.GetDragNDropTower());
    }

    [Fact]
    public void Only_a_mine_may_be_dropped_where_a_tower_would_close_every_route()
    {
        var (w, gun, mine) = Level();
        using var _ = w;
        var (_, corridor) = TowerWorld.Corridor();
        // The middle node of the corridor, where a turret would leave no way through.
        var middle = corridor.GetNode(1)!;

        DragAndDrop(w, gun, middle.pos + new Vector3(0, 0.5f, 0));
        Assert.Equal(new[] { TowerManager.InvalidBuildPointText }, w.Popups);
        Assert.Null(middle.GetTower());

        // The same node is tried again, which works only because the refused gun left it empty.
        // The popup count stays at one, so the mine raised no message.
        var m = DragAndDrop(w, mine, middle.pos + new Vector3(0, 0.5f, 0));
        Assert.Same(m, middle.GetTower());
        Assert.Single(w.Popups);
    }

    [Fact]
    public void A_release_within_the_start_up_delay_does_nothing_and_a_new_drag_replaces_the_old()
    {
        var (w, gun, mine) = Level();
        using var _ = w;
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        var first = TowerManager.CreateDragNDropTower(gun)!;
        var p = w.ScreenOf(new Vector3(0, 0.5f, 0));
        w.Harness.Pointer.Move(p.X, p.Y);
        w.Harness.Pointer.Press();
        // Two steps held and one after the release make three, or 0.06 s, still inside the
        // start-up delay. The drag has to go on as if the button had not been touched.
        w.Steps(2);
        w.Harness.Pointer.Release();
        w.Steps(1); // 0.06 s in: too early to count
        Assert.Same(first, TowerManager.GetDragNDropTower());
        Assert.Null(plat.GetNode(4)!.GetTower());
        Assert.True(TowerManager.InDragNDropPhase());

        // Starting another drag destroys the tower still being dragged, and the selection moves to
        // the new preview. A step runs before that is checked.
        var second = TowerManager.CreateDragNDropTower(mine)!;
        w.Steps(1);
        Assert.False(first.IsAlive);
        Assert.Same(second, TowerManager.GetDragNDropTower());
        Assert.True(second.isPreview);
        Assert.Same(second, SelectControl.GetSelectedUnit());
    }

    [Fact]
    public void The_dragged_tower_follows_the_pointer_and_the_secondary_button_cancels_it()
    {
        var (w, gun, _) = Level();
        using var _ = w;
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        var t = TowerManager.CreateDragNDropTower(gun)!;
        // Waits out the start-up delay without pressing, so that only the pointer's position
        // matters next.
        w.Steps(10);
        // Slightly off a node on purpose: (1.2, -0.9) has to snap to the node at (1, -1).
        var p = w.ScreenOf(new Vector3(1.2f, 0.5f, -0.9f));
        w.Harness.Pointer.Move(p.X, p.Y);
        w.Steps(1);
        Assert.True(Vector3.Distance(plat.GetNearestNode(new Vector3(1, 0, -1))!.pos, t.GetPos()) < 1e-3f);
        Assert.True(TowerManager.DnDHasValidPos());

        // Well outside the platform, which reaches only 1.5 units from the origin, so the position
        // stops being valid while the drag itself continues.
        var off = w.ScreenOf(new Vector3(-9, 0, -9));
        w.Harness.Pointer.Move(off.X, off.Y);
        w.Steps(1);
        Assert.False(TowerManager.DnDHasValidPos());

        // Button 1 is the secondary one. Cancelling leaves the purse full, since nothing is
        // charged before a successful drop.
        w.Harness.Pointer.Press(1);
        w.Steps(2);
        Assert.False(t.IsAlive);
        Assert.Null(TowerManager.GetDragNDropTower());
        Assert.Empty(TowerManager.GetActiveTowerList());
        Assert.Equal(new List<int> { 1000, 100 }, w.Resources);
    }

    [Fact]
    public void In_free_placement_a_dropped_tower_gets_a_platform_of_its_own_on_the_terrain()
    {
        var (w, gun, _) = Level(freeForm: true);
        using var _ = w;
        // No platform is laid in this test, so the drop lands on bare terrain.
        var t = DragAndDrop(w, gun, new Vector3(-4, 0, 3));

        Assert.Contains(t, TowerManager.GetActiveTowerList());
        Assert.True(Vector3.Distance(new Vector3(-4, 0, 3), t.GetPos()) < 1e-3f);
        Assert.NotNull(t.buildPlatform);
        // The platform made for the tower hangs beneath it in the hierarchy, and the tower
        // occupies its node 0 as it would on a laid platform.
        Assert.True(t.buildPlatform!.Transform.IsChildOf(t.Transform));
        Assert.Same(t, t.buildPlatform.GetNode(0)!.GetTower());
        Assert.Equal(new List<int> { 900, 90 }, w.Resources);
    }
}

/*
 * Tests what TowerManager.GetSelectInfo and SelectInfo say about a possible building place:
 * whether it is valid, which node it belongs to, and which towers may stand there. With platforms
 * the pointer snaps to a node, and the node's state, the platform's forbidden list and the creeps'
 * path narrow the choice. With free placement the spot is on the terrain itself and counts only
 * while a tower is being dragged. Towers go into the catalogue before Start, and screen points
 * come from ScreenOf, so each pointer position is written as a world position.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Building;
using Redoubt.Game.Tests.Towers;
using Redoubt.Game.Units;
using Kind = Redoubt.Game.Units.UnitTower._TowerType;

namespace Redoubt.Game.Tests.Building;

public class BuildPointTests
{
    /// <summary>
    /// Prepares the usual level: a turret with prefab ID 1, a mine with 2, and terrain but no
    /// platform. The caller owns the world and must dispose of it.
    /// </summary>
    private static (TowerWorld W, UnitTower Gun, UnitTower Mine) Level()
    {
        var w = new TowerWorld();
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1));
        var mine = w.AddToCatalogue(TowerWorld.Template("Mine", Kind.Mine, 2));
        w.Start();
        TowerWorld.Terrain();
        return (w, gun, mine);
    }

    [Fact]
    public void The_pointer_over_a_platform_gives_the_node_under_it_with_every_buildable_tower()
    {
        var (w, gun, mine) = Level();
        // A deconstructed tuple cannot be declared with using, so a second variable takes the
        // world and disposes of it when the test ends.
        using var _ = w;
        var plat = TowerWorld.Platform("P", 4, 4, 3, 3);
        var node = plat.GetNearestNode(new Vector3(5, 0, 3))!;

        // Anywhere inside the cell snaps to it.
        var info = TowerManager.GetSelectInfo(w.ScreenOf(new Vector3(5.3f, 0.5f, 3.2f)));
        Assert.True(info.HasValidPoint());
        Assert.Same(plat, info.platform);
        Assert.Equal(node.ID, info.nodeID);
        // The pointer was at 5.3 and 3.2, but the point returned is the node's own, so a tower
        // built there sits on the grid.
        Assert.Equal(node.pos, info.GetPos());
        Assert.True(info.AvailableForBuild());
        Assert.Equal(new[] { gun, mine }, info.GetBuildableList());
        Assert.True(info.CanBuildTower(1));
        Assert.False(info.CanBuildTower(99));
    }

    [Fact]
    public void The_pointer_over_bare_terrain_or_over_nothing_gives_no_build_point()
    {
        var (w, _, _) = Level();
        using var __ = w;
        TowerWorld.Platform("P", 4, 4, 3, 3);

        var terrain = TowerManager.GetSelectInfo(w.ScreenOf(new Vector3(-6, 0, -6)));
        Assert.False(terrain.HasValidPoint());
        // No build point, yet the terrain that was hit is still reported, so a caller can show
        // something at the pointer while refusing to build.
        Assert.True(terrain.HasWorldPoint());
        Assert.Equal(TowerManager.NoPlatformText, terrain.invalidText);
        Assert.True(Vector3.Distance(new Vector3(-6, 0, -6), terrain.GetPos()) < 1e-3f);
        Assert.False(terrain.AvailableForBuild());

        // Straight up from the camera there is nothing at all.
        w.Cam.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var sky = TowerManager.GetSelectInfo(new Vector2(683, 384));
        Assert.False(sky.HasValidPoint());
        Assert.False(sky.HasWorldPoint());
        Assert.Equal(TowerManager.NoPlatformText, sky.invalidText);
    }

    [Fact]
    public void The_same_caller_over_the_same_node_gets_the_same_record_and_a_new_node_a_new_one()
    {
        var (w, _, _) = Level();
        using var __ = w;
        TowerWorld.Platform("P", 0, 0, 3, 3);
        // The last argument tells callers apart. Two points on one node give caller 7 the same
        // record, while another node, or caller 8 on the same node, gives a separate one.
        var a = TowerManager.GetSelectInfo(w.ScreenOf(new Vector3(0.1f, 0.5f, 0)), 7);
        var b = TowerManager.GetSelectInfo(w.ScreenOf(new Vector3(-0.2f, 0.5f, 0.1f)), 7);
        var c = TowerManager.GetSelectInfo(w.ScreenOf(new Vector3(1, 0.5f, 0)), 7);
        var d = TowerManager.GetSelectInfo(w.ScreenOf(new Vector3(1, 0.5f, 0)), 8);
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.NotSame(c, d);
        Assert.Equal(c.nodeID, d.nodeID);
    }

    [Fact]
    public void A_node_offers_every_tower_but_those_its_platform_forbids_and_only_mines_where_a_tower_would_close_the_way()
    {
        var (w, gun, mine) = Level();
        using var _ = w;
        var (_, corridor) = TowerWorld.Corridor();
        var middle = new SelectInfo(corridor, 1);
        // A tower on this node would close the corridor, so the turret is left out. The mine does
        // not stand in the way and is still offered.
        Assert.True(middle.PathBlocked());
        Assert.Equal(new[] { mine }, middle.GetBuildableList());

        var open = TowerWorld.Platform("Open", 10, 10, 3, 3);
        // The platform forbids prefab ID 2, the mine. The node blocks no path, so only this list
        // can have removed it.
        open.unavailablePrefabIDList.Add(2);
        Assert.Equal(new[] { gun }, new SelectInfo(open, 4).GetBuildableList());
    }

    [Fact]
    public void A_taken_or_closed_node_offers_nothing()
    {
        var (w, gun, _) = Level();
        using var _ = w;
        var plat = TowerWorld.Platform("P", 0, 0, 3, 3);
        TowerManager.BuildTower(gun, plat, 4, false);
        // A second reason to offer nothing: node 0 holds no tower but is closed to towers. In both
        // cases the list is empty and not null.
        plat.GetNode(0)!.SetBlockedForTower(true);

        var taken = new SelectInfo(plat, 4);
        Assert.False(taken.AvailableForBuild());
        Assert.Empty(taken.GetBuildableList());
        Assert.NotNull(taken.GetTower());
        Assert.Empty(new SelectInfo(plat, 0).GetBuildableList());
    }

    [Fact]
    public void Free_placement_finds_a_spot_on_the_terrain_only_while_dragging_and_only_where_nothing_is_in_the_way()
    {
        using var w = new TowerWorld();
        var gun = w.AddToCatalogue(TowerWorld.Template("Gun", Kind.Turret, 1));
        w.Start(freeForm: true);
        TowerWorld.Terrain();
        var rock = new GameObject("Rock");
        rock.Transform.Position = new Vector3(5, 0, 5);
        rock.AddComponent<SphereCollider>().Radius = 0.5f;

        // Nothing is being dragged yet, so even open ground is no build point, and the text
        // differs from the one for blocked ground.
        var idle = TowerManager.GetSelectInfo(w.ScreenOf(Vector3.Zero), 1, 0.5f);
        Assert.False(idle.HasValidPoint());
        Assert.Equal(TowerManager.NoBuildPointText, idle.invalidText);

        var dragged = TowerManager.CreateDragNDropTower(gun)!;
        dragged.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        dragged.Transform.Position = new Vector3(-3, 0, 0); // its own collider is never in its way

        var free = TowerManager.GetSelectInfo(w.ScreenOf(new Vector3(-3, 0, 0)), 1, 0.5f);
        Assert.True(free.HasValidPoint());
        Assert.True(free.AvailableForBuild());
        // Free placement does not check the prefab ID: a number that is not in the catalogue is
        // accepted, whereas a platform node refuses 99.
        Assert.True(free.CanBuildTower(12345));
        Assert.True(Vector3.Distance(new Vector3(-3, 0, 0), free.GetPos()) < 1e-3f);
        Assert.Equal(Quaternion.Identity, free.GetRot());

        // The spot is 0.6 from the rock's centre, outside its radius of 0.5, but the 0.5 asked for
        // around the tower reaches into the rock. A test of the bare point would let it pass.
        var blocked = TowerManager.GetSelectInfo(w.ScreenOf(new Vector3(5.6f, 0, 5)), 1, 0.5f);
        Assert.False(blocked.HasValidPoint());
        Assert.True(blocked.HasWorldPoint());
        Assert.Equal(TowerManager.CannotBuildHereText, blocked.invalidText);
    }
}

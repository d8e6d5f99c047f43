/*
 * Checks how a BuildPlatform turns its scale into a grid of nodes, and what that grid then answers
 * about walking, building and routing. Levels come from LevelBuilder, whose Platform helper
 * formats the grid at once unless told format: false. Tests that need a renderer or a flag in
 * place first therefore pass false and call Format themselves. A Harness is opened before any
 * object is made, and obstacles are placed before the platform so that their colliders exist when
 * the grid is formatted. Node ids run row by row from 0, which is why literal ids such as 4 for
 * the middle of a 3 x 3 grid appear throughout.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Units;
using static Redoubt.Game.Tests.Paths.LevelBuilder;

namespace Redoubt.Game.Tests.Paths;

public class BuildPlatformTests
{
    [Theory]
    [InlineData(5f, 3f, 1f, 5, 3)]
    [InlineData(5f, 3f, 2f, 2, 2)] // 2.5 and 1.5 both round to the even 2
    [InlineData(7f, 5f, 2f, 4, 2)] // 3.5 → 4, 2.5 → 2
    [InlineData(0.3f, 0.2f, 1f, 1, 1)] // smaller than a cell still gets one
    [InlineData(3f, 1f, 0.5f, 6, 2)]
    public void Format_snaps_to_whole_cells(float sx, float sy, float grid, int cx, int cy)
    {
        using var h = new Harness();
        var p = Platform("P", 0, 0, sx, sy, grid);
        Assert.Equal(new Vector2(cx, cy), p.size);
        // The scale is rewritten to the snapped size, while size counts cells: 5 x 3 at grid 2
        // gives 2 x 2 cells, so the scale ends at 4 x 4 units.
        Assert.Equal(new Vector3(cx * grid, cy * grid, 1f), p.Transform.LocalScale);
        Assert.Equal(cx * cy, p.GetNodeGraph()!.Length);
        Assert.Equal(Vornel.GetLayerPlatform(), p.GameObject.Layer);
        Assert.False(h.LogCapture.Contains("Platform", LogLevel.Warning));
    }

    [Theory]
    [InlineData(10f, 8f, 1f, true, 10f, 8f)]
    [InlineData(5f, 3f, 2f, true, 2f, 2f)] // snapped to 4 x 4 first: one tile per 2-unit cell
    [InlineData(7f, 5f, 0.5f, true, 14f, 10f)]
    [InlineData(10f, 8f, 1f, false, 1f, 1f)]
    public void Format_tiles_the_surface_on_a_child_once_per_cell(float sx, float sy, float grid, bool adjust, float tx, float ty)
    {
        using var h = new Harness();
        // Formatting waits until the child surface exists, because the tiling is applied during
        // Format.
        var p = Platform("P", 0, 0, sx, sy, grid, format: false);

        // As the shipped levels have it: the visible surface is a child of the platform, and
        // its material is the template's, which other copies share.
        var shared = new Material(Color.White);
        var surface = new GameObject("Surface");
        surface.Transform.SetParent(p.Transform, false);
        var rend = surface.AddComponent<MeshRenderer>();
        rend.Primitive = PrimitiveType.Plane;
        rend.Material = shared;

        p.Format(grid, adjust);

        var expectOffset = adjust ? new Vector2(0.5f, 0.5f) : Vector2.Zero;
        Assert.Equal(expectOffset, rend.Material.TextureOffset);
        // The tile count equals the cell count, so 7 x 5 at grid 0.5 gives 14 x 10; without adjust
        // the scale stays at 1 x 1.
        Assert.Equal(tx, rend.Material.TextureScale.X, 4);
        Assert.Equal(ty, rend.Material.TextureScale.Y, 4);
        if (adjust)
        {
            // The shared material is left as it was, so another copy of the level is unaffected.
            Assert.NotSame(shared, rend.Material);
            Assert.Equal(Vector2.One, shared.TextureScale);
        }
    }

    [Fact]
    public void Format_prefers_the_platforms_own_renderer_and_copes_with_none()
    {
        using var h = new Harness();
        var bare = Platform("Bare", 0, 0, 3, 2, format: false);
        bare.Format(1f, true);
        Assert.Equal(6, bare.GetNodeGraph()!.Length);

        // Both renderers must be attached before Format. With one on the platform itself, the
        // child's keeps its scale of 1 x 1 while the platform's own gets 4 x 2.
        var p = Platform("P", 5, 0, 4, 2, format: false);
        var own = p.GameObject.AddComponent<MeshRenderer>();
        var child = new GameObject("Surface");
        child.Transform.SetParent(p.Transform, false);
        var other = child.AddComponent<MeshRenderer>();
        p.Format(1f, true);

        Assert.Equal(new Vector2(4f, 2f), own.Material.TextureScale);
        Assert.Equal(Vector2.One, other.Material.TextureScale);
    }

    [Fact]
    public void Format_runs_once_and_lays_the_platform_flat_keeping_its_heading()
    {
        using var h = new Harness();
        var p = Platform("P", 2, 3, 3, 2, 1f, format: false, yaw: 90f);
        p.Format(1f);
        var e = p.Transform.EulerAngles;
        // The quad was built upright with a pitch of 0; Format pitches it to 90 degrees and leaves
        // the yaw of 90 alone.
        Assert.Equal(90f, e.X, 3);
        Assert.Equal(90f, e.Y, 3);
        // A second Format has to be ignored: at grid 2 this 3 x 2 platform would snap to 2 x 1 and
        // have two nodes instead of six.
        p.Format(2f);
        Assert.Equal(6, p.GetNodeGraph()!.Length);

        // Every node lies on the platform's plane, one cell apart, centred on the platform.
        var centre = Vector3.Zero;
        foreach (var n in p.GetNodeGraph()!)
        {
            Assert.Equal(0f, n.pos.Y, 4);
            centre += n.pos;
        }

        centre /= 6;
        Assert.Equal(2f, centre.X, 3);
        Assert.Equal(3f, centre.Z, 3);
        // Rows are three nodes long, so node 1 is the next in the same row and node 3 starts the
        // next row. Checking both gives the spacing along each axis.
        var n0 = p.GetNode(0)!;
        Assert.Equal(1f, Vector3.Distance(n0.pos, p.GetNode(1)!.pos), 3);
        Assert.Equal(1f, Vector3.Distance(n0.pos, p.GetNode(3)!.pos), 3);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(4f, 0f)]
    [InlineData(float.NaN, 2f)]
    public void A_platform_without_area_gets_one_cell_and_a_warning_naming_it(float sx, float sy)
    {
        using var h = new Harness();
        var p = Platform("FlatPlatform", 0, 0, sx, sy);
        // Comparisons with NaN are false, so this also fails if the NaN width is carried into
        // size.
        Assert.True(p.size.X >= 1 && p.size.Y >= 1);
        Assert.NotEmpty(p.GetNodeGraph()!);
        Assert.True(h.LogCapture.Contains("'FlatPlatform'", LogLevel.Warning));
    }

    [Fact]
    public void A_level_grid_is_four_connected_with_the_cell_size_as_cost()
    {
        using var h = new Harness();
        // Six units at grid 2 make three cells a side, hence nine nodes with index 4 in the
        // middle.
        var p = Platform("P", 0, 0, 6, 6, 2f);
        var g = p.GetNodeGraph()!;
        Assert.Equal(9, g.Length);
        var centre = g[4];
        // The comparison is by order too: neighbours must be listed by ascending id, with no
        // diagonals (0, 2, 6 and 8).
        Assert.Equal(new[] { 1, 3, 5, 7 }, Array.ConvertAll(centre.neighbourNode, n => n.ID));
        Assert.All(centre.neighbourCost, c => Assert.Equal(2f, c, 4));
        // A corner has only two sides inside the grid.
        Assert.Equal(2, g[0].neighbourNode.Length);
    }

    [Fact]
    public void A_rock_makes_its_node_unwalkable_and_unconnected()
    {
        using var h = new Harness();
        // The rock stands over the middle cell and is half a unit wide, so the eight cells around
        // it stay free.
        Rock(0, 0);
        var p = Platform("P", 0, 0, 3, 3);
        var centre = p.GetNode(4)!;
        Assert.False(centre.walkable);
        Assert.True(centre.IsBlocked());
        Assert.True(centre.IsBlockedForTower());
        Assert.Empty(centre.neighbourNode);
        // The links must be gone from both ends; a neighbour still listing the rock's node would
        // let a search step onto it.
        foreach (var n in p.GetNodeGraph()!)
            Assert.DoesNotContain(centre, n.neighbourNode);
        Assert.Equal(8, Array.FindAll(p.GetNodeGraph()!, n => n.walkable).Length);
    }

    [Theory]
    [InlineData(29)] // platform
    [InlineData(28)] // tower
    [InlineData(31)] // terrain
    public void Colliders_on_platform_tower_and_terrain_layers_are_no_obstacle(int layer)
    {
        using var h = new Harness();
        // This is the same rock that blocks the cell on layer 0, so only the layer can make the
        // difference.
        Rock(0, 0, 0.5f, layer);
        var p = Platform("P", 0, 0, 3, 3);
        Assert.True(p.GetNode(4)!.walkable);
        // All four links must survive as well, which shows that these layers are left out of the
        // check between cells and not just of the check on the cell.
        Assert.Equal(4, p.GetNode(4)!.neighbourNode.Length);
    }

    [Fact]
    public void A_no_build_volume_refuses_towers_but_lets_creeps_walk()
    {
        using var h = new Harness();
        Rock(0, 0, 0.5f, Vornel.GetLayerNoBuild());
        var p = Platform("P", 0, 0, 3, 3);
        var centre = p.GetNode(4)!;
        Assert.True(centre.walkable);
        // Tower blocking and walking are separate answers here: the node refuses a tower, yet
        // IsBlocked stays false and its four links remain. A rock sets both.
        Assert.True(centre.IsBlockedForTower());
        Assert.False(centre.IsBlocked());
        Assert.Equal(4, centre.neighbourNode.Length);
        Assert.False(p.GetNode(0)!.IsBlockedForTower());
    }

    [Fact]
    public void A_thin_wall_between_two_free_cells_cuts_their_connection()
    {
        using var h = new Harness();
        // Cells at x = -0.5 and 0.5; a wall at x = 0 too thin to reach either sphere.
        var wall = new GameObject("Wall");
        wall.Transform.Position = Vector3.Zero;
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 1f, 0.05f);
        var p = Platform("P", 0, 0, 2, 1);
        Assert.True(p.GetNode(0)!.walkable && p.GetNode(1)!.walkable);
        // Both nodes are walkable, so the missing link can only come from a check of the space
        // between them. With no link, the search returns an empty list.
        Assert.Empty(p.GetNode(0)!.neighbourNode);
        Assert.Empty(p.searchPath(0, 1, -1));
    }

    [Fact]
    public void Ignoring_colliders_leaves_every_node_free()
    {
        using var h = new Harness();
        Rock(0, 0);
        var p = Platform("P", 0, 0, 3, 3, format: false);
        // The flag has to be set before Format, which is when colliders are turned into unwalkable
        // nodes.
        p.ignoreAllCollider = true;
        p.Format(1f);
        Assert.All(p.GetNodeGraph()!, n => Assert.True(n.walkable));
    }

    [Theory]
    [InlineData(3, 3, 0f, 0f, 0f, 0f)] // odd: the centre maps to the centre cell
    [InlineData(2, 2, 0f, 0f, -0.5f, -0.5f)] // even: half a cell off the middle
    [InlineData(3, 3, 0.4f, -0.6f, 0f, -1f)]
    [InlineData(4, 3, 1.2f, 0.2f, 1.5f, 0f)]
    public void Tile_position_is_the_centre_of_the_cell_under_the_point(int sx, int sy, float px, float pz, float ex, float ez)
    {
        using var h = new Harness();
        var p = Platform("P", 10, 20, sx, sy);
        // The point is given relative to the platform's centre. With four columns the centres lie
        // at -1.5, -0.5, 0.5 and 1.5, so 1.2 falls in the cell from 1 to 2 and gives 1.5. With two
        // columns, 0 lies on the border and goes to the lower cell, -0.5.
        var tile = p.GetTilePos(new Vector3(10 + px, 0, 20 + pz), 1f);
        Assert.Equal(10 + ex, tile.X, 4);
        Assert.Equal(20 + ez, tile.Z, 4);

        // The tile is a node's position.
        var n = p.GetNearestNode(tile, 0)!;
        Assert.True(Vector3.Distance(n.pos, tile) < 1e-3f);
    }

    [Fact]
    public void Tile_position_follows_a_turned_platform()
    {
        using var h = new Harness();
        var p = Platform("P", 0, 0, 4, 1, yaw: 90f);
        foreach (var n in p.GetNodeGraph()!)
        {
            // The shift of 0.2 on both axes stays within half a cell, so the result must be the
            // same node. The yaw makes the row of four run along Z, so a lookup that ignored the
            // turn would miss the outer nodes.
            var tile = p.GetTilePos(n.pos + new Vector3(0.2f, 0, 0.2f), 1f);
            Assert.True(Vector3.Distance(n.pos, tile) < 1e-3f, $"{n.pos} -> {tile}");
        }
    }

    [Fact]
    public void Building_on_an_occupied_node_warns_and_replaces_the_tower()
    {
        using var h = new Harness();
        var p = Platform("P", 0, 0, 3, 1);
        var a = Tower("A");
        var b = Tower("B");
        p.BuildTower(1, a);
        Assert.False(h.LogCapture.Contains("Node has been occupied!"));
        p.BuildTower(1, b);
        Assert.True(h.LogCapture.Contains("Node has been occupied!", LogLevel.Warning));
        // The later tower wins; the warning does not stop the build.
        Assert.Same(b, p.GetNode(1)!.GetTower());
        p.RemoveTower(1);
        Assert.False(p.GetNode(1)!.IsOccupied());

        // A node that does not exist is a warning, not a crash.
        p.BuildTower(7, a);
        // Ids on this 3 x 1 grid run from 0 to 2.
        Assert.True(h.LogCapture.Contains("no node 7", LogLevel.Warning));
    }

    [Fact]
    public void A_single_node_platform_has_one_free_node_at_its_position()
    {
        using var h = new Harness();
        var o = new GameObject("platform");
        o.Transform.Position = new Vector3(3, 1, 4);
        var p = o.AddComponent<BuildPlatform>();
        // This takes the place of Format: the one node gets the object's own position, height
        // included, and has no links.
        p.SingleNodePlatform();
        var g = p.GetNodeGraph()!;
        Assert.Single(g);
        Assert.Equal(0, g[0].ID);
        Assert.Equal(new Vector3(3, 1, 4), g[0].pos);
        Assert.True(g[0].walkable);
        Assert.Empty(g[0].neighbourNode);
        Assert.Same(g[0], p.GetNearestNode(Vector3.Zero, 1));
    }

    [Fact]
    public void A_platform_no_path_crosses_always_allows_building()
    {
        using var h = new Harness();
        var p = Platform("P", 0, 0, 3, 1);
        Assert.False(p.walkable);
        // Node 1 is the middle of a strip one cell wide, so a tower there would cut it in two. It
        // is allowed because no path uses the platform, which is also why walkable is false.
        Assert.True(p.CheckForNode(1));
    }

    [Fact]
    public void Generated_grids_with_random_rocks_connect_symmetrically_and_route_like_breadth_first_search()
    {
        // The fixed seed makes each run build the same 40 grids, so a failing trial can be
        // repeated.
        var rng = new Random(7);
        for (var trial = 0; trial < 40; trial++)
        {
            using var h = new Harness();
            var nx = rng.Next(2, 9);
            var ny = rng.Next(2, 9);
            // Subtracting half the width puts each rock on a cell centre: four columns give -1.5
            // to 1.5. Rocks may land on the same cell, so the blocked cells number at most a
            // quarter of the grid.
            for (var i = 0; i < nx * ny / 4; i++)
                Rock(rng.Next(nx) - ((nx - 1) / 2f), rng.Next(ny) - ((ny - 1) / 2f), 0.3f);
            var p = Platform("P", 0, 0, nx, ny);
            var g = p.GetNodeGraph()!;
            Assert.Equal(nx * ny, g.Length);
            foreach (var n in g)
            {
                foreach (var m in n.neighbourNode)
                {
                    Assert.True(n.walkable && m.walkable);
                    // A one-way link would let a route exist in one direction only.
                    Assert.Contains(n, m.neighbourNode);
                }
            }

            var a = rng.Next(g.Length);
            var b = rng.Next(g.Length);
            // Each link costs the same cell size of 1, so the cheapest route also has the fewest
            // steps and a breadth-first count can judge it.
            var expected = TestGrid.BfsSteps(g, g[a], g[b], null);
            var route = p.searchPath(a, b, -1);
            // The route includes both ends, so three steps make four points. An empty route
            // matches only an expected value of -1.
            Assert.Equal(expected + 1, route.Count);
        }
    }

    [Fact]
    public void Before_set_up_the_start_paths_are_those_no_path_leads_to()
    {
        using var h = new Harness();
        var s = LevelBuilder.Path("S", Point("A", 0, 0), Point("B", 0, 5));
        var n = LevelBuilder.Path("N", Point("C", 0, 7), Point("D", 0, 9));
        var lone = LevelBuilder.Path("Lone", Point("E", 9, 0), Point("F", 9, 5));
        Link(s, n);
        // N is left out because S lists it as a next path. Link fills only nextPath, so the answer
        // has to come from there while Path.Init has not run.
        Assert.Equal(new[] { s, lone }, Redoubt.Game.Paths.Path.GetAllStartingPath());
    }
}

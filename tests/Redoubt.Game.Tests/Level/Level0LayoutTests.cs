/*
 * Checks the shipped level's geometry without playing it. Before each test the constructor
 * instantiates the level under a fresh harness, formats the platforms, initialises the paths and
 * looks up the two named platforms; Dispose then releases the harness. The tests read the path
 * lists and node graphs that this setup leaves behind, and only the wall test changes them, by
 * placing towers. Length and DistanceToRoute supply the measurements behind the wall and reach
 * tests.
 */
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Paths;
using GamePath = Redoubt.Game.Paths.Path;

namespace Redoubt.Game.Tests.Level;

// The engine's content loader, named in full: the test namespace Redoubt.Game.Tests.Content would hide it.
using Content = Redoubt.Engine.Content;

/// <summary>
/// Level 0 as shipped: its roads, build field and bastion set up the way a level starts, and
/// the properties its design depends on (two roads that merge, a field creeps must cross and
/// that towers can maze, a bastion that never blocks them).
/// </summary>
public sealed class Level0LayoutTests : IDisposable
{
    /// <summary>
    /// Being a field initialiser, this runs before the constructor body, so the content root is
    /// given before the template is loaded.
    /// </summary>
    private readonly Harness h = new(frameLength: GameTime.FixedStep, contentRoot: LevelContent.Root);
    private readonly GameObject level;
    private readonly BuildPlatform field;
    private readonly BuildPlatform bastion;

    public Level0LayoutTests()
    {
        var template = Content.Load("Levels/Level0");
        Assert.NotNull(template);
        level = GameObject.Instantiate(template!);
        var platforms = new List<BuildPlatform>();
        level.GetComponentsInChildren(platforms);
        // Formatting comes before GamePath.Init, because a road section can refer to a platform
        // and its route crosses that platform's grid.
        foreach (var p in platforms)
            p.Format(1f, false);
        GamePath.Init();
        field = Platform("BuildField");
        bastion = Platform("Bastion");
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Assert.Single fails on no match as well as on two, so a renamed or duplicated platform stops
    /// every test in the constructor.
    /// </summary>
    private BuildPlatform Platform(string name)
    {
        var list = new List<BuildPlatform>();
        level.GetComponentsInChildren(list);
        return Assert.Single(list, p => p.Name == name);
    }

    private GamePath PathNamed(string name) => Assert.Single(GamePath.individualPathList, p => p.Name == name);

    private static float Length(List<Vector3> route)
    {
        var d = 0f;
        for (var i = 1; i < route.Count; i++)
            d += Vector3.Distance(route[i - 1], route[i]);
        return d;
    }

    /// <summary>
    /// Takes the smallest distance over the route's segments; a route of fewer than two points
    /// gives float.MaxValue, which fails the caller's range check.
    /// </summary>
    private static float DistanceToRoute(Vector3 point, IReadOnlyList<Vector3> route)
    {
        var best = float.MaxValue;
        for (var i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            var ab = b - a;
            // Projects the point onto the segment and clamps to its ends: from (0,0,0) to (4,0,0),
            // the point (6,0,1) gives 24/16 = 1.5, cut to 1, so the distance is taken from the far
            // end. A zero-length segment uses 0, as 0/0 would turn the minimum into NaN.
            var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = Math.Min(best, Vector3.Distance(point, a + (t * ab)));
        }

        return best;
    }

    [Fact]
    public void Sets_up_without_a_warning()
    {
        // The constructor has already loaded and set up the level, so its messages are in the log
        // by now.
        Assert.DoesNotContain(h.LogCapture.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Two_start_roads_merge_into_the_one_that_crosses_the_field()
    {
        var starts = GamePath.GetAllStartingPath();
        Assert.Equal(new[] { "North", "South" }, starts.Select(p => p.Name).OrderBy(n => n));
        var routes = GamePath.GetCompletePathList();
        Assert.Equal(2, routes.Count);
        Assert.All(routes, r => Assert.Equal("Main", r[^1].Name));

        var main = PathNamed("Main");
        var crossing = Assert.Single(main.wpSecList, s => s.isPlatform);
        Assert.Same(field, crossing.platform);
        Assert.False(crossing.branch);
        Assert.True(field.walkable);
        Assert.NotEmpty(crossing.wpList);
        Assert.All(GamePath.individualPathList, p => Assert.True(float.IsFinite(p.GetDistanceToEnd(true)), p.Name));
    }

    [Fact]
    public void Field_rocks_take_cells_out_of_the_grid_and_the_bastion_blocks_nothing()
    {
        var nodes = field.GetNodeGraph()!;
        Assert.Equal(80, nodes.Length);
        // IDs count along rows of ten, so 16 is row 1, column 6, and 64 is row 6, column 4.
        Assert.Equal(new[] { 1, 16, 64 }, nodes.Where(n => !n.walkable).Select(n => n.ID));
        Assert.False(bastion.walkable);
        Assert.Equal(55, bastion.GetNodeGraph()!.Length);
        Assert.All(bastion.GetNodeGraph()!, n => Assert.True(bastion.CheckForNode(n.ID)));
    }

    [Fact]
    public void The_bastion_lies_within_tower_reach_of_both_start_roads()
    {
        foreach (var name in new[] { "North", "South" })
        {
            var route = PathNamed(name).waypointTList.Select(w => w!.Transform.Position).ToList();
            var nearest = bastion.GetNodeGraph()!.Min(n => DistanceToRoute(n.pos, route));
            Assert.InRange(nearest, 1.5f, 3.5f);
        }
    }

    [Fact]
    public void A_wall_across_the_field_with_one_gap_lengthens_the_route_and_a_full_wall_is_refused()
    {
        var main = PathNamed("Main");
        var sec = Assert.Single(main.wpSecList, s => s.isPlatform);
        // Measured before any tower stands, since the section's route is replaced or changed by
        // the building below.
        var before = Length(sec.wpList);

        // A north-south wall at column 7, leaving only the top row open.
        var wall = new List<int>();
        // Gives nodes 7, 17, 27 up to 67; node 77 in the eighth row stays open.
        for (var row = 0; row < 7; row++)
            wall.Add((row * 10) + 7);
        foreach (var id in wall)
        {
            Assert.True(field.CheckForNode(id), $"node {id} should be buildable");
            Game.Tests.Paths.LevelBuilder.PlaceTower(field, id);
        }

        // Lets the route be worked out again before the section is looked up afresh and measured.
        h.RunFrames(2);
        var after = Length(main.wpSecList.Single(s => s.isPlatform).wpList);
        Assert.True(after > before + 4f, $"route {before} -> {after}");

        // The last open cell of that column would close the field.
        Assert.False(field.CheckForNode(77));
    }

    [Fact]
    public void Camera_looks_at_the_field_and_every_waypoint_is_in_view()
    {
        var cam = level.GetComponentInChildren<Redoubt.Engine.Camera>();
        Assert.NotNull(cam);
        var points = GamePath.individualPathList.SelectMany(p => p.waypointTList).Select(w => w!.Transform.Position)
            .Concat(field.GetNodeGraph()!.Select(n => n.pos))
            .Concat(bastion.GetNodeGraph()!.Select(n => n.pos));
        var input = h.World.Input;
        foreach (var p in points)
        {
            // A positive Z means in front of the camera; without that test a point behind it could
            // still land within the screen bounds.
            var s = cam!.WorldToScreenPoint(p);
            Assert.True(s.Z > 0 && s.X >= 0 && s.X <= input.ScreenWidth && s.Y >= 0 && s.Y <= input.ScreenHeight, $"{p} is off screen at {s}");
        }
    }
}
